using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Demo;

/// <summary>A demo-selector button: a click opens the demo scene it is set to.</summary>
public sealed class KMTV_UI_SceneSelector : Component
{
    public DemoScene demoScene;

    /// <summary>Not read; kept for the authored scenes.</summary>
    public string sceneIndex = "";

    protected override void OnCreated()
    {
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void OnClick() => KMTV_DemoSceneLoader.Open(Context, PathFor(demoScene));

    /// <summary>The registered path that <paramref name="scene"/> opens; null for the demos that open nothing.</summary>
    public static string? PathFor(DemoScene scene)
    {
        var offline = KMTV_DemoScenes.Instance;
        var online = KMTV_DemoScenes_Photon.Instance;
        return scene switch
        {
            DemoScene.AIO => offline?.path_city_AIO,
            DemoScene.City => offline?.path_demo_City,
            DemoScene.CitySelectVehicle => offline?.path_demo_CarSelection,
            DemoScene.Damage => offline?.path_demo_Damage,
            DemoScene.Transport => offline?.path_demo_Transport,
            DemoScene.Blank => offline?.path_demo_BlankMobile,
            DemoScene.BlankAPI => offline?.path_demo_APIBlank,
            DemoScene.BlankCustomization => offline?.path_demo_Customization,
            DemoScene.BlankOverrideInputs => offline?.path_demo_OverrideInputs,
            DemoScene.PhotonLobby => online?.path_demo_OnlineLobby,
            DemoScene.PhotonCity => online?.path_demo_OnlineCity,
            _ => null,
        };
    }
}
