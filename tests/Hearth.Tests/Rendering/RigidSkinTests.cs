/*
 * Tests RigidSkin, which replaces a model's separate rigid parts with merged renderers that follow
 * those parts. The tests build small models from boxes or spheres, merge them inside a scene
 * callback, then move, hide, reshape or recolour the original parts. The originals stay as the
 * source of pose and shape although they are no longer drawn. A change reaches the merged mesh
 * through a direct Refresh or through a frame, and is checked on the vertices, bounds or draw
 * list. The later tests cover the coarser distance levels and how a renderer chooses among them.
 */
using System.Numerics;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Testing;

namespace Hearth.Tests.Rendering;

public class RigidSkinTests
{
    /// <summary>
    /// One shared instance, because parts merge by material: using it on every part is what gives a
    /// single merged renderer.
    /// </summary>
    private static readonly Material Lit = new("lit");

    /// <summary>A root with a body at y = 1 and a leg under it at (2, 0, 0); each a unit box, the leg with a "Long" shape.</summary>
    private static (GameObject Root, MeshRenderer Body, MeshRenderer Leg) Model(Material? legMaterial = null)
    {
        var root = new GameObject("Model");
        var body = Part(root, "Body", new Vector3(0, 1, 0), MeshPrimitives.Box(Vector3.One), Lit);
        var legMesh = MeshPrimitives.Box(Vector3.One);
        var delta = new Vector3[legMesh.VertexCount];
        // Only the lower corners move, by 2 down at full weight, so the box stretches from y =
        // -0.5 to y = -2.5 while its top stays put.
        for (int i = 0; i < delta.Length; i++) delta[i] = legMesh.Vertices[i].Y < 0 ? new Vector3(0, -2, 0) : Vector3.Zero;
        legMesh.BlendShapes.Add(new BlendShape("Long", delta));
        // The leg is a child of the body, so its place adds up: (0, 1, 0) plus (2, -1, 0) is (2,
        // 0, 0).
        var leg = Part(body.GameObject, "Leg", new Vector3(2, -1, 0), legMesh, legMaterial ?? Lit);
        return (root, body, leg);
    }

