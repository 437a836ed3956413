using Sideways.Game.Tests.Architecture;

namespace Sideways.Desktop.Tests.Architecture;

/// <summary>The executable's folders (Rendering, Ui) depend on each other one way, as the game's do.</summary>
public class DesktopLayeringTests
{
    [Fact]
    public void The_folders_of_the_executable_depend_on_each_other_one_way()
    {
        var edges = NamespaceGraph.Edges(typeof(DesktopApp).Assembly, "Sideways.Desktop");
        Assert.Empty(NamespaceGraph.Cycles(edges.Keys).Select(c => string.Join(" ↔ ", c) + ": "
            + string.Join("; ", edges.Where(e => c.Contains(e.Key.From) && c.Contains(e.Key.To)).Select(e => e.Value))));
    }
}
