/*
 * Finds the repository by walking up from the test binaries to the folder that holds
 * Sideways.slnx, and builds headless hosts on its content folder.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests.Core;

/// <summary>A headless game whose resources come from the repository's content folder.</summary>
internal static class GameFixture
{
    /// <summary>
    /// Lazy runs the search once and also keeps its exception, so a failed search is not repeated.
    /// </summary>
    private static readonly Lazy<string> Root = new(FindRepoRoot);

    public static string RepoRoot => Root.Value;

    public static string ContentRoot => Path.Combine(RepoRoot, "content");

    public static HeadlessHost NewHost() => new(new GameContext(contentRoot: ContentRoot));

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sideways.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Sideways.slnx not found above " + AppContext.BaseDirectory);
    }
}
