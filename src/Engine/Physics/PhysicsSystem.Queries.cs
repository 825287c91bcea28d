/*
 * Answers rays, sphere sweeps and shape overlaps by narrowing colliders in stages. A query gathers
 * candidates along its ray or inside a world-aligned box, filters them by layer and trigger flag,
 * and leaves the exact answer to ShapeTests. Rays, sweeps and sphere overlaps also compare each
 * collider's own bounds before that exact test, while box and capsule overlaps build a WorldShape
 * and share one path. Casts return hits with distances, overlaps return colliders, and none of
 * these methods moves a collider.
 */
using System.Numerics;

namespace Engine;

// Physics: scene queries (rays, sweeps, overlaps) against the colliders' current poses. The index gives the
// colliders of the layer mask whose bounds the query may touch, in the order the colliders joined; each is
// then tested exactly as a scan of every collider would test it, so the answers are the scan's answers.
public sealed partial class PhysicsSystem
{
    // ---------------- queries ----------------
    private static bool Accept(Collider c, int mask, bool triggers) =>
        (triggers || !c.IsTrigger) && (mask & (1 << (c.Node.Layer & 31))) != 0;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        var d = MathUtil.NormalizeSafe(direction);
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // distances; positive infinity passes.
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        // A zero component of d becomes an infinity here, which the bounds tests receive as it is.
        var invD = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        float best = maxDistance;
        bool found = false;
        foreach (var c in CandidatesOnRay(origin, invD, maxDistance, mask, triggers))
        {
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            // Testing against best instead of maxDistance skips colliders whose bounds begin
            // beyond the nearest hit so far. After a hit at 3, bounds first entered at 5 are
            // dropped without a shape test.
            if (!ShapeTests.RayAabb(origin, invD, s.Min, s.Max, best)) continue;
            // On equal distances the later candidate replaces the earlier one, because the
            // comparison is <=.
            if (ShapeTests.Ray(s, origin, d, out float t, out var n) && t <= best)
            {
                best = t; found = true;
                hit = new RaycastHit(origin + d * t, n, t, c);
            }
        }
        return found;
    }

    /// <summary>
    /// Yields at most one hit per collider, nearest first. The limit stays at maxDistance
    /// throughout, as a near hit must not hide farther ones.
    /// </summary>
    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers)
    {
        var d = MathUtil.NormalizeSafe(direction);
        if (d == Vector3.Zero || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        var invD = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var hits = new List<RaycastHit>();
        foreach (var c in CandidatesOnRay(origin, invD, maxDistance, mask, triggers))
        {
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.RayAabb(origin, invD, s.Min, s.Max, maxDistance)) continue;
            if (ShapeTests.Ray(s, origin, d, out float t, out var n) && t <= maxDistance)
                hits.Add(new RaycastHit(origin + d * t, n, t, c));
        }
        // List.Sort is not stable, so hits at equal distances may come out in either order.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        var d = MathUtil.NormalizeSafe(direction);
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        float best = maxDistance;
        bool found = false;
        // The box covers the whole sweep and is not shrunk as hits are found; only best, passed to
        // the shape test, tightens the search.
        SweepBounds(origin, radius, d, maxDistance, out var mn, out var mx);
        foreach (var c in CandidatesInBox(mn, mx, mask, triggers))
        {
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.AabbOverlap(mn, mx, s.Min, s.Max)) continue;
            if (ShapeTests.SphereCast(s, origin, radius, d, best, out float t, out var p, out var n) && t <= best)
            {
                best = t; found = true;
                hit = new RaycastHit(p, n, t, c);
            }
        }
        return found;
    }

    internal RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers)
    {
        var d = MathUtil.NormalizeSafe(direction);
        if (d == Vector3.Zero || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        SweepBounds(origin, radius, d, maxDistance, out var mn, out var mx);
        var hits = new List<RaycastHit>();
        foreach (var c in CandidatesInBox(mn, mx, mask, triggers))
        {
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.AabbOverlap(mn, mx, s.Min, s.Max)) continue;
            if (ShapeTests.SphereCast(s, origin, radius, d, maxDistance, out float t, out var p, out var n))
                hits.Add(new RaycastHit(p, n, t, c));
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private static void SweepBounds(Vector3 o, float r, Vector3 d, float maxDistance, out Vector3 mn, out Vector3 mx)
    {
        // An infinite length times a zero component of d would be NaN and spoil the box, so an
        // endless sweep is bounded at 1e7.
        float len = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var e = o + d * len;
        // Min and Max order the corners whichever way d points. From the origin along +X for 10
        // with radius 0.5, the box runs from (-0.5, -0.5, -0.5) to (10.5, 0.5, 0.5).
        mn = Vector3.Min(o, e) - new Vector3(r);
        mx = Vector3.Max(o, e) + new Vector3(r);
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, bool triggers)
    {
        var list = new List<Collider>();
        var mn = center - new Vector3(radius); var mx = center + new Vector3(radius);
        foreach (var c in CandidatesInBox(mn, mx, mask, triggers))
        {
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.AabbOverlap(mn, mx, s.Min, s.Max)) continue;
            if (ShapeTests.SphereOverlaps(s, center, radius)) list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Applies the same tests as OverlapSphere but stops at the first match and builds no list.
    /// </summary>
    internal bool CheckSphere(Vector3 center, float radius, int mask, bool triggers)
    {
        var mn = center - new Vector3(radius); var mx = center + new Vector3(radius);
        foreach (var c in CandidatesInBox(mn, mx, mask, triggers))
        {
            if (!Accept(c, mask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (ShapeTests.AabbOverlap(mn, mx, s.Min, s.Max) && ShapeTests.SphereOverlaps(s, center, radius)) return true;
        }
        return false;
    }

    internal Collider[] OverlapBox(Vector3 center, Vector3 half, Quaternion rot, int mask, bool triggers) =>
        OverlapShape(WorldShape.Box(center, Quaternion.Normalize(rot), half), mask, triggers);

    internal Collider[] OverlapCapsule(Vector3 p0, Vector3 p1, float radius, int mask, bool triggers)
    {
        var axis = p1 - p0;
        float len = axis.Length();
        // Nearly coincident end points give no usable axis, and dividing by len would blow up, so
        // the capsule then stays unrotated. Points (0,0,0) and (0,0,4) give centre (0,0,2), half
        // length 2 and a rotation taking Y to Z.
        var rot = len > 1e-6f ? FromTo(Vector3.UnitY, axis / len) : Quaternion.Identity;
        return OverlapShape(WorldShape.Capsule((p0 + p1) * 0.5f, rot, radius, len * 0.5f), mask, triggers);
    }

    /// <summary>
    /// Both vectors must be of unit length, since the dot product is used directly as the cosine of
    /// the angle between them.
    /// </summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // For opposite vectors the cross product and 1 + dot both approach zero, leaving
            // nothing to normalise. A half turn about any perpendicular axis serves; X supplies
            // one unless from lies along X, when Z does.
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        // The pair (cross, 1 + dot) is a scaled half-angle quaternion, so normalising it avoids
        // trigonometry. Y to X gives (0, 0, -1, 1), a turn of -90 degrees about Z.
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    private Collider[] OverlapShape(WorldShape q, int mask, bool triggers)
    {
        var list = new List<Collider>();
        // The shape's own world bounds pick the candidates, so they must enclose the whole shape
        // or overlaps would be missed.
        foreach (var c in CandidatesInBox(q.Min, q.Max, mask, triggers))
        {
            if (!Accept(c, mask, triggers)) continue;
            if (ShapeTests.Overlap(q, c.Shape)) list.Add(c);
        }
        return list.ToArray();
    }
}
