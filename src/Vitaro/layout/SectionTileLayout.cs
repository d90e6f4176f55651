using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>The section tile of the main menu: a card with a coloured head, the name, progress with star and badges.</summary>
public static class SectionTileLayout
{
    /// <summary>The coloured head; lower at a large text size, so the name has room for two lines.</summary>
    public static float headHeight => Style.textScale > 1 ? 96 : 136;
    static float iconSize => Style.textScale > 1 ? 72 : 96;
    const float labelGap = 14;
    /// <summary>The round badges and the calendar at the bottom; <see cref="badgeInset"/> above the tile's edge.</summary>
    const float badgeSize = 60;
    const float badgeInset = 18;
    static float valueHeight => Style.Grown(44, 30);
    static float labelSize => 22 * Style.textScale;

    /// <summary>Two tiles and a gap fill a menu page inside its margins; tiles are only as tall as their contents
    /// (at a large text size the name takes two lines and the progress a larger box).</summary>
    public static Vector2 size => new((MainMenu.pageWidth - 2 * Style.margin - Style.gap) / 2,
        304 - (136 - headHeight) + (Style.textScale > 1 ? labelSize * 1.2f * 2 - 26 + statusGap + statusHeight : 0) + (valueHeight - 44));

    /// <summary>At a large text size the status (calendar, play, download) takes a line of its own under the
    /// progress: beside the star and the number it would leave the day count no room next to its calendar.</summary>
    static bool statusLine => Style.textScale > 1;
    static float statusHeight => statusLine ? Style.Grown(badgeSize, 22) : badgeSize;
    const float statusGap = 12;
    static float daysSize => 22 * Style.textScale;
    static float calendarIconSize => 28 * Style.textScale;

    public static GameObject Build()
    {
        var go = new GameObject("tile");
        go.transform.sizeDelta = size;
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

        var head = Widgets.Node(go.transform, "head").transform;
        Widgets.TopBand(head, 0, headHeight);
        var icon = Widgets.Node(head, "icon").AddComponent<RawImage>();
        Widgets.Centered(icon.transform, iconSize, iconSize);
        icon.raycastTarget = false;
        tile.icon = icon;

        // Below the head: the name, then progress on the left and the status on the right.
        var body = Widgets.Column(go.transform, "body", 0,
            new RectOffset(Style.gap, Style.gap, headHeight + labelGap, badgeInset)).transform;
        // Long compound names ("Ernährungsmanagement") must fit one line of the card.
        var label = Widgets.PlainText(body, "label", "", labelSize, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Flexible(label);
        // "Medikamentensicherheit" is wider than the card even at 100 %: such a word takes a smaller size instead of breaking.
        Widgets.Shrink(label, Widgets.minTextSize).wholeBox = false;
        tile.txtLabel = label;
        Widgets.Spacer(body, badgeInset);
        var bottom = Widgets.Row(body, "bottom", 4, new RectOffset(Style.cardPadding - Style.gap, 0, 0, 0)).transform;
        Widgets.Height(bottom, MathF.Max(badgeSize, valueHeight));

        // The glow sits on the star, larger than it.
        // At a large text size the star, the number and the sign have this line to themselves (the status goes below),
        // so "100" keeps its size.
        float s = Style.textScale - 1;
        var starSlot = Widgets.Size(Widgets.Node(bottom, "starSlot").transform, 44 - 4 * s, 44 - 4 * s);
        var star = Widgets.Picture(starSlot, "star", Icons.star, Style.empty);
        Widgets.Stretch(star.transform);
        tile.stars = star;
        var starBadge = Widgets.Node(starSlot, "starBadge");
        starBadge.SetActive(false);
        Widgets.Centered(starBadge.transform, 64, 64);
        var glow = starBadge.AddComponent<Image>();
        glow.sprite = Sprite.Ring(0.16f, "ring");
        glow.color = Style.warning;
        glow.raycastTarget = false;
        Highlight(starBadge, starPulseClip);
        tile.indicatorStars = starBadge;
        var progress = Widgets.ValueText(bottom, "progress", "0", Style.body, Style.textPrimary, true, TextAlignment.Right);
        Widgets.Size(progress, 68 + 56 * s, valueHeight);
        tile.txtProgress = progress;
        var percent = Widgets.PlainText(bottom, "percent", "%", Style.small, Style.textSecondary, false, TextAlignment.Left);
        percent.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Size(percent, 32 + 8 * s, valueHeight);
        // One slot for the calendar with the days left or, in its place, play, download or the loading ring.
        // At 100 % it takes what the row leaves, so "13 dagen" has room beside the calendar; at a large
        // text size it spans the card on a line of its own, and the count, as large as the other texts, follows the calendar.
        RectTransform status;
        if (statusLine)
        {
            Widgets.Spacer(body, statusGap);
            status = Widgets.Height(Widgets.Node(body, "status").transform, statusHeight);
        }
        else
        {
            status = Widgets.Size(Widgets.Node(bottom, "status").transform, 144, badgeSize);
            Widgets.Grow(status);
        }
        var calender = Widgets.Panel(status, "calender", Style.brandLight, 16);
        Widgets.Stretch(calender.transform);
        calender.raycastTarget = false;
        var calRow = Widgets.Row(calender.transform, "row", statusLine ? Style.grid : 2,
            new RectOffset(statusLine ? 12 : Style.grid / 2, statusLine ? 12 : 6, 0, 0)).transform;
        var calIcon = Widgets.Picture(calRow, "icon", MenuIcons.calendar, Style.textPrimary);
        Widgets.Size(calIcon, calendarIconSize, calendarIconSize);
        var days = Widgets.ValueText(calRow, "days", "--", daysSize, Style.textPrimary, true,
            statusLine ? TextAlignment.Left : TextAlignment.Right);
        Widgets.Expand(days);
        // "180 dagen" is the longest count; in the pill it may go a little below the usual least size.
        Widgets.Shrink(days, 18);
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

        var inStatus = new Vector2(-Style.grid, 0);
        tile.play = RoundBadge(status, "play", MenuIcons.play, Style.brand, new Vector2(1, 0.5f), inStatus, badgeSize);
        tile.download = RoundBadge(status, "download", MenuIcons.download, Style.brand, new Vector2(1, 0.5f), inStatus, badgeSize);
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

        var loadingGo = Widgets.Node(status, "loading");
        Widgets.Pin(loadingGo.transform, new Vector2(1, 0.5f), badgeSize, badgeSize, inStatus);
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
