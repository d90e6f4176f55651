using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Vitaro.Quiz;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Quiz;

/// <summary>
/// Stand-ins for the Windows and macOS schedulers as shell scripts in one bin directory: schtasks,
/// reg and launchctl keep what they were given in a store directory (so listing, deleting and
/// loading behave as a scheduler would), powershell, osascript and terminal-notifier record their
/// arguments and environment. Every call is logged.
/// </summary>
public sealed class FakeSchedulers
{
    public readonly ReminderPlatform platform;
    public readonly string bin;
    public readonly string store;
    public readonly string log;
    public readonly string home;

    /// <param name="fail">a shell pattern over all arguments of one call; a matching call fails</param>
    public FakeSchedulers(string root, ReminderPlatform platform, string? fail = null)
    {
        this.platform = platform;
        bin = Path.Combine(root, "bin-" + platform);
        store = Path.Combine(root, "store-" + platform);
        home = Path.Combine(root, "home");
        log = Path.Combine(root, "calls-" + platform + ".log");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(store);
        string failLine = fail == null ? "" : $"case \"$*\" in {fail}) exit 1;; esac\n";
        string head = $"#!/bin/sh\nstore='{store}'\nprintf '%s\\n' \"$(basename \"$0\") $*\" >> '{log}'\n{failLine}";
        // Task names and registry keys hold backslashes; in the store they become '#'.
        Write("schtasks", head + """
            key() { printf '%s' "$1" | sed 's/^\\//; s/\\/#/g'; }
            case "$1" in
            /Create) cp "$3" "$store/$(key "$5").xml" ;;
            /Query) for f in "$store"/*.xml; do [ -e "$f" ] || continue
                      printf '"\\%s","N/A","Ready"\r\n' "$(basename "$f" .xml | sed 's/#/\\/g')"; done ;;
            /Delete) [ -e "$store/$(key "$3").xml" ] || exit 1; rm "$store/$(key "$3").xml" ;;
            esac
            exit 0
            """);
        Write("reg", head + """
            key() { printf 'reg-%s' "$1" | sed 's/\\/#/g'; }
            case "$1" in
            add) k=$(key "$2"); shift 2; name='(default)'; data=''
                 while [ $# -gt 0 ]; do case "$1" in /v) name="$2"; shift ;; /d) data="$2"; shift ;; esac; shift; done
                 mkdir -p "$store/$k"; printf '%s' "$data" > "$store/$k/$name" ;;
            query) [ -d "$store/$(key "$2")" ] || exit 1 ;;
            delete) k=$(key "$2"); [ -d "$store/$k" ] || exit 1; rm -rf "$store/$k" "$store/$k#"* ;;
            esac
            exit 0
            """);
        Write("launchctl", head + """
            case "$1" in
            bootstrap) touch "$store/$(basename "$3" .plist).loaded" ;;
            load) touch "$store/$(basename "$2" .plist).loaded" ;;
            bootout) f="$store/${2##*/}.loaded"; [ -e "$f" ] || exit 3; rm "$f" ;;
            unload) f="$store/$(basename "$2" .plist).loaded"; [ -e "$f" ] || exit 1; rm "$f" ;;
            remove) f="$store/$2.loaded"; [ -e "$f" ] || exit 1; rm "$f" ;;
            esac
            exit 0
            """);
        Write("id", head + "echo 501\n");
        string recordArgs = "for a in \"$@\"; do printf '%s\\0' \"$a\"; done > \"$store/$(basename \"$0\").args\"\n";
        Write("powershell", head + recordArgs + "printf '%s' \"$VITARO_TOAST_XML\" > \"$store/toast.b64\"\nprintf '%s' \"$VITARO_TOAST_APP\" > \"$store/toast.app\"\n");
        Write("osascript", head + recordArgs);
    }

    public ReminderHost Host => new(platform, home, bin);

    /// <summary>Puts a terminal-notifier next to the other programs; <paramref name="works"/>: false makes it exit with 1.</summary>
    public void AddTerminalNotifier(bool works = true) =>
        Write("terminal-notifier", $"#!/bin/sh\nstore='{store}'\nfor a in \"$@\"; do printf '%s\\0' \"$a\"; done > \"$store/terminal-notifier.args\"\n"
            + (works ? "" : "exit 1\n"));

