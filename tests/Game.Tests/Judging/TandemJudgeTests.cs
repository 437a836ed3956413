using System.Numerics;
using Sideways.Game.Judging;

namespace Sideways.Game.Tests.Judging;

public sealed class TandemJudgeTests
{
    // The leader heads 30° off the x axis, so along and across are not just x and z.
    private static readonly Vector2 Heading = Vector2.Normalize(new Vector2(MathF.Cos(0.52f), MathF.Sin(0.52f)));
    private static readonly Vector2 Left = new(-Heading.Y, Heading.X);

    [Theory]
    [InlineData(4f, 0f, 30f, 30f, 1.0f)]     // in the sweet spot, on the line, the same angle
    [InlineData(4f, 2f, 30f, 30f, 0.7f)]     // half the across reach off the line
    [InlineData(4f, -2f, 30f, 30f, 0.7f)]    // either side
    [InlineData(1f, 0f, 30f, 30f, 0.7f)]     // too close: half the along score
    [InlineData(10.5f, 0f, 30f, 30f, 0.7f)]  // half way from the sweet spot to out of reach
    [InlineData(20f, 0f, 30f, 30f, 0.4f)]    // out of reach: the angle alone
    [InlineData(-3f, 0f, 30f, 30f, 0.4f)]    // in front of the leader is not chasing it
    [InlineData(4f, 0f, 40f, 25f, 0.8f)]     // 15° apart: half the angle match
    [InlineData(4f, 0f, 35f, -35f, 0.6f)]    // sliding the other way
    [InlineData(4f, 5f, 30f, 0f, 0.0f)]      // beside the line, not sliding
    public void A_moment_scores_the_gap_along_and_across_the_leaders_line_and_the_angle(float behind, float across, float leaderAngle, float chaserAngle, float expected)
    {
        var leader = new TandemPose { Position = new Vector2(50, -20), Heading = Heading, SlideAngle = leaderAngle };
        var chaser = new TandemPose { Position = leader.Position - Heading * behind + Left * across, Heading = Heading, SlideAngle = chaserAngle };
        Assert.Equal(expected, TandemJudge.MomentScore(leader, chaser), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.35f)]
    public void The_lag_between_the_machines_changes_nothing(float lag)
    {
        // Both drive at 15 m/s, the chaser 5 m behind and 1 m to the side; the leader's poses, ten a second, reach
        // the chaser's machine `lag` seconds after they were driven (at 0.35 s its copy is 5 m back, where the chaser is).
        var judge = new TandemJudge();
        const float v = 15f, dt = 1f / 60f;
        var pending = new Queue<(float Due, TandemPose Pose)>();
        float nextSend = 0f;
        for (int f = 0; f < 720; f++)
        {
            float t = f * dt;
            if (t >= nextSend)
            {
                pending.Enqueue((t + lag, new TandemPose { Time = t, Position = Heading * (v * t), Heading = Heading, SlideAngle = 25f }));
                nextSend += 0.1f;
            }
            while (pending.Count > 0 && pending.Peek().Due <= t) judge.AddLeader(pending.Dequeue().Pose);
            judge.AddChaser(new TandemPose { Time = t, Position = Heading * (v * t - 5f) + Left, Heading = Heading, SlideAngle = 20f }, dt);
        }
        // 1 m off the line is a quarter of the across reach; 5° apart a sixth of the angle match.
        Assert.Equal(0.6f * 0.75f + 0.4f * (1f - 5f / 30f), judge.Factor, 3);
        Assert.InRange(judge.JudgedTime, 11.4f - lag, 12f);
        Assert.Equal((int)MathF.Round(2000 * judge.Factor), judge.ChaseScore(2000));
    }
}
