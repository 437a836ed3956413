/*
 * Polls the HUD player's crash counter once a frame instead of subscribing to an event. A changed
 * count writes the lost points and restarts the countdown, and the panel shows for as long as time
 * is left.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;

namespace Sideways.Game.Ui;

/// <summary>Tells the player for a moment that a crash wiped the running drift, and how many points went with it.</summary>
public sealed class DriftLostNotice : Component
{
    public const string Caption = "CRASH! DRIFT LOST";

    /// <summary>Seconds the notice stays up.</summary>
    public const float ShowSeconds = 1.8f;

    public SceneObject? panel;
    public Text? lostPoints;

    private VX_UICanvasManager? _hud;
    private VX_PlayerManager? _player;
    private int _seenCrashes;
    private float _left;

    protected override void OnCreated() => _hud = GetComponentInParent<VX_UICanvasManager>(true);

    protected override void OnLateUpdate()
    {
        var player = _hud?.Player;
        if (player.IsMissing()) return;
        // A newly seen player's count becomes the baseline, so crashes counted before the switch
        // raise no notice.
        if (!ReferenceEquals(player, _player))
        {
            _player = player;
            _seenCrashes = player!.CrashedDrifts;
        }
        if (player!.CrashedDrifts != _seenCrashes)
        {
            _seenCrashes = player.CrashedDrifts;
            _left = ShowSeconds;
            if (lostPoints != null) lostPoints.Content = "-" + HudFormat.Points(player.LastCrashedPoints);
        }
        else if (_left > 0f) _left -= Clock.DeltaTime;
        bool show = _left > 0f;
        // The flag is written only when it differs, so the panel is not switched again every
        // frame.
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
    }
}
