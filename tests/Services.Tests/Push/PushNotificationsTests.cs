/*
 * Checks that push notifications start only with a hyphenated UUID, in either letter case: an
 * accepted id is kept exactly as passed, while a null, empty, unhyphenated, braced or non-hex one
 * leaves the service uninitialized with an empty AppId.
 */
using Sideways.Engine;
using Sideways.Services.Push;

namespace Sideways.Services.Tests.Push;

public class PushNotificationsTests
{
    [Theory]
    [InlineData("5d1b7c1e-3f0a-4a56-9d2b-7e4c8a9f6b21", true)]
    [InlineData("5D1B7C1E-3F0A-4A56-9D2B-7E4C8A9F6B21", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("5d1b7c1e3f0a4a569d2b7e4c8a9f6b21", false)]
    [InlineData("{5d1b7c1e-3f0a-4a56-9d2b-7e4c8a9f6b21}", false)]
    [InlineData("5d1b7c1e-3f0a-4a56-9d2b-7e4c8a9f6bzz", false)]
    public void Starts_only_with_a_uuid_app_id(string? appId, bool started)
    {
        using var context = new GameContext();
        var push = PushNotifications.Of(context);
        Assert.Equal(started, push.Initialize(appId));
        Assert.Equal(started, push.IsInitialized);
        Assert.Equal(started ? appId : "", push.AppId);
    }
}
