using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Content.Tracks;

/// <summary>Self-lit materials of the night track: windows, lamp heads, neon, warning lights and light pools.</summary>
internal sealed class NightMaterials
{
    public readonly Material WindowWarm = EnvironmentMaterials.Emissive("Window Warm", new Color(0.85f, 0.6f, 0.32f));
    public readonly Material WindowCool = EnvironmentMaterials.Emissive("Window Cool", new Color(0.45f, 0.6f, 0.8f));
    public readonly Material WindowDark = new() { Name = "Window Dark", Color = new Color(0.05f, 0.06f, 0.08f), Metallic = 0.5f, Smoothness = 0.9f };
    public readonly Material LampHead = EnvironmentMaterials.Emissive("Lamp Head", new Color(1.6f, 1.15f, 0.7f), new Color(1f, 0.9f, 0.7f));
    public readonly Material LampWarm = EnvironmentMaterials.Emissive("Door Lamp", new Color(1.2f, 0.8f, 0.4f), new Color(1f, 0.85f, 0.6f));
    public readonly Material NeonPink = EnvironmentMaterials.Emissive("Neon Pink", new Color(1.4f, 0.15f, 0.75f));
    public readonly Material NeonCyan = EnvironmentMaterials.Emissive("Neon Cyan", new Color(0.15f, 1.1f, 1.4f));
    public readonly Material AviationRed = EnvironmentMaterials.Emissive("Warning Light", new Color(1.5f, 0.05f, 0.03f));

    /// <summary>Soft light on the road under a lamp: unlit, blended, coloured by vertex colour and alpha.</summary>
    public readonly Material Pool = new() { Name = "Light Pool", Color = Color.White, Unlit = true, Transparent = true };
}
