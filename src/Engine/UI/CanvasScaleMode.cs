namespace Sideways.Engine.UI;

/// <summary>How a canvas turns canvas units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// Scales from <see cref="Canvas.ReferenceResolution"/>: the logarithmic blend of the width and height ratios
    /// by <see cref="Canvas.MatchWidthOrHeight"/> (0 follows the width, 1 the height, 0.5 both equally).
    /// </summary>
    ScaleWithScreenSize,
    /// <summary>A fixed <see cref="Canvas.ConstantScaleFactor"/> pixels per unit whatever the window size.</summary>
    ConstantPixelSize,
}
