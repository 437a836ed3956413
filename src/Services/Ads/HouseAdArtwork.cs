using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Services.Ads;

/// <summary>
/// Draws a creative's picture from plain shapes into a stage of 1560 × 860 units (origin bottom left) centred on
/// the screen; ground shapes run on past the stage's edges.
/// The left part stays calm for the text; the picture lives on the right. Seeded, so every show looks the same.
/// </summary>
internal static class HouseAdArtwork
{
    /// <summary>
    /// The pictures are placed with literal numbers; in this class Width only sets where the
    /// skyline and the ground shapes end on the right, so changing it does not rescale or recentre
    /// anything.
    /// </summary>
    public const float Width = 1560, Height = 860;

    // How far ground shapes run past the stage, so wider screens see a road, not its end.
    private const float Bleed = 600;

    /// <summary>
    /// Only adds shapes and clears nothing, so a second call on the same transform would stack
    /// another picture over the first.
    /// </summary>
    public static void Build(Transform area, HouseAdCreative c)
    {
        switch (c.Art)
        {
            case HouseAdArt.Rim: Rim(area, c); break;
            case HouseAdArt.Ladder: Ladder(area, c); break;
            // Covers NightDrift itself and any value without a case of its own, so a new
            // HouseAdArt member draws the city until it gets one.
            default: NightDrift(area, c); break;
        }
    }

    // A car sliding through a neon city: skyline, horizon light, road, smoke and the car at an angle.
    private static void NightDrift(Transform area, HouseAdCreative c)
    {
        // The fixed seed makes the sequence repeat, but towers and windows share it: one extra or
        // missing draw changes every building after it.
        var rnd = new Random(7);
        AdUi.Glow(area, c.Accent.WithAlpha(0.40f), 1180, 640, 1300, 900);
        AdUi.Glow(area, c.Glow.WithAlpha(0.30f), 1500, 300, 900, 700);
        AdUi.Disc(area, "Moon", AdUi.Hex(0xF4F1FF, 0.9f), 1400, 730, 70);
        AdUi.Glow(area, AdUi.Hex(0xF4F1FF, 0.25f), 1400, 730, 260);

        const float horizon = 300;
        float x = 720;
        var tower = AdUi.Hex(0x141936);
        while (x < Width + Bleed)
        {
            // Widths run from 60 to just under 150 and heights from 120 to just under 440. The box
            // is drawn 8 units narrower than its slot, which leaves the gap to the next tower.
            float w = 60 + (float)rnd.NextDouble() * 90;
            float h = 120 + (float)rnd.NextDouble() * 320;
            var b = AdUi.Box(area, "Building", tower, x, horizon, w - 8, h);
            // The limits keep windows inside the walls. A tower with w = 60 and h = 120 gets
            // columns at 10 and 32 and rows 24, 58 and 92 above its foot, and about 22 % of those
            // spots are lit.
            for (float wy = horizon + 24; wy < horizon + h - 24; wy += 34)
                for (float wx = 10; wx < w - 26; wx += 22)
                    if (rnd.NextDouble() < 0.22)
                    {
                        var lit = rnd.NextDouble() < 0.5 ? AdUi.Hex(0xFFD27A, 0.75f) : c.Glow.WithAlpha(0.65f);
                        // wy is counted on the stage, so the horizon is subtracted to get the
                        // height inside the building.
                        AdUi.Box(b.Transform, "Window", lit, wx, wy - horizon, 10, 14);
                    }
            x += w;
        }

        AdUi.Box(area, "Road", AdUi.Hex(0x0C0E20), -Bleed, -Bleed, Width + 2 * Bleed, horizon + Bleed);
        AdUi.Box(area, "Horizon", c.Accent.WithAlpha(0.85f), -Bleed, horizon - 3, Width + 2 * Bleed, 6);
        AdUi.Glow(area, c.Accent.WithAlpha(0.35f), 1100, horizon, 1500, 90);
        for (float dx = 60 - Bleed; dx < Width + Bleed; dx += 190)
            AdUi.Box(area, "Lane", AdUi.Hex(0xFFFFFF, 0.35f), dx, 120, 100, 8, 4);

        for (int i = 0; i < 6; i++)
            AdUi.Box(area, "Speed", AdUi.Hex(0xFFFFFF, 0.10f), 620 + i * 40, 180 + i * 36, 260 - i * 20, 4, 2);

        // Smoke trails off the rear wheel, thinning with distance.
        for (int i = 0; i < 7; i++)
        {
            // Puffs grow from 180 to 510 wide while moving left from x = 900 to 480, and their
            // alpha falls from 0.30 to 0.12. At i = 10 it would reach zero, which limits how many
            // puffs this formula allows.
            float s = 180 + i * 55;
            AdUi.Glow(area, AdUi.Hex(0xE8ECFF, 0.30f - i * 0.03f), 900 - i * 70, 170 + i * 14, s, s * 0.7f);
        }

        var car = AdUi.Centred(area, "Car", 1150, 215, 580, 210);
        // Turning the parent tilts the whole car, so Car can lay out its parts as if it stood
        // level.
        AdUi.Rotate(car, 5);
        Car(car.Transform, c.Accent, c.Glow);
    }

