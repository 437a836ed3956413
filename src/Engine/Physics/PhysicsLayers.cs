namespace Sideways.Engine.Physics;

/// <summary>
/// The named layers and collision matrix of the running game (<see cref="GameContext.Current"/>); shorthand for
/// <see cref="PhysicsSettings.Of"/>. Layers 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI"
/// are named from the start; the game names the others.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static PhysicsSettings Settings => PhysicsSettings.Of(GameContext.Current);

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => Settings.NameToLayer(name);

    public static string LayerToName(int layer) => Settings.LayerToName(layer);

    public static void SetName(int layer, string name) => Settings.SetLayerName(layer, name);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Settings.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => Settings.GetIgnoreLayerCollision(a, b);

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    public static int GetCollisionMask(int layer) => Settings.GetCollisionMask(layer);
}
