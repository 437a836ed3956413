using System.Numerics;

namespace Sideways.Engine.Rendering;

/// <summary>
/// A strip left behind a moving object: skid marks (lying on the ground, facing <see cref="Normal"/>) or trails in
/// the air (<see cref="FaceCamera"/>). While <see cref="Emitting"/> it adds the object's position each time it has
/// moved <see cref="MinVertexDistance"/>; stopping emission ends the current segment. Points fade out over the last
/// <see cref="FadeTime"/> seconds of <see cref="Lifetime"/>. Points live in a ring of <see cref="MaxPoints"/>, the
/// oldest overwritten first, so a strip never allocates once made.
/// </summary>
public sealed class TrailRenderer : Component
{
    private TrailPoint[] _points = new TrailPoint[512];
    private int _start;
    private int _count;
    private bool _wasEmitting;

    public bool Emitting { get; set; } = true;

    /// <summary>Strip width in metres.</summary>
    public float Width { get; set; } = 0.25f;

    public Color Color { get; set; } = new(0.05f, 0.05f, 0.05f, 0.8f);

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 12f;

    /// <summary>Seconds at the end of a point's life over which it fades to nothing.</summary>
    public float FadeTime { get; set; } = 3f;

    /// <summary>Distance the object must move before another point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.25f;

    /// <summary>Direction the strip faces (world space) when not <see cref="FaceCamera"/>.</summary>
    public Vector3 Normal { get; set; } = Vector3.UnitY;

    /// <summary>Turns the strip toward the viewer instead of facing <see cref="Normal"/>.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Adds points from the object's position automatically; off for strips fed by <see cref="AddPoint(Vector3, Vector3, bool)"/>.</summary>
    public bool AutoAddPoints { get; set; } = true;

    /// <summary>Capacity of the ring; changing it clears the strip.</summary>
    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            int n = Math.Max(2, value);
            if (n == _points.Length) return;
            _points = new TrailPoint[n];
            _start = 0;
            _count = 0;
        }
    }

    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public ref readonly TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref _points[(_start + index) % _points.Length];
    }

    /// <summary>0..1 opacity factor of a point of <paramref name="age"/> seconds.</summary>
    public float FadeAt(float age)
    {
        if (age >= Lifetime) return 0f;
        if (FadeTime <= 0) return 1f;
        return Math.Clamp((Lifetime - age) / FadeTime, 0f, 1f);
    }

    /// <summary>Adds a point now; <paramref name="startsSegment"/> leaves a gap before it.</summary>
    public void AddPoint(Vector3 position, bool startsSegment = false) => AddPoint(position, Normal, startsSegment);

    public void AddPoint(Vector3 position, Vector3 normal, bool startsSegment = false)
    {
        int slot;
        if (_count < _points.Length) slot = (_start + _count++) % _points.Length;
        else
        {
            slot = _start;
            _start = (_start + 1) % _points.Length;
        }
        _points[slot] = new TrailPoint { Position = position, Normal = normal, Time = Clock.Time, StartsSegment = startsSegment || _count == 1 };
    }

    /// <summary>Ends the current segment: the next point starts a new one.</summary>
    public void Break() => _wasEmitting = false;

    public void Clear()
    {
        _start = 0;
        _count = 0;
        _wasEmitting = false;
    }

    protected override void OnLateUpdate()
    {
        float now = Clock.Time;
        while (_count > 0 && now - _points[_start].Time >= Lifetime)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (_count > 0) _points[_start].StartsSegment = true;
        if (!AutoAddPoints) return;
        if (!Emitting)
        {
            _wasEmitting = false;
            return;
        }
        var pos = Transform.Position;
        if (!_wasEmitting)
        {
            AddPoint(pos, true);
            _wasEmitting = true;
            return;
        }
        ref readonly var last = ref GetPoint(_count - 1);
        if (Vector3.DistanceSquared(last.Position, pos) >= MinVertexDistance * MinVertexDistance) AddPoint(pos);
    }

    protected override void OnEnabled() => Context.Registry<TrailRenderer>().Add(this);

    protected override void OnDisabled() => Context.Registry<TrailRenderer>().Remove(this);
}
