namespace Vitaro.Server.Content;

/// <summary>
/// Collects the checker's findings as "where: what" lines in the order they are found. Problems
/// make a folder fail; warnings ("where: warning: what") only ask an editor to look.
/// </summary>
internal sealed class ProblemSink
{
    private readonly List<string> _lines = [];
    private readonly List<string> _warnings = [];

    public IReadOnlyList<string> Lines => _lines;
    public IReadOnlyList<string> Warnings => _warnings;
    public int Count => _lines.Count;

    public void Add(string where, string what) => _lines.Add($"{where}: {what}");

    public void Warn(string where, string what) => _warnings.Add($"{where}: warning: {what}");
}
