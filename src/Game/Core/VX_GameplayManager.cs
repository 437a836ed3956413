using System.Collections;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Core;

/// <summary>
/// The race controller of a gameplay scene: spawns the selected car, starts the race one physics step later, runs
/// the race clock, pays the drift coins at the end, and offers pause, restart and quit to the HUD. Every step is
/// announced through the static race events.
/// </summary>
public sealed class VX_GameplayManager : VX_Core
{
    public const string MultiplayerKey = "Multiplayer";
    public const string SelectedPlayerCarIndexKey = "SelectedPlayerCarIndex";
    public const string MasterVolumeKey = "MasterVolume";
    public const string PlayerCarsFolder = "Player Cars/";
    public const string NetworkPlayerSpawnedRpc = nameof(NetworkPlayerSpawned);

    /// <summary>The network view id of the race controller, the same in every gameplay scene on every machine.</summary>
    public const int ControllerViewId = 1;
    private const string Channel = "race";

    public enum GameType
    {
        CountDown = 0,
        FreeRide = 1,
    }

    public KMTV_CarController? currentPlayerCar;
    public int selectedPlayerCarIndex;
    public Transform[] spawnPoints = [];
    public bool offlineMode = true;
    public GameType gameType = GameType.CountDown;
    public bool raceStarted;
    public bool paused;
    public float targetTime = 100f;
    public float currentTimer;
    public bool isNight;
    public List<VX_PlayerManager> allNetworkPlayersInOrder = new();
    public Dictionary<int, VX_PlayerManager> allNetworkPlayers = new();

    private bool _finished;
    private bool _spawned;
    private bool _reportedQuit;
    private int _currencyBefore;
    private Action<RunReport>? _reportSource;
    private Action? _onFrameEnded;

    /// <summary>The race controller of the loaded scenes (cached until it is destroyed).</summary>
    public static VX_GameplayManager? Instance => SceneSingleton.Get<VX_GameplayManager>();

    /// <summary>The local car was spawned.</summary>
    public static event Action<VX_PlayerManager>? OnPlayerSpawned
    {
        add => RaceEvents.Current.PlayerSpawned += value;
        remove => RaceEvents.Current.PlayerSpawned -= value;
    }

    /// <summary>The race begins (raised before the car is handed to the player).</summary>
    public static event Action? OnRaceStarted
    {
        add => RaceEvents.Current.RaceStarted += value;
        remove => RaceEvents.Current.RaceStarted -= value;
    }

    /// <summary>The race is over and its coins were paid.</summary>
    public static event Action<VX_PlayerManager>? OnRaceFinished
    {
        add => RaceEvents.Current.RaceFinished += value;
        remove => RaceEvents.Current.RaceFinished -= value;
    }

    /// <summary>The pause state changed; true = paused.</summary>
    public static event Action<bool>? OnRacePaused
    {
        add => RaceEvents.Current.RacePaused += value;
        remove => RaceEvents.Current.RacePaused -= value;
    }

    /// <summary>True once <see cref="FinishRace"/> has paid this race.</summary>
    public bool IsFinished => _finished;

    /// <summary>The local car's scoring component, or null before the spawn.</summary>
    public VX_PlayerManager? LocalPlayer => currentPlayerCar.IsMissing() ? null : currentPlayerCar!.GetComponent<VX_PlayerManager>();

    // A delegate, not a comparer: sorting with a comparer wraps it in a new delegate every frame.
    private static readonly Comparison<VX_PlayerManager> ByScore = static (a, b) => b.SubTotalPoints.CompareTo(a.SubTotalPoints);

    protected override void OnEnabled()
    {
        Context.Registry<VX_GameplayManager>().Add(this);
        var session = NetworkSession.Of(Context);
        session.AddCallbackTarget(this);
        // The view is in place as soon as the scene is built, before the first frame's messages arrive, so no
        // other player's spawn call is lost while this machine is still starting the race.
        if (session is ISceneViewRegistry views) views.RegisterSceneView(SceneObject, ControllerViewId);
        // The report reads the figures when it is written out: nothing is boxed into it at every banked drift.
        _reportSource ??= _ => { if (_spawned) WriteReport(); };
        _onFrameEnded ??= OnFrameEnded;
        Context.GetService<RunReport>()?.AddSource(_reportSource);
        Context.FrameEnded += _onFrameEnded;
    }

