using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Rendering;
using Sideways.Game.Options;
using Sideways.Game.Platform;

namespace Sideways.Game.Core;

/// <summary>
/// A police light bar: in even seconds the red lamps strobe, in odd seconds the blue ones; while it is on, the siren
/// wails from the car, fading with distance and bending in pitch as the listener passes (Doppler).
/// </summary>
public sealed class VX_PoliceSiren : Component
{
    /// <summary>Name of the siren's sound object (under the car's "All Audio Sources").</summary>
    public const string SoundName = "Siren SFX";

    /// <summary>Full level within this distance (m), silent from the far one.</summary>
    public const float NearDistance = 6f, FarDistance = 110f;

    public float sirenVolume = 0.35f;

    private AudioSource? _sound;
    private float _level;

    public enum SirenMode
    {
        Off = 0,
        On = 1,
    }

    public SirenMode sirenMode = SirenMode.Off;
    public Light[] redLights = [];
    public Light[] blueLights = [];

    public void SetSiren(bool state) => sirenMode = state ? SirenMode.On : SirenMode.Off;

    /// <summary>The siren's sound source, once the siren has been on.</summary>
    public AudioSource? Sound => _sound;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        UpdateSound(Clock.UnscaledDeltaTime);
        float fast = Math.Clamp(dt * 50f, 0f, 1f);
        if (sirenMode == SirenMode.Off)
        {
            Fade(redLights, 0f, fast);
            Fade(blueLights, 0f, fast);
            return;
        }

        float slow = Math.Clamp(dt * 10f, 0f, 1f);
        double time = Clock.Time;
        bool evenSecond = (long)Math.Floor(time) % 2 == 0;
        bool tick = (long)Math.Floor(time * 20.0) % 3 == 0;
        if (evenSecond && tick)
        {
            Fade(redLights, 1f, fast);
            return;
        }
        Fade(redLights, 0f, slow);
        if (tick) Fade(blueLights, 1f, fast);
        else Fade(blueLights, 0f, slow);
    }

    // The wail starts with the lights and fades in and out over a few tenths of a second when switched.
    private void UpdateSound(float dt)
    {
        bool on = sirenMode == SirenMode.On;
        if (_sound.IsMissing())
        {
            if (!on) return;
            var clip = GameSounds.Bank(Context).PoliceSiren;
            _sound = VX_CreateAudioSource.NewAudioSource(Context.Audio.Effects, SceneObject, SoundName, NearDistance, FarDistance,
                0f, clip, loop: true, playNow: true, destroyAfterFinished: false);
            _sound.DopplerLevel = 1f;
            _level = 0f;
        }
        float target = on ? 1f : 0f;
        _level += (target - _level) * Math.Clamp(dt * 6f, 0f, 1f);
        _sound!.Volume = _level * sirenVolume;
    }

    private static void Fade(Light[] lights, float target, float fraction)
    {
        if (lights == null) return;
        for (int i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if (light.IsMissing()) continue;
            light.Intensity += (target - light.Intensity) * fraction;
        }
    }
}
