/*
 * Tests demo cars that are shared between two games in one room. OnlineRaceFixture supplies the
 * players and steps them together. A car is followed from one game to the other by its view id,
 * which both sessions use for the same car. Replacing a car therefore means that the new id turns
 * up on the other side and the old id is gone there. The tests cover the city entered directly,
 * the city reached from the lobby, and the offline menu used inside a room.
 */
using Sideways.Engine;
using Sideways.Game.Demo;
using Sideways.Game.Tests.Net;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Demo;

public class OnlineCityTests
{
    /// <summary>
    /// Actors count from 1 and slots from 0. With 4 points actor 4 gets slot 3, actor 5 wraps to
    /// slot 0 and actor 8 is back at slot 3. With no points there is nothing to wrap by, so the
    /// answer is null.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0)]
    [InlineData(4, 4, 3)]
    [InlineData(5, 4, 0)] // actors take the points in turn and wrap around
    [InlineData(8, 4, 3)]
    [InlineData(3, 1, 0)]
    [InlineData(2, 0, null)] // no spawn points: no slot, the car goes to the origin
    public void Each_actor_takes_its_spawn_point_in_turn(int actor, int points, int? slot) =>
        Assert.Equal(slot, KMTV_PhotonDemo.SpawnSlot(actor, points));

    [Fact]
    public void The_city_connects_by_itself_and_a_car_spawned_twice_replaces_the_first_for_everyone()
    {
        using var room = new OnlineRaceFixture();
        var alpha = room.Open("Alpha");
        var bravo = room.Open("Bravo");
        foreach (var p in new[] { alpha, bravo })
        {
            p.Context.MakeCurrent();
            p.Context.Scenes.LoadImmediate(DemoCityScene.OnlineName);
            room.Step(); // one game at a time, so the first one's room exists when the second looks for one
            room.Until(() => p.Session.InRoom && Demo(p).menu!.ActiveSelf);
        }
        // Same room name on both sides: Bravo found Alpha's room and did not make a second one.
        Assert.Equal(alpha.Session.Client.CurrentRoom!.Name, bravo.Session.Client.CurrentRoom!.Name);

        // The steps above ran both games, so Alpha's context is made current again before anything
        // is spawned in it.
        alpha.Context.MakeCurrent();
        var demo = Demo(alpha);
        demo.SelectVehicle(1);
        var first = demo.Spawn()!;
        Assert.Same(first, KMTV_SceneManager.Of(alpha.Context).ActivePlayerVehicle);
        Assert.True(first.CanControl);
        // Alpha is actor 1: the first spawn point, one unit up.
        Assert.Equal(demo.spawnPoints[0].Position.X, first.Transform.Position.X, 3);
        // Taken while the car still exists, because the id is needed after the car has been
        // replaced.
        int firstId = alpha.Session.GetViewId(first.SceneObject);
        room.Until(() => bravo.Session.FindViewObject(firstId) != null);

        alpha.Context.MakeCurrent();
        demo.SelectVehicle(2);
        var second = demo.Spawn()!;
        int secondId = alpha.Session.GetViewId(second.SceneObject);
        Assert.NotEqual(firstId, secondId);
        // Both halves matter: the new car alone would also be there if the old one had been left
        // behind as a duplicate.
        room.Until(() => bravo.Session.FindViewObject(secondId) != null && bravo.Session.FindViewObject(firstId) == null);
        Assert.Contains(KMTV_DemoVehicles_Photon.Instance!.vehicles[2], bravo.Session.FindViewObject(secondId)!.Name);
    }

