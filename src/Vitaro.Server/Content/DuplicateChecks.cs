using System.Text;

namespace Vitaro.Server.Content;

/// <summary>
/// Finds questions of different sections that ask the same thing: question text and right answer,
/// normalised (lower case, links and punctuation removed), compared by the Dice coefficient of their
/// character trigrams. Within a section similar wording is normal (category 2 next to category 4).
/// </summary>
internal static class DuplicateChecks
{
    internal sealed record Entry(int Section, string Where, HashSet<string> Trigrams);

    public static Entry Describe(int section, CheckedQuestion q, string where) =>
        new(section, where, Trigrams(Normalise(q.question + " " + q.answer_right)));

    public static void Check(IReadOnlyList<Entry> entries, ProblemSink sink)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            for (var j = i + 1; j < entries.Count; j++)
            {
                if (entries[i].Section == entries[j].Section)
                    continue;
                var similarity = Dice(entries[i].Trigrams, entries[j].Trigrams);
                if (similarity >= ContentRules.NearDuplicateSimilarity)
                    sink.Add(entries[j].Where, $"nearly repeats {entries[i].Where} (similarity {similarity:0.00}, " +
                                               $"limit {ContentRules.NearDuplicateSimilarity:0.00}); ask something else or drop one");
            }
        }
    }

    public static string Normalise(string text)
    {
        var plain = LinkMarkup.Plain(text).ToLowerInvariant();
        var sb = new StringBuilder(plain.Length);
        var space = true;
        foreach (var c in plain)
        {
            if (char.IsLetterOrDigit(c))
            {
                sb.Append(c);
                space = false;
            }
            else if (!space)
            {
                sb.Append(' ');
                space = true;
            }
        }
        return sb.ToString().TrimEnd();
    }

    public static HashSet<string> Trigrams(string normalised)
    {
        var padded = " " + normalised + " ";
        var set = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i + 3 <= padded.Length; i++)
            set.Add(padded.Substring(i, 3));
        return set;
    }

    public static double Dice(HashSet<string> a, HashSet<string> b)
    {
        if (a.Count + b.Count == 0)
            return 0;
        var shared = a.Count(b.Contains);
        return 2.0 * shared / (a.Count + b.Count);
    }
}
