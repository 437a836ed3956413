using System.Numerics;
using Sideways.Engine.Json;
using Sideways.Engine.Logging;

namespace Sideways.Engine;

/// <summary>
/// Resources by path: data assets read once from content/resources/&lt;path&gt;.json (or registered in code) and
/// prefabs registered by the game's content code.
/// </summary>
public sealed class ResourceStore
{
    private readonly GameContext _context;
    private readonly Dictionary<string, object> _assets = new();
    private readonly Dictionary<string, Prefab> _prefabs = new();

    internal ResourceStore(GameContext context, string? contentRoot)
    {
        _context = context;
        ContentRoot = contentRoot ?? FindContentRoot();
    }

    /// <summary>Folder holding resources/ and scenes/; found beside the executable or up from the working directory.</summary>
    public string ContentRoot { get; }

    /// <summary>Registers a data asset made in code (it wins over a file of the same path).</summary>
    public void RegisterAsset(string path, object asset) => _assets[path] = asset;

    /// <summary>Loads (once) the data asset at <paramref name="path"/>; null with a logged error when missing or broken.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_assets.TryGetValue(path, out var cached)) return cached as T;
        var file = System.IO.Path.Combine(ContentRoot, "resources", path + ".json");
        if (!IsInside(file)) { Log.Error("resources", $"Resource path '{path}' leaves the content folder."); return null; }
        if (!File.Exists(file)) return null;
        string text;
        try { text = File.ReadAllText(file); }
        catch (IOException e) { Log.Error("resources", $"Cannot read {file}: {e.Message}"); return null; }
        if (!JsonRecord.TryFromJson<T>(text, out var asset, out var error) || asset == null)
        {
            Log.Error("resources", $"Resource '{path}' ({file}) is not valid: {error}");
            return null;
        }
        _assets[path] = asset;
        return asset;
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
