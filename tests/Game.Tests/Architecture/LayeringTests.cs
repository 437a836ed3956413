using System.Reflection;

namespace Sideways.Game.Tests.Architecture;

/// <summary>
/// The folders of each project depend on each other one way, as the projects do (a folder is a namespace). A new
/// cycle, or in the game a use of a folder from a lower layer, fails here with the types that make it; mend it by
/// moving the type to the lower folder, or by giving the lower folder a small interface that the higher one
/// implements (as <c>Platform.IInformationLine</c>, <c>Ui.IRunReplay</c> and <c>Services.IPrizeWheel</c> do).
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// The game's folders, lowest first. A folder uses only folders of the layers below its own: Platform is what
    /// the game stands on (stored options, sound helpers, the network session and its interfaces); Core is the race;
    /// Options the options panel and its appliers; Content the builders of tracks, effects and sounds, and Ui the HUD
    /// kit; Judging the drift zones' judges (they read the race and the tracks, and draw on the HUD); then the
    /// garage and the ad placements; the online lobby, the prize wheels and the race scenes; the drift levels, the
    /// demos and the showcases; replays, then the boards on top. The files at the project's root
    /// (<c>SidewaysGame</c>, <c>GameContent</c>, the launch and deployment settings) wire everything together and
    /// are in no layer.
    /// </summary>
    private static readonly string[][] GameLayers =
    [
        ["Platform"],
        ["Core"],
        ["Options"],
        ["Content", "Ui"],
        ["Judging"],
        ["Garage", "Services"],
        ["Net", "Rewards", "Scenes"],
        ["Demo", "Levels", "Showcase"],
        ["Replays"],
        ["Boards"],
    ];

    public static TheoryData<string> Projects => new()
    {
        "Sideways.Engine", "Sideways.Vehicle", "Sideways.Services", "Sideways.Game", "Sideways.Protocol", "Sideways.Network",
        "Sideways.Server",
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void The_folders_of_a_project_depend_on_each_other_one_way(string project)
    {
        var edges = NamespaceGraph.Edges(Assembly.Load(project), project);
        var cycles = NamespaceGraph.Cycles(edges.Keys);
        Assert.True(cycles.Count == 0, string.Join("\n", cycles.Select(c =>
            "cycle " + string.Join(" ↔ ", c) + ":\n  " + string.Join("\n  ", edges
                .Where(e => c.Contains(e.Key.From) && c.Contains(e.Key.To))
                .Select(e => $"{e.Key.From} → {e.Key.To}: {e.Value}")))));
    }

    [Fact]
    public void The_subfolders_of_the_game_depend_on_each_other_one_way()
    {
        // Content/Tracks, Content/Effects, Content/Sounds, Content/Driver, Ui/Input and the rest, each its own node.
        var edges = NamespaceGraph.Edges(typeof(SidewaysGame).Assembly, "Sideways.Game", depth: 2);
        Assert.Empty(NamespaceGraph.Cycles(edges.Keys).Select(c => string.Join(" ↔ ", c)));
    }

    [Fact]
    public void A_game_folder_uses_only_the_layers_below_its_own()
    {
        var layer = GameLayers.SelectMany((names, i) => names.Select(n => (n, i))).ToDictionary(x => x.n, x => x.i);
        var edges = NamespaceGraph.Edges(typeof(SidewaysGame).Assembly, "Sideways.Game");
        var folders = edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct();
        Assert.Empty(folders.Where(f => !layer.ContainsKey(f)).Select(f => $"the folder {f} is in no layer: add it to {nameof(GameLayers)}"));
        Assert.Empty(edges.Where(e => layer[e.Key.From] <= layer[e.Key.To]).Select(e => $"{e.Key.From} → {e.Key.To}: {e.Value}"));
    }

    [Fact]
    public void A_cycle_is_found_and_a_chain_is_not()
    {
        Assert.Empty(NamespaceGraph.Cycles([("Garage", "Core"), ("Core", "Platform"), ("Garage", "Platform")]));
        Assert.Equal(["Core", "Options", "Platform"],
            Assert.Single(NamespaceGraph.Cycles([("Core", "Options"), ("Options", "Platform"), ("Platform", "Core"), ("Garage", "Core")])));
    }
}
