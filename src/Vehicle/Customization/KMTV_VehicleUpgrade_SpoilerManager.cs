using Sideways.Engine;

namespace Sideways.Vehicle.Customization;

/// <summary>Spoilers: shows one of the car's fitted spoilers (hiding the car's own wing while one is fitted).</summary>
public sealed class KMTV_VehicleUpgrade_SpoilerManager : KMTV_UpgradeManager
{
    /// <summary>The fitted spoilers in index order; found under this object when empty.</summary>
    public List<KMTV_VehicleUpgrade_Spoiler> spoilers = new();

    /// <summary>The car's own wing (part of its body), hidden while a fitted spoiler shows; may be absent.</summary>
    public SceneObject? ownSpoiler;

    public int index = -1;

    public IReadOnlyList<KMTV_VehicleUpgrade_Spoiler> Parts { get { Find(); return spoilers; } }

    public override void Initialize()
    {
        Find();
        int chosen = Customizer?.GetLoadout().spoiler ?? -1;
        if (chosen != -1) SetSpoiler(chosen);
        else Restore();
    }

    public override void Restore()
    {
        Find();
        KMTV_PartSwitch.Show(spoilers, -1);
        ownSpoiler?.SetActive(true);
        index = -1;
    }

    /// <summary>Shows spoiler <paramref name="newIndex"/> without saving; an index outside the list is ignored.</summary>
    public void SetSpoiler(int newIndex)
    {
        Find();
        if ((uint)newIndex >= (uint)spoilers.Count) return;
        KMTV_PartSwitch.Show(spoilers, newIndex);
        ownSpoiler?.SetActive(false);
        index = newIndex;
    }

    /// <summary>Shows a spoiler and saves.</summary>
    public void Upgrade(int newIndex)
    {
        Find();
        if ((uint)newIndex >= (uint)spoilers.Count) return;
        SetSpoiler(newIndex);
        Commit();
    }

    public void DisableAll()
    {
        Find();
        KMTV_PartSwitch.SetAll(spoilers, false);
    }

    public void EnableAll()
    {
        Find();
        KMTV_PartSwitch.SetAll(spoilers, true);
    }

    protected override void CopyTo(KMTV_CustomizationLoadout loadout) => loadout.spoiler = index;

    private void Find()
    {
        if (spoilers.Count == 0) SceneObject.GetComponentsInChildren(true, spoilers);
    }
}
