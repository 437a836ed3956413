using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Ui;

namespace Sideways.Game.Net;

/// <summary>One player of the room list: nickname, ready state, and the host's kick button for the others.</summary>
public sealed class VX_UI_PlayerListLine : Component
{
    public const string ReadyText = "Ready";
    public const string NotReadyText = "Not Ready";
    public static readonly Color ReadyColor = Color.FromBytes(58, 200, 120);
    public static readonly Color NotReadyColor = Color.FromBytes(160, 170, 188);

    /// <summary>The colour of the local player's own name.</summary>
    public static readonly Color LocalNameColor = HudStyle.Drift;

    public Text? PlayerNameText;
    public Text? PlayerReadyText;
    public SceneObject? kickButton;
    /// <summary>The mark beside the local player's own line (shown only there).</summary>
    public SceneObject? localMark;
    private string playerName = "";
    public bool isPlayerReady;
    private Color? _nameColor;

    /// <summary>The actor number of the player shown (lines are keyed by it: two players may share a nickname).</summary>
    public int ActorNumber { get; private set; }

    public string PlayerName => playerName;

    /// <summary>True on the local player's own line.</summary>
    public bool IsLocal { get; private set; }

    protected override void OnEnabled() => kickButton?.SetActive(false);

    protected override void OnStart() => kickButton?.GetComponent<Button>()?.OnClick.AddListener(KickPlayer);

    /// <summary>Shows <paramref name="nickName"/>, not ready; the host sees a kick button on everyone else's line.</summary>
    public void Register(string nickName, int actorNumber = 0, bool localIsHost = false, bool isLocal = false)
    {
        playerName = nickName;
        ActorNumber = actorNumber;
        IsLocal = isLocal;
        // The line shows the nickname alone; the player's own line is told by its colour and its mark.
        if (PlayerNameText != null)
        {
            _nameColor ??= PlayerNameText.Color;
            PlayerNameText.Content = nickName;
            PlayerNameText.Color = isLocal ? LocalNameColor : _nameColor.Value;
        }
        localMark?.SetActive(isLocal);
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
