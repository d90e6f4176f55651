namespace Vitaro.App;

/// <summary>Settings that come from the command line or the environment rather than the stored settings.</summary>
public static class AppConfig
{
    /// <summary>The analytics service key; empty keeps analytics off.</summary>
    public static string analyticsKey { get; set; } = "";
}
