/*
 * Places children in equal cells and, when fitting content, reports the size the grid wants.
 * Arrange settles the column count first, derives the rows from it, aligns the whole block inside
 * the rectangle, then places each child by its index. Only one side of the reported size follows
 * the content.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Children in a grid of equal cells, left to right then top to bottom (level buttons).
/// Columns: as many as fit the width, or <see cref="constraintCount"/> columns or rows.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint;
    public int constraintCount = 2;

    internal override Vector2? Arrange(RectangleF rect)
    {
        var children = LaidOutChildren();
        int n = children.Count;
        float innerW = rect.width - paddingLeft - paddingRight;
        // Flexible adds one spacing to the width because the last column needs none: 430 wide with
        // 100 cells and 10 spacing gives 440 / 110 = 4. Fixed rows round up: 7 children in 2 rows
        // need 4 columns.
        int cols = constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((innerW + spacing.X) / Math.Max(1e-3f, cellSize.X + spacing.X))),
        };
        // Keeps empty columns out of the block, so a short single row is aligned by its real
        // width.
        if (n > 0) cols = Math.Min(cols, n);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var block = new Vector2(cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X, rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        var off = AlignOffset(rect, block);
        for (int i = 0; i < n; i++)
        {
            int c = i % cols, r = i / cols;
            float left = rect.x + paddingLeft + off.X + c * (cellSize.X + spacing.X);
            // Y points up, so rows step down from yMax.
            float top = rect.yMax - paddingTop - off.Y - r * (cellSize.Y + spacing.Y);
            Place(children[i], rect, left, top, cellSize);
        }
        if (!fitContent) return null;
        var want = new Vector2(rect.width, rect.height);
        if (constraint == GridConstraint.FixedRowCount) want.X = paddingLeft + paddingRight + block.X;
        else want.Y = paddingTop + paddingBottom + block.Y;
        return want;
    }
}
