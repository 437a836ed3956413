using System.Collections.Concurrent;
using Sideways.Engine.Logging;

namespace Sideways.Engine.Web;

/// <summary>
/// Hands work from background threads (web replies, SDK callbacks) to the game's main thread: <see cref="Post"/>
/// from any thread, and the actions run at the start of the next frame, in order, before anything else of that
/// frame. One queue per running game (<see cref="Of"/>).
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    private MainThreadQueue(GameContext context) => context.FrameStarted += Drain;

    /// <summary>The queue of <paramref name="context"/>, made on first use. Call it once on the main thread before posting from others.</summary>
    public static MainThreadQueue Of(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var queue = context.GetService<MainThreadQueue>();
        if (queue != null) return queue;
        queue = new MainThreadQueue(context);
        context.SetService(queue);
        return queue;
    }

    /// <summary>Actions waiting for the next frame.</summary>
    public int Pending => _actions.Count;

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
    }

    /// <summary>Runs what is waiting now (actions posted meanwhile wait for the next frame). A throwing action is logged.</summary>
    public void Drain()
    {
        for (int n = _actions.Count; n > 0 && _actions.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error("engine", $"A main-thread callback threw: {e}"); }
        }
    }
}
