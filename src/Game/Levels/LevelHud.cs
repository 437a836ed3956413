using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Ui;

namespace Sideways.Game.Levels;

/// <summary>
/// The level canvas's own readout around the level controller's texts: the level's name, a bar of banked points
/// against the target, a timer that turns red in the last seconds, and the time-out card's summary. Hides the level
/// card once the level is over, when the results or the time-out card take the screen.
/// </summary>
public sealed class LevelHud : Component
{
    /// <summary>Seconds left below which the timer turns red.</summary>
    public const float WarningSeconds = 10f;

    public LevelLoaderdrift? loader;
    public SceneObject? levelPanel;
    public Text? levelName;
    public Slider? progress;
    public Text? progressText;
    public Text? timerText;
    public Text? timeOutSummary;

    public Color timerColor = HudStyle.TextColor;
    public Color warningColor = Color.FromBytes(255, 72, 60);

    private driftlevelkontrol? _level;
    private VX_PlayerManager? _player;
    private float _shownBanked = float.NaN;
    private bool _warning;
    private bool _summarised;

    protected override void OnLateUpdate()
    {
        if (_level.IsMissing())
        {
            _level = loader?.ActiveLevel;
            if (_level == null) return;
            int id = loader!.ActiveLevelId;
            var levels = DriftLevelCatalog.Levels;
            if (levelName != null) levelName.Content = (uint)id < (uint)levels.Count ? levels[id].Name.ToUpperInvariant() : "";
        }
        var level = _level!;

        if (level.Succeeded || level.TimedOut)
        {
            if (levelPanel != null && levelPanel.ActiveSelf) levelPanel.SetActive(false);
            if (level.TimedOut && !_summarised) Summarise(level);
            return;
        }

        if (timerText != null)
        {
            bool warn = level.timeron && level.timer < WarningSeconds;
            if (warn != _warning)
            {
                _warning = warn;
                timerText.Color = warn ? warningColor : timerColor;
            }
        }

        if (_player.IsMissing()) _player = VX_GameplayManager.Instance?.LocalPlayer;
        float banked = _player?.totalDriftPoints ?? 0f;
        if (banked == _shownBanked) return;
        _shownBanked = banked;
        float target = level.gereklipuan;
        if (progress != null) progress.SetValueWithoutNotify(target > 0f ? Math.Clamp(banked / target, 0f, 1f) : 1f);
        if (progressText != null) progressText.Content = string.Format(CultureInfo.InvariantCulture, "{0:F0} / {1:F0}", banked, target);
    }

    private void Summarise(driftlevelkontrol level)
    {
        _summarised = true;
        if (timeOutSummary == null) return;
        if (_player.IsMissing()) _player = VX_GameplayManager.Instance?.LocalPlayer;
        float banked = _player?.totalDriftPoints ?? 0f;
        timeOutSummary.Content = string.Format(CultureInfo.InvariantCulture,
            "Level {0}: {1:F0} of {2:F0} points banked", level.seviye, banked, level.gereklipuan);
    }
}
