using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Core;

/// <summary>
/// Puts a stuck player car back on the track: R on the keyboard or Y on a pad fades the picture out, sets the car
/// down stopped on the nearest point of the racing line, facing along it, and fades back in. A car that makes no
/// progress along the line for <see cref="StuckSeconds"/> offers the reset on screen (off the grid at once, on the grid or
/// just set down once the driver pressed a pedal);
/// the offer goes when the car gets on along the line or drives clear of where it was offered.
/// </summary>
/// <remarks>
/// Progress is measured along the line, not as movement: a car that glances off a tyre wall and scrapes along it,
/// or rocks back and forth against it, is offered the reset five seconds after it stopped getting anywhere.
/// </remarks>
public sealed class CarReset : Component
{
    public const Key ResetKey = Key.R;
    public const GamepadButton ResetButton = GamepadButton.Y;

    /// <summary>Seconds without progress along the line before the reset is offered.</summary>
    public const float StuckSeconds = 5f;

    /// <summary>Metres along the line that count as progress, and metres from where the reset was offered that count as getting free.</summary>
    public const float ProgressMetres = 4f;

    /// <summary>Seconds of each half of the fade (out, then in).</summary>
    public const float FadeSeconds = 0.25f;

    // The car is set down a little above the line's ground height and drops onto its wheels.
    private const float SetDownHeight = 0.6f;

    private enum Phase { Driving, FadingOut, FadingIn }

    private IReadOnlyList<Vector3> _line = Array.Empty<Vector3>();
    private KMTV_CarController? _car;
    private Phase _phase;
    private float _phaseTime, _stuckTime;
    private bool _requested;
    private Vector3 _stuckAt;
    private float[] _arc = Array.Empty<float>();
    private float _mark;
    private bool _trying;

    /// <summary>Whether the on-screen offer to reset is showing.</summary>
    public bool Offered { get; private set; }

    /// <summary>How far the picture is faded to black, 0..1.</summary>
    public float Fade { get; private set; }

    /// <summary>Resets done in this race.</summary>
    public int Resets { get; private set; }

