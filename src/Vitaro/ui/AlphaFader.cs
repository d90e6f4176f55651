using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

/// <summary>Reports the half-time (false) and the end (true) of a cross-fade.</summary>
public delegate void FadeDelegateGr(CanvasGroup? from, CanvasGroup? to, bool finished);

/// <summary>
/// Cross-fades two canvas groups: the old one fades out in the first half of the time, the
/// callback switches pages at half-time, and the new one is shown fully at the end.
/// </summary>
public sealed class AlphaFader : Component
{
    public float counter;
    public float time;
    public CanvasGroup? fromGroup;
    public CanvasGroup? toGroup;
    public FadeDelegateGr? callback;
    public bool fadeOut;

    protected override void Awake() => enabled = false;

    public void Fade(CanvasGroup? from, CanvasGroup? to, float time, FadeDelegateGr? callback)
    {
        fromGroup = from;
        toGroup = to;
        this.callback = callback;
        counter = 0;
        this.time = time;
        fadeOut = true;
        enabled = true;
    }

    protected override void Update()
    {
        counter += Time.deltaTime;
        float c = counter;
        if (c >= time)
        {
            if (fromGroup != null) fromGroup.alpha = 0;
            if (toGroup != null) toGroup.alpha = 1;
            var cb = callback;
            if (fadeOut)
            {
                fadeOut = false;
                cb?.Invoke(fromGroup, toGroup, false);
            }
            enabled = false;
            cb?.Invoke(fromGroup, toGroup, true);
            return;
        }
        if (fromGroup != null)
            fromGroup.alpha = MathF.Max(0, 1 - 2 * c / time);
        if (toGroup != null)
            toGroup.alpha = 0;
        if (2 * c >= time && fadeOut)
        {
            fadeOut = false;
            callback?.Invoke(fromGroup, toGroup, false);
        }
    }
}
