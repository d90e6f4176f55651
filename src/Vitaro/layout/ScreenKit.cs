using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>Pieces shared by the builders of the start, account, options and menu screens.</summary>
public static class ScreenKit
{
    public static readonly Sprite ring = Sprite.Ring(10, "loading-ring");

    /// <summary>
    /// A full-screen root named after its id, with the fade group and the background. Built
    /// inactive, so the screen's own start-up runs when the manager first shows it.
    /// </summary>
    public static T Root<T>(RectTransform parent, ScreenID id) where T : IScreen, new()
    {
        var screen = UiLayout.NewScreen<T>(parent, id, LumoMode.off);
        screen.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>The area below the header bar, inset by the screen margins.</summary>
    public static RectTransform Body(RectTransform screen, float? top = null, float bottom = 0)
    {
        top ??= Style.headerBarHeight;
        var body = Widgets.Node(screen, "body").transform;
        Widgets.Stretch(body, Style.margin, top.Value + Style.margin, Style.margin, bottom + Style.margin);
        return body;
    }

    /// <summary>A card holding one localised paragraph (height from its text).</summary>
    public static Text TextCard(RectTransform parent, string name, string locaId, float? size = null)
    {
        var card = Widgets.MakeCard(parent, name);
        var text = Widgets.Label(card.content, "text", locaId, size ?? Style.body);
        text.lineSpacing = Style.lineHeight;
        Widgets.Stretch(text.transform);
        Widgets.FitHeight(card.root, text, 2 * Style.cardPadding);
        return text;
    }

    /// <summary>A text field in the style kit's row; the input object is named after the field.</summary>
    public static (Text label, InputField input) Input(RectTransform parent, string fieldName, string labelLocaId,
        InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        var row = Widgets.InputRow(parent, fieldName, labelLocaId, "", type);
        var input = row.input!;
        input.characterLimit = limit;
        return (row.label, input);
    }

    /// <summary>A password field with the eye button that shows or hides its text.</summary>
    public static (Text label, InputField input) Password(RectTransform parent, string fieldName, string labelLocaId)
    {
        var (label, input) = Input(parent, fieldName, labelLocaId, InputField.ContentType.Password, 64);
        input.textComponent!.transform.offsetMax = new Vector2(-88, 0);
        var eye = Widgets.Node(input.transform, "showPassword");
        Widgets.Pin(eye.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget);
        var hit = eye.AddComponent<Image>();
        hit.color = Color.clear;
        var icon = Widgets.Node(eye.transform, "icon").AddComponent<Image>();
        icon.color = Style.textSecondary;
        icon.raycastTarget = false;
        Widgets.Centered(icon.transform, 44, 44);
        var toggle = input.gameObject.AddComponent<Account.TooglePWView>();
        toggle.targetField = input;
        toggle.visibilityButton = icon;
        toggle.visibleIcon = EyeIcons.open;
        toggle.hiddenIcon = EyeIcons.closed;
        var button = eye.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick.AddListener(toggle.ToogleView);
        return (label, input);
    }

    public static (Text label, Dropdown dropdown) Choice(RectTransform parent, string fieldName, string labelLocaId)
    {
        var row = Widgets.DropdownRow(parent, fieldName, labelLocaId);
        var dropdown = row.dropdown!;
        dropdown.maxVisibleItems = 6;
        return (row.label, dropdown);
    }

    /// <summary>A dimmed overlay with a teal ring, shown while a request runs.</summary>
    public static GameObject LoadingOverlay(RectTransform parent)
    {
        var go = Widgets.Node(parent, "loading");
        Widgets.Stretch(go.transform);
        go.AddComponent<Image>().color = Style.dim;
        var disc = Widgets.Panel(go.transform, "disc", Style.card, 72);
        Widgets.Centered(disc.transform, 144, 144);
        var spinner = Widgets.Picture(disc.transform, "ring", ring, Style.brand);
        spinner.type = Image.Type.Filled;
        spinner.fillMethod = Image.FillMethod.Radial360;
        Widgets.Centered(spinner.transform, 88, 88);
        spinner.gameObject.AddComponent<LoadingIndicator>().indicator = spinner;
        go.SetActive(false);
        return go;
    }

    /// <summary>A row of two buttons side by side (back on the left, the main action on the right).</summary>
    public static RectTransform ButtonBar(RectTransform parent)
    {
        var bar = Widgets.Node(parent, "buttons");
        Widgets.BottomBand(bar.transform, 0, Style.primaryButtonHeight);
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.spacing = Style.gap;
        row.childControlWidth = true;
        row.childControlHeight = true;
        row.childForceExpandWidth = true;
        row.childForceExpandHeight = true;
        return bar.transform;
    }

    /// <summary>The labels of a bar's buttons stay on one line and shrink when the bar is too narrow for them.</summary>
    public static void OneLineLabels(RectTransform bar)
    {
        foreach (var label in bar.GetComponentsInChildren<Text>(true))
        {
            label.wordWrap = false;
            Widgets.Shrink(label);
        }
    }

    /// <summary>A centred square icon on a row of its own in a column.</summary>
    public static Image Icon(RectTransform column, string name, Sprite sprite, Color color, float size)
    {
        var row = Widgets.Node(column, name + "Row");
        Widgets.Height(row.transform, size);
        var icon = Widgets.Node(row.transform, name).AddComponent<Image>();
        icon.sprite = sprite;
        icon.color = color;
        icon.raycastTarget = false;
        Widgets.Centered(icon.transform, size, size);
        return icon;
    }

    public static Text Title(RectTransform parent, string name = "title")
    {
        var t = Widgets.PlainText(parent, name, "", Style.header, Style.textPrimary, true);
        t.wordWrap = true;
        Widgets.Height(t, Style.header * Style.lineHeight * 2);
        return t;
    }
}

/// <summary>The eye icons of the password fields.</summary>
public static class EyeIcons
{
    static Vector2 P(float x, float y) => new(x / 24f, y / 24f);

    static Vector2[] Eye()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 12; i++) { float t = MathF.PI * i / 12; pts.Add(P(12 - 10 * MathF.Cos(t), 12 - 6 * MathF.Sin(t))); }
        for (int i = 1; i <= 12; i++) { float t = MathF.PI * i / 12; pts.Add(P(12 + 10 * MathF.Cos(t), 12 + 6 * MathF.Sin(t))); }
        return pts.ToArray();
    }

    static Vector2[] Pupil()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 16; i++) { float t = 2 * MathF.PI * i / 16; pts.Add(P(12 + 3 * MathF.Cos(t), 12 + 3 * MathF.Sin(t))); }
        return pts.ToArray();
    }

    public static readonly Sprite open = Sprite.Icon([Eye(), Pupil()], 2f / 24f, null, "icon-eye");
    public static readonly Sprite closed = Sprite.Icon([Eye(), Pupil(), [P(4, 20), P(20, 4)]], 2f / 24f, null, "icon-eye-off");
}
