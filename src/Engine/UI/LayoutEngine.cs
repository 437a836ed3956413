/*
 * Keeps the cached child lists and rectangles of a canvas tree up to date. DetectChanges refreshes
 * each element's Kids list and raises dirty flags; Run walks those lists, so it sees a structural
 * change only after DetectChanges has recorded it. Run follows ChildDirty down to the first
 * element with RectDirty and hands that whole subtree to LayoutBranch. There Calculate stores
 * wished sizes in the LayoutMin, LayoutPreferred and LayoutFlexible fields, Apply turns them into
 * sizes and positions, and Clean drops the flags.
 */
namespace Sideways.Engine.UI;

/// <summary>
/// Computes rectangles. Only dirty branches are recomputed: setters mark an element (or the layout group above
/// it) dirty; <see cref="DetectChanges"/> notices children added, removed, reordered, activated or deactivated.
/// A dirty branch goes through two passes per axis, horizontal first (so wrapped text knows its width): sizes are
/// gathered bottom-up, then size fitters and layout groups apply them top-down.
/// </summary>
internal static class LayoutEngine
{
    /// <summary>Compares the hierarchy with what the last layout saw and marks what changed.</summary>
    public static void DetectChanges(RectTransform rt)
    {
        var t = rt.Transform;
        rt.KidsSeen = true;
        int n = t.ChildCount;
        bool changed = n != rt.KidTransforms.Count;
        // Children are compared by reference and position, so swapping two siblings counts as a
        // change even though the count stays the same.
        if (!changed)
            for (int i = 0; i < n; i++)
                if (!ReferenceEquals(rt.KidTransforms[i], t.GetChild(i))) { changed = true; break; }
        if (changed)
        {
            rt.KidTransforms.Clear();
            rt.Kids.Clear();
            (rt.LayoutGroup ?? rt.SceneObject.GetComponent<LayoutGroup>())?.LayoutChildren.EnsureCapacity(n); // sized with the structure, not at its first layout
            for (int i = 0; i < n; i++)
            {
                var ct = t.GetChild(i);
                rt.KidTransforms.Add(ct);
                var kid = ct.SceneObject.GetComponent<RectTransform>();
                // A child without a RectTransform is stored as null, which keeps Kids index for
                // index with KidTransforms; every reader of Kids must therefore allow for null.
                rt.Kids.Add(kid);
                if (kid != null)
                {
                    // Recording the active state here stops the loop below from reporting the same
                    // child as toggled in this pass.
                    kid.SeenActive = ct.SceneObject.ActiveSelf;
                    kid.RectDirty = true;
                }
            }
            rt.SetLayoutDirty();
            rt.RectDirty = true;
        }
        var kids = rt.Kids;
        for (int i = 0; i < kids.Count; i++)
        {
            var kid = kids[i];
            if (kid == null) continue;
            var o = kid.SceneObject;
            if (o.IsDestroyed || kid.IsDestroyed) continue;
            bool active = o.ActiveSelf;
            if (active != kid.SeenActive)
            {
                kid.SeenActive = active;
                kid.RectDirty = true;
                kid.SetLayoutDirty();
            }
            // An inactive child is entered only until its own children have been recorded once.
            // Later changes below it go unnoticed while it is inactive and are picked up when it
            // is active again.
            if (active || !kid.KidsSeen) DetectChanges(kid);
        }
    }

    /// <summary>Recomputes the dirty parts of a canvas.</summary>
    public static void Run(Canvas canvas)
    {
        var root = canvas.RectTransform;
        if (!root.RectDirty && !root.ChildDirty) return;
        float scale = canvas.ScaleFactor;
        if (root.RectDirty)
        {
            ComputeRoot(canvas);
            LayoutBranch(root, root.LocalRect, scale, isRoot: true);
            return;
        }
        // The root's own rectangle is still valid here, so only the marked paths below it are
        // followed.
        root.ChildDirty = false;
        var kids = root.Kids;
        for (int i = 0; i < kids.Count; i++)
            if (Live(kids[i])) Process(kids[i]!, root.LocalRect, scale);
    }

