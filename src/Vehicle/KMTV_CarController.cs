using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;

namespace Sideways.Vehicle;

/// <summary>
/// The main component of a car: ties its rigid body, wheels, axles, engine, clutch, gearbox, differential, aids,
/// lights and inputs together and drives them inside the physics step (drivetrain and tyres every sub-step).
/// </summary>
/// <remarks>
/// <para>The parts are components on the car's object or its children, found when the car is created. Wheels are
/// stepped by this component, after the drivetrain has set their torques, so the tyres feel the engine.</para>
/// <para>Reading for the game: <see cref="Speed"/> (km/h), <see cref="Direction"/> (−1 while reverse is engaged,
/// else 1), <see cref="ProcessedSteerInput"/> (−1..1 after the aids), <see cref="RearAxle"/> with its two wheels'
/// smoothed slips, <see cref="AllWheels"/>, <see cref="Rigidbody"/>, <see cref="CanControl"/>.</para>
/// </remarks>
public sealed partial class KMTV_CarController : Component, IPhysicsStepListener
{
    private const float AirDensity = 1.225f;
    private const float RadPerSecToRpm = 60f / (2f * MathF.PI);

    private readonly List<KMTV_Axle> _axles = new();
    private readonly List<KMTV_Wheel> _wheels = new();
    private Rigidbody? _rigidbody;
    private PhysicsWorld? _world;
    private bool _registered;
    private bool _partsFound;
    private int _direction = 1;

    // ---- Parts ----

    public Rigidbody? Rigidbody
    {
        get
        {
            if (_rigidbody.IsMissing()) _rigidbody = GetComponent<Rigidbody>();
            return _rigidbody;
        }
    }

    public KMTV_Engine? Engine { get; private set; }
    public KMTV_Clutch? Clutch { get; private set; }
    public KMTV_Gearbox? Gearbox { get; private set; }
    public KMTV_Differential? Differential { get; private set; }
    public KMTV_Stability? Stability { get; private set; }
    public KMTV_Lights? Lights { get; private set; }
    public KMTV_CarInput? CarInput { get; private set; }

    /// <summary>Every axle, front to back as found.</summary>
    public IReadOnlyList<KMTV_Axle> Axles { get { EnsureParts(); return _axles; } }

    /// <summary>Every wheel of every axle.</summary>
    public IReadOnlyList<KMTV_Wheel> AllWheels { get { EnsureParts(); return _wheels; } }

    /// <summary>The first steering axle (else the first axle).</summary>
    public KMTV_Axle? FrontAxle { get; private set; }

    /// <summary>The last axle that is not <see cref="FrontAxle"/> (the driven axle of a rear-drive car).</summary>
    public KMTV_Axle? RearAxle { get; private set; }

    /// <summary>Distance between <see cref="FrontAxle"/> and <see cref="RearAxle"/>, metres (2.6 when unknown).</summary>
    public float Wheelbase { get; private set; } = 2.6f;

    // ---- Settings ----

    /// <summary>Steering lock of the front wheels, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 30f;

    /// <summary>0..1: how much the inner front wheel turns more than the outer (Ackermann geometry).</summary>
    public float Ackermann { get; set; } = 0.5f;

    /// <summary>Aerodynamic drag area Cd·A, m².</summary>
    public float DragArea { get; set; } = 0.8f;

    /// <summary>Downforce area Cl·A, m² (pushes the car down with the square of speed).</summary>
    public float DownforceArea { get; set; } = 0.25f;

    /// <summary>Share of engine torque that reaches the wheels.</summary>
    public float DrivetrainEfficiency { get; set; } = 0.92f;

    /// <summary>Start the engine by itself when the driver presses the throttle.</summary>
    public bool AutoStartEngine { get; set; } = true;

    /// <summary>Share of the brakes applied to hold a standing car when no pedal is pressed.</summary>
    public float HoldBrake { get; set; } = 0.3f;

    // ---- State ----

    /// <summary>The driver's inputs count; false makes the car coast and hold still (race finished, showroom).</summary>
    public bool CanControl { get; set; } = true;

    public bool EngineRunning => Engine?.EngineRunning ?? false;
    public bool EngineStarting => Engine?.EngineStarting ?? false;
    public float EngineRpm => Engine?.EngineRpm ?? 0f;

    /// <summary>Forward gear index (0 = first).</summary>
    public int CurrentGear => Gearbox?.CurrentGear ?? 0;

