using System.Numerics;

namespace Sideways.Engine;

/// <summary>Raw device state for one frame. Backends write it; tests and scripted drivers may write it too.</summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[(int)Key.Count];

    /// <summary>
    /// Keys the device reported pressed since the last poll, however briefly: a tap released before the poll
    /// leaves no trace in <see cref="Keys"/> but is kept here. Cleared at the end of every frame.
    /// </summary>
    public readonly bool[] KeysPressed = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] PadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] PadAxes = new float[(int)GamepadAxis.Count];

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 MousePosition;

    /// <summary>Wheel movement this frame (positive is away from the user).</summary>
    public float Scroll;

    public bool GamepadConnected;

    /// <summary>Set by the game: the pointer is hidden and held in the window, and only its movement counts.</summary>
    public bool CursorLocked;

    /// <summary>Characters typed this frame, in order (text fields read these).</summary>
    public readonly List<char> Typed = new();

    /// <summary>Text on the clipboard when the frame began, for paste; the backend fills it on demand.</summary>
    public Func<string?>? ReadClipboard;

    /// <summary>Writes the clipboard (copy); null when no clipboard exists.</summary>
    public Action<string>? WriteClipboard;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize = new(1280, 720);

    /// <summary>
    /// Records a press from the device's queue: the key counts as pressed this frame and as held for this one
    /// frame even when it was released before the poll, so the next frame sees it come up again.
    /// </summary>
    public void MarkPressed(Key key)
    {
        if (key <= Key.None || key >= Key.Count) return;
        KeysPressed[(int)key] = true;
        Keys[(int)key] = true;
    }

    public void CopyTo(InputState other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        Array.Copy(PadButtons, other.PadButtons, PadButtons.Length);
        Array.Copy(PadAxes, other.PadAxes, PadAxes.Length);
        other.MousePosition = MousePosition;
        other.Scroll = Scroll;
        other.GamepadConnected = GamepadConnected;
        other.ScreenSize = ScreenSize;
    }
}
