using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The input model: keys, mouse, gamepad and named virtual axes and buttons ("Horizontal", "Vertical", "Mouse X",
/// "Mouse Y", "Mouse ScrollWheel"; "Submit", "Cancel", "Jump", "Fire1"). Sampled once per frame.
/// </summary>
public sealed class Input
{
    private readonly InputState _previous = new();
    private readonly Dictionary<string, VirtualAxis> _axes = new();
    private readonly Dictionary<string, Key[]> _buttons = new();
    private readonly Dictionary<string, GamepadButton[]> _padButtons = new();
    private Vector2 _mouseDelta;

    internal Input()
    {
        AddAxis(new VirtualAxis("Horizontal") { Negative = Key.A, Positive = Key.D, AltNegative = Key.Left, AltPositive = Key.Right, PadAxis = GamepadAxis.LeftX });
        AddAxis(new VirtualAxis("Vertical") { Negative = Key.S, Positive = Key.W, AltNegative = Key.Down, AltPositive = Key.Up, PadAxis = GamepadAxis.LeftY, InvertPad = true });
        AddAxis(new VirtualAxis("Mouse X") { MouseSource = 1, Smoothed = false, Sensitivity = 0.1f });
        AddAxis(new VirtualAxis("Mouse Y") { MouseSource = 2, Smoothed = false, Sensitivity = 0.1f });
        AddAxis(new VirtualAxis("Mouse ScrollWheel") { MouseSource = 3, Smoothed = false, Sensitivity = 0.1f });
        AddButton("Submit", new[] { Key.Enter }, new[] { GamepadButton.A });
        AddButton("Cancel", new[] { Key.Escape }, new[] { GamepadButton.B });
        AddButton("Jump", new[] { Key.Space }, new[] { GamepadButton.X });
        AddButton("Fire1", new[] { Key.LeftControl }, new[] { GamepadButton.RightBumper });
    }

    /// <summary>State of this frame; a backend or a test writes it before the frame runs.</summary>
    public InputState State { get; } = new();

    /// <summary>When true nothing is read from the backend (scripted drivers and tests own <see cref="State"/>).</summary>
    public bool Simulated { get; set; }

    public Vector2 MousePosition => State.MousePosition;
    public Vector2 MouseDelta => _mouseDelta;
    public float ScrollDelta => State.Scroll;
    public Vector2 ScreenSize => State.ScreenSize;
    public bool GamepadConnected => State.GamepadConnected;

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TypedCharacters => State.Typed;

    public void AddAxis(VirtualAxis axis) => _axes[axis.Name] = axis;

    public void AddButton(string name, Key[] keys, GamepadButton[]? pad = null)
    {
        _buttons[name] = keys;
        _padButtons[name] = pad ?? Array.Empty<GamepadButton>();
    }

    public bool GetKey(Key key) => State.Keys[(int)key];
    public bool GetKeyDown(Key key) => State.KeysPressed[(int)key] || (State.Keys[(int)key] && !_previous.Keys[(int)key]);
    public bool GetKeyUp(Key key) => !State.Keys[(int)key] && _previous.Keys[(int)key];

    public bool GetMouseButton(MouseButton b) => State.MouseButtons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => State.MouseButtons[(int)b] && !_previous.MouseButtons[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !State.MouseButtons[(int)b] && _previous.MouseButtons[(int)b];

    public bool GetPadButton(GamepadButton b) => State.PadButtons[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => State.PadButtons[(int)b] && !_previous.PadButtons[(int)b];
    public float GetPadAxis(GamepadAxis a) => State.PadAxes[(int)a];

    public bool AnyKey
    {
        get
        {
            foreach (var k in State.Keys) if (k) return true;
            foreach (var m in State.MouseButtons) if (m) return true;
            return false;
        }
    }

    /// <summary>Smoothed value of a virtual axis, -1..1; 0 for an unknown name.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    /// <summary>Unsmoothed value of a virtual axis.</summary>
    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out var a) ? a.Raw : 0f;

    public bool GetButton(string name) => Button(name, 0);
    public bool GetButtonDown(string name) => Button(name, 1);
    public bool GetButtonUp(string name) => Button(name, 2);

    private bool Button(string name, int mode)
    {
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys)
        {
            bool r = mode switch { 0 => GetKey(k), 1 => GetKeyDown(k), _ => GetKeyUp(k) };
            if (r) return true;
        }
        foreach (var p in _padButtons[name])
        {
            bool now = State.PadButtons[(int)p], was = _previous.PadButtons[(int)p];
            if (mode == 0 ? now : mode == 1 ? now && !was : !now && was) return true;
        }
        return false;
    }

    /// <summary>
    /// Sets every virtual axis back to rest, so a value smoothed in an earlier scene (a key held in a menu) does not
    /// carry into the next one.
    /// </summary>
    public void ResetAxes()
    {
        foreach (var a in _axes.Values)
        {
            a.Value = 0f;
            a.Raw = 0f;
        }
    }

    /// <summary>Called by the frame loop before any hook: polls the backend and updates the axes.</summary>
    internal void BeginFrame(IInputBackend? backend, float unscaledDt)
    {
        if (!Simulated) backend?.Poll(State);
        // Against last frame's state, so a test or scripted driver that wrote the new position also gets its delta.
        _mouseDelta = State.MousePosition - _previous.MousePosition;
        foreach (var a in _axes.Values) UpdateAxis(a, unscaledDt);
    }

    /// <summary>Called at the end of the frame: remembers this frame for the down/up edges.</summary>
    internal void EndFrame()
    {
        State.CopyTo(_previous);
        State.Typed.Clear();
        Array.Clear(State.KeysPressed);
        if (!Simulated) State.Scroll = 0;
    }

    private void UpdateAxis(VirtualAxis a, float dt)
    {
        float raw;
        if (a.MouseSource != 0)
        {
            raw = a.MouseSource switch
            {
                1 => _mouseDelta.X,
                2 => -_mouseDelta.Y,
                _ => State.Scroll,
            } * a.Sensitivity;
            a.Raw = raw;
            a.Value = raw;
            return;
        }
        float keys = 0;
        if (Pressed(a.Positive) || Pressed(a.AltPositive)) keys += 1;
        if (Pressed(a.Negative) || Pressed(a.AltNegative)) keys -= 1;
        float pad = 0;
        if (a.PadAxis is { } axis && State.GamepadConnected)
        {
            pad = State.PadAxes[(int)axis] * (a.InvertPad ? -1 : 1);
            if (MathF.Abs(pad) < a.Dead) pad = 0;
        }
        raw = keys != 0 ? keys : pad;
        a.Raw = raw;
        if (!a.Smoothed || (keys == 0 && pad != 0)) { a.Value = raw; return; }
        if (raw != 0)
        {
            if (a.Snap && MathF.Sign(raw) != MathF.Sign(a.Value) && a.Value != 0) a.Value = 0;
            a.Value = MathUtil.MoveTowards(a.Value, raw, a.Sensitivity * dt);
        }
        else a.Value = MathUtil.MoveTowards(a.Value, 0, a.Gravity * dt);
    }

    private bool Pressed(Key k) => k != Key.None && State.Keys[(int)k];
}
