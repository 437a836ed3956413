using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>The under-glow slot of a car: a glowing patch on the ground under the body and a light that colours the floor.</summary>
public sealed class KMTV_VehicleUpgrade_Neon : KMTV_Component
{
    private DecalProjector? neonRenderer;
    private Light? _glow;

    public void SetNeon(Material material)
    {
        if (neonRenderer.IsMissing()) neonRenderer = GetComponentInChildren<DecalProjector>(true);
        if (neonRenderer != null) neonRenderer.Material = material;
        if (_glow.IsMissing()) _glow = GetComponentInChildren<Light>(true);
        if (_glow != null)
        {
            var e = material.Emission;
            float peak = MathF.Max(0.001f, MathF.Max(e.r, MathF.Max(e.g, e.b)));
            _glow.Color = new Color(e.r / peak, e.g / peak, e.b / peak);
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        neonRenderer = null;
        _glow = null;
    }
}
