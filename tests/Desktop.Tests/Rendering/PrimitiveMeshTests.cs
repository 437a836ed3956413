/*
 * Checks mesh geometry on the data alone: the built-in primitives, the checks in the Mesh
 * constructor and the MeshBuilder's handling of a mirroring transform. The geometry tests walk the
 * index list three at a time, take each triangle's front direction from a cross product and
 * compare it with the stored normals and with the direction away from the mesh centre.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Desktop.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Each row gives the expected bounds and whether the shape encloses a volume. The plane does
    /// not: it lies flat through the origin, so its triangles have no outward side to test.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Primitives => new()
    {
        { nameof(Mesh.Box), new Vector3(1, 1, 1), true },
        { nameof(Mesh.Sphere), new Vector3(1, 1, 1), true },
        { nameof(Mesh.Cylinder), new Vector3(1, 1, 1), true },
        { nameof(Mesh.Capsule), new Vector3(1, 2, 1), true },
        { nameof(Mesh.Plane), new Vector3(1, 0, 1), false },
    };

    /// <summary>
    /// An unlisted name falls through to the plane, so a new row in Primitives needs its own case
    /// here.
    /// </summary>
    private static Mesh Get(string name) => name switch
    {
        nameof(Mesh.Box) => Mesh.Box,
        nameof(Mesh.Sphere) => Mesh.Sphere,
        nameof(Mesh.Cylinder) => Mesh.Cylinder,
        nameof(Mesh.Capsule) => Mesh.Capsule,
        _ => Mesh.Plane,
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_their_documented_size_and_clockwise_front_faces_pointing_out(string name, Vector3 size, bool closed)
    {
        var mesh = Get(name);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"{name} is {mesh.Bounds.Size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-3f);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // Corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0), pointing up. Seen from above with x
            // to the right and z ahead they run clockwise, which is the winding required of front
            // faces.
            var front = Vector3.Cross(b - a, c - a);
            var normals = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(front, normals) > 0, $"{name} triangle {t / 3} winds against its normals");
            // The closed shapes are convex and centred on the origin, so a triangle's middle,
            // taken as a vector, points outwards.
            if (closed) Assert.True(Vector3.Dot(front, (a + b + c) / 3f) > 0, $"{name} triangle {t / 3} faces inwards");
        }
        Assert.Equal(Vector3.UnitY, Mesh.Plane.Normals[0]);
    }

    /// <summary>
    /// Each row breaks one rule: index 3 with vertices 0 to 2, two indices where triangles need
    /// threes, and two normals for three vertices.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 3 }, 3, "out of range")]
    [InlineData(3, new[] { 0, 1 }, 3, "whole number of triangles")]
    [InlineData(3, new[] { 0, 1, 2 }, 2, "normals")]
    public void Meshes_reject_inconsistent_data(int vertices, int[] indices, int normals, string expected)
    {
        // Throws accepts this exact exception type; a derived one such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => new Mesh(new Vector3[vertices], new Vector3[normals], indices));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Builder_keeps_faces_pointing_out_under_mirroring_and_tints_vertices()
    {
        var b = new MeshBuilder();
        // Scaling x by -2 mirrors the box, which reverses the winding of its triangles unless the
        // builder swaps their order. The scale applies before the move, so the box spans x = 4 to
        // 6 around its centre at 5.
        b.AddMesh(Mesh.Box, Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(5, 0, 0), Color.Red);
        var mesh = b.ToMesh("Mirrored");
        Assert.Equal(new Vector3(5, 0, 0), mesh.Bounds.Center);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 p0 = mesh.Vertices[mesh.Indices[t]], p1 = mesh.Vertices[mesh.Indices[t + 1]], p2 = mesh.Vertices[mesh.Indices[t + 2]];
            var front = Vector3.Cross(p1 - p0, p2 - p0);
            // The box is no longer at the origin, so its centre is subtracted before testing for
            // outwards.
            Assert.True(Vector3.Dot(front, (p0 + p1 + p2) / 3f - mesh.Bounds.Center) > 0);
            Assert.True(Vector3.Dot(front, mesh.Normals[mesh.Indices[t]]) > 0);
        }
        Assert.All(mesh.Colors!, c => Assert.Equal(Color.Red, c));
    }
}
