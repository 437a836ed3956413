namespace Sideways.Vehicle;

/// <summary>
/// The car's engine: a torque curve between idle and the rev limit, an idle governor, a rev limiter, engine
/// braking, a starter and nitrous. Its speed is integrated by the car's drivetrain every physics sub-step;
/// <see cref="OverrideEngineRpm"/> hands the speed to someone else (a networked copy shows the owner's revs).
/// </summary>
public sealed class KMTV_Engine : KMTV_Component
{
    private const float RadPerSecToRpm = 60f / (2f * MathF.PI);

    private float[] _curveRpm = { 1000f, 1600f, 2400f, 3200f, 4000f, 4800f, 5600f, 6400f };
    private float[] _curveTorque = { 209f, 282f, 335f, 345f, 356f, 371f, 345f, 293f };
    private float _maxTorque = 371f;
    private bool _limiterCut;
    private float _startTimer;

    /// <summary>Rpm points of the torque curve, ascending.</summary>
    public float[] TorqueCurveRpm => _curveRpm;

    /// <summary>Full-throttle torque in N·m at each point of <see cref="TorqueCurveRpm"/>.</summary>
    public float[] TorqueCurveTorque => _curveTorque;

    /// <summary>The highest torque on the curve, N·m (the garage's speed bar reads it).</summary>
    public float MaxTorque => _maxTorque;

    public float IdleRpm { get; set; } = 800f;
    public float RevLimitRpm { get; set; } = 6600f;

    /// <summary>Rotating inertia of crank, flywheel and clutch, kg·m².</summary>
    public float Inertia { get; set; } = 0.25f;

    /// <summary>Internal friction (engine braking) at zero rpm, N·m.</summary>
    public float FrictionTorque { get; set; } = 15f;

    /// <summary>Extra friction per rpm, N·m (so engine braking grows with revs).</summary>
    public float FrictionPerRpm { get; set; } = 0.008f;

    /// <summary>Cut fuel at the rev limit; without it the engine still cannot pass the limit by more than a little.</summary>
    public bool RevLimiter { get; set; } = true;

    /// <summary>Seconds the starter cranks before the engine runs.</summary>
    public float StartDuration { get; set; } = 0.6f;

    /// <summary>Multiplies every torque of the curve (engine upgrades).</summary>
    public float TorqueMultiplier { get; set; } = 1f;

    // Nitrous.
    public bool NosEnabled { get; set; } = true;

    /// <summary>Extra torque while boosting, as a fraction of the curve (0.4 = +40 %).</summary>
    public float NosTorqueBoost { get; set; } = 0.4f;

    /// <summary>Bottle content 0..1.</summary>
    public float NosAmount { get; set; } = 1f;

    /// <summary>Bottle fraction used per second of boosting.</summary>
    public float NosDrainRate { get; set; } = 0.2f;

    /// <summary>Bottle fraction refilled per second while not boosting.</summary>
    public float NosRegenRate { get; set; } = 0.08f;

    /// <summary>Boosting during the last step.</summary>
    public bool NosActive { get; internal set; }

    /// <summary>The engine runs (burns fuel, makes torque).</summary>
    public bool EngineRunning { get; set; } = true;

    /// <summary>The starter is cranking.</summary>
    public bool EngineStarting { get; set; }

    /// <summary>When on, the drivetrain no longer integrates the engine's speed; whoever set it writes <see cref="EngineRpm"/>.</summary>
    public bool OverrideEngineRpm { get; set; }

    /// <summary>Crank speed, rad/s.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Crank speed in rpm.</summary>
    public float EngineRpm
    {
        get => AngularVelocity * RadPerSecToRpm;
        set => AngularVelocity = value / RadPerSecToRpm;
    }

    /// <summary>Throttle the engine actually ran on during the last sub-step (idle governor and limiter included).</summary>
    public float EffectiveThrottle { get; private set; }

    /// <summary>Replaces the torque curve; the arrays must have the same length (at least 2) with rising rpm.</summary>
    public void SetTorqueCurve(float[] rpm, float[] torque)
    {
        if (rpm.Length != torque.Length || rpm.Length < 2)
            throw new ArgumentException("The torque curve needs at least two points and matching arrays.");
        for (int i = 1; i < rpm.Length; i++)
            if (rpm[i] <= rpm[i - 1]) throw new ArgumentException("Torque curve rpm must rise.");
        _curveRpm = (float[])rpm.Clone();
        _curveTorque = (float[])torque.Clone();
        _maxTorque = _curveTorque.Max();
    }

