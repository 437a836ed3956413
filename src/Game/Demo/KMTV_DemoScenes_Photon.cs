using Sideways.Game.Core;

namespace Sideways.Game.Demo;

/// <summary>The two online demo scenes: the demo lobby and the demo city.</summary>
public sealed class KMTV_DemoScenes_Photon
{
    public int instanceId;
    public string? demo_OnlineCity;
    public string? demo_OnlineLobby;
    public string path_demo_OnlineCity = "";
    public string path_demo_OnlineLobby = "";

    public static KMTV_DemoScenes_Photon? Instance => SharedAsset.Get<KMTV_DemoScenes_Photon>();

    /// <summary>Authoring maintenance: each path with a reference becomes that reference's project path; the others stay.</summary>
    public void GetPaths()
    {
        if (demo_OnlineCity != null) path_demo_OnlineCity = KMTV_PhotonGetAssetPath.GetAssetPath(demo_OnlineCity);
        if (demo_OnlineLobby != null) path_demo_OnlineLobby = KMTV_PhotonGetAssetPath.GetAssetPath(demo_OnlineLobby);
    }

    public void Clean()
    {
        demo_OnlineCity = demo_OnlineLobby = null;
        path_demo_OnlineCity = path_demo_OnlineLobby = "";
    }
}
