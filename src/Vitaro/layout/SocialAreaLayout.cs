using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Social;
using Vitaro.App.Ui;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The social screen: header, the tab row (friends, team, place), one panel per list with its
/// tools and a scrolling list of rows, the history view, the friend search and the join dialog.
/// </summary>
public static class SocialAreaLayout
{
    public const float tabHeight = 80;
    const float toolHeight = 80;

    public static IScreen Build(RectTransform parent)
    {
        var screen = UiLayout.NewScreen<SocialScreen>(parent, ScreenID.Friendlist, Vitaro.Mascot.LumoMode.off);
        var root = screen.transform;
        Widgets.Header(root, "SOCIAL_TITLE", screen);

        var areaGo = Widgets.Node(root, "socialArea");
        // The area wakes with its entries set; it loads its first list when the screen shows.
        areaGo.SetActive(false);
        Widgets.Stretch(areaGo.transform, 0, Style.headerBarHeight, 0, 0);
        var area = areaGo.AddComponent<SocialArea>();
        screen.area = area;
        var body = Widgets.Node(areaGo.transform, "lists").transform;
        Widgets.Stretch(body, 0, Style.gap + tabHeight + Style.gap, 0, 0);

        var friendOverlay = SocialOverlayLayout.FriendSearch(root, areaGo);
        var teamOverlay = SocialOverlayLayout.JoinTeam(root, areaGo);
        screen.friendOverlay = friendOverlay;
        screen.teamOverlay = teamOverlay;

        var friends = FriendsPanel(body, screen, friendOverlay);
        var team = TeamPanel(body, screen, teamOverlay);
        var place = PlacePanel(body, screen);
        var history = HistoryLayout.Build(body, screen, "overview");
        area.lists =
        [
            new ListElement { mode = ListMode.Friends, baseElement = friends.gameObject, list = friends },
            new ListElement { mode = ListMode.Team, baseElement = team.gameObject, list = team },
            new ListElement { mode = ListMode.Place, baseElement = place.gameObject, list = place },
            new ListElement { mode = ListMode.History, baseElement = history.gameObject, list = history },
        ];
        area.lstBtns = Tabs(areaGo.transform, area);
        areaGo.SetActive(true);
        return screen;
    }

    static ListBtn[] Tabs(RectTransform area, SocialArea target)
    {
        var row = Widgets.Node(area, "tabs");
        Widgets.TopBand(row.transform, Style.gap, tabHeight, Style.margin, Style.margin);
        var bg = row.AddComponent<Image>();
        bg.sprite = Widgets.Rounded(tabHeight / 2);
        bg.color = Style.brandLight;
        // Equal tabs, each inset from the pill and from its neighbours.
        const float inset = 6;
        var line = Widgets.Row(row.transform, "line", 2 * inset, new RectOffset(inset, inset, inset, inset)).transform;
        var tabs = new (ListMode mode, string loca, Sprite icon)[]
        {
            (ListMode.Friends, "SOCIAL_TAB_FRIENDS", MenuIcons.friends),
            (ListMode.Team, "SOCIAL_TAB_TEAM", SocialIcons.team),
            (ListMode.Place, "SOCIAL_TAB_PLACE", SocialIcons.place),
        };
        var result = new ListBtn[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            var face = Widgets.Panel(line, "tab" + tabs[i].mode, Color.clear, (tabHeight - 2 * inset) / 2);
            Widgets.Expand(face);
            var button = face.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            button.useColorTransition = false;
            var (icon, label) = IconAndLabel(face.transform, tabs[i].icon, tabs[i].loca, 8, 8);
            var tab = face.gameObject.AddComponent<ListBtn>();
            tab.target = target;
            tab.btnMode = tabs[i].mode;
            tab.btn = button;
            button.onClick.AddListener(tab.OnClick);
            var look = face.gameObject.AddComponent<TabLook>();
            look.button = button;
            look.face = face;
            look.icon = icon;
            look.label = label;
            result[i] = tab;
        }
        return result;
    }

