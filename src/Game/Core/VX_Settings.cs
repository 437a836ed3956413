using Sideways.Engine;

namespace Sideways.Game.Core;

/// <summary>
/// The race core's authored tuning: drift scoring, the start balance, shared sounds and the collision filter.
/// Loaded from content/resources/VX_Settings.json; never written at run time. Sounds are sound-bank clip names.
/// </summary>
public sealed class VX_Settings
{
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

    public string? countingPointsAudioClip;
    public string? labelSlideAudioClip;

    /// <summary>Crash sounds; one is picked at random per crash.</summary>
    public string[] crashedAudioClips = [];

    public string? mainMenuSoundtrack;
    public string? gameplaySoundtrack;

    /// <summary>Layer mask (bit n = layer n) of objects that never count as a collision for drift scoring.</summary>
    public int ignoreLayers;

    /// <summary>The running game's settings asset, or null when it is missing.</summary>
    public static VX_Settings? Instance => SharedAsset.Get<VX_Settings>();

    /// <summary>Whether <paramref name="layer"/> is in <see cref="ignoreLayers"/>.</summary>
    public bool IsIgnoredLayer(int layer) => layer is >= 0 and < 32 && (ignoreLayers & (1 << layer)) != 0;

    internal static VX_Settings For(GameContext context) => SharedAsset.GetOrDefault<VX_Settings>(context);
}
