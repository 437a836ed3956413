using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Demo;

/// <summary>One line of the demo lobby's room list: the room's name, its players over its maximum, and a join button.</summary>
public sealed class KMTV_PhotonUIRoom : Component
{
    public string roomNameString = "";
    public Text? roomName;
    public Text? maxPlayers;

    public void Check(string roomName, string maxPlayers)
    {
        roomNameString = roomName;
        if (this.roomName != null) this.roomName.Content = roomName;
        if (this.maxPlayers != null) this.maxPlayers.Content = maxPlayers;
    }

    public void JoinRoom()
    {
        var lobby = Context.GetService<KMTV_PhotonManager>();
        if (lobby.IsAlive()) lobby!.JoinSelectedRoom(this);
    }
}
