/*
 * Checks the rules for resource paths, method names and log text, and then one use of them, where
 * a RoomServer given the game's list of remote calls drops a client that sends another. That last
 * test runs server and client on one thread over an in-memory network, with a counter as the
 * clock, so messages move only when Run steps both sides.
 */
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Protocol.Messages;
using Sideways.Server;

namespace Sideways.Network.Tests;

public sealed class NameRulesTests
{
    /// <summary>
    /// Spaces, dots, dashes and underscores may stand inside a segment, but a parent step, a
    /// leading slash or an empty segment may not. The row ending in a newline matters because a
    /// .NET pattern that ends in $ would let it through.
    /// </summary>
    [Theory]
    [InlineData("Player Cars/Coupe", true)]
    [InlineData("Demo Cars/KMTV_Car-2.v1", true)]
    [InlineData("../../../etc/passwd", false)]
    [InlineData("Player Cars/../Secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Player Cars//Coupe", false)]
    [InlineData("Player Cars/Cou\u202Epe", false)]
    [InlineData("Player Cars/Coupe\n", false)]
    [InlineData("", false)]
    public void Resource_paths(string path, bool ok) => Assert.Equal(ok, NameRules.IsResourcePath(path));

    /// <summary>
    /// A name opens with a letter or an underscore, and digits may follow. U+200F is invisible, so
    /// that row looks like a plain "Hello" when printed.
    /// </summary>
    [Theory]
    [InlineData("KickPlayerRPC", true)]
    [InlineData("_private2", true)]
    [InlineData("2fast", false)]
    [InlineData("Send Message", false)]
    [InlineData("Hello\u200F", false)]
    [InlineData("", false)]
    public void Method_names(string name, bool ok) => Assert.Equal(ok, NameRules.IsMethodName(name));

    [Fact]
    public void Log_text_shows_control_and_direction_characters_as_escapes()
    {
        Assert.Equal(@"a\u000a\u202eb\\c", NameRules.ForLog("a\n\u202Eb\\c"));
        Assert.Equal("plain", NameRules.ForLog("plain"));
        // The limit counts the characters kept; the ellipsis is added to them, which gives 11
        // here.
        Assert.Equal(new string('x', 10) + "…", NameRules.ForLog(new string('x', 50), 10));
    }

    [Fact]
    public void A_service_given_the_games_calls_drops_a_sender_of_any_other_name_with_one_line()
    {
        var net = new LoopbackNetwork();
        var log = new ServerLog(null);
        var lines = new List<string>();
        log.LineWritten += lines.Add;
        var server = new RoomServer(net.Server, new ServerSettings { RemoteCalls = NameRules.GameRemoteCalls }, log);
        server.Start();
        long now = 0;
        var client = new RoomClient(net.CreateClient(), new ClientSettings { Server = new RegionEndpoint("l", "memory", 1) })
        {
            NickName = "Mallory",
            Clock = () => now,
        };
        // Each round moves the clock 20 ms, then steps the server before the client, so an answer
        // can arrive in the same round. After 200 rounds the assertion fails instead of looping
        // on.
        void Run(Func<bool> done)
        {
            for (int i = 0; i < 200 && !done(); i++)
            {
                server.Step(now += 20);
                client.Service();
            }
            Assert.True(done());
        }
        client.ConnectUsingSettings();
        Run(() => client.IsConnectedAndReady);
        client.CreateRoom("R", new RoomOptions());
        Run(() => client.InRoom);
        var view = client.RegisterSceneView(2);

        client.Rpc(view, "NetworkPlayerSpawned", RpcTarget.Others, false, 1001);
        for (int i = 0; i < 10; i++) Run(() => true);
        Assert.True(client.InRoom);
        // SetCurrency is well formed as a method name, so it is refused only because the list
        // lacks it.
        client.Rpc(view, "SetCurrency", RpcTarget.Others, false, 999999);
        Run(() => !client.IsConnected);
        Assert.Contains("not a remote call", client.LastDisconnectText);
        Assert.Single(lines, l => l.Contains("dropped", StringComparison.Ordinal));
    }
}
