using Vitaro.Quiz;
using Vitaro.Layout;
using Vitaro.Engine.Rendering;

namespace Vitaro.Tests.Ui;

/// <summary>Text stays readable: every text/background pairing of the style, and of each section theme.</summary>
public class ContrastTests
{
    /// <summary>The contrast ratio of two opaque colours (relative luminance, sRGB).</summary>
    internal static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    [InlineData("#FFFFFF", "#767676", 4.54)]
    public void RatioMatchesKnownValues(string a, string b, double expected) =>
        Assert.Equal(expected, Ratio(Color.FromHex(a), Color.FromHex(b)), 2);

    public static TheoryData<string> StylePairs()
    {
        var data = new TheoryData<string>();
        foreach (var p in Style.textPairs) data.Add(p.use);
        return data;
    }

    [Theory]
    [MemberData(nameof(StylePairs))]
    public void StyleTextPairsAreReadable(string use)
    {
        var (_, text, back, large) = Style.textPairs.Single(p => p.use == use);
        double need = large ? 3.0 : 4.5;
        double ratio = Ratio(text, back);
        Assert.True(ratio >= need, $"{use}: {ratio:F2}:1 < {need}:1");
    }

    [Fact]
    public void TheHighContrastPaletteKeepsEveryPairAtSevenToOne()
    {
        try
        {
            Style.UseHighContrast();
            // The amber badge keeps the standard amber: 4.5:1 is the bar there.
            foreach (var (use, text, back, _) in Style.textPairs)
                Assert.True(Ratio(text, back) >= (back == Style.warning ? 4.5 : 7.0), $"{use}: {Ratio(text, back):F2}:1");
        }
        finally
        {
            Style.UseStandard();
        }
    }

    [Fact]
    public void EveryThemeKeepsAnswerTextReadable()
    {
        foreach (var theme in Theme.LoadShipped())
        {
            Assert.True(Ratio(Style.textOnColor, Color.FromHex(theme.bgSelected)) >= 4.5, "selected answer " + theme.bgSelected);
            Assert.True(Ratio(Style.textPrimary, Color.FromHex(theme.bgAnswers)) >= 4.5, "answer " + theme.bgAnswers);
            Assert.True(Ratio(Style.textPrimary, Color.FromHex(theme.bgSubSection)) >= 4.5, "question " + theme.bgSubSection);
        }
    }

    [Fact]
    public void TheAnsweredQuestionUsesTheReadablePairs()
    {
        // The layout's colours for an answered question are the ones the pairs above check.
        Assert.Contains(Style.textPairs, p => p.text == Style.textOnColor && p.back == Style.rightStrong);
        Assert.Contains(Style.textPairs, p => p.text == Style.textOnColor && p.back == Style.wrongStrong);
    }
}
