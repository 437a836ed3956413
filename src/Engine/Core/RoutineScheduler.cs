/*
 * Runs coroutine bodies for components. Start advances a body at once to its first yield, and
 * Advance turns the yielded value into a wait kind plus a mark, time, condition or awaited
 * routine. The frame loop calls Resume once per phase, which tests those fields and advances the
 * routines that are ready. Finished routines are only flagged at first and leave the list at the
 * end of a Resume, so stopping one from inside a body does not disturb the iteration.
 */
using System.Collections;

namespace Sideways.Engine;

/// <summary>Resumes routines in the phase of the frame their wait belongs to.</summary>
public sealed class RoutineScheduler
{
    private readonly GameContext _context;
    private readonly List<Routine> _routines = new();
    private bool _removed;

    internal RoutineScheduler(GameContext context) => _context = context;

    /// <summary>
    /// Includes finished routines that the next Resume has yet to remove.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.Enabled || !owner.SceneObject.ActiveInHierarchy)
        {
            Logging.Log.Warning("engine", $"Routine not started: {owner} is not active.");
            // Returned as finished, so a routine that awaits it is not left waiting.
            r.IsFinished = true;
            return r;
        }
        // Counted and listed before the first advance, because the body may disable its owner, and
        // Lifecycle calls StopAll only when RoutineCount is above zero.
        owner.RoutineCount++;
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r == null || r.IsFinished) return;
        Finish(r);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && !r.IsFinished) Finish(r);
    }

    private void Finish(Routine r)
    {
        r.IsFinished = true;
        // Must happen once per routine, which is why callers check IsFinished first.
        r.Owner.RoutineCount--;
        _removed = true;
    }

    /// <summary>Resumes the routines waiting for the given phase.</summary>
    internal void Resume(WaitKind phase)
    {
        var clock = _context.Clock;
        // Routines started during this pass lie beyond n and are left for a later one.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsFinished) continue;
            // Marks stop a routine from resuming too early: a null yielded during update in frame
            // 5 has Mark 5, fails 5 < 5 in that frame's pass and resumes in frame 6. End of frame
            // uses <=, so a wait set in frame 5 can finish in frame 5. Time, condition and routine
            // waits have no mark.
            bool ready = r.Kind switch
            {
                WaitKind.NextFrame => phase == WaitKind.NextFrame && r.Mark < clock.FrameCount,
                WaitKind.Seconds => phase == WaitKind.NextFrame && clock.Time >= r.Until,
                WaitKind.UnscaledSeconds => phase == WaitKind.NextFrame && clock.RealTime >= r.Until,
                WaitKind.Condition => phase == WaitKind.NextFrame && Check(r),
                WaitKind.Routine => phase == WaitKind.NextFrame && r.Awaited!.IsFinished,
                WaitKind.Step => phase == WaitKind.Step && r.Mark < clock.StepCount,
                WaitKind.EndOfFrame => phase == WaitKind.EndOfFrame && r.Mark <= clock.FrameCount,
                _ => false,
            };
            if (ready) Advance(r);
        }
        if (_removed)
        {
            _routines.RemoveAll(static r => r.IsFinished);
            _removed = false;
        }
    }

    private static bool Check(Routine r)
    {
        try { return r.Condition!() == r.ConditionValue; }
        catch (Exception e)
        {
            Lifecycle.Report(r.Owner, "routine condition", e);
            // A throwing condition counts as met, so the routine goes on instead of failing again
            // each frame.
            return true;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            Lifecycle.Report(r.Owner, "routine", e);
            more = false;
        }
        // Finishing it again here would lower the owner's RoutineCount twice.
        if (r.IsFinished) return; // stopped from inside
        if (!more) { Finish(r); return; }
        var clock = _context.Clock;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                r.Mark = clock.FrameCount;
                break;
            case WaitSeconds s:
                r.Kind = WaitKind.Seconds;
                // At time 10, a wait of 0.5 is over in the first next-frame pass where the time is
                // at least 10.5.
                r.Until = clock.Time + s.Seconds;
                break;
            case WaitUnscaledSeconds u:
                r.Kind = WaitKind.UnscaledSeconds;
                r.Until = clock.RealTime + u.Seconds;
                break;
            case WaitForStep:
                r.Kind = WaitKind.Step;
                r.Mark = clock.StepCount;
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                r.Mark = clock.FrameCount;
                break;
            case WaitUntil wu:
                r.Kind = WaitKind.Condition;
                r.Condition = wu.Condition;
                r.ConditionValue = true;
                break;
            case WaitWhile ww:
                r.Kind = WaitKind.Condition;
                r.Condition = ww.Condition;
                r.ConditionValue = false;
                break;
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                // The nested body runs to its first yield right here. Even if it finishes at once,
                // the outer routine goes on only in a later next-frame check.
                r.Awaited = Start(r.Owner, nested);
                break;
            default:
                // An unrecognised yielded value waits one frame, just as null does.
                r.Kind = WaitKind.NextFrame;
                r.Mark = clock.FrameCount;
                break;
        }
    }
}
