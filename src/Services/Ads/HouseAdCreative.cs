using Sideways.Engine;

namespace Sideways.Services.Ads;

/// <summary>
/// One house advertisement: the texts and colours of its full-screen card and of its banner strip. House ads
/// promote the game itself (packs, garage sales, modes), so they can never point the player anywhere unsafe.
/// </summary>
public sealed record HouseAdCreative
{
    /// <summary>Short stable name, reported as the ad's response info ("house:" + id).</summary>
    public required string Id { get; init; }

    /// <summary>Small line above the headline.</summary>
    public string Kicker { get; init; } = "SIDEWAYS";

    public required string Headline { get; init; }
    public string Tagline { get; init; } = "";
    public string CallToAction { get; init; } = "Play now";

    /// <summary>A chip beside the kicker ("NEW", "–30 %"); empty for none.</summary>
    public string Badge { get; init; } = "";

    /// <summary>The banner's bold line.</summary>
    public required string BannerTitle { get; init; }

    /// <summary>The banner's second line.</summary>
    public string BannerLine { get; init; } = "";

    /// <summary>The banner's button.</summary>
    public string BannerAction { get; init; } = "Open";

    public HouseAdArt Art { get; init; } = HouseAdArt.NightDrift;

    /// <summary>Buttons, badges, the car's paint.</summary>
    public Color Accent { get; init; } = Color.FromBytes(255, 64, 160);

    /// <summary>The second light of the scene (sky glow, rim light).</summary>
    public Color Glow { get; init; } = Color.FromBytes(40, 200, 255);

    /// <summary>The card's ground colour.</summary>
    public Color Background { get; init; } = Color.FromBytes(10, 12, 28);

    /// <summary>
    /// The game's own promotions, shown in turn. They promise only what the game has, at the prices it charges: the
    /// night track, the garage's rims, the drift levels.
    /// </summary>
    public static IReadOnlyList<HouseAdCreative> Defaults { get; } = new[]
    {
        new HouseAdCreative
        {
            Id = "night-estate",
            Kicker = "SIDEWAYS",
            Headline = "Drift after dark",
            Tagline = "A street-lit estate at night, free to ride: no clock, just you, the lamps and the smoke.",
            CallToAction = "Choose it on the track list",
            Badge = "NIGHT",
            BannerTitle = "Sideways — the night estate",
            BannerLine = "Free ride under the street lamps.",
            BannerAction = "Ride",
            Art = HouseAdArt.NightDrift,
            Accent = Color.FromBytes(255, 60, 150),
            Glow = Color.FromBytes(50, 200, 255),
            Background = Color.FromBytes(9, 11, 30),
        },
        new HouseAdCreative
        {
            Id = "rims",
            Kicker = "IN THE GARAGE",
            Headline = "Eight rim designs",
            Tagline = "Unlock a rim once with the coins you drift for and fit it to every car you own.",
            CallToAction = "Visit the garage",
            Badge = "",
            BannerTitle = "Eight rim designs in the garage",
            BannerLine = "Unlock once, fit to every car.",
            BannerAction = "Shop",
            Art = HouseAdArt.Rim,
            Accent = Color.FromBytes(255, 128, 32),
            Glow = Color.FromBytes(255, 196, 90),
            Background = Color.FromBytes(22, 14, 10),
        },
        new HouseAdCreative
        {
            Id = "drift-ladder",
            Kicker = "DRIFT LEVELS",
            Headline = "Climb the ladder",
            Tagline = "Twelve levels, rising targets, one clock. Bank the points before the time runs out.",
            CallToAction = "Play the levels",
            Badge = "12 LEVELS",
            BannerTitle = "Twelve drift levels. One clock.",
            BannerLine = "How far up the ladder can you slide?",
            BannerAction = "Play",
            Art = HouseAdArt.Ladder,
            Accent = Color.FromBytes(40, 210, 140),
            Glow = Color.FromBytes(70, 120, 255),
            Background = Color.FromBytes(8, 16, 26),
        },
    };
}
