using System.Numerics;

namespace Sideways.Engine.Physics;

/// <summary>
/// What OnCollisionEnter / Stay / Exit receive: the other collider and its body, the contacts, and how hard they met.
/// </summary>
/// <remarks>
/// Instances are pooled by the world: a <see cref="Collision"/> and its <see cref="Contacts"/> are valid only during
/// the callback. Copy what you need to keep. Exit callbacks carry no contacts.
/// </remarks>
public sealed class Collision
{
    private ContactPoint[] _contacts = new ContactPoint[8];

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>This side's collider (the one on your object or below your rigidbody).</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's rigidbody, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The object hit: the other rigidbody's object when it has one, else the other collider's object.</summary>
    public SceneObject SceneObject => Rigidbody != null ? Rigidbody.SceneObject : Collider.SceneObject;

    /// <summary>Transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// Linear velocity of this side minus the other side's, taken before the step resolved the contact: a car
    /// hitting a wall at 20 m/s reports 20 m/s.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse (N·s) the other side applied to this side during the step, along the contact normals.</summary>
    public Vector3 Impulse { get; private set; }

    public int ContactCount { get; private set; }

    /// <summary>The contacts, normals pointing toward this side.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => new(_contacts, 0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>Copies the contacts into <paramref name="into"/> (cleared first); returns the count.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        for (int i = 0; i < ContactCount; i++) into.Add(_contacts[i]);
        return ContactCount;
    }

    internal void Fill(Collider self, Collider other, Rigidbody? otherRigidbody, Vector3 relativeVelocity, Vector3 impulse,
        ReadOnlySpan<ContactPoint> contacts, bool flip)
    {
        ThisCollider = self;
        Collider = other;
        Rigidbody = otherRigidbody;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        if (_contacts.Length < contacts.Length) _contacts = new ContactPoint[Math.Max(contacts.Length, _contacts.Length * 2)];
        for (int i = 0; i < contacts.Length; i++) _contacts[i] = flip ? contacts[i].Flipped() : contacts[i];
        ContactCount = contacts.Length;
    }

    internal void Clear()
    {
        ThisCollider = null!;
        Collider = null!;
        Rigidbody = null;
        ContactCount = 0;
    }

    public override string ToString() => $"Collision with '{Collider?.SceneObject?.Name}' ({ContactCount} contacts, {RelativeVelocity.Length():F2} m/s)";
}
