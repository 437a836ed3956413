namespace Sideways.Game.Core;

/// <summary>
/// A running drift level's goal, as the drift scoring sees it. The level controller adds itself to
/// <c>context.Registry&lt;IDriftLevelGoal&gt;()</c> while it is enabled and removes itself when disabled; the first
/// registered goal is the scene's active level.
/// </summary>
public interface IDriftLevelGoal
{
    /// <summary>Banked points the level demands.</summary>
    float RequiredPoints { get; }

    /// <summary>
    /// Called once, after the race controller's <c>FinishRace</c>, when the banked points reach the goal: shows the
    /// level's success (the "Title" text, the HUD's end of game and its win panel).
    /// </summary>
    void OnLevelSucceeded(VX_PlayerManager player);
}
