namespace Sideways.Game.Demo;

/// <summary>The project path of a demo asset reference. Only the authoring tools know project paths; the game has none.</summary>
public static class KMTV_GetAssetPath
{
    public static string GetAssetPath(string? pathObject) => "";
}
