/*
 * Checks the clock's fixed steps and the routines that wait on it, driving a HeadlessHost with
 * chosen frame times. Routines run on a bare Runner component and report back through captured
 * flags, counters or a log list. A routine runs synchronously up to its first yield inside
 * StartRoutine, so the expected counts include that first pass as well as the frames stepped
 * afterwards.
 */
using System.Collections;
using Sideways.Engine;
using Sideways.Engine.Logging;

namespace Sideways.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// The object is created active, so a routine can be started on the runner straight away.
    /// </summary>
    private static Runner MakeRunner() => new SceneObject("runner").AddComponent<Runner>();

    [Fact]
    public void TimeScaleZeroHaltsStepsAndScaledWaitsButNotUnscaledOnes()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var runner = MakeRunner();
        bool scaledDone = false, unscaledDone = false;
        runner.StartRoutine(Wait(new WaitSeconds(0.5f), () => scaledDone = true));
        runner.StartRoutine(Wait(new WaitUnscaledSeconds(0.5f), () => unscaledDone = true));
        host.Context.Clock.TimeScale = 0;
        long steps = host.Context.Clock.StepCount;
        // One second is twice the 0.5 s waits, so the unscaled wait must finish while the scaled
        // one has gained no time.
        host.StepSeconds(1f);
        Assert.Equal(steps, host.Context.Clock.StepCount);
        Assert.False(scaledDone);
        Assert.True(unscaledDone);
        Assert.Equal(0f, host.Context.Clock.DeltaTime);

        host.Context.Clock.TimeScale = 1;
        host.StepSeconds(0.6f);
        Assert.True(scaledDone);
        // 0.6 s at 0.02 s per step is 30 steps. A larger number would mean that time from the
        // halted second had been saved up.
        Assert.Equal(steps + 30, host.Context.Clock.StepCount);
    }

    [Fact]
    public void FixedStepsFollowScaledTime()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        host.StepSeconds(1f);
        // Frames of 1/60 s do not line up with 0.02 s steps, so one second may end a step either
        // side of 50. At half speed the target is 25.
        Assert.InRange(host.Context.Clock.StepCount, 49, 51);
        host.Context.Clock.TimeScale = 0.5f;
        long before = host.Context.Clock.StepCount;
        host.StepSeconds(1f);
        Assert.InRange(host.Context.Clock.StepCount - before, 24, 26);
    }

    /// <summary>
    /// A 0.1 s frame at scale 1 needs 5 steps, and at scale 10 it needs 50, which just fills the
    /// bound. The huge scale is cut to the same 50, so twenty frames give 1000 steps in both of
    /// those cases and 100 at scale 1.
    /// </summary>
    [Theory]
    [InlineData(1e30f, 50)]
    [InlineData(10f, 50)]
    [InlineData(1f, 5)]
    public async Task AFrameRunsAtMostItsBoundOfStepsAndDropsTheRestWithOneWarning(float timeScale, int stepsPerFrame)
    {
        using var capture = Log.Capture();
        using var host = new HeadlessHost(frameTime: 0.1f);
        host.Context.Clock.TimeScale = timeScale;

        // A hang shows as a timeout here rather than a test run that never ends.
        await Task.Run(() => host.Step(20)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(20 * stepsPerFrame, host.Context.Clock.StepCount);
        // Strictly greater, because scale 10 reaches the bound without losing any time.
        var dropped = timeScale > 10f;
        // All twenty frames overrun at the huge scale, yet one warning is expected for the whole
        // run.
        Assert.Equal(dropped ? 1 : 0, capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Physics fell behind")));
        Assert.Equal(dropped, host.Context.Clock.DroppedStepTime > 0);
    }

    [Fact]
    public void EveryWaitKindResumesInItsPhase()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var runner = MakeRunner();
        var log = new List<string>();
        bool flag = false;
        runner.StartRoutine(Body());
        Assert.Equal(new[] { "begin" }, log); // runs synchronously to the first wait
        host.Step(); // next frame
        Assert.Equal("frame", log[^1]);
        host.Step(); // step wait resumes inside the step, end-of-frame in the same frame
        Assert.Equal(new[] { "begin", "frame", "step", "end" }, log);
        host.Step(3);
        Assert.Equal("end", log[^1]); // waiting for the flag
        flag = true;
        host.Step();
        Assert.Equal("until", log[^1]);
        host.StepSeconds(0.1f);
        // 0.1 s covers the nested 0.05 s wait. The outer routine resumes after the yielded
        // enumerator has finished, so "nested" comes before "done".
        Assert.Equal(new[] { "until", "nested", "done" }, log[^3..]);

        IEnumerator Body()
        {
            log.Add("begin");
            yield return null;
            log.Add("frame");
            yield return WaitForStep.Instance;
            log.Add("step");
            // Has to be checked inside the body, as InFixedStep describes the moment at which the
            // routine resumes.
            Assert.True(host.Context.Clock.InFixedStep);
            yield return WaitForEndOfFrame.Instance;
            log.Add("end");
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Nested();
            log.Add("done");
        }

        IEnumerator Nested()
        {
            yield return new WaitSeconds(0.05f);
            log.Add("nested");
        }
    }

    [Fact]
    public void StoppingAndDisablingEndRoutines()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner();
        int a = 0, b = 0;
        var ra = runner.StartRoutine(Loop(() => a++));
        runner.StartRoutine(Loop(() => b++));
        runner.StopRoutine(ra);
        Assert.True(ra.IsFinished);
        host.Step(2);
        // Loop ticks once inside StartRoutine, so a is already 1 when it is stopped, while b
        // reaches 1 + 2 = 3 after two frames.
        Assert.Equal(1, a);
        Assert.Equal(3, b);
        runner.Enabled = false;
        host.Step(2);
        Assert.Equal(3, b);
        // Disabling removes the routine from the shared scheduler instead of pausing it.
        Assert.Equal(0, host.Context.Routines.Count);

        static IEnumerator Loop(Action tick)
        {
            while (true) { tick(); yield return null; }
        }
    }

    private static IEnumerator Wait(Wait wait, Action then)
    {
        yield return wait;
        then();
    }
}
