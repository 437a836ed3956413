using System.Text.Json;
using Sideways.Engine.Logging;
using Sideways.Game.Services;
using Sideways.Services.Ads;

namespace Sideways.Game;

/// <summary>
/// What a deployment of the game is configured with (content/settings.json): product name, version, the ad
/// identifiers, the maker's service addresses and the room services of online play. Identifiers live here, never in
/// code; a missing or broken file logs why and runs on the defaults.
/// </summary>
public sealed record DeploymentSettings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string ProductName { get; init; } = "Sideways";
    public string Version { get; init; } = "0.0.0";
    public AdsOptions Ads { get; init; } = new();

    /// <summary>Ad unit ids of the menu's own ad placements.</summary>
    public AdPlacementSettings Placements { get; init; } = new();

    /// <summary>Status host, bug-report address, promoted store ids, push app id.</summary>
    public ServiceSettings Services { get; init; } = new();

    /// <summary>Seconds between the daily wheel's free spins (one day as shipped; a test deployment may shorten it).</summary>
    public int TimedWheelIntervalSeconds { get; init; } = DefaultTimedWheelIntervalSeconds;

    public const int DefaultTimedWheelIntervalSeconds = 24 * 60 * 60;

    /// <summary>The daily wheel's interval; a value of 0 or less in the file falls back to one day.</summary>
    public TimeSpan TimedWheelInterval => TimeSpan.FromSeconds(TimedWheelIntervalSeconds > 0 ? TimedWheelIntervalSeconds : DefaultTimedWheelIntervalSeconds);

    /// <summary>Room services by region; none means online play runs on the game's own local service.</summary>
    public Net.NetworkOptions Network { get; init; } = new();

    /// <summary>Reads the settings beside the content; never throws.</summary>
    public static DeploymentSettings Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path))
        {
            Log.Warning("settings", $"{path} is missing; using the built-in defaults (no advertisements).");
            return new DeploymentSettings();
        }
        try
        {
            var text = Engine.DataFileLimits.Read(path, out var tooLarge) ?? throw new InvalidDataException(tooLarge);
            var read = JsonSerializer.Deserialize<DeploymentSettings>(text, Json);
            if (read == null)
            {
                Log.Error("settings", $"{path} holds null; using the built-in defaults.");
                return new DeploymentSettings();
            }
            // A value written as null means "not configured", like a missing one: named once, the default used.
            var defaults = new DeploymentSettings();
            var nulls = new List<string>();
            T Or<T>(T? value, T fallback, string name) where T : class
            {
                if (value != null) return value;
                nulls.Add(name);
                return fallback;
            }
            var settings = read with
            {
                ProductName = Or(read.ProductName, defaults.ProductName, "productName"),
                Version = Or(read.Version, defaults.Version, "version"),
                Ads = Or(read.Ads, new(), "ads"),
                Placements = Or(read.Placements, new(), "placements"),
                Services = Or(read.Services, new(), "services"),
                Network = Or(read.Network, new(), "network"),
            };
            if (settings.TimedWheelIntervalSeconds <= 0)
                Log.Warning("settings", $"{path}: timedWheelIntervalSeconds must be above 0; the wheel waits one day.");
            if (nulls.Count > 0)
                Log.Warning("settings", $"{path}: {string.Join(", ", nulls)} {(nulls.Count == 1 ? "is" : "are")} null; using the built-in defaults for {(nulls.Count == 1 ? "it" : "them")}.");
            settings.Ads.Validate();
            settings.Services.Validate();
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or ArgumentException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error("settings", $"{path} could not be used ({e.Message}); using the built-in defaults.");
            return new DeploymentSettings();
        }
    }
}
