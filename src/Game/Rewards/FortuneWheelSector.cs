using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Rewards;

/// <summary>One sector of the timed wheel: the prize it shows, its weight in the draw and what it does when won.</summary>
[Serializable]
public sealed class FortuneWheelSector
{
    /// <summary>Object whose text shows <see cref="RewardValue"/>.</summary>
    public SceneObject? ValueTextObject;

    public int RewardValue = 100;

    /// <summary>Weight in the draw; 0 never wins.</summary>
    public int Probability = 100;

    /// <summary>Runs when the wheel stops on this sector.</summary>
    public UiEvent RewardCallback = new();
}
