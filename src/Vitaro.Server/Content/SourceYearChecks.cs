using System.Text.RegularExpressions;

namespace Vitaro.Server.Content;

/// <summary>
/// Warns about sources whose newest year is older than the configured age: standards and
/// guidelines get new editions, and a question should cite the one it follows. Classic works may
/// stay old on purpose, so this is a warning, not a failure.
/// </summary>
internal static partial class SourceYearChecks
{
    [GeneratedRegex(@"(?<![0-9])(19[0-9]{2}|20[0-9]{2})(?![0-9])")]
    private static partial Regex YearPattern();

    /// <summary>The newest plausible year named in <paramref name="source"/>, or null when it names none.</summary>
    public static int? NewestYear(string source, int referenceYear)
    {
        int? newest = null;
        foreach (Match m in YearPattern().Matches(source))
        {
            var year = int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture);
            if (year <= referenceYear && (newest == null || year > newest))
                newest = year;
        }
        return newest;
    }

    /// <summary>One warning per old source of a section, naming the questions that cite it.</summary>
    public static void CheckSection(CheckedSection section, string where, CheckContext ctx)
    {
        var limit = ctx.Options.ReferenceYear - ctx.Options.MaxSourceAge;
        var bySource = section.subsections.SelectMany(sub => sub.questions)
            .Where(q => !string.IsNullOrWhiteSpace(q.source))
            .GroupBy(q => q.source, StringComparer.Ordinal);
        foreach (var group in bySource)
        {
            // A law cited by paragraph names no year: it means the text in force.
            var year = NewestYear(group.Key, ctx.Options.ReferenceYear);
            if (year == null || year >= limit)
                continue;
            var ids = group.Select(q => q.question_id).ToList();
            var questions = (ids.Count == 1 ? "question " : "questions ") + string.Join(", ", ids);
            ctx.Sink.Warn($"{where}, {questions}", $"source year {year} is older than {ctx.Options.MaxSourceAge} years " +
                                                   $"(before {limit}); check for a newer edition of \"{group.Key}\"");
        }
    }
}