    public bool ShiftingNow => Gearbox?.ShiftingNow ?? false;

    /// <summary>−1 while the reverse gear is engaged, else 1 (networked copies set it).</summary>
    public int Direction
    {
        get => _direction;
        set => _direction = value == 1 ? 1 : -1;
    }

    /// <summary>Speed of the rigid body, km/h.</summary>
    public float Speed { get; private set; }

    /// <summary>Velocity along the car's nose, m/s (negative while backing up).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Angle between heading and velocity, radians (positive when the car moves to the right of its nose).</summary>
    public float BodySlipAngle { get; private set; }

    /// <summary>
    /// Angle between the heading and the front axle's velocity, radians (positive when the front moves to the right
    /// of the nose): the steering angle at which the front wheels would roll along their path.
    /// </summary>
    public float FrontPathAngle { get; private set; }

    /// <summary>Distance from the centre of mass forward to <see cref="FrontAxle"/>, metres.</summary>
    public float FrontArm { get; private set; } = 1.2f;

    /// <summary>Rotation about the car's up axis, rad/s (positive turns right).</summary>
    public float YawRate { get; private set; }

    // Driver inputs as resolved this step (what the network sends).
    public float ThrottleInput { get; private set; }
    public float BrakeInput { get; private set; }
    public float SteerInput { get; private set; }
    public float HandbrakeInput { get; private set; }
    public float NosInput { get; private set; }

    /// <summary>The clutch pedal as the clutch last used it (automatic included).</summary>
    public float ClutchInput => Clutch?.ClutchInput ?? 0f;

    /// <summary>Steering after the limiter and counter-steering assistance, −1..1 of the lock.</summary>
    public float ProcessedSteerInput { get; private set; }

    /// <summary>Accelerator after reverse mapping and traction control, 0..1.</summary>
    public float ProcessedThrottle { get; private set; }

    /// <summary>Service brake after reverse mapping, 0..1.</summary>
    public float ProcessedBrake { get; private set; }

    /// <summary>True while the brake lamps should be lit.</summary>
    public bool BrakeLightsOn(float threshold) => ProcessedBrake > threshold;

    // ---- Operations ----

    public void StartEngine() => Engine?.StartEngine();

    public void KillEngine() => Engine?.StopEngine();

    /// <summary>Sets the engine running (at idle) or off at once, without the starter.</summary>
    public void SetEngine(bool running)
    {
        var e = Engine;
        if (e == null) return;
        if (running)
        {
            e.EngineRunning = true;
            e.EngineStarting = false;
            if (e.EngineRpm < e.IdleRpm) e.EngineRpm = e.IdleRpm;
        }
        else e.StopEngine();
    }

    public void SetCanControl(bool state) => CanControl = state;

