/*
 * Replays the UI system's draw lists through raylib, canvases first and the overlay last, so the
 * overlay lies on top. Draw makes sure the context has a matching text measurer, stretches the
 * layout to the window if needed, and passes each list to Execute, which handles clips and
 * rotation and sends every other command to the text, image or rectangle code. Fonts are shared
 * with the measurer, so drawing and layout must keep using the same advances. The two fan arrays
 * are scratch space reused by each radial fill.
 */
using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using Sideways.Engine.UI;
using RlColor = Raylib_cs.Color;
using UiColor = Sideways.Engine.Color;
using UiRect = Sideways.Engine.UI.Rect;

namespace Sideways.Desktop.Ui;

/// <summary>
/// Draws the UI over the 3D scene: every canvas's draw list in sort order, then the immediate-mode overlay.
/// Rounded rectangles, outlines, sprites, radial fills and text go through raylib; clips become scissor
/// rectangles. Its fonts and textures belong to the window it draws in (create it after the window opens). It
/// gives each game it draws a text measurer backed by the same fonts, so from the second frame on layout matches
/// the pixels exactly (call <see cref="Install"/> before the first frame to have it from the start).
/// </summary>
public sealed unsafe class RaylibUiPass : IScreenPass, IDisposable
{
    private readonly UiFonts _fonts = new();
    private readonly UiTextureCache _textures = new();
    /// <summary>
    /// Rim points of the current pie: pixels here, the same points in the unit square in _fanUv.
    /// The length also caps the number of steps in DrawRadial.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[80];
    private readonly Vector2[] _fanUv = new Vector2[80];
    private GameContext? _installed;

    /// <summary>Gives <paramref name="context"/>'s UI a measurer backed by this pass's fonts.</summary>
    public void Install(GameContext context)
    {
        var ui = UiSystem.Of(context);
        // A measurer already backed by these fonts is kept; one from another pass is replaced,
        // since its fonts may be disposed independently of this pass.
        if (ui.TextMeasurer is not RaylibTextMeasurer m || !m.Uses(_fonts)) ui.TextMeasurer = new RaylibTextMeasurer(_fonts);
        _installed = context;
    }

