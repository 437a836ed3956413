using Sideways.Engine;
using Sideways.Engine.Audio;

namespace Sideways.Game.Content.Sounds;

/// <summary>A looping positional sound on its own child of a car, started silent; its owner rides its volume.</summary>
internal static class CarSoundLoop
{
    public static AudioSource Start(Transform car, string name, IAudioGenerator generator, AudioMixerGroup group, float dopplerLevel = 1f)
    {
        var source = new SceneObject(name, car).AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.Generator = generator;
        source.Loop = true;
        source.SpatialBlend = 0.6f;
        source.MinDistance = 6f;
        source.MaxDistance = 120f;
        source.DopplerLevel = dopplerLevel;
        source.OutputGroup = group;
        source.Volume = 0f;
        source.Play();
        return source;
    }
}
