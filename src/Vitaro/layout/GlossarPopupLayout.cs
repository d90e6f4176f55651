using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Layout;

/// <summary>The glossary box: a dimmed backdrop (a tap on it closes the box) and the themed box with term, description and close button.</summary>
public static class GlossarPopupLayout
{
    public static GlossarPopup Build(RectTransform parent)
    {
        var root = Widgets.Node(parent, nameof(GlossarPopup));
        Widgets.Stretch(root.transform);

        var dim = Widgets.Panel(root.transform, "dim", Style.dim with { a = 0.25f }, 0);
        Widgets.Stretch(dim.transform);
        var dimButton = dim.gameObject.AddComponent<Button>();
        dimButton.useColorTransition = false;
        dimButton.keyboardFocusable = false;

        var box = Widgets.Panel(root.transform, "box", Color.FromHex(Vitaro.Quiz.Theme.Default.bgHint), Style.radiusCard);
        Widgets.TopBand(box.transform, 500, 320, Style.margin, Style.margin);

        var header = Widgets.Label(box.transform, "term", "", Style.body, Style.textPrimary, true);
        header.wordWrap = false;
        Widgets.TopBand(header.transform, Style.cardPadding - 4, 44, Style.cardPadding, Style.tapTarget);
        var text = Widgets.Label(box.transform, "text", "", Style.small, Style.textPrimary);
        Widgets.Stretch(text.transform, Style.cardPadding, Style.cardPadding + 52, Style.cardPadding, Style.cardPadding);

        var close = Widgets.IconButton(box.transform, "close", Icons.close, null, Style.textPrimary);
        Widgets.Pin(close.transform, new Vector2(1, 1), Style.tapTarget, Style.tapTarget, new Vector2(-4, -4));

        var popup = root.AddComponent<GlossarPopup>();
        popup.background1 = dim;
        popup.background2 = box;
        popup.button = close.transform.Find("icon")!.GetComponent<Image>();
        popup.headerText = header;
        popup.popupText = text;
        dimButton.onClick.AddListener(() => popup.Hide(false));
        close.onClick.AddListener(() => popup.Hide(false));
        return popup;
    }
}
