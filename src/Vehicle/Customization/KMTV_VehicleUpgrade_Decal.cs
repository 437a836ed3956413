using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>One decal slot of a car (front, back, left or right), through which the decal manager lays a decal.</summary>
public sealed class KMTV_VehicleUpgrade_Decal : KMTV_Component
{
    /// <summary>0 front, 1 back, 2 left, 3 right.</summary>
    public int location;

    private DecalProjector? decalRenderer;

    /// <summary>Lays <paramref name="material"/> through the first decal projector of this slot.</summary>
    public void SetDecal(Material material)
    {
        if (decalRenderer.IsMissing()) decalRenderer = GetComponentInChildren<DecalProjector>(true);
        if (decalRenderer != null) decalRenderer.Material = material;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        decalRenderer = null;
    }
}