    private void Write(string name, string text)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, text.Replace("\r\n", "\n"));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string[] Calls() => File.Exists(log) ? File.ReadAllLines(log) : [];

    /// <summary>The arguments the program got on its last run, exactly.</summary>
    public string[] LastArgs(string program)
    {
        var bytes = File.ReadAllText(Path.Combine(store, program + ".args"), Encoding.UTF8);
        return bytes.Split('\0')[..^1];
    }

    /// <summary>What the scheduler holds for <paramref name="dataDirectory"/>, in reminder order:
    /// the due time as the scheduler reads it and the command it will run, split back into arguments.</summary>
    public List<(string due, List<string> command)> HandedOver(string dataDirectory)
    {
        string prefix = SystemReminders.NamePrefix(dataDirectory);
        var found = new List<(int index, string due, List<string> command)>();
        if (platform == ReminderPlatform.Windows)
        {
            foreach (var f in Directory.GetFiles(store, "Vitaro#" + prefix + "*.xml"))
            {
                int index = int.Parse(Path.GetFileNameWithoutExtension(f)[("Vitaro#" + prefix).Length..], CultureInfo.InvariantCulture);
                var (due, command) = ReadTask(File.ReadAllText(f), "\\Vitaro\\" + prefix + index);
                found.Add((index, due, command));
            }
        }
        else
        {
            var agents = Path.Combine(home, "Library", "LaunchAgents");
            string label = "app.vitaro." + prefix;
            foreach (var f in Directory.Exists(agents) ? Directory.GetFiles(agents, label + "*.plist") : [])
            {
                string name = Path.GetFileNameWithoutExtension(f);
                Assert.True(File.Exists(Path.Combine(store, name + ".loaded")), name + " was written but not loaded");
                var (due, command) = ReadPlist(File.ReadAllText(f), name);
                found.Add((int.Parse(name[label.Length..], CultureInfo.InvariantCulture), due, command));
            }
            // Nothing loaded without its file.
            Assert.All(Directory.GetFiles(store, label + "*.loaded"),
                l => Assert.True(File.Exists(Path.Combine(agents, Path.GetFileNameWithoutExtension(l) + ".plist"))));
        }
        return found.OrderBy(x => x.index).Select(x => (x.due, x.command)).ToList();
    }

    /// <summary>The due time as this scheduler keeps it: Windows to the second, launchd to the minute (no year).</summary>
    public string DueKey(DateTime due) => platform == ReminderPlatform.Windows
        ? due.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture)
        : due.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>The URL protocol's registered open command, split, or null when none is registered.</summary>
    public List<string>? ProtocolCommand(string dataDirectory)
    {
        var dir = Path.Combine(store, "reg-" + TaskSchedulerReminders.ProtocolKey(dataDirectory).Replace('\\', '#'));
        if (!Directory.Exists(dir)) return null;
        Assert.Equal("", File.ReadAllText(Path.Combine(dir, "URL Protocol")));
        return WindowsArgs.Split(File.ReadAllText(Path.Combine(dir + "#shell#open#command", "(default)")));
    }

    private static readonly XNamespace task = "http://schemas.microsoft.com/windows/2004/02/mit/task";

    /// <summary>Reads a task definition back and checks what the task scheduler requires of it.</summary>
    private static (string due, List<string> command) ReadTask(string xml, string uri)
    {
        var doc = XDocument.Parse(xml);
        var root = doc.Root!;
        Assert.Equal(task + "Task", root.Name);
        Assert.Equal("1.2", (string?)root.Attribute("version"));
        Assert.Equal(uri, root.Element(task + "RegistrationInfo")!.Element(task + "URI")!.Value);
        var trigger = root.Element(task + "Triggers")!.Elements().Single();
        Assert.Equal(task + "TimeTrigger", trigger.Name);
        // A trigger's children are a sequence: Enabled, StartBoundary, EndBoundary, Repetition, ExecutionTimeLimit.
        string[] order = ["Enabled", "StartBoundary", "EndBoundary", "Repetition", "ExecutionTimeLimit"];
        var positions = trigger.Elements().Select(e => Array.IndexOf(order, e.Name.LocalName)).ToList();
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
        string start = trigger.Element(task + "StartBoundary")!.Value;
        Assert.True(DateTime.Parse(trigger.Element(task + "EndBoundary")!.Value, CultureInfo.InvariantCulture)
            > DateTime.Parse(start, CultureInfo.InvariantCulture));
        var principal = root.Element(task + "Principals")!.Elements(task + "Principal").Single();
        Assert.Equal("InteractiveToken", principal.Element(task + "LogonType")!.Value);
        Assert.Equal("LeastPrivilege", principal.Element(task + "RunLevel")!.Value);
        Assert.False(string.IsNullOrEmpty(principal.Element(task + "UserId")!.Value));
        var settings = root.Element(task + "Settings")!;
        Assert.Equal("true", settings.Element(task + "StartWhenAvailable")!.Value);
        Assert.NotNull(settings.Element(task + "DeleteExpiredTaskAfter"));
        var actions = root.Element(task + "Actions")!;
        Assert.Equal((string?)principal.Attribute("id"), (string?)actions.Attribute("Context"));
        var exec = actions.Elements().Single();
        Assert.Equal(task + "Exec", exec.Name);
        var command = WindowsArgs.Split(exec.Element(task + "Command")!.Value);
        Assert.Single(command);
        command.AddRange(WindowsArgs.Split(exec.Element(task + "Arguments")!.Value));
        return (start, command);
    }

    /// <summary>Reads a launch agent's property list back.</summary>
    private static (string due, List<string> command) ReadPlist(string text, string label)
    {
        var doc = XDocument.Parse(text);
        Assert.Equal("plist", doc.DocumentType!.Name);
        var dict = Dict(doc.Root!.Element("dict")!);
        Assert.Equal(label, dict["Label"].Value);
        var command = dict["ProgramArguments"].Elements("string").Select(e => e.Value).ToList();
        var when = Dict(dict["StartCalendarInterval"]);
        Assert.Equal(new[] { "Day", "Hour", "Minute", "Month" }, when.Keys.Order(StringComparer.Ordinal));
        int Get(string k) => int.Parse(when[k].Value, CultureInfo.InvariantCulture);
        return ($"{Get("Month"):00}-{Get("Day"):00} {Get("Hour"):00}:{Get("Minute"):00}", command);
    }

    /// <summary>A plist dict as key → value element.</summary>
    private static Dictionary<string, XElement> Dict(XElement dict)
    {
        var items = dict.Elements().ToList();
        var map = new Dictionary<string, XElement>();
        for (int i = 0; i < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            map.Add(items[i].Value, items[i + 1]);
        }
        return map;
    }
}

/// <summary>Splits a Windows command line as the C runtime does: the oracle for the quoting.</summary>
public static class WindowsArgs
{
    public static List<string> Split(string line)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        bool inQuotes = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '\\')
            {
                int n = 0;
                while (i < line.Length && line[i] == '\\') { n++; i++; }
                if (i < line.Length && line[i] == '"')
                {
                    current.Append('\\', n / 2);
                    if (n % 2 == 1) current.Append('"');
                    else inQuotes = !inQuotes;
                }
                else
                {
                    current.Append('\\', n);
                    i--;
                }
                any = true;
            }
            else if (c == '"')
            {
                // Inside quotes, "" is a literal quote (the C runtime's rule since 2008).
                if (inQuotes && i + 1 < line.Length && line[i + 1] == '"') { current.Append('"'); i++; }
                else inQuotes = !inQuotes;
                any = true;
            }
            else if ((c == ' ' || c == '\t') && !inQuotes)
            {
                if (any) { args.Add(current.ToString()); current.Clear(); any = false; }
            }
            else
            {
                current.Append(c);
                any = true;
            }
        }
        if (any) args.Add(current.ToString());
        return args;
    }
}
