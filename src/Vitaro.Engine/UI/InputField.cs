using System.Numerics;
using System.Text;
using Vitaro.Engine.Input;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry: typing, Backspace/Delete, arrows with Shift for a
/// selection, Home/End, Ctrl+A/C/X/V, a character limit, content types (standard, password
/// shown masked unless <see cref="revealPassword"/>, integer = digits only), a placeholder
/// shown while empty, a blinking caret. Selecting it starts editing (<see cref="onSelect"/>);
/// losing focus or Enter ends it (<see cref="onEndEdit"/>), then Enter submits the form.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IKeyboardHandler
{
    public enum ContentType { Standard, Password, IntegerNumber }

    private string value = "";
    private int caret, anchor;
    private bool focused;
    private bool reveal;
    private Text? textComponentValue;
    private InputCaret? caretGraphic;

    public Text? textComponent
    {
        get => textComponentValue;
        set { textComponentValue = value; if (value is not null) value.richText = false; AttachCaret(); UpdateDisplay(); }
    }

    public Graphic? placeholder { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    /// <summary>Most characters allowed; 0 = no limit.</summary>
    public int characterLimit { get; set; }
    public bool multiLine { get; set; }
    public bool readOnly { get; set; }
    public char asteriskChar { get; set; } = '*';
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);
    public float caretWidth { get; set; } = 2f;
    public float caretBlinkRate { get; set; } = 0.85f;

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();
    public UIEvent<string> onSelect { get; } = new();
    public UIEvent<string> onDeselect { get; } = new();
    /// <summary>Enter pressed in a one-line field (after <see cref="onEndEdit"/>).</summary>
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>Shows a password field's characters instead of the mask.</summary>
    public bool revealPassword
    {
        get => reveal;
        set { reveal = value; UpdateDisplay(); }
    }

    public bool isFocused => focused;

    internal float focusTime;

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string v) => SetText(v, false);

    private void SetText(string? v, bool notify)
    {
        v ??= "";
        v = Sanitize(v);
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        if (v == value) return;
        value = v;
        caret = System.Math.Min(caret, value.Length);
        anchor = System.Math.Min(anchor, value.Length);
        UpdateDisplay();
        if (notify) onValueChanged.Invoke(value);
    }

    public int caretPosition
    {
        get => caret;
        set { caret = anchor = System.Math.Clamp(value, 0, this.value.Length); focusTime = Time.unscaledTime; UpdateScroll(); }
    }

    public int selectionAnchorPosition { get => anchor; set => anchor = System.Math.Clamp(value, 0, this.value.Length); }
    public int selectionFocusPosition { get => caret; set => caret = System.Math.Clamp(value, 0, this.value.Length); }
    public string selectedText => value.Substring(System.Math.Min(caret, anchor), System.Math.Abs(caret - anchor));

    protected override void Awake()
    {
        base.Awake();
        AttachCaret();
    }

    protected override void Start() => UpdateDisplay();

    private void AttachCaret()
    {
        if (textComponentValue is not { isDestroyed: false } t || caretGraphic is { isDestroyed: false }) return;
        if (!multiLine)
        {
            // One line that scrolls sideways to keep the caret in view; the field clips it.
            t.wordWrap = false;
            if (gameObject.GetComponent<RectMask2D>() is null && gameObject.GetComponent<Mask>() is null)
                gameObject.AddComponent<RectMask2D>();
        }
        caretGraphic = t.gameObject.AddComponent<InputCaret>();
        caretGraphic.field = this;
        caretGraphic.raycastTarget = false;
    }

    /// <summary>Starts editing (as if selected).</summary>
    public void ActivateInputField() => Select();

    /// <summary>Ends editing and fires <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        anchor = caret;
        UpdateScroll();
        onEndEdit.Invoke(value);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable()) return;
        focused = true;
        caret = anchor = value.Length;
        focusTime = Time.unscaledTime;
        UpdateScroll();
        onSelect.Invoke(value);
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
        onDeselect.Invoke(value);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (focused)
        {
            focused = false;
            onEndEdit.Invoke(value);
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!focused || textComponentValue is null) return;
        caretPosition = IndexAt(e.worldPosition);
    }

    private int IndexAt(Vector2 world)
    {
        var t = textComponentValue!;
        var lay = t.GetLayout();
        if (lay.lines.Count == 0) return 0;
        var r = t.transform.worldRect;
        float lx = world.X - r.xMin + t.scrollX;
        float ly = r.yMax - world.Y - lay.VerticalOffset(t.verticalAlignment, t.transform.rect.height);
        int k = System.Math.Clamp((int)MathF.Floor(ly / MathF.Max(lay.lineHeight, 1e-3f)), 0, lay.lines.Count - 1);
        var line = lay.lines[k];
        int best = line.end;
        for (int i = line.first; i < line.end; i++)
        {
            if (lx < lay.x[i] + lay.advance[i] * 0.5f) { best = i; break; }
        }
        return ItemToChar(best);
    }

    // Display items are one per UTF-16 unit except surrogate pairs (one item each).
    internal int ItemToChar(int item)
    {
        var s = display;
        int c = 0;
        for (int i = 0; i < item && c < s.Length; i++) c += char.IsHighSurrogate(s[c]) && c + 1 < s.Length ? 2 : 1;
        return System.Math.Min(c, value.Length);
    }

    internal int CharToItem(int ch)
    {
        var s = display;
        int item = 0;
        for (int c = 0; c < ch && c < s.Length; item++) c += char.IsHighSurrogate(s[c]) && c + 1 < s.Length ? 2 : 1;
        return item;
    }

    private string display = "";

    private void UpdateDisplay()
    {
        display = contentType == ContentType.Password && !reveal ? new string(asteriskChar, value.Length) : value;
        if (textComponentValue is { isDestroyed: false } t) t.text = display;
        if (placeholder is { isDestroyed: false } p) p.enabled = value.Length == 0;
        UpdateScroll();
    }

    private void UpdateScroll()
    {
        if (textComponentValue is not { isDestroyed: false } t) return;
        // Without the focus a long value shows from its start (the field clips the rest), never a cut first glyph.
        if (multiLine || !focused) { t.scrollX = 0; return; }
        var lay = t.GetLayout();
        float width = t.transform.rect.width;
        if (lay.lines.Count == 0 || lay.lines[0].width <= width) { t.scrollX = 0; return; }
        var line = lay.lines[0];
        int item = CharToItem(caret);
        float start = lay.x[line.first];
        float caretX = item < line.end ? lay.x[item] : start + line.width;
        float scroll = t.scrollX;
        if (caretX - scroll > width) scroll = caretX - width;
        if (caretX - scroll < start) scroll = caretX - start;
        t.scrollX = System.Math.Clamp(scroll, 0, System.Math.Max(0, start + line.width - width));
    }

    private string Sanitize(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char ch in s)
        {
            if (Accept(ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    private bool Accept(char ch)
    {
        if (ch == '\r') return false;
        if (ch == '\n') return multiLine && contentType == ContentType.Standard;
        if (char.IsControl(ch)) return false;
        return contentType != ContentType.IntegerNumber || ch is >= '0' and <= '9';
    }

    public void OnTextInput(string typed)
    {
        if (!focused || readOnly || !IsInteractable()) return;
        Insert(typed);
    }

    private void Insert(string s)
    {
        var sb = new StringBuilder(value.Length + s.Length);
        int start = System.Math.Min(caret, anchor), end = System.Math.Max(caret, anchor);
        sb.Append(value, 0, start);
        int inserted = 0;
        int room = characterLimit > 0 ? characterLimit - (value.Length - (end - start)) : int.MaxValue;
        foreach (char ch in s)
        {
            if (inserted >= room) break;
            if (!Accept(ch)) continue;
            sb.Append(ch);
            inserted++;
        }
        if (inserted == 0 && start == end) return;
        sb.Append(value, end, value.Length - end);
        Replace(sb.ToString(), start + inserted);
    }

    private void Replace(string newValue, int newCaret)
    {
        bool changed = newValue != value;
        value = newValue;
        caret = anchor = System.Math.Clamp(newCaret, 0, value.Length);
        focusTime = Time.unscaledTime;
        UpdateDisplay();
        if (changed) onValueChanged.Invoke(value);
    }

    public bool OnKey(KeyPress k)
    {
        if (!focused) return false;
        bool editable = !readOnly && IsInteractable();
        int start = System.Math.Min(caret, anchor), end = System.Math.Max(caret, anchor);
        switch (k.key)
        {
            case Key.Enter:
                if (multiLine && !k.shortcut && editable) { Insert("\n"); return true; }
                DeactivateInputField();
                onSubmit.Invoke(value);
                return false;
            case Key.Backspace:
                if (!editable) return true;
                if (start != end) Replace(value.Remove(start, end - start), start);
                else if (caret > 0)
                {
                    int n = caret >= 2 && char.IsLowSurrogate(value[caret - 1]) && char.IsHighSurrogate(value[caret - 2]) ? 2 : 1;
                    Replace(value.Remove(caret - n, n), caret - n);
                }
                return true;
            case Key.Delete:
                if (!editable) return true;
                if (start != end) Replace(value.Remove(start, end - start), start);
                else if (caret < value.Length)
                {
                    int n = caret + 1 < value.Length && char.IsHighSurrogate(value[caret]) ? 2 : 1;
                    Replace(value.Remove(caret, n), caret);
                }
                return true;
            case Key.Left:
                MoveCaret(k.shift, start != end && !k.shift ? start : caret - Step(-1));
                return true;
            case Key.Right:
                MoveCaret(k.shift, start != end && !k.shift ? end : caret + Step(1));
                return true;
            // Up/Down go to the start/end of a line field; pressed there again they move the focus on.
            case Key.Up when !multiLine && !k.shift && caret == 0 && start == end:
            case Key.Down when !multiLine && !k.shift && caret == value.Length && start == end:
                return false;
            case Key.Home:
            case Key.Up:
                MoveCaret(k.shift, 0);
                return true;
            case Key.End:
            case Key.Down:
                MoveCaret(k.shift, value.Length);
                return true;
            case Key.A when k.shortcut:
                anchor = 0;
                caret = value.Length;
                return true;
            case Key.C when k.shortcut:
                if (contentType != ContentType.Password && start != end) Clipboard.service.SetText(selectedText);
                return true;
            case Key.X when k.shortcut:
                if (contentType != ContentType.Password && start != end && editable)
                {
                    Clipboard.service.SetText(selectedText);
                    Replace(value.Remove(start, end - start), start);
                }
                return true;
            case Key.V when k.shortcut:
                if (editable) Insert(Clipboard.service.GetText() ?? "");
                return true;
        }
        return false;
    }

    private int Step(int dir)
    {
        if (dir < 0) return caret >= 2 && char.IsLowSurrogate(value[caret - 1]) ? 2 : 1;
        return caret + 1 < value.Length && char.IsHighSurrogate(value[caret]) ? 2 : 1;
    }

    private void MoveCaret(bool extend, int to)
    {
        caret = System.Math.Clamp(to, 0, value.Length);
        if (!extend) anchor = caret;
        focusTime = Time.unscaledTime;
        UpdateScroll();
    }
}
