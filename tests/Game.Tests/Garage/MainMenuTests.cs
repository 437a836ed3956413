/*
 * Tests the garage menu: paging through cars, buying, choosing a track and mode, deleting saved
 * data, and moving about by keyboard. MenuFixture opens the menu, optionally after a callback has
 * changed the catalog or preferences. Tests drive it by calling the manager's methods, clicking
 * named buttons or tapping keys, and then check both what is shown and what is stored. The two can
 * differ, since the car on display is not necessarily the stored selection.
 */
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Garage;
using Sideways.Game.Scenes;
using Sideways.Game.Ui;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Garage;

public class MainMenuTests
{
    private static string Info(MenuFixture f) => VX_UIInformer.Of(f.Context)!.infoText!.Content;

    /// <summary>
    /// The catalog has four cars, so stepping back from 0 gives 3 and stepping on from 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, 3)]
    [InlineData(3, true, 0)]
    [InlineData(1, true, 2)]
    [InlineData(2, false, 1)]
    public void PagingWrapsRoundTheCatalogAndLeavesTheStoredSelection(int from, bool next, int expected)
    {
        using var f = new MenuFixture();
        f.Menu.selectedPlayerCarIndex = from;
        if (next) f.Menu.SelectNext();
        else f.Menu.SelectPrevious();

        Assert.Equal(expected, f.Menu.selectedPlayerCarIndex);
        // Every car is already instantiated and paging only switches which one is active. Exactly
        // one may be active, or two cars would stand in the same garage.
        Assert.Single(f.Menu.instantiatedPlayerCars, c => c.ActiveSelf);
        Assert.True(f.Menu.instantiatedPlayerCars[expected].ActiveSelf);
        Assert.Same(f.Menu.currentCar!.CarController, KMTV_SceneManager.Of(f.Context).ActivePlayerVehicle);
        // Browsing must not change the car to race with, so the stored index still reads 0
        // whichever car is on display.
        Assert.Equal(0, f.Context.Preferences.GetInt(VX_MainMenuManager.SelectedPlayerCarIndexKey, 0));
    }

    [Fact]
    public void WithOneCarInTheCatalogPagingStaysOnIt()
    {
        using var f = new MenuFixture(ctx =>
        {
            // Cuts the catalog to its first car before the menu is built from it. Next and
            // previous then both wrap from 0 to 0.
            var catalog = SharedAsset.Get<VX_PlayerCars>(ctx)!;
            catalog.playerCars = catalog.playerCars[..1];
        });
        f.Menu.SelectNext();
        Assert.Equal(0, f.Menu.selectedPlayerCarIndex);
        f.Menu.SelectPrevious();
        Assert.Equal(0, f.Menu.selectedPlayerCarIndex);
        Assert.True(f.Menu.instantiatedPlayerCars[0].ActiveSelf);
    }

    [Fact]
    public void AFreeCarIsOwnedOnFirstSightAndAPricedOneOffersItsPrice()
    {
        using var f = new MenuFixture();
        // Nothing was bought in this test: the free car is written as owned simply because the
        // menu displayed it.
        Assert.Equal(1, f.Context.Preferences.GetInt("SparrowOwned", 0));
        Assert.True(f.Menu.selectCarButton!.ActiveSelf);
        Assert.True(f.Menu.modCarPanel!.ActiveSelf);
        Assert.False(f.Menu.buyCarButton!.ActiveSelf);

        f.Menu.SelectNext();
        // Buy excludes select and modify: a car that is not owned can be neither raced nor
        // changed.
        Assert.True(f.Menu.buyCarButton.ActiveSelf);
        Assert.False(f.Menu.selectCarButton.ActiveSelf);
        Assert.False(f.Menu.modCarPanel.ActiveSelf);
        Assert.Equal("BUY FOR\n15000", f.Menu.buyCarButton.GetComponentInChildren<Engine.UI.Text>()!.Content);
    }

    [Fact]
    public void BuyingTakesExactlyThePriceAndOneCoinShortStoresNothing()
    {
        using var f = new MenuFixture();
        // One coin below the price of 15000, which gives the "1 more coins" in the message. The
        // refusal comes at once, without a confirmation, and leaves both the balance and the
        // ownership key untouched.
        f.Context.Preferences.SetInt(VX_API.CurrencyKey, 14999);
        f.Click("Next Car");
        f.Click("Buy Car");
        Assert.Equal("Not Enough Coins! You have to earn 1 more coins to buy this vehicle", Info(f));
        Assert.False(f.Context.Preferences.HasKey("FalconOwned"));
        Assert.Equal(14999, VX_API.GetCurrency());

        f.Context.Preferences.SetInt(VX_API.CurrencyKey, 15000);
        f.Click("Buy Car");
        // A car asks once; cancelling spends nothing.
        Assert.Equal("BUY FALCON FOR 15000 COINS?", Confirm(f).Question);
        // Cancelling must leave the full 15000 and no ownership key, so nothing may be taken
        // before the answer.
        f.Tap(Key.Escape);
        Assert.Null(Confirm(f).Question);
        Assert.Equal(15000, VX_API.GetCurrency());
        Assert.False(f.Context.Preferences.HasKey("FalconOwned"));
        Assert.True(f.Menu.carSelectMenu!.ActiveSelf); // Escape closed the question only

        // Asked a second time and accepted. The balance goes from 15000 to exactly 0 and the car's
        // buttons change to those of an owned car.
        f.Click("Buy Car");
        f.Tap(Key.Enter); // the ring is on BUY
        Assert.Equal(1, f.Context.Preferences.GetInt("FalconOwned", 0));
        Assert.Equal(0, VX_API.GetCurrency());
        Assert.True(f.Menu.selectCarButton!.ActiveSelf);
        // The coin label is refreshed by a step and not by the purchase itself, so one step is
        // needed before reading it.
        f.Host.Step();
        Assert.Equal("0", f.Menu.currencyText!.Content);
        // The bought car is the one to race with.
        Assert.Equal(1, f.Context.Preferences.GetInt(VX_MainMenuManager.SelectedPlayerCarIndexKey, 0));
    }

