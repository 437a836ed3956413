using System.Numerics;

namespace Sideways.Game.Judging;

/// <summary>What one frame of the race shows the judges about a car.</summary>
public struct JudgeSample
{
    /// <summary>Seconds since the previous sample.</summary>
    public float Dt;
    /// <summary>Ground-plan position (world x, z).</summary>
    public Vector2 Position;
    /// <summary>Unit direction the car's nose points, on the ground plan.</summary>
    public Vector2 Forward;
    /// <summary>Angle between the nose and the direction of travel, degrees (sign ignored).</summary>
    public float SlideAngle;
    public float SpeedKmh;
    /// <summary>Wheels touching ground off the road.</summary>
    public int WheelsOffRoad;
    /// <summary>The race's drift points so far (banked plus the running drift), as the race scores them.</summary>
    public float DriftPoints;
}

/// <summary>How a pass through a zone ended.</summary>
public enum ZoneOutcome
{
    /// <summary>Not driven yet.</summary>
    None,
    /// <summary>The car is in the zone now.</summary>
    Running,
    /// <summary>Driven out through the exit gate: scored and starred.</summary>
    Finished,
    /// <summary>Two wheels left the road: the score stopped there and earns no stars.</summary>
    OffRoad,
    /// <summary>The car was put back on the track (or took too long): no score.</summary>
    Abandoned,
}

/// <summary>One pass through a zone (reused from pass to pass).</summary>
public sealed class ZonePass
{
    internal ZonePass(int clips)
    {
        ClipClosest = new float[clips];
        ClipHit = new bool[clips];
        Reset();
    }

    public ZoneOutcome Outcome { get; internal set; }
    /// <summary>Race drift points scored while in the zone.</summary>
    public float Points { get; internal set; }
    public float Time { get; internal set; }
    public float MeanAngle => Time > 0 ? AngleSeconds / Time : 0f;
    public float MeanSpeed => Time > 0 ? SpeedSeconds / Time : 0f;
    /// <summary>Closest approach to each clipping point, metres.</summary>
    public float[] ClipClosest { get; }
    public bool[] ClipHit { get; }
    public float Factor { get; internal set; }
    public int Score { get; internal set; }
    public int Stars { get; internal set; }

    internal float AngleSeconds;
    internal float SpeedSeconds;

    internal void Reset()
    {
        Outcome = ZoneOutcome.None;
        Points = Time = Factor = AngleSeconds = SpeedSeconds = 0f;
        Score = Stars = 0;
        Array.Fill(ClipClosest, float.PositiveInfinity);
        Array.Clear(ClipHit);
    }

    internal void CopyTo(ZonePass other)
    {
        other.Outcome = Outcome;
        other.Points = Points;
        other.Time = Time;
        other.AngleSeconds = AngleSeconds;
        other.SpeedSeconds = SpeedSeconds;
        other.Factor = Factor;
        other.Score = Score;
        other.Stars = Stars;
        Array.Copy(ClipClosest, other.ClipClosest, ClipClosest.Length);
        Array.Copy(ClipHit, other.ClipHit, ClipHit.Length);
    }
}

/// <summary>
/// Judges one car through a track's drift zones from the race as it runs. It only reads the race: the race's own
/// points and coins never see it. A zone's score is the race drift points scored inside it times a judged factor
/// (see <see cref="FactorOf"/>); stars come from the zone's thresholds. Allocation-free per sample.
/// </summary>
public sealed class ZoneJudge
{
    /// <summary>How far behind the car's centre its tail is, for outer clipping points (metres).</summary>
    public const float TailOffset = 2f;
    /// <summary>A jump farther than this between two samples is a reset onto the track, not driving.</summary>
    public const float ResetJump = 15f;
    /// <summary>A pass that lasts longer than this is given up.</summary>
    public const float MaxZoneTime = 90f;

    public const float AngleWeight = 0.3f, ClipWeight = 0.5f, SpeedWeight = 0.2f;

