using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Screens;

/// <summary>The main menu's "3 due today" pill; urgent in colour while something is due.</summary>
public sealed class DueTodayLabel : Component
{
    public const string textId = "DUE_TODAY";

    public Text? text;
    public Image? icon;
    public Color calm;
    public Color urgent;

    protected override void Update()
    {
        if (text == null) return;
        int due = DueToday.count;
        string shown = LocaManager.GetString(textId).Replace("{0}", due.ToString(System.Globalization.CultureInfo.CurrentCulture), StringComparison.Ordinal);
        if (text.text != shown) text.text = shown;
        var colour = due > 0 ? urgent : calm;
        text.color = colour;
        if (icon != null) icon.color = colour;
    }
}
