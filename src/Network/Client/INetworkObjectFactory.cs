using System.Numerics;

namespace Sideways.Network.Client;

/// <summary>Makes and removes the game objects behind networked instantiations.</summary>
public interface INetworkObjectFactory
{
    /// <summary>Creates the object for <paramref name="view"/> from its resource path, sets its target and observers;
    /// false when the path names nothing (the view then stays without an object).</summary>
    bool Create(NetworkView view, Vector3 position, Quaternion rotation);

    void Destroy(NetworkView view);
}
