/*
 * Puts one generated world into the scene and checks that physics queries, navigation baking and
 * falling bodies agree with the terrain data. World creates the ground on layer 0 and the water on
 * its own layer, and returns the TerrainData that two of the tests use as the reference for
 * heights and water. Each test creates the harness before calling World, so the objects belong to
 * that test's engine.
 */
using System.Numerics;
using Hearth.Navigation;
using Hearth.Simulation;
using Hearth.Terrain;
using Hearth.Testing;

namespace Hearth.Tests.Terrain;

/// <summary>A generated world seen through physics and navigation together.</summary>
public class TerrainWorldTests
{
    /// <summary>
    /// Random hills are off, so the lake at x = -40 and the level ground of height 4 at x = 50 are
    /// the only shaped places the tests rely on.
    /// </summary>
    private static TerrainData World()
    {
        var layout = new WorldLayout
        {
            Seed = 3,
            Size = 256,
            CellSize = 2,
            SeaBorder = 40,
            RandomHills = 0,
            Lakes = { new LayoutLake { X = -40, Z = 0, Radius = 25, Depth = 5 } },
            Flats = { new LayoutFlat { X = 50, Z = 0, Radius = 20, Height = 4 } },
        };
        var terrain = TerrainGenerator.Generate(layout);
        terrain.CreateTerrainObject(layer: 0);
        terrain.CreateWaterObject(layer: Layers.Water);
        return terrain;
    }

    [Fact]
    public void ARayFromAboveThatHitsTriggersStopsOnWaterOverTheLakeAndOnGroundElsewhere()
    {
        using var h = new EngineHarness();
        var terrain = World();
        int groundAndWater = 1 << 0 | 1 << Layers.Water;
        // QueryTriggers.Collide is what lets the ray stop on the water; the last cast in this test
        // leaves it out and passes through to the lake bed.
        Assert.True(Physics.Raycast(new Vector3(-40, 60, 0), -Vector3.UnitY, out var hit, 200f, groundAndWater, QueryTriggers.Collide));
        Assert.Equal(Layers.Water, hit.Collider.GameObject.Layer);
        Assert.Equal(terrain.WaterHeight, hit.Point.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(50, 60, 0), -Vector3.UnitY, out hit, 200f, groundAndWater, QueryTriggers.Collide));
        Assert.Equal(0, hit.Collider.GameObject.Layer);
        Assert.Equal(4f, hit.Point.Y, 2);
        // Without triggers the same ray over the lake reaches the lake bed.
        Assert.True(Physics.Raycast(new Vector3(-40, 60, 0), -Vector3.UnitY, out hit, 200f, groundAndWater));
        Assert.Equal(terrain.HeightAt(-40, 0), hit.Point.Y, 3);
    }

    [Fact]
    public void TheBakedMeshLeavesOutWaterAndSteepGroundAndKeepsTheVillage()
    {
        using var h = new EngineHarness();
        var terrain = World();
        var mesh = NavMesh.BuildFromScene(new NavMeshBuildSettings { WaterHeight = terrain.WaterHeight, MaxWaterDepth = 0 });
        Assert.Equal(-1, mesh.AreaAt(-40, 0));
        Assert.Equal(-1, mesh.AreaAt(0, 120));   // the sea
        Assert.Equal(NavMesh.WalkableArea, mesh.AreaAt(50, 0));
        // Looks at each third cell in both directions, which keeps the check short while still
        // spreading it over the whole mesh.
        for (int z = 0; z < mesh.Depth; z += 3)
            for (int x = 0; x < mesh.Width; x += 3)
            {
                var c = mesh.CellCenter(x, z);
                // CellCenter gives a 2D point, so c.Y is the world Z coordinate. Cells with a
                // negative area are not walkable and are skipped.
                if (mesh.AreaAt(c.X, c.Y) < 0) continue;
                Assert.False(terrain.IsWater(c.X, c.Y));
                Assert.True(terrain.Field.SampleSlope(c.X, c.Y) <= 40.01f);
            }
        // The query starts at height 30 over ground at 4, so the 26 units down are within the
        // search distance of 30.
        Assert.True(NavMesh.SamplePosition(new Vector3(50, 30, 0), out var hit, 30f, NavMesh.AllAreas));
        Assert.Equal(4f, hit.Position.Y, 2);
    }

    [Fact]
    public void IgnoredLayerPairsNeitherPushNorReport()
    {
        using var h = new EngineHarness();
        World();
        Physics.IgnoreLayerCollision(0, 9);
        var ball = new GameObject("ghost") { Layer = 9 };
        ball.Transform.Position = new Vector3(50, 10, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        h.Seconds(2);
        // The ground here is at height 4, so a ball below zero has passed through it and not just
        // sunk in a little.
        Assert.True(ball.Transform.Position.Y < 0, "fell through the ignored ground");
        Physics.IgnoreLayerCollision(0, 9, ignore: false);
        ball.Transform.Position = new Vector3(50, 10, 0);
        // The ball gained speed in the first fall; without this reset it would start the second
        // one already moving fast.
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        h.Seconds(2);
        // The ball's centre rests one radius above the ground: 4 + 0.5.
        Assert.Equal(4.5f, ball.Transform.Position.Y, 1);
    }
}
