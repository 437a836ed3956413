using LiteNetLib;

namespace Sideways.Network.Transport;

/// <summary>Keeps the UDP library off the console: the transports report failures in their own words (a port in use,
/// an unreachable server), so the library's own trace lines are dropped.</summary>
internal sealed class LibraryLog : INetLogger
{
    private static readonly LibraryLog Instance = new();

    public static void Install() => NetDebug.Logger ??= Instance;

    public void WriteNet(NetLogLevel level, string str, params object[] args) { }
}
