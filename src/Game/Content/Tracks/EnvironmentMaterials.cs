using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// The few shared materials a track is drawn with. Colours live in vertex colours, so one material serves every
/// surface with the same shine and everything of one kind merges into one mesh.
/// </summary>
internal sealed class EnvironmentMaterials
{
    public readonly Material Ground = new() { Name = "Ground", Smoothness = 0.08f };
    public readonly Material Paint = new() { Name = "Paint", Smoothness = 0.25f };
    public readonly Material Structure = new() { Name = "Structure", Smoothness = 0.2f };
    public readonly Material Metal = new() { Name = "Metal", Metallic = 0.7f, Smoothness = 0.6f };
    public readonly Material Foliage = new() { Name = "Foliage", Smoothness = 0.05f };
    public readonly Material Glass = new() { Name = "Glass", Metallic = 0.4f, Smoothness = 0.9f };
    public readonly Material Far = new() { Name = "Far", Smoothness = 0f };

    /// <summary>A self-lit material (lamp heads, neon, lit windows); vertex colours tint the albedo only.</summary>
    public static Material Emissive(string name, Color emission, Color? albedo = null) =>
        new() { Name = name, Color = albedo ?? emission, Emission = emission, Smoothness = 0.4f };
}
