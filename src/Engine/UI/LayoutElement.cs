namespace Sideways.Engine.UI;

/// <summary>
/// Overrides the sizes an element asks of its parent's layout group. A value below 0 leaves the element's own
/// wish (its text or image) in force.
/// </summary>
public sealed class LayoutElement : UiBehaviour
{
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private bool _ignoreLayout;

    /// <summary>Leaves the element out of its parent's layout group (it keeps its own rectangle).</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    /// <summary>Share of the leftover width this element takes (relative to its siblings).</summary>
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    internal float Min(int axis) => axis == 0 ? _minWidth : _minHeight;
    internal float Preferred(int axis) => axis == 0 ? _preferredWidth : _preferredHeight;
    internal float Flexible(int axis) => axis == 0 ? _flexibleWidth : _flexibleHeight;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        ParentDirty();
    }

    private void ParentDirty()
    {
        var rt = RectTransform;
        (rt.ParentRect ?? rt).SetLayoutDirty();
        rt.SetLayoutDirty();
    }

    protected override void OnEnabled()
    {
        RectTransform.LayoutElement = this;
        ParentDirty();
    }

    protected override void OnDisabled()
    {
        if (RectTransform.LayoutElement == this) RectTransform.LayoutElement = null;
        ParentDirty();
    }
}
