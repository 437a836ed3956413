using Sideways.Protocol;
using Sideways.Server.Rooms;

namespace Sideways.Server;

/// <summary>One connected player as the service knows it.</summary>
public sealed class ClientConnection(int id, string nickname, ServerSettings settings)
{
    public int Id { get; } = id;
    public string Nickname { get; } = nickname;

    /// <summary>Custom player properties; kept across rooms, delivered with the player on every join.</summary>
    public PropertyTable Properties { get; } = new();

    public bool InLobby { get; set; }
    public Room? Room { get; set; }

    /// <summary>Actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }

    public RateLimiter Messages { get; } = new(settings.MessagesPerSecond, settings.MessageBurst);
    public RateLimiter Bytes { get; } = new(settings.BytesPerSecond, settings.ByteBurst);

    public PlayerEntry Entry() => new(Actor, Nickname, Properties);

    public override string ToString() => $"#{Id} '{Nickname}'";
}
