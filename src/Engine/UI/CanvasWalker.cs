/*
 * Recomputes a canvas's commands and pointer targets in one recursive pass. Build resets both
 * outputs and starts Visit at the root, which hands each child its parent's screen matrix, opacity
 * and blocking flag, while WalkState carries what the whole pass shares. Raycast later reads the
 * recorded entries from last to first, so it depends on a preceding Build and on entries being
 * added in drawing order.
 */
using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// Walks a canvas in draw order (depth first, siblings in order) and produces its draw list and the list of
/// graphics the pointer can hit, with canvas-group opacity and clipping applied.
/// </summary>
internal static class CanvasWalker
{
    public static void Build(Canvas canvas, bool draw, ref int navigationOrder)
    {
        var list = canvas.DrawList;
        list.Clear();
        canvas.RaycastCount = 0;
        var root = canvas.RectTransform;
        // Row-vector order: the pivot shift applies first, then the canvas-to-screen scale and
        // flip. Child matrices are likewise multiplied on the left of their parent's.
        var m = Matrix3x2.CreateTranslation(root.PivotInParent) * canvas.CanvasToScreen;
        var state = new WalkState(canvas, list, draw, canvas.Clock.FrameCount);
        Visit(root, m, 1f, true, ref state);
        navigationOrder = Math.Max(navigationOrder, state.Order);
    }

    private struct WalkState
    {
        public readonly Canvas Canvas;
        public readonly UiDrawList List;
        public readonly bool Draw;
        public readonly long Frame;
        public int Order;

        public WalkState(Canvas canvas, UiDrawList list, bool draw, long frame)
        {
            Canvas = canvas;
            List = list;
            Draw = draw;
            Frame = frame;
            Order = 0;
        }
    }

    private static void Visit(RectTransform rt, Matrix3x2 toScreen, float alpha, bool blocks, ref WalkState s)
    {
        rt.LastToScreen = toScreen;
        rt.LastWalkFrame = s.Frame;
        if (rt.CanvasGroup is { } group && group.IsActiveAndEnabled)
        {
            // A group that ignores its parents replaces everything inherited so far. With an
            // inherited alpha of 0.5 and a group alpha of 0.5, the result is 0.5 here and 0.25 in
            // the other branch.
            if (group.IgnoreParentGroups) { alpha = group.Alpha; blocks = group.BlocksRaycasts; }
            else { alpha *= group.Alpha; blocks &= group.BlocksRaycasts; }
        }
        if (rt.Selectable is { ShownDisabled: true } disabled && disabled.IsActiveAndEnabled) alpha *= disabled.DisabledAlpha;
        var list = s.List;
        var frame = new ElementFrame(toScreen, rt.LocalRect, s.Canvas.ScaleFactor, alpha, list.CurrentClip, list.HasClip);
        // Numbered even when nothing is drawn. The fourth selectable of a canvas with SortOrder 2
        // gets 200003, so higher canvases sort after lower ones while a canvas holds fewer than
        // 100,000 selectables.
        if (rt.Selectable is { } sel) sel.NavigationOrder = s.Canvas.SortOrder * 100_000 + s.Order++;

        var g = rt.Graphic;
        if (g != null && g.IsActiveAndEnabled)
        {
            if (s.Draw && alpha > 0) g.Emit(list, frame);
            // Independent of alpha and Draw: a fully transparent graphic still catches the
            // pointer.
            if (g.RaycastTarget && blocks) AddRaycast(s.Canvas, g, toScreen, rt.LocalRect, list);
        }
        var hook = rt.DrawHook;
        if (hook != null && s.Draw) hook.DrawBeforeChildren(list, frame);

        var mask = rt.Mask != null && rt.Mask.IsActiveAndEnabled ? rt.Mask : null;
        // Pushed after the element's own graphic and raycast entry, so the mask clips only its
        // descendants. It is needed without drawing too, because raycast entries copy the current
        // clip.
        if (mask != null) list.PushClip(ScreenBounds(toScreen, rt.LocalRect.Inflate(mask.Padding)));

        var kids = rt.Kids;
        for (int i = 0; i < kids.Count; i++)
        {
            var kid = kids[i];
            if (kid == null || kid.IsDestroyed) continue;
            var o = kid.SceneObject;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            Visit(kid, kid.LocalMatrix() * toScreen, alpha, blocks, ref s);
        }

        if (mask != null) list.PopClip();
        if (hook != null && s.Draw) hook.DrawAfterChildren(list, frame);
    }

    private static void AddRaycast(Canvas canvas, Graphic g, Matrix3x2 toScreen, Rect local, UiDrawList list)
    {
        if (canvas.RaycastCount == canvas.Raycasts.Length) Array.Resize(ref canvas.Raycasts, canvas.Raycasts.Length * 2);
        // Taken after any resize, since a reference into the old array would miss the new one.
        // Slots are reused between passes, so all fields must be overwritten.
        ref var e = ref canvas.Raycasts[canvas.RaycastCount++];
        e.Graphic = g;
        e.ToScreen = toScreen;
        e.Local = local;
        e.Clip = list.CurrentClip;
        e.HasClip = list.HasClip;
    }

    /// <summary>
    /// Axis-aligned box around the four transformed corners; a 100 by 100 square turned 45 degrees
    /// gives a box about 141 wide. Minimum and maximum are needed because the canvas matrix flips
    /// y.
    /// </summary>
    internal static Rect ScreenBounds(Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The topmost graphic of a canvas under a screen point, or null.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 point)
    {
        for (int i = canvas.RaycastCount - 1; i >= 0; i--)
        {
            ref var e = ref canvas.Raycasts[i];
            if (e.HasClip && !e.Clip.Contains(point)) continue;
            var g = e.Graphic;
            // State is checked again because it may have changed since the entry was recorded.
            if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            // A matrix flattened by a zero scale has no inverse and cannot be hit. Testing in
            // local space keeps rotated elements exact.
            if (!Matrix3x2.Invert(e.ToScreen, out var inv)) continue;
            if (e.Local.Contains(Vector2.Transform(point, inv))) return g;
        }
        return null;
    }
}
