using System.Collections;

namespace Sideways.Engine;

/// <summary>A routine running across frames. Yield a <see cref="Wait"/>, another <see cref="Routine"/>, an
/// <see cref="IEnumerator"/> (run as a nested routine) or null (next frame).</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal WaitKind Kind;
    internal float Until;
    internal long Mark;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Routine? Awaited;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    UnscaledSeconds,
    Step,
    EndOfFrame,
    Condition,
    Routine,
}
