/*
 * Carries levels between a car's loadout and its engine, handling and brake parts, which hold the
 * levels themselves. The parts are looked up among the children on first use and then remembered.
 * Initialize applies the loadout and Restore goes back to level 0, both without saving; the
 * Upgrade methods go through Raise, which commits, and CopyTo writes the levels into a loadout.
 */
namespace Sideways.Vehicle.Customization;

/// <summary>Engine, handling and brake levels, through the car's upgrade parts (any of them may be absent).</summary>
public sealed class KMTV_VehicleUpgrade_UpgradeManager : KMTV_UpgradeManager
{
    private KMTV_VehicleUpgrade_Engine? _engine;
    private KMTV_VehicleUpgrade_Handling? _handling;
    private KMTV_VehicleUpgrade_Brake? _brake;
    /// <summary>
    /// Set once the search has run, even if it found nothing, so an absent part does not cause a
    /// new search at each access.
    /// </summary>
    private bool _found;

    public KMTV_VehicleUpgrade_Engine? Engine { get { FindParts(); return _engine; } }
    public KMTV_VehicleUpgrade_Handling? Handling { get { FindParts(); return _handling; } }
    public KMTV_VehicleUpgrade_Brake? Brake { get { FindParts(); return _brake; } }

    /// <summary>The engine level; −1 without an engine part.</summary>
    public int EngineLevel => Engine?.level ?? -1;
    public int HandlingLevel => Handling?.level ?? -1;
    public int BrakeLevel => Brake?.level ?? -1;

    public override void Initialize()
    {
        var l = Customizer?.GetLoadout();
        // Without a customizer or loadout the parts keep the levels they have.
        if (l == null) return;
        SetEngineLevel(l.engineLevel);
        SetHandlingLevel(l.handlingLevel);
        SetBrakeLevel(l.brakeLevel);
    }

    public override void Restore()
    {
        SetEngineLevel(0);
        SetHandlingLevel(0);
        SetBrakeLevel(0);
    }

    public void SetEngineLevel(int level) => Engine?.SetLevel(level);
    public void SetHandlingLevel(int level) => Handling?.SetLevel(level);
    public void SetBrakeLevel(int level) => Brake?.SetLevel(level);

    /// <summary>Raises the engine one level (up to 5) and saves.</summary>
    public void UpgradeEngine() => Raise(Engine);
    public void UpgradeHandling() => Raise(Handling);
    public void UpgradeBrake() => Raise(Brake);

    private void Raise(KMTV_UpgradePart? part)
    {
        // Level 4 goes to 5 and is saved; at level 5 nothing changes and nothing is saved.
        if (part == null || part.level >= KMTV_UpgradePart.MaxLevel) return;
        part.SetLevel(part.level + 1);
        Commit();
    }

    protected override void CopyTo(KMTV_CustomizationLoadout loadout)
    {
        // An absent part leaves the stored level alone, where EngineLevel would have put −1 over
        // it.
        if (Engine != null) loadout.engineLevel = Engine.level;
        if (Handling != null) loadout.handlingLevel = Handling.level;
        if (Brake != null) loadout.brakeLevel = Brake.level;
    }

    private void FindParts()
    {
        if (_found) return;
        _found = true;
        _engine = GetComponentInChildren<KMTV_VehicleUpgrade_Engine>(true);
        _handling = GetComponentInChildren<KMTV_VehicleUpgrade_Handling>(true);
        _brake = GetComponentInChildren<KMTV_VehicleUpgrade_Brake>(true);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _found = false;
        _engine = null; _handling = null; _brake = null;
    }
}
