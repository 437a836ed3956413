/*
 * Gives each callback an empty default body, so an implementer writes only those it handles; a
 * public method whose name or parameters differ from the declaration still compiles, but the empty
 * default runs in its place.
 */
using Sideways.Network.Transport;
using Sideways.Protocol;

namespace Sideways.Network.Client;

/// <summary>The client's callbacks, all delivered on the thread that calls <see cref="RoomClient.Service"/>.
/// Implement the ones you need.</summary>
public interface IRoomClientCallbacks
{
    /// <summary>
    /// A default body belongs to the interface, so a class that does not declare the method can
    /// have it called only through an IRoomClientCallbacks reference.
    /// </summary>
    void OnConnectedToMaster() { }
    void OnDisconnected(DisconnectCause cause, string text) { }
    void OnJoinedLobby() { }
    void OnLeftLobby() { }
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> changes) { }
    void OnLobbyStatisticsUpdate(int onlinePlayers, int rooms) { }
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(FailureCode code, string message) { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(FailureCode code, string message) { }
    void OnJoinRandomFailed(FailureCode code, string message) { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(NetworkPlayer player) { }
    void OnPlayerLeftRoom(NetworkPlayer player) { }
    void OnPlayerPropertiesUpdate(NetworkPlayer player, PropertyTable changed) { }
    void OnRoomPropertiesUpdate(PropertyTable changed) { }
    void OnMasterClientSwitched(NetworkPlayer newMaster) { }
}
