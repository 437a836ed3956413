using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// A screen-space overlay that holds UI elements (its object's children) and draws them after the 3D scene.
/// By default one canvas unit is one pixel of a 1920×1080 screen: the scale is 2^lerp(log2(w/1920), log2(h/1080),
/// 0.5), so a 1280×720 window shows the same layout at two thirds size and other aspect ratios split the
/// difference between width and height. Canvases with a higher <see cref="SortOrder"/> draw on top and get the
/// pointer first. A canvas below another canvas acts as an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private long _detectedFrame = -1;
    private int _detectedPhase = -1;

    /// <summary>Draw order among canvases: higher draws later (on top) and is hit first.</summary>
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales with the width, 1 with the height, 0.5 (default) with both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units (the screen divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The screen size the last layout used, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>This canvas's commands of the last frame (empty for a canvas nested in another).</summary>
    public UiDrawList DrawList => _drawList;

    private UiDrawList _drawList = new();

    internal Matrix3x2 CanvasToScreen = Matrix3x2.Identity;
    internal RaycastEntry[] Raycasts = new RaycastEntry[32];
    internal int RaycastCount;
    internal int RegistrationOrder;

    /// <summary>Brings the layout of this canvas up to date; cheap when nothing changed.</summary>
    public void UpdateLayout()
    {
        var ui = Ui;
        if (_detectedFrame != Clock.FrameCount || _detectedPhase != ui.Phase)
        {
            _detectedFrame = Clock.FrameCount;
            _detectedPhase = ui.Phase;
            UpdateScale(Input.ScreenSize);
            LayoutEngine.DetectChanges(RectTransform);
        }
        LayoutEngine.Run(this);
    }

    /// <summary>Forces the next <see cref="UpdateLayout"/> to check the hierarchy for changes again.</summary>
    internal void ForceDetect() => _detectedFrame = -1;

    internal void UpdateScale(Vector2 screen)
    {
        if (screen.X < 1) screen.X = 1;
        if (screen.Y < 1) screen.Y = 1;
        float scale;
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) scale = MathF.Max(1e-3f, ConstantScaleFactor);
        else
        {
            var reference = ReferenceResolution;
            float lw = MathF.Log2(screen.X / MathF.Max(1, reference.X));
            float lh = MathF.Log2(screen.Y / MathF.Max(1, reference.Y));
            scale = MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
        if (scale == ScaleFactor && screen == ScreenSize) return;
        ScaleFactor = scale;
        ScreenSize = screen;
        Size = screen / scale;
        CanvasToScreen = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0, screen.Y);
        RectTransform.RectDirty = true;
    }

    /// <summary>Converts a screen point (pixels, top-left origin) to canvas space (units, bottom-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (ScreenSize.Y - screen.Y) / ScaleFactor);

    protected override void OnEnabled()
    {
        var rt = RectTransform;
        rt.CanvasComponent = this;
        rt.RectDirty = true;
        _detectedFrame = -1;
        Ui.Register(this);
    }

    protected override void OnDisabled()
    {
        var rt = RectTransform;
        if (rt.CanvasComponent == this) rt.CanvasComponent = null;
        Ui.Unregister(this);
        DrawList.Clear();
        RaycastCount = 0;
    }

    protected override void OnCloned()
    {
        _detectedFrame = -1;
        _drawList = new UiDrawList();
        Raycasts = new RaycastEntry[32];
        RaycastCount = 0;
    }
}
