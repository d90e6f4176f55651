using System.Numerics;
using Vitaro.Engine.Input;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Tests.UI;

public sealed class EventTests : UITest
{
    private readonly List<string> log = new();

    [Fact]
    public void A_click_reaches_only_the_topmost_element()
    {
        MakeButton(Box("below", 0, 0, 200, 200), log, "below");
        MakeButton(Box("above", 50, 50, 100, 100), log, "above");
        host.Step();
        ui.Tap(Px(100, 100));
        Assert.Equal(new[] { "above" }, log);
        ui.Tap(Px(20, 20));
        Assert.Equal(new[] { "above", "below" }, log);
    }

    [Fact]
    public void Taps_in_a_letter_boxed_window_map_to_canvas_units()
    {
        MakeButton(Box("left", 0, 0, 384, 200), log, "left");
        MakeButton(Box("right", 384, 0, 384, 200), log, "right");
        ui.SetWindowSize(1200, 1366); // scale 1, bars of 216 pixels left and right
        ui.Tap(new Vector2(216 + 100, 1366 - 100));
        ui.Tap(new Vector2(216 + 700, 1366 - 100));
        ui.Tap(new Vector2(100, 1366 - 100)); // on the bar: nothing
        ui.SetWindowSize(384, 683); // scale 0.5
        ui.Tap(new Vector2(300, 683 - 50));
        Assert.Equal(new[] { "left", "right", "right" }, log);
    }

    [Fact]
    public void Hovering_highlights_and_pressing_darkens_a_button()
    {
        var rt = Box("button", 0, 0, 200, 200);
        var img = Add<Image>(rt);
        var b = Add<Button>(rt);
        var cb = ColorBlock.defaultColorBlock;
        cb.fadeDuration = 0;
        b.colors = cb;
        host.Step();
        ui.Input.PointerMove(Px(100, 100));
        ui.Flush();
        host.Step();
        Assert.Equal(SelectionState.Highlighted, b.currentSelectionState);
        Assert.Equal(cb.highlightedColor, img.stateTint);
        ui.Input.PointerDown(Px(100, 100));
        ui.Flush();
        host.Step();
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        Assert.Equal(cb.pressedColor, img.stateTint);
        ui.Input.PointerUp(Px(100, 100));
        ui.Input.PointerMove(Px(600, 600));
        ui.Flush();
        host.Step();
        // A tap focuses the button but leaves no tint behind; keyboard focus shows.
        Assert.Same(b.gameObject, EventSystem.current.currentSelectedGameObject);
        Assert.Equal(SelectionState.Normal, b.currentSelectionState);
        EventSystem.current.FocusWithKeyboard(b);
        host.Step();
        Assert.Equal(SelectionState.Selected, b.currentSelectionState);
    }

    [Fact]
    public void A_round_button_is_hit_inside_its_circle_only()
    {
        MakeButton(Box("below", 0, 0, 200, 200), log, "below");
        var round = Box("round", 0, 0, 200, 200);
        MakeButton(round, log, "round");
        round.gameObject.GetComponent<Image>()!.sprite = Sprite.Circle();
        host.Step();
        ui.Tap(Px(100, 100));
        ui.Tap(Px(10, 10)); // the corner, outside the circle
        Assert.Equal(new[] { "round", "below" }, log);
    }

    [Fact]
    public void Objects_are_found_by_name_or_by_their_visible_text()
    {
        var rt = Box("OkButton", 0, 0, 200, 100);
        MakeButton(rt, log, "ok");
        var label = Box("Label", rt, 0, 0, 200, 100);
        Add<Vitaro.Engine.UI.Text>(label).text = "<b>Weiter</b>";
        host.Step();
        Assert.Same(rt.gameObject, Vitaro.Engine.Headless.HeadlessUI.Find("OkButton"));
        Assert.Same(rt.gameObject, Vitaro.Engine.Headless.HeadlessUI.Find("Weiter"));
        Assert.Null(Vitaro.Engine.Headless.HeadlessUI.Find("Zurück"));
        Assert.True(ui.Tap(Vitaro.Engine.Headless.HeadlessUI.Find("Weiter")!));
        Assert.Equal(new[] { "ok" }, log);
    }

