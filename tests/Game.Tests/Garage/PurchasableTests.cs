/*
 * Checks how paints and upgrades are bought in the garage: what is charged, what stays locked,
 * what is remembered and what ends up on the car. Garage opens the panel with a chosen balance,
 * and Paint reads the colour the car really shows, so a test can compare the purchase with its
 * visible effect. The coins and the unlock flags live in the fixture's preferences. A tile whose
 * stored state is changed behind its back is switched off and on before it is read again.
 */
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Garage;
using Sideways.Game.Ui;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Tests.Garage;

public class PurchasableTests
{
    /// <summary>
    /// The balance is written after the panel has opened, and the extra frame lets the tiles see
    /// it. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static MenuFixture Garage(int coins)
    {
        var f = new MenuFixture();
        f.Click("Modify Car");
        f.Context.Preferences.SetInt(VX_API.CurrencyKey, coins);
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Looks the car up on each call, so the result follows the car selected at that moment.
    /// </summary>
    private static Color Paint(MenuFixture f) =>
        f.Menu.currentCar!.Transform.Find("Body/Paint")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color;

    [Fact]
    public void ALockedItemTheBalanceDoesNotCoverSaysWhatIsMissingAndStaysLocked()
    {
        using var f = Garage(1000);
        var tile = f.Find<VX_UIPurchasable>("Paint Pink");
        // Price 1100 against 1000 coins leaves 100 missing, the number the message must start
        // with.
        tile.price = 1100;
        f.Host.Step();
        var own = Paint(f);
        f.Click("Paint Pink");

        Assert.Equal("100" + VX_UIPurchasable.ShortfallText, VX_UIInformer.Of(f.Context)!.infoText!.Content);
        Assert.False(tile.unlocked);
        Assert.Equal(1000, VX_API.GetCurrency());
        Assert.False(tile.GetComponent<Button>()!.Interactable);
        Assert.False(tile.GetComponent<KMTV_UI_Color>()!.Enabled);
        Assert.Equal(own, Paint(f));
    }

    [Fact]
    public void BuyingWithTheExactBalanceUnlocksForEveryCarAndFitsAtOnce()
    {
        // The tile keeps its built-in price here, and the balance of 2500 covers it exactly: the
        // purchase goes through and leaves 0.
        using var f = Garage(2500);
        var tile = f.Find<VX_UIPurchasable>("Paint Pink");
        var own = Paint(f);
        f.Click("Paint Pink");

        Assert.True(tile.unlocked);
        Assert.Equal(0, VX_API.GetCurrency());
        Assert.Equal(1, f.Context.Preferences.GetInt("Unlocked_Paint Pink", 0));
        Assert.Equal(VX_UIPurchasable.OwnedText, tile.priceText!.Content);
        Assert.False(tile.lockImage!.ActiveSelf);
        Assert.NotEqual(own, Paint(f));
        Assert.Equal(KMTV_PaintColors.Of("Pink"), Paint(f)); // the buying click paints: no second press

        // Another car finds the item unlocked: the key is the item's, not the car's.
        f.Context.Preferences.SetInt("BisonOwned", 1);
        f.Menu.SelectNext();
        f.Menu.SelectNext();
        // Switching the tile off and on makes it take its state afresh with another car selected.
        tile.SceneObject.SetActive(false);
        tile.SceneObject.SetActive(true);
        Assert.True(tile.unlocked);
    }

    [Theory]
    [InlineData(4000, false)] // at or under 5000: one press buys
    [InlineData(5000, false)]
    [InlineData(5001, true)]  // above: one question first
    [InlineData(12000, true)]
    public void An_item_above_5000_coins_asks_once_and_a_bought_item_is_fitted(int price, bool asks)
    {
        using var f = Garage(20000);
        var tile = f.Find<VX_UIPurchasable>("Paint Pink");
        tile.price = price;
        f.Click("Paint Pink");
        // The dialog may not exist at all when no question is asked, hence the null-conditional
        // calls: no object and no question both count as not asked.
        var dialog = f.Context.FindObject(PurchaseConfirm.ObjectName)?.GetComponent<PurchaseConfirm>();
        Assert.Equal(asks, dialog?.Question != null);
        if (asks)
        {
            // Nothing may be charged while the question is open; the coins go only after the
            // confirm click.
            Assert.Equal(20000, VX_API.GetCurrency());
            f.Click(PurchaseConfirm.ConfirmName);
        }
        Assert.True(tile.unlocked);
        Assert.Equal(20000 - price, VX_API.GetCurrency());
        Assert.Equal(KMTV_PaintColors.Of("Pink"), Paint(f));
    }

    [Fact]
    public void A_cars_own_colour_is_owned_with_the_car()
    {
        using var f = Garage(0);
        f.Host.Step(2);
        // The first car is yellow: its paint shows as owned and can be put back on for nothing.
        Assert.Equal("Orange", ModPanelBuilder.FactoryPaint(f.Context));
        // With 0 coins, Owned can't come from a purchase: it follows from the tile's colour being
        // the factory paint of the selected car.
        var own = f.Find<VX_UIPurchasable>("Paint Orange");
        Assert.True(own.Owned);
        Assert.Equal(VX_UIPurchasable.OwnedText, own.priceText!.Content);
        Assert.False(f.Find<VX_UIPurchasable>("Paint Red").Owned);

        f.Context.Preferences.SetInt("FalconOwned", 1);
        f.Menu.SelectNext();
        f.Host.Step(2);
        Assert.Equal("Red", ModPanelBuilder.FactoryPaint(f.Context));
        Assert.True(f.Find<VX_UIPurchasable>("Paint Red").Owned);
        // Ownership moved to Red with the new car. The unlocked flag stayed false, so factory
        // paint is worked out from the current car and never stored as a purchase.
        Assert.False(own.Owned);
        Assert.False(own.unlocked);
    }

    [Fact]
    public void AnUpgradeChargesAndRaisesInOneStep()
    {
        using var f = Garage(4000);
        var engine = f.Find<VX_UIPurchasable_ForUpgrades>("Upgrade ENGINE");
        f.Click("Category UPGRADES");
        f.Click("Upgrade ENGINE");
        Assert.Equal(1, f.Shown.UpgradeManager!.EngineLevel);
        Assert.Equal(4000 - engine.price, VX_API.GetCurrency());

        // The second press must fail, so the price has to lie above 2000 and at most 4000. After
        // one purchase 4000 - price is left, and the shortfall is price - (4000 - price), which is
        // 2 * price - 4000.
        f.Click("Upgrade ENGINE");
        Assert.Equal(1, f.Shown.UpgradeManager.EngineLevel);
        Assert.Equal(4000 - engine.price, VX_API.GetCurrency());
        Assert.Equal(GarageText.Whole(2 * engine.price - 4000) + VX_UIPurchasable_ForUpgrades.ShortfallText, VX_UIInformer.Of(f.Context)!.infoText!.Content);
        // Read from the car's own customizer as well, to show that the level reached its loadout.
        Assert.Equal(1, f.Menu.currentCar!.GetComponent<KMTV_Customizer>()!.GetLoadout().engineLevel);
    }

    /// <summary>
    /// Label "5" counts as fully upgraded: no purchase, and the price reads Owned. A label that
    /// isn't a number doesn't block buying, so the normal price stays and is charged.
    /// </summary>
    [Theory]
    [InlineData("5", false, "Owned")]
    [InlineData("level?", true, null)]
    public void TheLevelLabelDecidesWhetherAnUpgradeCanBeBought(string label, bool canUpgrade, string? priceText)
    {
        using var f = Garage(100000);
        f.Click("Category UPGRADES");
        var brakes = f.Find<VX_UIPurchasable_ForUpgrades>("Upgrade BRAKES");
        // A label the panel does not rewrite, so the purchasable reads exactly this text.
        brakes.levelText = f.Find<Text>("Of");
        brakes.levelText.Content = label;
        // Enabling again makes the component work from the replaced label.
        brakes.SceneObject.SetActive(false);
        brakes.SceneObject.SetActive(true);
        f.Host.Step(2);

        Assert.Equal(canUpgrade, brakes.CanUpgrade);
        Assert.Equal(priceText ?? GarageText.Whole(brakes.price), brakes.priceText!.Content);
        // Called directly, without the button, so the refusal at level 5 is shown to lie in
        // Purchase itself.
        brakes.Purchase();
        Assert.Equal(canUpgrade ? 100000 - brakes.price : 100000, VX_API.GetCurrency());
    }

    [Theory]
    [InlineData(false)] // bought in this visit
    [InlineData(true)]  // unlocked in an earlier session
    public void AnUnlockedItemChargesNothingHoweverManyCoinsThereAre(bool unlockedBefore)
    {
        using var f = Garage(10000);
        if (unlockedBefore) f.Context.Preferences.SetInt("Unlocked_Paint Pink", 1);
        var tile = f.Find<VX_UIPurchasable>("Paint Pink");
        tile.SceneObject.SetActive(false);
        tile.SceneObject.SetActive(true);
        f.Click("Paint Pink");
        // The first click pays only if the item was still locked; an item unlocked earlier leaves
        // all 10000 coins.
        int after = unlockedBefore ? 10000 : 10000 - tile.price;
        Assert.Equal(after, VX_API.GetCurrency());

        // Further clicks fit the paint again but must not charge again.
        f.Click("Paint Pink");
        f.Click("Paint Pink");
        Assert.Equal(after, VX_API.GetCurrency());
        Assert.True(tile.unlocked);
        Assert.Equal(KMTV_PaintColors.Of("Pink"), Paint(f));
    }
}
