using Sideways.Engine;

namespace Sideways.Game.Replays;

/// <summary>
/// Plays a replay's inputs back: <see cref="Advance"/> reads the next frame and its frame time, and the frame loop's
/// input poll (this is the input backend while a replay runs) hands that state to the game. Allocates nothing.
/// </summary>
public sealed class ReplayCursor : IInputBackend
{
    private readonly byte[] _data;
    private readonly int[] _offsets;
    private readonly InputFrameCodec _codec = new();
    private readonly InputState _staged = new();

    internal ReplayCursor(byte[] data, int[] offsets)
    {
        _data = data;
        _offsets = offsets;
    }

    /// <summary>Frames played so far.</summary>
    public int Position { get; private set; }

    public int FrameCount => _offsets.Length;
    public bool AtEnd => Position >= _offsets.Length;

    /// <summary>Reads the next frame; false at the end of the recording.</summary>
    public bool Advance(out float dt)
    {
        dt = 0f;
        if (AtEnd) return false;
        // The file was checked when it was loaded, so a frame always reads here.
        _codec.Read(_data.AsSpan(_offsets[Position]), _staged, out dt);
        Position++;
        return true;
    }

    public void Poll(InputState state)
    {
        _staged.CopyTo(state);
        Array.Copy(_staged.KeysPressed, state.KeysPressed, state.KeysPressed.Length);
        state.Typed.Clear();
        for (int i = 0; i < _staged.Typed.Count; i++) state.Typed.Add(_staged.Typed[i]);
    }
}
