using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

// Buttons, the header bar and the rows of forms and lists.
public static partial class Widgets
{
    /// <summary>Sends <paramref name="clickId"/> to <paramref name="receiver"/> on every click.</summary>
    public static Button Bind(Button button, string clickId, IClickReciever? receiver)
    {
        if (receiver != null)
            button.onClick.AddListener(() => receiver.OnClick(clickId));
        return button;
    }

    static Button ButtonBase(RectTransform parent, string clickId, Color fill, float radius, IClickReciever? receiver)
    {
        var image = Panel(parent, clickId, fill, radius);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return Bind(button, clickId, receiver);
    }

    /// <summary>Above and below a label that wraps in its button.</summary>
    public const float buttonTextPadding = 12;

    /// <summary>The main action of a page: a teal pill, 96 high, white bold label.</summary>
    public static Button PrimaryButton(RectTransform parent, string clickId, string locaId, IClickReciever? receiver)
    {
        var button = ButtonBase(parent, clickId, Style.brand, Style.primaryButtonHeight / 2, receiver);
        var label = Label(button.transform, "label", locaId, Style.body, Style.textOnColor, true, TextAlignment.Center);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Stretch(label.transform, 24, 0, 24, 0);
        FitHeight(button, label, 2 * buttonTextPadding, Style.primaryButtonHeight);
        return button;
    }

    /// <summary>A second action: light teal, teal bold label, rounded 20.</summary>
    public static Button SecondaryButton(RectTransform parent, string clickId, string locaId, IClickReciever? receiver)
    {
        var button = ButtonBase(parent, clickId, Style.brandLight, Style.radiusButton, receiver);
        var label = Label(button.transform, "label", locaId, Style.body, Style.brand, true, TextAlignment.Center);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Stretch(label.transform, 24, 0, 24, 0);
        FitHeight(button, label, 2 * buttonTextPadding, Style.primaryButtonHeight);
        return button;
    }

    /// <summary>A quiet text-only action (links such as "forgot password").</summary>
    public static Button TextButton(RectTransform parent, string clickId, string locaId, IClickReciever? receiver,
        TextAlignment align = TextAlignment.Center)
    {
        var button = ButtonBase(parent, clickId, Color.clear, 0, receiver);
        var label = Label(button.transform, "label", locaId, Style.small, Style.brand, true, align);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Stretch(label.transform, 8, 0, 8, 0);
        FitHeight(button, label, 2 * buttonTextPadding, Style.tapTarget);
        return button;
    }

    /// <summary>An 88 × 88 tap target with a centred 48-unit icon.</summary>
    public static Button IconButton(RectTransform parent, string clickId, Sprite icon, IClickReciever? receiver, Color? tint = null)
    {
        var button = ButtonBase(parent, clickId, Color.clear, Style.tapTarget / 2, receiver);
        Centered(button.transform, Style.tapTarget, Style.tapTarget);
        var glyph = Node(button.transform, "icon").AddComponent<Image>();
        glyph.sprite = icon;
        glyph.color = tint ?? Style.textPrimary;
        glyph.raycastTarget = false;
        Centered(glyph.transform, iconSize, iconSize);
        var layout = button.gameObject.AddComponent<LayoutElement>();
        layout.preferredWidth = layout.minWidth = Style.tapTarget;
        layout.preferredHeight = layout.minHeight = Style.tapTarget;
        return button;
    }

