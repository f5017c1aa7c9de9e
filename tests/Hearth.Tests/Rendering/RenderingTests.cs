/*
 * Exercises culling and visibility events, screen projection, mesh building and morphing, static
 * batching and vegetation thinning, without a real window. Tests that need an engine create an
 * EngineHarness, and most build their objects in a LoadScene callback, which has run by the time
 * LoadScene returns. They then call the rendering code directly or step frames, and compare the
 * results with values worked out from unit boxes and simple spheres. Quality settings outlive a
 * single call, so the test that changes them puts the level back in a finally block.
 */
using System.Numerics;
using Hearth.Rendering;
using Hearth.Testing;

namespace Hearth.Tests.Rendering;

public class CullingTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it. The camera stays at the origin
    /// looking along +Z, and the build action adds what it should or should not see.
    /// </summary>
    private static (EngineHarness H, Camera Cam) World(Action build)
    {
        var h = new EngineHarness();
        Camera? cam = null;
        h.LoadScene("cull", _ =>
        {
            var go = new GameObject("cam");
            cam = go.AddComponent<Camera>();
            // The far limit that the distance cases are measured against.
            cam.FarClip = 100f;
            build();
        });
        return (h, cam!);
    }

    /// <summary>
    /// The box is one unit across, so it reaches 0.5 from its position each way; the edge cases in
    /// the culling test count on that.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 at, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshPrimitives.Box(Vector3.One);
        r.Material = new Material();
        return r;
    }

    /// <summary>
    /// At z = 10 a 60° view reaches about 5.8 from its axis, so x = 4 is in and x = 40 is well out.
    /// The box at 100.4 begins at 99.9, just inside the far clip of 100, and the one at 0.05 runs
    /// from -0.45 to 0.55. The test is therefore on the box, not on its centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)] // ahead
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(0f, 0f, 120f, false)] // beyond the far clip
    [InlineData(0f, 0f, 100.4f, true)] // box reaches back inside the far clip
    [InlineData(40f, 0f, 10f, false)] // far off to the right, outside the 60° view
    [InlineData(4f, 0f, 10f, true)] // slightly right, inside
    [InlineData(0f, 0f, 0.05f, true)] // straddles the near plane
    public void CameraSeesOnlyWhatIsInsideItsFrustum(float x, float y, float z, bool expected)
    {
        var (h, cam) = World(() => Cube("c", new Vector3(x, y, z)));
        using var _ = h;
        var list = new List<Renderer>();
        h.Engine.GetOrAddSystem<RenderWorld>().Cull(cam, list);
        // The scene holds one renderer, so a count of 1 means seen and 0 means culled.
        Assert.Equal(expected, list.Count == 1);
    }

    [Fact]
    public void LayerCullDistanceAndMaskDropRenderersTheFarClipWouldKeep()
    {
        var (h, cam) = World(() =>
        {
            Cube("near-small", new Vector3(0, 0, 20), layer: 8);
            Cube("far-small", new Vector3(0, 0, 60), layer: 8);
            Cube("far-default", new Vector3(2, 0, 60));
            Cube("hidden-layer", new Vector3(0, 2, 20), layer: 9);
        });
        using var _ = h;
        // The array is indexed by layer. At 40, layer 8 keeps the cube at 20 and loses the one at
        // 60, while the default-layer cube at 60 still has the far clip of 100.
        cam.LayerCullDistances[8] = 40f;
        // Hides layer 9 alone; its cube at 20 would pass both distance checks.
        cam.CullingMask = ~(1 << 9);
        var list = new List<Renderer>();
        h.Engine.GetOrAddSystem<RenderWorld>().Cull(cam, list);
        Assert.Equal(new[] { "far-default", "near-small" }, list.Select(r => r.GameObject.Name).OrderBy(n => n));
    }

    [Fact]
    public void VisibilityCallbacksFireOnChangeOnlyAndRestartFromInvisibleAfterReactivation()
    {
        MeshRenderer? r = null;
        var (h, cam) = World(() =>
        {
            r = Cube("c", new Vector3(0, 0, 10));
            r.GameObject.AddComponent<VisibilityProbe>();
        });
        using var _ = h;
        var probe = r!.GameObject.GetComponent<VisibilityProbe>()!;
        // Three frames in view give one event, since staying visible is not a change.
        h.Frames(3);
        Assert.Equal(new[] { "visible" }, probe.Events);
        // Half a turn about Y puts the cube behind the camera; the second frame checks that
        // "invisible" is not repeated either.
        cam.Transform.Rotation = MathX.Euler(0, 180, 0);
        h.Frames(2);
        Assert.Equal(new[] { "visible", "invisible" }, probe.Events);
        cam.Transform.Rotation = Quaternion.Identity;
        // This frame brings the third event. Without it the toggle below would start from an
        // invisible cube and prove nothing.
        h.Frame();
        // Switching off and on between frames sends no "invisible", but it resets the remembered
        // state, so the next frame reports "visible" again.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        h.Frame();
        Assert.Equal(new[] { "visible", "invisible", "visible", "visible" }, probe.Events);
    }

    private sealed class VisibilityProbe : Script
    {
        public List<string> Events { get; } = new();
        protected override void OnBecameVisible() => Events.Add("visible");
        protected override void OnBecameInvisible() => Events.Add("invisible");
    }
}

