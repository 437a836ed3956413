namespace Sideways.Engine;

/// <summary>
/// Measures what a run's frames allocate, on every thread: the steady state (the frames after a warm-up and before
/// a marked burst) in bytes per frame, and the burst (a marked event such as the race finish and the frames after
/// it) in bytes. Frames after the burst are not counted. Hosts call <see cref="FrameDone"/> after each frame; the
/// counters are the runtime's own, so measuring allocates nothing itself.
/// </summary>
public sealed class FrameAllocationMeter
{
    private readonly int _warmupFrames;
    private readonly float _burstSeconds;
    private long _last = -1;
    private int _frames;
    private float _burstLeft;

    /// <param name="warmupFrames">Frames not counted at the start (scene load, first-use caches, the JIT).</param>
    /// <param name="burstSeconds">
    /// Real seconds counted as the burst from <see cref="MarkBurst"/> on, that frame included: seconds rather than
    /// frames, so a slow window and a fast headless run measure the same stretch of the game.
    /// </param>
    public FrameAllocationMeter(int warmupFrames = 600, float burstSeconds = 2f)
    {
        _warmupFrames = warmupFrames;
        _burstSeconds = burstSeconds;
    }

    /// <summary>Frames counted as steady state.</summary>
    public int SteadyFrames { get; private set; }

    /// <summary>Bytes allocated in the steady-state frames.</summary>
    public long SteadyBytes { get; private set; }

    /// <summary>Bytes per steady-state frame.</summary>
    public double SteadyBytesPerFrame => SteadyFrames == 0 ? 0 : SteadyBytes / (double)SteadyFrames;

    /// <summary>Frames counted in the burst.</summary>
    public int BurstFrames { get; private set; }

    /// <summary>Bytes allocated in the burst, or -1 when none was marked.</summary>
    public long BurstBytes { get; private set; } = -1;

    /// <summary>Whether the burst was marked and all its frames have been counted.</summary>
    public bool BurstComplete => BurstBytes >= 0 && _burstLeft <= 0;

    /// <summary>The most any single counted frame allocated (the burst's frames included).</summary>
    public long LargestFrameBytes { get; private set; }

    /// <summary>Starts the burst: this frame (call it during the frame) and the next ones are counted apart.</summary>
    public void MarkBurst()
    {
        if (BurstBytes >= 0 || _frames < _warmupFrames) return;
        BurstBytes = 0;
        _burstLeft = _burstSeconds;
    }

    /// <summary>Call once after each frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void FrameDone(float frameSeconds)
    {
        // Precise: flushes every thread's allocation context, so small per-frame figures are real.
        var now = GC.GetTotalAllocatedBytes(precise: true);
        var bytes = _last < 0 ? 0 : now - _last;
        _last = now;
        _frames++;
        if (_frames <= _warmupFrames) return;
        if (BurstBytes >= 0)
        {
            if (_burstLeft <= 0) return;
            BurstBytes += bytes;
            BurstFrames++;
            _burstLeft -= frameSeconds;
            if (bytes > LargestFrameBytes) LargestFrameBytes = bytes;
            return;
        }
        if (bytes > LargestFrameBytes) LargestFrameBytes = bytes;
        SteadyFrames++;
        SteadyBytes += bytes;
    }

    /// <summary>Adds the figures to a run report.</summary>
    public void WriteTo(RunReport report)
    {
        report.Set("allocSteadyFrames", SteadyFrames);
        report.Set("allocSteadyBytesPerFrame", Math.Round(SteadyBytesPerFrame, 1));
        report.Set("allocBurstBytes", BurstBytes);
        report.Set("allocBurstFrames", BurstFrames);
        report.Set("allocLargestFrameBytes", LargestFrameBytes);
    }
}
