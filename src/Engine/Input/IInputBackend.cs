namespace Sideways.Engine;

/// <summary>Feeds device state into <see cref="Input"/> once per frame (the desktop window, or nothing headless).</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}