    /// <summary>Moves the car to a pose at rest: velocities, wheel spin and slips cleared.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        var rb = Rigidbody;
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        foreach (var w in AllWheels)
        {
            w.ResetSlips();
            if (w.WheelCollider != null) w.WheelCollider.AngularVelocity = 0f;
        }
    }

    /// <summary>Applies a driving-behaviour preset: aids and grip multipliers over the car's own tuning.</summary>
    public void ApplyBehavior(KMTV_Behavior behavior)
    {
        EnsureParts();
        var s = Stability;
        if (s != null)
        {
            s.ABS = behavior.ABS;
            s.ESP = behavior.ESP;
            s.TCS = behavior.TCS;
            s.SteeringHelper = behavior.steeringHelper;
            s.TractionHelper = behavior.tractionHelper;
            s.CounterSteering = behavior.counterSteering;
            s.SteeringLimiter = behavior.steeringLimiter;
            s.SteeringHelperStrength = behavior.steeringHelperStrength;
            s.TractionHelperStrength = behavior.tractionHelperStrength;
            s.CounterSteerFactor = behavior.counterSteerFactor;
        }
        foreach (var w in _wheels)
        {
            var wc = w.WheelCollider;
            if (wc == null) continue;
            if (!_gripBase.TryGetValue(w, out var baseGrip))
            {
                baseGrip = (wc.ForwardFriction.Stiffness, wc.SidewaysFriction.Stiffness);
                _gripBase[w] = baseGrip;
            }
            bool front = w.Axle == FrontAxle;
            var f = wc.ForwardFriction;
            f.Stiffness = baseGrip.Forward * behavior.forwardGrip;
            wc.ForwardFriction = f;
            var sd = wc.SidewaysFriction;
            sd.Stiffness = baseGrip.Sideways * (front ? behavior.frontSidewaysGrip : behavior.rearSidewaysGrip);
            wc.SidewaysFriction = sd;
        }
    }

    private Dictionary<KMTV_Wheel, (float Forward, float Sideways)> _gripBase = new();

    /// <summary>Finds the parts again (after adding or removing wheels, axles or drivetrain components).</summary>
    public void RefreshParts()
    {
        _partsFound = false;
        EnsureParts();
        if (_registered) ClaimWheels(true);
    }

    // ---- Life cycle ----

    protected override void OnCreated() => EnsureParts();

    protected override void OnEnabled()
    {
        EnsureParts();
        _world = PhysicsWorld.For(SceneObject.Scene, Context);
        _world.AddStepListener(this);
        _registered = true;
        ClaimWheels(true);
        var settings = KMTV_Settings.Of(Context);
        if (settings.overrideBehavior) ApplyBehavior(settings.SelectedBehavior);
    }

    protected override void OnDisabled()
    {
        if (_registered) _world?.RemoveStepListener(this);
        _registered = false;
        ClaimWheels(false);
    }

    protected override void OnCloned()
    {
        _world = null;
        _registered = false;
        _partsFound = false;
        _rigidbody = null;
        _gripBase = new Dictionary<KMTV_Wheel, (float, float)>();
        _axles.Clear();
        _wheels.Clear();
    }

    private void ClaimWheels(bool claim)
    {
        foreach (var w in _wheels)
            if (w.WheelCollider != null) w.WheelCollider.SteppedExternally = claim;
    }

    private void EnsureParts()
    {
        if (_partsFound || SceneObject == null) return;
        _partsFound = true;
        Engine = GetComponentInChildren<KMTV_Engine>(true);
        Clutch = GetComponentInChildren<KMTV_Clutch>(true);
        Gearbox = GetComponentInChildren<KMTV_Gearbox>(true);
        Differential = GetComponentInChildren<KMTV_Differential>(true);
        Stability = GetComponentInChildren<KMTV_Stability>(true);
        Lights = GetComponentInChildren<KMTV_Lights>(true);
        CarInput = GetComponentInChildren<KMTV_CarInput>(true);
        _axles.Clear();
        SceneObject.GetComponentsInChildren(true, _axles);
        _wheels.Clear();
        FrontAxle = null;
        RearAxle = null;
        foreach (var axle in _axles)
        {
            if (axle.LeftWheel != null) { axle.LeftWheel.Axle = axle; _wheels.Add(axle.LeftWheel); }
            if (axle.RightWheel != null) { axle.RightWheel.Axle = axle; _wheels.Add(axle.RightWheel); }
            if (FrontAxle == null && axle.IsSteering) FrontAxle = axle;
        }
        if (FrontAxle == null && _axles.Count > 0) FrontAxle = _axles[0];
        for (int i = _axles.Count - 1; i >= 0; i--)
        {
            if (_axles[i] == FrontAxle) continue;
            RearAxle = _axles[i];
            break;
        }
        var fw = FrontAxle?.LeftWheel;
        var rw = RearAxle?.LeftWheel;
        if (fw != null && rw != null)
        {
            float d = MathF.Abs(Transform.InverseTransformPoint(fw.Transform.Position).Z - Transform.InverseTransformPoint(rw.Transform.Position).Z);
            Wheelbase = MathF.Max(d, 0.5f);
            float com = Rigidbody?.CenterOfMass.Z ?? 0f;
            FrontArm = Math.Clamp(Transform.InverseTransformPoint(fw.Transform.Position).Z - com, 0.1f, Wheelbase);
        }
        if (Differential != null && Differential.ConnectedAxle == null)
        {
            foreach (var axle in _axles)
                if (axle.IsPower) { Differential.ConnectedAxle = axle; break; }
        }
    }

    protected override void OnFixedUpdate()
    {
        float dt = Clock.FixedDeltaTime;
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].UpdateSlips(dt);
        // A sleeping car must be woken before the step when the driver asks for something.
        var rb = Rigidbody;
        var input = CarInput;
        if (rb == null || input == null || !rb.IsSleeping) return;
        input.Resolve();
        var i0 = input.Inputs;
        if (i0.throttleInput > 0.01f || i0.brakeInput > 0.01f || MathF.Abs(i0.steerInput) > 0.01f || i0.handbrakeInput > 0.01f)
            rb.WakeUp();
    }
}
