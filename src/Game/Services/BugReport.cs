using System.Text.RegularExpressions;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Web;

namespace Sideways.Game.Services;

/// <summary>
/// The bug-report e-mail, links opened from buttons, and the two promotion panels that send the player to the
/// store pages of two other games, each shown until the player has followed it once.
/// </summary>
public sealed partial class BugReport : Component
{
    public const string FirstFollowedKey = "onkayit";
    public const string SecondFollowedKey = "onkayithill";
    private const string Channel = "links";

    /// <summary>Where bug reports go.</summary>
    public string emails = "";

    public SceneObject? onkayitpanel;
    public SceneObject? onkayitpanelhill;

    /// <summary>Who the e-mail greets.</summary>
    public string makerName = "";

    public string productName = "";
    public string version = "";

    /// <summary>Store pages of the first and second promoted game ("" when not configured).</summary>
    public string firstStorePage = "";
    public string secondStorePage = "";

    protected override void OnStart()
    {
        var prefs = Context.Preferences;
        if (prefs.GetInt(FirstFollowedKey, 0) == 1) onkayitpanel?.SetActive(false);
        if (prefs.GetInt(SecondFollowedKey, 0) == 1) onkayitpanelhill?.SetActive(false);
    }

    /// <summary>Opens the e-mail client with the bug report.</summary>
    public void ReportEmail() => LinkOpener.Of(Context).Open(ReportLink(emails, PlatformName(), productName, version, makerName));

    /// <summary>Opens <paramref name="url"/> in the browser (http, https and mailto only).</summary>
    public void urlac(string url) => LinkOpener.Of(Context).Open(url);

    /// <summary>Shows the first promotion panel unless its link was followed already.</summary>
    public void onkayit() => onkayitpanel?.SetActive(Context.Preferences.GetInt(FirstFollowedKey, 0) != 1);

    /// <summary>Follows the first promoted game's store link; its panel stays hidden from now on.</summary>
    public void kayit() => Follow(FirstFollowedKey, firstStorePage, onkayitpanel);

    /// <summary>The same for the second promoted game.</summary>
    public void kayithill() => Follow(SecondFollowedKey, secondStorePage, onkayitpanelhill);

    private void Follow(string key, string page, SceneObject? panel)
    {
        Context.Preferences.SetInt(key, 1);
        if (string.IsNullOrEmpty(page)) Log.Warning(Channel, "No store page is set for this promoted game.");
        else LinkOpener.Of(Context).Open(page);
        panel?.SetActive(false);
    }

    /// <summary>The subject line: "[platform]-product[-verversion]  Bug Report".</summary>
    public static string Subject(string platform, string product, string version) =>
        "[" + platform + "]" + "-" + product + "[-ver" + version + "]  Bug Report";

    /// <summary>The body the e-mail starts with.</summary>
    public static string Body(string maker) => "Hi " + maker + ", \n ...";

    /// <summary>
    /// The mailto link of a bug report, with the subject and body percent-encoded (spaces as %20, line breaks as
    /// %0D%0A) so every mail client reads them whole. A recipient that is not a plain address is left out.
    /// </summary>
    public static string ReportLink(string? address, string platform, string product, string version, string maker)
    {
        var to = address?.Trim() ?? "";
        if (to.Length > 0 && !PlainAddress().IsMatch(to))
        {
            Log.Warning(Channel, $"The bug-report address '{to}' is not a plain e-mail address; the report names no recipient.");
            to = "";
        }
        var body = Body(maker).ReplaceLineEndings("\r\n");
        return "mailto:" + to + "?subject=" + Uri.EscapeDataString(Subject(platform, product, version)) + "&body=" + Uri.EscapeDataString(body);
    }

    /// <summary>The running operating system, as the report's subject names it.</summary>
    public static string PlatformName()
    {
        if (OperatingSystem.IsWindows()) return "Windows";
        if (OperatingSystem.IsMacOS()) return "macOS";
        if (OperatingSystem.IsLinux()) return "Linux";
        if (OperatingSystem.IsFreeBSD()) return "FreeBSD";
        return "Desktop";
    }

    [GeneratedRegex(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)*$")]
    private static partial Regex PlainAddress();
}
