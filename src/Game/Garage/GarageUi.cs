/*
 * Builds the garage's interface pieces in code: the factories create objects under a given parent
 * through HudStyle or UiFactory, place and colour them, and hand back the component for further
 * changes. Paint is the shared step that gives a rectangle a rounded fill the pointer ignores, and
 * Lock and Coin are assembled from it. Picture passes its texture through SpriteOf, which flips
 * the rows for the UI. No state is kept between calls beyond the fixed colours.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Ui;

namespace Sideways.Game.Garage;

/// <summary>The garage's building blocks, in the look of the race HUD: dark translucent cards, bold type, coin gold.</summary>
internal static class GarageUi
{
    public static readonly Color CardColor = new(0.04f, 0.045f, 0.07f, 0.86f);
    public static readonly Color TileColor = new(0.1f, 0.11f, 0.15f, 0.95f);
    public static readonly Color LockShade = new(0.02f, 0.025f, 0.04f, 0.72f);

    /// <summary>
    /// The panel blocks the pointer, so a click on an empty part of the card does not reach what
    /// lies behind it.
    /// </summary>
    public static RectTransform Card(Transform parent, string name, AnchorPreset preset, Vector2 position, Vector2 size, bool active = true)
    {
        var rt = HudStyle.Rect(parent, name, preset, position, size, active);
        HudStyle.Panel(rt, CardColor, 26, blocksPointer: true);
        return rt;
    }

    public static Text Caption(Transform parent, string text, Vector2 position, float width, float size = 24)
    {
        // The box is one and a half times the font size high, so the default 24 gives 36.
        var t = HudStyle.Label(parent, "Caption", text, size, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, position, new Vector2(width, size * 1.5f));
        // With the pivot in the top left corner, the position names that corner and longer text
        // grows to the right.
        t.RectTransform.Pivot = new Vector2(0, 1);
        return t;
    }

    public static Button Button(Transform parent, string label, Action? onClick, ButtonStyle style, string name,
        AnchorPreset preset, Vector2 position, Vector2 size, float fontSize = 30)
    {
        var b = UiFactory.CreateButton(parent, label, onClick, style, name);
        b.RectTransform.Place(preset, position, size);
        // The font size is set afterwards on the label found in the new button; a button without a
        // text child is left as it is.
        if (b.SceneObject.GetComponentInChildren<Text>(true) is { } text) text.FontSize = fontSize;
        return b;
    }

    /// <summary>A picture block inside a tile, coloured or textured.</summary>
    public static Image Swatch(Transform parent, Color color, Vector2 position, Vector2 size, float radius = 14)
    {
        var rt = HudStyle.Rect(parent, "Swatch", AnchorPreset.Top, position, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Copies and flips the whole texture on each call, so call it when building a panel, not every
    /// frame.
    /// </summary>
    public static RawImage Picture(Transform parent, Texture texture, Vector2 position, Vector2 size)
    {
        var rt = HudStyle.Rect(parent, "Picture", AnchorPreset.Top, position, size);
        var img = rt.SceneObject.AddComponent<RawImage>();
        img.Texture = SpriteOf(texture);
        img.RaycastTarget = false;
        return img;
    }

    // UI sprites run top to bottom, textures bottom to top.
    private static UiSprite SpriteOf(Texture t)
    {
        // A separate buffer keeps the texture's own pixels unchanged. The pixels must hold four
        // bytes each, as the row length below assumes.
        var rgba = new byte[t.Pixels.Length];
        int row = t.Width * 4;
        // Row y lands on row Height - 1 - y. In a texture 2 wide and 3 high a row is 8 bytes, so
        // row 0 moves from byte 0 to byte 16 and row 1 stays at byte 8.
        for (int y = 0; y < t.Height; y++) Array.Copy(t.Pixels, y * row, rgba, (t.Height - 1 - y) * row, row);
        return UiSprite.FromPixels(t.Name, t.Width, t.Height, rgba);
    }

    /// <summary>A padlock over a tile; its art lets the pointer through to the tile.</summary>
    public static SceneObject Lock(Transform parent)
    {
        // Parent of both the shade and the padlock, and the object returned, so the caller can
        // show or hide the lock as one.
        var look = HudStyle.Rect(parent, "Lock", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        Paint(look, LockShade, 16);
        var icon = HudStyle.Rect(look.Transform, "Padlock", AnchorPreset.Center, new Vector2(0, 22), new Vector2(44, 60));
        var shackle = HudStyle.Rect(icon.Transform, "Shackle", AnchorPreset.Top, new Vector2(0, 0), new Vector2(30, 34));
        // A clear fill with an outline leaves only a ring, which forms the shackle.
        var s = Paint(shackle, Color.Clear, 15);
        s.OutlineWidth = 5;
        s.OutlineColor = HudStyle.TextColor;
        // Shackle and body are 34 high each in an icon of 60, so they overlap by 8 and no gap
        // shows between them.
        var body = HudStyle.Rect(icon.Transform, "Body", AnchorPreset.Bottom, new Vector2(0, 0), new Vector2(44, 34));
        Paint(body, HudStyle.TextColor, 7);
        return look.SceneObject;
    }

    public static Image Paint(RectTransform rt, Color color, float radius)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public static void Coin(Transform parent, AnchorPreset preset, Vector2 position, float size)
    {
        var rt = HudStyle.Rect(parent, "Coin", preset, position, new Vector2(size, size));
        // Half the size as corner radius turns the square into a disc; size 40 gives radius 20 and
        // a rim of 4.
        var img = Paint(rt, HudStyle.Coin, size / 2);
        img.OutlineWidth = size * 0.1f;
        img.OutlineColor = new Color(0.75f, 0.5f, 0.05f);
    }

    /// <summary>A horizontal stat bar with its label: fills from the left.</summary>
    public static Slider Stat(Transform parent, string label, float y, Color fill)
    {
        var l = HudStyle.Label(parent, label + " Label", label, 22, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(32, y), new Vector2(200, 30));
        l.RectTransform.Pivot = new Vector2(0, 1);
        // The bar starts 34 below the label's top; the label is 30 high, which leaves a gap of 4.
        // With y at -100 the bar sits at -134.
        var bar = HudStyle.Bar(parent, label, new Vector2(0, 1), new Vector2(32, y - 34), new Vector2(376, 14), 7,
            new Color(1, 1, 1, 0.08f), new Color(1, 1, 1, 0.1f), fill, out _);
        bar.RectTransform.Pivot = new Vector2(0, 1);
        return bar;
    }
}