    private static PurchaseConfirm Confirm(MenuFixture f) => f.Find<PurchaseConfirm>(PurchaseConfirm.ObjectName);

    // By keys only: the confirmation takes the ring, and buying gives it to SELECT, which took BUY's place.
    [Fact]
    public void BuyingByKeysLeavesTheRingOnTheCarsOwnButtons()
    {
        using var f = new MenuFixture();
        // Brings the balance to 20000, enough for the car at 15000.
        f.Menu.AddMoney();
        var keys = new Sideways.Game.Tests.Ui.KeyWalk(f.Host);
        keys.Press("Next Car");
        keys.Press("Buy Car");
        Assert.Equal("BUY FALCON FOR 15000 COINS?", Confirm(f).Question);
        keys.Tap(Key.Enter);
        Assert.Null(Confirm(f).Question);
        Assert.Equal(1, f.Context.Preferences.GetInt("FalconOwned", 0));
        // The BUY button disappears with the purchase, so the focus has to move to a button that
        // is still there. Two steps give it time to do so.
        f.Host.Step(2);
        Assert.Equal("Select Car", keys.Focused?.SceneObject.Name);
    }

    [Fact]
    public void AStoredCarOutsideTheCatalogFallsBackToTheFirstCar()
    {
        // The index is stored before the menu opens. 9 lies beyond the four cars, so using it
        // unchecked would read past the end of the list.
        using var f = new MenuFixture(ctx => ctx.Preferences.SetInt(VX_MainMenuManager.SelectedPlayerCarIndexKey, 9));
        Assert.Equal(0, f.Menu.selectedPlayerCarIndex);
        Assert.True(f.Menu.instantiatedPlayerCars[0].ActiveSelf);
    }

    [Fact]
    public void OnlineModeOpensTheLobbyPanelInsteadOfLoading()
    {
        using var f = new MenuFixture();
        f.Click("Mode");
        Assert.True(KMTV_PlayerPrefs.GetBool(f.Context.Preferences, VX_MainMenuManager.MultiplayerKey));
        // The track is stored in online mode too, but the lobby panel opens and no loading starts.
        f.Menu.SelectScene(3);
        Assert.Equal(3, f.Context.Preferences.GetInt(VX_MainMenuManager.SelectedLevelIndexKey, 1));
        Assert.True(f.Menu.onlineMenu!.ActiveSelf);
        Assert.Null(f.Menu.Loading);
    }

    [Fact]
    public void WithoutAStoredTrackPlayLoadsTrackOneWithThePreviouslySelectedCar()
    {
        using var f = new MenuFixture();
        // The Falcon is displayed but not selected, so the race must still start with the Sparrow.
        f.Menu.SelectNext();
        f.Menu.OpenScene();
        Assert.True(f.Menu.loadingMenu!.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => f.Context.Scenes.ActiveScene.Name == TrackScenes.Track1, 120));
        // A second wait, because the track's scene becomes active before the player's car has been
        // spawned.
        Assert.True(f.Host.StepUntil(() => VX_GameplayManager.Instance?.currentPlayerCar != null, 120));
        Assert.Equal("Sparrow", VX_GameplayManager.Instance!.currentPlayerCar!.SceneObject.Name);
    }

    [Fact]
    public void DeletingSavedDataRebuildsTheGarageFromDefaults()
    {
        using var f = new MenuFixture();
        // Changes coins, ownership and selection first, so that each of the three has something to
        // be reset from: 20000 coins, less 15000 for the Falcon, and index 1 selected.
        f.Menu.AddMoney();
        Assert.Equal(20000, VX_API.GetCurrency());
        f.Menu.SelectNext();
        f.Menu.BuyCar();
        f.Menu.SelectCar();

        f.Menu.DeleteSavedData();
        f.Host.Step(3);

        Assert.Equal(VX_Settings.Instance!.startCurrency, VX_API.GetCurrency());
        // The Falcon is gone. The Sparrow is owned again because the rebuilt garage displays it
        // and it is free.
        Assert.Equal(new[] { "SparrowOwned" }, VX_API.GetUnlockedVehicles());
        Assert.Equal(0, VX_MainMenuManager.Instance!.selectedPlayerCarIndex);
    }

    [Fact]
    public void QuitSavesAndAsksTheGameToEnd()
    {
        using var f = new MenuFixture();
        f.Click("Quit");
        Assert.True(f.Context.QuitRequested);
    }

    [Fact]
    public void TheKeyboardMovesTheFocusAndPressesWhatIsFocused()
    {
        using var f = new MenuFixture();
        var nav = f.Canvas.GetComponent<Sideways.Game.Ui.Input.MenuFocusNavigator>()!;
        // Nothing need be focused at first; the first arrow key puts the focus on some button.
        f.Tap(Key.Down);
        Assert.NotNull(nav.Focused);
        // Walk to the play button and press it.
        for (int i = 0; i < 12 && nav.Focused!.SceneObject.Name != "Play"; i++) f.Tap(i < 6 ? Key.Right : Key.Up);
        Assert.Equal("Play", nav.Focused!.SceneObject.Name);
        f.Tap(Key.Enter);
        Assert.True(f.Menu.sceneSelectMenu!.ActiveSelf);
        // Escape goes back one menu, from the track list to the car selection.
        f.Tap(Key.Escape);
        Assert.True(f.Menu.carSelectMenu!.ActiveSelf);
    }
}
