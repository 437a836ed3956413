/*
 * Tests small input helpers attached to interface elements: a key that presses a button, a
 * slider's number label, the online toggle and a tooltip. Each test builds its own canvas through
 * UiFactory, adds the helper to an element and steps the host so that the helper runs. Results are
 * read from the elements themselves, or from the preferences for the toggle.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Tests.Core;
using Sideways.Game.Ui.Input;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Garage;

public class InputHelperTests
{
    [Fact]
    public void TheKeyHelperPressesOnItsInputOnlyAndAnEmptyNameNeverPresses()
    {
        using var host = GameFixture.NewHost();
        var canvas = UiFactory.CreateCanvas();
        int pressed = 0;
        var button = UiFactory.CreateButton(canvas.Transform, "Go", () => pressed++);
        var helper = button.SceneObject.AddComponent<VX_UIKeyEnter>();
        var keys = host.Context.Input.State.Keys;

        // The helper's input name is left as it comes, and Enter is what it answers to. Holding
        // and releasing the key over two steps must count as one press.
        keys[(int)Key.Enter] = true;
        host.Step();
        keys[(int)Key.Enter] = false;
        host.Step();
        Assert.Equal(1, pressed);

        // With the name emptied, the same key press must leave the count at 1.
        helper.inputName = "";
        keys[(int)Key.Enter] = true;
        host.Step();
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void TheSliderReaderShowsOneDecimal()
    {
        using var host = GameFixture.NewHost();
        var canvas = UiFactory.CreateCanvas();
        var slider = UiFactory.CreateSlider(canvas.Transform, 0, 1, 0.75f);
        // The label is made a child of the slider before the reader is added, so that the reader
        // finds it there. 0.75 is then shown as "0.8", rounded and not cut off.
        var label = UiFactory.CreateText(slider.Transform, "");
        slider.SceneObject.AddComponent<VX_UISliderTextReader>();
        host.Step();
        Assert.Equal("0.8", label.Content);
    }

    [Fact]
    public void TheModeToggleStartsOfflineAndStoresOnline()
    {
        using var host = GameFixture.NewHost();
        var canvas = UiFactory.CreateCanvas();
        // Created switched on, so that finding it off after one step shows the helper reset it.
        var toggle = UiFactory.CreateToggle(canvas.Transform, "Online", isOn: true);
        var mode = toggle.SceneObject.AddComponent<VX_UI_ToggleMode>();
        host.Step();
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        // The choice is written by this call, after the toggle has been set.
        mode.SelectMode();
        Assert.True(KMTV_PlayerPrefs.GetBool(host.Context.Preferences, VX_UI_ToggleMode.MultiplayerKey));
    }

    // An element 300 wide whose left edge is at x 1500 or 200 of the 1920 × 1080 canvas; the pointer over it. The
    // tooltip goes 135 pixels beside the pointer (left of it for elements far right) and 50 pixels below, in screen
    // pixels whatever the window's size.
    [Theory]
    [InlineData(1920, 1080, 1500f, 1600f, 530f, 1465f, 580f)]
    [InlineData(1920, 1080, 200f, 300f, 530f, 435f, 580f)]
    [InlineData(1280, 720, 1500f, 1100f, 400f, 965f, 450f)]
    public void ATooltipFollowsThePointerBesideIt(int width, int height, float leftEdge, float pointerX, float pointerY, float tipX, float tipY)
    {
        using var host = GameFixture.NewHost();
        var state = host.Context.Input.State;
        state.ScreenSize = new Vector2(width, height);
        // Starts outside the window, so the tooltip is hidden for a reason and not by chance.
        state.MousePosition = new Vector2(-100, -100);
        var canvas = UiFactory.CreateCanvas();
        var element = UiFactory.CreatePanel(canvas.Transform, "Element");
        // Positions here are canvas units, while the pointer is in screen pixels. At 1280 × 720
        // the scale is 2/3, so the element spans x 1000 to 1200 and the pointer at 1100 is over
        // it. The tooltip's centre is then expected at 1100 - 135 = 965 and 400 + 50 = 450.
        element.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(leftEdge, 400), new Vector2(300, 300));
        var tip = UiFactory.CreatePanel(canvas.Transform, "Tooltip");
        tip.RectTransform.Place(AnchorPreset.TopRight, new Vector2(-10, -10), new Vector2(240, 80));
        // Keeps the tooltip from catching the pointer itself, which could take the hover away from
        // the element that shows it.
        tip.RaycastTarget = false;
        // Set up before it wakes, as a scene would have it.
        element.SceneObject.SetActive(false);
        element.SceneObject.AddComponent<VX_UIShowInfoOnMouseEnter>().info = tip.SceneObject;
        element.SceneObject.SetActive(true);
        host.Step();
        Assert.False(tip.SceneObject.ActiveSelf);

        state.MousePosition = new Vector2(pointerX, pointerY);
        host.Step(2);
        Assert.True(tip.SceneObject.ActiveSelf);
        var centre = tip.RectTransform.ScreenPosition;
        Assert.Equal(tipX, centre.X, 1);
        Assert.Equal(tipY, centre.Y, 1);

        state.MousePosition = new Vector2(10, 10);
        host.Step();
        Assert.False(tip.SceneObject.ActiveSelf);
    }
}
