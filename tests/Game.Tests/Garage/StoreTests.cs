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
        f.Host.Step(30);
        f.Click("Tab ITEMS");
        var display = store.GetComponentInChildren<Store_Display>()!;
        Assert.True(display.store_Items_Select!.ActiveSelf);
        Assert.Equal(Store_Display.ItemsPosition, display.Store_Scrollbar!.Value, 5);
        f.Click(MainMenuBuilder.BackButtonName, store);
        Assert.False(store.ActiveSelf);
    }
}
