/*
 * Lays out children in equal cells, filling each row before starting the next. Grid turns a child
 * count and a width into columns and rows, and both PreferredSize and Arrange go through it, so
 * measuring and placing agree on the shape for the same width. Arrange then aligns the whole block
 * inside the padding and gives every child exactly CellSize, whatever size it had.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>Children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set => DrawState.Set(ref field, value); } = new(100f, 100f);

    public Vector2 Spacing { get; set => DrawState.Set(ref field, value); }

    public GridConstraint Constraint { get; set => DrawState.Set(ref field, value); } = GridConstraint.Flexible;

    /// <summary>The column count (or row count) of a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // Grid divides by this value when rows are fixed, so it must not reach zero.
        set => _constraintCount = Math.Max(1, value);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var count = LayoutChildren().Count;
            // With the flexible constraint the preferred height depends on the current width,
            // because the width decides how many columns fit.
            var (cols, rows) = Grid(count, RectTransform.Size.X);
            return new Vector2(
                Padding.Horizontal + (cols * CellSize.X) + (Spacing.X * Math.Max(0, cols - 1)),
                Padding.Vertical + (rows * CellSize.Y) + (Spacing.Y * Math.Max(0, rows - 1)));
        }
    }

    internal override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0)
        {
            return;
        }
        var size = RectTransform.Size;
        var (cols, rows) = Grid(children.Count, size.X);
        var blockW = (cols * CellSize.X) + (Spacing.X * (cols - 1));
        var blockH = (rows * CellSize.Y) + (Spacing.Y * (rows - 1));
        // A block larger than the inner area gets no alignment offset: it starts at the padding
        // and runs past the far edge.
        var startX = Padding.Left + (Math.Max(0f, size.X - Padding.Horizontal - blockW) * AlignX);
        var startY = Padding.Top + (Math.Max(0f, size.Y - Padding.Vertical - blockH) * AlignY);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            children[i].SetFromTopLeft(startX + (col * (CellSize.X + Spacing.X)), startY + (row * (CellSize.Y + Spacing.Y)), CellSize.X, CellSize.Y);
        }
    }

    private (int Cols, int Rows) Grid(int count, float width)
    {
        // Without this exit the clamp below would get a maximum of 0 under a minimum of 1 and
        // throw.
        if (count == 0)
        {
            return (0, 0);
        }
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up so that the children fit in the given rows: 7 children in 3 rows need
                // 3 columns.
                cols = (int)Math.Ceiling(count / (double)_constraintCount);
                break;
            default:
                // n columns need only n - 1 gaps, so one spacing is added to the width before
                // dividing by cell plus gap. Width 320 without padding, cells of 100 and gaps of
                // 10 give 330 / 110 = 3 columns. The 0.001 keeps an exact fit from losing a column
                // to float rounding.
                var inner = width - Padding.Horizontal + Spacing.X;
                var step = CellSize.X + Spacing.X;
                cols = step > 0f ? Math.Max(1, (int)MathF.Floor((inner + 0.001f) / step)) : 1;
                break;
        }
        // Columns beyond the child count would widen the block with empty cells and shift its
        // alignment.
        cols = Math.Clamp(cols, 1, count);
        var rows = (int)Math.Ceiling(count / (double)cols);
        return (cols, rows);
    }
}
