using System.Numerics;
using Sideways.Game.Core;
using Sideways.Game.Net;
using Sideways.Game.Ui;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Tests.Net;

/// <summary>Two to three whole games racing on one track through the room service.</summary>
public sealed class OnlineRaceTests : IDisposable
{
    private readonly OnlineRaceFixture _room = new();

    public void Dispose() => _room.Dispose();

    [Fact]
    public void EachGameSpawnsItsOwnCarAndDrivesCopiesOfTheOthersWithTheirOwnersNames()
    {
        var alice = _room.Join("Alice");
        var bob = _room.Join("Bob");
        _room.StartRace();

        var aliceCar = alice.Local!;
        var copy = bob.CopyOf(alice)!;
        Assert.NotSame(aliceCar, copy);
        Assert.True(bob.Session.IsOwnedByOtherPlayer(copy.SceneObject));
        // Actor numbers 1 and 2 take spawn points 1 and 2.
        Assert.NotEqual(alice.Local!.Transform.Position, bob.Local!.Transform.Position);

        _room.Step(30);
        var ownSync = aliceCar.GetComponent<KMTV_PhotonSync>()!;
        var copySync = copy.GetComponent<KMTV_PhotonSync>()!;
        Assert.True(ownSync.isMine);
        Assert.False(copySync.isMine);
        Assert.Equal("", ownSync.NicknameLabel!.Text);
        Assert.Equal("Alice", copySync.NicknameLabel!.Text);
        var copyCar = copy.GetComponent<KMTV_CarController>()!;
        Assert.True(copyCar.CarInput!.OverridePlayerInputs);
        Assert.True(copyCar.Engine!.OverrideEngineRpm);
        Assert.False(aliceCar.GetComponent<KMTV_CarController>()!.CarInput!.OverridePlayerInputs);
        Assert.NotNull(copy.GetComponent<Sideways.Game.Content.Effects.TyreSmoke>()); // other cars smoke and mark the road too

        // Alice's car is put 8 m further on and pushed; Bob's copy glides after it rather than jumping.
        var car = aliceCar.GetComponent<KMTV_CarController>()!;
        var target = car.Transform.Position + car.Transform.Forward * 8f;
        car.SetPose(target, car.Transform.Rotation);
        _room.Step(6);
        float early = Vector3.Distance(copy.Transform.Position, car.Transform.Position);
        Assert.True(early > 0.5f, $"the copy jumped: {early} m");
        _room.Step(120);
        Assert.True(Vector3.Distance(copy.Transform.Position, car.Transform.Position) < 1.5f);

        // The loadout travels too: the copy shows the owner's paint.
        var ownPaint = aliceCar.GetComponent<KMTV_Customizer>()!.CaptureStreamBlock().paint;
        Assert.Equal(ownPaint, copy.GetComponent<KMTV_Customizer>()!.GetLoadout().paint);
    }

    [Fact]
    public void AllGamesRankEveryCarByItsPoints()
    {
        var alice = _room.Join("Alice");
        var bob = _room.Join("Bob");
        var carol = _room.Join("Carol");
        _room.StartRace();

        alice.Local!.totalDriftPoints = 120f;
        bob.Local!.totalDriftPoints = 900f;
        carol.Local!.totalDriftPoints = 450f;
        // The points travel with the state stream, whose ticks follow the clock rather than the frames.
        string[] OrderOn(OnlineRaceFixture.Player p) =>
            p.Race!.allNetworkPlayersInOrder.Select(c => p.Session.GetOwnerNickname(c.SceneObject)).ToArray();
        _room.Until(() => _room.Players.All(p => OrderOn(p).SequenceEqual(["Bob", "Carol", "Alice"])));
        _room.Step(2);

        foreach (var p in _room.Players) Assert.Equal(["Bob", "Carol", "Alice"], OrderOn(p));

        // Alice's live board stands in ranking order whatever order its lines were made in; her own line is green.
        var hud = alice.Context.FindAll<VX_UICanvasManager>().Single();
        var lines = hud.networkPlayerScoreContent!.Children.Select(c => c.SceneObject.GetComponent<VX_UI_NetworkPlayerScore>()!).ToArray();
        Assert.Equal(["1 Bob 900", "2 Carol 450", "3 Alice 120"],
            lines.Select(l => $"{l.playerPlace!.Content} {l.playerName!.Content} {l.playerScore!.Content}"));
        Assert.Equal(VX_UI_NetworkPlayerScore.LocalColor, lines[2].background!.Color);
        Assert.NotEqual(VX_UI_NetworkPlayerScore.LocalColor, lines[0].background!.Color);

        // Carol leaves: her live line turns red and stays; her result line is hidden when the race ends.
        carol.Race!.Quit();
        _room.Until(() => lines[1].background!.Color == VX_UI_NetworkPlayerScore.GoneColor);
        bob.Local!.currentDriftPoints = 0.6f;
        alice.Context.MakeCurrent();
        alice.Race!.FinishRace();
        _room.Step(3);
        var results = hud.networkPlayerEndScoreContent!.Children.Select(c => c.SceneObject.GetComponent<VX_UI_NetworkPlayerEndScore>()!)
            .Where(l => l.SceneObject.ActiveSelf)
            .Select(l => $"{l.playerPlace!.Content} {l.playerName!.Content}").ToArray();
        Assert.Equal(["1 Bob", "2 Alice"], results);
    }

