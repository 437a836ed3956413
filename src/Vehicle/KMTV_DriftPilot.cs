using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// A scripted drifter: drives its car through the override inputs in repeating power slides — build speed in a
/// straight line, turn in, tap the handbrake, then hold the slide with the throttle and counter-steer, let it go
/// and straighten up — alternating left and right. Tests use it, and the game's attract mode (--autodrive).
/// </summary>
/// <remarks>
/// While enabled it turns both override switches of the car's <see cref="KMTV_CarInput"/> on and feeds a
/// <see cref="KMTV_Inputs"/> record every physics step; its steering only trims the full drift assist's counter-steer,
/// so it drives with <see cref="KMTV_DriftAssistLevel.Full"/>. When disabled it gives the controls and the player's
/// assist level back.
/// </remarks>
public sealed class KMTV_DriftPilot : KMTV_Component
{
    /// <summary>What the pilot is doing.</summary>
    public enum PilotPhase { Cruise, TurnIn, Kick, Drift, Recover }

    private KMTV_Inputs _inputs = new();
    private float _phaseTime;
    private float _angleIntegral;
    private float _holdHeading;
    private bool _hasHeading;
    private float _lastAngle;
    private bool _hasAngle;
    private KMTV_DriftAssistLevel? _playerLevel;

    public PilotPhase Phase { get; private set; } = PilotPhase.Cruise;

    /// <summary>−1 slides to the left, 1 to the right; flips after each slide when <see cref="Alternate"/> is set.</summary>
    public int DriftDirection { get; set; } = -1;

    public bool Alternate { get; set; } = true;

    /// <summary>Run again and again (attract mode); otherwise stop after one slide and coast.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Speed at which the pilot turns in, km/h.</summary>
    public float EntrySpeed { get; set; } = 60f;

    public float TurnInTime { get; set; } = 0.25f;
    public float HandbrakeTime { get; set; } = 0.35f;

    /// <summary>Seconds the slide is held before letting it go.</summary>
    public float DriftDuration { get; set; } = 6f;

    /// <summary>Body slip angle the pilot holds in the slide, degrees.</summary>
    public float TargetAngle { get; set; } = 32f;

    /// <summary>Throttle that holds the target angle on its own; the controller trims around it.</summary>
    public float ThrottleBase { get; set; } = 0.75f;

    /// <summary>The throttle never drops below this in the slide, so the rear keeps spinning.</summary>
    public float MinThrottle { get; set; } = 0.4f;

    /// <summary>Seconds of straightening up before the next run.</summary>
    public float RecoverTime { get; set; } = 2.5f;

    /// <summary>Seconds spent in the current phase.</summary>
    public float PhaseTime => _phaseTime;

    /// <summary>The record fed to the car last step.</summary>
    public KMTV_Inputs Inputs => _inputs;

    protected override void OnCloned()
    {
        base.OnCloned();
        _inputs = new KMTV_Inputs();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SetOverride(true);
        Enter(PilotPhase.Cruise);
    }

    protected override void OnDisabled()
    {
        SetOverride(false);
        _inputs.Clear();
    }

    private void SetOverride(bool on)
    {
        var input = CarController?.CarInput;
        if (input == null) return;
        input.OverridePlayerInputs = on;
        input.OverrideExternalInputs = on;
        if (!on) input.OverrideInputs(new KMTV_Inputs());
        var aids = CarController?.Stability;
        if (aids == null) return;
        if (on)
        {
            _playerLevel ??= aids.AssistLevel;
            aids.AssistLevel = KMTV_DriftAssistLevel.Full;
        }
        else if (_playerLevel is { } level)
        {
            aids.AssistLevel = level;
            _playerLevel = null;
        }
    }

    private void Enter(PilotPhase phase)
    {
        Phase = phase;
        _phaseTime = 0f;
        _angleIntegral = 0f;
        _hasHeading = false;
        _hasAngle = false;
    }

    protected override void OnFixedUpdate()
    {
        var car = CarController;
        var input = car?.CarInput;
        if (car == null || input == null) return;
        float dt = Clock.FixedDeltaTime;
        _phaseTime += dt;
        _inputs.Clear();
        float beta = car.BodySlipAngle * MathUtil.Rad2Deg;
        int d = DriftDirection < 0 ? -1 : 1;

        switch (Phase)
        {
            case PilotPhase.Cruise:
                _inputs.throttleInput = car.Speed < EntrySpeed ? 1f : 0.35f;
                _inputs.steerInput = HoldHeading(car);
                if (car.Speed >= EntrySpeed && _phaseTime > 1f) Enter(PilotPhase.TurnIn);
                break;
            case PilotPhase.TurnIn:
                _inputs.throttleInput = 0.3f;
                _inputs.steerInput = d;
                if (_phaseTime >= TurnInTime) Enter(PilotPhase.Kick);
                break;
            case PilotPhase.Kick:
                _inputs.throttleInput = 0.6f;
                _inputs.steerInput = d * 0.5f;
                _inputs.handbrakeInput = 1f;
                if (_phaseTime >= HandbrakeTime) Enter(PilotPhase.Drift);
                break;
            case PilotPhase.Drift:
            {
                // Slide angle on the throttle (more throttle, more angle); steering only trims what the car's
                // counter-steer assistance already does.
                // Angle into the slide: a left slide (d = −1) has the velocity to the right of the nose (β > 0).
                float angle = -d * beta;
                float rate = _hasAngle ? (angle - _lastAngle) / dt : 0f;
                _lastAngle = angle;
                _hasAngle = true;
                float error = TargetAngle - angle;
                _angleIntegral = Math.Clamp(_angleIntegral + error * dt, -30f, 30f);
                _inputs.throttleInput = Math.Clamp(ThrottleBase + 0.02f * error - 0.012f * rate + 0.01f * _angleIntegral, MinThrottle, 1f);
                _inputs.steerInput = Math.Clamp(0.02f * error - 0.006f * rate, -1f, 1f) * d;
                if (_phaseTime >= DriftDuration || car.Speed < 12f) Enter(PilotPhase.Recover);
                break;
            }
            case PilotPhase.Recover:
                _inputs.throttleInput = MathF.Abs(beta) < 8f ? 0.4f : 0f;
                _inputs.steerInput = 0f;
                if (_phaseTime >= RecoverTime)
                {
                    if (!Loop) { Enabled = false; return; }
                    if (Alternate) DriftDirection = -DriftDirection;
                    Enter(PilotPhase.Cruise);
                }
                break;
        }
        input.OverrideInputs(_inputs);
    }

    /// <summary>Steering that keeps the heading the car had when the phase began.</summary>
    private float HoldHeading(KMTV_CarController car)
    {
        var f = car.Transform.Forward;
        float heading = MathF.Atan2(f.X, f.Z);
        if (!_hasHeading) { _holdHeading = heading; _hasHeading = true; }
        float error = _holdHeading - heading;
        while (error > MathF.PI) error -= 2f * MathF.PI;
        while (error < -MathF.PI) error += 2f * MathF.PI;
        return Math.Clamp(error * 2f - car.YawRate * 0.3f, -1f, 1f);
    }
}
