using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// A coloured, optionally textured rectangle: panels, buttons, bars. Rounded corners, an outline and a soft drop
/// shadow give a modern look without art; a filled image shows progress.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private UiSprite? _sprite;

    /// <summary>Texture drawn over the rectangle (tinted by the colour); null draws the plain colour.</summary>
    public UiSprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; LayoutSizeChanged(); } }
    }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Shown part, 0..1 (only for <see cref="ImageType.Filled"/>).</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the meaning per method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of radial fills.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius in canvas units; half the shorter side makes a pill or circle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline thickness in canvas units, drawn inside the edge; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(1, 1, 1, 0.2f);

    /// <summary>Soft drop-shadow colour; transparent (the default) for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>How far the shadow reaches beyond the rectangle, canvas units.</summary>
    public float ShadowSize { get; set; } = 16f;

    /// <summary>Shadow offset, canvas units (y up: negative moves it down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -6);

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null || _sprite.Width == 0) return;
        RectTransform.SizeDelta = new Vector2(_sprite.Width, _sprite.Height);
    }

    internal override void GetLayout(int axis, float canvasScale, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = -1;
        preferred = _sprite == null ? 0 : axis == 0 ? _sprite.Width : _sprite.Height;
    }

    internal override void Emit(UiDrawList list, in ElementFrame f)
    {
        var color = DrawColor;
        color.a *= f.Alpha;
        var rect = f.Local;
        if (PreserveAspect && _sprite is { Width: > 0, Height: > 0 })
        {
            float aspect = (float)_sprite.Width / _sprite.Height;
            if (rect.Width / rect.Height > aspect)
            {
                float w = rect.Height * aspect;
                rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
            }
            else
            {
                float h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
            }
        }
        float radius = MathF.Min(CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);

        if (ShadowColor.a > 0 && ShadowSize > 0) EmitShadow(list, f, rect, radius);

        var uv = new Rect(0, 0, 1, 1);
        var fill = FillMethod.None;
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0) return;
            switch (FillMethod)
            {
                case FillMethod.Horizontal when _fillAmount < 1:
                {
                    float w = rect.Width * _fillAmount;
                    if (FillOrigin == 1) { rect = new Rect(rect.XMax - w, rect.Y, w, rect.Height); uv = new Rect(1 - _fillAmount, 0, _fillAmount, 1); }
                    else { rect = new Rect(rect.X, rect.Y, w, rect.Height); uv = new Rect(0, 0, _fillAmount, 1); }
                    break;
                }
                case FillMethod.Vertical when _fillAmount < 1:
                {
                    float h = rect.Height * _fillAmount;
                    // uv has its origin at the texture's top, rect at the element's bottom.
                    if (FillOrigin == 1) { rect = new Rect(rect.X, rect.YMax - h, rect.Width, h); uv = new Rect(0, 0, 1, _fillAmount); }
                    else { rect = new Rect(rect.X, rect.Y, rect.Width, h); uv = new Rect(0, 1 - _fillAmount, 1, _fillAmount); }
                    break;
                }
                case FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360 when _fillAmount < 1:
                    fill = FillMethod;
                    break;
            }
            radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        }

        if (color.a <= 0 && (OutlineWidth <= 0 || OutlineColor.a <= 0)) return;
        ref var c = ref list.Add(_sprite != null || fill != FillMethod.None ? UiDrawKind.Image : UiDrawKind.Rect);
        UiDrawList.Place(ref c, f, rect);
        if (list.IsClippedAway(UiDrawList.Bounds(c))) { list.Remove(); return; }
        float s = f.PixelScaleY;
        c.Color = color;
        c.CornerRadius = radius * s;
        var oc = OutlineColor;
        oc.a *= f.Alpha * WidgetAlpha;
        c.OutlineWidth = OutlineWidth * s;
        c.OutlineColor = oc;
        c.Sprite = _sprite;
        c.Uv = uv;
        c.Fill = fill;
        c.FillAmount = _fillAmount;
        c.FillOrigin = FillOrigin;
        c.FillClockwise = FillClockwise;
    }

    private void EmitShadow(UiDrawList list, in ElementFrame f, Rect rect, float radius)
    {
        // Stacked translucent rounded rectangles growing outwards read as a soft shadow without a blur pass.
        const int layers = 5;
        var sc = ShadowColor;
        float alpha = sc.a * f.Alpha * WidgetAlpha * Color.a / layers * 1.6f;
        for (int i = layers; i >= 1; i--)
        {
            float grow = ShadowSize * i / layers;
            var r = new Rect(rect.X + ShadowOffset.X - grow * 0.5f, rect.Y + ShadowOffset.Y - grow * 0.5f, rect.Width + grow, rect.Height + grow);
            list.AddRect(f, r, sc.WithAlpha(alpha * (1f - (i - 1f) / layers)), radius + grow * 0.5f, 0, default);
        }
    }

}