    [Fact]
    public void APlayerLeavingMidRaceTakesTheirCarAwayAndTheMasterLeavingLeavesTheRaceRunning()
    {
        var alice = _room.Join("Alice");
        var bob = _room.Join("Bob");
        var carol = _room.Join("Carol");
        _room.StartRace();

        carol.Race!.Quit();
        _room.Until(() => alice.Race!.allNetworkPlayersInOrder.Count == 2 && bob.Race!.allNetworkPlayersInOrder.Count == 2);
        Assert.Equal(3, alice.Race!.allNetworkPlayers.Count); // the map keeps every car that ever raced
        _room.Until(() => carol.Context.Scenes.ActiveScene.BuildIndex == 0);

        alice.Race!.Quit(); // the master
        _room.Until(() => bob.Race!.allNetworkPlayersInOrder.Count == 1 && bob.Session.Client.IsMasterClient);
        Assert.True(bob.Race!.raceStarted);
        Assert.NotNull(bob.Local);
        _room.Step(30);
        Assert.True(bob.Race!.raceStarted);
    }

    [Fact]
    public void WhenTheServerGoesAwayEveryRaceEndsWithAMessageAndTheWalletIsKept()
    {
        var alice = _room.Join("Alice");
        var bob = _room.Join("Bob");
        foreach (var p in _room.Players) p.Context.Preferences.SetInt(VX_API.CurrencyKey, 750);
        _room.StartRace();
        alice.Local!.currentDriftCoins = 40f;

        _room.Server.Shutdown("Server shutting down");
        _room.ServerRunning = false;
        _room.Until(() => _room.Players.All(p => p.Context.Scenes.ActiveScene.BuildIndex == 0));
        foreach (var p in _room.Players)
        {
            Assert.Equal(750, p.Context.Preferences.GetInt(VX_API.CurrencyKey, 0));
            Assert.StartsWith(VX_GameplayManager.LostConnectionMessage, VX_UIInformer.Of(p.Context)!.infoText!.Content);
        }
    }

    [Fact]
    public void WhenTheServerFallsSilentTheHudSaysSoAtOnceAndTheGameGivesUpAfterFiveSeconds()
    {
        var alice = _room.Join("Alice");
        _room.Join("Bob");
        alice.Context.Preferences.SetInt(VX_API.CurrencyKey, 750);
        _room.StartRace();
        _room.Step(60);
        var latency = alice.Context.FindAll<VX_LatencyText>().Single().SceneObject.GetComponent<Sideways.Engine.UI.Text>()!;
        Assert.EndsWith(" Ms", latency.Content);
        Assert.DoesNotContain("?", latency.Content);

        _room.ServerRunning = false; // killed: no goodbye, nothing more on the wire
        _room.Step(50); // 0.83 s
        Assert.False(alice.Session.Client.ConnectionTroubled);
        _room.Step(12); // past 1 s
        Assert.True(alice.Session.Client.ConnectionTroubled);
        Assert.Equal(VX_LatencyText.TroubleText, latency.Content);
        Assert.Equal(1, alice.Context.Scenes.ActiveScene.BuildIndex);

        // Five seconds of silence in all (300 frames of 1/60 s, counted from the last word heard): back to the menu,
        // saying why, coins kept.
        _room.Step(280 - 62);
        Assert.Equal(1, alice.Context.Scenes.ActiveScene.BuildIndex);
        _room.Until(() => _room.Players.All(p => p.Context.Scenes.ActiveScene.BuildIndex == 0), maxFrames: 25);
        Assert.Equal(750, alice.Context.Preferences.GetInt(VX_API.CurrencyKey, 0));
        Assert.StartsWith(VX_GameplayManager.LostConnectionMessage, VX_UIInformer.Of(alice.Context)!.infoText!.Content);
    }
}
