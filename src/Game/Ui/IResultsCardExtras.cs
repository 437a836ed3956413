using Sideways.Engine;

namespace Sideways.Game.Ui;

/// <summary>What a higher layer adds under the results card (the boards' standing line); <c>quit</c> leaves to the menu.</summary>
public interface IResultsCardExtras
{
    void Mount(Transform panel, Action quit);
}
