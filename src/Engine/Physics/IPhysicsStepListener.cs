namespace Sideways.Engine.Physics;

/// <summary>
/// Receives the inside of a physics step: wheels and other per-substep forces. Register with
/// <see cref="PhysicsWorld.AddStepListener"/>.
/// </summary>
/// <remarks>
/// Both calls run inside the Jitter step on the stepping thread. Read body state through <see cref="Rigidbody"/>
/// (its pose and velocities are live there; transforms are only written after the step), ray cast through
/// <see cref="PhysicsWorld"/>, and push with <see cref="Rigidbody.ApplyImpulseNow(System.Numerics.Vector3, System.Numerics.Vector3)"/>.
/// Do NOT add, remove, enable or disable bodies or colliders, change layers or load scenes in here.
/// </remarks>
public interface IPhysicsStepListener
{
    /// <summary>Once per step, after the forces queued in OnFixedUpdate were applied, before collision detection.</summary>
    void OnPreStep(float stepDt);

    /// <summary>Before each substep's integration; apply forces as impulses F·<paramref name="substepDt"/>.</summary>
    void OnPreSubstep(float substepDt);
}
