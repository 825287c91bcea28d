using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Physics: poses and forces pushed into Jitter before a step, and poses pulled back to the nodes after it.
public sealed partial class PhysicsSystem
{
    private void WakeAll()
    {
        foreach (var b in _moving) if (b.J.MotionType == MotionType.Dynamic) b.J.SetActivationState(true);
    }

    /// <summary>Cosine of half the largest turn (about 5 degrees) written straight into an awake body.</summary>
    private const float SmallTurnDot = 0.999f;

    private void PreStep(float dt)
    {
        // static colliders moved by code are placed where their nodes are now
        for (int i = 0; i < _statics.Count; i++)
        {
            var b = _statics[i];
            var n = b.Solo!.Node;
            if (n.PoseVersion == b.SeenPose) continue;
            ref readonly var ws = ref b.Solo.Shape;
            b.SeenPose = n.PoseVersion;
            // a rotation that is not one makes the position NaN too: it is named first
            if (!UsableRotation(ws.Rotation)) { RefuseBody(b, PhysicsInput.Rotation, Show(ws.Rotation), () => "node " + PoseChain(n)); continue; }
            if (!Finite(ws.Center)) { RefuseBody(b, PhysicsInput.Position, Show(ws.Center), () => "node " + PoseChain(n)); continue; }
            b.J.Position = ws.Center;
            b.J.Orientation = ws.Rotation;
        }

        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var j = b.J;
            var rb = b.Rb;
            if (rb == null)
            {
                // character controller: a kinematic capsule that follows its node
                var ws = b.Solo!.Shape;
                if (Followable(b, ws.Center, ws.Rotation)) FollowTarget(b, ws.Center, ws.Rotation, dt);
                continue;
            }
            var n = rb.Node;
            if (rb.IsKinematic)
            {
                var p = rb.MoveTargetPosition ?? n.Position;
                var q = rb.MoveTargetRotation ?? n.Rotation;
                if (Followable(b, p, q)) FollowTarget(b, p + Vector3.Transform(b.Com, q), q, dt);
                else { rb.MoveTargetPosition = null; rb.MoveTargetRotation = null; }
                continue;
            }

            b.HasTarget = false;
            if (n.PoseVersion != b.SeenPose || rb.MoveTargetPosition.HasValue || rb.MoveTargetRotation.HasValue)
            {
                var q = rb.MoveTargetRotation ?? n.Rotation;
                var p = rb.MoveTargetPosition ?? n.Position;
                if (!Finite(p) || !UsableRotation(q))
                {
                    // code put the node somewhere that is not a place: the body stays, and the node goes back to it
                    if (!UsableRotation(q)) RefuseBody(b, PhysicsInput.Rotation, Show(q), () => "node " + PoseChain(n));
                    else RefuseBody(b, PhysicsInput.Position, Show(p), () => "node " + PoseChain(n));
                    rb.MoveTargetPosition = null; rb.MoveTargetRotation = null;
                    PutNodeAtBody(b);
                }
                else
                {
                    Teleport(b, p, q);
                    rb.MoveTargetPosition = null; rb.MoveTargetRotation = null;
                }
            }

            // forces gathered since the last step
            float invMass = 1f / MathF.Max(rb.Mass, 1e-7f);
            bool pushed = false;
            Vector3 v = j.Velocity;
            Vector3 w = j.AngularVelocity;
            if (rb.PendingImpulse != Vector3.Zero || rb.PendingVelocityChange != Vector3.Zero)
            {
                v += rb.PendingImpulse * invMass + rb.PendingVelocityChange;
                rb.PendingImpulse = rb.PendingVelocityChange = Vector3.Zero;
                pushed = true;
            }
            if (rb.PendingAngularImpulse != Vector3.Zero || rb.PendingAngularVelocityChange != Vector3.Zero || rb.PendingPointImpulses is { Count: > 0 })
            {
                var invI = j.Data.InverseInertiaWorld;
                var L = rb.PendingAngularImpulse;
                if (rb.PendingPointImpulses is { Count: > 0 } list)
                {
                    Vector3 com = j.Position;
                    foreach (var (imp, pt) in list) { v += imp * invMass; L += Vector3.Cross(pt - com, imp); }
                    list.Clear();
                }
                JVector jl = L;
                w += (Vector3)JVector.Transform(jl, invI) + rb.PendingAngularVelocityChange;
                rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
                pushed = true;
            }
            float wl = w.Length();
            if (wl > rb.MaxAngularVelocity && rb.MaxAngularVelocity > 0f) { w *= rb.MaxAngularVelocity / wl; pushed = true; }
            if (pushed && (!Finite(v) || !Finite(w)))
            {
                // each push was finite, their sum is not: none of them is applied
                RefuseBody(b, Finite(v) ? PhysicsInput.Torque : PhysicsInput.Force, Finite(v) ? Show(w) : Show(v), static () => "the forces of one step add up to no number");
                pushed = false;
            }
            if (pushed)
            {
                j.Velocity = v;
                j.AngularVelocity = w;
                if (!j.IsActive) j.SetActivationState(true);
            }
            if (b.Held != RigidbodyConstraints.None) HoldLockedAxes(b);
            float ld = Math.Clamp(rb.Drag * dt, 0f, 1f), ad = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
            if (ld != b.LinDamp || ad != b.AngDamp) { j.Damping = (ld, ad); b.LinDamp = ld; b.AngDamp = ad; }
            b.PreVelocity = j.Velocity;
        }
    }

    /// <summary>Before the step: the body is to keep its coordinates on its locked axes, so its velocity along
    /// them is taken away and the coordinates are remembered.</summary>
    private static void HoldLockedAxes(PhysBody b)
    {
        var j = b.J;
        Vector3 v = j.Velocity;
        var held = Mask(v, b.Held);
        if (held != v) j.Velocity = held;
        b.HeldAt = j.Position;
    }

    /// <summary>After the step: whatever the contacts did along the locked axes is undone (coordinates back to
    /// where they were held, velocity along them zero).</summary>
    private static void RestoreLockedAxes(PhysBody b)
    {
        ref var d = ref b.J.Data;
        Vector3 p = d.Position;
        var back = p;
        if ((b.Held & RigidbodyConstraints.FreezePositionX) != 0) back.X = b.HeldAt.X;
        if ((b.Held & RigidbodyConstraints.FreezePositionY) != 0) back.Y = b.HeldAt.Y;
        if ((b.Held & RigidbodyConstraints.FreezePositionZ) != 0) back.Z = b.HeldAt.Z;
        if (back != p && Finite(back))
        {
            d.Position = back;
            // the contact points Jitter keeps were found at the moved position
            if (Vector3.DistanceSquared(back, p) > 1e-10f) b.J.ClearContactCache();
        }
        Vector3 v = d.Velocity;
        var held = Mask(v, b.Held);
        if (held != v) d.Velocity = held;
    }

    /// <summary><paramref name="v"/> without its components along the locked axes.</summary>
    private static Vector3 Mask(Vector3 v, RigidbodyConstraints locks)
    {
        if ((locks & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((locks & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((locks & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    /// <summary>Places an awake dynamic body where code put its node. A teleport makes Jitter reinsert the body in
    /// its broad phase and drop its contacts, so only what changed is written; an awake body that only turned a
    /// little (a runner steering) is turned in place, as a step of its own rotation would, and its bounds follow in
    /// the step.</summary>
    private static void Teleport(PhysBody b, Vector3 p, Quaternion q)
    {
        var j = b.J;
        var jp = p + Vector3.Transform(b.Com, q);
        // the pose written back after the last step does not come back bit for bit through the
        // centre-of-mass offset: a hundredth of a millimetre is no move
        bool samePos = Vector3.DistanceSquared(j.Position, jp) < 1e-10f;
        Quaternion jq = j.Orientation;
        if (jq != q)
        {
            if (samePos && j.IsActive && MathF.Abs(Quaternion.Dot(jq, q)) > SmallTurnDot) j.Data.Orientation = q;
            else j.Orientation = q;
        }
        if (!samePos) j.Position = jp;
        j.SetActivationState(true);
        b.SeenPose = int.MinValue; // write the pose back after the step
    }

    /// <summary>True when a kinematic body or controller can follow its node to <paramref name="pos"/> and
    /// <paramref name="rot"/>; otherwise the pose is refused, the body stops where it is and the node is put back
    /// on it.</summary>
    private static bool Followable(PhysBody b, Vector3 pos, Quaternion rot)
    {
        if (Finite(pos) && UsableRotation(rot)) return true;
        if (!UsableRotation(rot)) RefuseBody(b, PhysicsInput.Rotation, Show(rot), () => "node " + PoseChain(b.Node));
        else RefuseBody(b, PhysicsInput.Position, Show(pos), () => "node " + PoseChain(b.Node));
        var j = b.J;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        b.HasTarget = false;
        b.PreVelocity = Vector3.Zero;
        PutNodeAtBody(b);
        return false;
    }

    /// <summary>Puts the node back on its body's pose (after a pose from code was refused, or the simulation
    /// went wrong).</summary>
    private static void PutNodeAtBody(PhysBody b)
    {
        var j = b.J;
        Quaternion r = j.Orientation;
        Vector3 pos = j.Position;
        var n = b.Node;
        if (!Finite(pos) || !UsableRotation(r) || !Placeable(n)) return;
        if (b.Rb != null)
        {
            n.Rotation = r;
            n.Position = pos - Vector3.Transform(b.Com, r);
            b.SeenPose = n.PoseVersion;
        }
        else if (b.Solo != null)
        {
            // a controller's capsule sits at its centre, not at the node
            var offset = b.Solo.Shape.Center - n.Position;
            if (Finite(offset)) n.Position = pos - offset;
            else n.Position = pos;
            b.SeenPose = n.PoseVersion;
        }
    }

    /// <summary>True when a world pose written to <paramref name="n"/> lands as given: its parent's pose and scale
    /// are numbers (a world pose goes through the parent's inverse on its way to the node's local pose).</summary>
    private static bool Placeable(Node n)
    {
        var p = n.Parent;
        if (p == null) return true;
        var s = p.LossyScale;
        return Finite(p.Position) && UsableRotation(p.Rotation) && Finite(s) && s.X != 0 && s.Y != 0 && s.Z != 0;
    }

    /// <summary>Gives a kinematic body the velocity that carries it to the target in one step.</summary>
    private static void FollowTarget(PhysBody b, Vector3 pos, Quaternion rot, float dt)
    {
        var j = b.J;
        Vector3 cur = j.Position;
        Quaternion cq = j.Orientation;
        var v = (pos - cur) / dt;
        var dq = Quaternion.Normalize(rot * Quaternion.Conjugate(cq));
        if (dq.W < 0) dq = -dq;
        Vector3 w = Vector3.Zero;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
        }
        // large jumps (spawning, warping) are teleports rather than sweeps
        if ((pos - cur).LengthSquared() > 25f)
        {
            j.Position = pos; j.Orientation = rot;
            v = Vector3.Zero; w = Vector3.Zero;
        }
        if (v != (Vector3)j.Velocity) j.Velocity = v;
        if (w != (Vector3)j.AngularVelocity) j.AngularVelocity = w;
        b.HasTarget = true;
        b.TargetPos = pos;
        b.TargetRot = rot;
        b.PreVelocity = v;
    }

    private void PostStep()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var j = b.J;
            if (b.HasTarget)
            {
                // kinematic: land exactly on the target
                Vector3 p = j.Position;
                Quaternion q = j.Orientation;
                if (Vector3.DistanceSquared(p, b.TargetPos) > 1e-8f) j.Position = b.TargetPos;
                if (MathF.Abs(Quaternion.Dot(q, b.TargetRot)) < 0.9999999f) j.Orientation = b.TargetRot;
                var rb = b.Rb;
                if (rb != null && (rb.MoveTargetPosition.HasValue || rb.MoveTargetRotation.HasValue))
                {
                    var n = rb.Node;
                    if (rb.MoveTargetRotation.HasValue) n.Rotation = rb.MoveTargetRotation.Value;
                    if (rb.MoveTargetPosition.HasValue) n.Position = rb.MoveTargetPosition.Value;
                    rb.MoveTargetPosition = null; rb.MoveTargetRotation = null;
                }
                continue;
            }
            if (b.Rb == null) continue;
            if (!j.IsActive && b.SeenPose != int.MinValue) continue;
            if (b.Held != RigidbodyConstraints.None) RestoreLockedAxes(b);
            var node = b.Rb.Node;
            Quaternion r = j.Orientation;
            Vector3 pos = j.Position;
            if (!Finite(pos) || !UsableRotation(r) || !Finite((Vector3)j.Velocity) || !Finite((Vector3)j.AngularVelocity))
            {
                Undo(b, pos, r);
                continue;
            }
            // under a parent that is no place itself, a written pose would turn into NaN on the way down
            if (!Placeable(node)) continue;
            node.Rotation = r;
            node.Position = pos - Vector3.Transform(b.Com, r);
        }
        // versions are read after every write, since moving a parent bumps its children
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            if (b.Rb != null && !b.HasTarget) b.SeenPose = b.Rb.Node.PoseVersion;
        }
    }

    /// <summary>The step left a body with a pose or velocity that is not finite: it goes back to where its node is
    /// (its pose before the step), at rest, so the bad numbers go no further.</summary>
    private static void Undo(PhysBody b, Vector3 pos, Quaternion r)
    {
        var j = b.J;
        var n = b.Node;
        RefuseBody(b, PhysicsInput.Simulation, $"{Show(pos)} {Show(r)}, velocity {Show((Vector3)j.Velocity)}, angular velocity {Show((Vector3)j.AngularVelocity)}", () =>
        {
            // what it touched: the other side of the contact the step went wrong in
            var touching = new System.Text.StringBuilder();
            foreach (var arb in j.Contacts)
            {
                var other = arb.Body1 == j ? arb.Body2 : arb.Body1;
                var on = other.Tag is PhysBody ob ? PathOf(ob.Node) + " node at " + Show(ob.Node.Position) : "?";
                touching.Append(" [").Append(on).Append(", body at ").Append(Show((Vector3)other.Position)).Append(" moving ").Append(Show((Vector3)other.Velocity)).Append(']');
            }
            return $"node before the step at {Show(n.Position)} {Show(n.Rotation)}, mass {Show(b.Rb?.Mass ?? 0f)}, touching{(touching.Length == 0 ? " nothing" : touching.ToString())}";
        });
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        var np = n.Position; var nq = n.Rotation;
        if (Finite(np) && UsableRotation(nq))
        {
            j.Orientation = nq;
            j.Position = np + Vector3.Transform(b.Com, nq);
        }
        else
        {
            j.Orientation = Quaternion.Identity;
            j.Position = JVector.Zero;
        }
        b.SeenPose = n.PoseVersion;
    }
}
