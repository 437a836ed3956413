using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Garage;

/// <summary>A neon item button: fits its glow to the active player vehicle, with saving.</summary>
public sealed class KMTV_UI_Neon : Component
{
    public Material? material;

    public void Upgrade()
    {
        var neon = GarageTarget.Customizer(Context)?.NeonManager;
        if (neon != null && material != null) neon.Upgrade(material);
    }
}
