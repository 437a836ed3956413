using System.Numerics;

namespace Sideways.Engine.Physics;

/// <summary>
/// A ray-cast wheel: suspension, tyre and wheel spin for the nearest <see cref="Rigidbody"/> above it (the car).
/// The object's position is the suspension's top mount; the wheel travels down its local −Y by up to
/// <see cref="SuspensionDistance"/>; its local +Z is the rolling direction before steering.
/// </summary>
/// <remarks>
/// <para>Every physics step the wheel casts a ray down from the mount; every sub-step it measures the suspension
/// against that ground plane, integrates its spin with its own inertia (motor, brake and tyre reaction torque),
/// computes combined-slip tyre forces and applies suspension and tyre forces to the car as impulses at the contact
/// (raised by <see cref="ForceAppPointDistance"/>), pushing back on a dynamic body under the wheel.</para>
/// <para>Slip ratio and slip angle use a velocity floor of 1 m/s so that they stay calm at walking speed, and the
/// tyre impulses are limited so that they can never reverse the slip they act against within one sub-step.</para>
/// <para>Spring force is Spring·(compression − TargetPosition·SuspensionDistance) + Damper·compression speed,
/// never pulling: <see cref="TargetPosition"/> 0 makes the spring free at full extension, so the car rests where
/// its weight compresses it; higher values ride lower.</para>
/// </remarks>
public sealed class WheelCollider : Component
{
    /// <summary>Slip velocity floor in m/s.</summary>
    public const float SlipVelocityFloor = 1f;

    private const float Gravity = 9.81f;
    private const float RayMargin = 0.1f;

    /// <summary>Contact speed (m/s) below which the tyre grips like static friction.</summary>
    private const float StickSpeed = 0.3f;

    /// <summary>Stiffness of a held wheel's pin per kg of the car it carries, N/m per kg (about 6 Hz).</summary>
    private const float AnchorStiffness = 1400f;

    /// <summary>Damper multiple while the bump stop extends again.</summary>
    private const float BumpStopReboundDamping = 8f;

    private Rigidbody? _body;
    private Rigidbody? _groupBody;
    private PhysicsWorld? _world;
    private bool _registered;
    private Vector3 _localMount;
    private Quaternion _localRotation = Quaternion.Identity;

    // Ground found by this step's ray.
    private bool _hasGround;
    private Vector3 _groundPoint;
    private Vector3 _groundNormal;
    private Collider? _groundCollider;
    private Rigidbody? _groundBody;
    private bool _anchored;
    private Vector3 _anchor;

    // Results of the last sub-step.
    private bool _grounded;
    private WheelHit _hit;
    private float _extension;
    private float _compression;
    private float _spin;
    private bool _pending;
    private Vector3 _pendingImpulse;
    private Vector3 _pendingPoint;
    private Vector3 _pendingContact;

    /// <summary>Tyre radius, metres.</summary>
    public float Radius { get; set; } = 0.33f;

