using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;

namespace Sideways.Game.Ui;

/// <summary>
/// One line of the online result list on the race-over panel: place, nickname and final points of one car. The HUD
/// creates one per online car and sets <see cref="player"/>; the line keeps itself up to date (the online
/// scoreboard work).
/// </summary>
public sealed class VX_UI_NetworkPlayerEndScore : Component
{
    public VX_PlayerManager? player;
    public Text? playerPlace;
    public Text? playerName;
    public Text? playerScore;
}
