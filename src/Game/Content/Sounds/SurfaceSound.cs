using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Audio.Synthesis;
using Sideways.Engine.Physics;
using Sideways.Game.Platform;
using Sideways.Game.Content.Tracks;
using Sideways.Vehicle;

namespace Sideways.Game.Content.Sounds;

/// <summary>
/// The ground under the car, heard: each wheel on the ground adds its share of asphalt roll, grass rumble or gravel
/// crunch (from the painted ground under it, <see cref="GroundSurfaceMap"/>), weighted by the load it carries, and the
/// whole follows the wheels' rolling speed. On the player's own car the wind rises with speed too. Another player's
/// car is heard only while its engine has one of the room's voices.
/// </summary>
public sealed class SurfaceSound : Component
{
    private const int MaxWheels = 8;
    private KMTV_CarController? _car;
    private EngineSound? _engine;
    private AudioSource? _source;
    private GroundNoiseGenerator? _generator;
    private readonly GroundSurface[] _under = new GroundSurface[MaxWheels];
    private readonly bool[] _grounded = new bool[MaxWheels];
    private int _wheels;
    private float _level;
    private static int s_voices;

    public float MaxVolume { get; set; } = 0.8f;

    public AudioSource? Source => _source;

    /// <summary>The synthesized ground and wind (null before the first frame).</summary>
    public GroundNoiseGenerator? Generator => _generator;

    /// <summary>Wheels seen at the last frame.</summary>
    public int WheelCount => _wheels;

    /// <summary>What wheel <paramref name="wheel"/> (in the car's wheel order) stood on at the last frame, if on the ground.</summary>
    public GroundSurface? Under(int wheel) => wheel >= 0 && wheel < _wheels && _grounded[wheel] ? _under[wheel] : null;

    protected override void OnStart()
    {
        _car = GetComponent<KMTV_CarController>();
        _engine = GetComponent<EngineSound>();
        _generator = new GroundNoiseGenerator((ulong)Interlocked.Increment(ref s_voices) * 977UL + 3UL);
        _source = CarSoundLoop.Start(Transform, "Ground Sound", _generator, GameSounds.Ground(Context));
        if (_engine?.Remote == true)
        {
            _source.SpatialBlend = 1f;
            _source.MinDistance = EngineSound.RemoteNearDistance;
            _source.MaxDistance = EngineSound.RemoteHearingDistance;
        }
    }

    protected override void OnUpdate()
    {
        var src = _source;
        var gen = _generator;
        var car = _car;
        if (src == null || gen == null || car == null) return;
        var wheels = car.AllWheels;
        _wheels = Math.Min(wheels.Count, MaxWheels);
        float weight = MathF.Max(car.Rigidbody?.Mass ?? 1200f, 100f) * 9.81f / MathF.Max(_wheels, 1);
        float asphalt = 0f, grass = 0f, gravel = 0f, rolling = 0f;
        int onGround = 0;
        for (int i = 0; i < _wheels; i++)
        {
            var wc = wheels[i].WheelCollider;
            _grounded[i] = false;
            if (wc == null || !wc.GetGroundHit(out WheelHit hit)) continue;
            var kind = GroundSurfaceMap.Under(Context, hit.Point);
            _under[i] = kind;
            _grounded[i] = true;
            onGround++;
            rolling += MathF.Abs(wc.AngularVelocity * wc.Radius);
            // A wheel's share grows with the load on it: a loaded outside wheel is heard over a light inside one.
            float share = Math.Clamp(hit.Force / weight, 0f, 2f) / MathF.Max(_wheels, 1);
            switch (kind)
            {
                case GroundSurface.Grass: grass += share; break;
                case GroundSurface.Gravel: gravel += share; break;
                default: asphalt += share; break;
            }
        }
        gen.Asphalt = asphalt;
        gen.Grass = grass;
        gen.Gravel = gravel;
        gen.Speed = onGround > 0 ? rolling / onGround : 0f;
        bool remote = _engine?.Remote == true;
        gen.Wind = remote ? 0f : car.Rigidbody?.Velocity.Length() ?? 0f;
        if (remote) src.KnownVelocity = car.Rigidbody?.Velocity;

        // Another player's car shares its engine's voice: no voice, no ground either.
        float target = !remote || _engine!.HasVoice ? MaxVolume : 0f;
        _level += (target - _level) * Math.Clamp(Clock.DeltaTime * 6f, 0f, 1f);
        if (target == 0f && _level < 1e-3f) _level = 0f;
        src.Volume = _level;
    }
}