public class ScreenMathTests
{
    [Fact]
    public void WorldToScreenHasItsOriginBottomLeftAndInvertsTheScreenRay()
    {
        using var h = new EngineHarness();
        Camera? cam = null;
        h.LoadScene("s", _ =>
        {
            var go = new GameObject("cam");
            // An offset and a turn on two axes keep the test from passing with code that ignores
            // the camera's own position or rotation.
            go.Transform.Position = new Vector3(3, 2, -5);
            go.Transform.Rotation = MathX.Euler(10, 30, 0);
            cam = go.AddComponent<Camera>();
        });
        // Pixel results depend on this size, so it is set before any projection; the centre
        // becomes (640, 360).
        h.Engine.RenderWorld.ScreenSize = new Vector2(1280, 720);
        var t = cam!.Transform;
        var centre = cam.WorldToScreenPoint(t.Position + t.Forward * 10f);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z holds the distance in front of the camera, not a 0 to 1 depth.
        Assert.Equal(10f, centre.Z, 3);
        var upRight = cam.WorldToScreenPoint(t.Position + t.Forward * 10f + t.Right + t.Up);
        Assert.True(upRight.X > 640f && upRight.Y > 360f, $"right and up should grow x and y: {upRight}");

        // Two opposite corners and a point off both axes, so a flipped axis or a wrong aspect
        // cannot cancel out.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1280, 720), new Vector2(200, 600) })
        {
            var (origin, dir) = cam.ScreenPointToRay(p);
            // Any point along the ray must land on the pixel the ray came from; 25 is just some
            // distance in front.
            var back = cam.WorldToScreenPoint(origin + dir * 25f);
            Assert.Equal(p.X, back.X, 1);
            Assert.Equal(p.Y, back.Y, 1);
        }
    }
}

