/*
 * Checks the geometry that MeshBuilder, BlendShapeBaker and MeshMerge produce. Closed solids are
 * tested by comparing a face's normal with the direction from a known inner point to the face, so
 * a reversed winding shows as a negative dot product. The blend shape tests bake a shape from two
 * builds and reject one whose face count changes. The merge tests confirm that combining parts
 * loses no triangles, stays in the root's space and keeps mirrored parts facing outward.
 */
using System.Numerics;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Orvessa.Tests.Models;

public class PrimitiveTests
{
    /// <summary>
    /// A name here must have a case in Build. Without one the switch adds nothing to the builder,
    /// and the test has no solid to check.
    /// </summary>
    public static TheoryData<string> Closed => new() { "Box", "Sphere", "Cylinder", "Cone", "Lathe", "Tube", "Torus", "Extrude", "TaperedBox", "Pyramid", "Mirrored" };

    /// <summary>
    /// Returns the mesh with a function that maps a face's midpoint to a point inside the solid.
    /// One fixed point is enough for the compact shapes, but the tube and the torus need a point
    /// that moves with the face.
    /// </summary>
    private static (Mesh Mesh, Func<Vector3, Vector3> Inside) Build(string kind)
    {
        var b = new MeshBuilder();
        Func<Vector3, Vector3> centre = _ => new Vector3(0, 0.5f, 0);
        switch (kind)
        {
            case "Box": b.Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3)); break;
            case "Sphere": b.Sphere(new Vector3(0, 0.5f, 0), new Vector3(1, 0.5f, 2), 4, 7); break;
            case "Cylinder": b.Cylinder(Vector3.Zero, 0.7f, 1f, 6); break;
            case "Cone": b.Cone(Vector3.Zero, 1f, 1f, 5); centre = _ => new Vector3(0, 0.25f, 0); break;
            case "Lathe": b.Lathe(new[] { new Vector2(0, 0), new Vector2(1, 0.3f), new Vector2(0.8f, 0.8f), new Vector2(0, 1f) }, 7); break;
            case "Tube":
                b.Tube(new[] { new Ring(new Vector3(0, 0.5f, -1), 0.5f), new Ring(new Vector3(0, 0.5f, 0), 0.7f, 0.6f, 0.8f), new Ring(new Vector3(0, 0.5f, 1), 0.4f) }, 8);
                // The inner point follows the face along z, so a side face is judged by its radial
                // offset. The clamp serves the end caps: a cap at z = 1 gets the point at 0.9,
                // which leaves an offset of 0.1 outward instead of zero.
                centre = p => new Vector3(0, 0.5f, Math.Clamp(p.Z, -0.9f, 0.9f));
                break;
            case "Torus":
                b.Torus(new Vector3(0, 0.5f, 0), 2f, 0.3f, 12, 5);
                // Finds the nearest point on the ring's centre circle of radius 2. For p = (2.3,
                // 0.5, 0), d is (2.3, 0, 0) and the result is (2, 0.5, 0), so the offset points
                // outward. A single centre would fail the faces around the hole, which look
                // towards it.
                centre = p => { var d = new Vector3(p.X, p.Y - 0.5f, 0); return new Vector3(0, 0.5f, 0) + Vector3.Normalize(d) * 2f; };
                break;
            // The inner point is the average of the outline's corners, (0 + 1 + 0 - 0.5) / 4 =
            // 0.125 in y, at half the depth of 0.5.
            case "Extrude": b.Extrude(new[] { new Vector2(-1, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(0, -0.5f) }, 0.5f); centre = _ => new Vector3(0, 0.125f, 0.25f); break;
            case "TaperedBox": b.TaperedBox(Vector3.Zero, new Vector2(2, 2), new Vector2(1, 0.5f), 1f); break;
            case "Pyramid": b.TaperedBox(Vector3.Zero, new Vector2(2, 2), Vector2.Zero, 1f); centre = _ => new Vector3(0, 0.3f, 0); break;
            case "Mirrored":
                // A scale of -1 on one axis reverses the winding of the triangles, so the builder
                // has to turn them back for the outward check to pass.
                b.Push(Matrix4x4.CreateScale(-1, 1, 1));
                b.Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3));
                b.Pop();
                break;
        }
        return (b.ToMesh(kind), centre);
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void ClosedPrimitivesFaceOutwardAndAreValid(string kind)
    {
        var (m, inside) = Build(kind);
        Assert.Empty(MeshChecks.Problems(m));
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            var n = Mesh.FaceNormal(a, b, c);
            // A triangle without area has no direction to test, and its zero dot product would
            // fail the assertion.
            if (n == Vector3.Zero) continue;
            var mid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, mid - inside(mid)) > 0, $"{kind}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void FlatSpikeKeepsUnitNormalsAlongItsDirection()
    {
        var b = new MeshBuilder();
        b.Spike(Vector3.Zero, Vector3.UnitX, 0.2f, 0f, 3);
        var m = b.ToMesh("flat");
        Assert.Empty(MeshChecks.Problems(m));
        // A dot product above 0.99 allows a unit normal to lean about eight degrees from the x
        // axis.
        Assert.All(m.Normals, n => Assert.True(Vector3.Dot(n, Vector3.UnitX) > 0.99f));
    }

    [Fact]
    public void BakedShapeIsTheDifferenceOfTwoBuilds()
    {
        var names = new[] { "Basis", "Longer", "Unused" };
        // The second weight lengthens the rod from 1 to 2, and the predicate picks index 1 alone.
        // The unused name must still keep its slot with zero deltas, so that shape indices match
        // the list of names.
        var m = BlendShapeBaker.Bake("rod", (b, w) => b.Rod(Vector3.Zero, new Vector3(0, 1 + w[1], 0), 0.1f, 4), names, i => i == 1);
        Assert.Equal(names, m.BlendShapes.Select(s => s.Name));
        Assert.All(m.BlendShapes[2].DeltaVertices, d => Assert.Equal(Vector3.Zero, d));
        // Weights run to 100, not 1: full weight on the second shape brings the top of the rod to
        // y = 2.
        var full = BlendShapeBaker.Apply(m, new float[] { 0, 100, 0 });
        Assert.Equal(2f, full.Max(v => v.Y), 4);
        Assert.True(m.Bounds.Max.Y >= 2f - 1e-4f, "bounds must hold the fully morphed mesh");
    }

    [Fact]
    public void BakingRejectsAShapeThatChangesTheFaces()
    {
        var ex = Assert.Throws<InvalidOperationException>(() =>
            BlendShapeBaker.Bake("bad", (b, w) => b.Cylinder(Vector3.Zero, 1, 1, w[1] > 0 ? 6 : 5), new[] { "Basis", "Sides" }, _ => true));
        Assert.Contains("Sides", ex.Message);
    }
}

