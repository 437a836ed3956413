using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Preferences;
using Sideways.Engine.UI;
using Sideways.Game.Rewards;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Rewards;

/// <summary>A headless game with a canvas to build wheel panels on; the preferences can outlive it (a restart).</summary>
internal sealed class WheelFixture : IDisposable
{
    public WheelFixture(IPreferenceStore? preferences = null)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(new GameContext(Preferences, GameFixture.ContentRoot));
        Host.Context.MakeCurrent();
        Canvas = UiFactory.CreateCanvas("Test Canvas");
        Slot = UiFactory.CreateRect(Canvas.Transform, "Slot");
        Slot.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(880, 900));
    }

    public IPreferenceStore Preferences { get; }
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Slot { get; }

    /// <summary>The prize label nearest the pointer (the top of the disc) as it stands now.</summary>
    public static string LabelUnderPointer(SceneObject circle)
    {
        var centre = circle.GetComponent<RectTransform>()!.LocalToScreen(Vector2.Zero);
        return circle.GetComponentsInChildren<Text>()
            .OrderBy(t =>
            {
                var p = t.RectTransform.LocalToScreen(Vector2.Zero) - centre;
                return MathF.Atan2(MathF.Abs(p.X), -p.Y);
            })
            .First().Content;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>A random source that answers the queued values from Next(min, max) and NextInt64(min, max).</summary>
internal sealed class QueuedRandom(params long[] values) : Random
{
    private readonly Queue<long> _values = new(values);
    public override int Next(int minValue, int maxValue) => (int)_values.Dequeue();
    public override long NextInt64(long minValue, long maxValue) => _values.Dequeue();
}

/// <summary>A random source that always answers the lowest or the highest value a range allows.</summary>
internal sealed class EdgeRandom(bool highest) : Random
{
    public override int Next(int minValue, int maxValue) => highest ? maxValue - 1 : minValue;
    public override long NextInt64(long minValue, long maxValue) => highest ? maxValue - 1 : minValue;
}

/// <summary>A wall clock and an uptime the test moves by hand.</summary>
public sealed class ManualClock : WheelClock
{
    public DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
    public long Uptime = 3_600_000;
    public string Boot = "boot 1";

    public override DateTime LocalNow => Now;
    public override long UptimeMilliseconds => Uptime;
    public override string BootId => Boot;

    /// <summary>The machine is off for <paramref name="off"/>, boots again and runs for <paramref name="up"/>.</summary>
    public void Reboot(TimeSpan off, TimeSpan up)
    {
        Now += off + up;
        Uptime = (long)up.TotalMilliseconds;
        Boot += "+";
    }

    public void Advance(TimeSpan span)
    {
        Now += span;
        Uptime += (long)span.TotalMilliseconds;
    }
}
