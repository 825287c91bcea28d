/*
 * Tests rays, swept spheres, points and overlaps against collider shapes that have been flattened
 * into plain world-space values. A shape is built through one of the WorldShape factories, which
 * clamp its sizes and then compute its bounding box, so the tests can rely on non-zero radii and
 * filled bounds. ShapeTests branches on the kind: spheres, boxes and capsules mostly use closed
 * formulas, while hulls and mixed pairs go to Jitter's narrow phase. For those calls, Support
 * supplies the geometry in the local frame, and centre and rotation are passed beside it. Nothing
 * here keeps state between calls.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Hull is handled by the default branch of the switches below, so a new kind without a case of its
/// own would be treated as a hull and read Points.
/// </summary>
internal enum ShapeKind : byte { Sphere, Box, Capsule, Hull }

/// <summary>A collider's shape frozen in world space: what queries, trigger tests and the
/// character controller work with. Capsules run along their local Y axis; hull points are
/// local to <see cref="Center"/> in the <see cref="Rotation"/> frame and already scaled.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which size fields count: Radius for a sphere, Half for a box, Radius and HalfLength
    /// for a capsule, Points for a hull. The others stay at their defaults.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Half;
    public float Radius;
    /// <summary>
    /// Half the distance between the centres of the two end spheres, caps not included. With
    /// HalfLength 1 and Radius 0.5 the capsule is 3 units tall.
    /// </summary>
    public float HalfLength;
    public Vector3[]? Points;
    /// <summary>
    /// World-space bounding box, written only by ComputeBounds. Changing the centre, rotation or a
    /// size afterwards requires calling it again, because Overlap and Penetration reject pairs on
    /// these values before looking at the real shape.
    /// </summary>
    public Vector3 Min, Max;

    public static WorldShape Sphere(Vector3 c, float r)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = c, Rotation = Quaternion.Identity, Radius = MathF.Max(r, 1e-5f) };
        s.ComputeBounds();
        return s;
    }

    /// <summary>
    /// Mirrored or flat sizes are accepted: half extents (-1, 0, 2) are stored as (1, 0.00001, 2),
    /// so the box keeps some thickness on each axis.
    /// </summary>
    public static WorldShape Box(Vector3 c, Quaternion q, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = c,
            Rotation = q,
            Half = Vector3.Max(Vector3.Abs(half), new Vector3(1e-5f)),
        };
        s.ComputeBounds();
        return s;
    }

    /// <summary>
    /// A half length of zero or less becomes 0, which leaves a ball: both end centres then
    /// coincide, and ClosestOnSegment handles that case.
    /// </summary>
    public static WorldShape Capsule(Vector3 c, Quaternion q, float radius, float halfLength)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = c,
            Rotation = q,
            Radius = MathF.Max(radius, 1e-5f),
            HalfLength = MathF.Max(0f, halfLength),
        };
        s.ComputeBounds();
        return s;
    }

    /// <summary>
    /// Keeps a reference to the array instead of copying it. Editing the points later changes the
    /// shape but leaves Min and Max as they were.
    /// </summary>
    public static WorldShape Hull(Vector3 c, Quaternion q, Vector3[] points)
    {
        var s = new WorldShape { Kind = ShapeKind.Hull, Center = c, Rotation = q, Points = points };
        s.ComputeBounds();
        return s;
    }

    public void ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                Min = Center - new Vector3(Radius); Max = Center + new Vector3(Radius);
                break;
            case ShapeKind.Box:
            {
                var e = RotatedExtents(Rotation, Half);
                Min = Center - e; Max = Center + e;
                break;
            }
            case ShapeKind.Capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, Rotation);
                // The box must hold both end spheres, so it reaches as far as the axis does on
                // each world axis, plus the radius. Upright with HalfLength 1 and Radius 0.5, the
                // extents are (0.5, 1.5, 0.5).
                var e = Vector3.Abs(axis) * HalfLength + new Vector3(Radius);
                Min = Center - e; Max = Center + e;
                break;
            }
            default:
            {
                var pts = Points!;
                // A hull without points shrinks to its centre; the return to pts[0] below would
                // otherwise fail.
                if (pts.Length == 0) { Min = Max = Center; break; }
                var mn = pts[0]; var mx = pts[0];
                for (int i = 1; i < pts.Length; i++) { mn = Vector3.Min(mn, pts[i]); mx = Vector3.Max(mx, pts[i]); }
                // The points need not be centred on the local origin, so the middle of their local
                // box is rotated and added to Center. Rotating that box instead of each point
                // gives bounds that enclose the hull but may be looser than the tightest fit.
                var lc = (mn + mx) * 0.5f;
                var e = RotatedExtents(Rotation, (mx - mn) * 0.5f);
                var wc = Center + Vector3.Transform(lc, Rotation);
                Min = wc - e; Max = wc + e;
                break;
            }
        }
    }

    /// <summary>World half extents of a box with local half extents <paramref name="half"/>.</summary>
    public static Vector3 RotatedExtents(Quaternion q, Vector3 half)
    {
        // Absolute values add up the reach of the three local axes, which is the corner lying
        // farthest along each world axis. Half extents (2, 1, 1) turned 90 degrees about Y give
        // (1, 1, 2).
        var m = Matrix4x4.CreateFromQuaternion(q);
        // rows of m are the images of the local axes (row-vector convention)
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// <summary>Volume used to weight the centre of mass of compound bodies.</summary>
    public float Volume => Kind switch
    {
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        ShapeKind.Box => 8f * Half.X * Half.Y * Half.Z,
        ShapeKind.Capsule => MathF.PI * Radius * Radius * (2f * HalfLength + 4f / 3f * Radius),
        _ => MathF.Max(1e-6f, (Max.X - Min.X) * (Max.Y - Min.Y) * (Max.Z - Min.Z) * 0.5f),
    };

    /// <summary>
    /// Carries neither Center nor Rotation, so a caller must hand both to the narrow phase along
    /// with it.
    /// </summary>
    public ShapeSupport Support => new(Kind, Half, Radius, HalfLength, Points);

    public Vector3 CapsuleA => Center - Vector3.Transform(Vector3.UnitY, Rotation) * HalfLength;
    public Vector3 CapsuleB => Center + Vector3.Transform(Vector3.UnitY, Rotation) * HalfLength;
}

/// <summary>Local support function of a shape for Jitter's GJK/MPR routines.</summary>
internal readonly struct ShapeSupport : ISupportMappable
{
    private readonly ShapeKind _kind;
    private readonly Vector3 _half;
    private readonly float _radius, _halfLength;
    private readonly Vector3[]? _points;

    public ShapeSupport(ShapeKind kind, Vector3 half, float radius, float halfLength, Vector3[]? points)
    {
        _kind = kind; _half = half; _radius = radius; _halfLength = halfLength; _points = points;
    }

    /// <summary>
    /// Returns the point of the shape farthest along the direction, in local space. The direction
    /// need not be unit length: the round kinds normalise it, and the others use only signs or
    /// compare dot products.
    /// </summary>
    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        switch (_kind)
        {
            case ShapeKind.Sphere:
                result = MathUtil.NormalizeSafe(d) * _radius;
                return;
            case ShapeKind.Box:
                // The farthest corner follows from the signs alone: half extents (1, 2, 3) and
                // direction (-1, 0, 5) give (-1, 2, 3). A zero component picks the positive side.
                result = new Vector3(d.X >= 0 ? _half.X : -_half.X, d.Y >= 0 ? _half.Y : -_half.Y, d.Z >= 0 ? _half.Z : -_half.Z);
                return;
            case ShapeKind.Capsule:
                // Picks the end sphere on the side the direction points to, then goes one radius
                // out from its centre.
                result = MathUtil.NormalizeSafe(d) * _radius + new Vector3(0, d.Y >= 0 ? _halfLength : -_halfLength, 0);
                return;
            default:
            {
                var pts = _points!;
                if (pts.Length == 0) { result = JVector.Zero; return; }
                int best = 0; float bd = Vector3.Dot(pts[0], d);
                for (int i = 1; i < pts.Length; i++)
                {
                    float v = Vector3.Dot(pts[i], d);
                    if (v > bd) { bd = v; best = i; }
                }
                result = pts[best];
                return;
            }
        }
    }

    /// <summary>
    /// Gives the narrow phase a point within the shape. The average of a hull's points lies inside
    /// their convex hull even when the local origin does not; the other kinds are centred on the
    /// origin.
    /// </summary>
    public void GetCenter(out JVector point)
    {
        if (_kind == ShapeKind.Hull && _points is { Length: > 0 } pts)
        {
            var sum = Vector3.Zero;
            foreach (var p in pts) sum += p;
            point = sum / pts.Length;
            return;
        }
        point = JVector.Zero;
    }
}

/// <summary>Exact ray, sphere and overlap tests on <see cref="WorldShape"/>s. Rays that start
/// inside a shape do not hit it, as in the usual engine convention.</summary>
internal static class ShapeTests
{
    /// <summary>
    /// Intersects the ray's entry and exit distances over the three slabs. The caller supplies the
    /// reciprocal of the direction per component, and maxT is measured in lengths of that
    /// direction. An origin inside the box passes, since only the exit has to lie ahead; this is a
    /// coarse filter, unlike the exact tests below.
    /// </summary>
    public static bool RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxT)
    {
        float t1 = (min.X - o.X) * invD.X, t2 = (max.X - o.X) * invD.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invD.Y; t2 = (max.Y - o.Y) * invD.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invD.Z; t2 = (max.Z - o.Z) * invD.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * inf (ray in a slab plane) makes the comparisons false: treat as a hit candidate
        if (float.IsNaN(tmin) || float.IsNaN(tmax)) return true;
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxT;
    }

    /// <summary>
    /// Boxes that merely touch count as overlapping.
    /// </summary>
    public static bool AabbOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>Ray (unit direction) against a shape; distance along the ray and the outward normal.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        // There is no length limit here, so the caller has to compare t with its own maximum. On a
        // miss t is 0 and n is the default vector.
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(o, d, s.Center, s.Radius, out t, out n);
            case ShapeKind.Box: return RayBox(o, d, s.Center, s.Rotation, s.Half, out t, out n);
            case ShapeKind.Capsule: return RayCapsule(o, d, s, out t, out n);
            default:
            {
                var sup = s.Support;
                JQuaternion q = s.Rotation; JVector c = s.Center; JVector jo = o; JVector jd = d;
                // Checked first so that hulls follow the same rule as the other kinds: a ray
                // starting inside does not hit.
                if (PointInside(s, o)) { t = 0; n = default; return false; }
                if (Jitter2.Collision.NarrowPhase.RayCast(sup, q, c, jo, jd, out float lambda, out JVector jn) && lambda > 0f && !float.IsInfinity(lambda))
                {
                    t = lambda; n = jn; return true;
                }
                t = 0; n = default; return false;
            }
        }
    }

    /// <summary>
    /// Solves for the nearer root of the distance equation, which has this short form only when d
    /// is unit length. From (0, 0, -5) along +Z at a unit sphere on the origin, cc is 24, b is -5
    /// and disc is 1, so t is 4 and the normal (0, 0, -1).
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        // The origin is outside by now, so a positive b means the ray is moving away from the
        // sphere.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        n = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Works in the box's own frame, where the faces line up with the axes. Rotation keeps lengths,
    /// so the t found there is also the world distance.
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Quaternion q, Vector3 h, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var inv = Quaternion.Conjugate(q);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(lo, i), di = Comp(ld, i), hi = Comp(h, i);
            // The ray runs parallel to this pair of faces: it either stays outside them and
            // misses, or the pair sets no limit. Skipping also avoids dividing by almost zero.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv1 = 1f / di;
            float t1 = (-hi - oi) * inv1, t2 = (hi - oi) * inv1;
            // Moving in the positive direction enters through the negative face, so the normal
            // starts as -1 and flips when the two distances are swapped. With origin -5, direction
            // +1 and half size 1, entry is 4, exit is 6 and the sign is -1.
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // The axis stays -1 when the direction is practically zero on all three axes; a negative
        // entry or exit means the box is not ahead.
        if (tmax < 0f || axis < 0 || tmin < 0f) return false;
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        n = Vector3.Transform(ln, q);
        return true;
    }

    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Treats the capsule as a cylinder side plus two end spheres in local space and keeps the
    /// nearest hit.
    /// </summary>
    private static bool RayCapsule(Vector3 o, Vector3 d, in WorldShape s, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(o - s.Center, inv);
        var ld = Vector3.Transform(d, inv);
        float r = s.Radius, hl = s.HalfLength;
        // inside?
        var cy = Math.Clamp(lo.Y, -hl, hl);
        if (Vector3.DistanceSquared(lo, new Vector3(0, cy, 0)) <= r * r) return false;
        float best = float.PositiveInfinity; Vector3 bestN = default;
        // side of the cylinder
        float a = ld.X * ld.X + ld.Z * ld.Z;
        // A ray almost parallel to the capsule's axis cannot cross the side, so only the end
        // spheres are tried.
        if (a > 1e-12f)
        {
            float b = lo.X * ld.X + lo.Z * ld.Z;
            float c = lo.X * lo.X + lo.Z * lo.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tt = (-b - MathF.Sqrt(disc)) / a;
                if (tt >= 0f)
                {
                    float y = lo.Y + ld.Y * tt;
                    // The formula describes an endless cylinder, so hits beyond the end centres
                    // are dropped and left to the spheres. The normal points straight out from the
                    // axis and is normalised at the end.
                    if (y >= -hl && y <= hl) { best = tt; var p = lo + ld * tt; bestN = new Vector3(p.X, 0, p.Z); }
                }
            }
        }
        // end caps
        for (int k = 0; k < 2; k++)
        {
            var cc = new Vector3(0, k == 0 ? -hl : hl, 0);
            // Whole spheres are tested, yet their inner halves do no harm: they lie within the
            // cylinder, so a ray from outside reaches another surface first.
            if (RaySphere(lo, ld, cc, r, out float ts, out var ns) && ts < best) { best = ts; bestN = ns; }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        n = Vector3.Normalize(Vector3.Transform(bestN, s.Rotation));
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Covers a capsule of zero length, where dividing by len2 would fail.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static bool PointInside(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return Vector3.DistanceSquared(p, s.Center) <= s.Radius * s.Radius;
            case ShapeKind.Box:
            {
                var l = Vector3.Transform(p - s.Center, Quaternion.Conjugate(s.Rotation));
                return MathF.Abs(l.X) <= s.Half.X && MathF.Abs(l.Y) <= s.Half.Y && MathF.Abs(l.Z) <= s.Half.Z;
            }
            case ShapeKind.Capsule:
            {
                var q = ClosestOnSegment(s.CapsuleA, s.CapsuleB, p);
                return Vector3.DistanceSquared(p, q) <= s.Radius * s.Radius;
            }
            default:
            {
                var sup = s.Support;
                var point = SupportPrimitives.CreatePoint();
                JQuaternion qa = Quaternion.Identity, qb = s.Rotation; JVector pa = p, pb = s.Center;
                // Asks whether a single point, given as a degenerate shape, overlaps the hull.
                return Jitter2.Collision.NarrowPhase.Overlap(point, sup, qa, qb, pa, pb);
            }
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - s.Center;
                float l = d.Length();
                return l <= s.Radius ? p : s.Center + d / l * s.Radius;
            }
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                var l = Vector3.Transform(p - s.Center, inv);
                // Clamping leaves a point that is already inside unchanged, so no separate inside
                // test is needed.
                l = Vector3.Clamp(l, -s.Half, s.Half);
                return s.Center + Vector3.Transform(l, s.Rotation);
            }
            case ShapeKind.Capsule:
            {
                var q = ClosestOnSegment(s.CapsuleA, s.CapsuleB, p);
                var d = p - q;
                float l = d.Length();
                return l <= s.Radius ? p : q + d / l * s.Radius;
            }
            default:
            {
                if (PointInside(s, p)) return p;
                var sup = s.Support;
                var point = SupportPrimitives.CreatePoint();
                JQuaternion qa = Quaternion.Identity, qb = s.Rotation; JVector pa = p, pb = s.Center;
                if (Jitter2.Collision.NarrowPhase.Distance(point, sup, qa, qb, pa, pb, out _, out JVector onB, out _, out _))
                    return onB;
                // Without a separation from the narrow phase the point itself is returned, so a
                // caller measuring the gap gets 0.
                return p;
            }
        }
    }

    public static bool SphereOverlaps(in WorldShape s, Vector3 c, float r)
    {
        if (s.Kind == ShapeKind.Hull)
        {
            var sup = s.Support;
            var sph = SupportPrimitives.CreateSphere(MathF.Max(r, 1e-5f));
            JQuaternion qa = Quaternion.Identity, qb = s.Rotation; JVector pa = c, pb = s.Center;
            return Jitter2.Collision.NarrowPhase.Overlap(sph, sup, qa, qb, pa, pb);
        }
        // A centre inside the shape is its own closest point, giving distance 0 and hence an
        // overlap. Exact touching counts too.
        return Vector3.DistanceSquared(ClosestPoint(s, c), c) <= r * r;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!AabbOverlap(a.Min, a.Max, b.Min, b.Max)) return false;
        if (a.Kind == ShapeKind.Sphere) return SphereOverlaps(b, a.Center, a.Radius);
        if (b.Kind == ShapeKind.Sphere) return SphereOverlaps(a, b.Center, b.Radius);
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            // Two capsules overlap when their axes come within the sum of their radii: with 0.5
            // and 0.3, at a distance of 0.8 or less.
            SegmentSegment(a.CapsuleA, a.CapsuleB, b.CapsuleA, b.CapsuleB, out var p, out var q);
            float rr = a.Radius + b.Radius;
            return Vector3.DistanceSquared(p, q) <= rr * rr;
        }
        var sa = a.Support; var sb = b.Support;
        JQuaternion qa = a.Rotation, qb = b.Rotation; JVector ca = a.Center, cb = b.Center;
        return Jitter2.Collision.NarrowPhase.Overlap(sa, sb, qa, qb, ca, cb);
    }

    /// <summary>Penetration of <paramref name="mover"/> into <paramref name="obstacle"/>: the unit
    /// normal to push the mover along and the depth. False when they do not overlap.</summary>
    public static bool Penetration(in WorldShape obstacle, in WorldShape mover, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = default; depth = 0; point = default;
        if (!AabbOverlap(obstacle.Min, obstacle.Max, mover.Min, mover.Max)) return false;
        var sa = obstacle.Support; var sb = mover.Support;
        JQuaternion qa = obstacle.Rotation, qb = mover.Rotation; JVector ca = obstacle.Center, cb = mover.Center;
        // The obstacle goes first and the mover second; swapping them would reverse the normal and
        // push the mover deeper. The point returned lies on the obstacle.
        if (!Jitter2.Collision.NarrowPhase.MprEpa(sa, sb, qa, qb, ca, cb, out JVector pA, out _, out JVector n, out float pen))
            return false;
        normal = n; depth = pen; point = pA;
        // Touching with no depth returns false although the outputs are already filled, so read
        // them only on true.
        return pen > 0f;
    }

    /// <summary>Sweeps a sphere along <paramref name="d"/> (unit); the distance travelled until contact.</summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, float r, Vector3 d, float maxDist, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0; point = default; normal = default;
        if (SphereOverlaps(s, o, r)) return false;
        if (s.Kind == ShapeKind.Sphere)
        {
            // Sweeping a sphere against a sphere equals a ray against one grown by r. With a
            // target of radius 1 at distance 10 and r 0.5, t is 8.5 and the contact lies at
            // distance 9.
            if (!RaySphere(o, d, s.Center, s.Radius + r, out t, out normal)) return false;
            point = s.Center + normal * s.Radius;
            return t <= maxDist;
        }
        var sph = SupportPrimitives.CreateSphere(MathF.Max(r, 1e-5f));
        var sup = s.Support;
        JQuaternion qa = Quaternion.Identity, qb = s.Rotation;
        // The shape stands still and d has unit length, so lambda is directly the distance
        // travelled.
        JVector pa = o, pb = s.Center, sweepA = d, sweepB = JVector.Zero;
        if (!Jitter2.Collision.NarrowPhase.Sweep(sph, sup, qa, qb, pa, pb, sweepA, sweepB, out _, out JVector onB, out JVector n, out float lambda))
            return false;
        if (float.IsInfinity(lambda) || lambda < 0f || lambda > maxDist) return false;
        t = lambda;
        point = onB;
        Vector3 nn = n;
        // the sweep normal points from the sphere toward the shape; a hit normal faces the caster
        normal = -MathUtil.NormalizeSafe(nn);
        return true;
    }

    /// <summary>Closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For nearly parallel segments the denominator vanishes and many pairs are equally
                // close, so the start of the first segment is taken and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0f;
                t = (b * s + f) / e;
                // When t leaves its range it is pinned to that end, and s must be solved again for
                // the pinned point. For (0,0,0)-(2,0,0) and (3,1,0)-(3,5,0), s clamps from 1.5 to
                // 1, t comes out as -0.25 and becomes 0, and s is again 1: the closest points are
                // (2,0,0) and (3,1,0).
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
    }
}
