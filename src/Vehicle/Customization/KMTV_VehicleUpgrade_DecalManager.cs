using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>Decals at four locations (0 front, 1 back, 2 left, 3 right), each one of <see cref="decals"/> or none.</summary>
public sealed class KMTV_VehicleUpgrade_DecalManager : KMTV_UpgradeManager
{
    public const int Locations = 4;

    /// <summary>The decal materials; a loadout stores indices into this list.</summary>
    public List<Material> decals = new();

    /// <summary>The slots; found under this object when empty.</summary>
    public List<KMTV_VehicleUpgrade_Decal> slots = new();

    private readonly int[] _indices = { -1, -1, -1, -1 };

    /// <summary>The decal index at a location, −1 for none (or an unknown location).</summary>
    public int GetIndex(int location) => (uint)location < Locations ? _indices[location] : -1;

    public override void Initialize()
    {
        var l = Customizer?.GetLoadout();
        for (int location = 0; location < Locations; location++)
        {
            int i = l?.GetDecal(location) ?? -1;
            if ((uint)i < (uint)decals.Count) SetDecal(location, decals[i]);
            else Clear(location);
        }
    }

    public override void Restore()
    {
        for (int location = 0; location < Locations; location++) Clear(location);
    }

    /// <summary>Lays <paramref name="material"/> at <paramref name="location"/> without saving.</summary>
    public void SetDecal(int location, Material material)
    {
        var slot = Slot(location);
        if (slot == null || material == null) return;
        slot.SceneObject.SetActive(true);
        slot.SetDecal(material);
        _indices[location] = decals.IndexOf(material);
    }

    /// <summary>Lays a decal and saves.</summary>
    public void Upgrade(int location, Material material)
    {
        if (Slot(location) == null || material == null) return;
        SetDecal(location, material);
        Commit();
    }

    public void DisableAll()
    {
        foreach (var s in Slots()) s.SceneObject.SetActive(false);
    }

    public void EnableAll()
    {
        foreach (var s in Slots()) s.SceneObject.SetActive(true);
    }

    protected override void CopyTo(KMTV_CustomizationLoadout loadout)
    {
        for (int location = 0; location < Locations; location++) loadout.SetDecal(location, _indices[location]);
    }

    private void Clear(int location)
    {
        Slot(location)?.SceneObject.SetActive(false);
        if ((uint)location < Locations) _indices[location] = -1;
    }

    private KMTV_VehicleUpgrade_Decal? Slot(int location)
    {
        foreach (var s in Slots())
            if (s.location == location) return s;
        return null;
    }

    private List<KMTV_VehicleUpgrade_Decal> Slots()
    {
        if (slots.Count == 0) SceneObject.GetComponentsInChildren(true, slots);
        return slots;
    }
}
