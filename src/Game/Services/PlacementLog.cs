/*
 * Subscribes logging handlers to a full-screen ad's events, so that placements report them on one
 * channel and in one wording.
 */
using Sideways.Engine.Logging;
using Sideways.Services.MobileAds;

namespace Sideways.Game.Services;

/// <summary>The log lines of a full-screen ad's events, in the placements' own words ("Interstitial" or "Rewarded").</summary>
internal static class PlacementLog
{
    public const string Channel = "ads";

    /// <summary>
    /// The handlers are not removed here, so attach once per ad object; a second call would log
    /// each event twice.
    /// </summary>
    public static void Attach(FullScreenAd ad, string kind)
    {
        // The invariant culture keeps the number format independent of the system's language.
        // Since kind is part of the format string, it must hold no braces.
        ad.OnAdPaid += v => Log.Info(Channel, string.Format(System.Globalization.CultureInfo.InvariantCulture, kind + " ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Log.Info(Channel, kind + " ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info(Channel, kind + " ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info(Channel, kind + " ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () => Log.Info(Channel, kind + " ad full screen content closed.");
        ad.OnAdFullScreenContentFailed += e => Log.Error(Channel, kind + " ad failed to open full screen content with error : " + e.GetMessage());
    }
}
