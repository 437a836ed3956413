namespace Sideways.Game.Rewards;

/// <summary>
/// The two clocks the free-spin countdown reads: the local wall clock, which the player can set, and a monotonic
/// uptime that only runs forward (it restarts from 0 when the machine boots). Tests replace both.
/// </summary>
public class WheelClock
{
    public static readonly WheelClock System = new();

    public virtual DateTime LocalNow => DateTime.Now;

    /// <summary>Milliseconds since the machine booted.</summary>
    public virtual long UptimeMilliseconds => Environment.TickCount64;
}
