using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// A named set of property tracks. Build it fluently:
/// <c>new AnimationClip("Pop").Scale(AnimationKey.At(0, 0.6f), AnimationKey.At(0.3f, 1f, Ease.OutBack))</c>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private float _length = -1;

    public AnimationClip(string name, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public AnimationWrapMode WrapMode { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Seconds: the latest key unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float l = 0;
            foreach (var t in _tracks) l = MathF.Max(l, t.Length);
            return l;
        }
        set => _length = value;
    }

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip Track(AnimatedProperty property, string path, params AnimationKey[] keys) => Add(new AnimationTrack(property, path, keys));

    public AnimationClip PositionOffset(params AnimationKey[] keys) => Track(AnimatedProperty.PositionOffset, "", keys);
    public AnimationClip AnchoredPosition(params AnimationKey[] keys) => Track(AnimatedProperty.AnchoredPosition, "", keys);
    public AnimationClip Scale(params AnimationKey[] keys) => Track(AnimatedProperty.Scale, "", keys);
    public AnimationClip Rotation(params AnimationKey[] keys) => Track(AnimatedProperty.Rotation, "", keys);
    public AnimationClip Alpha(params AnimationKey[] keys) => Track(AnimatedProperty.Alpha, "", keys);
    public AnimationClip Color(params AnimationKey[] keys) => Track(AnimatedProperty.Color, "", keys);

    /// <summary>A clip that slides the object in from an offset (canvas units) to its place, fading it in.</summary>
    public static AnimationClip SlideIn(string name, Vector2 from, float seconds = 0.35f) =>
        new AnimationClip(name)
            .PositionOffset(AnimationKey.At(0, from), AnimationKey.At(seconds, Vector2.Zero, Ease.OutCubic))
            .Alpha(AnimationKey.At(0, 0f), AnimationKey.At(seconds * 0.6f, 1f, Ease.OutQuad));

    /// <summary>A clip that pops the object up from small to its size with a slight overshoot, fading it in.</summary>
    public static AnimationClip PopIn(string name, float seconds = 0.3f) =>
        new AnimationClip(name)
            .Scale(AnimationKey.At(0, 0.6f), AnimationKey.At(seconds, 1f, Ease.OutBack))
            .Alpha(AnimationKey.At(0, 0f), AnimationKey.At(seconds * 0.5f, 1f));
}