    /// <summary>A scrolling list that takes the rest of a panel's column; returns the scroll content.</summary>
    public static RectTransform ListView(RectTransform column, out ScrollRect scroll)
    {
        var view = Widgets.Node(column, "scroll");
        view.AddComponent<LayoutElement>().flexibleHeight = 1;
        view.AddComponent<Image>().color = Color.clear;
        view.AddComponent<RectMask2D>();
        scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.viewport = view.transform;
        var content = Widgets.FittedColumn(view.transform, "content", 12, new RectOffset(8, 8, 4, Style.margin));
        scroll.content = content.transform;
        var reset = view.AddComponent<ScrollViewReset>();
        reset.scrollView = scroll;
        var culling = view.AddComponent<RowCulling>();
        culling.viewport = view.transform;
        culling.content = content.transform;
        return content.transform;
    }

    /// <summary>A spinner in the middle of a panel, for the list's delayed loading indicator.</summary>
    public static GameObject Spinner(RectTransform parent)
    {
        var disc = Widgets.Panel(parent, "loading", Style.card, 48);
        Widgets.Centered(disc.transform, 96, 96);
        disc.raycastTarget = false;
        disc.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var ring = Widgets.Picture(disc.transform, "ring", ScreenKit.ring, Style.brand);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        Widgets.Centered(ring.transform, 60, 60);
        ring.gameObject.AddComponent<LoadingIndicator>().indicator = ring;
        disc.gameObject.SetActive(false);
        return disc.gameObject;
    }

    /// <summary>A hidden panel filling the list area whose children stack from the top; the list takes the rest.</summary>
    static RectTransform Panel(RectTransform body, string name)
    {
        var column = Widgets.Column(body, name, Style.gap, new RectOffset(Style.margin - 8, Style.margin - 8, 0, 0));
        column.gameObject.SetActive(false);
        return column.transform;
    }

    /// <summary>A row of tool buttons sharing the width.</summary>
    static RectTransform ToolRow(RectTransform column, string name)
    {
        var row = Widgets.Node(column, name);
        Widgets.Height(row.transform, toolHeight);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.spacing = Style.gap;
        h.padding = new RectOffset(8, 8, 0, 0);
        h.childControlWidth = true;
        h.childControlHeight = true;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = true;
        return row.transform;
    }

    /// <summary>A tool button: light teal, icon and label; <paramref name="share"/> is its part of the row's width.</summary>
    public static Button Tool(RectTransform parent, string clickId, string locaId, Sprite icon, IClickReciever? receiver, out Text label,
        float share = 1)
    {
        var face = Widgets.Panel(parent, clickId, Style.brandLight, Style.radiusButton);
        face.gameObject.AddComponent<LayoutElement>().flexibleWidth = share;
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        Widgets.Bind(button, clickId, receiver);
        (_, label) = IconAndLabel(face.transform, icon, locaId, 12, 12);
        face.gameObject.AddComponent<DimWhenLocked>().button = button;
        return button;
    }

    /// <summary>A teal icon and, after it, a one-line teal label taking the rest of <paramref name="face"/>.</summary>
    static (Image icon, Text label) IconAndLabel(RectTransform face, Sprite icon, string locaId, float spacing, float right)
    {
        var line = Widgets.Row(face, "content", spacing, new RectOffset(20, right, 0, 0)).transform;
        var glyph = Widgets.Picture(line, "icon", icon, Style.brand);
        Widgets.Size(glyph, 36, 36);
        var label = Widgets.Label(line, "label", locaId, Style.small, Style.brand, true);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = false;
        Widgets.Expand(label);
        return (glyph, label);
    }

    /// <summary>A card in a panel's column, inset like the rows below it.</summary>
    static CardFrame Card(RectTransform column, string name, float height)
    {
        var holder = Widgets.Node(column, name + "Holder");
        Widgets.Height(holder.transform, height);
        var card = Widgets.MakeCard(holder.transform, name);
        Widgets.Stretch(card.root, 8, 0, 8, 0);
        return card;
    }

