using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Levels;

/// <summary>
/// The level select's loading overlay: names the level being opened, its target and time, and fills a bar over
/// the wait before the level scene loads.
/// </summary>
public sealed class LevelLoadingOverlay : Component
{
    public Text? title;
    public Text? details;
    public Slider? bar;

    /// <summary>Seconds the bar takes to fill.</summary>
    public float duration = LevelSelectdrift.EnterDelaySeconds;

    private float _elapsed;

    protected override void OnEnabled()
    {
        _elapsed = 0f;
        bar?.SetValueWithoutNotify(0f);
        var levels = DriftLevelCatalog.Levels;
        if (levels.Count == 0) return;
        var level = levels[DriftLevelProgress.ReadLevelId(Context.Preferences, levels.Count)];
        if (title != null) title.Content = $"LEVEL {level.Number.ToString(CultureInfo.InvariantCulture)}  ·  {level.Name.ToUpperInvariant()}";
        if (details != null)
            details.Content = string.Format(CultureInfo.InvariantCulture, "Bank {0:N0} points in {1}", level.RequiredPoints, LevelClock.FormatShown((int)level.TimeLimit));
    }

    protected override void OnUpdate()
    {
        if (bar == null || _elapsed >= duration) return;
        _elapsed += Clock.DeltaTime;
        bar.SetValueWithoutNotify(duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f);
    }
}
