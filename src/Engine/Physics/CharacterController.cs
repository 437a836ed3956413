using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine.Physics;

/// <summary>
/// An upright capsule moved by script with collide-and-slide sweeps (the first-person walker): it slides along
/// walls, climbs steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, and knows whether it
/// stands on ground. It is not pushed by physics; dynamic bodies bump into it and triggers see it.
/// </summary>
/// <remarks>
/// <see cref="Center"/>, <see cref="Height"/> and <see cref="Radius"/> are in the object's local space (the radius
/// scales with the larger horizontal scale, the height with the vertical one); the capsule never tilts. It keeps
/// <see cref="SkinWidth"/> between itself and what it touches. Setting the transform teleports it.
/// </remarks>
public sealed class CharacterController : Collider
{
    private const int SlideIterations = 4;
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _verticalSpeed;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(1e-3f, value); ShapeChanged(); } }

    /// <summary>Total height, caps included; never less than the diameter.</summary>
    public float Height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }

    /// <summary>Steepest walkable slope in degrees (45 by default).</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Tallest step climbed without jumping, in metres (0.3 by default).</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Moves shorter than this are skipped.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    /// <summary>Stood on walkable ground at the end of the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Displacement of the last move divided by the time step it ran in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world metres), sliding along what it hits: first up (plus a step's
    /// height when walking on ground), then sideways, then down again.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var t = Transform;
        var start = t.Position;
        float dt = Clock.DeltaTime;
        if (motion.Length() < MinMoveDistance)
        {
            Velocity = Vector3.Zero;
            return CollisionFlags;
        }
        var world = PhysicsWorld;
        if (world == null)
        {
            t.Position = start + motion;
            Velocity = dt > 0f ? motion / dt : Vector3.Zero;
            return CollisionFlags = CollisionFlags.None;
        }
        world.Flush();
        var pos = start;
        Depenetrate(world, ref pos);
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float rise = MathF.Max(motion.Y, 0f);
        float stepUp = horizontal.LengthSquared() > 1e-12f && IsGrounded ? StepOffset : 0f;

        float up = rise + stepUp;
        float climbed = 0f;
        if (up > 0f)
        {
            float moved = SweepMove(world, ref pos, Vector3.UnitY, up, out var n, out bool hit);
            if (hit && moved < rise) flags |= CollisionFlags.Above;
            climbed = Math.Clamp(moved - rise, 0f, stepUp);
        }

        if (horizontal.LengthSquared() > 1e-12f) Slide(world, ref pos, horizontal, ref flags, horizontalPass: true);

        float down = MathF.Max(-motion.Y, 0f) + climbed;
        if (down > 0f)
        {
            float moved = SweepMove(world, ref pos, -Vector3.UnitY, down, out var n, out bool hit);
            if (hit)
            {
                if (IsWalkable(n)) flags |= CollisionFlags.Below;
                else
                {
                    // Too steep to stand on: slide down along it with what is left of the fall.
                    flags |= CollisionFlags.Sides;
                    var rest = -Vector3.UnitY * (down - moved);
                    rest -= n * Vector3.Dot(rest, n);
                    Slide(world, ref pos, rest, ref flags, horizontalPass: false);
                }
            }
        }

        t.Position = pos;
        world.SyncController(this);
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> m/s (its vertical part is ignored) with gravity; returns <see cref="IsGrounded"/>.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Clock.DeltaTime;
        float g = SceneObject != null ? PhysicsSettings.Of(Context).Gravity.Y : -9.81f;
        _verticalSpeed = IsGrounded ? g * dt : _verticalSpeed + g * dt;
        Move(new Vector3(speed.X * dt, _verticalSpeed * dt, speed.Z * dt));
        if (IsGrounded) _verticalSpeed = 0f;
        return IsGrounded;
    }

    private bool IsWalkable(Vector3 normal) => normal.Y >= MathF.Cos(SlopeLimit * MathUtil.Deg2Rad) - 1e-4f;

    private void Slide(PhysicsWorld world, ref Vector3 pos, Vector3 motion, ref CollisionFlags flags, bool horizontalPass)
    {
        var remaining = motion;
        for (int i = 0; i < SlideIterations; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-5f) break;
            var dir = remaining / dist;
            float moved = SweepMove(world, ref pos, dir, dist, out var n, out bool hit);
            if (!hit) break;
            remaining = dir * (dist - moved);
            if (n.Y < -0.5f) flags |= CollisionFlags.Above;
            if (horizontalPass && !IsWalkable(n))
            {
                // A wall: drop only the part into it, keep the height (walls do not lift us).
                flags |= CollisionFlags.Sides;
                var nh = new Vector3(n.X, 0f, n.Z);
                if (nh.LengthSquared() > 1e-8f)
                {
                    nh = Vector3.Normalize(nh);
                    remaining -= nh * Vector3.Dot(remaining, nh);
                }
                else remaining = Vector3.Zero;
            }
            else
            {
                if (IsWalkable(n)) flags |= CollisionFlags.Below;
                else flags |= CollisionFlags.Sides;
                remaining -= n * Vector3.Dot(remaining, n);
            }
        }
    }

    /// <summary>Sweeps the capsule from <paramref name="pos"/>; moves it as far as it fits, keeping the skin gap.</summary>
    private float SweepMove(PhysicsWorld world, ref Vector3 pos, Vector3 dir, float dist, out Vector3 normal, out bool hit)
    {
        normal = default;
        Capsule(pos, out var p1, out var p2, out float r);
        float skin = MathF.Max(1e-4f, SkinWidth);
        // Start a skin behind so a capsule resting at the gap still sees the surface it rests on.
        var back = dir * skin;
        hit = world.CapsuleCast(p1 - back, p2 - back, r, dir, out var h, dist + skin, CollisionMask, QueryTriggers.Ignore, Owner?.Body);
        if (!hit)
        {
            pos += dir * dist;
            return dist;
        }
        normal = h.Normal;
        float moved = Math.Clamp(h.Distance - 2f * skin, 0f, dist);
        pos += dir * moved;
        return moved;
    }

    private void Depenetrate(PhysicsWorld world, ref Vector3 pos)
    {
        for (int i = 0; i < 4; i++)
        {
            Capsule(pos, out var p1, out var p2, out float r);
            if (!world.ComputePenetration(p1, p2, r, CollisionMask, Owner?.Body, out var dir, out float depth)) return;
            pos += dir * (depth + 1e-3f);
        }
    }

    private int CollisionMask => SceneObject != null ? PhysicsSettings.Of(Context).GetCollisionMask(SceneObject.Layer) : Physics.AllLayers;

    /// <summary>World sphere centres and radius of the capsule with its pivot at <paramref name="pivot"/>.</summary>
    private void Capsule(Vector3 pivot, out Vector3 bottom, out Vector3 top, out float radius)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        radius = _radius * MathF.Max(s.X, s.Z);
        float h = MathF.Max(_height * s.Y, 2f * radius);
        var c = pivot + Vector3.Transform(_center * t.LossyScale, t.Rotation);
        float half = h * 0.5f - radius;
        bottom = c - Vector3.UnitY * half;
        top = c + Vector3.UnitY * half;
    }

    internal override bool ContributesMass => false;

    internal override void BuildShapes(in BodyFrame frame, List<RigidBodyShape> into)
    {
        var t = Transform;
        Capsule(t.Position, out var bottom, out var top, out float r);
        float length = (top - bottom).Length();
        var offset = frame.PointToBody((bottom + top) * 0.5f);
        into.Add(Place(new ColliderCapsuleShape(this, r, length), offset, Quaternion.Identity));
    }
}