    static FriendList FriendsPanel(RectTransform body, SocialScreen screen, EnterFriendOverlay overlay)
    {
        var panel = Panel(body, "friends");
        var list = panel.gameObject.AddComponent<FriendList>();
        var tools = ToolRow(panel, "tools");
        var search = Tool(tools, "friendSearch", "FRIEND_SEARCH_BTN", SocialIcons.search, null, out _, 3);
        Tool(tools, "history", "SOCIAL_HISTORY_BTN", SocialIcons.history, screen, out _, 2);

        var content = ListView(panel, out var scroll);
        var requests = Widgets.Column(content, "requestContent", 12, new RectOffset(0, 0, 0, 12));
        var requestTitle = Widgets.Label(requests.transform, "title", "FRIEND_REQUESTS", Style.small, Style.textSecondary, true);
        Widgets.FitHeight(requestTitle, requestTitle, 0, 32);
        requests.gameObject.SetActive(false);
        var rows = Widgets.Column(content, "friendRows", 12);
        scroll.GetComponent<RowCulling>()!.content = rows.transform;
        var empty = ScreenKit.TextCard(content, "emptyNotice", "SOCIAL_EMPTY_LIST", Style.body);
        var emptyCard = empty.transform.parent!.parent!.gameObject;
        emptyCard.SetActive(false);

        list.contentList = rows.transform;
        list.rowTemplate = SocialRowLayout.Row;
        list.requestContent = requests.gameObject;
        list.requestTemplate = SocialRowLayout.RequestRow;
        list.content = content;
        list.friendOverlay = overlay;
        list.emptyNotice = emptyCard;
        list.loadingObj = Spinner(panel);
        search.onClick.AddListener(list.OpenFriendOverlay);
        return list;
    }

