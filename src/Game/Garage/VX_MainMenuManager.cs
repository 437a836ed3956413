using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Game.Ui;
using Sideways.Vehicle;

namespace Sideways.Game.Garage;

/// <summary>
/// The main menu and garage: one showroom copy of every catalog car at the spawn point (one shown at a time),
/// paging, buying and selecting cars, the six menu panels, the track and mode choice and the loading bar.
/// </summary>
public sealed class VX_MainMenuManager : Component
{
    public const string SelectedPlayerCarIndexKey = "SelectedPlayerCarIndex";
    public const string SelectedLevelIndexKey = "SelectedLevelIndex";
    public const string MultiplayerKey = "Multiplayer";
    public const string MasterVolumeKey = "MasterVolume";
    public const int AddMoneyAmount = 10000;

    public List<SceneObject> instantiatedPlayerCars = new();
    public VX_PlayerManager? currentCar;
    private int playerCoins;
    public int selectedPlayerCarIndex;
    public Transform? spawnPoint;
    public SceneObject? carSelectMenu, sceneSelectMenu, onlineMenu, creditsMenu, optionsMenu, loadingMenu;
    public Text? currencyText;
    public SceneObject? buyCarButton, selectCarButton;
    public SceneObject? modCarPanel;
    public Slider? speed, handling, brake;
    private SceneLoadOperation? async;
    public Slider? loadingBar;

    /// <summary>The displayed car's name and its "n / N" place in the catalog; shown when set.</summary>
    public Text? carNameText, carIndexText;

    /// <summary>Shown while the displayed car is the one stored for racing.</summary>
    public SceneObject? selectedBadge;

    private int _shownCoins = int.MinValue;

    public static VX_MainMenuManager? Instance => SceneSingleton.Get<VX_MainMenuManager>();

    /// <summary>The load started by the track choice; null until then.</summary>
    public SceneLoadOperation? Loading => async;

    private static VX_PlayerCars.SelectablePlayerCars[] Catalog => VX_PlayerCars.Instance?.playerCars ?? [];

    protected override void OnStart()
    {
        Context.Clock.TimeScale = VX_Settings.For(Context).timeScale;
        var listener = Context.Audio.Listener;
        listener.Paused = false;
        listener.Volume = Context.Preferences.GetFloat(MasterVolumeKey, 1f);
        playerCoins = VX_API.GetCurrency();
        selectedPlayerCarIndex = StoredCarIndex(Context);
        CreateCars();
        SpawnPlayer();
    }

    /// <summary>The stored car index, or 0 when it lies outside the catalog (the catalog may have shrunk).</summary>
    public static int StoredCarIndex(GameContext context)
    {
        int index = context.Preferences.GetInt(SelectedPlayerCarIndexKey, 0);
        int count = SharedAsset.GetOrDefault<VX_PlayerCars>(context).playerCars.Length;
        if (index >= 0 && index < count) return index;
        if (count > 0) Log.Warning("garage", $"The stored car {index} is not in the catalog of {count} cars; showing the first car.");
        return 0;
    }

    protected override void OnEnabled() => VX_API.OnPlayerCoinsChanged += OnPlayerCurrencyChanged;

    protected override void OnDisabled() => VX_API.OnPlayerCoinsChanged -= OnPlayerCurrencyChanged;

    public void OnPlayerCurrencyChanged() => playerCoins = VX_API.GetCurrency();

    /// <summary>Spawns one purely local showroom copy of every catalog car at the spawn point, all hidden.</summary>
    public void CreateCars()
    {
        var session = NetworkSession.Of(Context);
        foreach (var entry in Catalog)
        {
            var prefab = entry.LoadCar(Context);
            if (prefab == null)
            {
                Log.Error("garage", $"The catalog car '{entry.car}' is not registered as a prefab.");
                continue;
            }
            var at = spawnPoint ?? Transform;
            var car = KMTV_SceneManager.SpawnVehicle(prefab, at.Position, at.Rotation, true, false, false);
            if (car == null) continue;
            session.StripNetworkComponents(car.SceneObject);
            instantiatedPlayerCars.Add(car.SceneObject);
            car.SceneObject.SetActive(false);
        }
    }

