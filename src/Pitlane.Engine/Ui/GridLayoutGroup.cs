/*
 * Lays children out in equal cells, filling each row before the next. Preferred reports the size
 * the grid wants and Arrange places the children; both take their column count from Columns, so
 * the two agree for the same width.
 */
using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>Children in cells of one size, row after row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f);

    public Vector2 CellSpacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>
    /// Ignored when the constraint is Flexible; values below 1 count as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Seven children in two fixed rows give 4 columns. In the flexible case one gap is added to
    /// the width because n cells have only n - 1 gaps: 320 wide with cells of 100 and gaps of 10
    /// gives 330 / 110 = 3. The 0.001 stops rounding from losing a column that fits exactly.
    /// </summary>
    private int Columns(int count, float width)
    {
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount))),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + CellSpacing.X + 0.001f) / (CellSize.X + CellSpacing.X))),
        };
    }

    internal override float Preferred(Axis axis)
    {
        var count = LayoutChildren().Count;
        var width = SceneObject.GetComponent<RectTransform>()!.Size.X;
        // Capped at the child count so empty columns add no width; an empty grid still measures
        // one cell.
        var columns = Math.Min(Columns(count, width), Math.Max(1, count));
        var rows = Math.Max(1, (int)Math.Ceiling(count / (double)columns));
        return axis == Axis.Horizontal
            ? Padding.Horizontal + (columns * CellSize.X) + ((columns - 1) * CellSpacing.X)
            : Padding.Vertical + (rows * CellSize.Y) + ((rows - 1) * CellSpacing.Y);
    }

    internal override void Arrange()
    {
        var children = LayoutChildren();
        var size = SceneObject.GetComponent<RectTransform>()!.Size;
        var columns = Math.Min(Columns(children.Count, size.X), Math.Max(1, children.Count));
        var rows = Math.Max(1, (int)Math.Ceiling(children.Count / (double)columns));
        var usedW = (columns * CellSize.X) + ((columns - 1) * CellSpacing.X);
        var usedH = (rows * CellSize.Y) + ((rows - 1) * CellSpacing.Y);
        // The block of cells is aligned as a whole, so a short last row starts at the same left
        // edge as the others.
        var x0 = Padding.Left + AlignOffset(Axis.Horizontal, size.X - Padding.Horizontal, usedW);
        var y0 = Padding.Top + AlignOffset(Axis.Vertical, size.Y - Padding.Vertical, usedH);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], x0 + (col * (CellSize.X + CellSpacing.X)), y0 + (row * (CellSize.Y + CellSpacing.Y)), CellSize.X, CellSize.Y);
        }
    }
}
