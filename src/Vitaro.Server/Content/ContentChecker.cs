using System.Text.Json;

namespace Vitaro.Server.Content;

/// <summary>
/// Validates a content folder (quizdata, announced.json, glossar, sectionIcons) against everything
/// the app and the server rely on. Prints one line per problem.
/// </summary>
public static class ContentChecker
{
    /// <summary>Checks <paramref name="dir"/>; returns 0 when clean, 1 when a problem was written to <paramref name="output"/>.</summary>
    public static int Run(string dir, TextWriter output) => Run(dir, output, new CheckOptions());

    /// <summary>As <see cref="Run(string, TextWriter)"/>; warnings are written after the problems and do not fail the check.</summary>
    public static int Run(string dir, TextWriter output, CheckOptions options)
    {
        var sink = new ProblemSink();
        var root = Path.GetFullPath(dir);
        if (!Directory.Exists(root))
        {
            output.WriteLine($"{dir}: content folder does not exist");
            return 1;
        }
        var ctx = new CheckContext(root, sink, options);

        GlossaryChecks.Load(ctx);
        GlossaryChecks.CheckCaseOnlyDifferences(ctx);
        CheckSectionFiles(ctx);
        DuplicateChecks.Check(ctx.Questions, sink);
        CheckAnnounced(ctx);
        GlossaryChecks.CheckAllLinked(ctx);

        foreach (var line in sink.Lines)
            output.WriteLine(line);
        foreach (var line in sink.Warnings)
            output.WriteLine(line);
        if (sink.Count > 0)
            return 1;
        var warnings = sink.Warnings.Count switch { 0 => "", 1 => ", 1 warning", var n => $", {n} warnings" };
        output.WriteLine($"content ok: {ctx.SectionFiles} section files, {ctx.SectionIds.Count - ctx.SectionFiles} announced, " +
                         $"{ctx.QuestionCount} questions, {ctx.GlossaryTerms.Count} glossary terms{warnings}");
        return 0;
    }

    private static void CheckSectionFiles(CheckContext ctx)
    {
        var folder = Path.Combine(ctx.Root, ContentRules.QuizFolder);
        if (!Directory.Exists(folder))
        {
            ctx.Sink.Add(ContentRules.QuizFolder, "folder does not exist");
            return;
        }
        var files = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0)
            ctx.Sink.Add(ContentRules.QuizFolder, "holds no section files");
        foreach (var path in files)
        {
            var file = ctx.Relative(path);
            if (!path.EndsWith(".json", StringComparison.Ordinal))
            {
                ctx.Sink.Add(file, "unexpected file (section files are named section_{id}.json)");
                continue;
            }
            using var doc = ReadJson(path, file, ctx.Sink);
            var section = doc != null && JsonShape.CheckSection(doc.RootElement, ctx.Sink, file)
                ? Bind<CheckedSection>(doc, file, ctx.Sink) : null;
            if (section == null)
            {
                ctx.UnreadSectionFiles++;
                continue;
            }
            ctx.SectionFiles++;
            SectionChecks.Check(section, file, ctx);
        }
    }

    private static void CheckAnnounced(CheckContext ctx)
    {
        var path = Path.Combine(ctx.Root, ContentRules.AnnouncedFile);
        if (!File.Exists(path))
            return;
        var file = ctx.Relative(path);
        using var doc = ReadJson(path, file, ctx.Sink);
        if (doc == null || !JsonShape.CheckAnnounced(doc.RootElement, ctx.Sink, file))
            return;
        var list = Bind<CheckedDataList<CheckedSection>>(doc, file, ctx.Sink);
        if (list == null)
            return;
        foreach (var s in list.data)
        {
            var where = $"{file}: section {s.section}";
            HeaderChecks.Check(s, where, ctx);
            if (!s.isCommingSoon)
                ctx.Sink.Add(where, "announced section must have isCommingSoon true");
            if (s.hash.Length != 0)
                ctx.Sink.Add(where, "announced section must have an empty hash");
            var sectionFile = Path.Combine(ctx.Root, ContentRules.QuizFolder, ContentRules.SectionFileName(s.section));
            if (File.Exists(sectionFile))
                ctx.Sink.Add(where, $"announced section also has a file {ctx.Relative(sectionFile)}");
        }
    }

    /// <summary>Reads and parses a content file; reports a BOM or a syntax error and returns null.</summary>
    internal static JsonDocument? ReadJson(string path, string file, ProblemSink sink)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            sink.Add(file, "starts with a UTF-8 byte order mark (files are served byte for byte; save without BOM)");
            return null;
        }
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            sink.Add(file, "is not valid UTF-8");
            return null;
        }
        try
        {
            return JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            sink.Add(file, $"invalid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {FirstSentence(e.Message)}");
            return null;
        }
    }

    internal static T? Bind<T>(JsonDocument doc, string file, ProblemSink sink) where T : class
    {
        try
        {
            var info = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)CheckedContentJson.Default.GetTypeInfo(typeof(T))!;
            return doc.RootElement.Deserialize(info);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            sink.Add(file, $"does not bind to the content records: {FirstSentence(e.Message)}");
            return null;
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..(cut + 1)];
    }
}
