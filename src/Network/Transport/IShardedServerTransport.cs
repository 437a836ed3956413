namespace Sideways.Network.Transport;

/// <summary>A server transport whose traffic is split over shards, each polled and flushed by a thread of its own;
/// <see cref="IServerTransport.Send"/> and <see cref="IServerTransport.Disconnect"/> work from any of them.</summary>
public interface IShardedServerTransport : IServerTransport
{
    int ShardCount { get; }

    /// <summary>Receives what waits at one shard and reports it on the calling thread.</summary>
    void Poll(int shard);

    /// <summary>Puts one shard's queued sends on the wire.</summary>
    void Flush(int shard);
}
