using Sideways.Engine;

namespace Sideways.Game.Levels;

/// <summary>One level of the drift ladder as authored: its number, target, time limit and course.</summary>
/// <param name="Number">Level number shown to the player (1 for the first level).</param>
/// <param name="Name">Short title shown on the level card and on the start banner.</param>
/// <param name="RequiredPoints">Banked drift points that pass the level.</param>
/// <param name="TimeLimit">Seconds the level gives.</param>
/// <param name="Features">The course laid out on the drift ground.</param>
/// <param name="Accent">Colour of the level's gates and banners.</param>
public sealed record DriftLevelDefinition(int Number, string Name, float RequiredPoints, float TimeLimit, LevelFeatures Features, Color Accent);
