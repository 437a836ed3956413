/*
 * Sizes and places children in a row or column, one axis at a time (0 is horizontal, 1 vertical).
 * CalculateLayout reports what the group needs on an axis, and SetLayout divides the size the
 * group really has, calling CalculateLayout again for the totals along the row or column. Both
 * read children through ChildSizes, so the sums and the placement agree. The setters mark the
 * layout dirty only when a value really changes.
 */
namespace Sideways.Engine.UI;

/// <summary>Shared logic of <see cref="HorizontalLayoutGroup"/> and <see cref="VerticalLayoutGroup"/>: children in a row or column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true, _controlHeight = true, _expandWidth = true, _expandHeight = true, _reverse;

    /// <summary>Space between neighbouring children, canvas units.</summary>
    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; MarkDirty(); } } }

    /// <summary>The group sets its children's widths (from their minimum, preferred and flexible sizes).</summary>
    public bool ChildControlWidth { get => _controlWidth; set { if (_controlWidth != value) { _controlWidth = value; MarkDirty(); } } }
    public bool ChildControlHeight { get => _controlHeight; set { if (_controlHeight != value) { _controlHeight = value; MarkDirty(); } } }

    /// <summary>Children share leftover width as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set { if (_expandWidth != value) { _expandWidth = value; MarkDirty(); } } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { if (_expandHeight != value) { _expandHeight = value; MarkDirty(); } } }

    /// <summary>Places the last child first.</summary>
    public bool ReverseArrangement { get => _reverse; set { if (_reverse != value) { _reverse = value; MarkDirty(); } } }

    /// <summary>
    /// Selects the stacking direction; both layout passes combine it with the axis to choose their
    /// branch.
    /// </summary>
    private protected abstract bool IsVertical { get; }

    internal override void CalculateLayout(int axis, out float min, out float preferred, out float flexible)
    {
        GatherChildren();
        var pad = Padding;
        float combinedPadding = axis == 0 ? pad.Horizontal : pad.Vertical;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        // True when this axis runs across the stacking direction: for a row that is axis 1, for a
        // column axis 0.
        bool alongOther = IsVertical ^ (axis == 1);
        float totalMin = combinedPadding, totalPref = combinedPadding, totalFlex = 0;
        var kids = LayoutChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, control, expand, out float cMin, out float cPref, out float cFlex);
            if (alongOther)
            {
                // Across the stack the children overlap in extent, so the largest one decides
                // instead of the sum.
                totalMin = MathF.Max(cMin + combinedPadding, totalMin);
                totalPref = MathF.Max(cPref + combinedPadding, totalPref);
                totalFlex = MathF.Max(cFlex, totalFlex);
            }
            else
            {
                totalMin += cMin + _spacing;
                totalPref += cPref + _spacing;
                totalFlex += cFlex;
            }
        }
        // The loop added spacing after each child, but n children have n - 1 gaps. Three children
        // of 10 with spacing 5 sum to 45, less 5 is 40.
        if (!alongOther && kids.Count > 0)
        {
            totalMin -= _spacing;
            totalPref -= _spacing;
        }
        min = totalMin;
        preferred = MathF.Max(totalMin, totalPref);
        flexible = totalFlex;
    }

    internal override void SetLayout(int axis)
    {
        GatherChildren();
        var rt = RectTransform;
        var pad = Padding;
        float size = rt.SizeOnAxis(axis);
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        float alignment = AlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        var kids = LayoutChildren;
        int n = kids.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? pad.Horizontal : pad.Vertical);
            for (int i = 0; i < n; i++)
            {
                var child = kids[i];
                ChildSizes(child, axis, control, expand, out float cMin, out float cPref, out float cFlex);
                // A flexible child may grow to the group's size, others stop at their preferred
                // size. With inner 100, minimum 20 and preferred 60 the result is 60.
                float required = Math.Clamp(inner, cMin, cFlex > 0 ? size : cPref);
                float start = StartOffset(axis, required);
                if (control) child.SetInsetFromTopLeft(axis, start, required);
                else
                {
                    float own = child.SizeOnAxis(axis);
                    child.SetInsetFromTopLeft(axis, start + (required - own) * alignment, own);
                }
            }
            return;
        }

        float pos = axis == 0 ? pad.Left : pad.Top;
        CalculateLayout(axis, out float totalMin, out float totalPref, out float totalFlex);
        float multiplier = 0;
        // Space beyond the preferred total either shifts the whole run by the alignment or, if
        // anything is flexible, is shared by weight: surplus 60 over a total flex of 2 gives 30
        // per unit.
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - (axis == 0 ? pad.Horizontal : pad.Vertical));
            else multiplier = surplus / totalFlex;
        }
        float lerp = 0;
        // Between minimum and preferred all children grow by the same fraction: totals 100 and 200
        // in a size of 150 give 0.5. Below the minimum it stays 0, so children keep their minimum
        // and run past the edge.
        if (totalMin != totalPref) lerp = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);
        for (int j = 0; j < n; j++)
        {
            var child = kids[_reverse ? n - 1 - j : j];
            ChildSizes(child, axis, control, expand, out float cMin, out float cPref, out float cFlex);
            float childSize = cMin + (cPref - cMin) * lerp + cFlex * multiplier;
            if (control) child.SetInsetFromTopLeft(axis, pos, childSize);
            else
            {
                float own = child.SizeOnAxis(axis);
                // The child keeps its own size and is aligned in its slot: own 40 in a slot of 100
                // at alignment 0.5 starts 30 in.
                child.SetInsetFromTopLeft(axis, pos + (childSize - own) * alignment, own);
            }
            pos += childSize + _spacing;
        }
    }

    private static void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = child.SizeOnAxis(axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = axis == 0 ? child.LayoutMin.X : child.LayoutMin.Y;
            preferred = axis == 0 ? child.LayoutPreferred.X : child.LayoutPreferred.Y;
            flexible = axis == 0 ? child.LayoutFlexible.X : child.LayoutFlexible.Y;
        }
        // This also applies to children the group does not control: their slot grows while their
        // size stays.
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}
