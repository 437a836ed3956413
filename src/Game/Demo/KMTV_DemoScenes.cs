using Sideways.Game.Core;

namespace Sideways.Game.Demo;

/// <summary>
/// The offline demo scenes of the vehicle package. The references are the authoring tools' scene assets; the paths
/// (build-list paths such as <c>content/scenes/DemoCity.scene</c>) are what the running game opens.
/// </summary>
public sealed class KMTV_DemoScenes
{
    public int instanceId;

    public string? demo_protototype;
    public string? city_AIO;
    public string? demo_City;
    public string? demo_CarSelection;
    public string? demo_APIBlank;
    public string? demo_BlankMobile;
    public string? demo_Damage;
    public string? demo_Customization;
    public string? demo_OverrideInputs;
    public string? demo_Transport;

    public string path_demo_protototype = "";
    public string path_city_AIO = "";
    public string path_demo_City = "";
    public string path_demo_CarSelection = "";
    public string path_demo_APIBlank = "";
    public string path_demo_BlankMobile = "";
    public string path_demo_Damage = "";
    public string path_demo_Customization = "";
    public string path_demo_OverrideInputs = "";
    public string path_demo_Transport = "";

    public static KMTV_DemoScenes? Instance => SharedAsset.Get<KMTV_DemoScenes>();

    /// <summary>Authoring maintenance: each path becomes its reference's project path, or empty without a reference.</summary>
    public void GetPaths()
    {
        path_demo_protototype = PathOf(demo_protototype);
        path_city_AIO = PathOf(city_AIO);
        path_demo_City = PathOf(demo_City);
        path_demo_CarSelection = PathOf(demo_CarSelection);
        path_demo_APIBlank = PathOf(demo_APIBlank);
        path_demo_BlankMobile = PathOf(demo_BlankMobile);
        path_demo_Damage = PathOf(demo_Damage);
        path_demo_Customization = PathOf(demo_Customization);
        path_demo_OverrideInputs = PathOf(demo_OverrideInputs);
        path_demo_Transport = PathOf(demo_Transport);
    }

    /// <summary>Authoring maintenance: forgets every reference and path.</summary>
    public void Clean()
    {
        demo_protototype = city_AIO = demo_City = demo_CarSelection = demo_APIBlank = null;
        demo_BlankMobile = demo_Damage = demo_Customization = demo_OverrideInputs = demo_Transport = null;
        path_demo_protototype = path_city_AIO = path_demo_City = path_demo_CarSelection = path_demo_APIBlank = "";
        path_demo_BlankMobile = path_demo_Damage = path_demo_Customization = path_demo_OverrideInputs = path_demo_Transport = "";
    }

    private static string PathOf(string? reference) => reference != null ? KMTV_GetAssetPath.GetAssetPath(reference) : "";
}
