/*
 * Checks the built world as a whole: villages, water, roads, navigation, terrain detail, scenery
 * and the player's start. The tests share one world through WorldFixture and fetch it with Use, so
 * whatever a test changes on it can be seen by the next. They look at the finished objects and ask
 * the terrain, the land's road map and the navigation grid about the same places, which shows
 * whether these agree with each other.
 */
using System.Numerics;
using Hearth;
using Hearth.Locomotion;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.Terrain;
using Vantorin.Content.Scenes.World;

namespace Orvessa.Tests.World;

/// <summary>
/// The class is created anew for each test while the fixture is made once for them together, so the
/// costly build is shared.
/// </summary>
public sealed class WorldBuildTests(WorldFixture fixture) : IClassFixture<WorldFixture>
{
    [Fact]
    public void VillagesStandOnFlatDryGroundWithSeparateCollidingBuildings()
    {
        var world = fixture.Use();
        foreach (var v in world.VillageParts)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            // Samples the ground in rings 3 m apart out to nine tenths of the radius, with 21
            // directions 0.3 radians apart on each ring. The outer tenth is left out of the
            // flatness rule.
            for (float r = 0; r <= v.Site.Radius * 0.9f; r += 3f)
                for (float a = 0; a < MathF.Tau; a += 0.3f)
                {
                    float h = world.Terrain.HeightAt(v.Site.Center.X + MathF.Sin(a) * r, v.Site.Center.Z + MathF.Cos(a) * r);
                    lo = MathF.Min(lo, h);
                    hi = MathF.Max(hi, h);
                }
            Assert.True(hi - lo < 0.6f, $"{v.Site.Name} rises {hi - lo:F2} m across its flat");
            Assert.True(lo > world.WaterHeight + 1f, $"{v.Site.Name} lies at {lo:F1}, by the water at {world.WaterHeight}");

            // Two rings of homes besides the square's well and stalls, each its own object with its own box.
            Assert.True(v.Buildings.Count >= 14, $"{v.Site.Name} has {v.Buildings.Count} buildings");
            // A building listed twice would pass the count above, so the entries must also be
            // distinct.
            Assert.Equal(v.Buildings.Count, v.Buildings.Distinct().Count());
            foreach (var b in v.Buildings)
            {
                var box = b.GetComponent<BoxCollider>();
                Assert.NotNull(box);
                Assert.False(box!.IsTrigger);
                // The centre of the box stands for the building in the water and road checks, so a
                // corner may reach further.
                var c = box.Bounds.Center;
                Assert.False(world.Terrain.IsWater(c.X, c.Z), $"{b.Name} of {v.Site.Name} stands in water");
                // The roads meet at the well in the square; nothing else stands on one.
                if (b.Name != "Well") Assert.True(world.Land.RoadAt(c.X, c.Z) < 0.05f, $"{b.Name} of {v.Site.Name} stands on a road");
            }
            Assert.Contains(v.Props, p => p.Name == "Fence");
        }
    }

    [Fact]
    public void WaterIsOneSurfaceThatIsSwimmableAndATriggerForTheProbe()
    {
        var world = fixture.Use();
        var volume = world.WaterVolume;
        var box = volume.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // The level is held in several places: the box's top, the volume's transform, the body's
        // Level and the drawn surface. Moving one without the others would make swimming, camera
        // and picture disagree.
        Assert.Equal(world.WaterHeight, box.Bounds.Max.Y, 3);
        // The underwater camera takes the surface from the volume's transform.
        Assert.Equal(world.WaterHeight, volume.Transform.Position.Y, 3);
        var body = volume.GetComponent<WaterBody>()!;
        Assert.Equal(world.WaterHeight, body.Level);
        var lake = world.Terrain.Layout.Lakes[0];
        Assert.True(body.Covers(new Vector3(lake.X, 0, lake.Z)));
        // This static lookup finds the body from a position alone, here 2 m below height 0 in the
        // middle of the lake.
        Assert.True(WaterBody.TryGetSurface(new Vector3(lake.X, -2f, lake.Z), out float level));
        Assert.Equal(world.WaterHeight, level);
        Assert.Equal(world.WaterHeight, world.WaterSurface.Transform.Position.Y);
    }

    [Fact]
    public void RoadsAreDryOrWadeableAndTheNavigationGridJoinsEverySite()
    {
        var world = fixture.Use();
        // The static NavMesh queries below answer from this data, so it has to be this world's
        // grid.
        Assert.Same(world.Navigation, NavMesh.Data);
        Assert.Equal(world.Land.Plan.Roads.Count, world.Land.Roads.Count);
        // Road points are two-dimensional, so p.Y is the world's Z. A road may dip up to 0.25 m
        // below the water level and still be waded.
        foreach (var road in world.Land.Roads)
            foreach (var p in road)
                Assert.True(world.Terrain.HeightAt(p.X, p.Y) > world.WaterHeight - 0.25f, $"road under water at {p}");

        // The home joins the villages, and each pair is tried once: four sites would make 3 + 2 +
        // 1 = 6 paths.
        var sites = world.Villages.Select(v => new Vector3(v.X, world.Terrain.HeightAt(v.X, v.Z), v.Z)).Append(world.Home).ToList();
        var path = new NavMeshPath();
        for (int i = 0; i < sites.Count; i++)
            for (int j = i + 1; j < sites.Count; j++)
            {
                // From just outside each site's square (the well stands in the middle).
                Assert.True(NavMesh.SamplePosition(sites[i] + new Vector3(0, 0, 12f), out var from, 10f, NavMesh.AllAreas));
                Assert.True(NavMesh.SamplePosition(sites[j] + new Vector3(0, 0, 12f), out var to, 10f, NavMesh.AllAreas));
                Assert.True(NavMesh.CalculatePath(from.Position, to.Position, NavMesh.AllAreas, path));
                // The status is checked besides the return value, so a path that ends short of its
                // goal does not count as a link.
                Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            }
    }

    [Fact]
    public void NavigationKeepsCreaturesOutOfDeepWaterAndBuildings()
    {
        var world = fixture.Use();
        var lake = world.Terrain.Layout.Lakes[0];
        // A negative area means the cell cannot be walked on. The grid has to say so itself, since
        // the path search does not look at colliders or water.
        Assert.True(world.Navigation.AreaAt(lake.X, lake.Z) < 0, "the middle of a lake is walkable");
        foreach (var b in world.VillageParts.SelectMany(v => v.Buildings))
        {
            var c = b.GetComponent<BoxCollider>()!.Bounds.Center;
            Assert.True(world.Navigation.AreaAt(c.X, c.Z) < 0, $"{b.Name} can be walked through");
        }
    }

    /// <summary>
    /// The names are resolved to positions inside the test, where the world is at hand. "start"
    /// falls to the default arm of the switch.
    /// </summary>
    public static TheoryData<string> RingCentres => new() { "lake", "village", "home", "river", "start" };

    [Theory]
    [MemberData(nameof(RingCentres))]
    public void GroundPointsAreNeverInWaterOrBuildings(string where)
    {
        var world = fixture.Use();
        var lake = world.Terrain.Layout.Lakes[0];
        var river = world.Land.Plan.Rivers[0].Points[1];
        var centre = where switch
        {
            "lake" => new Vector3(lake.X, 0, lake.Z),
            "village" => world.VillageParts[0].Site.Center,
            "home" => world.Home,
            "river" => new Vector3(river[0], 0, river[1]),
            _ => world.PlayerStart,
        };
        // The seed comes from the name's length, so a failure repeats with the same draws: "lake"
        // gives 4 × 7919 = 31676.
        var rng = new RandomSource(where.Length * 7919);
        var buildings = world.VillageParts.SelectMany(v => v.Buildings).Select(b => b.GetComponent<BoxCollider>()!.Bounds).ToList();
        int found = 0;
        for (int i = 0; i < 300; i++)
        {
            // A draw may fail to find ground, which is allowed here. The count at the end keeps
            // the test from passing on nothing but failures.
            if (!world.TrySampleGroundPoint(centre, 5f, 70f, out var p, random: rng)) continue;
            found++;
            // Measured on the ground plane, since some centres are given at height 0 while the
            // points lie on the terrain.
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z));
            // The 0.01 m on both ends allows for float rounding at the ring's edges.
            Assert.InRange(d, 5f - 0.01f, 70f + 0.01f);
            Assert.True(p.Y >= world.WaterHeight + 0.3f, $"{p} is at the water");
            Assert.Equal(world.Terrain.HeightAt(p.X, p.Z), p.Y, 3);
            Assert.True(world.Navigation.AreaAt(p.X, p.Z) >= 0, $"{p} is off the navigation grid");
            // Each box is widened by 1 m on its four sides, so a point right against a wall fails
            // as well.
            foreach (var b in buildings)
                Assert.False(p.X > b.Min.X - 1f && p.X < b.Max.X + 1f && p.Z > b.Min.Z - 1f && p.Z < b.Max.Z + 1f, $"{p} is in a building");
        }
        Assert.True(found > 150, $"only {found} of 300 draws found ground");
    }

    [Fact]
    public void ARingOutAtSeaGivesNoGroundPoint()
    {
        var world = fixture.Use();
        // The centre lies 10 m inside the map's corner and the ring reaches 8 m, so the points
        // stay on the map and are refused for the ground they hit.
        float edge = world.Terrain.Layout.Size * 0.5f - 10f;
        Assert.False(world.TrySampleGroundPoint(new Vector3(edge, 0, edge), 0f, 8f, out _));
    }

    [Fact]
    public void TerrainShowsFineDetailNearTheCameraAndCoarseFarAway()
    {
        var world = fixture.Use();
        var camObject = new GameObject("Test camera");
        var cam = camObject.AddComponent<Camera>();
        cam.IsMain = true;
        camObject.Transform.Position = world.PlayerStart + new Vector3(0, 2f, 0);
        var lod = world.TerrainLod;
        lod.Viewer = cam;
        lod.Refresh(all: true);
        int near = -1, far = -1;
        float nearest = float.MaxValue, farthest = 0;
        for (int i = 0; i < lod.Chunks.Count; i++)
        {
            // The distance is to the chunk's box, so it is 0 for a chunk the camera is inside.
            float d = MathF.Sqrt(lod.Chunks[i].Chunk.Bounds.SqrDistance(camObject.Transform.Position));
            if (d < nearest) { nearest = d; near = i; }
            if (d > farthest) { farthest = d; far = i; }
        }
        // Level 0 is the finest, and the farthest chunk must have reached the last step.
        Assert.Equal(0, lod.LevelOf(near));
        Assert.Equal(WorldLand.LodSteps.Length - 1, lod.LevelOf(far));
        // Every level's surface is the heightfield's own: a vertex of any level lies on the collider's ground.
        foreach (var mesh in lod.Chunks[near].Chunk.Lods.Distinct().OfType<Hearth.Rendering.Mesh>())
            for (int k = 0; k < mesh.Vertices.Length; k += 97)
            {
                // Looking at one vertex in 97 keeps the check quick on large meshes.
                var v = mesh.Vertices[k];
                // A vertex off the ground by more than 1 cm is accepted if it hangs below. One
                // above would show as a floating edge.
                if (MathF.Abs(world.Terrain.HeightAt(v.X, v.Z) - v.Y) > 0.01f)
                    Assert.True(v.Y < world.Terrain.HeightAt(v.X, v.Z), $"a vertex floats above the ground at {v}");
            }
        // The world is shared, so its viewer must not go on pointing at a camera that is about to
        // be destroyed.
        lod.Viewer = null;
        EngineObject.DestroyImmediate(camObject);
    }

    [Fact]
    public void AChunkComingWithinReachGetsItsNearestLevelFromAWorkerWithTheMiddleOneStandingIn()
    {
        var world = fixture.Use();
        var lod = world.TerrainLod;
        // Needs a chunk whose finest mesh has not been made yet. First throws if there is none,
        // which also depends on how close earlier tests have looked.
        int i = Enumerable.Range(0, lod.Chunks.Count).First(k => lod.Chunks[k].Chunk.Lods[0] is null);
        var (renderer, chunk) = lod.Chunks[i];
        // An eye 2 m above the chunk's highest point, at its middle, is close enough to call for
        // level 0.
        var eye = chunk.Bounds.Center with { Y = chunk.Bounds.Max.Y + 2f };
        // Two calls look at every chunk (48 a call).
        lod.Refresh(eye, all: false);
        lod.Refresh(eye, all: false);
        // The worker may or may not have finished by now, so both the middle level and the finest
        // are right.
        Assert.InRange(lod.LevelOf(i), 0, 1);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The worker runs in real time, not in frames, so this waits and refreshes again until the
        // level arrives. After 20 s it gives up and the assert below fails.
        while (lod.LevelOf(i) != 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            lod.Refresh(eye, all: false);
        }
        Assert.Equal(0, lod.LevelOf(i));
        // The level number alone is not enough: the renderer must hold the very mesh the chunk
        // stores as its finest.
        Assert.Same(chunk.Lods[0], renderer.Mesh);
        Assert.True(chunk.Lods[0]!.TriangleCount > chunk.Lods[1]!.TriangleCount);
        Assert.True(chunk.Lods[0]!.GpuOnly);
    }

    [Fact]
    public void SceneryIsBatchedAndKeptOffRoadsVillagesAndWater()
    {
        var world = fixture.Use();
        var scenery = world.Root.Transform.Find("Scenery")!.GameObject;
        int batches = scenery.GetComponentsInChildren<MeshRenderer>().Count();
        var colliders = scenery.GetComponentsInChildren<Collider>().ToList();
        // The upper bound guards the batching, as one renderer per plant would go far past it. The
        // lower one catches scenery that is missing.
        Assert.InRange(batches, 10, 1200);
        Assert.True(colliders.Count > 300, $"{colliders.Count} trunk and boulder colliders");
        foreach (var c in colliders)
        {
            var p = c.Transform.Position;
            Assert.False(world.Terrain.IsWater(p.X, p.Z), $"{c.GameObject.Name} in water at {p}");
            // Stricter than for buildings, which may touch a road's faint edge up to 0.05. Here
            // the road's share must be exactly 0.
            Assert.Equal(0f, world.Land.RoadAt(p.X, p.Z));
            Assert.False(WorldBuilder.NearVillage(world.Terrain.Layout, p.X, p.Z, 0f), $"{c.GameObject.Name} in a village at {p}");
        }
    }

    [Fact]
    public void LowerQualitiesThinTheTreesEvenlyInsteadOfDroppingWholeCells()
    {
        var world = fixture.Use();
        var trees = world.Root.Transform.Find("Scenery")!.GameObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Kind == RenderKind.Vegetation).ToList();
        // Thinning works on whole renderers, by their key, so what is kept is weighed in triangles
        // and not in a count of renderers.
        int Kept(int level) => trees.Sum(r => QualitySettings.Levels[level].Keeps(r.ThinningKey) ? r.Mesh!.TriangleCount : 0);
        int all = trees.Sum(r => r.Mesh!.TriangleCount);
        Assert.Equal(all, Kept(1));
        Assert.Equal(all, Kept(0));
        // The cast makes this a float division. In whole numbers the share would come out as 0.
        float veryLow = Kept(3) / (float)all;
        Assert.InRange(veryLow, 0.3f, 0.6f);
        // Every cell with trees keeps some at the lowest level.
        var cells = trees.GroupBy(r => (MathF.Floor(r.Bounds.Center.X / WorldScenery.BatchCell), MathF.Floor(r.Bounds.Center.Z / WorldScenery.BatchCell)));
        // Cells of 2000 triangles or fewer are let off, since thinning may empty them. Floor keeps
        // cells on both sides of zero apart: -0.5 goes to cell -1, not 0.
        int bare = cells.Count(c => c.Sum(r => r.Mesh!.TriangleCount) > 2000 && !c.Any(r => QualitySettings.Levels[3].Keeps(r.ThinningKey)));
        Assert.Equal(0, bare);
    }

    [Fact]
    public void TreeCellsHaveCoarserLevelsAndGrassHasNone()
    {
        var world = fixture.Use();
        var scenery = world.Root.Transform.Find("Scenery")!.GameObject.GetComponentsInChildren<MeshRenderer>();
        var trees = scenery.Where(r => r.Kind == RenderKind.Vegetation).ToList();
        Assert.NotEmpty(trees);
        Assert.All(trees, r =>
        {
            Assert.NotEmpty(r.Lods);
            // Lods holds the coarser levels without the full mesh, so the comparison starts from
            // r.Mesh. Each level must have strictly fewer triangles than the one before, or
            // switching to it would save nothing.
            int previous = r.Mesh!.TriangleCount;
            foreach (var lod in r.Lods)
            {
                Assert.True(lod.Mesh.TriangleCount < previous, $"{r.GameObject.Name}: {lod.Mesh.TriangleCount} after {previous}");
                previous = lod.Mesh.TriangleCount;
            }
        });
        Assert.All(scenery.Where(r => r.Kind == RenderKind.Detail), r => Assert.Empty(r.Lods));
    }

    [Fact]
    public void VeryLowQualityDropsTheGrassAndFlowers()
    {
        var world = fixture.Use();
        var ground = world.Root.Transform.Find("Terrain")!.GameObject;
        var detail = ground.GetComponent<TerrainDetail>()!;
        Assert.NotNull(ground.GetComponent<Vantorin.Settings.QualitySettingsTerrain>());
        var grass = world.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Kind == RenderKind.Detail).ToList();
        Assert.NotEmpty(grass);
        // Setting the distance takes effect on the renderers at once, with no frame in between. 0
        // turns them off, and a positive distance brings them back, which also leaves the shared
        // world with its grass.
        detail.DetailObjectDistance = 0f;
        Assert.All(grass, r => Assert.False(r.Enabled));
        detail.DetailObjectDistance = 40f;
        Assert.All(grass, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void PlayerStartsAtTheHomeOnDryLandAboveTheNest()
    {
        var world = fixture.Use();
        // At the front edge of the hilltop, clear of the nest behind it.
        float fromHome = new Vector2(world.PlayerStart.X - world.Home.X, world.PlayerStart.Z - world.Home.Z).Length();
        Assert.InRange(fromHome, 10f, 15f);
        // Strictly above the ground, so the player does not begin inside the terrain's collider.
        Assert.True(world.PlayerStart.Y > world.Terrain.HeightAt(world.PlayerStart.X, world.PlayerStart.Z));
        Assert.True(world.Home.Y > world.WaterHeight + 10f, "the home is not on a hill");
        // These objects are looked up by name, so renaming either in the builder breaks this.
        Assert.NotNull(world.Root.Transform.Find("DragonHome")?.Find("CaveMouth"));
    }
}
