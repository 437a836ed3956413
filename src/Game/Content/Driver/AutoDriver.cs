using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Content.Driver;

/// <summary>
/// Drives a car round a closed racing line with the same inputs a player gives (throttle, brake, steering,
/// handbrake through the car's input override) and throws it sideways through the bends: a handbrake kick on the way
/// in, throttle to hold the slide, the front wheels aimed down the road (which counter-steers by itself). When the
/// car stops making progress it backs up, and after a few seconds more it is put back on the line.
/// </summary>
/// <remarks>Used by <c>--autodrive</c>, by tests and benchmarks, and as the start screen's attract mode.</remarks>
public sealed class AutoDriver : Component
{
    private enum Mode { Cruise, Kick, Drift, Recover, Reverse }

    private readonly KMTV_Inputs _inputs = new();
    private Vector3[] _points = Array.Empty<Vector3>();
    private Vector3[] _dirs = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private float[] _cumulative = Array.Empty<float>();
    private float[] _curvature = Array.Empty<float>();
    private float _lineLength;
    private KMTV_CarController? _car;
    private int _index = -1;
    private float _lastS;
    private Mode _mode;
    private float _modeTime;
    private float _cooldown;
    private int _turnSign;
    private float _bestProgress;
    private float _sinceProgress;
    private float _upsideDown;
    private float _offLine;
    private int _reverses;

    /// <summary>The loop to follow, in driving order (at least three points).</summary>
    public IReadOnlyList<Vector3>? RacingLine
    {
        get => _points;
        set => SetLine(value);
    }

    /// <summary>Top speed on straights, m/s.</summary>
    public float CruiseSpeed { get; set; } = 24f;

    /// <summary>Sideways grip the corner speeds are planned with, m/s² (a slide holds less than grip).</summary>
    public float CornerAcceleration { get; set; } = 9f;

    /// <summary>Slip angle the slide is held at, radians.</summary>
    public float TargetSlipAngle { get; set; } = 0.6f;

    /// <summary>Steering taken off per rad/s of yaw rate beyond what the line asks for, radians (calms snaps).</summary>
    public float YawDamping { get; set; } = 0.25f;

    /// <summary>Radians of counter-steer held back per radian the slide is short of <see cref="TargetSlipAngle"/>.</summary>
    public float SlipSteerGain { get; set; } = 0.6f;

    /// <summary>Whether to slide through the bends at all (false drives them on grip).</summary>
    public bool Drift { get; set; } = true;

    /// <summary>Seconds without progress before the car backs up.</summary>
    public float StuckTime { get; set; } = 2.5f;

    /// <summary>Seconds without progress before the car is put back on the line.</summary>
    public float ResetTime { get; set; } = 7f;

    /// <summary>Metres along the line that count as having got somewhere (for the stuck checks).</summary>
    public float ProgressStep { get; set; } = 8f;

    /// <summary>Metres driven forward along the line since the driver started (laps included).</summary>
    public float Progress { get; private set; }

    /// <summary>Length of one lap of the line, metres.</summary>
    public float LineLength => _lineLength;

    /// <summary>Times the car was put back on the line.</summary>
    public int Resets { get; private set; }

    /// <summary>Seconds spent sliding through bends.</summary>
    public float DriftSeconds { get; private set; }

    /// <summary>What the driver is doing: "Cruise", "Kick", "Drift", "Recover" or "Reverse".</summary>
    public string ModeName => _mode.ToString();

    /// <summary>The inputs handed to the car in the last step.</summary>
    public KMTV_Inputs LastInputs => _inputs;

    /// <summary>Adds a driver to <paramref name="car"/> that follows <paramref name="line"/>.</summary>
    public static AutoDriver Attach(SceneObject car, IReadOnlyList<Vector3> line)
    {
        var d = car.GetComponent<AutoDriver>() ?? car.AddComponent<AutoDriver>();
        d.RacingLine = line;
        return d;
    }

