namespace Sideways.Engine.Rendering;

/// <summary>
/// How a surface looks: albedo colour, optional texture, emission (lamps, neon, light bars), a simple specular from
/// metallic and smoothness, and optional transparency. Shared by reference: edit a <see cref="Clone"/> to change
/// one object only (paint on one car).
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color) => Color = color;

    public string Name { get; set; } = "Material";

    /// <summary>Albedo; its alpha is used when <see cref="Transparent"/> is set.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself, added after lighting (not affected by shadows or fog dimming).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Draws the plain colour (and texture) without lighting.</summary>
    public bool Unlit { get; set; }

    /// <summary>0..1: metal tints its highlights with the albedo and reflects less diffuse light.</summary>
    public float Metallic { get; set; }

    /// <summary>0..1: smooth surfaces have small, bright highlights; rough ones broad, dim ones.</summary>
    public float Smoothness { get; set; } = 0.3f;

    /// <summary>Blends with what is behind, using the colour's alpha; drawn after opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draws both sides of each triangle (thin sheets, decals seen from either side).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Optional texture multiplied with the colour, through the mesh's texture coordinates.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Texture coordinate scale (tiling), e.g. (10, 10) repeats a texture ten times across a plane.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>A copy that can be edited without touching this one.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material '{Name}' {Color}";
}
