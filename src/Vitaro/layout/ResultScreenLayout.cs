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

        var title = Widgets.Label(root, "title", "RESULT_TITLE", Style.small, Style.textSecondary, true, TextAlignment.Center);
        Widgets.TopBand(title.transform, 96, 36, Style.margin, Style.margin);
        var verdict = Widgets.Label(root, "verdict", "", Style.header, Style.textPrimary, true, TextAlignment.Center);
        verdict.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.TopBand(verdict.transform, 140, 160, Style.margin + 16, Style.margin + 16);
        screen.text = verdict;

        var info = Widgets.IconButton(root, "info", Icons.info, screen, Style.textSecondary);
        Widgets.Pin(info.transform, new Vector2(1, 1), Style.tapTarget, Style.tapTarget, new Vector2(-Style.margin + 16, -16));

        var card = Widgets.MakeCard(root, "resultCard");
        Widgets.TopBand(card.root, 330, 520, Style.margin, Style.margin);
        foreach (var g in card.root.GetComponentsInChildren<Graphic>(true))
            g.raycastTarget = false;
        BuildGems(screen, card.content);
        BuildCalendar(screen, card.content);

        BuildWardrobeBadge(screen, root);

        var tap = Widgets.Label(root, "tapHint", "RESULT_TAP", Style.small, Style.textSecondary, false, TextAlignment.Center);
        Widgets.BottomBand(tap.transform, 48, 40, Style.margin, Style.margin);
        return screen;
    }

    static void BuildGems(ResultScreen screen, RectTransform content)
    {
        var caption = Widgets.Label(content, "gemsLabel", "RESULT_DIAMONDS", Style.small, Style.textSecondary, true, TextAlignment.Center);
        Widgets.TopBand(caption.transform, 4, 36);
        // The diamonds shown so far sit centred in the row (hidden ones take no room).
        var row = Widgets.Node(content, "gems").transform;
        Widgets.TopBand(row, 52, gemSize + 16);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        screen.gems = new GameObject?[gemIcons];
        for (int i = 0; i < gemIcons; i++)
        {
            var gem = Widgets.Node(row, "gem" + i).AddComponent<Image>();
            gem.sprite = QuizSprites.diamond;
            gem.color = Style.diamond;
            gem.raycastTarget = false;
            var size = gem.gameObject.AddComponent<LayoutElement>();
            size.preferredWidth = size.minWidth = gemSize;
            size.preferredHeight = size.minHeight = gemSize;
            gem.gameObject.AddComponent<Gem>();
            screen.gems[i] = gem.gameObject;
        }
        var none = Widgets.ValueText(row, "gemsNone", "0", Style.title, Style.textSecondary, true, TextAlignment.Center);
        none.font = FontFace.Counter;
        none.verticalAlignment = TextVerticalAlignment.Middle;
        var noneSize = none.gameObject.AddComponent<LayoutElement>();
        noneSize.preferredWidth = noneSize.minWidth = gemSize * 2;
        noneSize.preferredHeight = noneSize.minHeight = gemSize;
        none.gameObject.SetActive(false);
        screen.noGems = none.gameObject;
        var line = Widgets.Panel(content, "divider", Style.divider, 0);
        Widgets.TopBand(line.transform, 150, 2);
        line.raycastTarget = false;
    }

    static void BuildCalendar(ResultScreen screen, RectTransform content)
    {
        var calendar = Widgets.Node(content, "calender").transform;
        Widgets.Pin(calendar, new Vector2(0.5f, 1), 150, 150, new Vector2(0, -180));
        var icon = calendar.gameObject.AddComponent<Image>();
        icon.sprite = calendarIcon;
        icon.color = Style.brand;
        icon.raycastTarget = false;
        var days = Widgets.PlainText(calendar, "days", "0", Style.title, Game.colorCalenderOk, true, TextAlignment.Center);
        days.font = FontFace.Counter;
        days.verticalAlignment = TextVerticalAlignment.Middle;
        days.wordWrap = false;
        Widgets.Stretch(days.transform, 12, 48, 12, 14);
        screen.calender = calendar.gameObject;
        screen.txtCalender = days;

        var hint = Widgets.Label(content, "repeatHint", "RESULT_REPEAT_HINT", Style.body, Style.textPrimary, false, TextAlignment.Center);
        Widgets.TopBand(hint.transform, 346, 110, 8, 8);
        screen.repeatHint = hint.gameObject;
    }

    static void BuildWardrobeBadge(ResultScreen screen, RectTransform root)
    {
        var badge = Widgets.Panel(root, "wardrobeNotification", Style.brandLight, 44);
        Widgets.TopBand(badge.transform, 880, 88, Style.margin + 40, Style.margin + 40);
        badge.raycastTarget = false;
        var icon = Widgets.Picture(badge.transform, "icon", QuizSprites.diamond, Style.diamond);
        Widgets.Pin(icon.transform, new Vector2(0, 0.5f), 44, 44, new Vector2(28, 0));
        var label = Widgets.Label(badge.transform, "label", "RESULT_WARDROBE", Style.small, Style.brand, true);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(label.transform, 88, 0, 96, 0);
        var amountBack = Widgets.Panel(badge.transform, "amountBack", Style.brand, 28);
        Widgets.Pin(amountBack.transform, new Vector2(1, 0.5f), 56, 56, new Vector2(-16, 0));
        amountBack.raycastTarget = false;
        var amount = Widgets.ValueText(amountBack.transform, "amount", "0", Style.small, Style.textOnColor, true, TextAlignment.Center);
        Widgets.Stretch(amount.transform);
        screen.wardrobeNotification = badge.gameObject;
        screen.wardrobeAmount = amount;
    }
}
