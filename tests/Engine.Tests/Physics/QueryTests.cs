/*
 * Checks raycasts, sphere casts and overlap queries for layer masks, triggers, distance limits,
 * ignored bodies and one-sided meshes. Most tests query the row of static boxes that Corridor lays
 * out along +Z, so each expected name and distance follows from that layout. The queries are
 * static calls without a world argument, so the host must exist before them and stay alive. The
 * PhysicsApi alias is needed because the class shares its name with the namespace it lives in.
 */
using System.Numerics;
using Sideways.Engine.Physics;
using PhysicsApi = Sideways.Engine.Physics.Physics;

namespace Sideways.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +Z from the origin: a trigger at 2 m, a box on layer 8 at 5 m, a box on layer 2 at 7 m, a wall at 10 m.</summary>
    private static HeadlessHost Corridor()
    {
        var host = PhysicsKit.Host();
        // Positions are box centres: 2.5 with a depth of 1 puts the near face at 2 m. The trigger
        // and the wall get no layer here and stay on layer 0.
        PhysicsKit.StaticBox(new Vector3(0f, 0f, 2.5f), new Vector3(2f, 2f, 1f), "Trigger", trigger: true);
        PhysicsKit.StaticBox(new Vector3(0f, 0f, 5.5f), Vector3.One, "Layer8").SceneObject.Layer = 8;
        PhysicsKit.StaticBox(new Vector3(0f, 0f, 7.5f), Vector3.One, "IgnoreRaycast").SceneObject.Layer = PhysicsLayers.IgnoreRaycast;
        PhysicsKit.StaticBox(new Vector3(0f, 0f, 10.5f), new Vector3(4f, 4f, 1f), "Wall");
        return host;
    }

    /// <summary>
    /// The nearest box that passes both filters wins. ~(1 &lt;&lt; 8) removes only layer 8, so the
    /// ray goes on to the layer-2 box at 7 m; 1 &lt;&lt; 0 with Collide stops at the trigger; an
    /// empty mask hits nothing.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.DefaultRaycastLayers, QueryTriggers.Ignore, "Layer8", 5f)]
    [InlineData(PhysicsApi.DefaultRaycastLayers, QueryTriggers.Collide, "Trigger", 2f)]
    [InlineData(~(1 << 8), QueryTriggers.Ignore, "IgnoreRaycast", 7f)]
    [InlineData(1 << 0, QueryTriggers.Collide, "Trigger", 2f)]
    [InlineData(1 << 8 | 1 << 2, QueryTriggers.Ignore, "Layer8", 5f)]
    [InlineData(0, QueryTriggers.Collide, null, 0f)]
    public void RaycastHonoursLayerMaskAndTriggers(int mask, QueryTriggers triggers, string? expected, float distance)
    {
        using var host = Corridor();
        // The direction has length 3 on purpose: distances must come back in metres, not in
        // multiples of the direction vector.
        bool hit = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var h, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), h.Point);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, h.Normal) < 1e-4f);
    }

    [Fact]
    public void RaycastRespectsMaxDistanceStartsInsideAndIgnoresABody()
    {
        using var host = Corridor();
        // Stops 0.1 m short of the layer-8 box. The ray does cross the trigger at 2 m, so this
        // also shows that triggers are ignored by default.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.9f));
        // From inside the layer-8 box: that box is not reported.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 5.5f), Vector3.UnitZ, out var h, 100f, PhysicsApi.AllLayers));
        Assert.Equal("IgnoreRaycast", h.Collider.SceneObject.Name);

        var car = PhysicsKit.Box(new Vector3(0f, 0f, -3f), name: "Car", gravity: false);
        // No step has run since the car was created, so queries have to see a newly added body at
        // once.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out h, 100f));
        Assert.Same(car, h.Rigidbody);
        // The same ray with the car skipped goes on through the trigger to the box at 5 m.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out h, 100f, ignore: car));
        Assert.Equal("Layer8", h.Collider.SceneObject.Name);
    }

    [Fact]
    public void RaycastAllSphereCastAndOverlapSphere()
    {
        using var host = Corridor();
        var hits = new List<RaycastHit>();
        int n = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f, PhysicsApi.AllLayers, QueryTriggers.Collide);
        Assert.Equal(4, n);
        // The list is ordered by distance, nearest first.
        Assert.Equal(new[] { "Trigger", "Layer8", "IgnoreRaycast", "Wall" }, hits.Select(x => x.Collider.SceneObject.Name));

        // A 0.5 m sphere from 3.5 m touches the layer-8 box (front face at 5 m) after 1 m.
        Assert.True(PhysicsApi.SphereCast(new Vector3(0f, 0f, 3.5f), 0.5f, Vector3.UnitZ, out var s, 100f));
        Assert.Equal("Layer8", s.Collider.SceneObject.Name);
        Assert.Equal(1f, s.Distance, 2);
        Assert.Equal(5f, s.Point.Z, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, s.Normal) < 1e-3f);

        var found = new List<Collider>();
        // The sphere covers z = 5.3 to 7.7 and so reaches the boxes on layers 8 and 2 but not the
        // wall.
        Assert.Equal(2, PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 6.5f), 1.2f, found));
        Assert.Contains(found, c => c.SceneObject.Name == "Layer8");
        var c = new Vector3(0f, 0f, 4.5f);
        // Covers z = 0.9 to 8.1: the trigger and both layered boxes. The next call drops the
        // trigger by default, and the one after keeps only layer 0.
        Assert.Equal(3, PhysicsApi.OverlapSphere(c, 3.6f, found, PhysicsApi.AllLayers, QueryTriggers.Collide));
        Assert.Equal(2, PhysicsApi.OverlapSphere(c, 3.6f, found));
        Assert.Equal(1, PhysicsApi.OverlapSphere(c, 3.6f, found, 1 << 0, QueryTriggers.Collide));
        // Holds only if each query replaces what the previous one left in the list.
        Assert.Equal("Trigger", found[0].SceneObject.Name);
    }

    [Fact]
    public void MeshColliderIsHitFromTheFrontOnly()
    {
        using var host = PhysicsKit.Host();
        var o = new SceneObject("Road");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var mesh = o.AddComponent<MeshCollider>();
        // A 10×10 quad facing +Y: Cross(b - a, c - a) points up.
        mesh.SetMesh([new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)], [0, 1, 2, 0, 2, 3]);

        // x = 8 lies outside the unscaled quad, which ends at 5, but inside the scaled one, which
        // ends at 10. The surface is at y = 1, hence 4 m.
        Assert.True(PhysicsApi.Raycast(new Vector3(8f, 5f, -3f), -Vector3.UnitY, out var h));
        Assert.Equal(4f, h.Distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, h.Normal) < 1e-4f);
        Assert.InRange(h.TriangleIndex, 0, 1);
        // The same spot from below: the ray meets the back of the triangles and must pass through.
        Assert.False(PhysicsApi.Raycast(new Vector3(8f, -5f, -3f), Vector3.UnitY, out _));
        Assert.False(PhysicsApi.Raycast(new Vector3(12f, 5f, 0f), -Vector3.UnitY, out _)); // beyond the scaled edge
    }
}
