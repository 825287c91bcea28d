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
            if (!IsFinite(ws.Center)) continue;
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
                FollowTarget(b, ws.Center, ws.Rotation, dt);
                continue;
            }
            var n = rb.Node;
            if (rb.IsKinematic)
            {
                var p = rb.MoveTargetPosition ?? n.Position;
                var q = rb.MoveTargetRotation ?? n.Rotation;
                FollowTarget(b, p + Vector3.Transform(b.Com, q), q, dt);
                continue;
            }

            b.HasTarget = false;
            if (n.PoseVersion != b.SeenPose || rb.MoveTargetPosition.HasValue || rb.MoveTargetRotation.HasValue)
            {
                var q = rb.MoveTargetRotation ?? n.Rotation;
                var p = rb.MoveTargetPosition ?? n.Position;
                if (!IsFinite(p)) { rb.MoveTargetPosition = null; rb.MoveTargetRotation = null; b.SeenPose = n.PoseVersion; continue; }
                // a teleport makes Jitter reinsert the body in its broad phase and drop its contacts, so only
                // what changed is written; an awake body that only turned a little (a runner steering) is turned
                // in place, as a step of its own rotation would, and its bounds follow in the step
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
                rb.MoveTargetPosition = null; rb.MoveTargetRotation = null;
                b.SeenPose = int.MinValue; // write the pose back after the step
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
            if (pushed)
            {
                j.Velocity = v;
                j.AngularVelocity = w;
                if (!j.IsActive) j.SetActivationState(true);
            }
            float ld = Math.Clamp(rb.Drag * dt, 0f, 1f), ad = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
            if (ld != b.LinDamp || ad != b.AngDamp) { j.Damping = (ld, ad); b.LinDamp = ld; b.AngDamp = ad; }
            b.PreVelocity = j.Velocity;
        }
    }

    /// <summary>Gives a kinematic body the velocity that carries it to the target in one step.</summary>
    private static void FollowTarget(PhysBody b, Vector3 pos, Quaternion rot, float dt)
    {
        var j = b.J;
        if (!IsFinite(pos)) { b.HasTarget = false; return; }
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
            var node = b.Rb.Node;
            Quaternion r = j.Orientation;
            Vector3 pos = j.Position;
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
}
