/*
 * Describes collider shapes in world space and answers geometric questions about them: whether two
 * touch and how to separate them, where a ray or swept sphere first hits, and which point lies
 * nearest. A WorldShape is filled in first, then UpdateBounds derives its axis-aligned bounds from
 * the other fields. Contact, Cast and ClosestPoint pick a routine by shape kind, and those
 * routines build on the public segment, box and ray helpers. The static methods share no state,
 * and their out values are complete only when they return true.
 */
using System.Numerics;

namespace Hearth.Simulation;

/// <summary>
/// A new kind needs a branch in each dispatcher below, because they fall through differently:
/// UpdateBounds leaves the bounds unchanged, Contact treats the shape as a box, Cast reports no hit
/// and ClosestPoint reads Field.
/// </summary>
internal enum ShapeKind : byte { Sphere, Capsule, Box, Heightfield }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are "rounded segments" (a segment A–B swept by a
/// radius; a sphere has A = B); boxes are oriented boxes; heightfields keep a reference to their field.
/// </summary>
internal struct WorldShape
{
    /// <summary>
    /// Kind decides which fields count: round shapes use A, B and Radius, boxes use Center,
    /// Rotation and Half, and heightfields use Field. Round shapes need Center too, since
    /// RoundRound falls back on it when two segments meet.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 A, B;
    public float Radius;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Half;
    /// <summary>
    /// Derived by UpdateBounds, so it is stale after any change to the shape until that method runs
    /// again.
    /// </summary>
    public Bounds Bounds;
    /// <summary>
    /// Must be set when Kind is Heightfield; the code dereferences it without a null check.
    /// </summary>
    public Heightfield? Field;

    public readonly bool IsRound => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    public void UpdateBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                var r = new Vector3(Radius);
                Bounds = Bounds.FromMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
                break;
            case ShapeKind.Box:
                // Rows of this matrix are the box's rotated axes. Adding the absolute X parts of
                // all three, each scaled by its half size, gives the world X extent, and likewise
                // for Y and Z. A box with Half (2, 1, 1) turned 90° about Y gets extents (1, 1,
                // 2).
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var e = new Vector3(
                    MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                    MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                    MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                Bounds = new Bounds { Center = Center, Extents = e };
                break;
            case ShapeKind.Heightfield:
                Bounds = Field!.Bounds;
                break;
        }
    }
}

/// <summary>Closest points, ray tests and penetration tests between the engine's shapes.</summary>
public static class ShapeMath
{
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment with almost no length would divide by zero below, so it counts as the point a.
        // Spheres, with A = B, take this path.
        if (len2 < 1e-12f) return a;
        // The clamp keeps the result between the ends: for a = (0,0,0), b = (10,0,0) and p =
        // (12,3,0), t is 1.2, clamped to 1, which gives b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2.</summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments of almost no length are handled as points here and in the next two branches, so
        // that neither a nor e is ever a zero divisor.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom is near zero for parallel segments, where many pairs are equally close.
                // Any s will do as a start, because the steps below correct it once t is clamped.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves 0..1 it is pinned to that end and s is solved again for it. For
                // (0,0,0)–(4,0,0) and (6,1,0)–(10,1,0), s starts at 0 and t is -1.5; t becomes 0,
                // s is 1.5 clamped to 1, and the points are (4,0,0) and (6,1,0).
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestPointOnBox(Vector3 p, Vector3 center, Quaternion rotation, Vector3 half)
    {
        // The conjugate undoes the rotation only for a unit quaternion, so rotation must be
        // normalized.
        var inv = Quaternion.Conjugate(rotation);
        var local = Vector3.Transform(p - center, inv);
        // In the box's own frame the nearest point is a clamp per axis. A point already inside is
        // not moved.
        local = Vector3.Clamp(local, -half, half);
        return center + Vector3.Transform(local, rotation);
    }

