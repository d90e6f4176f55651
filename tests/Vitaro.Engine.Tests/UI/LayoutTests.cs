using System.Numerics;
using Vitaro.Engine.UI;
using UIText = Vitaro.Engine.UI.Text;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Engine.Tests.UI;

public sealed class LayoutTests : UITest
{
    private static RectTransform Child(RectTransform parent, string name, float w, float h)
    {
        var rt = Box(name, parent, 0, 0, w, h);
        return rt;
    }

    [Fact]
    public void Vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var list = Box("list", 0, 0, 400, 1000);
        var g = Add<VerticalLayoutGroup>(list);
        g.padding = new RectOffset(10, 20, 30, 40);
        g.spacing = 5;
        g.childControlWidth = true;
        g.childControlHeight = false;
        g.childForceExpandWidth = true;
        g.childForceExpandHeight = false;
        var a = Child(list, "a", 50, 100);
        var b = Child(list, "b", 50, 60);
        var hidden = Child(list, "hidden", 50, 60);
        hidden.gameObject.SetActive(false);
        var c = Child(list, "c", 50, 20);
        host.Step();

        Assert.Equal(new Rect(10, 1000 - 30 - 100, 370, 100), a.worldRect);
        Assert.Equal(new Rect(10, 1000 - 30 - 100 - 5 - 60, 370, 60), b.worldRect);
        Assert.Equal(new Rect(10, 1000 - 30 - 100 - 5 - 60 - 5 - 20, 370, 20), c.worldRect);
        Assert.Equal(30 + 100 + 5 + 60 + 5 + 20 + 40, LayoutUtility.GetPreferredHeight(list), 3);

        hidden.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(1000 - 30 - 100 - 5 - 60 - 5 - 60 - 5, c.worldRect.yMax, 3);
    }

    [Fact]
    public void Horizontal_group_shares_space_by_preferred_and_flexible_sizes_and_aligns()
    {
        var row = Box("row", 0, 0, 600, 100);
        var g = Add<HorizontalLayoutGroup>(row);
        g.spacing = 10;
        g.childControlWidth = true;
        g.childControlHeight = true;
        g.childForceExpandWidth = false;
        g.childForceExpandHeight = false;
        g.childAlignment = TextAnchor.MiddleCenter;
        var a = Child(row, "a", 0, 0);
        var ae = Add<LayoutElement>(a);
        ae.preferredWidth = 100; ae.preferredHeight = 40;
        var b = Child(row, "b", 0, 0);
        var be = Add<LayoutElement>(b);
        be.preferredWidth = 50; be.preferredHeight = 60; be.flexibleWidth = 1;
        host.Step();

        // b takes the 440 units left over; heights are preferred, centred vertically.
        Assert.Equal(new Rect(0, 30, 100, 40), a.worldRect);
        Assert.Equal(new Rect(110, 20, 490, 60), b.worldRect);

        be.flexibleWidth = -1;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // Nothing flexible: the 160 units of content are centred.
        Assert.Equal(220, a.worldRect.xMin, 3);
        Assert.Equal(330, b.worldRect.xMin, 3);
    }

    [Fact]
    public void Grid_places_cells_in_rows()
    {
        var grid = Box("grid", 0, 0, 350, 500);
        var g = Add<GridLayoutGroup>(grid);
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 20);
        g.padding = new RectOffset(5, 5, 5, 5);
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, "c" + i, 1, 1)).ToArray();
        host.Step();
        // Three columns fit in 340 units.
        Assert.Equal(new Rect(5, 500 - 5 - 50, 100, 50), cells[0].worldRect);
        Assert.Equal(new Rect(225, 500 - 5 - 50, 100, 50), cells[2].worldRect);
        Assert.Equal(new Rect(5, 500 - 5 - 50 - 20 - 50, 100, 50), cells[3].worldRect);
        Assert.Equal(5 + 50 + 20 + 50 + 5, LayoutUtility.GetPreferredHeight(grid), 3);

        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        host.Step();
        Assert.Equal(new Rect(5, 500 - 5 - 3 * 50 - 2 * 20, 100, 50), cells[4].worldRect);
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_to_its_rows_and_a_text_to_its_lines()
    {
        var content = Box("content", 0, 0, 400, 10);
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.anchoredPosition = new Vector2(0, 0);
        var g = Add<VerticalLayoutGroup>(content);
        g.childControlHeight = true;
        g.childForceExpandHeight = false;
        g.spacing = 10;
        Add<ContentSizeFitter>(content).verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Add<LayoutElement>(Child(content, "row" + i, 0, 0)).preferredHeight = 100;
        var textRow = Child(content, "text row", 0, 0);
        var t = Add<UIText>(textRow);
        t.fontSize = 30;
        t.text = "a text that is long enough to wrap onto a few lines in four hundred units";
        host.Step();

        float textHeight = t.preferredHeight;
        Assert.True(t.lineCount > 1);
        Assert.Equal(textHeight, textRow.rect.height, 3);
        Assert.Equal(3 * 100 + 3 * 10 + textHeight, content.rect.height, 3);
        Assert.Equal(1366f, content.worldRect.yMax, 3);

        EngineObject.Destroy(content.GetChild(0).gameObject);
        host.Step(2);
        Assert.Equal(2 * 100 + 2 * 10 + textHeight, content.rect.height, 3);
    }

    [Fact]
    public void Marked_layouts_wait_for_the_frame_and_rebuild_now_runs_at_once()
    {
        var list = Box("list", 0, 0, 400, 1000);
        var g = Add<VerticalLayoutGroup>(list);
        g.childControlHeight = false;
        g.childForceExpandHeight = false;
        var a = Child(list, "a", 50, 100);
        host.Step();
        var b = Child(list, "b", 50, 100);
        Assert.Equal(0, b.worldRect.yMin, 3); // not placed yet
        LayoutRebuilder.MarkLayoutForRebuild(list);
        Assert.Equal(0, b.worldRect.yMin, 3);
        host.Step();
        Assert.Equal(800, b.worldRect.yMin, 3);

        var c = Child(list, "c", 50, 100);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        Assert.Equal(700, c.worldRect.yMin, 3);
    }
}
