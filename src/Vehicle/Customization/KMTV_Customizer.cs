using System.Collections;
using Sideways.Engine;
using Sideways.Engine.Json;
using Sideways.Engine.Logging;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// Owns a car's customization loadout: loads it from the preferences under <see cref="saveFileName"/>, shows it
/// through the car's eight upgrade managers, saves it after every change the garage makes, and on another player's
/// car applies what that player streams.
/// </summary>
public sealed class KMTV_Customizer : KMTV_Component
{
    public const string Channel = "customization";

    /// <summary>When <see cref="Initialize"/> runs on its own.</summary>
    public enum InitializeMethod
    {
        AtCreation = 0,
        AtEnable = 1,
        AtFirstFrame = 2,
        AfterFirstPhysicsStep = 3,
    }

    /// <summary>Preferences key of this car model's loadout; every copy of one model shares it.</summary>
    public string saveFileName = "";

    /// <summary>Kept for the car templates' authors; nothing reads it.</summary>
    public bool autoInitialize = true;

    public bool autoLoadLoadout = true;

    /// <summary>Read by the upgrade managers: after a saving change they save only when this is on.</summary>
    public bool autoSave = true;

    private InitializeMethod initializeMethod = InitializeMethod.AfterFirstPhysicsStep;

    public KMTV_CustomizationLoadout loadout = new();

    private KMTV_VehicleUpgrade_PaintManager? _paintManager;
    private KMTV_VehicleUpgrade_WheelManager? _wheelManager;
    private KMTV_VehicleUpgrade_UpgradeManager? _upgradeManager;
    private KMTV_VehicleUpgrade_SpoilerManager? _spoilerManager;
    private KMTV_VehicleUpgrade_SirenManager? _sirenManager;
    private KMTV_VehicleUpgrade_CustomizationManager? _customizationManager;
    private KMTV_VehicleUpgrade_DecalManager? _decalManager;
    private KMTV_VehicleUpgrade_NeonManager? _neonManager;
    private IKMTV_NetworkView? networkView;
    private bool setupReceiving;
    private bool setupReceived;

    // A damaged saved string is kept untouched until the player changes something, and reported once.
    private bool _damagedSave;

    public InitializeMethod Method
    {
        get => initializeMethod;
        set => initializeMethod = value;
    }

    public KMTV_VehicleUpgrade_PaintManager? PaintManager => Find(ref _paintManager);
    public KMTV_VehicleUpgrade_WheelManager? WheelManager => Find(ref _wheelManager);
    public KMTV_VehicleUpgrade_UpgradeManager? UpgradeManager => Find(ref _upgradeManager);
    public KMTV_VehicleUpgrade_SpoilerManager? SpoilerManager => Find(ref _spoilerManager);
    public KMTV_VehicleUpgrade_SirenManager? SirenManager => Find(ref _sirenManager);
    public KMTV_VehicleUpgrade_CustomizationManager? CustomizationManager => Find(ref _customizationManager);
    public KMTV_VehicleUpgrade_DecalManager? DecalManager => Find(ref _decalManager);
    public KMTV_VehicleUpgrade_NeonManager? NeonManager => Find(ref _neonManager);

    /// <summary>True once <see cref="Initialize"/> found a network view owned by another player.</summary>
    public bool IsRemoteCopy => networkView != null && !networkView.IsMine;

    /// <summary>True while the saved string could not be read and is being kept as it was.</summary>
    public bool HasDamagedSave => _damagedSave;

    /// <summary>True once the first received stream block has settled (one second after it).</summary>
    public bool SetupComplete => setupReceived;

    private T? Find<T>(ref T? cache) where T : KMTV_UpgradeManager
    {
        if (cache.IsMissing()) cache = GetComponentInChildren<T>(true);
        return cache;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (autoLoadLoadout) Load();
        if (initializeMethod == InitializeMethod.AtCreation) Initialize();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (initializeMethod == InitializeMethod.AtEnable) Initialize();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (initializeMethod == InitializeMethod.AtFirstFrame) Initialize();
        else if (initializeMethod == InitializeMethod.AfterFirstPhysicsStep) StartRoutine(Delayed());
    }

    /// <summary>Waits for the next physics step (the car has settled on its wheels), then <see cref="Initialize"/>.</summary>
    public IEnumerator Delayed()
    {
        yield return WaitForStep.Instance;
        Initialize();
    }

    /// <summary>Makes the car show its loadout; another player's car is hidden until its owner's stream arrives.</summary>
    public void Initialize()
    {
        var car = CarController;
        networkView = (car != null ? car.SceneObject : SceneObject).GetComponent<IKMTV_NetworkView>();
        if (IsRemoteCopy)
        {
            HideAll();
            return;
        }
        loadout ??= new KMTV_CustomizationLoadout();
        PaintManager?.Initialize();
        WheelManager?.Initialize();
        UpgradeManager?.Initialize();
        SpoilerManager?.Initialize();
        SirenManager?.Initialize();
        CustomizationManager?.Initialize();
        DecalManager?.Initialize();
        NeonManager?.Initialize();
    }

