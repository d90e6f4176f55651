using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI.Layout;
using Vitaro.Layout;

namespace Vitaro.Tests.Ui;

/// <summary>Rows and columns of the style kit: fixed sizes, gaps, flexible children and alignment.</summary>
[Collection("app-state")]
public class FlowTests
{
    /// <summary>A 600 × 100 box at the canvas's bottom-left corner.</summary>
    static RectTransform Box()
    {
        var root = new GameObject("root");
        root.AddComponent<Canvas>();
        var box = Widgets.Node(root.transform, "box").transform;
        Widgets.Pin(box, Vector2.Zero, 600, 100);
        return box;
    }

    static RectTransform Fixed(RectTransform parent, string name, float w, float h) =>
        Widgets.Size(Widgets.Node(parent, name).transform, w, h);

    /// <summary>x, y (from the box's top), width, height.</summary>
    static (float x, float y, float w, float h) At(RectTransform t)
    {
        var r = t.worldRect;
        return (r.xMin, 100 - r.yMax, r.width, r.height);
    }

    [Fact]
    public void A_flexible_child_takes_the_width_the_fixed_ones_and_the_gaps_leave()
    {
        using var env = new UiEnv();
        var row = Widgets.Row(Box(), "row", 8, new RectOffset(10, 10, 0, 0)).transform;
        var icon = Fixed(row, "icon", 100, 40);
        var label = Widgets.Expand(Widgets.PlainText(row, "label", "a text that would like far more room than the row has", Style.body));
        var badge = Fixed(row, "badge", 50, 60);
        env.Settle(1);

        Assert.Equal((10, 30, 100, 40), At(icon));
        Assert.Equal((600 - 10 - 50, 20, 50, 60), At(badge));
        var l = At(label.transform);
        Assert.Equal((10 + 100 + 8, 0, 600 - 20 - 100 - 50 - 16, 100), l);

        // A short text takes the same room: the row does not follow the words.
        label.text = "ok";
        env.Settle(1);
        Assert.Equal(l, At(label.transform));
    }

    [Theory]
    // weights, expected widths of the two flexible children (600 - 100 fixed = 500 to share)
    [InlineData(1f, 1f, 250f, 250f)]
    [InlineData(1f, 3f, 125f, 375f)]
    public void Flexible_children_share_the_rest_by_weight(float a, float b, float wa, float wb)
    {
        using var env = new UiEnv();
        var row = Widgets.Row(Box(), "row", 0).transform;
        var first = Widgets.Flexible(Widgets.Node(row, "first").transform, a);
        Fixed(row, "middle", 100, 10);
        var second = Widgets.Height(Widgets.Flexible(Widgets.Node(row, "second").transform, b), 30);
        env.Settle(1);
        Assert.Equal((0f, wa), (At(first).x, At(first).w));
        Assert.Equal((wa + 100, wb), (At(second).x, At(second).w));
        // Flexible along the row only: across it keeps its own height, centred.
        Assert.Equal((35f, 30f), (At(second).y, At(second).h));
    }

    [Fact]
    public void Spacers_are_fixed_gaps_and_a_flexible_space_pushes_the_rest_to_the_far_edge()
    {
        using var env = new UiEnv();
        var row = Widgets.Row(Box(), "row", 0).transform;
        var a = Fixed(row, "a", 40, 40);
        Widgets.Spacer(row, 24);
        var b = Fixed(row, "b", 40, 40);
        Widgets.FlexibleSpace(row);
        var c = Fixed(row, "c", 40, 40);
        env.Settle(1);
        Assert.Equal(0, At(a).x);
        Assert.Equal(64, At(b).x);
        Assert.Equal(560, At(c).x);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft, 0f, 30f)]
    [InlineData(TextAnchor.MiddleCenter, 230f, 30f)]
    [InlineData(TextAnchor.UpperRight, 460f, 0f)]
    [InlineData(TextAnchor.LowerCenter, 230f, 60f)]
    public void Alignment_places_the_children_when_nothing_is_flexible(TextAnchor align, float x, float y)
    {
        using var env = new UiEnv();
        // 40 + 20 + 40 + 20 + 20 = 140 of 600 wide, 40 of 100 high.
        var row = Widgets.Row(Box(), "row", 20, align: align).transform;
        var a = Fixed(row, "a", 40, 40);
        var b = Fixed(row, "b", 40, 40);
        var filled = Widgets.Fill(Fixed(row, "filled", 20, 40));
        env.Settle(1);
        Assert.Equal((x, y), (At(a).x, At(a).y));
        Assert.Equal(x + 60, At(b).x);
        // Fill takes the whole height whatever the alignment.
        Assert.Equal((0f, 100f), (At(filled).y, At(filled).h));
    }

    [Fact]
    public void A_row_in_a_column_is_as_tall_as_its_tallest_child_and_pushes_what_follows()
    {
        using var env = new UiEnv();
        var column = Widgets.Column(Box(), "column", 10).transform;
        var row = Widgets.Row(column, "row", 0).transform;
        Fixed(row, "low", 40, 20);
        var tall = Fixed(row, "tall", 40, 30);
        var below = Fixed(column, "below", 40, 20);
        var rest = Widgets.Flexible(Widgets.Node(column, "rest").transform);
        env.Settle(1);
        Assert.Equal((0f, 30f), (At(row).y, At(row).h));
        Assert.Equal(40, At(below).y);
        Assert.Equal((70f, 30f), (At(rest).y, At(rest).h));

        Widgets.Height(tall, 50);
        env.Settle(1);
        Assert.Equal(60, At(below).y);
        Assert.Equal((90f, 10f), (At(rest).y, At(rest).h));
    }
}
