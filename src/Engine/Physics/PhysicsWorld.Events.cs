/*
 * Turns touching and overlapping colliders into the enter, stay and exit callbacks of scene
 * objects. For contacts the order of calls is BeginContactStep, AccumulateImpulses between
 * substeps, GatherContacts at the end of the last one, then FinishContacts. UpdateTriggers does
 * the same job for the hits that RecordTrigger collected. These queue entries in _events, and
 * Dispatch sends them and then returns ended pairs to the pools. A pair lives in its dictionary
 * from first touch to exit, and its stamp tells whether the latest step still saw it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sideways.Engine.Physics;

// Contact and trigger bookkeeping. Contacts are read from Jitter's contact buffer at the end of the last substep
// (before broken contacts are dropped), grouped per collider pair, and turned into enter / stay / exit after the
// step. Triggers are found in the broad-phase filter (an overlap test, then the pair is refused so nothing pushes)
// and compared with the previous step's set. Every callback runs after the Jitter step, from one event list, so
// a callback that disables a collider only appends its exits to that list.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Live pairs by PairKey, so the two colliders find the same entry whichever way round they are
    /// reported.
    /// </summary>
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly List<(Collider A, Collider B)> _triggerHits = new();
    private readonly List<PhysicsEvent> _events = new();
    /// <summary>
    /// Ended pairs wait here because queued events still point at them. Only the end of Dispatch
    /// moves them to the pool, so a pair is not reused while its exit is unsent.
    /// </summary>
    private readonly List<ContactPair> _recycleContacts = new();
    private readonly List<TriggerPair> _recycleTriggers = new();
    private readonly Stack<ContactPair> _contactPool = new();
    private readonly Stack<TriggerPair> _triggerPool = new();
    private readonly Stack<Collision> _collisionPool = new();
    /// <summary>
    /// Sum of normal impulses per active contact over the substeps before the last. The index is
    /// the position in Jitter's active contacts, so it only means something while that buffer keeps
    /// its layout.
    /// </summary>
    private float[] _impulseAccum = new float[64];
    private int _accumCount;
    private bool _accumBroken;
    /// <summary>
    /// Raised by one before each gather, so it is at least 1 when first compared and a freshly
    /// reset pair (stamp 0) counts as not yet seen.
    /// </summary>
    private int _contactStamp;
    private int _triggerStamp;
    private bool _dispatching;

    private void BeginContactStep()
    {
        // -1 means no substep has been summed yet, which differs from 0, a first substep without
        // active contacts.
        _accumCount = -1;
        _accumBroken = false;
    }

    /// <summary>Between substeps: the solver's impulses of each substep add up to the step's impulse.</summary>
    private void AccumulateImpulses()
    {
        if (_accumBroken) return;
        var active = _world.RawData.ActiveContacts;
        if (_accumCount < 0)
        {
            // Grows to at least double, so a slowly rising contact count does not allocate each
            // step. Old values need no copy because the used part is zeroed next.
            if (_impulseAccum.Length < active.Length) _impulseAccum = new float[Math.Max(active.Length, _impulseAccum.Length * 2)];
            Array.Clear(_impulseAccum, 0, active.Length);
            _accumCount = active.Length;
        }
        else if (_accumCount != active.Length)
        {
            _accumBroken = true; // the buffer changed shape mid-step: fall back to an estimate
            return;
        }
        for (int i = 0; i < active.Length; i++) _impulseAccum[i] += NormalImpulse(ref active[i]);
    }

    private static float NormalImpulse(ref ContactData cd)
    {
        // The mask says which of the four contact slots are in use; an unused slot may hold an old
        // impulse, so it is not read.
        uint m = cd.UsageMask;
        float sum = 0f;
        if ((m & ContactData.MaskContact0) != 0) sum += cd.Contact0.Impulse;
        if ((m & ContactData.MaskContact1) != 0) sum += cd.Contact1.Impulse;
        if ((m & ContactData.MaskContact2) != 0) sum += cd.Contact2.Impulse;
        if ((m & ContactData.MaskContact3) != 0) sum += cd.Contact3.Impulse;
        return sum;
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        // Returns a reference to the slot, so walking the four separate fields by index copies no
        // contact. Callers keep k in 0..3; anything but 0, 1 or 2 gives the last slot.
        if (k == 0) return ref cd.Contact0;
        if (k == 1) return ref cd.Contact1;
        if (k == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    /// <summary>End of the last substep: every touching shape pair, grouped by collider pair.</summary>
    private void GatherContacts()
    {
        int stamp = ++_contactStamp;
        var raw = _world.RawData;
        var all = raw.Contacts;
        int activeCount = raw.ActiveContacts.Length;
        int substeps = _world.SubstepCount;
        // The sums are usable only if the active count held through the step. With one substep
        // there is nothing to add, so the last impulse is already the whole one.
        bool accumulated = substeps == 1 || (!_accumBroken && _accumCount == activeCount);
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            // A shape that is no longer in _shapes has no collider to report, so its contact is
            // passed over.
            if (!_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;
            // The key's order need not match the body order. After the swap s1 belongs to Body1,
            // which the positions and the normal below depend on.
            if (((RigidBodyShape)s1).RigidBody.Handle != cd.Body1) (s1, s2) = (s2, s1);
            var c1 = s1.Collider;
            var c2 = s2.Collider;
            // Two shapes of one collider are not a pair, and a collider that has been unregistered
            // must not get a new entry after its exits were queued.
            if (c1 == c2 || !c1.Registered || !c2.Registered) continue;
            // A is the collider with the smaller id, whatever Jitter calls Body1, so A and B keep
            // their roles from step to step and signs stay comparable.
            bool aIsBody1 = c1.Id < c2.Id;
            var a = aIsBody1 ? c1 : c2;
            var b = aIsBody1 ? c2 : c1;
            long key = PairKey(a, b);
            if (!_pairs.TryGetValue(key, out var pair))
            {
                pair = _contactPool.Count > 0 ? _contactPool.Pop() : new ContactPair();
                pair.Reset(a, b, key);
                _pairs.Add(key, pair);
            }
            // The first shape pair of this step clears the previous step's data. Later shape pairs
            // of the same two colliders, such as several mesh triangles, add to it.
            if (pair.Stamp != stamp)
            {
                pair.Stamp = stamp;
                pair.Count = 0;
                pair.Active = false;
                pair.ImpulseOnA = Vector3.Zero;
                pair.RigidbodyA = a.Owner?.Rigidbody;
                pair.RigidbodyB = b.Owner?.Rigidbody;
                pair.RelativeVelocity = VelocityOf(a) - VelocityOf(b);
            }
            // Active contacts come first in the buffer. The rest belong to resting bodies: they
            // keep the pair stamped, so it does not exit, but bring no stay event and no impulse.
            bool active = i < activeCount;
            pair.Active |= active;

            ref var d1 = ref cd.Body1.Data;
            ref var d2 = ref cd.Body2.Data;
            Vector3 normalSum = Vector3.Zero;
            for (int k = 0; k < 4; k++)
            {
                if ((mask & (1u << k)) == 0) continue;
                ref var ct = ref Slot(ref cd, k);
                Vector3 p1 = d1.Position + ct.RelativePosition1;
                Vector3 p2 = d2.Position + ct.RelativePosition2;
                Vector3 n = ct.Normal; // from Body1 toward Body2
                var towardA = aIsBody1 ? -n : n;
                // The point is midway between the two surfaces. The separation is negative when
                // they overlap: with n up, p1 at height 0.1 and p2 at 0, it is -0.1.
                pair.Add(new ContactPoint((p1 + p2) * 0.5f, towardA, Vector3.Dot(p2 - p1, n), a, b));
                normalSum += towardA;
            }
            if (!active) continue;
            float impulse = NormalImpulse(ref cd);
            // The buffer holds only the last substep's impulse. With four substeps of 1, 1, 1 and
            // 2 the sums give 3 + 2 = 5; without usable sums the estimate is 2 * 4 = 8.
            impulse = accumulated ? impulse + (substeps > 1 ? _impulseAccum[i] : 0f) : impulse * substeps;
            float len = normalSum.Length();
            // The impulse acts along the mean normal of this shape pair. Opposite normals can
            // cancel to zero length, and dividing by that would spread NaN into the total.
            if (len > 0f) pair.ImpulseOnA += normalSum / len * impulse;
        }
    }

    /// <summary>
    /// A collider without an owner does not move. Bodies use the velocity from before the step,
    /// since the solver has already changed the current one by the time contacts are gathered.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) =>
        c.Owner == null ? Vector3.Zero : c.Owner.IsController ? ((CharacterController)c).Velocity : c.Owner.PreStepVelocity;

    /// <summary>
    /// Smaller id in the high half, larger in the low half: ids 3 and 7 give 3 * 2^32 + 7 in either
    /// order. The uint cast keeps a sign from spilling into the high half.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>After the step: new pairs enter, touching awake pairs stay, pairs that stopped touching exit.</summary>
    private void FinishContacts()
    {
        // Removing the current entry while enumerating is allowed for Dictionary; adding one here
        // would throw.
        foreach (var kv in _pairs)
        {
            var pair = kv.Value;
            if (pair.Stamp == _contactStamp)
            {
                if (!pair.Entered)
                {
                    pair.Entered = true;
                    _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, pair, null));
                }
                else if (pair.Active) _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionStay, pair, null));
            }
            else
            {
                _pairs.Remove(kv.Key);
                EndContactPair(pair);
            }
        }
    }

    private void EndContactPair(ContactPair pair)
    {
        // Queued enter and stay events of this pair are now skipped by Dispatch. The exit carries
        // no contacts and no impulse, and a pair that never entered ends silently. The caller
        // takes the pair out of _pairs.
        pair.Removed = true;
        pair.Count = 0;
        pair.ImpulseOnA = Vector3.Zero;
        if (pair.Entered) _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, pair, null));
        _recycleContacts.Add(pair);
    }

    // ---- Triggers ----

    /// <summary>Called by the broad-phase filter (possibly on worker threads).</summary>
    internal void RecordTrigger(Collider a, Collider b)
    {
        lock (_triggerHits) _triggerHits.Add((a, b));
    }

    private void UpdateTriggers()
    {
        int stamp = ++_triggerStamp;
        for (int i = 0; i < _triggerHits.Count; i++)
        {
            // One overlap can be recorded several times, once per substep or shape pair. Repeats
            // find the same entry and only set the same stamp again.
            var (a, b) = _triggerHits[i];
            if (!a.Registered || !b.Registered) continue;
            long key = PairKey(a, b);
            if (!_triggerPairs.TryGetValue(key, out var pair))
            {
                pair = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
                pair.Reset(a.Id < b.Id ? a : b, a.Id < b.Id ? b : a, key);
                _triggerPairs.Add(key, pair);
            }
            pair.Stamp = stamp;
        }
        _triggerHits.Clear();
        foreach (var kv in _triggerPairs)
        {
            var pair = kv.Value;
            // Follows a collider that changed bodies, but keeps the last known body when the owner
            // is gone, so the exit still reaches that body's object.
            pair.RigidbodyA = pair.A.Owner?.Rigidbody ?? pair.RigidbodyA;
            pair.RigidbodyB = pair.B.Owner?.Rigidbody ?? pair.RigidbodyB;
            bool awake = (pair.A.Owner?.IsAwake ?? false) || (pair.B.Owner?.IsAwake ?? false);
            if (pair.Stamp == stamp)
            {
                if (!pair.Entered)
                {
                    pair.Entered = true;
                    _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, null, pair));
                }
                else if (awake) _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerStay, null, pair));
            }
            else if (!awake && pair.A.Registered && pair.B.Registered)
            {
                // Jitter stops testing pairs whose bodies all rest; a sleeper is still inside.
            }
            else
            {
                _triggerPairs.Remove(kv.Key);
                EndTriggerPair(pair);
            }
        }
    }

    private void EndTriggerPair(TriggerPair pair)
    {
        pair.Removed = true;
        if (pair.Entered) _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, null, pair));
        _recycleTriggers.Add(pair);
    }

    /// <summary>A collider is going away: its contacts and overlaps exit now.</summary>
    private void EndPairsOf(Collider c)
    {
        // Pairs leave the dictionaries before any callback runs, so callbacks see them as already
        // ended. During a Jitter step the exits stay queued for a later Dispatch.
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            if (p.A != c && p.B != c) continue;
            _pairs.Remove(kv.Key);
            EndContactPair(p);
        }
        foreach (var kv in _triggerPairs)
        {
            var p = kv.Value;
            if (p.A != c && p.B != c) continue;
            _triggerPairs.Remove(kv.Key);
            EndTriggerPair(p);
        }
        if (!_inJitterStep) Dispatch();
    }

    // ---- Dispatch ----

    private void Dispatch()
    {
        // A call from inside a callback returns at once; the outer loop picks up whatever that
        // callback queued.
        if (_dispatching || _inJitterStep) return;
        _dispatching = true;
        try
        {
            // Counts by index and rereads Count because callbacks may append events, which would
            // make a foreach throw.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Contact != null) DispatchCollision(e.Kind, e.Contact);
                else if (e.Trigger != null) DispatchTrigger(e.Kind, e.Trigger);
            }
        }
        finally
        {
            // Runs even if a callback throws: the events left over are dropped, and the ended
            // pairs still go back to their pools.
            _events.Clear();
            foreach (var p in _recycleContacts) { p.Clear(); _contactPool.Push(p); }
            foreach (var p in _recycleTriggers) { p.Clear(); _triggerPool.Push(p); }
            _recycleContacts.Clear();
            _recycleTriggers.Clear();
            _dispatching = false;
        }
    }

    private void DispatchCollision(PhysicsEventKind kind, ContactPair p)
    {
        if (kind != PhysicsEventKind.CollisionExit && p.Removed) return;
        int bit = PhysicsHooks.Bit(kind);
        SendCollision(kind, bit, p, sideA: true);
        SendCollision(kind, bit, p, sideA: false);
    }

    private void SendCollision(PhysicsEventKind kind, int bit, ContactPair p, bool sideA)
    {
        var self = sideA ? p.A : p.B;
        var other = sideA ? p.B : p.A;
        var selfRb = sideA ? p.RigidbodyA : p.RigidbodyB;
        var o1 = self.SceneObject;
        var o2 = selfRb?.SceneObject;
        // A collider on the same object as its body gets one callback, not two.
        if (o2 == o1) o2 = null;
        // Without a listener on either object no Collision is filled, which keeps unobserved
        // contacts cheap.
        if (!PhysicsHooks.Wants(o1, bit) && (o2 == null || !PhysicsHooks.Wants(o2, bit))) return;
        var col = _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();
        // The pair is stored from A's view, so B gets the negated velocity and impulse, and flip
        // for the contact normals.
        col.Fill(self, other, sideA ? p.RigidbodyB : p.RigidbodyA,
            sideA ? p.RelativeVelocity : -p.RelativeVelocity,
            sideA ? p.ImpulseOnA : -p.ImpulseOnA,
            p.Contacts, flip: !sideA);
        try
        {
            PhysicsHooks.Deliver(o1, kind, bit, col, null);
            if (o2 != null && !(p.Removed && kind != PhysicsEventKind.CollisionExit)) PhysicsHooks.Deliver(o2, kind, bit, col, null);
        }
        finally
        {
            // The object is reused for later collisions, so a listener must copy what it wants to
            // keep beyond the callback.
            col.Clear();
            _collisionPool.Push(col);
        }
    }

    private void DispatchTrigger(PhysicsEventKind kind, TriggerPair p)
    {
        if (kind != PhysicsEventKind.TriggerExit && p.Removed) return;
        int bit = PhysicsHooks.Bit(kind);
        SendTrigger(kind, bit, p.A, p.RigidbodyA, p.B);
        // The first side's callback may have ended the pair, in which case the other side gets
        // only the exit.
        if (kind != PhysicsEventKind.TriggerExit && p.Removed) return;
        SendTrigger(kind, bit, p.B, p.RigidbodyB, p.A);
    }

    private static void SendTrigger(PhysicsEventKind kind, int bit, Collider self, Rigidbody? selfRb, Collider other)
    {
        var o1 = self.SceneObject;
        PhysicsHooks.Deliver(o1, kind, bit, null, other);
        var o2 = selfRb?.SceneObject;
        if (o2 != null && o2 != o1) PhysicsHooks.Deliver(o2, kind, bit, null, other);
    }
}

internal enum PhysicsEventKind : byte
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}

/// <summary>
/// One of contact and trigger is set and the other null; Dispatch chooses the route by that.
/// </summary>
internal readonly struct PhysicsEvent(PhysicsEventKind kind, ContactPair? contact, TriggerPair? trigger)
{
    public readonly PhysicsEventKind Kind = kind;
    public readonly ContactPair? Contact = contact;
    public readonly TriggerPair? Trigger = trigger;
}

/// <summary>Two colliders in contact: this step's contacts (normals toward A), impulse on A, velocity of A minus B.</summary>
internal sealed class ContactPair
{
    private ContactPoint[] _points = new ContactPoint[8];
    public Collider A = null!;
    public Collider B = null!;
    public Rigidbody? RigidbodyA;
    public Rigidbody? RigidbodyB;
    public long Key;
    public int Count;
    public int Stamp;
    public bool Active;
    public bool Entered;
    public bool Removed;
    public Vector3 ImpulseOnA;
    public Vector3 RelativeVelocity;

    /// <summary>
    /// A view of the live array, valid only until the next Add, Reset or Clear.
    /// </summary>
    public ReadOnlySpan<ContactPoint> Contacts => new(_points, 0, Count);

    public void Add(in ContactPoint p)
    {
        if (Count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[Count++] = p;
    }

    /// <summary>
    /// Makes a new or pooled pair fresh. Stamp 0 forces GatherContacts to fill in this step's data.
    /// </summary>
    public void Reset(Collider a, Collider b, long key)
    {
        A = a;
        B = b;
        Key = key;
        Count = 0;
        Stamp = 0;
        Active = Entered = Removed = false;
        ImpulseOnA = RelativeVelocity = Vector3.Zero;
        RigidbodyA = a.Owner?.Rigidbody;
        RigidbodyB = b.Owner?.Rigidbody;
    }

    public void Clear()
    {
        A = B = null!;
        RigidbodyA = RigidbodyB = null;
        Array.Clear(_points, 0, Count);
        Count = 0;
    }
}

/// <summary>A trigger and a collider overlapping.</summary>
internal sealed class TriggerPair
{
    public Collider A = null!;
    public Collider B = null!;
    public Rigidbody? RigidbodyA;
    public Rigidbody? RigidbodyB;
    public long Key;
    public int Stamp;
    public bool Entered;
    public bool Removed;

    public void Reset(Collider a, Collider b, long key)
    {
        A = a;
        B = b;
        Key = key;
        Stamp = 0;
        Entered = Removed = false;
        RigidbodyA = a.Owner?.Rigidbody;
        RigidbodyB = b.Owner?.Rigidbody;
    }

    /// <summary>
    /// Drops the references so that a pooled pair does not keep removed colliders and bodies alive.
    /// </summary>
    public void Clear()
    {
        A = B = null!;
        RigidbodyA = RigidbodyB = null;
    }
}
