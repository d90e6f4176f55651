using Vitaro.Engine.PlatformServices;


namespace Vitaro.Loca;

/// <summary>The device's preferred locale as "language_COUNTRY" (for example de_DE), or empty.</summary>
public static class SystemLocaleWrapper
{
    public static string GetPreferredLocale() => Platform.PreferredLocale ?? "";
}
