using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Screens;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>One week column of a history: the week label and two bars, the user's progress and the group's average.</summary>
public sealed class ProgressElement : Component
{
    public const string weekFormat = "KW {0}";

    public Text? time;
    /// <summary>Index 0: the user's progress; index 1 (optional): the group's average.</summary>
    public ProgressBar[] bar = [];

    public void Show(HistoryInfo? info)
    {
        if (info == null)
            return;
        SetLabel(info.week);
        Move(0, info.progress);
        Move(1, info.avg_progress);
    }

    /// <summary>A week without data: its number and empty bars.</summary>
    public void Show(int kw)
    {
        SetLabel(kw.ToString(CultureInfo.InvariantCulture));
        Move(0, 0);
        Move(1, 0);
    }

    void SetLabel(string week)
    {
        if (time != null)
            time.text = string.Format(CultureInfo.InvariantCulture, weekFormat, week);
    }

    void Move(int index, float percent)
    {
        if (index >= bar.Length || bar[index] == null)
            return;
        var b = bar[index];
        // A bar that is moving already heads for the new target by itself.
        if (b.SetTarget(percent))
        {
            if (gameObject.activeInHierarchy)
                StartCoroutine(b.DelayedMove());
            else
                b.ShowInfo(percent);
        }
    }
}