    /// <summary>The current loadout; the upgrade managers read and fill it only through this.</summary>
    public KMTV_CustomizationLoadout GetLoadout() => loadout ??= new KMTV_CustomizationLoadout();

    /// <summary>Writes the loadout as JSON under <see cref="saveFileName"/>; refused for another player's car.</summary>
    public void Save()
    {
        if (IsRemoteCopy) return;
        if (string.IsNullOrEmpty(saveFileName))
        {
            Log.Error(Channel, $"{SceneObject.Name} has no save key; its customization is not saved.");
            return;
        }
        Context.Preferences.SetString(saveFileName, JsonRecord.ToJson(GetLoadout()));
        _damagedSave = false;
    }

    /// <summary>Reads the saved loadout. A string that does not parse leaves a fresh record and is reported once.</summary>
    public void Load()
    {
        if (IsRemoteCopy || string.IsNullOrEmpty(saveFileName)) return;
        var prefs = Context.Preferences;
        if (!prefs.HasKey(saveFileName)) return;
        var text = prefs.GetString(saveFileName, "");
        if (JsonRecord.TryFromJson<KMTV_CustomizationLoadout>(text, out var read, out var error) && read != null)
        {
            read.customizationData ??= new KMTV_CustomizationData();
            CheckLevels(read);
            loadout = read;
            _damagedSave = false;
            return;
        }
        loadout = new KMTV_CustomizationLoadout();
        if (!_damagedSave)
        {
            _damagedSave = true;
            Log.Error(Channel, $"The saved customization '{saveFileName}' could not be read ({error}); the car starts from its own look and the saved text is kept until the next change.");
        }
    }

    // An upgrade level outside 0..5 (or -1, not upgraded) is damage or a hand edit: logged once per load, and the
    // part is left at the car's own level.
    private void CheckLevels(KMTV_CustomizationLoadout l)
    {
        List<string>? bad = null;
        int Checked(string name, int level)
        {
            if (level is >= -1 and <= KMTV_UpgradePart.MaxLevel) return level;
            (bad ??= []).Add($"{name} {level}");
            return -1;
        }
        l.engineLevel = Checked("engine", l.engineLevel);
        l.handlingLevel = Checked("handling", l.handlingLevel);
        l.brakeLevel = Checked("brakes", l.brakeLevel);
        if (bad != null)
            Log.Warning(Channel, $"The saved customization '{saveFileName}' holds upgrade levels outside 0..{KMTV_UpgradePart.MaxLevel} "
                + $"({string.Join(", ", bad)}); those parts stay at the car's own level.");
    }

    /// <summary>Removes the saved loadout and puts the car back to its own look; nothing is saved.</summary>
    public void Delete()
    {
        if (IsRemoteCopy) return;
        var prefs = Context.Preferences;
        if (!string.IsNullOrEmpty(saveFileName) && prefs.HasKey(saveFileName)) prefs.DeleteKey(saveFileName);
        _damagedSave = false;
        loadout = new KMTV_CustomizationLoadout();
        PaintManager?.Restore();
        WheelManager?.Restore();
        UpgradeManager?.Restore();
        SpoilerManager?.Restore();
        SirenManager?.Restore();
        CustomizationManager?.Restore();
        DecalManager?.Restore();
        NeonManager?.Restore();
    }

    /// <summary>Hides every spoiler, siren, decal and neon part.</summary>
    public void HideAll()
    {
        SpoilerManager?.DisableAll();
        SirenManager?.DisableAll();
        DecalManager?.DisableAll();
        NeonManager?.DisableAll();
    }

    /// <summary>Shows every spoiler, siren, decal and neon part.</summary>
    public void ShowAll()
    {
        SpoilerManager?.EnableAll();
        SirenManager?.EnableAll();
        DecalManager?.EnableAll();
        NeonManager?.EnableAll();
    }

    // ---- Network stream ----

