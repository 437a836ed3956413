using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;

namespace Sideways.Engine.Rendering;

/// <summary>
/// The engine's quality levels (0 Low, 1 Medium, 2 High) and the one in use for a running game. The level in use is
/// kept in the preferences under <see cref="PreferenceKey"/>, so it survives a restart; a stored level outside the
/// list is read as the nearest level, with one log line.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The preference key that keeps the level in use.</summary>
    public const string PreferenceKey = "QualityLevel";

    /// <summary>The level of a first start.</summary>
    public const int DefaultLevel = 2;

    private static readonly QualityLevel[] DefaultLevels =
    [
        new("Low", antiAliasing: false, shadows: false, shadowMapSize: 1024, shadowDistance: 40f, shadowSoftness: 1,
            particleBudget: 192, skidMarkPoints: 150, smokeRate: 0.35f, renderScale: 0.6f),
        new("Medium", antiAliasing: false, shadows: true, shadowMapSize: 1024, shadowDistance: 45f, shadowSoftness: 1,
            particleBudget: 512, skidMarkPoints: 300, smokeRate: 0.7f, renderScale: 1f),
        new("High", antiAliasing: true, shadows: true, shadowMapSize: 2048, shadowDistance: 70f, shadowSoftness: 2,
            particleBudget: 1024, skidMarkPoints: 500, smokeRate: 1f, renderScale: 1f),
    ];

    private readonly IPreferenceStore? _store;
    private int _level;

    /// <summary>Levels from a store (null: nothing is kept); reads the stored level.</summary>
    public QualitySettings(IPreferenceStore? store)
    {
        _store = store;
        _level = DefaultLevel;
        if (store == null || !store.HasKey(PreferenceKey)) return;
        int stored = store.GetInt(PreferenceKey, DefaultLevel);
        _level = Math.Clamp(stored, 0, DefaultLevels.Length - 1);
        if (_level != stored)
            Log.Warning("quality", $"The stored quality level {stored} is not one of 0..{DefaultLevels.Length - 1}; using {_level} ({Names[_level]}).");
    }

    /// <summary>The quality settings of a running game (created from its preferences on first use).</summary>
    public static QualitySettings Of(GameContext context)
    {
        var s = context.GetService<QualitySettings>();
        if (s != null) return s;
        s = new QualitySettings(context.Preferences);
        context.SetService(s);
        return s;
    }

    /// <summary>The settings of the current game.</summary>
    public static QualitySettings Current => Of(GameContext.Current);

    public IReadOnlyList<QualityLevel> Levels => DefaultLevels;

    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(DefaultLevels, l => l.Name);

    /// <summary>Index of the level in use.</summary>
    public int Level => _level;

    /// <summary>The level in use.</summary>
    public QualityLevel Settings => DefaultLevels[_level];

    /// <summary>Goes up by one at every change of level, so that drawing code can notice a change without events.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Switches to level <paramref name="level"/> (clamped to the list) and keeps it. Expensive changes (a new
    /// shadow map) happen at the next frame either way; the flag is kept for callers that state it.
    /// </summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(level, 0, DefaultLevels.Length - 1);
        _store?.SetInt(PreferenceKey, clamped);
        if (clamped == _level) return;
        _level = clamped;
        Version++;
    }
}
