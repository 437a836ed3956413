using Sideways.Engine;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Core;

namespace Sideways.Game.Scenes;

/// <summary>Builders of the race tracks: the environment, the chase camera, the race controller and the HUD.</summary>
public static class TrackScenes
{
    public const string Track1 = "Track1";
    public const string Track3 = "Track3";

    /// <summary>Countdown race of 100 s in daylight.</summary>
    public static void BuildTrack1(Scene scene)
    {
        var layout = Track1Environment.Build(scene);
        FinishRaceScene(layout, countdown: true, raceTime: 100f, new Color(0.55f, 0.7f, 0.9f));
    }

    /// <summary>Free ride at night.</summary>
    public static void BuildTrack3(Scene scene)
    {
        var layout = Track3Environment.Build(scene);
        FinishRaceScene(layout, countdown: false, raceTime: 0f, new Color(0.02f, 0.03f, 0.06f));
    }

    private static void FinishRaceScene(TrackLayout layout, bool countdown, float raceTime, Color clear)
    {
        FollowCameraRig.Add(layout.CameraStartPosition, layout.CameraStartRotation, clear);
        // A judged run has no clock: it ends after its third attempt.
        bool judged = Judging.JudgedRun.IsWanted(GameContext.Current.Preferences);
        RaceSceneSetup.AddRaceController(layout.Root.Scene, layout.SpawnPoints, countdown && !judged, raceTime, layout.IsNight);
        RaceDirector.Add(layout.RacingLine);
        var hud = GameplayHud.Add(layout.Root.Scene);
        if (Judging.DriftJudge.Add(layout.Name) is not { } judge) return;
        if (judged) Judging.JudgedRun.Add(judge);
        Judging.ZoneHud.Attach(hud, judge);
    }
}
