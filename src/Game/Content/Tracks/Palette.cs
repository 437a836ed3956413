/*
 * Fixes the shared paint, ground, metal and prop colours as static values that builders read while
 * making meshes and materials. PropFactory bakes some of them into vertex colours, and
 * StartScreenBackdrop tints its truss with one. The single colours are readonly, while the arrays
 * are sets of alternatives for one kind of object.
 */
using Sideways.Engine;

namespace Sideways.Game.Content.Tracks;

/// <summary>Colours of the tracks, in one place so day and night read as one game.</summary>
internal static class Palette
{
    public static readonly Color Asphalt = new(0.19f, 0.19f, 0.2f);
    public static readonly Color AsphaltWorn = new(0.15f, 0.15f, 0.16f);
    public static readonly Color Concrete = new(0.62f, 0.62f, 0.6f);
    public static readonly Color ConcreteDark = new(0.45f, 0.45f, 0.44f);
    public static readonly Color PadConcrete = new(0.3f, 0.3f, 0.31f);
    public static readonly Color LinePaint = new(0.93f, 0.93f, 0.9f);
    public static readonly Color YellowPaint = new(0.95f, 0.78f, 0.12f);
    public static readonly Color KerbRed = new(0.82f, 0.1f, 0.08f);
    /// <summary>
    /// Also the white band of the traffic cone and the sidewall stripe in tyre stacks, so a change
    /// here recolours those props too.
    /// </summary>
    public static readonly Color KerbWhite = new(0.94f, 0.94f, 0.92f);
    public static readonly Color GrassA = new(0.27f, 0.5f, 0.19f);
    public static readonly Color GrassB = new(0.32f, 0.57f, 0.22f);
    public static readonly Color GrassFar = new(0.29f, 0.5f, 0.21f);
    public static readonly Color Gravel = new(0.72f, 0.66f, 0.52f);
    /// <summary>
    /// Kept above pure black: the rim discs in PropFactory use 0.02 and need this lighter tone
    /// round them to read as holes.
    /// </summary>
    public static readonly Color TyreBlack = new(0.06f, 0.06f, 0.065f);
    public static readonly Color Trunk = new(0.36f, 0.25f, 0.16f);
    public static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    public static readonly Color DarkSteel = new(0.22f, 0.23f, 0.25f);
    public static readonly Color ConeOrange = new(1f, 0.42f, 0.05f);
    public static readonly Color Skin = new(0.86f, 0.67f, 0.52f);

    /// <summary>
    /// Readonly guards the array reference only; its elements can still be overwritten, which would
    /// change the colour for later readers.
    /// </summary>
    public static readonly Color[] Leaves =
    {
        new(0.16f, 0.38f, 0.14f), new(0.2f, 0.45f, 0.16f), new(0.24f, 0.42f, 0.12f), new(0.13f, 0.32f, 0.15f),
    };

    public static readonly Color[] Shirts =
    {
        new(0.85f, 0.15f, 0.12f), new(0.15f, 0.3f, 0.8f), new(0.95f, 0.85f, 0.2f), new(0.95f, 0.95f, 0.95f),
        new(0.1f, 0.1f, 0.12f), new(0.2f, 0.65f, 0.3f), new(0.95f, 0.5f, 0.1f), new(0.55f, 0.2f, 0.6f),
    };

    public static readonly Color[] Brands =
    {
        new(0.85f, 0.1f, 0.1f), new(0.1f, 0.25f, 0.7f), new(0.98f, 0.75f, 0.05f), new(0.08f, 0.08f, 0.1f),
        new(0.05f, 0.55f, 0.35f), new(0.95f, 0.45f, 0.05f),
    };
}
