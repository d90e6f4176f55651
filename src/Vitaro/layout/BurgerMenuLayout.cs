using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.App.Ui;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The burger menu: a panel sliding in from the left over a dimmed screen, with the sound and
/// glossary switches, the verification state, the menu pages and the web link. Function buttons
/// are named after their function, page buttons after their screen id, link buttons after the link id.
/// </summary>
public static class BurgerMenuLayout
{
    public const float panelWidth = 600;
    public const float slideSeconds = 0.22f;
    public const string rootName = "BurgerMenu";

    static readonly ScreenID[] pageButtons =
    {
        ScreenID.Profile, ScreenID.Certificates, ScreenID.Facility, ScreenID.Social, ScreenID.SectionSettings,
        ScreenID.Help, ScreenID.Contact, ScreenID.Copyright, ScreenID.AGB, ScreenID.Privacy,
    };

    /// <summary>Pages that only a signed-in user sees in the menu.</summary>
    static readonly ScreenID[] signedInPages = { ScreenID.Certificates };

    public static string LabelId(ScreenID id) => id switch
    {
        ScreenID.Account => "MENU_VERIFICATION",
        ScreenID.AGB => "MENU_TERMS",
        ScreenID.Privacy => "MENU_PRIVACY",
        ScreenID.Certificates => "MENU_CERTIFICATES",
        _ => MenuPageLayout.TitleId(MenuPageLayout.pages.First(p => p.screen == id).type),
    };

    public static BurgerMenu Build(RectTransform parent)
    {
        var root = Widgets.Node(parent, rootName);
        Widgets.Stretch(root.transform);
        var dim = root.AddComponent<Image>();
        dim.color = Style.dim;
        var closeArea = root.AddComponent<Button>();
        closeArea.useColorTransition = false;
        closeArea.keyboardFocusable = false;

        var panel = Widgets.Panel(root.transform, "panel", Style.background, 0);
        var pt = panel.transform;
        pt.anchorMin = new Vector2(0, 0);
        pt.anchorMax = new Vector2(0, 1);
        pt.pivot = new Vector2(0, 0.5f);
        pt.sizeDelta = new Vector2(panelWidth, 0);

        var animation = root.AddComponent<Vitaro.Engine.Animators.Animation>();
        var open = new AnimationClip("open", slideSeconds)
            .AnimateAnchoredPosition([new(0, new Vector2(-panelWidth, 0), Ease.EaseOut), new(slideSeconds, Vector2.Zero)], "panel")
            .AnimateGraphicAlpha(AnimationCurve.Linear(0, 0, slideSeconds, Style.dim.a));
        var close = new AnimationClip("close", slideSeconds)
            .AnimateAnchoredPosition([new(0, Vector2.Zero, Ease.EaseOut), new(slideSeconds, new Vector2(-panelWidth, 0))], "panel")
            .AnimateGraphicAlpha(AnimationCurve.Linear(0, Style.dim.a, slideSeconds, 0));
        var menu = root.AddComponent<BurgerMenu>();
        menu.anim = animation;
        menu.openAnim = open;
        menu.closeAnim = close;
        closeArea.onClick.AddListener(() => menu.TriggerFunction(BurgerMenu.Functions.Back));

        var header = Widgets.Panel(pt, "header", Style.brand, 0);
        Widgets.TopBand(header.transform, 0, Style.headerBarHeight);
        var title = Widgets.Label(header.transform, "title", "MENU_TITLE", Style.header, Style.textOnColor, true);
        title.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(title.transform, Style.margin, 0, Style.tapTarget + 16, 0);
        var back = Function(header.transform, menu, BurgerMenu.Functions.Back, "MENU_CLOSE", Icons.close, Style.textOnColor, row: false);
        Widgets.Pin(back.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-12, 0));

