using Sideways.Engine;

namespace Sideways.Game.Core;

/// <summary>Puts the race core's scene pieces into a gameplay scene while it is being built.</summary>
public static class RaceSceneSetup
{
    public const string ControllerName = "VX_GameplayManager";

    /// <summary>
    /// Adds the race controller to the scene being built (call it from the scene's builder): a countdown race of
    /// <paramref name="raceTime"/> seconds, or a free ride; <paramref name="isNight"/> switches the car's headlights on.
    /// Spawn point 0 is the offline start.
    /// </summary>
    public static VX_GameplayManager AddRaceController(Scene scene, IReadOnlyList<Transform> spawnPoints, bool countdown,
        float raceTime, bool isNight)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(spawnPoints);
        if (spawnPoints.Count == 0) throw new ArgumentException("A race needs at least one spawn point.", nameof(spawnPoints));
        var obj = new SceneObject(ControllerName);
        var manager = obj.AddComponent<VX_GameplayManager>();
        manager.spawnPoints = spawnPoints.ToArray();
        manager.gameType = countdown ? VX_GameplayManager.GameType.CountDown : VX_GameplayManager.GameType.FreeRide;
        manager.targetTime = raceTime;
        manager.isNight = isNight;
        return manager;
    }
}
