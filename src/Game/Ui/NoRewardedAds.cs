using Sideways.Engine.Logging;

namespace Sideways.Game.Ui;

/// <summary>The stand-in until an ads wrapper is registered: no advertisement is ever available, so nothing is granted.</summary>
public sealed class NoRewardedAds : IRewardedAds
{
    public static readonly NoRewardedAds Instance = new();

    public void ShowRewardedVideo(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Log.Info("ads", "No rewarded advertisement is available.");
        onComplete(false);
    }
}
