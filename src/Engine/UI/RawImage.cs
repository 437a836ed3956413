namespace Sideways.Engine.UI;

/// <summary>A texture drawn as is over the rectangle, with a chosen part of it (<see cref="UvRect"/>).</summary>
public sealed class RawImage : Graphic
{
    public UiSprite? Texture { get; set; }

    /// <summary>Part of the texture to show, 0..1 from its top left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void GetLayout(int axis, float canvasScale, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = -1;
        preferred = Texture == null ? 0 : axis == 0 ? Texture.Width * UvRect.Width : Texture.Height * UvRect.Height;
    }

    internal override void Emit(UiDrawList list, in ElementFrame f)
    {
        var color = DrawColor;
        color.a *= f.Alpha;
        if (color.a <= 0) return;
        ref var c = ref list.Add(Texture != null ? UiDrawKind.Image : UiDrawKind.Rect);
        UiDrawList.Place(ref c, f, f.Local);
        if (list.IsClippedAway(UiDrawList.Bounds(c))) { list.Remove(); return; }
        c.Color = color;
        c.Sprite = Texture;
        c.Uv = UvRect;
    }
}