public class MeshTests
{
    [Fact]
    public void BlendShapesAddByWeightPercentAndRenormalizeNormals()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY },
            Indices = new[] { 0, 1, 0 },
        };
        // "up" moves vertex 0 and tilts its normal, while "out" moves vertex 1 and has no normal
        // deltas. Each result below therefore traces back to a single shape.
        mesh.BlendShapes.Add(new BlendShape("up", new[] { new Vector3(0, 2, 0), Vector3.Zero }, new[] { new Vector3(1, 0, 0), Vector3.Zero }));
        mesh.BlendShapes.Add(new BlendShape("out", new[] { Vector3.Zero, new Vector3(4, 0, 0) }));
        var pos = new Vector3[2];
        var nor = new Vector3[2];

        // With zero weights the output must still be written, as a plain copy of the base
        // positions.
        BlendShapeMorph.Apply(mesh, new[] { 0f, 0f }, pos, nor);
        Assert.Equal(mesh.Vertices, pos);

        // Weights are percents added to the base: half of (0, 2, 0) lifts vertex 0 to y = 1, and a
        // quarter of (4, 0, 0) takes vertex 1 from x = 1 to x = 2.
        BlendShapeMorph.Apply(mesh, new[] { 50f, 25f }, pos, nor);
        Assert.Equal(new Vector3(0, 1, 0), pos[0]);
        Assert.Equal(new Vector3(2, 0, 0), pos[1]);
        Assert.Equal(1f, nor[0].Length(), 4);
        // (0, 1, 0) plus half of (1, 0, 0) is (0.5, 1, 0), which at unit length is about (0.447,
        // 0.894, 0).
        Assert.True(nor[0].X > 0.4f && nor[0].Y > 0.8f, $"normal leans toward the delta: {nor[0]}");
        Assert.Equal(Vector3.UnitY, nor[1]);
        // The base mesh is never touched.
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
    }

    [Fact]
    public void RendererWeightsBumpTheirVersionOnlyWhenTheyChange()
    {
        using var h = new EngineHarness();
        MeshRenderer? r = null;
        h.LoadScene("s", _ =>
        {
            r = new GameObject("m").AddComponent<MeshRenderer>();
            var m = MeshPrimitives.Box(Vector3.One);
            // The mesh has just this one shape, so index 0 is valid and index 5 below is not. Its
            // deltas are zero because only the weights matter here.
            m.BlendShapes.Add(new BlendShape("a", new Vector3[m.VertexCount]));
            r.Mesh = m;
        });
        // Read after the mesh is set, so that only the weight calls below can account for a
        // difference.
        int v = r!.WeightsVersion;
        r.SetBlendShapeWeight(0, 30f);
        r.SetBlendShapeWeight(0, 30f);
        r.SetBlendShapeWeight(5, 10f);
        // The first call changes 0 to 30 and counts. The second repeats the value, and the third
        // names a shape that does not exist, which is ignored without an exception.
        Assert.Equal(v + 1, r.WeightsVersion);
        Assert.Equal(30f, r.GetBlendShapeWeight(0));
    }

    [Fact]
    public void BuiltShapesFaceOutwardAndShareIdenticalCorners()
    {
        foreach (var mesh in new[] { MeshPrimitives.Box(new Vector3(2, 1, 3)), MeshPrimitives.Sphere(6, 8) })
        {
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Vertices[mesh.Indices[i]];
                var b = mesh.Vertices[mesh.Indices[i + 1]];
                var c = mesh.Vertices[mesh.Indices[i + 2]];
                var n = Mesh.FaceNormal(a, b, c);
                // Both shapes are convex and centred on the origin, so an outward normal points
                // the same way as the triangle's centre. A shape built off-centre could not be
                // checked like this.
                Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"{mesh.Name} triangle {i / 3} faces inward");
            }
        }
        var box = MeshPrimitives.Box(Vector3.One);
        // Six faces of four corners make 24 vertices. Corners are shared within a face but not
        // between faces, or there would be only 8.
        Assert.Equal(24, box.VertexCount); // four corners per face, not six
        // Six faces, two triangles each, three indices per triangle.
        Assert.Equal(36, box.Indices.Length);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0.5f, true)]
    [InlineData(1f, 0f, true)]
    public void BuiltMeshesKeepUvsOnlyWhenOneIsSet(float u, float v, bool kept)
    {
        var b = new PrimitiveMeshBuilder("quad");
        var corner = new Vector2(u, v);
        // Only the second corner carries the tested value. When it is zero too, the mesh stores no
        // UV array at all; one non-zero coordinate on one corner is enough to keep it.
        b.Triangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Color.White, Vector2.Zero, corner, Vector2.Zero);
        var mesh = b.ToMesh();
        Assert.Equal(kept, mesh.Uvs is not null);
        // Searched by value, so the test does not depend on how the builder orders its vertices.
        if (kept) Assert.Contains(corner, mesh.Uvs!);
        // Merging must neither invent UVs for a mesh without them nor drop those it has.
        var merged = Hearth.Rendering.Procedural.MeshMerge.Combine("merged", [(mesh, Matrix4x4.Identity)]);
        Assert.Equal(kept, merged.Uvs is not null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyAGpuOnlyMeshLetsItsArraysGoAndItKeepsItsCountsBoundsAndContent(bool gpuOnly)
    {
        var mesh = MeshPrimitives.Box(new Vector3(2, 1, 3));
        mesh.GpuOnly = gpuOnly;
        // Taken before the release, because afterwards the array lengths would give 0; the counts
        // and bounds have to outlast the arrays.
        var (vertices, triangles, bounds) = (mesh.VertexCount, mesh.TriangleCount, mesh.Bounds);
        using var h = new EngineHarness();
        var r = new GameObject("box").AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("m");

        // The flag set above decides the outcome: without GpuOnly this call must leave the mesh as
        // it was.
        mesh.ReleaseArrays();

        Assert.Equal(gpuOnly, mesh.Released);
        Assert.Equal(gpuOnly, mesh.Vertices.Length == 0 && mesh.Indices.Length == 0 && mesh.Colors is null);
        Assert.Equal((vertices, triangles, bounds), (mesh.VertexCount, mesh.TriangleCount, mesh.Bounds));
        // A renderer whose mesh has given up its arrays still counts as having something to draw.
        Assert.True(r.HasContent);
    }

    [Fact]
    public void StaticBatchingMergesByMaterialAndDisablesTheOriginals()
    {
        using var h = new EngineHarness();
        GameObject? root = null;
        var stone = new Material("stone");
        var leaf = new Material("leaf");
        h.LoadScene("s", _ =>
        {
            root = new GameObject("root");
            for (int i = 0; i < 6; i++)
            {
                var go = new GameObject("p" + i);
                go.Transform.SetParent(root.Transform, false);
                // The boxes stand at x = 0, 2, 4 and so on to 10. Stone takes 0, 4 and 8; leaf
                // takes 2, 6 and 10.
                go.Transform.LocalPosition = new Vector3(i * 2f, 0, 0);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = MeshPrimitives.Box(Vector3.One);
                r.Material = i % 2 == 0 ? stone : leaf;
            }
        });
        // The cell is far larger than the 10-unit row, so material is what splits the batches,
        // giving two.
        var made = StaticBatching.Combine(root!, cellSize: 100f);
        Assert.Equal(2, made.Count);
        var merged = made.Select(g => g.GetComponent<MeshRenderer>()!).ToList();
        // Three boxes of 12 triangles in each batch, so no part is lost or merged twice.
        Assert.All(merged, m => Assert.Equal(3 * 12, m.Mesh!.TriangleCount));
        var stoneBatch = merged.Single(m => m.Material == stone);
        // The stone boxes run from x = 0 to x = 8, and half a box more at each end. World bounds
        // show that the parts kept their places.
        Assert.Equal(0f - 0.5f, stoneBatch.Bounds.Min.X, 3);
        Assert.Equal(8f + 0.5f, stoneBatch.Bounds.Max.X, 3);
        // The six originals are out of the draw list and only the two merged renderers remain.
        Assert.Equal(2, h.Engine.GetOrAddSystem<RenderWorld>().Renderers.Count);
    }

    [Fact]
    public void HeadlessReadPixelsGivesABlankPictureOfTheDestinationSize()
    {
        using var h = new EngineHarness();
        var rt = new RenderTexture(170, 170);
        var dest = new Texture2D(170, 170);
        // A coloured pixel makes the destination non-blank, so the zeros checked below must come
        // from the read.
        dest.SetPixel(3, 3, Color.Red);
        // Taken after SetPixel, so the later growth belongs to ReadPixels alone.
        int v = dest.Version;
        h.Engine.RenderWorld.ReadPixels(rt, dest);
        Assert.All(dest.Pixels, b => Assert.Equal(0, b));
        Assert.True(dest.Version > v);
    }
}

