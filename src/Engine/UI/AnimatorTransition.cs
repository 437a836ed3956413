namespace Sideways.Engine.UI;

/// <summary>
/// A move between animator states: taken when its <see cref="Trigger"/> is set (consuming it), or, without a
/// trigger, once the source state's clip has played to <see cref="ExitTime"/>.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, string? trigger, float exitTime)
    {
        From = from;
        To = to;
        Trigger = trigger;
        ExitTime = exitTime;
    }

    /// <summary>Source state, or null for any state.</summary>
    public string? From { get; }
    public string To { get; }
    public string? Trigger { get; }

    /// <summary>Normalised time (1 = the clip's end) for transitions without a trigger.</summary>
    public float ExitTime { get; }
}
