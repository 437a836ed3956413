using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Rendering;
using Sideways.Game.Net;
using Sideways.Game.Ui;
using Sideways.Network.Client;
using Sideways.Protocol;
using Sideways.Vehicle;

namespace Sideways.Game.Demo;

/// <summary>
/// The online demo city: started without a connection it connects, joins the lobby and a random room (creating one
/// when none is open) on its own; in a room the player picks a demo car and spawns it for everyone, carrying the
/// car's state stream. A second spawn replaces the first car on every client.
/// </summary>
public sealed class KMTV_PhotonDemo : Component, IRoomClientCallbacks
{
    private const string Channel = "demo";

    private bool connectedWithThis;
    private int selectedCarIndex;
    private int selectedBehaviorIndex;
    public Transform[] spawnPoints = [];
    public SceneObject? menu;

    private OnlineNetworkSession? _session;
    private readonly Random _random = new();

    private RoomClient? Client => _session?.Client;

    /// <summary>The car this player spawned last (null before the first spawn).</summary>
    public KMTV_CarController? SpawnedCar { get; private set; }

    protected override void OnStart()
    {
        _session = OnlineNetworkSession.Start(Context);
        _session.Client.AddCallbackTarget(this);
        if (!_session.Client.IsConnectedAndReady) ConnectToPhoton();
        else menu?.SetActive(true);
    }

    protected override void OnDestroyed() => Client?.RemoveCallbackTarget(this);

    private void ConnectToPhoton()
    {
        Log.Info(Channel, "Connecting to server");
        connectedWithThis = true;
        Inform("Connecting...");
        Client!.NickName = "New Player " + _random.Next(0, 99999);
        Client.ConnectUsingSettings();
    }

    protected override void OnUpdate()
    {
        var input = Context.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            // Back to the demos; leaving the room takes this player's car away for the others too.
            if (Client?.InRoom == true) Client.LeaveRoom();
            Context.Scenes.LoadScene(DemoSelectorScene.Name);
            return;
        }
        if (Client?.InRoom != true) return;
        var list = KMTV_DemoVehicles_Photon.Instance?.vehicles ?? [];
        for (int i = 0; i < list.Length && i < 9; i++)
        {
            if (!input.GetKeyDown(Key.Alpha1 + i)) continue;
            SelectVehicle(i);
            Spawn();
        }
    }

    /// <summary>
    /// Puts demo car <see cref="selectedCarIndex"/> on the road for the whole room, in place of the player's car (or
    /// at the spawn point this player's actor number picks), and hands it to the player.
    /// </summary>
    public KMTV_CarController? Spawn()
    {
        var session = _session;
        if (session == null || Client?.InRoom != true)
        {
            Inform("Join an online room to spawn a car for everyone.");
            return null;
        }
        var list = KMTV_DemoVehicles_Photon.Instance?.vehicles ?? [];
        if ((uint)selectedCarIndex >= (uint)list.Length)
        {
            Inform("Pick a car from the list first.");
            return null;
        }

        var (position, rotation) = SpawnPose(session.LocalActorNumber);
        RemovePlayerCarForAll(Context, session);
        var obj = session.InstantiateForAll(DemoCars.PhotonFolder + list[selectedCarIndex], position + Vector3.UnitY,
            KMTV_Demo.Heading(rotation), 0);
        var car = obj?.GetComponent<KMTV_CarController>();
        if (car == null)
        {
            Log.Error(Channel, $"The demo car '{list[selectedCarIndex]}' could not be put into the room.");
            return null;
        }
        KMTV_SceneManager.RegisterPlayerVehicle(car, isControllable: true, isEngineRunning: true);
        SpawnedCar = car;
        return car;
    }

    /// <summary>
    /// Takes the player's car away: for every client of the room when it is this player's networked car, else here.
    /// </summary>
    internal static void RemovePlayerCarForAll(GameContext context, OnlineNetworkSession session)
    {
        if (KMTV_SceneManager.Of(context).ActivePlayerVehicle is not { } old) return;
        KMTV_SceneManager.DeRegisterPlayerVehicle();
        int viewId = session.GetViewId(old.SceneObject);
        if (viewId != 0 && session.Client.Views.TryGetValue(viewId, out var view) && view.IsMine) session.Client.Destroy(view);
        else context.Destroy(old.SceneObject);
    }

    /// <summary>
    /// The player's car where it is; else, when that would be the origin, the spawn point of this actor (actors take
    /// the points in turn and wrap around); with neither, the origin facing north.
    /// </summary>
    internal (Vector3 Position, Quaternion Rotation) SpawnPose(int actor)
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (KMTV_SceneManager.Of(Context).ActivePlayerVehicle is { } car)
        {
            position = car.Transform.Position;
            rotation = car.Transform.Rotation;
        }
        if (position.LengthSquared() < 1e-10f && SpawnSlot(actor, spawnPoints.Length) is { } slot && spawnPoints[slot] != null)
        {
            position = spawnPoints[slot].Position;
            rotation = spawnPoints[slot].Rotation;
        }
        return (position, rotation);
    }

    /// <summary>The spawn point of actor <paramref name="actor"/> among <paramref name="count"/>: actor 1 takes the first.</summary>
    public static int? SpawnSlot(int actor, int count)
    {
        if (count <= 0 || actor < 1) return null;
        int a = actor;
        while (a > count) a -= count;
        return a - 1;
    }

    public void SelectVehicle(int index) => selectedCarIndex = index;

    public void SetBehavior(int index) => selectedBehaviorIndex = index;

    public void InitBehavior() => KMTV_SceneManager.SetBehavior(selectedBehaviorIndex);

    public void SetMobileController(int index)
    {
        if (index is >= 0 and <= 3) KMTV_SceneManager.SetMobileController(index);
    }

    public void SetQuality(int index) => QualitySettings.Of(Context).SetQualityLevel(index);

    public void RestartScene() => Context.Scenes.ReloadActiveScene();

    public void Quit() => Context.Quit();

    private void Inform(string text) => VX_UIInformer.Of(Context)?.Info(text);

    // ---- callbacks: only for the connection this component made ----

    void IRoomClientCallbacks.OnConnectedToMaster()
    {
        if (!connectedWithThis) return;
        Log.Info(Channel, "Connected to server");
        Log.Info(Channel, "Entering to lobby");
        Inform("Entering to lobby...");
        Client?.JoinLobby();
    }

    void IRoomClientCallbacks.OnJoinedLobby()
    {
        if (!connectedWithThis) return;
        Log.Info(Channel, "Entered to lobby");
        Inform("Creating / Joining Random Room");
        Client?.JoinRandomRoom();
    }

    void IRoomClientCallbacks.OnJoinRandomFailed(FailureCode code, string message)
    {
        if (!connectedWithThis) return;
        Log.Info(Channel, "Entered to room");
        Inform("Entered Room");
        Client?.JoinOrCreateRoom("New Room " + _random.Next(0, 999), new RoomOptions { MaxPlayers = 4, IsOpen = true, IsVisible = true });
    }

    void IRoomClientCallbacks.OnJoinedRoom()
    {
        if (connectedWithThis) menu?.SetActive(true);
    }

    void IRoomClientCallbacks.OnCreatedRoom()
    {
        if (connectedWithThis) menu?.SetActive(true);
    }
}
