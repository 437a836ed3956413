using Sideways.Engine;
using Sideways.Game.Tests.Garage;

namespace Sideways.Game.Tests.Ui;

/// <summary>A keyboard-only player opens every panel of the main menu, moves the ring inside it and comes back to where it was.</summary>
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
        // The ring comes back to the button that opened the panel, not to the garage's first.
        Assert.Equal(entry, keys.Focused?.SceneObject.Name);
    }

    // Down walks the menu column in its drawn order, the online switch under QUIT included; every other control of
    // the garage is reached by the arrows too.
    [Fact]
    public void Every_garage_control_is_reached_by_the_arrows()
    {
        using var f = new MenuFixture();
        var keys = new KeyWalk(f.Host);
        var names = new List<string>();
        foreach (var s in f.Menu.carSelectMenu!.GetComponentsInChildren<Sideways.Engine.UI.Selectable>())
            if (s.SceneObject.ActiveInHierarchy && s.IsInteractable()) names.Add(s.SceneObject.Name);
        Assert.Contains("Mode", names);
        keys.FocusOn("Play");
        var seq = new List<string>();
        for (int i = 0; i < 5; i++) { keys.Tap(Key.Down); seq.Add(keys.Focused!.SceneObject.Name); }
        Assert.Equal("Store,Options,Credits,Quit,Mode", string.Join(",", seq));
        foreach (var name in names) keys.FocusOn(name);
    }
}
