using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Input;

public class KeyTapTests
{
    /// <summary>A device whose key state is sampled once a frame, with a queue of presses in between (like a window).</summary>
    private sealed class TapDevice : IInputBackend
    {
        public readonly bool[] Down = new bool[(int)Key.Count];
        public readonly List<Key> Queue = new();

        public void Poll(InputState state)
        {
            for (int i = 0; i < Down.Length; i++) state.Keys[i] = Down[i];
            foreach (var k in Queue) state.MarkPressed(k);
            Queue.Clear();
        }
    }

    private sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnUpdate()
        {
            var i = Context.Input;
            Seen.Add($"{(i.GetKeyDown(Key.F3) ? "down" : "")}{(i.GetKey(Key.F3) ? " held" : "")}{(i.GetKeyUp(Key.F3) ? "up" : "")}".Trim());
        }
    }

    [Fact]
    public void TapsBetweenPollsCountOncePerPress()
    {
        var device = new TapDevice();
        using var host = new HeadlessHost();
        host.Context.InputBackend = device;
        host.Context.Input.Simulated = false;
        var watcher = new SceneObject("W").AddComponent<Watcher>();
        host.Step(1);
        watcher.Seen.Clear();

        // Pressed and released between two polls: the state never shows it, the queue does.
        device.Queue.Add(Key.F3);
        host.Step(2);
        Assert.Equal(new[] { "down held", "up" }, watcher.Seen);

        // Held, then released and pressed again within one frame: a second press, not a continued hold.
        watcher.Seen.Clear();
        device.Down[(int)Key.F3] = true;
        device.Queue.Add(Key.F3);
        host.Step(2);
        device.Queue.Add(Key.F3);
        host.Step(1);
        Assert.Equal(new[] { "down held", "held", "down held" }, watcher.Seen);
    }
}
