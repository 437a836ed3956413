using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Physics;
using Sideways.Game.Options;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Core;

/// <summary>
/// Drift scoring of one car: sustained sideways sliding of the rear wheels earns points and coins, a multiplier
/// grows with the running drift, the drift is banked when the slide stops and wiped by a hard crash. Also gives the
/// car its drifting character (a steering yaw torque and two slip forces every physics step) and the drift
/// assister box in front of it.
/// </summary>
public sealed class VX_PlayerManager : VX_Core
{
    /// <summary>Smoothed sideways slip of the rear-left wheel (radians, about 20°) at which the car counts as sliding.</summary>
    public const float DriftSlip = 0.35f;

    /// <summary>How far the accumulator may run above <see cref="VX_Settings.driftTime"/>: the grace before a bank.</summary>
    public const float DriftGrace = 1.5f;

    public bool driftingNow;
    public float totalDriftPoints;
    public float currentDriftPoints;
    public float currentDriftCoins;
    public float totalDriftCoins;
    public int currentMP = 1;
    public float totalDriftTime;
    public float totalDriftDistance;
    public bool canScore = true;
    public Vector3 lastPosition;
    public float n_currentDriftPoints;
    public float n_totalDriftPoints;
    public bool useDriftAssister = true;

    /// <summary>Name of the physics layer of the drift assister box.</summary>
    public const string DriftAssisterLayer = "VX_DriftAssister";

    /// <summary>Name of the one-shot crash sound's object.</summary>
    public const string CrashSoundName = "Crashed SFX";

    private KMTV_CarController? _carController;
    private VX_Settings? _settings;
    private bool _levelDone;
    private readonly List<WheelCollider> _wheelScratch = new();

    /// <summary>Raised each time a running drift is banked, with the car that banked it.</summary>
    public static event Action<VX_PlayerManager>? OnDriftScoreAchieved
    {
        add => RaceEvents.Current.DriftScoreAchieved += value;
        remove => RaceEvents.Current.DriftScoreAchieved -= value;
    }

    /// <summary>Banked plus running drift points: the race's ranking score.</summary>
    public float SubTotalPoints => totalDriftPoints + currentDriftPoints;

    /// <summary>Running plus banked drift coins: what the race pays.</summary>
    public float SubTotalCoins => currentDriftCoins + totalDriftCoins;

    /// <summary>Drifts banked in this race.</summary>
    public int BankedDrifts { get; private set; }

    /// <summary>Running drifts a crash has wiped this race (the HUD says so when it changes).</summary>
    public int CrashedDrifts { get; private set; }

    /// <summary>The points the last wiped drift had when the crash came.</summary>
    public float LastCrashedPoints { get; private set; }

    /// <summary>The car controller on this object (cached).</summary>
    public KMTV_CarController? CarController
    {
        get
        {
            if (_carController.IsMissing()) _carController = GetComponent<KMTV_CarController>();
            return _carController;
        }
    }

    private VX_Settings Settings => _settings ??= VX_Settings.For(Context);

    protected override void OnCreated()
    {
        // Tyre and suspension forces act close to the wheel base: the car leans less and slides more readily.
        _wheelScratch.Clear();
        SceneObject.GetComponentsInChildren(true, _wheelScratch);
        foreach (var wheel in _wheelScratch) wheel.ForceAppPointDistance = 0.1f;
        if (useDriftAssister) CreateDriftAssister();
    }

