/*
 * Plays an animation clip on a transform hierarchy, one clip at a time. Start and Advance set the
 * clock, then call Bind and Apply in that order, because Apply walks the clip's tracks by the
 * count that Bind cached. Time runs on unwrapped; LocalTime folds it into the clip's length just
 * before the tracks are sampled. Animator owns a player and feeds it time steps already scaled by
 * speed.
 */
using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>Plays one clip on a hierarchy: resolves each track's target once per clip and writes sampled values.</summary>
internal sealed class ClipPlayer
{
    private struct Binding
    {
        public Transform? Transform;
        public RectTransform? Rect;
        public Graphic? Graphic;
        public CanvasGroup? Group;
    }

    private Binding[] _bindings = Array.Empty<Binding>();
    /// <summary>
    /// Number of entries in use. The array can be longer, since it is kept when a clip with fewer
    /// tracks is bound; entry i belongs to track i.
    /// </summary>
    private int _bindingCount;
    private AnimationClip? _boundClip;
    private int _boundTrackCount;

    public AnimationClip? Clip { get; private set; }
    public float Time { get; set; }
    public bool Playing { get; set; }

    public float NormalizedTime
    {
        get
        {
            if (Clip == null) return 0;
            float len = Clip.Length;
            // A zero-length clip counts as finished, so exit-time transitions can fire. Looping
            // clips pass 1: 2.5 seconds into a 1-second loop gives 2.5.
            return len <= 0 ? 1 : Time / len;
        }
    }

    public void Start(AnimationClip clip, Transform root, float time)
    {
        Clip = clip;
        Time = time;
        Playing = true;
        Bind(root);
        // Writes the starting pose at once, so the target does not show its old values until the
        // next Advance.
        Apply();
    }

    public void Stop() => Playing = false;

    /// <summary>Makes room for a clip of <paramref name="tracks"/> tracks now, so its first play allocates nothing.</summary>
    public void Reserve(int tracks)
    {
        if (_bindings.Length < tracks) _bindings = new Binding[tracks];
    }

    /// <summary>Advances and applies; returns true in the update the clip ends (<see cref="AnimationWrapMode.Once"/>).</summary>
    public bool Advance(float dt, Transform root)
    {
        if (!Playing || Clip == null) return false;
        Time += dt;
        bool ended = false;
        float len = Clip.Length;
        if (Clip.WrapMode == AnimationWrapMode.Once && Time >= len)
        {
            // Clamped before Apply, so a large step still lands exactly on the final pose. Other
            // wrap modes never end here.
            Time = len;
            Playing = false;
            ended = true;
        }
        Bind(root);
        Apply();
        return ended;
    }

    private float LocalTime()
    {
        var clip = Clip!;
        float len = clip.Length;
        if (len <= 0) return 0;
        switch (clip.WrapMode)
        {
            case AnimationWrapMode.Loop: return Time % len;
            case AnimationWrapMode.PingPong:
            {
                float t = Time % (2 * len);
                // The second half runs backwards: with a length of 2, time 3 stays 3 after the
                // modulo by 4 and gives 4 - 3 = 1.
                return t <= len ? t : 2 * len - t;
            }
            // Once and ClampForever both hold the end, though under ClampForever Time itself keeps
            // growing.
            default: return MathF.Min(Time, len);
        }
    }

    private void Bind(Transform root)
    {
        var clip = Clip!;
        // Comparing the track count catches tracks added to the same clip after it was bound.
        bool stale = !ReferenceEquals(clip, _boundClip) || _boundTrackCount != clip.Tracks.Count;
        if (!stale)
            for (int i = 0; i < _bindingCount; i++)
                if (_bindings[i].Transform is { } bt && bt.SceneObject.IsDestroyed) { stale = true; break; }
        if (!stale) return;
        _boundClip = clip;
        _boundTrackCount = clip.Tracks.Count;
        if (_bindings.Length < clip.Tracks.Count) _bindings = new Binding[clip.Tracks.Count];
        _bindingCount = clip.Tracks.Count;
        for (int i = 0; i < _bindingCount; i++)
        {
            var path = clip.Tracks[i].Path;
            // A path that finds nothing leaves a null Transform, and Apply skips that track.
            var t = path.Length == 0 ? root : root.Find(path);
            var o = t?.SceneObject;
            _bindings[i] = new Binding
            {
                Transform = t,
                Rect = o?.GetComponent<RectTransform>(),
                Graphic = o?.GetComponent<Graphic>(),
                Group = o?.GetComponent<CanvasGroup>(),
            };
        }
    }

    private void Apply()
    {
        var clip = Clip!;
        float time = LocalTime();
        for (int i = 0; i < _bindingCount; i++)
        {
            ref var b = ref _bindings[i];
            if (b.Transform == null) continue;
            var track = clip.Tracks[i];
            var v = track.Sample(time);
            switch (track.Property)
            {
                case AnimatedProperty.PositionOffset:
                {
                    var p = b.Transform.LocalPosition;
                    // Replaces X and Y outright instead of adding to them; Z is kept.
                    b.Transform.LocalPosition = new Vector3(v.X, v.Y, p.Z);
                    break;
                }
                case AnimatedProperty.AnchoredPosition:
                    if (b.Rect != null) b.Rect.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.SizeDelta:
                    if (b.Rect != null) b.Rect.SizeDelta = new Vector2(v.X, v.Y);
                    break;
                case AnimatedProperty.Scale:
                {
                    var s = b.Transform.LocalScale;
                    b.Transform.LocalScale = new Vector3(v.X, v.Y, s.Z);
                    break;
                }
                case AnimatedProperty.Rotation:
                    b.Transform.LocalRotation = MathUtil.Euler(0, 0, v.X);
                    break;
                case AnimatedProperty.Alpha:
                    // A CanvasGroup takes precedence, fading the whole branch; without one, only
                    // the graphic's own alpha changes.
                    if (b.Group != null) b.Group.Alpha = v.X;
                    else if (b.Graphic != null) b.Graphic.Color = b.Graphic.Color.WithAlpha(v.X);
                    break;
                case AnimatedProperty.Color:
                    if (b.Graphic != null) b.Graphic.Color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
            }
        }
    }
}
