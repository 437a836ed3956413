/*
 * Exercises the store screen in the headless menu: opening and closing it, its tabs, the buttons
 * that lead to other screens and the text on owned cars. Tabs and scrollbar are tied both ways:
 * choosing a tab moves Store_Scrollbar, and scrolling marks the tab of the section reached. Some
 * tests open the store by clicking, others call Store_Display directly while the store is still
 * closed.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Garage;

namespace Sideways.Game.Tests.Garage;

public class StoreTests
{
    [Fact]
    public void TheStoreOpensFromTheMenuMovesBetweenTabsAndCloses()
    {
        using var f = new MenuFixture();
        var store = f.Canvas.Transform.Find("Store")!.SceneObject;
        f.Click("Store");
        Assert.True(store.ActiveSelf);
        // The frames let the store finish opening before a tab is pressed.
        f.Host.Step(30);
        f.Click("Tab ITEMS");
        var display = store.GetComponentInChildren<Store_Display>()!;
        Assert.True(display.store_Items_Select!.ActiveSelf);
        Assert.Equal(Store_Display.ItemsPosition, display.Store_Scrollbar!.Value, 5);
        f.Click(MainMenuBuilder.BackButtonName, store);
        Assert.False(store.ActiveSelf);
    }

    [Theory]
    [InlineData("RACE NOW", "track choice")]
    [InlineData("DRIFT LEVELS", "track choice")]
    [InlineData("WHEELS & ADS", "rewards")]
    public void The_stores_buttons_do_what_they_say(string button, string opens)
    {
        using var f = new MenuFixture();
        var store = f.Canvas.Transform.Find("Store")!.SceneObject;
        f.Click("Store");
        f.Host.Step(30);
        var keys = new Ui.KeyWalk(f.Host);
        keys.Press(button);
        f.Host.Step(2);
        Assert.False(store.ActiveSelf);
        // Whichever screen is expected, ActiveInHierarchy also requires its parents to be active,
        // so it is really on show.
        if (opens == "track choice") Assert.True(f.Menu.sceneSelectMenu!.ActiveInHierarchy);
        else Assert.True(f.Find<Sideways.Game.Rewards.RewardsScreen>(Sideways.Game.Rewards.RewardsScreen.ObjectName).SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_cars_tab_says_which_cars_are_owned()
    {
        using var f = new MenuFixture();
        // One car is marked as owned before the store opens, so that both an owned text and a
        // price text must appear.
        f.Context.Preferences.SetInt("FalconOwned", 1);
        f.Click("Store");
        f.Host.Step(2);
        var texts = f.Canvas.Transform.Find("Store")!.SceneObject.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.Content).ToList();
        Assert.Contains(texts, t => t.StartsWith("Owned.", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains(" coins. ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows pin down the switching points: tab 1 starts somewhere above 0.1 and no later than
    /// 0.2863233, tab 2 above 0.4 and no later than 0.5666052.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(0.6f, 2)]
    [InlineData(0.1f, 0)]
    [InlineData(0.2863233f, 1)]
    [InlineData(0.5666052f, 2)]
    public void ScrollingMarksTheTabOfTheSectionInView(float position, int tab)
    {
        using var f = new MenuFixture();
        var display = f.Canvas.GetComponentInChildren<Store_Display>(true)!;
        display.Store_Scrollbar!.Value = position;
        display.Scrolling_Value_chnage();
        // The order gives the tab numbers: 0 gold, 1 cash, 2 items.
        var marks = new[] { display.store_Gold_Select!, display.store_Cash_Select!, display.store_Items_Select! };
        for (int i = 0; i < 3; i++) Assert.Equal(i == tab, marks[i].ActiveSelf);

        // There is no tab 3, so the call must leave the marks as they were.
        display.change_Button(3);
        for (int i = 0; i < 3; i++) Assert.Equal(i == tab, marks[i].ActiveSelf);
    }

    [Fact]
    public void TheCashEntrySlidesThePanelInAndJumpsToItsSection()
    {
        using var f = new MenuFixture();
        var display = f.Canvas.GetComponentInChildren<Store_Display>(true)!;
        // The store wasn't opened from the menu here, so the panel's parent is activated by hand
        // before the slide animation is started.
        display.slider_store!.Transform.Parent!.SceneObject.SetActive(true);
        display.priority_cash();
        Assert.True(display.slider_store.GetComponent<Animation>()!.IsPlaying("StoreSlidecash"));
        Assert.Equal(Store_Display.CashPosition, display.Store_Scrollbar!.Value, 6);
        Assert.True(display.store_Cash_Select!.ActiveSelf);
        Assert.False(display.store_Gold_Select!.ActiveSelf || display.store_Items_Select!.ActiveSelf);
    }
}
