/*
 * Moves components through their created, enabled, start, per-frame, disabled and destroyed hooks,
 * using flags on each component to record how far it has come. Attach and Activate lead to Run,
 * which queues a component for its start hook; FlushStarts calls that hook and then enters the
 * component in the lists that the update passes walk. Destroy queues a target and ProcessDestroys
 * tears it down later. The frame loop flushes starts before the fixed and update passes, then
 * processes destroys after drawing and compacts the lists last. Hook exceptions are logged, so one
 * failing component does not stop the others.
 */
using Sideways.Engine.Logging;

namespace Sideways.Engine;

/// <summary>Drives component hooks: creation, enabling, starts, the per-frame lists and deferred destruction.</summary>
internal sealed class Lifecycle
{
    private readonly GameContext _context;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<IEngineObject> _destroyQueue = new();
    private readonly List<IEngineObject> _destroyBatch = new();
    internal readonly HookList UpdateList = new();
    internal readonly HookList FixedList = new();
    internal readonly HookList LateList = new();

    public Lifecycle(GameContext context) => _context = context;

    public int PendingStarts => _startQueue.Count;

    /// <summary>Adds a component to an object: created and run at once when the object is active.</summary>
    public void Attach(SceneObject owner, Component c)
    {
        // Owner and TypeInfo must be set before Activate, which reads the owner's active state and
        // can lead to Register, which reads the hook flags.
        c.SceneObject = owner;
        c.TypeInfo = ComponentTypeInfo.Of(c.GetType());
        owner.ComponentList.Add(c);
        if (owner.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Object became active in the hierarchy: create what was never created, run what is enabled.</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            // Set before the hook, so a hook that enables its own component and re-enters Run
            // cannot trigger creation twice.
            c.Created = true;
            Guard(c, static x => x.InvokeCreated(), "created");
        }
        // Tested again because the created hook may have disabled, destroyed or deactivated the
        // component.
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Run(c);
    }

