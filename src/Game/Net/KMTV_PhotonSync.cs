using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Platform;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Net;

/// <summary>
/// Makes one car drivable on every machine of a room. The owner writes its driving state into the car's stream; on
/// the other machines the copy is driven from it: received inputs go to the input component, engine, clutch, gearbox,
/// differential and lights are forced into the received state, and the pose is pulled towards the received one
/// (extrapolated along the received velocity while no newer state arrives). A remote copy carries its owner's name.
/// </summary>
public sealed class KMTV_PhotonSync : Component, INetworkStreamObserver, INetworkPart
{
    /// <summary>Further than this from the received position, a copy jumps there instead of gliding.</summary>
    public const float SnapDistance = 15f;

    /// <summary>How fast a copy closes the gap to its target: the fraction per second (times the step time).</summary>
    public const float FollowRate = 5f;

    public const string NicknameObjectName = "NickName TextMesh";

    private KMTV_CarController? _carController;
    public bool isMine;
    public bool createNameText = true;
    private Vector3 correctPlayerPos;
    private Quaternion correctPlayerRot = Quaternion.Identity;
    private Vector3 currentVelocity;
    private float updateTime;
    private float gasInput;
    private float brakeInput;
    private float steerInput;
    private float handbrakeInput;
    private float boostInput;
    private float clutchInput;
    private float engineRPM;
    private int gear;
    private int direction = 1;
    private float differentialOutputLeft;
    private float differentialOutputRight;
    private bool changingGear;
    private bool engineStarting;
    private bool engineRunning;
    private bool lowBeamHeadLightsOn;
    private bool highBeamHeadLightsOn;
    private bool indicatorsLeft;
    private bool indicatorsRight;
    private bool indicatorsAll;
    private TextMesh? nicknameText;

    // One record handed to the input component every step (it copies it), so the step allocates nothing.
    private readonly KMTV_Inputs _inputs = new();
    private IKMTV_NetworkView? _view;
    private string _shownNickname = "";
    private bool _reportedBadState;

    private KMTV_CarController? CarController
    {
        get
        {
            if (_carController.IsMissing()) _carController = GetComponentInParent<KMTV_CarController>(true);
            return _carController;
        }
    }

    /// <summary>The last received target position, and the time the state arrived (for tests and tools).</summary>
    public Vector3 TargetPosition => correctPlayerPos;
    public Quaternion TargetRotation => correctPlayerRot;
    public float LastStateTime => updateTime;

    /// <summary>The floating nickname over this car (null until created).</summary>
    public TextMesh? NicknameLabel => nicknameText;

    protected override void OnEnabled() => GetInitialValues();

    protected override void OnStart()
    {
        if (createNameText) CreateNickText();
    }

    private void GetInitialValues()
    {
        correctPlayerPos = Transform.Position;
        correctPlayerRot = Transform.Rotation;
        var car = CarController;
        if (car == null) return;
        gasInput = car.ThrottleInput;
        brakeInput = car.BrakeInput;
        steerInput = car.SteerInput;
        handbrakeInput = car.HandbrakeInput;
        boostInput = car.NosInput;
        clutchInput = car.ClutchInput;
        gear = car.CurrentGear;
        changingGear = car.ShiftingNow;
        engineStarting = car.EngineStarting;
        engineRunning = car.EngineRunning;
        engineRPM = car.EngineRpm;
        direction = car.Direction;
        if (car.Differential is { } diff)
        {
            differentialOutputLeft = diff.OutputLeft;
            differentialOutputRight = diff.OutputRight;
        }
        if (car.Lights is { } lights)
        {
            lowBeamHeadLightsOn = lights.LowBeamHeadlights;
            highBeamHeadLightsOn = lights.HighBeamHeadlights;
            indicatorsLeft = lights.IndicatorsLeft;
            indicatorsRight = lights.IndicatorsRight;
            indicatorsAll = lights.IndicatorsAll;
        }
    }

