/*
 * Holds four independent edge insets as a mutable value type, with per-axis sums and exact value
 * equality, so it can be compared to detect a change.
 */
namespace Sideways.Engine.UI;

/// <summary>Padding on the four sides of a rectangle, in canvas units (layout groups).</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    /// <summary>
    /// Order is left, right, top, bottom, unlike RectTransform.Stretch, which takes left, top,
    /// right, bottom.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>The same padding on every side.</summary>
    public RectOffset(float all) : this(all, all, all, all) { }

    /// <summary>
    /// Left 10 and Right 5 give 15; negative sides subtract.
    /// </summary>
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;

    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);
    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);
    /// <summary>
    /// Compares floats exactly, without tolerance, so a NaN side makes a value unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(RectOffset o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is RectOffset r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
}
