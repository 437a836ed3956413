/*
 * Builds the scenes that the physics tests share and records the callbacks their objects receive.
 * The builders take no host or scene, so a test creates the host first and keeps it alive while it
 * uses the objects. PhysicsRecorder turns each callback into a PhysicsEventRecord, which tests
 * read back by its kind string after stepping.
 */
using System.Numerics;
using Sideways.Engine.Physics;

namespace Sideways.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: one physics step per frame, so step counts are exact.</summary>
internal static class PhysicsKit
{
    public static HeadlessHost Host() => new(frameTime: 0.02f);

    /// <summary>A static slab whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Ground(float top = 0f, float size = 40f, string name = "Ground")
    {
        var o = new SceneObject(name);
        // The slab is 1 m thick, so its centre lies half a metre below the requested top.
        o.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1f, size);
        return c;
    }

    public static Rigidbody Box(Vector3 position, float mass = 1f, Vector3? size = null, string name = "Box", bool gravity = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        // A null size gives a unit cube, whose centre is 0.5 m above its bottom face.
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "Static", bool trigger = false)
    {
        // Without a Rigidbody the collider is static; moving it means setting its Transform.
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }
}

/// <summary>What a callback saw (the pooled Collision is copied, it is only valid during the call).</summary>
internal readonly record struct PhysicsEventRecord(string Kind, string Other, int Contacts, Vector3 Normal, Vector3 RelativeVelocity, Vector3 Impulse, float Separation);

/// <summary>Records every collision and trigger callback its object receives.</summary>
internal sealed class PhysicsRecorder : Component
{
    /// <summary>
    /// Kept in the order of arrival, which First relies on.
    /// </summary>
    public readonly List<PhysicsEventRecord> Events = new();

    public int Count(string kind) => Events.Count(e => e.Kind == kind);
    /// <summary>
    /// Throws when there is no such event, so a missing callback fails the test at this call.
    /// </summary>
    public PhysicsEventRecord First(string kind) => Events.First(e => e.Kind == kind);

    /// <summary>
    /// Reduces the contacts to one normal and the deepest separation. Four normals of (0, 1, 0) add
    /// up to (0, 4, 0) and normalize back to (0, 1, 0). The separation starts at 0, so contacts
    /// that are only apart are recorded as 0, not as a positive gap.
    /// </summary>
    private void Note(string kind, Collision c)
    {
        var n = Vector3.Zero;
        float sep = 0f;
        foreach (var p in c.Contacts)
        {
            n += p.Normal;
            sep = MathF.Min(sep, p.Separation);
        }
        // With no contacts, or normals that cancel out, the sum is zero and normalizing it would
        // give NaN.
        if (n != Vector3.Zero) n = Vector3.Normalize(n);
        Events.Add(new PhysicsEventRecord(kind, c.SceneObject.Name, c.ContactCount, n, c.RelativeVelocity, c.Impulse, sep));
    }

    private void Note(string kind, Collider other) =>
        Events.Add(new PhysicsEventRecord(kind, other.SceneObject.Name, 0, default, default, default, 0f));

    /// <summary>
    /// Tests match these kinds by exact equality, so "enter" does not count a "trigger enter".
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision) => Note("enter", collision);
    protected internal override void OnCollisionStay(Collision collision) => Note("stay", collision);
    protected internal override void OnCollisionExit(Collision collision) => Note("exit", collision);
    protected internal override void OnTriggerEnter(Collider other) => Note("trigger enter", other);
    protected internal override void OnTriggerStay(Collider other) => Note("trigger stay", other);
    protected internal override void OnTriggerExit(Collider other) => Note("trigger exit", other);
}
