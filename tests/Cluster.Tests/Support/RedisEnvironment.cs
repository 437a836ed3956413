namespace Sideways.Cluster.Tests.Support;

/// <summary>
/// Whether the cluster tests can run here: they need Debian's <c>redis-server</c>. Without it they are skipped with a
/// message, unless SIDEWAYS_REQUIRE_REDIS=1 (or CI, or SIDEWAYS_REQUIRE_WINDOW=1, which CI sets) says this
/// machine must run them, in which case they fail instead.
/// </summary>
public static class RedisEnvironment
{
    public static bool Required =>
        Environment.GetEnvironmentVariable("SIDEWAYS_REQUIRE_REDIS") == "1" ||
        Environment.GetEnvironmentVariable("SIDEWAYS_REQUIRE_WINDOW") == "1" ||
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The redis-server program on the PATH (or in the usual places), or null.</summary>
    public static string? ServerPath { get; } = Find();

    public const string SkipReason =
        "redis-server not found: cluster tests skipped. Install it (apt-get install redis-server), or set SIDEWAYS_REQUIRE_REDIS=1 to make this a failure.";

    private static string? Find()
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Concat(["/usr/bin", "/usr/local/bin", "/usr/sbin"]);
        return dirs.Where(d => d.Length > 0).Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);
    }
}

public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisEnvironment.ServerPath == null && !RedisEnvironment.Required) Skip = RedisEnvironment.SkipReason;
    }
}

public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (RedisEnvironment.ServerPath == null && !RedisEnvironment.Required) Skip = RedisEnvironment.SkipReason;
    }
}
