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
    private static MenuFixture Garage(int coins)
    {
        var f = new MenuFixture();
        f.Click("Modify Car");
        f.Context.Preferences.SetInt(VX_API.CurrencyKey, coins);
        f.Host.Step();
        return f;
    }

    private static Color Paint(MenuFixture f) =>
        f.Menu.currentCar!.Transform.Find("Body/Paint")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color;

    [Fact]
    public void ALockedItemTheBalanceDoesNotCoverSaysWhatIsMissingAndStaysLocked()
    {
        using var f = Garage(1000);
        var tile = f.Find<VX_UIPurchasable>("Paint Pink");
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
    public void BuyingWithTheExactBalanceUnlocksForEveryCarAndTheNextClickApplies()
    {
        using var f = Garage(2500);
        var tile = f.Find<VX_UIPurchasable>("Paint Pink");
        var own = Paint(f);
        f.Click("Paint Pink");

        Assert.True(tile.unlocked);
        Assert.Equal(0, VX_API.GetCurrency());
        Assert.Equal(1, f.Context.Preferences.GetInt("Unlocked_Paint Pink", 0));
        Assert.Equal(VX_UIPurchasable.OwnedText, tile.priceText!.Content);
        Assert.False(tile.lockImage!.ActiveSelf);
        Assert.Equal(own, Paint(f)); // the buying click does not paint

        f.Click("Paint Pink");
        Assert.Equal(KMTV_PaintColors.Of("Pink"), Paint(f));

        // Another car finds the item unlocked: the key is the item's, not the car's.
        f.Context.Preferences.SetInt("BisonOwned", 1);
        f.Menu.SelectNext();
        f.Menu.SelectNext();
        tile.SceneObject.SetActive(false);
        tile.SceneObject.SetActive(true);
        Assert.True(tile.unlocked);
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

        f.Click("Upgrade ENGINE");
        Assert.Equal(1, f.Shown.UpgradeManager.EngineLevel);
        Assert.Equal(4000 - engine.price, VX_API.GetCurrency());
        Assert.Equal(GarageText.Whole(2 * engine.price - 4000) + VX_UIPurchasable_ForUpgrades.ShortfallText, VX_UIInformer.Of(f.Context)!.infoText!.Content);
        Assert.Equal(1, f.Menu.currentCar!.GetComponent<KMTV_Customizer>()!.GetLoadout().engineLevel);
    }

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
        brakes.SceneObject.SetActive(false);
        brakes.SceneObject.SetActive(true);
        f.Host.Step(2);

        Assert.Equal(canUpgrade, brakes.CanUpgrade);
        Assert.Equal(priceText ?? GarageText.Whole(brakes.price), brakes.priceText!.Content);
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
        int after = unlockedBefore ? 10000 : 10000 - tile.price;
        Assert.Equal(after, VX_API.GetCurrency());

        f.Click("Paint Pink");
        f.Click("Paint Pink");
        Assert.Equal(after, VX_API.GetCurrency());
        Assert.True(tile.unlocked);
        Assert.Equal(KMTV_PaintColors.Of("Pink"), Paint(f));
    }
}
