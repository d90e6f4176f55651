using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI.Layout;
using Vitaro.Layout;

namespace Vitaro.Layout;

// Rows and columns: builders place widgets in these and give sizes, never pixel positions, so a
// taller header, a larger text or a longer word moves what follows instead of overlapping it.
public static partial class Widgets
{
    /// <summary>
    /// A vertical stack filling the parent: children take the full width and their preferred (or
    /// fixed) height, top to bottom; a <see cref="Flexible"/> child takes the height left over.
    /// </summary>
    public static VerticalLayoutGroup Column(RectTransform parent, string name, float spacing = Style.gap, RectOffset padding = default)
    {
        var go = Node(parent, name);
        Stretch(go.transform);
        var column = go.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.padding = padding;
        column.childControlWidth = true;
        column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        column.childAlignment = TextAnchor.UpperCenter;
        return column;
    }

    /// <summary>A column that grows with its content (inside a scroll view or a card).</summary>
    public static VerticalLayoutGroup FittedColumn(RectTransform parent, string name, float spacing = Style.gap, RectOffset padding = default)
    {
        var column = Column(parent, name, spacing, padding);
        var t = column.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.offsetMin = new Vector2(0, 0);
        t.offsetMax = new Vector2(0, 0);
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return column;
    }

    /// <summary>
    /// A horizontal line filling the parent: children left to right at their preferred (or fixed)
    /// width and height, placed across by <paramref name="align"/> (vertically centred by
    /// default); a <see cref="Flexible"/> child takes the width left over, a <see cref="Spacer"/>
    /// is a fixed gap, a <see cref="FlexibleSpace"/> pushes what follows to the far edge. In a
    /// column, a row is as high as its tallest child.
    /// </summary>
    public static HorizontalLayoutGroup Row(RectTransform parent, string name, float spacing = Style.gap, RectOffset padding = default,
        TextAnchor align = TextAnchor.MiddleLeft)
    {
        var go = Node(parent, name);
        Stretch(go.transform);
        var row = go.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.padding = padding;
        row.childControlWidth = true;
        row.childControlHeight = true;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        row.childAlignment = align;
        return row;
    }

    /// <summary>The side of an icon inside its tap target (<see cref="IconButton"/>).</summary>
    public const float iconSize = 48;

    /// <summary>Left and right padding of <paramref name="side"/>.</summary>
    public static RectOffset Sides(float side) => new(side, side, 0, 0);

    /// <summary>Padding of a bar whose first and last children are icon buttons: the icons' edges line up with the screen margin.</summary>
    public static RectOffset EdgeIcons => Sides(Style.margin - (Style.tapTarget - iconSize) / 2);

    static LayoutElement Element(Component c) => c.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();

    /// <summary>Fixes the height a row or column gives this object.</summary>
    public static T Height<T>(T c, float height) where T : Component
    {
        var e = Element(c);
        e.preferredHeight = height;
        e.minHeight = height;
        return c;
    }

    /// <summary>Fixes the width a row or column gives this object.</summary>
    public static T Width<T>(T c, float width) where T : Component
    {
        var e = Element(c);
        e.preferredWidth = width;
        e.minWidth = width;
        return c;
    }

    /// <summary>Fixes both sizes a row or column gives this object.</summary>
    public static T Size<T>(T c, float width, float height) where T : Component => Height(Width(c, width), height);

    /// <summary>
    /// Lets the object take the room left over along its row or column (shared by
    /// <paramref name="weight"/> with the other flexible children), whatever its content would
    /// prefer. Call after it is placed in the group.
    /// </summary>
    public static T Flexible<T>(T c, float weight = 1) where T : Component
    {
        var e = Element(c);
        if (AxisOf(c.transform.parent) == 0)
            (e.minWidth, e.preferredWidth, e.flexibleWidth) = (0, 0, weight);
        else
            (e.minHeight, e.preferredHeight, e.flexibleHeight) = (0, 0, weight);
        return c;
    }

    /// <summary>Keeps the size it was given as its least and takes the room left over along its row or column too.</summary>
    public static T Grow<T>(T c, float weight = 1) where T : Component
    {
        var e = Element(c);
        if (AxisOf(c.transform.parent) == 0)
            e.flexibleWidth = weight;
        else
            e.flexibleHeight = weight;
        return c;
    }

    /// <summary>Flexible along the group and filling it across: a label that takes the rest of its row.</summary>
    public static T Expand<T>(T c, float weight = 1) where T : Component => Fill(Flexible(c, weight));

    /// <summary>Lets the object fill its row's height (or its column's width) instead of its own.</summary>
    public static T Fill<T>(T c) where T : Component
    {
        var e = Element(c);
        if (AxisOf(c.transform.parent) == 0)
            e.flexibleHeight = 1;
        else
            e.flexibleWidth = 1;
        return c;
    }

    /// <summary>An empty object that takes <paramref name="size"/> along its row (a width) or column (a height).</summary>
    public static RectTransform Spacer(RectTransform parent, float size)
    {
        var go = Node(parent, "spacer");
        if (AxisOf(parent) == 0)
            Width(go.transform, size);
        else
            Height(go.transform, size);
        return go.transform;
    }

    /// <summary>An empty object that takes the room left over in its row or column, pushing what follows to the far end.</summary>
    public static RectTransform FlexibleSpace(RectTransform parent, float weight = 1)
    {
        var go = Node(parent, "space");
        return Flexible(go.transform, weight);
    }

    /// <summary>The axis a group lays its children along: 0 in a row, 1 in a column (or no group).</summary>
    static int AxisOf(RectTransform? group) => group?.GetComponent<HorizontalLayoutGroup>() != null ? 0 : 1;
}
