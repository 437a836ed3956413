using Sideways.Engine.Audio;

namespace Sideways.Engine.UI;

/// <summary>
/// Feedback sounds of the UI kit for one game: the click every button plays when it is clicked (by pointer, key or
/// code), and the tick a counting score plays. They go to the mixer's UI group and keep playing while the listener
/// is paused, so pause menus click too. Register one with <c>context.SetService(new UiSounds { ... })</c>.
/// </summary>
public sealed class UiSounds
{
    public AudioClip? Click { get; set; }

    public float ClickVolume { get; set; } = 0.55f;

    public AudioClip? Tick { get; set; }

    public float TickVolume { get; set; } = 0.35f;

    /// <summary>Plays the click, if one is set.</summary>
    public void PlayClick(GameContext context) => Play(context, Click, ClickVolume, 1f);

    /// <summary>Plays the tick at <paramref name="pitch"/>, if one is set.</summary>
    public void PlayTick(GameContext context, float pitch = 1f) => Play(context, Tick, TickVolume, pitch);

    private static void Play(GameContext context, AudioClip? clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (clip == null) return;
        var mixer = context.Audio;
        lock (mixer.Sync)
        {
            var v = mixer.CreateVoice();
            v.AutoRelease = true;
            v.Clip = clip;
            v.Volume = volume;
            v.Pitch = pitch;
            v.OutputGroup = mixer.UI;
            v.IgnoreListenerPause = true;
            v.Play();
        }
    }
}