    /// <summary>Mass of wheel and tyre, kg (gives the spin inertia ½·m·r²).</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Maximum travel of the wheel below the mount, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.25f;

    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get; set; } = 50000f;

    /// <summary>Damping, N·s/m.</summary>
    public float Damper { get; set; } = 3400f;

    /// <summary>0..1 share of the travel at which the spring is free (see remarks).</summary>
    public float TargetPosition { get; set; }

    /// <summary>Height above the contact point at which suspension and tyre forces act, metres (lower: more body roll).</summary>
    public float ForceAppPointDistance { get; set; }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque on the wheel, N·m (positive drives forward).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m (≥ 0); brakes never turn a wheel backwards.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the mount's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>
    /// Extra rotating inertia coupled to this wheel, kg·m² (a vehicle adds its engine's share through the gears
    /// while the clutch is closed, so the tyre feels the whole drivetrain).
    /// </summary>
    public float DriveInertia { get; set; }

    /// <summary>Extra suspension force, newtons (anti-roll bars); it adds to the spring before the no-pull limit.</summary>
    public float AdditionalSuspensionForce { get; set; }

    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance { get; set; } = 0.012f;

    /// <summary>Layers the wheel stands on.</summary>
    public int LayerMask { get; set; } = ~(1 << PhysicsLayers.IgnoreRaycast);

    /// <summary>Dynamic bodies lighter than this (kg) are not driven over but looked through (cones, boxes).</summary>
    public float MinGroundMass { get; set; } = 60f;

    /// <summary>
    /// When true the wheel does not step itself: a vehicle calls <see cref="OnPreStep"/> once per step and, every
    /// sub-step after setting its torques, <see cref="ComputeSubstep"/> for all its wheels and then
    /// <see cref="ApplySubstep"/> for all of them. Otherwise the wheels of one rigidbody step themselves together.
    /// </summary>
    public bool SteppedExternally
    {
        get => _steppedExternally;
        set
        {
            if (_steppedExternally == value) return;
            _steppedExternally = value;
            Register();
        }
    }

    private bool _steppedExternally;

    /// <summary>Wheel spin, rad/s (positive rolls forward).</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float Rpm => AngularVelocity * (60f / (2f * MathF.PI));

    /// <summary>Spin inertia of wheel and tyre alone, kg·m².</summary>
    public float Inertia => 0.5f * MathF.Max(Mass, 0.1f) * Radius * Radius;

    /// <summary>Accumulated spin angle, radians (for drawing).</summary>
    public float SpinAngle => _spin;

    public bool IsGrounded => _grounded;

    /// <summary>Compression of the suspension, metres (0 at full extension).</summary>
    public float Compression => _compression;

    /// <summary>How far the wheel centre hangs below the mount, metres.</summary>
    public float Extension => _extension;

    /// <summary>The rigidbody this wheel holds up.</summary>
    public Rigidbody? AttachedRigidbody => _body;

    /// <summary>The contact of the last sub-step; false while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>Where the wheel is drawn: centre and rotation with suspension travel, steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        position = t.Position - Vector3.Transform(Vector3.UnitY, rot) * _extension;
        rotation = rot
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
    }

    protected override void OnEnabled()
    {
        _body = GetComponentInParent<Rigidbody>();
        _world = PhysicsWorld.For(SceneObject.Scene, Context);
        _extension = SuspensionDistance * 0.5f;
        Register();
    }

    protected override void OnDisabled()
    {
        if (_registered && _groupBody != null) WheelGroup.Leave(this, _groupBody);
        _registered = false;
        _groupBody = null;
        _grounded = false;
    }

    protected override void OnCloned()
    {
        _body = null;
        _groupBody = null;
        _world = null;
        _registered = false;
        _groundCollider = null;
        _groundBody = null;
        _hasGround = _grounded = false;
        _hit = default;
    }

    private void Register()
    {
        bool want = !_steppedExternally && _world != null && _body != null && IsActiveAndEnabled;
        if (want == _registered) return;
        if (want) WheelGroup.Join(this, _body!, _world!);
        else if (_groupBody != null) WheelGroup.Leave(this, _groupBody);
        _groupBody = want ? _body : null;
        _registered = want;
    }

    /// <summary>Once per step: finds the ground under the wheel.</summary>
    public void OnPreStep(float stepDt)
    {
        var body = _body;
        _hasGround = false;
        if (body == null || body.IsDestroyed || _world == null) return;

        // The mount's pose in the body frame; transforms hold the pre-step pose, matching the live body here.
        var bt = body.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        _localMount = Vector3.Transform(Transform.Position - bt.Position, inv);
        _localRotation = Quaternion.Normalize(inv * Transform.Rotation);
        if (body.IsSleeping) return;

        var rot = body.Rotation * _localRotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = body.TransformPoint(_localMount);
        var origin = mount + up * RayMargin;
        float length = RayMargin + SuspensionDistance + Radius;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (!_world.Raycast(origin, -up, out var hit, length, LayerMask, QueryTriggers.Ignore, body)) return;
            var hb = hit.Rigidbody;
            if (hb != null && !hb.IsKinematic && hb.Mass < MinGroundMass)
            {
                // Look through light props: carry on just past this hit.
                float skip = hit.Distance + 0.01f;
                origin -= up * skip;
                length -= skip;
                if (length <= 0f) return;
                continue;
            }
            _hasGround = true;
            _groundPoint = hit.Point;
            _groundNormal = hit.Normal;
            _groundCollider = hit.Collider;
            _groundBody = hb;
            return;
        }
    }

    /// <summary>
    /// First half of a sub-step: measures the suspension and the contact and integrates the spin, from the body's
    /// state at the start of the sub-step. A vehicle computes all its wheels before applying any, so that no wheel
    /// reacts to another's push within the sub-step (they would fight each other and let a parked car creep).
    /// </summary>
    public void ComputeSubstep(float dt)
    {
        _pending = false;
        var body = _body;
        if (body == null || body.IsDestroyed || !(dt > 0f)) return;
        if (body.IsSleeping)
        {
            // A parked car keeps its last contact; only a wheel spinning in the air slows down.
            return;
        }

        var rot = body.Rotation * _localRotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = body.TransformPoint(_localMount);
        float inertia = Inertia + MathF.Max(DriveInertia, 0f);
        float travel = MathF.Max(SuspensionDistance, 0.001f);

        float distance = float.PositiveInfinity;
        if (_hasGround)
        {
            float cos = -Vector3.Dot(up, _groundNormal); // ray direction (−up) against the normal
            if (cos < -0.2f) distance = Vector3.Dot(_groundPoint - mount, _groundNormal) / cos;
        }
        float extension = distance - Radius;
        if (!(extension <= travel))
        {
            Airborne(inertia, travel, dt);
            return;
        }

        float compression = travel - extension; // > travel when pressed beyond the bump stop
        var contact = mount - up * distance;
        var n = _groundNormal;
        var vRel = body.GetPointVelocity(contact);
        if (_groundBody != null) vRel -= _groundBody.GetPointVelocity(contact);

        // Suspension: spring from its free point, damper on the compression speed, a stiff bump stop.
        float compressionSpeed = -Vector3.Dot(vRel, up);
        float spring = Spring * (compression - TargetPosition * travel) + Damper * compressionSpeed + AdditionalSuspensionForce;
        if (compression > travel)
        {
            // The bump stop is damped both ways, so a hard landing does not throw the car back up.
            float stopDamping = compressionSpeed > 0f ? 2f : BumpStopReboundDamping;
            spring += 10f * Spring * (compression - travel) + Damper * stopDamping * compressionSpeed;
        }
        spring = MathF.Max(spring, 0f);
        float load = spring * MathF.Max(Vector3.Dot(up, n), 0f);

        // Contact frame: rolling direction of the steered wheel laid into the ground plane.
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad);
        var wheelForward = Vector3.Transform(Vector3.UnitZ, rot * steer);
        var forward = wheelForward - n * Vector3.Dot(wheelForward, n);
        float fl = forward.Length();
        forward = fl > 1e-5f ? forward / fl : Vector3.Transform(Vector3.UnitZ, rot);
        var side = Vector3.Cross(n, forward);
        float vLong = Vector3.Dot(vRel, forward);
        float vLat = Vector3.Dot(vRel, side);

        // Spin: drive, then brakes and rolling resistance (they stop the wheel, never reverse it). A brake that
        // stops the wheel within the sub-step holds it: what it has left resists the tyre's torque below.
        float w = AngularVelocity + MotorTorque * dt / inertia;
        float brakeImpulse = MathF.Max(BrakeTorque, 0f) * dt;
        float stop = brakeImpulse / inertia + RollingResistance * load * Radius * dt / inertia;
        float spareBrake = 0f;
        bool locked = MathF.Abs(w) <= stop && brakeImpulse > 0f;
        if (locked)
        {
            spareBrake = MathF.Max(brakeImpulse - MathF.Abs(w) * inertia, 0f);
            w = 0f;
        }
        else w = MathF.Abs(w) <= stop ? 0f : w - MathF.Sign(w) * stop;

        float denom = MathF.Max(MathF.Abs(vLong), SlipVelocityFloor);
        float slipVelocity = w * Radius - vLong;
        float slipRatio = slipVelocity / denom;
        float slipAngle = MathF.Atan2(vLat, denom);
        var fwdCurve = ForwardFriction;
        var sideCurve = SidewaysFriction;
        TyreModel.Forces(slipRatio, slipAngle, load, fwdCurve, sideCurve, out float fx, out float fy);

        // Implicit limits: within this sub-step the tyre may only bring wheel and road to the same speed. A held
        // wheel does not turn, so the whole push goes into the car.
        var gravity = _world?.Settings.Gravity ?? new Vector3(0f, -Gravity, 0f);
        float gLength = gravity.Length();
        float cosGround = gLength > 0f ? MathF.Max(-Vector3.Dot(gravity, n) / gLength, 0.3f) : 1f;
        float share = Math.Clamp(load / (Gravity * cosGround), 1f, body.Mass);
        float fxMax = locked
            ? MathF.Abs(slipVelocity) * share / dt
            : MathF.Abs(slipVelocity) / (dt * (1f / share + Radius * Radius / inertia));
        if (MathF.Abs(fx) > fxMax) fx = MathF.Sign(fx) * fxMax;
        float fyMax = MathF.Abs(vLat) * share / dt;
        if (MathF.Abs(fy) > fyMax) fy = MathF.Sign(fy) * fyMax;

        // Near standstill the slip floor leaves the tyre soft, and gravity on a slope would make the car creep:
        // there the tyre grips like static friction instead, up to its peak grip.
        float planarSpeed = MathF.Sqrt(vLong * vLong + vLat * vLat);
        float peak = load * MathF.Min(fwdCurve.ExtremumValue * fwdCurve.Stiffness, sideCurve.ExtremumValue * sideCurve.Stiffness);
        if (locked && _groundBody == null && planarSpeed < StickSpeed)
        {
            // A held wheel is pinned to where it stopped by a stiff spring and damper along the ground.
            if (!_anchored) { _anchor = contact; _anchored = true; }
            var offset = contact - _anchor;
            offset -= n * Vector3.Dot(offset, n);
            float k = share * AnchorStiffness, c = 2f * MathF.Sqrt(k * share);
            float hx = -k * Vector3.Dot(offset, forward) - c * vLong - share * Vector3.Dot(gravity, forward);
            float hy = -k * Vector3.Dot(offset, side) - c * vLat - share * Vector3.Dot(gravity, side);
            float h = MathF.Sqrt(hx * hx + hy * hy);
            if (h > peak && h > 0f)
            {
                // More than the tyre can hold: it slides, and the pin slides with it.
                hx *= peak / h;
                hy *= peak / h;
                _anchored = false;
            }
            fx = hx;
            fy = hy;
        }
        else
        {
            _anchored = false;
            if (planarSpeed < StickSpeed)
            {
                float blend = 1f - planarSpeed / StickSpeed;
                float hy = -share * (vLat / dt + Vector3.Dot(gravity, side));
                hy = Math.Clamp(hy, -peak, peak);
                fy += (hy - fy) * blend;
            }
        }

        if (locked)
        {
            // The brake keeps the wheel still while it can take the tyre's torque; the rest turns it.
            float reaction = fx * Radius * dt;
            if (MathF.Abs(reaction) > spareBrake) w -= MathF.Sign(reaction) * (MathF.Abs(reaction) - spareBrake) / inertia;
        }
        else w -= fx * Radius * dt / inertia;
        AngularVelocity = w;
        _spin = WrapAngle(_spin + w * dt);

        _pendingImpulse = (up * spring + forward * fx + side * fy) * dt;
        _pendingPoint = contact + up * ForceAppPointDistance;
        _pendingContact = contact;
        _pending = true;

        _grounded = true;
        _extension = MathF.Max(extension, 0f);
        _compression = MathF.Min(compression, travel);
        _hit = new WheelHit
        {
            Point = contact,
            Normal = n,
            Force = spring,
            ForwardDir = forward,
            SidewaysDir = side,
            ForwardSlip = slipRatio,
            SidewaysSlip = slipAngle,
            ForwardForce = fx,
            SidewaysForce = fy,
            Collider = _groundCollider!,
        };
    }

    /// <summary>Second half of a sub-step: pushes the car (and a dynamic body under the wheel).</summary>
    public void ApplySubstep()
    {
        if (!_pending) return;
        _pending = false;
        _body?.ApplyImpulseNow(_pendingImpulse, _pendingPoint);
        _groundBody?.ApplyImpulseNow(-_pendingImpulse, _pendingContact);
    }

    private void Airborne(float inertia, float travel, float dt)
    {
        float w = AngularVelocity + MotorTorque * dt / inertia;
        float stop = MathF.Max(BrakeTorque, 0f) * dt / inertia + 0.5f * dt; // a little bearing drag
        w = MathF.Abs(w) <= stop ? 0f : w - MathF.Sign(w) * stop;
        AngularVelocity = w;
        _spin = WrapAngle(_spin + w * dt);
        _grounded = false;
        _anchored = false;
        _compression = 0f;
        _extension = MathUtil.MoveTowards(_extension, travel, 3f * dt);
        _hit.Force = 0f;
    }

    private static float WrapAngle(float a)
    {
        const float TwoPi = 2f * MathF.PI;
        if (a > TwoPi || a < -TwoPi) a %= TwoPi;
        return a;
    }
}