    private void CreateDriftAssister()
    {
        var assister = new SceneObject(Context, "Drift Assister", Transform);
        int layer = PhysicsLayers.NameToLayer(DriftAssisterLayer);
        if (layer >= 0) assister.Layer = layer;
        else Log.Warning("race", $"There is no physics layer \"{DriftAssisterLayer}\"; the drift assister of '{Name}' stays on its default layer.");
        assister.Transform.LocalPosition = new Vector3(0f, 0f, 1.75f);
        assister.Transform.LocalRotation = Quaternion.Identity;
        var box = assister.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, 0.5f, 1.5f);
        box.Center = Vector3.Zero;
    }

    protected override void OnEnabled()
    {
        lastPosition = Transform.Position;
        SettleOnGround();
    }

    // Drops (or lifts) the car so its first wheel rests on the ground below, springs half compressed.
    private void SettleOnGround()
    {
        var wheel = GetComponentInChildren<WheelCollider>(true);
        if (wheel == null) return;
        var body = CarController?.Rigidbody ?? GetComponent<Rigidbody>();
        var wheelPos = wheel.Transform.Position;
        if (!Physics.Raycast(Context, wheelPos, -Vector3.UnitY, out var hit, 10f, wheel.LayerMask, QueryTriggers.Ignore, body)) return;
        var pos = Transform.Position;
        pos.Y = hit.Point.Y + MathF.Abs(pos.Y - wheelPos.Y) + wheel.Radius + 0.5f * wheel.SuspensionDistance;
        if (body != null && body.PhysicsWorld != null) body.Position = pos;
        else Transform.Position = pos;
        lastPosition = pos;
    }

    protected override void OnUpdate() => UpdateScoring();

    /// <summary>The per-frame scoring of this car in the running race (skipped outside races and for remote cars).</summary>
    internal void UpdateScoring()
    {
        var managers = Context.Registry<VX_GameplayManager>();
        if (managers.Count == 0) return;
        var race = managers[0];
        var session = NetworkSession.Of(Context);
        if (!race.offlineMode && (!session.IsConnectedAndReady || (session.InRoom && session.IsOwnedByOtherPlayer(SceneObject)))) return;
        var car = CarController;
        if (car == null || !car.CanControl) return;

        float slip = car.RearAxle?.LeftWheel?.SidewaysSlip ?? 0f;
        var body = car.Rigidbody;
        float speed = body != null ? body.Velocity.Length() * 3.6f : 0f;
        ScoreFrame(Clock.DeltaTime, slip, speed, Transform.Position);
        CheckLevelGoal(race);
    }

    private void CheckLevelGoal(VX_GameplayManager race)
    {
        if (_levelDone) return;
        var goals = Context.Registry<IDriftLevelGoal>();
        if (goals.Count == 0 || totalDriftPoints < goals[0].RequiredPoints) return;
        _levelDone = true;
        race.FinishRace();
        goals[0].OnLevelSucceeded(this);
        Log.Error("race", "Dene");
    }

    protected override void OnFixedUpdate() => ApplyDriftForces();

    /// <summary>The per-step handling assistance: steering yaw torque and the two rear-slip forces.</summary>
    internal void ApplyDriftForces()
    {
        var session = NetworkSession.Of(Context);
        if (session.InRoom && session.IsOwnedByOtherPlayer(SceneObject))
        {
            totalDriftPoints = n_totalDriftPoints;
            currentDriftPoints = n_currentDriftPoints;
        }

        var car = CarController;
        var body = car?.Rigidbody;
        if (car == null || body == null) return;
        float f = 0f, s = 0f;
        var rear = car.RearAxle;
        if (rear?.LeftWheel != null && rear.RightWheel != null)
        {
            f = 0.5f * (rear.LeftWheel.ForwardSlip + rear.RightWheel.ForwardSlip);
            s = 0.5f * (rear.LeftWheel.SidewaysSlip + rear.RightWheel.SidewaysSlip);
        }
        float signedS = s * MathF.Abs(s);
        int direction = car.Direction;
        var t = Transform;
        var position = t.Position;
        body.AddTorque(t.Up * (car.ProcessedSteerInput * direction * 0.75f), ForceMode.Acceleration);
        body.AddForceAtPosition(t.Forward * (2500f * s * s * MathF.Min(10f * f * f, 1f) * direction), position, ForceMode.Force);
        body.AddForceAtPosition(t.Right * (750f * signedS * direction), position, ForceMode.Force);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var session = NetworkSession.Of(Context);
        if (session.InRoom && session.IsOwnedByOtherPlayer(SceneObject)) return;
        if (!Settings.resetDriftPointsAfterCollision || collision.ContactCount == 0) return;
        float impact = ImpactStrength(collision.GetContact(0).Normal, Transform.Up, collision.RelativeVelocity);
        ApplyImpact(impact, collision.SceneObject.Layer);
    }

    /// <summary>
    /// One frame of scoring from the rear-left wheel's smoothed sideways slip, the car speed (km/h) and its position.
    /// </summary>
    internal void ScoreFrame(float dt, float rearLeftSidewaysSlip, float speedKmh, Vector3 position)
    {
        var s = Settings;
        driftingNow = MathF.Abs(rearLeftSidewaysSlip) >= DriftSlip;
        bool scoring = canScore && driftingNow && speedKmh >= s.driftSpeed;
        if (scoring)
        {
            totalDriftTime += dt;
            if (totalDriftTime >= s.driftTime)
            {
                int mp = Math.Max(1, currentMP);
                currentDriftPoints += dt * (s.driftPointsMP * mp);
                currentDriftCoins += dt * (s.driftCoinsMP / mp);
            }
            totalDriftDistance += Vector3.Distance(lastPosition, position);
        }
        else
        {
            totalDriftTime -= dt;
        }
        totalDriftTime = Math.Clamp(totalDriftTime, 0f, MathF.Max(0f, s.driftTime + DriftGrace));

        if (currentDriftPoints > 0f && totalDriftTime < s.driftTime) Bank();

        currentMP = (int)MathF.Floor(currentDriftPoints / 1000f) switch
        {
            0 => 1,
            1 => 2,
            3 => 3,
            5 => 4,
            10 => 5,
            20 => 10,
            _ => currentMP,
        };
        lastPosition = position;
    }

    private void Bank()
    {
        totalDriftPoints += currentDriftPoints;
        totalDriftCoins += currentDriftCoins;
        currentDriftPoints = 0f;
        currentDriftCoins = 0f;
        BankedDrifts++;
        RaceEvents.Of(Context).RaiseDriftScoreAchieved(this);
    }

    /// <summary>
    /// How hard a hit was for scoring: the relative velocity without its part along the car's up axis (scaled by how
    /// far the contact normal leans from that axis), measured along the normal. Hits straight along the up axis
    /// (landing, roof) count for nothing.
    /// </summary>
    public static float ImpactStrength(Vector3 normal, Vector3 carUp, Vector3 relativeVelocity)
    {
        var w = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(carUp, normal)));
        float length = w.Length();
        if (!(length > 0.00001f)) return 0f;
        return length * MathF.Abs(Vector3.Dot(normal, w / length));
    }

    /// <summary>Applies a collision to the running drift: a hard enough hit on a counted layer wipes it.</summary>
    internal void ApplyImpact(float impact, int otherLayer)
    {
        var s = Settings;
        if (!s.resetDriftPointsAfterCollision) return;
        if (!(impact >= s.minimumCollision) || s.IsIgnoredLayer(otherLayer)) return;
        if (currentDriftPoints > 10f)
        {
            PlayCrashSound(s);
            CrashedDrifts++;
            LastCrashedPoints = currentDriftPoints;
        }
        totalDriftTime = 0f;
        currentDriftPoints = 0f;
    }

    private void PlayCrashSound(VX_Settings s)
    {
        var clips = s.crashedAudioClips;
        if (clips == null || clips.Length == 0) return;
        var clip = GameSounds.Get(Context, clips[Random.Shared.Next(clips.Length)]);
        if (clip == null) return;
        VX_CreateAudioSource.NewAudioSource(SceneObject, CrashSoundName, 0f, 0f, 0.75f, clip, loop: false, playNow: true, destroyAfterFinished: true);
    }

    public override void OnNetworkSerialize(INetworkStream stream)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(currentDriftPoints);
            stream.SendNext(totalDriftPoints);
        }
        else
        {
            n_currentDriftPoints = stream.ReceiveFloat();
            n_totalDriftPoints = stream.ReceiveFloat();
        }
    }
}