    /// <summary>What this car shows now (the managers' state, not the saved record), for the owner to stream.</summary>
    public KMTV_StreamBlock CaptureStreamBlock()
    {
        var b = new KMTV_StreamBlock
        {
            spoiler = SpoilerManager?.index ?? -1,
            siren = SirenManager?.index ?? -1,
            paint = PaintManager?.color ?? KMTV_CustomizationLoadout.NoPaint,
            neon = NeonManager?.index ?? -1,
            wheel = WheelManager?.wheelIndex ?? -1,
            engineLevel = UpgradeManager?.EngineLevel ?? -1,
            handlingLevel = UpgradeManager?.HandlingLevel ?? -1,
            brakeLevel = UpgradeManager?.BrakeLevel ?? -1,
        };
        var decals = DecalManager;
        b.decalFront = decals?.GetIndex(0) ?? -1;
        b.decalBack = decals?.GetIndex(1) ?? -1;
        b.decalLeft = decals?.GetIndex(2) ?? -1;
        b.decalRight = decals?.GetIndex(3) ?? -1;
        var data = CustomizationManager?.customizationData;
        if (data != null)
        {
            b.headlightR = data.headlightColor.r; b.headlightG = data.headlightColor.g; b.headlightB = data.headlightColor.b;
            b.smokeR = data.wheelSmokeColor.r; b.smokeG = data.wheelSmokeColor.g; b.smokeB = data.wheelSmokeColor.b;
            b.camberFront = data.cambersFront;
            b.camberRear = data.cambersRear;
            b.suspensionDistanceFront = data.suspensionDistanceFront;
            b.suspensionDistanceRear = data.suspensionDistanceRear;
        }
        else
        {
            b.headlightR = b.headlightG = b.headlightB = -1f;
            b.smokeR = b.smokeG = b.smokeB = -1f;
            b.camberFront = b.camberRear = b.suspensionDistanceFront = b.suspensionDistanceRear = -1f;
        }
        return b;
    }

    /// <summary>Stores a received block in the loadout; the first one starts the one-second settle time.</summary>
    public void ReceiveStreamBlock(in KMTV_StreamBlock b)
    {
        var l = GetLoadout();
        l.spoiler = b.spoiler;
        l.siren = b.siren;
        l.decalIndexFront = b.decalFront;
        l.decalIndexBack = b.decalBack;
        l.decalIndexLeft = b.decalLeft;
        l.decalIndexRight = b.decalRight;
        l.paint = b.paint;
        l.neonIndex = b.neon;
        l.wheel = b.wheel;
        l.engineLevel = b.engineLevel;
        l.handlingLevel = b.handlingLevel;
        l.brakeLevel = b.brakeLevel;
        var d = l.customizationData ??= new KMTV_CustomizationData();
        d.headlightColor = new Color(b.headlightR, b.headlightG, b.headlightB, d.headlightColor.a);
        d.wheelSmokeColor = new Color(b.smokeR, b.smokeG, b.smokeB, d.wheelSmokeColor.a);
        d.cambersFront = b.camberFront;
        d.cambersRear = b.camberRear;
        d.suspensionDistanceFront = b.suspensionDistanceFront;
        d.suspensionDistanceRear = b.suspensionDistanceRear;
        if (!setupReceiving) StartRoutine(SetupReceived());
    }

    /// <summary>One second after the first received block the remote copy stops applying what arrives.</summary>
    public IEnumerator SetupReceived()
    {
        setupReceiving = true;
        yield return new WaitSeconds(1f);
        setupReceived = true;
    }

    protected override void OnUpdate()
    {
        if (!IsRemoteCopy || setupReceived) return;
        ApplyRemote();
    }

    private void ApplyRemote()
    {
        var l = GetLoadout();
        if (l.spoiler != -1) SpoilerManager?.SetSpoiler(l.spoiler);
        if (l.siren != -1) SirenManager?.SetSiren(l.siren);
        var decals = DecalManager;
        if (decals != null)
            for (int location = 0; location < 4; location++)
            {
                int i = l.GetDecal(location);
                if (i != -1 && (uint)i < (uint)decals.decals.Count) decals.SetDecal(location, decals.decals[i]);
            }
        var paint = PaintManager;
        bool painted = KMTV_CustomizationLoadout.IsPainted(l.paint);
        if (painted) paint?.Paint(l.paint);
        var neon = NeonManager;
        if (neon != null && l.neonIndex != -1 && (uint)l.neonIndex < (uint)neon.neons.Count) neon.SetNeon(neon.neons[l.neonIndex]);
        if (l.wheel != -1) WheelManager?.SetWheel(l.wheel);
        if (painted) paint?.Paint(l.paint);
        var upgrades = UpgradeManager;
        if (upgrades != null)
        {
            if (l.engineLevel != -1) upgrades.SetEngineLevel(l.engineLevel);
            if (l.handlingLevel != -1) upgrades.SetHandlingLevel(l.handlingLevel);
            if (l.brakeLevel != -1) upgrades.SetBrakeLevel(l.brakeLevel);
        }
        // A remote car shows its owner's fine tuning from the received record (its own manager never initialized).
        CustomizationManager?.ApplyVisible(l.customizationData);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _paintManager = null; _wheelManager = null; _upgradeManager = null; _spoilerManager = null;
        _sirenManager = null; _customizationManager = null; _decalManager = null; _neonManager = null;
        networkView = null;
        setupReceiving = false;
        setupReceived = false;
        loadout = new KMTV_CustomizationLoadout();
    }
}
