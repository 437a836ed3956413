using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Audio.Synthesis;
using Sideways.Game.Content.Sounds;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Content.Effects;

/// <summary>The tyre squeal: synthesized from how hard the rear wheels slide and how fast the car goes, in level and pitch.</summary>
public sealed class TyreScreech : Component
{
    private KMTV_CarController? _car;
    private AudioSource? _source;
    private TyreSquealGenerator? _generator;
    private static int s_voices;

    public float MaxVolume { get; set; } = 1f;

    public AudioSource? Source => _source;

    /// <summary>The synthesized squeal (null before the first frame).</summary>
    public TyreSquealGenerator? Generator => _generator;

    protected override void OnStart()
    {
        _car = GetComponent<KMTV_CarController>();
        _generator = new TyreSquealGenerator((ulong)Interlocked.Increment(ref s_voices) * 31UL + 7UL);
        _source = CarSoundLoop.Start(Transform, "Tyre Screech", _generator, GameSounds.EffectsGroup(Context, GameSounds.TyresGroup));
        _source.Volume = MaxVolume;
    }

    protected override void OnUpdate()
    {
        var src = _source;
        var car = _car;
        var gen = _generator;
        if (src == null || car == null || gen == null) return;
        gen.Slip = RearSlide(car);
        gen.Speed = car.Rigidbody?.Velocity.Length() ?? 0f;
        src.Volume = MaxVolume;
    }

    /// <summary>How loud the squeal is now, 0..1 (its level follows the slip and the speed).</summary>
    public float Level
    {
        get
        {
            var gen = _generator;
            if (gen == null) return 0f;
            float s = gen.Slip;
            return s * s * (3f - 2f * s) * (0.35f + 0.65f * Math.Clamp((gen.Speed - 1.5f) / 10f, 0f, 1f));
        }
    }

    /// <summary>0..1 slide of the harder-sliding rear wheel that touches the ground.</summary>
    public static float RearSlide(KMTV_CarController car)
    {
        var axle = car.RearAxle;
        if (axle == null) return 0f;
        float s = 0f;
        var l = axle.LeftWheel;
        var r = axle.RightWheel;
        if (l != null && l.IsGrounded) s = MathF.Max(s, CarEffects.SlideAmount(l.SidewaysSlip, l.ForwardSlip));
        if (r != null && r.IsGrounded) s = MathF.Max(s, CarEffects.SlideAmount(r.SidewaysSlip, r.ForwardSlip));
        return s;
    }
}
