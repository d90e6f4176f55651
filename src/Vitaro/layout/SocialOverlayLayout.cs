using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Social;
using Vitaro.App;
using Vitaro.App.Ui;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>The friend search page and the team join dialog of the social screen, and their search field.</summary>
public static class SocialOverlayLayout
{
    /// <summary>A search box without a caption: a magnifier, the text and a placeholder.</summary>
    public static InputField SearchField(RectTransform parent, string name, string placeholderLocaId)
    {
        var border = Widgets.Panel(parent, name + "Border", Style.divider, Style.radiusInput + 2);
        Widgets.Stretch(border.transform);
        border.raycastTarget = false;
        var box = Widgets.Panel(border.transform, name, Style.card, Style.radiusInput);
        Widgets.Stretch(box.transform, 2, 2, 2, 2);
        var line = Widgets.Row(box.transform, "line", Style.gap, new RectOffset(20, 20, 0, 0)).transform;
        var icon = Widgets.Picture(line, "icon", SocialIcons.search, Style.textSecondary);
        Widgets.Size(icon, 36, 36);
        // The typed text and the placeholder share one place.
        var textArea = Widgets.Node(line, "textArea").transform;
        Widgets.Expand(textArea);
        var value = Widgets.Label(textArea, "text", "", Style.body, Style.textPrimary);
        value.verticalAlignment = TextVerticalAlignment.Middle;
        value.wordWrap = false;
        Widgets.Stretch(value.transform);
        var placeholder = Widgets.Label(textArea, "placeholder", placeholderLocaId, Style.body, Style.textSecondary with { a = 0.6f });
        placeholder.verticalAlignment = TextVerticalAlignment.Middle;
        placeholder.wordWrap = false;
        Widgets.Stretch(placeholder.transform);
        var input = box.gameObject.AddComponent<InputField>();
        input.textComponent = value;
        input.placeholder = placeholder;
        input.targetGraphic = box;
        input.caretColor = Style.brand;
        input.selectionColor = Style.brandLight;
        var follow = box.gameObject.AddComponent<PlaceholderFollow>();
        follow.value = value;
        follow.placeholder = placeholder;
        return input;
    }

    /// <summary>The friend search: a page over the social area below the screen's header.</summary>
    public static EnterFriendOverlay FriendSearch(RectTransform screen, GameObject area)
    {
        var page = Widgets.Node(screen, "friendOverlay");
        page.SetActive(false);
        Widgets.Stretch(page.transform, 0, Style.headerBarHeight, 0, 0);
        page.AddComponent<Image>().color = Style.background;
        var overlay = page.AddComponent<EnterFriendOverlay>();
        overlay.socialArea = area;
        var column = Widgets.Column(page.transform, "column", Style.gap, new RectOffset(Style.margin - 8, Style.margin - 8, Style.gap, 0));

        var title = Widgets.Label(column.transform, "title", "FRIEND_SEARCH_TITLE", Style.header, Style.textPrimary, true);
        Widgets.Height(title, 48);
        var hint = Widgets.Label(column.transform, "hint", "FRIEND_SEARCH_HINT", Style.small, Style.textSecondary);
        hint.lineSpacing = Style.lineHeight;
        Widgets.Height(hint, 64);
        var row = Widgets.Row(column.transform, "searchRow", Style.gap, Widgets.Sides(8));
        Widgets.Height(row, Style.inputHeight);
        var fieldHolder = Widgets.Node(row.transform, "field");
        Widgets.Expand(fieldHolder.transform);
        var field = SearchField(fieldHolder.transform, "friendName", "FRIEND_SEARCH_PLACEHOLDER");
        field.characterLimit = 40;
        overlay.friendName = field;
        var search = Widgets.Panel(row.transform, "searchBtn", Style.brand, Style.radiusButton);
        Widgets.Size(search, 176, Style.inputHeight);
        var searchButton = search.gameObject.AddComponent<Button>();
        searchButton.targetGraphic = search;
        var label = Widgets.Label(search.transform, "label", "FRIEND_SEARCH_SUBMIT", Style.body, Style.textOnColor, true, TextAlignment.Center);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(label.transform);
        search.gameObject.AddComponent<DimWhenLocked>().button = searchButton;
        searchButton.onClick.AddListener(() =>
        {
            Game.PlayButtonSound();
            overlay.GetPossibleFriends();
        });
        field.onSubmit.AddListener(_ => overlay.GetPossibleFriends());
        overlay.searchBtn = searchButton;

        var results = SocialAreaLayout.ListView(column.transform, out var resultScroll);
        var none = Widgets.Label(results, "noResult", "SOCIAL_EMPTY_LIST", Style.body, Style.textSecondary, false, TextAlignment.Center);
        Widgets.Height(none, 72);
        none.verticalAlignment = TextVerticalAlignment.Middle;
        none.gameObject.SetActive(false);
        overlay.noResult = none.gameObject;
        var rows = Widgets.Column(results, "rows", 12);
        resultScroll.GetComponent<RowCulling>()!.content = rows.transform;
        overlay.contentList = rows.transform;
        overlay.rowTemplate = SocialRowLayout.Row;
        return overlay;
    }

