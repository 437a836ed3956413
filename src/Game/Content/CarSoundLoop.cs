using Sideways.Engine;
using Sideways.Engine.Audio;

namespace Sideways.Game.Content;

/// <summary>A looping positional sound on its own child of a car, started silent; its owner rides volume and pitch.</summary>
internal static class CarSoundLoop
{
    public static AudioSource Start(Transform car, string name, AudioClip clip, float dopplerLevel = 1f)
    {
        var source = new SceneObject(name, car).AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 0.6f;
        source.MinDistance = 6f;
        source.MaxDistance = 120f;
        source.DopplerLevel = dopplerLevel;
        source.Volume = 0f;
        source.Play();
        return source;
    }
}
