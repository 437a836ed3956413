/*
 * Shows one under-glow material on the car's neon slot and keeps its list position in index, which
 * CopyTo carries into the loadout when Upgrade commits.
 */
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>Neon under-glow: one of <see cref="neons"/> or none.</summary>
public sealed class KMTV_VehicleUpgrade_NeonManager : KMTV_UpgradeManager
{
    /// <summary>The neon materials; a loadout stores an index into this list.</summary>
    public List<Material> neons = new();

    public int index = -1;

    private KMTV_VehicleUpgrade_Neon? _slot;

    public override void Initialize()
    {
        int i = Customizer?.GetLoadout().neonIndex ?? -1;
        // The unsigned comparison rejects negative and too large indices in one test: −1 becomes
        // 4294967295, so it ends in Restore.
        if ((uint)i < (uint)neons.Count) SetNeon(neons[i]);
        else Restore();
    }

    public override void Restore()
    {
        Slot()?.SceneObject.SetActive(false);
        index = -1;
    }

    /// <summary>Switches the glow to <paramref name="material"/> without saving.</summary>
    public void SetNeon(Material material)
    {
        var slot = Slot();
        if (slot == null || material == null) return;
        slot.SceneObject.SetActive(true);
        slot.SetNeon(material);
        // A material that is not in neons still glows, but index becomes −1 and a commit stores no
        // neon.
        index = neons.IndexOf(material);
    }

    /// <summary>Switches the glow and saves.</summary>
    public void Upgrade(Material material)
    {
        // SetNeon returns silently in these cases, so they are tested here first to avoid a save
        // without a change.
        if (Slot() == null || material == null) return;
        SetNeon(material);
        Commit();
    }

    /// <summary>
    /// index is kept, so a commit while the glow is hidden still stores the chosen neon.
    /// </summary>
    public void DisableAll() => Slot()?.SceneObject.SetActive(false);

    public void EnableAll() => Slot()?.SceneObject.SetActive(true);

    protected override void CopyTo(KMTV_CustomizationLoadout loadout) => loadout.neonIndex = index;

    private KMTV_VehicleUpgrade_Neon? Slot()
    {
        if (_slot.IsMissing()) _slot = GetComponentInChildren<KMTV_VehicleUpgrade_Neon>(true);
        return _slot;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _slot = null;
    }
}
