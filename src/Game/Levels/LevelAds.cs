using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Services.Ads;

namespace Sideways.Game.Levels;

/// <summary>The level flow's interstitial through the ads wrapper (none when the game runs without one).</summary>
public static class LevelAds
{
    /// <summary>Shows an interstitial if the wrapper has one ready; returns whether it did.</summary>
    public static bool ShowInterstitial(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var ads = context.GetService<AdsWrapper>();
        if (ads == null || ads.IsDestroyed)
        {
            Log.Info("ads", "No ads wrapper: the level opens without an interstitial.");
            return false;
        }
        return ads.ShowInterstitial();
    }
}