    /// <summary>Shows the car at <see cref="selectedPlayerCarIndex"/> with its buy or select buttons.</summary>
    public void SpawnPlayer()
    {
        var cars = Catalog;
        if (cars.Length == 0 || selectedPlayerCarIndex >= instantiatedPlayerCars.Count) return;
        var entry = cars[selectedPlayerCarIndex];
        var prefs = Context.Preferences;
        var ownedKey = VX_API.OwnershipKey(entry);
        if (entry.price <= 0) prefs.SetInt(ownedKey, 1);
        var priceLabel = buyCarButton?.GetComponentInChildren<Text>(true);
        if (prefs.GetInt(ownedKey, 0) == 1)
        {
            if (priceLabel != null) priceLabel.Content = "";
            buyCarButton?.SetActive(false);
            selectCarButton?.SetActive(true);
            modCarPanel?.SetActive(true);
        }
        else
        {
            buyCarButton?.SetActive(true);
            selectCarButton?.SetActive(false);
            modCarPanel?.SetActive(false);
            if (priceLabel != null) priceLabel.Content = "BUY FOR\n" + GarageText.Whole(entry.price);
        }

        foreach (var car in instantiatedPlayerCars) car.SetActive(false);
        var shown = instantiatedPlayerCars[selectedPlayerCarIndex];
        shown.SetActive(true);
        currentCar = shown.GetComponent<VX_PlayerManager>();
        var controller = currentCar?.CarController ?? shown.GetComponent<KMTV_CarController>();
        if (controller != null) KMTV_SceneManager.Of(Context).ActivePlayerVehicle = controller;
        VX_ModHandler.Instance?.ChooseClass(null);

        if (carNameText != null) carNameText.Content = entry.CarName.ToUpperInvariant();
        if (carIndexText != null) carIndexText.Content = GarageText.Whole(selectedPlayerCarIndex + 1) + " / " + GarageText.Whole(cars.Length);
        RefreshSelectedBadge();
    }

    /// <summary>Opens the wheels and free coins (set by the rewards side when it mounts its screen); the store's FREE COINS.</summary>
    public Action? openRewards;

    /// <summary>Buys the displayed car (after asking), or says how many coins are missing.</summary>
    public void BuyCar()
    {
        var cars = Catalog;
        if ((uint)selectedPlayerCarIndex >= (uint)cars.Length) return;
        var entry = cars[selectedPlayerCarIndex];
        int balance = GarageWallet.Balance;
        if (balance < entry.price)
        {
            VX_UIInformer.Instance?.Info("Not Enough Coins! You have to earn " + GarageText.Whole(entry.price - balance) + " more coins to buy this vehicle");
            return;
        }
        int index = selectedPlayerCarIndex;
        PurchaseConfirm.Buy(Context, entry.CarName.ToUpperInvariant(), entry.price, isCar: true, () =>
        {
            // The balance may have changed while the question was up; spend first, own only what was paid for.
            if (!GarageWallet.TrySpend(entry.price)) return;
            Context.Preferences.SetInt(VX_API.OwnershipKey(entry), 1);
            // A bought car is the one to race with.
            selectedPlayerCarIndex = index;
            SelectCar();
            SpawnPlayer();
        });
    }

    public void SelectPrevious()
    {
        selectedPlayerCarIndex = selectedPlayerCarIndex <= 0 ? Catalog.Length - 1 : selectedPlayerCarIndex - 1;
        if (selectedPlayerCarIndex < 0) selectedPlayerCarIndex = 0;
        SpawnPlayer();
    }

    public void SelectNext()
    {
        selectedPlayerCarIndex = selectedPlayerCarIndex < Catalog.Length - 1 ? selectedPlayerCarIndex + 1 : 0;
        SpawnPlayer();
    }

