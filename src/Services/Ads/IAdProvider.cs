namespace Sideways.Services.Ads;

/// <summary>
/// The advertising SDK seam: something that fills, shows and hides advertisements. Callers work through
/// <see cref="AdHandle"/> (create one with <see cref="AdHandle.CreateBanner"/>, <see cref="AdHandle.CreateInterstitial"/> or
/// <see cref="AdHandle.CreateRewarded"/>, subscribe to its events, then <see cref="AdHandle.Load"/> and
/// <see cref="AdHandle.Show"/>); the handle calls the provider and keeps the state machine, so a provider only
/// answers each request by calling the handle's <c>Report…</c> methods, at once or on a later frame, always on the
/// main thread.
/// </summary>
/// <remarks>
/// Answers a provider owes: <see cref="Load"/> → <see cref="AdHandle.ReportLoaded"/> or
/// <see cref="AdHandle.ReportFailedToLoad"/>. <see cref="Show"/> of a full-screen ad →
/// <see cref="AdHandle.ReportShown"/>, then (rewarded ads watched to the end) <see cref="AdHandle.ReportRewarded"/>,
/// then <see cref="AdHandle.ReportClosed"/> when the player closes it; or <see cref="AdHandle.ReportFailedToShow"/>.
/// <see cref="Show"/> of a banner → <see cref="AdHandle.ReportShown"/> once it is visible.
/// </remarks>
public interface IAdProvider
{
    /// <summary>A short name for logs ("house", "scripted").</summary>
    string Name { get; }

    /// <summary>True once <see cref="Initialize"/> completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the SDK for an application id; <paramref name="onComplete"/> runs once, on the main thread, when it is ready.</summary>
    void Initialize(string appId, Action? onComplete);

    /// <summary>Fetches an advertisement for <paramref name="ad"/>'s unit id (the handle is in <see cref="AdState.Loading"/>).</summary>
    void Load(AdHandle ad);

    /// <summary>Puts a loaded advertisement on screen (the handle is in <see cref="AdState.Showing"/>).</summary>
    void Show(AdHandle ad);

    /// <summary>Takes a banner off the screen without releasing it.</summary>
    void Hide(AdHandle ad);

    /// <summary>Releases whatever the provider holds for <paramref name="ad"/>, taking it off the screen without a report.</summary>
    void Destroy(AdHandle ad);
}
