using System.Numerics;
using Vitaro.Engine.Tests.Core;
using Vitaro.Engine.UI;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Tests.Animators;

public sealed class UIClipTrackTests : EngineTest
{
    private const float Dt = 0.05f;

    [Fact]
    public void An_open_clip_slides_scales_and_fades_a_window_and_its_child()
    {
        var window = new GameObject("window");
        var group = window.AddComponent<CanvasGroup>();
        var icon = new GameObject("icon");
        icon.transform.SetParent(window.transform, false);
        var image = icon.AddComponent<Image>();
        var closed = Sprite.Circle("closed");
        var opened = Sprite.Star(name: "opened");

        var clip = new AnimationClip("openAnim", 0.5f)
            .AnimateAnchoredPosition(new Vector2(-400, 0), Vector2.Zero, Ease.EaseOut)
            .AnimateScale(new Vector3(0.5f), Vector3.One)
            .AnimateGroupAlpha(AnimationCurve.Linear(0, 0, 1, 1))
            .AnimateColor([new(0, Color.black), new(1, Color.white)], "icon")
            .AnimateSprite([new(0, closed), new(0.5f, opened)], "icon")
            .AnimateFillAmount(AnimationCurve.Linear(0, 0, 1, 1), "icon");
        var anim = window.AddComponent<Animation>();
        anim.AddClip(clip);

        anim.Play("openAnim");
        Assert.Equal(new Vector2(-400, 0), window.transform.anchoredPosition);
        Assert.Equal(0f, group.alpha);
        Assert.Same(closed, image.sprite);

        host.Step(5, Dt); // half way
        Assert.Equal(-100f, window.transform.anchoredPosition.X, 3);
        Assert.Equal(0.75f, window.transform.localScale.X, 3);
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.Equal(0.5f, image.color.g, 3);
        Assert.Same(opened, image.sprite);
        Assert.Equal(0.5f, image.fillAmount, 3);

        host.Step(5, Dt);
        Assert.Equal(Vector2.Zero, window.transform.anchoredPosition);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Color.white, image.color);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Graphic_alpha_keeps_the_colour()
    {
        var go = new GameObject("label");
        var image = go.AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        new AnimationClip("fade", 1f).AnimateGraphicAlpha(AnimationCurve.Linear(0, 1, 1, 0)).Sample(go, 0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), image.color);
    }

    [Fact]
    public void A_missing_target_is_warned_about_once_and_the_other_tracks_run()
    {
        var go = new GameObject("plain");
        var clip = new AnimationClip("c", 1f)
            .AnimateGroupAlpha(AnimationCurve.Linear(0, 0, 1, 1))
            .AnimateScale(Vector3.Zero, Vector3.One);
        clip.Sample(go, 0.5f);
        clip.Sample(go, 0.6f);
        Assert.Equal(0.6f, go.transform.localScale.X, 3);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("CanvasGroup.alpha"));
    }
}
