namespace Sideways.Game.Ui;

/// <summary>
/// What the HUD needs of the ads wrapper: show a rewarded advertisement and report, once, whether it was watched to
/// the end. The HUD finds it with <c>context.GetService&lt;IRewardedAds&gt;()</c>; without one,
/// <see cref="NoRewardedAds"/> answers "not watched".
/// </summary>
public interface IRewardedAds
{
    /// <summary>
    /// Shows a rewarded advertisement; <paramref name="onComplete"/> runs on the main thread with true when it was
    /// watched to the end, false when it was closed early, failed or none was available.
    /// </summary>
    void ShowRewardedVideo(Action<bool> onComplete);
}