    [Fact]
    public void A_room_joined_in_the_demo_lobby_opens_the_online_city_on_the_same_connection()
    {
        using var room = new OnlineRaceFixture();
        var alpha = room.Open("Alpha");
        alpha.Context.Scenes.LoadImmediate(DemoLobbyScene.Name);
        room.Step();
        var lobby = alpha.Context.FindFirst<KMTV_PhotonManager>()!;
        // Fills in the name without raising the field's change event; Connect reads it from the
        // field.
        lobby.nickPanel!.SetTextWithoutNotify("Alpha");
        lobby.Connect();
        room.Until(() => alpha.Session.Client.InLobby);
        lobby.CreateRoom();
        // Creating the room is what leads to the scene change, so the wait is for the city's scene
        // and for its demo component, which Demo needs below.
        room.Until(() => alpha.Context.Scenes.ActiveScene.Name == DemoCityScene.OnlineName && alpha.Context.FindFirst<KMTV_PhotonDemo>() != null);
        room.Step(2);
        Assert.True(Demo(alpha).menu!.ActiveSelf);
        Assert.Equal("Alpha", alpha.Session.Client.NickName); // the city did not connect again under a name of its own
        Assert.NotNull(Demo(alpha).Spawn());
    }

    [Fact]
    public void In_a_room_the_demo_menu_puts_a_prototype_car_on_the_road_for_everyone_and_a_second_one_replaces_it()
    {
        using var room = new OnlineRaceFixture();
        var alpha = room.Join("Alpha");
        var bravo = room.Join("Bravo");
        foreach (var p in new[] { alpha, bravo })
        {
            p.Context.MakeCurrent();
            p.Context.Scenes.LoadImmediate(DemoCityScene.CarSelectionName);
        }
        // Lets both scenes start, so that each game has its own car standing there before any key
        // is pressed.
        room.Step(3);
        var parked = KMTV_SceneManager.Of(alpha.Context).ActivePlayerVehicle!;
        var bravosOwn = KMTV_SceneManager.Of(bravo.Context).ActivePlayerVehicle!;
        var prototypes = KMTV_Prototype_Photon.Instance!.vehicles;

        // Key 2 on the demo menu, as the player presses it.
        Press(room, alpha, Key.Alpha2);
        var first = KMTV_SceneManager.Of(alpha.Context).ActivePlayerVehicle!;
        // A view id of 0 would mean a car that exists in this game alone, so the id must differ
        // from 0 for the other player to see it.
        int firstId = alpha.Session.GetViewId(first.SceneObject);
        Assert.NotEqual(0, firstId);
        Assert.True(parked.IsMissing());
        // Key 2 picks index 1, as the keys count from 1 and the list from 0.
        Assert.StartsWith(prototypes[1], first.SceneObject.Name);
        Assert.True(first.CanControl);
        Assert.Equal(-37f, first.Transform.Position.X, 1); // where the parked car stood
        room.Until(() => bravo.Session.FindViewObject(firstId) != null);

        Press(room, alpha, Key.Alpha3);
        var second = KMTV_SceneManager.Of(alpha.Context).ActivePlayerVehicle!;
        int secondId = alpha.Session.GetViewId(second.SceneObject);
        Assert.NotEqual(firstId, secondId);
        Assert.StartsWith(prototypes[2], second.SceneObject.Name);
        room.Until(() => bravo.Session.FindViewObject(secondId) != null && bravo.Session.FindViewObject(firstId) == null);
        // The old car must be gone in Alpha's own game as well as in Bravo's.
        Assert.Null(alpha.Session.FindViewObject(firstId));
        Assert.StartsWith(prototypes[2], bravo.Session.FindViewObject(secondId)!.Name);
        // Bravo keeps its own car; the copy of Alpha's is not handed to Bravo.
        Assert.Same(bravosOwn, KMTV_SceneManager.Of(bravo.Context).ActivePlayerVehicle);
    }

    /// <summary>
    /// Steps the entire room and not just this player, so messages caused by the key press can
    /// start on their way. The release gets its own step, so the next press counts as a new one.
    /// </summary>
    private static void Press(OnlineRaceFixture room, OnlineRaceFixture.Player p, Key key)
    {
        var keys = p.Context.Input.State.Keys;
        keys[(int)key] = true;
        room.Step();
        keys[(int)key] = false;
        room.Step();
    }

    /// <summary>
    /// Looked up afresh on each call, since the component belongs to whichever scene is loaded. The
    /// city scene must be loaded first, or the result is null.
    /// </summary>
    private static KMTV_PhotonDemo Demo(OnlineRaceFixture.Player p) => p.Context.FindFirst<KMTV_PhotonDemo>()!;
}
