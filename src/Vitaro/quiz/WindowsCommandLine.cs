using System.Text;

namespace Vitaro.Quiz;

/// <summary>
/// Builds Windows command lines that programs split back into exactly the given arguments (the
/// rules of CommandLineToArgvW and the C runtime), so a data directory with spaces, quotes or
/// trailing backslashes stays one argument.
/// </summary>
public static class WindowsCommandLine
{
    /// <summary>True when the arguments can be handed to the task scheduler or the shell as they
    /// are: no control characters, and no <c>%</c>, which both expand as environment variables
    /// (<c>%USERPROFILE%</c>) and cannot be escaped there.</summary>
    public static bool Passable(IEnumerable<string> args) => args.All(a => !a.Any(char.IsControl) && !a.Contains('%'));

    /// <summary>The arguments joined into one command line, each quoted.</summary>
    public static string Join(IEnumerable<string> args) => string.Join(' ', args.Select(Quote));

    /// <summary>One argument in double quotes: a quote becomes <c>\"</c>, and backslashes are doubled
    /// only where they stand before a quote (also the closing one).</summary>
    public static string Quote(string arg)
    {
        var b = new StringBuilder(arg.Length + 2).Append('"');
        int backslashes = 0;
        foreach (char c in arg)
        {
            if (c == '\\') { backslashes++; continue; }
            if (c == '"')
            {
                b.Append('\\', backslashes * 2 + 1).Append('"');
            }
            else
            {
                b.Append('\\', backslashes).Append(c);
            }
            backslashes = 0;
        }
        return b.Append('\\', backslashes * 2).Append('"').ToString();
    }

    /// <summary>The program path as the task scheduler's Command: quoted when it holds a space.</summary>
    public static string Program(string path) => path.Any(char.IsWhiteSpace) ? "\"" + path + "\"" : path;
}
