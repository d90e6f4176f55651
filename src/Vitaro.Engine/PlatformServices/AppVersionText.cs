using System.Reflection;

namespace Vitaro.Engine.PlatformServices;

/// <summary>The app's version text: the informational version of the entry assembly, without a "+commit" suffix.</summary>
public static class AppVersionText
{
    public static string FromEntryAssembly() => FromAssembly(Assembly.GetEntryAssembly());

    public static string FromAssembly(Assembly? assembly)
    {
        string? text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) text = assembly?.GetName().Version?.ToString(3);
        return Clean(text);
    }

    public static string Clean(string? informationalVersion)
    {
        if (string.IsNullOrWhiteSpace(informationalVersion)) return "0.0.0";
        int plus = informationalVersion.IndexOf('+');
        return (plus >= 0 ? informationalVersion[..plus] : informationalVersion).Trim();
    }
}
