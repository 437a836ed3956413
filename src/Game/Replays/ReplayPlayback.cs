using Sideways.Engine;
using Sideways.Engine.Preferences;

namespace Sideways.Game.Replays;

/// <summary>
/// Plays a replay on a game of its own: the preferences as they stood when the run began (in memory, so a replay
/// pays nothing into the player's profile), the recorded scene, then the recorded frames one by one.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly GameContext _context;
    private ReplayCursor _cursor;

    private ReplayPlayback(GameContext context, Replay replay)
    {
        _context = context;
        Replay = replay;
        _cursor = replay.CreateCursor();
    }

    public Replay Replay { get; }

    /// <summary>Frames played since the scene was loaded.</summary>
    public int Position => _cursor.Position;

    public bool AtEnd => _cursor.AtEnd;

    /// <summary>The preferences a replay runs on: the recorded ones, in memory.</summary>
    public static MemoryPreferenceStore PreferencesOf(ReplayHeader header)
    {
        var store = new MemoryPreferenceStore();
        Seed(store, header);
        return store;
    }

    /// <summary>
    /// Starts a replay on <paramref name="context"/>, a game configured with <see cref="PreferencesOf"/> and with
    /// the recorded scripted-driver flag. Throws <see cref="ReplayFormatException"/> if its scene does not exist.
    /// </summary>
    public static ReplayPlayback Start(GameContext context, Replay replay)
    {
        var playback = new ReplayPlayback(context, replay);
        playback.Restart();
        return playback;
    }

    /// <summary>Back to the first frame: fresh preferences, the scene built anew.</summary>
    public void Restart()
    {
        if (_context.Scenes.FindEntry(Replay.Header.Scene) == null)
            throw new ReplayFormatException($"its track '{Replay.Header.Scene}' is not in this game");
        _context.Preferences.DeleteAll();
        Seed(_context.Preferences, Replay.Header);
        _cursor = Replay.CreateCursor();
        _context.Input.Simulated = false;
        _context.InputBackend = _cursor;
        _context.Scenes.LoadImmediate(Replay.Header.Scene);
    }

    /// <summary>Runs the next recorded frame; false at the end of the recording.</summary>
    public bool Step()
    {
        if (!_cursor.Advance(out float dt)) return false;
        _context.Frame(dt);
        return true;
    }

    /// <summary>The recorded frame time of the frame <see cref="Step"/> would run next, without running it.</summary>
    public float PeekFrameTime() => Replay.FrameTimeAt(_cursor.Position);

    /// <summary>The recorded frame time of the frame after that one (0 past the end).</summary>
    public float PeekFrameTimeAfterNext() => Replay.FrameTimeAt(_cursor.Position + 1);

    private static void Seed(IPreferenceStore store, ReplayHeader header)
    {
        foreach (var (key, value) in header.Preferences)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case string s: store.SetString(key, s); break;
            }
        }
    }
}
