namespace Sideways.Engine.UI;

/// <summary>How a filled image shows its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod : byte
{
    /// <summary>No fill: the whole image.</summary>
    None,
    /// <summary>From the left (origin 0) or right (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom (origin 0) or top (origin 1).</summary>
    Vertical,
    /// <summary>A quarter turn around a corner (origin 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right).</summary>
    Radial90,
    /// <summary>A half turn around an edge's middle (origin 0 bottom, 1 left, 2 top, 3 right).</summary>
    Radial180,
    /// <summary>A full turn around the centre, starting at origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
