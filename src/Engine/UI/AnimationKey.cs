using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// A key of an animation track: a time in seconds, a value (one to four numbers) and the easing of the segment
/// that arrives at this key from the previous one.
/// </summary>
public readonly struct AnimationKey
{
    public AnimationKey(float time, Vector4 value, Ease ease = Ease.Linear)
    {
        Time = time;
        Value = value;
        Ease = ease;
    }

    public float Time { get; }
    public Vector4 Value { get; }
    public Ease Ease { get; }

    /// <summary>A single number (alpha, rotation, uniform scale).</summary>
    public static AnimationKey At(float time, float value, Ease ease = Ease.Linear) => new(time, new Vector4(value, value, value, value), ease);

    /// <summary>A 2D value (position, size, scale).</summary>
    public static AnimationKey At(float time, Vector2 value, Ease ease = Ease.Linear) => new(time, new Vector4(value, 0, 0), ease);

    public static AnimationKey At(float time, Color value, Ease ease = Ease.Linear) => new(time, value.ToVector4(), ease);
}
