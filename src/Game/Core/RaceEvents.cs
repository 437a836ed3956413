using Sideways.Engine;
using Sideways.Engine.Logging;

namespace Sideways.Game.Core;

/// <summary>
/// Storage of the game's static race and wallet events for one running game, so that handlers subscribed in one
/// game (or test) never hear another. The static events on the race classes add and remove here.
/// </summary>
public sealed class RaceEvents
{
    public event Action<VX_PlayerManager>? PlayerSpawned;
    public event Action? RaceStarted;
    public event Action<VX_PlayerManager>? RaceFinished;
    public event Action<bool>? RacePaused;
    public event Action<VX_PlayerManager>? DriftScoreAchieved;
    public event Action? PlayerCoinsChanged;

    /// <summary>The events of the running game (created on first use).</summary>
    public static RaceEvents Current => Of(GameContext.Current);

    public static RaceEvents Of(GameContext context)
    {
        var events = context.GetService<RaceEvents>();
        if (events != null) return events;
        events = new RaceEvents();
        context.SetService(events);
        return events;
    }

    internal void RaisePlayerSpawned(VX_PlayerManager player) => Raise(PlayerSpawned, player, nameof(PlayerSpawned));
    internal void RaiseRaceStarted() => Raise(RaceStarted, nameof(RaceStarted));
    internal void RaiseRaceFinished(VX_PlayerManager player) => Raise(RaceFinished, player, nameof(RaceFinished));
    internal void RaiseRacePaused(bool state) => Raise(RacePaused, state, nameof(RacePaused));
    internal void RaiseDriftScoreAchieved(VX_PlayerManager player) => Raise(DriftScoreAchieved, player, nameof(DriftScoreAchieved));
    internal void RaisePlayerCoinsChanged() => Raise(PlayerCoinsChanged, nameof(PlayerCoinsChanged));

    // A failing listener (a HUD widget, say) must not stop the listeners after it nor the code that raised the event.
    private static void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        if (!handlers.HasSingleTarget)
        {
            foreach (var d in handlers.GetInvocationList()) Invoke((Action)d, name);
            return;
        }
        Invoke(handlers, name);
    }

    private static void Invoke(Action handler, string name)
    {
        try { handler(); }
        catch (Exception e) { Log.Error("race", $"A handler of {name} failed: {e}"); }
    }

    private static void Raise<T>(Action<T>? handlers, T arg, string name)
    {
        if (handlers == null) return;
        if (!handlers.HasSingleTarget)
        {
            foreach (var d in handlers.GetInvocationList()) Invoke((Action<T>)d, arg, name);
            return;
        }
        Invoke(handlers, arg, name);
    }

    private static void Invoke<T>(Action<T> handler, T arg, string name)
    {
        try { handler(arg); }
        catch (Exception e) { Log.Error("race", $"A handler of {name} failed: {e}"); }
    }
}
