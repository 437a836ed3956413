namespace Sideways.Engine.UI;

/// <summary>
/// Plays named clips on its object and children, one at a time: <c>Play("StoreSlideGold")</c>,
/// <c>IsPlaying("StoreSlideGold")</c>, <c>Stop()</c>. The default <see cref="Clip"/> plays when the component
/// starts if <see cref="PlayAutomatically"/> is set.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationClip> _clips = new();
    private ClipPlayer _player = new();

    /// <summary>The clip <see cref="Play()"/> plays (the first added unless set). Setting it adds it to the clips.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value == null) return;
            if (!_clips.Contains(value)) _clips.Add(value);
            _player.Reserve(value.Tracks.Count); // its first play (a label's pop at a drift) allocates nothing
        }
    }

    private AnimationClip? _clip;

    public bool PlayAutomatically { get; set; } = true;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>Adds a clip, replacing one of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        _clips.RemoveAll(c => c.Name == clip.Name);
        _clips.Add(clip);
        _player.Reserve(clip.Tracks.Count);
        Clip ??= clip;
    }

    public void RemoveClip(string name)
    {
        _clips.RemoveAll(c => c.Name == name);
        if (_clip?.Name == name) _clip = _clips.Count > 0 ? _clips[0] : null;
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in _clips) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => Clip != null && Play(Clip);

    /// <summary>Plays the named clip from its start, stopping the one playing; false when no clip has that name.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        return clip != null && Play(clip);
    }

    private bool Play(AnimationClip clip)
    {
        if (!_clips.Contains(clip)) _clips.Add(clip);
        _player.Start(clip, Transform, 0);
        return true;
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying() => _player.Playing;

    /// <summary>True while the named clip plays.</summary>
    public bool IsPlaying(string name) => _player.Playing && _player.Clip?.Name == name;

    /// <summary>Stops playback where it is.</summary>
    public void Stop() => _player.Stop();

    /// <summary>Stops the named clip if it is the one playing.</summary>
    public void Stop(string name)
    {
        if (_player.Clip?.Name == name) _player.Stop();
    }

    protected override void OnStart()
    {
        if (PlayAutomatically && Clip != null && !_player.Playing) Play();
    }

    protected override void OnUpdate()
    {
        if (!_player.Playing) return;
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Clock.UnscaledDeltaTime : Clock.FrameDeltaTime;
        _player.Advance(dt * Speed, Transform);
    }

    protected override void OnCloned()
    {
        _player = new ClipPlayer();
        foreach (var c in _clips) _player.Reserve(c.Tracks.Count);
    }
}
