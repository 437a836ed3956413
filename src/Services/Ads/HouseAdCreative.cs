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

    /// <summary>The game's own promotions, shown in turn.</summary>
    public static IReadOnlyList<HouseAdCreative> Defaults { get; } = new[]
    {
        new HouseAdCreative
        {
            Id = "night-pack",
            Kicker = "SIDEWAYS",
            Headline = "Night Pack",
            Tagline = "Four neon-lit tracks, twelve liveries and a soundtrack made for sliding after dark.",
            CallToAction = "Get it in the garage",
            Badge = "NEW",
            BannerTitle = "Sideways — Night Pack",
            BannerLine = "Four neon tracks. Twelve liveries. Out now.",
            BannerAction = "Get it",
            Art = HouseAdArt.NightDrift,
            Accent = Color.FromBytes(255, 60, 150),
            Glow = Color.FromBytes(50, 200, 255),
            Background = Color.FromBytes(9, 11, 30),
        },
        new HouseAdCreative
        {
            Id = "rim-sale",
            Kicker = "GARAGE SALE",
            Headline = "30 % off rims",
            Tagline = "Every rim in the garage, this weekend only. Fit them, spin them, slide on them.",
            CallToAction = "Visit the garage",
            Badge = "–30 %",
            BannerTitle = "Garage sale: 30 % off rims",
            BannerLine = "This weekend only, on every rim.",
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
