using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Garage;

/// <summary>A decal item button: lays its decal at the chosen location (0 front, 1 back, 2 left, 3 right).</summary>
public sealed class KMTV_UI_Decal : Component
{
    public Material? material;
    public int location;

    public void OnClick()
    {
        var decals = GarageTarget.Customizer(Context)?.DecalManager;
        if (decals != null && material != null) decals.Upgrade(location, material);
    }
}
