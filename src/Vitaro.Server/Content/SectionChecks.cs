namespace Vitaro.Server.Content;

/// <summary>Checks of one section file: its subsections, questions, answers, levels and links.</summary>
internal static class SectionChecks
{
    public static void Check(CheckedSection s, string file, CheckContext ctx)
    {
        var sink = ctx.Sink;
        var where = $"{file}: section {s.section}";
        var expectedName = ContentRules.SectionFileName(s.section);
        if (Path.GetFileName(file) != expectedName)
            sink.Add(where, $"file name must be {expectedName} for section id {s.section}");

        HeaderChecks.Check(s, where, ctx);

        if (s.subsections.Count < ContentRules.MinSubsections)
            sink.Add(where, $"has {s.subsections.Count} subsections, needs at least {ContentRules.MinSubsections}");

        var subIds = new HashSet<int>();
        var longestRight = 0;
        foreach (var sub in s.subsections)
        {
            var subWhere = $"{where}, subsection {sub.subsection_id}";
            if (!subIds.Add(sub.subsection_id))
                sink.Add(subWhere, $"duplicate subsection id {sub.subsection_id} in section {s.section}");
            longestRight += CheckSubsection(s.section, sub, subWhere, ctx);
        }
        AnswerLengthChecks.CheckSectionShare(longestRight, s.subsections.Sum(sub => sub.questions.Count), where, sink);
        SourceYearChecks.CheckSection(s, where, ctx);
    }

    /// <summary>Checks one subsection; returns how many of its right answers are the strictly longest.</summary>
    private static int CheckSubsection(int section, CheckedSubsection sub, string where, CheckContext ctx)
    {
        var sink = ctx.Sink;
        if (string.IsNullOrWhiteSpace(sub.subsection_name))
            sink.Add(where, "subsection_name is empty");
        if (sub.questions.Count < ContentRules.MinQuestionsPerSubsection)
            sink.Add(where, $"has {sub.questions.Count} questions, needs at least {ContentRules.MinQuestionsPerSubsection}");

        foreach (var token in ContentRules.LevelTokens)
        {
            // The same ordinal substring test the app uses to pick eligible questions.
            var eligible = sub.questions.Count(q => q.level.Contains(token, StringComparison.Ordinal));
            if (eligible < ContentRules.MinEligiblePerToken)
                sink.Add(where, $"level {token} has {eligible} eligible questions, needs at least {ContentRules.MinEligiblePerToken}");
        }

        var longestRight = 0;
        foreach (var q in sub.questions)
        {
            ctx.QuestionCount++;
            var qWhere = $"{where}, question {q.question_id}";
            if (CheckQuestion(q, qWhere, ctx))
                longestRight++;
            ctx.Questions.Add(DuplicateChecks.Describe(section, q, qWhere));
        }
        return longestRight;
    }

    /// <summary>Checks one question; returns whether its right answer is the strictly longest.</summary>
    private static bool CheckQuestion(CheckedQuestion q, string where, CheckContext ctx)
    {
        var sink = ctx.Sink;
        if (ctx.QuestionIds.TryGetValue(q.question_id, out var first))
            sink.Add(where, $"question id {q.question_id} is already used by {first}");
        else
            ctx.QuestionIds[q.question_id] = where;

        if (string.IsNullOrWhiteSpace(q.question)) sink.Add(where, "question text is empty");
        if (string.IsNullOrWhiteSpace(q.source)) sink.Add(where, "source is empty");
        if (string.IsNullOrWhiteSpace(q.author_sourcetext)) sink.Add(where, "author_sourcetext is empty");
        if (q.diamonds is < 1 or > 3) sink.Add(where, $"diamonds {q.diamonds} is outside 1..3");

        CheckLevel(q.level, where, sink);

        var seenAnswers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, text) in q.Answers)
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                sink.Add(where, $"{key} is empty (a question needs three wrong answers and one right answer)");
                continue;
            }
            var plain = LinkMarkup.Plain(text).Trim();
            if (seenAnswers.TryGetValue(plain, out var sameAs))
                sink.Add(where, $"{key} repeats {sameAs} (\"{plain}\")");
            else
                seenAnswers[plain] = key;
        }

        CheckLinks("question", q.question, where, ctx);
        foreach (var (key, text) in q.Answers)
            CheckLinks(key, text, where, ctx);
        return AnswerLengthChecks.CheckQuestion(q, where, sink);
    }

    private static void CheckLevel(string level, string where, ProblemSink sink)
    {
        var tokens = level.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length == 0)
        {
            sink.Add(where, "level is empty (no group could ever get this question)");
            return;
        }
        foreach (var token in tokens)
        {
            if (!ContentRules.LevelTokens.Contains(token))
                sink.Add(where, $"level token \"{token}\" is unknown (use {string.Join(" ", ContentRules.LevelTokens)})");
        }
        foreach (var dup in tokens.GroupBy(t => t).Where(g => g.Count() > 1))
            sink.Add(where, $"level token \"{dup.Key}\" is listed twice");
    }

    private static void CheckLinks(string key, string text, string where, CheckContext ctx)
    {
        var errors = new List<string>();
        var links = LinkMarkup.Parse(text, errors);
        foreach (var e in errors)
            ctx.Sink.Add(where, $"{key}: {e}");
        foreach (var link in links)
        {
            ctx.UsedLinks.Add(link.Id);
            if (!ctx.GlossaryTerms.ContainsKey(link.Id))
                ctx.Sink.Add(where, $"{key}: link \"{link.Id}\" has no glossary term");
            if (link.Visible != link.Id)
                ctx.Sink.Add(where, $"{key}: link \"{link.Id}\" shows \"{link.Visible}\"; the visible text must equal the term");
        }
    }
}
