namespace Sideways.Engine.UI;

/// <summary>
/// Base of the components that place their children (active ones, in sibling order, except those whose
/// <see cref="LayoutElement.IgnoreLayout"/> is set). Children placed by a group are anchored to its top-left
/// corner; their own anchors, position and (when the group controls it) size are overwritten.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    internal readonly List<RectTransform> LayoutChildren = new();

    /// <summary>Space between the group's edges and its children, in canvas units.</summary>
    public RectOffset Padding { get => _padding; set { if (_padding != value) { _padding = value; MarkDirty(); } } }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment != value) { _childAlignment = value; MarkDirty(); } } }

    /// <summary>Marks this group for a new layout after a setting changed.</summary>
    protected void MarkDirty() => RectTransform.SetLayoutDirty();

    /// <summary>Collects the children this group places.</summary>
    internal void GatherChildren()
    {
        LayoutChildren.Clear();
        var kids = RectTransform.Kids;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (k == null || k.IsDestroyed || !k.SceneObject.ActiveSelf || k.SceneObject.IsDestroyed) continue;
            if (k.LayoutElement is { IgnoreLayout: true } le && le.IsActiveAndEnabled) continue;
            LayoutChildren.Add(k);
        }
    }

    /// <summary>Fills this element's minimum, preferred and flexible size on one axis from its children's.</summary>
    internal abstract void CalculateLayout(int axis, out float min, out float preferred, out float flexible);

    /// <summary>Places the children on one axis (horizontal first, then vertical).</summary>
    internal abstract void SetLayout(int axis);

    /// <summary>0, 0.5 or 1: where surplus space goes on an axis for <see cref="ChildAlignment"/>.</summary>
    protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Offset of the children's block from the top-left edge on an axis, given the space it needs.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = RectTransform.SizeOnAxis(axis);
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    protected override void OnEnabled()
    {
        RectTransform.LayoutGroup = this;
        MarkDirty();
    }

    protected override void OnDisabled()
    {
        if (RectTransform.LayoutGroup == this) RectTransform.LayoutGroup = null;
        MarkDirty();
    }
}
