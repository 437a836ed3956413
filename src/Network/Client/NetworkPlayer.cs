/*
 * Fixes a player's identity at construction; equality is by reference, so two objects with the
 * same actor number compare unequal.
 */
using Sideways.Protocol;

namespace Sideways.Network.Client;

/// <summary>A player of the current room.</summary>
public sealed class NetworkPlayer(int actorNumber, string nickname, PropertyTable properties, bool isLocal)
{
    public int ActorNumber { get; } = actorNumber;
    public string NickName { get; } = nickname;
    public PropertyTable CustomProperties { get; } = properties;
    public bool IsLocal { get; } = isLocal;

    /// <summary>
    /// Nickname Ann with actor number 3 gives "Ann (3)".
    /// </summary>
    public override string ToString() => $"{NickName} ({ActorNumber})";
}
