namespace Sideways.Vehicle.Customization;

/// <summary>Sirens: shows one of the car's roof light bars.</summary>
public sealed class KMTV_VehicleUpgrade_SirenManager : KMTV_UpgradeManager
{
    /// <summary>The light bars in index order; found under this object when empty.</summary>
    public List<KMTV_VehicleUpgrade_Siren> sirens = new();

    public int index = -1;

    public IReadOnlyList<KMTV_VehicleUpgrade_Siren> Parts { get { Find(); return sirens; } }

    public override void Initialize()
    {
        Find();
        int chosen = Customizer?.GetLoadout().siren ?? -1;
        if (chosen != -1) SetSiren(chosen);
        else Restore();
    }

    public override void Restore()
    {
        Find();
        KMTV_PartSwitch.Show(sirens, -1);
        index = -1;
    }

    /// <summary>Shows light bar <paramref name="newIndex"/> without saving; an index outside the list is ignored.</summary>
    public void SetSiren(int newIndex)
    {
        Find();
        if ((uint)newIndex >= (uint)sirens.Count) return;
        KMTV_PartSwitch.Show(sirens, newIndex);
        index = newIndex;
    }

    /// <summary>Shows a light bar and saves.</summary>
    public void Upgrade(int newIndex)
    {
        Find();
        if ((uint)newIndex >= (uint)sirens.Count) return;
        SetSiren(newIndex);
        Commit();
    }

    public void DisableAll()
    {
        Find();
        KMTV_PartSwitch.SetAll(sirens, false);
    }

    public void EnableAll()
    {
        Find();
        KMTV_PartSwitch.SetAll(sirens, true);
    }

    protected override void CopyTo(KMTV_CustomizationLoadout loadout) => loadout.siren = index;

    private void Find()
    {
        if (sirens.Count == 0) SceneObject.GetComponentsInChildren(true, sirens);
    }
}
