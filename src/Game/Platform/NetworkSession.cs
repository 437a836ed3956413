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

    /// <summary>
    /// The player property holding a player's drift assist level (0..2): the aid steers the owner's car from its
    /// driver's inputs, so a copy driven by the same inputs must apply the owner's level, not this machine's.
    /// </summary>
    public const string AssistLevelProperty = "assist";

    /// <summary>Tells the room this player's drift assist level (on connecting and whenever the player picks another).</summary>
    public static void PublishAssistLevel(INetworkSession session, GameContext context) =>
        session.SetLocalIntProperty(AssistLevelProperty, (int)Vehicle.KMTV_Stability.ReadAssistLevel(context.Preferences));
}
