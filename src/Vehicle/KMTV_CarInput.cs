using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// The inputs of one car. The player's controls (keyboard always; plus on-screen buttons, tilt, steering wheel or
/// gamepad as <see cref="KMTV_Settings.mobileController"/> says) are read every frame while the car is the
/// active player vehicle; external suppliers add theirs; an override record replaces either source.
/// </summary>
/// <remarks>
/// <para><see cref="OverridePlayerInputs"/> ignores the local player's controls, <see cref="OverrideExternalInputs"/>
/// ignores the external suppliers; while either is on, the record last passed to <see cref="OverrideInputs"/> is
/// used in their place. With both on the car follows that record alone (networked copies, scripted drivers).</para>
/// <para>Several sources are merged channel by channel, the value of the largest magnitude winning.</para>
/// </remarks>
public sealed class KMTV_CarInput : KMTV_Component
{
    private KMTV_Inputs _player = new();
    private KMTV_Inputs _override = new();
    private KMTV_Inputs _scratch = new();
    private List<IKMTV_InputSupplier> _suppliers = new();
    private KMTV_Inputs _inputs = new();
    private float _keyThrottle;
    private float _keyBrake;
    private float _keySteer;
    private float _touchSteer;
    private bool _wheelDragging;
    private float _wheelGrabAngle;
    private float _wheelAngleAtGrab;

    /// <summary>Ignore the local player's controls; use the override record instead.</summary>
    public bool OverridePlayerInputs { get; set; }

    /// <summary>Ignore the external input suppliers; use the override record instead.</summary>
    public bool OverrideExternalInputs { get; set; }

    /// <summary>The inputs the car drives on, resolved at the start of every physics step (read-only for others).</summary>
    public KMTV_Inputs Inputs => _inputs;

    /// <summary>What the player's controls gave this frame (zero while the car is not the player's).</summary>
    public KMTV_Inputs PlayerInputs => _player;

    /// <summary>Keyboard steering speed in input units per second at a standstill.</summary>
    public float SteerSpeed { get; set; } = 3.5f;

    /// <summary>Keyboard steering speed at 120 km/h and above (calmer hands at speed).</summary>
    public float SteerSpeedAtHighSpeed { get; set; } = 1.6f;

    /// <summary>How fast released keyboard steering returns to the centre, units per second.</summary>
    public float SteerReturnSpeed { get; set; } = 5f;

    /// <summary>How fast the keyboard throttle and brake follow the keys, units per second.</summary>
    public float PedalSpeed { get; set; } = 8f;

    /// <summary>Rotation of the on-screen steering wheel in degrees (the HUD draws it).</summary>
    public float SteeringWheelAngle { get; private set; }

    /// <summary>A copied car gets records of its own (the copy would otherwise share the original's).</summary>
    protected override void OnCloned()
    {
        base.OnCloned();
        var over = new KMTV_Inputs();
        over.CopyFrom(_override);
        _override = over;
        _player = new KMTV_Inputs();
        _scratch = new KMTV_Inputs();
        _inputs = new KMTV_Inputs();
        _suppliers = new List<IKMTV_InputSupplier>();
    }

    /// <summary>Replaces the override record with a copy of <paramref name="inputs"/>.</summary>
    public void OverrideInputs(KMTV_Inputs inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        _override.CopyFrom(inputs);
    }

    /// <summary>Turns both override switches off again.</summary>
    public void DisableOverrideInputs()
    {
        OverridePlayerInputs = false;
        OverrideExternalInputs = false;
    }

    public void AddSupplier(IKMTV_InputSupplier supplier)
    {
        if (!_suppliers.Contains(supplier)) _suppliers.Add(supplier);
    }

    public void RemoveSupplier(IKMTV_InputSupplier supplier) => _suppliers.Remove(supplier);

    /// <summary>Merges the sources into <see cref="Inputs"/>; the car calls it at the start of each physics step.</summary>
    public void Resolve()
    {
        var into = Inputs;
        into.Clear();
        var car = CarController;
        if (car != null && !car.CanControl) return;
        if (!OverridePlayerInputs) Merge(into, _player);
        if (!OverrideExternalInputs)
        {
            for (int i = 0; i < _suppliers.Count; i++)
            {
                _scratch.Clear();
                if (_suppliers[i].TryGetInputs(_scratch)) Merge(into, _scratch);
            }
        }
        if (OverridePlayerInputs || OverrideExternalInputs) Merge(into, _override);
    }

