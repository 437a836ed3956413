/*
 * Carries one room-list entry to the lobby callbacks; RoomClient converts wire entries through
 * From before raising OnRoomListUpdate.
 */
using Sideways.Protocol;

namespace Sideways.Network.Client;

/// <summary>A room as a room-list update reports it.</summary>
public sealed record RoomInfo(string Name, bool IsOpen, bool IsVisible, bool RemovedFromList, byte PlayerCount, byte MaxPlayers,
    PropertyTable CustomProperties)
{
    internal static RoomInfo From(RoomListEntry e) =>
        new(e.Name, e.IsOpen, e.IsVisible, e.Removed, e.PlayerCount, e.MaxPlayers, e.LobbyProperties);
}
