using System.Reflection;
using Sideways.Engine.Logging;

namespace Sideways.Engine;

/// <summary>
/// An object in a scene: a name, tag and physics layer, an active flag, a <see cref="Transform"/> and components.
/// New objects go into the scene being built, or the active scene.
/// </summary>
public sealed class SceneObject : IEngineObject
{
    public const string Untagged = "Untagged";
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf;
    private bool _activeInHierarchy;
    private int _layer;

    /// <summary>Creates an object in the running game; <paramref name="active"/> false keeps every hook back until it is activated.</summary>
    public SceneObject(string name = "Object", Transform? parent = null, bool active = true)
        : this(GameContext.Current, name, parent, active)
    {
    }

    public SceneObject(GameContext context, string name, Transform? parent = null, bool active = true)
    {
        Context = context;
        Name = name;
        Transform = new Transform(this);
        _activeSelf = active;
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = context.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        _activeInHierarchy = active && (parent == null || parent.SceneObject.ActiveInHierarchy);
    }

    public GameContext Context { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0..31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => ComponentList;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component; when the object is active it is created and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Context.Lifecycle.Attach(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Context.Lifecycle.Attach(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        return results;
    }

    /// <summary>First component of the type on this object or below it (depth first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        if (!includeInactive && !_activeInHierarchy) return results;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    /// <summary>First component of the type on this object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o._activeInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Activates or deactivates; hooks of the whole hierarchy follow.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateHierarchyActive();
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            if (!Scene.ContainsRoot(this)) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            if (parent.SceneObject.Scene != Scene) SetSceneRecursive(parent.SceneObject.Scene);
        }
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (wasActive != (_activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy)))
            UpdateHierarchyActive();
    }

    private void UpdateHierarchyActive()
    {
        bool now = _activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var lc = Context.Lifecycle;
        // Snapshot by index: a hook may add components or children.
        for (int i = 0; i < ComponentList.Count; i++)
        {
            var c = ComponentList[i];
            if (now) lc.Activate(c);
            else lc.Stop(c);
            if (_activeInHierarchy != now) return; // a hook flipped us back; that call finished the job
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.UpdateHierarchyActive();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Moves a root object into another loaded scene (used for persistent objects).</summary>
    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects move between scenes.");
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        foreach (var c in Transform.Children) c.SceneObject.MarkDestroyed();
    }

    internal void Detach()
    {
        _activeInHierarchy = false;
        if (Transform.Parent != null) Transform.Parent.DetachChildForDestroy(Transform);
        else Scene.RemoveRoot(this);
    }

    /// <summary>Calls the public method <paramref name="method"/> on every component of this object (if it has one).</summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        if (!Deliver(method, argument) && requireReceiver)
            Log.Error("engine", $"SendMessage {method} has no receiver on '{Name}'.");
    }

    /// <summary>Sends the message to this object and every active object below it.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        if (!_activeInHierarchy) return;
        Deliver(method, argument);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.BroadcastMessage(method, argument);
    }

    /// <summary>
    /// Looks up (and caches) the receivers of a message on the components of this object and every object below it,
    /// inactive ones included, without calling them: the first <see cref="BroadcastMessage"/> to a hierarchy shown
    /// later (a results card) then finds them cached instead of allocating for reflection in that frame.
    /// </summary>
    public void PrepareBroadcast(string method, bool withArgument = false)
    {
        for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].TypeInfo.Message(method, withArgument ? 1 : 0);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.PrepareBroadcast(method, withArgument);
    }

    private bool Deliver(string method, object? argument)
    {
        if (!_activeInHierarchy || IsDestroyed) return false;
        bool any = false;
        var args = argument == null ? null : new[] { argument };
        for (int i = 0; i < ComponentList.Count; i++)
        {
            var c = ComponentList[i];
            if (c.IsDestroyed) continue;
            var m = c.TypeInfo.Message(method, args == null ? 0 : 1);
            if (m == null) continue;
            any = true;
            try { m.Invoke(c, args); }
            catch (TargetInvocationException e) { Lifecycle.Report(c, "message " + method, e.InnerException ?? e); }
        }
        return any;
    }

    /// <summary>Builds a fresh copy of <paramref name="original"/> and its hierarchy (see <see cref="ObjectCloner"/>).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent);

    public override string ToString() => $"SceneObject '{Name}'";
}
