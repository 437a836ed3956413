namespace Sideways.Protocol;

/// <summary>A message of the wire protocol: it knows its type and writes its own body.</summary>
public interface IMessage
{
    MessageType Type { get; }
    void WriteBody(WireWriter w);
}