    private static void ComputeRoot(Canvas canvas)
    {
        var root = canvas.RectTransform;
        var size = canvas.Size;
        // The root's local origin is its pivot: with size 800 x 600 and pivot (0.5, 0.5) the
        // rectangle is (-400, -300, 800, 600) and PivotInParent is (400, 300).
        root.LocalRect = new Rect(-root.Pivot * size, size);
        root.PivotInParent = root.Pivot * size;
    }

    private static bool Live(RectTransform? rt) =>
        rt != null && !rt.IsDestroyed && !rt.SceneObject.IsDestroyed && rt.SceneObject.ActiveSelf;

    /// <summary>
    /// Finds the topmost dirty elements. Once one has RectDirty, LayoutBranch covers everything
    /// live beneath it, so the search stops there.
    /// </summary>
    private static void Process(RectTransform rt, Rect parentRect, float scale)
    {
        if (rt.RectDirty)
        {
            LayoutBranch(rt, parentRect, scale, isRoot: false);
            return;
        }
        if (!rt.ChildDirty) return;
        rt.ChildDirty = false;
        var kids = rt.Kids;
        for (int i = 0; i < kids.Count; i++)
            if (Live(kids[i])) Process(kids[i]!, rt.LocalRect, scale);
    }

    /// <summary>Elements laid out so far on this thread (benchmarks and tests read it).</summary>
    [ThreadStatic] internal static long ElementsLaidOut;

    /// <summary>
    /// One axis is calculated and applied completely before the next starts, so the vertical
    /// Calculate already works with final widths.
    /// </summary>
    private static void LayoutBranch(RectTransform branch, Rect parentRect, float scale, bool isRoot)
    {
        ComputeRects(branch, parentRect, isRoot);
        for (int axis = 0; axis < 2; axis++)
        {
            // Calculate starts at the branch and cannot see above it, so an active group on the
            // parent has to be looked up here; otherwise the branch would not refresh the sizes
            // that group reads.
            bool parentHasGroup = !isRoot && branch.ParentRect?.LayoutGroup is { } g && g.IsActiveAndEnabled;
            Calculate(branch, axis, scale, parentHasGroup);
            Apply(branch, axis, parentRect, isRoot);
        }
        // Rectangles are derived once more because the vertical pass may have changed sizes and
        // positions that others depend on.
        ComputeRects(branch, parentRect, isRoot);
        Clean(branch);
    }

    private static void ComputeRects(RectTransform rt, Rect parentRect, bool isRoot)
    {
        if (!isRoot) rt.ComputeRect(parentRect);
        var kids = rt.Kids;
        for (int i = 0; i < kids.Count; i++)
            if (Live(kids[i])) ComputeRects(kids[i]!, rt.LocalRect, false);
    }

    /// <summary>
    /// Only live elements are reset, so an inactive child keeps its dirty flags.
    /// </summary>
    private static void Clean(RectTransform rt)
    {
        ElementsLaidOut++;
        rt.RectDirty = false;
        rt.ChildDirty = false;
        var kids = rt.Kids;
        for (int i = 0; i < kids.Count; i++)
            if (Live(kids[i])) Clean(kids[i]!);
    }

    /// <summary>Bottom-up: the sizes each element asks for on one axis, where someone will read them.</summary>
    private static void Calculate(RectTransform rt, int axis, float scale, bool parentHasGroup)
    {
        var group = rt.LayoutGroup != null && rt.LayoutGroup.IsActiveAndEnabled ? rt.LayoutGroup : null;
        var kids = rt.Kids;
        // Children go first because the group's CalculateLayout below builds its sizes from
        // theirs.
        for (int i = 0; i < kids.Count; i++)
            if (Live(kids[i])) Calculate(kids[i]!, axis, scale, group != null);

        var fitter = rt.SizeFitter != null && rt.SizeFitter.IsActiveAndEnabled ? rt.SizeFitter : null;
        bool needed = parentHasGroup || fitter != null;
        // When neither a parent group nor a fitter reads the sizes, the work is skipped and the
        // Layout fields keep their earlier values.
        rt.QueriedByLayout = needed;
        if (!needed) return;

        float min, pref, flex;
        if (group != null)
        {
            group.CalculateLayout(axis, out min, out pref, out flex);
            if (rt.LayoutElement is { } le && le.IsActiveAndEnabled)
            {
                if (le.Min(axis) >= 0) min = le.Min(axis);
                if (le.Preferred(axis) >= 0) pref = le.Preferred(axis);
                if (le.Flexible(axis) >= 0) flex = le.Flexible(axis);
            }
            // Preferred never ends up below minimum: a group preferring 120 with an overriding
            // minimum of 150 and no preferred override gets 150 for both.
            pref = MathF.Max(pref, min);
        }
        else Wish(rt, axis, scale, out min, out pref, out flex);
        if (axis == 0) { rt.LayoutMin.X = min; rt.LayoutPreferred.X = pref; rt.LayoutFlexible.X = flex; }
        else { rt.LayoutMin.Y = min; rt.LayoutPreferred.Y = pref; rt.LayoutFlexible.Y = flex; }
    }

