using Sideways.Game.Judging;
using Sideways.Game.Net;

namespace Sideways.Game.Tests.Net;

/// <summary>Two whole games in one room, a judged run chosen on both: a tandem battle, lead and chase swapped.</summary>
public sealed class TandemBattleTests : IDisposable
{
    private readonly OnlineRaceFixture _room = new();

    public void Dispose() => _room.Dispose();

    [Fact]
    public void Both_runs_are_judged_swapped_and_both_games_show_the_same_winner()
    {
        var alice = _room.Join("Alice");
        var bob = _room.Join("Bob");
        foreach (var p in _room.Players)
        {
            JudgedRun.Choose(p.Context.Preferences, judged: true);
            p.Context.SetService(new GameLaunchSettings { AutoDrive = true });
        }
        _room.StartRace();

        TandemBattle? BattleOf(OnlineRaceFixture.Player p) => p.Context.FindAll<TandemBattle>().FirstOrDefault();
        _room.Until(() => _room.Players.All(p => BattleOf(p)?.Over == true), maxFrames: 12000);

        var a = BattleOf(alice)!;
        var b = BattleOf(bob)!;
        int aliceActor = alice.Session.LocalActorNumber, bobActor = bob.Session.LocalActorNumber;
        // The room's first player leads first; then they swap.
        Assert.Equal(aliceActor, a.LeaderOf(0));
        Assert.Equal(bobActor, a.LeaderOf(1));
        for (int run = 0; run < TandemBattle.Runs; run++)
        {
            Assert.Equal(a.LeadScore(run), b.LeadScore(run));
            Assert.Equal(a.ChaseScore(run), b.ChaseScore(run));
            Assert.True(a.LeadScore(run) > 0, $"run {run + 1}: the scripted leader scored no zone");
            // Both drive the same scripted line, the chaser close behind: a good share of the leader's score.
            Assert.InRange(a.ChaseScore(run), 1, a.LeadScore(run));
        }
        Assert.Equal(a.Winner, b.Winner);
        Assert.NotNull(a.ResultCard);
        Assert.NotNull(b.ResultCard);
    }
}
