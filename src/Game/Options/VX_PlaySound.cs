using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Game.Platform;

namespace Sideways.Game.Options;

/// <summary>Plays one random clip of a list at a random pitch when asked (bound to UI and scene events).</summary>
public sealed class VX_PlaySound : Component
{
    private AudioSource? source;

    /// <summary>Candidate clip names; an empty entry plays nothing.</summary>
    public string?[] sounds = [];

    /// <summary>Pitch range (min, max).</summary>
    public Vector2 pitchRange = new(0.9f, 1.1f);

    public float volume = 1f;

    protected override void OnCreated()
    {
        source = GetComponent<AudioSource>();
        if (source == null)
        {
            source = SceneObject.AddComponent<AudioSource>();
            source.PlayOnCreate = false;
        }
    }

    /// <summary>Plays one clip picked at random, pitched by the game speed (silent while the game is frozen).</summary>
    public void PlayCurrentSound()
    {
        if (sounds == null || sounds.Length == 0 || source.IsMissing()) return;
        var clip = GameSounds.Get(Context, sounds[Random.Shared.Next(sounds.Length)]);
        if (clip == null) return;
        float min = pitchRange.X, max = pitchRange.Y;
        source!.Pitch = (min + (float)Random.Shared.NextDouble() * (max - min)) * Clock.TimeScale;
        source.Volume = volume;
        source.PlayOneShot(clip, volume);
    }
}