    static TeamList TeamPanel(RectTransform body, SocialScreen screen, EnterTeamOverlay overlay)
    {
        var panel = Panel(body, "team");
        var list = panel.gameObject.AddComponent<TeamList>();
        list.overlay = overlay;

        // The own team's header: name and join code.
        var info = Card(panel, "teamInfo", Style.Grown(112, 30));
        var infoLine = Widgets.Row(info.content, "line", 0).transform;
        var teamIcon = Widgets.Picture(infoLine, "icon", SocialIcons.team, Style.brand);
        Widgets.Size(teamIcon, 56, 56);
        Widgets.Spacer(infoLine, Style.gap);
        var name = Widgets.ValueText(infoLine, "teamInfoLabel", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Expand(name);
        Widgets.Spacer(infoLine, 10);
        // Caption over code in the right corner, reaching a little into the card's padding.
        var codeBlock = Widgets.Column(infoLine, "code", 0, new RectOffset(0, 0, -4, -6));
        Widgets.Fill(Widgets.Width(codeBlock, 170));
        var codeCaption = Widgets.Label(codeBlock.transform, "codeCaption", "TEAM_CODE", Style.caption, Style.textSecondary, false, TextAlignment.Right);
        Widgets.Height(codeCaption, 28);
        Widgets.FlexibleSpace(codeBlock.transform);
        var code = Widgets.ValueText(codeBlock.transform, "teamCode", "", Style.header, Style.brand, true, TextAlignment.Right);
        Widgets.Height(code, 40);
        list.teamInfo = info.root.parent!.gameObject;
        list.teamInfoLabel = name;
        list.teamCode = code;
        list.teamInfo.SetActive(false);

        // Search mode: the explanation for users without a team, and the search field.
        var description = Card(panel, "description", 200);
        var text = Widgets.Label(description.content, "text", "TEAM_NO_TEAM", Style.small, Style.textPrimary);
        text.lineSpacing = Style.lineHeight;
        Widgets.Stretch(text.transform);
        Widgets.FitHeight(description.root.parent!, text, 2 * Style.cardPadding, 200);
        list.description = description.root.parent!.gameObject;
        list.description.SetActive(false);
        var searchRow = Widgets.Node(panel, "searchbar");
        Widgets.Height(searchRow.transform, Style.inputHeight);
        var field = SocialOverlayLayout.SearchField(searchRow.transform, "filter", "TEAM_SEARCH_PLACEHOLDER");
        Widgets.Stretch(field.transform, 8, 0, 8, 0);
        field.onValueChanged.AddListener(_ => list.ApplyFilter());
        list.filter = field;
        list.searchbar = searchRow;
        searchRow.SetActive(false);

        var tools = ToolRow(panel, "tools");
        // Labelled by the list with "ALL_TEAMS_BTN" or "OWN_TEAM_BTN", so no fixed text id.
        var switchBtn = Tool(tools, "switch", "", SocialIcons.swap, null, out var switchLabel, 3);
        switchBtn.onClick.AddListener(list.SwitchMode);
        list.switchButton = switchBtn.gameObject;
        list.switchButtonLabel = switchLabel;
        list.historyBtn = Tool(tools, "history", "SOCIAL_HISTORY_BTN", SocialIcons.history, screen, out _, 2);

        list.contentList = ListView(panel, out _);
        list.rowTemplate = SocialRowLayout.Row;
        list.loadingObj = Spinner(panel);
        return list;
    }

    static PlaceList PlacePanel(RectTransform body, SocialScreen screen)
    {
        var panel = Panel(body, "place");
        var list = panel.gameObject.AddComponent<PlaceList>();

        var notice = Card(panel, "seeNotification", 470);
        var icon = Widgets.Picture(notice.content, "icon", SocialIcons.place, Style.brand);
        Widgets.Pin(icon.transform, new Vector2(0.5f, 1), 72, 72);
        var text = Widgets.Label(notice.content, "text", "PLACE_NOTICE", Style.small, Style.textPrimary, false, TextAlignment.Center);
        text.lineSpacing = Style.lineHeight;
        Widgets.Stretch(text.transform, 0, 88, 0, Style.primaryButtonHeight + Style.gap);
        Widgets.FitHeight(notice.root.parent!, text, 88 + Style.primaryButtonHeight + Style.gap + 2 * Style.cardPadding, 470);
        var grant = Widgets.PrimaryButton(notice.content, "grant", "PLACE_GRANT_BTN", null);
        Widgets.BottomBand(grant.transform, 0, Style.primaryButtonHeight);
        Widgets.Shrink(grant.GetComponentInChildren<Text>(true)!, Widgets.minTextSize);
        grant.onClick.AddListener(list.GrantPlaceAccess);
        list.seeNotification = notice.root.parent!.gameObject;
        list.sendRequestBtn = grant;

        var homeRow = ToolRow(panel, "homeObj");
        Widgets.Height(homeRow, Style.Grown(104, 20) + Style.Grown(0, 24));
        var home = Widgets.Panel(homeRow, "home", Style.card, Style.radiusCard);
        home.gameObject.AddComponent<LayoutElement>().flexibleWidth = 3;
        var homeLine = Widgets.Row(home.transform, "line", 12, new RectOffset(20, 12, 0, 0)).transform;
        var homeIcon = Widgets.Picture(homeLine, "icon", SocialIcons.place, Style.brand);
        Widgets.Size(homeIcon, 44, 44);
        var homeTexts = Widgets.Column(homeLine, "texts", 4, new RectOffset(0, 0, 14, 0));
        Widgets.Expand(homeTexts);
        var caption = Widgets.Label(homeTexts.transform, "caption", "PLACE_HOME", Style.caption, Style.textSecondary);
        Widgets.Height(caption, Style.Grown(28, 20));
        var homeLabel = Widgets.ValueText(homeTexts.transform, "homeLabel", "", Style.small, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Height(homeLabel, Style.Grown(40, 24));
        list.homeObj = homeRow.gameObject;
        list.homeLabel = homeLabel;
        list.historyBtn = Tool(homeRow, "history", "SOCIAL_HISTORY_BTN", SocialIcons.history, screen, out _, 2);

        list.contentList = ListView(panel, out _);
        list.rowTemplate = SocialRowLayout.Row;
        list.loadingObj = Spinner(panel);
        return list;
    }
}
