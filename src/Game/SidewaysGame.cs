using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Options;
using Sideways.Game.Scenes;
using Sideways.Game.Ui;
using Sideways.Services.Ads;

namespace Sideways.Game;

/// <summary>The one place that wires the game into an engine instance: build list, prefabs, services.</summary>
public static class SidewaysGame
{
    /// <summary>Registers everything the game needs on a fresh context. Scene 0 is the start screen.</summary>
    public static void Configure(GameContext context)
    {
        // Stored values of the wrong kind or out of range are logged once and read as the defaults.
        context.Preferences = Platform.StoredPreferences.Checked(context.Preferences);
        SharedAsset.DeclareBuiltIns(context);
        GameContent.RegisterPrefabs(context);
        context.MakeCurrent();
        var sounds = Platform.GameSounds.Bank(context);
        context.SetService(new Engine.UI.UiSounds { Click = sounds.ButtonClick, Tick = sounds.CountTick });
        OptionsStartup.Apply(context);
        // The options card takes the main menu's options slot; its Back returns to the garage.
        Garage.MainMenuMounts.Of(context).Add("options", layout =>
        {
            var menu = layout.Manager;
            var placeholder = menu.optionsMenu;
            var panel = OptionsPanelBuilder.Build(layout.Canvas.Transform, onBack: () => menu.OpenMenu(menu.carSelectMenu));
            // Escape (or B) goes back, as from the menu's other panels.
            foreach (var b in panel.SceneObject.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true))
                if (b.Name == OptionsPanelBuilder.BackButtonName) Garage.MainMenuBuilder.AnswerCancel(b);
            menu.optionsMenu = panel.SceneObject;
            context.Destroy(placeholder);
        });
        Rewards.RewardsMenu.Register(context);
        // A judged run chosen in an online room of two is a tandem battle.
        context.Scenes.ActiveSceneChanged += (_, next) => Net.TandemBattle.OnSceneChanged(context, next);
        // The two objects that live for the whole session, whichever scene comes first.
        VX_SoundtrackManager.Create();
        VX_UIInformer.EnsureCreated(context);
        PreferenceNotice.WatchOnInformationLine(context);
        FPSDisplay.EnsureCreated(context);
        var settings = DeploymentSettings.Load(context.Resources.ContentRoot);
        context.SetService(settings);
        AdsWrapper.EnsureCreated(context, settings.Ads);
        Garage.MainMenuMounts.Of(context).Add("drift levels", layout => Levels.LevelSelectPanel.Build(layout.TrackSelectContent.Transform));
        Garage.MainMenuMounts.Of(context).Add("replays", Replays.ReplaysPanel.Mount);
        Net.LobbyPanelBuilder.Register(context);
        var launch = context.GetService<GameLaunchSettings>();
        var recorder = Replays.ReplayRecorder.Install(context, launch?.ReplayDirectory, settings.Version);
        Boards.GameBoards.Install(context, recorder, launch?.BoardsDirectory, launch?.BoardsAddress, settings.Version);
        Garage.MainMenuMounts.Of(context).Add("leaderboards", Boards.LeaderboardsPanel.Mount);

        var scenes = context.Scenes;
        scenes.Register(StartScreenScene.Name, StartScreenScene.Build);          // 0
        scenes.Register(TrackScenes.Track1, TrackScenes.BuildTrack1);            // 1
        scenes.Register(Levels.LevelScene.Name, Levels.LevelScene.Build);        // 2: "GamePlay_2", the drift levels
        scenes.Register(TrackScenes.Track3, TrackScenes.BuildTrack3);            // 3

        // Tools to look at the platform on its own.
        scenes.Register("Showcase", Showcase.RenderShowcaseScene.Build);
        scenes.Register("UiShowcase", Showcase.UiShowcaseScene.Build);
        scenes.Register("DrivingTest", Sideways.Vehicle.Demo.DrivingTestScene.Build);
        scenes.Register("AdsShowcase", Showcase.AdsShowcaseScene.Build);
        scenes.Register(Showcase.RewardsShowcaseScene.Name, Showcase.RewardsShowcaseScene.Build);
        scenes.Register(Showcase.RewardsShowcaseScene.SpinName, Showcase.RewardsShowcaseScene.BuildSpinning);

        // The vehicle package's demo scenes, opened from the main menu's DEMOS.
        Demo.DemoCars.Register(context);
        Garage.MainMenuMounts.Of(context).Add("demos", Demo.DemoMenuEntry.Mount);
        scenes.Register(Demo.DemoSelectorScene.Name, Demo.DemoSelectorScene.Build);
        scenes.Register(Demo.DemoCityScene.Name, Demo.DemoCityScene.Build);
        scenes.Register(Demo.DemoCityScene.CarSelectionName, Demo.DemoCityScene.BuildCarSelection);
        scenes.Register(Demo.DemoBlankScenes.Blank, Demo.DemoBlankScenes.BuildBlank);
        scenes.Register(Demo.DemoBlankScenes.Api, Demo.DemoBlankScenes.BuildApi);
        scenes.Register(Demo.DemoBlankScenes.Customization, Demo.DemoBlankScenes.BuildCustomization);
        scenes.Register(Demo.DemoBlankScenes.OverrideInputs, Demo.DemoBlankScenes.BuildOverrideInputs);
        scenes.Register(Demo.DemoLobbyScene.Name, Demo.DemoLobbyScene.Build);
        scenes.Register(Demo.DemoCityScene.OnlineName, Demo.DemoCityScene.BuildOnline);
    }
}
