namespace Sideways.Game.Levels;

/// <summary>The pieces a level's course is laid out with on the shared drift ground; each level combines its own.</summary>
[Flags]
public enum LevelFeatures
{
    None = 0,

    /// <summary>Cones on the inside of every corner: the clipping points.</summary>
    ApexCones = 1 << 0,

    /// <summary>Cones lining both edges of the long straights.</summary>
    ConeLanes = 1 << 1,

    /// <summary>Cones lining both edges of the short straights.</summary>
    ShortLanes = 1 << 2,

    /// <summary>A gate over the line at the exit of every corner.</summary>
    CornerGates = 1 << 3,

    /// <summary>Gates spread along the straights.</summary>
    StraightGates = 1 << 4,

    /// <summary>Concrete blocks on the outside of the corners, close enough to drift along.</summary>
    OuterWalls = 1 << 5,

    /// <summary>Tyre walls on the outside of the corners.</summary>
    TyreWalls = 1 << 6,

    /// <summary>Tyre stacks on the inside of every corner in place of the apex cones.</summary>
    ApexTyres = 1 << 7,

    /// <summary>Two cone circles in the infield for donuts.</summary>
    InfieldDonuts = 1 << 8,

    /// <summary>A cone slalom down the middle of the infield.</summary>
    InfieldSlalom = 1 << 9,

    /// <summary>Water-filled barriers in a zig-zag on the outside of the long straights.</summary>
    BarrierChicanes = 1 << 10,
}
