namespace Sideways.Engine;

/// <summary>A named axis from keys, a gamepad axis, or the mouse, smoothed like a digital stick when asked.</summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name) => Name = name;

    public string Name { get; }
    public Key Negative { get; init; }
    public Key Positive { get; init; }
    public Key AltNegative { get; init; }
    public Key AltPositive { get; init; }
    public GamepadAxis? PadAxis { get; init; }
    public bool InvertPad { get; init; }

    /// <summary>0 = not from the mouse; 1 = horizontal movement; 2 = vertical; 3 = wheel.</summary>
    public int MouseSource { get; init; }

    /// <summary>Units per second toward the pressed direction.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Units per second back to 0 when released.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Jump to 0 when the opposite direction is pressed.</summary>
    public bool Snap { get; init; } = true;

    /// <summary>Smoothed value; raw axes ignore smoothing.</summary>
    public bool Smoothed { get; init; } = true;

    public float Dead { get; init; } = 0.15f;

    internal float Value;
    internal float Raw;
}
