using System.Numerics;

namespace Sideways.Engine.Audio;

/// <summary>
/// The ears of the game: each late update it hands its object's pose and velocity to the mixer's listener. With
/// several listeners the most recently enabled one is heard. <see cref="Volume"/> and <see cref="Paused"/> are the
/// game-wide listener settings of the running game.
/// </summary>
public sealed class AudioListener : Component
{
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>Global volume 0..1 of the running game (<see cref="GameContext.Current"/>).</summary>
    public static float Volume
    {
        get => GameContext.Current.Audio.Listener.Volume;
        set => GameContext.Current.Audio.Listener.Volume = value;
    }

    /// <summary>Global pause of the running game: silences every source that does not ignore it, keeping its place.</summary>
    public static bool Paused
    {
        get => GameContext.Current.Audio.Listener.Paused;
        set => GameContext.Current.Audio.Listener.Paused = value;
    }

    protected override void OnEnabled()
    {
        var all = Context.Registry<AudioListener>();
        all.Remove(this);
        all.Add(this);
        _hasLastPosition = false;
        Feed(0f);
    }

    protected override void OnDisabled() => Context.Registry<AudioListener>().Remove(this);

    protected override void OnLateUpdate()
    {
        var all = Context.Registry<AudioListener>();
        if (all.Count > 0 && all[^1] == this) Feed(Clock.DeltaTime);
    }

    protected override void OnCloned() => _hasLastPosition = false;

    private void Feed(float dt)
    {
        var listener = Context.Audio.Listener;
        var t = Transform;
        var p = t.Position;
        listener.SetPose(p, t.Forward, t.Right, t.Up);
        listener.Velocity = _hasLastPosition && dt > 0f ? (p - _lastPosition) / dt : Vector3.Zero;
        _lastPosition = p;
        _hasLastPosition = true;
    }
}
