namespace Sideways.Engine.Rendering;

/// <summary>Draws a <see cref="Rendering.Mesh"/> with a <see cref="Rendering.Material"/> at its object's world pose.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly Material DefaultMaterial = new() { Name = "Default" };

    public Mesh? Mesh { get; set; }

    /// <summary>The material; a shared plain white one until set.</summary>
    public Material Material { get; set; } = DefaultMaterial;

    /// <summary>Hides the mesh without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether the mesh darkens what lies behind it from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The mesh's box in world space (an empty box at the object when there is no mesh).</summary>
    public Bounds WorldBounds => Mesh?.Bounds.Transformed(Transform.LocalToWorldMatrix) ?? new Bounds(Transform.Position, default);

    protected override void OnEnabled() => Context.Registry<MeshRenderer>().Add(this);

    protected override void OnDisabled() => Context.Registry<MeshRenderer>().Remove(this);
}