public class VegetationTests
{
    [Fact]
    public void LowerQualityThinsWholePlantsAndSplitsTheWoodsIntoFarAndNearBatches()
    {
        using var h = new EngineHarness();
        GameObject? woods = null;
        var leaf = new Material("leaf");
        var bark = new Material("bark");
        h.LoadScene("woods", _ =>
        {
            woods = new GameObject("woods");
            for (int i = 0; i < 400; i++)
            {
                var tree = new GameObject("tree");
                tree.Transform.SetParent(woods.Transform, false);
                // A grid of 20 by 20: the remainder gives the column and the whole-number division
                // the row. Tree 45, for example, stands in column 5, row 2, at (15.5, 0, 5.8).
                tree.Transform.LocalPosition = new Vector3(i % 20 * 3.1f, 0, i / 20 * 2.9f);
                // Trunk and crown are separate renderers with different materials, so they land in
                // different batches. Thinning has to decide per tree, or crowns would be left
                // without trunks.
                foreach (var (name, m, y) in new[] { ("trunk", bark, 0.5f), ("crown", leaf, 2f) })
                {
                    var part = new GameObject(name);
                    part.Transform.SetParent(tree.Transform, false);
                    part.Transform.LocalPosition = new Vector3(0, y, 0);
                    var r = part.AddComponent<MeshRenderer>();
                    r.Mesh = MeshPrimitives.Box(Vector3.One);
                    r.Material = m;
                    r.Kind = RenderKind.Vegetation;
                }
            }
        });
        QualitySettings.SetQualityLevel(3);
        try
        {
            // The woods are about 59 by 55, so the whole grid fits one cell and batches split by
            // material and distance only.
            var made = StaticBatching.Combine(woods!, cellSize: 1000f, vegetationDistance: 200f);
            var batches = made.Select(g => g.GetComponent<MeshRenderer>()!).ToList();
            // A box has 12 triangles, so a material's triangles over its batches, divided by 12,
            // give the number of trees left.
            int Trees(Material m) => batches.Where(b => b.Material == m).Sum(b => b.Mesh!.TriangleCount) / 12;
            float density = QualitySettings.Current.VegetationDensity;
            // Trunks and crowns thin together, and about the level's share of the plants stays.
            Assert.Equal(Trees(bark), Trees(leaf));
            // Whole plants are dropped, so the share is only approximate. A density of 0.5, for
            // instance, would allow about 140 to 260 trees.
            Assert.InRange(Trees(leaf), (int)(400 * density * 0.7f), (int)(400 * density * 1.3f));
            // Some crowns go into a batch that disappears at 90 and the rest into one that lasts
            // to 200, the vegetationDistance passed in.
            Assert.Equal(new[] { 90f, 200f }, batches.Where(b => b.Material == leaf).Select(b => b.MaxDistance).OrderBy(d => d));
        }
        finally
        {
            // Runs even when an assertion throws, so a failure here does not leave the level at 3.
            QualitySettings.SetQualityLevel(0);
        }
    }

