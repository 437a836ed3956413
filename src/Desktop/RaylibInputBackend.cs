/*
 * Copies one frame of raylib input into the engine's InputState each time Poll is called. Two
 * static tables translate keys: KeyMap leads from engine key to raylib key and answers which keys
 * are held, while ReverseKeyMap, derived from it, leads from raylib key to engine key and serves
 * the queue of presses. Poll also empties raylib's key and character queues, applies the cursor
 * lock that the state asks for, and hands over clipboard delegates. PadMap does for gamepad
 * buttons what KeyMap does for keys.
 */
using Raylib_cs;
using Sideways.Engine;
using EngineKey = Sideways.Engine.Key;
using EngineMouseButton = Sideways.Engine.MouseButton;
using EngineGamepadAxis = Sideways.Engine.GamepadAxis;
using EngineGamepadButton = Sideways.Engine.GamepadButton;

namespace Sideways.Desktop;

/// <summary>Feeds the raylib window's keyboard, mouse, typed text, clipboard, gamepad 0 and size into the input model.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private const int Pad = 0;
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Must stay declared after KeyMap: static initialisers run in textual order, and
    /// BuildReverseKeyMap reads KeyMap, which would still be null if this came first.
    /// </summary>
    private static readonly EngineKey[] ReverseKeyMap = BuildReverseKeyMap();
    private static readonly Raylib_cs.GamepadButton[] PadMap = BuildPadMap();
    private readonly Func<string?> _readClipboard = ReadClipboard;
    private readonly Action<string> _writeClipboard = WriteClipboard;
    /// <summary>
    /// Scratch space for one UTF-16 surrogate pair, reused for typed characters above U+FFFF.
    /// </summary>
    private readonly char[] _pair = new char[2];

    /// <summary>
    /// The lock last applied to the window, not the one asked for; Poll compares the two so that
    /// raylib is called only on a change.
    /// </summary>
    private bool _cursorLocked;

    /// <summary>
    /// Held keys and buttons are overwritten, but typed characters are appended to state.Typed,
    /// which is not cleared here. Both raylib queues are drained, so a second call in the same
    /// frame finds no presses or text.
    /// </summary>
    public void Poll(InputState state)
    {
        // An engine key without a raylib counterpart holds KeyboardKey.Null in the table and reads
        // as not held.
        for (int i = 0; i < KeyMap.Length; i++)
            state.Keys[i] = KeyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[i]);
        // The key state is sampled once a frame and loses a tap released before the poll; raylib's queue of
        // pressed keys keeps every one of them.
        int pressed;
        // Zero means the queue is empty and ends the loop. The range check keeps raylib codes
        // above the largest mapped one from indexing past the table.
        while ((pressed = (int)Raylib.GetKeyPressed()) != 0)
            if (pressed > 0 && pressed < ReverseKeyMap.Length) state.MarkPressed(ReverseKeyMap[pressed]);

        if (state.CursorLocked != _cursorLocked)
        {
            _cursorLocked = state.CursorLocked;
            if (_cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        state.MousePosition = Raylib.GetMousePosition();
        state.MouseButtons[(int)EngineMouseButton.Left] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        state.MouseButtons[(int)EngineMouseButton.Right] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        state.MouseButtons[(int)EngineMouseButton.Middle] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        state.Scroll = Raylib.GetMouseWheelMove();

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            // Code points up to U+FFFF fit in one char; higher ones need two. U+1F600 becomes D83D
            // DE00, so n is 2 and both halves are appended in order. Higher values that are not
            // valid Unicode are dropped.
            if (c < 0x10000) state.Typed.Add((char)c);
            else if (System.Text.Rune.IsValid(c))
            {
                int n = new System.Text.Rune(c).EncodeToUtf16(_pair);
                for (int k = 0; k < n; k++) state.Typed.Add(_pair[k]);
            }
        }
        state.ReadClipboard = _readClipboard;
        state.WriteClipboard = _writeClipboard;

        state.GamepadConnected = Raylib.IsGamepadAvailable(Pad);
        if (state.GamepadConnected)
        {
            for (int i = 0; i < PadMap.Length; i++) state.PadButtons[i] = Raylib.IsGamepadButtonDown(Pad, PadMap[i]);
            state.PadAxes[(int)EngineGamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX);
            state.PadAxes[(int)EngineGamepadAxis.LeftY] = Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY);
            state.PadAxes[(int)EngineGamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX);
            state.PadAxes[(int)EngineGamepadAxis.RightY] = Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY);
            // raylib reports triggers as -1 (released) .. 1 (pressed); the engine wants 0..1.
            state.PadAxes[(int)EngineGamepadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftTrigger));
            state.PadAxes[(int)EngineGamepadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightTrigger));
        }
        else
        {
            // Without this, a button held or a stick tilted when the pad was unplugged would keep
            // its last value.
            Array.Clear(state.PadButtons);
            Array.Clear(state.PadAxes);
        }

        state.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Maps -1 to 0, 0 to 0.5 and 1 to 1; the clamp holds back readings slightly outside raylib's
    /// range.
    /// </summary>
    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Turns an exception during the read into null, so that it does not reach whoever calls the
    /// delegate.
    /// </summary>
    private static string? ReadClipboard()
    {
        try { return Raylib.GetClipboardText_(); }
        catch (Exception) { return null; }
    }

    private static void WriteClipboard(string text) => Raylib.SetClipboardText(text);

    /// <summary>
    /// Relies on both enums numbering the letters, the digits and F1 to F12 consecutively: with i =
    /// 2, A + 2 is C on both sides. Other keys are paired one by one, and an engine key left out
    /// stays Null.
    /// </summary>
    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)EngineKey.Count];
        for (int i = 0; i < 26; i++) map[(int)EngineKey.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)EngineKey.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)EngineKey.F1 + i] = KeyboardKey.F1 + i;
        void M(EngineKey k, KeyboardKey r) => map[(int)k] = r;
        M(EngineKey.Space, KeyboardKey.Space);
        M(EngineKey.Enter, KeyboardKey.Enter);
        M(EngineKey.Escape, KeyboardKey.Escape);
        M(EngineKey.Backspace, KeyboardKey.Backspace);
        M(EngineKey.Tab, KeyboardKey.Tab);
        M(EngineKey.Delete, KeyboardKey.Delete);
        M(EngineKey.Insert, KeyboardKey.Insert);
        M(EngineKey.Home, KeyboardKey.Home);
        M(EngineKey.End, KeyboardKey.End);
        M(EngineKey.PageUp, KeyboardKey.PageUp);
        M(EngineKey.PageDown, KeyboardKey.PageDown);
        M(EngineKey.Left, KeyboardKey.Left);
        M(EngineKey.Right, KeyboardKey.Right);
        M(EngineKey.Up, KeyboardKey.Up);
        M(EngineKey.Down, KeyboardKey.Down);
        M(EngineKey.LeftShift, KeyboardKey.LeftShift);
        M(EngineKey.RightShift, KeyboardKey.RightShift);
        M(EngineKey.LeftControl, KeyboardKey.LeftControl);
        M(EngineKey.RightControl, KeyboardKey.RightControl);
        M(EngineKey.LeftAlt, KeyboardKey.LeftAlt);
        M(EngineKey.RightAlt, KeyboardKey.RightAlt);
        M(EngineKey.Minus, KeyboardKey.Minus);
        M(EngineKey.Equals, KeyboardKey.Equal);
        M(EngineKey.Comma, KeyboardKey.Comma);
        M(EngineKey.Period, KeyboardKey.Period);
        M(EngineKey.Slash, KeyboardKey.Slash);
        return map;
    }

    /// <summary>
    /// Inverts KeyMap into an array indexed by raylib key code. Its length is the largest mapped
    /// code plus one, so each mapped key has a slot.
    /// </summary>
    private static EngineKey[] BuildReverseKeyMap()
    {
        int size = 0;
        foreach (var k in KeyMap) size = Math.Max(size, (int)k + 1);
        var map = new EngineKey[size];
        // Unmapped engine keys are skipped, as they would otherwise write to slot 0.
        for (int i = 0; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null) map[(int)KeyMap[i]] = (EngineKey)i;
        return map;
    }

    /// <summary>
    /// Pairs buttons by their place on the pad, for example A with the lower face button. A button
    /// added to the engine enum needs an entry here, or Poll asks raylib about the enum's default
    /// value.
    /// </summary>
    private static Raylib_cs.GamepadButton[] BuildPadMap()
    {
        var map = new Raylib_cs.GamepadButton[(int)EngineGamepadButton.Count];
        map[(int)EngineGamepadButton.A] = Raylib_cs.GamepadButton.RightFaceDown;
        map[(int)EngineGamepadButton.B] = Raylib_cs.GamepadButton.RightFaceRight;
        map[(int)EngineGamepadButton.X] = Raylib_cs.GamepadButton.RightFaceLeft;
        map[(int)EngineGamepadButton.Y] = Raylib_cs.GamepadButton.RightFaceUp;
        map[(int)EngineGamepadButton.LeftBumper] = Raylib_cs.GamepadButton.LeftTrigger1;
        map[(int)EngineGamepadButton.RightBumper] = Raylib_cs.GamepadButton.RightTrigger1;
        map[(int)EngineGamepadButton.Back] = Raylib_cs.GamepadButton.MiddleLeft;
        map[(int)EngineGamepadButton.Start] = Raylib_cs.GamepadButton.MiddleRight;
        map[(int)EngineGamepadButton.LeftStick] = Raylib_cs.GamepadButton.LeftThumb;
        map[(int)EngineGamepadButton.RightStick] = Raylib_cs.GamepadButton.RightThumb;
        map[(int)EngineGamepadButton.DpadUp] = Raylib_cs.GamepadButton.LeftFaceUp;
        map[(int)EngineGamepadButton.DpadDown] = Raylib_cs.GamepadButton.LeftFaceDown;
        map[(int)EngineGamepadButton.DpadLeft] = Raylib_cs.GamepadButton.LeftFaceLeft;
        map[(int)EngineGamepadButton.DpadRight] = Raylib_cs.GamepadButton.LeftFaceRight;
        return map;
    }
}
