/*
 * Runs the mesh simplifier on small generated shapes and checks the result by geometry instead of
 * by stored output. The helpers at the top build a sheet, a box and a sphere with known areas,
 * outlines and corners, and measure any mesh by corner positions, so vertices duplicated per face
 * do not matter. Most checks compare floats exactly, which works because each output vertex must
 * sit on a source vertex, named by SourceVertex. The ratio sets how few triangles are asked for
 * and maxError how far the surface may move, and the tests set one against the other.
 */
using System.Numerics;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Hearth.Tests.Rendering;

public class MeshSimplifierTests
{
    /// <summary>
    /// Some tests paint parts of a mesh in these and later read back from a vertex's colour which
    /// part its face came from.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    /// <summary>A unit square in the XZ plane facing up, cut into cells; two-sided like a leaf or a wing membrane.</summary>
    private static Mesh Grid(int cells, bool twoSided)
    {
        var b = new MeshBuilder();
        // Equal grid numbers give bit-equal corners, so neighbouring cells meet without a gap, and
        // the last row lands on exactly 1 because cells / cells is 1.
        Vector3 P(int x, int z) => new(x / (float)cells, 0, z / (float)cells);
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                if (twoSided) b.TwoSidedQuad(P(x, z), P(x, z + 1), P(x + 1, z + 1), P(x + 1, z));
                else b.Quad(P(x, z), P(x, z + 1), P(x + 1, z + 1), P(x + 1, z));
            }
        return b.ToMesh("grid");
    }

    /// <summary>A box of side <paramref name="size"/> whose faces are each cut into cells.</summary>
    private static void SubdividedBox(MeshBuilder b, Vector3 center, float size, int cells)
    {
        // Axis picks the coordinate held at side, while s and t run over the other two. With 3
        // cells and size 1, side 3 gives 3 / 3 - 0.5 = 0.5 from the centre and side 0 gives -0.5.
        Vector3 L(int axis, int side, int s, int t)
        {
            var p = axis switch { 0 => new Vector3(side, s, t), 1 => new Vector3(s, side, t), _ => new Vector3(s, t, side) };
            return center + (p / cells - new Vector3(0.5f)) * size;
        }
        // Opposite faces use the same s and t order, so one of each pair would wind inward; the
        // centre passed to QuadOut tells it which way is out. The box has 6 * cells * cells * 2
        // triangles, for example 108 for 3 cells.
        for (int axis = 0; axis < 3; axis++)
            foreach (int side in new[] { 0, cells })
                for (int s = 0; s < cells; s++)
                    for (int t = 0; t < cells; t++)
                        b.QuadOut(L(axis, side, s, t), L(axis, side, s + 1, t), L(axis, side, s + 1, t + 1), L(axis, side, s, t + 1), center);
    }

    /// <summary>
    /// Radius 1 about the origin, so a point's own position is also its outward direction; the
    /// facing and smooth normal checks rely on that.
    /// </summary>
    private static Mesh Sphere(float jitter = 0.4f)
    {
        var b = new MeshBuilder { Jitter = jitter };
        b.Sphere(Vector3.Zero, 1f, 12, 16);
        return b.ToMesh("sphere");
    }

    /// <summary>
    /// Goes through the index buffer and returns positions; t must be below TriangleCount.
    /// </summary>
    private static (Vector3 A, Vector3 B, Vector3 C) Corners(Mesh m, int t) =>
        (m.Vertices[m.Indices[3 * t]], m.Vertices[m.Indices[3 * t + 1]], m.Vertices[m.Indices[3 * t + 2]]);

    /// <summary>
    /// Half the cross product per triangle, with both faces of a two-sided sheet counted, so a
    /// two-sided unit square measures 2.
    /// </summary>
    private static float Area(Mesh m)
    {
        float area = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var (a, b, c) = Corners(m, t);
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        return area;
    }

    /// <summary>Edges with corners across them on one side only (a two-sided face and its back count once).</summary>
    private static List<(Vector3 A, Vector3 B)> Outline(Mesh m)
    {
        // Orders points by X, then Y, then Z, so an edge gets the same key whichever way a
        // triangle walks along it.
        static bool Less(Vector3 a, Vector3 b) => a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;
        var across = new Dictionary<(Vector3, Vector3), HashSet<Vector3>>();
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var (a, b, c) = Corners(m, t);
            // Pairs each edge p-q with r, the corner opposite it.
            foreach (var (p, q, r) in new[] { (a, b, c), (b, c, a), (c, a, b) })
            {
                var key = Less(p, q) ? (p, q) : (q, p);
                if (!across.TryGetValue(key, out var set)) across[key] = set = new HashSet<Vector3>();
                set.Add(r);
            }
        }
        // An inner edge of a sheet has a different opposite corner on each side, so a single
        // distinct one marks a border.
        return across.Where(e => e.Value.Count == 1).Select(e => e.Key).ToList();
    }

    /// <summary>
    /// Exact equality on purpose: a collapse may move a corner only onto another source position,
    /// never to a point in between.
    /// </summary>
    private static void AssertPositionsFromSource(Mesh source, SimplifiedMesh s)
    {
        Assert.Equal(s.Mesh.VertexCount, s.SourceVertex.Length);
        for (int i = 0; i < s.SourceVertex.Length; i++) Assert.Equal(source.Vertices[s.SourceVertex[i]], s.Mesh.Vertices[i]);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    public void FlatSheetCollapsesToItsCornersWithTheSameOutlineAndArea(bool twoSided, int fewest)
    {
        var source = Grid(12, twoSided);
        var s = MeshSimplifier.Simplify(source, 0.01f);
        var m = s.Mesh;

        // The source has 288 triangles, or 576 when two-sided, so a ratio of 0.01 asks for about 3
        // or 6. A square needs 2 per side, and the upper bound leaves room for one leftover split.
        Assert.InRange(m.TriangleCount, fewest, fewest * 2);
        Assert.Equal(Area(source), Area(m), 4);
        var outline = Outline(m);
        // The perimeter of the unit square; a hole or crack would add border edges and raise the
        // sum.
        Assert.Equal(4f, outline.Sum(e => Vector3.Distance(e.A, e.B)), 4);
        // Both ends must lie on the same side of the square, so an edge that cuts across a corner
        // fails even though its ends are on the outline.
        foreach (var (a, b) in outline)
            Assert.True(a.X == b.X && (a.X is 0 or 1) || a.Z == b.Z && (a.Z is 0 or 1), $"edge {a}-{b} is not on the outline");
        foreach (var corner in new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1) })
            Assert.Contains(corner, m.Vertices);
        AssertPositionsFromSource(source, s);
    }

    [Fact]
    public void SphereKeepsItsShapeFacingOutwardOnSourcePositions()
    {
        var source = Sphere();
        var s = MeshSimplifier.Simplify(source, 0.3f);
        var m = s.Mesh;

        // The target is 0.3 with a little slack; the lower bound of 1 rejects an empty mesh, for
        // which the loop below would check nothing.
        Assert.InRange(m.TriangleCount, 1, source.TriangleCount * 0.35f);
        AssertPositionsFromSource(source, s);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var (a, b, c) = Corners(m, t);
            var n = Mesh.FaceNormal(a, b, c);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0, $"triangle {t} faces inward");
            // Flat faces shade from their new plane, pointing the way the builder's normals point.
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Distance(n, m.Normals[m.Indices[3 * t + k]]) < 1e-5f);
        }
        // Each side may sink by at most the allowed error.
        float allowed = 0.02f * source.Bounds.Size.Length();
        // The allowance is 0.02 of the bounds' diagonal: for a sphere of radius 1 that is 0.02 *
        // 3.46, about 0.07.
        Assert.True(Vector3.Distance(source.Bounds.Min, m.Bounds.Min) <= allowed, $"{m.Bounds} against {source.Bounds}");
        Assert.True(Vector3.Distance(source.Bounds.Max, m.Bounds.Max) <= allowed, $"{m.Bounds} against {source.Bounds}");
        // The bounds must be measured from the surviving vertices; a copy of the source's box
        // would be too large once a side has sunk.
        var min = m.Vertices.Aggregate(Vector3.Min);
        var max = m.Vertices.Aggregate(Vector3.Max);
        Assert.Equal(Bounds.FromMinMax(min, max), m.Bounds);
        Assert.False(m.Dynamic);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void NoSourceVertexEndsFartherFromTheSurfaceThanAllowed(float maxError)
    {
        var b = new MeshBuilder();
        b.Lump(Vector3.Zero, new Vector3(1, 0.7f, 1.2f), seed: 5, roughness: 0.3f, rings: 10, sides: 14);
        b.Torus(new Vector3(3, 0, 0), 1f, 0.4f, 24, 10);
        var source = b.ToMesh("lump and ring");
        var m = MeshSimplifier.Simplify(source, 0.01f, maxError).Mesh;

        Assert.True(m.TriangleCount < source.TriangleCount / 2);
        // maxError is a fraction of the source's diagonal, not a length. The factor 1.0001 absorbs
        // float rounding.
        float allowed = maxError * source.Bounds.Size.Length() * 1.0001f;
        // Measures from source vertices to the nearest output triangle by trying them all, so a
        // part that vanished, such as a piece of the ring, shows up as a large distance.
        foreach (var p in source.Vertices)
        {
            float nearest = float.MaxValue;
            for (int t = 0; t < m.TriangleCount; t++)
            {
                var (a, bb, c) = Corners(m, t);
                nearest = MathF.Min(nearest, DistanceToTriangle(p, a, bb, c));
            }
            Assert.True(nearest <= allowed, $"{p} is {nearest} from the surface, {allowed} allowed");
        }
    }

    /// <summary>
    /// If the foot of the perpendicular from p falls inside the triangle, the distance to the plane
    /// is the answer; otherwise the nearest point is on one of the three edges.
    /// </summary>
    private static float DistanceToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
        {
            var ab = b - a;
            // The floor on the divisor covers a segment of zero length: t becomes 0 and the
            // distance is taken to a. The clamp keeps the nearest point between the ends.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(1e-20f, ab.LengthSquared()), 0, 1);
            return Vector3.Distance(p, a + ab * t);
        }
        var n = Vector3.Cross(b - a, c - a);
        // A sliver with almost no area has no usable normal, so it goes straight to the edge
        // distances.
        if (n.LengthSquared() > 1e-20f)
        {
            n = Vector3.Normalize(n);
            var q = p - Vector3.Dot(p - a, n) * n;
            // q is inside when it lies on the inner side of all three edges. The normal comes from
            // the same winding, so the test works for either facing.
            if (Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0 &&
                Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= 0)
                return MathF.Abs(Vector3.Dot(p - a, n));
        }
        return MathF.Min(ToSegment(p, a, b), MathF.Min(ToSegment(p, b, c), ToSegment(p, c, a)));
    }

    [Fact]
    public void SurvivingFacesKeepTheirSourceColoursAndTheResultIsRepeatable()
    {
        var source = Sphere(jitter: 0.6f);
        var sourceFaceColours = new HashSet<Color32>(source.Colors!);
        var s = MeshSimplifier.Simplify(source, 0.3f);
        var m = s.Mesh;

        // One colour across all three corners, and one found in the source, rules out blending
        // between faces.
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var c = m.Colors![m.Indices[3 * t]];
            Assert.Equal(c, m.Colors[m.Indices[3 * t + 1]]);
            Assert.Equal(c, m.Colors[m.Indices[3 * t + 2]]);
            Assert.Contains(c, sourceFaceColours);
        }
        Assert.NotNull(m.Uvs);

        // The arrays are compared element by element, so the order of triangles and vertices has
        // to repeat too.
        var again = MeshSimplifier.Simplify(source, 0.3f);
        Assert.Equal(m.Indices, again.Mesh.Indices);
        Assert.Equal(m.Vertices, again.Mesh.Vertices);
        Assert.Equal(s.SourceVertex, again.SourceVertex);
    }

    [Fact]
    public void VerticesOfDifferentGroupsNeverShareACoarseVertex()
    {
        // Two boxes touching along a face: their corners there sit at the very same points.
        var b = new MeshBuilder { Color = Red };
        SubdividedBox(b, Vector3.Zero, 1, 3);
        b.Color = Blue;
        SubdividedBox(b, Vector3.UnitX, 1, 3);
        var source = b.ToMesh("pair");
        // One group number per source vertex, in vertex order; an array of another length is
        // refused, as the bad argument test shows.
        var groups = Array.ConvertAll(source.Colors!, c => c == Red ? 0 : 1);

        // Counts triangle corners whose position came from one box while their colour belongs to
        // the other.
        int Mixed(SimplifiedMesh s)
        {
            var m = s.Mesh;
            int mixed = 0;
            for (int i = 0; i < m.Indices.Length; i++)
                if (groups[s.SourceVertex[m.Indices[i]]] != (m.Colors![m.Indices[i]] == Red ? 0 : 1)) mixed++;
            return mixed;
        }

        // maxError 1 allows a move as long as the whole diagonal, so only the groups are left to
        // keep the boxes apart. The two have 216 triangles, so fewer than 54 must remain.
        var grouped = MeshSimplifier.Simplify(source, 0.05f, maxError: 1f, groups);
        Assert.True(grouped.Mesh.TriangleCount < source.TriangleCount / 4);
        Assert.Equal(0, Mixed(grouped));
        AssertPositionsFromSource(source, grouped);
        // Without groups the touching corners weld, which is what the groups are there to stop.
        Assert.NotEqual(0, Mixed(MeshSimplifier.Simplify(source, 0.05f, maxError: 1f)));
    }

    [Fact]
    public void CornersThatABlendShapeLiftsStayApartFromTheFlatOnesBeneath()
    {
        // A flat sheet with one cell that a shape lifts off it: at rest nothing tells the flap from the sheet.
        var b = new MeshBuilder();
        Vector3 P(int x, int z) => new(x / 6f, 0, z / 6f);
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
            {
                b.Color = x == 2 && z == 2 ? Red : Blue;
                b.Quad(P(x, z), P(x, z + 1), P(x + 1, z + 1), P(x + 1, z));
            }
        var source = b.ToMesh("flap");
        // A shape holds one offset per vertex: the red cell rises by 1 and the rest stay put. It
        // must be on the source before Simplify runs, since the positions at rest are the same.
        var lift = Array.ConvertAll(source.Colors!, c => c == Red ? Vector3.UnitY : Vector3.Zero);
        source.BlendShapes.Add(new BlendShape("Lift", lift));

        var s = MeshSimplifier.Simplify(source, 0.01f, maxError: 1f);
        var m = s.Mesh;
        Assert.True(m.TriangleCount < source.TriangleCount / 4);
        Assert.Contains(Color32.From(Red), m.Colors!);
        // A red corner must come from a lifted vertex and a blue one from an unlifted vertex; a
        // mix would tear or stretch the sheet when the shape is applied.
        for (int i = 0; i < m.VertexCount; i++)
            Assert.Equal(m.Colors![i] == Red ? Vector3.UnitY : Vector3.Zero, lift[s.SourceVertex[i]]);
    }

    [Fact]
    public void OpenTubeKeepsBothRimsWhileItsStraightSidesCollapse()
    {
        var b = new MeshBuilder();
        var rings = Enumerable.Range(0, 10).Select(i => new Ring(new Vector3(0, 0, i * 0.5f), 1f)).ToArray();
        b.Tube(rings, 16, capStart: false, capEnd: false);
        var source = b.ToMesh("tube");
        // Dropping one rim corner would move the rim by 0.076, more than this allows.
        var s = MeshSimplifier.Simplify(source, 0.05f, maxError: 0.01f);

        // The 288 source triangles at ratio 0.05 would leave about 14, but two rims of 16 corners
        // need at least 32, so the error limit has to stop the collapse first.
        Assert.True(s.Mesh.TriangleCount <= 40, $"{s.Mesh.TriangleCount} triangles left");
        static HashSet<Vector3> Rim(Mesh m) => Outline(m).SelectMany(e => new[] { e.A, e.B }).ToHashSet();
        var rim = Rim(source);
        Assert.Equal(32, rim.Count);
        Assert.True(rim.SetEquals(Rim(s.Mesh)));
    }

    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0.5f, false)]
    public void AllowedErrorDecidesWhetherABoxLosesItsCorners(float maxError, bool keepsCorners)
    {
        var b = new MeshBuilder();
        SubdividedBox(b, Vector3.Zero, 2, 4);
        var source = b.ToMesh("box");
        var m = MeshSimplifier.Simplify(source, 0.01f, maxError).Mesh;

        // Corners sit at exactly 1 or -1 because the side is 2. Distinct is needed since the faces
        // meeting at a corner may each have their own vertex there.
        int corners = m.Vertices.Where(v => MathF.Abs(v.X) == 1 && MathF.Abs(v.Y) == 1 && MathF.Abs(v.Z) == 1).Distinct().Count();
        if (keepsCorners)
        {
            Assert.Equal(8, corners);
            // Two triangles for each of 6 faces make 12; the area is 6 * 2 * 2 = 24.
            Assert.InRange(m.TriangleCount, 12, 24);
            Assert.Equal(24f, Area(m), 3);
        }
        else Assert.True(corners < 8, $"{corners} corners left");
    }

    [Fact]
    public void SmoothNormalsStayAsTheyWereGiven()
    {
        // The builder's sphere with its corners shared and normals smoothed, and no colours or UVs.
        var flat = Sphere();
        var index = new Dictionary<Vector3, int>();
        var verts = new List<Vector3>();
        var indices = Array.ConvertAll(flat.Indices, i =>
        {
            var p = flat.Vertices[i];
            // A new point gets the list's current length as its index, and the next line sees that
            // equality and adds it. A known point has a smaller index, so it is not added twice.
            if (!index.TryGetValue(p, out int at)) index[p] = at = verts.Count;
            if (at == verts.Count) verts.Add(p);
            return at;
        });
        var source = new Mesh("smooth") { Vertices = verts.ToArray(), Indices = indices };
        // Needs the vertices and shared indices in place; sharing is what makes the normals smooth
        // across faces.
        source.RecalculateNormals();
        var sourceNormals = source.Normals.ToHashSet();

        var s = MeshSimplifier.Simplify(source, 0.3f);
        var m = s.Mesh;
        Assert.True(m.TriangleCount < source.TriangleCount / 2);
        Assert.Null(m.Colors);
        Assert.Null(m.Uvs);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        for (int i = 0; i < m.VertexCount; i++)
        {
            // Normals must be copied from the source, not averaged; the next check keeps each
            // within about 26 degrees of straight outward.
            Assert.Contains(m.Normals[i], sourceNormals);
            Assert.True(Vector3.Dot(m.Normals[i], Vector3.Normalize(m.Vertices[i])) > 0.9f);
        }
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void FullRatioOrATinyMeshGivesAnEqualCopy(float ratio, bool tiny)
    {
        var b = new MeshBuilder();
        // The quad has 2 triangles and a ratio of 0.5 would ask for 1, yet it must come back
        // whole.
        if (tiny) b.Quad(Vector3.Zero, Vector3.UnitZ, Vector3.One, Vector3.UnitX);
        else SubdividedBox(b, Vector3.Zero, 1, 2);
        var source = b.ToMesh("m");
        source.BlendShapes.Add(new BlendShape("Grow", new Vector3[source.VertexCount]));
        // Set to true, with a blend shape added, so the last two assertions prove that neither is
        // carried over.
        source.Dynamic = true;

        var s = MeshSimplifier.Simplify(source, ratio);
        Assert.Equal(source.Vertices, s.Mesh.Vertices);
        // Equal content in a separate array, so editing the copy's positions cannot change the
        // source.
        Assert.NotSame(source.Vertices, s.Mesh.Vertices);
        Assert.Equal(source.Indices, s.Mesh.Indices);
        Assert.Equal(source.Normals, s.Mesh.Normals);
        Assert.Equal(source.Colors, s.Mesh.Colors);
        Assert.Equal(source.Uvs, s.Mesh.Uvs);
        Assert.Equal(Enumerable.Range(0, source.VertexCount), s.SourceVertex);
        Assert.Empty(s.Mesh.BlendShapes);
        Assert.False(s.Mesh.Dynamic);
    }

    [Fact]
    public void RejectsBadArguments()
    {
        var source = Sphere();
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSimplifier.Simplify(source, 0));
        // NaN is false in every ordered comparison, so a plain check for ratio <= 0 would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSimplifier.Simplify(source, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSimplifier.Simplify(source, 0.5f, -1));
        // Throws wants the exact type, so a wrong group count must not raise the out-of-range
        // exception used above.
        Assert.Throws<ArgumentException>(() => MeshSimplifier.Simplify(source, 0.5f, groups: new int[3]));
    }
}
