/*
 * Ties scene components to a Jitter world through PhysicsBody records, each pairing one Jitter
 * body with a Rigidbody or with a single collider of its own. Components register here, but their
 * structural changes are only queued: dirty colliders and bodies to rebuild wait until Flush picks
 * each collider's owner and then builds shapes. Step calls Flush first, so the solver runs on
 * current shapes. Pose ownership goes by version stamps: whoever copies a pose between transform
 * and body stores the transform's Version in SyncedVersion, and a later mismatch means that
 * something else moved the object. While _inJitterStep is set, body removals and mass updates are
 * put off to the next Flush.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sideways.Engine.Logging;

namespace Sideways.Engine.Physics;

/// <summary>
/// The physics of one scene: a Jitter world, created by the first collider or rigidbody enabled in the scene, and
/// stepped by the frame loop (<c>Step(0.02)</c> per fixed step). Collision and trigger callbacks run at the end of
/// each step, after every body's pose was written to its transform.
/// </summary>
/// <remarks>
/// <para>A body lives in the world of the scene its object was in when it was enabled.</para>
/// <para>Step order: pending structure changes and teleports → Jitter step (PreStep: queued forces, drag, then
/// <see cref="IPhysicsStepListener.OnPreStep"/>; each substep: <see cref="IPhysicsStepListener.OnPreSubstep"/>) →
/// poses to transforms → trigger and collision callbacks.</para>
/// </remarks>
public sealed partial class PhysicsWorld : ISceneSimulation
{
    private readonly World _world;
    /// <summary>
    /// Unordered: each body's Index is its slot here or in _static, and DestroyBody fills a gap
    /// with the last entry. Code that reorders either list must update Index as well.
    /// </summary>
    private readonly List<PhysicsBody> _moving = new();
    private readonly List<PhysicsBody> _static = new();
    /// <summary>
    /// Colliders whose owner or shapes must be looked at again. Collider.DirtyQueued mirrors
    /// membership, so a collider is queued once however many of its properties change before the
    /// next Flush.
    /// </summary>
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<PhysicsBody> _rebuild = new();
    /// <summary>
    /// Bodies whose removal was asked for while Jitter was stepping. They stay in the Jitter world
    /// and in their list until Flush destroys them.
    /// </summary>
    private readonly List<PhysicsBody> _pendingRemovals = new();
    /// <summary>
    /// Maps a Jitter ShapeId to the collider shape registered under it. Rebuild adds entries and
    /// UnregisterShapes drops them, so it must change together with the shapes on the bodies.
    /// </summary>
    private readonly Dictionary<ulong, IColliderShape> _shapes = new();
    /// <summary>
    /// Shared buffer for BuildShapes output. ComputeCenterOfMass and Rebuild both use it, so the
    /// centre of mass has to be finished before Rebuild starts its own collider loop.
    /// </summary>
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    /// <summary>
    /// Replaced as a whole on every add or remove, never edited in place. A loop that took the
    /// array beforehand can therefore finish safely when a listener adds or removes one.
    /// </summary>
    private IPhysicsStepListener[] _listeners = Array.Empty<IPhysicsStepListener>();
    private bool _inJitterStep;
    private int _substep;
    private Vector3 _appliedGravity;

    private PhysicsWorld(Scene scene, GameContext context)
    {
        Scene = scene;
        Context = context;
        Settings = PhysicsSettings.Of(context);
        _world = new World
        {
            SubstepCount = Math.Max(1, Settings.SubstepCount),
            SolverIterations = Settings.SolverIterations,
            AllowDeactivation = true,
            // Contacts solved in a repeatable order: the same inputs give the same run, which replays rely on.
            SolveMode = SolveMode.Deterministic,
        };
        _appliedGravity = Settings.Gravity;
        _world.Gravity = _appliedGravity;
        Multithreaded = Settings.Multithreaded;
        _world.BroadPhaseFilter = new PhysicsBroadPhaseFilter(this);
        // PreStep runs once per Step; the two substep events run once for each substep, so with
        // SubstepCount 4 each of them runs four times.
        _world.PreStep += OnJitterPreStep;
        _world.PreSubStep += OnJitterPreSubStep;
        _world.PostSubStep += OnJitterPostSubStep;
        InitQueries();
    }

    /// <summary>The world of <paramref name="scene"/>, created (and set as its simulation) on first use.</summary>
    public static PhysicsWorld For(Scene scene) => For(scene, GameContext.Current);

    public static PhysicsWorld For(Scene scene, GameContext context)
    {
        switch (scene.Simulation)
        {
            case PhysicsWorld w when !w.IsDisposed: return w;
            case null:
            case PhysicsWorld:
                // Reached when the scene has no simulation or holds a disposed world, which is
                // replaced. A live simulation of another type is left alone and causes the
                // exception below.
                var world = new PhysicsWorld(scene, context);
                scene.Simulation = world;
                return world;
            default:
                throw new InvalidOperationException($"Scene '{scene.Name}' already runs another simulation ({scene.Simulation.GetType().Name}).");
        }
    }

    internal static PhysicsWorld For(SceneObject obj) => For(obj.Scene, obj.Context);

    /// <summary>The world of <paramref name="scene"/> if it has one.</summary>
    public static PhysicsWorld? Find(Scene scene) => scene.Simulation is PhysicsWorld { IsDisposed: false } w ? w : null;

    public Scene Scene { get; }
    public GameContext Context { get; }
    public PhysicsSettings Settings { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>The Jitter world, for diagnostics and tools. Do not add or remove bodies through it.</summary>
    public World Jitter => _world;

    /// <summary>Substeps per step (default from <see cref="PhysicsSettings.SubstepCount"/>, 4).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Steps on Jitter's worker threads; off by default.</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies that can move (rigidbodies and character controllers).</summary>
    public int MovingBodyCount => _moving.Count;

    /// <summary>Static bodies (one per static collider).</summary>
    public int StaticBodyCount => _static.Count;

    /// <summary>Moving bodies currently awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            // Character controllers are in _moving too, so an active controller body counts as
            // awake.
            foreach (var b in _moving)
                if (b.Body.IsActive) n++;
            return n;
        }
    }

    /// <summary>True while the Jitter step runs (inside step listeners).</summary>
    public bool IsStepping => _inJitterStep;

    // ---- Step listeners ----

    /// <summary>Adds a listener called inside every step (see <see cref="IPhysicsStepListener"/>).</summary>
    public void AddStepListener(IPhysicsStepListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Adding the same listener twice has no effect, so one remove is enough to undo any number
        // of adds.
        if (Array.IndexOf(_listeners, listener) >= 0) return;
        var next = new IPhysicsStepListener[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveStepListener(IPhysicsStepListener listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new IPhysicsStepListener[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    // ---- Step ----

    /// <summary>Advances the world by <paramref name="dt"/> seconds (the engine passes 0.02).</summary>
    public void Step(float dt)
    {
        // Writing the test as !(dt > 0f) also turns away NaN, which dt <= 0f would let through.
        // The _inJitterStep test stops a listener from starting a step inside the running one.
        if (IsDisposed || _inJitterStep || !(dt > 0f)) return;
        StepCount++;
        Flush();
        // Gravity goes to Jitter only when the setting differs from the value last applied, so a
        // change made between steps takes effect in the next one.
        if (Settings.Gravity != _appliedGravity)
        {
            _appliedGravity = Settings.Gravity;
            _world.Gravity = _appliedGravity;
        }
        // Comes after Flush because a rebuild can move the centre of mass, and kinematic targets
        // are turned into velocities using that centre.
        SyncFromTransforms(dt);
        _inJitterStep = true;
        try
        {
            _world.Step(dt, Multithreaded);
        }
        finally
        {
            // Cleared even if Jitter throws. Left set, it would make every later Step and Flush
            // return at once.
            _inJitterStep = false;
            FinishSweptBounds(dt);
        }
        WriteToTransforms();
        UpdateTriggers();
        FinishContacts();
        // Callbacks come last, with _inJitterStep already false, so a body they remove is
        // destroyed at once instead of being queued.
        Dispatch();
    }

    private void OnJitterPreStep(TimeStep ts)
    {
        float dt = ts.StepDt;
        _substep = 0;
        var list = _moving;
        for (int i = 0; i < list.Count; i++)
        {
            var pb = list[i];
            var b = pb.Body;
            pb.Rigidbody?.ApplyQueued(b, dt);
            // Taken after the queued forces and before the listeners, so it includes forces added
            // by scripts but not impulses from OnPreStep. Sleeping bodies record zero.
            pb.PreStepVelocity = b.IsActive ? b.Velocity : JVector.Zero;
        }
        BeginContactStep();
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            // Each listener has its own try block, so one that throws is logged and the rest still
            // run.
            try { listeners[i].OnPreStep(dt); }
            catch (Exception e) { Log.Error("physics", $"Step listener {listeners[i].GetType().Name} failed: {e}"); }
        }
        // Runs after the listeners so that it sees the velocities they may have changed.
        RefreshSweptBounds();
    }

    private void OnJitterPreSubStep(TimeStep ts)
    {
        float dt = ts.SubstepDt;
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i].OnPreSubstep(dt); }
            catch (Exception e) { Log.Error("physics", $"Step listener {listeners[i].GetType().Name} failed: {e}"); }
        }
    }

    private void OnJitterPostSubStep(TimeStep ts)
    {
        // Counts finished substeps. With four substeps, counts 1 to 3 accumulate impulses and
        // count 4 gathers the contacts, so GatherContacts runs once, after the last one.
        _substep++;
        if (_substep >= ts.SubstepCount) GatherContacts();
        else AccumulateImpulses();
    }

    /// <summary>Teleports from scripts, kinematic move targets and moved static colliders, before the step.</summary>
    private void SyncFromTransforms(float dt)
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var pb = _moving[i];
            var t = pb.Transform;
            // A version mismatch means that the transform was written by something other than this
            // sync, so the body is teleported there and woken. The kinematic targets below then
            // measure their velocity from the new pose.
            if (t.Version != pb.SyncedVersion) PoseFromTransform(pb, wake: true);
            if (pb.Rigidbody != null) pb.KinematicMove = pb.Rigidbody.ApplyKinematicTargets(pb.Body, dt);
        }
        for (int i = 0; i < _static.Count; i++)
        {
            var pb = _static[i];
            var t = pb.Transform;
            if (t.Version == pb.SyncedVersion) continue;
            // A pose change only moves the body, but a new scale alters the shapes themselves, so
            // they are built again.
            if (t.LossyScale != pb.SyncedScale) Rebuild(pb);
            else PoseFromTransform(pb, wake: false);
        }
    }

    private static void PoseFromTransform(PhysicsBody pb, bool wake)
    {
        var t = pb.Transform;
        var b = pb.Body;
        // Controllers stay upright: the rotation of their transform is ignored, here and in
        // Rebuild.
        var rot = pb.IsController ? Quaternion.Identity : t.Rotation;
        b.Orientation = rot;
        // Jitter's Position is the centre of mass while the transform holds the pivot. With no
        // rotation, a pivot at y = 2 and a centre of mass of (0, -0.5, 0) put the body at y = 1.5.
        b.Position = t.Position + Vector3.Transform(pb.CenterOfMass, rot);
        pb.SyncedVersion = t.Version;
        if (wake && b.MotionType != MotionType.Static && !b.IsActive) b.SetActivationState(true);
    }

    /// <summary>Physics is the source of truth: awake bodies write their pose to the transform.</summary>
    private void WriteToTransforms()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var pb = _moving[i];
            var b = pb.Body;
            if (pb.KinematicMove)
            {
                // The velocity was chosen to reach the target in exactly one step. A 1 m move at
                // dt 0.02 needs 50 m/s, and if that stayed the body would travel another metre in
                // the next step.
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            // Controllers are skipped because their transform drives the body, not the reverse. A
            // sleeping body has not moved, but one that just made a kinematic move is written even
            // if it is no longer active.
            if (pb.IsController || !b.IsActive && !pb.KinematicMove) continue;
            pb.KinematicMove = false;
            var t = pb.Transform;
            Quaternion rot = b.Orientation;
            // Inverse of PoseFromTransform: takes the rotated centre of mass off the body position
            // to get back to the pivot.
            var pos = (Vector3)b.Position - Vector3.Transform(pb.CenterOfMass, rot);
            if (pos != t.Position || rot != t.Rotation) t.SetPositionAndRotation(pos, rot);
            // Records the version left by this write, or the next SyncFromTransforms would take it
            // for a teleport by a script.
            pb.SyncedVersion = t.Version;
        }
    }

    // ---- Registration (components call these) ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (IsDisposed || rb.Body != null) return;
        var jb = _world.CreateRigidBody();
        var pb = new PhysicsBody(this, jb, rb, null);
        rb.Body = pb;
        rb.ConfigureNewBody(jb);
        var t = rb.Transform;
        var rot = t.Rotation;
        // Without an explicit centre the body starts with zero, and the rebuild queued below
        // computes the real one. CenterOfMass and Position must be set as a pair, because Rebuild
        // recovers the pivot from them.
        var com = rb.HasExplicitCenterOfMass ? rb.ExplicitCenterOfMass : Vector3.Zero;
        pb.CenterOfMass = com;
        jb.Orientation = rot;
        jb.Position = t.Position + Vector3.Transform(com, rot);
        pb.SyncedVersion = t.Version;
        // Must follow ConfigureNewBody, which sets the motion type that RestoreVelocities checks.
        rb.RestoreVelocities(jb);
        pb.Index = _moving.Count;
        _moving.Add(pb);
        QueueRebuild(pb);
        // Colliders below now belong to this body (they may have been static or part of a parent's body).
        MarkCollidersBelow(rb.SceneObject);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var pb = rb.Body;
        if (pb == null) return;
        // Cleared first so that FindRigidbodyFor passes this component over. At the next Flush its
        // colliders then join the nearest running rigidbody above, or get static bodies of their
        // own.
        rb.Body = null;
        if (IsDisposed) return;
        rb.SaveVelocities(pb.Body);
        foreach (var c in pb.Colliders)
        {
            c.Owner = null;
            c.Shapes.Clear();
            MarkDirty(c);
        }
        pb.Colliders.Clear();
        DestroyBody(pb);
    }

    internal void AddCollider(Collider c)
    {
        if (IsDisposed) return;
        c.Registered = true;
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (IsDisposed) return;
        EndPairsOf(c);
        // With Registered now false, Resolve finds no target for the collider and detaches it from
        // its body.
        MarkDirty(c);
    }

    /// <summary>A property that shapes depend on changed.</summary>
    internal void ColliderChanged(Collider c)
    {
        c.ShapeStale = true;
        MarkDirty(c);
    }

    internal void QueueRebuild(PhysicsBody pb)
    {
        if (pb.RebuildQueued || pb.Removed) return;
        pb.RebuildQueued = true;
        _rebuild.Add(pb);
    }

    internal void UpdateMass(PhysicsBody pb)
    {
        if (pb.Removed || IsDisposed) return;
        // Changing mass under a running solver is avoided by queueing a rebuild, which ends in
        // ApplyMass.
        if (_inJitterStep) { QueueRebuild(pb); return; }
        ApplyMass(pb);
    }

    internal void UpdateMotionType(PhysicsBody pb)
    {
        var rb = pb.Rigidbody;
        if (rb == null || pb.Removed || IsDisposed) return;
        var b = pb.Body;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        b.SetActivationState(true);
        QueueRebuild(pb); // mesh colliders only count on kinematic bodies; the mass comes back for dynamic ones
    }

    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var pb = rb.Body;
        if (pb == null || pb.Removed) return;
        var b = pb.Body;
        b.Orientation = rotation;
        b.Position = position + Vector3.Transform(pb.CenterOfMass, rotation);
        if (b.MotionType != MotionType.Static && !b.IsActive) b.SetActivationState(true);
        var t = rb.Transform;
        t.SetPositionAndRotation(position, rotation);
        // The body already has this pose, so storing the version keeps the next step from applying
        // it again.
        pb.SyncedVersion = t.Version;
    }

    /// <summary>A character controller moved its transform: its body follows at once, so queries see it there.</summary>
    internal void SyncController(CharacterController cc)
    {
        var pb = cc.Owner;
        if (pb == null || pb.Removed || _inJitterStep) return;
        PoseFromTransform(pb, wake: false);
    }

    private void MarkDirty(Collider c)
    {
        if (c.DirtyQueued) return;
        c.DirtyQueued = true;
        _dirtyColliders.Add(c);
    }

    private void MarkCollidersBelow(SceneObject obj)
    {
        _colliderScratch.Clear();
        obj.GetComponentsInChildren(true, _colliderScratch);
        // This also marks colliders below a nested rigidbody. Resolve leaves those where they are,
        // since the nearest running rigidbody wins.
        foreach (var c in _colliderScratch)
            if (c.Registered && c.World == this) MarkDirty(c);
        _colliderScratch.Clear();
    }

    /// <summary>The running rigidbody a collider belongs to: the nearest one on its object or above.</summary>
    internal static Rigidbody? FindRigidbodyFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            // A disabled rigidbody, or one with no body yet, is passed over and the search goes on
            // upwards, so its colliders can belong to a parent's body.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled && rb.Body != null) return rb;
        }
        return null;
    }

    /// <summary>Applies pending structure changes: owners of dirty colliders, then shape rebuilds.</summary>
    internal void Flush()
    {
        if (_inJitterStep || IsDisposed) return;
        // Removals come first, then owners, then rebuilds, because Resolve adds bodies to the
        // rebuild list. The loops go by index and reread Count, so they tolerate entries added
        // while they run.
        for (int i = 0; i < _pendingRemovals.Count; i++) DestroyBody(_pendingRemovals[i]);
        _pendingRemovals.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            // Reset before Resolve, so a change made during it can queue the collider again.
            c.DirtyQueued = false;
            Resolve(c);
        }
        _dirtyColliders.Clear();
        for (int i = 0; i < _rebuild.Count; i++)
        {
            var pb = _rebuild[i];
            pb.RebuildQueued = false;
            if (!pb.Removed) Rebuild(pb);
        }
        _rebuild.Clear();
    }

    private void Resolve(Collider c)
    {
        PhysicsBody? target = null;
        bool ownBody = false;
        if (c.Registered && c.World == this && !c.IsDestroyed)
        {
            if (c is CharacterController) ownBody = true;
            else
            {
                var rb = FindRigidbodyFor(c);
                if (rb != null && rb.World == this) target = rb.Body;
                else ownBody = true;
            }
        }
        var current = c.Owner;
        if (current != null)
        {
            // A collider with its own body keeps it only while it still needs one; otherwise the
            // owner must be exactly the rigidbody's body. An unregistered collider matches neither
            // and is detached.
            bool keep = ownBody ? current.OwnCollider == c : current == target;
            if (keep)
            {
                if (c.ShapeStale) QueueRebuild(current);
                c.ShapeStale = false;
                return;
            }
            Detach(c, current);
        }
        c.ShapeStale = false;
        if (ownBody) target = CreateOwnBody(c);
        // Unregistered or destroyed colliders end here with no owner and no shapes.
        if (target == null) return;
        target.Colliders.Add(c);
        c.Owner = target;
        QueueRebuild(target);
    }

    private void Detach(Collider c, PhysicsBody owner)
    {
        c.Owner = null;
        // A body made for this collider alone has no other use and is destroyed. A rigidbody's
        // body lives on and is rebuilt without it.
        if (owner.OwnCollider == c)
        {
            owner.Colliders.Clear();
            c.Shapes.Clear();
            DestroyBody(owner);
            return;
        }
        owner.Colliders.Remove(c);
        c.Shapes.Clear();
        QueueRebuild(owner);
    }

    private PhysicsBody CreateOwnBody(Collider c)
    {
        var jb = _world.CreateRigidBody();
        bool controller = c is CharacterController;
        var pb = new PhysicsBody(this, jb, null, c);
        jb.Damping = (0f, 0f);
        var t = c.Transform;
        var rot = controller ? Quaternion.Identity : t.Rotation;
        jb.Orientation = rot;
        // No centre of mass offset is needed: without a Rigidbody, Rebuild leaves it at zero, so
        // body position and pivot coincide.
        jb.Position = t.Position;
        if (controller)
        {
            // Kinematic and without gravity, so the solver does not push a controller around;
            // SyncController and the transform sync place it.
            jb.MotionType = MotionType.Kinematic;
            jb.AffectedByGravity = false;
            pb.Index = _moving.Count;
            _moving.Add(pb);
        }
        else
        {
            jb.MotionType = MotionType.Static;
            pb.Index = _static.Count;
            _static.Add(pb);
        }
        pb.SyncedVersion = t.Version;
        return pb;
    }

    private void DestroyBody(PhysicsBody pb)
    {
        if (pb.Removed) return;
        if (_inJitterStep)
        {
            if (!_pendingRemovals.Contains(pb)) _pendingRemovals.Add(pb);
            return;
        }
        pb.Removed = true;
        // Must come before the shapes leave the body, since the ids to drop are read from its
        // shape list.
        UnregisterShapes(pb);
        _world.Remove(pb.Body);
        var list = pb.IsStaticBody ? _static : _moving;
        int i = pb.Index;
        if (i >= 0 && i < list.Count && list[i] == pb)
        {
            var last = list[^1];
            // Removal in constant time: the last body takes the freed slot. Removing B from [A, B,
            // C, D] gives [A, D, C] with D.Index = 1. If pb is itself the last entry, it is simply
            // dropped.
            list[i] = last;
            last.Index = i;
            list.RemoveAt(list.Count - 1);
        }
        pb.Index = -1;
    }

    private void UnregisterShapes(PhysicsBody pb)
    {
        var shapes = pb.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _shapes.Remove(shapes[i].ShapeId);
    }

    /// <summary>Builds the body's shapes from its colliders, places the centre of mass and sets mass and material.</summary>
    private void Rebuild(PhysicsBody pb)
    {
        var b = pb.Body;
        var rb = pb.Rigidbody;
        UnregisterShapes(pb);
        // Preserve keeps Jitter from recomputing mass on each shape change; ApplyMass sets it once
        // at the end.
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = pb.Transform;
        var pivot = t.Position;
        var rot = pb.IsController ? Quaternion.Identity : t.Rotation;
        if (rb != null && pb.SyncedVersion == t.Version)
        {
            // The body may be ahead of a transform written before this rebuild; trust the body.
            rot = b.Orientation;
            // Uses the old centre of mass, so it must run before CenterOfMass is overwritten
            // below. A body at y = 2 with an old centre of zero has its pivot at 2; a new centre
            // of (0, -0.5, 0) then puts the body at 1.5 and the object stays put.
            pivot = (Vector3)b.Position - Vector3.Transform(pb.CenterOfMass, rot);
        }

        Vector3 com = Vector3.Zero;
        if (rb != null)
        {
            // Shapes are built relative to the centre of mass, which itself depends on the shapes.
            // So a first build about a zero centre finds the centroid, and the loop below builds
            // the final ones.
            if (rb.HasExplicitCenterOfMass) com = rb.ExplicitCenterOfMass;
            else com = ComputeCenterOfMass(pb, new BodyFrame(pivot, rot, Vector3.Zero));
        }
        pb.CenterOfMass = com;

        var frame = new BodyFrame(pivot, rot, com);
        bool dynamic = rb != null && !rb.IsKinematic;
        PhysicsMaterial? material = null;
        foreach (var c in pb.Colliders)
        {
            c.Shapes.Clear();
            if (c is MeshCollider && dynamic)
            {
                Log.Warning("physics", $"Mesh collider on '{c.SceneObject.Name}' is ignored: a dynamic body cannot use a triangle mesh (make it kinematic or static).");
                continue;
            }
            _shapeScratch.Clear();
            try
            {
                c.BuildShapes(frame, _shapeScratch);
            }
            catch (Exception e)
            {
                Log.Error("physics", $"Building the shape of {c} failed: {e.Message}");
                _shapeScratch.Clear();
            }
            if (_shapeScratch.Count == 0) continue;
            // A body has one friction and one restitution, taken from the first solid collider
            // that produced shapes. If there is none, the first collider's material is used, and
            // with no colliders the default from the settings.
            if (material == null && !c.IsTrigger) material = c.Material;
            foreach (var s in _shapeScratch)
            {
                c.Shapes.Add(s);
                _shapes[s.ShapeId] = (IColliderShape)s;
            }
            b.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        }
        _shapeScratch.Clear();

        b.Orientation = rot;
        b.Position = pivot + Vector3.Transform(com, rot);
        pb.SyncedVersion = t.Version;
        pb.SyncedScale = t.LossyScale;
        material ??= pb.Colliders.Count > 0 ? pb.Colliders[0].Material : Settings.DefaultMaterial;
        b.Friction = material.SolverFriction;
        b.Restitution = material.SolverRestitution;
        if (rb != null) ApplyMass(pb);
    }

    /// <summary>Volume-weighted centroid of the solid colliders, in the pivot frame.</summary>
    private Vector3 ComputeCenterOfMass(PhysicsBody pb, in BodyFrame pivotFrame)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var c in pb.Colliders)
        {
            if (!c.ContributesMass) continue;
            _shapeScratch.Clear();
            // A collider that fails to build adds no mass here. Nothing is logged at this point;
            // the build loop in Rebuild reports its own failures.
            try { c.BuildShapes(pivotFrame, _shapeScratch); }
            catch (Exception) { _shapeScratch.Clear(); }
            foreach (var s in _shapeScratch)
            {
                s.CalculateMassInertia(out _, out var com, out float m);
                if (!(m > 0f)) continue;
                // Each centroid is weighted by its shape's mass. Shapes of mass 8 at x = 0 and
                // mass 2 at x = 5 give a sum of 10 over a total of 10, so the centre is at x = 1.
                sum += (Vector3)com * m;
                total += m;
            }
        }
        _shapeScratch.Clear();
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Mass from the component; inertia from the solid shapes scaled to that mass (or the explicit tensor).</summary>
    private static void ApplyMass(PhysicsBody pb)
    {
        // Callers must pass a body that has a Rigidbody. The result depends on Collider.Shapes, so
        // Rebuild fills those lists before calling this.
        var rb = pb.Rigidbody!;
        var b = pb.Body;
        float mass = rb.Mass;
        JSymmetricMatrix inertia;
        if (rb.HasExplicitInertia)
        {
            var d = rb.InertiaTensor;
            inertia = new JSymmetricMatrix(d.X, 0, 0, d.Y, 0, d.Z);
        }
        else
        {
            inertia = JSymmetricMatrix.Zero;
            float total = 0f;
            foreach (var c in pb.Colliders)
            {
                if (!c.ContributesMass) continue;
                foreach (var s in c.Shapes)
                {
                    s.CalculateMassInertia(out var si, out _, out float m);
                    if (!(m > 0f)) continue;
                    inertia += si;
                    total += m;
                }
            }
            // Scales the summed tensor from the shapes' own mass to the component's: shapes
            // totalling 8 with Mass 2 multiply it by 0.25. With no solid shapes, or a nearly
            // singular tensor, each principal moment is set to the mass itself.
            if (total > 0f && inertia.Determinant() > 1e-30f) inertia *= mass / total;
            else inertia = new JSymmetricMatrix(mass, 0, 0, mass, 0, mass);
        }
        try
        {
            b.SetMassInertia(inertia, mass);
        }
        catch (Exception e)
        {
            Log.Warning("physics", $"Inertia of '{rb.SceneObject.Name}' is unusable ({e.Message}); using a unit sphere's.");
            var fallback = new JSymmetricMatrix(mass * 0.4f, 0, 0, mass * 0.4f, 0, mass * 0.4f);
            b.SetMassInertia(fallback, mass);
        }
    }

    // ---- Disposal ----

    public void Dispose()
    {
        if (IsDisposed) return;
        // Set before anything else, so that components calling back during teardown return early
        // and For creates a new world instead of returning this one.
        IsDisposed = true;
        // Components that outlive the scene (moved to the persistent scene) carry on in their new scene's world.
        var survivors = new List<Component>();
        foreach (var pb in _moving)
        {
            pb.Removed = true;
            if (pb.Rigidbody is { } rb)
            {
                // Saved so that AddRigidbody in the next world can restore the motion through
                // RestoreVelocities.
                rb.SaveVelocities(pb.Body);
                // Must be null for a survivor, because AddRigidbody ignores a component that still
                // has a body.
                if (rb.Body == pb) rb.Body = null;
                if (rb.IsActiveAndEnabled && rb.SceneObject.Scene != Scene) survivors.Add(rb);
            }
            foreach (var c in pb.Colliders) Release(c, survivors);
        }
        foreach (var pb in _static)
        {
            pb.Removed = true;
            foreach (var c in pb.Colliders) Release(c, survivors);
        }
        foreach (var c in _dirtyColliders)
            if (c.Registered && c.IsActiveAndEnabled && c.SceneObject.Scene != Scene && !survivors.Contains(c)) survivors.Add(c);
        _moving.Clear();
        _static.Clear();
        _dirtyColliders.Clear();
        _rebuild.Clear();
        _shapes.Clear();
        _pairs.Clear();
        _triggerPairs.Clear();
        _listeners = Array.Empty<IPhysicsStepListener>();
        _world.Dispose();
        // Cleared only if the scene still points here, so a simulation that has since taken its
        // place is kept.
        if (Scene.Simulation == this) Scene.Simulation = null;

        foreach (var comp in survivors)
        {
            if (comp.SceneObject.Scene.IsLoaded == false) continue;
            // Gets or creates the world of the scene the object is in now. This runs after the
            // teardown, so no survivor still refers to a body of the old world.
            var next = For(comp.SceneObject);
            if (comp is Rigidbody rb) { rb.World = next; next.AddRigidbody(rb); }
            else if (comp is Collider c) { c.World = next; next.AddCollider(c); }
        }
    }

    private void Release(Collider c, List<Component> survivors)
    {
        c.Owner = null;
        c.Shapes.Clear();
        // Cleared because MarkDirty skips a collider whose flag is set, which would keep the next
        // world from queueing it.
        c.DirtyQueued = false;
        // Checked before Registered is reset on the next line; AddCollider sets it again in the
        // new world.
        if (c.Registered && c.IsActiveAndEnabled && c.SceneObject.Scene != Scene) survivors.Add(c);
        c.Registered = false;
    }

    public override string ToString() => $"PhysicsWorld of '{Scene.Name}' ({_moving.Count} moving, {_static.Count} static)";
}
