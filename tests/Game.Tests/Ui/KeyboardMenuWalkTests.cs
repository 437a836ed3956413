using Sideways.Engine;
using Sideways.Game.Tests.Garage;

namespace Sideways.Game.Tests.Ui;

/// <summary>A keyboard-only player opens every panel of the main menu, moves the ring inside it and comes back.</summary>
public class KeyboardMenuWalkTests
{
    [Theory]
    [InlineData("Play")]
    [InlineData("Store")]
    [InlineData("Options")]
    [InlineData("Credits")]
    [InlineData("ReplaysButton")]
    [InlineData("Rewards")]
    [InlineData("Modify Car")]
    public void Every_menu_panel_opens_takes_the_ring_and_closes_by_keys(string entry)
    {
        using var f = new MenuFixture();
        var keys = new KeyWalk(f.Host);
        var garage = f.Menu.carSelectMenu!;

        keys.Press(entry);
        f.Host.Step(2);
        keys.Tap(Key.Down);
        var focused = keys.Focused;
        Assert.True(focused != null, $"nothing has the ring after opening {entry}");
        Assert.False(focused!.Transform.IsChildOf(garage.Transform) && garage.ActiveInHierarchy && entry != "Modify Car",
            $"the ring stayed in the garage ({focused.SceneObject.Name}) after opening {entry}");

        keys.Tap(Key.Escape);
        f.Host.Step(2);
        Assert.True(garage.ActiveInHierarchy, $"Escape did not bring {entry} back to the garage");
        keys.Tap(Key.Down);
        Assert.True(keys.Focused!.Transform.IsChildOf(garage.Transform), $"the ring is lost after closing {entry}");
    }
}