    private readonly ZonePass[] _current;
    private readonly ZonePass[] _best;
    private readonly int[] _passes;
    private Vector2 _lastPosition, _lastTail;
    private float _lastPoints;
    private bool _hasLast;

    public ZoneJudge(DriftZoneSet set)
    {
        Set = set ?? throw new ArgumentNullException(nameof(set));
        int n = set.zones.Count;
        _current = new ZonePass[n];
        _best = new ZonePass[n];
        _passes = new int[n];
        for (int i = 0; i < n; i++)
        {
            _current[i] = new ZonePass(set.zones[i].clips.Count);
            _best[i] = new ZonePass(set.zones[i].clips.Count);
        }
    }

    public DriftZoneSet Set { get; }

    /// <summary>The zone the car is in now, or −1.</summary>
    public int ActiveZone { get; private set; } = -1;

    /// <summary>Goes up by one on every clipping point hit (the HUD flashes on a change).</summary>
    public int ClipHits { get; private set; }
    public int LastClipZone { get; private set; } = -1;
    public int LastClipIndex { get; private set; } = -1;

    /// <summary>Goes up by one each time a pass ends, whatever its outcome.</summary>
    public int PassesEnded { get; private set; }
    public int LastEndedZone { get; private set; } = -1;

    /// <summary>The pass through zone <paramref name="zone"/> now running, or the last one.</summary>
    public ZonePass Current(int zone) => _current[zone];

    /// <summary>The best scoring pass through zone <paramref name="zone"/> so far (outcome None when never driven).</summary>
    public ZonePass Best(int zone) => _best[zone];

    public int Passes(int zone) => _passes[zone];

    /// <summary>The sum of the best pass of every zone.</summary>
    public int TotalScore
    {
        get
        {
            int sum = 0;
            foreach (var b in _best) sum += b.Score;
            return sum;
        }
    }

    public int TotalStars
    {
        get
        {
            int sum = 0;
            foreach (var b in _best) sum += b.Stars;
            return sum;
        }
    }

    /// <summary>Forgets every pass (a new run).</summary>
    public void Reset()
    {
        for (int i = 0; i < _current.Length; i++)
        {
            _current[i].Reset();
            _best[i].Reset();
            _passes[i] = 0;
        }
        ActiveZone = LastClipZone = LastClipIndex = LastEndedZone = -1;
        _hasLast = false;
    }

    /// <summary>Judges one frame.</summary>
    public void Step(in JudgeSample s)
    {
        var tail = s.Position - s.Forward * TailOffset;
        if (!_hasLast)
        {
            Remember(s, tail);
            return;
        }
        if (Vector2.Distance(_lastPosition, s.Position) > ResetJump)
        {
            if (ActiveZone >= 0) End(ActiveZone, ZoneOutcome.Abandoned);
            Remember(s, tail);
            return;
        }

        if (ActiveZone < 0)
        {
            for (int i = 0; i < Set.zones.Count; i++)
            {
                if (!CrossesForward(Set.zones[i].entry, _lastPosition, s.Position)) continue;
                ActiveZone = i;
                _current[i].Reset();
                _current[i].Outcome = ZoneOutcome.Running;
                break;
            }
        }
        else
        {
            Judge(ActiveZone, s, tail);
        }
        Remember(s, tail);
    }

    private void Judge(int zone, in JudgeSample s, Vector2 tail)
    {
        var data = Set.zones[zone];
        var pass = _current[zone];
        pass.Points = MathF.Max(0f, pass.Points + (s.DriftPoints - _lastPoints));
        pass.Time += s.Dt;
        pass.AngleSeconds += MathF.Min(MathF.Abs(s.SlideAngle), 90f) * s.Dt;
        pass.SpeedSeconds += MathF.Max(0f, s.SpeedKmh) * s.Dt;
        for (int c = 0; c < data.clips.Count; c++)
        {
            var clip = data.clips[c];
            float d = clip.IsOuter
                ? SegmentDistance(clip.at.ToVector(), _lastTail, tail)
                : SegmentDistance(clip.at.ToVector(), _lastPosition, s.Position);
            if (d < pass.ClipClosest[c]) pass.ClipClosest[c] = d;
            if (!pass.ClipHit[c] && d <= clip.radius)
            {
                pass.ClipHit[c] = true;
                ClipHits++;
                LastClipZone = zone;
                LastClipIndex = c;
            }
        }
        if (s.WheelsOffRoad >= 2) End(zone, ZoneOutcome.OffRoad);
        else if (CrossesForward(data.exit, _lastPosition, s.Position)) End(zone, ZoneOutcome.Finished);
        else if (pass.Time > MaxZoneTime) End(zone, ZoneOutcome.Abandoned);
    }

