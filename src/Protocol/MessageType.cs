namespace Sideways.Protocol;

/// <summary>The first byte of every message: one type per operation or event.</summary>
public enum MessageType : byte
{
    // Client to server.
    JoinLobby = 1,
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    JoinRandomRoom = 5,
    JoinOrCreateRoom = 6,
    LeaveRoom = 7,
    SetPlayerProperties = 8,
    SetRoomProperties = 9,
    SetRoomFlags = 10,
    LoadScene = 11,
    KickPlayer = 12,
    Rpc = 13,
    Instantiate = 14,
    Destroy = 15,
    State = 16,
    Ping = 17,

    // Server to client (LoadScene and State travel both ways).
    Welcome = 64,
    RoomList = 65,
    Stats = 66,
    OperationFailed = 67,
    JoinedLobby = 68,
    LeftLobby = 69,
    JoinedRoom = 70,
    PlayerJoined = 71,
    PlayerLeft = 72,
    PlayerProperties = 73,
    RoomProperties = 74,
    MasterChanged = 75,
    RpcRelay = 76,
    Instantiated = 77,
    Destroyed = 78,
    LeftRoom = 79,
    Pong = 80,

    /// <summary>The room is on another node of the cluster: connect there and ask again.</summary>
    Redirect = 81,
}
