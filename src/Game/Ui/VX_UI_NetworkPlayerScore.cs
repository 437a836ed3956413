using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Platform;

namespace Sideways.Game.Ui;

/// <summary>
/// One line of the live online scoreboard: place, nickname and banked points of one car. The HUD creates one per
/// online car and sets <see cref="player"/>; the line keeps itself up to date and in ranking order. The local
/// player's line is green; a line whose car left the race turns red.
/// </summary>
public sealed class VX_UI_NetworkPlayerScore : Component
{
    public static readonly Color LocalColor = new(0f, 1f, 0f, 1f);
    public static readonly Color GoneColor = new(1f, 0f, 0f, 1f);

    public VX_PlayerManager? player;
    public Text? playerPlace;
    public Text? playerName;
    public Text? playerScore;
    public Image? background;
    private Color backgroundColor;

    private int _shownPlace = -1;
    private long _shownPoints = long.MinValue;

    protected override void OnStart()
    {
        if (background != null) backgroundColor = background.Color;
    }

    protected override void OnUpdate()
    {
        if (ScoreLineText.Gone(player))
        {
            if (background != null) background.Color = GoneColor;
            return;
        }
        var p = player!;
        ScoreLineText.Name(playerName, p);
        ScoreLineText.Points(playerScore, p.totalDriftPoints, ref _shownPoints);
        if (background != null)
            background.Color = NetworkSession.Of(Context).IsOwnedByOtherPlayer(p.SceneObject) ? backgroundColor : LocalColor;
        ScoreLineText.Place(this, p, playerPlace, ref _shownPlace);
    }

    protected override void OnCloned()
    {
        _shownPlace = -1;
        _shownPoints = long.MinValue;
    }
}
