using Sideways.Engine;
using Sideways.Engine.Logging;

namespace Sideways.Game.Options;

/// <summary>
/// Storage of <see cref="VX_OptionsManager.OnOptionsChanged"/> for one running game, so a handler subscribed in one
/// game (or test) never hears another. The event's add and remove swap the handler list atomically.
/// </summary>
public sealed class OptionsEvents
{
    public event VX_OptionsManager.OptionsChanged? Changed;

    public static OptionsEvents Of(GameContext context)
    {
        var events = context.GetService<OptionsEvents>();
        if (events != null) return events;
        events = new OptionsEvents();
        context.SetService(events);
        return events;
    }

    public bool HasSubscribers => Changed != null;

    /// <summary>Calls every subscriber once, in the order of subscription; a failing one does not stop the rest.</summary>
    public void Raise()
    {
        var handlers = Changed;
        if (handlers == null) return;
        if (handlers.HasSingleTarget)
        {
            Invoke(handlers);
            return;
        }
        foreach (var d in handlers.GetInvocationList()) Invoke((VX_OptionsManager.OptionsChanged)d);
    }

    private static void Invoke(VX_OptionsManager.OptionsChanged handler)
    {
        try { handler(); }
        catch (Exception e) { Log.Error("options", $"A handler of OnOptionsChanged failed: {e}"); }
    }
}
