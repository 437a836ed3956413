namespace Sideways.Engine.UI;

/// <summary>
/// A small state machine of clips: named states, transitions taken on triggers or when a clip ends. It enters
/// <see cref="DefaultState"/> each time it is enabled (a panel's pop-up plays whenever the panel is shown).
/// Runs on scaled game time, or real time with <see cref="AnimatorUpdateMode.UnscaledTime"/>.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private HashSet<string> _triggers = new();
    private ClipPlayer _player = new();
    private AnimatorState? _current;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public float Speed { get; set; } = 1f;

    /// <summary>State entered on enabling (the first state added unless set).</summary>
    public string? DefaultState { get; set; }

    /// <summary>Keeps the current state and time across disabling instead of restarting the default state.</summary>
    public bool KeepStateOnDisable { get; set; }

    public string? CurrentStateName => _current?.Name;

    /// <summary>True while the current state's clip is running (a looping clip always is).</summary>
    public bool IsPlaying => _current?.Clip != null && _player.Playing;

    /// <summary>Time in the current state as a fraction of its clip (1 at the end).</summary>
    public float NormalizedTime => _player.NormalizedTime;

    public bool IsInState(string name) => _current?.Name == name;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var s = new AnimatorState(name, clip, speed);
        _states[name] = s;
        if (clip != null) _player.Reserve(clip.Tracks.Count); // a panel's pop-up first shown mid-race allocates nothing
        DefaultState ??= name;
        return s;
    }

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds a transition; <paramref name="from"/> null means from any state (also to itself, restarting it).</summary>
    public AnimatorTransition AddTransition(string? from, string to, string? trigger = null, float exitTime = 1f)
    {
        var t = new AnimatorTransition(from, to, trigger, exitTime);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Enters a state at a normalised time (0 = its start).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(stateName, out var s))
        {
            Logging.Log.Warning("ui", $"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        Enter(s, normalizedTime);
    }

    /// <summary>Plays the current state: from its start when its clip has ended, otherwise it continues.</summary>
    public void Play()
    {
        var s = _current ?? (DefaultState != null ? GetState(DefaultState) : null);
        if (s == null) return;
        if (_current != s || !_player.Playing) Enter(s, 0);
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    private void Enter(AnimatorState s, float normalizedTime)
    {
        _current = s;
        if (s.Clip == null) { _player.Stop(); return; }
        _player.Start(s.Clip, Transform, normalizedTime * s.Clip.Length);
    }

    protected override void OnEnabled()
    {
        if (KeepStateOnDisable && _current != null) return;
        if (DefaultState != null && _states.TryGetValue(DefaultState, out var s)) Enter(s, 0);
    }

    protected override void OnUpdate()
    {
        if (_triggers.Count > 0)
        {
            foreach (var t in _transitions)
            {
                if (t.Trigger == null || !_triggers.Contains(t.Trigger)) continue;
                if (t.From != null && t.From != _current?.Name) continue;
                if (!_states.TryGetValue(t.To, out var target)) continue;
                _triggers.Remove(t.Trigger);
                Enter(target, 0);
                return;
            }
        }
        if (_current == null)
        {
            // States added after enabling: start in the default one now.
            if (DefaultState != null && _states.TryGetValue(DefaultState, out var first)) Enter(first, 0);
            return;
        }
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? Clock.UnscaledDeltaTime : Clock.FrameDeltaTime) * Speed * _current.Speed;
        _player.Advance(dt, Transform);
        if (_current.Clip == null) return;
        foreach (var t in _transitions)
        {
            if (t.Trigger != null || t.From != _current.Name) continue;
            if (_player.NormalizedTime + 1e-5f < t.ExitTime) continue;
            if (_states.TryGetValue(t.To, out var next)) { Enter(next, 0); return; }
        }
    }

    protected override void OnCloned()
    {
        // The copy gets its own tables: the field copy would share them with the original.
        _states = new Dictionary<string, AnimatorState>(_states);
        _triggers = new HashSet<string>();
        _player = new ClipPlayer();
        foreach (var state in _states.Values)
            if (state.Clip != null) _player.Reserve(state.Clip.Tracks.Count);
        _current = null;
    }
}