    private void CreateNickText()
    {
        var label = new SceneObject(Context, NicknameObjectName, Transform);
        label.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        label.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.25f);
        nicknameText = label.AddComponent<TextMesh>();
        nicknameText.Anchor = TextAnchor.MiddleCenter;
        nicknameText.FontSize = 25;
    }

    protected override void OnFixedUpdate()
    {
        var session = NetworkSession.Of(Context);
        var car = CarController;
        if (!session.IsConnectedAndReady || car == null) return;
        if (_view == null) _view = GetComponentInParent<IKMTV_NetworkView>();
        isMine = _view == null || _view.IsMine;

        // Ownership never moves between players, so the switches can follow the role every step.
        bool remote = !isMine;
        if (car.CarInput is { } input)
        {
            input.OverridePlayerInputs = remote;
            input.OverrideExternalInputs = remote;
        }
        if (car.Engine is { } engine) engine.OverrideEngineRpm = remote;
        if (car.Clutch is { } clutch) clutch.OverrideClutch = remote;
        if (car.Gearbox is { } gearbox) gearbox.OverrideGearbox = remote;
        if (car.Differential is { } differential) differential.OverrideDifferential = remote;

        if (isMine)
        {
            if (nicknameText != null) nicknameText.Text = "";
            return;
        }

        float dt = Clock.DeltaTime;
        FollowTarget(car, dt);

        if (car.Stability is { } aids)
        {
            // The owner's level; one not told (or out of range) is the game's default.
            int level = session.GetOwnerIntProperty(SceneObject, NetworkSession.AssistLevelProperty, (int)KMTV_DriftAssistLevel.Light);
            aids.AssistLevel = level is >= 0 and <= 2 ? (KMTV_DriftAssistLevel)level : KMTV_DriftAssistLevel.Light;
        }

        _inputs.throttleInput = gasInput;
        _inputs.brakeInput = brakeInput;
        _inputs.steerInput = steerInput;
        _inputs.handbrakeInput = handbrakeInput;
        _inputs.clutchInput = clutchInput;
        _inputs.nosInput = boostInput;
        car.CarInput?.OverrideInputs(_inputs);

        if (car.Engine is { } e)
        {
            e.EngineStarting = engineStarting;
            e.EngineRunning = engineRunning;
            e.EngineRpm = engineRPM;
        }
        if (car.Clutch is { } c) c.ClutchInput = clutchInput;
        car.Gearbox?.OverrideGear(gear, direction != 1);
        car.Differential?.OverrideOutputs(differentialOutputLeft, differentialOutputRight);
        if (car.Gearbox is { } g) g.ShiftingNow = changingGear;
        car.Direction = direction;

        if (car.Lights is { } lights)
        {
            lights.LowBeamHeadlights = lowBeamHeadLightsOn;
            lights.HighBeamHeadlights = highBeamHeadLightsOn;
            lights.IndicatorsLeft = indicatorsLeft;
            lights.IndicatorsRight = indicatorsRight;
            lights.IndicatorsAll = indicatorsAll;
        }

        if (nicknameText != null)
        {
            // The owner's name is re-read only when it changes, so the label costs nothing per step.
            var nick = session.GetOwnerNickname(SceneObject);
            if (!ReferenceEquals(nick, _shownNickname)) nicknameText.Text = _shownNickname = nick;
            var camera = KMTV_SceneManager.Of(Context).ActiveMainCamera;
            if (camera != null)
            {
                nicknameText.Transform.Rotation = camera.Transform.Rotation;
                // A car right behind the camera (a chaser in a tandem) would fill the screen with its name.
                float near = NicknameVisibility(Vector3.Distance(camera.Transform.Position, nicknameText.Transform.Position));
                nicknameText.Color = new Color(1f, 1f, 1f, near);
            }
        }
    }

    private void FollowTarget(KMTV_CarController car, float dt)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        float d = Vector3.Distance(position, correctPlayerPos);
        if (d < SnapDistance)
        {
            float t = Math.Clamp(dt * FollowRate, 0f, 1f);
            var predicted = PredictedPosition(Clock.Time);
            position += (predicted - position) * t;
            rotation = Nlerp(rotation, correctPlayerRot, t);
        }
        else
        {
            position = correctPlayerPos;
            rotation = correctPlayerRot;
        }
        Transform.SetPositionAndRotation(position, rotation);

        if (car.Rigidbody is { } body)
        {
            var v = body.Velocity;
            body.Velocity = v + (currentVelocity - v) * Math.Clamp(dt, 0f, 1f);
        }
    }

    /// <summary>How much of a name label shows at this distance from the camera, metres: none within 4 m, all from 9 m.</summary>
    public static float NicknameVisibility(float distance) => Math.Clamp((distance - 4f) / 5f, 0f, 1f);

    /// <summary>Where the owner's car should be now: the received position carried on along the received velocity.</summary>
    public Vector3 PredictedPosition(float now) => correctPlayerPos + currentVelocity * (now - updateTime);

    /// <summary>Normalised blend along the shorter arc.</summary>
    public static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        if (Quaternion.Dot(from, to) < 0f) to = -to;
        var q = new Quaternion(
            from.X + (to.X - from.X) * t,
            from.Y + (to.Y - from.Y) * t,
            from.Z + (to.Z - from.Z) * t,
            from.W + (to.W - from.W) * t);
        float length = q.Length();
        return length > 1e-6f ? Quaternion.Multiply(q, 1f / length) : to;
    }

    public void OnNetworkSerialize(INetworkStream stream)
    {
        var car = CarController;
        if (car == null) return;
        if (stream.IsWriting) Write(stream, car);
        else Read(stream);
    }

    private void Write(INetworkStream s, KMTV_CarController car)
    {
        s.SendNext(car.ThrottleInput);
        s.SendNext(car.BrakeInput);
        s.SendNext(car.SteerInput);
        s.SendNext(car.HandbrakeInput);
        s.SendNext(car.NosInput);
        s.SendNext(car.ClutchInput);
        s.SendNext(car.EngineRpm);
        s.SendNext(car.CurrentGear);
        s.SendNext(car.ShiftingNow);
        s.SendNext(car.EngineStarting);
        s.SendNext(car.EngineRunning);
        s.SendNext(car.Direction);
        s.SendNext(car.Differential?.OutputLeft ?? 0f);
        s.SendNext(car.Differential?.OutputRight ?? 0f);
        var lights = car.Lights;
        s.SendNext(lights?.LowBeamHeadlights ?? false);
        s.SendNext(lights?.HighBeamHeadlights ?? false);
        s.SendNext(lights?.IndicatorsLeft ?? false);
        s.SendNext(lights?.IndicatorsRight ?? false);
        s.SendNext(lights?.IndicatorsAll ?? false);
        s.SendNext(Transform.Position);
        s.SendNext(Transform.Rotation);
        s.SendNext(car.Rigidbody?.Velocity ?? Vector3.Zero);
    }

    private void Read(INetworkStream s)
    {
        // Every value is read first, so the stream stays aligned for the blocks after this one; then only a state
        // that makes sense replaces the last one (another player's machine is not trusted with NaN or wild inputs).
        float gas = s.ReceiveFloat(), brake = s.ReceiveFloat(), steer = s.ReceiveFloat();
        float handbrake = s.ReceiveFloat(), boost = s.ReceiveFloat(), clutch = s.ReceiveFloat();
        float rpm = s.ReceiveFloat();
        int g = s.ReceiveInt();
        bool shifting = s.ReceiveBool(), starting = s.ReceiveBool(), running = s.ReceiveBool();
        int dir = s.ReceiveInt();
        float diffLeft = s.ReceiveFloat(), diffRight = s.ReceiveFloat();
        bool low = s.ReceiveBool(), high = s.ReceiveBool(), left = s.ReceiveBool(), right = s.ReceiveBool(), all = s.ReceiveBool();
        var position = s.ReceiveVector3();
        var rotation = s.ReceiveQuaternion();
        var velocity = s.ReceiveVector3();

        if (!Plausible(position, rotation, velocity))
        {
            if (!_reportedBadState)
            {
                _reportedBadState = true;
                Engine.Logging.Log.Warning("network", $"Dropped an impossible state for {SceneObject.Name} (position {position}, velocity {velocity}); the copy keeps the last good one.");
            }
            return;
        }
        gasInput = Input01(gas);
        brakeInput = Input01(brake);
        steerInput = Finite(steer) ? Math.Clamp(steer, -1f, 1f) : 0f;
        handbrakeInput = Input01(handbrake);
        boostInput = Input01(boost);
        clutchInput = Input01(clutch);
        engineRPM = Finite(rpm) ? Math.Clamp(rpm, 0f, 20000f) : 0f;
        gear = g;
        changingGear = shifting;
        engineStarting = starting;
        engineRunning = running;
        direction = dir;
        differentialOutputLeft = Finite(diffLeft) ? diffLeft : 0f;
        differentialOutputRight = Finite(diffRight) ? diffRight : 0f;
        lowBeamHeadLightsOn = low;
        highBeamHeadLightsOn = high;
        indicatorsLeft = left;
        indicatorsRight = right;
        indicatorsAll = all;
        correctPlayerPos = position;
        correctPlayerRot = Quaternion.Normalize(rotation);
        currentVelocity = velocity;
        updateTime = Clock.Time;
    }

    /// <summary>Further out than this, or faster than this, no car of this game can be.</summary>
    public const float MaxCoordinate = 100_000f, MaxSpeed = 300f;

    private static bool Plausible(Vector3 position, Quaternion rotation, Vector3 velocity) =>
        Finite(position) && Finite(velocity) && Finite(rotation) && rotation.LengthSquared() > 1e-6f
        && MathF.Abs(position.X) < MaxCoordinate && MathF.Abs(position.Y) < MaxCoordinate && MathF.Abs(position.Z) < MaxCoordinate
        && velocity.LengthSquared() < MaxSpeed * MaxSpeed;

    private static float Input01(float v) => Finite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    private static bool Finite(float v) => float.IsFinite(v);
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    protected override void OnCloned()
    {
        _carController = null;
        _view = null;
        nicknameText = null;
        _shownNickname = "";
    }

    /// <summary>Takes the sync and its name label off the car.</summary>
    public void Strip()
    {
        if (NicknameLabel is { } label) Context.Destroy(label.SceneObject);
        Context.Destroy(this);
    }
}
