/*
 * Keeps one list of wheels per rigidbody and drives it from the physics world's step callbacks.
 * Join and Leave maintain the list, and the group is a listener of its world only while it holds
 * wheels.
 */
using System.Runtime.CompilerServices;

namespace Sideways.Engine.Physics;

/// <summary>
/// The self-stepping wheels of one rigidbody, stepped together: every wheel measures its contact from the same
/// body state before any of them pushes (see <see cref="WheelCollider.ComputeSubstep"/>).
/// </summary>
internal sealed class WheelGroup : IPhysicsStepListener
{
    private static readonly ConditionalWeakTable<Rigidbody, WheelGroup> Groups = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly PhysicsWorld _world;

    private WheelGroup(PhysicsWorld world) => _world = world;

    public static void Join(WheelCollider wheel, Rigidbody body, PhysicsWorld world)
    {
        // A group is tied to the world it was created for, so a body joining from another world
        // gets a new group that replaces its table entry.
        if (!Groups.TryGetValue(body, out var group) || group._world != world)
        {
            group = new WheelGroup(world);
            Groups.AddOrUpdate(body, group);
        }
        if (group._wheels.Contains(wheel)) return;
        group._wheels.Add(wheel);
        // Only the change from zero to one wheel registers the group; a second wheel finds it
        // already listening. Leave unregisters at zero but keeps the table entry, so a later Join
        // reuses it.
        if (group._wheels.Count == 1) world.AddStepListener(group);
    }

    public static void Leave(WheelCollider wheel, Rigidbody body)
    {
        if (!Groups.TryGetValue(body, out var group) || !group._wheels.Remove(wheel)) return;
        if (group._wheels.Count == 0) group._world.RemoveStepListener(group);
    }

    public void OnPreStep(float stepDt)
    {
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].OnPreStep(stepDt);
    }

    public void OnPreSubstep(float substepDt)
    {
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ComputeSubstep(substepDt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ApplySubstep();
    }
}
