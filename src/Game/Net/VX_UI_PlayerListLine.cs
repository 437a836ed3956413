using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Net;

/// <summary>One player of the room list: nickname, ready state, and the host's kick button for the others.</summary>
public sealed class VX_UI_PlayerListLine : Component
{
    public const string ReadyText = "Ready";
    public const string NotReadyText = "Not Ready";
    public static readonly Color ReadyColor = Color.FromBytes(58, 200, 120);
    public static readonly Color NotReadyColor = Color.FromBytes(160, 170, 188);

    public Text? PlayerNameText;
    public Text? PlayerReadyText;
    public SceneObject? kickButton;
    private string playerName = "";
    public bool isPlayerReady;

    /// <summary>The actor number of the player shown (lines are keyed by it: two players may share a nickname).</summary>
    public int ActorNumber { get; private set; }

    public string PlayerName => playerName;

    protected override void OnEnabled() => kickButton?.SetActive(false);

    protected override void OnStart() => kickButton?.GetComponent<Button>()?.OnClick.AddListener(KickPlayer);

    /// <summary>Shows <paramref name="nickName"/>, not ready; the host sees a kick button on everyone else's line.</summary>
    public void Register(string nickName, int actorNumber = 0, bool localIsHost = false, bool isLocal = false)
    {
        playerName = nickName;
        ActorNumber = actorNumber;
        if (PlayerNameText != null) PlayerNameText.Content = isLocal ? nickName + " (you)" : nickName;
        SetPlayerReady(false);
        kickButton?.SetActive(localIsHost && !isLocal);
    }

    public void SetPlayerReady(bool playerReady)
    {
        isPlayerReady = playerReady;
        if (PlayerReadyText == null) return;
        PlayerReadyText.Content = playerReady ? ReadyText : NotReadyText;
        PlayerReadyText.Color = playerReady ? ReadyColor : NotReadyColor;
    }

    /// <summary>The line's kick button: asks the host to confirm.</summary>
    public void KickPlayer()
    {
        if (playerName.Length > 0) VX_PhotonLobbyManager.Instance?.KickPlayerPanel(playerName);
    }
}
