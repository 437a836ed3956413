using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Clustering.Redis;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime;
using Sideways.Server;
using StackExchange.Redis;

namespace Sideways.Cluster;

/// <summary>
/// This process as a node of a cluster: an Orleans silo whose membership lives in Redis, and the
/// <see cref="ClusterRoomDirectory"/> the room service uses instead of its in-memory one.
/// </summary>
public sealed class ClusterNode : IAsyncDisposable
{
    private static readonly TimeSpan WatchPeriod = TimeSpan.FromSeconds(2);
    private readonly ServerSettings _settings;
    private readonly ConnectionMultiplexer? _redis;
    private readonly ServerLog _log;
    private readonly CancellationTokenSource _stop = new();
    private IHost _host;
    private Task? _watch;

    private ClusterNode(ServerSettings settings, IHost host, ConnectionMultiplexer? redis, ClusterRoomDirectory directory, ServerLog log)
    {
        _settings = settings;
        _host = host;
        _redis = redis;
        Directory = directory;
        _log = log;
    }

    public ClusterRoomDirectory Directory { get; }

    /// <summary>The directory this node will use, named by the address players reach it at. Made before the silo
    /// starts, so that the room service can open its port first.</summary>
    public static ClusterRoomDirectory CreateDirectory(ServerSettings settings, int udpPort, ServerLog log) =>
        new($"{PublicHost(settings)}:{udpPort}", settings.Region, log);

    /// <summary>Joins the cluster in <see cref="ServerSettings.ClusterRedis"/>; throws when it cannot.</summary>
    public static async Task<ClusterNode> StartAsync(ServerSettings settings, ClusterRoomDirectory directory, ServerLog log, CancellationToken cancel = default)
    {
        string redisAddress = settings.ClusterRedis ?? throw new ArgumentException("no cluster address", nameof(settings));
        var host = await StartSiloAsync(settings, log, cancel).ConfigureAwait(false);

        // A connection of our own to the same Redis: the room-name counter, the membership watch, and one line
        // when Redis goes or comes.
        ConnectionMultiplexer? redis = null;
        try
        {
            redis = await ConnectionMultiplexer.ConnectAsync(RedisOptions(redisAddress)).ConfigureAwait(false);
            redis.ConnectionFailed += (_, e) =>
            {
                if (e.ConnectionType == ConnectionType.Interactive)
                    log.Warning($"Redis at {redisAddress} unreachable ({e.FailureType}): rooms on this node keep running; no node can join or be declared gone until it is back");
            };
            redis.ConnectionRestored += (_, e) =>
            {
                if (e.ConnectionType == ConnectionType.Interactive) log.Info($"Redis at {redisAddress} reachable again");
            };
        }
        catch (RedisException e)
        {
            log.Warning($"no connection of our own to Redis at {redisAddress} ({e.Message}); new room names carry this node's tag");
        }

        var node = new ClusterNode(settings, host, redis, directory, log);
        node.StartDirectory();
        log.Info($"joined the cluster at Redis {redisAddress} as node {directory.LocalNode} (silo {node.Silo}), region '{settings.Region}'");
        if (redis != null) node._watch = Task.Run(() => node.WatchMembershipAsync(node._stop.Token));
        return node;
    }

    private SiloAddress Silo => _host.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;

    private void StartDirectory()
    {
        var grains = _host.Services.GetRequiredService<IGrainFactory>();
        var redis = _redis;
        string key = $"sideways:{_settings.Region}:room-number";
        Directory.Start(grains, Silo, redis == null ? null : count => redis.GetDatabase().StringIncrementAsync(key, count));
    }

