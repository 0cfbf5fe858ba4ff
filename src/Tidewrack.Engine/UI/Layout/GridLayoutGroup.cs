/*
 * Lays out children in equal cells, row by row. Grid turns a child count into columns and rows;
 * PreferredSize and Arrange both use it, so measuring and placing agree. Arrange then offsets the
 * block by the alignment fractions and places each child by its index.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Children in cells of one size, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => constraint = value;
    }

    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            // Under Flexible the columns come from the rectangle's current width, so the preferred
            // width follows that width, not the child count.
            var (cols, rows) = Grid(LaidOutChildren().Count);
            return new Vector2(padding.Horizontal + Span(cols, cellSize.X, spacing.X), padding.Vertical + Span(rows, cellSize.Y, spacing.Y));
        }
    }

    private static float Span(int n, float cell, float gap) => n <= 0 ? 0f : n * cell + (n - 1) * gap;

    /// <summary>Columns and rows for <paramref name="count"/> children.</summary>
    public (int Columns, int Rows) Grid(int count)
    {
        int cols;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                // The public field bypasses the property's clamp, so it is clamped again here;
                // zero columns would break the division below.
                cols = Math.Max(1, constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up: 7 children in 3 rows need 3 columns. Fewer rows may result: 4
                // children give 2 columns, hence 2 rows.
                cols = Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
                break;
            default:
                var width = RectTransform.Rect.Width - padding.Horizontal;
                // N columns have N - 1 gaps, so one gap is added before dividing: width 320, cell
                // 100, gap 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing an exact
                // fit.
                cols = cellSize.X + spacing.X > 0 ? (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)) : 1;
                cols = Math.Max(1, cols);
                break;
        }

        var rows = count == 0 ? 0 : (count + cols - 1) / cols;
        return (cols, rows);
    }

    internal override void Arrange()
    {
        var kids = LaidOutChildren();
        var (cols, rows) = Grid(kids.Count);
        var rect = RectTransform.Rect;
        var (fx, fy) = AlignmentFractions();
        // A single unfilled row is aligned by the columns it occupies, not by the empty ones.
        var usedCols = Math.Min(cols, kids.Count);
        var x0 = padding.left + Math.Max(0f, rect.Width - padding.Horizontal - Span(usedCols, cellSize.X, spacing.X)) * fx;
        var y0 = padding.top + Math.Max(0f, rect.Height - padding.Vertical - Span(rows, cellSize.Y, spacing.Y)) * fy;
        for (var i = 0; i < kids.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            Place(kids[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
