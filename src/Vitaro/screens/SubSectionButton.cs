using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Engine.Core;

namespace Vitaro.Screens;

/// <summary>One subsection row: its name, the marks of the last run and the days until it is due.</summary>
public sealed class SubSectionButton : Component
{
    public Text? label;
    public Image? questionIndicator1;
    public Image? questionIndicator2;
    public Image? questionIndicator3;
    public GameObject? calenderObj;
    public GameObject? playObj;
    public Text? calenderText;
    public Image? calenderIcon;
    public Button? btn;

    public void Init(string label, Sprite? status1, Sprite? status2, Sprite? status3, int days)
    {
        if (this.label != null)
            this.label.text = label;
        if (questionIndicator1 != null) questionIndicator1.sprite = status1;
        if (questionIndicator2 != null) questionIndicator2.sprite = status2;
        if (questionIndicator3 != null) questionIndicator3.sprite = status3;
        // Never played: the play icon. Played: the days left with their unit; due again: "jetzt fällig" in red.
        playObj?.SetActive(days < 0);
        calenderObj?.SetActive(days >= 0);
        if (calenderText != null)
        {
            calenderText.text = DaysText.Format(days);
            calenderText.color = days <= Game.numCalenderDaysOk ? Game.colorCalenderLow : Game.colorCalenderOk;
        }
        if (calenderIcon != null)
            calenderIcon.color = days == 0 ? Game.colorCalenderLow : Style.textPrimary;
    }

    /// <summary>Calendar shown (true) or the play icon in its place (false).</summary>
    public void SwitchCalender(bool calender)
    {
        calenderObj?.SetActive(calender);
        playObj?.SetActive(!calender);
    }
}
