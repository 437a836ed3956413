using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// What a track builder made and what the race scene needs from it: where cars start, where they are out of bounds,
/// the objects that gameplay components attach to, and the line the scripted driver follows.
/// </summary>
public sealed record TrackLayout
{
    /// <summary>Track name ("Track1", "Track3", "StartScreen").</summary>
    public required string Name { get; init; }

    /// <summary>Parent of every object the builder made.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>Four start positions on the start line, each facing down the straight; index 0 is the offline spawn.</summary>
    public required IReadOnlyList<Transform> SpawnPoints { get; init; }

    /// <summary>Trigger objects that mark the world's edge (around and below the drivable area).</summary>
    public required IReadOnlyList<SceneObject> OutOfBoundsVolumes { get; init; }

    /// <summary>The same volumes as world boxes.</summary>
    public required IReadOnlyList<Bounds> OutOfBoundsBoxes { get; init; }

    /// <summary>Light dynamic objects (cones, tyre stacks, bins) that should rest asleep until something hits them.</summary>
    public IReadOnlyList<SceneObject> Props { get; init; } = Array.Empty<SceneObject>();

    /// <summary>Text signs meant to turn toward the camera every frame.</summary>
    public IReadOnlyList<SceneObject> Signs { get; init; } = Array.Empty<SceneObject>();

    /// <summary>Trigger areas where drifting is not wanted (pit and paddock areas).</summary>
    public IReadOnlyList<SceneObject> NoDriftZones { get; init; } = Array.Empty<SceneObject>();

    /// <summary>Closed loop of points (ground height) in driving order: the line the scripted driver follows.</summary>
    public IReadOnlyList<Vector3> RacingLine { get; init; } = Array.Empty<Vector3>();

    /// <summary>Box of the drivable ground (cars are settled onto it, the driver's reset point lies in it).</summary>
    public Bounds DrivableArea { get; init; }

    public Vector3 CameraStartPosition { get; init; }

    public Quaternion CameraStartRotation { get; init; } = Quaternion.Identity;

    /// <summary>True for night tracks (head lights on, street lamps lit).</summary>
    public bool IsNight { get; init; }

    public SceneLighting? Lighting { get; init; }

    /// <summary>The sun or moon.</summary>
    public Light? Sun { get; init; }

    /// <summary>The car the start screen shows off, when the builder placed one.</summary>
    public SceneObject? DisplayCar { get; init; }

    /// <summary>The camera the builder made (the start screen's orbiting camera), when it made one.</summary>
    public Camera? Camera { get; init; }

    /// <summary>A parked police car, when the track has one.</summary>
    public SceneObject? PoliceCar { get; init; }

    /// <summary>Red lamp objects of the police light bar (emissive boxes, each with a point light child).</summary>
    public IReadOnlyList<SceneObject> SirenRedLamps { get; init; } = Array.Empty<SceneObject>();

    /// <summary>Blue lamp objects of the police light bar.</summary>
    public IReadOnlyList<SceneObject> SirenBlueLamps { get; init; } = Array.Empty<SceneObject>();

    /// <summary>The real lights of the red lamps (what the siren flashes).</summary>
    public IReadOnlyList<Light> SirenRedLights { get; init; } = Array.Empty<Light>();

    /// <summary>The real lights of the blue lamps.</summary>
    public IReadOnlyList<Light> SirenBlueLights { get; init; } = Array.Empty<Light>();
}
