/*
 * Adds the triangles of simple solids to a MeshBuilder. Cylinder and Cone are short profiles
 * handed to Lathe, while Lathe, Rod and Sphere turn their shape into a list of Ring values that
 * Tube skins, so a change in Tube reaches them all. Lump goes one step further and reshapes a
 * Sphere built in a scratch builder. Box, TaperedBox, Spike, Extrude and Torus work out their own
 * corners and emit faces directly. FromTo stands apart: it touches no mesh and only computes a
 * rotation.
 */
using System.Numerics;

namespace Hearth.Rendering.Procedural;

/// <summary>One cross-section of a <see cref="Primitives.Tube"/>: an ellipse around a point of the path whose lower
/// half may bulge or shrink on its own (a belly, a jaw).</summary>
public readonly record struct Ring(Vector3 Center, float RadiusX, float RadiusTop, float RadiusBottom)
{
    /// <summary>
    /// A circular cross-section; radius 0 makes a point, which Tube closes with triangles instead
    /// of a cap.
    /// </summary>
    public Ring(Vector3 center, float radius) : this(center, radius, radius, radius) { }
    public Ring(Vector3 center, float radiusX, float radiusY) : this(center, radiusX, radiusY, radiusY) { }
    /// <summary>
    /// Needs all three radii under the threshold, so a ring flattened in one direction only still
    /// counts as an open section.
    /// </summary>
    public bool IsPoint => RadiusX < 1e-6f && RadiusTop < 1e-6f && RadiusBottom < 1e-6f;
}

/// <summary>How a tube lays texture coordinates: u runs along the path, v runs from the top line (0) to the bottom
/// line (<see cref="VMax"/>), so a skin texture can colour back and belly apart without a seam.</summary>
public readonly record struct TubeUv(float UStart, float UPerMetre, float VMax = 0.86f);

