/*
 * Turns the driver's inputs and the body's measured motion into commands for the drivetrain and
 * wheels, once per physics step. OnPreStep first refreshes the input and motion properties that
 * the later steps read, then updates engine, gearbox and clutch, and finally steering, brakes,
 * aids and air forces. The results stay in _engineThrottle and in each wheel collider's steer
 * angle and brake torque, where the sub-steps pick them up. Order matters: the clutch needs the
 * gear just chosen, and stability control in Brake needs the steering that Steer has just
 * processed.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;

namespace Sideways.Vehicle;

// Once per physics step: inputs, gearbox and clutch decisions, steering, brakes, aids, aerodynamics.
public sealed partial class KMTV_CarController
{
    /// <summary>
    /// Throttle after the pedal swap, the aids and the shift cut. Drive feeds it to the engine's
    /// torque in each sub-step, so it holds until the next step.
    /// </summary>
    private float _engineThrottle;

    /// <inheritdoc />
    public void OnPreStep(float dt)
    {
        var rb = Rigidbody;
        if (rb == null || rb.IsDestroyed) return;
        EnsureParts();

        ReadInputs();
        MeasureMotion(rb);

        var engine = Engine;
        var gearbox = Gearbox;
        var clutch = Clutch;
        var stability = Stability;
        // Must run before the aids: Esp only ever raises ESPEngaged, so a flag left from the last
        // step would stay on.
        stability?.ClearFlags();

        if (engine != null)
        {
            if (AutoStartEngine && CanControl && !engine.EngineRunning && !engine.EngineStarting && ThrottleInput > 0.1f)
                engine.StartEngine();
            engine.StepUpdate(dt, NosInput);
        }

        float finalDrive = Differential?.FinalDriveRatio ?? 1f;
        var driven = Differential?.ConnectedAxle;
        float driveRadius = driven?.LeftWheel?.WheelCollider?.Radius ?? 0.33f;
        // One touching wheel is enough here, unlike KMTV_Axle.IsGrounded, which wants both. A car
        // with no driven axle counts as grounded.
        bool drivenGrounded = driven == null || driven.LeftWheel?.IsGrounded == true || driven.RightWheel?.IsGrounded == true;

        if (gearbox != null)
        {
            // The third value is whichever pedal drives in the gear engaged before this call.
            // Clutch engagement is still last step's, because the clutch updates further down.
            // Speed is in km/h, hence the division by 3.6.
            gearbox.StepUpdate(dt, new GearboxDemand(
                ThrottleInput, BrakeInput, gearbox.ReverseEngaged ? BrakeInput : ThrottleInput, ForwardSpeed, Speed / 3.6f,
                EngineRpm, engine?.RevLimitRpm ?? 6500f, driveRadius, finalDrive, drivenGrounded,
                (clutch?.Engagement ?? 1f) > 0.9f, MathF.Abs(BodySlipAngle) > 15f * MathUtil.Deg2Rad));
            if (!gearbox.OverrideGearbox) _direction = gearbox.ReverseEngaged ? -1 : 1;
        }

        // An automatic car drives backwards on the brake pedal: swap the pedals while reverse is in.
        bool swap = gearbox != null && gearbox.Automatic && gearbox.ReverseEngaged;
        // Read after the gearbox update, so a change into reverse swaps the pedals in the same
        // step. In automatic reverse, a brake pedal at 0.8 with no throttle gives throttle 0.8 and
        // brake 0.
        float throttle = swap ? BrakeInput : ThrottleInput;
        float brake = swap ? ThrottleInput : BrakeInput;

        float tcs = 1f;
        if (stability != null && driven != null)
        {
            float slip = DrivenSlip(driven);
            // The factors multiply, so two cuts of 0.8 and 0.5 leave 0.4 of the pedal.
            tcs = stability.TcsFactor(slip, MathF.Abs(ForwardSpeed)) * stability.SlideThrottleFactor(slip, BodySlipAngle, Speed / 3.6f)
                * stability.LowSpeedTurnThrottleFactor(slip, BodySlipAngle, SteerInput, Speed / 3.6f)
                * stability.AssistThrottleFactor(SteerInput, BodySlipAngle, Speed / 3.6f);
        }
        ProcessedThrottle = throttle * tcs;
        ProcessedBrake = brake;
        // Cutting the throttle keeps the unloaded engine from racing during a shift.
        // ProcessedThrottle keeps the pedal value, so the hold brake and traction helper don't
        // mistake a shift for a lifted foot.
        _engineThrottle = gearbox != null && gearbox.ClutchOpenForShift ? 0f : ProcessedThrottle;

        if (clutch != null)
        {
            // A handbraked driven axle opens the clutch; a closed one would drag the engine down
            // with the wheels.
            bool handbrakeOnDriven = driven != null && driven.IsHandbrake && HandbrakeInput > 0.3f;
            // Engine-side speed of the driven wheels: 50 rad/s through a gear of 3 and a final
            // drive of 4 is 600 rad/s, about 5730 rpm.
            float shaftRpm = driven != null && gearbox != null
                ? MathF.Abs(AxleSpin(driven) * gearbox.CurrentRatio * finalDrive) * RadPerSecToRpm
                : 0f;
            bool disconnect = gearbox == null || gearbox.NeutralEngaged || gearbox.ClutchOpenForShift || handbrakeOnDriven;
            clutch.StepUpdate(dt, new ClutchDemand(disconnect, CarInput?.Inputs.clutchInput ?? 0f, _engineThrottle,
                EngineRpm, shaftRpm, engine?.IdleRpm ?? 800f));
        }

        Steer(stability);
        Brake(stability, brake);
        Assist(rb, stability, dt);
        Aerodynamics(rb, dt);

        // Comes last, so the colliders start the step with the new steer angles and brake torques.
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].WheelCollider?.OnPreStep(dt);
    }

    private void ReadInputs()
    {
        var input = CarInput;
        if (input == null)
        {
            // Without an input component the car coasts, rather than keeping the last pedals.
            ThrottleInput = BrakeInput = SteerInput = HandbrakeInput = NosInput = 0f;
            return;
        }
        input.Resolve();
        var i = input.Inputs;
        ThrottleInput = Math.Clamp(i.throttleInput, 0f, 1f);
        BrakeInput = Math.Clamp(i.brakeInput, 0f, 1f);
        SteerInput = Math.Clamp(i.steerInput, -1f, 1f);
        HandbrakeInput = Math.Clamp(i.handbrakeInput, 0f, 1f);
        NosInput = Math.Clamp(i.nosInput, 0f, 1f);
    }

    private void MeasureMotion(Rigidbody rb)
    {
        var v = rb.Velocity;
        var rot = rb.Rotation;
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(v, inv);
        Speed = v.Length() * 3.6f;
        ForwardSpeed = local.Z;
        float planar = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        // Positive when the car moves toward its own right: 3 m/s sideways at 10 m/s forward is
        // about 17°. The absolute value makes straight reversing read 0 instead of 180°, and below
        // 1 m/s the angle is too noisy to use.
        BodySlipAngle = planar > 1f ? MathF.Atan2(local.X, MathF.Abs(local.Z)) : 0f;
        YawRate = Vector3.Dot(rb.AngularVelocity, Vector3.Transform(Vector3.UnitY, rot));
        // The front axle moves sideways with the body and with the yaw about the centre of mass.
        FrontPathAngle = planar > 1f ? MathF.Atan2(local.X + YawRate * FrontArm, MathF.Abs(local.Z)) : 0f;
    }

    private static float AxleSpin(KMTV_Axle axle)
    {
        float l = axle.LeftWheel?.WheelCollider?.AngularVelocity ?? 0f;
        float r = axle.RightWheel?.WheelCollider?.AngularVelocity ?? 0f;
        return 0.5f * (l + r);
    }

    private static float DrivenSlip(KMTV_Axle axle)
    {
        // Starting from 0 drops negative slip, and airborne wheels are skipped, so the result is
        // the worst wheelspin of the two.
        float s = 0f;
        if (axle.LeftWheel?.WheelCollider is { } l && l.GetGroundHit(out var hl)) s = MathF.Max(s, hl.ForwardSlip);
        if (axle.RightWheel?.WheelCollider is { } r && r.GetGroundHit(out var hr)) s = MathF.Max(s, hr.ForwardSlip);
        return s;
    }

    private void Steer(KMTV_Stability? stability)
    {
        // The 1° floor keeps the division by lockDeg below valid.
        float lockDeg = MathF.Max(MaxSteerAngle, 1f);
        float limit = stability?.SteerLimit(Speed, lockDeg, Wheelbase) ?? 1f;
        // The limiter keeps a flick at speed from throwing the front past its grip; catching a slide needs the
        // whole lock, so steering toward the slide is not limited.
        if (MathF.Sign(SteerInput) == MathF.Sign(BodySlipAngle))
            limit += (1f - limit) * MathUtilEx.SmoothStep(5f * MathUtil.Deg2Rad, 15f * MathUtil.Deg2Rad, MathF.Abs(BodySlipAngle));
        // With a limit of 0.4 and a 10° slide steered into, the limit has risen halfway to 1, to
        // 0.7; from 15° the full lock is back.
        float driver = SteerInput * lockDeg * limit;
        // Needs reverse and actual backward motion, so a car still rolling forward keeps its
        // steering assistance.
        bool backing = Direction == -1 && ForwardSpeed < 0f;
        float angle = stability == null || backing
            ? driver
            : stability.AssistedSteer(driver, SteerInput, BodySlipAngle, FrontPathAngle * MathUtil.Rad2Deg, Speed / 3.6f);
        angle = Math.Clamp(angle, -lockDeg, lockDeg);
        ProcessedSteerInput = angle / lockDeg;

        foreach (var axle in _axles)
        {
            if (!axle.IsSteering) continue;
            float a = angle * axle.SteerMultiplier;
            // Ackermann: the inner wheel turns more; positive angles turn right, so the right wheel is inner.
            float inner = a * (1f + 0.12f * Ackermann), outer = a;
            // With Ackermann at 1 and a = 20°, the right wheel gets 22.4° and the left 20°.
            // Testing a rather than angle keeps the inner side right on an axle that steers the
            // opposite way.
            SetSteer(axle.LeftWheel, a > 0f ? outer : inner);
            SetSteer(axle.RightWheel, a > 0f ? inner : outer);
        }
    }

    private static void SetSteer(KMTV_Wheel? wheel, float angle)
    {
        var wc = wheel?.WheelCollider;
        if (wc != null) wc.SteerAngle = angle;
    }

    private void Brake(KMTV_Stability? stability, float brake)
    {
        float speedMs = MathF.Abs(ForwardSpeed);
        // Holds a nearly stopped car when both pedals are released, and brings one without control
        // to rest below 2 m/s.
        bool hold = (ProcessedThrottle < 0.02f && brake < 0.02f && speedMs < 0.6f) || (!CanControl && speedMs < 2f);
        float espLeft = 0f, espRight = 0f;
        bool espFront = false;
        if (stability != null && stability.ESP) Esp(stability, out espLeft, out espRight, out espFront);

        foreach (var axle in _axles)
        {
            for (int side = 0; side < 2; side++)
            {
                var wheel = side == 0 ? axle.LeftWheel : axle.RightWheel;
                var wc = wheel?.WheelCollider;
                if (wc == null) continue;
                float torque = 0f;
                if (axle.IsBrake)
                {
                    float pedal = MathF.Max(brake, hold ? HoldBrake : 0f);
                    torque = pedal * axle.MaxBrakeTorque;
                    // Scales only the pedal torque; the stability and handbrake torques are added
                    // afterwards at full strength.
                    if (stability != null && wc.GetGroundHit(out var hit)) torque *= stability.AbsFactor(hit.ForwardSlip, speedMs);
                    // True for the front axle when espFront is set, and for the other axles when
                    // it is not.
                    bool espHere = (axle == FrontAxle) == espFront;
                    if (espHere) torque += (side == 0 ? espLeft : espRight) * axle.MaxBrakeTorque;
                }
                if (axle.IsHandbrake) torque += HandbrakeInput * axle.HandbrakeTorque;
                wc.BrakeTorque = torque;
            }
        }
    }

    /// <summary>Stability control: brakes one wheel when the car turns much faster or slower than the steering asks.</summary>
    private void Esp(KMTV_Stability s, out float left, out float right, out bool front)
    {
        left = right = 0f;
        front = true;
        float v = ForwardSpeed;
        if (v < 5f) return;
        float wheelbase = Wheelbase;
        float steerRad = ProcessedSteerInput * MaxSteerAngle * MathUtil.Deg2Rad;
        // Yaw rate the steering asks for at this speed and wheelbase, then capped at what 1 g of
        // sideways grip allows. At 20 m/s, 5° and 2.6 m it is 0.67 rad/s, capped to 0.49.
        float target = v * MathF.Tan(steerRad) / wheelbase;
        float grip = 9.81f / MathF.Max(v, 1f);
        target = Math.Clamp(target, -grip, grip);
        float error = YawRate - target;
        if (MathF.Abs(error) < s.ESPThreshold) return;
        s.ESPEngaged = true;
        float amount = Math.Clamp((MathF.Abs(error) - s.ESPThreshold) * s.ESPStrength, 0f, 0.6f);
        bool over = MathF.Abs(YawRate) > MathF.Abs(target);
        s.OverSteering = over;
        s.UnderSteering = !over;
        // Oversteer: brake the outer front; understeer: brake the inner rear. Turning right, the outer side is left.
        bool turningRight = YawRate > 0f;
        front = over;
        // In a right turn, oversteer brakes the left front and understeer the right rear.
        bool brakeLeft = over ? turningRight : !turningRight;
        if (brakeLeft) left = amount; else right = amount;
    }

    /// <summary>Steering helper (eases the velocity toward the nose) and traction helper (stops a slide becoming a spin).</summary>
    private void Assist(Rigidbody rb, KMTV_Stability? s, float dt)
    {
        if (s == null) return;
        bool grounded = false;
        for (int i = 0; i < _wheels.Count; i++) grounded |= _wheels[i].IsGrounded;
        if (!grounded) return;
        var rot = rb.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float speedMs = Speed / 3.6f;

        if (s.SteeringHelper && speedMs > 3f && ForwardSpeed > 0f)
        {
            // Turns the velocity against the slip angle without changing speed. At strength 0.1
            // and a 0.02 s step, it removes 0.6% of the angle.
            float turn = -BodySlipAngle * Math.Clamp(s.SteeringHelperStrength, 0f, 1f) * 3f * dt;
            var v = rb.Velocity;
            var vUp = up * Vector3.Dot(v, up);
            rb.Velocity = Vector3.Transform(v - vUp, Quaternion.CreateFromAxisAngle(up, turn)) + vUp;
        }

        if (s.TractionHelper && speedMs > 3f)
        {
            // The slide grows while the car yaws away from its velocity: damp that rotation past a useful angle.
            float beta = BodySlipAngle;
            bool growing = MathF.Sign(YawRate) == -MathF.Sign(beta);
            // Off the throttle the driver has let the slide go: the car straightens itself from a smaller angle.
            float lifted = 1f - Math.Clamp(ProcessedThrottle * 4f, 0f, 1f);
            // Damping starts at 25° with a quarter throttle or more, and at 7° with the pedal
            // released.
            float from = 25f - 18f * lifted;
            float slow = 1f - MathUtilEx.SmoothStep(s.LowSpeedHelperKmh, s.LowSpeedHelperKmh + 20f, Speed);
            from = (from + (MathF.Min(from, s.LowSpeedHelperFrom) - from) * slow) * MathUtil.Deg2Rad;
            float fade = MathUtilEx.SmoothStep(from, from + 30f * MathUtil.Deg2Rad, MathF.Abs(beta));
            if (growing && fade > 0f)
            {
                float k = Math.Clamp(s.TractionHelperStrength, 0f, 1f) * 8f * (1f + lifted) * fade * dt;
                var w = rb.AngularVelocity;
                // Removes only rotation about the car's up axis; the cap at 1 stops it from
                // reversing the spin.
                rb.AngularVelocity = w - up * (YawRate * MathF.Min(k, 1f));
            }
        }
    }

    private void Aerodynamics(Rigidbody rb, float dt)
    {
        var v = rb.Velocity;
        float speed = v.Length();
        if (speed < 0.5f) return;
        var up = Vector3.Transform(Vector3.UnitY, rb.Rotation);
        // Speed times velocity gives a force that grows with the square of speed and points
        // against the motion.
        var drag = -0.5f * AirDensity * DragArea * speed * v;
        var down = -up * (0.5f * AirDensity * DownforceArea * speed * speed);
        // Force times dt is the step's impulse; applied at the centre of mass, it adds no
        // rotation.
        rb.ApplyImpulseNow((drag + down) * dt, rb.WorldCenterOfMass);
    }
}
