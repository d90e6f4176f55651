using Vitaro.Account;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>The options screen: the profile card and the account actions.</summary>
public static class OptionsScreenLayout
{
    public static OptionsScreen Build(RectTransform parent)
    {
        var screen = ScreenKit.Root<OptionsScreen>(parent, ScreenID.Options);
        var root = screen.transform;
        Widgets.Header(root, "OPTIONS_TITLE", screen);
        // The actions outgrow a small window: the body scrolls (wheel, drag).
        var column = Widgets.ScrollColumn(root, "column", Style.headerBarHeight, 0, Style.gap,
            new RectOffset(Style.margin, Style.margin, Style.margin, Style.margin)).transform;

        var card = Widgets.MakeCard(column, "profile");
        Widgets.Height(card.root, 6 * RowHeight + 2 * Style.cardPadding);
        var rows = Widgets.Column(card.content, "rows", 0).transform;
        screen.username = Row(rows, "username", "OPTIONS_USERNAME", true);
        screen.realName = Row(rows, "realName", "OPTIONS_NAME");
        screen.email = Row(rows, "email", "OPTIONS_EMAIL");
        screen.city = Row(rows, "city", "OPTIONS_HOME");
        screen.facility = Row(rows, "facility", "OPTIONS_FACILITY");
        screen.group = Row(rows, "group", "OPTIONS_GROUP");

        var actions = Pair(column);
        Widgets.SecondaryButton(actions, "account", "BTN_EDIT_ACCOUNT", screen);
        Widgets.SecondaryButton(actions, "password", "BTN_SET_PASSWORD", screen);
        // The verification button hides once the address is confirmed; the text size then takes the whole row.
        var mail = Pair(column);
        screen.RequestVerificationMail = Widgets.SecondaryButton(mail, "requestVerification", "BTN_REQUEST_VERIFICATION", screen);
        Shrink(screen.RequestVerificationMail);
        screen.textScaleLabel = Widgets.SecondaryButton(mail, "textScale", "", screen).GetComponentInChildren<Text>(true);
        var leave = Pair(column);
        screen.LeaveTeamBtn = Widgets.SecondaryButton(leave, "leaveTeam", "BTN_LEAVE_TEAM", screen);
        screen.LeavePlaceBtn = Widgets.SecondaryButton(leave, "leaveEnvironment", "BTN_LEAVE_PLACE", screen);
        Shrink(screen.LeavePlaceBtn);
        var mine = Pair(column);
        Widgets.SecondaryButton(mine, "export", "BTN_EXPORT", screen);
        var reminders = Widgets.SecondaryButton(mine, "reminders", "BTN_REMINDERS_ON", screen);
        screen.remindersLabel = reminders.GetComponentInChildren<Text>(true);
        var comfort = Pair(column);
        screen.motionLabel = Widgets.SecondaryButton(comfort, "reducedMotion", "BTN_MOTION_FULL", screen).GetComponentInChildren<Text>(true);
        screen.contrastLabel = Widgets.SecondaryButton(comfort, "highContrast", "BTN_CONTRAST_STANDARD", screen).GetComponentInChildren<Text>(true);

        var links = Widgets.Node(column, "links");
        // Two columns of links; one column once the text is larger than 100 %.
        int linkColumns = Stacked ? 1 : 2;
        Widgets.Height(links.transform, Style.tapTarget * 4 / linkColumns);
        var grid = links.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(Stacked ? 704 : 340, Style.tapTarget);
        grid.spacing = new(Style.gap, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = linkColumns;
        Widgets.TextButton(links.transform, "copyright", "BTN_COPYRIGHT", screen);
        Widgets.TextButton(links.transform, "help", "BTN_HELP", screen);
        Widgets.TextButton(links.transform, "terms", "BTN_TERMS", screen);
        Widgets.TextButton(links.transform, "privacy", "BTN_PRIVACY", screen);

        var last = Pair(column);
        Shrink(Widgets.SecondaryButton(last, "restartTutorial", "Tutorial.BUTTON_RESTART", screen));
        var logout = Widgets.SecondaryButton(last, "logout", "BTN_LOGOUT", screen);
        logout.GetComponent<Image>()!.color = Style.wrong with { a = 0.12f };
        logout.GetComponentInChildren<Text>(true)!.color = Style.wrong;
        return screen;
    }

    /// <summary>Caption beside the value; once the text is larger than 100 % the caption sits above it.</summary>
    static bool Stacked => Style.textScale > 1;

    static float RowHeight => Stacked ? Style.small * Style.lineHeight + Style.body * Style.lineHeight + 8 : 56;

    static Text Row(RectTransform rows, string name, string labelId, bool strong = false)
    {
        var row = Widgets.Node(rows, name + "Row").transform;
        Widgets.Height(row, RowHeight);
        var label = Widgets.Label(row, "label", labelId, Style.small, Style.textSecondary);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = false;
        var value = Widgets.PlainText(row, name, "", strong ? Style.body : Style.small, Style.textPrimary, strong);
        value.verticalAlignment = TextVerticalAlignment.Middle;
        value.wordWrap = false;
        value.ellipsis = true;
        if (Stacked)
        {
            Widgets.TopBand(label.transform, 0, Style.small * Style.lineHeight);
            Widgets.BottomBand(value.transform, 4, Style.body * Style.lineHeight);
        }
        else
        {
            Widgets.Stretch(label.transform, 0, 0, 440, 0);
            Widgets.Stretch(value.transform, 240, 0, 0, 0);
        }
        return value;
    }

    /// <summary>Two buttons side by side; once the text is larger than 100 % one above the other, each as wide as the screen.</summary>
    static RectTransform Pair(RectTransform column)
    {
        var pair = Widgets.Node(column, "pair");
        if (Stacked)
        {
            var stack = pair.AddComponent<VerticalLayoutGroup>();
            stack.spacing = Style.gap;
            stack.childControlWidth = stack.childControlHeight = true;
            stack.childForceExpandWidth = true;
            stack.childForceExpandHeight = false;
            return pair.transform;
        }
        Widgets.Height(pair.transform, Style.primaryButtonHeight);
        var row = pair.AddComponent<HorizontalLayoutGroup>();
        row.spacing = Style.gap;
        row.childControlWidth = true;
        row.childControlHeight = true;
        row.childForceExpandWidth = true;
        row.childForceExpandHeight = true;
        return pair.transform;
    }

    /// <summary>Longer labels in the half-width buttons use the small size so they fit.</summary>
    static void Shrink(Button b)
    {
        var t = b.GetComponentInChildren<Text>(true);
        if (t != null) t.fontSize = Style.small;
    }
}
