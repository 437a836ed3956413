using System.Numerics;

namespace Sideways.Game.Judging;

/// <summary>One moment of a car in a tandem run: its race time and what the judges see of it.</summary>
public struct TandemPose
{
    /// <summary>Seconds since the run's start signal, on the clock of the car's own machine.</summary>
    public float Time;
    public Vector2 Position;
    /// <summary>Unit direction of travel on the ground plan.</summary>
    public Vector2 Heading;
    /// <summary>Slide angle, degrees, signed: positive with the nose to the left of the travel.</summary>
    public float SlideAngle;
}

/// <summary>
/// Judges the chaser of a tandem run against the leader. Each chaser moment is compared with the leader at the same
/// race time, taken from the leader's own recorded path (the poses its machine sent, stamped with its race time)
/// rather than from the leader's copy on the chaser's screen; a chaser moment waits until the leader's path reaches
/// its time. So neither player gains or loses by the lag between the machines: only the distance between the two
/// cars at one moment counts. Per moment: the gap along the leader's line (best 2–6 m behind, nothing past 15 m or
/// in front), the offset across it (best on it, nothing past 4 m) and how far the two slide angles differ (nothing
/// past 30°). Allocation-free once built.
/// </summary>
public sealed class TandemJudge
{
    public const float BestGapNear = 2f, BestGapFar = 6f, MaxGap = 15f, MaxAcross = 4f, MaxAngleDifference = 30f;
    public const float ProximityWeight = 0.6f, AngleWeight = 0.4f;

    private readonly TandemPose[] _leader;
    private readonly TandemPose[] _waiting;
    private readonly float[] _waitDt;
    private int _leaderStart, _leaderCount;
    private int _waitStart, _waitCount;
    private double _weighted;
    private float _time;

    public TandemJudge(int capacity = 1024)
    {
        _leader = new TandemPose[capacity];
        _waiting = new TandemPose[capacity];
        _waitDt = new float[capacity];
    }

    /// <summary>Forgets both paths (a new run).</summary>
    public void Reset()
    {
        _leaderStart = _leaderCount = _waitStart = _waitCount = 0;
        _weighted = 0;
        _time = 0f;
    }

    /// <summary>Seconds of chasing judged so far.</summary>
    public float JudgedTime => _time;

    /// <summary>The chase factor so far, 0..1: the time-weighted mean of the moments' scores.</summary>
    public float Factor => _time > 0f ? (float)(_weighted / _time) : 0f;

    /// <summary>The chase score for a run whose leader scored <paramref name="leaderZoneScore"/>: a perfect chase equals it.</summary>
    public int ChaseScore(int leaderZoneScore) => (int)MathF.Round(leaderZoneScore * Factor);

    /// <summary>The leader's pose as its machine sent it (in order of time; older or equal times are ignored).</summary>
    public void AddLeader(in TandemPose pose)
    {
        if (_leaderCount > 0 && pose.Time <= _leader[(_leaderStart + _leaderCount - 1) % _leader.Length].Time) return;
        if (_leaderCount == _leader.Length)
        {
            _leaderStart = (_leaderStart + 1) % _leader.Length;
            _leaderCount--;
        }
        _leader[(_leaderStart + _leaderCount) % _leader.Length] = pose;
        _leaderCount++;
        Drain();
    }

    /// <summary>The chaser's own pose this frame (judged once the leader's path reaches its time).</summary>
    public void AddChaser(in TandemPose pose, float dt)
    {
        if (_waitCount == _waiting.Length)
        {
            _waitStart = (_waitStart + 1) % _waiting.Length;
            _waitCount--;
        }
        _waiting[(_waitStart + _waitCount) % _waiting.Length] = pose;
        _waitDt[(_waitStart + _waitCount) % _waiting.Length] = dt;
        _waitCount++;
        Drain();
    }

    private void Drain()
    {
        while (_waitCount > 0 && _leaderCount > 0)
        {
            int slot = _waitStart;
            var c = _waiting[slot];
            if (!LeaderAt(c.Time, out var leader)) break;
            float dt = _waitDt[slot];
            _weighted += MomentScore(leader, c) * dt;
            _time += dt;
            _waitStart = (_waitStart + 1) % _waiting.Length;
            _waitCount--;
        }
    }

    // The leader interpolated at time t; false while its path has not reached t yet.
    private bool LeaderAt(float t, out TandemPose pose)
    {
        var last = _leader[(_leaderStart + _leaderCount - 1) % _leader.Length];
        pose = last;
        if (last.Time < t) return false;
        var first = _leader[_leaderStart];
        if (t <= first.Time)
        {
            pose = first;
            return true;
        }
        for (int i = _leaderCount - 1; i > 0; i--)
        {
            var a = _leader[(_leaderStart + i - 1) % _leader.Length];
            if (a.Time > t) continue;
            var b = _leader[(_leaderStart + i) % _leader.Length];
            float k = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 0f;
            var heading = Vector2.Lerp(a.Heading, b.Heading, k);
            pose = new TandemPose
            {
                Time = t,
                Position = Vector2.Lerp(a.Position, b.Position, k),
                Heading = heading.LengthSquared() > 1e-8f ? Vector2.Normalize(heading) : b.Heading,
                SlideAngle = a.SlideAngle + (b.SlideAngle - a.SlideAngle) * k,
            };
            return true;
        }
        return true;
    }

    /// <summary>
    /// One moment's score, 0..1: 0.6 × proximity (the along score times the across score) + 0.4 × the angle match.
    /// </summary>
    public static float MomentScore(in TandemPose leader, in TandemPose chaser)
    {
        var d = chaser.Position - leader.Position;
        var h = leader.Heading;
        float along = -Vector2.Dot(d, h); // metres behind the leader
        float across = MathF.Abs(h.X * d.Y - h.Y * d.X);
        float alongScore = along < 0f ? 0f
            : along < BestGapNear ? along / BestGapNear
            : along <= BestGapFar ? 1f
            : MathF.Max(0f, 1f - (along - BestGapFar) / (MaxGap - BestGapFar));
        float acrossScore = MathF.Max(0f, 1f - across / MaxAcross);
        float angleScore = MathF.Max(0f, 1f - MathF.Abs(chaser.SlideAngle - leader.SlideAngle) / MaxAngleDifference);
        return ProximityWeight * alongScore * acrossScore + AngleWeight * angleScore;
    }
}