    protected override void OnDisabled()
    {
        Context.Registry<VX_GameplayManager>().Remove(this);
        NetworkSession.Of(Context).RemoveCallbackTarget(this);
        if (Context.GetService<RunReport>() is { } report)
        {
            report.RemoveSource(_reportSource!);
            if (_spawned) WriteReport(); // what the race reached stays in the report after it is gone
        }
        Context.FrameEnded -= _onFrameEnded;
    }

    protected override void OnStart()
    {
        var ctx = Context;
        var prefs = ctx.Preferences;
        Clock.TimeScale = VX_Settings.For(ctx).timeScale;
        ctx.Audio.Listener.Paused = false;

        offlineMode = !KMTV_PlayerPrefs.GetBool(prefs, MultiplayerKey, false);
        if (!offlineMode)
        {
            var session = NetworkSession.Of(ctx);
            if (!session.IsConnectedAndReady)
            {
                LeaveForMenu("Not connected to the server! Returning back to the lobby...");
                return;
            }
            if (!session.InRoom)
            {
                LeaveForMenu("Not in a room! Returning back to the lobby...");
                return;
            }
        }

        selectedPlayerCarIndex = prefs.GetInt(SelectedPlayerCarIndexKey, 0);
        ctx.Audio.Listener.Volume = OptionValues.MasterVolume(prefs);
        BeginGame();
    }

    private void LeaveForMenu(string error)
    {
        Log.Error(Channel, error);
        Context.Scenes.LoadScene(0);
        Enabled = false;
    }

    private void BeginGame()
    {
        currentTimer = targetTime;
        _currencyBefore = VX_API.GetCurrency();
        if (offlineMode) SpawnOffline();
        else SpawnOnline();
        if (currentPlayerCar.IsMissing())
        {
            Log.Error(Channel, $"No player car could be spawned in '{SceneObject.Scene.Name}'; the race cannot start.");
            Enabled = false;
            return;
        }
        _spawned = true;
        WriteReport();
        StartRoutine(RaceStartRoutine());
    }

