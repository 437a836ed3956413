using Sideways.Engine;

namespace Sideways.Game.Platform;

/// <summary>Finds the running game's network session; an offline one is installed on first use.</summary>
public static class NetworkSession
{
    public static INetworkSession Current => Of(GameContext.Current);

    public static INetworkSession Of(GameContext context)
    {
        var session = context.GetService<INetworkSession>();
        if (session != null) return session;
        session = new OfflineNetworkSession(context);
        context.SetService(session);
        return session;
    }
}
