using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Vehicle;

namespace Sideways.Game.Content.Effects;

/// <summary>
/// Dark strips on the ground behind sliding wheels, one strip per wheel, lying just above the surface. Each strip
/// is a fixed ring of points, so the marks of a long session recycle the oldest ones and never allocate.
/// </summary>
public sealed class SkidMarks : Component
{
    private KMTV_CarController? _car;
    private KMTV_Wheel[] _wheels = Array.Empty<KMTV_Wheel>();
    private TrailRenderer[] _strips = Array.Empty<TrailRenderer>();
    private bool[] _marking = Array.Empty<bool>();
    private Vector3[] _last = Array.Empty<Vector3>();
    private QualitySettings? _quality;
    private int _qualityVersion;

    /// <summary>Points kept per wheel (the cap on marks: about 0.3 m each); the quality level sets it.</summary>
    public int PointsPerWheel { get; set; } = 500;

    /// <summary>Seconds a mark stays before it has faded out.</summary>
    public float MarkLifetime { get; set; } = 45f;

    /// <summary>Slide amount (see <see cref="CarEffects.SlideAmount"/>) from which a wheel leaves a mark.</summary>
    public float Threshold { get; set; } = 0.15f;

    public IReadOnlyList<TrailRenderer> Strips => _strips;

    protected override void OnStart()
    {
        _quality = QualitySettings.Of(Context);
        _qualityVersion = _quality.Version;
        PointsPerWheel = _quality.Settings.SkidMarkPoints;
        _car = GetComponent<KMTV_CarController>();
        if (_car != null)
        {
            var all = _car.AllWheels;
            _wheels = new KMTV_Wheel[all.Count];
            for (int i = 0; i < all.Count; i++) _wheels[i] = all[i];
        }
        _strips = new TrailRenderer[_wheels.Length];
        _marking = new bool[_wheels.Length];
        _last = new Vector3[_wheels.Length];
        for (int i = 0; i < _wheels.Length; i++)
        {
            var o = new SceneObject($"Skid Mark {i}", Transform);
            var t = o.AddComponent<TrailRenderer>();
            t.AutoAddPoints = false;
            t.MaxPoints = PointsPerWheel;
            t.Width = 0.22f;
            t.Color = new Color(0.03f, 0.03f, 0.03f, 0.72f);
            t.Lifetime = MarkLifetime;
            t.FadeTime = MarkLifetime * 0.3f;
            _strips[i] = t;
        }
    }

    protected override void OnUpdate()
    {
        var rb = _car?.Rigidbody;
        if (rb == null) return;
        if (_quality!.Version != _qualityVersion) ApplyQuality();
        float speed = rb.Velocity.Length();
        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            var wc = w.WheelCollider;
            bool slide = wc != null && wc.GetGroundHit(out var hit) && speed > 1.5f
                && CarEffects.SlideAmount(w.SidewaysSlip, w.ForwardSlip) >= Threshold;
            if (!slide)
            {
                _marking[i] = false;
                continue;
            }
            wc!.GetGroundHit(out hit);
            var p = hit.Point + hit.Normal * 0.02f;
            if (!_marking[i])
            {
                _strips[i].AddPoint(p, hit.Normal, true);
                _last[i] = p;
                _marking[i] = true;
            }
            else if (Vector3.DistanceSquared(p, _last[i]) >= 0.3f * 0.3f)
            {
                _strips[i].AddPoint(p, hit.Normal);
                _last[i] = p;
            }
        }
    }

    // A new budget resizes the rings, which drops the marks already down.
    private void ApplyQuality()
    {
        _qualityVersion = _quality!.Version;
        PointsPerWheel = _quality.Settings.SkidMarkPoints;
        for (int i = 0; i < _strips.Length; i++)
        {
            _strips[i].MaxPoints = PointsPerWheel;
            _marking[i] = false;
        }
    }
}
