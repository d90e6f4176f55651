using Vitaro.Engine.Core;


namespace Vitaro.Loca;

/// <summary>
/// The app's text lookup: picks the table for the device or the user's country, completes bare
/// ids with "Default." and turns the table's markup conventions into rich text.
/// </summary>
public sealed class LocaManager : Component
{
    public const string baseFileName = "xml/loca_";
    const string DefaultGroup = "Default.";

    public static LocaManager? instance { get; private set; }
    public static BrimworkTools.ILocaManager locaMgr { get; private set; } = BrimworkTools.ILocaManager.Instance();

    /// <summary>Raised after a table has been loaded.</summary>
    public static event Action? reloadText;

    /// <summary>The locales that have a table; must contain "de" (the last fallback).</summary>
    public string[] supportedLocales = { "de", "nl" };

    string locale = "";

    public LocaManager() => instance = this;

    protected override void Awake() => InitForEditor();

    /// <summary>The start-up steps: device locale, then the character set for the fonts.</summary>
    public void InitForEditor()
    {
        instance = this;
        locaMgr = BrimworkTools.ILocaManager.Instance();
        var preferred = SystemLocaleWrapper.GetPreferredLocale();
        if (string.IsNullOrEmpty(preferred))
            SetLocaleOn(this, locale);
        else
            SetLocaleOn(this, preferred.Replace('_', '-').ToLowerInvariant());
        FontManager.SetLocaChars(locaMgr.GetUsedCharacterSet());
    }

    public static string GetLocale() => instance?.locale ?? "";

    public static void SetLocale(string _locale)
    {
        if (instance != null)
            SetLocaleOn(instance, _locale);
    }

    static void SetLocaleOn(LocaManager self, string l)
    {
        if (l == self.locale)
            return;
        self.locale = self.ValidateLocale(l);
        Log.Info("set locale: " + self.locale + " (requested locale was: " + l + ")");
        var bytes = AppServices.resourceReader(baseFileName + self.locale);
        if (bytes == null)
            Log.Error("LocaManager: no table for locale " + self.locale);
        else
            locaMgr.LoadFromText(bytes);
        reloadText?.Invoke();
    }

    string ValidateLocale(string desired)
    {
        while (true)
        {
            if (Array.IndexOf(supportedLocales, desired) >= 0)
                return desired;
            desired = GetFallbackLanguage(desired);
            if (desired.Length == 0)
                return locale;
        }
    }

    string GetFallbackLanguage(string language)
    {
        string result;
        if (string.IsNullOrEmpty(language) || language == locale)
            result = "";
        else
        {
            var dash = language.IndexOf('-');
            result = dash >= 0 ? language[..dash] : "de";
        }
        Log.Info("LocaManager: GetFallbackLanguage(" + language + "): " + result);
        return result;
    }

    public static string GetString(string? _id)
    {
        if (string.IsNullOrEmpty(_id))
        {
            Log.Error($"empty loca id: {_id}");
            return "ERROR";
        }
        var key = Complete(_id);
        var text = locaMgr[key];
        if (text == null)
            return "UNKNOWN_LOCA_" + key;
        return text.Replace("%BREAK%", "\n").Replace("[b]", "<b>").Replace("[/b]", "</b>");
    }

    public static bool Exists(string? _id) => !string.IsNullOrEmpty(_id) && locaMgr[Complete(_id)] != null;

    static string Complete(string id) => id.Contains('.') ? id : DefaultGroup + id;

    /// <summary>Test hook: forget the loaded state so each test starts from an empty locale.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        reloadText = null;
        locaMgr = BrimworkTools.ILocaManager.Instance();
        locaMgr.LoadFromText("<language id=\"\"/>"u8.ToArray());
    }
}