    [Fact]
    public void A_non_interactable_button_on_top_swallows_the_click()
    {
        MakeButton(Box("below", 0, 0, 200, 200), log, "below");
        MakeButton(Box("above", 50, 50, 100, 100), log, "above").interactable = false;
        host.Step();
        ui.Tap(Px(100, 100));
        Assert.Empty(log);
    }

    [Fact]
    public void A_blocking_group_stops_clicks_and_a_non_blocking_one_lets_them_through()
    {
        MakeButton(Box("button", 0, 0, 200, 200), log, "button");
        var overlay = Box("overlay", 0, 0, 768, 1366);
        Add<Image>(overlay).color = new Color(0, 0, 0, 0.5f);
        var group = Add<CanvasGroup>(overlay);
        group.interactable = false;
        host.Step();
        ui.Tap(Px(100, 100));
        Assert.Empty(log);

        group.blocksRaycasts = false;
        ui.Tap(Px(100, 100));
        Assert.Equal(new[] { "button" }, log);
    }

    [Fact]
    public void Groups_switch_interaction_and_raycasts_off_for_their_subtree()
    {
        var panel = Box("panel", 0, 0, 400, 400);
        var group = Add<CanvasGroup>(panel);
        var button = MakeButton(Box("button", panel, 0, 0, 200, 200), log, "button");
        group.interactable = false;
        host.Step();
        Assert.False(button.IsInteractable());
        ui.Tap(Px(100, 100));
        Assert.Empty(log);

        group.interactable = true;
        group.blocksRaycasts = false;
        ui.Tap(Px(100, 100));
        Assert.Empty(log);
        Assert.Null(EventSystem.current.Raycast(Px(100, 100)));

        group.blocksRaycasts = true;
        ui.Tap(Px(100, 100));
        Assert.Equal(new[] { "button" }, log);
    }

