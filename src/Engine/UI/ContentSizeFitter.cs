namespace Sideways.Engine.UI;

/// <summary>
/// Sizes its element to the element's own wish: a layout group's content (a growing list inside a scroll view)
/// or a text's size (a label that grows with its text).
/// </summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { if (_horizontal != value) { _horizontal = value; RectTransform.SetLayoutDirty(); } } }
    public FitMode VerticalFit { get => _vertical; set { if (_vertical != value) { _vertical = value; RectTransform.SetLayoutDirty(); } } }

    internal FitMode Fit(int axis) => axis == 0 ? _horizontal : _vertical;

    protected override void OnEnabled()
    {
        RectTransform.SizeFitter = this;
        RectTransform.SetLayoutDirty();
    }

    protected override void OnDisabled()
    {
        if (RectTransform.SizeFitter == this) RectTransform.SizeFitter = null;
        RectTransform.SetLayoutDirty();
    }
}
