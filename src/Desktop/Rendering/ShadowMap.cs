using System.Numerics;
using Raylib_cs;

namespace Sideways.Desktop.Rendering;

/// <summary>A depth-only render target the sun's view is drawn into, and the matrices that go with it.</summary>
internal sealed class ShadowMap : IDisposable
{
    private const float DepthHalfRange = 150f;

    public ShadowMap(int size)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    public int Size { get; }
    public bool Valid { get; }
    public RenderTexture2D Target { get; }
    public uint DepthTexture => Target.Depth.Id;

    /// <summary>World to light space (rotation only; the box centre is folded into the projection).</summary>
    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Centre and half size of the covered box in light space, for culling casters.</summary>
    public Vector3 CenterLight { get; private set; }

    public float HalfSize { get; private set; }

    /// <summary>Aims an orthographic box of half size <paramref name="halfSize"/> at <paramref name="center"/> along the sun's rays.</summary>
    public void Fit(Vector3 sunDirection, Vector3 center, float halfSize)
    {
        var rot = Sideways.Engine.MathUtil.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        View = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        var c = Vector3.Transform(center, View);
        // Snap the box to whole texels so shadows do not crawl as the camera moves.
        float texel = 2f * halfSize / Size;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        CenterLight = c;
        HalfSize = halfSize;
        Projection = new Matrix4x4(
            1f / halfSize, 0, 0, 0,
            0, 1f / halfSize, 0, 0,
            0, 0, 1f / DepthHalfRange, 0,
            -c.X / halfSize, -c.Y / halfSize, -c.Z / DepthHalfRange, 1);
        ViewProjection = View * Projection;
    }

    /// <summary>Whether a sphere can throw a shadow into the box.</summary>
    public bool Touches(Vector3 worldCenter, float radius)
    {
        var p = Vector3.Transform(worldCenter, View) - CenterLight;
        float reach = HalfSize + radius;
        return MathF.Abs(p.X) <= reach && MathF.Abs(p.Y) <= reach && p.Z - radius <= DepthHalfRange;
    }

    // Unloading the framebuffer deletes its depth texture too.
    public void Dispose() => Rlgl.UnloadFramebuffer(Target.Id);
}
