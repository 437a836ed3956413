using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;

namespace Sideways.Game.Content.Tracks;

/// <summary>The colliders tracks are made of: static boxes, trigger volumes and light dynamic props.</summary>
internal static class WorldPhysics
{
    /// <summary>A static box collider on its own child object, placed in world space.</summary>
    public static SceneObject StaticBox(Transform parent, string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = centre;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A trigger box centred on <paramref name="o"/>.</summary>
    public static BoxCollider Trigger(SceneObject o, Vector3 size)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return c;
    }

    /// <summary>A dynamic body with one box collider (centre in the object's local space).</summary>
    public static Rigidbody DynamicBox(SceneObject o, Vector3 centre, Vector3 size, float mass)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = centre;
        c.Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.2f;
        return rb;
    }
}
