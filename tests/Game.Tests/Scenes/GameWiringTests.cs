/*
 * Starts the game with its whole build list registered and checks that the scenes work together.
 * The tests load scenes by index or name, or click through the menu, then step the host so that
 * the new scene runs before its objects are read. They cover loading without logged errors, the
 * stored track choice, and how a preferences problem travels from a service set before the load to
 * the screens that show it.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Scenes;
using Sideways.Game.Tests.Core;
using Sideways.Game.Tests.Ui;
using Sideways.Game.Ui;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Scenes;

/// <summary>The game as the desktop starts it: the whole build list wired, a track opened from the start screen.</summary>
public class GameWiringTests
{
    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Configured()
    {
        var host = GameFixture.NewHost();
        SidewaysGame.Configure(host.Context);
        return host;
    }

    [Fact]
    public void EveryGameSceneBuildsWithoutErrors()
    {
        using var host = Configured();
        // Capture starts after the configuration, so the error check at the end covers just the
        // scene loads and their frames.
        using var capture = Log.Capture();
        var scenes = host.Context.Scenes;
        Assert.Equal(new[] { "MainMenu", "Track1", "GamePlay_2", "Track3" }, scenes.BuildList.Take(4).Select(e => e.Name));
        foreach (var entry in scenes.BuildList)
        {
            scenes.LoadImmediate(entry.Index);
            // Thirty frames let errors from running objects show up too, not only those from
            // building the scene.
            host.Step(30);
            Assert.Equal(entry.Name, scenes.ActiveScene.Name);
        }
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheMainMenuStoresTheTrackChoiceAndOpensItOffline()
    {
        using var host = Configured();
        var ctx = host.Context;
        ctx.Scenes.LoadImmediate(StartScreenScene.Name);
        host.Step();

        var menu = ctx.FindObject(Sideways.Game.Garage.MainMenuBuilder.CanvasName)!;
        menu.FindButton("Play").Click();
        menu.FindButton("Track3").Click();
        menu.FindButton("Track1").Click(); // a second choice while loading is ignored
        Assert.True(host.StepUntil(() => ctx.Scenes.ActiveScene.Name == TrackScenes.Track3, 60));

        // 3 is the place of Track3 in the build list, counted from MainMenu at 0. The fallback of
        // 1 would be returned if nothing had been stored, and 1 is also the place of Track1, so
        // this shows that the late click changed nothing.
        Assert.Equal(3, ctx.Preferences.GetInt("SelectedLevelIndex", 1));
        Assert.False(KMTV_PlayerPrefs.GetBool(ctx.Preferences, "Multiplayer"));
        // The scene is active before the player exists, so this wait allows for a missing manager
        // as well as a missing player.
        Assert.True(host.StepUntil(() => VX_GameplayManager.Instance?.LocalPlayer != null, 120));
    }

    [Fact]
    public void APreferencesProblemShowsOnTheStartScreenAndOnTheInformationLineWhenATrackOpens()
    {
        using var host = GameFixture.NewHost();
        var ctx = host.Context;
        const string Notice = "The preferences file '/p/preferences.db' was damaged. It was kept as '/p/preferences.db.damaged-1'.";
        // The status says that nothing is being saved, which is what the information line reports
        // later; the long notice is for the card.
        ctx.SetService(new PreferenceStatus(saving: false, Notice, "/p/preferences.db.damaged-1"));
        SidewaysGame.Configure(ctx);
        ctx.Scenes.LoadImmediate(StartScreenScene.Name);
        host.Step(2);

        // Components without a card are passed over; Single fails if none or more than one has a
        // card.
        var card = ctx.FindAll<PreferenceNotice>().Single(n => n.card != null);
        Assert.True(card.card!.ActiveInHierarchy);
        Assert.Equal(Notice, card.noticeText!.Content);

        ctx.Scenes.LoadImmediate(TrackScenes.Track1);
        host.Step(2);
        Assert.Equal(PreferenceNotice.NotSavingLine, VX_UIInformer.Of(ctx)!.infoText!.Content);
    }

    [Fact]
    public void WithNothingToReportTheNoticeStaysHidden()
    {
        using var host = Configured();
        // A status with default values stands for healthy preferences: the card stays off and the
        // information line stays empty.
        host.Context.SetService(new PreferenceStatus());
        host.Context.Scenes.LoadImmediate(StartScreenScene.Name);
        host.Step(2);

        Assert.False(host.Context.FindAll<PreferenceNotice>().Single(n => n.card != null).card!.ActiveSelf);
        Assert.Equal("", VX_UIInformer.Of(host.Context)!.infoText!.Content);
    }
}
