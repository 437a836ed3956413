namespace Sideways.Protocol.Messages;

/// <summary>Room-wide scene load: sent by the master client, relayed to every other player and kept for late joiners.</summary>
public sealed record LoadSceneMessage(int BuildIndex, string SceneName) : IMessage
{
    public MessageType Type => MessageType.LoadScene;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(BuildIndex);
        w.WriteString(SceneName);
    }

    public static LoadSceneMessage Read(ref WireReader r) => new(
        r.ReadInt(),
        r.ReadString(ProtocolLimits.MaxPrefabPath));
}