        var col = Widgets.ScrollColumn(pt, "items", Style.headerBarHeight, 0, 8,
            new RectOffset(Style.gap, Style.gap, Style.gap, Style.margin)).transform;
        Function(col, menu, BurgerMenu.Functions.ToogleMute, "MENU_SOUND", Icons.soundOn, Style.brand);
        Function(col, menu, BurgerMenu.Functions.ToogleGlossar, "MENU_GLOSSARY", Icons.glossary, Style.brand);
        var account = Page(col, menu, ScreenID.Account, Icons.verified, "STATE_YES", "STATE_NO");
        account.GetComponent<MenuBtn>()!.signedInTarget = ScreenID.Options;
        Divider(col);
        foreach (var id in pageButtons)
        {
            var row = Page(col, menu, id, PageIcon(id));
            if (signedInPages.Contains(id))
                SignedInOnly.Add(col, row);
        }
        Divider(col);
        Link(col, menu, "LINK_WEBSITE", "MENU_WEBSITE");
        return menu;
    }

    static Sprite PageIcon(ScreenID id) => id switch
    {
        // One icon per page, so rows do not look alike.
        ScreenID.Profile => Icons.person,
        ScreenID.Facility => Icons.building,
        ScreenID.Social => MenuIcons.friends,
        ScreenID.SectionSettings => Icons.settings,
        ScreenID.Certificates => MenuIcons.certificate,
        ScreenID.Contact => Icons.mail,
        ScreenID.Help => Icons.help,
        ScreenID.AGB => Icons.document,
        ScreenID.Privacy => Icons.lockIcon,
        _ => Icons.info,
    };

    static void Divider(RectTransform col)
    {
        var line = Widgets.Panel(col, "divider", Style.divider, 0);
        Widgets.Height(line, 2);
    }

    /// <summary>A row: icon, label, and a state indicator (a check and a word) on the right.</summary>
    static (Button button, Text label, StateIndicator indicator) Row(RectTransform col, string name, string labelId, Sprite icon)
    {
        var rowImage = Widgets.Panel(col, name, Style.card, Style.radiusButton);
        // The state word ("on", "no") takes more room at a large text size; the label then wraps and the row grows.
        float stateWidth = 110 + (Style.textScale - 1) * 74;
        var button = rowImage.gameObject.AddComponent<Button>();
        button.targetGraphic = rowImage;
        var glyph = Widgets.Picture(rowImage.transform, "icon", icon, Style.brand);
        Widgets.Pin(glyph.transform, new Vector2(0, 0.5f), 40, 40, new Vector2(20, 0));
        var label = Widgets.Label(rowImage.transform, "label", "", Style.body, Style.textPrimary);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = Style.textScale > 1;
        Widgets.Stretch(label.transform, 76, 0, 40 + stateWidth, 0);
        Widgets.FitHeight(rowImage, label, 2 * Widgets.buttonTextPadding, Style.tapTarget + 8);
        var state = Widgets.Node(rowImage.transform, "state");
        Widgets.Pin(state.transform, new Vector2(1, 0.5f), stateWidth, Style.Grown(60, 24), new Vector2(-12, 0));
        var mark = Widgets.Node(state.transform, "mark").AddComponent<Image>();
        mark.color = Style.right;
        mark.raycastTarget = false;
        Widgets.Pin(mark.transform, new Vector2(0, 0.5f), 32, 32);
        var word = Widgets.Label(state.transform, "text", "", Style.small, Style.textSecondary, true, TextAlignment.Left);
        word.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(word.transform, 36, 0, 0, 0);
        var indicator = state.AddComponent<StateIndicator>();
        indicator.image = mark;
        indicator.text = word;
        return (button, label, indicator);
    }

    static Button Function(RectTransform parent, BurgerMenu menu, BurgerMenu.Functions f, string labelId, Sprite icon, Color tint, bool row = true)
    {
        Button button;
        FunctionBtn fb;
        if (row)
        {
            var (b, label, indicator) = Row(parent, f.ToString(), labelId, icon);
            button = b;
            fb = b.gameObject.AddComponent<FunctionBtn>();
            fb.btnLabel = label;
            fb.indicator = indicator;
            fb.active = new StateIndicator.StateValue(Icons.check, "STATE_ON");
            fb.disabled = new StateIndicator.StateValue(null, "STATE_OFF");
        }
        else
        {
            button = Widgets.IconButton(parent, f.ToString(), icon, null, tint);
            fb = button.gameObject.AddComponent<FunctionBtn>();
        }
        fb.btn = button;
        fb.function = f;
        fb.menu = menu;
        fb.locakey = labelId;
        fb.SetText();
        return button;
    }

    static GameObject Page(RectTransform col, BurgerMenu menu, ScreenID id, Sprite icon, string activeText = "", string disabledText = "")
    {
        var (button, label, indicator) = Row(col, id.ToString(), LabelId(id), icon);
        var mb = button.gameObject.AddComponent<MenuBtn>();
        mb.btn = button;
        mb.btnLabel = label;
        mb.locakey = LabelId(id);
        mb.menu = menu;
        mb.optionBtn = id;
        mb.indicator = indicator;
        mb.active = new StateIndicator.StateValue(Icons.check, activeText);
        mb.disabled = new StateIndicator.StateValue(null, disabledText);
        mb.SetText();
        return button.gameObject;
    }

    static void Link(RectTransform col, BurgerMenu menu, string linkId, string labelId)
    {
        var (button, label, indicator) = Row(col, linkId, labelId, Icons.link);
        indicator.gameObject.SetActive(false);
        var lb = button.gameObject.AddComponent<LinkBtn>();
        lb.btn = button;
        lb.btnLabel = label;
        lb.locakey = labelId;
        lb.menu = menu;
        lb.link = linkId;
        lb.SetText();
    }
}
