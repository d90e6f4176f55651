using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.App;
using Vitaro.Mascot;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The result screen: the verdict on top, a card with the diamonds won and the calendar with the
/// days until the next repetition, the wardrobe badge and a line that says a tap goes on. The
/// whole screen is one button ("result"); the info button ("info") explains the rules.
/// </summary>
public static class ResultScreenLayout
{
    /// <summary>A run of three questions earns at most three diamonds each.</summary>
    public const int gemIcons = 9;
    public const float gemSize = 60;
    /// <summary>Below the info button's corner.</summary>
    const float pageTop = 96;
    const float cardGap = 30;
    /// <summary>The mascot's width where the result shows it.</summary>
    public const float mascotWidth = 232;

    static Vector2 P(float x, float y) => new(x / 24f, y / 24f);

    public static readonly Sprite calendarIcon = Sprite.Icon(
    [
        [P(3.5f, 5.5f), P(20.5f, 5.5f), P(20.5f, 21), P(3.5f, 21), P(3.5f, 5.5f)],
        [P(3.5f, 9.5f), P(20.5f, 9.5f)],
        [P(8, 3), P(8, 7.5f)],
        [P(16, 3), P(16, 7.5f)],
    ], 1.6f / 24f, null, "result-calendar");

    public static IScreen Build(RectTransform parent)
    {
        var screen = UiLayout.NewScreen<ResultScreen>(parent, ScreenID.Result, LumoMode.result);
        var root = screen.transform;
        QuizSprites.EnsureStars(screen.gameObject);

        var tapArea = Widgets.Panel(root, "result", Color.clear, 0);
        Widgets.Stretch(tapArea.transform);
        var button = tapArea.gameObject.AddComponent<Button>();
        button.useColorTransition = false;
        button.keyboardFocusable = false;
        Widgets.Bind(button, "result", screen);
        screen.enterButton = button;
        screen.btn = button;

        // Verdict, card, wardrobe badge from the top; the tap hint at the bottom. At a large text size
        // the page is taller than the window: it scrolls, the mascot with it, and a tap on it goes on as on the screen.
        var padding = new RectOffset(Style.margin, Style.margin, pageTop, 6 * Style.grid);
        RectTransform page;
        if (Style.textScale > 1)
        {
            // Below the info button's corner, so what scrolls up passes under no button.
            page = Widgets.ScrollColumn(root, "page", pageTop, 0, 0, padding with { top = 0 }).transform;
            var scrollTap = page.parent!.gameObject.AddComponent<Button>();
            scrollTap.useColorTransition = false;
            scrollTap.keyboardFocusable = false;
            Widgets.Bind(scrollTap, "result", screen);
        }
        else page = Widgets.Column(root, "page", 0, padding).transform;
        var title = Widgets.Label(page, "title", "RESULT_TITLE", Style.small, Style.textSecondary, true, TextAlignment.Center);
        Widgets.FitHeight(title, title, 0, 36);
        Widgets.Spacer(page, Style.grid);
        var verdictLane = Widgets.Row(page, "verdictLane", 0, Widgets.Sides(Style.gap)).transform;
        var verdict = Widgets.Label(verdictLane, "verdict", "", Style.header, Style.textPrimary, true, TextAlignment.Center);
        verdict.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Expand(verdict);
        Widgets.FitHeight(verdictLane, verdict, 0, 160);
        screen.text = verdict;
        Widgets.Spacer(page, cardGap);

        var card = Widgets.MakeCard(page, "resultCard");
        foreach (var g in card.root.GetComponentsInChildren<Graphic>(true))
            g.raycastTarget = false;
        var column = Widgets.Column(card.content, "column", 0, new RectOffset(0, 0, 4, 0));
        // Only what spans the card fills its width; the calendar keeps its size, centred.
        column.childForceExpandWidth = false;
        BuildGems(screen, column.transform);
        BuildCalendar(screen, column.transform);
        // As high as the diamonds, the calendar and the hint need (520 at 100 %).
        Widgets.FitHeight(card.root, column.transform, 2 * Style.cardPadding, 520);
        Widgets.Spacer(page, cardGap);

        BuildWardrobeBadge(screen, page);

        if (Style.textScale > 1) MascotLane(page);
        else Widgets.FlexibleSpace(page);
        var tap = Widgets.Label(page, "tapHint", "RESULT_TAP", Style.small, Style.textSecondary, false, TextAlignment.Center);
        Widgets.FitHeight(tap, tap, 0, 5 * Style.grid);

        // In the top right corner, over the page.
        var info = Widgets.IconButton(root, "info", Icons.info, screen, Style.textSecondary);
        Widgets.Pin(info.transform, new Vector2(1, 1), Style.tapTarget, Style.tapTarget, new Vector2(-Style.margin + 16, -16));
        return screen;
    }

