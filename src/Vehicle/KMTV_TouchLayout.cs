using System.Numerics;

namespace Sideways.Vehicle;

/// <summary>
/// Where the mouse-operated on-screen controls sit, in screen fractions (0..1, origin top left), so the HUD can draw
/// buttons exactly where <see cref="KMTV_CarInput"/> reads them.
/// </summary>
public static class KMTV_TouchLayout
{
    /// <summary>A rectangle in screen fractions.</summary>
    public readonly record struct Area(float X, float Y, float Width, float Height)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    }

    public static readonly Area SteerLeft = new(0.02f, 0.72f, 0.1f, 0.24f);
    public static readonly Area SteerRight = new(0.13f, 0.72f, 0.1f, 0.24f);
    public static readonly Area Throttle = new(0.88f, 0.62f, 0.1f, 0.34f);
    public static readonly Area Brake = new(0.77f, 0.72f, 0.1f, 0.24f);
    public static readonly Area Handbrake = new(0.66f, 0.78f, 0.1f, 0.18f);
    public static readonly Area Boost = new(0.88f, 0.46f, 0.1f, 0.14f);

    /// <summary>Centre of the on-screen steering wheel, in screen fractions.</summary>
    public static readonly Vector2 WheelCenter = new(0.14f, 0.78f);

    /// <summary>Radius of the on-screen steering wheel as a share of the screen height.</summary>
    public const float WheelRadius = 0.16f;
}
