using System.Globalization;
using System.Runtime.InteropServices;

namespace Sideways.Game.Rewards;

/// <summary>
/// The clocks the free-spin countdown reads: the local wall clock, which the player can set; the time since the
/// machine booted, which only runs forward and restarts from 0 at each boot; and which boot this is, so a stored
/// uptime is compared only with one of the same boot. Tests replace all three.
/// </summary>
public class WheelClock
{
    public static readonly WheelClock System = new();

    private string? _bootId;

    public virtual DateTime LocalNow => DateTime.Now;

    /// <summary>Milliseconds since the machine booted, time spent asleep included where the system counts it.</summary>
    public virtual long UptimeMilliseconds
    {
        get
        {
            // The runtime's tick count stops while a Linux machine sleeps; the boot clock does not, and a countdown
            // of a day must not lose the night the laptop was closed.
            if (OperatingSystem.IsLinux() && ClockGetTime(ClockBootTime, out var t) == 0)
                return t.Seconds * 1000 + t.Nanoseconds / 1_000_000;
            return Environment.TickCount64;
        }
    }

    /// <summary>
    /// Tells this boot of the machine from the others: the kernel's boot id on Linux; elsewhere the minute the machine
    /// booted (now less the uptime). The same for the whole run.
    /// </summary>
    public virtual string BootId => _bootId ??= ReadBootId();

    private string ReadBootId()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                string id = File.ReadAllText("/proc/sys/kernel/random/boot_id").Trim();
                if (id.Length > 0) return id;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var booted = DateTime.UtcNow - TimeSpan.FromMilliseconds(UptimeMilliseconds);
        return "booted " + (booted.Ticks / TimeSpan.TicksPerMinute).ToString(CultureInfo.InvariantCulture);
    }

    private const int ClockBootTime = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);
}
