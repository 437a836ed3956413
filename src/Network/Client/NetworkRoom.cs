using Sideways.Protocol;

namespace Sideways.Network.Client;

/// <summary>The room the client is in, as the service last reported it.</summary>
public sealed class NetworkRoom
{
    internal NetworkRoom(string name, byte maxPlayers, bool open, bool visible, PropertyTable properties, IReadOnlyList<string> lobbyKeys)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = open;
        IsVisible = visible;
        CustomProperties = properties;
        PropertiesListedInLobby = lobbyKeys;
    }

    public string Name { get; }
    public byte MaxPlayers { get; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public PropertyTable CustomProperties { get; }
    public IReadOnlyList<string> PropertiesListedInLobby { get; }
    public int MasterClientId { get; internal set; }

    /// <summary>Players by actor number, in ascending order.</summary>
    public SortedDictionary<int, NetworkPlayer> Players { get; } = new();

    public int PlayerCount => Players.Count;
}
