namespace Sideways.Engine;

/// <summary>Frame and step time of one running game.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>The physics step: 0.02 s.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the game runs: a slower frame is run as this long (the window loop, replays).</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Upper bound of scaled time simulated in one frame, so a hitch does not snowball into many steps.</summary>
    public float MaximumDeltaTime { get; set; } = MaxFrameTime;

    /// <summary>
    /// Most physics steps one frame runs (50: a full <see cref="MaximumDeltaTime"/> at ten times normal speed).
    /// Scaled time beyond that is dropped rather than carried over, so a frame always finishes, whatever the time
    /// scale; the first drop is logged.
    /// </summary>
    public int MaximumStepsPerFrame { get; set; } = 50;

    /// <summary>Scaled seconds of physics dropped so far because a frame asked for more steps than allowed.</summary>
    public double DroppedStepTime { get; private set; }

    /// <summary>Scaled time of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled frame time, whatever phase is running.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the game started (game time).</summary>
    public float Time { get; private set; }

    /// <summary>Game time at the current or last physics step.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Real seconds since the game started, unaffected by the time scale.</summary>
    public float RealTime { get; private set; }

    public float UnscaledTime => RealTime;

    /// <summary>0 halts physics steps and scaled waits; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Number of the running frame (1 during the first); between frames, the last one.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Physics steps begun so far.</summary>
    public long StepCount { get; private set; }
    public bool InFixedStep { get; private set; }

    internal float Accumulator;
    private int _stepsThisFrame;
    private bool _dropLogged;

    /// <summary>
    /// Starts the physics step phase afresh: the scaled time left over from earlier frames is dropped, so the steps
    /// that follow fall on the same frames whatever ran before (replays rely on it).
    /// </summary>
    public void ResetStepPhase() => Accumulator = 0f;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        Time += FrameDeltaTime;
        RealTime += unscaledDelta;
        Accumulator += FrameDeltaTime;
        FrameCount++;
        _stepsThisFrame = 0;
    }

    /// <summary>True while another step fits into the accumulated scaled time.</summary>
    internal bool TryBeginStep()
    {
        if (Accumulator + 1e-6f < FixedDeltaTime || _timeScale <= 0f) return false;
        if (_stepsThisFrame >= MaximumStepsPerFrame)
        {
            DropBacklog();
            return false;
        }
        _stepsThisFrame++;
        Accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        StepCount++;
        return true;
    }

    internal void EndStep() => InFixedStep = false;

    // A backlog that stays is what hangs a game: at a huge time scale the accumulator is too large for subtracting
    // a step to change it at all.
    private void DropBacklog()
    {
        DroppedStepTime += Accumulator;
        if (!_dropLogged)
        {
            _dropLogged = true;
            Logging.Log.Warning("engine", string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Physics fell behind at time scale {_timeScale}: a frame needed more than {MaximumStepsPerFrame} steps, "
                + $"{Accumulator:0.###} s of game time dropped. Further drops are not logged."));
        }
        Accumulator = 0f;
    }

}
