using System.Numerics;

namespace Sideways.Protocol.Messages;

/// <summary>A networked object to create (also replayed to late joiners), in the scene of build index
/// <paramref name="Scene"/> (−1: whichever is loaded).</summary>
public sealed record InstantiatedMessage(int Owner, int ViewId, string PrefabPath, Vector3 Position, Quaternion Rotation, byte Group, int Scene = -1) : IMessage
{
    public MessageType Type => MessageType.Instantiated;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Owner);
        w.WriteInt(ViewId);
        w.WriteString(PrefabPath);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteInt(Scene);
    }

    public static InstantiatedMessage Read(ref WireReader r) => new(
        r.ReadInt(),
        r.ReadInt(),
        r.ReadString(ProtocolLimits.MaxPrefabPath),
        r.ReadVector3(),
        r.ReadQuaternion(),
        r.ReadByte(),
        r.ReadInt());
}
