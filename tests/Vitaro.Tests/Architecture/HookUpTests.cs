using System.Reflection;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.Headless;
using Vitaro.Engine.PlatformServices;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Sounds;

namespace Vitaro.Tests.Architecture;

/// <summary>Every replaceable hook-up lives in <see cref="AppServices"/> (the engine's in
/// <see cref="EngineServices"/>), and one reset puts all of them back.</summary>
[Collection("app-state")]
public sealed class HookUpTests
{
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>A static a test or another folder could swap: writable, of a delegate or interface
    /// type or an HTTP client, and not an event's own field.</summary>
    private static bool IsHookUp(FieldInfo f) =>
        !f.IsInitOnly && !f.IsLiteral && SettableFromOutside(f) &&
        (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.FieldType.IsInterface || f.FieldType == typeof(HttpClient)) &&
        f.DeclaringType!.GetEvent(f.Name, Statics) == null;

    /// <summary>A non-private field, or the backing field of a property with a non-private setter.
    /// Private statics are a type's own state (a pending request's callback), not a hook-up.</summary>
    private static bool SettableFromOutside(FieldInfo f)
    {
        if (!f.Name.StartsWith('<')) return !f.IsPrivate;
        var setter = f.DeclaringType!.GetProperty(Written(f), Statics)?.SetMethod;
        return setter != null && !setter.IsPrivate;
    }

    /// <summary>The name as written in the code: an auto-property's backing field reads "&lt;name&gt;k__BackingField".</summary>
    private static string Written(FieldInfo f) =>
        f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    [Theory]
    [InlineData(typeof(AppServices))]
    [InlineData(typeof(EngineServices))]
    public void NoTypeOutsideTheServiceHolderKeepsAHookUp(Type holder)
    {
        var outside = holder.Assembly.GetTypes()
            .Where(t => t != holder && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(Statics).Where(IsHookUp)
                // The app-wide components' own instance statics stay where they are.
                .Where(f => Written(f) != "instance")
                .Select(f => $"{t.FullName}.{Written(f)} ({f.FieldType.Name})"))
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(outside.Count == 0, $"hook-ups outside {holder.Name}:\n" + string.Join("\n", outside));
    }

    [Fact]
    public void ResetPutsEverySlotBack()
    {
        // Every slot is replaced, then one reset must bring each back to what a fresh start has.
        var slots = typeof(AppServices).GetProperties(BindingFlags.Public | BindingFlags.Static);
        var fresh = slots.ToDictionary(p => p.Name, p => Describe(p.GetValue(null)));
        foreach (var p in slots) p.SetValue(null, Replacement(p.PropertyType));
        Prefs.Use(new MemorySettingsStore());
        Audio.backend = new SilentAudioBackend();
        Graphics.backend = new RecordingRenderBackend();
        Platform.AppVersion = "9.9.9";
        var engineBefore = EngineContext.Services;

        AppServices.Reset();

        var after = slots.ToDictionary(p => p.Name, p => Describe(p.GetValue(null)));
        Assert.Equal(fresh, after);
        Assert.NotSame(engineBefore, EngineContext.Services);
        Assert.Null(Graphics.backend);
        Assert.NotEqual("9.9.9", Platform.AppVersion);
    }

    /// <summary>A value of the slot's type that is not its default: null for references, or a lambda.</summary>
    private static object? Replacement(Type type)
    {
        if (type == typeof(HttpClient)) return new HttpClient();
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
            var body = invoke.ReturnType == typeof(void)
                ? (System.Linq.Expressions.Expression)System.Linq.Expressions.Expression.Empty()
                : System.Linq.Expressions.Expression.Default(invoke.ReturnType);
            return System.Linq.Expressions.Expression.Lambda(type, body, parameters).Compile();
        }
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    /// <summary>Delegates compare by target method, services by their type, so two fresh desktop defaults are equal.</summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        Delegate d => d.Method.DeclaringType?.FullName + "." + d.Method.Name,
        HttpClient h => ReferenceEquals(h, SharedHttp.standard) ? "standard client" : "another client",
        _ => value.GetType().FullName!,
    };

}
