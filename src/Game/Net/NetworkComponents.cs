using Sideways.Engine;

namespace Sideways.Game.Net;

/// <summary>The components that make a car take part in a room, and taking them off a car that stays local.</summary>
public static class NetworkComponents
{
    /// <summary>Removes the network view and the motion sync (with its name label) from <paramref name="obj"/>.</summary>
    public static void Strip(SceneObject obj)
    {
        foreach (var view in obj.GetComponents<CarNetworkView>()) obj.Context.Destroy(view);
        foreach (var sync in obj.GetComponents<KMTV_PhotonSync>())
        {
            if (sync.NicknameLabel is { } label) obj.Context.Destroy(label.SceneObject);
            obj.Context.Destroy(sync);
        }
    }
}
