namespace Vitaro.Server.Content;

/// <summary>State shared by the checks of one content folder: what was seen where.</summary>
internal sealed class CheckContext(string root, ProblemSink sink, CheckOptions options)
{
    public string Root { get; } = root;
    public ProblemSink Sink { get; } = sink;
    public CheckOptions Options { get; } = options;

    /// <summary>Merged glossary: term → file that defines it last (file-name order).</summary>
    public Dictionary<string, string> GlossaryTerms { get; } = new(StringComparer.Ordinal);

    /// <summary>Link ids used anywhere in questions or answers.</summary>
    public HashSet<string> UsedLinks { get; } = new(StringComparer.Ordinal);

    public Dictionary<int, string> SectionIds { get; } = [];
    public Dictionary<int, string> SortingValues { get; } = [];
    public Dictionary<int, string> QuestionIds { get; } = [];

    /// <summary>Every question read so far, for the comparison across sections at the end.</summary>
    public List<DuplicateChecks.Entry> Questions { get; } = [];

    public int SectionFiles { get; set; }

    /// <summary>Section files that could not be read; their links are unknown.</summary>
    public int UnreadSectionFiles { get; set; }
    public int QuestionCount { get; set; }

    public string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');
}