    [Fact]
    public void Inactive_objects_and_non_target_graphics_do_not_catch_the_pointer()
    {
        MakeButton(Box("below", 0, 0, 200, 200), log, "below");
        var hidden = Box("hidden", 0, 0, 200, 200);
        MakeButton(hidden, log, "hidden");
        hidden.gameObject.SetActive(false);
        var deco = Box("decoration", 0, 0, 200, 200);
        Add<Image>(deco).raycastTarget = false;
        host.Step();
        ui.Tap(Px(100, 100));
        Assert.Equal(new[] { "below" }, log);
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e) => events.Add("drag");
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }

    [Theory]
    [InlineData(9f, true)]
    [InlineData(12f, false)]
    [InlineData(40f, false)]
    public void A_move_shorter_than_the_threshold_is_a_click_and_longer_a_drag_to_the_view_below(float distance, bool click)
    {
        var list = Box("list", 0, 0, 400, 400);
        Add<Image>(list);
        var probe = Add<DragProbe>(list);
        MakeButton(Box("row button", list, 0, 0, 400, 100), log, "row");
        EventSystem.current.dragThreshold = 10;
        host.Step();

        ui.Drag(Px(200, 50), Px(200, 50) + new Vector2(0, distance), steps: 4);
        Assert.Equal(click ? new[] { "row" } : Array.Empty<string>(), log);
        if (click) Assert.Empty(probe.events);
        else
        {
            Assert.Equal("begin", probe.events[0]);
            Assert.Contains("drag", probe.events);
            Assert.Equal("end", probe.events[^1]);
            Assert.Single(probe.events, "begin");
        }
    }

    [Fact]
    public void A_disabled_event_system_blocks_all_input()
    {
        MakeButton(Box("button", 0, 0, 200, 200), log, "button");
        int backs = 0;
        EventSystem.current.AddBackHandler(() => { backs++; return true; });
        EventSystem.current.enabled = false;
        host.Step();
        ui.Tap(Px(100, 100));
        ui.Key(Key.Escape);
        Assert.Empty(log);
        Assert.Equal(0, backs);
        EventSystem.current.enabled = true;
        ui.Tap(Px(100, 100));
        ui.Key(Key.Escape);
        Assert.Equal(new[] { "button" }, log);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Back_key_and_mouse_back_button_go_to_the_newest_handler_that_takes_them()
    {
        var calls = new List<string>();
        EventSystem.current.AddBackHandler(() => { calls.Add("screen"); return true; });
        Func<bool> popup = () => { calls.Add("popup"); return false; };
        EventSystem.current.AddBackHandler(popup);
        ui.Key(Key.Escape);
        Assert.Equal(new[] { "popup", "screen" }, calls);
        EventSystem.current.RemoveBackHandler(popup);
        ui.Input.PointerDown(Px(10, 10), PointerButtons.Back);
        ui.Input.PointerUp(Px(10, 10), PointerButtons.Back);
        ui.Flush();
        Assert.Equal(new[] { "popup", "screen", "screen" }, calls);
    }

    [Fact]
    public void Window_focus_pauses_and_resumes_and_closing_quits()
    {
        var paused = new List<bool>();
        Application.pauseChanged += paused.Add;
        try
        {
            ui.Input.WindowEvent(focusLost: true);
            ui.Flush();
            Assert.True(Application.isPaused);
            ui.Input.WindowEvent(focusGained: true);
            ui.Flush();
            Assert.False(Application.isPaused);
            Assert.Equal(new[] { true, false }, paused);
            ui.Input.WindowEvent(close: true);
            ui.Flush();
            Assert.True(host.Loop.HasQuit);
        }
        finally
        {
            Application.pauseChanged -= paused.Add;
        }
    }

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
        var label = Box(name + " text", rt, 0, 0, 300, 60);
        var f = Add<InputField>(rt);
        f.textComponent = Add<Vitaro.Engine.UI.Text>(label);
        return f;
    }

    [Fact]
    public void Tab_and_shift_tab_follow_the_form_order_and_enter_submits()
    {
        var formRt = Box("form", 0, 0, 768, 800);
        var form = Add<Form>(formRt);
        var a = Field(formRt, "a", 0);
        var b = Field(formRt, "b", 100);
        var c = Field(formRt, "c", 200);
        c.interactable = false;
        form.fields.AddRange([b, a, c]);
        host.Step();

        ui.Tap(HeadlessUIHelpers.Center(b));
        Assert.Same(b.gameObject, EventSystem.current.currentSelectedGameObject);
        ui.Key(Key.Tab);
        Assert.Same(a.gameObject, EventSystem.current.currentSelectedGameObject);
        ui.Key(Key.Tab); // c is not interactable: wraps to b
        Assert.Same(b.gameObject, EventSystem.current.currentSelectedGameObject);
        ui.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Same(a.gameObject, EventSystem.current.currentSelectedGameObject);

        var ended = new List<string>();
        a.onEndEdit.AddListener(ended.Add);
        ui.Type("hi");
        ui.Key(Key.Enter);
        Assert.Equal(new[] { "hi" }, ended);
        Assert.Equal(1, form.submits);
    }

    [Fact]
    public void Selection_changes_send_select_and_deselect_and_tapping_empty_space_clears_it()
    {
        var f = Field(canvas.transform, "field", 500);
        var events = new List<string>();
        f.onSelect.AddListener(_ => events.Add("select"));
        f.onEndEdit.AddListener(_ => events.Add("end"));
        host.Step();
        ui.Tap(HeadlessUIHelpers.Center(f));
        Assert.True(f.isFocused);
        ui.Tap(Px(700, 100));
        Assert.False(f.isFocused);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        Assert.Equal(new[] { "select", "end" }, events);
    }
}

internal static class HeadlessUIHelpers
{
    public static Vector2 Center(Component c) => c.transform.screenRect.center;
}
