/*
 * Arranges a group's children in equal cells, row by row or column by column. The horizontal input
 * pass must come first, since it refills the child list that the other passes walk. The vertical
 * input pass then turns the current width into a row count when nothing fixes one.
 * SetLayoutHorizontal gives children their anchors and size, and SetLayoutVertical places them on
 * both axes.
 */
namespace Lumvex.Engine.UI.Layout;

/// <summary>
/// The numbers matter: SetCells reads value % 2 as right and value / 2 as lower, so LowerRight (3)
/// gives 1 and 1.
/// </summary>
public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays children out in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(100, 100);
    Vector2 spacing;
    GridCorner startCorner;
    GridAxis startAxis;
    GridConstraint constraint;
    int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { if (cellSize == value) return; cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => spacing; set { if (spacing == value) return; spacing = value; SetDirty(); } }
    public GridCorner StartCorner { get => startCorner; set { if (startCorner == value) return; startCorner = value; SetDirty(); } }
    public GridAxis StartAxis { get => startAxis; set { if (startAxis == value) return; startAxis = value; SetDirty(); } }
    public GridConstraint Constraint { get => constraint; set { if (constraint == value) return; constraint = value; SetDirty(); } }
    /// <summary>
    /// Held at 1 or more because the passes divide by it.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { value = Math.Max(1, value); if (constraintCount == value) return; constraintCount = value; SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var n = rectChildren.Count;
        // Integer division rounded up: 7 children in 3 fixed rows need (7 + 2) / 3 = 3 columns.
        if (constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = constraintCount;
        else if (constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (n + constraintCount - 1) / constraintCount;
        else
        {
            // With no fixed count, one column is the least and a near-square block is preferred:
            // 10 children ask for 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // One spacing is taken off because the last column has no gap after it: three 100-wide
        // cells with spacing 10 need 330 - 10 = 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        var n = rectChildren.Count;
        if (constraint == GridConstraint.FixedColumnCount) minRows = (n + constraintCount - 1) / constraintCount;
        else if (constraint == GridConstraint.FixedRowCount) minRows = constraintCount;
        else
        {
            var width = Rect.Size.X;
            // A spacing is added to the width since the last cell needs none. The 0.001 keeps an
            // exact fit from rounding down: 320 inner width with 100 + 10 cells gives 330.001 /
            // 110, so 3.
            var perRow = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (n + perRow - 1) / perRow;
        }
        // Minimum and preferred height are the same, because the row count is already settled by
        // this point.
        var space = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    void SetCells(int axis)
    {
        var n = rectChildren.Count;
        if (axis == 0)
        {
            // Widths first; positions once heights are known.
            for (var i = 0; i < n; i++)
            {
                var c = rectChildren[i];
                // Both anchors share one point, so the child does not stretch and SizeDelta can
                // hold the cell size itself.
                c.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                c.SizeDelta = cellSize;
            }
            return;
        }
        var size = Rect.Size;
        int countX = 1, countY = 1;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            countX = constraintCount;
            if (n > countX) countY = (n + countX - 1) / countX;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            countY = constraintCount;
            if (n > countY) countX = (n + countY - 1) / countY;
        }
        else
        {
            // A cell step of zero or less has no usable quotient, so the count is unlimited here
            // and clamped to the children below.
            countX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            countY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int perMain, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            perMain = countX;
            // Clamped to what the children can fill, so alignment works on that block and not on
            // spare room: 3 children where 5 columns fit give 3.
            actualX = Math.Clamp(countX, 1, Math.Max(1, n));
            actualY = Math.Clamp(countY, 1, Math.Max(1, (n + perMain - 1) / perMain));
        }
        else
        {
            perMain = countY;
            actualY = Math.Clamp(countY, 1, Math.Max(1, n));
            actualX = Math.Clamp(countX, 1, Math.Max(1, (n + perMain - 1) / perMain));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            // Child 5 with 3 per line lands at column 2, row 1 when filling rows, and at column 1,
            // row 2 when filling columns.
            if (startAxis == GridAxis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors the index for right or lower corners: in 3 columns, column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
