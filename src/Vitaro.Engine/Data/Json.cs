using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vitaro.Engine.Data;

/// <summary>
/// The app's JSON reader and writer. Public fields (and properties) map by their exact names,
/// are written in declaration order (base class first), absent keys keep the defaults,
/// unknown keys are ignored and numbers must fit their type. Text that is not JSON, or JSON
/// that does not fit the type, is an <see cref="ArgumentException"/>.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions Pretty = CreateOptions(indented: true);

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json)) throw new ArgumentException("JSON text is empty", nameof(json));
        object? result;
        try
        {
            result = JsonSerializer.Deserialize(json, type, Compact);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"JSON text does not fit {type.Name}: {e.Message}", nameof(json), e);
        }
        catch (NotSupportedException e)
        {
            throw new ArgumentException($"JSON cannot be read as {type.Name}: {e.Message}", nameof(json), e);
        }
        return result ?? throw new ArgumentException($"JSON text is null, not a {type.Name}", nameof(json));
    }

    public static string ToJson(object value, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        try
        {
            return JsonSerializer.Serialize(value, value.GetType(), pretty ? Pretty : Compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            throw new ArgumentException($"{value.GetType().Name} cannot be written as JSON: {e.Message}", nameof(value), e);
        }
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(OrderByDeclaration);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            WriteIndented = indented,
            // Texts are German and Dutch; keep umlauts readable instead of \u escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    // Reflection lists properties before fields and gives no order guarantee; sort members by
    // class depth (base first), then by their position in the source. An auto-property sits
    // where its backing field sits; other properties follow the fields.
    private static void OrderByDeclaration(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var sorted = info.Properties
            .Select((p, index) => (p, index, rank: Rank(p.AttributeProvider as MemberInfo)))
            .OrderBy(x => x.p.Order)
            .ThenBy(x => x.rank)
            .ThenBy(x => x.index)
            .Select(x => x.p)
            .ToList();
        info.Properties.Clear();
        foreach (var p in sorted) info.Properties.Add(p);
    }

    private static (int Depth, int Group, int Token) Rank(MemberInfo? member)
    {
        if (member == null) return (int.MaxValue, 0, 0);
        int depth = Depth(member.DeclaringType);
        if (member is PropertyInfo property)
        {
            var backing = property.DeclaringType?.GetField($"<{property.Name}>k__BackingField",
                BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic);
            return backing != null ? (depth, 0, backing.MetadataToken) : (depth, 1, property.MetadataToken);
        }
        return (depth, 0, member.MetadataToken);
    }

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}
