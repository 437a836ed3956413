/*
 * Tests the pre-registration panel against a local status server, from the scene start through the
 * web request to the link that the button opens. Start builds the manager and steps the host until
 * the request ends, and the tests then compare the panel, the request result and the recorded
 * links. The panel may appear only for an active campaign with a web link, and no longer once it
 * has been opened. The address built from the host setting is checked separately, and the launcher
 * at the end records links in place of the desktop.
 */
using Sideways.Engine;
using Sideways.Engine.Preferences;
using Sideways.Engine.UI;
using Sideways.Engine.Web;
using Sideways.Game.Services;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Services;

public class PreRegisterTests
{
    /// <summary>
    /// Has a query of its own, so the tests also show that the link comes through whole.
    /// </summary>
    private const string Campaign = "https://example.org/pre?src=game";

    /// <summary>Runs a scene start against the server and steps real time until the request is done.</summary>
    private static (PreRegisterManager Manager, RecordingLauncher Links) Start(HeadlessHost host, string apiUrl, float timeout = 5f)
    {
        var links = new RecordingLauncher();
        LinkOpener.Of(host.Context).Launcher = links;
        var holder = new SceneObject("PreRegister");
        var panel = new SceneObject("Panel");
        RectTransform.GetOrAdd(panel);
        var manager = holder.AddComponent<PreRegisterManager>();
        // Everything is assigned before the first step, because the manager sends its request when
        // it starts.
        manager.preRegisterPanel = panel;
        manager.preRegisterButton = UiFactory.CreateButton(panel.Transform, "Pre-register");
        manager.apiUrl = apiUrl;
        manager.timeoutSeconds = timeout;
        host.Step();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // A manager that sends nothing leaves Request null, and the loop ends at once. The 10
        // second deadline keeps a stuck request from hanging the run.
        while (manager.Request is { IsDone: false } && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            host.Step();
        }
        // One more step lets the manager act on the finished request.
        host.Step();
        return (manager, links);
    }

