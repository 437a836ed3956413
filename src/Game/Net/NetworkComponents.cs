using Sideways.Engine;

namespace Sideways.Game.Net;

/// <summary>The components that make a car take part in a room, and taking them off a car that stays local.</summary>
public static class NetworkComponents
{
    /// <summary>Removes the network view and the motion sync (with its name label) from <paramref name="obj"/>.</summary>
    public static void Strip(SceneObject obj)
    {
        Platform.INetworkPart.StripAll(obj);
    }
}
