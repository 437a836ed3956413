using System.Collections;
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// A diagnostic window on the immediate-mode overlay with the frame rate averaged over the last half second,
/// green, red or yellow by how good it is; drag it anywhere. F3 shows and hides it.
/// </summary>
public sealed class FPSDisplay : OverlayBehaviour
{
    /// <summary>Name of the persistent object <see cref="EnsureCreated"/> builds.</summary>
    public const string ObjectName = "FPSDisplay";

    /// <summary>The key that shows and hides the window.</summary>
    public const Key ToggleKey = Key.F3;

    public static readonly Color Good = new(0f, 1f, 0f, 1f);
    public static readonly Color Bad = new(1f, 0f, 0f, 1f);
    public static readonly Color Awful = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Rect startRect = new(10f, 10f, 220f, 90f);
    public bool updateColor = true;
    public bool allowDrag = true;
    public float frequency = 0.5f;
    public int nbDecimal = 1;
    public float accum;
    public int frames;
    public Color color = Color.White;

    /// <summary>The shown rate, formatted when it is read (drawn), not at every refresh of a hidden window.</summary>
    public string sFPS
    {
        get
        {
            int decimals = Math.Clamp(nbDecimal, 0, 10);
            if (_hasRate && (fps != _formattedFps || decimals != _formattedDecimals))
            {
                _formatted = fps.ToString(Formats[decimals], CultureInfo.CurrentCulture);
                _formattedFps = fps;
                _formattedDecimals = decimals;
            }
            return _formatted;
        }
    }

    private string _formatted = "";
    private float _formattedFps = float.NaN;
    private int _formattedDecimals = -1;
    private bool _hasRate;
    public GuiStyle? style;
    public float fps;

    /// <summary>Whether the window is drawn; counting goes on while it is hidden.</summary>
    public bool visible = true;

    private static readonly string[] Formats = ["F0", "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9", "F10"];

    private Action<int>? _drawContents;
    private WaitSeconds? _wait;

    /// <summary>The last averaged rate.</summary>
    public float GetFps() => fps;

    /// <summary>
    /// The game's frame-rate window on a persistent object, built when there is none yet (call once at start-up).
    /// It starts hidden unless <paramref name="visible"/>; F3 toggles it in every scene.
    /// </summary>
    public static FPSDisplay EnsureCreated(GameContext context, bool visible = false)
    {
        ArgumentNullException.ThrowIfNull(context);
        var slot = context.GetService<Slot>();
        if (slot?.Value is { IsDestroyed: false } existing && !existing.SceneObject.IsDestroyed) return existing;
        var obj = new SceneObject(context, ObjectName, null, active: false);
        var display = obj.AddComponent<FPSDisplay>();
        display.visible = visible;
        context.DontDestroyOnLoad(obj);
        if (slot == null)
        {
            slot = new Slot();
            context.SetService(slot);
        }
        slot.Value = display;
        obj.SetActive(true);
        return display;
    }

    protected override void OnStart() => StartRoutine(Refresh());

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(ToggleKey)) visible = !visible;
        // A paused frame (no scaled time) has no defined rate; it is left out of the average.
        float dt = Clock.FrameDeltaTime, scale = Clock.TimeScale;
        if (!(dt > 0f) || !(scale > 0f)) return;
        float rate = scale / dt;
        if (!float.IsFinite(rate)) return;
        accum += rate;
        frames++;
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            RefreshNow();
            if (_wait == null || _wait.Seconds != frequency) _wait = new WaitSeconds(frequency);
            yield return _wait;
        }
    }

    /// <summary>
    /// Publishes the average of the frames counted since the last refresh. With none counted (the first refresh at
    /// start-up, or only paused frames) the last shown value stays, and nothing is shown before the first.
    /// </summary>
    internal void RefreshNow()
    {
        if (frames > 0)
        {
            fps = accum / frames;
            _hasRate = true;
            color = ColorFor(fps);
        }
        accum = 0f;
        frames = 0;
    }

    /// <summary>Green from 30 up, red above 10, yellow at 10 and below.</summary>
    public static Color ColorFor(float rate) => rate >= 30f ? Good : rate > 10f ? Bad : Awful;

    protected override void OnGui()
    {
        if (!visible) return;
        style ??= new GuiStyle(Gui.Skin.Label) { TextColor = Color.White, Alignment = TextAnchor.MiddleCenter, FontSize = 25 };
        Gui.Color = updateColor ? color : Color.White;
        _drawContents ??= DrawContents;
        // Until the player drags it, the window keeps to the bottom-left corner, the one corner the race HUD leaves free.
        if (_docked) startRect = Docked(startRect, Input.ScreenSize);
        var placed = startRect;
        startRect = Gui.Window(0, startRect, _drawContents, "");
        if (startRect.X != placed.X || startRect.Y != placed.Y) _docked = false;
    }

    private const float DockMargin = 10f;
    private bool _docked = true;

    /// <summary>Where the undragged window sits on a screen of <paramref name="screen"/> pixels: the bottom-left corner.</summary>
    internal static Rect Docked(Rect window, System.Numerics.Vector2 screen) =>
        new(DockMargin, screen.Y - window.Height - DockMargin, window.Width, window.Height);

    private void DrawContents(int id)
    {
        Gui.Label(new Rect(0f, 0f, startRect.Width, startRect.Height), sFPS, style);
        if (allowDrag)
        {
            var screen = Input.ScreenSize;
            Gui.DragWindow(new Rect(0f, 0f, screen.X, screen.Y));
        }
    }

    private sealed class Slot
    {
        public FPSDisplay? Value;
    }
}
