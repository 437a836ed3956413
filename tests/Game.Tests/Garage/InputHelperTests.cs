/*
 * Checks small menu helpers: a key that presses a button, a label that follows a slider, the
 * online toggle and the tooltip position. The first three build a bare canvas on a headless host,
 * attach the helper to a control and step the host so that it runs. The tooltip case calls a pure
 * function and needs no host.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Tests.Core;
using Sideways.Game.Ui.Input;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Garage;

/// <summary>
/// Input is scripted by writing the key array and stepping, so a key stays down until the test
/// clears it.
/// </summary>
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

        keys[(int)Key.Enter] = true;
        host.Step();
        // Released for a step, so the Enter further down is a fresh press and the count of 1 can
        // be blamed on the empty name.
        keys[(int)Key.Enter] = false;
        host.Step();
        Assert.Equal(1, pressed);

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
        // Created switched on, so finding it off after a step shows that the helper sets the
        // offline start.
        var toggle = UiFactory.CreateToggle(canvas.Transform, "Online", isOn: true);
        var mode = toggle.SceneObject.AddComponent<VX_UI_ToggleMode>();
        host.Step();
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        mode.SelectMode();
        Assert.True(KMTV_PlayerPrefs.GetBool(host.Context.Preferences, VX_UI_ToggleMode.MultiplayerKey));
    }

    [Theory]
    [InlineData(1500f, 1700f, 600f, 1565f, 550f)]
    [InlineData(200f, 300f, 600f, 435f, 550f)]
    public void ATooltipGoesLeftOfThePointerForElementsFarRight(float leftEdge, float pointerX, float pointerY, float expectedX, float expectedY)
    {
        // Right of 1080 the offset is subtracted: 1700 - 135 = 1565. Otherwise it is added: 300 +
        // 135 = 435. The vertical offset is the same in both cases: 600 - 50 = 550.
        bool left = leftEdge > 1080f;
        var at = VX_UIShowInfoOnMouseEnter.Place(new Vector2(pointerX, pointerY), left, 135f, -50f);
        Assert.Equal(new Vector3(expectedX, expectedY, 0), at);
    }
}
