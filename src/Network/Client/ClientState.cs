namespace Sideways.Network.Client;

/// <summary>Where the client's connection stands; the lobby shows the name.</summary>
public enum ClientState
{
    Disconnected,
    FindingBestRegion,
    ConnectingToServer,
    ConnectedToMaster,
    JoiningLobby,
    JoinedLobby,
    JoiningRoom,
    Joined,
    LeavingRoom,
    Disconnecting,
}
