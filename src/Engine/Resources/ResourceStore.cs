using System.Numerics;
using Sideways.Engine.Json;
using Sideways.Engine.Logging;

namespace Sideways.Engine;

/// <summary>
/// Resources by path: data assets read once from content/resources/&lt;path&gt;.json (or registered in code) and
/// prefabs registered by the game's content code. A file that is missing or fails to load is remembered with its
/// size and time stamp: it is reported once, and read again only once it has changed, so code that asks for an
/// asset every frame costs nothing and logs nothing more.
/// </summary>
public sealed class ResourceStore
{
    private readonly GameContext _context;
    private readonly Dictionary<string, object> _assets = new();
    private readonly Dictionary<string, Prefab> _prefabs = new();
    private readonly Dictionary<string, FailedLoad> _failures = new();
    private readonly HashSet<string> _builtIn = new(StringComparer.Ordinal);

    // What a failed file looked like when it failed, and when it was last looked at.
    private record struct FailedLoad(DateTime WriteTime, long Length, long CheckedAt);

    internal ResourceStore(GameContext context, string? contentRoot)
    {
        _context = context;
        ContentRoot = contentRoot ?? FindContentRoot();
    }

    /// <summary>Folder holding resources/ and scenes/; found beside the executable or up from the working directory.</summary>
    public string ContentRoot { get; }

    /// <summary>
    /// Says that the game has built-in values for the asset at <paramref name="path"/>: the one line a missing or
    /// broken file costs then says they are used, and nothing else needs to.
    /// </summary>
    public void DeclareBuiltIn(string path) => _builtIn.Add(path);

    /// <summary>Whether <see cref="DeclareBuiltIn"/> was called for <paramref name="path"/>.</summary>
    public bool HasBuiltIn(string path) => _builtIn.Contains(path);

    private string Fallback(string path) => _builtIn.Contains(path) ? " The built-in values are used." : "";

    /// <summary>Registers a data asset made in code (it wins over a file of the same path).</summary>
    public void RegisterAsset(string path, object asset) => _assets[path] = asset;

    /// <summary>How often a failed asset's file is looked at again to see whether it changed.</summary>
    public TimeSpan FailedFileRecheck { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Loads (once) the data asset at <paramref name="path"/>; null when it is missing, and null with one logged error
    /// when it cannot be read or parsed. Assets that are <see cref="ILoadedAsset"/> check themselves after loading.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (_assets.TryGetValue(path, out var cached)) return cached as T;
        var file = System.IO.Path.Combine(ContentRoot, "resources", path + ".json");
        if (_failures.TryGetValue(path, out var failed) && !Changed(file, ref failed))
        {
            _failures[path] = failed;
            return null;
        }
        _failures.Remove(path);
        if (!IsInside(file)) { Fail(path, file, $"Resource path '{path}' leaves the content folder."); return null; }
        if (!File.Exists(file)) { Fail(path, file, _builtIn.Contains(path) ? $"Resource '{path}' ({file}) is missing.{Fallback(path)}" : null); return null; }
        string? text;
        try { text = DataFileLimits.Read(file, out var tooLarge) ?? throw new InvalidDataException(tooLarge); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Fail(path, file, e is InvalidDataException
                ? $"Resource '{path}' ({file}) is not used: {e.Message}.{Fallback(path)} It is read again once it changes."
                : $"Cannot read {file}: {e.Message}{Fallback(path)}");
            return null;
        }
        if (!JsonRecord.TryFromJson<T>(text, out var asset, out var error) || asset == null)
        {
            Fail(path, file, $"Resource '{path}' ({file}) is not valid: {(string.IsNullOrEmpty(error) ? "the file holds null" : error.TrimEnd('.'))}.{Fallback(path)} It is read again once it changes.");
            return null;
        }
        if (asset is ILoadedAsset checks)
        {
            try { checks.OnLoaded(file); }
            catch (Exception e) { Log.Error("resources", $"Checking '{path}' ({file}) failed: {e}"); }
        }
        _assets[path] = asset;
        return asset;
    }

    private void Fail(string path, string file, string? message)
    {
        if (message != null) Log.Error("resources", message);
        var (time, length) = Stamp(file);
        _failures[path] = new FailedLoad(time, length, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    private bool Changed(string file, ref FailedLoad failed)
    {
        if (System.Diagnostics.Stopwatch.GetElapsedTime(failed.CheckedAt) < FailedFileRecheck) return false;
        failed.CheckedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        var (time, length) = Stamp(file);
        return time != failed.WriteTime || length != failed.Length;
    }

    private static (DateTime Time, long Length) Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (DateTime.MinValue, -1);
        }
    }

    public void RegisterPrefab(Prefab prefab) => _prefabs[prefab.Path] = prefab;

    public Prefab RegisterPrefab(string path, Action<SceneObject> build)
    {
        var p = new Prefab(path, build);
        _prefabs[path] = p;
        return p;
    }

    public Prefab? LoadPrefab(string path) => _prefabs.TryGetValue(path, out var p) ? p : null;

    public IEnumerable<Prefab> Prefabs => _prefabs.Values;

    /// <summary>Builds a fresh copy of a prefab at a pose, under a parent or as a root of the active scene.</summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new SceneObject(_context, prefab.Name, parent, active: false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        try { prefab.Build(root); }
        catch (Exception e) { Log.Error("resources", $"Building prefab '{prefab.Path}' failed: {e}"); }
        root.SetActive(true);
        return root;
    }

    public SceneObject Instantiate(Prefab prefab, Transform? parent = null) =>
        Instantiate(prefab, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    /// <summary>Instantiates the prefab registered at <paramref name="path"/>; null (and an error) if there is none.</summary>
    public SceneObject? Instantiate(string path, Vector3 position, Quaternion rotation)
    {
        var p = LoadPrefab(path);
        if (p == null) { Log.Error("resources", $"No prefab at '{path}'."); return null; }
        return Instantiate(p, position, rotation);
    }

    private bool IsInside(string file)
    {
        var full = System.IO.Path.GetFullPath(file);
        var root = System.IO.Path.GetFullPath(System.IO.Path.Combine(ContentRoot, "resources")) + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    private static string FindContentRoot()
    {
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var c = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(c, "resources"))) return c;
        }
        return beside;
    }
}
