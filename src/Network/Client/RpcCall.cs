using Sideways.Protocol;

namespace Sideways.Network.Client;

/// <summary>A remote call as it arrives: the sender is the one the service stamped, never one the caller claims.</summary>
public sealed record RpcCall(NetworkPlayer? Sender, int SenderActor, NetworkView View, string Method, IReadOnlyList<NetValue> Arguments);
