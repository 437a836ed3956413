/*
 * Checks the wire format and the value rules beneath the network code. What MessageCodec writes
 * must read back to the same bytes, and a buffer that is cut, too long or out of bounds must raise
 * WireFormatException. The out-of-bounds cases write their buffers by hand with WireWriter, so
 * they follow the field order of each message and must change along with it. The last two tests
 * cover cleaned text and property tables, which need no wire.
 */
using System.Numerics;
using Sideways.Protocol;
using Sideways.Protocol.Messages;

namespace Sideways.Network.Tests;

public sealed class ProtocolTests
{
    /// <summary>
    /// Each row is run through the round trip and through every cut. Among the values are a null
    /// property, a negative number, empty tables and the largest long; a new message type is
    /// covered by adding a row.
    /// </summary>
    public static TheoryData<IMessage> Messages => new()
    {
        new CreateRoomMessage("Room_42", new RoomOptions { MaxPlayers = 3, IsVisible = false, CustomProperties = new PropertyTable { ["scene"] = "Track2" }, LobbyProperties = ["scene"] }),
        new SetPlayerPropertiesMessage(0, new PropertyTable { ["Ready"] = true, ["n"] = -5, ["f"] = 2.5f, ["v"] = NetValue.From(new Vector3(1, 2, 3)), ["gone"] = NetValue.Null }),
        new RpcMessage(2001, "RPCChat", RpcTarget.Others, true, ["Player_1", "hi there"]),
        new InstantiateMessage(1001, "Player Cars/Car1", new Vector3(1, 2, 3), new Quaternion(0, 0.6f, 0, 0.8f), 2),
        new JoinedRoomMessage("R", true, 4, 1, 4, true, true, new PropertyTable { ["scene"] = "Track2" }, ["scene"],
            [new PlayerEntry(1, "Alice", new PropertyTable { ["Ready"] = false }), new PlayerEntry(4, "Bob", new PropertyTable())], 2, "Track2"),
        new RoomListMessage([new RoomListEntry("R", true, true, false, 2, 4, new PropertyTable { ["scene"] = "Track2" }), new RoomListEntry("Gone", false, false, true, 0, 0, new PropertyTable())]),
        new OperationFailedMessage(MessageType.JoinRoom, FailureCode.RoomFull, "The room 'R' is full."),
        new PongMessage(long.MaxValue),
        new RedirectMessage(MessageType.JoinOrCreateRoom, "Pier 3", "rooms-2.example.org", 27016),
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_reads_back_as_written_and_refuses_any_cut_or_extra_byte(IMessage message)
    {
        var w = new WireWriter();
        MessageCodec.Write(message, w);
        var bytes = w.ToArray();
        var back = MessageCodec.Read(bytes);
        // Comparing the bytes of a second writing covers each written field without needing
        // equality on the arrays that messages hold.
        var again = new WireWriter();
        MessageCodec.Write(back, again);
        Assert.Equal(bytes, again.ToArray());
        Assert.Equal(message.GetType(), back.GetType());

        // Starts at the empty buffer and tries each shorter length, so the reader must notice
        // missing bytes in any field.
        for (int cut = 0; cut < bytes.Length; cut++)
            Assert.Throws<WireFormatException>(() => MessageCodec.Read(bytes.AsSpan(0, cut)));
        // All fields are present here, so the refusal shows that the reader also checks for bytes
        // left over.
        Assert.Throws<WireFormatException>(() => MessageCodec.Read([.. bytes, 0]));
    }

    [Fact]
    public void Values_out_of_bounds_are_refused()
    {
        // A valid message built by hand comes first, to show that a type byte followed by the
        // fields is accepted.
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.Ping);
        w.WriteLong(1);
        Assert.IsType<PingMessage>(MessageCodec.Read(w.Span));

        // A NaN would poison positions downstream.
        var nan = new WireWriter();
        // The fields run up to the first coordinate, which is the NaN; zero bytes follow so that
        // the reader does not run out there.
        nan.WriteByte((byte)MessageType.Instantiate);
        nan.WriteInt(1001);
        nan.WriteString("Player Cars/Car1");
        nan.WriteFloat(float.NaN);
        Assert.Throws<WireFormatException>(() => MessageCodec.Read([.. nan.Span, .. new byte[30]]));

        var tooMany = new WireWriter();
        tooMany.WriteByte((byte)MessageType.SetRoomProperties);
        tooMany.WriteByte(ProtocolLimits.MaxProperties + 1);
        Assert.Throws<WireFormatException>(() => MessageCodec.Read(tooMany.Span));

        // The name is one character over the limit, the smallest length that must be refused.
        var longName = new WireWriter();
        longName.WriteByte((byte)MessageType.Rpc);
        longName.WriteInt(1);
        longName.WriteString(new string('x', ProtocolLimits.MaxMethodName + 1));
        Assert.Throws<WireFormatException>(() => MessageCodec.Read([.. longName.Span, 0, 0, 0]));

        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one.
        var badUtf8 = new byte[] { (byte)MessageType.JoinRoom, 2, 0, 0xC3, 0x28 };
        Assert.Throws<WireFormatException>(() => MessageCodec.Read(badUtf8));
    }

    /// <summary>
    /// A run of white space, line breaks included, becomes one space and the ends are trimmed,
    /// while control and invisible direction characters vanish without leaving a space. The cap
    /// counts UTF-16 units: the emoji row has 7 of them, and a cap of 5 holds "ab", the space and
    /// one emoji of two units.
    /// </summary>
    [Theory]
    [InlineData("Player_42", 24, "Player_42")]
    [InlineData("  two   words \t", 24, "two words")]
    [InlineData("line\nbreak\r\n", 24, "line break")]
    [InlineData("bidi\u202Eevil\u200B", 24, "bidievil")]
    [InlineData("bell\u0007", 24, "bell")]
    [InlineData("abcdefghij", 4, "abcd")]
    [InlineData("ab 😀😀", 5, "ab 😀")]
    [InlineData("", 24, "")]
    public void Shown_text_is_cleaned_and_capped(string input, int max, string expected) =>
        Assert.Equal(expected, TextSanitizer.Clean(input, max));

    [Fact]
    public void Property_updates_remove_null_keys_and_refuse_to_grow_past_the_cap()
    {
        // A null value in an update is an order to remove the key and is not stored, so only Ready
        // remains.
        var t = new PropertyTable { ["Ready"] = false, ["old"] = 1 };
        Assert.True(t.Merge(new PropertyTable { ["Ready"] = true, ["old"] = NetValue.Null }));
        Assert.Equal(new[] { "Ready" }, t.Keys);
        Assert.True(t["Ready"].AsBool());

        var full = new PropertyTable();
        for (int i = 0; i < ProtocolLimits.MaxProperties; i++) full[$"k{i}"] = i;
        Assert.False(full.Merge(new PropertyTable { ["one more"] = 1 }));
        Assert.True(full.Merge(new PropertyTable { ["k0"] = 5 })); // replacing is fine
        // The count shows both that the refused merge added nothing and that replacing k0 took no
        // new place.
        Assert.Equal(ProtocolLimits.MaxProperties, full.Count);
    }
}
