/*
 * Turns touching colliders and trigger overlaps into enter, stay and exit callbacks. NarrowFilter
 * notes touching pairs in _contactsNow as Jitter tests them, and CollectContactEvents compares
 * them with the pairs of the step before; triggers bypass Jitter and are found by a sweep over the
 * colliders' bounds. Both queue their results in _events, and Dispatch delivers them afterwards,
 * so no component code runs while pairs are being collected. The Now and Prev dictionaries swap
 * roles at the end of each collection.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Physics: contacts and trigger overlaps found each step, and the callbacks they send to the components.
public sealed partial class PhysicsSystem
{
    // ---------------- contacts ----------------
    private struct ContactRec
    {
        public Collider A, B;
        public Vector3 Point, Normal; // normal from A toward B
        /// <summary>
        /// The negated penetration: an overlap of 0.01 is stored as -0.01, a gap as a positive
        /// number.
        /// </summary>
        public float Separation;
    }

    /// <summary>
    /// Rejects pairs that may not interact before Jitter does the costly shape test. Proxies
    /// without a known collider pass, as there is nothing to judge them by.
    /// </summary>
    private sealed class BroadFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem _s;
        public BroadFilter(PhysicsSystem s) { _s = s; }
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (!_s._shapeOwner.TryGetValue(a, out var ca) || !_s._shapeOwner.TryGetValue(b, out var cb)) return true;
            return _s.CanInteract(ca, cb);
        }
    }

    /// <summary>
    /// Has the last word on each contact: false drops it, true hands it to the solver. It also
    /// records the touching pairs for the callbacks.
    /// </summary>
    private sealed class NarrowFilter : INarrowPhaseFilter
    {
        private readonly PhysicsSystem _s;
        public NarrowFilter(PhysicsSystem s) { _s = s; }
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var ba = shapeA.RigidBody; var bb = shapeB.RigidBody;
            // With no dynamic body in the pair there is nothing to push, so it is dropped and not
            // recorded. A controller against a static wall therefore raises no collision callbacks
            // from here.
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (!Finite((Vector3)normal) || !float.IsFinite(penetration) || !Finite((Vector3)pointA) || !Finite((Vector3)pointB))
            {
                _s.BadContact(shapeA, shapeB, pointA, pointB, normal, penetration);
                return false;
            }
            if (!_s._shapeOwner.TryGetValue(shapeA, out var ca) || !_s._shapeOwner.TryGetValue(shapeB, out var cb)) return true;
            if (!_s.CanInteract(ca, cb)) return false;
            // Pairs up to 0.005 apart count as touching. Wider gaps still return true below, so
            // the solver sees them but no callback is raised.
            if (penetration >= -0.005f)
            {
                long k = PairKey(ca, cb);
                // One record per pair is enough; the first contact found in the step supplies its
                // point and normal.
                if (!_s._contactsNow.ContainsKey(k))
                {
                    Vector3 pa = pointA, pb = pointB;
                    _s._contactsNow[k] = new ContactRec { A = ca, B = cb, Point = (pa + pb) * 0.5f, Normal = normal, Separation = -penetration };
                }
            }
            return true;
        }
    }

    /// <summary>A contact whose numbers are not finite is dropped, before Jitter spreads them into both bodies;
    /// the first one of the world is logged with both sides.</summary>
    private void BadContact(RigidBodyShape a, RigidBodyShape b, JVector pa, JVector pb, JVector normal, float penetration)
    {
        // The count includes each dropped contact, while the flag below limits the log to one
        // entry.
        RefusedCount++;
        if ((_refusedHere & PhysicsInput.Simulation) != 0) return;
        _refusedHere |= PhysicsInput.Simulation;
        string Side(RigidBodyShape s)
        {
            var j = s.RigidBody;
            var who = _shapeOwner.TryGetValue(s, out var c) ? PathOf(c.Node) : "?";
            return $"'{who}' at {Show((Vector3)j.Position)} {Show((Quaternion)j.Orientation)} moving {Show((Vector3)j.Velocity)}";
        }
        Log.Error($"physics: dropped a contact that is not finite (normal {Show((Vector3)normal)}, depth {Show(penetration)}, points {Show((Vector3)pa)} {Show((Vector3)pb)}) between {Side(a)} and {Side(b)}");
    }

    /// <summary>
    /// True for a body that is asleep or static. A collider without a body is not resting, so its
    /// old pairs are not carried over.
    /// </summary>
    private static bool Resting(Collider c) =>
        c.Body?.J is { } j && (!j.IsActive || j.MotionType == MotionType.Static);

    private void CollectContactEvents()
    {
        // pairs whose bodies are both asleep are not re-tested by Jitter: they still touch
        foreach (var (k, rec) in _contactsPrev)
        {
            if (_contactsNow.ContainsKey(k)) continue;
            // A collider that has left or lost its shape cannot still be touching, so its pair is
            // left out and gets an exit below. A box asleep on a static floor passes and keeps
            // getting stay events.
            bool live = rec.A.InPhysics && rec.B.InPhysics && rec.A.JShape != null && rec.B.JShape != null;
            if (live && Resting(rec.A) && Resting(rec.B)) _contactsNow[k] = rec;
        }
        // Jitter finds the pairs in the order of its broad phase's hash set, which is seeded anew in every
        // process: the callbacks go out in the order of the pairs' keys instead, the same in every run
        SortedKeys(_contactsNow);
        foreach (long k in _pairOrder)
        {
            bool had = _contactsPrev.ContainsKey(k);
            AddCollisionEvents(had ? EventKind.CollisionStay : EventKind.CollisionEnter, _contactsNow[k]);
        }
        // The list is shared and refilled here, so the loop above must be finished with it.
        SortedKeys(_contactsPrev);
        // The exit reports the last known contact, since this step has none for the pair.
        foreach (long k in _pairOrder)
            if (!_contactsNow.ContainsKey(k)) AddCollisionEvents(EventKind.CollisionExit, _contactsPrev[k]);
        (_contactsPrev, _contactsNow) = (_contactsNow, _contactsPrev);
        // After the swap this holds the older pairs; it must be empty before the filter records
        // the next step.
        _contactsNow.Clear();
    }

    private readonly List<long> _pairOrder = new();

    /// <summary>Fills <see cref="_pairOrder"/> with the keys of <paramref name="pairs"/>, smallest first.</summary>
    private void SortedKeys(Dictionary<long, ContactRec> pairs)
    {
        _pairOrder.Clear();
        foreach (long k in pairs.Keys) _pairOrder.Add(k);
        _pairOrder.Sort();
    }

    /// <summary>
    /// Queues a report for each side that has a component listening, seen from that side. Nothing
    /// is built when neither side listens.
    /// </summary>
    private void AddCollisionEvents(EventKind kind, in ContactRec rec)
    {
        int bit = 1 << (int)kind;
        bool toA = (SideHooks(rec.A) & bit) != 0, toB = (SideHooks(rec.B) & bit) != 0;
        if (!toA && !toB) return;
        // A side without a body counts as standing still. The relative velocity is the other's
        // minus one's own: if A moves at (2,0,0) and B stands, A is told (-2,0,0) and B (2,0,0).
        var va = rec.A.Body?.PreVelocity ?? Vector3.Zero;
        var vb = rec.B.Body?.PreVelocity ?? Vector3.Zero;
        // The stored normal points from A to B, so it is flipped for A: each side gets a normal
        // that points toward itself.
        if (toA)
            _events.Add(new PendingEvent(kind, rec.A, rec.B, new Collision
            {
                Collider = rec.B,
                Rigidbody = rec.B.Attached,
                RelativeVelocity = vb - va,
                Contacts = new[] { new ContactPoint(rec.Point, -rec.Normal, rec.Separation, rec.A, rec.B) },
            }));
        if (toB)
            _events.Add(new PendingEvent(kind, rec.B, rec.A, new Collision
            {
                Collider = rec.A,
                Rigidbody = rec.A.Attached,
                RelativeVelocity = va - vb,
                Contacts = new[] { new ContactPoint(rec.Point, rec.Normal, rec.Separation, rec.B, rec.A) },
            }));
    }

    /// <summary>
    /// Each side is queued only if it listens to this kind, and a's event goes first.
    /// </summary>
    private void AddTriggerEvents(EventKind kind, Collider a, Collider b)
    {
        int bit = 1 << (int)kind;
        if ((SideHooks(a) & bit) != 0) _events.Add(new PendingEvent(kind, a, b, null));
        if ((SideHooks(b) & bit) != 0) _events.Add(new PendingEvent(kind, b, a, null));
    }

    // which callbacks the components of a collider's nodes actually implement, so that nobody
    // pays for building contact reports that no component reads
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> _hookMasks = new();

    /// <summary>
    /// Bit n stands for the EventKind with value n, so a type overriding only OnCollisionEnter (3)
    /// gives 8. The result is kept per type, as the reflection behind it is slow.
    /// </summary>
    private static int HookMask(Type t) => _hookMasks.GetOrAdd(t, static type =>
    {
        int m = 0;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) m |= 1 << (int)EventKind.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))) m |= 1 << (int)EventKind.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))) m |= 1 << (int)EventKind.TriggerExit;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))) m |= 1 << (int)EventKind.CollisionEnter;
        if (Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision))) m |= 1 << (int)EventKind.CollisionStay;
        if (Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision))) m |= 1 << (int)EventKind.CollisionExit;
        return m;
    });

    /// <summary>
    /// Reflection returns the most derived method, so a declaring type of Component means the type
    /// has only the inherited version.
    /// </summary>
    private static bool Overrides(Type t, string name, Type arg)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, new[] { arg });
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Combines the callbacks of the node's enabled components; a disabled one would not be called,
    /// so it adds nothing.
    /// </summary>
    private static int NodeHooks(Node n)
    {
        int m = 0;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Destroyed && c.Enabled) m |= HookMask(c.GetType());
        }
        return m;
    }

    /// <summary>
    /// Covers the collider's node and its rigid body's node, the same two that Dispatch sends to.
    /// If the two methods disagreed, events would be lost or built for nobody.
    /// </summary>
    private static int SideHooks(Collider c)
    {
        int m = NodeHooks(c.Node);
        var rn = c.Attached?.Node;
        if (rn != null && rn != c.Node) m |= NodeHooks(rn);
        return m;
    }

    // ---------------- triggers ----------------
    private struct Entry
    {
        public Collider C;
        public Vector3 Min, Max;
        public bool Trigger, Mover;
    }

    /// <summary>
    /// Finds overlapping pairs by sorting the bounds along X and sweeping over them, then compares
    /// with the pairs of the step before. Ordinary colliders are entered too, since a trigger needs
    /// something to overlap.
    /// </summary>
    private void CollectTriggerEvents()
    {
        _triggersNow.Clear();
        bool anyTrigger = false;
        _entries.Clear();
        foreach (var c in Colliders)
        {
            if (c.Attached != null && !c.Attached.DetectCollisions) continue;
            if (c is CharacterController { DetectCollisions: false }) continue;
            ref readonly var s = ref c.Shape;
            _entries.Add(new Entry { C = c, Min = s.Min, Max = s.Max, Trigger = c.IsTrigger, Mover = c.IsMover });
            anyTrigger |= c.IsTrigger;
        }
        if (anyTrigger)
        {
            _entries.Sort(static (a, b) => a.Min.X.CompareTo(b.Min.X));
            int n = _entries.Count;
            for (int i = 0; i < n; i++)
            {
                var ei = _entries[i];
                for (int k = i + 1; k < n; k++)
                {
                    var ek = _entries[k];
                    // The entries are sorted by Min.X, so once one starts beyond the end of ei,
                    // the later ones do too. If ei spans 0 to 2 and ek starts at 3, the rest can
                    // be skipped.
                    if (ek.Min.X > ei.Max.X) break;
                    // A pair needs a trigger and a mover, which may be the same collider. A static
                    // trigger over a static wall reports nothing.
                    if (!(ei.Trigger || ek.Trigger) || !(ei.Mover || ek.Mover)) continue;
                    if (ek.Min.Y > ei.Max.Y || ek.Max.Y < ei.Min.Y || ek.Min.Z > ei.Max.Z || ek.Max.Z < ei.Min.Z) continue;
                    if (!CanInteract(ei.C, ek.C)) continue;
                    // The exact test comes last, after the cheaper checks have ruled out most work
                    // it would do for nothing.
                    if (!ShapeTests.Overlap(ei.C.Shape, ek.C.Shape)) continue;
                    // the trigger side comes first so its components hear about the other collider first
                    var (a, b) = ei.Trigger ? (ei.C, ek.C) : (ek.C, ei.C);
                    _triggersNow[PairKey(a, b)] = (a, b);
                }
            }
        }
        foreach (var (k, p) in _triggersNow)
        {
            AddTriggerEvents(_triggersPrev.ContainsKey(k) ? EventKind.TriggerStay : EventKind.TriggerEnter, p.A, p.B);
        }
        // When no trigger is left, _triggersNow is empty and each earlier pair gets its exit here.
        foreach (var (k, p) in _triggersPrev)
        {
            if (!_triggersNow.ContainsKey(k)) AddTriggerEvents(EventKind.TriggerExit, p.A, p.B);
        }
        (_triggersPrev, _triggersNow) = (_triggersNow, _triggersPrev);
    }

    /// <summary>Colliders currently overlapping <paramref name="c"/> as trigger pairs (as of the last step).</summary>
    public IEnumerable<Collider> TriggerContacts(Collider c)
    {
        // The swap has put the latest pairs in _triggersPrev. They are read as the caller
        // enumerates, not at the time of the call.
        foreach (var p in _triggersPrev.Values)
        {
            if (p.A == c) yield return p.B;
            else if (p.B == c) yield return p.A;
        }
    }

    // ---------------- dispatch ----------------
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// Self is the side that is told and Other the one it met. Collision is null for trigger kinds.
    /// </summary>
    private readonly record struct PendingEvent(EventKind Kind, Collider Self, Collider Other, Collision? Collision);

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        // The queue is copied and emptied first, so events added by a callback wait for the next
        // dispatch and do not disturb this loop.
        var list = _events.ToArray();
        _events.Clear();
        foreach (var e in list)
        {
            var self = e.Self;
            SendTo(self.Node, e);
            var rbNode = self.Attached?.Node;
            // A rigid body on a parent node hears about its child colliders too; the comparison
            // keeps a shared node from being told twice.
            if (rbNode != null && rbNode != self.Node) SendTo(rbNode, e);
        }
    }

    private void SendTo(Node node, PendingEvent e)
    {
        // An earlier callback may have destroyed, moved or deactivated the node since the event
        // was queued.
        if (node.Destroyed || node.World != _world || !node.ActiveInHierarchy) return;
        _receivers.Clear();
        // Works on a copy, because a callback may add or remove components on the node.
        _receivers.AddRange(node.Components);
        // each receiver on its own through the guard: one that throws does not keep the event from the others
        foreach (var c in _receivers)
        {
            // Checked right before each call, since the receiver before may have destroyed or
            // disabled this one.
            if (c.Destroyed || !c.Enabled) continue;
            _world.Guard((c, e), static s => Deliver(s.c, s.e), static s => World.Describe(s.c));
        }
    }

    /// <summary>
    /// Collision events are queued with their data by AddCollisionEvents, so it is not null in the
    /// last three cases.
    /// </summary>
    private static void Deliver(Component c, in PendingEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.TriggerEnter: c.OnTriggerEnter(e.Other); break;
            case EventKind.TriggerStay: c.OnTriggerStay(e.Other); break;
            case EventKind.TriggerExit: c.OnTriggerExit(e.Other); break;
            case EventKind.CollisionEnter: c.OnCollisionEnter(e.Collision!); break;
            case EventKind.CollisionStay: c.OnCollisionStay(e.Collision!); break;
            case EventKind.CollisionExit: c.OnCollisionExit(e.Collision!); break;
        }
    }
}