    private void SetLine(IReadOnlyList<Vector3>? line)
    {
        int n = line?.Count ?? 0;
        if (line == null || n < 3)
        {
            _points = Array.Empty<Vector3>();
            _lineLength = 0;
            return;
        }
        _points = new Vector3[n];
        _dirs = new Vector3[n];
        _lengths = new float[n];
        _cumulative = new float[n];
        _curvature = new float[n];
        for (int i = 0; i < n; i++) _points[i] = line[i];
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            var d = _points[(i + 1) % n] - _points[i];
            d.Y = 0;
            float len = d.Length();
            _lengths[i] = len;
            _dirs[i] = len > 1e-5f ? d / len : Vector3.UnitZ;
            _cumulative[i] = total;
            total += len;
        }
        _lineLength = total;
        for (int i = 0; i < n; i++)
        {
            var a = _dirs[(i + n - 1) % n];
            var b = _dirs[i];
            float turn = MathF.Atan2(Vector3.Dot(b, RightOf(a)), Vector3.Dot(b, a));
            float len = 0.5f * (_lengths[(i + n - 1) % n] + _lengths[i]);
            _curvature[i] = len > 1e-4f ? turn / len : 0f;
        }
        _index = -1;
    }

    protected override void OnStart()
    {
        _car = GetComponent<KMTV_CarController>();
        var input = _car?.CarInput;
        if (input != null)
        {
            input.OverridePlayerInputs = true;
            input.OverrideExternalInputs = true;
        }
    }

    protected override void OnDisabled()
    {
        _car?.CarInput?.DisableOverrideInputs();
        if (_car?.Stability is { } aids) aids.AssistLevel = KMTV_Stability.ReadAssistLevel(Context.Preferences);
    }

    protected override void OnFixedUpdate()
    {
        var car = _car;
        var input = car?.CarInput;
        var rb = car?.Rigidbody;
        if (car == null || input == null || rb == null || _points.Length < 3) return;
        input.OverridePlayerInputs = true;
        input.OverrideExternalInputs = true;
        // Its slides are trimmed around the full assist's own counter-steer.
        if (car.Stability is { } aids) aids.AssistLevel = KMTV_DriftAssistLevel.Full;
        float dt = Clock.FixedDeltaTime;

        var pos = rb.Position;
        var rot = rb.Rotation;
        var fwd = Flat(Vector3.Transform(Vector3.UnitZ, rot));
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var vel = rb.Velocity;
        var flatVel = new Vector3(vel.X, 0, vel.Z);
        float speed = flatVel.Length();

        TrackProgress(pos);
        _modeTime += dt;
        _cooldown -= dt;

        if (CheckRecovery(car, pos, up, dt)) return;

        // Aim point down the line, further ahead at speed; the front wheels point at it (which counter-steers by
        // itself in a slide), damped by how far the yaw rate is off the rate the line asks for.
        float look = Math.Clamp(5f + 0.45f * speed, 7f, 18f);
        var target = PointAhead(look);
        var toTarget = Flat(target - pos);
        float aim = SignedAngle(fwd, toTarget);
        float kPath = CurvatureAhead(look * 0.5f);
        float yawError = car.YawRate - speed * kPath;
        // In a held slide the car must rotate faster than the line for a moment: damp the yaw far less there.
        float damping = _mode == Mode.Drift ? YawDamping * 0.3f : YawDamping;
        float wanted = aim - damping * yawError;
        float slip = car.BodySlipAngle;
        float angle = MathF.Abs(slip);
        // While a slide the right way round is smaller than wanted, hold back some counter-steer so it can grow.
        if (_mode == Mode.Drift && MathF.Sign(slip) == -_turnSign && angle < TargetSlipAngle)
            wanted += _turnSign * SlipSteerGain * (TargetSlipAngle - angle);
        float steer = SteerFor(car, wanted * MathUtil.Rad2Deg, speed);

        var (kAhead, distToBend) = BendAhead(4f, 45f);
        float kHere = MaxCurvature(0f, 8f);
        float vTarget = MathF.Min(CruiseSpeed, MathF.Sqrt(CornerAcceleration / MathF.Max(MathF.Abs(kAhead), 1e-3f)));
        float throttle, brake = 0f, handbrake = 0f;
        switch (_mode)
        {
            case Mode.Cruise:
            {
                throttle = speed < vTarget ? Math.Clamp((vTarget - speed) * 0.5f + 0.3f, 0f, 1f) : 0.1f;
                throttle *= Traction(car, angle);
                if (speed > vTarget + 2f) brake = Math.Clamp((speed - vTarget - 2f) / 6f, 0f, 0.8f);
                float entry = MathF.Max(6f, speed * 0.6f);
                if (Drift && _cooldown <= 0f && speed > 9f && MathF.Abs(kAhead) > 1f / 70f && distToBend < entry)
                {
                    _turnSign = MathF.Sign(kAhead) >= 0 ? 1 : -1;
                    SetMode(Mode.Kick);
                }
                break;
            }
            case Mode.Kick:
            {
                // Turn in hard and lock the rear for a moment to break it loose.
                steer = _turnSign;
                throttle = 0.6f;
                handbrake = _modeTime < 0.3f ? 1f : 0f;
                if (_modeTime > 0.45f || angle > 0.35f) SetMode(Mode.Drift);
                break;
            }
            case Mode.Drift:
            {
                if (angle > 0.35f) DriftSeconds += dt;
                // A slide toward the inside of the bend is the wrong way round: lift and let the aim law catch it.
                bool rightWay = MathF.Sign(slip) == -_turnSign;
                // Hold the slide angle with the throttle.
                throttle = rightWay ? Math.Clamp(0.7f + 1.6f * (TargetSlipAngle - angle), 0.1f, 1f) : 0.3f;
                if (speed > vTarget + 3f) throttle = MathF.Min(throttle, 0.4f);
                if (speed < 7f) throttle = 1f;
                // Short handbrake pulses keep a fading slide alive while the bend lasts.
                if (angle < TargetSlipAngle * 0.65f && _modeTime > 0.4f && MathF.Abs(kHere) > 1f / 70f && speed > 8f)
                    handbrake = ((int)(_modeTime * 8f) & 3) == 0 ? 1f : 0f;
                if (angle > 1.3f && speed > 4f)
                {
                    throttle = 0f;
                    brake = 0.5f;
                }
                bool bendOver = MathF.Abs(kHere) < 1f / 200f && MathF.Abs(kAhead) < 1f / 200f;
                if ((bendOver && _modeTime > 0.6f) || _modeTime > 14f) SetMode(Mode.Recover);
                break;
            }
            case Mode.Recover:
            {
                // Straighten out on a steady part throttle; a sudden full throttle or lift here snaps the tail.
                if (angle > 0.35f) DriftSeconds += dt;
                throttle = 0.55f * Traction(car, angle);
                if (angle < 0.12f || _modeTime > 2.5f)
                {
                    _cooldown = 0.8f;
                    SetMode(Mode.Cruise);
                }
                break;
            }
            default:
            {
                // Backing out of a wall: steer the nose toward the line the other way round.
                throttle = 0f;
                brake = 1f;
                steer = -MathF.Sign(aim);
                if (_modeTime > 2.2f) SetMode(Mode.Cruise);
                break;
            }
        }

        _inputs.throttleInput = throttle;
        _inputs.brakeInput = brake;
        _inputs.steerInput = steer;
        _inputs.handbrakeInput = handbrake;
        _inputs.clutchInput = 0f;
        _inputs.nosInput = 0f;
        input.OverrideInputs(_inputs);
    }

    // The steering input that puts the front wheels at a wanted angle, allowing for what the car's own aids add
    // (counter-steer assistance) and take away (the lock limiter at speed).
    private static float SteerFor(KMTV_CarController car, float wantedDegrees, float speed)
    {
        float lockDeg = MathF.Max(5f, car.MaxSteerAngle);
        var aids = car.Stability;
        float limit = aids?.SteerLimit(car.Speed, lockDeg, car.Wheelbase) ?? 1f;
        float assist = aids?.CounterSteerDegrees(car.BodySlipAngle, speed) ?? 0f;
        return Math.Clamp((wantedDegrees - assist) / (lockDeg * MathF.Max(limit, 0.05f)), -1f, 1f);
    }

    // Throttle share that keeps the driven wheels from spinning up and a slide from growing where none is wanted
    // (strong cars light their tyres on a straight).
    private static float Traction(KMTV_CarController car, float slideAngle)
    {
        float k = 1f;
        var axle = car.RearAxle;
        float spin = MathF.Max(MathF.Abs(axle?.LeftWheel?.ForwardSlip ?? 0f), MathF.Abs(axle?.RightWheel?.ForwardSlip ?? 0f));
        // Pulling away, some spin is how the car gets going.
        float floor = car.Speed < 20f ? 0.65f : 0.3f;
        if (spin > 0.25f) k = MathF.Min(k, Math.Clamp(1f - (spin - 0.25f) * 2f, floor, 1f));
        if (slideAngle > 0.2f) k = MathF.Min(k, Math.Clamp(1f - (slideAngle - 0.2f) * 2f, 0.2f, 1f));
        return k;
    }

    private void SetMode(Mode mode)
    {
        _mode = mode;
        _modeTime = 0f;
    }

    // Backs up after a while without progress, and puts the car back on the line after a longer while, when it
    // is on its roof or when it is far off the line. Returns true when it acted this step.
    private bool CheckRecovery(KMTV_CarController car, Vector3 pos, Vector3 up, float dt)
    {
        // Progress counts in steps of several metres, so rocking against a wall does not look like driving on.
        if (Progress > _bestProgress + ProgressStep)
        {
            _bestProgress = Progress;
            _sinceProgress = 0f;
            _reverses = 0;
        }
        else _sinceProgress += dt;
        _upsideDown = up.Y < 0.3f ? _upsideDown + dt : 0f;
        var nearest = _points[_index];
        float dx = pos.X - nearest.X, dz = pos.Z - nearest.Z;
        _offLine = dx * dx + dz * dz > 30f * 30f ? _offLine + dt : 0f;

        if (_sinceProgress > ResetTime || _upsideDown > 2f || _offLine > 5f)
        {
            ResetToLine(car);
            return true;
        }
        if (_mode != Mode.Reverse && _sinceProgress > StuckTime * (1 + _reverses) && car.Rigidbody!.Velocity.Length() < 3f)
        {
            _reverses++;
            SetMode(Mode.Reverse);
        }
        return false;
    }

    private void ResetToLine(KMTV_CarController car)
    {
        int i = (_index + 3) % _points.Length;
        var p = _points[i] + new Vector3(0, 0.6f, 0);
        car.SetPose(p, MathUtil.LookRotation(_dirs[i]));
        Resets++;
        _sinceProgress = 0f;
        _upsideDown = 0f;
        _offLine = 0f;
        _reverses = 0;
        _bestProgress = Progress;
        _cooldown = 1f;
        SetMode(Mode.Cruise);
        _inputs.Clear();
        car.CarInput?.OverrideInputs(_inputs);
    }

    private void TrackProgress(Vector3 pos)
    {
        int n = _points.Length;
        int i = _index < 0 ? NearestIndex(pos, 0, n) : NearestIndex(pos, _index - 8, 48);
        // Moved far in one step (put back at the start, reset, teleported): look along the whole line.
        float dx = _points[i].X - pos.X, dz = _points[i].Z - pos.Z;
        if (_index >= 0 && dx * dx + dz * dz > 20f * 20f) i = NearestIndex(pos, 0, n);
        float s = ArcPosition(pos, i);
        if (_index >= 0)
        {
            float ds = s - _lastS;
            if (ds < -_lineLength * 0.5f) ds += _lineLength;
            else if (ds > _lineLength * 0.5f) ds -= _lineLength;
            // Only driving counts, not jumps.
            if (MathF.Abs(ds) < 30f) Progress += ds;
        }
        _index = i;
        _lastS = s;
    }

    private float ArcPosition(Vector3 pos, int i)
    {
        float along = Math.Clamp(Vector3.Dot(Flat(pos - _points[i]), _dirs[i]), 0f, _lengths[i]);
        return _cumulative[i] + along;
    }

    private int NearestIndex(Vector3 pos, int from, int count)
    {
        int n = _points.Length;
        int best = 0;
        float bestD = float.MaxValue;
        for (int k = 0; k < count && k < n; k++)
        {
            int i = ((from + k) % n + n) % n;
            float dx = _points[i].X - pos.X, dz = _points[i].Z - pos.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    private Vector3 PointAhead(float distance)
    {
        int n = _points.Length;
        int i = _index;
        float left = distance;
        for (int k = 0; k < n; k++)
        {
            if (left <= _lengths[i]) return _points[i] + _dirs[i] * left;
            left -= _lengths[i];
            i = (i + 1) % n;
        }
        return _points[i];
    }

    // The sharpest curvature between from and to metres ahead, and how far ahead the first clearly curved point is.
    private (float Curvature, float Distance) BendAhead(float from, float to)
    {
        int n = _points.Length;
        int i = _index;
        float d = 0f, best = 0f, first = float.MaxValue;
        for (int k = 0; k < n && d < to; k++)
        {
            if (d >= from)
            {
                float c = _curvature[i];
                if (MathF.Abs(c) > MathF.Abs(best)) best = c;
                if (first == float.MaxValue && MathF.Abs(c) > 1f / 70f) first = d;
            }
            d += _lengths[i];
            i = (i + 1) % n;
        }
        return (best, first);
    }

    private float MaxCurvature(float from, float to) => BendAhead(from, to).Curvature;

    // The line's curvature at a point some metres ahead.
    private float CurvatureAhead(float distance)
    {
        int n = _points.Length;
        int i = _index;
        float d = 0f;
        for (int k = 0; k < n && d < distance; k++)
        {
            d += _lengths[i];
            i = (i + 1) % n;
        }
        return _curvature[i];
    }

    private static Vector3 RightOf(Vector3 d) => new(d.Z, 0, -d.X);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }

    // Angle from a to b about +Y, positive when b is to the right of a.
    private static float SignedAngle(Vector3 a, Vector3 b) => MathF.Atan2(Vector3.Dot(b, RightOf(a)), Vector3.Dot(b, a));
}
