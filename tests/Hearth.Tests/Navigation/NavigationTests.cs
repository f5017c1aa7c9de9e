/*
 * Builds navigation meshes from simple ground, obstacles and areas, then checks the paths found on
 * them and the agents that walk them. Each test opens an EngineHarness, builds its mesh and only
 * then creates agents, since an agent looks for the mesh where it stands. Path tests call
 * CalculatePath or SamplePosition directly, while agent tests set a destination and run frames.
 * Loops that wait for arrival have a frame limit, so a stuck agent fails an assertion instead of
 * hanging the run.
 */
using System.Numerics;
using Hearth.Navigation;
using Hearth.Simulation;
using Hearth.Terrain;
using Hearth.Testing;
using Hearth.Timing;

namespace Hearth.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// Flat ground of 100 by 100 m whose top is at y = 0, the height at which the agents walk.
    /// </summary>
    private static readonly Bounds Field = Bounds.FromMinMax(new Vector3(-50, -1, -50), new Vector3(50, 0, 50));

    /// <summary>Flat ground at y 0 with a wall from z -20 to 20 at x 0 (2 m thick, 3 m high).</summary>
    private static BoxCollider Wall()
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 1.5f, 0);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 3, 40);
        return box;
    }

    private static NavMeshAgent Agent(Vector3 at, float speed = 5f)
    {
        var go = new GameObject("agent");
        // The position is set before the component is added, so the agent starts on the mesh at
        // this spot and not at the origin.
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        // High enough to reach the default 5 m/s in a quarter of a second, so the timings in the
        // tests depend little on speeding up.
        agent.Acceleration = 20;
        return agent;
    }

    [Fact]
    public void AnAgentWalksAroundAnObstacleToItsDestination()
    {
        using var h = new EngineHarness();
        var wall = Wall();
        NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field), NavMeshSource.Obstacle(wall) });
        var agent = Agent(new Vector3(-10, 0, 0));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        // Straight through is 20 m; around the wall's end, kept one radius (and at most half a cell more) away,
        // it is at least 2 × √(8.5² + 20.5²) + 3.
        Assert.InRange(agent.RemainingDistance, 47.3f, 49.5f);
        // The corners are the start, the two turns at the wall's end and the target. Each slanted
        // leg is √(8.5² + 20.5²) ≈ 22.2 m and the leg between the turns is 3 m, which gives about
        // 47.4 m.
        Assert.Equal(4, agent.PathCorners.Count);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // The way of under 50 m takes about ten seconds at 5 m/s, so 15 s leave room to spare.
        for (int i = 0; i < 60 * 15 && agent.RemainingDistance > 0.01f; i++)
        {
            h.Frame();
            var p = agent.Transform.Position;
            // Never inside the wall grown by the agent radius.
            var nearest = wall.ClosestPoint(new Vector3(p.X, 1.5f, p.Z));
            // The distance is taken level with the middle of the wall, so just the horizontal gap
            // counts; 0.49 allows 1 cm of error on the radius of 0.5.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(nearest.X, nearest.Z)) >= 0.49f, $"agent at {p} cut through the wall");
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(10, 0, 0)) < 0.05f);
        h.Frame();
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void PathsArePulledTightIntoStraightLinesInTheOpen()
    {
        using var h = new EngineHarness();
        // Small regions split the open field into over a hundred pieces. The path crosses many of
        // them, so having just two corners shows that the crossings leave no bends behind.
        var data = NavMesh.Build(new NavMeshBuildSettings { MaxRegionCells = 8 }, new[] { NavMeshSource.FlatGround(Field) });
        Assert.True(data.RegionCount > 100);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-40, 0, -37), new Vector3(41, 0, 33), NavMesh.AllAreas, path));
        Assert.Equal(2, path.Corners.Count);
        Assert.Equal(MathF.Sqrt(81 * 81 + 70 * 70), path.Length, 1);
    }

    /// <summary>Land at height 2 with a lake (bottom -3, water at 0) filling x in [-15, 15], z in [-15, 15].</summary>
    private static TerrainData LakeWorld()
    {
        var field = new Heightfield(101, 101, 1f, new Vector2(-50, -50));
        for (int z = 0; z <= 100; z++)
            for (int x = 0; x <= 100; x++)
            {
                float wx = x - 50, wz = z - 50;
                // The edge at 15 belongs to the lake, so the ground climbs from -3 to 2 between
                // the grid points at 15 and 16.
                bool lake = MathF.Abs(wx) <= 15 && MathF.Abs(wz) <= 15;
                field.SetHeight(x, z, lake ? -3f : 2f);
            }
        var layout = new WorldLayout { Size = 100, CellSize = 1 };
        var zones = new TerrainZone[101 * 101];
        // The water volume spans the whole field, but the land at height 2 stands above its
        // surface, so just the lake bed is under water.
        return new TerrainData(layout, field, zones, new WaterVolume(0f, Bounds.FromMinMax(new Vector3(-50, -4, -50), new Vector3(50, 0, 50))));
    }

    [Fact]
    public void AgentsRefuseWaterAndWalkAroundTheLake()
    {
        using var h = new EngineHarness();
        var world = LakeWorld();
        world.CreateTerrainObject();
        // The terrain object has to exist by now, because the mesh is gathered from the scene.
        // With a maximum water depth of 0, ground under water is left out.
        NavMesh.BuildFromScene(new NavMeshBuildSettings { WaterHeight = world.WaterHeight, MaxWaterDepth = 0 });
        // From the middle of the lake the shore is over 15 m away, so a range of 5 finds nothing
        // and a range of 30 finds land.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 5f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out var shore, 30f, NavMesh.AllAreas));
        Assert.True(MathF.Abs(shore.Position.X) > 15 || MathF.Abs(shore.Position.Z) > 15);

        var agent = Agent(new Vector3(-30, 2, 0), speed: 8f);
        Assert.True(agent.SetDestination(new Vector3(30, 2, 0)));
        // The straight line is 60 m, so anything clearly longer shows that the path was planned
        // around the lake.
        Assert.True(agent.RemainingDistance > 60.5f);
        for (int i = 0; i < 60 * 20 && agent.RemainingDistance > 0.01f; i++)
        {
            h.Frame();
            var p = agent.Transform.Position;
            Assert.False(world.IsWater(p.X, p.Z), $"agent waded into the lake at {p}");
            Assert.Equal(2f, p.Y, 3);
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(30, 2, 0)) < 0.05f);

        // A destination in the middle of the lake ends on its shore.
        agent.SetDestination(new Vector3(0, 0, 0));
        h.Seconds(10);
        var end = agent.Transform.Position;
        Assert.False(world.IsWater(end.X, end.Z));
        // The larger of the two offsets measures how far out a point lies from a square lake.
        // Below 17 means the agent stopped within 2 m of the lake's edge at 15.
        Assert.True(MathF.Max(MathF.Abs(end.X), MathF.Abs(end.Z)) < 17f, $"stopped at {end}");
    }

    [Fact]
    public void SamplingRespectsRangeAndAreaMask()
    {
        using var h = new EngineHarness();
        var meadow = Bounds.FromMinMax(new Vector3(10, -1, -5), new Vector3(20, 1, 5));
        var hole = Bounds.FromMinMax(new Vector3(-20, -1, -5), new Vector3(-10, 1, 5));
        // Area 3 marks the meadow as a separate kind of ground, while -1 takes its box out of the
        // mesh altogether.
        NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field), NavMeshSource.Area(meadow, 3), NavMeshSource.Area(hole, -1) });

        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0.5f, 0), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(0, 0, 0), hit.Position);
        Assert.Equal(0.5f, hit.Distance, 4);
        // The mask holds one bit for the area number, so area 0 gives 1 and area 3 gives 8.
        Assert.Equal(1 << 0, hit.Mask);

        // The meadow's near edge is 10 m away: a range of 12 reaches it, and the range of 9 below
        // does not.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out hit, 12f, 1 << 3));
        Assert.Equal(1 << 3, hit.Mask);
        Assert.Equal(10f, hit.Position.X, 1);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 9f, 1 << 3));

        // Starts in the middle of the meadow, where the mask rules out the ground underfoot; the
        // nearest area 0 lies 5 m away past its edge.
        Assert.True(NavMesh.SamplePosition(new Vector3(15, 0, 0), out hit, 6f, 1 << 0));
        Assert.Equal(1 << 0, hit.Mask);
        Assert.Equal(5f, hit.Distance, 1);

        // The middle of the hole is 5 m from its rim, so a range of 4 fails and a range of 6
        // succeeds.
        Assert.False(NavMesh.SamplePosition(new Vector3(-15, 0, 0), out _, 4f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(-15, 0, 0), out hit, 6f, NavMesh.AllAreas));
        Assert.Equal(5f, hit.Distance, 1);
        Assert.False(NavMesh.SamplePosition(new Vector3(500, 0, 0), out _, 100f, NavMesh.AllAreas));
        // The field ends at x = 50, which is 450 m away: too far for a range of 100, while a huge
        // range must still return that edge.
        Assert.True(NavMesh.SamplePosition(new Vector3(500, 0, 0), out hit, 1e9f, NavMesh.AllAreas));
        Assert.Equal(50f, hit.Position.X, 1);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 1e9f, 1 << 7));   // no such area anywhere

        // The area mask also keeps agents out: a walker limited to area 0 goes around the meadow.
        var agent = Agent(new Vector3(5, 0, 0));
        // Set before the destination, so that the path is planned with this mask. Straight across
        // is 20 m; past the meadow's corners it is 2 × √50 + 10 ≈ 24 m.
        agent.AreaMask = 1 << 0;
        agent.SetDestination(new Vector3(25, 0, 0));
        Assert.True(agent.RemainingDistance > 21f);
    }

    [Fact]
    public void CommandsOnDisabledOrOffMeshAgentsAreHarmless()
    {
        using var h = new EngineHarness();
        NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field) });
        var off = Agent(new Vector3(0, 30, 0));       // far above the mesh
        Assert.False(off.IsOnNavMesh);
        Assert.False(off.SetDestination(Vector3.Zero));
        // A point that is not a number is turned down, and the agent stays where it was.
        Assert.False(off.Warp(new Vector3(float.NaN, 0, 0)));
        off.IsStopped = true;
        off.IsStopped = false;
        // Without a path the remaining distance is 0, so that value alone does not mean the agent
        // has arrived.
        Assert.Equal(0f, off.RemainingDistance);
        h.Frames(3);
        Assert.Equal(new Vector3(0, 30, 0), off.Transform.Position);
        // A warp needs no earlier place on the mesh. The point 0.5 m up is brought down to the
        // ground, so y ends at 0.
        Assert.True(off.Warp(new Vector3(3, 0.5f, 3)));
        Assert.True(off.IsOnNavMesh);
        Assert.Equal(new Vector3(3, 0, 3), off.Transform.Position);

        var disabled = Agent(new Vector3(5, 0, 5));
        disabled.Enabled = false;
        Assert.False(disabled.IsOnNavMesh);
        Assert.False(disabled.SetDestination(Vector3.Zero));
        Assert.False(disabled.Warp(Vector3.Zero));
        h.Frames(3);
        Assert.Equal(new Vector3(5, 0, 5), disabled.Transform.Position);
        disabled.Enabled = true;
        // Works straight after enabling, with no frame in between.
        Assert.True(disabled.SetDestination(Vector3.Zero));
        // The refused destination leaves the earlier one in force, which is why HasPath is still
        // true.
        Assert.False(disabled.SetDestination(new Vector3(float.PositiveInfinity, 0, 0)));
        Assert.True(disabled.HasPath);
    }

    [Fact]
    public void StopResumeWarpTransformWritesAndPause()
    {
        using var h = new EngineHarness();
        NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field) });
        var agent = Agent(new Vector3(-20, 0, 0), speed: 4f);
        agent.SetDestination(new Vector3(20, 0, 0));
        h.Seconds(1);
        Assert.InRange(agent.Velocity.Length(), 3.9f, 4.01f);
        Assert.True(agent.Transform.Forward.X > 0.99f);
        float x = agent.Transform.Position.X;
        agent.IsStopped = true;
        h.Seconds(1);
        // Compared exactly: the agent stops at once and does not slide while it slows down.
        Assert.Equal(x, agent.Transform.Position.X);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // No new destination is set here, so stopping must have kept the path.
        agent.IsStopped = false;
        h.Seconds(1);
        Assert.True(agent.Transform.Position.X > x + 3);

        // The time scale is static, so it is put back below before the rest of the test needs
        // moving time.
        Time.TimeScale = 0;
        x = agent.Transform.Position.X;
        h.Seconds(1);
        Assert.Equal(x, agent.Transform.Position.X);
        Time.TimeScale = 1;

        // A written transform is taken over (and the agent re-plans), not snapped back.
        agent.Transform.Position = new Vector3(0, 0, 30);
        h.Frame();
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 30)) < 0.2f);
        // From (0, 30) to (20, 0) is about 36.1 m. The lower bound allows for what the agent walks
        // in the one frame since the move.
        Assert.InRange(agent.RemainingDistance, MathF.Sqrt(20 * 20 + 30 * 30) - 1f, MathF.Sqrt(20 * 20 + 30 * 30));

        Assert.True(agent.Warp(new Vector3(-5, 0, -5)));
        // A warp drops the path, so the agent stays put until it is given a new destination.
        Assert.False(agent.HasPath);
        h.Frame();
        Assert.Equal(new Vector3(-5, 0, -5), agent.Transform.Position);

        // With position updates off the transform stays put; turning them on takes the transform's spot.
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(20, 0, 0));
        h.Seconds(1);
        Assert.Equal(new Vector3(-5, 0, -5), agent.Transform.Position);
        agent.Transform.Position = new Vector3(-6, 0, -6);
        agent.UpdatePosition = true;
        h.Frame();
        // In one frame at 4 m/s the agent covers less than 0.07 m, so 0.2 m is enough to tell the
        // transform's new spot from the one the agent had reached by itself.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(-6, 0, -6)) < 0.2f);
    }

    [Fact]
    public void AgentsKeepApart()
    {
        using var h = new EngineHarness();
        NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field) });
        var a = Agent(new Vector3(-10, 0, 0));
        // The offset of 0.1 m keeps the two from meeting exactly head-on, where neither side would
        // be the nearer one to step to.
        var b = Agent(new Vector3(10, 0, 0.1f));
        a.SetDestination(new Vector3(10, 0, 0));
        b.SetDestination(new Vector3(-10, 0, 0));
        float closest = float.PositiveInfinity;
        // 400 frames are about 6.7 s, or 33 m at 5 m/s, which leaves time for a detour on the way
        // of 20 m.
        for (int i = 0; i < 400; i++)
        {
            h.Frame();
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        // Two radii of 0.5 add up to 1 m, so agents may overlap by less than 0.1 m. The next check
        // makes sure they passed each other and did not simply stop short.
        Assert.True(closest > 0.9f, $"agents came within {closest}");
        Assert.True(a.Transform.Position.X > 9 && b.Transform.Position.X < -9);
    }

    [Fact]
    public void PathsPreferCheapAreasAndPartialPathsEndAtTheNearestReachablePoint()
    {
        using var h = new EngineHarness();
        // A 6 m wide marsh strip across the middle, costly to cross except at a gap at x 30..34.
        var marsh = Bounds.FromMinMax(new Vector3(-50, -1, -3), new Vector3(30, 1, 3));
        var data = NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field), NavMeshSource.Area(marsh, 4) });
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -20), new Vector3(0, 0, 20), NavMesh.AllAreas, path));
        Assert.Equal(40f, path.Length, 1);
        // Applies to the mesh as it stands, without a rebuild. Crossing 6 m of marsh now counts as
        // 120, while the way past its end at x = 30 is about 2 × 34.5 + 6 = 75 m, so the detour
        // wins.
        NavMesh.SetAreaCost(4, 20f);
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -20), new Vector3(0, 0, 20), NavMesh.AllAreas, path));
        Assert.True(path.Length > 70f, $"went through the marsh: {path.Length}");
        Assert.Contains(path.Corners, c => c.X >= 29.9f);

        // Cut the gap off: without area 4 the far side is unreachable, so the path stops at the marsh's edge.
        var wallOff = Bounds.FromMinMax(new Vector3(30, -1, -3), new Vector3(50, 1, 3));
        NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field), NavMeshSource.Area(marsh, 4), NavMeshSource.Area(wallOff, -1) });
        // True means that a path was found, even a partial one, so callers have to read Status to
        // learn whether it reaches the target.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -20), new Vector3(0, 0, 20), 1 << 0, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.Equal(-3f, path.Corners[^1].Z, 1);
    }

    [Fact]
    public void AnAgentWithAStoppingDistanceHaltsThatFarShortAndReportsIt()
    {
        using var h = new EngineHarness();
        NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field) });
        var agent = Agent(new Vector3(-20, 0, 0), speed: 6f);
        agent.StoppingDistance = 3f;
        agent.SetDestination(new Vector3(20, 0, 0));
        // The stopping distance is not taken off: the full 40 m are reported.
        Assert.Equal(40f, agent.RemainingDistance, 2);
        h.Seconds(10);
        Assert.Equal(17f, agent.Transform.Position.X, 1);
        // The agent halts 3 m short and the value stays near 3, so code waiting for arrival has to
        // compare with StoppingDistance and not with 0.
        Assert.Equal(3f, agent.RemainingDistance, 1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(new Vector3(20, 0, 0), agent.Destination);
    }

    [Fact]
    public void ATargetOnAnotherIslandOrHighInTheAirGivesAPartialPathToTheNearestReachableGround()
    {
        using var h = new EngineHarness();
        // A moat (x in [10, 14]) cuts an island off the east side of the field.
        var moat = Bounds.FromMinMax(new Vector3(10, -1, -50), new Vector3(14, 1, 50));
        var data = NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field), NavMeshSource.Area(moat, -1) });
        Assert.Equal(2, data.IslandCount);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-20, 0, 0), new Vector3(30, 0, 7), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The target at (30, 7) lies straight across the moat, so the nearest point on the near
        // side is (10, 7).
        Assert.Equal(10f, path.Corners[^1].X, 1);
        Assert.Equal(7f, path.Corners[^1].Z, 1);

        // A flying target far above the ground: the path leads under it.
        Assert.True(NavMesh.CalculatePath(new Vector3(-20, 0, 0), new Vector3(-5, 80, 12), NavMesh.AllAreas, path));
        // The path ends right under the target, yet it counts as partial because the target itself
        // is 80 m up.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.Equal(new Vector3(-5, 0, 12), path.Corners[^1]);
    }

    [Fact]
    public void ChasingAMovingTargetFollowsItWithoutCuttingThroughTheWall()
    {
        using var h = new EngineHarness();
        var wall = Wall();
        NavMesh.Build(new NavMeshBuildSettings(), new[] { NavMeshSource.FlatGround(Field), NavMeshSource.Obstacle(wall) });
        var agent = Agent(new Vector3(-10, 0, 0), speed: 6f);
        var prey = new Vector3(10, 0, -5);
        for (int i = 0; i < 60 * 12; i++)
        {
            // At 3 m/s for 12 s the target covers 36 m, from z = -5 to 31, and so passes the
            // wall's end at 20 during the chase.
            prey.Z += 3f / 60f;   // the target walks along the far side of the wall
            // A new destination in every frame makes the agent plan again while walking, which
            // must neither stall it nor let it cut the corner.
            agent.SetDestination(prey);
            h.Frame();
            var p = agent.Transform.Position;
            var nearest = wall.ClosestPoint(new Vector3(p.X, 1.5f, p.Z));
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(nearest.X, nearest.Z)) >= 0.49f, $"agent at {p} cut through the wall");
            // The path always ends at the target and the remaining distance follows it.
            Assert.True(Vector3.Distance(agent.Destination, prey) < 0.01f, $"frame {i}: destination {agent.Destination} prey {prey} corners {string.Join(" ", agent.PathCorners)}");
        }
        // The target is still moving at the end, so the agent at 6 m/s has to have caught up and
        // be keeping pace.
        Assert.True(Vector3.Distance(agent.Transform.Position, prey) < 1f, $"agent {agent.Transform.Position} prey {prey}");
    }
}
