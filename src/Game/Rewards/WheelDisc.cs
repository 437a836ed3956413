using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Rewards;

/// <summary>
/// Paints a prize wheel: a disc of coloured slices with rim lights and a hub, the prize labels on the disc, and
/// the fixed pointer at the top. Each slice is centred on its stop angle, so the slice under the pointer when the
/// disc stands at a stop angle is the prize that angle pays.
/// </summary>
/// <remarks>
/// A wheel whose spins turn the disc clockwise (to negative z angles) stops with the slice that lies
/// <c>A</c> degrees counter-clockwise from the pointer under it; a wheel that turns counter-clockwise, with the
/// slice <c>A</c> degrees clockwise. <see cref="Build"/> takes that direction and places the slices to match.
/// </remarks>
public static class WheelDisc
{
    private const int TextureSize = 512;

    /// <summary>
    /// Builds the wheel under <paramref name="parent"/>, centred, <paramref name="diameter"/> canvas units across.
    /// Returns the disc, the object a wheel rotates about z. <paramref name="clockwiseSpin"/> is true for a wheel
    /// whose spins end at negative angles.
    /// </summary>
    public static RectTransform Build(Transform parent, float diameter, IReadOnlyList<WheelSlice> slices, bool clockwiseSpin, string name = "Wheel")
    {
        ArgumentNullException.ThrowIfNull(slices);
        var root = UiFactory.CreateRect(parent, name);
        root.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(diameter, diameter));