    private static void Merge(KMTV_Inputs into, KMTV_Inputs from)
    {
        into.throttleInput = Larger(into.throttleInput, from.throttleInput);
        into.brakeInput = Larger(into.brakeInput, from.brakeInput);
        into.steerInput = Larger(into.steerInput, from.steerInput);
        into.handbrakeInput = Larger(into.handbrakeInput, from.handbrakeInput);
        into.clutchInput = Larger(into.clutchInput, from.clutchInput);
        into.nosInput = Larger(into.nosInput, from.nosInput);
        if (from.mouseInput != Vector2.Zero) into.mouseInput = from.mouseInput;
    }

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    protected override void OnUpdate()
    {
        var car = CarController;
        bool isPlayer = car != null && KMTV_SceneManager.IsPlayerVehicle(car);
        if (!isPlayer || OverridePlayerInputs || (car != null && !car.CanControl))
        {
            _player.Clear();
            _keyThrottle = _keyBrake = _keySteer = _touchSteer = 0f;
            _wheelDragging = false;
            return;
        }
        ReadPlayer(car!, Clock.DeltaTime);
    }

    private void ReadPlayer(KMTV_CarController car, float dt)
    {
        var input = Input;
        _player.Clear();

        // Keyboard: arrows or WASD, Space handbrake, Shift boost.
        bool up = input.GetKey(Key.W) || input.GetKey(Key.Up);
        bool down = input.GetKey(Key.S) || input.GetKey(Key.Down);
        bool left = input.GetKey(Key.A) || input.GetKey(Key.Left);
        bool right = input.GetKey(Key.D) || input.GetKey(Key.Right);
        _keyThrottle = Pedal(_keyThrottle, up, dt);
        _keyBrake = Pedal(_keyBrake, down, dt);
        _keySteer = SmoothSteer(_keySteer, (right ? 1f : 0f) - (left ? 1f : 0f), car.Speed, dt);
        _player.throttleInput = _keyThrottle;
        _player.brakeInput = _keyBrake;
        _player.steerInput = _keySteer;
        _player.handbrakeInput = input.GetKey(Key.Space) ? 1f : 0f;
        _player.nosInput = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? 1f : 0f;

        var settings = KMTV_Settings.Of(Context);
        if (settings.mobileControllerEnabled) ReadMobile(settings, car, dt);
        ReadCommands(car);
    }

    private float Pedal(float current, bool pressed, float dt) =>
        MathUtil.MoveTowards(current, pressed ? 1f : 0f, PedalSpeed * dt * (pressed ? 1f : 1.5f));