    public void Run(Component c)
    {
        if (c.Running || c.IsDestroyed) return;
        // Activate comes back here with Created set, and only if the component is enabled and its
        // object active, so the mutual call ends.
        if (!c.Created) { Activate(c); return; }
        c.Running = true;
        Guard(c, static x => x.InvokeEnabled(), "enabled");
        // The enabled hook may have stopped the component again.
        if (!c.Running) return;
        if (!c.Started)
        {
            // A component disabled and re-enabled before the flush is still in the queue; the flag
            // keeps it from being added twice. One that has already started skips the queue and
            // registers directly.
            if (!c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
        }
        else Register(c);
    }

    public void Stop(Component c)
    {
        if (!c.Running) return;
        // Cleared first, so a nested Stop from the disabled hook returns at once. List slots and
        // routines are also gone before that hook runs.
        c.Running = false;
        Unregister(c);
        if (c.RoutineCount > 0) _context.Routines.StopAll(c);
        Guard(c, static x => x.InvokeDisabled(), "disabled");
    }

    /// <summary>Runs "before first frame" for every component that is waiting for it.</summary>
    public void FlushStarts()
    {
        // Start hooks may attach or enable further components, which land in _startQueue while the
        // batch is iterated; looping until it is empty starts them in this same call.
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                // Cleared even when the component is skipped below, so one that was stopped while
                // waiting can queue again when it next runs.
                c.StartQueued = false;
                if (!c.Running || c.IsDestroyed || c.Started) continue;
                c.Started = true;
                Guard(c, static x => x.InvokeStart(), "start");
                // Registering after the start hook means no per-frame hook comes before it. A
                // start hook that throws still counts as started.
                if (c.Running && !c.IsDestroyed) Register(c);
            }
            _startBatch.Clear();
        }
    }

    private static void Register(Component c)
    {
        var hooks = c.TypeInfo.Hooks;
        var lc = c.Context.Lifecycle;
        if ((hooks & Hooks.Update) != 0) lc.UpdateList.Add(c, ref c.UpdateSlot);
        if ((hooks & Hooks.FixedUpdate) != 0) lc.FixedList.Add(c, ref c.FixedSlot);
        if ((hooks & Hooks.LateUpdate) != 0) lc.LateList.Add(c, ref c.LateSlot);
    }

    private void Unregister(Component c)
    {
        UpdateList.Remove(ref c.UpdateSlot);
        FixedList.Remove(ref c.FixedSlot);
        LateList.Remove(ref c.LateSlot);
    }

    public void RunUpdate()
    {
        var list = UpdateList;
        // The count is fixed up front, so a component registered by a hook during this pass gets
        // its first update in the next one. One stopped during the pass leaves a null, skipped
        // below.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try { c.InvokeUpdate(); }
            catch (Exception e) { Report(c, "update", e); }
        }
    }

    public void RunFixedUpdate()
    {
        var list = FixedList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try { c.InvokeFixedUpdate(); }
            catch (Exception e) { Report(c, "physics step", e); }
        }
    }

    public void RunLateUpdate()
    {
        var list = LateList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try { c.InvokeLateUpdate(); }
            catch (Exception e) { Report(c, "late update", e); }
        }
    }

    public void CompactLists()
    {
        // Each callback stores the survivor's new index in the slot field for that list. With A at
        // 0, a hole at 1 and C at 2, C's slot becomes 1; a stale slot would make Remove clear
        // another component's entry.
        UpdateList.Compact(static (c, i) => c.UpdateSlot = i);
        FixedList.Compact(static (c, i) => c.FixedSlot = i);
        LateList.Compact(static (c, i) => c.LateSlot = i);
    }

    /// <summary>Marks for destruction now (finds skip it at once); the hooks run at the end of the frame.</summary>
    public void Destroy(IEngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case SceneObject o when !o.IsDestroyed:
                o.MarkDestroyed();
                _destroyQueue.Add(o);
                break;
            case Component c when !c.IsDestroyed:
                // The component stays Running and in its hook lists until ProcessDestroys reaches
                // it. Destroying it again matches no case, so it is queued once.
                c.IsDestroyed = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    public void ProcessDestroys()
    {
        // Disabled and destroyed hooks may destroy more targets; those are handled in this call
        // too, not a frame later.
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var t in _destroyBatch)
            {
                if (t is SceneObject o) DestroyNow(o);
                else if (t is Component c) DestroyNow(c);
            }
            _destroyBatch.Clear();
        }
    }

    /// <summary>Tears an object down at once: disable, destroyed hooks (children first), detach.</summary>
    public void DestroyNow(SceneObject o)
    {
        o.MarkDestroyed();
        // Walking backwards keeps the remaining indexes valid when a child leaves its parent as it
        // is torn down.
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(o.Transform.GetChild(i).SceneObject);
        var comps = o.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--) Finish(comps[i]);
        o.Detach();
    }

    private void DestroyNow(Component c)
    {
        Finish(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>
    /// Can run twice for one component, for example when it and its object are both queued: Running
    /// and Created are cleared the first time, so no hook repeats. A component that was never
    /// created gets no destroyed hook.
    /// </summary>
    private void Finish(Component c)
    {
        c.IsDestroyed = true;
        if (c.Running)
        {
            c.Running = false;
            Unregister(c);
            if (c.RoutineCount > 0) _context.Routines.StopAll(c);
            Guard(c, static x => x.InvokeDisabled(), "disabled");
        }
        if (c.Created)
        {
            c.Created = false;
            Guard(c, static x => x.InvokeDestroyed(), "destroyed");
        }
    }

    private static void Guard(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { Report(c, what, e); }
    }

    internal static void Report(Component c, string what, Exception e) =>
        Log.Error("engine", $"{c.GetType().Name} on '{c.SceneObject?.Name}' failed in {what}: {e}");
}
