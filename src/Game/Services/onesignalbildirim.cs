using Sideways.Engine;
using Sideways.Services.Push;

namespace Sideways.Game.Services;

// The component keeps the name the menu scene knows it by.
#pragma warning disable CS8981
/// <summary>Starts the push-notification layer with the game's app id when its scene starts.</summary>
public sealed class onesignalbildirim : Component
{
    /// <summary>The push service's app id (from the deployment settings when empty).</summary>
    public string appId = "";

    protected override void OnStart()
    {
        var id = appId.Length > 0 ? appId : Context.GetService<DeploymentSettings>()?.Services.PushAppId;
        PushNotifications.Of(Context).Initialize(id);
    }
}
#pragma warning restore CS8981
