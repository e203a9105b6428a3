/*
 * Lays children out in equal cells and reports the size the grid needs. The Calculate methods turn
 * the child count and the constraint into columns and rows, then into lengths with Span.
 * SetLayoutVertical places the children on both axes, so it must run after the element's width and
 * height are settled. The children's own sizes play no part; RectChildren supplies them in fill
 * order.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Children in cells of <see cref="CellSize"/>, filled from <see cref="StartCorner"/> along <see cref="StartAxis"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private GridCorner startCorner = GridCorner.UpperLeft;
    [SerializeField] private GridAxis startAxis = GridAxis.Horizontal;
    [SerializeField] private Vector2 cellSize = new(100f, 100f);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private GridConstraint constraint = GridConstraint.Flexible;
    [SerializeField] private int constraintCount = 2;

    public GridCorner StartCorner { get => startCorner; set => startCorner = value; }
    public GridAxis StartAxis { get => startAxis; set => startAxis = value; }
    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public GridConstraint Constraint { get => constraint; set => constraint = value; }

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    /// <summary>
    /// The setter's clamp does not cover a value stored directly in the serialized field, so it is
    /// repeated here; CeilDiv divides by this.
    /// </summary>
    private int Count => Math.Max(1, constraintCount);

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = Count;
                break;
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(n, Count);
                break;
            default:
                minColumns = 1;
                // The width is not consulted here, so the preferred shape is roughly square: 10
                // children ask for 4 columns.
                preferredColumns = (int)Math.Ceiling(Math.Sqrt(n));
                break;
        }
        SetLayoutInputForAxis(
            Padding.Horizontal + Span(minColumns, cellSize.X, spacing.X),
            Padding.Horizontal + Span(preferredColumns, cellSize.X, spacing.X),
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = CeilDiv(n, Count);
                break;
            case GridConstraint.FixedRowCount:
                rows = Count;
                break;
            default:
                // The row count depends on the current width, which must be set before this runs.
                // A width of 320 without padding, with cells of 100 and gaps of 10, fits 3
                // columns, so 7 children need 3 rows.
                rows = CeilDiv(n, CellsThatFit(RectTransform.Size.X - Padding.Horizontal, cellSize.X, spacing.X));
                break;
        }
        var height = Padding.Vertical + Span(rows, cellSize.Y, spacing.Y);
        SetLayoutInputForAxis(height, height, -1f, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Cells are placed on both axes once the heights are known.
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var n = children.Count;
        if (n == 0) return;
        var size = RectTransform.Size;
        int cellCountX, cellCountY;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellCountX = Count;
                cellCountY = CeilDiv(n, cellCountX);
                break;
            case GridConstraint.FixedRowCount:
                cellCountY = Count;
                cellCountX = CeilDiv(n, cellCountY);
                break;
            default:
                cellCountX = CellsThatFit(size.X - Padding.Horizontal, cellSize.X, spacing.X);
                cellCountY = CellsThatFit(size.Y - Padding.Vertical, cellSize.Y, spacing.Y);
                break;
        }
        // Relies on the numeric values of GridCorner: an odd value mirrors x, and 2 or 3 mirrors
        // y.
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Capacity is cut down to the cells in use, so alignment and mirroring work on the
            // occupied block: 2 children in a row with room for 5 give actualX 2.
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, CeilDiv(n, cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, CeilDiv(n, cellsPerMainAxis));
        }
        var startX = GetStartOffset(0, Span(actualX, cellSize.X, spacing.X));
        var startY = GetStartOffset(1, Span(actualY, cellSize.Y, spacing.Y));
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == GridAxis.Horizontal)
            {
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }
            // Mirrors the index within the block: with 3 columns, x 0 becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }

    /// <summary>
    /// Gaps lie only between cells: 3 cells of 100 with gaps of 10 span 320.
    /// </summary>
    private static float Span(int cells, float cell, float gap) => cells <= 0 ? 0f : cell * cells + gap * (cells - 1);

    /// <summary>
    /// Rounds up, so 7 over 3 gives 3. The sum is done in long because d can be int.MaxValue from
    /// CellsThatFit, which would overflow an int.
    /// </summary>
    private static int CeilDiv(int n, int d) => n <= 0 ? 0 : (int)(((long)n + d - 1) / d);

    /// <summary>Cells of a size that fit a length; at least 1, and bounded when cells have no size.</summary>
    private static int CellsThatFit(float length, float cell, float gap)
    {
        var step = cell + gap;
        // Without a positive step there is no limit, so the main axis takes all the children in
        // one line.
        if (step <= 0f) return int.MaxValue;
        // The last cell needs no gap after it, hence the added gap; the small tolerance keeps an
        // exact fit from losing a cell to rounding.
        var fit = Math.Floor((length + gap + 0.001f) / step);
        // A length shorter than one cell, even a negative one, still gives 1, so callers can
        // divide by the result.
        return (int)Math.Clamp(double.IsNaN(fit) ? 1 : fit, 1, int.MaxValue);
    }
}
