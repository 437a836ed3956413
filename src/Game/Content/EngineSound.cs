using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Content;

/// <summary>The engine note: the synthesized engine loop, pitched by rpm and louder on the throttle.</summary>
public sealed class EngineSound : Component
{
    private KMTV_CarController? _car;
    private AudioSource? _source;
    private float _pitch = 1f;
    private float _volume;

    public float IdleVolume { get; set; } = 0.3f;
    public float FullThrottleVolume { get; set; } = 0.75f;

    public AudioSource? Source => _source;

    /// <summary>Pitch the loop plays at for <paramref name="rpm"/> (the loop is recorded at <see cref="SoundBank.EngineLoopRpm"/>).</summary>
    public static float PitchFor(float rpm) => Math.Clamp(rpm / SoundBank.EngineLoopRpm, 0.25f, 3f);

    protected override void OnStart()
    {
        _car = GetComponent<KMTV_CarController>();
        _source = CarSoundLoop.Start(Transform, "Engine Sound", GameSounds.Bank(Context).EngineLoop, dopplerLevel: 0.3f);
    }

    protected override void OnUpdate()
    {
        var src = _source;
        var car = _car;
        if (src == null || car == null) return;
        float dt = Clock.DeltaTime;
        bool running = car.EngineRunning || car.EngineStarting;
        float rpm = running ? car.EngineRpm : 0f;
        float throttle = car.Engine?.EffectiveThrottle ?? car.ThrottleInput;
        float targetVolume = running ? IdleVolume + (FullThrottleVolume - IdleVolume) * Math.Clamp(throttle, 0f, 1f) : 0f;
        // Ease pitch and volume a little so gear changes and lifts do not click.
        float k = Math.Clamp(dt * 12f, 0f, 1f);
        _pitch += (PitchFor(MathF.Max(rpm, 1f)) - _pitch) * k;
        _volume += (targetVolume - _volume) * Math.Clamp(dt * 8f, 0f, 1f);
        src.Pitch = _pitch;
        src.Volume = _volume;
    }
}
