namespace Sideways.Engine;

/// <summary>A loaded scene: its build entry and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, string path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes outside it (the persistent scene, scenes made in tests).</summary>
    public int BuildIndex { get; }

    public string Path { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Physics or other per-scene simulation; set by the physics layer when the scene first needs it.</summary>
    public ISceneSimulation? Simulation { get; set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;
    public int RootCount => _roots.Count;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal bool ContainsRoot(SceneObject o) => _roots.Contains(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
