using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle;

/// <summary>
/// The follow camera of the player's car. In the chase view it trails the car with a little lag, swings toward
/// the direction of travel in a slide (so a drift shows where the car is going), shifts with the car's
/// acceleration when <see cref="DynamicOffset"/> is on, and looks back while reversing when
/// <see cref="LookBackWhileReversing"/> is on. Sits on the object of the engine <see cref="Engine.Rendering.Camera"/>.
/// </summary>
public sealed class KMTV_Camera : Component
{
    private Vector3 _offset;
    private Vector3 _offsetVelocity;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _dynamic;
    private Vector3 _lastVelocity;
    private bool _snap = true;

    public KMTV_CarController? CameraTarget { get; private set; }

    public KMTV_CameraMode CameraMode { get; set; } = KMTV_CameraMode.TPS;

    /// <summary>The chase view shifts with the car's acceleration (back when speeding up, forward when braking).</summary>
    public bool DynamicOffset { get; set; } = true;

    /// <summary>The chase view turns round while the car backs up.</summary>
    public bool LookBackWhileReversing { get; set; } = true;

    /// <summary>Chase distance behind the car, metres.</summary>
    public float Distance { get; set; } = 6.3f;

    /// <summary>Chase height above the car's origin, metres.</summary>
    public float Height { get; set; } = 1.9f;

    /// <summary>Height of the point the camera looks at, above the car's origin.</summary>
    public float LookHeight { get; set; } = 0.7f;

    /// <summary>Seconds the chase position lags the car.</summary>
    public float PositionLag { get; set; } = 0.1f;

    /// <summary>How quickly the view turns after the car, per second.</summary>
    public float RotationSpeed { get; set; } = 5f;

    /// <summary>0..1: how far the chase view swings from the nose toward the velocity in a slide.</summary>
    public float SlideLook { get; set; } = 0.45f;

    /// <summary>Field of view at rest and at 200 km/h.</summary>
    public float MinFieldOfView { get; set; } = 58f;
    public float MaxFieldOfView { get; set; } = 70f;

    /// <summary>Bonnet-view position in the car's frame.</summary>
    public Vector3 HoodOffset { get; set; } = new(0f, 0.75f, 0.2f);

    /// <summary>Height of the top view above the car.</summary>
    public float TopHeight { get; set; } = 22f;

    /// <summary>Radius of the sphere swept from the car to the chase position: the room the camera keeps from walls, metres.</summary>
    public float WallClearance { get; set; } = 0.4f;

    /// <summary>The engine camera on this object, if any.</summary>
    public Camera? Camera => GetComponent<Camera>();

    public void SetTarget(KMTV_CarController car)
    {
        CameraTarget = car;
        _snap = true;
    }

    public void RemoveTarget() => CameraTarget = null;

    /// <summary>Cycles the camera mode.</summary>
    public void ChangeCamera()
    {
        CameraMode = (KMTV_CameraMode)(((int)CameraMode + 1) % 3);
        _snap = true;
    }

    protected override void OnStart()
    {
        if (CameraTarget == null)
        {
            var player = KMTV_SceneManager.Of(Context).ActivePlayerVehicle;
            if (player != null) SetTarget(player);
        }
    }

    protected override void OnLateUpdate()
    {
        var car = CameraTarget;
        if (car.IsMissing()) return;
        if (Input.GetKeyDown(Key.C) && KMTV_SceneManager.IsPlayerVehicle(car!)) ChangeCamera();
        float dt = Clock.DeltaTime;
        switch (CameraMode)
        {
            case KMTV_CameraMode.FPS: Hood(car!); break;
            case KMTV_CameraMode.TOP: Top(car!, dt); break;
            default: Chase(car!, dt); break;
        }
        _snap = false;
    }

