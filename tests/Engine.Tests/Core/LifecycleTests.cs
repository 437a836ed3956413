/*
 * Checks which hooks a component receives, and in what order, as its object is activated, stepped,
 * disabled and destroyed. A test creates a HeadlessHost, attaches Probe components that write to
 * one shared journal, steps frames by hand and then checks the journal's order or counts. Objects
 * carrying probes start inactive, or under an inactive parent, so that Add can set the journal and
 * label before activation triggers the first hook.
 */
using Sideways.Engine.Logging;
using System.Collections;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Pass an object that is not yet active in the hierarchy. A hook that ran before the two
    /// assignments would write to the probe's own default list under the label "p", and the test
    /// would miss it.
    /// </summary>
    private static Probe Add(SceneObject o, List<string> journal, string label)
    {
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    [Fact]
    public void FirstFrameRunsHooksInFrameOrder()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        var o = new SceneObject("a", active: false);
        Add(o, journal, "a");
        Assert.Empty(journal); // created inactive: nothing until activated
        o.SetActive(true);
        Assert.Equal(new[] { "a.created", "a.enabled" }, journal);
        // A 0.02 s frame holds one fixed step, so exactly one "a.step" appears between start and
        // update.
        host.Step();
        Assert.Equal(new[] { "a.created", "a.enabled", "a.start", "a.step", "a.update", "a.late" }, journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var holder = new SceneObject("holder", active: false);
        var first = Add(holder, journal, "first");
        first.OnUpdateAction = p =>
        {
            // Without this guard each of the three frames would create another "second" probe, and
            // the start count checked at the end would exceed one.
            if (p.Clock.FrameCount != 1) return;
            var other = new SceneObject("late", active: false);
            Add(other, journal, "second");
            other.SetActive(true);
        };
        holder.SetActive(true);
        host.Step(3);
        int start = journal.IndexOf("second.start");
        int update = journal.IndexOf("second.update");
        // IndexOf gives -1 for a missing entry, so this also fails if the second probe never
        // started or never updated.
        Assert.True(start >= 0 && start < update, string.Join(",", journal));
        Assert.Equal(1, journal.Count(j => j == "second.start"));
    }

    [Fact]
    public void DeactivatingAParentDisablesTheHierarchyAndStopsRoutines()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent", active: false);
        // The child is active itself but sits under an inactive parent, so its probe stays silent
        // until the parent is activated.
        var child = new SceneObject("child", parent.Transform);
        var probe = Add(child, journal, "c");
        parent.SetActive(true);
        int ticks = 0;
        probe.StartRoutine(Count());
        host.Step(2);
        parent.SetActive(false);
        // Count loops forever, so a counter that stays still over the next three frames shows that
        // deactivation ended the routine.
        int ticksAtStop = ticks;
        host.Step(3);
        Assert.Equal(ticksAtStop, ticks);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal("c.disabled", journal[^1]);
        Assert.DoesNotContain("c.update", journal.Skip(journal.IndexOf("c.disabled")));

        parent.SetActive(true);
        host.Step();
        // Created and start happen once per component, not once per activation, while the trailing
        // "c.late" shows that the frame hooks have resumed.
        Assert.Equal(1, journal.Count(j => j == "c.start"));
        Assert.Equal(1, journal.Count(j => j == "c.created"));
        Assert.Equal("c.late", journal[^1]);

        IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void DestroyIsDeferredButLeavesQueriesAtOnce()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var o = new SceneObject("victim", active: false);
        var p = Add(o, journal, "v");
        o.SetActive(true);
        host.Step();
        Assert.Same(p, host.Context.FindFirst<Probe>());

        // Destroy marks the object as missing and hides it from lookups at once, but the destroyed
        // hook waits for the next step.
        Component.Destroy(o);
        Assert.True(o.IsMissing());
        Assert.Null(host.Context.FindObject("victim"));
        Assert.Null(host.Context.FindFirst<Probe>());
        Assert.DoesNotContain("v.destroyed", journal);

        host.Step();
        Assert.Contains("v.destroyed", journal);
        Assert.True(journal.IndexOf("v.disabled") < journal.IndexOf("v.destroyed"));
        Assert.True(p.IsMissing());
        Assert.Empty(host.Context.Scenes.ActiveScene.RootObjects);
        // The cast lets IsMissing be called on a null reference, which counts as missing instead
        // of throwing.
        Assert.True(((IEngineObject?)null).IsMissing());
    }

    [Fact]
    public void AFailingHookIsLoggedAndOthersStillRun()
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        var journal = new List<string>();
        var bad = new SceneObject("bad", active: false);
        Add(bad, journal, "bad").OnUpdateAction = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good", active: false);
        Add(good, journal, "good");
        bad.SetActive(true);
        good.SetActive(true);
        host.Step(2);
        // One update per frame over two frames shows that the exception from the other object
        // aborts neither the frame nor the host.
        Assert.Equal(2, journal.Count(j => j == "good.update"));
        Assert.Contains(capture.Entries, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void DisablingAComponentStopsItsHooksUntilReEnabled()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        var o = new SceneObject("o", active: false);
        var p = Add(o, journal, "p");
        o.SetActive(true);
        host.Step();
        p.Enabled = false;
        // Cleared after the switch, so anything recorded by disabling itself is dropped and the
        // empty check covers the two frames alone.
        journal.Clear();
        host.Step(2);
        Assert.Empty(journal);
        p.Enabled = true;
        host.Step();
        // There is no "p.start" here because enabling again does not repeat it.
        Assert.Equal(new[] { "p.enabled", "p.step", "p.update", "p.late" }, journal);
    }
}
