using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Layout;

/// <summary>Small builders for the widget gallery: objects placed top-down in canvas units.</summary>
internal static class GalleryParts
{
    public static readonly Color Background = Hex("#F6F4EF");
    public static readonly Color Card = Hex("#FFFFFF");
    public static readonly Color Ink = Hex("#2B2B2B");
    public static readonly Color Muted = Hex("#6B6B6B");
    public static readonly Color Teal = Hex("#0F7C7B");
    public static readonly Color LightTeal = Hex("#D7EFEE");
    public static readonly Color Right = Hex("#2E9E5B");
    public static readonly Color Wrong = Hex("#D64541");
    public static readonly Color Amber = Hex("#F2A33A");
    public static readonly Color Gold = Hex("#E8B923");

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);

    public static GameObject Node(string name, RectTransform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Places <paramref name="rt"/> by its top-left corner, <paramref name="y"/> downwards from the parent's top.</summary>
    public static RectTransform Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>Stretches <paramref name="rt"/> over its parent, inset by <paramref name="inset"/>.</summary>
    public static RectTransform Fill(RectTransform rt, float inset = 0)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Box(string name, RectTransform parent, float x, float y, float w, float h, Color color, Sprite? sprite = null)
    {
        var go = Node(name, parent);
        Place(go.transform, x, y, w, h);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    public static Text Label(string name, RectTransform parent, float x, float y, float w, float h, string text,
        float size = 26, Color? color = null, FontFace face = FontFace.Regular, TextAlignment align = TextAlignment.Left)
    {
        var go = Node(name, parent);
        Place(go.transform, x, y, w, h);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.font = face;
        t.color = color ?? Ink;
        t.alignment = align;
        t.wordWrap = true;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A text stretched over its parent, centred both ways.</summary>
    public static Text Caption(string name, RectTransform parent, string text, float size, Color color, FontFace face = FontFace.Bold)
    {
        var go = Node(name, parent);
        Fill(go.transform);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.font = face;
        t.color = color;
        t.alignment = TextAlignment.Center;
        t.verticalAlignment = TextVerticalAlignment.Middle;
        t.raycastTarget = false;
        return t;
    }

    public static Button PushButton(string name, RectTransform parent, float x, float y, float w, float h, string caption, Color color)
    {
        var bg = Box(name, parent, x, y, w, h, color, Sprite.RoundedRect(18));
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        Caption(name + "Label", bg.transform, caption, 26, Color.white);
        return button;
    }

    /// <summary>A check box with its label; the tick shows while on.</summary>
    public static Toggle CheckBox(string name, RectTransform parent, float x, float y, string label, bool on)
    {
        var row = Node(name, parent);
        Place(row.transform, x, y, 330, 48);
        var hit = row.AddComponent<Image>();
        hit.color = Color.clear;
        var box = Box(name + "Box", row.transform, 0, 4, 40, 40, Teal, Sprite.RoundedRect(8));
        var inner = Box(name + "Inner", box.transform, 4, 4, 32, 32, Card, Sprite.RoundedRect(6));
        inner.raycastTarget = false;
        var tick = Box(name + "Tick", box.transform, 8, 8, 24, 24, Teal, Sprite.Icon([[new(0.1f, 0.5f), new(0.4f, 0.8f), new(0.9f, 0.15f)]], 0.16f));
        tick.raycastTarget = false;
        Label(name + "Label", row.transform, 54, 6, 270, 40, label, 26);
        var toggle = row.AddComponent<Toggle>();
        toggle.targetGraphic = hit;
        toggle.graphic = tick;
        toggle.isOn = on;
        return toggle;
    }

    /// <summary>A text field: a rounded box, the text, and a grey placeholder while empty.</summary>
    public static InputField Field(string name, RectTransform parent, float x, float y, float w, string placeholder,
        InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        var bg = Box(name, parent, x, y, w, 52, Background, Sprite.RoundedRect(12));
        var text = Label(name + "Text", bg.transform, 14, 10, w - 28, 34, "", 24, Ink);
        text.wordWrap = false;
        var hint = Label(name + "Placeholder", bg.transform, 14, 10, w - 28, 34, placeholder, 24, Muted);
        hint.wordWrap = false;
        var field = bg.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = text;
        field.placeholder = hint;
        field.contentType = type;
        field.characterLimit = limit;
        return field;
    }

    /// <summary>A drop-down with a caption and a small arrow.</summary>
    public static Dropdown Choice(string name, RectTransform parent, float x, float y, float w, string placeholder, params string[] options)
    {
        var bg = Box(name, parent, x, y, w, 52, Background, Sprite.RoundedRect(12));
        var caption = Label(name + "Caption", bg.transform, 14, 10, w - 60, 34, placeholder, 24, Ink);
        caption.wordWrap = false;
        Box(name + "Arrow", bg.transform, w - 38, 18, 20, 16, Teal, Sprite.Polygon([new(0, 0), new(1, 0), new(0.5f, 1)])).raycastTarget = false;
        var dd = bg.gameObject.AddComponent<Dropdown>();
        dd.targetGraphic = bg;
        dd.captionText = caption;
        dd.placeholderText = placeholder;
        dd.itemFontSize = 24;
        dd.itemHeight = 52;
        dd.panelSprite = Sprite.RoundedRect(12);
        dd.panelColor = LightTeal;
        dd.AddOptions(options);
        dd.value = -1;
        return dd;
    }

    /// <summary>A white card with a bold heading; returns the card.</summary>
    public static RectTransform Section(RectTransform parent, string name, float y, float h, string title)
    {
        var card = Box(name, parent, 24, y, 720, h, Card, Sprite.RoundedRect(20));
        card.raycastTarget = false;
        Label(name + "Title", card.transform, 20, 12, 680, 34, title, 26, Teal, FontFace.Bold);
        return card.transform;
    }
}
