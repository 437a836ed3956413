namespace Sideways.Services.Ads;

/// <summary>Banner sizes, in the 1920×1080 reference units of the UI canvas.</summary>
public enum BannerType
{
    /// <summary>A centred strip, 1000 × 120.</summary>
    Standard,
    /// <summary>A taller centred strip, 1000 × 200, with room for a second line.</summary>
    Large,
    /// <summary>The full width of the screen, 120 tall.</summary>
    Smart,
}
