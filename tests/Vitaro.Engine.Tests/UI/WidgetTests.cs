using System.Numerics;
using Vitaro.Engine.Input;
using Vitaro.Engine.UI;
using UIText = Vitaro.Engine.UI.Text;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Tests.UI;

public sealed class WidgetTests : UITest
{
    private InputField Field(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        var rt = Box("field", 100, 600, 500, 80);
        Add<Image>(rt);
        var textRt = Box("text", rt, 10, 10, 480, 60);
        var placeholderRt = Box("placeholder", rt, 10, 10, 480, 60);
        var f = Add<InputField>(rt);
        f.textComponent = Add<UIText>(textRt);
        var ph = Add<UIText>(placeholderRt);
        ph.text = "Code";
        f.placeholder = ph;
        f.contentType = type;
        f.characterLimit = limit;
        host.Step();
        ui.Tap(HeadlessUIHelpers.Center(f));
        Assert.True(f.isFocused);
        return f;
    }

    [Fact]
    public void A_digits_field_with_a_limit_of_five_rejects_letters_and_the_sixth_digit()
    {
        var f = Field(InputField.ContentType.IntegerNumber, 5);
        var changes = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        ui.Type("1a2");
        ui.Type("b");
        ui.Type("345");
        ui.Type("6");
        Assert.Equal("12345", f.text);
        Assert.Equal(new[] { "12", "12345" }, changes);
        Clipboard.service.SetText("9x9");
        ui.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("12345", f.text);
        f.text = "98765432";
        Assert.Equal("98765", f.text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_select_delete_and_paste()
    {
        var f = Field();
        ui.Type("Hallo Welt");
        ui.Key(Key.Home);
        ui.Key(Key.Delete);
        Assert.Equal("allo Welt", f.text);
        ui.Key(Key.End);
        ui.Key(Key.Backspace);
        Assert.Equal("allo Wel", f.text);
        ui.Key(Key.Left);
        ui.Key(Key.Left, KeyModifiers.Shift);
        ui.Key(Key.Left, KeyModifiers.Shift);
        Assert.Equal("We", f.selectedText);
        ui.Type("Fe");
        Assert.Equal("allo Fel", f.text);
        ui.Key(Key.A, KeyModifiers.Control);
        ui.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("allo Fel", Clipboard.service.GetText());
        ui.Key(Key.Right);
        Clipboard.service.SetText(" – Grüße");
        ui.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("allo Fel – Grüße", f.text);
        Assert.Equal(f.text.Length, f.caretPosition);
    }

    [Fact]
    public void A_one_line_field_scrolls_sideways_to_keep_the_caret_in_view_and_clips()
    {
        var f = Field();
        var t = f.textComponent!;
        ui.Type(string.Concat(Enumerable.Repeat("Pflegedokumentation ", 4)));
        Assert.Equal(1, t.lineCount);
        var lay = t.GetLayout();
        Assert.True(lay.lines[0].width > t.transform.rect.width);
        host.Step();
        // Every glyph drawn inside the field's scissor; the last one near the right edge.
        var list = Frame();
        var scissor = list.Commands.ToArray().First(c => c.kind == Vitaro.Engine.Rendering.DrawCommandKind.PushScissor).scissor;
        var field = f.transform.screenRect;
        Assert.Equal((int)field.x, scissor.x);
        float lastX = list.Glyphs[list.Glyphs.Length - 1].x;
        Assert.InRange(lastX, field.xMin, field.xMax);
        Assert.True(lastX > field.xMax - 60);

        ui.Key(Key.Home);
        host.Step();
        Assert.Equal(0, f.caretPosition);
        Assert.Equal(t.transform.worldRect.xMin, Frame().Glyphs[0].x, 2);
    }

    [Fact]
    public void Without_the_focus_a_long_value_shows_from_its_first_letter()
    {
        var f = Field();
        var t = f.textComponent!;
        const string value = "Pflegeheim am Stadtpark, Wohnbereich Sonnenblume, Haus B";
        ui.Type(value);
        host.Step();
        float left = t.transform.worldRect.xMin;
        // Focused, the end is in view at the caret: the first letters lie left of the field.
        Assert.True(Frame().Glyphs[0].x < left - 50);

        ui.Tap(Px(1000, 100)); // beside the field
        Assert.False(f.isFocused);
        host.Step();
        Assert.Equal('P', Frame().Glyphs[0].codepoint);
        Assert.Equal(left, Frame().Glyphs[0].x, 2);

        // A value put in while unfocused (a stored profile filled into the form) starts at its first letter too.
        f.text = "Zentrum " + value;
        host.Step();
        Assert.Equal('Z', Frame().Glyphs[0].codepoint);
        Assert.Equal(left, Frame().Glyphs[0].x, 2);
    }

    [Fact]
    public void Clicking_in_a_focused_field_puts_the_caret_between_the_nearest_letters()
    {
        var f = Field();
        ui.Type("abcdef");
        var t = f.textComponent!;
        var lay = t.GetLayout();
        var r = t.transform.worldRect;
        float y = r.yMax - lay.lineHeight / 2;
        // Just right of the middle of "c": after it.
        ui.Tap(Px(r.xMin + lay.x[2] + lay.advance[2] * 0.6f, y));
        Assert.Equal(3, f.caretPosition);
        ui.Tap(Px(r.xMin + 1, y));
        Assert.Equal(0, f.caretPosition);
        ui.Tap(Px(r.xMax - 2, y));
        Assert.Equal(6, f.caretPosition);
    }

    [Fact]
    public void Password_fields_mask_until_revealed_and_never_copy()
    {
        var f = Field(InputField.ContentType.Password);
        var shown = f.textComponent!;
        Assert.True(f.placeholder!.enabled);
        ui.Type("geheim");
        Assert.False(f.placeholder.enabled);
        Assert.Equal("******", shown.text);
        f.revealPassword = true;
        Assert.Equal("geheim", shown.text);
        f.revealPassword = false;
        Assert.Equal("******", shown.text);
        Clipboard.service.SetText("before");
        ui.Key(Key.A, KeyModifiers.Control);
        ui.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("before", Clipboard.service.GetText());
    }

    [Fact]
    public void The_caret_is_drawn_while_focused()
    {
        var f = Field();
        ui.Type("ab");
        int focusedVerts = ui.Backend.lastVertexCount;
        ui.Tap(Px(700, 100)); // focus elsewhere
        Assert.False(f.isFocused);
        Assert.True(ui.Backend.lastVertexCount < focusedVerts);
    }

    private Dropdown MakeDropdown(int count)
    {
        var rt = Box("dropdown", 100, 800, 400, 64);
        Add<Image>(rt);
        var caption = Add<UIText>(Box("caption", rt, 0, 0, 400, 64));
        var d = Add<Dropdown>(rt);
        d.captionText = caption;
        d.placeholderText = "Bitte wählen";
        d.AddOptions(Enumerable.Range(1, count).Select(i => "Option " + i));
        host.Step();
        return d;
    }

    [Fact]
    public void Dropdown_shows_a_placeholder_opens_a_list_and_picks_a_value()
    {
        var d = MakeDropdown(3);
        Assert.Equal(-1, d.value);
        Assert.Equal("Bitte wählen", d.captionText!.text);
        var picked = new List<int>();
        d.onValueChanged.AddListener(picked.Add);

        ui.Tap(d.gameObject);
        Assert.True(d.isShowing);
        var item = Vitaro.Engine.Headless.HeadlessUI.Find("Option 2");
        Assert.NotNull(item);
        ui.Tap(item!);
        Assert.False(d.isShowing);
        Assert.Equal(1, d.value);
        Assert.Equal("Option 2", d.captionText.text);
        Assert.Equal(new[] { 1 }, picked);

        ui.Tap(d.gameObject);
        ui.Tap(Px(700, 100)); // beside the list: closes without a change
        host.Step();
        Assert.False(d.isShowing);
        Assert.Equal(new[] { 1 }, picked);
        d.value = -1;
        Assert.Equal("Bitte wählen", d.captionText.text);
    }

    [Fact]
    public void A_long_dropdown_list_scrolls()
    {
        var d = MakeDropdown(20);
        d.maxVisibleItems = 4;
        ui.Tap(d.gameObject);
        var scroll = d.popupObject!.GetComponentInChildren<ScrollRect>()!;
        Assert.Equal(4 * d.itemHeight, scroll.viewport.rect.height, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        ui.Drag(HeadlessUIHelpers.Center(scroll), HeadlessUIHelpers.Center(scroll) + new Vector2(0, -200), steps: 5);
        Assert.True(scroll.verticalNormalizedPosition < 1f);
        Assert.True(d.isShowing);
        Assert.Equal(-1, d.value);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var group = Add<ToggleGroup>(Box("group", 0, 0, 768, 300));
        Toggle Make(string name, float x)
        {
            var rt = Box(name, group.transform, x, 0, 100, 100);
            Add<Image>(rt);
            var check = Add<Image>(Box(name + " check", rt, 20, 20, 60, 60));
            var t = Add<Toggle>(rt);
            t.graphic = check;
            t.group = group;
            return t;
        }
        var a = Make("a", 0);
        var b = Make("b", 200);
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        host.Step();
        ui.Tap(a.gameObject);
        Assert.True(a.isOn);
        Assert.True(a.graphic!.enabled);
        ui.Tap(b.gameObject);
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        Assert.False(a.graphic.enabled);
        ui.Tap(b.gameObject); // switching the last one off is not allowed in the group
        Assert.True(b.isOn);
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue" }, changes);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        var rt = Box("button", 0, 0, 200, 200);
        var img = Add<Image>(rt);
        var button = Add<Button>(rt);
        var cb = ColorBlock.defaultColorBlock;
        cb.fadeDuration = 0;
        cb.disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        button.colors = cb;
        host.Step();
        Assert.Equal(Color.white, img.stateTint);
        button.interactable = false;
        host.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), img.stateTint);
        Assert.Equal(new Vitaro.Engine.Rendering.Color32(128, 128, 128, 128), Frame().Vertices[0].color);
    }
}
