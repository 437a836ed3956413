using Sideways.Engine.Logging;

namespace Sideways.Game.Core;

/// <summary>Drops the catalog entries a hand-edited file got wrong (null, no prefab path), with one log line.</summary>
internal static class CatalogEntries
{
    /// <summary>
    /// The usable entries of <paramref name="entries"/> in their order (the same array when all are usable), so the
    /// game starts with the rest. A null array counts as empty.
    /// </summary>
    public static T[] Usable<T>(T?[]? entries, Func<T, string?> prefabPath, string file, string field) where T : class
    {
        if (entries == null)
        {
            Log.Error("content", $"{file}: '{field}' is null; the catalog is empty.");
            return [];
        }
        List<int>? skipped = null;
        foreach (var (entry, index) in entries.Select((e, i) => (e, i)))
        {
            if (entry == null || string.IsNullOrWhiteSpace(prefabPath(entry))) (skipped ??= []).Add(index);
        }
        if (skipped == null) return entries!;
        Log.Error("content", $"{file}: skipping {skipped.Count} unusable '{field}' entr{(skipped.Count == 1 ? "y" : "ies")} "
            + $"(null or without a prefab path) at index {string.Join(", ", skipped)}; the game goes on with the other {entries.Length - skipped.Count}.");
        return entries.Where((e, i) => !skipped.Contains(i)).Select(e => e!).ToArray();
    }
}