    /// <summary>At a large text size the mascot stands in the page below the card, as it does at 100 %, and
    /// scrolls with it: kept at the bottom of the screen it would leave the page too little room to show the days.</summary>
    static void MascotLane(RectTransform page)
    {
        Widgets.Spacer(page, Style.gap);
        var lane = Widgets.Node(page, "mascotLane").transform;
        Widgets.Height(lane, mascotWidth * MascotLayout.textureHeight / MascotLayout.textureWidth);
        MascotLayout.Display(lane, LumoMode.result, new Vector2(0.5f, 0.5f), mascotWidth, tappable: false);
    }

    static void BuildGems(ResultScreen screen, RectTransform column)
    {
        var caption = Widgets.Label(column, "gemsLabel", "RESULT_DIAMONDS", Style.small, Style.textSecondary, true, TextAlignment.Center);
        Widgets.Fill(caption);
        Widgets.FitHeight(caption, caption, 0, 36);
        Widgets.Spacer(column, 12);
        // The diamonds shown so far sit centred in the row (hidden ones take no room).
        var row = Widgets.Row(column, "gems", 10, align: TextAnchor.MiddleCenter).transform;
        Widgets.Fill(Widgets.Height(row, gemSize + Style.gap));
        screen.gems = new GameObject?[gemIcons];
        for (int i = 0; i < gemIcons; i++)
        {
            var gem = Widgets.Node(row, "gem" + i).AddComponent<Image>();
            gem.sprite = QuizSprites.diamond;
            gem.color = Style.diamond;
            gem.raycastTarget = false;
            Widgets.Size(gem, gemSize, gemSize);
            gem.gameObject.AddComponent<Gem>();
            screen.gems[i] = gem.gameObject;
        }
        var none = Widgets.ValueText(row, "gemsNone", "0", Style.title, Style.textSecondary, true, TextAlignment.Center);
        none.font = FontFace.Counter;
        none.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Size(none, gemSize * 2, gemSize);
        none.gameObject.SetActive(false);
        screen.noGems = none.gameObject;
        Widgets.Spacer(column, 22);
        var line = Widgets.Panel(column, "divider", Style.divider, 0);
        Widgets.Fill(Widgets.Height(line, 2));
        line.raycastTarget = false;
        Widgets.Spacer(column, 28);
    }

    static void BuildCalendar(ResultScreen screen, RectTransform column)
    {
        var calendar = Widgets.Node(column, "calender").transform;
        // The days are written on the calendar's page: it grows with them.
        float side = 150 * (1 + (Style.textScale - 1) * 0.6f);
        Widgets.Size(calendar, side, side);
        var icon = calendar.gameObject.AddComponent<Image>();
        icon.sprite = calendarIcon;
        icon.color = Style.brand;
        icon.raycastTarget = false;
        var days = Widgets.PlainText(calendar, "days", "0", Style.title, Game.colorCalenderOk, true, TextAlignment.Center);
        days.font = FontFace.Counter;
        days.verticalAlignment = TextVerticalAlignment.Middle;
        days.wordWrap = false;
        // Inside the calendar's page, below its rings.
        Widgets.Stretch(days.transform, 12, 48, 12, 14);
        screen.calender = calendar.gameObject;
        screen.txtCalender = days;

        Widgets.Spacer(column, Style.gap);
        var lane = Widgets.Row(column, "hintLane", 0, Widgets.Sides(Style.grid)).transform;
        Widgets.Fill(lane);
        var hint = Widgets.Label(lane, "repeatHint", "RESULT_REPEAT_HINT", Style.body, Style.textPrimary, false, TextAlignment.Center);
        Widgets.Expand(hint);
        Widgets.FitHeight(lane, hint, 0, 110);
        screen.repeatHint = hint.gameObject;
    }

    static void BuildWardrobeBadge(ResultScreen screen, RectTransform page)
    {
        var lane = Widgets.Row(page, "badgeLane", 0, Widgets.Sides(5 * Style.grid)).transform;
        var badge = Widgets.Panel(lane, "wardrobeNotification", Style.brandLight, Style.tapTarget / 2);
        Widgets.Expand(badge);
        badge.raycastTarget = false;
        var row = Widgets.Row(badge.transform, "row", 0, new RectOffset(28, Style.gap, 0, 0)).transform;
        var icon = Widgets.Picture(row, "icon", QuizSprites.diamond, Style.diamond);
        Widgets.Size(icon, 44, 44);
        Widgets.Spacer(row, Style.gap);
        var label = Widgets.Label(row, "label", "RESULT_WARDROBE", Style.small, Style.brand, true);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Expand(label);
        Widgets.FitHeight(lane, label, 2 * Widgets.buttonTextPadding, Style.tapTarget);
        Widgets.Spacer(row, Style.cardPadding);
        var amountBack = Widgets.Panel(row, "amountBack", Style.brand, 28);
        Widgets.Size(amountBack, 56, 56);
        amountBack.raycastTarget = false;
        var amount = Widgets.ValueText(amountBack.transform, "amount", "0", Style.small, Style.textOnColor, true, TextAlignment.Center);
        Widgets.Stretch(amount.transform);
        screen.wardrobeNotification = badge.gameObject;
        screen.wardrobeAmount = amount;
    }
}
