using Sideways.Engine;

namespace Sideways.Game.Platform;

/// <summary>
/// A component that makes its object take part in a room (a network view, a motion sync). An object that stays on
/// this machine has its parts taken off with <see cref="Strip"/>.
/// </summary>
public interface INetworkPart
{
    /// <summary>Destroys this part and anything it made for itself (a name label).</summary>
    void Strip();

    /// <summary>Takes every network part off <paramref name="obj"/>.</summary>
    static void StripAll(SceneObject obj)
    {
        foreach (var part in obj.GetComponents<INetworkPart>()) part.Strip();
    }
}