    /// <summary>Full-throttle torque at <paramref name="rpm"/>, N·m (easing to 40 % at a standstill below the curve, falling past the limit).</summary>
    public float TorqueAt(float rpm)
    {
        var r = _curveRpm;
        var t = _curveTorque;
        float value;
        // Below the curve a running engine still pulls (about 40 % at a standstill crank): otherwise a crank
        // dragged to a stop by a hit would give no torque to spin up again, and the car would stay pinned.
        if (rpm <= r[0]) value = t[0] * (0.4f + 0.6f * Math.Clamp(rpm / r[0], 0f, 1f));
        else if (rpm >= r[^1]) value = t[^1] * MathF.Max(0f, 1f - (rpm - r[^1]) / 2000f);
        else
        {
            int i = 1;
            while (rpm > r[i]) i++;
            float k = (rpm - r[i - 1]) / (r[i] - r[i - 1]);
            value = t[i - 1] + (t[i] - t[i - 1]) * k;
        }
        return value * TorqueMultiplier;
    }

    /// <summary>Starts the starter; the engine runs after <see cref="StartDuration"/>.</summary>
    public void StartEngine()
    {
        if (EngineRunning || EngineStarting) return;
        EngineStarting = true;
        _startTimer = 0f;
    }

    /// <summary>Switches the engine off at once.</summary>
    public void StopEngine()
    {
        EngineRunning = false;
        EngineStarting = false;
    }

    /// <summary>Per physics step: starter timing and the nitrous bottle.</summary>
    internal void StepUpdate(float dt, float nosInput)
    {
        if (EngineStarting)
        {
            _startTimer += dt;
            if (_startTimer >= StartDuration)
            {
                EngineStarting = false;
                EngineRunning = true;
            }
        }
        NosActive = NosEnabled && EngineRunning && nosInput > 0.1f && NosAmount > 0f;
        if (NosActive) NosAmount = MathF.Max(0f, NosAmount - NosDrainRate * dt);
        else NosAmount = MathF.Min(1f, NosAmount + NosRegenRate * dt);
    }

    /// <summary>
    /// Net torque on the crank at its present speed for a driver throttle: combustion (with the idle governor,
    /// limiter and nitrous) minus friction; the starter while cranking.
    /// </summary>
    internal float NetTorque(float throttle)
    {
        float rpm = EngineRpm;
        float friction = FrictionTorque + FrictionPerRpm * MathF.Max(rpm, 0f);
        if (rpm < 0f) friction = -friction; // friction always opposes rotation
        if (!EngineRunning)
        {
            EffectiveThrottle = 0f;
            float starter = EngineStarting && rpm < IdleRpm ? 60f : 0f;
            return starter - (MathF.Abs(rpm) < 1f ? 0f : friction);
        }

        float idleHold = Math.Clamp((IdleRpm + 50f - rpm) / 250f, 0f, 1f);
        float thr = MathF.Max(Math.Clamp(throttle, 0f, 1f), idleHold);
        if (RevLimiter)
        {
            if (rpm >= RevLimitRpm) _limiterCut = true;
            else if (rpm < RevLimitRpm - 200f) _limiterCut = false;
            if (_limiterCut) thr = 0f;
        }
        else if (rpm > RevLimitRpm + 400f) thr = 0f;

        EffectiveThrottle = thr;
        float combustion = TorqueAt(rpm) * thr;
        if (NosActive) combustion *= 1f + NosTorqueBoost;
        // A closed throttle pulls harder than friction alone (pumping losses): engine braking.
        float pumping = (1f - thr) * 0.01f * MathF.Max(rpm - IdleRpm, 0f);
        return combustion - friction - pumping;
    }

    /// <summary>Free-revving update when nothing is connected to the crank.</summary>
    internal void Integrate(float torque, float dt)
    {
        if (OverrideEngineRpm) return;
        AngularVelocity += torque * dt / MathF.Max(Inertia, 0.01f);
        if (!EngineRunning && !EngineStarting && AngularVelocity < 0f) AngularVelocity = 0f;
        if (AngularVelocity < -50f) AngularVelocity = -50f;
    }
}
