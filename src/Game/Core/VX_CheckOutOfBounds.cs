using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle;

namespace Sideways.Game.Core;

/// <summary>
/// An out-of-bounds trigger volume: a player car that enters it is stopped dead and put back at the race's first
/// spawn point. Its drift score is left alone.
/// </summary>
public sealed class VX_CheckOutOfBounds : Component
{
    public const string PlayerTag = "Player";

    public bool reposition = true;

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        if (!root.CompareTag(PlayerTag) || !reposition) return;
        var spawns = VX_GameplayManager.Instance?.spawnPoints;
        var spawn = spawns is { Length: > 0 } ? spawns[0] : null;

        var body = root.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (spawn == null || spawn.SceneObject.IsDestroyed) return;

        var car = root.GetComponent<KMTV_CarController>();
        if (car != null)
        {
            // Also clears wheel spin and slips, so the car does not shoot off from the start.
            car.SetPose(spawn.Position, spawn.Rotation);
        }
        else if (body != null && body.PhysicsWorld != null)
        {
            body.Position = spawn.Position;
            body.Rotation = spawn.Rotation;
        }
        else
        {
            root.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        }
    }
}