    /// <summary>
    /// Coordinates are local to the 580 × 210 car box. Sill, cabin and spoiler are the paint colour
    /// scaled down per channel, so they follow the creative's accent; the wheels come last to cover
    /// the body's lower edge.
    /// </summary>
    private static void Car(Transform car, Color paint, Color light)
    {
        var glass = AdUi.Hex(0x1A2046);
        AdUi.Glow(car, new Color(0, 0, 0, 0.75f), 290, 12, 720, 120);
        AdUi.Glow(car, light.WithAlpha(0.45f), 620, 60, 420, 200);        // headlight beam
        AdUi.Glow(car, AdUi.Hex(0xFF2A3A, 0.55f), -10, 84, 160, 110);     // tail light
        AdUi.Box(car, "Body", paint, 0, 36, 580, 104, 44);
        AdUi.Box(car, "Sill", paint * new Color(0.6f, 0.6f, 0.6f), 30, 36, 520, 20, 10);
        AdUi.Box(car, "Cabin", paint * new Color(0.78f, 0.78f, 0.78f), 150, 118, 290, 86, 38);
        AdUi.Box(car, "Window", glass, 176, 130, 116, 60, 22);
        AdUi.Box(car, "Window", glass, 302, 130, 118, 60, 22);
        AdUi.Box(car, "Stripe", AdUi.Hex(0xFFFFFF, 0.85f), 40, 98, 500, 8, 4);
        AdUi.Box(car, "Headlight", AdUi.Hex(0xFFF6D8), 556, 96, 24, 18, 6);
        AdUi.Box(car, "Taillight", AdUi.Hex(0xFF3040), 0, 96, 18, 18, 6);
        AdUi.Box(car, "Spoiler", paint * new Color(0.7f, 0.7f, 0.7f), 0, 140, 90, 14, 6);
        Wheel(car, 118, 36);
        Wheel(car, 462, 36);
    }

    private static void Wheel(Transform car, float cx, float cy)
    {
        AdUi.Disc(car, "Tyre", AdUi.Hex(0x07080C), cx, cy, 124);
        AdUi.Disc(car, "Rim", AdUi.Hex(0xC9D1E2), cx, cy, 76);
        AdUi.Disc(car, "Hub", AdUi.Hex(0x2A3040), cx, cy, 26);
    }