    private static MeshRenderer Part(GameObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the position is relative to the parent.
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>The merged vertices in world space.</summary>
    private static Vector3[] World(MeshRenderer merged) =>
        Array.ConvertAll(merged.Mesh!.Vertices, v => Vector3.Transform(v, merged.Transform.LocalToWorld));

    /// <summary>
    /// Counts the vertices inside a cube around the centre. The default half size is that of a unit
    /// box, 0.5, plus 0.01 for rounding.
    /// </summary>
    private static int Near(Vector3[] verts, Vector3 centre, float half = 0.51f) =>
        verts.Count(v => MathF.Abs(v.X - centre.X) <= half && MathF.Abs(v.Y - centre.Y) <= half && MathF.Abs(v.Z - centre.Z) <= half);

    [Fact]
    public void MergedMeshFollowsEachPartAndNothingElse()
    {
        var h = new EngineHarness();
        RigidSkin? skin = null;
        MeshRenderer body = null!, leg = null!;
        GameObject root = null!;
        h.LoadScene("s", _ =>
        {
            (root, body, leg) = Model();
            // Moved before the merge, so the test also covers a model that does not stand at the
            // origin: body at (10, 1, 0), leg at (12, 0, 0).
            root.Transform.Position = new Vector3(10, 0, 0);
            skin = RigidSkin.Merge(root);
        });
        Assert.NotNull(skin);
        var merged = Assert.Single(skin!.Renderers);
        // The parts are switched off once merged; otherwise they would be drawn twice.
        Assert.False(body.Enabled);
        Assert.False(leg.Enabled);
        var world = h.Engine.GetSystem<RenderWorld>()!;
        Assert.Contains(merged, world.Renderers);
        Assert.DoesNotContain(body, world.Renderers);

        int total = merged.Mesh!.VertexCount;
        var before = World(merged);
        // The two cubes do not overlap, so a sum equal to the total means each vertex belongs to
        // exactly one part and none lies elsewhere.
        Assert.Equal(total, Near(before, new Vector3(10, 1, 0)) + Near(before, new Vector3(12, 0, 0)));

        // Turn the leg half a turn about its own pivot and lift the whole model: the leg's corners move, the body's only with the root.
        leg.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        // The new places add up to (10, 6, 0) for the body and (12, 5, 3) for the leg. The 90°
        // turn about Z maps a unit box onto itself, so counting inside a cube still works.
        leg.Transform.LocalPosition = new Vector3(2, -1, 3);
        root.Transform.Position = new Vector3(10, 5, 0);
        // No frame runs here, so the new pose has to be pulled in by hand.
        skin.Refresh();
        var after = World(merged);
        // Counted from the old pose, which gives the body's share of the vertices without asking
        // the merge how it lays them out.
        int bodyCount = Near(before, new Vector3(10, 1, 0));
        Assert.Equal(bodyCount, Near(after, new Vector3(10, 6, 0)));
        Assert.Equal(total - bodyCount, Near(after, new Vector3(12, 5, 3)));
        // This is where the leg would be if it had followed only the root and missed its own move.
        Assert.Equal(0, Near(after, new Vector3(12, 5, 0)));

        // The bounds the culling uses hold the moved leg.
        var b = merged.Bounds;
        // The moved leg reaches z = 3.5 and down to y = 4.5; the limits leave 0.1 of slack. Old
        // bounds would let the culling drop a leg that is in view.
        Assert.True(b.Max.Z >= 3.4f && b.Min.Y <= 4.6f, $"bounds {b.Min}..{b.Max}");
    }

    [Fact]
    public void BlendShapesSetOnAPartSurviveTheMergeAndAreReMorphedOnlyOnChange()
    {
        var h = new EngineHarness();
        RigidSkin? skin = null;
        MeshRenderer leg = null!;
        h.LoadScene("s", _ =>
        {
            (var root, var unusedBody, leg) = Model();
            // Set before the merge, so the weight has to be carried over from the part.
            leg.SetBlendShapeWeight(0, 50);
            skin = RigidSkin.Merge(root);
        });
        var merged = Assert.Single(skin!.Renderers);
        // The body's bottom is at y = 0.5, so the lowest vertex belongs to the leg. Each call
        // reads the vertices afresh.
        float Lowest() => World(merged).Min(v => v.Y);
        // The leg's bottom at y = -0.5 reaches 1 m lower at half weight.
        Assert.Equal(-1.5f, Lowest(), 3);
        int version = merged.Mesh!.PositionsVersion;
        skin.Refresh();
        // With nothing moved or reshaped, Refresh must not count as a change of positions.
        Assert.Equal(version, merged.Mesh.PositionsVersion);

        leg.SetBlendShapeWeight(0, 100);
        skin.Refresh();
        Assert.Equal(-2.5f, Lowest(), 3);
        // Back to zero gives the plain box even though the merge began at 50, so the starting
        // weight is not baked into the shape.
        leg.SetBlendShapeWeight(0, 0);
        skin.Refresh();
        Assert.Equal(-0.5f, Lowest(), 3);
    }

    [Fact]
    public void DisablingOrDestroyingTheModelStopsDrawingItAndAHiddenPartDropsOut()
    {
        var h = new EngineHarness();
        GameObject root = null!;
        MeshRenderer leg = null!;
        RigidSkin? skin = null;
        h.LoadScene("s", _ =>
        {
            (root, var unusedBody, leg) = Model();
            skin = RigidSkin.Merge(root);
        });
        var merged = Assert.Single(skin!.Renderers);
        var world = h.Engine.GetSystem<RenderWorld>()!;

        leg.GameObject.SetActive(false);
        skin.Refresh();
        var verts = World(merged);
        // A hidden part must leave no vertices where it stood.
        Assert.Equal(0, Near(verts, new Vector3(2, 0, 0)));
        // The bounds shrink to the body, which ends at x = 0.5; with the leg they would reach 2.5.
        Assert.True(merged.Bounds.Max.X < 0.6f);
        // Shown again before the root is switched, so the later check can prove that the leg's own
        // renderer does not come back with it.
        leg.GameObject.SetActive(true);

        root.SetActive(false);
        h.Frame();
        Assert.DoesNotContain(merged, world.Renderers);
        root.SetActive(true);
        h.Frame();
        Assert.Contains(merged, world.Renderers);
        // Reactivating the model enables the merge, not the parts it replaced.
        Assert.DoesNotContain(leg, world.Renderers);

        EngineObject.Destroy(root);
        // The frame lets the destruction take effect before the list is checked.
        h.Frame();
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void MaterialsSwappedOnThePartsReachTheMerge()
    {
        var h = new EngineHarness();
        GameObject root = null!;
        MeshRenderer body = null!, leg = null!;
        RigidSkin? skin = null;
        var glass = new Material("glass") { Blend = BlendMode.Transparent };
        var other = new Material("other");
        h.LoadScene("s", _ =>
        {
            (root, body, leg) = Model();
            var visor = Part(body.GameObject, "Visor", Vector3.Zero, MeshPrimitives.Box(Vector3.One * 0.2f), glass);
            skin = RigidSkin.Merge(root);
            // A transparent part is left out of the merge and keeps drawing itself, so Parts
            // counts only the body and the leg.
            Assert.True(visor.Enabled);
        });
        Assert.Single(skin!.Renderers);
        Assert.Equal(2, skin.Parts.Count);

        // A new skin on every part: the merged renderer takes it.
        var skinMaterial = new Material("skin");
        body.Material = skinMaterial;
        leg.Material = skinMaterial;
        // A frame alone must pick up the swap; nobody calls Refresh. As the parts changed alike,
        // one merged renderer is still enough.
        h.Frame();
        Assert.Same(skinMaterial, Assert.Single(skin.Renderers).Material);

        // Parts that now differ: one merged renderer per material.
        leg.Material = other;
        h.Frame();
        // The parts no longer share a material, so the merge has to be regrouped, not merely
        // recoloured.
        Assert.Equal(2, skin.Renderers.Count);
        Assert.Equal(new[] { "other", "skin" }, skin.Renderers.Select(r => r.Material!.Name).Order());
        var world = h.Engine.GetSystem<RenderWorld>()!;
        Assert.Equal(3, world.Renderers.Count); // two merges and the see-through visor

        // Swapped while the model is put away (a pooled copy): it is right by the first frame it is shown.
        root.SetActive(false);
        body.Material = other;
        // A frame passes while the model is hidden, so the swap must not be lost just because
        // nothing was drawn.
        h.Frame();
        root.SetActive(true);
        // A single frame after showing it has to be enough, or the old material would be seen for
        // a moment.
        h.Frame();
        Assert.All(skin.Renderers, r => Assert.Equal("other", r.Material!.Name));
    }

    [Fact]
    public void FewerThanTwoPartsAreLeftAlone()
    {
        var h = new EngineHarness();
        h.LoadScene("s", _ =>
        {
            var root = new GameObject("Rock");
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = MeshPrimitives.Box(Vector3.One);
            r.Material = Lit;
            // Merging one renderer would gain nothing, so the result is null and the part stays
            // enabled. Callers have to expect that null.
            Assert.Null(RigidSkin.Merge(root));
            Assert.True(r.Enabled);
        });
    }

    /// <summary>A round body with a round head that has a "Big" shape; fine enough for a far level to drop triangles.</summary>
    private static (GameObject Root, MeshRenderer Head) RoundModel()
    {
        var root = new GameObject("Round");
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 1f, 8, 12);
        var body = Part(root, "Body", new Vector3(0, 1, 0), b.ToMesh("body"), Lit);
        b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 0.5f, 8, 12);
        var headMesh = b.ToMesh("head");
        // The deltas are the vertex positions themselves, so full weight doubles the head, from
        // radius 0.5 to 1. ConvertAll makes a separate array, so deltas and vertices do not share
        // storage.
        headMesh.BlendShapes.Add(new BlendShape("Big", Array.ConvertAll(headMesh.Vertices, v => v)));
        var head = Part(body.GameObject, "Head", new Vector3(0, 1.5f, 0), headMesh, Lit);
        return (root, head);
    }