/// <summary>
/// Every face is emitted with a reference point on its inner side, and where that alone could be
/// ambiguous also with an outward direction. Keep that point behind the face when changing a shape.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Builds the quaternion from the cross product and 1 + dot, which normalizes to the half-angle
    /// form without trigonometry. X to Y gives (0, 0, 1, 1) before normalizing, a quarter turn
    /// about Z. Both vectors need a non-zero length.
    /// </summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        // For opposite vectors both the cross product and 1 + d approach zero, leaving nothing to
        // normalize. Any perpendicular axis serves for the half turn, so it is crossed with X, or
        // with Y when from already lies close to X.
        if (d < -0.99999f)
        {
            var axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    public static void Box(this MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // The four corners of each face run around its edge, never across a diagonal, and the box
        // centre serves as the inner point for all six.
        b.QuadOut(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), center);
        b.QuadOut(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), center);
        b.QuadOut(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), center);
        b.QuadOut(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), center);
        b.QuadOut(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), center);
        b.QuadOut(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), center);
    }

    /// <summary>A box whose top is narrower than its bottom (roofs, chimneys, plinths).</summary>
    public static void TaperedBox(this MeshBuilder b, Vector3 bottomCenter, Vector2 bottomSize, Vector2 topSize, float height)
    {
        var bh = bottomSize * 0.5f;
        var th = topSize * 0.5f;
        var inside = bottomCenter + new Vector3(0, height * 0.5f, 0);
        Vector3 B(float x, float z) => bottomCenter + new Vector3(x * bh.X, 0, z * bh.Y);
        Vector3 T(float x, float z) => bottomCenter + new Vector3(x * th.X, height, z * th.Y);
        b.QuadOut(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), inside, -Vector3.UnitY);
        // The top is left out only when both of its sizes are practically zero, a pyramid. With
        // one size left it is a ridge, and the walls stay quads.
        if (th.X > 1e-5f || th.Y > 1e-5f) b.QuadOut(T(-1, -1), T(1, -1), T(1, 1), T(-1, 1), inside, Vector3.UnitY);
        (float, float)[] c = { (-1, -1), (1, -1), (1, 1), (-1, 1) };
        for (int i = 0; i < 4; i++)
        {
            var (x0, z0) = c[i];
            var (x1, z1) = c[(i + 1) % 4];
            // The sum of two neighbouring corners points straight out of the wall between them:
            // (-1, -1) and (1, -1) give (0, 0, -2), the -Z side.
            var side = new Vector3(x0 + x1, 0, z0 + z1);
            if (th.X <= 1e-5f && th.Y <= 1e-5f) b.TriangleOut(B(x0, z0), B(x1, z1), T(0, 0), inside, side);
            else b.QuadOut(B(x0, z0), B(x1, z1), T(x1, z1), T(x0, z0), inside, side);
        }
    }

    /// <summary>
    /// Skins a path of rings. A ring that is a point closes the tube there; <paramref name="capStart"/> and
    /// <paramref name="capEnd"/> close open ends flat. <paramref name="upHint"/> fixes which way "top" faces.
    /// </summary>
    public static void Tube(this MeshBuilder b, IReadOnlyList<Ring> rings, int sides, bool capStart = true, bool capEnd = true,
        Vector3? upHint = null, TubeUv? uv = null)
    {
        if (rings.Count < 2) throw new ArgumentException("A tube needs at least two rings", nameof(rings));
        var hint = upHint ?? Vector3.UnitY;
        int n = rings.Count;
        var pts = new Vector3[n][];
        var uvRows = new Vector2[n][];
        float along = 0;
        for (int i = 0; i < n; i++)
        {
            var prev = rings[Math.Max(0, i - 1)].Center;
            var next = rings[Math.Min(n - 1, i + 1)].Center;
            // The direction at a ring runs from its previous to its next neighbour, so bends are
            // shared evenly; the end rings use their single neighbour. Coinciding neighbours give
            // zero, replaced by Z below so that the cross products stay usable.
            var t = MathX.NormalizedOrZero(next - prev, 1e-9f);
            if (t == Vector3.Zero) t = Vector3.UnitZ;
            // A hint almost parallel to the path would make the cross product collapse, so another
            // axis steps in. This is decided ring by ring, so pass an upHint well away from the
            // whole path to keep "top" consistent.
            var h = MathF.Abs(Vector3.Dot(t, hint)) > 0.98f ? (MathF.Abs(t.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX) : hint;
            // With the path along Z and the hint Y, side becomes X and up becomes Y; angle 0 in
            // the loop below is therefore the top line.
            var side = Vector3.Normalize(Vector3.Cross(h, t));
            var up = Vector3.Normalize(Vector3.Cross(t, side));
            if (i > 0) along += Vector3.Distance(rings[i].Center, rings[i - 1].Center);
            var r = rings[i];
            pts[i] = new Vector3[sides];
            uvRows[i] = new Vector2[sides + 1];
            // Runs one step past the last vertex: positions wrap around, but texture rows hold
            // sides + 1 entries so the closing face has its own end coordinate.
            for (int s = 0; s <= sides; s++)
            {
                float a = s * MathF.Tau / sides;
                float cy = MathF.Cos(a), sx = MathF.Sin(a);
                if (s < sides)
                {
                    // The halves can differ in height yet still meet, because the vertical offset
                    // is zero where they join.
                    float ry = cy >= 0 ? r.RadiusTop : r.RadiusBottom;
                    pts[i][s] = r.Center + side * (sx * r.RadiusX) + up * (cy * ry);
                }
                if (uv is { } m)
                {
                    // Mirrors the second half of the turn, so 90 and 270 degrees both get v = 0.43
                    // with the default VMax, and the last entry returns to 0 like the first.
                    float fromTop = a <= MathF.PI ? a : MathF.Tau - a;
                    uvRows[i][s] = new Vector2(m.UStart + along * m.UPerMetre, fromTop / MathF.PI * m.VMax);
                }
                else uvRows[i][s] = b.Uv;
            }
        }
        for (int i = 0; i + 1 < n; i++)
        {
            var inside = (rings[i].Center + rings[i + 1].Center) * 0.5f;
            bool p0 = rings[i].IsPoint, p1 = rings[i + 1].IsPoint;
            // Two points in a row span no surface.
            if (p0 && p1) continue;
            for (int s = 0; s < sides; s++)
            {
                // The vertex index wraps to 0, while the texture index s + 1 below deliberately
                // does not.
                int s1 = (s + 1) % sides;
                var a = pts[i][s]; var bb = pts[i][s1]; var c = pts[i + 1][s1]; var d = pts[i + 1][s];
                var ua = uvRows[i][s]; var ub = uvRows[i][s + 1]; var uc = uvRows[i + 1][s + 1]; var ud = uvRows[i + 1][s];
                var outward = (a + bb + c + d) * 0.25f - inside;
                // At a point ring the two corners on that ring coincide, so one triangle replaces
                // the quad; the next branch does the same for the far end.
                if (p0) b.TriangleOut(a, c, d, inside, outward, ua, uc, ud);
                else if (p1) b.TriangleOut(a, bb, c, inside, outward, ua, ub, uc);
                else b.QuadOut(a, bb, c, d, inside, outward, ua, ub, uc, ud);
            }
        }
        // Pointed ends are already closed by their triangles, so only open ends get a cap.
        if (capStart && !rings[0].IsPoint) Cap(b, rings[0].Center, pts[0], rings[1].Center, uvRows[0]);
        if (capEnd && !rings[n - 1].IsPoint) Cap(b, rings[n - 1].Center, pts[n - 1], rings[n - 2].Center, uvRows[n - 1]);
    }

    /// <summary>
    /// Closes an end with a fan around its centre, facing away from the neighbouring ring's centre.
    /// uvRow must be one entry longer than ring, and the centre takes the top line's coordinate.
    /// </summary>
    private static void Cap(MeshBuilder b, Vector3 center, Vector3[] ring, Vector3 inward, Vector2[] uvRow)
    {
        var outward = center - inward;
        for (int s = 0; s < ring.Length; s++)
            b.TriangleOut(center, ring[s], ring[(s + 1) % ring.Length], inward, outward, uvRow[0], uvRow[s], uvRow[s + 1]);
    }

    /// <summary>Turns a profile of (radius, height) points about the Y axis.</summary>
    public static void Lathe(this MeshBuilder b, IReadOnlyList<Vector2> profile, int sides, Vector3? origin = null, TubeUv? uv = null)
    {
        var o = origin ?? Vector3.Zero;
        var rings = new Ring[profile.Count];
        // A profile radius of 0 becomes a point ring, so a profile touching the axis closes there
        // without a cap.
        for (int i = 0; i < profile.Count; i++) rings[i] = new Ring(o + new Vector3(0, profile[i].Y, 0), profile[i].X);
        // The path runs along Y, so Z is given as the hint to keep it perpendicular.
        b.Tube(rings, sides, true, true, Vector3.UnitZ, uv);
    }

    /// <summary>
    /// A negative topRadius means the same radius as the bottom; 0 is a real value and gives a
    /// cone.
    /// </summary>
    public static void Cylinder(this MeshBuilder b, Vector3 bottom, float radius, float height, int sides, float topRadius = -1) =>
        b.Lathe(new[] { new Vector2(radius, 0), new Vector2(topRadius < 0 ? radius : topRadius, height) }, sides, bottom);

    /// <summary>A cylinder between two points (posts, bones, spokes).</summary>
    public static void Rod(this MeshBuilder b, Vector3 from, Vector3 to, float radius, int sides, float endRadius = -1) =>
        b.Tube(new[] { new Ring(from, radius), new Ring(to, endRadius < 0 ? radius : endRadius) }, sides,
            upHint: MathF.Abs(Vector3.Normalize(to - from).Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);

    public static void Cone(this MeshBuilder b, Vector3 bottom, float radius, float height, int sides) =>
        b.Lathe(new[] { new Vector2(radius, 0), new Vector2(0, height) }, sides, bottom);

    /// <summary>A faceted ball: <paramref name="rings"/> bands between the poles.</summary>
    public static void Sphere(this MeshBuilder b, Vector3 center, Vector3 radii, int rings = 4, int sides = 6)
    {
        var r = new Ring[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            float rr = MathF.Sin(phi);
            // In float, the sine of pi is not exactly zero. Exact zeros make both poles point
            // rings whatever the radii, which matters because the caps are switched off below.
            if (i == 0 || i == rings) rr = 0;
            // Goes from the bottom pole upwards: with 4 rings the heights are -1, -0.71, 0, 0.71
            // and 1 times radii.Y. Around a Y path with a Z hint, RadiusX lies along X and the
            // other two along Z.
            r[i] = new Ring(center + new Vector3(0, -MathF.Cos(phi) * radii.Y, 0), rr * radii.X, rr * radii.Z, rr * radii.Z);
        }
        b.Tube(r, sides, false, false, Vector3.UnitZ);
    }

    public static void Sphere(this MeshBuilder b, Vector3 center, float radius, int rings = 4, int sides = 6) =>
        b.Sphere(center, new Vector3(radius), rings, sides);

    /// <summary>A pyramid standing on <paramref name="baseCenter"/> along <paramref name="direction"/>. At height 0 it
    /// lies flat with the direction as its normal, so it can grow out of a surface as a blend shape.</summary>
    public static void Spike(this MeshBuilder b, Vector3 baseCenter, Vector3 direction, float baseRadius, float height, int sides = 3,
        Vector3? lean = null)
    {
        var dir = MathX.NormalizedOrZero(direction, 1e-9f);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        // Any axis not close to dir will do; it only fixes how the base polygon is turned.
        var other = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        var u = Vector3.Normalize(Vector3.Cross(other, dir));
        var v = Vector3.Cross(dir, u);
        // Lean is scaled by height too, so at height 0 the tip falls exactly on baseCenter.
        var tip = baseCenter + dir * height + (lean ?? Vector3.Zero) * height;
        // Lies below the base by more than its radius, so it stays behind the faces even when the
        // spike is flat. The base itself gets no triangles.
        var inside = baseCenter - dir * (baseRadius + 0.01f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var p0 = baseCenter + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * baseRadius;
            var p1 = baseCenter + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * baseRadius;
            b.TriangleOut(p0, p1, tip, inside, dir);
        }
    }

    /// <summary>Pushes a convex outline in the XY plane along +Z by <paramref name="depth"/>.</summary>
    public static void Extrude(this MeshBuilder b, IReadOnlyList<Vector2> outline, float depth)
    {
        // The average of the corners lies inside a convex outline, which the two fans and the
        // inner point rely on. An empty outline adds nothing, as the loop does not run.
        var center = Vector2.Zero;
        foreach (var p in outline) center += p;
        center /= outline.Count;
        var inside = new Vector3(center, depth * 0.5f);
        for (int i = 0; i < outline.Count; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Count];
            b.QuadOut(new Vector3(p0, 0), new Vector3(p1, 0), new Vector3(p1, depth), new Vector3(p0, depth), inside);
            b.TriangleOut(new Vector3(center, 0), new Vector3(p0, 0), new Vector3(p1, 0), inside, -Vector3.UnitZ);
            b.TriangleOut(new Vector3(center, depth), new Vector3(p1, depth), new Vector3(p0, depth), inside, Vector3.UnitZ);
        }
    }

    /// <summary>A ring standing in the XY plane (race hoops, wheels, halos).</summary>
    public static void Torus(this MeshBuilder b, Vector3 center, float majorRadius, float minorRadius, int segments, int sides)
    {
        // Index i turns around the ring and j around its tube. With radii 2 and 0.5, j = 0 lies
        // 2.5 from the centre and half a turn later 1.5.
        Vector3 P(int i, int j)
        {
            float a = i * MathF.Tau / segments, c = j * MathF.Tau / sides;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            return center + radial * (majorRadius + minorRadius * MathF.Cos(c)) + Vector3.UnitZ * (minorRadius * MathF.Sin(c));
        }
        for (int i = 0; i < segments; i++)
        {
            float am = (i + 0.5f) * MathF.Tau / segments;
            // The inner point is on the tube's own centre line at mid-segment. The torus centre
            // would not do, since it lies outside the tube, in front of the inner faces.
            var core = center + new Vector3(MathF.Cos(am), MathF.Sin(am), 0) * majorRadius;
            for (int j = 0; j < sides; j++)
                b.QuadOut(P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1), core);
        }
    }

    /// <summary>A flat-topped irregular lump: a sphere whose points are pushed in and out by a seeded hash.</summary>
    public static void Lump(this MeshBuilder b, Vector3 center, Vector3 radii, int seed, float roughness = 0.25f, int rings = 4, int sides = 7)
    {
        var temp = new MeshBuilder { Color = b.Color, Uv = b.Uv };
        temp.Sphere(Vector3.Zero, Vector3.One, rings, sides);
        var pos = temp.PositionsSnapshot();
        // Takes the positions three at a time, one triangle each.
        for (int i = 0; i < pos.Length; i += 3)
        {
            var p = new Vector3[3];
            for (int k = 0; k < 3; k++)
            {
                var q = pos[i + k];
                // The hash depends on the position rounded to hundredths and the seed, so corners
                // shared by neighbouring triangles move together and no cracks open.
                uint h = MeshBuilder.Hash((uint)(MathF.Round(q.X * 100) * 73856093) ^ (uint)(MathF.Round(q.Y * 100) * 19349663) ^ (uint)(MathF.Round(q.Z * 100) * 83492791) ^ (uint)seed);
                // Maps the hash to 1 - roughness up to 1 + roughness, 0.75 to 1.25 by default.
                float k2 = 1f + roughness * ((h / (float)uint.MaxValue) * 2f - 1f);
                var s = q * k2;
                // Levels the underside: low points stop at -0.6 before scaling, so the lump
                // reaches at most 0.6 * radii.Y below its centre.
                if (s.Y < -0.6f) s.Y = -0.6f;
                p[k] = center + s * radii;
            }
            b.TriangleOut(p[0], p[1], p[2], center);
        }
    }
}