    /// <summary>The join dialog: the team, its place, the code field, the failure notice and the two buttons.</summary>
    public static EnterTeamOverlay JoinTeam(RectTransform screen, GameObject area)
    {
        var dim = Widgets.Node(screen, "teamOverlay");
        dim.SetActive(false);
        Widgets.Stretch(dim.transform, 0, Style.headerBarHeight, 0, 0);
        dim.AddComponent<Image>().color = Style.background;
        var overlay = dim.AddComponent<EnterTeamOverlay>();
        overlay.socialArea = area;

        var card = Widgets.MakeCard(dim.transform, "dialog");
        Widgets.TopBand(card.root, Style.margin * 2, 600, Style.margin, Style.margin);
        var column = Widgets.Column(card.content, "column", Style.gap);
        var iconRow = Widgets.Node(column.transform, "iconRow");
        Widgets.Height(iconRow.transform, 72);
        var icon = Widgets.Picture(iconRow.transform, "icon", SocialIcons.team, Style.brand);
        Widgets.Centered(icon.transform, 72, 72);
        var title = Widgets.PlainText(column.transform, "title", "", Style.header, Style.textPrimary, true, TextAlignment.Center);
        Widgets.Height(title, 48);
        overlay.title = title;
        var place = Widgets.PlainText(column.transform, "place", "", Style.small, Style.textSecondary, false, TextAlignment.Center);
        Widgets.Height(place, 36);
        overlay.place = place;
        var code = Widgets.InputRow(column.transform, "pass", "TEAM_JOIN_LABEL", "", InputField.ContentType.Standard);
        code.input!.characterLimit = EnterTeamOverlay.codeLength;
        code.input.onSubmit.AddListener(_ => overlay.EnterTeam());
        overlay.pass = code.input;
        var error = Widgets.Label(column.transform, "error", "TEAM_JOIN_ERROR", Style.small, Style.wrong);
        Widgets.Height(error, 64);
        error.gameObject.SetActive(false);
        overlay.error = error.gameObject;
        var join = Widgets.PrimaryButton(column.transform, "join", "TEAM_JOIN_BTN", null);
        join.onClick.AddListener(() =>
        {
            Game.PlayButtonSound();
            overlay.EnterTeam();
        });
        join.gameObject.AddComponent<DimWhenLocked>().button = join;
        overlay.joinBtn = join;
        var spinner = Widgets.Picture(join.transform, "loading", ScreenKit.ring, Style.textOnColor);
        spinner.type = Image.Type.Filled;
        spinner.fillMethod = Image.FillMethod.Radial360;
        Widgets.Pin(spinner.transform, new Vector2(1, 0.5f), 48, 48, new Vector2(-24, 0));
        spinner.gameObject.AddComponent<LoadingIndicator>().indicator = spinner;
        spinner.gameObject.SetActive(false);
        overlay.loading = spinner.gameObject;
        var cancel = Widgets.SecondaryButton(column.transform, "cancel", "SECURITY_CANCEL", null);
        cancel.onClick.AddListener(() =>
        {
            Game.PlayButtonSound();
            overlay.Back();
        });
        return overlay;
    }
}

/// <summary>Fades a button while it cannot be clicked.</summary>
public sealed class DimWhenLocked : Component
{
    public Button? button;
    bool? last;

    protected override void LateUpdate()
    {
        if (button == null || last == button.interactable)
            return;
        last = button.interactable;
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = button.interactable ? 1f : 0.45f;
    }
}

/// <summary>The look of a tab: filled teal with white text while it is the shown list (not clickable), plain teal text otherwise.</summary>
public sealed class TabLook : Component
{
    public Button? button;
    public Image? face;
    public Image? icon;
    public Text? label;
    bool? last;

    protected override void LateUpdate()
    {
        if (button == null || last == button.interactable)
            return;
        last = button.interactable;
        bool selected = !button.interactable;
        if (face != null)
            face.color = selected ? Style.brand : Color.clear;
        var ink = selected ? Style.textOnColor : Style.brand;
        if (icon != null)
            icon.color = ink;
        if (label != null)
            label.color = ink;
    }
}