    private void Chase(KMTV_CarController car, float dt)
    {
        var t = car.Transform;
        var pos = t.Position;
        var fwd = Flat(t.Forward, Vector3.UnitZ);
        var velocity = car.Rigidbody?.Velocity ?? Vector3.Zero;
        var flatVel = new Vector3(velocity.X, 0f, velocity.Z);
        float speed = flatVel.Length();

        // Heading to look along: the nose, swung toward the velocity in a slide, or backwards when reversing.
        var wanted = fwd;
        if (LookBackWhileReversing && car.Direction == -1 && car.ForwardSpeed < -1.5f) wanted = -fwd;
        else if (speed > 3f && Vector3.Dot(flatVel, fwd) > 0f)
        {
            float k = SlideLook * Math.Clamp((speed - 3f) / 7f, 0f, 1f);
            wanted = Flat(Vector3.Lerp(fwd, flatVel / speed, k), fwd);
        }
        _heading = _snap ? wanted : TurnToward(_heading, wanted, 1f - MathF.Exp(-RotationSpeed * dt));

        // Acceleration shifts the view a little (felt speed).
        var accel = dt > 0f ? (velocity - _lastVelocity) / dt : Vector3.Zero;
        _lastVelocity = velocity;
        var target = Vector3.Zero;
        if (DynamicOffset && !_snap)
        {
            float along = Vector3.Dot(accel, fwd);
            var right = Vector3.Cross(Vector3.UnitY, fwd);
            float across = Vector3.Dot(accel, right);
            target = -fwd * Math.Clamp(along * 0.06f, -0.6f, 0.9f) - right * Math.Clamp(across * 0.04f, -0.5f, 0.5f);
        }
        _dynamic = Vector3.Lerp(_dynamic, target, 1f - MathF.Exp(-4f * dt));

        var offset = -_heading * Distance + Vector3.UnitY * Height + _dynamic;
        // Smooth the offset from the car, not the world position, so the camera keeps up at any speed.
        if (_snap)
        {
            _offset = offset;
            _offsetVelocity = Vector3.Zero;
        }
        else
        {
            float vx = _offsetVelocity.X, vy = _offsetVelocity.Y, vz = _offsetVelocity.Z;
            _offset = new Vector3(
                MathUtil.SmoothDamp(_offset.X, offset.X, ref vx, PositionLag, dt),
                MathUtil.SmoothDamp(_offset.Y, offset.Y, ref vy, PositionLag, dt),
                MathUtil.SmoothDamp(_offset.Z, offset.Z, ref vz, PositionLag, dt));
            _offsetVelocity = new Vector3(vx, vy, vz);
        }

        var pivot = pos + Vector3.UnitY * LookHeight;
        var camPos = pos + _offset;
        camPos = KeepOutOfWalls(car, pivot, camPos);
        var look = pivot + _heading * 2f;
        Transform.Position = camPos;
        Transform.Rotation = MathUtil.LookRotation(look - camPos, Vector3.UnitY);

        var cam = GetComponent<Camera>();
        if (cam != null)
        {
            float f = Math.Clamp(speed * 3.6f / 200f, 0f, 1f);
            cam.FieldOfView = MinFieldOfView + (MaxFieldOfView - MinFieldOfView) * f;
        }
    }

    private Vector3 KeepOutOfWalls(KMTV_CarController car, Vector3 pivot, Vector3 camPos)
    {
        var world = PhysicsWorld.Find(car.SceneObject.Scene);
        if (world == null) return camPos;
        var d = camPos - pivot;
        float len = d.Length();
        if (len < 0.1f) return camPos;
        int mask = Physics.DefaultRaycastLayers;
        // A sphere, not a ray: the view's near plane has a size, and a ray slips past the corner of a wall or
        // building that the picture then cuts through. Light props (dynamic bodies) are looked through.
        if (world.SphereCast(pivot, WallClearance, d / len, out var hit, len, mask, QueryTriggers.Ignore, car.Rigidbody)
            && hit.Rigidbody == null)
            return pivot + d / len * MathF.Max(hit.Distance - 0.05f, 0.5f);
        return camPos;
    }

    private void Hood(KMTV_CarController car)
    {
        var t = car.Transform;
        Transform.Position = t.TransformPoint(HoodOffset);
        Transform.Rotation = t.Rotation;
    }

    private void Top(KMTV_CarController car, float dt)
    {
        var pos = car.Transform.Position;
        var fwd = Flat(car.Transform.Forward, Vector3.UnitZ);
        _heading = _snap ? fwd : TurnToward(_heading, fwd, 1f - MathF.Exp(-2f * dt));
        Transform.Position = pos + Vector3.UnitY * TopHeight - _heading * 4f;
        Transform.Rotation = MathUtil.LookRotation(pos - Transform.Position, _heading);
    }

    /// <summary>Turns a flat heading toward another by a share of the angle between them (about the vertical).</summary>
    private static Vector3 TurnToward(Vector3 from, Vector3 to, float share)
    {
        float a = MathF.Atan2(from.X, from.Z);
        float b = MathF.Atan2(to.X, to.Z);
        float d = b - a;
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        float y = a + d * Math.Clamp(share, 0f, 1f);
        return new Vector3(MathF.Sin(y), 0f, MathF.Cos(y));
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-4f ? v / l : fallback;
    }
}
