namespace Sideways.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,
    /// <summary>A part of the rectangle given by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/> (progress bars, timers).</summary>
    Filled,
}
