/*
 * Checks the links that the game hands to the desktop: the bug report mail, the promotion pages
 * and the store address. The mail and store tests compare plain strings, while the promotion and
 * opening tests put a recording launcher into the context's LinkOpener and read what reached it.
 * Text from outside must be escaped when it becomes part of a link, and an address that is not
 * accepted must never reach the launcher.
 */
using Sideways.Engine;
using Sideways.Engine.Web;
using Sideways.Game.Services;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Services;

public class BugReportTests
{
    [Fact]
    public void The_subject_names_platform_product_and_version() =>
        Assert.Equal("[Android]-Drift[-ver1.4]  Bug Report", BugReport.Subject("Android", "Drift", "1.4"));

    [Fact]
    public void The_report_link_survives_another_parser_whole()
    {
        // Each odd character would damage an unescaped link: & starts a new query field, # starts
        // a fragment, and spaces and line breaks are not allowed.
        const string maker = "R&D #1 team\nline two";
        var link = BugReport.ReportLink("bugs@example.org", "Linux", "Drift & Co #2", "1.4 beta", maker);

        Assert.DoesNotContain(' ', link);
        Assert.DoesNotContain('\n', link);
        var uri = new Uri(link);
        Assert.Equal("mailto", uri.Scheme);
        Assert.Equal("bugs@example.org", uri.UserInfo + "@" + uri.Host);
        var query = System.Web.HttpUtility.ParseQueryString(uri.Query);
        // Exactly two keys: a bare & in the product or team name would have split off a third.
        Assert.Equal(new string?[] { "subject", "body" }, query.AllKeys);
        Assert.Equal("[Linux]-Drift & Co #2[-ver1.4 beta]  Bug Report", query["subject"]);
        // The single \n of the input comes back as \r\n, the line break used in mail.
        Assert.Equal("Hi R&D #1 team\r\nline two, \r\n ...", query["body"]);
    }

    /// <summary>
    /// An address that carries its own query is dropped whole, not cut at the question mark. The
    /// link still works, with an empty recipient for the user to fill in.
    /// </summary>
    [Theory]
    [InlineData("", "mailto:?subject=")]
    [InlineData("a@b.org?cc=x@y.org", "mailto:?subject=")]
    [InlineData("someone@example.org", "mailto:someone@example.org?subject=")]
    public void Only_a_plain_address_becomes_the_recipient(string address, string start) =>
        Assert.StartsWith(start, BugReport.ReportLink(address, "Linux", "Sideways", "1.0", "Team"));

    [Fact]
    public void Promotion_panels_stay_hidden_once_followed()
    {
        using var host = GameFixture.NewHost();
        var links = new RecordingLauncher();
        LinkOpener.Of(host.Context).Launcher = links;
        // The fields are filled before the next host step, so the component starts with its panels
        // and pages in place. Calling this twice in one context imitates a return to the scene.
        BugReport Build()
        {
            var report = new SceneObject("Bug Report").AddComponent<BugReport>();
            report.onkayitpanel = new SceneObject("Promo 1");
            report.onkayitpanelhill = new SceneObject("Promo 2");
            report.firstStorePage = "https://store.example/details?id=com.example.one";
            report.secondStorePage = "https://store.example/details?id=com.example.two";
            return report;
        }
        var first = Build();
        host.Step();
        // Following the first promotion opens its page and hides its own panel; the second panel
        // is left alone.
        first.kayit();
        Assert.False(first.onkayitpanel!.ActiveSelf);
        Assert.True(first.onkayitpanelhill!.ActiveSelf);
        Assert.Equal(["https://store.example/details?id=com.example.one"], links.Opened);

        // Another scene start: the followed panel is hidden, and asking to show it keeps it hidden.
        var again = Build();
        host.Step();
        Assert.False(again.onkayitpanel!.ActiveSelf);
        again.onkayit();
        Assert.False(again.onkayitpanel.ActiveSelf);
        Assert.True(again.onkayitpanelhill!.ActiveSelf);
    }

    /// <summary>
    /// The scheme alone does not decide: the https address with a space is refused as well. Paths
    /// and options have no web or mail scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("mailto:a@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Links_open_only_for_the_web_and_mail(string url, bool opened)
    {
        using var host = GameFixture.NewHost();
        var links = new RecordingLauncher();
        LinkOpener.Of(host.Context).Launcher = links;
        new SceneObject("Bug Report").AddComponent<BugReport>().urlac(url);
        // A refused link leaves the list empty, so the launcher was not even asked.
        Assert.Equal(opened ? [url] : [], links.Opened);
    }

    [Fact]
    public void Store_page_carries_the_game_id_in_its_id_key()
    {
        var settings = new ServiceSettings { StoreDetailsAddress = "https://store.example/details" };
        Assert.Equal("https://store.example/details?id=com.example.game", settings.StorePage("com.example.game"));
        // The & is escaped, so the whole id stays in one query value. An empty id or a details
        // address that is not a web address gives null, which callers have to expect.
        Assert.Equal("https://store.example/details?id=a%26b", settings.StorePage("a&b"));
        Assert.Null(settings.StorePage(""));
        Assert.Null(new ServiceSettings { StoreDetailsAddress = "file:///x" }.StorePage("com.example.game"));
    }
}
