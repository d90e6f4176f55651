using Vitaro.Engine.Core;


namespace Vitaro.Quiz;

/// <summary>Star classes of a progress value and the names of the sprites that show them (set up by the layout).</summary>
public sealed class Stars : Component
{
    public const int pointsBronze = 60;
    public const int pointsSilver = 80;
    public const int pointsGold = 100;

    public static Stars? instance { get; private set; }

    /// <summary>Bronze, silver, gold.</summary>
    public string?[] stars = new string?[3];
    public string?[] starsSection = new string?[4];
    public string?[] starsMainmenu = new string?[4];
    public string?[] certificates = new string?[4];

    // Registers on construction; a later copy replaces the first.
    public Stars() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static int GetStarClass(int _points) =>
        _points >= pointsGold ? 3 : _points >= pointsSilver ? 2 : _points >= pointsBronze ? 1 : 0;

    public static string? GetStarByPoints(int _points) => GetStarByClass(GetStarClass(_points));

    public static string? GetStarByClass(int _starClass) =>
        _starClass < 1 || instance == null ? null : At(instance.stars, _starClass - 1);

    public static string? GetStarsByPoints(int _points) => At(instance?.starsMainmenu, GetStarClass(_points));

    public static string? GetSectionStarByPoints(int _points) => At(instance?.starsSection, GetStarClass(_points));

    public static string? GetCertificateRatingByPoints(int _points) => At(instance?.certificates, GetStarClass(_points));

    private static string? At(string?[]? array, int index) =>
        array != null && index >= 0 && index < array.Length ? array[index] : null;
}