    private void End(int zone, ZoneOutcome outcome)
    {
        var data = Set.zones[zone];
        var pass = _current[zone];
        pass.Outcome = outcome;
        if (outcome == ZoneOutcome.Abandoned)
        {
            pass.Factor = 0f;
            pass.Score = 0;
            pass.Stars = 0;
        }
        else
        {
            pass.Factor = FactorOf(data, pass.MeanAngle, pass.MeanSpeed, pass.ClipClosest);
            pass.Score = (int)MathF.Round(pass.Points * pass.Factor);
            pass.Stars = outcome == ZoneOutcome.Finished ? StarsFor(data.stars, pass.Score) : 0;
        }
        _passes[zone]++;
        var best = _best[zone];
        if (best.Outcome == ZoneOutcome.None || pass.Score > best.Score || (pass.Score == best.Score && pass.Stars > best.Stars))
            pass.CopyTo(best);
        ActiveZone = -1;
        LastEndedZone = zone;
        PassesEnded++;
    }

    private void Remember(in JudgeSample s, Vector2 tail)
    {
        _lastPosition = s.Position;
        _lastTail = tail;
        _lastPoints = s.DriftPoints;
        _hasLast = true;
    }

    /// <summary>
    /// The judged factor, 0..2: twice the weighted sum of the angle held (30 %: mean slide angle over the angle
    /// target), the clipping points (50 %: their mean, each 1 right over the point falling to ½ at its radius and 0
    /// beyond) and the line's speed (20 %: mean speed over the speed target), each share capped at 1.
    /// </summary>
    public static float FactorOf(DriftZoneData zone, float meanAngle, float meanSpeed, ReadOnlySpan<float> clipClosest)
    {
        float angle = Math.Clamp(meanAngle / zone.angleTarget, 0f, 1f);
        float speed = Math.Clamp(meanSpeed / zone.speedTarget, 0f, 1f);
        float clips = 0f;
        for (int c = 0; c < zone.clips.Count; c++) clips += ClipScore(clipClosest[c], zone.clips[c].radius);
        clips = zone.clips.Count > 0 ? clips / zone.clips.Count : 0f;
        return 2f * (AngleWeight * angle + ClipWeight * clips + SpeedWeight * speed);
    }

    /// <summary>1 for passing right over a clipping point, ½ at its radius, 0 beyond.</summary>
    public static float ClipScore(float closest, float radius) =>
        closest <= radius ? 1f - 0.5f * closest / radius : 0f;

    /// <summary>Stars for a finished zone's score: one for each threshold reached.</summary>
    public static int StarsFor(float[] thresholds, float score)
    {
        int stars = 0;
        for (int i = 0; i < thresholds.Length && i < 3; i++)
            if (score >= thresholds[i]) stars = i + 1;
        return stars;
    }

    /// <summary>Whether the move from <paramref name="a"/> to <paramref name="b"/> passes through the gate in the driving direction.</summary>
    public static bool CrossesForward(ZoneGate gate, Vector2 a, Vector2 b)
    {
        var l = gate.left.ToVector();
        var r = gate.right.ToVector();
        var g = r - l;
        var m = b - a;
        // Left-handed ground plan: driving forward through the gate, its posts run left to right, cross(g, m) > 0.
        float denom = Cross(g, m);
        if (denom <= 1e-9f) return false;
        var w = a - l;
        float t = Cross(w, m) / denom; // along the gate
        float u = Cross(w, g) / denom; // along the move
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
