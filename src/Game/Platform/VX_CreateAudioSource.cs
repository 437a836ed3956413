using Sideways.Engine;
using Sideways.Engine.Audio;

namespace Sideways.Game.Platform;

/// <summary>
/// Makes ready-configured sound sources on an object: each on its own child, named after the sound, under the
/// object's "All Audio Sources" child. Every sound effect of the game is played through here.
/// </summary>
public static class VX_CreateAudioSource
{
    public const string ContainerName = "All Audio Sources";

    /// <summary>
    /// A new source on <paramref name="go"/>: flat (2D) when both distances are 0, else fully positional; Doppler 0.5.
    /// With <paramref name="destroyAfterFinished"/> its object is destroyed after the clip's length (at once without a clip).
    /// </summary>
    public static AudioSource NewAudioSource(SceneObject go, string audioName, float minDistance, float maxDistance,
        float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished) =>
        NewAudioSource(null, go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);

    /// <summary>The same, playing into <paramref name="audioMixer"/> when one is given.</summary>
    public static AudioSource NewAudioSource(AudioMixerGroup? audioMixer, SceneObject go, string audioName, float minDistance,
        float maxDistance, float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        ArgumentNullException.ThrowIfNull(go);
        var container = go.Transform.Find(ContainerName);
        if (container == null || container.Parent != go.Transform)
        {
            var holder = new SceneObject(go.Context, ContainerName, go.Transform);
            holder.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            holder.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            container = holder.Transform;
        }

        var obj = new SceneObject(go.Context, audioName, container);
        obj.Transform.SetPositionAndRotation(go.Transform.Position, go.Transform.Rotation);
        var source = obj.AddComponent<AudioSource>();
        if (audioMixer != null) source.OutputGroup = audioMixer;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Volume = volume;
        source.Clip = audioClip;
        source.Loop = loop;
        source.DopplerLevel = 0.5f;
        source.SpatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;
        source.PlayOnCreate = playNow;
        if (playNow) source.Play();

        if (destroyAfterFinished)
        {
            if (audioClip == null) go.Context.Destroy(obj);
            else obj.AddComponent<DestroyAfterSeconds>().seconds = audioClip.Length;
        }
        return source;
    }

    /// <summary>Adds a high-pass filter (cut-off in Hz, resonance) to the source's object; nothing for a missing source.</summary>
    public static AudioHighPassFilter? NewHighPassFilter(AudioSource? source, float freq, int level)
    {
        if (source.IsMissing()) return null;
        var filter = source!.SceneObject.AddComponent<AudioHighPassFilter>();
        filter.CutoffFrequency = freq;
        filter.ResonanceQ = level;
        return filter;
    }

    /// <summary>Adds a low-pass filter (cut-off in Hz) to the source's object; nothing for a missing source.</summary>
    public static AudioLowPassFilter? NewLowPassFilter(AudioSource? source, float freq)
    {
        if (source.IsMissing()) return null;
        var filter = source!.SceneObject.AddComponent<AudioLowPassFilter>();
        filter.CutoffFrequency = freq;
        return filter;
    }
}
