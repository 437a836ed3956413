namespace Sideways.Game.Platform;

/// <summary>Receives the networking client's connection and room callbacks once registered with the session.</summary>
public interface INetworkCallbackTarget
{
    void OnConnectedToMaster();
    void OnDisconnected(string cause);
    void OnJoinedLobby();
    void OnLeftLobby();
    void OnJoinedRoom();
    void OnLeftRoom();
}
