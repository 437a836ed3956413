/*
 * Answers ray casts, shape sweeps and overlap tests against the world's dynamic tree. Casts go
 * through BeginQuery, which checks the input, normalises the direction and sets the filter, then
 * through Jitter, and end in MakeHit or SweepHit. Overlaps share one generic Overlap, which takes
 * candidates by bounding box and confirms each with the narrow phase; ComputePenetration does the
 * same but measures depth. The filter fields and _candidates are shared by the queries of a world,
 * so one query must finish before the next begins. InitQueries has to run before the first cast,
 * since it creates the filter delegates.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sideways.Engine.Physics;

// Ray casts, sweeps and overlaps. Queries see the world as the last step (or teleport) left it and can be made
// from step listeners. A cast that starts inside a collider does not report that collider, and sweeps ignore what
// they overlap at the start. Filter state lives in fields read by delegates made once, so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>Length used for "infinite" casts (Jitter needs a finite end).</summary>
    private const float FarDistance = 1e6f;

    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// Scratch list of proxies, emptied before and after each use so that it does not hold on to
    /// shapes between queries.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<RaycastHit> _hitScratch = new();
    /// <summary>
    /// The filter of the running query, set by SetFilter and read by Accepts. The values stay after
    /// the query, so each new one must set all three.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private RigidBody? _queryIgnore;

    private void InitQueries()
    {
        _rayPre = Accepts;
        // A zero distance with a zero normal is how a ray that starts inside a shape shows up. A
        // zero distance with a real normal is a true surface hit and stays.
        _rayPost = static r => !(r.Lambda == 0f && r.Normal.LengthSquared() == 0f);
        _sweepPre = Accepts;
        // A sweep that already overlaps at the start reports 0, so only contact after some
        // movement counts.
        _sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>
    /// Decides whether a shape may be hit at all, by layer, trigger flag and ignored body. The tree
    /// calls it through the delegates; loops over _candidates call it directly.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        // Compared with != 0 rather than > 0 because the bit of layer 31 is the sign bit, so a
        // match there is negative.
        if ((_queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        // Compares bodies, not colliders, so ignoring a car skips every shape attached to its
        // body.
        return _queryIgnore == null || ((RigidBodyShape)proxy).RigidBody != _queryIgnore;
    }

    /// <summary>
    /// Unwraps the Jitter body. A null ignore, or one without a body, becomes null, which ignores
    /// nothing.
    /// </summary>
    private bool BeginQuery(Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, Rigidbody? ignore, out Vector3 dir) =>
        BeginQuery(direction, maxDistance, layerMask, triggers, ignore?.Body?.Body, out dir);

    /// <summary>
    /// Returns false when the query cannot hit anything, and the callers then report no hit. On
    /// success the filter is set and dir has length 1, so the distances Jitter returns are in world
    /// units whatever the length of direction.
    /// </summary>
    private bool BeginQuery(Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, RigidBody? ignore, out Vector3 dir)
    {
        dir = default;
        if (IsDisposed) return false;
        // Comes before the tree is read and the filter is set, so the query starts only once Flush
        // has finished.
        Flush();
        float len = direction.Length();
        // Written as negated comparisons so that NaN fails too: a plain len <= 1e-12f would let it
        // through. A maxDistance of 0 is valid, a negative one is not.
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(len)) return false;
        dir = direction / len;
        SetFilter(layerMask, triggers, ignore);
        return true;
    }

    private void SetFilter(int layerMask, QueryTriggers triggers, RigidBody? ignore)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggers.Collide;
        _queryIgnore = ignore;
    }

    /// <summary>
    /// Nudges a finite limit to the next float so that a hit at exactly maxDistance is not lost at
    /// the end of the cast. Callers then compare with the true limit. Infinity becomes 1e6.
    /// </summary>
    private static float Far(float maxDistance) => float.IsPositiveInfinity(maxDistance) || maxDistance > FarDistance ? FarDistance : MathF.BitIncrement(maxDistance);

    /// <summary>
    /// Builds the hit for a point lambda along dir. dir must have length 1 for Distance to be a
    /// world distance.
    /// </summary>
    internal static RaycastHit MakeHit(RigidBodyShape shape, Vector3 origin, Vector3 dir, float lambda, Vector3 normal)
    {
        var collider = ((IColliderShape)shape).Collider;
        float n2 = normal.LengthSquared();
        return new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = n2 > 0f ? normal / MathF.Sqrt(n2) : -dir,
            Distance = lambda,
            Collider = collider,
            TriangleIndex = shape is ColliderTriangleShape t && collider is MeshCollider mc ? mc.MapTriangle(t.Index) : -1,
        };
    }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>.</summary>
    /// <param name="origin">Start of the ray (world).</param>
    /// <param name="direction">Direction; need not be normalised.</param>
    /// <param name="hit">The nearest hit.</param>
    /// <param name="maxDistance">Longest distance from the origin that counts.</param>
    /// <param name="layerMask">Layers that can be hit (bit n = layer n); all but "Ignore Raycast" by default.</param>
    /// <param name="queryTriggers">Whether triggers are hit.</param>
    /// <param name="ignore">A body whose colliders the ray passes through (a wheel's own car).</param>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        if (!BeginQuery(direction, maxDistance, layerMask, queryTriggers, ignore, out var dir)) return false;
        if (!_world.DynamicTree.RayCast(origin, dir, Far(maxDistance), _rayPre, _rayPost, out var proxy, out var n, out float lambda))
            return false;
        // Far lets the cast run slightly past the limit, so the exact limit is applied here.
        if (lambda > maxDistance) return false;
        hit = MakeHit((RigidBodyShape)proxy!, origin, dir, lambda, n);
        return true;
    }

    /// <summary>Every collider along the ray (one hit each, nearest first) into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        // Cleared before the checks, so a refused query leaves an empty list and not the previous
        // results.
        results.Clear();
        if (!BeginQuery(direction, maxDistance, layerMask, queryTriggers, ignore, out var dir)) return 0;
        _candidates.Clear();
        JVector o = origin;
        JVector d = dir;
        // The tree only gives shapes the ray may cross. Each is then filtered and ray cast here,
        // because the tree's own cast returns just the nearest hit.
        _world.DynamicTree.Query(_candidates, o, d);
        // Infinity stops at the same distance as in Raycast.
        float limit = float.IsPositiveInfinity(maxDistance) ? FarDistance : maxDistance;
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(o, d, out var n, out float lambda)) continue;
            // Repeats the _rayPost test, which the tree does not apply on this path, so a ray
            // starting inside a shape does not report it here either.
            if (lambda > limit || lambda == 0f && n.LengthSquared() == 0f) continue;
            var hit = MakeHit(shape, origin, dir, lambda, n);
            // A collider made of several shapes can be hit more than once. Hits at 4 and then 2.5
            // leave a single entry at 2.5.
            int existing = IndexOf(results, hit.Collider);
            if (existing < 0) results.Add(hit);
            else if (hit.Distance < results[existing].Distance) results[existing] = hit;
        }
        _candidates.Clear();
        // Sorted last, since replacing an entry by a nearer hit would upset the order. The sort is
        // not stable, so hits at equal distance come in no fixed order.
        results.Sort(HitDistanceComparer.Instance);
        return results.Count;
    }

    /// <summary>
    /// Linear search, cheap for the few hits a ray usually has; -1 when the collider is not in the
    /// list yet.
    /// </summary>
    private static int IndexOf(List<RaycastHit> hits, Collider c)
    {
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].Collider == c) return i;
        return -1;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> along the direction; the first collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        // The negated test refuses a radius of zero, a negative one and NaN before anything else
        // runs.
        if (!(radius > 0f) || !BeginQuery(direction, maxDistance, layerMask, queryTriggers, ignore, out var dir)) return false;
        JVector p = origin;
        JVector d = dir;
        // lambda is how far the centre travels, not how far away the touched point is. A sphere of
        // radius 0.5 at height 2 cast down onto a floor at 0 gives distance 1.5 with the point on
        // the floor.
        if (!_world.DynamicTree.SweepCastSphere(radius, p, d, Far(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var n, out float lambda)) return false;
        return SweepHit(proxy!, pointB, n, lambda, dir, maxDistance, out hit);
    }

    /// <summary>Sweeps a capsule (sphere centres <paramref name="point1"/>, <paramref name="point2"/>) along the direction.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null) =>
        CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, queryTriggers, ignore?.Body?.Body);

    /// <summary>
    /// Takes the Jitter body itself, for callers that have no Rigidbody to ignore. The public
    /// overload ends up here as well.
    /// </summary>
    internal bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggers queryTriggers, RigidBody? ignoreBody)
    {
        hit = default;
        if (!(radius > 0f) || !BeginQuery(direction, maxDistance, layerMask, queryTriggers, ignoreBody, out var dir)) return false;
        // Jitter's capsule is a centre, a rotation and a half length, so the two end points are
        // converted first.
        CapsulePose(point1, point2, out var q, out var center, out float half);
        JVector p = center;
        JVector d = dir;
        if (!_world.DynamicTree.SweepCastCapsule(radius, half, q, p, d, Far(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var n, out float lambda)) return false;
        return SweepHit(proxy!, pointB, n, lambda, dir, maxDistance, out hit);
    }

    /// <summary>Sweeps a box (half extents, orientation) along the direction.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        if (!BeginQuery(direction, maxDistance, layerMask, queryTriggers, ignore, out var dir)) return false;
        // Negative half extents are read as their size. The orientation is brought to unit length
        // next, so it must not be of zero length.
        JVector he = Vector3.Abs(halfExtents);
        JQuaternion q = Quaternion.Normalize(orientation);
        JVector p = center;
        JVector d = dir;
        if (!_world.DynamicTree.SweepCastBox(he, q, p, d, Far(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var n, out float lambda)) return false;
        return SweepHit(proxy!, pointB, n, lambda, dir, maxDistance, out hit);
    }

    /// <summary>
    /// Shared end of the three sweeps: applies the exact limit that Far loosened and turns Jitter's
    /// result into a RaycastHit.
    /// </summary>
    private static bool SweepHit(IDynamicTreeProxy proxy, Vector3 pointB, Vector3 n, float lambda, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (lambda > maxDistance) return false;
        var shape = (RigidBodyShape)proxy;
        // Jitter's sweep normal points from the swept shape into the one hit; ours points back out of it.
        hit = MakeHit(shape, pointB, dir, 0f, -n);
        // MakeHit was given distance 0 so that Point stays exactly pointB, the touched point on
        // the collider; the travelled distance has to be put in afterwards.
        hit.Distance = lambda;
        return true;
    }

    /// <summary>
    /// Gives the pose of a capsule that lies along Y when unrotated. Points (0,0,0) and (0,2,0)
    /// give centre (0,1,0), half length 1 and no rotation. The half length covers only the part
    /// between the sphere centres, not the round ends.
    /// </summary>
    internal static void CapsulePose(Vector3 point1, Vector3 point2, out JQuaternion orientation, out Vector3 center, out float halfLength)
    {
        var axis = point2 - point1;
        float len = axis.Length();
        center = (point1 + point2) * 0.5f;
        halfLength = len * 0.5f;
        // Coinciding points have no axis to divide by; any rotation then describes the same
        // sphere, so identity will do.
        orientation = len > 1e-6f ? JQuaternion.CreateFromToRotation(JVector.UnitY, axis / len) : JQuaternion.Identity;
    }

    // ---- Overlaps ----

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        results.Clear();
        var s = SupportPrimitives.CreateSphere(MathF.Max(radius, 0f));
        // The tree is searched by this box, which encloses the sphere; corners that the sphere
        // does not reach are sorted out by the narrow phase.
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        return Overlap(ref s, JQuaternion.Identity, position, box, layerMask, queryTriggers, ignore, results);
    }

    /// <summary>True when anything overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        var s = SupportPrimitives.CreateSphere(MathF.Max(radius, 0f));
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        // A null list makes Overlap stop at the first match, so the count is 0 or 1.
        return Overlap(ref s, JQuaternion.Identity, position, box, layerMask, queryTriggers, ignore, null) > 0;
    }

    /// <summary>Colliders overlapping the oriented box, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        results.Clear();
        var he = Vector3.Abs(halfExtents);
        var s = SupportPrimitives.CreateBox(he);
        // The half diagonal encloses the box in any orientation: half extents (3, 4, 0) give 5.
        // The search box is larger than needed, which costs extra candidates but misses none.
        float r = he.Length();
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        return Overlap(ref s, Quaternion.Normalize(orientation), center, box, layerMask, queryTriggers, ignore, results);
    }

    /// <summary>Colliders overlapping the capsule, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        results.Clear();
        CapsulePose(point1, point2, out var q, out var center, out float half);
        var s = SupportPrimitives.CreateCapsule(MathF.Max(radius, 0f), half);
        // Spans both sphere centres and grows by the radius, which holds the whole capsule at any
        // tilt.
        var box = new JBoundingBox(Vector3.Min(point1, point2) - new Vector3(radius), Vector3.Max(point1, point2) + new Vector3(radius));
        return Overlap(ref s, q, center, box, layerMask, queryTriggers, ignore, results);
    }

    /// <summary>
    /// Common core of the overlap queries. box must enclose the support shape in its pose, because
    /// colliders outside it are never tested. Returns the number of distinct colliders, or 0 once
    /// the world is disposed.
    /// </summary>
    private int Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box, int layerMask,
        QueryTriggers triggers, Rigidbody? ignore, List<Collider>? results) where T : struct, ISupportMappable
    {
        if (IsDisposed) return 0;
        Flush();
        SetFilter(layerMask, triggers, ignore?.Body?.Body);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        int count = 0;
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var collider = ((IColliderShape)proxy).Collider;
            // A collider with several shapes is listed and counted once; checking before the
            // narrow phase also saves that test.
            if (results != null && results.Contains(collider)) continue;
            ref var d = ref shape.RigidBody.Data;
            JQuaternion ob = d.Orientation;
            JVector pb = d.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, ob, position, pb)) continue;
            count++;
            // Without a list only yes or no is wanted, so one match is enough.
            if (results == null) break;
            results.Add(collider);
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>
    /// Deepest overlap of a capsule with solid colliders: the direction and distance that push it out, for the
    /// character controller. Skips <paramref name="ignore"/>'s own body.
    /// </summary>
    internal bool ComputePenetration(Vector3 point1, Vector3 point2, float radius, int layerMask, RigidBody? ignore,
        out Vector3 pushDirection, out float depth)
    {
        // Set first so that both outputs are zero when nothing overlaps or the world is disposed.
        pushDirection = default;
        depth = 0f;
        if (IsDisposed) return false;
        Flush();
        // Triggers are left out whatever the mask says, since they must not push the capsule.
        SetFilter(layerMask, QueryTriggers.Ignore, ignore);
        CapsulePose(point1, point2, out var q, out var center, out float half);
        var s = SupportPrimitives.CreateCapsule(radius, half);
        var box = new JBoundingBox(Vector3.Min(point1, point2) - new Vector3(radius), Vector3.Max(point1, point2) + new Vector3(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        JVector pa = center;
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            ref var d = ref shape.RigidBody.Data;
            JQuaternion ob = d.Orientation;
            JVector pb = d.Position;
            if (!NarrowPhase.MprEpa(s, shape, q, ob, pa, pb, out _, out _, out var n, out float pen)) continue;
            // Keeps only the deepest overlap: 0.02 and then 0.05 leaves 0.05, and the two are not
            // added up. NaN depths fail the test, and a near-zero normal is dropped because it
            // gives no direction to normalise.
            if (!(pen > depth) || n.LengthSquared() < 1e-12f) continue;
            depth = pen;
            // Jitter's normal points from the capsule into the shape, so the way out is the
            // opposite. Moving the capsule by pushDirection * depth resolves this one overlap;
            // others may remain.
            pushDirection = -(Vector3)JVector.Normalize(n);
        }
        _candidates.Clear();
        return depth > 0f;
    }

    private sealed class HitDistanceComparer : IComparer<RaycastHit>
    {
        /// <summary>
        /// One shared instance, so sorting results creates no comparer per call.
        /// </summary>
        public static readonly HitDistanceComparer Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
