using System.Collections;
using System.Numerics;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.Rendering;

namespace Vitaro.Tests.App;

[Collection("app-state")]
public sealed class AccessibilityTests : IDisposable
{
    public AccessibilityTests() => AppServices.Reset();

    public void Dispose()
    {
        Accessibility.ResetForTests();
        AppServices.Reset();
    }

    sealed class Fader : Component
    {
        public IEnumerator Fade(CanvasGroup g) => StepFade.Run(g, () => 1f, 0.05f, 0.05f);
    }

    static int FramesToFadeIn()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("fader");
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0;
        var fader = go.AddComponent<Fader>();
        fader.StartCoroutine(fader.Fade(group));
        int frames = 0;
        while (group.alpha < 1f && frames < 1000) { host.Step(1, 0.05f); frames++; }
        return frames;
    }

    [Fact]
    public void Calmer_motion_shortens_the_half_second_fade_to_a_tenth()
    {
        Accessibility.Load(false, false);
        int normal = FramesToFadeIn();
        Accessibility.SetReducedMotion(true);
        int calm = FramesToFadeIn();
        Assert.InRange(normal, 19, 21);
        Assert.InRange(calm, 3, 5);
    }

    [Fact]
    public void Calmer_motion_keeps_the_mascot_in_place_but_not_its_arms()
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("lumo").AddComponent<LumoRig>();
        rig.figure = new GameObject("figure").transform;
        rig.figureHome = new Vector2(10, 20);
        var pose = LumoPose.Neutral;
        pose.x = 22;
        pose.y = 15;
        pose.armL = 90;

        rig.Apply(pose);
        Assert.Equal(new Vector2(32, 35), rig.figure.anchoredPosition);
        Accessibility.SetReducedMotion(true);
        rig.Apply(pose);
        Assert.Equal(new Vector2(10, 20), rig.figure.anchoredPosition);
        Assert.Equal(90, rig.current.armL);
    }

    [Fact]
    public void A_flag_turns_the_setting_on_and_it_stays_for_the_next_start()
    {
        Accessibility.Load(reducedMotionFlag: true, highContrastFlag: true);
        Assert.True(Accessibility.reducedMotion && Accessibility.highContrast);
        Assert.Equal(Color.FromHex("#000000"), Style.textPrimary);
        Accessibility.ResetForTests();
        Accessibility.Load(false, false);
        Assert.True(Accessibility.reducedMotion && Accessibility.highContrast);
        Accessibility.SetHighContrastNextStart(false);
        Accessibility.SetReducedMotion(false);
        Accessibility.ResetForTests();
        Accessibility.Load(false, false);
        Assert.False(Accessibility.reducedMotion || Accessibility.highContrast);
        Assert.Equal(Color.FromHex("#2B2B2B"), Style.textPrimary);
    }

    [Fact]
    public void The_text_size_flag_is_kept_and_scales_the_type_and_the_one_line_boxes()
    {
        Accessibility.Load(false, false, 200);
        Assert.Equal(200, Accessibility.textScale);
        Assert.Equal((60f, 48f, 40f), (Style.body, Style.small, Style.caption));
        // One line of body text more room than at 100 %: 30 × 1.25 units.
        Assert.Equal(96 + 37.5f, Style.primaryButtonHeight);
        Accessibility.ResetForTests();
        Assert.Equal(30f, Style.body);
        Accessibility.Load(false, false);
        Assert.Equal(200, Accessibility.textScale);
        Assert.Equal(60f, Style.body);
    }

    [Theory]
    [InlineData(100, 125)]
    [InlineData(125, 150)]
    [InlineData(137, 150)]
    [InlineData(175, 200)]
    [InlineData(200, 100)]
    public void The_options_button_steps_through_the_sizes_and_wraps(int now, int next) =>
        Assert.Equal(next, Accessibility.NextTextScaleStep(now));

    [Theory]
    [InlineData(250)]
    [InlineData(50)]
    [InlineData(-1)]
    public void A_stored_size_outside_the_range_counts_as_100(int stored)
    {
        Prefs.SetInt(Accessibility.textScaleKey, stored);
        Accessibility.Load(false, false);
        Assert.Equal(100, Accessibility.textScale);
        Assert.Equal(30f, Style.body);
        Assert.Throws<ArgumentOutOfRangeException>(() => Accessibility.SetTextScaleNextStart(stored));
    }

    static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_high_contrast_palette_gives_every_text_pair_seven_to_one()
    {
        Style.UseHighContrast();
        var pairs = new (string name, Color text, Color back)[]
        {
            ("primary on background", Style.textPrimary, Style.background),
            ("secondary on background", Style.textSecondary, Style.background),
            ("primary on card", Style.textPrimary, Style.card),
            ("secondary on card", Style.textSecondary, Style.card),
            ("white on brand", Style.textOnColor, Style.brand),
            ("brand on card", Style.brand, Style.card),
            ("brand on light brand", Style.brand, Style.brandLight),
            ("white on right", Style.textOnColor, Style.right),
            ("white on wrong", Style.textOnColor, Style.wrong),
            ("urgent on card", Style.urgent, Style.card),
        };
        var weak = pairs.Where(p => Contrast(p.text, p.back) < 7).Select(p => $"{p.name}: {Contrast(p.text, p.back):F2}").ToList();
        Assert.True(weak.Count == 0, string.Join("; ", weak));
    }
}
