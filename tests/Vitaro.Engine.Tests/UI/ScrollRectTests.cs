using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.UI;

public sealed class ScrollRectTests : UITest
{
    private ScrollRect MakeScroll(float contentW, float contentH, out RectTransform content)
    {
        var view = Box("view", 100, 100, 400, 600);
        Add<Image>(view);
        var scroll = Add<ScrollRect>(view);
        content = new GameObject("content").transform;
        content.SetParent(view, false);
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(contentW, contentH);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        return scroll;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0.9f, 0.333f)]
    public void Normalised_positions_round_trip_on_both_axes(float x, float y)
    {
        var scroll = MakeScroll(1000, 2000, out var content);
        scroll.normalizedPosition = new Vector2(x, y);
        Assert.Equal(x, scroll.horizontalNormalizedPosition, 4);
        Assert.Equal(y, scroll.verticalNormalizedPosition, 4);
        var v = scroll.viewport.worldRect;
        var c = content.worldRect;
        // 0 = left / bottom edges together, 1 = right / top edges together.
        Assert.Equal(v.xMin - x * (c.width - v.width), c.xMin, 2);
        Assert.Equal(v.yMin - y * (c.height - v.height), c.yMin, 2);
    }

    [Fact]
    public void Top_aligned_content_starts_at_vertical_one_and_the_bottom_is_zero()
    {
        var scroll = MakeScroll(400, 2000, out var content);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4);
        content.anchoredPosition = new Vector2(0, 1400);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Dragging_moves_the_content_with_begin_and_end_events_and_clamped_stops_at_the_end()
    {
        var scroll = MakeScroll(400, 2000, out var content);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        var events = new List<string>();
        scroll.onBeginDrag.AddListener(_ => events.Add("begin"));
        scroll.onEndDrag.AddListener(_ => events.Add("end"));
        host.Step();

        // Dragging up (pixels: y decreases) shows what is below: the content moves up.
        ui.Drag(Px(300, 300), Px(300, 600), steps: 6);
        Assert.Equal(new[] { "begin", "end" }, events);
        Assert.Equal(300f, content.anchoredPosition.Y, 1);
        host.Step(5);
        Assert.Equal(300f, content.anchoredPosition.Y, 1);

        ui.Drag(Px(300, 100), Px(300, 1300), steps: 10);
        Assert.Equal(1400f, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0f, content.anchoredPosition.X);
    }

    [Fact]
    public void Content_shorter_than_the_view_returns_to_the_top()
    {
        var scroll = MakeScroll(400, 300, out var content);
        scroll.horizontal = false;
        host.Step();
        ui.Drag(Px(300, 300), Px(300, 500), steps: 4);
        host.Step(90);
        Assert.Equal(scroll.viewport.worldRect.yMax, content.worldRect.yMax, 1);
    }

    [Fact]
    public void Elastic_content_springs_back_after_overscrolling()
    {
        var scroll = MakeScroll(400, 2000, out var content);
        scroll.movementType = ScrollRect.MovementType.Elastic;
        host.Step();
        ui.Drag(Px(300, 600), Px(300, 200), steps: 6); // pull down past the top
        Assert.True(content.anchoredPosition.Y < 0, "pulled past the start");
        Assert.True(content.anchoredPosition.Y > -400, "elastic resists");
        host.Step(90);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Inertia_keeps_moving_after_a_flick_only_when_on()
    {
        var scroll = MakeScroll(400, 5000, out var content);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        host.Step();
        ui.Drag(Px(300, 200), Px(300, 500), steps: 3);
        float afterDrag = content.anchoredPosition.Y;
        host.Step(10);
        Assert.True(content.anchoredPosition.Y > afterDrag + 10, "coasts on");

        scroll.inertia = false;
        ui.Drag(Px(300, 200), Px(300, 500), steps: 3);
        afterDrag = content.anchoredPosition.Y;
        host.Step(10);
        Assert.Equal(afterDrag, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_and_the_viewport_clips()
    {
        var scroll = MakeScroll(400, 2000, out var content);
        scroll.scrollSensitivity = 50;
        host.Step();
        Assert.NotNull(scroll.viewport.gameObject.GetComponent<RectMask2D>());
        ui.Wheel(Px(300, 300), -2);
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        ui.Wheel(Px(300, 300), 5);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_scrollbar_shows_the_visible_share_as_its_size_and_drives_the_position()
    {
        var scroll = MakeScroll(400, 2400, out _);
        var barRt = Box("bar", 520, 100, 20, 600);
        Add<Image>(barRt);
        var handle = Box("handle", barRt, 0, 0, 0, 0);
        handle.sizeDelta = Vector2.Zero;
        Add<Image>(handle);
        var bar = Add<Scrollbar>(barRt);
        bar.handleRect = handle;
        scroll.verticalScrollbar = bar;
        host.Step(2);
        Assert.Equal(0.25f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);
        Assert.Equal(new Vector2(0, 0.75f), handle.anchorMin);
        bar.value = 0.5f;
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_sideways_drag_on_a_vertical_list_moves_the_enclosing_pager()
    {
        var pagerRt = Box("pager", 0, 0, 768, 1000);
        Add<Image>(pagerRt);
        var pager = Add<ScrollRect>(pagerRt);
        pager.vertical = false;
        pager.inertia = false;
        pager.movementType = ScrollRect.MovementType.Clamped;
        var pages = Box("pages", pagerRt, 0, 0, 768 * 3, 1000);
        pager.content = pages;
        var listRt = Box("list", pages, 0, 0, 768, 1000);
        Add<Image>(listRt);
        var list = Add<ScrollRect>(listRt);
        list.horizontal = false;
        list.inertia = false;
        var rows = Box("rows", listRt, 0, -2000, 768, 3000);
        list.content = rows;
        host.Step();

        ui.Drag(Px(600, 500), Px(200, 510), steps: 6);
        Assert.Equal(-400f, pages.anchoredPosition.X, 1);
        Assert.Equal(-2000f, rows.anchoredPosition.Y, 1);

        ui.Drag(Px(200, 300), Px(205, 700), steps: 6); // on the list, which has moved 400 to the left
        Assert.Equal(-400f, pages.anchoredPosition.X, 1);
        Assert.Equal(-1600f, rows.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_without_clicking_or_selecting_it()
    {
        var scroll = MakeScroll(400, 2000, out var content);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        var log = new List<string>();
        var row = MakeButton(Box("row", content, 0, 1500, 400, 200), log, "row"); // canvas y 200..400
        var other = MakeButton(Box("other", 500, 100, 200, 100), log, "other");
        host.Step();
        ui.Tap(Px(600, 150));
        Assert.Same(other.gameObject, EventSystem.current.currentSelectedGameObject);
        log.Clear();

        ui.Drag(Px(300, 300), Px(300, 600), steps: 6);
        Assert.Equal(300f, content.anchoredPosition.Y, 1);
        Assert.Empty(log);
        Assert.Same(other.gameObject, EventSystem.current.currentSelectedGameObject);

        ui.Tap(Px(300, 600)); // the row, now 300 higher
        Assert.Equal(["row"], log);
        Assert.Same(row.gameObject, EventSystem.current.currentSelectedGameObject);
    }
}
