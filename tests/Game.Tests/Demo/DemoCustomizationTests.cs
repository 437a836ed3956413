/*
 * Clicks the paint and rim buttons of the customization demo and checks that they change the
 * active car while its automatic saving and loading stay off.
 */
using Sideways.Engine;
using Sideways.Game.Demo;
using Sideways.Game.Tests.Core;
using Sideways.Game.Tests.Ui;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Tests.Demo;

public class DemoCustomizationTests
{
    [Fact]
    public void ThePaintAndRimButtonsChangeThePlayersCarAndKeepNothing()
    {
        using var host = GameFixture.NewHost();
        SidewaysGame.Configure(host.Context);
        host.Context.Scenes.LoadImmediate(DemoBlankScenes.Customization);
        host.Step(10);
        var customizer = KMTV_SceneManager.Of(host.Context).ActivePlayerVehicle!.GetComponent<KMTV_Customizer>()!;
        var card = host.Context.FindObject(DemoCustomizationPanel.CanvasName)!;

        // Taking the name and colour from the palette itself keeps the button lookup and the
        // expected paint in step when the palette changes.
        var (name, colour) = KMTV_PaintColors.All[3];
        card.FindButton("Paint " + name).Click();
        card.FindButton("Rim 2").Click();
        host.Step();

        Assert.Equal(colour, customizer.PaintManager!.color);
        Assert.Equal(2, customizer.WheelManager!.wheelIndex);
        Assert.False(customizer.autoSave);
        Assert.False(customizer.autoLoadLoadout);
    }
}
