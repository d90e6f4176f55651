using System.Collections;
using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;
using Vitaro.Engine.Rendering;

namespace Vitaro.Screens;

/// <summary>
/// A progress bar that fills in steps of a tenth towards its target, with the percentage and the
/// star of the reached level; the label sits on the fill in white once there is room for it.
/// </summary>
public sealed class ProgressBar
{
    public const float step = 0.1f;
    public const float stepSeconds = 0.02f;
    /// <summary>From this fill on the label sits on the bar and shows light.</summary>
    public const float labelOnBar = 0.18f;
    public const float panelOffBar = -80f;
    public static readonly Color light = Color.white;
    public static readonly Color dark = new(85 / 255f, 86 / 255f, 87 / 255f, 1);

    // ---- layout ----
    public RectTransform? starPanel;
    public Text? progressLabel;
    public Image? star;
    public Scrollbar? progress;

    public Rating? rating;
    public float barTarget;
    public bool isMoving;

    /// <summary>Sets the target; true when no move runs, so the owner starts <see cref="DelayedMove"/>.</summary>
    public bool SetTarget(float percent)
    {
        barTarget = percent;
        return !isMoving;
    }

    public IEnumerator DelayedMove()
    {
        isMoving = true;
        float t = barTarget / 100f;
        while (true)
        {
            // A target set while moving is followed, so fill, label and star end on the same value.
            t = barTarget / 100f;
            float size = progress?.size ?? t;
            if (size == t)
                break;
            float next = MathF.Abs(t - size) <= step ? t : size + MathF.Sign(t - size) * step;
            if (progress != null)
                progress.size = next;
            SetLabel(next * 100);
            SetStar(next * 100);
            SetLayout(next > labelOnBar);
            yield return new WaitForSeconds(stepSeconds);
        }
        float final = progress?.size ?? t;
        SetLayout(final > labelOnBar);
        isMoving = false;
        SetLabel(barTarget);
        if (progress != null)
            progress.size = t;
        SetStar(barTarget);
    }

    /// <summary>Shows a value at once.</summary>
    public void ShowInfo(float percent)
    {
        SetLabel(percent);
        float size = percent / 100f;
        if (progress != null)
            progress.size = size;
        SetStar(percent);
        SetLayout(size >= labelOnBar);
    }

    void SetLabel(float percent)
    {
        if (progressLabel != null)
            progressLabel.text = string.Format(CultureInfo.InvariantCulture, "{0:0}%", percent);
    }

    void SetStar(float percent)
    {
        rating = UISystem.GetStarRating(percent);
        if (star == null || rating == null)
            return;
        star.sprite = rating.icon ?? star.sprite;
        star.color = rating.color;
    }

    void SetLayout(bool onBar)
    {
        if (starPanel != null)
            starPanel.sizeDelta = starPanel.sizeDelta with { Y = onBar ? 0 : panelOffBar };
        if (progressLabel != null)
            progressLabel.color = onBar ? light : dark;
    }
}
