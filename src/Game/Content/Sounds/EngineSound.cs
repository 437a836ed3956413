using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Audio.Synthesis;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Content.Sounds;

/// <summary>
/// The engine note: a synthesized engine that fires at the car's rpm, with the car's own voice (cylinders and exhaust
/// character picked from its engine), darker off the throttle, brighter and louder on it, stuttering on the limiter.
/// </summary>
public sealed class EngineSound : Component
{
    private KMTV_CarController? _car;
    private AudioSource? _source;
    private EngineGenerator? _generator;
    private float _volume;
    // Seeds, so two cars of one model do not crackle in step.
    private static int s_voices;

    public float IdleVolume { get; set; } = 0.35f;
    public float FullThrottleVolume { get; set; } = 0.72f;

    public AudioSource? Source => _source;

    /// <summary>The synthesized engine (null before the first frame).</summary>
    public EngineGenerator? Generator => _generator;

    /// <summary>
    /// The voice for an engine, from the template's figures: a big-torque engine is a V8, a high-revving one a four,
    /// a small one a triple, the rest sixes.
    /// </summary>
    public static EngineCharacter CharacterFor(KMTV_Engine? engine)
    {
        if (engine == null) return EngineCharacter.Six;
        if (engine.MaxTorque >= 480f) return EngineCharacter.V8;
        if (engine.RevLimitRpm >= 7800f) return EngineCharacter.Four;
        if (engine.MaxTorque < 250f) return EngineCharacter.Triple;
        return EngineCharacter.Six;
    }

    protected override void OnStart()
    {
        _car = GetComponent<KMTV_CarController>();
        _generator = new EngineGenerator(CharacterFor(_car?.Engine), (ulong)Interlocked.Increment(ref s_voices));
        _source = CarSoundLoop.Start(Transform, "Engine Sound", _generator, GameSounds.EffectsGroup(Context, GameSounds.EngineGroup), dopplerLevel: 0.3f);
    }

    protected override void OnUpdate()
    {
        var src = _source;
        var car = _car;
        var gen = _generator;
        if (src == null || car == null || gen == null) return;
        float dt = Clock.DeltaTime;
        bool running = car.EngineRunning || car.EngineStarting;
        float rpm = running ? car.EngineRpm : 0f;
        float throttle = Math.Clamp(car.Engine?.EffectiveThrottle ?? car.ThrottleInput, 0f, 1f);
        float revLimit = car.Engine?.RevLimitRpm ?? 7000f;
        gen.Rpm = rpm;
        // A gear change is heard as a short lift: the load drops while the clutch is out, then the revs pick up.
        gen.Load = car.ShiftingNow ? throttle * 0.15f : throttle;
        gen.IgnitionCut = running && throttle > 0.3f && rpm >= revLimit - 120f;
        // Louder with throttle and a little with revs; the generator itself already grows with the firing rate.
        float rev = Math.Clamp(rpm / MathF.Max(revLimit, 1000f), 0f, 1f);
        float targetVolume = running ? (IdleVolume + (FullThrottleVolume - IdleVolume) * throttle) * (0.85f + 0.15f * rev) : 0f;
        _volume += (targetVolume - _volume) * Math.Clamp(dt * 10f, 0f, 1f);
        src.Volume = _volume;
    }
}
