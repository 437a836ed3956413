using Sideways.Engine;
using Sideways.Engine.Logging;

namespace Sideways.Services.Push;

/// <summary>
/// The push-notification layer of the desktop: it checks the service's application id (a UUID in the
/// 8-4-4-4-12 form) and records that the game started it. Nothing leaves the machine; a desktop game has no
/// notification channel of its phone kind. One layer per running game (<see cref="Of"/>).
/// </summary>
public sealed class PushNotifications
{
    private const string Channel = "push";

    /// <summary>The layer of <paramref name="context"/>, made on first use.</summary>
    public static PushNotifications Of(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var push = context.GetService<PushNotifications>();
        if (push != null) return push;
        push = new PushNotifications();
        context.SetService(push);
        return push;
    }

    /// <summary>True once started with a valid app id.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The app id it was started with ("" before).</summary>
    public string AppId { get; private set; } = "";

    /// <summary>True when <paramref name="appId"/> is a UUID written 8-4-4-4-12 in hexadecimal.</summary>
    public static bool IsValidAppId(string? appId) => appId is { Length: 36 } && Guid.TryParseExact(appId, "D", out _);

    /// <summary>Starts the layer; a missing or malformed app id is logged and leaves it off. Starting again is harmless.</summary>
    public bool Initialize(string? appId)
    {
        if (IsInitialized)
        {
            if (!string.Equals(appId, AppId, StringComparison.OrdinalIgnoreCase))
                Log.Warning(Channel, "Push notifications are started already; another app id is ignored.");
            return true;
        }
        if (!IsValidAppId(appId))
        {
            Log.Error(Channel, string.IsNullOrEmpty(appId)
                ? "No push app id is set: push notifications are off."
                : "The push app id is not a UUID (8-4-4-4-12 hexadecimal digits): push notifications are off.");
            return false;
        }
        AppId = appId!;
        IsInitialized = true;
        Log.Info(Channel, "Push notifications started (desktop: nothing is sent or received).");
        return true;
    }
}
