using System.Numerics;

namespace Vitaro.Engine.UI.Layout;

/// <summary>Children as equal cells of <see cref="cellSize"/> in rows and columns.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 cell = new(100, 100);
    private Vector2 spacingValue;
    private Corner corner;
    private Axis startAxisValue;
    private Constraint constraintValue;
    private int count = 2;

    public Vector2 cellSize { get => cell; set { cell = value; SetDirty(); } }
    public Vector2 spacing { get => spacingValue; set { spacingValue = value; SetDirty(); } }
    public Corner startCorner { get => corner; set { corner = value; SetDirty(); } }
    public Axis startAxis { get => startAxisValue; set { startAxisValue = value; SetDirty(); } }
    public Constraint constraint { get => constraintValue; set { constraintValue = value; SetDirty(); } }
    public int constraintCount { get => count; set { count = System.Math.Max(1, value); SetDirty(); } }

    private (int cols, int rows) Grid(int n)
    {
        if (n == 0) return (0, 0);
        switch (constraintValue)
        {
            case Constraint.FixedColumnCount:
                return (System.Math.Min(count, n), (n + count - 1) / count);
            case Constraint.FixedRowCount:
                int cols = (n + count - 1) / count;
                return (cols, System.Math.Min(count, n));
            default:
                float width = Size(0) - padding.horizontal;
                int fit = cell.X + spacingValue.X <= 0 ? n : System.Math.Max(1, (int)MathF.Floor((width + spacingValue.X + 0.001f) / (cell.X + spacingValue.X)));
                if (startAxisValue == Axis.Vertical)
                {
                    float height = Size(1) - padding.vertical;
                    int fitRows = cell.Y + spacingValue.Y <= 0 ? n : System.Math.Max(1, (int)MathF.Floor((height + spacingValue.Y + 0.001f) / (cell.Y + spacingValue.Y)));
                    int rowsV = System.Math.Min(fitRows, n);
                    return ((n + rowsV - 1) / rowsV, rowsV);
                }
                int c = System.Math.Min(fit, n);
                return (c, (n + c - 1) / c);
        }
    }

    internal override float CalcMin(int axis) => CalcPreferred(axis);

    internal override float CalcPreferred(int axis)
    {
        CollectChildren();
        int n = rectChildren.Count;
        int cells;
        if (axis == 0)
        {
            cells = constraintValue switch
            {
                Constraint.FixedColumnCount => System.Math.Min(count, System.Math.Max(n, 1)),
                Constraint.FixedRowCount => (n + count - 1) / count,
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
        }
        else cells = Grid(n).rows;
        if (cells <= 0) return Padding(axis);
        float c = axis == 0 ? cell.X : cell.Y, s = axis == 0 ? spacingValue.X : spacingValue.Y;
        return Padding(axis) + cells * c + (cells - 1) * s;
    }

    internal override void SetLayout(int axis)
    {
        // Cells have a fixed size, so everything is placed once the width is final.
        if (axis == 0) return;
        CollectChildren();
        int n = rectChildren.Count;
        var (cols, rows) = Grid(n);
        if (n == 0) return;
        float reqX = cols * cell.X + (cols - 1) * spacingValue.X;
        float reqY = rows * cell.Y + (rows - 1) * spacingValue.Y;
        float startX = StartOffset(0, reqX), startY = StartOffset(1, reqY);
        bool flipX = corner is Corner.UpperRight or Corner.LowerRight;
        bool flipY = corner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (startAxisValue == Axis.Horizontal) { x = i % cols; y = i / cols; }
            else { y = i % rows; x = i / rows; }
            if (flipX) x = cols - 1 - x;
            if (flipY) y = rows - 1 - y;
            SetChildAlongAxis(rectChildren[i], 0, startX + x * (cell.X + spacingValue.X), cell.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + y * (cell.Y + spacingValue.Y), cell.Y);
        }
    }
}
