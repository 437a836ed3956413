namespace Sideways.Protocol;

/// <summary>The version both sides must speak and the bounds every message is checked against.</summary>
public static class ProtocolLimits
{
    /// <summary>Raised whenever a message's layout changes; a client of another version is refused at connect.</summary>
    public const ushort Version = 2;

    public const int DefaultPort = 27015;

    /// <summary>Largest reliable message (operations, calls, room events).</summary>
    public const int MaxReliableMessage = 4096;

    /// <summary>Largest state message; kept under one unfragmented datagram.</summary>
    public const int MaxStateMessage = 1000;

    public const int MaxNickname = 24;
    public const int MaxRoomName = 32;
    public const int MaxPropertyKey = 32;
    public const int MaxStringValue = 128;
    public const int MaxProperties = 32;
    public const int MaxMethodName = 64;
    public const int MaxRpcArguments = 8;
    public const int MaxPrefabPath = 128;
    public const int MaxReasonText = 200;
    public const int MaxRoomListEntries = 100;
    public const int MaxPlayersPerRoom = 16;

    /// <summary>View ids a player may allocate: actor × ViewIdsPerActor + 1 … + ViewIdsPerActor − 1. Ids below
    /// ViewIdsPerActor belong to objects placed in scenes, which every client creates itself.</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>Channel of reliable, ordered traffic (operations, room events, calls).</summary>
    public const byte ReliableChannel = 0;

    /// <summary>Channel of object state: unreliable and sequenced, so an older state never overtakes a newer one.</summary>
    public const byte StateChannel = 1;

    public const int ChannelCount = 2;
}
