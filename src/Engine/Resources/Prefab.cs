namespace Sideways.Engine;

/// <summary>
/// A template registered under a resource path (for example "Player Cars/Coupe"). Instantiating runs its builder on
/// a fresh inactive root, places it, then activates it so every hook sees the finished object.
/// </summary>
public sealed class Prefab
{
    public Prefab(string path, Action<SceneObject> build)
    {
        Path = path;
        Build = build;
        int slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
    }

    public string Path { get; }

    /// <summary>Name of the instantiated root object: the last segment of the path.</summary>
    public string Name { get; }

    public Action<SceneObject> Build { get; }
}
