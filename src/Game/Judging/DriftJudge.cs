using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Judging;

/// <summary>
/// The judges of a race scene: each frame, after the race has scored it, they read the local car (pose, slide
/// angle, speed, which wheels touch ground off the road, the race's drift points) and judge it through the track's
/// drift zones. Nothing here writes to the race's scoring. Being a pure function of the simulated frames, a replay
/// of the run judges it the same way.
/// </summary>
public sealed class DriftJudge : Component
{
    private RoadReach? _road;
    private VX_PlayerManager? _player;
    private KMTV_CarController? _car;
    private readonly List<KMTV_Wheel> _wheels = new();
    private Action<VX_PlayerManager>? _onSpawned;

    /// <summary>The judging of the local car, or null on a track without zones.</summary>
    public ZoneJudge? Judge { get; private set; }

    /// <summary>False while something else (a judged run between attempts) holds the judging.</summary>
    public bool Judging { get; set; } = true;

    /// <summary>The judges of the loaded scenes, or null.</summary>
    public static DriftJudge? Instance => SceneSingleton.Get<DriftJudge>();

    /// <summary>Adds the judges of <paramref name="track"/> to the scene being built; null for a track without zones.</summary>
    public static DriftJudge? Add(string track)
    {
        var context = GameContext.Current;
        var set = DriftZoneLayouts.Load(context, track);
        var path = DriftZoneLayouts.Road(track);
        if (set == null || path == null) return null;
        var judge = new SceneObject("DriftJudge").AddComponent<DriftJudge>();
        judge.Judge = new ZoneJudge(set);
        judge._road = new RoadReach(path, set.roadReach);
        ZoneMarkers.Build(judge.SceneObject.Transform, set);
        return judge;
    }

    protected override void OnEnabled()
    {
        Context.Registry<DriftJudge>().Add(this);
        _onSpawned ??= Bind;
        VX_GameplayManager.OnPlayerSpawned += _onSpawned;
    }

    protected override void OnDisabled()
    {
        Context.Registry<DriftJudge>().Remove(this);
        VX_GameplayManager.OnPlayerSpawned -= _onSpawned;
    }

    private void Bind(VX_PlayerManager player)
    {
        _player = player;
        _car = player.CarController;
        _wheels.Clear();
        if (_car != null) _wheels.AddRange(_car.AllWheels);
    }

    protected override void OnLateUpdate()
    {
        if (Judge == null || !Judging || _player.IsMissing() || _car.IsMissing()) return;
        var race = VX_GameplayManager.Instance;
        if (race == null || !race.raceStarted || race.paused || race.IsFinished || Clock.DeltaTime <= 0f) return;
        var sample = Sample(Clock.DeltaTime);
        Judge.Step(sample);
    }

    /// <summary>Whether the local car is known (it has spawned and is still there).</summary>
    public bool HasCar => _player.IsAlive() && _car.IsAlive();

    /// <summary>What this frame shows of the local car (only while <see cref="HasCar"/>).</summary>
    public JudgeSample Sample(float dt)
    {
        var t = _player!.Transform;
        var pos = t.Position;
        var f3 = t.Forward;
        var forward = new Vector2(f3.X, f3.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector2.Normalize(forward) : Vector2.UnitY;
        var v3 = _car!.Rigidbody?.Velocity ?? Vector3.Zero;
        var v = new Vector2(v3.X, v3.Z);
        float speed = v.Length();
        float angle = 0f;
        if (speed > 1f)
        {
            var dir = v / speed;
            float cross = forward.X * dir.Y - forward.Y * dir.X;
            angle = MathF.Abs(MathF.Atan2(cross, Vector2.Dot(forward, dir))) * (180f / MathF.PI);
            // Reversing is not sliding: judge the angle to the nearer end of the car.
            if (angle > 90f) angle = 180f - angle;
        }
        int off = 0;
        for (int i = 0; i < _wheels.Count && i < 4; i++)
        {
            var w = _wheels[i];
            if (!w.IsGrounded) continue;
            var p = w.Transform.Position;
            if (!_road!.IsOnRoad(new Vector2(p.X, p.Z), i)) off++;
        }
        return new JudgeSample
        {
            Dt = dt,
            Position = new Vector2(pos.X, pos.Z),
            Forward = forward,
            SlideAngle = angle,
            SpeedKmh = speed * 3.6f,
            WheelsOffRoad = off,
            DriftPoints = _player.SubTotalPoints,
        };
    }
}