    public void Draw(GameContext context, int width, int height)
    {
        if (!ReferenceEquals(_installed, context)) Install(context);
        var ui = context.GetService<UiSystem>();
        if (ui == null) return;

        // The lists were built for the input model's screen size; stretch them if the window says otherwise.
        var layoutSize = context.Input.ScreenSize;
        // Differences up to half a pixel are ignored. A 1280×720 layout in a 1920×1080 window is
        // scaled by 1.5 both ways; a layout size below 1 skips scaling and so avoids dividing by
        // zero.
        bool scaled = layoutSize.X >= 1 && layoutSize.Y >= 1 && (MathF.Abs(layoutSize.X - width) > 0.5f || MathF.Abs(layoutSize.Y - height) > 0.5f);
        if (scaled)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Scalef(width / layoutSize.X, height / layoutSize.Y, 1);
        }
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++) Execute(canvases[i].DrawList, width, height);
        Execute(ui.Overlay.DrawList, width, height);
        if (scaled)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    private void Execute(UiDrawList list, int width, int height)
    {
        bool clipping = false;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                // Push and pop are treated alike because each command carries the clip that holds
                // from then on, so no stack is needed here. The running scissor is ended before
                // the next begins.
                case UiDrawKind.PushClip:
                case UiDrawKind.PopClip:
                    if (clipping) Raylib.EndScissorMode();
                    clipping = c.HasClip;
                    if (clipping)
                    {
                        // Rounds outwards so partly covered pixels survive: 10.4 to 20.2 becomes
                        // 10 to 21, a width of 11. An inverted clip becomes a size of zero.
                        int x0 = (int)MathF.Floor(c.Clip.X), y0 = (int)MathF.Floor(c.Clip.Y);
                        int x1 = (int)MathF.Ceiling(c.Clip.XMax), y1 = (int)MathF.Ceiling(c.Clip.YMax);
                        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    }
                    break;
                default:
                    bool rotated = c.Rotation != 0;
                    if (rotated)
                    {
                        Rlgl.PushMatrix();
                        // Transforms apply to the vertices in reverse order: the origin is moved
                        // to zero, turned, then moved back, which rotates the shape about its own
                        // origin.
                        Rlgl.Translatef(c.Origin.X, c.Origin.Y, 0);
                        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
                        Rlgl.Translatef(-c.Origin.X, -c.Origin.Y, 0);
                    }
                    if (c.Kind == UiDrawKind.Text) DrawText(c);
                    else if (c.Kind == UiDrawKind.Image) DrawImage(c);
                    else DrawRect(c.Rect, c.Color, c.CornerRadius, c.OutlineWidth, c.OutlineColor);
                    if (rotated) Rlgl.PopMatrix();
                    break;
            }
        }
        // A list may end with a clip in force, which must not carry over into the next list.
        if (clipping) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Adding a half rounds to the nearest step, so 0.5 becomes 128. The clamp comes before the
    /// byte cast, which would otherwise wrap channels above 1.
    /// </summary>
    private static RlColor ToRl(UiColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    private static Rectangle ToRl(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void DrawRect(UiRect r, UiColor fill, float radius, float outline, UiColor outlineColor)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float minSide = MathF.Min(r.Width, r.Height);
        // raylib wants roundness as a share of half the shorter side. For 100×40 with radius 30,
        // the radius is cut to 20 and the roundness becomes 1, a full half-circle at each end.
        radius = MathF.Min(radius, minSide * 0.5f);
        if (fill.a > 0)
        {
            var col = ToRl(fill);
            if (radius < 0.5f) Raylib.DrawRectangleRec(ToRl(r), col);
            else Raylib.DrawRectangleRounded(ToRl(r), radius * 2 / minSide, Segments(radius), col);
        }
        if (outline > 0 && outlineColor.a > 0)
        {
            // Keep the stroke inside the edge: inset by half its width.
            float t = MathF.Min(outline, minSide * 0.5f);
            var inner = new Rectangle(r.X + t * 0.5f, r.Y + t * 0.5f, r.Width - t, r.Height - t);
            float innerMin = MathF.Max(1, MathF.Min(inner.Width, inner.Height));
            float ir = MathF.Max(0, radius - t * 0.5f);
            var col = ToRl(outlineColor);
            // DrawRectangleLinesEx strokes inwards from the edge, so square corners take the full
            // rectangle instead of the inset one.
            if (ir < 0.5f) Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), t, col);
            else Raylib.DrawRectangleRoundedLinesEx(inner, MathF.Min(1, ir * 2 / innerMin), Segments(ir), t, col);
        }
    }

    /// <summary>
    /// Larger corners get more segments: radius 10 gives 10, and from radius 34 on the cap of 24
    /// holds.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f) + 4, 4, 24);

    private void DrawImage(in UiDrawCommand c)
    {
        Texture2D tex = default;
        bool textured = c.Sprite != null && _textures.TryGet(c.Sprite, out tex);
        // Radial fills are handled before the texture check because they also work untextured.
        // Their outline goes around the whole rectangle, however small the filled part is.
        if (c.Fill is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360)
        {
            DrawRadial(c, textured, tex);
            if (c.OutlineWidth > 0) DrawRect(c.Rect, UiColor.Clear, c.CornerRadius, c.OutlineWidth, c.OutlineColor);
            return;
        }
        if (!textured)
        {
            DrawRect(c.Rect, c.Color, c.CornerRadius, c.OutlineWidth, c.OutlineColor);
            return;
        }
        // Uv is in fractions of the texture, while raylib takes source rectangles in texels: a
        // width of 0.5 on a 256-texel texture is 128.
        var src = new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Width * tex.Width, c.Uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToRl(c.Rect), Vector2.Zero, 0, ToRl(c.Color));
        if (c.OutlineWidth > 0) DrawRect(c.Rect, UiColor.Clear, c.CornerRadius, c.OutlineWidth, c.OutlineColor);
    }

    /// <summary>A pie of the rectangle (or of its ellipse when the corners make a circle) as a triangle fan.</summary>
    private void DrawRadial(in UiDrawCommand c, bool textured, Texture2D tex)
    {
        var r = c.Rect;
        // Half a pixel of tolerance lets a radius that rounding left just short of a full circle
        // still count as round.
        bool round = c.CornerRadius >= MathF.Min(r.Width, r.Height) * 0.5f - 0.5f;
        // Centre and sweep in a unit square (x right, y down), then map to the rectangle.
        Vector2 centre;
        float start, sweep = 360f * c.FillAmount;
        switch (c.Fill)
        {
            case FillMethod.Radial90:
                // The pivot is a corner of the square and the start angle is for a clockwise fill.
                // Origin 0 pivots at the bottom left and sweeps from -90° (up) to 0° (right).
                centre = c.FillOrigin switch { 0 => new(0, 1), 1 => new(0, 0), 2 => new(1, 0), _ => new(1, 1) };
                start = c.FillOrigin switch { 0 => -90, 1 => 0, 2 => 90, _ => 180 };
                sweep = 90f * c.FillAmount;
                break;
            case FillMethod.Radial180:
                centre = c.FillOrigin switch { 0 => new(0.5f, 1), 1 => new(0, 0.5f), 2 => new(0.5f, 0), _ => new(1, 0.5f) };
                start = c.FillOrigin switch { 0 => 180, 1 => -90, 2 => 0, _ => 90 };
                sweep = 180f * c.FillAmount;
                break;
            default:
                centre = new(0.5f, 0.5f);
                start = c.FillOrigin switch { 0 => 90, 1 => 0, 2 => -90, _ => 180 };
                break;
        }
        // Angles in screen space (y down): positive turns clockwise.
        float dir = c.FillClockwise ? 1 : -1;
        // An anticlockwise fill starts at the far end of the same sector: origin 0 now runs from
        // 0° back to -90°. A full circle needs no shift, as it covers all angles either way.
        if (c.Fill == FillMethod.Radial90 && !c.FillClockwise) start += 90;
        if (c.Fill == FillMethod.Radial180 && !c.FillClockwise) start += 180;
        // About one step per 6 degrees: 90° gives 17 and 360° gives 62. The upper limit leaves
        // room for the extra end point in the arrays.
        int steps = Math.Clamp((int)(sweep / 6f) + 2, 2, _fan.Length - 2);
        int n = 0;
        for (int i = 0; i <= steps && n < _fan.Length; i++)
        {
            float a = (start + dir * sweep * i / steps) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Vector2 p;
            if (round) p = centre + d * 0.5f;
            else
            {
                // Ray from the centre to the unit square's edge.
                float tx = d.X > 1e-6f ? (1 - centre.X) / d.X : d.X < -1e-6f ? -centre.X / d.X : float.MaxValue;
                // An axis the ray runs parallel to gets a huge distance, so the other axis
                // decides. From the centre, 0° reaches the right edge at 0.5, and 45° reaches the
                // corner at about 0.707.
                float ty = d.Y > 1e-6f ? (1 - centre.Y) / d.Y : d.Y < -1e-6f ? -centre.Y / d.Y : float.MaxValue;
                p = centre + d * MathF.Min(tx, ty);
            }
            // Using the rim point itself as the texture position keeps the image fixed to the
            // rectangle while the pie grows over it.
            _fanUv[n] = p;
            _fan[n++] = new Vector2(r.X + p.X * r.Width, r.Y + p.Y * r.Height);
        }
        var col = ToRl(c.Color);
        var cs = new Vector2(r.X + centre.X * r.Width, r.Y + centre.Y * r.Height);
        // The default texture is plain white, so an untextured pie shows just the tint.
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < n; i++)
        {
            // Counter-clockwise on screen so back-face culling keeps the triangle.
            var a = _fan[i];
            var b = _fan[i + 1];
            // With y pointing down, a negative cross product means a to b runs anticlockwise on
            // screen; otherwise the two are swapped, as happens for clockwise fills.
            bool ccw = (a.X - cs.X) * (b.Y - cs.Y) - (a.Y - cs.Y) * (b.X - cs.X) < 0;
            Vertex(cs, centre, c.Uv);
            if (ccw) { Vertex(a, _fanUv[i], c.Uv); Vertex(b, _fanUv[i + 1], c.Uv); }
            else { Vertex(b, _fanUv[i + 1], c.Uv); Vertex(a, _fanUv[i], c.Uv); }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 unit, UiRect uv)
    {
        // The texture coordinate must be set first, because rlgl attaches the current one to each
        // vertex as it is added.
        Rlgl.TexCoord2f(uv.X + unit.X * uv.Width, uv.Y + unit.Y * uv.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawCommand c)
    {
        var text = c.Text;
        if (text == null || c.TextLength <= 0 || c.FontSize <= 0) return;
        var face = _fonts.For(c.FontSize, c.Bold);
        var font = face.Font;
        // The face's base size can differ from the requested size: 24 drawn from a base of 32
        // scales by 0.75.
        float scale = c.FontSize / font.BaseSize;
        var tint = ToRl(c.Color);
        // Whole pixels keep upright text sharp; under a rotation they would not line up with the
        // screen's pixels, so positions are left as they are.
        bool snap = c.Rotation == 0;
        float x = c.Rect.X, y = c.Rect.Y;
        if (snap)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        float pad = font.GlyphPadding;
        // A run that reaches past the end of the string is cut there.
        int end = Math.Min(text.Length, c.TextStart + c.TextLength);
        for (int i = c.TextStart; i < end; i++)
        {
            char ch = text[i];
            int g = UiFonts.GlyphOf(face, ch);
            if (ch != ' ' && ch != '\t')
            {
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                // Source and target both grow by the atlas padding, and the position moves back by
                // it, so soft glyph edges are kept without shifting the letter.
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                float gx = x + info.OffsetX * scale - pad * scale;
                float gy = y + info.OffsetY * scale - pad * scale;
                if (snap && scale == 1) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
                var dst = new Rectangle(gx, gy, (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, tint);
            }
            // Spaces and tabs draw nothing but still move the pen. For printable characters this
            // is the same product RaylibTextMeasurer.GetAdvance returns; change both together, or
            // text will no longer fit its layout.
            x += face.Advance[g] * scale;
        }
    }

    public void Dispose()
    {
        // The fallback measurer goes in before the fonts are disposed, so later layout does not
        // measure with them. A measurer that uses other fonts is left in place.
        if (_installed?.GetService<UiSystem>() is { TextMeasurer: RaylibTextMeasurer m } ui && m.Uses(_fonts))
            ui.TextMeasurer = ApproximateTextMeasurer.Instance;
        _textures.Dispose();
        _fonts.Dispose();
    }
}
