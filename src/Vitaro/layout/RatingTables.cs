using Vitaro.Ui;

namespace Vitaro.Layout;

/// <summary>The star and certificate levels, highest threshold first (a last level at 0 catches every progress).</summary>
public static class RatingTables
{
    public static readonly Rating[] stars =
    {
        new(100, Style.gold, Icons.star),
        new(80, Style.silver, Icons.star),
        new(60, Style.bronze, Icons.star),
        new(0, Style.empty, Icons.star),
    };

    public static readonly Rating[] certificates =
    {
        new(100, Style.gold, Icons.medal),
        new(80, Style.silver, Icons.medal),
        new(60, Style.bronze, Icons.medal),
        new(0, Style.empty, Icons.medal),
    };
}
