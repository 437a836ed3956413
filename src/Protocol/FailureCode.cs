namespace Sideways.Protocol;

/// <summary>Why a lobby or room operation failed.</summary>
public enum FailureCode : byte
{
    RoomNotFound = 1,
    RoomFull = 2,
    RoomClosed = 3,
    RoomExists = 4,
    NoOpenRoom = 5,
    TooManyRooms = 6,
    AlreadyInRoom = 7,
    BadName = 8,
}
