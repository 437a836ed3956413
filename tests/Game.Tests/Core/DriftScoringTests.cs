/*
 * Pins the drift scoring rules by calling ScoreFrame directly with a chosen slip, speed and
 * position, without stepping the host. A slide fills a time accumulator, points and coins run once
 * it reaches the drift time, and the running score is banked when it drains below that time again.
 * Tests either build the state up through Frames or set the player's fields and score a single
 * frame. The constructor's event handler counts banks in _banks, which shows that each drift is
 * banked just once.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Core;

/// <summary>The scoring rules, fed frame by frame at 60 fps with the default settings.</summary>
public class DriftScoringTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly HeadlessHost _host = GameFixture.NewHost();
    private readonly VX_PlayerManager _player;
    private int _banks;

    public DriftScoringTests()
    {
        var car = new SceneObject("Car");
        _player = car.AddComponent<VX_PlayerManager>();
        _player.useDriftAssister = false;
        VX_PlayerManager.OnDriftScoreAchieved += _ => _banks++;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rounding matters: 0.9 s must give 54 frames, and a float quotient just under a whole number
    /// would lose one if truncated.
    /// </summary>
    private void Frames(float seconds, float slip = 0.5f, float speed = 60f)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) _player.ScoreFrame(Dt, slip, speed, Vector3.Zero);
    }

    [Theory]
    [InlineData(0.5f, 24f, false)]
    [InlineData(0.5f, 25f, true)]
    [InlineData(0.35f, 60f, true)]
    [InlineData(-0.35f, 60f, true)]
    [InlineData(0.3499f, 60f, false)]
    public void A_slide_scores_only_from_the_slip_and_speed_thresholds(float slip, float speed, bool scores)
    {
        Frames(1.5f, slip, speed);
        Assert.Equal(scores, _player.currentDriftPoints > 0f);
        // Slip alone decides driftingNow, so the row at speed 24 counts as drifting yet scores
        // nothing.
        Assert.Equal(MathF.Abs(slip) >= 0.35f, _player.driftingNow);
    }

    [Fact]
    public void A_slide_shorter_than_drift_time_scores_and_banks_nothing()
    {
        Frames(0.9f);
        Frames(2f, slip: 0f);
        Assert.Equal(0f, _player.SubTotalPoints);
        Assert.Equal(0, _banks);
    }

    [Fact]
    public void A_short_drift_banks_once_after_the_accumulator_falls_below_drift_time()
    {
        Frames(1.2f);
        // Only the time past the first second earns: about 0.2 s at 200 points and 10 coins per
        // second gives roughly 40 points and 2 coins.
        Assert.InRange(_player.currentDriftPoints, 38f, 44f);
        Assert.InRange(_player.currentDriftCoins, 1.9f, 2.2f);
        float running = _player.currentDriftPoints;

        int framesToBank = 0;
        while (_banks == 0 && framesToBank < 600)
        {
            _player.ScoreFrame(Dt, 0f, 60f, Vector3.Zero);
            framesToBank++;
        }
        // The accumulator has to drain from 1.2 s to below 1 s, which takes about 0.2 s, or 12
        // frames; the range allows for float rounding.
        Assert.InRange(framesToBank, 11, 13);
        Assert.True(_player.totalDriftTime < 1f);
        Assert.Equal(running, _player.totalDriftPoints);
        Assert.Equal(0f, _player.currentDriftPoints);
        Assert.Equal(1, _player.BankedDrifts);

        Frames(1f, slip: 0f);
        Assert.Equal(1, _banks);
    }

    [Fact]
    public void The_grace_keeps_a_full_drift_alive_for_up_to_one_and_a_half_seconds()
    {
        Frames(3f);
        // Three seconds of sliding fill the accumulator only to its 2.5 s cap. Another 1.45 s
        // without slip leaves 1.05 s, just above the 1 s at which the drift would bank.
        Assert.Equal(2.5f, _player.totalDriftTime, 3);
        Frames(1.45f, slip: 0f);
        Assert.Equal(0, _banks);
        float before = _player.currentDriftPoints;
        Frames(0.5f);
        Assert.True(_player.currentDriftPoints > before, "the drift carried on");
        Assert.Equal(0, _banks);
    }

    [Theory]
    [InlineData(998f, 1, 2)]
    [InlineData(1998f, 2, 2)]
    [InlineData(2995f, 2, 3)]
    [InlineData(3995f, 3, 3)]
    [InlineData(4990f, 3, 4)]
    [InlineData(9990f, 4, 5)]
    [InlineData(19990f, 5, 10)]
    public void The_multiplier_follows_the_running_points_in_the_same_frame(float points, int mp, int expected)
    {
        _player.totalDriftTime = 2.5f;
        _player.currentDriftPoints = points;
        _player.currentMP = mp;
        _player.ScoreFrame(Dt, 0.5f, 60f, Vector3.Zero);
        Assert.Equal(expected, _player.currentMP);
        // The frame's points use the multiplier from before the frame, and the new one is then
        // chosen from the new total: 998 + 200/60 × 1 = 1001.3 passes 1000, so 1 becomes 2.
        Assert.Equal(points + Dt * 200f * mp, _player.currentDriftPoints, 3);
    }

    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 5f)]
    [InlineData(3, 3f)]
    [InlineData(4, 2f)]
    [InlineData(5, 2f)]
    [InlineData(10, 1f)]
    public void Coins_per_second_fall_as_the_multiplier_rises(int mp, float coinsPerSecond)
    {
        _player.totalDriftTime = 2.5f;
        _player.currentMP = mp;
        // Each start lies inside the band of its multiplier, such as 3500 for 3, so the scored
        // frame does not change it.
        _player.currentDriftPoints = mp switch { 1 => 1f, 2 => 1500f, 3 => 3500f, 4 => 5500f, 5 => 10500f, _ => 20500f };
        _player.ScoreFrame(Dt, 0.5f, 60f, Vector3.Zero);
        Assert.Equal(coinsPerSecond * Dt, _player.currentDriftCoins, 5);
    }

    [Fact]
    public void Banking_resets_the_multiplier_and_finishing_stops_scoring()
    {
        _player.totalDriftTime = 2.5f;
        _player.currentDriftPoints = 3500f;
        _player.currentMP = 3;
        Frames(2f, slip: 0f);
        Assert.Equal(1, _banks);
        Assert.Equal(1, _player.currentMP);

        _player.canScore = false;
        Frames(3f);
        Assert.Equal(0f, _player.currentDriftPoints);
        // Switching scoring off stops the points but not the detection of the slide.
        Assert.True(_player.driftingNow);
    }

    [Fact]
    public void Distance_is_counted_only_while_scoring()
    {
        for (int i = 1; i <= 60; i++) _player.ScoreFrame(Dt, 0.5f, 60f, new Vector3(i, 0, 0));
        for (int i = 61; i <= 120; i++) _player.ScoreFrame(Dt, 0f, 60f, new Vector3(i, 0, 0));
        // Reaching 60 m takes all of the first 60 frames at 1 m each, so distance counts from the
        // first sliding frame, before the drift time is reached.
        Assert.Equal(60f, _player.totalDriftDistance, 3);
    }

    [Fact]
    public void The_stream_block_is_the_running_then_the_banked_points()
    {
        _player.currentDriftPoints = 12.5f;
        _player.totalDriftPoints = 3000f;
        var stream = new Garage.MemoryNetworkStream();
        _player.OnNetworkSerialize(stream);
        Assert.Equal(new object[] { 12.5f, 3000f }, stream.Values);

        var remote = new SceneObject("Remote").AddComponent<VX_PlayerManager>();
        stream.ForReading();
        // Values are read back in the order they were written. The remote copy puts them in its n_
        // fields, apart from the score it would keep for itself.
        remote.OnNetworkSerialize(stream);
        Assert.Equal(12.5f, remote.n_currentDriftPoints);
        Assert.Equal(3000f, remote.n_totalDriftPoints);
    }
}
