using System.Globalization;

namespace Vitaro.App;

/// <summary>The app's command-line flags.</summary>
public sealed class AppOptions
{
    public string? dataDir;
    public string? server;
    public bool offline;
    public bool mobileData;
    public int? frames;
    public int timeOffsetDays;
    /// <summary>Seeds the app's random numbers (question order, answer shuffle) so scripted runs repeat.</summary>
    public int? seed;
    public string? probeUrl;
    public string? analyticsKey = Environment.GetEnvironmentVariable("VITARO_ANALYTICS_KEY");
    public bool headless;
    public bool gallery;
    public string? script;
    public string? screenshot;
    public string? mascotSheet;
    public bool timing;
    /// <summary>Also the informational log lines on the console (by default only warnings and errors).</summary>
    public bool verbose;
    /// <summary>Show handed-over reminder N and exit (what a reminder timer starts).</summary>
    public int? showReminder;
    /// <summary>Run as the background process that shows handed-over reminders.</summary>
    public bool reminderAgent;
    /// <summary>Remove every reminder handed to the system for this data directory, then exit.</summary>
    public bool uninstallReminders;
    /// <summary>Write the signed-in user's profile and results to this folder, then quit (no window).</summary>
    public string? export;
    /// <summary>Write the app's icon as a PNG (for a menu entry), then exit.</summary>
    public string? writeIcon;
    /// <summary>Lay out Vitaro.app around this osx-arm64 single-file build, then exit.</summary>
    public string? writeAppBundle;
    /// <summary>Calmer motion (also a setting on the options screen).</summary>
    public bool reducedMotion;
    /// <summary>The high-contrast palette (also a setting on the options screen).</summary>
    public bool highContrast;
    /// <summary>The text size in percent, 100 to 200 (also a setting on the options screen).</summary>
    public int? textScale;

    /// <summary>The window app hands its reminders to the system; test and tool runs leave the system alone.</summary>
    public bool HandsOverReminders => !headless && export == null && frames == null && script == null && !gallery && mascotSheet == null;

    public const string usage = """
        usage: vitaro [options]
          --data-dir DIR           the app's private storage (default: $XDG_DATA_HOME/vitaro)
          --server URL             the REST server's base address; default: the embedded server
          --offline                report the network as not reachable
          --mobile-data            report the network as mobile data (tries the reachability change rules)
          --frames N               run N frames, then quit
          --time-offset-days N     shift the app's calendar by N days
          --seed N                 fixed random numbers (question order, answer shuffle), for repeatable scripts
          --probe-url URL          the address the connectivity probe asks (default: the server's /health)
          --analytics-key KEY      turn analytics on (events go to analytics.jsonl in the data dir)
          --headless               run without a window (the default needs a display)
          --gallery                show the widget gallery instead of the app
          --script FILE            run a UI automation script (tap, type, key, drag, wait, ...)
          --screenshot FILE        save the last frame as a PNG when the app quits
          --mascot-sheet NAME      show a mascot contact sheet (lumo-idles, lumo-moods, lumoa-idles, lumoa-moods, each also -dressed1..4; wardrobe)
          --timing                 print the start-up steps' times (ms since the process started) to stderr
          --verbose                print the informational log lines too (by default only warnings and errors)
          --export DIR             write your profile and results (JSON and CSV) to DIR, then quit
          --reduced-motion         calmer motion: short fades, no sway, pulse or star flights (kept as a setting)
          --high-contrast          the high-contrast palette (kept as a setting)
          --text-scale PERCENT     text size from 100 to 200 (kept as a setting)
          --write-icon FILE        write the app's icon as a PNG (used by the installer), then exit
          --write-app-bundle BUILD lay out Vitaro.app beside the macOS build BUILD (used by packaging/macos), then exit
          --uninstall-reminders    remove the reminders handed to the system for this data dir, then exit
          --help                   show this text
        """;

    /// <summary>Parses the flags; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--data-dir": o.dataDir = Value(); break;
                case "--server": o.server = ParseAddress(arg, Value()); break;
                case "--offline": o.offline = true; break;
                case "--mobile-data": o.mobileData = true; break;
                case "--frames": o.frames = ParseInt(arg, Value(), min: 1); break;
                case "--time-offset-days": o.timeOffsetDays = ParseInt(arg, Value(), min: -100_000); break;
                case "--seed": o.seed = ParseInt(arg, Value(), min: int.MinValue); break;
                case "--analytics-key": o.analyticsKey = Value(); break;
                case "--probe-url": o.probeUrl = ParseAddress(arg, Value()).TrimEnd('/'); break;
                case "--headless": o.headless = true; break;
                case "--gallery": o.gallery = true; break;
                case "--script": o.script = Value(); break;
                case "--screenshot": o.screenshot = Value(); break;
                case "--mascot-sheet": o.mascotSheet = Value(); break;
                case "--timing": o.timing = true; break;
                case "--verbose": o.verbose = true; break;
                case "--show-reminder": o.showReminder = ParseInt(arg, Value(), min: 0); break;
                case "--reminder-agent": o.reminderAgent = true; break;
                case "--uninstall-reminders": o.uninstallReminders = true; break;
                case "--export": o.export = Value(); o.headless = true; break;
                case "--write-icon": o.writeIcon = Value(); break;
                case "--write-app-bundle": o.writeAppBundle = Value(); break;
                // Older macOS hands an app opened from Finder or a notification its process serial number.
                case var psn when psn.StartsWith("-psn_", StringComparison.Ordinal): break;
                case "--reduced-motion": o.reducedMotion = true; break;
                case "--high-contrast": o.highContrast = true; break;
                case "--text-scale": o.textScale = ParseTextScale(arg, Value()); break;
                default: throw new ArgumentException($"unknown option {arg}");
            }
        }
        return o;
    }

    static int ParseInt(string flag, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new ArgumentException($"{flag} expects a whole number, got \"{text}\"");
        return v;
    }

    // "150" or "150%"; whole percentages only.
    static int ParseTextScale(string flag, string text)
    {
        var digits = text.Trim().TrimEnd('%').TrimEnd();
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || !Accessibility.IsValidTextScale(v))
            throw new ArgumentException($"{flag} expects a whole percentage from {Accessibility.minTextScale} to {Accessibility.maxTextScale}, got \"{text}\"");
        return v;
    }

    static string ParseAddress(string flag, string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"{flag} expects an http or https address, got \"{text}\"");
        return Paths.WithTrailingSlash(uri.ToString());
    }
}
