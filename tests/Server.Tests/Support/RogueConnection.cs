/*
 * Speaks the protocol straight over a transport, so a test can send well-formed messages or
 * arbitrary bytes and see how the service reacts. The constructor connects with a payload built
 * here; after that the test must keep calling Poll, which hands this object to the transport as
 * listener. The callbacks turn what arrives into the properties that tests read.
 */
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Protocol.Messages;

namespace Sideways.Server.Tests.Support;

/// <summary>A raw connection that sends whatever bytes a test gives it, bypassing every check of the real client.</summary>
public sealed class RogueConnection : IClientTransportListener, IDisposable
{
    private readonly IClientTransport _transport;
    private readonly WireWriter _w = new();

    /// <summary>
    /// Version and nickname are parameters so that a test can present values the service may
    /// refuse.
    /// </summary>
    public RogueConnection(IClientTransport transport, int port, ushort version = ProtocolLimits.Version, string nick = "Rogue")
    {
        _transport = transport;
        var payload = new WireWriter();
        new ConnectPayload(version, nick).Write(payload);
        _transport.Connect("127.0.0.1", port, payload.Span);
    }

    public bool Welcomed { get; private set; }
    public int Actor { get; private set; }
    public DisconnectCause? Cause { get; private set; }
    public string Text { get; private set; } = "";
    public List<MessageType> Received { get; } = new();

    public void Poll() => _transport.Poll(this);

    public void Send(IMessage m, Delivery delivery = Delivery.Reliable)
    {
        // The writer is shared by successive sends, so it is emptied first; otherwise the previous
        // message would precede this one.
        _w.Reset();
        MessageCodec.Write(m, _w);
        Send(_w.Span, delivery);
    }

    public void Send(ReadOnlySpan<byte> raw, Delivery delivery = Delivery.Reliable)
    {
        _transport.Send(raw, delivery);
        _transport.Flush();
    }

    public void OnConnected() { }

    public void OnReceived(ReadOnlySpan<byte> message, Delivery delivery)
    {
        // State traffic is left out before decoding, so Received lists only messages of the other
        // delivery kinds, in order of arrival.
        if (delivery == Delivery.State) return;
        var m = MessageCodec.Read(message);
        Received.Add(m.Type);
        if (m is WelcomeMessage) Welcomed = true;
        // Actor stays 0 until a room has been joined.
        if (m is JoinedRoomMessage j) Actor = j.LocalActor;
    }

    public void OnDisconnected(DisconnectCause cause, string text)
    {
        Cause = cause;
        Text = text;
    }

    public void Dispose() => _transport.Dispose();
}