    /// <summary>
    /// The last column is the outcome of the transfer, not of the content: malformed JSON still
    /// counts as Success, while an error status, the redirect or an oversized body is a
    /// ProtocolError. The leading spaces in the oversized reply are valid JSON, so the size cap
    /// alone keeps that panel hidden.
    /// </summary>
    public static TheoryData<string, StatusServer.Reply, bool, WebRequestResult> Replies => new()
    {
        { "active with a link", new(200, $$"""{"is_active":1,"pre_register_link":"{{Campaign}}"}"""), true, WebRequestResult.Success },
        { "inactive", new(200, $$"""{"is_active":0,"pre_register_link":"{{Campaign}}"}"""), false, WebRequestResult.Success },
        { "no is_active member", new(200, $$"""{"pre_register_link":"{{Campaign}}"}"""), false, WebRequestResult.Success },
        { "is_active as text", new(200, $$"""{"is_active":"1","pre_register_link":"{{Campaign}}"}"""), false, WebRequestResult.Success },
        { "malformed JSON", new(200, """{"is_active":1,"pre_register_link":"""), false, WebRequestResult.Success },
        { "a JSON array", new(200, "[1]"), false, WebRequestResult.Success },
        { "server error", new(500, $$"""{"is_active":1,"pre_register_link":"{{Campaign}}"}"""), false, WebRequestResult.ProtocolError },
        { "redirect to a file", new(302, "", "file:///etc/passwd"), false, WebRequestResult.ProtocolError },
        { "active with a script link", new(200, """{"is_active":1,"pre_register_link":"javascript:alert(1)"}"""), false, WebRequestResult.Success },
        { "a reply over the size cap", new(200, new string(' ', 1_100_000) + $$"""{"is_active":1,"pre_register_link":"{{Campaign}}"}"""), false, WebRequestResult.ProtocolError },
        { "active with a file link", new(200, """{"is_active":1,"pre_register_link":"file:///home"}"""), false, WebRequestResult.Success },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_panel_shows_only_for_an_active_campaign_with_a_web_link(string _, StatusServer.Reply reply, bool shown, WebRequestResult result)
    {
        using var server = new StatusServer { Answer = reply };
        using var host = GameFixture.NewHost();
        var (manager, links) = Start(host, server.BaseAddress + ServiceSettings.StatusPath);

        // Written as a condition so that a failure prints the request's own error text.
        Assert.True(result == manager.Request!.Result, manager.Request.Error);
        Assert.Equal(ServiceSettings.StatusPath, server.LastPath);
        Assert.Equal(shown, manager.preRegisterPanel!.ActiveSelf);
        // Clicked even when the panel is hidden: a rejected link must not open in that case
        // either.
        manager.preRegisterButton!.Click();
        Assert.Equal(shown ? new[] { Campaign } : [], links.Opened);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_shows_nothing()
    {
        using var server = new StatusServer { Answer = new(200, $$"""{"is_active":1,"pre_register_link":"{{Campaign}}"}""", Delay: TimeSpan.FromSeconds(30)) };
        using var host = GameFixture.NewHost();
        var started = DateTime.UtcNow;
        // The timeout is reported as a ConnectionError. If it failed to fire, Start would give up
        // only after 10 seconds, which the 9 second limit below would catch.
        var (manager, _) = Start(host, server.BaseAddress + ServiceSettings.StatusPath, timeout: 0.5f);

        Assert.Equal(WebRequestResult.ConnectionError, manager.Request!.Result);
        // Far short of the server's 30 s, with room for a busy machine: the 0.5 s timeout ended the wait.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(9));
        Assert.False(manager.preRegisterPanel!.ActiveSelf);
    }

    [Fact]
    public void Once_the_panel_was_opened_later_starts_do_not_ask()
    {
        using var server = new StatusServer { Answer = new(200, $$"""{"is_active":1,"pre_register_link":"{{Campaign}}"}""") };
        // The store is the one piece of game state the two hosts share, so the second host acts as
        // a restart of the game.
        var prefs = new MemoryPreferenceStore();
        using (var host = new HeadlessHost(new GameContext(prefs, GameFixture.ContentRoot)))
        {
            var (manager, _) = Start(host, server.BaseAddress + ServiceSettings.StatusPath);
            Assert.True(manager.preRegisterPanel!.ActiveSelf);
            // Opening the panel is what gets remembered; merely showing it has not been enough up
            // to here.
            manager.panelac();
        }
        using (var host = new HeadlessHost(new GameContext(prefs, GameFixture.ContentRoot)))
        {
            var (manager, _) = Start(host, server.BaseAddress + ServiceSettings.StatusPath);
            Assert.Null(manager.Request);
            Assert.False(manager.preRegisterPanel!.ActiveSelf);
        }
        // Counted at the server, so it confirms that the second start sent nothing.
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// A bare host gets https, a given http or https scheme is kept, and a trailing slash is not
    /// doubled. A path, a query, user details or another scheme is refused with null instead of
    /// being trimmed to fit.
    /// </summary>
    [Theory]
    [InlineData("status.example.com", "https://status.example.com/onkayit/get_status.php")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/onkayit/get_status.php")]
    [InlineData("https://status.example.com/", "https://status.example.com/onkayit/get_status.php")]
    [InlineData("", null)]
    [InlineData("ftp://status.example.com", null)]
    [InlineData("status.example.com/other?x=1", null)]
    [InlineData("https://user:pw@status.example.com", null)]
    public void Status_address_from_the_host_setting(string host, string? url) =>
        Assert.Equal(url, new ServiceSettings { StatusHost = host }.StatusUrl(out _));
}

/// <summary>Records the links the game asks the desktop to open.</summary>
internal sealed class RecordingLauncher : ILinkLauncher
{
    /// <summary>
    /// Kept in the order of the calls, with repeats, so a test can also see a link that was opened
    /// twice.
    /// </summary>
    public readonly List<string> Opened = new();

    /// <summary>
    /// Reports success for every link, so the callers' handling of a failed launch is not exercised
    /// with it.
    /// </summary>
    public bool Launch(string link, out string? error)
    {
        Opened.Add(link);
        error = null;
        return true;
    }
}