    [Fact]
    public void BatchesDrawCoarserCopiesOfTheirPlantsFartherAway()
    {
        using var h = new EngineHarness();
        GameObject? woods = null, blocks = null;
        var leaf = new Material("leaf");
        // Round crowns have triangles to spare; boxes have none, so their batch stays single-level.
        var b = new Hearth.Rendering.Procedural.MeshBuilder();
        Hearth.Rendering.Procedural.Primitives.Sphere(b, Vector3.Zero, 1.5f, 8, 12);
        var crown = b.ToMesh("crown");
        h.LoadScene("woods", _ =>
        {
            woods = new GameObject("woods");
            blocks = new GameObject("blocks");
            for (int i = 0; i < 20; i++)
            {
                // Both groups share material and spacing, so any difference in levels comes from
                // the mesh. The crown mesh is one object used by all twenty plants.
                foreach (var (parent, mesh) in new[] { (woods, crown), (blocks, MeshPrimitives.Box(Vector3.One)) })
                {
                    var go = new GameObject("plant");
                    go.Transform.SetParent(parent.Transform, false);
                    go.Transform.LocalPosition = new Vector3(i * 4f, 0, 0);
                    var r = go.AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    r.Material = leaf;
                }
            }
        });
        // One material and one cell give one batch. The two distances passed here must come back
        // as the distances of its levels.
        var batch = Assert.Single(StaticBatching.Combine(woods!, cellSize: 1000f, coarseDistance: 50f, farDistance: 120f)).GetComponent<MeshRenderer>()!;
        Assert.Equal(new[] { 50f, 120f }, batch.Lods.Select(l => l.Distance));
        int full = batch.Mesh!.TriangleCount, coarse = batch.Lods[0].Mesh.TriangleCount, far = batch.Lods[1].Mesh.TriangleCount;
        // Each level must save at least a fifth of the triangles of the level before it.
        Assert.True(coarse <= full * 0.8f && far <= coarse * 0.8f, $"{full} → {coarse} → {far}");
        // Each copy stands where its plant does: the levels cover the same ground.
        Assert.Equal(batch.Mesh.Bounds.Center.X, batch.Lods[1].Mesh.Bounds.Center.X, 0);
        // The full batch is about 79 wide: 76 between the end plants plus a radius at each end.
        // Simplifying may pull the outline in by up to a tenth, but must not push it out.
        Assert.InRange(batch.Lods[1].Mesh.Bounds.Size.X, batch.Mesh.Bounds.Size.X * 0.9f, batch.Mesh.Bounds.Size.X);
        // One simplified copy per plant mesh, however many plants share it.
        Assert.Same(Hearth.Rendering.Procedural.CoarseMeshes.Of(crown, 1), Hearth.Rendering.Procedural.CoarseMeshes.Of(crown, 1));

        // A box of 12 triangles cannot be simplified usefully, so no levels are made for this
        // batch.
        var boxes = Assert.Single(StaticBatching.Combine(blocks!, cellSize: 1000f)).GetComponent<MeshRenderer>()!;
        Assert.Empty(boxes.Lods);
    }
}