    private static async Task<IHost> StartSiloAsync(ServerSettings settings, ServerLog log, CancellationToken cancel)
    {
        var advertised = Resolve(PublicHost(settings));
        var builder = new HostApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddProvider(new ServerLogProvider(log));
        builder.UseOrleans(silo =>
        {
            silo.UseRedisClustering(o => o.ConfigurationOptions = RedisOptions(settings.ClusterRedis!));
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = ClusterId;
                o.ServiceId = ClusterId;
            });
            silo.ConfigureEndpoints(advertised, settings.SiloPort, 0, listenOnAnyHostAddress: true);
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                // A node killed outright is declared dead within a few seconds: probes every second, two missed
                // in a row make a suspicion, and two nodes' votes the death. Where there are not two voters left
                // (two nodes in all, or half of three gone at once) a node that has not written "alive" to the
                // table for two of its 3 s periods counts as gone.
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 2;
                o.NumVotesForDeathDeclaration = 2;
                o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(3);
                o.NumMissedTableIAmAliveLimit = 2;
                o.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(30);
            });
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
        });
        var host = builder.Build();
        try { await host.StartAsync(cancel).ConfigureAwait(false); }
        catch
        {
            host.Dispose();
            throw;
        }
        return host;
    }

    private const string ClusterId = "sideways";

    // Redis restarted without its data has lost the membership table, and Orleans does not write a running silo
    // back into it: a node started now would make a cluster of its own. A node that finds itself missing from the
    // table (or marked dead while it runs) twice in a row joins again under a new silo; its room service, rooms
    // and players are not touched, and its directory sends all of its rooms to whichever directory it finds.
    private async Task WatchMembershipAsync(CancellationToken stop)
    {
        var table = RedisClusteringOptions.DefaultCreateRedisKey(new ClusterOptions { ClusterId = ClusterId, ServiceId = ClusterId });
        int misses = 0;
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(WatchPeriod, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            if (_redis is not { IsConnected: true }) { misses = 0; continue; }
            try
            {
                var entry = await _redis.GetDatabase().HashGetAsync(table, Silo.ToString()).ConfigureAwait(false);
                bool present = entry.HasValue && !((string?)entry ?? "").Contains("\"Status\":6", StringComparison.Ordinal);
                misses = present ? 0 : misses + 1;
            }
            catch (RedisException) { misses = 0; continue; }
            if (misses < 2) continue;
            misses = 0;
            _log.Warning("this node is missing from the cluster's membership in Redis (Redis restarted without its data?): joining the cluster again; rooms and players stay");
            await RejoinAsync(stop).ConfigureAwait(false);
        }
    }

    private async Task RejoinAsync(CancellationToken stop)
    {
        await Directory.StopAsync(null, null, goodbye: false).ConfigureAwait(false);
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            try { await _host.StopAsync(timeout.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is not OutOfMemoryException) { /* leaving a cluster that has forgotten us */ }
        }
        _host.Dispose();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                _host = await StartSiloAsync(_settings, _log, stop).ConfigureAwait(false);
                StartDirectory();
                _log.Info($"joined the cluster again as silo {Silo}");
                return;
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log.Warning($"joining the cluster again failed ({e.Message.Split('\n')[0]}); retrying in 5 s");
                try { await Task.Delay(TimeSpan.FromSeconds(5), stop).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    /// <summary>Takes this node's rooms off the directory and leaves the cluster.</summary>
    public async Task StopAsync()
    {
        _stop.Cancel();
        if (_watch != null) await _watch.ConfigureAwait(false);
        var grains = _host.Services.GetRequiredService<IGrainFactory>();
        await Directory.StopAsync(grains, Silo, goodbye: true).ConfigureAwait(false);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try { await _host.StopAsync(timeout.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { _log.Warning("leaving the cluster took too long; stopped anyway"); }
        if (_redis != null) await _redis.CloseAsync().ConfigureAwait(false);
        _log.Info("left the cluster");
    }

    public async ValueTask DisposeAsync()
    {
        await Directory.DisposeAsync().ConfigureAwait(false);
        _host.Dispose();
        _redis?.Dispose();
    }

    private static ConfigurationOptions RedisOptions(string address)
    {
        var o = ConfigurationOptions.Parse(address);
        o.AbortOnConnectFail = false;
        o.ConnectTimeout = 3000;
        o.SyncTimeout = 3000;
        o.AsyncTimeout = 3000;
        return o;
    }

    private static string PublicHost(ServerSettings settings) => settings.PublicHost ?? MachineAddress();

    // The first IPv4 address of this machine that is not loopback; loopback when there is none.
    private static string MachineAddress()
    {
        try
        {
            foreach (var a in Dns.GetHostAddresses(Dns.GetHostName()))
                if (a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)) return a.ToString();
        }
        catch (SocketException) { }
        return "127.0.0.1";
    }

    private static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var ip)) return ip;
        return Dns.GetHostAddresses(host).First(a => a.AddressFamily == AddressFamily.InterNetwork);
    }
}