    /// <summary>Adds the reset to a player car with the track's racing line (a closed loop of ground points).</summary>
    public static CarReset Attach(SceneObject car, IReadOnlyList<Vector3> racingLine)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(racingLine);
        var reset = car.GetComponent<CarReset>() ?? car.AddComponent<CarReset>();
        reset._line = racingLine;
        reset._arc = ArcLengths(racingLine);
        reset._mark = reset.ArcPosition(car.Transform.Position);
        return reset;
    }

    protected override void OnEnabled()
    {
        _car = GetComponent<KMTV_CarController>();
        _stuckAt = Transform.Position;
    }

    // The key is read every frame; the reset itself runs in the physics step on the fixed step, so that the same
    // inputs put the car back at the same step, whatever the frame rate (replays and online play rely on it).
    protected override void OnUpdate()
    {
        // Paused, the key does nothing (it would act the moment the race resumed).
        if (Clock.TimeScale > 0f && (Input.GetKeyDown(ResetKey) || Input.GetPadButtonDown(ResetButton))) _requested = true;
    }

    protected override void OnFixedUpdate()
    {
        var car = _car;
        float dt = Clock.FixedDeltaTime;
        bool requested = _requested;
        _requested = false;
        if (car == null || !(dt > 0f)) return;
        switch (_phase)
        {
            case Phase.Driving:
                if (requested && car.CanControl && _line.Count > 1)
                {
                    Offered = false;
                    SetPhase(Phase.FadingOut);
                    return;
                }
                WatchProgress(car, dt);
                break;
            case Phase.FadingOut:
                _phaseTime += dt;
                Fade = Math.Clamp(_phaseTime / FadeSeconds, 0f, 1f);
                if (_phaseTime >= FadeSeconds - 1e-4f)
                {
                    ResetNow();
                    SetPhase(Phase.FadingIn);
                }
                break;
            case Phase.FadingIn:
                _phaseTime += dt;
                Fade = 1f - Math.Clamp(_phaseTime / FadeSeconds, 0f, 1f);
                if (_phaseTime >= FadeSeconds - 1e-4f) SetPhase(Phase.Driving);
                break;
        }
    }

    private void WatchProgress(KMTV_CarController car, float dt)
    {
        var position = Transform.Position;
        float arc = ArcPosition(position);
        bool clear = Offered && Vector3.DistanceSquared(position, _stuckAt) > ProgressMetres * ProgressMetres;
        if (!car.CanControl || clear || MathF.Abs(AlongLine(arc - _mark)) > ProgressMetres)
        {
            _mark = arc;
            _stuckTime = 0f;
            // Having got along the line the car is under way: from here the clock runs from the last progress,
            // pedals or not (a driver pinned on a wall often lets go of the keys). Before the start it is waiting.
            _trying = car.CanControl;
            Offered = false;
            return;
        }
        // A car that has not moved off the grid (or from where a reset put it) is waiting, not stuck: its clock
        // starts with the first pedal, and then runs on, pedals or not.
        _trying |= MathF.Max(car.ThrottleInput, car.BrakeInput) > 0.3f;
        if (_trying) _stuckTime += dt;
        if (_stuckTime >= StuckSeconds && _line.Count > 1 && !Offered)
        {
            Offered = true;
            _stuckAt = position;
        }
    }

    // Metres from the line's first point to the nearest point of the line to a position, along the line.
    private float ArcPosition(Vector3 position)
    {
        if (_line.Count < 2) return 0f;
        NearestSegment(_line, position, out int segment, out float t);
        var a = _line[segment];
        var b = _line[(segment + 1) % _line.Count];
        return _arc[segment] + t * new Vector2(b.X - a.X, b.Z - a.Z).Length();
    }

    // A difference of line positions wrapped into half a lap either way.
    private float AlongLine(float delta)
    {
        float lap = _arc.Length > 0 ? _arc[^1] : 0f;
        if (lap <= 0f) return delta;
        delta %= lap;
        if (delta > lap * 0.5f) delta -= lap;
        else if (delta < -lap * 0.5f) delta += lap;
        return delta;
    }

    // The distance along a closed line to each of its points; the last entry is the whole lap.
    private static float[] ArcLengths(IReadOnlyList<Vector3> line)
    {
        var arc = new float[line.Count + 1];
        for (int i = 0; i < line.Count; i++)
        {
            var a = line[i];
            var b = line[(i + 1) % line.Count];
            arc[i + 1] = arc[i] + new Vector2(b.X - a.X, b.Z - a.Z).Length();
        }
        return arc;
    }

    /// <summary>Sets the car down at once on the nearest point of the line, facing along it, stopped.</summary>
    public void ResetNow()
    {
        if (_car == null || _line.Count < 2) return;
        NearestOnLine(_line, Transform.Position, out var point, out var direction);
        _car.SetPose(point + new Vector3(0f, SetDownHeight, 0f), MathUtil.LookRotation(direction));
        Resets++;
        _stuckAt = point;
        _mark = ArcPosition(point);
        _stuckTime = 0f;
        _trying = false;
        Offered = false;
    }

    /// <summary>The nearest point of a closed line to <paramref name="position"/> (measured across the ground) and the line's direction there.</summary>
    public static void NearestOnLine(IReadOnlyList<Vector3> line, Vector3 position, out Vector3 point, out Vector3 direction)
    {
        NearestSegment(line, position, out int segment, out float t);
        var a = line[segment];
        var b = line[(segment + 1) % line.Count];
        point = Vector3.Lerp(a, b, t);
        var ab = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        float len = ab.Length();
        direction = len > 1e-3f ? ab / len : Vector3.UnitZ;
    }

    private static void NearestSegment(IReadOnlyList<Vector3> line, Vector3 position, out int segment, out float along)
    {
        segment = 0;
        along = 0f;
        float best = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            var a = line[i];
            var b = line[(i + 1) % line.Count];
            var ab = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
            float len2 = ab.LengthSquared();
            if (len2 < 1e-6f) continue;
            float t = Math.Clamp(((position.X - a.X) * ab.X + (position.Z - a.Z) * ab.Z) / len2, 0f, 1f);
            var p = Vector3.Lerp(a, b, t);
            float dx = position.X - p.X, dz = position.Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < best)
            {
                best = d;
                segment = i;
                along = t;
            }
        }
    }

    private void SetPhase(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0f;
        if (phase == Phase.Driving) Fade = 0f;
    }
}
