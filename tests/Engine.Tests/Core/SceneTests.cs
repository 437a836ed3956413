/*
 * Exercises scene registration, loading by name, index or async operation, persistence across
 * loads, and quitting. HostWithScenes registers two scenes whose build callbacks add their name to
 * a list, so a test can tell how often a scene was built, and then loads the first one
 * immediately. Loads requested after that take effect while the host steps, so tests step before
 * they check the active scene.
 */
using Sideways.Engine.Logging;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        public int Value;
    }

    private static HeadlessHost HostWithScenes(List<string> built)
    {
        var host = new HeadlessHost();
        // Registration order sets the build index: Menu becomes 0 and Track1 becomes 1, and the
        // tests load by those numbers.
        host.Context.Scenes.Register("Menu", s => { built.Add("Menu"); new SceneObject("menu-root").AddComponent<Marker>(); });
        host.Context.Scenes.Register("Track1", s => { built.Add("Track1"); new SceneObject("track-root").AddComponent<Marker>(); });
        // This load runs before a test can subscribe to ActiveSceneChanged, so it adds to the
        // built list but raises no event the test sees.
        host.Context.Scenes.LoadImmediate(0);
        return host;
    }

    [Fact]
    public void LoadsByIndexAndNameAtTheEndOfTheFrame()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        var scenes = host.Context.Scenes;
        Assert.Equal(("Menu", 0, "content/scenes/Menu.scene"), (scenes.ActiveScene.Name, scenes.ActiveScene.BuildIndex, scenes.ActiveScene.Path));
        var changes = new List<(string, string)>();
        scenes.ActiveSceneChanged += (a, b) => changes.Add((a.Name, b.Name));

        scenes.LoadScene("Track1");
        Assert.Equal("Menu", scenes.ActiveScene.Name); // not yet
        host.Step();
        Assert.Equal("Track1", scenes.ActiveScene.Name);
        Assert.Null(host.Context.FindObject("menu-root"));
        Assert.NotNull(host.Context.FindObject("track-root"));

        scenes.LoadScene(0);
        host.Step();
        scenes.ReloadActiveScene();
        host.Step();
        // Four builds but three changes, since the first Menu build came from the helper.
        // Reloading the active scene rebuilds it and reports a change from Menu to Menu.
        Assert.Equal(new[] { "Menu", "Track1", "Menu", "Menu" }, built);
        Assert.Equal(new[] { ("Menu", "Track1"), ("Track1", "Menu"), ("Menu", "Menu") }, changes);
    }

    [Fact]
    public void AsyncLoadReportsProgressOverFramesAndCanWaitForActivation()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        var op = host.Context.Scenes.LoadSceneAsync(1)!;
        // Holding activation back parks the operation at 0.9 progress, not done, however many
        // frames pass.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++) { host.Step(); seen.Add(op.Progress); }
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, seen[^1], 3);
        // Pairs each reading with the next one, so progress may pause but must not fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        // After one frame the load is under way but short of the 0.9 ceiling, which shows that the
        // work is spread over frames.
        Assert.True(seen[0] > 0 && seen[0] < 0.9f);
        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Track1", host.Context.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void PersistentObjectsSurviveLoadsAndUnknownScenesAreRefused()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        using var capture = Log.Capture();
        var keeper = new SceneObject("keeper");
        var child = new SceneObject("child", keeper.Transform);
        child.AddComponent<Marker>().Value = 7;
        host.Context.DontDestroyOnLoad(child); // the whole hierarchy moves
        host.Context.Scenes.LoadScene(1);
        host.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(7, host.Context.FindObject("keeper/child")!.GetComponent<Marker>()!.Value);

        host.Context.Scenes.LoadScene("Nope");
        // An unknown index returns null, and an unknown name is ignored. Both log a "not in the
        // build list" entry, hence the count of two below.
        Assert.Null(host.Context.Scenes.LoadSceneAsync(42));
        host.Step();
        Assert.Equal("Track1", host.Context.Scenes.ActiveScene.Name);
        Assert.Equal(2, capture.Entries.Count(e => e.Message.Contains("not in the build list")));
    }

    [Fact]
    public void QuitStopsTheHost()
    {
        using var host = new HeadlessHost();
        host.Context.Quit();
        long before = host.Context.Clock.FrameCount;
        // Stepping after Quit is allowed and does nothing, so the frame count must not move.
        host.Step(5);
        Assert.Equal(before, host.Context.Clock.FrameCount);
    }
}
