/*
 * Starts a looping sound once, then eases its volume each frame toward a target set by rear-wheel
 * slide and car speed, with pitch following both directly.
 */
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Content;

/// <summary>The tyre squeal: a looping screech whose volume and pitch follow how hard the rear wheels slide.</summary>
public sealed class TyreScreech : Component
{
    private KMTV_CarController? _car;
    private AudioSource? _source;
    private float _volume;

    public float MaxVolume { get; set; } = 0.7f;

    public AudioSource? Source => _source;

    protected override void OnStart()
    {
        _car = GetComponent<KMTV_CarController>();
        _source = CarSoundLoop.Start(Transform, "Tyre Screech", GameSounds.Bank(Context).TyreScreech);
    }

    protected override void OnUpdate()
    {
        var src = _source;
        var car = _car;
        if (src == null || car == null) return;
        float slide = RearSlide(car);
        float speed = car.Rigidbody?.Velocity.Length() ?? 0f;
        // Silent up to speed 2 and at full weight from 8, so a slide of 1 at speed 5 targets half
        // of MaxVolume.
        float target = slide * Math.Clamp((speed - 2f) / 6f, 0f, 1f) * MaxVolume;
        // Swells faster than it fades: a 0.02 s frame closes 28% of the gap rising, 12% falling.
        // The cap at 1 stops a long frame overshooting the target.
        float k = Math.Clamp(Clock.DeltaTime * (target > _volume ? 14f : 6f), 0f, 1f);
        _volume += (target - _volume) * k;
        src.Volume = _volume;
        src.Pitch = 0.88f + 0.22f * slide + 0.004f * MathF.Min(speed, 40f);
    }

    /// <summary>0..1 slide of the harder-sliding rear wheel that touches the ground.</summary>
    public static float RearSlide(KMTV_CarController car)
    {
        var axle = car.RearAxle;
        if (axle == null) return 0f;
        // Stays 0 when both wheels are missing or airborne.
        float s = 0f;
        var l = axle.LeftWheel;
        var r = axle.RightWheel;
        if (l != null && l.IsGrounded) s = MathF.Max(s, CarEffects.SlideAmount(l.SidewaysSlip, l.ForwardSlip));
        if (r != null && r.IsGrounded) s = MathF.Max(s, CarEffects.SlideAmount(r.SidewaysSlip, r.ForwardSlip));
        return s;
    }
}
