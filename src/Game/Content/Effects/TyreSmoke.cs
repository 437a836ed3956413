using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Content.Effects;

/// <summary>
/// Soft white-grey smoke from sliding wheels: emitted at each wheel's ground contact, more and denser the harder it
/// slides, rising and spreading as it fades, never so thick that it hides the car. One pooled emitter per car.
/// </summary>
public sealed class TyreSmoke : Component
{
    private KMTV_CarController? _car;
    private KMTV_Wheel[] _wheels = Array.Empty<KMTV_Wheel>();
    private float[] _debt = Array.Empty<float>();
    private ParticleEmitter? _emitter;
    private uint _seed = 0x9E3779B9u;
    private QualitySettings? _quality;
    private int _qualityVersion = -1;
    private float _rateShare = 1f;

    /// <summary>Particles per second from one wheel at full slide.</summary>
    public float MaxRatePerWheel { get; set; } = 30f;

    /// <summary>Colour of fresh smoke (alpha is set by the slide).</summary>
    public Color SmokeColor { get; set; } = new(0.9f, 0.9f, 0.9f);

    // The garage's smoke colour for this car, when one was chosen.
    private KMTV_VehicleUpgrade_CustomizationManager? _tuning;

    /// <summary>The emitter the smoke lives in (after the first frame).</summary>
    public ParticleEmitter? Emitter => _emitter;

    protected override void OnStart()
    {
        _car = GetComponent<KMTV_CarController>();
        _tuning = GetComponentInChildren<KMTV_VehicleUpgrade_CustomizationManager>(true);
        if (_car != null)
        {
            var all = _car.AllWheels;
            _wheels = new KMTV_Wheel[all.Count];
            for (int i = 0; i < all.Count; i++) _wheels[i] = all[i];
        }
        _debt = new float[_wheels.Length];
        var o = new SceneObject("Tyre Smoke", Transform);
        _emitter = o.AddComponent<ParticleEmitter>();
        _emitter.Emitting = false;
        _emitter.RateOverTime = 0f;
        ApplyQuality();
        _emitter.GravityModifier = -0.03f;
        _emitter.Drag = 1.1f;
        _emitter.Additive = false;
    }

    protected override void OnUpdate()
    {
        var emitter = _emitter;
        var rb = _car?.Rigidbody;
        if (emitter == null || rb == null) return;
        if (_quality!.Version != _qualityVersion) ApplyQuality();
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        var carVelocity = rb.Velocity;
        float speed = carVelocity.Length();
        float speedFactor = Math.Clamp((speed - 1.5f) / 5f, 0f, 1f);
        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            var wc = w.WheelCollider;
            if (wc == null || !wc.GetGroundHit(out var hit))
            {
                _debt[i] = 0f;
                continue;
            }
            float spin = Math.Clamp((MathF.Abs(w.ForwardSlip) - 0.3f) / 0.7f, 0f, 1f);
            float amount = CarEffects.SlideAmount(w.SidewaysSlip, w.ForwardSlip) * MathF.Max(speedFactor, spin);
            if (amount < 0.03f)
            {
                _debt[i] = 0f;
                continue;
            }
            _debt[i] += amount * MaxRatePerWheel * _rateShare * dt;
            while (_debt[i] >= 1f)
            {
                _debt[i] -= 1f;
                var jitter = new Vector3(Rand() - 0.5f, Rand() * 0.3f, Rand() - 0.5f) * 0.5f;
                var velocity = carVelocity * 0.12f + new Vector3((Rand() - 0.5f) * 1.6f, 0.5f + Rand() * 0.7f, (Rand() - 0.5f) * 1.6f);
                // Thin and short-lived, so that even a standing burnout leaves the car in sight.
                float life = 1.4f + Rand() * 1f;
                float start = 0.5f + 0.3f * Rand();
                float end = (2.4f + 1.4f * Rand()) * (0.6f + 0.4f * amount);
                var c0 = _tuning != null && _tuning.WheelSmokeColor.a > 0f ? _tuning.WheelSmokeColor : SmokeColor;
                c0.a = 0.1f + 0.16f * amount;
                var c1 = new Color(MathF.Min(1f, c0.r + 0.05f), MathF.Min(1f, c0.g + 0.05f), MathF.Min(1f, c0.b + 0.05f), 0f);
                emitter.Emit(hit.Point + new Vector3(0, 0.18f, 0) + jitter, velocity, life, start, end, c0, c1);
            }
        }
    }

    // The quality level sets the pool (live puffs) and how densely the wheels smoke.
    private void ApplyQuality()
    {
        _quality ??= QualitySettings.Of(Context);
        _qualityVersion = _quality.Version;
        var level = _quality.Settings;
        _emitter!.MaxParticles = level.ParticleBudget;
        _rateShare = level.SmokeRate;
    }

    // xorshift: cheap, allocation-free, and no shared Random between cars.
    private float Rand()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / 16777216f;
    }
}
