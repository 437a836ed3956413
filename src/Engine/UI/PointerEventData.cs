using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// The state of one mouse button's pointer as the event system sends it to handlers. Positions and deltas are in
/// screen pixels with the origin at the top left and y growing downwards, like <see cref="Input.MousePosition"/>.
/// One instance per button is reused every frame, so keep no reference to it.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(EventSystem eventSystem, MouseButton button) : base(eventSystem) => Button = button;

    /// <summary>The button this pointer data belongs to.</summary>
    public MouseButton Button { get; }

    /// <summary>Current pointer position.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost object under the pointer (the hit graphic's object), or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer hovers (the one that received the last enter).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the press (down handler, or click handler when there was none).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the press raycast hit, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving drag events, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once a drag moved the press elsewhere; the release then clicks nothing.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>1 for a single click, 2 for a double click (within 0.3 s), and so on.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>False lets a drag begin at once, without the movement threshold (sliders set it).</summary>
    public bool UseDragThreshold { get; set; } = true;

    internal SceneObject? LastPress;

    /// <summary>True while the button is held.</summary>
    public bool IsPressed { get; internal set; }
}