    [Fact]
    public void DistanceLevelsAreCoarserStepByStepAndFollowThePartsAndTheirShapes()
    {
        var h = new EngineHarness();
        RigidSkin? skin = null;
        MeshRenderer head = null!;
        h.LoadScene("s", _ =>
        {
            (var root, head) = RoundModel();
            skin = RigidSkin.Merge(root);
        });
        var merged = Assert.Single(skin!.Renderers);
        // Made only once the model is drawn from nearly the coarse level's distance.
        Assert.Empty(merged.Lods);
        // BeforeDraw takes the squared distance. At 5 the full mesh is wanted, so no levels are
        // started.
        merged.Deformer!.BeforeDraw(5f * 5f);
        Assert.Empty(merged.Lods);
        // They are made on a worker thread; the full mesh draws until they are ready.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The call is repeated because the finished levels appear on the renderer some time after
        // the request. The deadline turns a stuck worker into a failed assertion instead of an
        // endless loop.
        while (merged.Lods.Length == 0 && DateTime.UtcNow < deadline)
        {
            merged.Deformer.BeforeDraw(40f * 40f);
            Thread.Sleep(1);
        }
        Assert.Equal(2, merged.Lods.Length);
        var (coarse, far) = (merged.Lods[0], merged.Lods[1]);
        // The first step must save at least 40 percent of the triangles, the second at least
        // another 20 percent of what is left.
        Assert.True(coarse.Mesh.TriangleCount <= merged.Mesh!.TriangleCount * 0.6f, $"{coarse.Mesh.TriangleCount} of {merged.Mesh.TriangleCount}");
        Assert.True(far.Mesh.TriangleCount <= coarse.Mesh.TriangleCount * 0.8f, $"{far.Mesh.TriangleCount} after {coarse.Mesh.TriangleCount}");
        // About sixty pixels tall at 720 lines for the 3.5 m model, then farther.
        Assert.InRange(coarse.Distance, 30f, 40f);
        Assert.True(far.Distance > coarse.Distance * 2f);

        // Every level's vertices sit on vertices of the full mesh, pose after pose and shape after shape.
        void AllOnFullMesh()
        {
            // The pose or shape has just been changed by the caller, so full mesh and levels are
            // brought up to date together before they are compared.
            skin.Refresh();
            var full = merged.Mesh!.Vertices;
            // Levels reuse positions of the full mesh, so every one of their vertices must have a
            // match, within 0.1 mm given the squared limit.
            foreach (var lod in merged.Lods)
                foreach (var v in lod.Mesh.Vertices)
                    Assert.Contains(full, f => Vector3.DistanceSquared(f, v) < 1e-8f);
        }
        AllOnFullMesh();
        head.Transform.LocalRotation = MathX.Euler(30, 0, 45);
        // Moves the head well away from the body, which also lets the check at the end tell the
        // two apart by distance.
        head.Transform.LocalPosition = new Vector3(3, 1.5f, 0);
        AllOnFullMesh();
        head.SetBlendShapeWeight(0, 100);
        AllOnFullMesh();
        // The doubled head reaches a metre from its centre in the coarse level too.
        var centre = Vector3.Transform(Vector3.Zero, head.Transform.LocalToWorld * merged.Transform.WorldToLocal);
        // The body's surface is more than 2 away from the head's centre in this pose, so a radius
        // of 1.5 picks head vertices only.
        var headVertices = coarse.Mesh.Vertices.Where(v => Vector3.Distance(v, centre) < 1.5f).ToArray();
        // Radius 0.5 doubled is 1. A level that missed the shape would stay near 0.5.
        Assert.InRange(headVertices.Max(v => Vector3.Distance(v, centre)), 0.95f, 1.001f);
    }

