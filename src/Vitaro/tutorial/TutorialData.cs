namespace Vitaro.Tutorial;

/// <summary>The played steps, in the order played; stored as JSON under "TUTORIAL".</summary>
public sealed class TutorialData
{
    public List<string> playedTutorials = new();

    public void AddID(string id) => playedTutorials.Add(id);

    public bool ContainsID(string id) => playedTutorials.Contains(id, StringComparer.Ordinal);
}