    /// <summary>The top bar of a page: a title and, with a receiver, a back button sending "back".</summary>
    public static HeaderBar Header(RectTransform parent, string titleLocaId, IClickReciever? receiver, bool withBack = true)
    {
        var bar = Panel(parent, "header", Style.background, 0);
        TopBand(bar.transform, 0, Style.headerBarHeight);
        Height(bar, Style.headerBarHeight);
        var line = Panel(bar.transform, "divider", Style.divider, 0);
        BottomBand(line.transform, 0, 2);
        Button? back = null;
        if (withBack)
        {
            back = IconButton(bar.transform, "back", Icons.back, receiver, Style.textPrimary);
            Pin(back.transform, new Vector2(0, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(Style.margin - 20, 0));
        }
        var title = Label(bar.transform, "title", titleLocaId, Style.header, Style.textPrimary, true, TextAlignment.Center);
        title.verticalAlignment = TextVerticalAlignment.Middle;
        // Two lines at a large text size (the bar is high enough); a word too long for the bar shrinks.
        title.wordWrap = Style.textScale > 1;
        Stretch(title.transform, Style.tapTarget + Style.margin, 0, Style.tapTarget + Style.margin, 0);
        Shrink(title);
        return new HeaderBar(bar.transform, title, back);
    }

    /// <summary>A labelled text field: the field object is named <paramref name="fieldName"/> and carries the <see cref="InputField"/>.</summary>
    public static FieldRow InputRow(RectTransform parent, string fieldName, string labelLocaId, string placeholderLocaId = "",
        InputField.ContentType type = InputField.ContentType.Standard)
    {
        var row = FieldBox(parent, fieldName, labelLocaId, placeholderLocaId);
        var input = row.box.gameObject.AddComponent<InputField>();
        row.root.GetComponent<FieldNote>()!.input = input;
        input.textComponent = row.value;
        input.placeholder = row.placeholder;
        input.targetGraphic = row.box.GetComponent<Image>();
        input.contentType = type;
        input.caretColor = Style.brand;
        input.selectionColor = Style.brandLight;
        input.colors = FieldColors();
        return row with { input = input };
    }

    static ColorBlock FieldColors()
    {
        var colors = ColorBlock.defaultColorBlock;
        colors.selectedColor = Style.brandLight;
        colors.highlightedColor = Color.FromHex("#FBFAF7");
        return colors;
    }

    static FieldRow FieldBox(RectTransform parent, string fieldName, string labelLocaId, string placeholderLocaId)
    {
        var row = Node(parent, fieldName + "Row").transform;
        Height(row, Style.small * Style.lineHeight + 8 + Style.inputHeight);
        var label = Label(row, "label", labelLocaId, Style.small, Style.textSecondary, true);
        TopBand(label.transform, 0, Style.small * Style.lineHeight);
        var box = Panel(row, fieldName, Style.card, Style.radiusInput);
        TopBand(box.transform, Style.small * Style.lineHeight + 8, Style.inputHeight);
        var border = Panel(box.transform, "border", Style.divider, Style.radiusInput);
        Stretch(border.transform, -2, -2, -2, -2);
        border.transform.SetAsFirstSibling();
        border.raycastTarget = false;
        var value = Label(box.transform, "text", "", Style.body, Style.textPrimary);
        value.verticalAlignment = TextVerticalAlignment.Middle;
        value.wordWrap = false;
        Stretch(value.transform, 20, 0, 20, 0);
        var placeholder = Label(box.transform, "placeholder", placeholderLocaId, Style.body, Style.textSecondary with { a = 0.6f });
        placeholder.verticalAlignment = TextVerticalAlignment.Middle;
        placeholder.wordWrap = false;
        Stretch(placeholder.transform, 20, 0, 20, 0);
        AddNote(row, box.transform);
        var fieldNote = row.GetComponent<FieldNote>()!;
        fieldNote.label = label;
        fieldNote.box = box.transform;
        return new FieldRow(row, label, box.transform, value, placeholder);
    }

    /// <summary>The note line under the box (reason and counter), shown only while it has something to say.</summary>
    static void AddNote(RectTransform row, RectTransform box)
    {
        float top = Style.small * Style.lineHeight + 8 + Style.inputHeight + 4;
        var reason = PlainText(row, "reason", "", Style.caption, Style.fieldError, false, TextAlignment.Left);
        TopBand(reason.transform, top, Style.caption * Style.lineHeight, 4, 96);
        reason.raycastTarget = false;
        var counter = PlainText(row, "counter", "", Style.caption, Style.textSecondary, false, TextAlignment.Right);
        TopBand(counter.transform, top, Style.caption * Style.lineHeight, 400, 4);
        counter.raycastTarget = false;
        var note = row.gameObject.AddComponent<FieldNote>();
        note.reasonText = reason;
        note.counterText = counter;
        note.rowSize = row.GetComponent<LayoutElement>();
        note.baseHeight = Style.small * Style.lineHeight + 8 + Style.inputHeight;
    }

    /// <summary>A labelled drop-down named <paramref name="fieldName"/>; the placeholder shows while nothing is chosen.</summary>
    public static FieldRow DropdownRow(RectTransform parent, string fieldName, string labelLocaId, string placeholderLocaId = "LABEL_SELECT")
    {
        var row = FieldBox(parent, fieldName, labelLocaId, placeholderLocaId);
        row.value.transform.offsetMax = new Vector2(-72, 0);
        row.placeholder.transform.offsetMax = new Vector2(-72, 0);
        var dropdown = row.box.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = row.value;
        dropdown.targetGraphic = row.box.GetComponent<Image>();
        dropdown.colors = FieldColors();
        dropdown.panelSprite = Rounded(Style.radiusInput);
        dropdown.itemHeight = Style.inputHeight;
        dropdown.itemFontSize = Style.body;
        dropdown.itemTextColor = Style.textPrimary;
        dropdown.selectedItemColor = Style.brandLight;
        var follow = row.box.gameObject.AddComponent<PlaceholderFollow>();
        follow.value = row.value;
        follow.placeholder = row.placeholder;
        var chevron = Node(row.box, "arrow").AddComponent<Image>();
        chevron.sprite = Icons.chevronDown;
        chevron.color = Style.textSecondary;
        chevron.raycastTarget = false;
        Pin(chevron.transform, new Vector2(1, 0.5f), 40, 40, new Vector2(-20, 0));
        return row with { dropdown = dropdown };
    }

    /// <summary>A row with a label and an on/off switch that reports <paramref name="clickId"/> + "1"/"0".</summary>
    public static RadioToggle ToggleRow(RectTransform parent, string clickId, string labelLocaId, IClickReciever? receiver, bool on)
    {
        var row = Panel(parent, clickId, Style.card, Style.radiusCard);
        var label = Label(row.transform, "label", labelLocaId, Style.body, Style.textPrimary);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Stretch(label.transform, Style.cardPadding, 0, 140, 0);
        FitHeight(row, label, 2 * buttonTextPadding, Style.rowHeight);
        var track = Panel(row.transform, "switch", Style.empty, 24);
        Pin(track.transform, new Vector2(1, 0.5f), 88, 48, new Vector2(-Style.cardPadding, 0));
        var knob = Panel(track.transform, "knob", Style.card, 20);
        Pin(knob.transform, new Vector2(0, 0.5f), 40, 40, new Vector2(4, 0));
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        var toggle = row.gameObject.AddComponent<RadioToggle>();
        toggle.id = clickId;
        toggle.clickReciever = receiver;
        toggle.selected = on;
        toggle.changeSprite = false;
        toggle.applied = selected =>
        {
            track.color = selected ? Style.brand : Style.empty;
            knob.transform.anchorMin = knob.transform.anchorMax = knob.transform.pivot = new Vector2(selected ? 1 : 0, 0.5f);
            knob.transform.anchoredPosition = new Vector2(selected ? -4 : 4, 0);
        };
        toggle.applied(on);
        button.onClick.AddListener(toggle.OnClick);
        return toggle;
    }

    /// <summary>A tappable list row: optional icon, title, optional detail text, chevron.</summary>
    public static ListRow MakeListRow(RectTransform parent, string clickId, string titleLocaId, IClickReciever? receiver,
        Sprite? icon = null, string detail = "")
    {
        var button = ButtonBase(parent, clickId, Style.card, Style.radiusCard, receiver);
        float left = Style.cardPadding;
        if (icon != null)
        {
            var glyph = Node(button.transform, "icon").AddComponent<Image>();
            glyph.sprite = icon;
            glyph.color = Style.brand;
            glyph.raycastTarget = false;
            Pin(glyph.transform, new Vector2(0, 0.5f), 44, 44, new Vector2(Style.cardPadding, 0));
            left += 44 + Style.gap;
        }
        var title = Label(button.transform, "title", titleLocaId, Style.body, Style.textPrimary);
        title.verticalAlignment = TextVerticalAlignment.Middle;
        var detailText = PlainText(button.transform, "detail", detail, Style.small, Style.textSecondary, false, TextAlignment.Right);
        detailText.verticalAlignment = TextVerticalAlignment.Middle;
        detailText.wordWrap = false;
        Stretch(detailText.transform, left, 0, Style.cardPadding + 40, 0);
        Stretch(title.transform, left, 0, Style.cardPadding + 40 + (detail.Length > 0 ? 180 : 0), 0);
        FitHeight(button, title, 2 * buttonTextPadding, Style.rowHeight);
        var chevron = Node(button.transform, "chevron").AddComponent<Image>();
        chevron.sprite = Icons.chevronRight;
        chevron.color = Style.textSecondary;
        chevron.raycastTarget = false;
        Pin(chevron.transform, new Vector2(1, 0.5f), 32, 32, new Vector2(-Style.cardPadding, 0));
        return new ListRow(button, title, detailText);
    }
}

/// <summary>Shows the placeholder exactly while the value text is empty (also after a value set in code).</summary>
public sealed class PlaceholderFollow : Component
{
    public Text? value;
    public Text? placeholder;

    protected override void LateUpdate()
    {
        if (value != null && placeholder != null)
            placeholder.enabled = string.IsNullOrEmpty(value.text);
    }
}

public sealed record HeaderBar(RectTransform root, Text title, Button? back);

/// <summary>A form row: the row, its caption, the field box, the value text and the placeholder.</summary>
public sealed record FieldRow(RectTransform root, Text label, RectTransform box, Text value, Text placeholder)
{
    public InputField? input { get; init; }
    public Dropdown? dropdown { get; init; }
}

public sealed record ListRow(Button button, Text title, Text detail);