    [Fact]
    public void ModelsMergedAlikeShareTheirSimplifiedLevelsAndKeepTheirOwnPoses()
    {
        var h = new EngineHarness();
        MeshRenderer a = null!, b = null!, c = null!;
        MeshRenderer headA = null!;
        h.LoadScene("s", _ =>
        {
            MeshRenderer Merged(GameObject root)
            {
                var skin = RigidSkin.Merge(root)!;
                // Makes the levels at once, with no drawing distance and no waiting for a worker.
                skin.MakeLevels();
                return skin.Renderers[0];
            }
            (var rootA, headA) = RoundModel();
            a = Merged(rootA);
            // RoundModel builds new meshes on each call, so sharing has to rest on equal content,
            // not on the same mesh object.
            b = Merged(RoundModel().Root);
            // Shaped before the merge: another mesh, so levels of its own.
            var (rootC, headC) = RoundModel();
            headC.SetBlendShapeWeight(0, 100);
            c = Merged(rootC);
        });
        // Triangles do not depend on the pose, so one index array serves both models. Vertices are
        // written per pose and must stay separate.
        Assert.Same(a.Lods[0].Mesh.Indices, b.Lods[0].Mesh.Indices);
        Assert.NotSame(a.Lods[0].Mesh.Vertices, b.Lods[0].Mesh.Vertices);
        Assert.NotSame(a.Lods[0].Mesh.Indices, c.Lods[0].Mesh.Indices);

        // Posing one does not move the other.
        var before = (Vector3[])b.Lods[0].Mesh.Vertices.Clone();
        headA.Transform.LocalPosition = new Vector3(0, 5, 0);
        a.GetComponentInParent<RigidSkin>()!.Refresh();
        // The second model is refreshed too; otherwise its vertices could stay equal simply
        // because nothing had touched them.
        b.GetComponentInParent<RigidSkin>()!.Refresh();
        Assert.Equal(before, b.Lods[0].Mesh.Vertices);
        Assert.NotEqual(before, a.Lods[0].Mesh.Vertices);
    }