public class MeshMergeTests
{
    [Fact]
    public void MergedModelKeepsEveryFaceWhereThePartsDrewIt()
    {
        using var h = new Hearth.Testing.EngineHarness();
        var go = Vantorin.Content.Models.ModelCatalog.Build("Wolf");
        // Moves the root off the origin so that the two spaces differ: a mesh merged in world
        // space would have its centre near x = 10, far outside the half unit allowed below.
        go.Transform.Position = new Vector3(10, 0, 5);
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        var merged = MeshMerge.Combine("Wolf.Merged", go);
        Assert.Equal(renderers.Sum(r => r.Mesh!.TriangleCount), merged.TriangleCount);
        Assert.Empty(MeshChecks.Problems(merged));
        // In the root's space, not the world's: the wolf stands on its own origin.
        Assert.InRange(merged.Bounds.Min.Y, -0.05f, 0.05f);
        Assert.InRange(merged.Bounds.Center.X, -0.5f, 0.5f);
    }

    [Fact]
    public void MirroredPartStillFacesOutward()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One);
        // The matrices apply from left to right, so the box is mirrored first and then moved to x
        // = 3, the centre used below. The other order would put it at x = -3.
        var merged = MeshMerge.Combine("m", new[] { (b.ToMesh("box"), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0)) });
        Assert.Empty(MeshChecks.Problems(merged));
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            var a = merged.Vertices[merged.Indices[t]];
            var n = Mesh.FaceNormal(a, merged.Vertices[merged.Indices[t + 1]], merged.Vertices[merged.Indices[t + 2]]);
            var mid = (a + merged.Vertices[merged.Indices[t + 1]] + merged.Vertices[merged.Indices[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, mid - new Vector3(3, 0, 0)) > 0);
        }
    }
}
