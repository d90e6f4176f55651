using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Layout;

/// <summary>The section tile of the main menu: a card with a coloured head, the name, progress with star and badges.</summary>
public static class SectionTileLayout
{
    public const float headHeight = 136;

    public static GameObject Build()
    {
        var go = new GameObject("tile");
        go.transform.sizeDelta = new Vector2(344, 420);
        var group = go.AddComponent<CanvasGroup>();
        var tile = go.AddComponent<SectionButton>();
        tile.alphaGroup = group;

        var shadow = Widgets.Panel(go.transform, "shadow", Style.shadow with { a = 0.08f }, Style.radiusTile + 4);
        Widgets.Stretch(shadow.transform, -4, 0, -4, -8);
        shadow.raycastTarget = false;
        var bar = Widgets.Panel(go.transform, "bar", Style.brand, Style.radiusTile);
        Widgets.TopBand(bar.transform, 0, headHeight + Style.radiusTile);
        tile.bar = bar;
        tile.inactiveBar = Widgets.Rounded(Style.radiusTile);
        var face = Widgets.Panel(go.transform, "face", Style.card, Style.radiusTile);
        Widgets.Stretch(face.transform, 0, headHeight, 0, 0);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        tile.btn = button;

        var icon = Widgets.Node(go.transform, "icon").AddComponent<RawImage>();
        Widgets.Pin(icon.transform, new Vector2(0.5f, 1), 96, 96, new Vector2(0, -20));
        icon.raycastTarget = false;
        tile.icon = icon;

        // Long compound names ("Ernährungsmanagement") must fit one line of the card.
        var label = Widgets.PlainText(go.transform, "label", "", 22, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Stretch(label.transform, 16, headHeight + 14, 16, 96);
        tile.txtLabel = label;

        // Progress with its star, bottom left.
        var star = Widgets.Picture(go.transform, "star", Icons.star, Style.empty);
        Widgets.Pin(star.transform, Vector2.Zero, 44, 44, new Vector2(Style.cardPadding, 26));
        tile.stars = star;
        var starBadge = Widgets.Node(go.transform, "starBadge");
        starBadge.SetActive(false);
        Widgets.Pin(starBadge.transform, Vector2.Zero, 64, 64, new Vector2(Style.cardPadding - 10, 16));
        var glow = starBadge.AddComponent<Image>();
        glow.sprite = Sprite.Ring(0.16f, "ring");
        glow.color = Style.warning;
        glow.raycastTarget = false;
        Highlight(starBadge, starPulseClip);
        tile.indicatorStars = starBadge;
        var progress = Widgets.ValueText(go.transform, "progress", "0", Style.body, Style.textPrimary, true, TextAlignment.Right);
        Widgets.Pin(progress.transform, Vector2.Zero, 68, 44, new Vector2(Style.cardPadding + 48, 26));
        tile.txtProgress = progress;
        var percent = Widgets.PlainText(go.transform, "percent", "%", Style.small, Style.textSecondary, false, TextAlignment.Left);
        percent.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Pin(percent.transform, Vector2.Zero, 32, 44, new Vector2(Style.cardPadding + 120, 26));

        // Calendar badge with the days left, bottom right.
        var calender = Widgets.Panel(go.transform, "calender", Style.brandLight, 16);
        Widgets.Pin(calender.transform, new Vector2(1, 0), 144, 60, new Vector2(-Style.cardPadding + 8, 18));
        calender.raycastTarget = false;
        var calIcon = Widgets.Picture(calender.transform, "icon", MenuIcons.calendar, Style.textPrimary);
        Widgets.Pin(calIcon.transform, new Vector2(0, 0.5f), 28, 28, new Vector2(8, 0));
        var days = Widgets.ValueText(calender.transform, "days", "--", 22, Style.textPrimary, true, TextAlignment.Right);
        Widgets.Stretch(days.transform, 38, 0, 10, 0);
        tile.txtCalender = days;
        tile.indicatorCalender = calender.gameObject;
        var pulse = Widgets.Node(calender.transform, "pulse");
        pulse.SetActive(false);
        Widgets.Stretch(pulse.transform, -6, -6, -6, -6);
        var pulseRing = pulse.AddComponent<Image>();
        pulseRing.sprite = Widgets.Rounded(22);
        pulseRing.color = Style.urgent with { a = 0.18f };
        pulseRing.raycastTarget = false;
        pulse.transform.SetAsFirstSibling();
        Highlight(pulse, calenderPulseClip);
        tile.calenderPulse = pulse;

        tile.play = RoundBadge(go.transform, "play", MenuIcons.play, Style.brand, new Vector2(1, 0), new Vector2(-Style.cardPadding, 18), 60);
        tile.download = RoundBadge(go.transform, "download", MenuIcons.download, Style.brand, new Vector2(1, 0), new Vector2(-Style.cardPadding, 18), 60);
        tile.update = RoundBadge(go.transform, "update", MenuIcons.update, Style.warning, new Vector2(1, 1), new Vector2(-14, -14), 52);

        // Top right over the picture band, so it covers neither the name nor the progress; dark text on amber.
        var soon = Widgets.Panel(go.transform, "comingSoon", Style.warning, 18);
        Widgets.Pin(soon.transform, new Vector2(1, 1), 180, 44, new Vector2(-12, -12));
        soon.raycastTarget = false;
        var soonText = Widgets.Label(soon.transform, "text", "SECTION_COMING_SOON", Style.caption, Style.textPrimary, true, TextAlignment.Center);
        soonText.verticalAlignment = TextVerticalAlignment.Middle;
        soonText.wordWrap = false;
        Widgets.Stretch(soonText.transform, 8, 0, 8, 0);
        tile.comingSoon = soon.gameObject;

        var loadingGo = Widgets.Node(go.transform, "loading");
        Widgets.Pin(loadingGo.transform, new Vector2(1, 0), 60, 60, new Vector2(-Style.cardPadding, 18));
        var ring = loadingGo.AddComponent<Image>();
        ring.sprite = Sprite.Ring(0.2f, "loading-ring");
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.raycastTarget = false;
        var loading = loadingGo.AddComponent<LoadingIndicator>();
        loading.indicator = ring;
        tile.loadingIndicator = loading;
        foreach (var o in new[] { tile.play, tile.download, tile.update, tile.comingSoon, loadingGo })
            o!.SetActive(false);
        return go;
    }

    // The badges' highlights: a short swell, played one at a time across the screen by the highlight queue.
    static readonly AnimationClip calenderPulseClip = new AnimationClip("calenderPulse", 0.8f)
        .AnimateScale([new(0f, Vector3.One), new(0.4f, new Vector3(1.18f, 1.3f, 1), Ease.EaseOut), new(0.8f, Vector3.One)])
        .AnimateGraphicAlpha(new AnimationCurve(new Keyframe<float>(0f, 0.18f), new Keyframe<float>(0.4f, 0.55f, Ease.EaseOut), new Keyframe<float>(0.8f, 0.18f)));
    static readonly AnimationClip starPulseClip = new AnimationClip("starPulse", 0.8f)
        .AnimateScale([new(0f, Vector3.One), new(0.4f, new Vector3(1.3f, 1.3f, 1), Ease.EaseOut), new(0.8f, Vector3.One)]);

    // Called while the object is inactive, so the highlight wakes with its clip in place.
    static void Highlight(GameObject target, AnimationClip clip)
    {
        var player = target.AddComponent<Vitaro.Engine.Animators.Animation>();
        var highlight = target.AddComponent<BaseAnimObject>();
        highlight.animator = player;
        highlight.anim = clip;
    }

    static GameObject RoundBadge(RectTransform parent, string name, Sprite icon, Color fill, Vector2 anchor, Vector2 offset, float size)
    {
        var badge = Widgets.Panel(parent, name, fill, size / 2);
        Widgets.Pin(badge.transform, anchor, size, size, offset);
        badge.raycastTarget = false;
        var glyph = Widgets.Picture(badge.transform, "icon", icon, Style.textOnColor);
        Widgets.Centered(glyph.transform, size * 0.55f, size * 0.55f);
        return badge.gameObject;
    }
}
