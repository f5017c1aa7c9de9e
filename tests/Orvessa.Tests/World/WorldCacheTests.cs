/*
 * Checks what WorldBuilder keeps between loads and what it makes anew. Land, scenery and
 * navigation are cached by the plan's text and the vegetation density, while the scene's own
 * objects are built on every load. The Generations and Bakes counters show whether a load did the
 * costly work again. Because the cache outlives a single test, tests that need a fresh entry alter
 * the plan text or the density to get a key of their own.
 */
using System.Numerics;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.Testing;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;

namespace Orvessa.Tests.World;

public sealed class WorldCacheTests
{
    [Fact]
    public void LoadingTheWorldAgainReusesItsLandSceneryAndNavigation()
    {
        using var h = new EngineHarness();
        WorldContext? world = null;
        void Build(Hearth.Scenes.Scene _)
        {
            GameLayers.Define();
            world = WorldBuilder.Build(WorldBuilder.LoadPlan());
        }
        h.LoadScene("game", Build, 1);
        var first = world!;
        // The counters are static and may already have been raised elsewhere, so they are read
        // after the first build and compared, not expected to hold a fixed number.
        int generations = WorldBuilder.Generations, bakes = WorldBuilder.Bakes;

        // Passing through another scene unloads the first world, so the second build cannot lean
        // on objects that are still standing.
        h.LoadScene("menu", _ => { }, 2);
        h.LoadScene("game", Build);
        var second = world!;

        Assert.NotSame(first, second);
        Assert.Same(first.Land, second.Land);
        Assert.Same(first.Navigation, second.Navigation);
        // The static navigation data must be this world's grid again after the visit to the menu,
        // although no new bake was made.
        Assert.Same(second.Navigation, NavMesh.Data);
        Assert.Equal(generations, WorldBuilder.Generations);
        Assert.Equal(bakes, WorldBuilder.Bakes);
        // The scene's own objects are new: buildings are destructible per visit.
        Assert.NotSame(first.VillageParts[0].Buildings[0], second.VillageParts[0].Buildings[0]);
        Assert.True(first.VillageParts[0].Buildings[0].IsDestroyed);
    }

    [Fact]
    public void TheLandAndSceneryMadeAheadOnWorkersBuildTheSameWorldAsOnesMadeAtLoad()
    {
        using var h = new EngineHarness();
        var source = WorldBuilder.LoadPlan().Source;
        // The same layout under keys of their own, so neither comes from another test's cache.
        var atLoad = WorldPlan.FromJson(source + "\n");
        // Blank space after the JSON does not change the layout. One newline more than the other
        // plan makes the text, and so the key, different.
        var ahead = WorldPlan.FromJson(source + "\n\n");
        WorldContext? a = null, b = null;
        h.LoadScene("a", buildIndex: 1, build: _ => { GameLayers.Define(); a = WorldBuilder.Build(atLoad); });
        // Described at once, because loading scene "b" takes this world's objects away.
        var built = Describe(a!);
        var preparation = WorldBuilder.Prepare(ahead);
        preparation.Hurry();
        // The preparation must be finished before the build, or the load would have to make the
        // missing parts itself.
        preparation.Finish();
        Assert.True(preparation.IsDone);
        // Read after the preparation, whose own work may count. An unchanged number after the load
        // shows that the build took what was ready.
        int generations = WorldBuilder.Generations;
        h.LoadScene("b", buildIndex: 2, build: _ => { GameLayers.Define(); b = WorldBuilder.Build(ahead); });

        Assert.Equal(generations, WorldBuilder.Generations);
        Assert.Equal(built, Describe(b!));
    }

