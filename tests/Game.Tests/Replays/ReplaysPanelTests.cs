/*
 * Walks through the replay list of the main menu as a player would. The folder is filled with one
 * playable run and one junk file before the menu scene loads, then the panel is opened by its
 * button and its texts, watch button and ghost switch are examined. Clicking WATCH leaves a
 * request with the recorder service, which the test then takes.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Replays;
using Sideways.Game.Scenes;
using Sideways.Game.Tests.Core;
using Sideways.Game.Tests.Ui;

namespace Sideways.Game.Tests.Replays;

public sealed class ReplaysPanelTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sideways-replaypanel-" + Guid.NewGuid().ToString("N"));

    public ReplaysPanelTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheMenuListsTheRunsWatchesOneAndSwitchesTheGhost()
    {
        using var host = new HeadlessHost(new GameContext(contentRoot: GameFixture.ContentRoot));
        var ctx = host.Context;
        ctx.SetService(new GameLaunchSettings { ReplayDirectory = _dir });
        ctx.Preferences.SetInt(Game.Ui.FirstRunCard.SeenPreference, 1);
        SidewaysGame.Configure(ctx);
        // The header carries the running game's own version, since a replay from another version
        // is refused and would not be offered for watching.
        var version = ctx.GetService<DeploymentSettings>()!.Version;
        var path = Path.Combine(_dir, "20261224-101500-000-Track1.swr");
        using (var w = new ReplayWriter(path, new ReplayHeader { GameVersion = version, Scene = "Track1", RecordedUtc = DateTime.UtcNow }))
        {
            w.WriteFrame(1f / 60f, new InputState());
            w.WriteEnd(new ReplayResult(true, false, 1158f, 58, 4, 100f));
        }
        // Has a proper replay name but no valid content, so it has to appear in the list with its
        // reason instead of breaking the panel.
        File.WriteAllBytes(Path.Combine(_dir, "20261224-101600-000-Track1.swr"), "not a replay"u8.ToArray());

        ctx.Scenes.LoadImmediate(StartScreenScene.Name);
        host.Step(2);
        ctx.FindObject(Sideways.Game.Garage.MainMenuBuilder.CanvasName)!.FindButton("ReplaysButton").Click();
        host.Step(2);

        var panel = ctx.FindFirst<ReplaysPanel>()!;
        var lines = panel.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        // The line is built from the result written above: 1158 points, 58 coins and the finished
        // flag.
        Assert.Contains(lines, l => l.StartsWith("Track1 ·") && l.Contains("1158 points · 58 \u20BA · finished"));
        Assert.Contains(lines, l => l.Contains("cannot be played (it is not a Sideways replay)"));

        // The damaged run has no WATCH button; the good one asks the host to show it.
        var watch = Assert.Single(panel.SceneObject.GetComponentsInChildren<Button>(), b => b.Name == "WatchButton");
        watch.Click();
        Assert.Equal(path, ctx.GetService<ReplayRecorder>()!.TakeWatchRequest());

        var ghost = panel.SceneObject.GetComponentsInChildren<Toggle>().Single(t => t.Name == ReplaysPanel.GhostToggleName);
        Assert.True(ghost.IsOn);
        // Setting the property has to work like a click: the choice is stored where
        // GhostCar.IsWanted finds it through the context.
        ghost.IsOn = false;
        Assert.False(GhostCar.IsWanted(ctx));
    }
}
