using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;
using Vitaro.Engine.Headless;

namespace Vitaro.Layout;

/// <summary>
/// Factory functions every screen builder uses, so all screens look alike. Buttons are named
/// after the click id they send; texts given as localisation ids follow the language.
/// </summary>
public static partial class Widgets
{
    static readonly Dictionary<float, Sprite> rounded = new();

    /// <summary>A rounded rectangle sprite with the given corner radius (shared per radius).</summary>
    public static Sprite Rounded(float radius)
    {
        if (!rounded.TryGetValue(radius, out var sprite))
            rounded[radius] = sprite = Sprite.RoundedRect(radius, "rounded-" + radius);
        return sprite;
    }

    public static readonly Sprite circle = Sprite.Circle("circle");

    // ---- geometry ----

    /// <summary>A new UI object under <paramref name="parent"/>.</summary>
    public static GameObject Node(RectTransform? parent, string name)
    {
        var go = new GameObject(name);
        if (parent != null)
            go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public static RectTransform Stretch(RectTransform t, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.One;
        t.pivot = new Vector2(0.5f, 0.5f);
        t.offsetMin = new Vector2(left, bottom);
        t.offsetMax = new Vector2(-right, -top);
        return t;
    }

    /// <summary>A band across the parent's width, <paramref name="top"/> units below its top edge.</summary>
    public static RectTransform TopBand(RectTransform t, float top, float height, float left = 0, float right = 0)
    {
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = new Vector2(-(left + right), height);
        t.anchoredPosition = new Vector2((left - right) / 2, -top);
        return t;
    }

    /// <summary>A band across the parent's width, <paramref name="bottom"/> units above its bottom edge.</summary>
    public static RectTransform BottomBand(RectTransform t, float bottom, float height, float left = 0, float right = 0)
    {
        t.anchorMin = new Vector2(0, 0);
        t.anchorMax = new Vector2(1, 0);
        t.pivot = new Vector2(0.5f, 0);
        t.sizeDelta = new Vector2(-(left + right), height);
        t.anchoredPosition = new Vector2((left - right) / 2, bottom);
        return t;
    }

    /// <summary>A fixed-size box centred on the parent (offset from the centre, y up).</summary>
    public static RectTransform Centered(RectTransform t, float width, float height, float x = 0, float y = 0)
    {
        t.anchorMin = t.anchorMax = t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(width, height);
        t.anchoredPosition = new Vector2(x, y);
        return t;
    }

    /// <summary>A fixed-size box at a point of the parent (anchor and pivot both at <paramref name="anchor"/>).</summary>
    public static RectTransform Pin(RectTransform t, Vector2 anchor, float width, float height, Vector2 offset = default)
    {
        t.anchorMin = t.anchorMax = t.pivot = anchor;
        t.sizeDelta = new Vector2(width, height);
        t.anchoredPosition = offset;
        return t;
    }

    /// <summary>Makes <paramref name="c"/> as high as <paramref name="text"/> needs plus the padding, at least <paramref name="minHeight"/>.</summary>
    public static FitToText FitHeight(Component c, Text text, float padding, float minHeight = 0)
    {
        Height(c, MathF.Max(minHeight, padding));
        var fit = c.GetComponent<FitToText>() ?? c.gameObject.AddComponent<FitToText>();
        fit.text = text;
        fit.padding = padding;
        fit.minHeight = minHeight;
        return fit;
    }

    /// <summary>Makes <paramref name="c"/> as high as the layout group <paramref name="content"/> prefers plus the padding, at least <paramref name="minHeight"/>.</summary>
    public static FitToText FitHeight(Component c, RectTransform content, float padding, float minHeight = 0)
    {
        var fit = FitHeight(c, (Text)null!, padding, minHeight);
        fit.content = content;
        return fit;
    }

    /// <summary>No text is set smaller than this (canvas units).</summary>
    public const float minTextSize = 20;

    /// <summary>Lets <paramref name="text"/> shrink from its size to fit its box, never below the 100 % size.</summary>
    public static ShrinkToFit Shrink(Text text, float? minSize = null)
    {
        var fit = text.GetComponent<ShrinkToFit>() ?? text.gameObject.AddComponent<ShrinkToFit>();
        fit.text = text;
        fit.wholeBox = true;
        fit.size = text.fontSize;
        fit.minSize = MathF.Min(text.fontSize, minSize ?? text.fontSize / Style.textScale);
        return fit;
    }

    // ---- surfaces ----

    /// <summary>A full-screen background in the app's off-white (also catches stray taps).</summary>
    public static Image Background(RectTransform parent, string name = "background", Color? color = null)
    {
        var go = Node(parent, name);
        Stretch(go.transform);
        var image = go.AddComponent<Image>();
        image.color = color ?? Style.background;
        return image;
    }

    public static Image Panel(RectTransform parent, string name, Color color, float radius)
    {
        var go = Node(parent, name);
        var image = go.AddComponent<Image>();
        image.sprite = radius > 0 ? Rounded(radius) : null;
        image.color = color;
        return image;
    }

    /// <summary>A picture that takes no clicks: icons, badges and glows drawn over other parts.</summary>
    public static Image Picture(RectTransform parent, string name, Sprite sprite, Color color)
    {
        var image = Node(parent, name).AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A white card with rounded corners and a soft shadow; put content under <see cref="CardFrame.content"/>.</summary>
    public static CardFrame MakeCard(RectTransform parent, string name, float radius = Style.radiusCard)
    {
        var go = Node(parent, name);
        var shadowFar = Panel(go.transform, "shadow", Style.shadow with { a = 0.05f }, radius + 6);
        Stretch(shadowFar.transform, -6, -2, -6, -10);
        shadowFar.raycastTarget = false;
        var shadowNear = Panel(go.transform, "shadow2", Style.shadow with { a = 0.07f }, radius + 2);
        Stretch(shadowNear.transform, -2, 1, -2, -5);
        shadowNear.raycastTarget = false;
        var face = Panel(go.transform, "face", Style.card, radius);
        Stretch(face.transform);
        var content = Node(go.transform, "content").transform;
        Stretch(content, Style.cardPadding, Style.cardPadding, Style.cardPadding, Style.cardPadding);
        return new CardFrame(go.transform, face, content);
    }

    // ---- texts ----

    /// <summary>A text showing localisation id <paramref name="locaId"/> (empty: set later through <see cref="Text.text"/>).</summary>
    public static Text Label(RectTransform parent, string name, string locaId, float? size = null, Color? color = null,
        bool bold = false, TextAlignment align = TextAlignment.Left)
    {
        var go = Node(parent, name);
        var text = go.AddComponent<Text>();
        text.fontSize = size ?? Style.body;
        text.bold = bold;
        text.color = color ?? Style.textPrimary;
        text.alignment = align;
        text.wordWrap = true;
        text.richText = true;
        text.lineSpacing = 1f;
        text.raycastTarget = false;
        if (!string.IsNullOrEmpty(locaId))
            go.AddComponent<LocaText>().SetId(locaId);
        // A large text size makes long words wider than narrow boxes: such a word takes a smaller size instead of
        // breaking, down to the style's smallest size.
        if (Style.textScale > 1)
            Shrink(text, minTextSize).wholeBox = false;
        return text;
    }

    /// <summary>A text with a fixed (not localised) content such as a number or a name.</summary>
    public static Text PlainText(RectTransform parent, string name, string content, float? size = null, Color? color = null,
        bool bold = false, TextAlignment align = TextAlignment.Left)
    {
        var text = Label(parent, name, "", size, color, bold, align);
        text.text = content;
        return text;
    }

    /// <summary>A single line centred in the height of its box, for counts and short values.</summary>
    public static Text ValueText(RectTransform parent, string name, string content, float size, Color color,
        bool bold, TextAlignment align)
    {
        var text = PlainText(parent, name, content, size, color, bold, align);
        text.verticalAlignment = TextVerticalAlignment.Middle;
        text.wordWrap = false;
        // A value box of fixed size: at a large text size a value too long for it takes a smaller size.
        if (Style.textScale > 1)
            Shrink(text, minTextSize);
        return text;
    }
}

/// <summary>A card: its outer object, the white face and the padded content area.</summary>
public sealed record CardFrame(RectTransform root, Image face, RectTransform content);

public static partial class Widgets
{
    /// <summary>A vertical scroll view filling the parent (inset by the margins); returns the growing content column.</summary>
    public static VerticalLayoutGroup ScrollColumn(RectTransform parent, string name, float top = 0, float bottom = 0,
        float spacing = Style.gap, RectOffset padding = default)
    {
        var go = Node(parent, name);
        Stretch(go.transform, 0, top, 0, bottom);
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var scroll = go.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.viewport = go.transform;
        var column = FittedColumn(go.transform, "content", spacing, padding);
        scroll.content = column.transform;
        go.AddComponent<KeepSelectionInView>().scroll = scroll;
        return column;
    }
}
