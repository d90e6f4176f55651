using System.Numerics;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>
/// Places the active children of its object in pages of <see cref="columns"/> × <see cref="rows"/>
/// cells, page after page to the right, in sibling order (hidden tiles leave no gap).
/// </summary>
public sealed class TilePager : Component
{
    public int columns = 2;
    public int rows = 2;
    public float pageWidth = 768;
    public Vector2 cellSize = new(344, 420);
    public Vector2 spacing = new(16, 16);
    public float top = 12;

    /// <summary>The height of a page: the rows of cells and the gaps between them, with <see cref="top"/> above and below.</summary>
    public float pageHeight => 2 * top + rows * cellSize.Y + (rows - 1) * spacing.Y;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = transform;
        float rowWidth = columns * cellSize.X + (columns - 1) * spacing.X;
        float left = (pageWidth - rowWidth) / 2;
        int index = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            int perPage = columns * rows;
            int page = index / perPage, cell = index % perPage;
            int col = cell % columns, row = cell / columns;
            child.anchorMin = child.anchorMax = new Vector2(0, 1);
            child.pivot = new Vector2(0, 1);
            child.sizeDelta = cellSize;
            child.anchoredPosition = new Vector2(page * pageWidth + left + col * (cellSize.X + spacing.X),
                -(top + row * (cellSize.Y + spacing.Y)));
            index++;
        }
    }
}
