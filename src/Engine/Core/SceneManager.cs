using Sideways.Engine.Logging;

namespace Sideways.Engine;

/// <summary>
/// The build list and the loaded scenes. Loads replace every scene but the persistent one; they happen at the end of
/// the frame (synchronous requests) or after a few frames of progress (asynchronous ones).
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load spends before activation, so a loading bar has something to show.</summary>
    public const int AsyncLoadFrames = 4;

    private readonly GameContext _context;
    private readonly List<SceneEntry> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _async = new();
    private SceneEntry? _pending;
    private Scene? _building;

    internal SceneManager(GameContext context)
    {
        _context = context;
        Persistent = new Scene("DontDestroyOnLoad", -1, "");
        ActiveScene = new Scene("Untitled", -1, "");
        _loaded.Add(ActiveScene);
    }

    public IReadOnlyList<SceneEntry> BuildList => _buildList;
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Loaded scenes including the persistent one.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in _loaded) yield return s;
            yield return Persistent;
        }
    }

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Number of loaded scenes including the persistent one; with <see cref="GetLoaded"/>, a loop without allocation.</summary>
    public int LoadedCount => _loaded.Count + 1;

    public Scene GetLoaded(int index) => index < _loaded.Count ? _loaded[index] : Persistent;

    /// <summary>Raised after a load, with the previous and the new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Adds a scene builder at the next build index; the path is content/scenes/&lt;name&gt;.scene.</summary>
    public SceneEntry Register(string name, Action<Scene> build)
    {
        if (FindEntry(name) != null) throw new InvalidOperationException($"Scene '{name}' is already in the build list.");
        var e = new SceneEntry(_buildList.Count, name, $"content/scenes/{name}.scene", build);
        _buildList.Add(e);
        return e;
    }

    public SceneEntry? FindEntry(string name)
    {
        foreach (var e in _buildList)
            if (e.Name == name || e.Path == name) return e;
        return null;
    }

    public SceneEntry? FindEntry(int index) => index >= 0 && index < _buildList.Count ? _buildList[index] : null;

    /// <summary>Loads at the end of this frame. Unknown scenes are logged and ignored.</summary>
    public void LoadScene(int buildIndex) => Request(FindEntry(buildIndex), buildIndex.ToString());

    public void LoadScene(string name) => Request(FindEntry(name), name);

    /// <summary>Reloads the active scene by its build index.</summary>
    public void ReloadActiveScene() => LoadScene(ActiveScene.BuildIndex);

    public SceneLoadOperation? LoadSceneAsync(int buildIndex) => RequestAsync(FindEntry(buildIndex), buildIndex.ToString());

    public SceneLoadOperation? LoadSceneAsync(string name) => RequestAsync(FindEntry(name), name);

    /// <summary>Loads right now (start-up, tools and tests); do not call from inside a hook.</summary>
    public void LoadImmediate(int buildIndex)
    {
        var e = FindEntry(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene {buildIndex} in the build list.");
        Activate(e);
    }

    public void LoadImmediate(string name)
    {
        var e = FindEntry(name) ?? throw new ArgumentException($"No scene '{name}' in the build list.", nameof(name));
        Activate(e);
    }

    /// <summary>Keeps a root object (and its hierarchy) across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene != Persistent) root.MoveToScene(Persistent);
    }

    private void Request(SceneEntry? e, string what)
    {
        if (e == null) { Log.Error("engine", $"Scene '{what}' is not in the build list."); return; }
        _pending = e;
    }

    private SceneLoadOperation? RequestAsync(SceneEntry? e, string what)
    {
        if (e == null) { Log.Error("engine", $"Scene '{what}' is not in the build list."); return null; }
        var op = new SceneLoadOperation(e);
        _async.Add(op);
        return op;
    }

    /// <summary>End of frame: advances asynchronous loads and performs a requested load.</summary>
    internal void ProcessPending()
    {
        SceneEntry? toLoad = _pending;
        _pending = null;
        SceneLoadOperation? done = null;
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            op.FramesElapsed++;
            op.Progress = MathF.Min(0.9f, 0.9f * op.FramesElapsed / AsyncLoadFrames);
            if (toLoad == null && done == null && op.FramesElapsed >= AsyncLoadFrames && op.AllowSceneActivation)
            {
                done = op;
                _async.RemoveAt(i--);
            }
        }
        if (done != null) toLoad = done.Entry;
        if (toLoad == null) return;
        Activate(toLoad);
        if (done != null)
        {
            done.Progress = 1f;
            done.IsDone = true;
            done.RaiseCompleted();
        }
    }

    private void Activate(SceneEntry entry)
    {
        var old = ActiveScene;
        foreach (var s in _loaded) Unload(s);
        _loaded.Clear();
        var scene = new Scene(entry.Name, entry.Index, entry.Path);
        _loaded.Add(scene);
        ActiveScene = scene;
        _building = scene;
        try { entry.Build(scene); }
        catch (Exception e) { Log.Error("engine", $"Building scene '{entry.Name}' failed: {e}"); }
        finally { _building = null; }
        Log.Info("engine", $"Scene '{entry.Name}' ({entry.Index}) loaded");
        try { ActiveSceneChanged?.Invoke(old, scene); }
        catch (Exception e) { Log.Error("engine", $"A scene-changed handler failed: {e}"); }
    }

    private void Unload(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = roots.Count - 1; i >= 0; i--) _context.Lifecycle.DestroyNow(roots[i]);
        scene.IsLoaded = false;
        scene.Simulation?.Dispose();
        scene.Simulation = null;
    }
}