    // A five-spoke rim in a warm light with a price tag hanging off it.
    private static void Rim(Transform area, HouseAdCreative c)
    {
        const float cx = 1130, cy = 430;
        AdUi.Glow(area, c.Accent.WithAlpha(0.45f), cx, cy, 1200);
        AdUi.Glow(area, c.Glow.WithAlpha(0.25f), cx + 200, cy + 250, 700);
        for (int i = 0; i < 10; i++)
            AdUi.Box(area, "Floor line", AdUi.Hex(0xFFFFFF, 0.05f), 560, 40 + i * 14, Width - 560 + Bleed, 2);

        AdUi.Glow(area, new Color(0, 0, 0, 0.7f), cx, 90, 700, 110);
        AdUi.Disc(area, "Tyre", AdUi.Hex(0x0B0B0E), cx, cy, 640);
        AdUi.Disc(area, "Sidewall", AdUi.Hex(0x17171C), cx, cy, 600);
        var lip = AdUi.Disc(area, "Lip", AdUi.Hex(0xE6EAF2), cx, cy, 486);
        lip.OutlineWidth = 6;
        lip.OutlineColor = AdUi.Hex(0xFFFFFF, 0.9f);
        AdUi.Disc(area, "Barrel", AdUi.Hex(0x262B36), cx, cy, 440);
        var caliper = AdUi.Centred(area, "Caliper", cx - 150, cy + 40, 70, 180);
        AdUi.Paint(caliper, c.Accent, 24);
        AdUi.Rotate(caliper, -20);
        for (int i = 0; i < 5; i++)
        {
            // Each spoke hangs from its bottom-centre at the hub and is turned around it.
            var spoke = AdUi.At(area, "Spoke", cx, cy, 58, 210);
            spoke.Pivot = new System.Numerics.Vector2(0.5f, 0);
            AdUi.Paint(spoke, AdUi.Hex(0xD5DBE6), 20);
            AdUi.Rotate(spoke, i * 72 + 18);
        }
        AdUi.Disc(area, "Hub", AdUi.Hex(0xC2C9D6), cx, cy, 130);
        AdUi.Disc(area, "Cap", c.Accent, cx, cy, 64);
        AdUi.Glow(area, AdUi.Hex(0xFFFFFF, 0.55f), cx - 130, cy + 150, 160);

        var tag = AdUi.Centred(area, "Price tag", cx + 300, cy + 250, 250, 120);
        var tagImg = AdUi.Paint(tag, c.Accent, 22);
        tagImg.ShadowColor = new Color(0, 0, 0, 0.4f);
        AdUi.Rotate(tag, -10);
        var hole = AdUi.Disc(tag.Transform, "Hole", c.Background, 28, 60, 22);
        hole.RaycastTarget = false;
        // The tag names what is on offer: the garage has no sale, and an ad must not promise one.
        AdUi.Label(tag.Transform, "Price", string.IsNullOrEmpty(c.Badge) ? "RIMS" : c.Badge, 40, 0, 210, 120, 58, Color.White, TextAnchor.MiddleCenter, bold: true);
    }

    // Level bars rising to the right, the passed ones ticked, the next one lit, a flag on the last.
    private static void Ladder(Transform area, HouseAdCreative c)
    {
        AdUi.Glow(area, c.Glow.WithAlpha(0.40f), 1200, 560, 1300, 900);
        AdUi.Glow(area, c.Accent.WithAlpha(0.25f), 1450, 180, 800, 500);
        const int bars = 8;
        const float x0 = 780, w = 86, gap = 14, baseY = 110;
        for (int i = 0; i < bars; i++)
        {
            // Heights climb from 90 to 594 in steps of 72. Bars 1 to 3 count as passed, bar 4 is
            // the lit one and 5 to 8 stay faint; this is fixed artwork, not the player's progress.
            float h = 90 + i * 72;
            float x = x0 + i * (w + gap);
            bool passed = i < 3;
            var color = passed ? c.Accent : i == 3 ? AdUi.Hex(0xFFFFFF, 0.92f) : AdUi.Hex(0xFFFFFF, 0.14f);
            var bar = AdUi.Box(area, "Level", color, x, baseY, w, h, 14);
            var textColor = passed ? AdUi.Hex(0x06281A) : i == 3 ? c.Background : AdUi.Hex(0xFFFFFF, 0.55f);
            string label = passed ? "✓" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            AdUi.Label(bar.Transform, "Number", label, 0, h - 70, w, 60, 40, textColor, TextAnchor.MiddleCenter, bold: true);
        }
        // Repeats the loop's spacing and height formulas for the last bar: 780 + 700 + 43 = 1523
        // is its middle and 110 + 90 + 504 = 704 its top. Change both places together, or the pole
        // leaves the bar.
        float flagX = x0 + (bars - 1) * (w + gap) + w * 0.5f;
        float flagY = baseY + 90 + (bars - 1) * 72;
        AdUi.Box(area, "Pole", AdUi.Hex(0xFFFFFF, 0.9f), flagX - 3, flagY, 6, 120);
        AdUi.Box(area, "Flag", c.Accent, flagX + 3, flagY + 64, 86, 56, 6);
        AdUi.Label(area, "Stars", "★ ★ ★", 880, 540, 400, 80, 64, AdUi.Hex(0xFFD45A), TextAnchor.MiddleLeft, bold: true);
        AdUi.Box(area, "Ground", AdUi.Hex(0xFFFFFF, 0.12f), 680, baseY - 8, 880 + Bleed, 4);
    }
}
