namespace Vitaro.Server.Content;

/// <summary>Reads the glossary sources (merged in file-name order) and checks that every term is used.</summary>
internal static class GlossaryChecks
{
    public static void Load(CheckContext ctx)
    {
        var folder = Path.Combine(ctx.Root, ContentRules.GlossaryFolder);
        if (!Directory.Exists(folder))
        {
            ctx.Sink.Add(ContentRules.GlossaryFolder, "folder does not exist");
            return;
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var file = ctx.Relative(path);
            using var doc = ContentChecker.ReadJson(path, file, ctx.Sink);
            if (doc == null || !JsonShape.CheckGlossary(doc.RootElement, ctx.Sink, file))
                continue;
            var list = ContentChecker.Bind<CheckedDataList<CheckedGlossaryEntry>>(doc, file, ctx.Sink);
            if (list == null)
                continue;
            var inFile = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in list.data)
            {
                var where = $"{file}: term \"{entry.glossar_word}\"";
                if (string.IsNullOrWhiteSpace(entry.glossar_word))
                {
                    ctx.Sink.Add(file, "a term has an empty glossar_word");
                    continue;
                }
                if (entry.glossar_word.Trim() != entry.glossar_word || entry.glossar_word.IndexOfAny(['<', '>']) >= 0)
                    ctx.Sink.Add(where, "glossar_word must not carry surrounding spaces or angle brackets");
                if (!inFile.Add(entry.glossar_word))
                    ctx.Sink.Add(where, "term is listed twice in this file");
                if (string.IsNullOrWhiteSpace(entry.glossar_desc))
                    ctx.Sink.Add(where, "glossar_desc is empty");
                ctx.GlossaryTerms[entry.glossar_word] = file;
            }
        }
    }

    /// <summary>
    /// Links match terms exactly, so two terms that differ only by case split one concept into two
    /// entries (and two descriptions that can drift apart).
    /// </summary>
    public static void CheckCaseOnlyDifferences(CheckContext ctx)
    {
        var groups = ctx.GlossaryTerms
            .OrderBy(t => t.Value, StringComparer.Ordinal).ThenBy(t => t.Key, StringComparer.Ordinal)
            .GroupBy(t => t.Key, StringComparer.OrdinalIgnoreCase);
        foreach (var group in groups)
        {
            var first = group.First();
            foreach (var (term, file) in group.Skip(1))
                ctx.Sink.Add($"{file}: term \"{term}\"", $"differs only by case from \"{first.Key}\" in {first.Value}; keep one spelling");
        }
    }

    public static void CheckAllLinked(CheckContext ctx)
    {
        // With a section file unread its links are unknown; its own errors are reported instead.
        if (ctx.UnreadSectionFiles > 0)
            return;
        foreach (var (term, file) in ctx.GlossaryTerms.OrderBy(t => t.Value, StringComparer.Ordinal).ThenBy(t => t.Key, StringComparer.Ordinal))
        {
            if (!ctx.UsedLinks.Contains(term))
                ctx.Sink.Add($"{file}: term \"{term}\"", "is not linked from any question or answer");
        }
    }
}
