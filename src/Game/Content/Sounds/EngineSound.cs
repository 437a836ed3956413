using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Audio.Synthesis;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Content.Sounds;

/// <summary>
/// The engine note: a synthesized engine that fires at the car's rpm, with the car's own voice (cylinders and exhaust
/// character picked from its engine), darker off the throttle, brighter and louder on it, stuttering on the limiter.
/// <para>On another player's car (<see cref="Remote"/>) it plays from the car's streamed rpm, throttle, gear change and
/// engine state, placed fully in the world with Doppler like a siren, and only while <see cref="EngineVoices"/> gives it
/// a voice (the nearest cars first).</para>
/// </summary>
public sealed class EngineSound : Component
{
    private KMTV_CarController? _car;
    private AudioSource? _source;
    private EngineGenerator? _generator;
    private float _volume;
    private bool _registered;
    // Another player's engine fades in when it gets a voice and out when it loses it.
    private float _voiceLevel;
    // Seeds, so two cars of one model do not crackle in step.
    private static int s_voices;

    /// <summary>Within this distance another player's engine plays at full level; it is silent from <see cref="HearingDistance"/>.</summary>
    public const float RemoteNearDistance = 6f, RemoteHearingDistance = 120f;

    /// <summary>Another player's engine plays at this share of the player's own, so a room of cars keeps the race's loudness.</summary>
    public const float RemoteShare = 0.55f;

    /// <summary>Another player's car: heard from where it is and only while it has one of the room's voices.</summary>
    public bool Remote { get; set; }

    /// <summary>Whether this engine may sound now (always for the local car).</summary>
    public bool HasVoice { get; internal set; } = true;

    /// <summary>Distance from which the engine is no longer heard.</summary>
    public float HearingDistance => _source?.MaxDistance ?? RemoteHearingDistance;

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
        var bus = Remote ? GameSounds.OtherEngines(Context) : GameSounds.EffectsGroup(Context, GameSounds.EngineGroup);
        _source = CarSoundLoop.Start(Transform, "Engine Sound", _generator, bus, dopplerLevel: 0.3f);
        if (Remote)
        {
            _source.SpatialBlend = 1f;
            _source.DopplerLevel = 1f;
            _source.MinDistance = RemoteNearDistance;
            _source.MaxDistance = RemoteHearingDistance;
        }
    }

    protected override void OnDisabled() => Unregister();

    protected override void OnDestroyed() => Unregister();

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        EngineVoices.Of(Context).Remove(this);
    }

    // Other players' engines share the room's voices: the nearest ones sound, the rest fade out and go quiet.
    private float VoiceLevel(float dt)
    {
        if (!Remote)
        {
            HasVoice = true;
            return 1f;
        }
        var voices = EngineVoices.Of(Context);
        if (!_registered)
        {
            _registered = true;
            HasVoice = false;
            voices.Add(this);
        }
        voices.Update(Clock.FrameCount, Context.Audio.Listener.Position);
        float target = HasVoice ? 1f : 0f;
        _voiceLevel += (target - _voiceLevel) * Math.Clamp(dt * 6f, 0f, 1f);
        if (_voiceLevel < 1e-3f && target == 0f) _voiceLevel = 0f;
        return _voiceLevel;
    }

    protected override void OnUpdate()
    {
        var src = _source;
        if (src == null) return;
        float dt = Clock.DeltaTime;
        float voice = VoiceLevel(dt);
        var car = _car;
        var gen = _generator;
        if (car == null || gen == null) return;
        if (Remote) src.KnownVelocity = car.Rigidbody?.Velocity;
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
        // Silence is exact, so the mixer skips a voiceless engine altogether.
        src.Volume = voice == 0f ? 0f : _volume * voice * (Remote ? RemoteShare : 1f);
    }
}
