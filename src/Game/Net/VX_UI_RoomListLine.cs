/*
 * Shows one room as a row of texts and a button; Initialize fills the row and keeps the room's
 * name, which a click later hands to the lobby manager.
 */
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Net;

/// <summary>One room of the lobby's list: name, track, players, and a button that joins it ("Full" when full).</summary>
public sealed class VX_UI_RoomListLine : Component
{
    public const string JoinText = "Join";
    public const string FullText = "Full";

    public Text? RoomNameText;
    public Text? MapNameText;
    public Text? RoomPlayersText;
    public Button? JoinRoomButton;
    private string roomName = "";

    public string RoomName => roomName;

    protected override void OnStart() => JoinRoomButton?.OnClick.AddListener(Join);

    public void Initialize(string roomName, string mapName, byte currentPlayers, byte maxPlayers)
    {
        this.roomName = roomName;
        if (RoomNameText != null) RoomNameText.Content = roomName;
        if (MapNameText != null) MapNameText.Content = mapName;
        if (RoomPlayersText != null)
            RoomPlayersText.Content = currentPlayers.ToString(CultureInfo.InvariantCulture) + " / " + maxPlayers.ToString(CultureInfo.InvariantCulture);
        // Equal counts close the room: 3 of 4 leaves it open, 4 of 4 does not, and neither does 0
        // of 0.
        bool open = currentPlayers < maxPlayers;
        if (JoinRoomButton == null) return;
        JoinRoomButton.Interactable = open;
        if (JoinRoomButton.SceneObject.GetComponentInChildren<Text>(true) is { } label) label.Content = open ? JoinText : FullText;
    }

    /// <summary>
    /// Reads the field at click time, so a row initialized again joins its latest room; with no
    /// lobby manager the click does nothing.
    /// </summary>
    private void Join() => VX_PhotonLobbyManager.Instance?.JoinRoom(roomName);
}
