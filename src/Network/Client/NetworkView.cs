using Sideways.Protocol;

namespace Sideways.Network.Client;

/// <summary>
/// A networked object's endpoint: its view id, owner, the observed components that write and read its state
/// stream (in component order), and the remote calls it answers by name.
/// </summary>
public sealed class NetworkView
{
    private readonly Dictionary<string, Action<RpcCall>> _rpcs = new(StringComparer.Ordinal);

    internal NetworkView(RoomClient client, int viewId, int ownerActor, string prefabPath, byte group)
    {
        Client = client;
        ViewId = viewId;
        OwnerActor = ownerActor;
        PrefabPath = prefabPath;
        Group = group;
    }

    public RoomClient Client { get; }
    public int ViewId { get; }

    /// <summary>The owner's actor number; 0 for an object placed in a scene (the master client streams it).</summary>
    public int OwnerActor { get; }
    public string PrefabPath { get; }
    public byte Group { get; }

    public bool IsSceneView => ViewId < ProtocolLimits.ViewIdsPerActor;

    /// <summary>True on the client that writes this view's state.</summary>
    public bool IsMine => IsSceneView ? Client.IsMasterClient : OwnerActor == Client.LocalActorNumber && OwnerActor > 0;

    public List<INetworkObserver> Observers { get; } = new();

    /// <summary>The game object this view belongs to (set by whoever created it).</summary>
    public object? Target { get; set; }

    public void RegisterRpc(string method, Action<RpcCall> handler) => _rpcs[method] = handler;

    /// <summary>Answers the calls that have no handler of their own (the game sends them to the object by name).</summary>
    public Action<RpcCall>? AnyRpc { get; set; }

    internal bool TryGetRpc(string method, out Action<RpcCall> handler)
    {
        if (_rpcs.TryGetValue(method, out handler!)) return true;
        handler = AnyRpc!;
        return handler != null;
    }
}