    /// <summary>Slab test of a ray against an axis-aligned box; t0 may be negative when the origin is inside.</summary>
    public static bool RayBox(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        t0 = float.NegativeInfinity;
        t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i], lo = min[i], hi = max[i];
            // A ray parallel to this pair of faces never crosses them, so it either misses
            // outright or the axis sets no limit. Skipping it also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / d;
            float a = (lo - o) * inv, b = (hi - o) * inv;
            // A negative direction meets the high face first, so the pair is swapped to keep a as
            // entry and b as exit. From x = -5 along +X against -1..1, entry is 4 and exit is 6.
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        // A negative exit means the whole box lies behind the origin.
        return t1 >= 0;
    }

    /// <summary>Two-sided ray–triangle test (Möller–Trumbore); t ≥ 0 only.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // The determinant vanishes when the ray runs parallel to the triangle's plane or the
        // triangle has no area. Taking its absolute value is what accepts hits from both sides.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        // The small tolerance, here and for v, lets a ray aimed at an edge shared by two triangles
        // hit despite rounding.
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }

    /// <summary>Ray against a sphere from outside; a ray starting inside does not hit.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t)
    {
        t = 0;
        var oc = origin - center;
        // The quadratic is solved with a leading coefficient of 1, so dir must have unit length.
        // From 5 units away, straight at a sphere of radius 1: c = 24, b = -5, h = 1 and t = 4.
        float c = oc.LengthSquared() - radius * radius;
        if (c < 0) return false;
        float b = Vector3.Dot(oc, dir);
        // The origin is not inside at this point, so a ray heading away from the centre cannot
        // hit.
        if (b > 0) return false;
        float h = b * b - c;
        if (h < 0) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0;
    }

    /// <summary>Ray against a capsule (segment a–b, radius r) from outside.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float r, out float t)
    {
        t = 0;
        // Testing the whole capsule first matters, because an origin inside it could otherwise
        // still hit the far end's sphere.
        if (Vector3.DistanceSquared(ClosestPointOnSegment(origin, a, b), origin) < r * r) return false;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba < 1e-10f) return RaySphere(origin, dir, a, r, out t);
        var oa = origin - a;
        float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(dir, oa), oaoa = oa.LengthSquared();
        // With a unit dir this is zero when the ray runs along the axis. The side wall then cannot
        // be entered, and only the end spheres are tested.
        float qa = baba - bard * bard;
        float best = float.PositiveInfinity;
        if (qa > 1e-9f)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0)
            {
                float tt = (-qb - MathF.Sqrt(h)) / qa;
                // y is the hit's position along the axis, scaled by baba, so 0..baba is the
                // stretch between the ends. Beyond it the infinite cylinder was hit, not the
                // capsule, and the end spheres decide.
                float y = baoa + tt * bard;
                if (y > 0 && y < baba && tt >= 0) best = tt;
            }
        }
        if (RaySphere(origin, dir, a, r, out float ta) && ta < best) best = ta;
        if (RaySphere(origin, dir, b, r, out float tb) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>Ray against an oriented box from outside; gives the entry face's normal.</summary>
    public static bool RayOrientedBox(Vector3 origin, Vector3 dir, Vector3 center, Quaternion rotation, Vector3 half,
        out float t, out Vector3 normal)
    {
        t = 0;
        normal = Vector3.UnitY;
        var inv = Quaternion.Conjugate(rotation);
        // Working in the box's frame makes this a slab test. Rotation keeps lengths, so t needs no
        // conversion back.
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(dir, inv);
        // The comparison is strict, so an origin exactly on a face can still hit at t = 0 when the
        // ray heads inward.
        if (MathF.Abs(o.X) < half.X && MathF.Abs(o.Y) < half.Y && MathF.Abs(o.Z) < half.Z) return false;
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        int axis = 1;
        float sign = 1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], h = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float a = (-h - oi) / di, b = (h - oi) / di;
            // Entry is assumed through the negative face, whose outward normal is -1 on this axis;
            // the swap below means entry through the positive face.
            float s = -1;
            if (a > b)
            {
                (a, b) = (b, a);
                s = 1;
            }
            if (a > t0)
            {
                t0 = a;
                axis = i;
                sign = s;
            }
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        // A negative entry means the box is behind the origin, or the ray starts on its surface
        // and leaves.
        if (t0 < 0) return false;
        t = t0;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = Vector3.Transform(n, rotation);
        return true;
    }

    // ---- penetration ---------------------------------------------------------------------------------

    /// <summary>
    /// Whether two shapes touch; when they do, <paramref name="normal"/> is the unit direction that pushes
    /// <paramref name="a"/> out of <paramref name="b"/> and <paramref name="depth"/> (≥ 0) how far.
    /// </summary>
    internal static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0;
        if (b.Kind == ShapeKind.Heightfield)
        {
            if (a.Kind == ShapeKind.Heightfield) return false;
            return a.IsRound ? RoundField(a, b.Field!, out normal, out depth) : BoxField(a, b.Field!, out normal, out depth);
        }
        if (a.Kind == ShapeKind.Heightfield)
        {
            // The field routines expect the heightfield second, so the arguments are swapped and
            // the normal is flipped to push a again. This recurses only once, as b is known not to
            // be a heightfield.
            bool hit = Contact(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        if (a.IsRound && b.IsRound) return RoundRound(a, b, out normal, out depth);
        if (a.IsRound) return RoundBox(a, b, out normal, out depth);
        if (b.IsRound)
        {
            bool hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        ClosestPointsSegments(a.A, a.B, b.A, b.B, out var c1, out var c2);
        var d = c1 - c2;
        float dist2 = d.LengthSquared(), rs = a.Radius + b.Radius;
        normal = Vector3.UnitY;
        depth = 0;
        // The comparison is strict, so shapes that just touch count as a contact of depth 0.
        if (dist2 > rs * rs) return false;
        float dist = MathF.Sqrt(dist2);
        if (dist > 1e-6f) normal = d / dist;
        else
        {
            // Crossing segments give no direction between them, so the bodies are parted sideways
            // along the line between their centres, or straight up if one centre is above the
            // other.
            var side = a.Center - b.Center;
            side.Y = 0;
            normal = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitY;
        }
        depth = rs - dist;
        return true;
    }

    private static bool RoundBox(in WorldShape a, in WorldShape box, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0;
        // Alternate projections between the segment and the box; both are convex, so this converges.
        var p = (a.A + a.B) * 0.5f;
        var q = ClosestPointOnBox(p, box.Center, box.Rotation, box.Half);
        for (int i = 0; i < 4; i++)
        {
            p = ClosestPointOnSegment(q, a.A, a.B);
            q = ClosestPointOnBox(p, box.Center, box.Rotation, box.Half);
        }
        var d = p - q;
        float dist2 = d.LengthSquared();
        if (dist2 > a.Radius * a.Radius) return false;
        // With the segment outside the box, the gap between the nearest points gives the
        // direction, and the radius left over gives the depth.
        if (dist2 > 1e-12f)
        {
            float dist = MathF.Sqrt(dist2);
            normal = d / dist;
            depth = a.Radius - dist;
            return true;
        }
        // The segment reaches inside the box: leave through the nearest face.
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(p - box.Center, inv);
        int axis = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            // The distance from the point to the nearer face on this axis; the smallest of the
            // three picks the shortest way out.
            float gap = box.Half[i] - MathF.Abs(local[i]);
            if (gap < best)
            {
                best = gap;
                axis = i;
            }
        }
        var n = Vector3.Zero;
        n[axis] = local[axis] >= 0 ? 1 : -1;
        normal = Vector3.Transform(n, box.Rotation);
        // The point must reach the face and then clear it by the radius. With Half (1,1,1), radius
        // 0.5 and local point (0.8,0,0), the gap is 0.2 and the depth 0.7 along +X.
        depth = best + a.Radius;
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.PositiveInfinity;
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        ax[1] = Vector3.Transform(Vector3.UnitY, a.Rotation);
        ax[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        bx[0] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        bx[1] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        bx[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var t = b.Center - a.Center;
        var bestAxis = Vector3.UnitY;

        // Separating-axis test along l: false means a gap that proves the boxes apart, true means
        // they overlap here and best may shrink. The shapes and axes are passed in because a local
        // function cannot capture in parameters or spans.
        bool Test(Vector3 l, in WorldShape sa, in WorldShape sb, Span<Vector3> axA, Span<Vector3> axB, ref float best, ref Vector3 bestL)
        {
            float len2 = l.LengthSquared();
            // The cross product of parallel edges is nearly zero and gives no usable direction, so
            // it is skipped and not taken as a separation.
            if (len2 < 1e-8f) return true;
            // Unit length makes overlaps on different axes comparable and lets the smallest serve
            // directly as the depth.
            l /= MathF.Sqrt(len2);
            float ra = MathF.Abs(Vector3.Dot(axA[0], l)) * sa.Half.X + MathF.Abs(Vector3.Dot(axA[1], l)) * sa.Half.Y + MathF.Abs(Vector3.Dot(axA[2], l)) * sa.Half.Z;
            float rb = MathF.Abs(Vector3.Dot(axB[0], l)) * sb.Half.X + MathF.Abs(Vector3.Dot(axB[1], l)) * sb.Half.Y + MathF.Abs(Vector3.Dot(axB[2], l)) * sb.Half.Z;
            float dist = Vector3.Dot(t, l);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0) return false;
            // Strictly smaller, so on a tie the earlier axis stays; face axes are tested before
            // edge pairs.
            if (overlap < best)
            {
                best = overlap;
                // t runs from a to b, so a positive dist means b lies along l and a must go the
                // other way. With half sizes of 1 and b at x = 1.5, the overlap is 0.5 and the
                // normal is -X.
                bestL = dist > 0 ? -l : l;
            }
            return true;
        }

        for (int i = 0; i < 3; i++)
            if (!Test(ax[i], a, b, ax, bx, ref depth, ref bestAxis)) return false;
        for (int i = 0; i < 3; i++)
            if (!Test(bx[i], a, b, ax, bx, ref depth, ref bestAxis)) return false;
        // Boxes can be separated edge to edge with no face axis showing it, hence the nine cross
        // products.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (!Test(Vector3.Cross(ax[i], bx[j]), a, b, ax, bx, ref depth, ref bestAxis)) return false;
        normal = bestAxis;
        return true;
    }

    private static bool RoundField(in WorldShape a, Heightfield field, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0;
        float len = Vector3.Distance(a.A, a.B);
        // The segment is sampled as spheres about one radius apart, with at most eight of them. A
        // length of 2 and a radius of 0.5 give five samples, ends included.
        int count = len < 1e-4f ? 1 : Math.Min(8, 1 + (int)MathF.Ceiling(len / MathF.Max(a.Radius, 1e-3f)));
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var c = count == 1 ? a.A : Vector3.Lerp(a.A, a.B, i / (float)(count - 1));
            if (!field.Contains(c.X, c.Z)) continue;
            float h = field.SampleHeight(c.X, c.Z);
            if (c.Y - a.Radius > h + 0.01f) continue;
            var n = field.SampleNormal(c.X, c.Z);
            // Multiplying the height above the ground by n.Y turns it into the distance from the
            // slope's plane. At 0.5 above ground with n.Y = 0.8 and radius 0.5, the depth is 0.1.
            float d = a.Radius - (c.Y - h) * n.Y;
            // The deepest sample wins. Testing any as well lets a first contact of depth 0
            // register, since depth starts at 0.
            if (d >= 0 && (!any || d > depth))
            {
                any = true;
                depth = d;
                normal = n;
            }
        }
        return any;
    }

    private static bool BoxField(in WorldShape box, Heightfield field, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0;
        bool any = false;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on each axis, so 0..7 visits all corners: i
            // = 5 is +X, -Y, +Z.
            var corner = new Vector3((i & 1) == 0 ? -box.Half.X : box.Half.X, (i & 2) == 0 ? -box.Half.Y : box.Half.Y, (i & 4) == 0 ? -box.Half.Z : box.Half.Z);
            var p = box.Center + Vector3.Transform(corner, box.Rotation);
            if (!field.Contains(p.X, p.Z)) continue;
            float h = field.SampleHeight(p.X, p.Z);
            if (p.Y > h + 0.01f) continue;
            var n = field.SampleNormal(p.X, p.Z);
            float d = (h - p.Y) * n.Y;
            if (d >= 0 && (!any || d > depth))
            {
                any = true;
                depth = d;
                normal = n;
            }
        }
        return any;
    }

    // ---- shape queries -------------------------------------------------------------------------------

    /// <summary>A ray (or, with <paramref name="inflate"/> &gt; 0, a swept sphere) against one shape.</summary>
    internal static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, float inflate, out float t, out Vector3 normal)
    {
        t = 0;
        normal = Vector3.UnitY;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                // Growing the radius by inflate turns a swept sphere into a plain ray. t is
                // compared with maxDistance directly, which again relies on a unit dir.
                if (!RaySphere(origin, dir, s.A, s.Radius + inflate, out t) || t > maxDistance) return false;
                normal = Vector3.Normalize(origin + dir * t - s.A);
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(origin, dir, s.A, s.B, s.Radius + inflate, out t) || t > maxDistance) return false;
                var hitP = origin + dir * t;
                normal = MathX.NormalizedOrZero(hitP - ClosestPointOnSegment(hitP, s.A, s.B));
                return true;
            case ShapeKind.Box:
                // A swept sphere against a box is cast against the box grown by the radius: exact on faces,
                // slightly early at edges and corners.
                if (!RayOrientedBox(origin, dir, s.Center, s.Rotation, s.Half + new Vector3(inflate), out t, out normal) || t > maxDistance) return false;
                return true;
            case ShapeKind.Heightfield:
                if (inflate <= 0) return s.Field!.Raycast(origin, dir, maxDistance, out t, out normal);
                return SphereCastField(s.Field!, origin, dir, maxDistance, inflate, out t, out normal);
        }
        return false;
    }

    private static bool SphereCastField(Heightfield field, Vector3 origin, Vector3 dir, float maxDistance, float radius, out float t, out Vector3 normal)
    {
        t = 0;
        normal = Vector3.UnitY;
        var probe = new WorldShape { Kind = ShapeKind.Sphere, Radius = radius };
        // Approximate distance from the sphere's surface to the ground when its centre is at
        // origin + dir × at; zero or less means contact. Outside the field it is infinite, so
        // nothing is hit there.
        float Gap(float at)
        {
            probe.A = probe.B = origin + dir * at;
            if (!field.Contains(probe.A.X, probe.A.Z)) return float.PositiveInfinity;
            float h = field.SampleHeight(probe.A.X, probe.A.Z);
            return (probe.A.Y - h) * field.SampleNormal(probe.A.X, probe.A.Z).Y - radius;
        }
        // A sphere already touching at the start does not hit, in line with the ray tests that
        // reject origins inside a shape.
        if (Gap(0) <= 0) return false;
        // Half the smaller of radius and cell size, but at least 0.05 to limit the number of
        // samples. Radius 0.4 over cells of 1 gives steps of 0.2.
        float step = MathF.Max(0.05f, MathF.Min(radius, field.CellSize) * 0.5f);
        float prev = 0;
        for (float at = step; ; at += step)
        {
            // The last step is shortened to land on maxDistance, so the end of the path is tested
            // too. This is also the only exit for a cast that hits nothing.
            bool last = at >= maxDistance;
            if (last) at = maxDistance;
            if (Gap(at) <= 0)
            {
                // The sphere is clear at prev and touching at at, so twelve halvings narrow the
                // contact to 1/4096 of a step.
                float lo = prev, hi = at;
                for (int i = 0; i < 12; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Gap(mid) <= 0) hi = mid;
                    else lo = mid;
                }
                // hi is the end known to touch, so the point lies within the field and its normal
                // can be sampled.
                t = hi;
                var c = origin + dir * t;
                normal = field.SampleNormal(c.X, c.Z);
                return true;
            }
            if (last) return false;
            prev = at;
        }
    }

    /// <summary>The point of a shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    internal static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                var c = ClosestPointOnSegment(p, s.A, s.B);
                var d = p - c;
                float len = d.Length();
                // Returning p when it is within the radius also covers p lying on the segment,
                // where len is 0 and the division would fail.
                return len <= s.Radius ? p : c + d / len * s.Radius;
            case ShapeKind.Box:
                return ClosestPointOnBox(p, s.Center, s.Rotation, s.Half);
            default:
                // For ground the answer is found vertically: a point above it drops to the surface
                // at the same X and Z, and one at or below it counts as inside.
                float h = s.Field!.SampleHeight(p.X, p.Z);
                return p.Y <= h ? p : new Vector3(p.X, h, p.Z);
        }
    }
}
