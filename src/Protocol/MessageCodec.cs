/*
 * Turns messages into bytes and back, with the leading type byte as the only thing that tells the
 * receiver how to read the rest. Write emits that byte and lets the message append its own fields;
 * Read uses it to choose the matching static Read, then checks that the data is used up. The codec
 * adds no field tags or body length, so each message's WriteBody and Read must agree on field
 * order and types.
 */
using Sideways.Protocol.Messages;

namespace Sideways.Protocol;

/// <summary>Encodes a message as its type byte and body, and decodes one whole message (nothing may trail it).</summary>
public static class MessageCodec
{
    /// <summary>
    /// A new message type also needs an arm in Read's switch; without one it encodes here but is
    /// refused on decoding.
    /// </summary>
    public static void Write(IMessage message, WireWriter w)
    {
        w.WriteByte((byte)message.Type);
        // KickPlayerMessage with actor 5, for example, yields byte 12 followed by the int 5.
        message.WriteBody(w);
    }

    /// <summary>Decodes every type except <see cref="MessageType.State"/>, which <see cref="StateHeader"/> reads.</summary>
    public static IMessage Read(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        // The cast accepts any byte, defined in the enum or not, so unknown values are caught only
        // by the switch's default arm.
        var type = (MessageType)r.ReadByte();
        // Passing the reader by ref carries the position each body reaches on to the end check.
        // State has no arm, so byte 16 throws here.
        IMessage message = type switch
        {
            MessageType.JoinLobby => JoinLobbyMessage.Read(ref r),
            MessageType.LeaveLobby => LeaveLobbyMessage.Read(ref r),
            MessageType.CreateRoom => CreateRoomMessage.Read(ref r),
            MessageType.JoinRoom => JoinRoomMessage.Read(ref r),
            MessageType.JoinRandomRoom => JoinRandomRoomMessage.Read(ref r),
            MessageType.JoinOrCreateRoom => JoinOrCreateRoomMessage.Read(ref r),
            MessageType.LeaveRoom => LeaveRoomMessage.Read(ref r),
            MessageType.SetPlayerProperties => SetPlayerPropertiesMessage.Read(ref r),
            MessageType.SetRoomProperties => SetRoomPropertiesMessage.Read(ref r),
            MessageType.SetRoomFlags => SetRoomFlagsMessage.Read(ref r),
            MessageType.LoadScene => LoadSceneMessage.Read(ref r),
            MessageType.KickPlayer => KickPlayerMessage.Read(ref r),
            MessageType.Rpc => RpcMessage.Read(ref r),
            MessageType.Instantiate => InstantiateMessage.Read(ref r),
            MessageType.Destroy => DestroyMessage.Read(ref r),
            MessageType.Ping => PingMessage.Read(ref r),
            MessageType.Welcome => WelcomeMessage.Read(ref r),
            MessageType.RoomList => RoomListMessage.Read(ref r),
            MessageType.Stats => StatsMessage.Read(ref r),
            MessageType.OperationFailed => OperationFailedMessage.Read(ref r),
            MessageType.JoinedLobby => JoinedLobbyMessage.Read(ref r),
            MessageType.LeftLobby => LeftLobbyMessage.Read(ref r),
            MessageType.JoinedRoom => JoinedRoomMessage.Read(ref r),
            MessageType.PlayerJoined => PlayerJoinedMessage.Read(ref r),
            MessageType.PlayerLeft => PlayerLeftMessage.Read(ref r),
            MessageType.PlayerProperties => PlayerPropertiesMessage.Read(ref r),
            MessageType.RoomProperties => RoomPropertiesMessage.Read(ref r),
            MessageType.MasterChanged => MasterChangedMessage.Read(ref r),
            MessageType.RpcRelay => RpcRelayMessage.Read(ref r),
            MessageType.Instantiated => InstantiatedMessage.Read(ref r),
            MessageType.Destroyed => DestroyedMessage.Read(ref r),
            MessageType.LeftRoom => LeftRoomMessage.Read(ref r),
            MessageType.Pong => PongMessage.Read(ref r),
            MessageType.Redirect => RedirectMessage.Read(ref r),
            _ => throw new WireFormatException($"unknown message type {(byte)type}"),
        };
        // Messages without fields, such as JoinLobby, read nothing, so this alone refuses bytes
        // after their type.
        r.ExpectEnd();
        return message;
    }
}
