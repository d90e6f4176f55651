namespace Vitaro.Server.Content;

/// <summary>The fixed rules the app and the server rely on (docs/content.md).</summary>
internal static class ContentRules
{
    /// <summary>Knowledge-level tokens, one per professional group of the account form.</summary>
    public static readonly string[] LevelTokens = ["PFK", "PHK", "AZB", "BTK", "LTG"];

    /// <summary>A run draws three questions, so every group needs at least three per subsection.</summary>
    public const int MinEligiblePerToken = 3;
    public const int MinSubsections = 4;
    public const int MinQuestionsPerSubsection = 6;
    public const int ThemeCount = 8;
    public static readonly int[] SectionGroups = [1, 2, 4];

    /// <summary>The right answer may be at most this much longer than the longest wrong one (visible characters).</summary>
    public const double MaxRightAnswerStretch = 1.15;

    /// <summary>
    /// Share of a section's questions whose right answer may be the strictly longest. Above it a
    /// learner scores by picking the longest answer; with four answers chance is 25 %.
    /// </summary>
    public const double MaxLongestRightShare = 0.30;

    /// <summary>Trigram similarity of question plus right answer from which two questions of different sections count as the same.</summary>
    public const double NearDuplicateSimilarity = 0.60;

    /// <summary>Default for the source-age warning: a source whose newest year is older than this many years.</summary>
    public const int DefaultMaxSourceAge = 10;

    public const string QuizFolder = "quizdata";
    public const string GlossaryFolder = "glossar";
    public const string IconFolder = "sectionIcons";
    public const string AnnouncedFile = "announced.json";

    public static bool IsGermanId(int id) => id is >= 101 and <= 129;
    public static bool IsDutchId(int id) => id is >= 201 and <= 219;

    public static string SectionFileName(int id) => $"section_{id}.json";
}
