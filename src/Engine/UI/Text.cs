using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// A text label: a string drawn in DejaVu Sans (regular or bold) at a size in canvas units, aligned nine ways,
/// wrapped between words or left to run over, optionally shrunk to fit (<see cref="BestFit"/>). Covers Latin,
/// Latin-1, Latin Extended-A (Turkish ş ğ ı İ ç ö ü) and the lira sign ₺. The line layout is cached until the
/// text, size or width changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private float _fontSize = 32;
    private bool _bold;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private float _lineSpacing = 1f;
    private TextLayout _layout = new();
    private TextLayout _probe = new();
    private UiSystem? _ui;

    // Best-fit cache: the size found for the last text, box and measurer.
    private string? _fitText;
    private Vector2 _fitBox;
    private float _fitScale;
    private int _fitMeasurer = -1;
    private float _fitPx;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown. Line feeds start new lines.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (value == _content) return;
            _content = value;
            LayoutSizeChanged();
        }
    }

    /// <summary>Em size in canvas units (on a 1920×1080 reference; 32 reads well for body text).</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (value != _fontSize) { _fontSize = MathF.Max(1, value); LayoutSizeChanged(); } }
    }

    public bool Bold
    {
        get => _bold;
        set { if (value != _bold) { _bold = value; LayoutSizeChanged(); } }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontal;
        set { if (value != _horizontal) { _horizontal = value; LayoutSizeChanged(); } }
    }

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Distance between line tops as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (value != _lineSpacing) { _lineSpacing = value; LayoutSizeChanged(); } }
    }

    /// <summary>Shrinks (or grows) the font between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> to the largest size that fits.</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10;
    public float MaxFontSize { get; set; } = 72;

    /// <summary>A drop shadow under the glyphs for reading over the 3D view; transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, -2);

    /// <summary>Horizontal scroll of the drawn text in canvas units (text fields keep the caret in view with it).</summary>
    internal float ScrollX;

    /// <summary>Width the text wants on one line per hard line break, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            float scale = CanvasScale();
            return TextLayout.MeasureUnwrapped(_content, _fontSize * scale, _bold, Measurer) / scale;
        }
    }

    /// <summary>Height the text wants at its current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            float scale = CanvasScale();
            return HeightAt(RectTransform.LocalRect.Width, scale);
        }
    }

    internal UiSystem UiSys => _ui ??= UiSystem.Of(Context);
    private ITextMeasurer Measurer => UiSys.TextMeasurer;
    internal TextLayout LayoutCache => _layout;

    private float CanvasScale() => RectTransform.Canvas?.ScaleFactor ?? 1f;

    private float HeightAt(float widthUnits, float scale)
    {
        if (_content.Length == 0) return 0;
        float px = _fontSize * scale;
        float wrap = _horizontal == HorizontalWrapMode.Wrap ? widthUnits * scale : 0;
        _probe.Build(_content, px, _bold, wrap, Measurer, UiSys.MeasurerVersion);
        return ((_probe.LineCount - 1) * _probe.LineHeight * _lineSpacing + _probe.LineHeight) / scale;
    }

    internal override void GetLayout(int axis, float canvasScale, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = -1;
        preferred = axis == 0
            ? TextLayout.MeasureUnwrapped(_content, _fontSize * canvasScale, _bold, Measurer) / canvasScale
            : HeightAt(RectTransform.LocalRect.Width, canvasScale);
    }

    /// <summary>The pixel size drawn at a canvas scale, after best fit.</summary>
    internal float FontPixels(Rect box, float scale)
    {
        if (!BestFit) return _fontSize * scale;
        var ui = UiSys;
        if (ReferenceEquals(_fitText, _content) && _fitBox == box.Size && _fitScale == scale && _fitMeasurer == ui.MeasurerVersion)
            return _fitPx;
        int lo = (int)MathF.Ceiling(MinFontSize * scale), hi = (int)MathF.Floor(MaxFontSize * scale);
        if (hi < lo) hi = lo;
        float boxW = box.Width * scale, boxH = box.Height * scale;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            _probe.Build(_content, mid, _bold, _horizontal == HorizontalWrapMode.Wrap ? boxW : 0, ui.TextMeasurer, ui.MeasurerVersion);
            float h = (_probe.LineCount - 1) * _probe.LineHeight * _lineSpacing + _probe.LineHeight;
            if (h <= boxH + 0.01f && _probe.MaxLineWidth <= boxW + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        _fitText = _content;
        _fitBox = box.Size;
        _fitScale = scale;
        _fitMeasurer = ui.MeasurerVersion;
        _fitPx = best;
        return best;
    }

    /// <summary>Builds (or reuses) the line layout for the element's current box.</summary>
    internal TextLayout EnsureLayout(Rect box, float scale)
    {
        var ui = UiSys;
        float px = FontPixels(box, scale);
        float wrap = _horizontal == HorizontalWrapMode.Wrap ? box.Width * scale : 0;
        _layout.Build(_content, px, _bold, wrap, ui.TextMeasurer, ui.MeasurerVersion);
        return _layout;
    }

    internal override void Emit(UiDrawList list, in ElementFrame f)
    {
        if (_content.Length == 0) return;
        var color = DrawColor;
        color.a *= f.Alpha;
        var shadow = ShadowColor;
        shadow.a *= f.Alpha * WidgetAlpha * Color.a;
        if (color.a <= 0 && shadow.a <= 0) return;

        float scale = f.CanvasScale;
        var box = f.Local;
        var layout = EnsureLayout(box, scale);
        float lineH = layout.LineHeight / scale;
        float step = lineH * _lineSpacing;
        int count = layout.LineCount;
        if (VerticalOverflow == VerticalWrapMode.Truncate && count > 1)
        {
            int fit = (int)MathF.Floor((box.Height - lineH) / step + 1e-3f) + 1;
            count = Math.Clamp(fit, 1, count);
        }
        float total = (count - 1) * step + lineH;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => box.YMax,
            1 => box.YMax - (box.Height - total) * 0.5f,
            _ => box.YMin + total,
        };
        float drawPx = layout.FontPx * (f.PixelScaleY / scale);

        if (shadow.a > 0) EmitLines(list, f, layout, count, top, step, lineH, box, col, scale, drawPx, shadow, ShadowOffset);
        if (color.a > 0) EmitLines(list, f, layout, count, top, step, lineH, box, col, scale, drawPx, color, Vector2.Zero);
    }

    private void EmitLines(UiDrawList list, in ElementFrame f, TextLayout layout, int count, float top, float step, float lineH,
        Rect box, int col, float scale, float drawPx, Color color, Vector2 offset)
    {
        var lines = layout.Lines;
        for (int i = 0; i < count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float w = line.Width / scale;
            float x = col switch
            {
                0 => box.XMin,
                1 => box.XMin + (box.Width - w) * 0.5f,
                _ => box.XMax - w,
            } - ScrollX;
            var local = new Rect(x + offset.X, top - i * step - lineH + offset.Y, w, lineH);
            ref var c = ref list.Add(UiDrawKind.Text);
            UiDrawList.Place(ref c, f, local);
            if (list.IsClippedAway(UiDrawList.Bounds(c))) { list.Remove(); continue; }
            c.Color = color;
            c.Text = _content;
            c.TextStart = line.Start;
            c.TextLength = line.Length;
            c.FontSize = drawPx;
            c.Bold = _bold;
        }
    }

    protected override void OnCloned()
    {
        _layout = new TextLayout();
        _probe = new TextLayout();
        _fitText = null;
    }
}
