using System.Collections;
using Vitaro.Engine.UI;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Ui;

/// <summary>
/// Fades in fixed steps on real time. A frame can last longer than one step (30 frames a second
/// against steps of 0.01 s), so each resume takes as many steps as the time that passed allows:
/// a fade of 20 steps keeps its stated length at any frame rate.
/// </summary>
public static class StepFade
{
    /// <summary>The alpha after <paramref name="steps"/> steps of <paramref name="step"/> towards <paramref name="target"/>.</summary>
    public static float Advance(float alpha, float target, float step, int steps)
    {
        for (int i = 0; i < steps && alpha != target; i++)
        {
            float distance = target - alpha;
            alpha = MathF.Abs(distance) <= step ? target : alpha + MathF.Sign(distance) * step;
        }
        return alpha;
    }

    /// <summary>How many steps of <paramref name="stepSeconds"/> fit into the real time since <paramref name="since"/> (at least one); moves <paramref name="since"/> on.</summary>
    public static int StepsSince(ref double since, float stepSeconds)
    {
        double now = Time.unscaledTime;
        int steps = Math.Max(1, (int)Math.Floor((now - since) / stepSeconds + 1e-4));
        since += steps * stepSeconds;
        if (since < now - stepSeconds)
            since = now;
        return steps;
    }

    /// <summary>
    /// Fades <paramref name="group"/> towards <paramref name="target"/> in steps of
    /// <paramref name="step"/> every <paramref name="stepSeconds"/> of real time. The target is read
    /// again on every step, so a show or hide during the fade turns it around.
    /// </summary>
    public static IEnumerator Run(CanvasGroup group, Func<float> target, float step, float stepSeconds)
    {
        // Calmer motion: the same steps, five times as large (a 0.5 s fade takes 0.1 s).
        if (Accessibility.reducedMotion) step = MathF.Min(1f, step * 5);
        float alpha = group.alpha;
        double since = Time.unscaledTime;
        int steps = 1;
        while (alpha != target())
        {
            alpha = Advance(alpha, target(), step, steps);
            group.alpha = alpha;
            yield return new WaitForSecondsRealtime(stepSeconds);
            steps = StepsSince(ref since, stepSeconds);
            alpha = group.alpha;
        }
        group.alpha = target();
    }
}
