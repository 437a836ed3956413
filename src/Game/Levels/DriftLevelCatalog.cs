using Sideways.Engine;
using F = Sideways.Game.Levels.LevelFeatures;

namespace Sideways.Game.Levels;

/// <summary>
/// The drift ladder: twelve levels on one drift ground, each with its own course, the targets rising from 600
/// points in 90 s to 60,000 in 150 s. The first level only asks for a few banked drifts; the demanded points per
/// second then rise steadily (16 on level 2, 30 on level 3, 400 on the last: a long drift at the ×5 multiplier
/// scores 1,000 a second).
/// </summary>
public static class DriftLevelCatalog
{
    private static readonly DriftLevelDefinition[] All =
    {
        new(1, "First Slide", 600, 90, F.ApexCones, Color.FromBytes(255, 128, 36)),
        new(2, "Cone Alley", 1500, 95, F.ConeLanes | F.ApexCones, Color.FromBytes(64, 140, 255)),
        new(3, "Gatekeeper", 3000, 101, F.CornerGates | F.ApexCones, Color.FromBytes(58, 200, 120)),
        new(4, "Donut Yard", 5000, 106, F.InfieldDonuts | F.ApexTyres | F.ShortLanes, Color.FromBytes(255, 204, 64)),
        new(5, "Concrete Kiss", 7500, 112, F.OuterWalls | F.ApexCones, Color.FromBytes(235, 77, 75)),
        new(6, "Tyre Wall", 10500, 117, F.TyreWalls | F.StraightGates | F.ApexCones, Color.FromBytes(170, 90, 255)),
        new(7, "Slalom Run", 14000, 123, F.InfieldSlalom | F.ShortLanes | F.CornerGates, Color.FromBytes(0, 200, 220)),
        new(8, "Gate Frenzy", 18500, 128, F.CornerGates | F.StraightGates | F.ApexTyres, Color.FromBytes(255, 90, 160)),
        new(9, "Wall Ride", 24000, 134, F.OuterWalls | F.ApexTyres | F.BarrierChicanes, Color.FromBytes(255, 160, 40)),
        new(10, "The Maze", 31000, 139, F.ConeLanes | F.ShortLanes | F.CornerGates | F.InfieldSlalom, Color.FromBytes(120, 220, 60)),
        new(11, "Pressure", 42000, 145, F.OuterWalls | F.TyreWalls | F.StraightGates | F.InfieldDonuts, Color.FromBytes(40, 110, 255)),
        new(12, "Final Boss", 60000, 150,
            F.ConeLanes | F.CornerGates | F.OuterWalls | F.ApexCones | F.InfieldDonuts | F.BarrierChicanes, Color.FromBytes(255, 50, 50)),
    };

    /// <summary>The levels in order; the index is the level id.</summary>
    public static IReadOnlyList<DriftLevelDefinition> Levels => All;

    /// <summary>Number of levels.</summary>
    public static int Count => All.Length;
}