    /// <summary>
    /// Keyboard steering: eases toward the keys at a speed that falls with road speed, snaps through the centre
    /// when the direction changes, and returns quickly when released — small taps then make small corrections,
    /// which is what holding a slide on a keyboard needs.
    /// </summary>
    internal float SmoothSteer(float current, float target, float speedKmh, float dt)
    {
        if (target == 0f) return MathUtil.MoveTowards(current, 0f, SteerReturnSpeed * dt);
        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f)
            current = MathUtil.MoveTowards(current, 0f, SteerReturnSpeed * 2f * dt);
        float k = Math.Clamp(speedKmh / 120f, 0f, 1f);
        float rate = SteerSpeed + (SteerSpeedAtHighSpeed - SteerSpeed) * k;
        return MathUtil.MoveTowards(current, target, rate * dt);
    }

    private void ReadMobile(KMTV_Settings settings, KMTV_CarController car, float dt)
    {
        var input = Input;
        var screen = input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var pointer = new Vector2(input.MousePosition.X / screen.X, input.MousePosition.Y / screen.Y);
        bool held = input.GetMouseButton(MouseButton.Left);
        bool inside = pointer.X is >= 0f and <= 1f && pointer.Y is >= 0f and <= 1f;
        var kind = settings.mobileController;

        if (kind != KMTV_MobileController.Joystick && held && inside)
        {
            // The on-screen pedals and buttons serve every pointer scheme.
            if (KMTV_TouchLayout.Throttle.Contains(pointer)) _player.throttleInput = 1f;
            if (KMTV_TouchLayout.Brake.Contains(pointer)) _player.brakeInput = 1f;
            if (KMTV_TouchLayout.Handbrake.Contains(pointer)) _player.handbrakeInput = 1f;
            if (KMTV_TouchLayout.Boost.Contains(pointer)) _player.nosInput = 1f;
        }

        switch (kind)
        {
            case KMTV_MobileController.TouchScreen:
            {
                float target = 0f;
                if (held && KMTV_TouchLayout.SteerLeft.Contains(pointer)) target -= 1f;
                if (held && KMTV_TouchLayout.SteerRight.Contains(pointer)) target += 1f;
                _touchSteer = SmoothSteer(_touchSteer, target, car.Speed, dt);
                _player.steerInput = Larger(_player.steerInput, _touchSteer);
                break;
            }
            case KMTV_MobileController.Gyro:
                if (inside)
                {
                    float tilt = (pointer.X - 0.5f) * 2f / MathF.Max(settings.gyroRange, 0.05f);
                    _player.steerInput = Larger(_player.steerInput, Math.Clamp(tilt, -1f, 1f));
                    _player.mouseInput = pointer;
                }
                break;
            case KMTV_MobileController.SteeringWheel:
                ReadSteeringWheel(settings, pointer, held, screen, dt);
                ReadGamepad(steerOnly: false);
                break;
            case KMTV_MobileController.Joystick:
                ReadGamepad(steerOnly: false);
                break;
        }
    }

    private void ReadSteeringWheel(KMTV_Settings settings, Vector2 pointer, bool held, Vector2 screen, float dt)
    {
        float max = MathF.Max(settings.steeringWheelMaxAngle, 10f);
        // Work in pixels so the wheel is round whatever the window's aspect.
        var centre = KMTV_TouchLayout.WheelCenter * screen;
        var p = pointer * screen;
        var d = p - centre;
        float radius = KMTV_TouchLayout.WheelRadius * screen.Y;
        // Screen y grows downward: atan2(dx, -dy) is 0 at the top and positive clockwise (to the right).
        float angle = MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
        if (held && !_wheelDragging && d.Length() <= radius * 1.2f)
        {
            _wheelDragging = true;
            _wheelGrabAngle = angle;
            _wheelAngleAtGrab = SteeringWheelAngle;
        }
        if (!held) _wheelDragging = false;
        if (_wheelDragging)
        {
            float delta = angle - _wheelGrabAngle;
            if (delta > 180f) delta -= 360f;
            if (delta < -180f) delta += 360f;
            SteeringWheelAngle = Math.Clamp(_wheelAngleAtGrab + delta, -max, max);
            _player.mouseInput = pointer;
        }
        else SteeringWheelAngle = MathUtil.MoveTowards(SteeringWheelAngle, 0f, 540f * dt);
        if (SteeringWheelAngle != 0f) _player.steerInput = Larger(_player.steerInput, SteeringWheelAngle / max);
    }

    private void ReadGamepad(bool steerOnly)
    {
        var input = Input;
        if (!input.GamepadConnected) return;
        float steer = input.GetPadAxis(GamepadAxis.LeftX);
        if (MathF.Abs(steer) < 0.08f) steer = 0f;
        _player.steerInput = Larger(_player.steerInput, Math.Clamp(steer, -1f, 1f));
        if (steerOnly) return;
        _player.throttleInput = Larger(_player.throttleInput, Trigger(input.GetPadAxis(GamepadAxis.RightTrigger)));
        _player.brakeInput = Larger(_player.brakeInput, Trigger(input.GetPadAxis(GamepadAxis.LeftTrigger)));
        if (input.GetPadButton(GamepadButton.A) || input.GetPadButton(GamepadButton.RightBumper)) _player.handbrakeInput = 1f;
        if (input.GetPadButton(GamepadButton.X) || input.GetPadButton(GamepadButton.LeftBumper)) _player.nosInput = 1f;
    }

    /// <summary>Triggers report 0..1 (some pads −1..1 with −1 at rest): small values are noise.</summary>
    private static float Trigger(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v < 0.05f ? 0f : v;
    }

    /// <summary>One-shot keys: lights, indicators, engine, manual gears.</summary>
    private void ReadCommands(KMTV_CarController car)
    {
        var input = Input;
        var lights = car.Lights;
        if (lights != null)
        {
            if (input.GetKeyDown(Key.L)) lights.LowBeamHeadlights = !lights.LowBeamHeadlights;
            if (input.GetKeyDown(Key.K)) lights.HighBeamHeadlights = !lights.HighBeamHeadlights;
            if (input.GetKeyDown(Key.Q)) { lights.IndicatorsLeft = !lights.IndicatorsLeft; lights.IndicatorsRight = false; }
            if (input.GetKeyDown(Key.E)) { lights.IndicatorsRight = !lights.IndicatorsRight; lights.IndicatorsLeft = false; }
            if (input.GetKeyDown(Key.Z)) lights.IndicatorsAll = !lights.IndicatorsAll;
        }
        if (input.GetKeyDown(Key.I))
        {
            if (car.EngineRunning) car.KillEngine();
            else car.StartEngine();
        }
        var gearbox = car.Gearbox;
        if (gearbox != null)
        {
            if (input.GetKeyDown(Key.T)) gearbox.Automatic = !gearbox.Automatic;
            if (!gearbox.Automatic && input.GetKeyDown(Key.Period)) gearbox.ShiftUp();
            if (!gearbox.Automatic && input.GetKeyDown(Key.Comma)) gearbox.ShiftDown();
        }
    }
}
