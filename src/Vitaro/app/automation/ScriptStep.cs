using System.Globalization;
using System.Text;
using Vitaro.Engine.UI;

namespace Vitaro.App.Automation;

public enum StepKind { Tap, Type, Key, Drag, Wait, WaitFor, ExpectText, ExpectNoText, Screenshot, Select, Quit, ExpectFocus }

/// <summary>One line of a UI script: what to do and on which element.</summary>
public sealed record ScriptStep(int line, string source, StepKind kind, IReadOnlyList<string> args)
{
    public string Arg(int i) => args[i];

    public float Number(int i) => float.Parse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture);

    public override string ToString() => $"line {line}: {source}";
}

/// <summary>
/// Reads UI scripts: one step per line, words separated by spaces, "double quotes" around
/// words with spaces (\" and \\ inside quotes), # starts a comment line.
/// </summary>
public static class ScriptParser
{
    private static readonly Dictionary<string, (StepKind kind, int min, int max)> Commands = new(StringComparer.Ordinal)
    {
        ["tap"] = (StepKind.Tap, 1, 1),
        ["type"] = (StepKind.Type, 1, 2),
        ["key"] = (StepKind.Key, 1, 1),
        ["drag"] = (StepKind.Drag, 3, 3),
        ["wait"] = (StepKind.Wait, 1, 1),
        ["wait-for"] = (StepKind.WaitFor, 1, 2),
        ["expect-text"] = (StepKind.ExpectText, 1, 1),
        ["expect-no-text"] = (StepKind.ExpectNoText, 1, 1),
        ["screenshot"] = (StepKind.Screenshot, 1, 1),
        ["select"] = (StepKind.Select, 2, 2),
        ["quit"] = (StepKind.Quit, 0, 0),
        ["expect-focus"] = (StepKind.ExpectFocus, 1, 1),
    };

    /// <summary>Parses a whole script; throws <see cref="FormatException"/> naming the line of the first error.</summary>
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = Split(line, n + 1);
            if (!Commands.TryGetValue(words[0], out var c))
                throw new FormatException($"line {n + 1}: unknown step \"{words[0]}\" (known: {string.Join(", ", Commands.Keys)})");
            int count = words.Count - 1;
            if (count < c.min || count > c.max)
                throw new FormatException($"line {n + 1}: {words[0]} takes {(c.min == c.max ? c.min.ToString(CultureInfo.InvariantCulture) : $"{c.min}–{c.max}")} argument(s), got {count}");
            var step = new ScriptStep(n + 1, line, c.kind, words.Skip(1).ToList());
            Validate(step);
            steps.Add(step);
        }
        return steps;
    }

    private static void Validate(ScriptStep s)
    {
        switch (s.kind)
        {
            case StepKind.Wait: Positive(s, 0); break;
            case StepKind.WaitFor when s.args.Count == 2: Positive(s, 1); break;
            case StepKind.Drag: Number(s, 1); Number(s, 2); break;
            case StepKind.Select:
                if (!int.TryParse(s.args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i < 0)
                    throw new FormatException($"line {s.line}: select expects an option index (0, 1, …), got \"{s.args[1]}\"");
                break;
            case StepKind.Key:
                if (!ScriptKeys.TryParse(s.args[0], out _))
                    throw new FormatException($"line {s.line}: unknown key \"{s.args[0]}\" (known: {ScriptKeys.Known})");
                break;
        }
    }

    private static void Number(ScriptStep s, int i)
    {
        if (!float.TryParse(s.args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"line {s.line}: \"{s.args[i]}\" is not a number");
    }

    private static void Positive(ScriptStep s, int i)
    {
        Number(s, i);
        if (s.Number(i) < 0) throw new FormatException($"line {s.line}: \"{s.args[i]}\" must not be negative");
    }

    private static List<string> Split(string line, int n)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            sb.Clear();
            if (line[i] == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char ch = line[i++];
                    if (ch == '\\' && i < line.Length && (line[i] == '"' || line[i] == '\\')) { sb.Append(line[i++]); continue; }
                    if (ch == '"') { closed = true; break; }
                    sb.Append(ch);
                }
                if (!closed) throw new FormatException($"line {n}: a quote is not closed");
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) sb.Append(line[i++]);
            }
            words.Add(sb.ToString());
        }
        return words;
    }
}
