using Vitaro.Engine.Input;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.UI;

/// <summary>The topmost modal layer takes every key and pointer event.</summary>
public sealed class ModalTests : UITest
{
    private readonly List<string> log = new();

    private sealed class Form : Component, ISelectableOrder, ISubmitHandler
    {
        public readonly List<Selectable> fields = new();
        public int submits;
        public IReadOnlyList<Selectable> selectables => fields;
        public void OnSubmit() => submits++;
    }

    private InputField Field(RectTransform parent, string name, float y)
    {
        var rt = Box(name, parent, 0, y, 300, 60);
        Add<Image>(rt);
        var f = Add<InputField>(rt);
        f.textComponent = Add<Vitaro.Engine.UI.Text>(Box(name + " text", rt, 0, 0, 300, 60));
        return f;
    }

    /// <summary>A full-canvas popup with "ok" and "no" buttons.</summary>
    private (Modal modal, Button ok, Button no) Popup(string name = "popup")
    {
        var root = Box(name, 0, 0, 768, 1366);
        Add<Image>(root);
        var ok = MakeButton(Box("ok", root, 100, 600, 200, 100), log, name + ":ok");
        var no = MakeButton(Box("no", root, 400, 600, 200, 100), log, name + ":no");
        var modal = Add<Modal>(root);
        modal.cancelButton = no;
        modal.defaultButton = ok;
        return (modal, ok, no);
    }

    [Fact]
    public void Keys_do_not_reach_the_form_behind_an_open_popup()
    {
        var formRt = Box("form", 0, 0, 768, 800);
        var form = Add<Form>(formRt);
        var pw = Field(formRt, "password", 0);
        form.fields.Add(pw);
        var backs = 0;
        EventSystem.current.AddBackHandler(() => { backs++; return true; });
        host.Step();
        ui.Tap(HeadlessUIHelpers.Center(pw));
        ui.Type("secret");

        var (modal, _, _) = Popup();
        host.Step();
        ui.Key(Key.Backspace);
        ui.Type("x");
        ui.Key(Key.Enter);
        Assert.Equal("secret", pw.text);
        Assert.Equal(0, form.submits);
        Assert.Equal(new[] { "popup:ok" }, log);

        ui.Key(Key.Escape);
        Assert.Equal(new[] { "popup:ok", "popup:no" }, log);
        Assert.Equal(0, backs);

        modal.gameObject.SetActive(false);
        host.Step();
        Assert.Same(pw.gameObject, EventSystem.current.currentSelectedGameObject);
        ui.Key(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Pointer_reaches_only_the_top_layer_and_a_beside_press_can_close_a_small_box()
    {
        MakeButton(Box("behind", 0, 0, 768, 300), log, "behind");
        var box = Box("box", 100, 600, 300, 300);
        Add<Image>(box);
        var inside = MakeButton(Box("inside", box, 0, 0, 300, 100), log, "inside");
        var modal = Add<Modal>(box);
        modal.onCancel = () => { log.Add("cancel"); box.gameObject.SetActive(false); };
        host.Step();
        ui.Tap(Px(50, 50));
        Assert.Empty(log);
        ui.Tap(HeadlessUIHelpers.Center(inside));
        Assert.Equal(new[] { "inside" }, log);
        modal.cancelOnOutsidePress = true;
        ui.Tap(Px(50, 50));
        Assert.Equal(new[] { "inside", "cancel" }, log);
        ui.Tap(Px(50, 50));
        Assert.Equal(new[] { "inside", "cancel", "behind" }, log);
    }

    [Fact]
    public void The_newest_layer_wins_and_a_closing_layer_lets_input_through()
    {
        var (first, _, _) = Popup("first");
        host.Step();
        var (second, _, _) = Popup("second");
        host.Step();
        ui.Key(Key.Enter);
        second.isOpen = () => false; // fading out
        ui.Key(Key.Enter);
        Assert.Equal(new[] { "second:ok", "first:ok" }, log);
        Assert.Same(first, EventSystem.current.topModal);
    }

    [Fact]
    public void Tab_cycles_inside_the_popup_and_enter_presses_the_focused_button()
    {
        var behind = MakeButton(Box("behind", 0, 0, 768, 300), log, "behind");
        var (_, ok, no) = Popup();
        host.Step();
        ui.Key(Key.Tab);
        Assert.Same(ok.gameObject, EventSystem.current.currentSelectedGameObject);
        Assert.True(EventSystem.current.focusVisible);
        ui.Key(Key.Tab);
        Assert.Same(no.gameObject, EventSystem.current.currentSelectedGameObject);
        ui.Key(Key.Tab);
        Assert.Same(ok.gameObject, EventSystem.current.currentSelectedGameObject);
        ui.Key(Key.Tab, KeyModifiers.Shift);
        ui.Key(Key.Enter);
        Assert.Equal(new[] { "popup:no" }, log);
        Assert.NotSame(behind.gameObject, EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void Escape_closes_an_open_drop_down_list_only_and_arrows_choose()
    {
        var backs = 0;
        EventSystem.current.AddBackHandler(() => { backs++; return true; });
        var rt = Box("dd", 100, 700, 300, 60);
        Add<Image>(rt);
        var dd = Add<Dropdown>(rt);
        dd.AddOptions(["a", "b", "c"]);
        host.Step();
        ui.Tap(HeadlessUIHelpers.Center(dd));
        Assert.True(dd.isShowing);
        ui.Key(Key.Escape);
        Assert.False(dd.isShowing);
        Assert.Equal(0, backs);
        Assert.Equal(-1, dd.value);

        ui.Key(Key.Enter); // the focused drop-down opens from the keyboard
        Assert.True(dd.isShowing);
        ui.Key(Key.Down);
        ui.Key(Key.Down);
        ui.Key(Key.Enter);
        Assert.False(dd.isShowing);
        Assert.Equal(1, dd.value);
        ui.Key(Key.Escape);
        Assert.Equal(1, backs);
    }
}
