namespace Sideways.Game.Services;

/// <summary>
/// Where the maker's services are (content/settings.json, "services"): the pre-registration status host, the
/// bug-report address, the promoted games' store pages and the push app id.
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>The path of the status endpoint on <see cref="StatusHost"/>.</summary>
    public const string StatusPath = "/onkayit/get_status.php";

    /// <summary>
    /// The web host of the status endpoint: a bare host name ("status.example.com", fetched over https) or a base
    /// address with an http or https scheme and an optional port (a test server). Empty switches the check off.
    /// </summary>
    public string StatusHost { get; init; } = "";

    /// <summary>Seconds before the status request gives up.</summary>
    public float StatusTimeoutSeconds { get; init; } = 10f;

    /// <summary>The address bug reports go to.</summary>
    public string BugReportAddress { get; init; } = "";

    /// <summary>Who the bug-report e-mail greets.</summary>
    public string MakerName { get; init; } = "";

    /// <summary>The store's details page; the promoted game's id goes in its "id" query key.</summary>
    public string StoreDetailsAddress { get; init; } = "";

    /// <summary>Store id (package name) of the first promoted game.</summary>
    public string PromotedGameId { get; init; } = "";

    /// <summary>Store id of the second promoted game.</summary>
    public string SecondPromotedGameId { get; init; } = "";

    /// <summary>The push service's application id, a UUID.</summary>
    public string PushAppId { get; init; } = "";

    /// <summary>
    /// The status endpoint's address, or null (with the reason) when the host is empty or not usable: only http and
    /// https, never a path, query or credentials of its own.
    /// </summary>
    public string? StatusUrl(out string? problem)
    {
        problem = null;
        var host = StatusHost?.Trim() ?? "";
        if (host.Length == 0) { problem = "no status host is set"; return null; }
        var text = host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.AbsolutePath != "/")
        {
            problem = $"the status host '{host}' is not a host name or an http(s) base address";
            return null;
        }
        return uri.GetLeftPart(UriPartial.Authority) + StatusPath;
    }

    /// <summary>The store page of a promoted game, or null when the store address or the id is not set or not usable.</summary>
    public string? StorePage(string? gameId)
    {
        if (string.IsNullOrWhiteSpace(gameId) || string.IsNullOrWhiteSpace(StoreDetailsAddress)) return null;
        if (!Uri.TryCreate(StoreDetailsAddress, UriKind.Absolute, out var store) || (store.Scheme != Uri.UriSchemeHttp && store.Scheme != Uri.UriSchemeHttps))
            return null;
        var separator = store.Query.Length > 0 ? "&" : "?";
        return store.GetLeftPart(UriPartial.Path) + (store.Query.Length > 0 ? store.Query : "") + separator + "id=" + Uri.EscapeDataString(gameId.Trim());
    }

    /// <summary>Throws when a value is out of range.</summary>
    public void Validate()
    {
        if (!float.IsFinite(StatusTimeoutSeconds) || StatusTimeoutSeconds <= 0 || StatusTimeoutSeconds > 120)
            throw new ArgumentOutOfRangeException(nameof(StatusTimeoutSeconds), StatusTimeoutSeconds, "The status timeout must be between 0 and 120 seconds.");
    }
}
