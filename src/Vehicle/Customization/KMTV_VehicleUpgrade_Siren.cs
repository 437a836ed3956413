using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// One roof light bar: red and blue lamps whose lenses glow with their lights' intensity, so whatever strobes the
/// lights (the game's police siren) strobes the lenses too.
/// </summary>
public sealed class KMTV_VehicleUpgrade_Siren : KMTV_Component
{
    public string displayName = "Siren";
    public Light[] redLights = [];
    public Light[] blueLights = [];
    public MeshRenderer[] redLenses = [];
    public MeshRenderer[] blueLenses = [];

    private static readonly Color Red = new(1f, 0.08f, 0.05f);
    private static readonly Color Blue = new(0.1f, 0.35f, 1f);

    protected override void OnLateUpdate()
    {
        Glow(redLights, redLenses, Red);
        Glow(blueLights, blueLenses, Blue);
    }

    private static void Glow(Light[] lights, MeshRenderer[] lenses, Color colour)
    {
        float level = 0f;
        for (int i = 0; i < lights.Length; i++)
            if (!lights[i].IsMissing()) level = MathF.Max(level, lights[i].Intensity);
        level = Math.Clamp(level / 3f, 0f, 1f);
        for (int i = 0; i < lenses.Length; i++)
            if (!lenses[i].IsMissing()) lenses[i].Material.Emission = colour * (0.08f + 2.2f * level);
    }
}
