using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sideways.Engine.Physics;

/// <summary>
/// Puts its object under physics: the body's pose is written to the transform after every step, and setting the
/// transform (or <see cref="Position"/>) teleports the body. Colliders on the object and its children (down to the
/// next rigidbody) form its shape.
/// </summary>
/// <remarks>
/// <para>Forces and impulses added during OnFixedUpdate are collected and applied at the start of that same step.
/// Inside a step (in an <see cref="IPhysicsStepListener"/>) use <see cref="ApplyImpulseNow(Vector3, Vector3)"/>,
/// which changes the velocity at once, and read the pose through <see cref="Position"/> / <see cref="Rotation"/>.</para>
/// <para>Drag is ours (Jitter's damping is off): each step v *= 1 / (1 + Drag·dt), likewise for angular velocity.</para>
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _centerOfMass;
    private bool _explicitCenterOfMass;
    private Vector3 _inertiaTensor = Vector3.One;
    private bool _explicitInertia;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _ccd;
    private bool _neverSleep;
    private float _maxAngularVelocity = float.NaN;
    private float _sleepThreshold = float.NaN;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Queued for the next step (world frame).
    private Vector3 _force, _impulse, _acceleration, _velocityChange;
    private Vector3 _torque, _angularImpulse, _angularAcceleration, _angularVelocityChange;
    private bool _queued;
    private bool _hasMovePosition, _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;

    internal PhysicsBody? Body;
    internal PhysicsWorld? World;

    /// <summary>The world simulating this body while it is enabled.</summary>
    public PhysicsWorld? PhysicsWorld => Live != null ? World : null;

    private RigidBody? Live => Body is { Removed: false } b ? b.Body : null;

    /// <summary>Mass in kg (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            if (Body != null) World?.UpdateMass(Body);
        }
    }

    /// <summary>Linear drag per second: v *= 1 / (1 + Drag·dt) each step. 0 by default.</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>. 0.05 by default.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    /// <summary>
    /// Centre of mass relative to the object's position, in its rotated frame (not scaled). Computed from the solid
    /// colliders (volume-weighted) until set; lower it to keep a car on its wheels.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_explicitCenterOfMass) return _centerOfMass;
            World?.Flush();
            return Body?.CenterOfMass ?? Vector3.Zero;
        }
        set
        {
            _centerOfMass = value;
            _explicitCenterOfMass = true;
            if (Body != null) World?.QueueRebuild(Body);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _explicitCenterOfMass = false;
        if (Body != null) World?.QueueRebuild(Body);
    }

    internal bool HasExplicitCenterOfMass => _explicitCenterOfMass;
    internal Vector3 ExplicitCenterOfMass => _centerOfMass;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.Flush();
            var b = Live;
            return b != null ? b.Position : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);
        }
    }

    /// <summary>
    /// Principal moments of inertia (kg·m²) about the centre of mass in the body's axes. Computed from the solid
    /// colliders and the mass until set.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (_explicitInertia) return _inertiaTensor;
            World?.Flush();
            var b = Live;
            if (b == null) return _inertiaTensor;
            var inv = b.InverseInertia;
            return JSymmetricMatrix.Inverse(inv, out var i) ? new Vector3(i.M11, i.M22, i.M33) : Vector3.Zero;
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Moments of inertia must be positive.");
            _inertiaTensor = value;
            _explicitInertia = true;
            if (Body != null) World?.UpdateMass(Body);
        }
    }

    public void ResetInertiaTensor()
    {
        _explicitInertia = false;
        if (Body != null) World?.UpdateMass(Body);
    }

    internal bool HasExplicitInertia => _explicitInertia;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            var b = Live;
            if (b != null) b.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic bodies ignore forces and gravity and move only by <see cref="MovePosition"/>, velocity or teleport; they push dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) World?.UpdateMotionType(Body);
        }
    }

    /// <summary>Continuous collision detection, for fast bodies that must not pass through thin walls.</summary>
    public bool EnableCcd
    {
        get => _ccd;
        set
        {
            _ccd = value;
            var b = Live;
            if (b != null) b.EnableCcd = value;
        }
    }

    /// <summary>Linear velocity in m/s (world). Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get { var b = Live; return b != null ? b.Velocity : _velocity; }
        set
        {
            _velocity = value;
            var b = Live;
            if (b == null || b.MotionType == MotionType.Static) return;
            if (World!.DefersVelocityOf(b)) World.SetVelocityDeferred(Body!, value);
            else b.Velocity = value;
            Wake(b);
        }
    }

    /// <summary>Angular velocity in rad/s (world). Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get { var b = Live; return b != null ? b.AngularVelocity : _angularVelocity; }
        set
        {
            _angularVelocity = value;
            var b = Live;
            if (b == null || b.MotionType == MotionType.Static) return;
            if (World!.DefersVelocityOf(b)) World.SetAngularVelocityDeferred(Body!, value);
            else b.AngularVelocity = value;
            Wake(b);
        }
    }

    /// <summary>Upper bound of the angular speed in rad/s (the game's default, 7, unless set).</summary>
    public float MaxAngularVelocity
    {
        get => float.IsNaN(_maxAngularVelocity) ? (SceneObject != null ? PhysicsSettings.Of(Context).DefaultMaxAngularVelocity : 7f) : _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>
    /// Mass-normalised kinetic energy (m²/s²) below which the body may fall asleep after a second of rest; the
    /// speed limit is √(2·threshold) (0.1 m/s and 0.1 rad/s at the default 0.005).
    /// </summary>
    public float SleepThreshold
    {
        get => float.IsNaN(_sleepThreshold) ? (SceneObject != null ? PhysicsSettings.Of(Context).DefaultSleepThreshold : 0.005f) : _sleepThreshold;
        set
        {
            _sleepThreshold = MathF.Max(0f, value);
            var b = Live;
            if (b != null) ApplySleepSettings(b);
        }
    }

    /// <summary>Keeps the body awake whatever it does (the player's car).</summary>
    public bool NeverSleep
    {
        get => _neverSleep;
        set
        {
            _neverSleep = value;
            var b = Live;
            if (b == null) return;
            ApplySleepSettings(b);
            if (value) Wake(b);
        }
    }

    /// <summary>True while the body is asleep (not simulated until something wakes it).</summary>
    public bool IsSleeping
    {
        get { var b = Live; return b != null && b.MotionType != MotionType.Static && !b.IsActive; }
    }

    /// <summary>Puts the body to sleep now, with its velocities cleared; bodies touching it (its island) sleep too.</summary>
    public void Sleep()
    {
        var b = Live;
        if (b == null || b.MotionType == MotionType.Static || World == null || World.IsStepping) return;
        ClearQueued();
        World.Jitter.ForceSleepIsland(b.Island);
    }

    /// <summary>Wakes the body (its island) at the next step.</summary>
    public void WakeUp()
    {
        var b = Live;
        if (b != null) Wake(b);
    }

    /// <summary>
    /// Position of the object (its pivot, not the centre of mass) as the body sees it; live inside a step. Setting
    /// it teleports the body and the transform.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            var b = Live;
            if (b == null) return Transform.Position;
            Quaternion q = b.Orientation;
            return (Vector3)b.Position - Vector3.Transform(Body!.CenterOfMass, q);
        }
        set
        {
            if (Live == null) Transform.Position = value;
            else World?.Teleport(this, value, Rotation);
        }
    }

    /// <summary>World rotation of the body; live inside a step. Setting it teleports.</summary>
    public Quaternion Rotation
    {
        get { var b = Live; return b != null ? (Quaternion)b.Orientation : Transform.Rotation; }
        set
        {
            if (Live == null) Transform.Rotation = value;
            else World?.Teleport(this, Position, Quaternion.Normalize(value));
        }
    }

    // ---- Forces (queued for this step) ----

    /// <summary>Adds a force (or acceleration, impulse, velocity change) at the centre of mass, acting in the coming step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
        }
        MarkQueued();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (world axes) acting in the coming step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || torque == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.VelocityChange: _angularVelocityChange += torque; break;
        }
        MarkQueued();
    }

    /// <summary>Adds a torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || force == Vector3.Zero) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point moving with the body (v + ω × r).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var b = Live;
        if (b == null) return _velocity;
        Vector3 r = worldPoint - (Vector3)b.Position;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, r);
    }

    /// <summary>Velocity of a point given in the body's own frame.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(TransformPoint(localPoint));

    // ---- Immediate (for step listeners) ----

    /// <summary>Changes the velocity at once by an impulse at the centre of mass. Safe inside a step.</summary>
    public void ApplyImpulseNow(Vector3 impulse)
    {
        var b = Live;
        if (b == null || b.MotionType != MotionType.Dynamic || !IsFinite(impulse)) return;
        JVector j = impulse;
        if (World!.DefersVelocityOf(b)) World.ApplyImpulseDeferred(Body!, j);
        else b.ApplyImpulse(j);
    }

    /// <summary>Changes linear and angular velocity at once by an impulse at a world point. Safe inside a step.</summary>
    public void ApplyImpulseNow(Vector3 impulse, Vector3 worldPoint)
    {
        var b = Live;
        if (b == null || b.MotionType != MotionType.Dynamic || !IsFinite(impulse)) return;
        JVector j = impulse;
        JVector p = worldPoint;
        if (World!.DefersVelocityOf(b)) World.ApplyImpulseDeferred(Body!, j, p);
        else b.ApplyImpulse(j, p);
    }

    /// <summary>Changes the angular velocity at once by an angular impulse (N·m·s, world axes). Safe inside a step.</summary>
    public void ApplyAngularImpulseNow(Vector3 angularImpulse)
    {
        var b = Live;
        if (b == null || b.MotionType != MotionType.Dynamic || !IsFinite(angularImpulse)) return;
        JVector l = angularImpulse;
        var w = b.AngularVelocity + JVector.Transform(l, b.Data.InverseInertiaWorld);
        if (World!.DefersVelocityOf(b)) World.SetAngularVelocityDeferred(Body!, w);
        else b.AngularVelocity = w;
        Wake(b);
    }

    // ---- Kinematic moves ----

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> over the coming step, pushing what is in the way; a
    /// dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic) { Position = position; return; }
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the coming step; a dynamic body is teleported.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic) { Rotation = rotation; return; }
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    // ---- Frames ----

    /// <summary>A point in the body's frame (pivot, unscaled) to world, from the live body pose.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    // ---- Life cycle ----

    protected override void OnEnabled()
    {
        World = PhysicsWorld.For(SceneObject);
        World.AddRigidbody(this);
    }

    protected override void OnDisabled() => World?.RemoveRigidbody(this);

    protected override void OnCloned()
    {
        Body = null;
        World = null;
        _velocity = _angularVelocity = Vector3.Zero;
        ClearQueued();
        _hasMovePosition = _hasMoveRotation = false;
    }

    // ---- World side ----

    internal void ConfigureNewBody(RigidBody b)
    {
        b.Damping = (0f, 0f);
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _ccd;
        ApplySleepSettings(b);
    }

    internal void RestoreVelocities(RigidBody b)
    {
        if (b.MotionType == MotionType.Static) return;
        b.Velocity = _velocity;
        b.AngularVelocity = _angularVelocity;
    }

    /// <summary>Keeps the last velocities when the body leaves the world, so enabling it again carries on.</summary>
    internal void SaveVelocities(RigidBody b)
    {
        _velocity = b.Velocity;
        _angularVelocity = b.AngularVelocity;
    }

    internal void ApplySleepSettings(RigidBody b)
    {
        float speed = MathF.Sqrt(2f * SleepThreshold);
        b.DeactivationThreshold = (speed, speed);
        b.DeactivationTime = _neverSleep ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
    }

    /// <summary>Start of a step: queued forces become one velocity change, then drag and the spin limit.</summary>
    internal void ApplyQueued(RigidBody b, float dt)
    {
        if (_queued)
        {
            _queued = false;
            if (b.MotionType == MotionType.Dynamic)
            {
                var dv = (_force * dt + _impulse) / _mass + _acceleration * dt + _velocityChange;
                JVector l = _torque * dt + _angularImpulse;
                var dw = (Vector3)JVector.Transform(l, b.Data.InverseInertiaWorld) + _angularAcceleration * dt + _angularVelocityChange;
                if (dv != Vector3.Zero) SetLiveVelocity(b, b.Velocity + (JVector)dv);
                if (dw != Vector3.Zero) SetLiveAngularVelocity(b, b.AngularVelocity + (JVector)dw);
            }
            ClearQueued();
        }
        if (b.MotionType != MotionType.Dynamic || !b.IsActive) return;
        if (_drag > 0f) SetLiveVelocity(b, b.Velocity * (1f / (1f + _drag * dt)));
        Vector3 w = b.AngularVelocity;
        if (_angularDrag > 0f) w *= 1f / (1f + _angularDrag * dt);
        float max = float.IsNaN(_maxAngularVelocity) ? World!.Settings.DefaultMaxAngularVelocity : _maxAngularVelocity;
        float len2 = w.LengthSquared();
        if (len2 > max * max) w *= max / MathF.Sqrt(len2);
        SetLiveAngularVelocity(b, w);
    }

    private void SetLiveVelocity(RigidBody b, JVector v)
    {
        if (World!.DefersVelocityOf(b)) World.SetVelocityDeferred(Body!, v);
        else b.Velocity = v;
    }

    private void SetLiveAngularVelocity(RigidBody b, JVector w)
    {
        if (World!.DefersVelocityOf(b)) World.SetAngularVelocityDeferred(Body!, w);
        else b.AngularVelocity = w;
    }

    /// <summary>Turns MovePosition/MoveRotation into the velocities that reach the targets in one step.</summary>
    internal bool ApplyKinematicTargets(RigidBody b, float dt)
    {
        if (!_hasMovePosition && !_hasMoveRotation) return false;
        if (b.MotionType != MotionType.Kinematic)
        {
            _hasMovePosition = _hasMoveRotation = false;
            return false;
        }
        Quaternion current = b.Orientation;
        Quaternion target = _hasMoveRotation ? _moveRotation : current;
        var com = Body!.CenterOfMass;
        if (_hasMoveRotation)
        {
            var delta = Quaternion.Normalize(target * Quaternion.Inverse(current));
            if (delta.W < 0) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
            b.AngularVelocity = axis * (angle / dt);
        }
        else b.AngularVelocity = JVector.Zero;
        var pivot = _hasMovePosition ? _movePosition : (Vector3)b.Position - Vector3.Transform(com, current);
        var targetCom = pivot + Vector3.Transform(com, target);
        b.Velocity = (targetCom - (Vector3)b.Position) / dt;
        _hasMovePosition = _hasMoveRotation = false;
        Wake(b);
        return true;
    }

    private void MarkQueued()
    {
        _queued = true;
        var b = Live;
        if (b != null && !b.IsActive && b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
    }

    private void ClearQueued()
    {
        _force = _impulse = _acceleration = _velocityChange = Vector3.Zero;
        _torque = _angularImpulse = _angularAcceleration = _angularVelocityChange = Vector3.Zero;
        _queued = false;
    }

    private static void Wake(RigidBody b)
    {
        if (!b.IsActive && b.MotionType != MotionType.Static) b.SetActivationState(true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
