/*
 * Checks the registries that tie demo names to scenes, vehicles and materials, and the selector
 * that opens a demo from them. Tests that open scenes use a fully configured game, while those on
 * plain registry objects need no host. A closed demo is a normal case here: it has a stated reason
 * in the catalog, and choosing it leaves the current scene in place.
 */
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Demo;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Demo;

public class DemoRegistryTests
{
    /// <summary>
    /// Adds the game's scene registrations to the plain test host; without them no demo path could
    /// match a scene.
    /// </summary>
    private static HeadlessHost Configured()
    {
        var host = GameFixture.NewHost();
        SidewaysGame.Configure(host.Context);
        return host;
    }

    [Fact]
    public void EveryShippedDemoPathOpensASceneOfTheBuildListAndTheClosedOnesOpenNothing()
    {
        using var host = Configured();
        var scenes = host.Context.Scenes;
        // Walks the whole enum, so a newly added demo is expected to be closed until it is named
        // in the list below.
        foreach (var scene in Enum.GetValues<DemoScene>())
        {
            var path = KMTV_UI_SceneSelector.PathFor(scene);
            bool shipped = scene is DemoScene.AIO or DemoScene.City or DemoScene.CitySelectVehicle or DemoScene.Blank
                or DemoScene.BlankAPI or DemoScene.BlankCustomization or DemoScene.BlankOverrideInputs or DemoScene.PhotonLobby
                or DemoScene.PhotonCity;
            Assert.Equal(shipped, KMTV_DemoSceneLoader.CanOpen(host.Context, path));
        }
        Assert.NotNull(scenes.FindEntry(KMTV_DemoScenes.Instance!.path_demo_protototype));
        foreach (var entry in DemoCatalog.Entries) Assert.False(string.IsNullOrWhiteSpace(entry.ClosedReason));
    }

    /// <summary>
    /// The closed demos expect "MainMenu" because that is the scene loaded at index 0 before the
    /// click.
    /// </summary>
    [Theory]
    [InlineData(DemoScene.City, "DemoCity")]
    [InlineData(DemoScene.CityTraffic, "MainMenu")]
    [InlineData(DemoScene.Damage, "MainMenu")]
    [InlineData(DemoScene.BlankEnterExitTPS, "MainMenu")]
    public void ASelectorOpensItsDemoOrNothing(DemoScene demo, string expectedScene)
    {
        using var host = Configured();
        host.Context.Scenes.LoadImmediate(0);
        host.Step();
        var selector = new SceneObject("Selector").AddComponent<KMTV_UI_SceneSelector>();
        selector.demoScene = demo;
        selector.OnClick();
        // Steps give a load requested by the click time to happen before the active scene is read.
        host.Step(2);
        Assert.Equal(expectedScene, host.Context.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void CleanForgetsEveryReferenceAndPathAndGetPathsFollowsTheReferences()
    {
        var scenes = new KMTV_DemoScenes { demo_City = "City", path_demo_City = "content/scenes/DemoCity.scene", path_demo_Damage = "x" };
        // The Damage path has no matching reference and is overwritten all the same, unlike in the
        // online registry below.
        scenes.GetPaths();
        Assert.Equal("", scenes.path_demo_City);   // the game has no project paths
        Assert.Equal("", scenes.path_demo_Damage);
        scenes.demo_Transport = "Transport";
        scenes.Clean();
        // Reflection covers the public string fields, so a field added later but forgotten in
        // Clean fails here under its own name.
        foreach (var f in typeof(KMTV_DemoScenes).GetFields())
            if (f.FieldType == typeof(string)) Assert.True(string.IsNullOrEmpty((string?)f.GetValue(scenes)), f.Name);

        var online = new KMTV_DemoScenes_Photon { path_demo_OnlineCity = "city", demo_OnlineLobby = "Lobby", path_demo_OnlineLobby = "lobby" };
        // The online registry rewrites a path only where a reference is set: the lobby path
        // changes and the city path stays.
        online.GetPaths();
        Assert.Equal("city", online.path_demo_OnlineCity);   // no reference: left as it was
        Assert.Equal("", online.path_demo_OnlineLobby);
        online.Clean();
        Assert.True(online.demo_OnlineLobby == null && online.path_demo_OnlineCity == "" && online.path_demo_OnlineLobby == "");
    }

    [Fact]
    public void AMissingRegistryIsNullUntilItsFileAppears()
    {
        var root = Directory.CreateTempSubdirectory("demo-registry").FullName;
        Directory.CreateDirectory(Path.Combine(root, "resources"));
        using var host = new HeadlessHost(new GameContext(contentRoot: root));
        // With no wait between rechecks, the file written below is found on the next read instead
        // of being hidden by the earlier failure.
        host.Context.Resources.FailedFileRecheck = TimeSpan.Zero;
        host.Context.MakeCurrent();
        Assert.Null(KMTV_DemoVehicles_Photon.Instance);
        // The second read goes through the case where a failure is already known, which must also
        // give null and not throw.
        Assert.Null(KMTV_DemoVehicles_Photon.Instance);
        File.WriteAllText(Path.Combine(root, "resources", "KMTV_DemoVehicles_Photon.json"), "{ \"vehicles\": [\"Falcon\"] }");
        Assert.Equal(new[] { "Falcon" }, KMTV_DemoVehicles_Photon.Instance!.vehicles);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void TheDefaultShaderIsTakenFromTheMaterialOnlyWhenNoneWasAuthored()
    {
        // An authored shader wins; otherwise a set material gives the current shader name. The
        // last case has neither.
        Assert.Equal(MaterialStructure.CurrentShaderName, new MaterialStructure { material = "Asphalt" }.DefaultShader);
        Assert.Equal("Toon", new MaterialStructure { material = "Asphalt", defaultShader = "Toon" }.DefaultShader);
        Assert.Equal("", new MaterialStructure().DefaultShader);
    }

    /// <summary>
    /// Loads the real content files, so a registry that is missing or cannot be read fails here and
    /// not when its demo is opened.
    /// </summary>
    [Fact]
    public void EveryShippedRegistryLoads()
    {
        using var host = GameFixture.NewHost();
        host.Context.MakeCurrent();
        Assert.NotNull(KMTV_DemoScenes.Instance);
        Assert.NotNull(KMTV_DemoScenes_Photon.Instance);
        Assert.NotEmpty(KMTV_DemoVehicles_Photon.Instance!.vehicles);
        Assert.NotEmpty(KMTV_Prototype_Photon.Instance!.vehicles);
        Assert.NotNull(KMTV_PrototypeContent.Instance);
        Assert.NotNull(KMTV_DemoContent.Instance);
        Assert.NotNull(KMTV_DemoMaterials.Instance);
        Assert.NotNull(KMTV_CustomizationSetups.Instance);
    }
}
