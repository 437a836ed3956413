using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>Keys for one property of one object: the animated object itself (empty path) or a child by path ("Panel/Title").</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(AnimatedProperty property, string path, AnimationKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        Property = property;
        Path = path ?? "";
        var sorted = (AnimationKey[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Keys = sorted;
    }

    public AnimatedProperty Property { get; }
    public string Path { get; }
    public IReadOnlyList<AnimationKey> Keys { get; }

    public float Length => Keys[^1].Time;

    /// <summary>The value at <paramref name="time"/> seconds (held before the first and after the last key).</summary>
    public Vector4 Sample(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float t = span <= 0 ? 1 : (time - a.Time) / span;
            return Vector4.Lerp(a.Value, b.Value, Easing.Evaluate(b.Ease, t));
        }
        return keys[^1].Value;
    }
}
