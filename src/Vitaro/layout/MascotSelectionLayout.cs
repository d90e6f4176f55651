using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Text;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>The character selection: a title, a short text, both characters side by side and the confirm button.</summary>
public static class MascotSelectionLayout
{
    public static IScreen Build(RectTransform parent)
    {
        var screen = UiLayout.NewScreen<CharacterSelectionScreen>(parent, ScreenID.CharSelection, LumoMode.selectionScreen);
        var root = screen.transform;
        var title = Widgets.Label(root, "title", "CHARSELECT_TITLE", Style.title, Style.textPrimary, true, TextAlignment.Center);
        float titleHeight = Style.Grown(60, 44);
        Widgets.TopBand(title.transform, 120, titleHeight, Style.margin, Style.margin);
        Widgets.Shrink(title);
        var text = Widgets.Label(root, "text", "CHARSELECT_TEXT", Style.body, Style.textSecondary, false, TextAlignment.Center);
        float textTop = 140 + titleHeight, textHeight = Style.Grown(120, 30, 3);
        Widgets.TopBand(text.transform, textTop, textHeight, Style.margin, Style.margin);
        Widgets.Shrink(text);

        // The characters sit in the room between the text and the button (at 100 % a bit above the centre).
        var row = Widgets.Node(root, "characters").transform;
        float buttonTop = 120 + Style.primaryButtonHeight;
        float room = Style.canvasHeight - (textTop + textHeight) - buttonTop;
        float centre = Style.textScale > 1 ? (buttonTop - (textTop + textHeight)) / 2 : 40;
        Widgets.Centered(row, 704, 520, 0, centre);
        if (room < 520) row.localScale = new Vector3(room / 520, room / 520, 1);
        screen.charParent = row;
        screen.selectorTemplate = Selector;

        var confirm = Widgets.PrimaryButton(root, "confirm", "CHARSELECT_CONFIRM", null);
        Widgets.BottomBand(confirm.transform, 120, Style.primaryButtonHeight, Style.margin * 3, Style.margin * 3);
        screen.confirmBtn = confirm;
        return screen;
    }

    static CharSelectionBtn Selector(RectTransform parent)
    {
        int index = parent.childCount;
        var go = Widgets.Node(parent, "selector" + index);
        Widgets.Pin(go.transform, new Vector2(index == 0 ? 0 : 1, 0.5f), 340, 500);
        var selector = go.AddComponent<CharSelectionBtn>();

        var border = Widgets.Panel(go.transform, "activeBorder", Style.brand, Style.radiusTile + 6);
        Widgets.Stretch(border.transform, -6, -6, -6, -6);
        selector.activeBorder = border.gameObject;
        var card = Widgets.Panel(go.transform, "card", Style.card, Style.radiusTile);
        Widgets.Stretch(card.transform);
        selector.btn = card.gameObject.AddComponent<Button>();
        selector.btn.useColorTransition = false;

        var picture = Widgets.Node(card.transform, "picture").AddComponent<RawImage>();
        Widgets.Pin(picture.transform, new Vector2(0.5f, 1), 320, 400, new Vector2(0, -10));
        picture.raycastTarget = false;
        selector.renderImage = picture;
        var name = Widgets.Label(card.transform, "name", index == 0 ? "CHARSELECT_LUMO" : "CHARSELECT_LUMOA", Style.header,
            Style.textPrimary, true, TextAlignment.Center);
        Widgets.BottomBand(name.transform, 24, Style.Grown(50, 36));
        name.raycastTarget = false;
        border.gameObject.SetActive(false);
        return selector;
    }

    /// <summary>A button that makes the next character active (for the wardrobe and the options).</summary>
    public static SwitchCharButton SwitchButton(RectTransform parent)
    {
        var button = Widgets.SecondaryButton(parent, "switchCharacter", "CHARSELECT_SWITCH", null);
        return button.gameObject.AddComponent<SwitchCharButton>();
    }
}