    /// <summary>Stores the displayed car as the one to race with.</summary>
    public void SelectCar()
    {
        Context.Preferences.SetInt(SelectedPlayerCarIndexKey, selectedPlayerCarIndex);
        RefreshSelectedBadge();
    }

    /// <summary>Shows one of the six menu panels (or none).</summary>
    public void OpenMenu(SceneObject? activeMenu)
    {
        carSelectMenu?.SetActive(false);
        sceneSelectMenu?.SetActive(false);
        onlineMenu?.SetActive(false);
        creditsMenu?.SetActive(false);
        optionsMenu?.SetActive(false);
        loadingMenu?.SetActive(false);
        activeMenu?.SetActive(true);
    }

    /// <summary>Stores the track; online mode opens the lobby, offline loads the track.</summary>
    public void SelectScene(int sceneIndex)
    {
        Context.Preferences.SetInt(SelectedLevelIndexKey, sceneIndex);
        if (KMTV_PlayerPrefs.GetBool(Context.Preferences, MultiplayerKey)) OpenMenu(onlineMenu);
        else OpenScene();
    }

    /// <summary>Loads the stored track (build index 1 when none is stored) behind the loading bar.</summary>
    public void OpenScene() => StartLoad(Context.Preferences.GetInt(SelectedLevelIndexKey, 1));

    public void OpenScene(int sceneIndex)
    {
        Context.Preferences.SetInt(SelectedLevelIndexKey, sceneIndex);
        StartLoad(sceneIndex);
    }

    private void StartLoad(int buildIndex)
    {
        if (async != null && !async.IsDone) return;
        async = Context.Scenes.LoadSceneAsync(buildIndex);
        if (async == null)
        {
            VX_UIInformer.Instance?.Info("That track is not available.");
            return;
        }
        OpenMenu(loadingMenu);
    }

    /// <summary>Stores the mode toggle's state: on is online.</summary>
    public void SelectMode(Toggle toggle) => KMTV_PlayerPrefs.SetBool(Context.Preferences, MultiplayerKey, toggle.IsOn);

    /// <summary>Ends the game the normal way: preferences written, window closed.</summary>
    public void Quit()
    {
        Context.Preferences.Save();
        Context.Quit();
    }

    /// <summary>Deletes every saved key and rebuilds the garage from the defaults.</summary>
    public void DeleteSavedData()
    {
        Context.Preferences.DeleteAll();
        Context.Preferences.Save();
        Context.Scenes.LoadScene(SceneObject.Scene.BuildIndex);
    }

    public void AddMoney() => GarageWallet.Add(AddMoneyAmount);

    protected override void OnUpdate()
    {
        if (currencyText != null && playerCoins != _shownCoins)
        {
            _shownCoins = playerCoins;
            currencyText.Content = GarageText.Whole(playerCoins);
        }
        var car = currentCar.IsMissing() ? null : currentCar!.CarController;
        if (car == null)
        {
            speed?.SetValueWithoutNotify(0);
            handling?.SetValueWithoutNotify(0);
            brake?.SetValueWithoutNotify(0);
        }
        else
        {
            speed?.SetValueWithoutNotify(Bar((car.Engine?.MaxTorque ?? 0f) / 800f));
            handling?.SetValueWithoutNotify(Bar((car.Stability?.TractionHelperStrength ?? 0f) * 2f));
            brake?.SetValueWithoutNotify(Bar((car.Axles.Count > 0 ? car.Axles[0].MaxBrakeTorque : 0f) / 6000f));
        }
        if (async != null && !async.IsDone && loadingBar != null) loadingBar.SetValueWithoutNotify(async.Progress);
    }

    private static float Bar(float x) => 0.1f + 0.9f * Math.Clamp(x, 0f, 1f);

    private void RefreshSelectedBadge()
    {
        if (selectedBadge == null) return;
        bool owned = selectCarButton?.ActiveSelf ?? true;
        selectedBadge.SetActive(owned && Context.Preferences.GetInt(SelectedPlayerCarIndexKey, 0) == selectedPlayerCarIndex);
    }
}
