using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Quiz;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>
/// A user's star classes in a row: stacked bars whose fills are cumulative (gold, then gold and
/// silver, …), the four counts, and the mascot's face by the share of sections at 60 % or more.
/// </summary>
public sealed class ProgressDisplay : Component
{
    public Image? lumo;
    public Image? goldPerc;
    public Image? silverPerc;
    public Image? bronzePerc;
    public Image? emptyPerc;
    public Text? goldCount;
    public Text? silverCount;
    public Text? bronzeCount;
    public Text? emptyCount;

    /// <summary>The counts and fills of one evaluation (kept for the row's readers and tests).</summary>
    public readonly record struct Summary(int gold, int silver, int bronze, int started, float goldFill, float silverFill,
        float bronzeFill, float emptyFill, int expression);

    public Summary last { get; private set; }

    public static Summary Evaluate(Progress[]? data)
    {
        int gold = 0, silver = 0, bronze = 0, started = 0;
        foreach (var p in data ?? [])
        {
            if (p == null)
                continue;
            if (p.progress >= 100) gold++;
            else if (p.progress >= 80) silver++;
            else if (p.progress >= 60) bronze++;
            else if (p.progress >= 1) started++;
        }
        int n = data == null ? 1 : data.Length;
        if (n == 0)
            return new Summary(0, 0, 0, 0, 0, 0, 0, 0, 0);
        float g = gold / (float)n;
        float s = silver / (float)n + g;
        float b = bronze / (float)n + s;
        float e = started / (float)n + b;
        float share = (gold + silver + bronze) / (float)n * 100f;
        int expression = float.IsNaN(share) || share == 0 ? 0 : share < 60 ? 1 : share <= 80 ? 2 : 3;
        return new Summary(gold, silver, bronze, started, g, s, b, e, expression);
    }

    public void EvaluateProgress(int charID, Progress[]? data)
    {
        var r = Evaluate(data);
        last = r;
        Fill(goldPerc, r.goldFill);
        Fill(silverPerc, r.silverFill);
        Fill(bronzePerc, r.bronzeFill);
        Fill(emptyPerc, r.emptyFill);
        Count(goldCount, r.gold);
        Count(silverCount, r.silver);
        Count(bronzeCount, r.bronze);
        Count(emptyCount, r.started);
        if (lumo != null)
        {
            var face = CharacterHandler.GetCharExpression(charID, r.expression);
            if (face != null)
                lumo.sprite = face;
        }
    }

    static void Fill(Image? image, float amount)
    {
        if (image != null)
            image.fillAmount = amount;
    }

    static void Count(Text? text, int value)
    {
        if (text != null)
            text.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
