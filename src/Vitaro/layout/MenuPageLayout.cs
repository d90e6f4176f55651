using Vitaro.Account;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The menu pages (profile, place of work, social, section settings, help, contact, legal
/// notice, terms, privacy) as screens of their own, and the same contents as the sub-menus of
/// the options screen.
/// </summary>
public static class MenuPageLayout
{
    /// <summary>The menu pages that are screens, with the sub-menu type that has the same content.</summary>
    public static readonly (ScreenID screen, OptionType type)[] pages =
    {
        (ScreenID.Facility, OptionType.Facility),
        (ScreenID.Profile, OptionType.Profile),
        (ScreenID.Help, OptionType.Help),
        (ScreenID.Copyright, OptionType.Copyright),
        (ScreenID.AGB, OptionType.AGB),
        (ScreenID.Privacy, OptionType.Privacy),
        (ScreenID.Contact, OptionType.Contact),
        (ScreenID.Social, OptionType.Social),
        (ScreenID.SectionSettings, OptionType.SectionSettings),
    };

    public const float headWidth = 280;

    /// <summary>Name of the empty container on the section settings page that holds the download overview.</summary>
    public const string downloadsName = "downloads";

    public static string TitleId(OptionType type) => type switch
    {
        OptionType.Account => "MENU_ACCOUNT",
        OptionType.Facility => "MENU_FACILITY",
        OptionType.Profile => "MENU_PROFILE",
        OptionType.Help => "MENU_HELP",
        OptionType.Copyright => "MENU_COPYRIGHT",
        OptionType.AGB => "MENU_TERMS",
        OptionType.Privacy => "MENU_PRIVACY",
        OptionType.Contact => "MENU_CONTACT",
        OptionType.Social => "MENU_SOCIAL",
        OptionType.SectionSettings => "MENU_SECTION_SETTINGS",
        _ => "MENU_TITLE",
    };

    public static Func<RectTransform, IScreen> Builder(ScreenID screen, OptionType type) => parent => BuildPage(parent, screen, type);

    public static IEnumerable<Func<RectTransform, IScreen>> AllPageBuilders() =>
        pages.Select(p => Builder(p.screen, p.type));

    public static MenuPage BuildPage(RectTransform parent, ScreenID screen, OptionType type)
    {
        // The profile page shows the mascot's head below its facts; the other pages none.
        bool head = type == OptionType.Profile;
        var page = UiLayout.NewScreen<MenuPage>(parent, screen, head ? LumoMode.head : LumoMode.off);
        Body(page.transform, type, page, page.liveLines);
        if (head)
            HeadPortrait(page.transform);
        return page;
    }

    /// <summary>
    /// The mascot's head in a round frame at the bottom of the page. The head view cuts the body
    /// off at its sides and bottom; the background-coloured cut-out over the frame's square hides
    /// those edges and leaves the sprout standing above the circle.
    /// </summary>
    static void HeadPortrait(RectTransform root)
    {
        var bottom = new System.Numerics.Vector2(0.5f, 0);
        var frame = Widgets.Node(root, "headPortrait").transform;
        Widgets.Pin(frame, bottom, headWidth, headWidth * MascotLayout.textureHeight / MascotLayout.textureWidth, new System.Numerics.Vector2(0, Style.margin));
        var disc = Widgets.Picture(frame, "headBg", Widgets.circle, Style.brandLight);
        Widgets.Pin(disc.transform, bottom, headWidth, headWidth);
        MascotLayout.Display(frame, LumoMode.head, bottom, headWidth, default, tappable: false);
        var cut = Widgets.Node(frame, "headCutout").AddComponent<CutoutImage>();
        cut.color = Style.background;
        cut.hole = disc.transform;
        cut.holeShape = VectorShape.Circle();
        cut.raycastTarget = false;
        Widgets.Pin(cut.transform, bottom, headWidth, headWidth);
    }

    /// <summary>The options screen: one sub-menu per <see cref="OptionType"/>, each a full page.</summary>
    public static IScreen BuildOptionsMenu(RectTransform parent)
    {
        var menu = UiLayout.NewScreen<OptionsMenu>(parent, ScreenID.NewOptionsScreen, LumoMode.off);
        var subs = new List<OptionSubMenu>();
        var lines = new List<(Text, Func<string>)>();
        foreach (var type in Enum.GetValues<OptionType>())
        {
            var obj = Widgets.Node(menu.transform, type.ToString());
            Widgets.Stretch(obj.transform);
            Body(obj.transform, type, menu, lines);
            obj.AddComponent<LiveLines>().lines = lines.ToArray();
            lines.Clear();
            subs.Add(new OptionSubMenu { type = type, obj = obj, lumoMode = type == OptionType.Profile ? LumoMode.head : LumoMode.off });
        }
        menu.submenus = subs.ToArray();
        return menu;
    }

    /// <summary>Header with back button and a scrolling column of the page's contents.</summary>
    static void Body(RectTransform root, OptionType type, IClickReciever receiver, List<(Text, Func<string>)> live)
    {
        Widgets.Header(root, TitleId(type), receiver);
        var col = Widgets.ScrollColumn(root, "scroll", Style.headerBarHeight, 0, Style.gap,
            new RectOffset(Style.margin, Style.margin, Style.margin, Style.margin)).transform;
        switch (type)
        {
            case OptionType.Account:
                Text(col, "PAGE_ACCOUNT_TEXT");
                Facts(col, live, ("PAGE_FACT_NICKNAME", () => UserData.nickname), ("PAGE_FACT_EMAIL", () => UserData.emailclear),
                    ("MENU_VERIFICATION", () => LocaManager.GetString(UserData.verified ? "STATE_YES" : "STATE_NO")));
                Widgets.PrimaryButton(col, "account", "PAGE_ACCOUNT_EDIT", receiver);
                break;
            case OptionType.Profile:
                Text(col, "PAGE_PROFILE_TEXT");
                Facts(col, live, ("PAGE_FACT_NICKNAME", () => UserData.nickname),
                    ("PAGE_FACT_NAME", () => (UserData.firstname + " " + UserData.lastname).Trim()),
                    ("PAGE_FACT_GROUP", () => LocaIfKnown("GROUP_" + (char)('A' + Math.Clamp(UserData.group, 0, 25)))),
                    ("PAGE_FACT_COUNTRY", () => LocaIfKnown("COUNTRY_" + UserData.country)));
                Widgets.PrimaryButton(col, "account", "PAGE_PROFILE_EDIT", receiver);
                SignedInOnly.Add(col, Widgets.SecondaryButton(col, "certificates", "PAGE_PROFILE_CERTIFICATES", receiver).gameObject);
                break;
            case OptionType.Facility:
                Text(col, "PAGE_FACILITY_TEXT");
                Facts(col, live, ("PAGE_FACT_FACILITY", () => UserData.facility),
                    ("PAGE_FACT_FACILITY_POSTCODE", () => UserData.facilityPostcode),
                    ("PAGE_FACT_TEAM", () => UserData.HasTeam() ? UserData.team!.name ?? "" : LocaManager.GetString("PAGE_NO_TEAM")));
                Widgets.PrimaryButton(col, "account", "PAGE_FACILITY_EDIT", receiver);
                break;
            case OptionType.Help:
                for (int i = 1; i <= 4; i++)
                {
                    if (i > 1)
                        Widgets.Spacer(col, 8);
                    Widgets.Label(col, "question" + i, "PAGE_HELP_Q" + i, Style.body, Style.textPrimary, true);
                    Text(col, "PAGE_HELP_A" + i);
                }
                break;
            case OptionType.Copyright:
                Text(col, "PAGE_COPYRIGHT_TEXT");
                Widgets.SecondaryButton(col, "website", "MENU_WEBSITE", receiver);
                break;
            case OptionType.AGB:
                Text(col, "PAGE_AGB_TEXT");
                Widgets.SecondaryButton(col, "termsOnline", "PAGE_READ_ONLINE", receiver);
                break;
            case OptionType.Privacy:
                Text(col, "PAGE_PRIVACY_TEXT");
                Widgets.SecondaryButton(col, "privacyOnline", "PAGE_READ_ONLINE", receiver);
                break;
            case OptionType.Contact:
                Text(col, "PAGE_CONTACT_TEXT");
                Widgets.PrimaryButton(col, "contactMail", "PAGE_CONTACT_MAIL", receiver);
                break;
            case OptionType.Social:
                Text(col, "PAGE_SOCIAL_TEXT");
                Widgets.PrimaryButton(col, "friendlist", "PAGE_SOCIAL_OPEN", receiver);
                break;
            case OptionType.SectionSettings:
                Text(col, "PAGE_SECTION_SETTINGS_TEXT");
                var downloads = Widgets.Node(col, downloadsName);
                var group = downloads.AddComponent<VerticalLayoutGroup>();
                group.spacing = Style.gap;
                group.childControlWidth = true;
                group.childControlHeight = true;
                group.childForceExpandHeight = false;
                DownloadOverviewLayout.BuildInto(downloads.transform);
                break;
        }
    }

    static string LocaIfKnown(string id) => LocaManager.Exists(id) ? LocaManager.GetString(id) : "";

    static Text Text(RectTransform col, string id) =>
        Widgets.Label(col, id.ToLowerInvariant(), id, Style.body, Style.textSecondary);

    /// <summary>A card with caption/value lines whose values are read again each time the page shows.</summary>
    static void Facts(RectTransform col, List<(Text, Func<string>)> live, params (string caption, Func<string> value)[] facts)
    {
        var card = Widgets.MakeCard(col, "facts");
        var cardColumn = Widgets.Column(card.content, "lines", 12);
        float nominal = Style.cardPadding * 2 + facts.Length * (Style.small * Style.lineHeight + Style.body * Style.lineHeight + 4) + (facts.Length - 1) * 12;
        // A caption that wraps at a large text size makes the card taller.
        Widgets.FitHeight(card.root, cardColumn.transform, Style.cardPadding * 2, nominal);
        foreach (var (caption, value) in facts)
        {
            var line = Widgets.Node(cardColumn.transform, caption.ToLowerInvariant());
            var lineColumn = line.AddComponent<VerticalLayoutGroup>();
            lineColumn.childControlWidth = lineColumn.childControlHeight = true;
            lineColumn.childForceExpandHeight = false;
            lineColumn.spacing = 4;
            Widgets.Label(line.transform, "caption", caption, Style.small, Style.textSecondary);
            var text = Widgets.PlainText(line.transform, "value", " ", Style.body, Style.textPrimary, true);
            // One line per value: a long name or address ends in "…" rather than breaking inside a word.
            text.wordWrap = false;
            text.ellipsis = true;
            live.Add((text, () => value() is { Length: > 0 } v ? v : "–"));
        }
    }
}

/// <summary>Refreshes the live lines of an options sub-menu whenever it is shown.</summary>
public sealed class LiveLines : Component
{
    public (Text text, Func<string> value)[] lines = Array.Empty<(Text, Func<string>)>();

    protected override void OnEnable()
    {
        foreach (var (text, value) in lines)
            if (text != null)
                text.text = value();
    }
}
