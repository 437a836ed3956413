namespace Sideways.Game.Core;

/// <summary>The physics layers of the race.</summary>
public static class RaceLayers
{
    /// <summary>Layer of the drift assister box in front of every car.</summary>
    public const int DriftAssisterLayer = 8;

    /// <summary>Layer for loose props (cones, tyre stacks, signs): hitting them never wipes a drift.</summary>
    public const int PropLayer = 9;
    public const string PropLayerName = "VX_Prop";
}
