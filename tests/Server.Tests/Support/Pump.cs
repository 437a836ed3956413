using System.Diagnostics;

namespace Sideways.Server.Tests.Support;

/// <summary>Runs the players' frame pumps until a condition holds, as the game's main loop would.</summary>
public static class Pump
{
    public static void Until(Func<bool> condition, params TestPlayer[] players) => Until(condition, 5000, players);

    public static void Until(Func<bool> condition, int timeoutMs, params TestPlayer[] players)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException("condition not reached; events: " + string.Join(" | ", players.Select(p => $"{p.Client.NickName}: {string.Join(", ", p.Events)}")));
            foreach (var p in players) p.Client.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>Pumps for a while without a condition (to show that something does not happen).</summary>
    public static void For(int ms, params TestPlayer[] players)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < ms)
        {
            foreach (var p in players) p.Client.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>Connects each player and waits until all are at the master server.</summary>
    public static void Connect(params TestPlayer[] players)
    {
        foreach (var p in players) Assert.True(p.Client.ConnectUsingSettings());
        Until(() => players.All(p => p.Client.IsConnectedAndReady), players);
    }
}
