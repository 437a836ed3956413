/*
 * Writes a settings file into a temporary folder, loads it through DeploymentSettings and checks
 * which of its regions become endpoints.
 */
using Sideways.Game.Net;

namespace Sideways.Game.Tests.Net;

public sealed class NetworkOptionsTests
{
    [Fact]
    public void Regions_are_read_from_the_deployment_settings_and_bad_entries_left_out()
    {
        var dir = Directory.CreateTempSubdirectory("sideways-net");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "settings.json"), """
                { "network": { "regions": [
                    { "code": "eu", "host": "eu.example.org" },
                    { "code": "us", "host": "10.0.0.5", "port": 27100 },
                    { "code": "", "host": "nowhere" },
                    { "code": "jp", "host": "jp.example.org", "port": 70000 } ] } }
                """);
            var endpoints = DeploymentSettings.Load(dir.FullName).Network.Endpoints();
            // The eu entry names no port and gets 27015. The entry with an empty code is dropped,
            // as is the one with port 70000, which is above the highest port of 65535.
            Assert.Equal(new[] { ("eu", "eu.example.org", 27015), ("us", "10.0.0.5", 27100) },
                endpoints.Select(e => (e.Code, e.Host, e.Port)));
            Assert.Empty(new NetworkOptions().Endpoints()); // none: the game's own local service
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