    /// <summary>Every drawn part of the world: name, place, and the size of each of its levels.</summary>
    private static List<string> Describe(WorldContext world) =>
        world.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => $"{r.GameObject.Name} {r.Bounds.Center} {string.Join(" ", r.Lods.Select(l => l.Mesh).Prepend(r.Mesh!).Select(m => $"{m.VertexCount}/{m.TriangleCount}"))}")
            .Append($"colliders {world.Root.GetComponentsInChildren<Collider>(includeInactive: true).Length}")
            .ToList();

    [Fact]
    public void ADifferentLayoutIsBuiltOnItsOwn()
    {
        using var h = new EngineHarness();
        var plan = WorldBuilder.LoadPlan();
        var json = System.Text.Json.Nodes.JsonNode.Parse(plan.Source)!.AsObject();
        // The seed is the one value changed, so the lands can differ only through it and the cache
        // must not mix them up.
        json["seed"] = 7;
        var other = WorldPlan.FromJson(json.ToJsonString());
        WorldContext? a = null, b = null;
        h.LoadScene("a", buildIndex: 1, build: _ => { GameLayers.Define(); a = WorldBuilder.Build(plan); });
        h.LoadScene("b", buildIndex: 2, build: _ => { GameLayers.Define(); b = WorldBuilder.Build(other); });
        Assert.NotSame(a!.Land, b!.Land);
        // Sums the height differences over 13 × 13 = 169 points, 50 m apart. Absolute values keep
        // hills in one land from cancelling hills in the other.
        float diff = 0;
        for (int x = -300; x <= 300; x += 50)
            for (int z = -300; z <= 300; z += 50)
                diff += MathF.Abs(a.Terrain.HeightAt(x, z) - b.Terrain.HeightAt(x, z));
        Assert.True(diff > 10f, $"the two seeds differ by {diff} m in all");
    }

    [Fact]
    public void AWorldWhoseDrawnMeshesAreFreedStillStandsCollidesAndLoadsAgain()
    {
        using var h = new EngineHarness();
        WorldContext? world = null;
        // A density of its own, so this world is cached apart from the other tests' one.
        void Build(Hearth.Scenes.Scene _)
        {
            GameLayers.Define();
            world = WorldBuilder.Build(WorldBuilder.LoadPlan(), vegetationDensityPercent: 37);
        }
        h.LoadScene("game", Build, 1);
        var renderers = world!.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Takes the full meshes and their coarser levels together. Renderers can share a mesh, so
        // Distinct keeps one from being released twice.
        var freed = renderers.SelectMany(r => r.Lods.Select(l => l.Mesh).Append(r.Mesh!)).Where(m => m.GpuOnly).Distinct().ToList();
        // Only the land and the scenery: buildings and props are read again when they break or sink.
        foreach (var r in renderers.Where(r => r.Mesh!.GpuOnly))
            Assert.True(r.Transform.Parent!.GameObject.Name is "Terrain" or "Scenery", $"{r.GameObject.Name} under {r.Transform.Parent!.GameObject.Name} would lose its arrays");
        Assert.Contains(freed, m => m.Name.StartsWith("Terrain", StringComparison.Ordinal));
        Assert.Contains(freed, m => m.Name.StartsWith("Scenery", StringComparison.Ordinal));
        // Noted before the release, as these values must survive without the arrays they describe.
        var before = freed.Select(m => (m.VertexCount, m.TriangleCount, m.Bounds)).ToList();

        // What the window's backend does once it holds a copy.
        foreach (var m in freed) m.ReleaseArrays();

        // The vertices are really gone, while counts and bounds stay.
        Assert.All(freed, m => Assert.Empty(m.Vertices));
        Assert.Equal(before, freed.Select(m => (m.VertexCount, m.TriangleCount, m.Bounds)).ToList());
        Assert.All(renderers.Where(r => r.Mesh!.GpuOnly), r => Assert.True(r.HasContent, r.GameObject.Name));
        // The ground and the trunks collide through their own shapes, not through the drawn meshes.
        foreach (var (x, z) in new[] { (0f, 0f), (120f, -80f), (-200f, 150f) })
        {
            // The ray starts at height 300 and goes 600 m straight down. The mask is a bit made
            // from the layer's number, so the ray meets the ground layer and not a roof or trunk
            // on another.
            Assert.True(Physics.Raycast(new Vector3(x, 300, z), -Vector3.UnitY, out var hit, 600f, 1 << GameLayers.Ground));
            // Compared to one decimal, which leaves room for small differences between the ray's
            // hit and the height lookup.
            Assert.Equal(world.Terrain.HeightAt(x, z), hit.Point.Y, 1);
        }
        Assert.Contains(world.Root.GetComponentsInChildren<CapsuleCollider>(), c => !c.IsTrigger);

        h.LoadScene("menu", _ => { }, 2);
        h.LoadScene("game", Build);
        var again = world.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh!.GpuOnly).ToList();
        Assert.NotEmpty(again);
        // The cached meshes come back still without arrays, and they must count as drawable all
        // the same. A check on the vertices would wrongly treat them as empty.
        Assert.All(again, r => Assert.True(r.HasContent && r.Mesh!.Released, r.GameObject.Name));
    }
}