    private void SpawnOffline()
    {
        Log.Info(Channel, "Spawning player");
        var entry = CatalogEntry();
        var prefab = entry?.LoadCar(Context);
        if (entry == null || prefab == null)
        {
            Log.Error(Channel, $"The car '{entry?.car}' is not registered as a prefab.");
            return;
        }
        var spawn = SpawnPoint(0);
        currentPlayerCar = KMTV_SceneManager.SpawnVehicle(prefab, spawn.Position, spawn.Rotation,
            registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
        if (currentPlayerCar.IsMissing()) return;
        NetworkSession.Of(Context).StripNetworkComponents(currentPlayerCar!.SceneObject);
        AnnounceSpawn();
    }

    private void SpawnOnline()
    {
        Log.Info(Channel, "Spawning player");
        var session = NetworkSession.Of(Context);
        var entry = CatalogEntry();
        if (entry == null) return;
        int count = Math.Max(1, spawnPoints?.Length ?? 0);
        var spawn = SpawnPoint(Math.Clamp(session.LocalActorNumber, 0, count - 1));
        var car = session.InstantiateForAll(PlayerCarsFolder + entry.CarName, spawn.Position, spawn.Rotation, 0);
        currentPlayerCar = car?.GetComponent<KMTV_CarController>();
        if (currentPlayerCar.IsMissing()) return;
        var player = PlayerOf(currentPlayerCar!);
        session.RpcToAll(SceneObject, NetworkPlayerSpawnedRpc, session.GetViewId(player.SceneObject), buffered: true);
        AnnounceSpawn();
    }

    private void AnnounceSpawn()
    {
        RaceEvents.Of(Context).RaisePlayerSpawned(PlayerOf(currentPlayerCar!));
        if (currentPlayerCar?.Lights is { } lights) lights.LowBeamHeadlights = isNight;
    }

    private IEnumerator RaceStartRoutine()
    {
        Log.Info(Channel, "Race Started");
        yield return WaitForStep.Instance;
        RaceEvents.Of(Context).RaiseRaceStarted();
        if (currentPlayerCar.IsAlive())
            KMTV_SceneManager.RegisterPlayerVehicle(currentPlayerCar!, isControllable: true, isEngineRunning: true);
        raceStarted = true;
    }

    protected override void OnUpdate() => Tick();

    /// <summary>One frame of the race clock and the online ranking.</summary>
    internal void Tick()
    {
        LookForAwaitedCars();
        if (!raceStarted) return;
        if (gameType == GameType.FreeRide)
        {
            currentTimer = -1f;
        }
        else
        {
            currentTimer -= Clock.DeltaTime;
            if (currentTimer <= 0f)
            {
                // Shown as the end time; a value just below zero would read "-0".
                currentTimer = 0f;
                raceStarted = false;
                FinishRace();
            }
        }

        var ordered = allNetworkPlayersInOrder;
        for (int i = ordered.Count - 1; i >= 0; i--)
            if (ordered[i].IsMissing() || ordered[i].SceneObject.IsDestroyed) ordered.RemoveAt(i);
        if (allNetworkPlayers.Count > 1) ordered.Sort(ByScore);
    }

    /// <summary>
    /// Ends the race for the local car: takes the controls away, stops scoring, pays the truncated drift coins and
    /// raises <see cref="OnRaceFinished"/>. A race pays once: later calls (a drift level's success on a countdown
    /// track, say) only log.
    /// </summary>
    public void FinishRace()
    {
        if (_finished)
        {
            Log.Warning(Channel, "The race is already finished; it is not paid twice.");
            return;
        }
        Log.Info(Channel, "Race Completed");
        var car = currentPlayerCar;
        if (car.IsMissing())
        {
            Log.Error(Channel, "The race finished without a player car; nothing is paid.");
            return;
        }
        _finished = true;
        var player = PlayerOf(car!);
        car!.SetCanControl(false);
        player.canScore = false;
        VX_API.AddCurrency(CoinsToPay(player.SubTotalCoins));
        WriteReport();
        RaceEvents.Of(Context).RaiseRaceFinished(player);
    }

    /// <summary>Drift coins as paid: truncated toward zero, never negative, NaN as nothing.</summary>
    public static int CoinsToPay(float coins)
    {
        if (!(coins > 0f)) return 0;
        return coins >= int.MaxValue ? int.MaxValue : (int)coins;
    }

    /// <summary>Toggles pause; offline it also freezes the game and the sound.</summary>
    public void Pause()
    {
        Log.Info(Channel, "Paused");
        paused = !paused;
        if (offlineMode) ApplyOfflinePause(paused);
        RaceEvents.Of(Context).RaiseRacePaused(paused);
    }

    private void ApplyOfflinePause(bool state)
    {
        Clock.TimeScale = state ? 0f : VX_Settings.For(Context).timeScale;
        Context.Audio.Listener.Paused = state;
    }

    public void Quit()
    {
        Log.Info(Channel, "Quitting");
        if (offlineMode) Context.Scenes.LoadScene(0);
        else NetworkSession.Of(Context).LeaveRoom(true);
    }

    public void Restart()
    {
        Log.Info(Channel, "Restarting");
        Context.Scenes.ReloadActiveScene();
    }

    /// <summary>Remote call: a player's car was spawned; adds it to the race lists once.</summary>
    [RemoteCall]
    public void NetworkPlayerSpawned(int viewID)
    {
        if (allNetworkPlayers.ContainsKey(viewID)) return;
        var player = NetworkSession.Of(Context).FindViewObject(viewID)?.GetComponent<VX_PlayerManager>();
        if (player == null)
        {
            // The announcement can come before its car is placed (a car made for this track while it still loaded
            // here): the car is looked for again each frame until it shows up.
            if (_awaitedCars.Add(viewID)) Log.Info(Channel, $"No car with network view {viewID} yet; waiting for it.");
            return;
        }
        _awaitedCars.Remove(viewID);
        allNetworkPlayers[viewID] = player;
        allNetworkPlayersInOrder.Add(player);
    }

    private readonly HashSet<int> _awaitedCars = new();
    private readonly List<int> _awaitedScratch = new();

    private void LookForAwaitedCars()
    {
        if (_awaitedCars.Count == 0) return;
        _awaitedScratch.Clear();
        _awaitedScratch.AddRange(_awaitedCars);
        var session = NetworkSession.Of(Context);
        foreach (int id in _awaitedScratch)
            if (session.FindViewObject(id) != null) NetworkPlayerSpawned(id);
    }

    public override void OnLeftRoom() => NetworkSession.Of(Context).LoadLevel(0);

    /// <summary>The server went away mid-race: say so and go back to the menu. Coins already in the wallet stay
    /// there; the unfinished race pays nothing, as when quitting.</summary>
    public override void OnDisconnected(string cause)
    {
        // Quitting the game closes the connection itself; that is no loss to report.
        if (offlineMode || cause == nameof(Sideways.Network.Transport.DisconnectCause.ClientDisconnect)) return;
        string text = $"{LostConnectionMessage} ({cause})";
        Log.Warning(Channel, text);
        Context.GetService<IInformationLine>()?.Info(text);
        Context.Scenes.LoadScene(0);
    }

    public const string LostConnectionMessage = "Lost the connection to the server. Back to the menu; your coins are kept.";

    public override void OnLeftLobby() => NetworkSession.Of(Context).LoadLevel(0);

    protected override void OnDestroyed()
    {
        // Leaving a paused race must not leave the next scene frozen and silent.
        if (paused && offlineMode) ApplyOfflinePause(false);
        if (_spawned) WriteReport();
    }

    private VX_PlayerCars.SelectablePlayerCars? CatalogEntry()
    {
        var cars = VX_PlayerCars.Instance?.playerCars;
        if (cars == null || cars.Length == 0)
        {
            Log.Error(Channel, "The car catalog is empty.");
            return null;
        }
        if ((uint)selectedPlayerCarIndex >= (uint)cars.Length)
        {
            // A stale index (the catalog shrank, or the preferences were edited) falls back to the first car.
            Log.Warning(Channel, $"Car index {selectedPlayerCarIndex} is not in the catalog of {cars.Length}; using car 0.");
            selectedPlayerCarIndex = 0;
        }
        if (!Owned(cars[selectedPlayerCarIndex]))
        {
            // The race is driven in a car the player has: the first one owned (a free car counts as owned).
            int owned = Array.FindIndex(cars, Owned);
            if (owned < 0) owned = 0;
            Log.Warning(Channel, $"The selected car {selectedPlayerCarIndex} ({cars[selectedPlayerCarIndex].CarName}) is not owned; "
                + $"racing car {owned} ({cars[owned].CarName}).");
            selectedPlayerCarIndex = owned;
        }
        return cars[selectedPlayerCarIndex];
    }

    private bool Owned(VX_PlayerCars.SelectablePlayerCars entry) =>
        entry.price <= 0 || Context.Preferences.GetInt(VX_API.OwnershipKey(entry), 0) == 1;

    private Transform SpawnPoint(int index)
    {
        var point = spawnPoints == null || spawnPoints.Length == 0 ? null : spawnPoints[Math.Clamp(index, 0, spawnPoints.Length - 1)];
        if (point == null || point.SceneObject.IsDestroyed)
        {
            Log.Error(Channel, $"'{SceneObject.Name}' has no spawn point {index}; spawning at the controller.");
            return Transform;
        }
        return point;
    }

    private static VX_PlayerManager PlayerOf(KMTV_CarController car)
    {
        var player = car.GetComponent<VX_PlayerManager>();
        if (player != null) return player;
        Log.Warning(Channel, $"The car '{car.SceneObject.Name}' has no VX_PlayerManager; adding one.");
        return car.SceneObject.AddComponent<VX_PlayerManager>();
    }

    private void OnFrameEnded()
    {
        if (_reportedQuit || !Context.QuitRequested) return;
        _reportedQuit = true;
        WriteReport();
    }

    private void WriteReport()
    {
        var report = Context.GetService<RunReport>();
        if (report == null) return;
        report.Set("scene", SceneObject.Scene.Name);
        report.Set("raceFinished", _finished);
        var player = LocalPlayer;
        if (player != null)
        {
            report.Set("drifts", player.BankedDrifts);
            report.Set("totalDriftPoints", player.totalDriftPoints);
            report.Set("totalDriftCoins", player.totalDriftCoins);
            report.Set("subTotalCoins", player.SubTotalCoins);
            report.Set("subTotalPoints", player.SubTotalPoints);
            report.Set("driftDistance", player.totalDriftDistance);
        }
        report.Set("currencyBefore", _currencyBefore);
        report.Set("currencyAfter", VX_API.GetCurrency());
    }
}
