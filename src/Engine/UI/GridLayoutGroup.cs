/*
 * Reports the grid's wanted size for each axis, then places the children in equal cells. Both
 * steps derive a column count from the constraint: a fixed number, the children divided over fixed
 * rows, or as many as fit the width. SetCells serves both axes, writing only the one it is asked
 * for.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Children in cells of one size, filled row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount
    {
        get => _constraintCount;
        // Kept at 1 or more because the child count is divided by it.
        set => _constraintCount = Math.Max(1, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var n = Children.Count;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = ConstraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Subtracting 0.001 keeps rounding noise from pushing a whole quotient up a step:
                // 7 children in 2 rows give 3.499 and so 4 columns, 6 give 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)ConstraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 7 children give 3 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }

        SetLayoutInputForAxis(Width(minColumns), Width(preferredColumns), -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = Children.Count;
        // The flexible case reads the rect's current width, so the width must be set before this
        // runs.
        var rows = Constraint switch
        {
            GridConstraint.FixedColumnCount => (int)MathF.Ceiling(n / (float)ConstraintCount - 0.001f),
            GridConstraint.FixedRowCount => ConstraintCount,
            _ => (int)MathF.Ceiling(n / (float)Math.Max(1, ColumnsThatFit()) - 0.001f),
        };
        var h = Padding.Vertical + (CellSize.Y * rows) + (Spacing.Y * Math.Max(0, rows - 1));
        SetLayoutInputForAxis(h, h, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    private float Width(int columns) => Padding.Horizontal + (CellSize.X * columns) + (Spacing.X * Math.Max(0, columns - 1));

    private int ColumnsThatFit()
    {
        var width = RectTransform.Rect.Width;
        // Columns have one gap fewer than their number, so one spacing is added before dividing.
        // Width 320, no padding, cells of 100 and spacing 10 give 330 / 110, so 3 columns.
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
    }

    private void SetCells(int axis)
    {
        var n = Children.Count;
        if (n == 0)
        {
            return;
        }

        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = ConstraintCount;
                break;
            case GridConstraint.FixedRowCount:
                columns = (int)MathF.Ceiling(n / (float)ConstraintCount - 0.001f);
                break;
            default:
                columns = ColumnsThatFit();
                break;
        }

        // Empty columns are dropped so the alignment offset uses the occupied width: 5 fixed
        // columns with 3 children become 3. The early return for no children keeps the upper bound
        // at 1 or more, as Clamp requires.
        columns = Math.Clamp(columns, 1, n);
        var rows = (int)MathF.Ceiling(n / (float)columns - 0.001f);
        var used = new Vector2((columns * CellSize.X) + ((columns - 1) * Spacing.X), (rows * CellSize.Y) + ((rows - 1) * Spacing.Y));
        var start = new Vector2(GetStartOffset(0, used.X), GetStartOffset(1, used.Y));
        for (var i = 0; i < n; i++)
        {
            // With 3 columns, child 4 lands in column 1 of row 1, both counted from 0.
            var col = i % columns;
            var row = i / columns;
            if (axis == 0)
            {
                SetChildAlongAxis(Children[i], 0, start.X + ((CellSize.X + Spacing.X) * col), CellSize.X);
            }
            else
            {
                SetChildAlongAxis(Children[i], 1, start.Y + ((CellSize.Y + Spacing.Y) * row), CellSize.Y);
            }
        }
    }
}
