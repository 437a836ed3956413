namespace Sideways.Services.Ads;

/// <summary>The artwork a house advertisement draws beside its text (built from shapes, no image files).</summary>
public enum HouseAdArt
{
    /// <summary>A car sliding through a neon city at night, tyre smoke behind it.</summary>
    NightDrift,
    /// <summary>A big five-spoke rim with a price tag.</summary>
    Rim,
    /// <summary>A rising ladder of level bars with a flag on top.</summary>
    Ladder,
}
