using Sideways.Engine;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// Base of the eight upgrade managers: each owns one kind of customization on a car, takes its values from the
/// customizer's loadout when initialized, goes back to the car's own look on restore, and after a saving change
/// copies its state into the loadout and saves it (when the customizer's auto-save is on).
/// </summary>
public abstract class KMTV_UpgradeManager : KMTV_Component
{
    private KMTV_Customizer? _customizer;

    /// <summary>The customizer of the car this manager belongs to.</summary>
    public KMTV_Customizer? Customizer
    {
        get
        {
            if (_customizer.IsMissing()) _customizer = GetComponentInParent<KMTV_Customizer>(true);
            return _customizer;
        }
    }

    /// <summary>Takes this kind's values from the loadout, remembers the car's own look first, and shows the result.</summary>
    public abstract void Initialize();

    /// <summary>Back to the car's own look; nothing saved.</summary>
    public abstract void Restore();

    /// <summary>Writes this manager's current state into <paramref name="loadout"/>.</summary>
    protected abstract void CopyTo(KMTV_CustomizationLoadout loadout);

    /// <summary>The end of every saving change: state into the loadout, then saved when auto-save is on.</summary>
    protected void Commit()
    {
        var customizer = Customizer;
        if (customizer == null) return;
        CopyTo(customizer.GetLoadout());
        if (customizer.autoSave) customizer.Save();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _customizer = null;
    }
}