        var glow = UiFactory.CreateRect(root.Transform, "Glow");
        glow.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(diameter * 1.35f, diameter * 1.35f));
        var glowImage = glow.SceneObject.AddComponent<Image>();
        glowImage.Sprite = UiSprite.RadialGlow(128, 1.6f);
        glowImage.Color = new Color(1f, 0.75f, 0.25f, 0.35f);
        glowImage.RaycastTarget = false;

        var disc = UiFactory.CreateRect(root.Transform, "Circle");
        disc.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(diameter, diameter));
        var discImage = disc.SceneObject.AddComponent<Image>();
        discImage.Sprite = PaintDisc(slices, clockwiseSpin);
        discImage.RaycastTarget = false;

        float labelRadius = diameter * 0.34f;
        float labelSize = Math.Clamp(diameter * 0.075f, 18f, 64f);
        foreach (var slice in slices)
        {
            // Disc-local angle, counter-clockwise from the top.
            float ccw = clockwiseSpin ? slice.StopAngle : -slice.StopAngle;
            float rad = ccw * MathF.PI / 180f;
            var label = UiFactory.CreateText(disc.Transform, slice.Label, labelSize, Color.White, TextAnchor.MiddleCenter, bold: true, name: "Prize " + slice.Label);
            label.RectTransform.Place(AnchorPreset.Center, new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * labelRadius, new Vector2(diameter * 0.3f, labelSize * 1.4f));
            label.Transform.LocalRotation = MathUtil.Euler(0, 0, ccw);
            label.ShadowColor = new Color(0, 0, 0, 0.6f);
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }

        var pointer = UiFactory.CreateRect(root.Transform, "Pointer");
        pointer.Place(AnchorPreset.Top, new Vector2(0, diameter * 0.07f), new Vector2(diameter * 0.14f, diameter * 0.17f));
        var pointerImage = pointer.SceneObject.AddComponent<Image>();
        pointerImage.Sprite = PaintPointer();
        pointerImage.RaycastTarget = false;
        return disc;
    }

    /// <summary>The slice colours the wheels use in turn; the best prize gets <see cref="JackpotColor"/>.</summary>
    public static readonly Color[] Palette =
    [
        Color.FromBytes(232, 62, 92), Color.FromBytes(48, 120, 240), Color.FromBytes(255, 150, 40),
        Color.FromBytes(40, 180, 130), Color.FromBytes(150, 80, 230), Color.FromBytes(30, 170, 220),
    ];

    public static readonly Color JackpotColor = Color.FromBytes(250, 196, 40);

    private static UiSprite PaintDisc(IReadOnlyList<WheelSlice> slices, bool clockwiseSpin)
    {
        const int n = TextureSize;
        var px = new byte[n * n * 4];
        float c = (n - 1) * 0.5f;
        float r = c - 1f;
        int count = slices.Count;
        Span<float> centres = count <= 64 ? stackalloc float[count] : new float[count];
        for (int k = 0; k < count; k++) centres[k] = Wrap(slices[k].StopAngle);
        Span<float> halves = count <= 64 ? stackalloc float[count] : new float[count];
        for (int k = 0; k < count; k++) halves[k] = HalfWidth(centres, k);
        var rim = Color.FromBytes(36, 24, 48);
        var hub = Color.FromBytes(245, 240, 250);
        int bulbs = Math.Max(12, count * 2);

        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = c - y;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                if (d > 1.01f) continue;
                float ccw = MathF.Atan2(-dx, dy) * 180f / MathF.PI;
                float angle = Wrap(clockwiseSpin ? ccw : -ccw);
                Color col;
                if (d > 0.9f)
                {
                    // The rim with its ring of lights, the lights between the slices.
                    col = rim;
                    float bulbAngle = 360f / bulbs;
                    float nearest = MathF.Round(angle / bulbAngle) * bulbAngle;
                    float arc = (angle - nearest) * MathF.PI / 180f * 0.95f;
                    float bd = MathF.Sqrt(arc * arc + (d - 0.95f) * (d - 0.95f));
                    if (bd < 0.028f) col = Color.Lerp(Color.FromBytes(255, 236, 170), rim, bd / 0.028f * 0.4f);
                }
                else if (count == 0 || d < 0.16f)
                    col = d < 0.12f ? hub : Color.FromBytes(70, 52, 90);
                else
                {
                    int k = Nearest(centres, angle);
                    col = slices[k].Color;
                    // Lighter towards the rim, a thin dark seam at each slice edge.
                    col = Color.Lerp(col * 0.78f, col, d);
                    float half = halves[k];
                    float toEdge = (half - Distance(angle, centres[k])) * MathF.PI / 180f * d;
                    if (toEdge < 0.008f) col = Color.Lerp(rim, col, toEdge / 0.008f);
                }
                float alpha = Math.Clamp((1.01f - d) * r * 0.5f, 0f, 1f);
                int i = (y * n + x) * 4;
                px[i] = ToByte(col.r);
                px[i + 1] = ToByte(col.g);
                px[i + 2] = ToByte(col.b);
                px[i + 3] = ToByte(alpha);
            }
        return UiSprite.FromPixels("WheelDisc", n, n, px);
    }

    // A downward arrow with a light edge.
    private static UiSprite PaintPointer()
    {
        const int w = 64, h = 80;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float half = (1f - y / (h - 1f)) * (w * 0.5f - 2f);
                float off = MathF.Abs(x - (w - 1) * 0.5f);
                float inside = Math.Clamp(half - off + 0.5f, 0f, 1f);
                if (inside <= 0) continue;
                bool edge = half - off < 4f || y < 4;
                var col = edge ? Color.FromBytes(255, 255, 255) : Color.FromBytes(235, 45, 60);
                int i = (y * w + x) * 4;
                px[i] = ToByte(col.r);
                px[i + 1] = ToByte(col.g);
                px[i + 2] = ToByte(col.b);
                px[i + 3] = ToByte(inside);
            }
        return UiSprite.FromPixels("WheelPointer", w, h, px);
    }

    private static int Nearest(ReadOnlySpan<float> centres, float angle)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < centres.Length; k++)
        {
            float dist = Distance(angle, centres[k]);
            if (dist < bestDistance) { bestDistance = dist; best = k; }
        }
        return best;
    }

    // Half the gap to the nearest neighbouring centre: where this slice's edge is.
    private static float HalfWidth(ReadOnlySpan<float> centres, int k)
    {
        float gap = 360f;
        for (int j = 0; j < centres.Length; j++)
            if (j != k) gap = MathF.Min(gap, Distance(centres[j], centres[k]));
        return gap * 0.5f;
    }

    private static float Distance(float a, float b)
    {
        float d = MathF.Abs(Wrap(a) - Wrap(b));
        return d > 180f ? 360f - d : d;
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