    [Fact]
    public void MergingWithoutAFarLevelLeavesTheRenderersSingleLevel()
    {
        var h = new EngineHarness();
        RigidSkin? skin = null;
        // A coarse share of zero turns the levels off, so even an explicit MakeLevels adds none.
        h.LoadScene("s", _ => skin = RigidSkin.Merge(RoundModel().Root, coarseShare: 0f));
        skin!.MakeLevels();
        Assert.Empty(Assert.Single(skin.Renderers).Lods);
    }

    /// <summary>
    /// The bias multiplies the switch distances 30 and 60. At 1.5 the first becomes 45, so 31 still
    /// draws the full mesh; at 0.5 they become 15 and 30, so 31 is already far while 14 is still
    /// full.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, "full")]
    [InlineData(29f, 1f, "full")]
    [InlineData(31f, 1f, "mid")]
    [InlineData(80f, 1f, "far")]
    [InlineData(31f, 1.5f, "full")]
    [InlineData(31f, 0.5f, "far")]
    [InlineData(14f, 0.5f, "full")]
    public void ARendererDrawsTheLevelForItsDistanceScaledByTheQualityLevel(float distance, float bias, string expected)
    {
        using var h = new EngineHarness();
        // The bias is a global setting, saved here and restored in the finally block so that other
        // tests do not inherit it.
        var saved = QualitySettings.LodBias;
        try
        {
            QualitySettings.LodBias = bias;
            var r = new GameObject("r").AddComponent<MeshRenderer>();
            // The meshes are empty; their names alone tell which one was chosen.
            r.Mesh = new Mesh("full");
            r.Lods = new[] { new MeshLod(new Mesh("mid"), 30f), new MeshLod(new Mesh("far"), 60f) };
            // MeshAt compares squared distances, so the plain distance has to be squared first.
            Assert.Equal(expected, r.MeshAt(distance * distance)!.Name);
            // A forced level holds at any distance; one past the last gives the last.
            r.ForcedLod = 5;
            // Index 5 is beyond the two levels and is held to the last. At distance 0 the normal
            // choice would have been the full mesh.
            Assert.Equal("far", r.MeshAt(0f)!.Name);
            r.ForcedLod = 0;
            // Forced level 0 is the first entry of Lods, not the full mesh. The squared distance
            // here is 1000 units, where the far level would normally be drawn.
            Assert.Equal("mid", r.MeshAt(1e6f)!.Name);
        }
        finally
        {
            QualitySettings.LodBias = saved;
        }
    }
}
