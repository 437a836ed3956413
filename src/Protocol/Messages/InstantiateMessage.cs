using System.Numerics;

namespace Sideways.Protocol.Messages;

/// <summary>Create a networked object from a resource path for every player; the view id lies in the sender's range.
/// <paramref name="Scene"/> is the build index of the scene the object belongs to (−1: whichever is loaded).</summary>
public sealed record InstantiateMessage(int ViewId, string PrefabPath, Vector3 Position, Quaternion Rotation, byte Group, int Scene = -1) : IMessage
{
    public MessageType Type => MessageType.Instantiate;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteString(PrefabPath);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteInt(Scene);
    }

    public static InstantiateMessage Read(ref WireReader r) => new(
        r.ReadInt(),
        r.ReadString(ProtocolLimits.MaxPrefabPath),
        r.ReadVector3(),
        r.ReadQuaternion(),
        r.ReadByte(),
        r.ReadInt());
}
