namespace Sideways.Engine;

/// <summary>Runs a game without a window, one fixed frame time per frame, as fast as it can: tests and benchmarks.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(GameContext? context = null, float frameTime = 1f / 60f)
    {
        Context = context ?? new GameContext();
        FrameTime = frameTime;
        Context.Input.Simulated = true;
    }

    public GameContext Context { get; }
    public float FrameTime { get; set; }

    /// <summary>Steps <paramref name="frames"/> frames (stops early when the game asks to quit).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Context.QuitRequested; i++) Frame();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Context.QuitRequested) return false;
            Frame();
        }
        return condition();
    }

    // Nothing renders the mix headless, so its clock is advanced by hand: sounds end as they would audibly.
    private void Frame()
    {
        Context.Frame(FrameTime);
        Context.Audio.Advance(FrameTime);
    }

    public void Dispose() => Context.Dispose();
}
