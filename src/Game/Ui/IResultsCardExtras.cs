using Sideways.Engine;

namespace Sideways.Game.Ui;

/// <summary>What a higher layer adds under the results card (the boards' standing line, hung below the card from its button row, so it slides in with it); <c>quit</c> leaves to the menu.</summary>
public interface IResultsCardExtras
{
    void Mount(Transform buttons, Action quit);
}
