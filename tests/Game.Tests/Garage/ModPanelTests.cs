/*
 * Drives the garage's modification panel in a headless menu: category buttons, the showroom
 * camera, item buttons and the car reset. Each test makes its own MenuFixture, acts through
 * clicks, mouse state or direct calls, then steps the host so that components can react before the
 * asserts. The panel is reached through the static VX_ModHandler.Instance, read after the garage
 * has been opened.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Tests.Garage;

public class ModPanelTests
{
    [Fact]
    public void ACategoryWhoseManagerIsMissingIsGreyedOutAndTheChosenOneTurnsGreen()
    {
        using var f = new MenuFixture();
        f.Click("Modify Car");
        Component.Destroy(f.Shown.DecalManager);
        // Two frames pass so that the panel can take in the destroyed manager before its buttons
        // are read.
        f.Host.Step(2);
        var mod = VX_ModHandler.Instance!;
        Assert.False(mod.decalsButton!.Interactable);
        Assert.True(mod.neonsButton!.Interactable);

        // Read before the click, so the last colour check proves that only the chosen button
        // turned green.
        var normal = ((Image)mod.rimButton!.TargetGraphic!).Color;
        f.Click("Category SPOILERS");
        Assert.Equal(new Color(0, 1, 0, 1), ((Image)mod.spoilersButton!.TargetGraphic!).Color);
        Assert.Equal(normal, ((Image)mod.rimButton.TargetGraphic!).Color);
        Assert.True(mod.spoilerClass!.ActiveSelf);
        Assert.False(mod.colorClass!.ActiveSelf);
    }

    [Fact]
    public void TheShowroomCameraTakesDragsAndKeepsItsPitchInRange()
    {
        using var f = new MenuFixture();
        f.Click("Modify Car");
        var camera = f.Context.FindFirst<VX_ShowroomCamera>()!;
        camera.minY = 5f;
        camera.maxY = 35f;
        camera.dragSpeed = 10f;
        camera.orbitingNow = false;

        // The player drags the showroom up by 10 pixels and then right by 10: the pitch drops by 2 degrees, the yaw
        // turns by 2.
        camera.orbitY = 20f;
        float yaw = camera.orbitX;
        // The pointer is placed first and the button pressed without moving, so neither step
        // counts as drag and the 10 pixels that follow are the whole movement.
        f.State.MousePosition = new Vector2(960, 500);
        f.Host.Step();
        f.State.MouseButtons[0] = true;
        f.Host.Step();
        f.State.MousePosition = new Vector2(960, 490);
        f.Host.Step();
        Assert.Equal(18f, camera.orbitY, 4);
        f.State.MousePosition = new Vector2(970, 490);
        f.Host.Step();
        Assert.Equal(yaw + 2f, camera.orbitX, 4);
        // From just above the lowest pitch the same drag ends at the limit once the camera has moved.
        camera.orbitY = 6f;
        // Another 10 pixels would take the pitch from 6 to 4, so minY holds it at 5.
        f.State.MousePosition = new Vector2(970, 480);
        f.Host.Step();
        Assert.Equal(5f, camera.orbitY, 4);
        f.State.MouseButtons[0] = false;
        f.Host.Step();

        VX_ModHandler.Instance!.SetVertical(400f);
        f.Host.Step();
        Assert.Equal(35f, camera.orbitY, 4);
    }

    [Fact]
    public void ItemButtonsWithoutAnActivePlayerVehicleDoNothing()
    {
        using var f = new MenuFixture();
        KMTV_SceneManager.Of(f.Context).ActivePlayerVehicle = null;
        using var capture = Log.Capture();
        f.Find<KMTV_UI_Spoiler>("Spoiler GT Wing").OnClick();
        f.Find<KMTV_UI_Neon>("Neon Cyan").Upgrade();
        Assert.Equal(-1, f.Shown.GetLoadout().spoiler);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void ResettingTheCarRemovesItsSavedLoadoutForTheNextVisit()
    {
        using var f = new MenuFixture();
        f.Click("Modify Car");
        f.Shown.SpoilerManager!.Upgrade(1);
        // Proves that the upgrade was saved, without which the check after the reset would pass
        // for nothing.
        Assert.True(f.Context.Preferences.HasKey("Sparrow"));
        VX_ModHandler.Instance!.ResetVehicle();
        Assert.False(f.Context.Preferences.HasKey("Sparrow"));

        // Loading the scene again builds a new menu and car; index -1 means no spoiler came back
        // from the preferences.
        f.Context.Scenes.LoadImmediate(0);
        f.Host.Step(3);
        Assert.Equal(-1, VX_MainMenuManager.Instance!.currentCar!.GetComponent<KMTV_Customizer>()!.SpoilerManager!.index);
    }
}
