using System.Text.Json;

namespace Vitaro.Server.Catalog;

/// <summary>What the server needs of a section to judge results: its subsection ids and the most diamonds one question gives.</summary>
internal sealed record SectionShape(int Id, IReadOnlySet<int> Subsections, int MaxQuestionDiamonds)
{
    /// <summary>The most a whole run (three questions, all right) can earn in this section.</summary>
    public int MaxRunDiamonds => Results.ProgressRule.QuestionsPerRun * MaxQuestionDiamonds;
}

internal static class SectionShapes
{
    /// <summary>Every listed section, with the subsections of its served file (none for an announced section).</summary>
    public static Dictionary<int, SectionShape> Read(ContentBundle bundle)
    {
        var files = bundle.Files.Where(f => f.Folder == ContentFolders.Quizdata).ToDictionary(f => f.Name, StringComparer.Ordinal);
        var shapes = new Dictionary<int, SectionShape>();
        foreach (SectionHeader header in bundle.Sections)
        {
            shapes[header.Section] = files.TryGetValue($"section_{header.Section}.json", out ContentFile? file)
                ? Parse(header.Section, file.Bytes)
                : new SectionShape(header.Section, new HashSet<int>(), 0);
        }
        return shapes;
    }

    private static SectionShape Parse(int id, byte[] bytes)
    {
        var subsections = new HashSet<int>();
        int maxDiamonds = 0;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("subsections", out JsonElement subs) && subs.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement sub in subs.EnumerateArray())
                {
                    if (sub.ValueKind != JsonValueKind.Object) continue;
                    if (sub.TryGetProperty("subsection_id", out JsonElement sid) && sid.ValueKind == JsonValueKind.Number && sid.TryGetInt32(out int subId))
                        subsections.Add(subId);
                    if (!sub.TryGetProperty("questions", out JsonElement questions) || questions.ValueKind != JsonValueKind.Array) continue;
                    foreach (JsonElement q in questions.EnumerateArray())
                        if (q.ValueKind == JsonValueKind.Object && q.TryGetProperty("diamonds", out JsonElement d)
                            && d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out int value))
                            maxDiamonds = Math.Max(maxDiamonds, Math.Clamp(value, 0, 1000));
                }
            }
        }
        catch (JsonException)
        {
            // An unreadable file offers nothing to play, so nothing to count.
        }
        return new SectionShape(id, subsections, maxDiamonds);
    }
}
