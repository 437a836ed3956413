using Sideways.Game.Core;

namespace Sideways.Game.Demo;

/// <summary>Authoring list of the prototype cars (template names). Nothing in the game reads it.</summary>
public sealed class KMTV_PrototypeContent
{
    public int instanceId;
    public string[] vehicles = [];

    public static KMTV_PrototypeContent? Instance => SharedAsset.Get<KMTV_PrototypeContent>();
}
