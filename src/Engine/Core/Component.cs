using System.Collections;

namespace Sideways.Engine;

/// <summary>
/// Base class of every behaviour attached to a <see cref="SceneObject"/>. Override the hooks you need; the engine
/// calls only the per-frame hooks a type overrides.
/// </summary>
/// <remarks>
/// Life cycle: <see cref="OnCreated"/> once, when the object is first active in the hierarchy (at once when added
/// to an active object); <see cref="OnEnabled"/> / <see cref="OnDisabled"/> each time it starts or stops running;
/// <see cref="OnStart"/> once, before its first per-frame or per-step call; then <see cref="OnFixedUpdate"/>,
/// <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/>; <see cref="OnDestroyed"/> at the end of the frame in
/// which it was destroyed. Exceptions thrown by a hook are logged and never reach other components.
/// </remarks>
public abstract partial class Component : IEngineObject
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool Running;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal ComponentTypeInfo TypeInfo = null!;
    internal int RoutineCount;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;
    public GameContext Context => SceneObject.Context;
    public Clock Clock => SceneObject.Context.Clock;
    public Input Input => SceneObject.Context.Input;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled components receive hooks while their object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject == null || IsDestroyed) return;
            if (value && SceneObject.ActiveInHierarchy) Context.Lifecycle.Run(this);
            else if (!value && Running) Context.Lifecycle.Stop(this);
        }
    }

    /// <summary>Enabled, alive, and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Running && !IsDestroyed;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Called on a fresh copy after <see cref="SceneObject.Instantiate"/> copied its fields.</summary>
    protected virtual void OnCloned() { }

    internal void InvokeCreated() => OnCreated();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeStart() => OnStart();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeFixedUpdate() => OnFixedUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeDestroyed() => OnDestroyed();
    internal void InvokeCloned() => OnCloned();

    /// <summary>Starts a routine; it runs at once up to its first wait. It stops when this component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Context.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component (ignores null and finished ones).</summary>
    public void StopRoutine(Routine? routine) => Context.Routines.Stop(routine);

    public void StopAllRoutines() => Context.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string method, object? argument = null) => SceneObject.SendMessage(method, argument);

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Destroys an object or component at the end of this frame.</summary>
    public static void Destroy(IEngineObject? target) => GameContext.Current.Destroy(target);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
