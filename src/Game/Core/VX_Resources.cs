namespace Sideways.Game.Core;

/// <summary>References to the framework's scenes and scene set-ups (scene names). Nothing reads them at run time.</summary>
public sealed class VX_Resources
{
    public string? mainMenuSceneSetup;
    public string? gameplaySceneSetup;
    public string? mainMenuScene;
    public string? gameplay1Scene;
    public string? gameplay2Scene;
    public string? gameplay3Scene;

    public static VX_Resources? Instance => SharedAsset.Get<VX_Resources>();
}
