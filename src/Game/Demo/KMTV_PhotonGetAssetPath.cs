namespace Sideways.Game.Demo;

/// <summary>The project path of an online demo asset reference; empty in the game, as for the offline ones.</summary>
public static class KMTV_PhotonGetAssetPath
{
    public static string GetAssetPath(string? pathObject) => "";
}
