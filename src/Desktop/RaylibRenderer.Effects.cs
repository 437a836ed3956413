/*
 * Draws particles, trails and text placed in the world as quads worked out on the CPU and queued
 * in raylib's batch. InitEffects has to run first, since particles and trails both use the soft
 * round sprite it makes, while text brings its own font atlas. Each draw method walks a registry,
 * skips what is inactive or outside the view, and passes colours through EffectColor for tint and
 * fog. They read the renderer's camera, fog and tint fields, so these must hold the current
 * frame's values before drawing starts.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Sideways.Desktop.Rendering;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using EngineColor = Sideways.Engine.Color;

namespace Sideways.Desktop;

// Sprites, strips and world text: built on the CPU each frame into raylib's immediate-mode batch.
public sealed partial class RaylibRenderer
{
    private const int SpriteSize = 64;
    private Texture2D _sprite;
    // Made at the first text drawn in the world (name tags): rasterising it costs a start-up some 50 ms.
    private WorldFont? _worldFont;
    /// <summary>
    /// DrawTexts reaches this only once a TextMesh is registered, so scenes without text never
    /// build the font. DisposeEffects uses the field instead, which avoids creating a font just to
    /// dispose of it.
    /// </summary>
    private WorldFont _font => _worldFont ??= new WorldFont();

    private unsafe void InitEffects()
    {
        // A soft round spot: smoke puffs and the soft edges of skid strips.
        var image = Raylib.GenImageColor(SpriteSize, SpriteSize, new Raylib_cs.Color(255, 255, 255, 0));
        // GenImageColor gives four bytes per pixel. Only the alpha byte is rewritten: RGB stays
        // white, so the vertex colour alone decides the hue.
        var pixels = (byte*)image.Data;
        for (int y = 0; y < SpriteSize; y++)
            for (int x = 0; x < SpriteSize; x++)
            {
                // Sampling at texel centres keeps the spot symmetric: x = 0 gives -0.984 and x =
                // 63 gives +0.984.
                float dx = (x + 0.5f) / SpriteSize * 2f - 1f, dy = (y + 0.5f) / SpriteSize * 2f - 1f;
                float r2 = dx * dx + dy * dy;
                // The falloff is 1 in the centre, 0.25 at r2 = 0.5, and meets zero smoothly at the
                // rim. Without the r2 test the square would rise again in the corners.
                float a = r2 >= 1f ? 0f : (1f - r2) * (1f - r2);
                pixels[(y * SpriteSize + x) * 4 + 3] = (byte)(a * 255f);
            }
        _sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Trilinear filtering blends between mipmap levels, so they are generated before the
        // filter is set.
        Raylib.GenTextureMipmaps(ref _sprite);
        Raylib.SetTextureFilter(_sprite, TextureFilter.Trilinear);
    }

    private void DisposeEffects()
    {
        Raylib.UnloadTexture(_sprite);
        _worldFont?.Dispose();
        _worldFont = null;
    }

    /// <summary>
    /// Exponential fog share from 0 to 1: density 0.01 at distance 100 gives 1 - e^-1, about 0.63.
    /// </summary>
    private float FogAt(Vector3 p) => _fogDensity <= 0 ? 0f : 1f - MathF.Exp(-_fogDensity * Vector3.Distance(p, _cameraPosition));

    private Raylib_cs.Color EffectColor(EngineColor c, Vector3 at, bool additive, bool tint = true)
    {
        var rgb = new Vector3(c.r, c.g, c.b);
        if (tint) rgb *= _effectTint;
        float fog = FogAt(at);
        if (fog > 0)
        {
            // Additive light fades towards black, which adds nothing; blending it towards the fog
            // colour would brighten the fog instead. Alpha is left alone in both cases.
            if (additive) rgb *= 1f - fog;
            else rgb = Vector3.Lerp(rgb, Gamma(_fogColor), fog);
        }
        return new Raylib_cs.Color(ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z), ToByte(c.a));
    }

    /// <summary>
    /// Rounds to nearest and clamps before the cast, which would otherwise wrap: 0.5 gives 128, 1.2
    /// gives 255, -0.1 gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- particles ----

    private void DrawParticles(GameContext context)
    {
        var emitters = context.Registry<ParticleEmitter>();
        if (emitters.Count == 0) return;
        // Alpha-blended emitters go first and additive ones second, so glow is added over smoke
        // instead of being covered by it.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool any = false;
            foreach (var e in emitters)
            {
                if (!e.IsActiveAndEnabled || e.Additive != additive || e.ParticleCount == 0) continue;
                if (!any)
                {
                    // Queued quads take the blend mode in force when the batch is flushed, so
                    // earlier ones are sent before the mode changes. This happens only if the pass
                    // has something to draw.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                    any = true;
                }
                foreach (ref readonly var p in e.Particles)
                {
                    if (!InFrustum(p.Position, p.Size)) continue;
                    var half = p.Size * 0.5f;
                    // Offsets along the camera's own axes keep the quad facing the viewer.
                    var right = _cameraRight * half;
                    var up = _cameraUp * half;
                    var color = EffectColor(p.Color, p.Position, additive);
                    TexturedQuad(_sprite.Id, p.Position - right + up, p.Position - right - up, p.Position + right - up, p.Position + right + up, color,
                        0f, 0f, 1f, 1f);
                }
            }
            if (any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        Rlgl.SetTexture(0);
    }

    // Corners in the order raylib's quads expect: top left, bottom left, bottom right, top right.
    private static void TexturedQuad(uint texture, Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, Raylib_cs.Color c, float u0, float v0, float u1, float v1)
    {
        // May flush a full batch, so it comes before Begin; a flush must not fall in the middle of
        // a quad's four vertices.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
    }

    // ---- trails and skid strips ----

    private void DrawTrails(GameContext context)
    {
        var trails = context.Registry<TrailRenderer>();
        if (trails.Count == 0) return;
        float now = context.Clock.Time;
        foreach (var t in trails)
        {
            if (!t.IsActiveAndEnabled || t.PointCount < 2) continue;
            float halfWidth = t.Width * 0.5f;
            for (int i = 1; i < t.PointCount; i++)
            {
                ref readonly var b = ref t.GetPoint(i);
                // A point that starts a segment is not joined to the one before it: with five
                // points and a start at index 3, the quads are 0-1, 1-2 and 3-4.
                if (b.StartsSegment) continue;
                ref readonly var a = ref t.GetPoint(i - 1);
                if (!InFrustum((a.Position + b.Position) * 0.5f, Vector3.Distance(a.Position, b.Position) + t.Width)) continue;
                // Side depends only on the point, so neighbouring quads get the same edge there
                // and the strip has no gaps at bends.
                var sideA = Side(t, i - 1, halfWidth);
                var sideB = Side(t, i, halfWidth);
                // Strips lying on a surface are raised slightly along its normal so they don't
                // fight with it for depth.
                var liftA = t.FaceCamera ? Vector3.Zero : SafeNormal(a.Normal) * 0.02f;
                var liftB = t.FaceCamera ? Vector3.Zero : SafeNormal(b.Normal) * 0.02f;
                var pa = a.Position + liftA;
                var pb = b.Position + liftB;
                var ca = EffectColor(t.Color.WithAlpha(t.Color.a * t.FadeAt(now - a.Time)), pa, false);
                var cb = EffectColor(t.Color.WithAlpha(t.Color.a * t.FadeAt(now - b.Time)), pb, false);
                if (ca.A == 0 && cb.A == 0) continue;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(_sprite.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                // V stays at 0.5 while U runs across the strip, so it samples the sprite's middle
                // row: soft at both sides, with no fading along its length.
                Rlgl.TexCoord2f(0f, 0.5f);
                Rlgl.Vertex3f(pa.X - sideA.X, pa.Y - sideA.Y, pa.Z - sideA.Z);
                Rlgl.TexCoord2f(1f, 0.5f);
                Rlgl.Vertex3f(pa.X + sideA.X, pa.Y + sideA.Y, pa.Z + sideA.Z);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Rlgl.TexCoord2f(1f, 0.5f);
                Rlgl.Vertex3f(pb.X + sideB.X, pb.Y + sideB.Y, pb.Z + sideB.Z);
                Rlgl.TexCoord2f(0f, 0.5f);
                Rlgl.Vertex3f(pb.X - sideB.X, pb.Y - sideB.Y, pb.Z - sideB.Z);
                Rlgl.End();
            }
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A near-zero normal becomes straight up, since normalising a zero vector would give NaN.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.UnitY;

    // Half-width offset at a point, across the strip's direction there (averaged with its neighbours in the segment).
    private Vector3 Side(TrailRenderer t, int i, float halfWidth)
    {
        ref readonly var p = ref t.GetPoint(i);
        // At either end of a segment the missing neighbour is replaced by the point itself, so the
        // direction comes from one side only.
        var prev = i > 0 && !p.StartsSegment ? t.GetPoint(i - 1).Position : p.Position;
        var next = i + 1 < t.PointCount && !t.GetPoint(i + 1).StartsSegment ? t.GetPoint(i + 1).Position : p.Position;
        var dir = next - prev;
        if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitZ;
        var across = t.FaceCamera ? Vector3.Cross(dir, _cameraPosition - p.Position) : Vector3.Cross(SafeNormal(p.Normal), dir);
        // When the direction is parallel to the view line or normal there is no across vector, and
        // the strip narrows to nothing here.
        return across.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(across) * halfWidth;
    }

    // ---- world text ----

    private void DrawTexts(GameContext context)
    {
        var texts = context.Registry<TextMesh>();
        if (texts.Count == 0) return;
        var font = _font.Font;
        float baseSize = _font.BaseSize;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        foreach (var tm in texts)
        {
            if (!tm.IsActiveAndEnabled || string.IsNullOrEmpty(tm.Text) || tm.LineHeight <= 0) continue;
            var world = tm.Transform.LocalToWorldMatrix;
            var origin = tm.Transform.Position;
            // Layout is done in font pixels and scaled at the end: a LineHeight of 0.5 with a base
            // size of 50 gives 0.01 units per pixel.
            float scale = tm.LineHeight / baseSize;
            float lineAdvance = baseSize * MathF.Max(0.1f, tm.LineSpacing);
            MeasureText(tm.Text, out float blockWidth, out int lines);
            float blockHeight = lineAdvance * (lines - 1) + baseSize;
            // Width plus height reaches past the farthest corner whichever anchor is used, so
            // visible text isn't culled.
            if (!InFrustum(origin, (blockWidth + blockHeight) * scale * MaxScale(world))) continue;
            int anchor = (int)tm.Anchor;
            // The anchor counts row by row from the top left: 5 gives column 2 and row 1, so ax =
            // 1 and ay = 0.5, the middle of the right edge.
            float ax = (anchor % 3) * 0.5f;
            float ay = (anchor / 3) * 0.5f;
            var color = EffectColor(tm.Color, origin, false, tint: false);

            float top = -ay * blockHeight;
            int lineStart = 0;
            string text = tm.Text;
            // The <= lets a trailing newline produce a last empty line, matching the count from
            // MeasureText.
            while (lineStart <= text.Length)
            {
                int lineEnd = text.IndexOf('\n', lineStart);
                if (lineEnd < 0) lineEnd = text.Length;
                var line = text.AsSpan(lineStart, lineEnd - lineStart);
                float penX = -ax * LineWidth(line);
                foreach (var rune in line.EnumerateRunes())
                {
                    int gi = _font.IndexOf(rune.Value);
                    var rec = GlyphRect(font, gi);
                    if (rune.Value != ' ' && rec.Width > 0)
                    {
                        var g = GlyphAt(font, gi);
                        // The quad and its texture rectangle grow by the same padding, so glyphs
                        // keep their size and their soft edges aren't cut off.
                        float x0 = penX + g.OffsetX - pad, y0 = top + g.OffsetY - pad;
                        float x1 = x0 + rec.Width + 2 * pad, y1 = y0 + rec.Height + 2 * pad;
                        // Layout Y grows downwards and local Y upwards, hence the minus sign.
                        var tl = Vector3.Transform(new Vector3(x0 * scale, -y0 * scale, 0), world);
                        var bl = Vector3.Transform(new Vector3(x0 * scale, -y1 * scale, 0), world);
                        var br = Vector3.Transform(new Vector3(x1 * scale, -y1 * scale, 0), world);
                        var tr = Vector3.Transform(new Vector3(x1 * scale, -y0 * scale, 0), world);
                        float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                        float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                        TexturedQuad(font.Texture.Id, tl, bl, br, tr, color, u0, v0, u1, v1);
                    }
                    penX += _font.Advance(gi);
                }
                top += lineAdvance;
                lineStart = lineEnd + 1;
            }
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The first three rows hold the transformed axes; the longest gives a bound that also holds
    /// under uneven scaling.
    /// </summary>
    private static float MaxScale(Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    private void MeasureText(string text, out float width, out int lines)
    {
        width = 0;
        lines = 1;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            width = MathF.Max(width, LineWidth(text.AsSpan(start, end - start)));
            if (end >= text.Length) break;
            lines++;
            start = end + 1;
        }
    }

    /// <summary>
    /// Uses the same glyph lookup and advances as DrawTexts; if the two differed, centred and
    /// right-aligned lines would shift.
    /// </summary>
    private float LineWidth(ReadOnlySpan<char> line)
    {
        float w = 0;
        foreach (var rune in line.EnumerateRunes()) w += _font.Advance(_font.IndexOf(rune.Value));
        return w;
    }

    /// <summary>
    /// Recs is a raw pointer with no bounds check, so the index must come from the font's IndexOf.
    /// </summary>
    private static unsafe Rectangle GlyphRect(Font font, int index) => font.Recs[index];

    private static unsafe GlyphInfo GlyphAt(Font font, int index) => font.Glyphs[index];
}