    /// <summary>True when a leaf element's sizes for its parent's layout differ from what the last layout used.</summary>
    internal static bool WishChanged(RectTransform rt)
    {
        // An active group's sizes come from its children, which Wish does not look at, so the
        // comparison would prove nothing and a change is assumed.
        if (rt.RectDirty || rt.LayoutGroup is { IsActiveAndEnabled: true }) return true;
        var canvas = rt.Canvas;
        if (canvas == null) return true;
        for (int axis = 0; axis < 2; axis++)
        {
            Wish(rt, axis, canvas.ScaleFactor, out float min, out float pref, out float flex);
            if (axis == 0 ? (min != rt.LayoutMin.X || pref != rt.LayoutPreferred.X || flex != rt.LayoutFlexible.X)
                          : (min != rt.LayoutMin.Y || pref != rt.LayoutPreferred.Y || flex != rt.LayoutFlexible.Y))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Sizes of an element without an active group: the graphic's request first, then each
    /// LayoutElement value of 0 or more replaces its counterpart.
    /// </summary>
    private static void Wish(RectTransform rt, int axis, float scale, out float min, out float pref, out float flex)
    {
        min = 0; pref = 0; flex = 0;
        if (rt.Graphic is { } graphic && graphic.IsActiveAndEnabled)
        {
            graphic.GetLayout(axis, scale, out min, out pref, out flex);
            // A graphic may report -1 for no flexible wish, as RawImage does; that becomes 0.
            if (flex < 0) flex = 0;
        }
        if (rt.LayoutElement is { } le && le.IsActiveAndEnabled)
        {
            if (le.Min(axis) >= 0) min = le.Min(axis);
            if (le.Preferred(axis) >= 0) pref = le.Preferred(axis);
            if (le.Flexible(axis) >= 0) flex = le.Flexible(axis);
        }
        pref = MathF.Max(pref, min);
    }

    /// <summary>Top-down: size fitters size their element, layout groups place their children.</summary>
    private static void Apply(RectTransform rt, int axis, Rect parentRect, bool isRoot)
    {
        if (!isRoot)
        {
            // The parent may just have been resized or have placed this element, so its rectangle
            // is refreshed before anything reads it.
            rt.ComputeRect(parentRect);
            if (rt.SizeFitter is { } fitter && fitter.IsActiveAndEnabled && fitter.Fit(axis) != FitMode.Unconstrained)
            {
                // These values are current because an active fitter by itself makes Calculate
                // store them.
                float size = fitter.Fit(axis) == FitMode.PreferredSize
                    ? (axis == 0 ? rt.LayoutPreferred.X : rt.LayoutPreferred.Y)
                    : (axis == 0 ? rt.LayoutMin.X : rt.LayoutMin.Y);
                rt.SetSizeRaw(axis, size);
                // The group and the children below take their space from this rectangle, so it
                // must reflect the fitted size first.
                rt.ComputeRect(parentRect);
            }
        }
        // The group writes its children's placement before the recursion, where each child's
        // ComputeRect picks it up.
        if (rt.LayoutGroup is { } group && group.IsActiveAndEnabled) group.SetLayout(axis);
        var kids = rt.Kids;
        for (int i = 0; i < kids.Count; i++)
            if (Live(kids[i])) Apply(kids[i]!, axis, rt.LocalRect, false);
    }
}
