namespace Sideways.Engine.UI;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines between words (long words between characters).</summary>
    Wrap,
    /// <summary>Lines break only at line feeds and may run past the edge.</summary>
    Overflow,
}
