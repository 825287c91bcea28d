/*
 * Keeps the Jitter world in step with the scene's colliders and rigid bodies. Joining, leaving and
 * other changes mostly just set flags; SyncStructure then creates missing bodies, finds each
 * collider's owner, moves colliders between bodies and queues changed bodies on _dirty, which
 * Rebuild works through. A rigid body's Jitter body carries the shapes of its colliders around
 * their centre of mass, while a collider without one gets a solo body centred on its own shape.
 * _shapeOwner leads from a Jitter shape back to its collider, so it must change whenever shapes
 * are added or removed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Physics: which colliders and rigid bodies take part, and the Jitter bodies and shapes built for them.
public sealed partial class PhysicsSystem
{
    // ---------------- registration ----------------
    // colliders and rigid bodies join the lists in OnEnable and leave them in OnDisable; these run as they do

    private void ColliderJoined(Collider c)
    {
        c.System = this;
        c.InPhysics = true;
        // This differs from a real pose version, so the next sync treats the collider as moved and
        // resolves its owner.
        c.SeenPose = int.MinValue;
        if (c is CharacterController) _controllers++;
        _structureDirty = true;
        IndexJoin(c);
    }

    /// <summary>
    /// The Jitter body is not touched here. Detaching queues it, and the next sync rebuilds it
    /// without this collider, or removes it when it was a solo body and is now empty.
    /// </summary>
    private void ColliderLeft(Collider c)
    {
        c.InPhysics = false;
        IndexLeave(c);
        if (c is CharacterController) _controllers--;
        DetachFromBody(c);
        _structureDirty = true;
    }

    /// <summary>
    /// The Jitter body is created by the next SyncStructure, which looks for rigid bodies whose
    /// Body is null.
    /// </summary>
    private void RigidbodyJoined(Rigidbody rb)
    {
        rb.System = this;
        rb.InPhysics = true;
        _structureDirty = true;
    }

    private void RigidbodyLeft(Rigidbody rb)
    {
        rb.InPhysics = false;
        rb.ClearMotion();
        if (rb.Body != null)
        {
            // The links are cut directly, because DetachFromBody would change the list during the
            // loop and queue a body that is about to go. The colliders find a new owner at the
            // next sync, for example a static solo body each.
            foreach (var c in rb.Body.Colliders) { c.Body = null; c.JShape = null; }
            rb.Body.Colliders.Clear();
            RemoveBody(rb.Body);
            rb.Body = null;
        }
        _structureDirty = true;
    }

    /// <summary>
    /// Makes the next sync resolve the owner of every collider, including those whose pose has not
    /// changed.
    /// </summary>
    internal void MarkStructureDirty() => _structureDirty = true;

    /// <summary>
    /// Takes the collider off its body and queues that body, whose Jitter shapes still include the
    /// collider until the rebuild.
    /// </summary>
    private void DetachFromBody(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        b.Colliders.Remove(c);
        c.Body = null;
        MarkDirty(b);
    }

    /// <summary>
    /// The flag keeps a body from entering the queue twice, so five changed colliders on one body
    /// cost one rebuild. Rebuild clears it.
    /// </summary>
    private void MarkDirty(PhysBody b)
    {
        if (b.Dirty) return;
        b.Dirty = true;
        _dirty.Add(b);
    }

    /// <summary>Brings owners, bodies and shapes up to date with the scene.</summary>
    internal void SyncStructure()
    {
        // The Jitter world is asked for only once something can move; a scene of plain static
        // colliders does not need it here.
        if (_rigidbodies.Count > 0 || _controllers > 0) EnsureJitter();
        bool full = _structureDirty;
        _structureDirty = false;

        // Bodies come before colliders: DesiredBody hands out Attached.Body, which would still be
        // null for a rigid body that has just joined.
        if (_jw != null)
            foreach (var rb in _rigidbodies)
                if (rb.Body == null) CreateRigidBody(rb);

        foreach (var c in Colliders)
        {
            int pv = c.Node.PoseVersion;
            bool moved = pv != c.SeenPose;
            if (full || moved) ResolveOwner(c);
            // Without a Jitter world only the owner matters. When the world appears later, c.Body
            // is still null and differs from the wanted body, so the collider is attached then
            // even if it has not moved.
            if (_jw == null) { c.SeenPose = pv; continue; }
            var want = DesiredBody(c);
            if (want != c.Body)
            {
                // The body left behind and the new one are both queued, since the shapes of both
                // change.
                DetachFromBody(c);
                if (want != null)
                {
                    want.Colliders.Add(c);
                    c.Body = want;
                    MarkDirty(want);
                }
            }
            else if (want != null && !want.Dirty && (moved || full || c.ShapeVersion != c.BuiltShapeVersion))
            {
                // A collider riding on its rigid body moves in the world but not relative to the
                // body, so this comparison spares it a rebuild on each move.
                if (ShapeDiffers(c, want)) MarkDirty(want);
            }
            c.SeenPose = pv;
        }

        // Rebuilding goes before the sort below because it can remove bodies from _moving.
        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++) Rebuild(_dirty[i]);
            _dirty.Clear();
        }
        if (_orderDirty)
        {
            // Sorted by depth, a body on a parent node comes before the bodies on nodes below it.
            // Bodies of equal depth may end up in either order.
            foreach (var b in _moving) b.Depth = DepthOf(b.Node);
            _moving.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            _orderDirty = false;
        }
    }

    /// <summary>
    /// Counts the ancestors: 0 for a node without a parent, 2 for its grandchild.
    /// </summary>
    private static int DepthOf(Node n) { int d = 0; for (var p = n.Parent; p != null; p = p.Parent) d++; return d; }

    /// <summary>
    /// Walks from the collider's node toward the root for the nearest enabled rigid body, noting
    /// the nearest enabled controller or agent on the way. The results decide which body the
    /// collider belongs to and whether it counts as moving.
    /// </summary>
    private static void ResolveOwner(Collider c)
    {
        Rigidbody? rb = null;
        Component? mover = null;
        for (var n = c.Node; n != null && (rb == null || mover == null); n = n.Parent)
        {
            var comps = n.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var x = comps[k];
                if (x.Destroyed) continue;
                if (rb == null && x is Rigidbody r && r.Enabled && r.InPhysics) rb = r;
                else if (mover == null && (x is CharacterController || x is NavMeshAgent) && x.Enabled) mover = x;
            }
            // The walk ends at the nearest rigid body, but finding a mover alone does not end it,
            // since a rigid body higher up still takes precedence.
            if (rb != null) break;
        }
        c.Attached = rb;
        // A controller is its own mover, whatever the walk found.
        if (c is CharacterController) mover = c;
        // The rigid body wins over the mover. With an agent on the parent and a rigid body on the
        // grandparent, the key is the rigid body.
        c.BodyKey = (object?)rb ?? mover;
        c.IsMover = c.BodyKey != null;
    }

    /// <summary>
    /// Picks the Jitter body a collider should be on, or null for none. Triggers get none because
    /// their overlaps are found by CollectTriggerEvents. A controller keeps its own body even below
    /// a rigid body, and a rigid body with detection off gives null, not a static body. Needs the
    /// Jitter world to exist.
    /// </summary>
    private PhysBody? DesiredBody(Collider c)
    {
        if (c.IsTrigger) return null;
        if (c is CharacterController cc) return cc.DetectCollisions ? SoloBody(c) : null;
        if (c.Attached != null) return c.Attached.DetectCollisions ? c.Attached.Body : null;
        return SoloBody(c);
    }

    /// <summary>
    /// Returns the collider's own body, creating it on first use and keeping it on the collider.
    /// The new body has no shape or pose until its rebuild.
    /// </summary>
    private PhysBody SoloBody(Collider c)
    {
        if (c.SoloBody != null) return c.SoloBody;
        var b = new PhysBody { Solo = c, J = _jw!.CreateRigidBody() };
        b.J.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        b.J.Tag = b;
        c.SoloBody = b;
        // RemoveBody makes the same split between _moving and _statics, so the two must agree.
        if (c is CharacterController) { _moving.Add(b); _orderDirty = true; }
        else _statics.Add(b);
        // MarkDirty skips a body that is already flagged, so the flag must be down for the new
        // body to reach the queue.
        b.Dirty = false;
        MarkDirty(b);
        return b;
    }

    private void CreateRigidBody(Rigidbody rb)
    {
        var b = new PhysBody { Rb = rb, J = _jw!.CreateRigidBody() };
        b.J.Tag = b;
        rb.Body = b;
        _moving.Add(b);
        _orderDirty = true;
        var n = rb.Node;
        // a node that is no place yet leaves the body at the origin until its pose is a pose (refused at the rebuild)
        if (Finite(n.Position) && UsableRotation(n.Rotation))
        {
            // The centre of mass is not known yet, so the origin goes to the node; Rebuild shifts
            // it once the colliders are counted.
            b.J.Position = n.Position;
            b.J.Orientation = n.Rotation;
        }
        b.Dirty = false;
        MarkDirty(b);
        // This must come before the velocities are set, because a change of motion type in there
        // zeroes them.
        ApplyBodySettings(b, motionChanged: false);
        if (!rb.IsKinematic)
        {
            b.J.Velocity = rb.StoredVelocity;
            b.J.AngularVelocity = rb.StoredAngularVelocity;
        }
        // Sleep comes last, since ApplyBodySettings wakes a dynamic body.
        if (rb.SleepRequested) { b.J.SetActivationState(false); rb.SleepRequested = false; }
    }

    /// <summary>
    /// Takes a body out of Jitter and out of the lists. The contacts have to be read before the
    /// removal, to wake the dynamic bodies that touched it; otherwise a sleeping box could stay
    /// hanging where its support was.
    /// </summary>
    private void RemoveBody(PhysBody b)
    {
        if (_jw == null || b.J == null) return;
        foreach (var sh in b.J.Shapes) _shapeOwner.Remove(sh);
        foreach (var arb in b.J.Contacts)
        {
            var other = arb.Body1 == b.J ? arb.Body2 : arb.Body1;
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
        if (b.J.IsValid) _jw.Remove(b.J);
        if (b.Rb != null || b.IsController) _moving.Remove(b); else _statics.Remove(b);
        // With the cached body cleared, DesiredBody creates a fresh one if the collider needs it
        // again.
        if (b.Solo != null && b.Solo.SoloBody == b) b.Solo.SoloBody = null;
        b.Dirty = false;
    }

    /// <summary>
    /// Compares the collider's current shape with the one last built, within small tolerances, so
    /// that rounding noise does not cause rebuilds. Points are compared by reference: a new array
    /// counts as a new shape.
    /// </summary>
    private static bool ShapeDiffers(Collider c, PhysBody b)
    {
        if (c.ShapeVersion != c.BuiltShapeVersion) return true;
        var ws = c.Shape;
        var old = c.BuiltShape;
        if (ws.Kind != old.Kind || ws.Points != old.Points) return true;
        if (!Near(ws.Half, old.Half) || MathF.Abs(ws.Radius - old.Radius) > 1e-5f || MathF.Abs(ws.HalfLength - old.HalfLength) > 1e-5f) return true;
        // Only a rigid body's shapes have the pose built in. A solo shape sits at its body's
        // origin, so moving it leaves the shape the same.
        if (b.Rb != null)
        {
            // The absolute dot product is used because q and -q are the same turn. It is the
            // cosine of half the angle, so 0.99999 lets about half a degree pass.
            RelativePose(b, ws, out var rp, out var rq);
            if (!Near(rp, c.BuiltRelPos)) return true;
            // a sphere is the same shape however it is turned: a rolling ball keeps its shape and its contacts
            if (ws.Kind != ShapeKind.Sphere && MathF.Abs(Quaternion.Dot(rq, c.BuiltRelRot)) < 0.99999f) return true;
        }
        return false;
    }

    /// <summary>
    /// The tolerance grows with the size of a: about 0.0001 at the origin and 0.001 at length 10. A
    /// NaN compares as not near.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-8f * (1f + a.LengthSquared());

    /// <summary>Shape pose relative to the body origin (node position + COM) in the node's frame.</summary>
    private static void RelativePose(PhysBody b, in WorldShape ws, out Vector3 pos, out Quaternion rot) =>
        RelativePose(b.Node, b.Com, ws, out pos, out rot);

    /// <summary>
    /// Undoes the node's position and rotation, then measures from the centre of mass, which is in
    /// the node's frame. For an unturned node at (1,0,0), com (0,1,0) and a shape centred at
    /// (1,3,0), the result is (0,2,0). The conjugate is the inverse only for a unit rotation.
    /// </summary>
    private static void RelativePose(Node n, Vector3 com, in WorldShape ws, out Vector3 pos, out Quaternion rot)
    {
        var inv = Quaternion.Conjugate(n.Rotation);
        pos = Vector3.Transform(ws.Center - n.Position, inv) - com;
        rot = Quaternion.Normalize(inv * ws.Rotation);
    }

    /// <summary>Bodies whose Jitter shapes were rebuilt so far (tests).</summary>
    internal int Rebuilds { get; private set; }

    private void Rebuild(PhysBody b)
    {
        b.Dirty = false;
        Rebuilds++;
        if (_jw == null) return;
        // The last collider has left a solo body, so the body goes too. A rigid body without
        // colliders stays, just without shapes.
        if (b.Solo != null && b.Colliders.Count == 0) { RemoveBody(b); return; }
        // A body can still be queued after its rigid body has left or received another one; it is
        // skipped here.
        if (b.Rb != null && b.Rb.Body != b) return;
        var j = b.J;
        // a pose or shape that is not finite is refused: the body keeps the shapes and the pose it has (a
        // collider that changes again is rebuilt then)
        if (!CanRebuild(b)) return;

        if (b.Rb != null)
        {
            var n = b.Node;
            var np = n.Position; var nq = n.Rotation; var inv = Quaternion.Conjugate(nq);
            // centre of mass from the volumes of the colliders
            var sum = Vector3.Zero; float vol = 0;
            // Averages the centres weighted by volume, in the node's frame. Volumes 1 and 3 with
            // centres at x = 0 and x = 4 give (0 + 12) / 4 = 3.
            foreach (var c in b.Colliders)
            {
                ref readonly var ws = ref c.Shape;
                float v = ws.Volume;
                sum += Vector3.Transform(ws.Center - np, inv) * v; vol += v;
            }
            var com = vol > 0 ? sum / vol : Vector3.Zero;
            // The poses are all worked out and checked before the old shapes are cleared, so a
            // refusal leaves the body as it was.
            var poses = new (Vector3 Pos, Quaternion Rot)[b.Colliders.Count];
            for (int i = 0; i < poses.Length; i++)
            {
                var c = b.Colliders[i];
                RelativePose(n, com, c.Shape, out var rp, out var rq);
                if (!Finite(com) || !Finite(rp) || !Finite(rq))
                {
                    RefuseBody(b, PhysicsInput.ColliderSize, $"shape pose {Show(rp)} {Show(rq)}",
                        () => $"collider {c.GetType().Name} on '{c.Node.Name}' at {Show(c.Shape.Center)}, centre of mass {Show(com)}; node {PoseChain(c.Node)}");
                    return;
                }
                poses[i] = (rp, rq);
            }
            ClearShapes(j);
            var oldCom = b.Com;
            b.Com = com;
            var shapes = new List<RigidBodyShape>(b.Colliders.Count);
            for (int i = 0; i < poses.Length; i++)
            {
                var c = b.Colliders[i];
                var ws = c.Shape;
                var sh = MakeShape(ws, poses[i].Pos, poses[i].Rot);
                shapes.Add(sh);
                Remember(c, sh, ws, poses[i].Pos, poses[i].Rot);
            }
            if (shapes.Count > 0) j.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            // keep the body where the node is; a changed COM moves the Jitter origin, not the node
            if (oldCom != b.Com || b.SeenPose == int.MinValue)
            {
                j.Position = np + Vector3.Transform(b.Com, nq);
                j.Orientation = nq;
                b.SeenPose = n.PoseVersion;
            }
            // Mass follows the shapes, because Jitter derives the inertia from them; the calls
            // above only preserved the old values.
            ApplyMass(b);
            ApplyMaterial(b);
        }
        else
        {
            var c = b.Solo!;
            var ws = c.Shape;
            ClearShapes(j);
            // The shape sits at the body's origin and the body takes the world pose, so later
            // moves need only a new position and orientation.
            var sh = MakeShape(ws, Vector3.Zero, Quaternion.Identity);
            j.AddShape(sh, MassInertiaUpdateMode.Preserve);
            Remember(c, sh, ws, Vector3.Zero, Quaternion.Identity);
            j.Position = ws.Center;
            j.Orientation = ws.Rotation;
            ApplyMaterial(b);
            b.SeenPose = c.Node.PoseVersion;
            b.TargetPos = ws.Center; b.TargetRot = ws.Rotation;
        }
    }

    /// <summary>
    /// The owners are removed while the body still lists its shapes; afterwards there would be
    /// nothing left to look them up by.
    /// </summary>
    private void ClearShapes(Jitter2.Dynamics.RigidBody j)
    {
        foreach (var sh in j.Shapes) _shapeOwner.Remove(sh);
        if (j.Shapes.Count > 0) j.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    /// <summary>True when the numbers the body's shapes are built from are finite: the node's pose (a rigid body)
    /// and each collider's world shape. Otherwise the first bad value is refused, with what it is made of up the
    /// node's parents, and false returned.</summary>
    private static bool CanRebuild(PhysBody b)
    {
        var n = b.Node;
        if (b.Rb != null)
        {
            var np = n.Position; var nq = n.Rotation;
            if (!UsableRotation(nq)) { RefuseBody(b, PhysicsInput.Rotation, Show(nq), () => "node " + PoseChain(n)); return false; }
            if (!Finite(np)) { RefuseBody(b, PhysicsInput.Position, Show(np), () => "node " + PoseChain(n)); return false; }
        }
        var bad = BadShape(b);
        if (bad == null) return true;
        // Names the likeliest cause: a bad rotation or position of the node also spoils the world
        // shape. For a rigid body both have passed above, so this yields ColliderSize.
        var kind = !UsableRotation(n.Rotation) ? PhysicsInput.Rotation : !Finite(n.Position) ? PhysicsInput.Position : PhysicsInput.ColliderSize;
        RefuseBody(b, kind, "shape", () => bad);
        return false;
    }

    /// <summary>
    /// Records what was built, for ShapeDiffers to compare with later, and the owner of the shape,
    /// which the contact filters look up.
    /// </summary>
    private void Remember(Collider c, RigidBodyShape sh, in WorldShape ws, Vector3 rp, Quaternion rq)
    {
        _shapeOwner[sh] = c;
        c.JShape = sh;
        c.BuiltShape = ws;
        c.BuiltRelPos = rp;
        c.BuiltRelRot = rq;
        c.BuiltShapeVersion = c.ShapeVersion;
    }

    private static RigidBodyShape MakeShape(in WorldShape ws, Vector3 pos, Quaternion rot)
    {
        // The lower limits keep a zero radius or a flat box from making a shape without volume: a
        // box with Half.Y = 0 becomes 0.0001 high.
        RigidBodyShape inner = ws.Kind switch
        {
            ShapeKind.Sphere => new SphereShape(MathF.Max(ws.Radius, 1e-4f)),
            ShapeKind.Box => new BoxShape(Vector3.Max(ws.Half * 2f, new Vector3(1e-4f))),
            ShapeKind.Capsule => new CapsuleShape(MathF.Max(ws.Radius, 1e-4f), ws.HalfLength * 2f),
            _ => MakeHullShape(ws.Points!),
        };
        bool noRot = MathF.Abs(rot.W) > 0.999999f;
        // An offset under a millionth of a unit and a turn under about 0.16 degrees count as none,
        // which saves the wrapper.
        if (pos.LengthSquared() < 1e-12f && noRot) return inner;
        if (ws.Kind == ShapeKind.Sphere) return new TransformedShape(inner, pos);
        var m = JMatrix.CreateFromQuaternion(rot);
        JVector t = pos;
        return new TransformedShape(inner, t, m);
    }

    private static RigidBodyShape MakeHullShape(Vector3[] points)
    {
        if (points.Length < 4)
        {
            // degenerate point sets still need a volume: a tiny box around them
            var mn = points.Length > 0 ? points[0] : Vector3.Zero; var mx = mn;
            foreach (var p in points) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
            // A single point becomes a box with 0.001 edges centred on it, and an empty set gives
            // the same box at the origin.
            var box = new BoxShape(Vector3.Max(mx - mn, new Vector3(1e-3f)));
            return new TransformedShape(box, (JVector)((mn + mx) * 0.5f));
        }
        var jv = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) jv[i] = points[i];
        PointCloudShape pc;
        try { pc = new PointCloudShape(jv); }
        catch (InvalidOperationException)
        {
            // a flat or straight point set (a cut sliver, a line) has no volume: give it a thin one
            const float t = 2e-3f;
            // Each point gets three copies, shifted by 0.002 along X, Y and Z, so a flat set of 4
            // points becomes 16 that enclose some volume.
            var thick = new JVector[jv.Length * 4];
            for (int i = 0; i < jv.Length; i++)
            {
                thick[i * 4] = jv[i];
                thick[i * 4 + 1] = jv[i] + new JVector(t, 0, 0);
                thick[i * 4 + 2] = jv[i] + new JVector(0, t, 0);
                thick[i * 4 + 3] = jv[i] + new JVector(0, 0, t);
            }
            pc = new PointCloudShape(thick);
        }
        // No shift keeps the points in the coordinates they came in, which the pose given to
        // MakeShape relies on.
        pc.Shift = JVector.Zero;
        return pc;
    }

    /// <summary>
    /// Lets Jitter scale the inertia of the shapes to the mass. When it rejects them, the body gets
    /// an identity inertia with the same mass.
    /// </summary>
    internal static void ApplyMass(PhysBody b)
    {
        if (b.Rb == null || b.J == null) return;
        try { b.J.SetMassInertia(b.Rb.Mass); }
        catch (InvalidOperationException) { b.J.SetMassInertia(JSymmetricMatrix.Identity, b.Rb.Mass); }
        catch (ArgumentException) { b.J.SetMassInertia(JSymmetricMatrix.Identity, b.Rb.Mass); }
    }

    /// <summary>
    /// Jitter holds one friction and one restitution per body, so the first collider's values serve
    /// for all of them; a body without colliders gets 0.6 and 0.
    /// </summary>
    private static void ApplyMaterial(PhysBody b)
    {
        float f = 0.6f, r = 0f;
        if (b.Colliders.Count > 0) { f = b.Colliders[0].Friction; r = b.Colliders[0].Bounciness; }
        b.J.Friction = f;
        b.J.Restitution = r;
    }

    /// <summary>
    /// Carries the rigid body's settings over to Jitter. Velocities are zeroed when the motion type
    /// changes, or when motionChanged asks for it although the type is the same.
    /// </summary>
    internal static void ApplyBodySettings(PhysBody b, bool motionChanged)
    {
        var rb = b.Rb;
        if (rb == null || b.J == null) return;
        var j = b.J;
        var mt = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != mt)
        {
            j.MotionType = mt;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            // a body that stops following its node starts from the node's pose
            b.SeenPose = int.MinValue;
        }
        else if (motionChanged)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        j.AffectedByGravity = rb.UseGravity;
        j.EnableCcd = rb.ContinuousCollision;
        // Jitter is given the rotation locks only. A body that may neither turn nor move along a locked axis has
        // no inverse mass at all along that axis, and a contact whose normal or friction direction lies exactly
        // on it (a wall face square to the world axes) divides by zero in the solver: the velocity turns NaN.
        // The position locks are held here instead, around each step (see HoldLockedAxes).
        var axes = mt == MotionType.Dynamic ? ToAxes(rb.Constraints & RigidbodyConstraints.FreezeRotation) : MotionAxes.All;
        b.Held = mt == MotionType.Dynamic ? rb.Constraints & RigidbodyConstraints.FreezePosition : RigidbodyConstraints.None;
        if (j.AllowedMotion != axes) j.AllowedMotion = axes;
        // A sleeping body would not react to new gravity or locks, so it is woken.
        if (mt == MotionType.Dynamic) j.SetActivationState(true);
    }

    /// <summary>
    /// Starts with all axes free and takes away the frozen ones: FreezeRotationX with
    /// FreezeRotationZ leaves only AngularY of the turns. ApplyBodySettings passes rotation flags
    /// alone, so the linear axes stay free there.
    /// </summary>
    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }
}
