namespace Vitaro.Quiz;

/// <summary>
/// A macOS user notification, the first way that works: posted by the app's own bundle (a click
/// opens the bundle); through terminal-notifier when installed (Homebrew; a click runs the app's
/// command); through osascript, whose notifications belong to Script Editor, so a click opens that.
/// The texts are arguments of the program, never part of a script or shell command.
/// </summary>
public static class MacNotification
{
    /// <summary>The fixed AppleScript; the texts come in as argv. Item 1 is a fixed word, so no
    /// reminder text stands first, where a leading "-" would be read as an option.</summary>
    public static readonly string[] script =
    [
        "on run argv",
        "display notification (item 3 of argv) with title (item 2 of argv)",
        "end run",
    ];

    /// <summary>Where Homebrew puts programs; a launch agent's PATH holds neither.</summary>
    private static readonly string[] brewDirectories = ["/opt/homebrew/bin", "/usr/local/bin"];

    /// <param name="open">the app's command line, run when terminal-notifier's notification is clicked</param>
    /// <param name="fromBundle">posts it from the app's bundle (title, text, group), false when it
    /// could not; null when the app runs from no bundle</param>
    /// <param name="terminalNotifier">terminal-notifier's path, null when it is not installed</param>
    /// <returns>false when no way could show it</returns>
    public static bool Show(string title, string text, string group, IReadOnlyList<string> open,
        Func<string, string, string, bool>? fromBundle, string? terminalNotifier, string osascript = "osascript")
    {
        if (fromBundle != null && fromBundle(title, text, group)) return true;
        if (terminalNotifier != null
            && SchedulerProgram.Run(terminalNotifier,
                ["-title", Literal(title), "-message", Literal(text), "-group", group, "-execute", ShellCommand(open)]).ok)
            return true;
        var args = new List<string>();
        foreach (var line in script) { args.Add("-e"); args.Add(line); }
        args.AddRange(["vitaro", title, text]);
        return SchedulerProgram.Run(osascript, args).ok;
    }

    /// <summary>terminal-notifier in <paramref name="programDirectory"/>, or on the PATH or in Homebrew's directories.</summary>
    public static string? FindTerminalNotifier(string? programDirectory)
    {
        IEnumerable<string> dirs = programDirectory != null ? [programDirectory]
            : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Where(d => d.Length > 0).Concat(brewDirectories);
        return dirs.Select(d => Path.Combine(d, "terminal-notifier")).FirstOrDefault(File.Exists);
    }

    /// <summary>The command line for /bin/sh: every argument in single quotes, a quote inside as '\''.</summary>
    public static string ShellCommand(IEnumerable<string> args) =>
        string.Join(' ', args.Select(a => "'" + a.Replace("'", "'\\''", StringComparison.Ordinal) + "'"));

    /// <summary>terminal-notifier reads a value that starts with "-" as the next option and drops a
    /// leading backslash: such a value gets one backslash in front.</summary>
    internal static string Literal(string value) => value.StartsWith('-') || value.StartsWith('\\') ? "\\" + value : value;
}
