using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;

namespace Sideways.Game.Ui;

/// <summary>
/// One line of the online result list on the race-over panel: place, nickname and final points (banked plus the
/// drift still running) of one car. A line whose car left the race hides itself.
/// </summary>
public sealed class VX_UI_NetworkPlayerEndScore : Component
{
    public VX_PlayerManager? player;
    public Text? playerPlace;
    public Text? playerName;
    public Text? playerScore;

    private int _shownPlace = -1;
    private long _shownPoints = long.MinValue;

    protected override void OnUpdate()
    {
        if (ScoreLineText.Gone(player))
        {
            SceneObject.SetActive(false);
            return;
        }
        var p = player!;
        ScoreLineText.Name(playerName, p);
        ScoreLineText.Points(playerScore, p.totalDriftPoints + p.currentDriftPoints, ref _shownPoints);
        ScoreLineText.Place(this, p, playerPlace, ref _shownPlace);
    }

    protected override void OnCloned()
    {
        _shownPlace = -1;
        _shownPoints = long.MinValue;
    }
}
