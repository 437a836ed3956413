/*
 * Carries the changed properties followed by both flags; the flags are written unconditionally, so
 * a receiver gets their values even when only properties changed.
 */
namespace Sideways.Protocol.Messages;

/// <summary>The room's custom properties or flags changed.</summary>
public sealed record RoomPropertiesMessage(PropertyTable Changed, bool IsOpen, bool IsVisible) : IMessage
{
    public MessageType Type => MessageType.RoomProperties;

    public void WriteBody(WireWriter w)
    {
        Changed.Write(w);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public static RoomPropertiesMessage Read(ref WireReader r) => new(
        PropertyTable.Read(ref r),
        r.ReadBool(),
        r.ReadBool());
}
