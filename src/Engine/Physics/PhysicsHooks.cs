/*
 * Finds by reflection which of the six collision and trigger callbacks a component type overrides,
 * and caches the answer as a bit mask per type. Wants and Deliver compare one event's bit with
 * each component's PhysicsHookFlags, so components without the hook cost only a bit test. Wants
 * merely asks whether anyone would listen; Deliver makes the calls and repeats the checks itself,
 * so it does not rely on an earlier Wants.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sideways.Engine.Physics;

/// <summary>Which physics callbacks a component type overrides (found once per type), and their delivery.</summary>
internal static class PhysicsHooks
{
    /// <summary>
    /// Separate bits that add up: a type overriding enter and exit gets 1 | 4 = 5. Bit() matches
    /// these only while PhysicsEventKind is numbered 0 to 5 in this same order.
    /// </summary>
    public const int CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4;
    public const int TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32;

    /// <summary>
    /// Threads racing on a new type may both run the factory, which is harmless because the flags
    /// depend on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static int Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        int flags = 0;
        if (Overrides(t, "OnCollisionEnter", typeof(Collision))) flags |= CollisionEnter;
        if (Overrides(t, "OnCollisionStay", typeof(Collision))) flags |= CollisionStay;
        if (Overrides(t, "OnCollisionExit", typeof(Collision))) flags |= CollisionExit;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider))) flags |= TriggerEnter;
        if (Overrides(t, "OnTriggerStay", typeof(Collider))) flags |= TriggerStay;
        if (Overrides(t, "OnTriggerExit", typeof(Collider))) flags |= TriggerExit;
        return flags;
    });

    private static bool Overrides(Type type, string name, Type arg)
    {
        // GetMethod returns the most derived version, so an override inherited from an
        // intermediate base class counts too. Only when Component itself declares the method found
        // is there no override.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public static int Bit(PhysicsEventKind kind) => 1 << (int)kind;

    /// <summary>Whether a running component of the object listens for <paramref name="bit"/>.</summary>
    public static bool Wants(SceneObject obj, int bit)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // One running listener is enough, so the search stops at the first.
            if ((c.PhysicsHookFlags & bit) != 0 && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>Calls the hook on every running component of the object that overrides it; failures are logged.</summary>
    public static void Deliver(SceneObject obj, PhysicsEventKind kind, int bit, Collision? collision, Collider? other)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        // Count is read again on each pass, which keeps the index in range if a hook changes the
        // list.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Tested just before each call, so a component disabled by an earlier hook in this
            // loop is skipped.
            if ((c.PhysicsHookFlags & bit) == 0 || !c.IsActiveAndEnabled) continue;
            // The try sits inside the loop so that one throwing hook does not keep the remaining
            // components from being called.
            try
            {
                switch (kind)
                {
                    // The caller must pass collision for collision kinds and other for trigger
                    // kinds; the ! only silences the compiler and checks nothing.
                    case PhysicsEventKind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case PhysicsEventKind.CollisionStay: c.OnCollisionStay(collision!); break;
                    case PhysicsEventKind.CollisionExit: c.OnCollisionExit(collision!); break;
                    case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(other!); break;
                    case PhysicsEventKind.TriggerStay: c.OnTriggerStay(other!); break;
                    case PhysicsEventKind.TriggerExit: c.OnTriggerExit(other!); break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.Report(c, Name(kind), e);
            }
        }
    }

    /// <summary>
    /// The last arm also catches unlisted kinds, so a new kind needs its own arm here and a case in
    /// Deliver.
    /// </summary>
    private static string Name(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.CollisionEnter => "collision enter",
        PhysicsEventKind.CollisionStay => "collision stay",
        PhysicsEventKind.CollisionExit => "collision exit",
        PhysicsEventKind.TriggerEnter => "trigger enter",
        PhysicsEventKind.TriggerStay => "trigger stay",
        _ => "trigger exit",
    };
}
