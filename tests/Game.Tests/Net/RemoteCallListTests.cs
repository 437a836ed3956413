/*
 * Finds the methods marked as remote calls by reflection and requires each name on the list the
 * room service relays, so that a new call cannot be left off it.
 */
using System.Reflection;
using Sideways.Game.Platform;
using Sideways.Protocol;

namespace Sideways.Game.Tests.Net;

public sealed class RemoteCallListTests
{
    [Fact]
    public void EveryMethodMarkedAsARemoteCallIsOnTheServicesList()
    {
        var marked = typeof(Sideways.Game.Net.VX_PhotonLobbyManager).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(RemoteCallAttribute), inherit: true))
            .Select(m => m.Name).Distinct().ToArray();
        // Assert.All passes on an empty array, so a search that found nothing must fail here.
        Assert.NotEmpty(marked);
        Assert.All(marked, name => Assert.Contains(name, (IReadOnlySet<string>)NameRules.GameRemoteCalls));
        Assert.Contains(Sideways.Game.Demo.KMTV_PhotonManager.ChatMethod, (IReadOnlySet<string>)NameRules.GameRemoteCalls);
    }
}
