using Sideways.Engine.Logging;

namespace Sideways.Engine.Web;

/// <summary>
/// Opens web and e-mail links through the system: http, https and mailto only, absolute, without spaces or
/// control characters (a correctly encoded link has none). Anything else is refused with a logged reason, so a
/// link from a web reply or a setting can never start a program or open a file. One opener per running game
/// (<see cref="Of"/>); tests swap its <see cref="Launcher"/>.
/// </summary>
public sealed class LinkOpener
{
    private const string Channel = "links";

    /// <summary>What the opener hands links to.</summary>
    public ILinkLauncher Launcher { get; set; } = SystemLinkLauncher.Instance;

    /// <summary>The opener of <paramref name="context"/>, made on first use.</summary>
    public static LinkOpener Of(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var opener = context.GetService<LinkOpener>();
        if (opener != null) return opener;
        opener = new LinkOpener();
        context.SetService(opener);
        return opener;
    }

    /// <summary>True when <paramref name="link"/> is an absolute link of one of <paramref name="schemes"/> (http, https, mailto when none is given).</summary>
    public static bool IsAllowed(string? link, out string? reason, params string[] schemes)
    {
        if (schemes.Length == 0) schemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];
        reason = null;
        if (string.IsNullOrWhiteSpace(link)) { reason = "the link is empty"; return false; }
        foreach (char c in link)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { reason = "the link contains spaces or control characters"; return false; }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) { reason = "the link is not an absolute address"; return false; }
        foreach (var s in schemes)
            if (string.Equals(uri.Scheme, s, StringComparison.OrdinalIgnoreCase))
            {
                if (uri.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(uri.Host)) { reason = "the link names no host"; return false; }
                return true;
            }
        reason = $"links of the kind '{uri.Scheme}:' are not opened";
        return false;
    }

    /// <summary>Opens <paramref name="link"/> if it is allowed; returns whether it was handed to the desktop.</summary>
    public bool Open(string? link)
    {
        if (!IsAllowed(link, out var reason))
        {
            Log.Warning(Channel, $"Not opening '{Shorten(link)}': {reason}.");
            return false;
        }
        if (!Launcher.Launch(link!, out var error))
        {
            Log.Error(Channel, $"Could not open '{Shorten(link)}': {error}");
            return false;
        }
        Log.Info(Channel, $"Opened {Shorten(link)}");
        return true;
    }

    private static string Shorten(string? link) => link == null ? "" : link.Length <= 120 ? link : link[..120] + "…";
}
