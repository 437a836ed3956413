namespace Sideways.Engine.UI;

/// <summary>Common anchor set-ups for <see cref="RectTransform.SetAnchors(AnchorPreset)"/>.</summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Fills the parent on both axes.</summary>
    Stretch,
    /// <summary>Full width along the parent's top edge.</summary>
    StretchTop,
    /// <summary>Full width through the parent's middle.</summary>
    StretchMiddle,
    /// <summary>Full width along the parent's bottom edge.</summary>
    StretchBottom,
    /// <summary>Full height along the parent's left edge.</summary>
    StretchLeft,
    /// <summary>Full height through the parent's centre.</summary>
    StretchCenter,
    /// <summary>Full height along the parent's right edge.</summary>
    StretchRight,
}
