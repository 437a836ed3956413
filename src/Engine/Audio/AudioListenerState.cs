using System.Numerics;

namespace Sideways.Engine.Audio;

/// <summary>
/// Where the mixer hears from, plus the global listener controls. The <see cref="AudioListener"/> component writes
/// the pose each frame; <see cref="Volume"/> and <see cref="Paused"/> are game-wide settings.
/// </summary>
public sealed class AudioListenerState
{
    private float _volume = 1f;

    /// <summary>World position.</summary>
    public Vector3 Position { get; set; }

    /// <summary>World velocity in m/s (drives Doppler).</summary>
    public Vector3 Velocity { get; set; }

    public Vector3 Forward { get; set; } = Vector3.UnitZ;

    /// <summary>Sources on this side play in the right channel.</summary>
    public Vector3 Right { get; set; } = Vector3.UnitX;

    public Vector3 Up { get; set; } = Vector3.UnitY;

    /// <summary>Global volume 0..1 applied to every voice except those that ignore it.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Global pause: every voice that does not ignore it falls silent and keeps its position until unpaused
    /// (menus keep playing while a race is paused).
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Sets position and orientation in one go; <paramref name="right"/> decides the stereo sides.</summary>
    public void SetPose(Vector3 position, Vector3 forward, Vector3 right, Vector3 up)
    {
        Position = position;
        Forward = forward;
        Right = right;
        Up = up;
    }
}
