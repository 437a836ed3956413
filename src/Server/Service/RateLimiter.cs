namespace Sideways.Server;

/// <summary>A token bucket: <see cref="TryTake"/> fails once a sender spends faster than the refill rate allows
/// beyond its burst.</summary>
public sealed class RateLimiter(double perSecond, double burst)
{
    private readonly double _burst = burst;
    private double _tokens = burst;
    private long _lastMs = -1;

    public bool TryTake(long nowMs, double cost = 1)
    {
        // Shards read the service's clock a moment apart: time never runs backwards here.
        if (_lastMs >= 0 && nowMs > _lastMs) _tokens = Math.Min(_burst, _tokens + (nowMs - _lastMs) * perSecond / 1000.0);
        _lastMs = Math.Max(_lastMs, nowMs);
        if (_tokens < cost) return false;
        _tokens -= cost;
        return true;
    }
}
