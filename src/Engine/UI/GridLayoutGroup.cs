/*
 * Arranges children in equal cells, working one axis at a time. CalculateLayout reports the size
 * the grid wants, and SetLayout places the children. The horizontal pass has to come first on both
 * sides: a flexible grid's height depends on the width already given to it, and SetLayout fixes
 * final positions only in its vertical pass. Property setters request a new layout only when a
 * value really changes.
 */
using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>Places its children in cells of one size, row by row (or column by column): item shops, colour pickers.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    /// <summary>
    /// Used as a divisor for the row and column counts; the setter keeps it at 1 or more.
    /// </summary>
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { if (_cellSize != value) { _cellSize = value; MarkDirty(); } } }
    public Vector2 Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; MarkDirty(); } } }
    public GridCorner StartCorner { get => _startCorner; set { if (_startCorner != value) { _startCorner = value; MarkDirty(); } } }
    public GridAxis StartAxis { get => _startAxis; set { if (_startAxis != value) { _startAxis = value; MarkDirty(); } } }
    public GridConstraint Constraint { get => _constraint; set { if (_constraint != value) { _constraint = value; MarkDirty(); } } }
    public int ConstraintCount { get => _constraintCount; set { value = Math.Max(1, value); if (_constraintCount != value) { _constraintCount = value; MarkDirty(); } } }

    internal override void CalculateLayout(int axis, out float min, out float preferred, out float flexible)
    {
        GatherChildren();
        var pad = Padding;
        int n = LayoutChildren.Count;
        flexible = 0;
        if (axis == 0)
        {
            int minCols, prefCols;
            // Rounds up to whole columns: 7 children in 3 rows need 3. The 0.001 keeps rounding
            // noise in an exact division from adding a column.
            if (_constraint == GridConstraint.FixedColumnCount) minCols = prefCols = _constraintCount;
            else if (_constraint == GridConstraint.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
            else
            {
                // A flexible grid can shrink to one column but prefers a roughly square shape: 10
                // children ask for 4 columns.
                minCols = 1;
                prefCols = (int)MathF.Ceiling(MathF.Sqrt(n));
            }
            // Each column brings one spacing and the last is taken off: 3 columns of 100 with
            // spacing 10 need 330 - 10 = 320.
            min = pad.Horizontal + (_cellSize.X + _spacing.X) * minCols - _spacing.X;
            preferred = pad.Horizontal + (_cellSize.X + _spacing.X) * prefCols - _spacing.X;
        }
        else
        {
            int rows;
            if (_constraint == GridConstraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
            else if (_constraint == GridConstraint.FixedRowCount) rows = _constraintCount;
            else
            {
                float width = RectTransform.LocalRect.Width;
                // Spacing is added to the width because the last column needs no gap after it: a
                // width of 320 gives 330 / 110 = 3 columns. The 0.001 keeps such an exact fit from
                // losing one.
                int cols = Math.Max(1, (int)MathF.Floor((width - pad.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                rows = (int)MathF.Ceiling(n / (float)cols);
            }
            min = preferred = pad.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        }
        // With zero columns or rows the sum is padding minus one spacing, which can be negative.
        min = MathF.Max(min, 0);
        preferred = MathF.Max(preferred, min);
    }

    internal override void SetLayout(int axis)
    {
        GatherChildren();
        var kids = LayoutChildren;
        int n = kids.Count;
        if (axis == 0)
        {
            // Sizes first; positions need both axes, so they follow in the vertical pass.
            for (int i = 0; i < n; i++) kids[i].SetInsetFromTopLeft(0, 0, _cellSize.X);
            return;
        }
        var rt = RectTransform;
        var pad = Padding;
        float width = rt.LocalRect.Width, height = rt.LocalRect.Height;
        int cellsX, cellsY;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            cellsY = n > 0 ? (int)MathF.Ceiling(n / (float)cellsX - 0.001f) : 1;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = n > 0 ? (int)MathF.Ceiling(n / (float)cellsY - 0.001f) : 1;
        }
        else
        {
            // A cell step of zero or less would never fill the width, so the count is unlimited
            // here and cut down to the children below.
            cellsX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((width - pad.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellsY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((height - pad.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        // Relies on the order of GridCorner: odd values are right corners, and values from 2 up
        // are lower ones.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int cellsPrimary, actualX, actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            cellsPrimary = cellsX;
            // Counts only the cells in use, so that alignment works on the real block: room for 5
            // columns with 3 children gives 3.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)cellsPrimary));
        }
        else
        {
            cellsPrimary = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)cellsPrimary));
        }
        float requiredX = actualX * _cellSize.X + (actualX - 1) * _spacing.X;
        float requiredY = actualY * _cellSize.Y + (actualY - 1) * _spacing.Y;
        float startX = StartOffset(0, requiredX), startY = StartOffset(1, requiredY);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells per line, child 5 lands in column 2, row 1 when filling by rows, and in
            // column 1, row 2 when filling by columns.
            if (_startAxis == GridAxis.Horizontal) { px = i % cellsPrimary; py = i / cellsPrimary; }
            else { px = i / cellsPrimary; py = i % cellsPrimary; }
            // Mirrors within the used cells, so the first child starts at the chosen corner.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            kids[i].SetInsetFromTopLeft(0, startX + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            kids[i].SetInsetFromTopLeft(1, startY + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
