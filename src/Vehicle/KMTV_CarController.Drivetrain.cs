namespace Sideways.Vehicle;

// Every physics sub-step: engine, clutch, gearbox and differential, then the wheels.
public sealed partial class KMTV_CarController
{
    private bool _drivelineLocked;

    /// <summary>True while the clutch is closed and the engine turns with the driven wheels.</summary>
    public bool DrivelineLocked => _drivelineLocked;

    /// <inheritdoc />
    public void OnPreSubstep(float dt)
    {
        var rb = Rigidbody;
        if (rb == null || rb.IsDestroyed || !(dt > 0f)) return;
        AntiRoll();
        Drive(dt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].WheelCollider?.ComputeSubstep(dt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].WheelCollider?.ApplySubstep();
        AfterWheels();
    }

    private void AntiRoll()
    {
        foreach (var axle in _axles)
        {
            var l = axle.LeftWheel?.WheelCollider;
            var r = axle.RightWheel?.WheelCollider;
            if (l == null || r == null) continue;
            float f = (l.IsGrounded && r.IsGrounded) ? axle.AntiRollStiffness * (l.Compression - r.Compression) : 0f;
            l.AdditionalSuspensionForce = f;
            r.AdditionalSuspensionForce = -f;
        }
    }

    /// <summary>
    /// Couples engine and driven wheels. With the clutch closed and able to hold, the engine rides with the wheels
    /// (its inertia, reflected through the gears, is added to theirs, so a tyre cannot spin up a heavy driveline
    /// in an instant); otherwise the clutch passes a slipping torque that never more than evens out the speeds.
    /// </summary>
    private void Drive(float dt)
    {
        _drivelineLocked = false;
        foreach (var w in _wheels)
        {
            var wc = w.WheelCollider;
            if (wc == null) continue;
            wc.MotorTorque = 0f;
            wc.DriveInertia = 0f;
        }

        var diff = Differential;
        var axle = diff?.ConnectedAxle;
        var left = axle?.LeftWheel?.WheelCollider;
        var right = axle?.RightWheel?.WheelCollider;
        var engine = Engine;
        if (diff == null || left == null || right == null)
        {
            if (engine != null) engine.Integrate(engine.NetTorque(_engineThrottle), dt);
            return;
        }

        if (diff.OverrideDifferential)
        {
            left.MotorTorque = diff.OutputLeft;
            right.MotorTorque = diff.OutputRight;
            if (engine != null) engine.Integrate(engine.NetTorque(_engineThrottle), dt);
            return;
        }

        float gear = Gearbox?.CurrentRatio ?? 1f;
        float ratio = gear * diff.FinalDriveRatio;
        float engagement = Clutch?.Engagement ?? 1f;
        if (engine == null)
        {
            diff.Split(0f, left.AngularVelocity, right.AngularVelocity, left.Inertia, right.Inertia, dt);
            ApplyOutputs(diff, left, right);
            return;
        }

        float te = engine.NetTorque(_engineThrottle);
        float ie = MathF.Max(engine.Inertia, 0.01f);
        if (ratio == 0f || engagement <= 0.001f)
        {
            engine.Integrate(te, dt);
            diff.Split(0f, left.AngularVelocity, right.AngularVelocity, left.Inertia, right.Inertia, dt);
            ApplyOutputs(diff, left, right);
            return;
        }

        float shaft = ratio * 0.5f * (left.AngularVelocity + right.AngularVelocity);
        var clutch = Clutch;
        if (clutch != null && clutch.Automatic && !clutch.OverrideClutch && engagement < 0.999f
            && engine.EngineRunning && !engine.OverrideEngineRpm && shaft > engine.AngularVelocity + 20f)
        {
            // The automatic blips the throttle while its clutch closes onto faster wheels (downshifts, rolling
            // starts), so the engine is not dragged up by the driven tyres — that would lock them for a moment.
            engine.AngularVelocity += (shaft - engine.AngularVelocity) * MathF.Min(dt * 15f, 1f);
        }
        float we = engine.AngularVelocity;
        float wheelsOnEngineSide = (left.Inertia + right.Inertia) / (ratio * ratio);
        float needed = (we + te * dt / ie - shaft) / (dt * (1f / ie + 1f / wheelsOnEngineSide));
        float capacity = (Clutch?.MaxTorque ?? 1e6f) * engagement;
        bool locked = engagement >= 0.999f && MathF.Abs(needed) <= capacity && !engine.OverrideEngineRpm;

        float wheelTorque;
        if (locked)
        {
            _drivelineLocked = true;
            wheelTorque = te * ratio * DrivetrainEfficiency;
            float reflected = ie * ratio * ratio * 0.5f;
            left.DriveInertia = reflected;
            right.DriveInertia = reflected;
        }
        else
        {
            float clutchTorque = Math.Clamp(needed, -capacity, capacity);
            engine.Integrate(te - clutchTorque, dt);
            wheelTorque = clutchTorque * ratio * DrivetrainEfficiency;
        }
        diff.Split(wheelTorque, left.AngularVelocity, right.AngularVelocity,
            left.Inertia + left.DriveInertia, right.Inertia + right.DriveInertia, dt);
        ApplyOutputs(diff, left, right);
    }

    private static void ApplyOutputs(KMTV_Differential diff, Engine.Physics.WheelCollider left, Engine.Physics.WheelCollider right)
    {
        left.MotorTorque = diff.OutputLeft;
        right.MotorTorque = diff.OutputRight;
    }

    private void AfterWheels()
    {
        if (!_drivelineLocked) return;
        var engine = Engine;
        var axle = Differential?.ConnectedAxle;
        var left = axle?.LeftWheel?.WheelCollider;
        var right = axle?.RightWheel?.WheelCollider;
        if (engine == null || left == null || right == null || engine.OverrideEngineRpm) return;
        float ratio = (Gearbox?.CurrentRatio ?? 1f) * Differential!.FinalDriveRatio;
        engine.AngularVelocity = ratio * 0.5f * (left.AngularVelocity + right.AngularVelocity);
    }
}
