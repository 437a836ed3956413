using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;

namespace Sideways.Engine;

/// <summary>
/// One running game: its clock, input, scenes, resources, preferences and the frame loop. Static accessors of the
/// game resolve through <see cref="Current"/>, which each game sets while it runs, so tests build a fresh game each
/// and two games can live in one process.
/// </summary>
public sealed class GameContext : IDisposable
{
    private static readonly AsyncLocal<GameContext?> CurrentContext = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<Type, object> _registries = new();
    private readonly List<SceneObject> _findScratch = new();

    public GameContext(IPreferenceStore? preferences = null, string? contentRoot = null)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        Clock = new Clock();
        Input = new Input();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(this, contentRoot);
        MakeCurrent();
    }

    /// <summary>The game running on this flow of control.</summary>
    public static GameContext Current =>
        CurrentContext.Value ?? throw new InvalidOperationException("No game is running on this thread: create a GameContext first.");

    public static GameContext? CurrentOrNull => CurrentContext.Value;

    public Clock Clock { get; }
    public Input Input { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public IPreferenceStore Preferences { get; set; }
    public RoutineScheduler Routines { get; }

    /// <summary>The software mixer every audio source plays through; the desktop streams it to the device.</summary>
    public Audio.AudioMixer Audio { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>Draws each frame; null when headless.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Feeds device input each frame; null when headless.</summary>
    public IInputBackend? InputBackend { get; set; }

    /// <summary>True once something asked the game to end; the host stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised at the start of every frame after input was polled: network dispatch and similar services.</summary>
    public event Action? FrameStarted;

    /// <summary>Raised after the late-update hooks, before drawing: audio and UI layout sync.</summary>
    public event Action? AfterLateUpdate;

    /// <summary>Raised at the very end of each frame.</summary>
    public event Action? FrameEnded;

    public void MakeCurrent() => CurrentContext.Value = this;

    public void Quit()
    {
        if (!QuitRequested) Log.Info("engine", "Quit requested");
        QuitRequested = true;
    }

    /// <summary>A service object of the game (ads, network client, …) by type; null when none is registered.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T? service) where T : class
    {
        if (service == null) _services.Remove(typeof(T));
        else _services[typeof(T)] = service;
    }

    /// <summary>A list of live components of a kind that register themselves (cameras, lights, renderers, sources).</summary>
    public List<T> Registry<T>() where T : class
    {
        if (!_registries.TryGetValue(typeof(T), out var list))
        {
            list = new List<T>();
            _registries[typeof(T)] = list;
        }
        return (List<T>)list;
    }

    /// <summary>Destroys an object or component at the end of the frame; it leaves every find query at once.</summary>
    public void Destroy(IEngineObject? target) => Lifecycle.Destroy(target);

    /// <summary>Keeps the object's hierarchy alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => Scenes.DontDestroyOnLoad(obj);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        Clock.BeginFrame(unscaledDelta);
        Input.BeginFrame(InputBackend, Clock.UnscaledDeltaTime);
        Raise(FrameStarted, "frame start");
        Lifecycle.FlushStarts();

        while (Clock.TryBeginStep())
        {
            Lifecycle.FlushStarts();
            Lifecycle.RunFixedUpdate();
            Routines.Resume(WaitKind.Step);
            StepSimulations();
            Clock.EndStep();
        }

        Lifecycle.FlushStarts();
        Lifecycle.RunUpdate();
        Routines.Resume(WaitKind.NextFrame);
        Lifecycle.RunLateUpdate();
        Raise(AfterLateUpdate, "after late update");
        if (Renderer != null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { Log.Error("render", $"Drawing failed: {e}"); }
        }
        Routines.Resume(WaitKind.EndOfFrame);
        Lifecycle.ProcessDestroys();
        Scenes.ProcessPending();
        Lifecycle.CompactLists();
        Input.EndFrame();
        Raise(FrameEnded, "frame end");
    }

    private void StepSimulations()
    {
        float dt = Clock.FixedDeltaTime;
        for (int i = 0; i < Scenes.LoadedCount; i++)
        {
            var scene = Scenes.GetLoaded(i);
            var sim = scene.Simulation;
            if (sim == null) continue;
            try { sim.Step(dt); }
            catch (Exception e) { Log.Error("physics", $"Step of '{scene.Name}' failed: {e}"); }
        }
    }

    private static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception e) { Log.Error("engine", $"A {what} handler failed: {e}"); }
    }

    // ---- Find ----

    /// <summary>First active and enabled component of a type in the loaded scenes (scene order, depth first).</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < Scenes.LoadedCount; i++)
        {
            var roots = Scenes.GetLoaded(i).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var found = FindIn<T>(roots[r]);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject o) where T : class
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].Enabled && !comps[i].IsDestroyed) return t;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn<T>(children[i].SceneObject);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every component of a type in the loaded scenes; inactive ones only when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (!root.IsDestroyed) root.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    /// <summary>An active object by name, or a path "Parent/Child"; null when none.</summary>
    public SceneObject? FindObject(string name)
    {
        int slash = name.IndexOf('/');
        string first = slash < 0 ? name : name[..slash];
        foreach (var o in AllActiveObjects())
        {
            if (o.Name != first) continue;
            if (slash < 0) return o;
            var t = o.Transform.Find(name[(slash + 1)..]);
            if (t != null && t.SceneObject.ActiveInHierarchy && !t.SceneObject.IsDestroyed) return t.SceneObject;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllActiveObjects())
            if (o.Tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllActiveObjects())
            if (o.Tag == tag) list.Add(o);
        return list;
    }

    private List<SceneObject> AllActiveObjects()
    {
        _findScratch.Clear();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects) Collect(root, _findScratch);
        return _findScratch;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        into.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
    }

    public void Dispose()
    {
        foreach (var s in Scenes.LoadedScenes)
        {
            s.Simulation?.Dispose();
            s.Simulation = null;
        }
        (Preferences as IDisposable)?.Dispose();
        if (CurrentContext.Value == this) CurrentContext.Value = null;
    }
}
