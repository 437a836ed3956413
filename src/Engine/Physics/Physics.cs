/*
 * Static front door that keeps no state of its own: it picks a PhysicsWorld and forwards the
 * arguments to the method of the same name there. The world comes from the running context, a
 * context passed in, or, for one Raycast overload, directly from the caller. Without a world, the
 * casts and CheckSphere return false with a default hit where there is one, while the list queries
 * empty the caller's list and return 0. Gravity and the layer matrix take another path, through
 * the settings of GameContext.Current, so they need no world.
 */
using System.Numerics;
using Sideways.Engine.Rendering;

namespace Sideways.Engine.Physics;

/// <summary>
/// Queries and settings of the running game's physics: calls without a world or context use the active scene of
/// <see cref="GameContext.Current"/> (no hit when it has no physics yet). The same queries exist on
/// <see cref="PhysicsWorld"/> for a specific scene.
/// </summary>
/// <remarks>Code in the Sideways.Engine namespace (outside the physics folder) must write <c>Physics.Physics</c>, since the namespace shadows the class there.</remarks>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast" (layer 2): the default mask of casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << PhysicsLayers.IgnoreRaycast);

    /// <summary>
    /// A mask, not a layer number: 1 &lt;&lt; 2 is 4, so it can be passed as layerMask, while
    /// PhysicsLayers.IgnoreRaycast is the number 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << PhysicsLayers.IgnoreRaycast;

    /// <summary>The world of the active scene of <paramref name="context"/>, or null while it has no physics.</summary>
    public static PhysicsWorld? WorldOf(GameContext context) => PhysicsWorld.Find(context.Scenes.ActiveScene);

    /// <summary>
    /// Looked up again on each access instead of being cached, so the next query after a change of
    /// active scene uses the new scene's world.
    /// </summary>
    private static PhysicsWorld? Current
    {
        get
        {
            // CurrentOrNull lets queries made while no game is running end as "no hit" through the
            // null world.
            var ctx = GameContext.CurrentOrNull;
            return ctx == null ? null : WorldOf(ctx);
        }
    }

    /// <summary>Gravity of the running game (m/s²).</summary>
    public static Vector3 Gravity
    {
        get => PhysicsSettings.Of(GameContext.Current).Gravity;
        // Writes to the context's settings object, not to one scene's world.
        set => PhysicsSettings.Of(GameContext.Current).Gravity = value;
    }

    /// <summary>
    /// Takes layer numbers, not masks; passing false for ignore makes the pair collide again.
    /// Ignored pairs are dropped by the broad phase filter before its trigger test, so they raise
    /// no trigger callbacks either.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => PhysicsLayers.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => PhysicsLayers.GetIgnoreLayerCollision(a, b);

    // ---- Ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
        => Raycast(Current, origin, direction, out hit, maxDistance, layerMask, queryTriggers, ignore);

    /// <summary>
    /// The third argument is the distance. An int mask placed there converts silently to float, so
    /// Raycast(o, d, 4) means 4 units, not mask 4; name the argument to pass only a mask:
    /// layerMask: 4.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
        => Raycast(Current, origin, direction, out _, maxDistance, layerMask, queryTriggers, ignore);

    /// <summary>
    /// The ray's direction is handed on as it is, with no normalising here.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
        => Raycast(Current, ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers, ignore);

    /// <summary>
    /// For callers that hold a context and must not depend on which one is current.
    /// </summary>
    public static bool Raycast(GameContext context, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
        => Raycast(WorldOf(context), origin, direction, out hit, maxDistance, layerMask, queryTriggers, ignore);

    /// <summary>
    /// The other Raycast overloads all end here. A null world is accepted, so they can pass on a
    /// failed lookup without testing it.
    /// </summary>
    public static bool Raycast(PhysicsWorld? world, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        // The out value must be set before the && below, because a null world short-circuits and
        // world.Raycast never assigns it.
        hit = default;
        return world != null && world.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers, ignore);
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        // Read once into a local, so the null test and the call use the same world.
        var w = Current;
        // Clearing matters when the list is reused: one still holding 3 hits from an earlier query
        // would otherwise contradict the returned 0.
        if (w == null) { results.Clear(); return 0; }
        return w.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggers, ignore);
    }

    public static int RaycastAll(GameContext context, Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        // Same contract as the overload above, with the world taken from the given context.
        var w = WorldOf(context);
        if (w == null) { results.Clear(); return 0; }
        return w.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggers, ignore);
    }

    // ---- Sweeps ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        // Assigned first for the same reason as in Raycast: without a world the sweep is never
        // called.
        hit = default;
        var w = Current;
        return w != null && w.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers, ignore);
    }

    public static bool SphereCast(GameContext context, Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        var w = WorldOf(context);
        return w != null && w.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers, ignore);
    }

    /// <summary>
    /// Works on the active scene only; for another scene, call CapsuleCast on its PhysicsWorld.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        var w = Current;
        return w != null && w.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, queryTriggers, ignore);
    }

    /// <summary>
    /// The orientation has no default value because default(Quaternion) is all zeros, which is not
    /// a rotation. Pass Quaternion.Identity for an axis-aligned box.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        var w = Current;
        return w != null && w.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, layerMask, queryTriggers, ignore);
    }

    // ---- Overlaps ----

    /// <summary>Colliders overlapping the sphere into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        // Overlaps start from AllLayers, unlike the casts, so colliders on "Ignore Raycast" are
        // reported unless the caller masks them out.
        var w = Current;
        if (w == null) { results.Clear(); return 0; }
        return w.OverlapSphere(position, radius, results, layerMask, queryTriggers, ignore);
    }

    public static int OverlapSphere(GameContext context, Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        var w = WorldOf(context);
        if (w == null) { results.Clear(); return 0; }
        return w.OverlapSphere(position, radius, results, layerMask, queryTriggers, ignore);
    }

    /// <summary>
    /// There is no ignore parameter, so an object testing the space around itself has to exclude
    /// its own colliders through layerMask, or use OverlapSphere with ignore.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore)
    {
        var w = Current;
        return w != null && w.CheckSphere(position, radius, layerMask, queryTriggers);
    }

    /// <summary>
    /// The box is given by half sizes: one measuring 2 x 1 x 4 is passed as (1, 0.5, 2). Unlike
    /// BoxCast, the orientation comes before the output argument.
    /// </summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        var w = Current;
        if (w == null) { results.Clear(); return 0; }
        return w.OverlapBox(center, halfExtents, orientation, results, layerMask, queryTriggers, ignore);
    }
}
