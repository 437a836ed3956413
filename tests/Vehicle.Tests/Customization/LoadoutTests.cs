/*
 * Checks how a car's customization is saved, loaded and shown. A loadout is one JSON string in the
 * preferences, stored under the car model's key, so cars of a model share it. Tests either change
 * a car through its managers and then look at the string or at a second car, or write the string
 * first and spawn a car on it. Spawn steps the host twice, so a car has normally applied its
 * loadout by the time it is returned.
 */
using System.Text.Json;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Rendering;
using Sideways.Vehicle.Customization;

namespace Sideways.Vehicle.Tests.Customization;

public class LoadoutTests
{
    /// <summary>
    /// Reads the colour from the material on the body, so a test compares what the car shows and
    /// not what its loadout says.
    /// </summary>
    private static Color BodyColour(KMTV_Customizer c) =>
        c.CarController!.SceneObject.Transform.Find("Body/Paint")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color;

    [Fact]
    public void TheStoredFormHasEveryMemberInDeclarationOrderAndAFreshRecordChangesNothing()
    {
        using var rig = new CustomizedCarRig();
        var car = rig.Spawn();
        var own = BodyColour(car);
        car.Save();

        using var doc = JsonDocument.Parse(rig.Context.Preferences.GetString(car.saveFileName));
        // The comparison is by position, so moving a member fails the test just as dropping or
        // renaming one does.
        Assert.Equal(new[] { "paint", "spoiler", "siren", "wheel", "engineLevel", "handlingLevel", "brakeLevel", "decalIndexFront",
            "decalIndexBack", "decalIndexLeft", "decalIndexRight", "neonIndex", "customizationData" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "r", "g", "b", "a" }, doc.RootElement.GetProperty("paint").EnumerateObject().Select(p => p.Name));
        var data = doc.RootElement.GetProperty("customizationData").EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(24, data.Length);
        Assert.Equal("initialized", data[0]);
        Assert.Equal(new[] { "headlightColor", "wheelSmokeColor" }, data[^2..]);

        var l = car.GetLoadout();
        Assert.Equal(KMTV_CustomizationLoadout.NoPaint, l.paint);
        Assert.Equal(own, BodyColour(car));
        // In a fresh record -1 stands for no part, while the upgrade levels start at 0.
        Assert.Equal((-1, -1, -1, -1, 0, 0, 0), (l.spoiler, l.siren, l.wheel, l.neonIndex, l.engineLevel, l.handlingLevel, l.brakeLevel));
        Assert.All(car.SpoilerManager!.Parts, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void EveryCopyOfAModelShowsWhatAnotherCopySaved()
    {
        using var rig = new CustomizedCarRig();
        var first = rig.Spawn();
        var blue = KMTV_PaintColors.Of("Blue");
        first.PaintManager!.PaintWithSave(blue);
        first.WheelManager!.UpdateWheel(3);
        first.SpoilerManager!.Upgrade(1);
        first.SirenManager!.Upgrade(0);
        // The first argument picks the side: 2 is the left one, which is why decalIndexLeft is 4
        // below while the other sides are left alone.
        first.DecalManager!.Upgrade(2, first.DecalManager.decals[4]);
        first.NeonManager!.Upgrade(first.NeonManager.neons[1]);
        first.UpgradeManager!.UpgradeEngine();
        first.UpgradeManager.UpgradeEngine();
        first.CustomizationManager!.SetFrontCambers(-4f);
        // The second car takes its look from the store when it spawns, so everything, the camber
        // included, has to be saved before that.
        first.CustomizationManager.SaveChange();

        var second = rig.Spawn(x: 10f);
        var l = second.GetLoadout();
        // In order: spoiler 1, siren 0, wheel 3, left decal 4, neon 1, and engine level 2 from two
        // upgrades. The assertions after it check that the parts on the car follow the record.
        Assert.Equal((1, 0, 3, 4, 1, 2), (l.spoiler, l.siren, l.wheel, l.decalIndexLeft, l.neonIndex, l.engineLevel));
        Assert.Equal(blue, BodyColour(second));
        Assert.True(second.SpoilerManager!.Parts[1].SceneObject.ActiveSelf);
        Assert.True(second.SirenManager!.Parts[0].SceneObject.ActiveSelf);
        Assert.Equal(4, second.DecalManager!.GetIndex(2));
        Assert.Equal(2, second.UpgradeManager!.EngineLevel);
        Assert.Equal(-4f, second.CarController!.FrontAxle!.LeftWheel!.Camber);
        // Another model keeps its own look.
        Assert.Equal(-1, rig.Spawn(KMTV_CarTemplates.Bison, x: 20f).GetLoadout().spoiler);
    }

    [Fact]
    public void ADamagedSaveStartsFreshIsReportedOnceAndIsKeptUntilTheNextChange()
    {
        using var rig = new CustomizedCarRig();
        rig.Context.Preferences.SetString(KMTV_CarTemplates.Falcon, "{\"paint\": {\"r\": oops");
        // Capturing starts before the spawn because the first load, and with it the error, happens
        // there. The explicit Load afterwards reads the same broken text and must not add a second
        // error.
        using var capture = Log.Capture();
        var car = rig.Spawn();
        car.Load();

        Assert.True(car.HasDamagedSave);
        Assert.Equal(-1, car.GetLoadout().spoiler);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Error && e.Channel == KMTV_Customizer.Channel);
        Assert.Equal("{\"paint\": {\"r\": oops", rig.Context.Preferences.GetString(KMTV_CarTemplates.Falcon));

        // Upgrading a part also saves, which replaces the broken text with valid JSON and clears
        // the damaged mark.
        car.SpoilerManager!.Upgrade(2);
        Assert.False(car.HasDamagedSave);
        Assert.Equal(2, JsonDocument.Parse(rig.Context.Preferences.GetString(KMTV_CarTemplates.Falcon)).RootElement.GetProperty("spoiler").GetInt32());
    }

    [Fact]
    public void DeleteRemovesTheSaveAndRestoresTheCarsOwnLook()
    {
        using var rig = new CustomizedCarRig();
        var car = rig.Spawn();
        // Colour and torque are read before any change, as they are what Delete has to bring back.
        var own = BodyColour(car);
        float ownTorque = car.CarController!.Engine!.MaxTorque;
        car.PaintManager!.PaintWithSave(KMTV_PaintColors.Of("Pink"));
        car.SpoilerManager!.Upgrade(0);
        car.UpgradeManager!.UpgradeEngine();

        car.Delete();

        Assert.False(rig.Context.Preferences.HasKey(car.saveFileName));
        Assert.Equal(own, BodyColour(car));
        Assert.False(car.SpoilerManager.Parts[0].SceneObject.ActiveSelf);
        Assert.Equal(ownTorque, car.CarController.Engine.MaxTorque, 3);
        Assert.Equal(-1, rig.Spawn(x: 10f).GetLoadout().spoiler);
    }

    [Fact]
    public void LevelsStopAtFiveAndOutOfRangeIndicesAreIgnored()
    {
        using var rig = new CustomizedCarRig();
        var car = rig.Spawn();
        // Seven upgrades are two more than the limit, so the level stays at 5. The spoiler and
        // wheel calls use indices that do not exist and must leave both at -1.
        for (int i = 0; i < 7; i++) car.UpgradeManager!.UpgradeBrake();
        car.SpoilerManager!.Upgrade(9);
        car.WheelManager!.UpdateWheel(-3);

        Assert.Equal(5, car.GetLoadout().brakeLevel);
        Assert.Equal((-1, -1), (car.GetLoadout().spoiler, car.GetLoadout().wheel));
    }

    [Theory]
    [InlineData(99, "engine 99")]
    [InlineData(-50, "engine -50")]
    [InlineData(int.MaxValue, "engine 2147483647")]
    public void SavedLevelsOutOfRangeAreLoggedAndLeaveThePartAtItsOwnLevel(int level, string named)
    {
        using var rig = new CustomizedCarRig();
        // Doubled braces give single ones in the text, for example {"engineLevel": 99,
        // "brakeLevel": 3}. The valid brake level shows that one bad value does not spoil the rest
        // of the save.
        rig.Context.Preferences.SetString(KMTV_CarTemplates.Falcon, $"{{\"engineLevel\": {level}, \"brakeLevel\": 3}}");
        using var capture = Log.Capture();
        var car = rig.Spawn();

        var line = Assert.Single(capture.Entries, e => e.Channel == KMTV_Customizer.Channel);
        Assert.Contains(named, line.Message);
        // The loadout marks the rejected engine level as -1, whereas the upgrade manager reports
        // level 0.
        Assert.Equal((-1, 3), (car.GetLoadout().engineLevel, car.GetLoadout().brakeLevel));
        Assert.Equal(0, car.UpgradeManager!.EngineLevel);
    }

    [Fact]
    public void TheDefaultInitializesOnceAfterTheFirstStepAndAtEnableInitializesOnEveryEnable()
    {
        using var rig = new CustomizedCarRig();
        rig.Context.Preferences.SetString(KMTV_CarTemplates.Falcon, "{\"spoiler\": 0}");
        var late = rig.Spawn();
        Assert.True(late.SpoilerManager!.Parts[0].SceneObject.ActiveSelf);
        // SetSpoiler changes the car but not the save, which still says 0. That difference tells
        // whether enabling the car again reloads it: the index stays 2 by default and returns to 0
        // with AtEnable.
        late.SpoilerManager.SetSpoiler(2);
        late.SceneObject.SetActive(false);
        late.SceneObject.SetActive(true);
        rig.Host.Step(2);
        Assert.Equal(2, late.SpoilerManager.index);

        // The method has to be set in beforeStart, after the car is created but before the host
        // steps. No step follows the re-enabling below, because AtEnable must act at once.
        var eager = rig.Spawn(x: 10f, beforeStart: o => o.GetComponent<KMTV_Customizer>()!.Method = KMTV_Customizer.InitializeMethod.AtEnable);
        eager.SpoilerManager!.SetSpoiler(2);
        eager.SceneObject.SetActive(false);
        eager.SceneObject.SetActive(true);
        Assert.Equal(0, eager.SpoilerManager.index);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(6)]
    [InlineData(-1)] // -1 is also "no part" in a loadout
    [InlineData(-4)]
    [InlineData(3)]
    public void AStoredLevelIsAppliedWithinZeroToFiveAndTheCarDrivesAtTheLevelItShows(int stored)
    {
        using var rig = new CustomizedCarRig();
        rig.Context.Preferences.SetString(KMTV_CarTemplates.Falcon,
            $"{{\"engineLevel\": {stored}, \"handlingLevel\": {stored}, \"brakeLevel\": {stored}}}");
        var car = rig.Spawn();
        var upgrades = car.UpgradeManager!;
        var levels = new[] { upgrades.EngineLevel, upgrades.HandlingLevel, upgrades.BrakeLevel };
        Assert.All(levels, l => Assert.InRange(l, 0, KMTV_UpgradePart.MaxLevel));
        // Only a stored level already in range, here 3, must come through unchanged; for the
        // others the range check above is enough.
        if (stored is >= 0 and <= 5) Assert.All(levels, l => Assert.Equal(stored, l));

        // The torque is that of the level shown, as a car set to that level by hand has it.
        var reference = rig.Spawn(x: 40f);
        // The reference is the same model and reads the same save, so its engine level is set by
        // hand before the torques are compared.
        reference.UpgradeManager!.SetEngineLevel(upgrades.EngineLevel);
        Assert.Equal(reference.CarController!.Engine!.MaxTorque, car.CarController!.Engine!.MaxTorque, 3);
    }
}
