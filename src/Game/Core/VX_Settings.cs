using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Logging;

namespace Sideways.Game.Core;

/// <summary>
/// The race core's authored tuning: drift scoring, the start balance, shared sounds and the collision filter.
/// Loaded from content/resources/VX_Settings.json; never written at run time. Sounds are sound-bank clip names.
/// The field defaults are the shipped file's values, so a game whose file is broken plays (and sounds) the same.
/// </summary>
public sealed class VX_Settings : ILoadedAsset
{
    /// <summary>The largest game-speed factor a settings file may ask for.</summary>
    public const float MaximumTimeScale = 10f;

    /// <summary>Game-speed factor applied when a race starts and when a paused offline race resumes.</summary>
    public float timeScale = 1f;

    /// <summary>Coin balance before anything was stored under "Currency".</summary>
    public int startCurrency = 10000;

    /// <summary>Drift points per second of scoring drift, per unit of multiplier.</summary>
    public int driftPointsMP = 200;

    /// <summary>Coins per second of scoring drift, before the integer division by the multiplier.</summary>
    public int driftCoinsMP = 10;

    /// <summary>Seconds of sustained drift before points accrue; also the level below which a drift is banked.</summary>
    public float driftTime = 1f;

    /// <summary>Minimum speed in km/h for a drift to score.</summary>
    public float driftSpeed = 25f;

    public bool resetDriftPointsAfterCollision = true;

    /// <summary>Impact (m/s along the contact normal) at or above which a collision wipes the running drift.</summary>
    public float minimumCollision = 5f;

    public string? countingPointsAudioClip = "coin";
    public string? labelSlideAudioClip = "ui_slide";

    /// <summary>Crash sounds; one is picked at random per crash.</summary>
    public string[] crashedAudioClips = ["crash_1", "crash_2", "crash_3"];

    public string? mainMenuSoundtrack = "menu_music";
    public string? gameplaySoundtrack = "gameplay_music";

    /// <summary>
    /// Layer mask (bit n = layer n) of objects that never count as a collision for drift scoring; by default the
    /// prop layer, so knocking over cones keeps the drift alive.
    /// </summary>
    public int ignoreLayers = 1 << RaceLayers.PropLayer;

    /// <summary>The running game's settings asset, or null when it is missing.</summary>
    public static VX_Settings? Instance => SharedAsset.Get<VX_Settings>();

    /// <summary>Whether <paramref name="layer"/> is in <see cref="ignoreLayers"/>.</summary>
    public bool IsIgnoredLayer(int layer) => layer is >= 0 and < 32 && (ignoreLayers & (1 << layer)) != 0;

    /// <summary>
    /// Brings hand-edited values back into their sane ranges, with one log line naming each change: a time scale
    /// of 0 or less would make a race that never ends, a huge one a frame that never finishes.
    /// </summary>
    public void OnLoaded(string file)
    {
        var defaults = new VX_Settings();
        var changes = new List<string>();
        timeScale = Repair(nameof(timeScale), timeScale, v => v > 0f && v <= MaximumTimeScale,
            v => v > MaximumTimeScale ? MaximumTimeScale : defaults.timeScale, "(0, 10]");
        startCurrency = Repair(nameof(startCurrency), startCurrency, v => v >= 0, _ => 0, "0 or more");
        driftPointsMP = Repair(nameof(driftPointsMP), driftPointsMP, v => v >= 0, _ => 0, "0 or more");
        driftCoinsMP = Repair(nameof(driftCoinsMP), driftCoinsMP, v => v >= 0, _ => 0, "0 or more");
        driftTime = Repair(nameof(driftTime), driftTime, v => v is >= 0f and <= 60f, v => v > 60f ? 60f : defaults.driftTime, "0 to 60 s");
        driftSpeed = Repair(nameof(driftSpeed), driftSpeed, v => v is >= 0f and <= 500f, v => v > 500f ? 500f : defaults.driftSpeed, "0 to 500 km/h");
        minimumCollision = Repair(nameof(minimumCollision), minimumCollision, v => v is >= 0f and <= 1000f, v => v > 1000f ? 1000f : defaults.minimumCollision, "0 to 1000 m/s");
        if (crashedAudioClips == null)
        {
            crashedAudioClips = [];
            changes.Add("crashedAudioClips null, using none");
        }
        if (changes.Count > 0)
            Log.Warning("content", $"{file}: values out of range: {string.Join("; ", changes)}.");

        TValue Repair<TValue>(string name, TValue value, Func<TValue, bool> sane, Func<TValue, TValue> repaired, string range)
            where TValue : IFormattable
        {
            if (sane(value)) return value;
            var fixedValue = repaired(value);
            changes.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {value} is outside {range}, using {fixedValue}"));
            return fixedValue;
        }
    }

    internal static VX_Settings For(GameContext context) => SharedAsset.GetOrDefault<VX_Settings>(context);
}
