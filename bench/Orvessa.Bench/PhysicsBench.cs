/*
 * Builds one seeded world of terrain, static colliders, trigger volumes and walking agents, then
 * times physics steps, navigation steps and path queries on it and prints the figures to the
 * console. The phases run in a fixed order on shared state, and each later phase inherits the
 * scene the earlier ones left. A single random generator feeds positions, speeds and destinations
 * in turn, so adding or moving one draw changes everything after it. Samples go into arrays that
 * Median and Percentile reduce to the printed numbers.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Simulation;
using Hearth.Terrain;
using Hearth.Testing;

namespace Orvessa.Bench;

/// <summary>
/// Physics and navigation on a 1 km × 1 km generated world: 300 walking agents (kinematic bodies with capsule
/// colliders), 2,000 static colliders (houses and trees) and 100 trigger volumes; then path queries across the world.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Sums trigger events over the whole scene: the fields are static, so the scripts on all 100
    /// boxes add to the same two totals, which Run zeroes after the warm-up.
    /// </summary>
    private sealed class Counter : Script
    {
        public static int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    public static void Run()
    {
        using var h = new EngineHarness(rethrow: false);
        var rng = new Random(42);
        var layout = new WorldLayout
        {
            Seed = 42,
            Size = 1024,
            CellSize = 2,
            SeaBorder = 70,
            RandomHills = 14,
            Lakes = { new LayoutLake { X = -150, Z = 120, Radius = 60, Depth = 6 }, new LayoutLake { X = 200, Z = -180, Radius = 45, Depth = 5 } },
            Flats = { new LayoutFlat { Name = "village", X = 120, Z = 150, Radius = 50 }, new LayoutFlat { Name = "town", X = -200, Z = -150, Radius = 70 } },
        };
        var sw = Stopwatch.StartNew();
        var terrain = TerrainGenerator.Generate(layout);
        Console.WriteLine($"terrain {terrain.Field.SamplesX}×{terrain.Field.SamplesZ} samples generated in {sw.Elapsed.TotalMilliseconds:0} ms");
        terrain.CreateTerrainObject();
        terrain.CreateWaterObject();

        // Rejection sampling: draws points until one lies more than 0.5 above the water on a slope
        // under 30. Nothing else ends the loop, so the layout must have such land within the
        // inset, and each call uses up a varying number of random draws.
        Vector3 RandomLand(float inset = 450f)
        {
            while (true)
            {
                // NextDouble lies in [0, 1), so each coordinate falls in [-inset, inset): a draw
                // of 0.75 with an inset of 450 gives 225.
                float x = (float)(rng.NextDouble() * 2 - 1) * inset, z = (float)(rng.NextDouble() * 2 - 1) * inset;
                float y = terrain.HeightAt(x, z);
                if (y > terrain.WaterHeight + 0.5f && terrain.Field.SampleSlope(x, z) < 30f) return new Vector3(x, y, z);
            }
        }

        for (int i = 0; i < 2000; i++)
        {
            var p = RandomLand();
            // Every tenth object is a house, so the 2,000 split into 200 boxes and 1,800 capsules.
            var go = new GameObject(i % 10 == 0 ? "house" : "tree");
            if (i % 10 == 0)
            {
                // The lift of 2 is half the collider's height of 4, so a box centred on the object
                // stands with its base at the sampled ground height; the trees get the same lift.
                go.Transform.SetPositionAndRotation(p + new Vector3(0, 2, 0), MathX.Euler(0, rng.Next(360), 0));
                go.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 8);
            }
            else
            {
                go.Transform.Position = p + new Vector3(0, 2, 0);
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.4f;
                c.Height = 4f;
            }
        }
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("trigger");
            go.Transform.Position = RandomLand() + new Vector3(0, 1, 0);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(12, 4, 12);
            box.IsTrigger = true;
            go.AddComponent<Counter>();
        }

        sw.Restart();
        // Baked while the houses and trees exist but the walkers do not, so the walkers' own
        // capsules cannot shape the mesh they walk on.
        var mesh = NavMesh.BuildFromScene(new NavMeshBuildSettings { WaterHeight = terrain.WaterHeight });
        Console.WriteLine($"navigation bake: {mesh.Width}×{mesh.Depth} cells, {mesh.WalkableCellCount} walkable, {mesh.RegionCount} regions, {sw.Elapsed.TotalMilliseconds:0} ms");

        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("walker");
            go.Transform.Position = RandomLand(400f);
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f;
            cap.Height = 1.6f;
            // Half the height of 1.6, which puts the capsule's lower end at the object's origin,
            // the ground point from RandomLand.
            cap.Center = new Vector3(0, 0.8f, 0);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 2f + (float)rng.NextDouble() * 3f;
            agents.Add(agent);
        }
        h.Frame();
        // Counted once, after the first frame; the report prints this number and not the state at
        // the end of the run.
        int onMesh = agents.Count(a => a.IsOnNavMesh);
        foreach (var a in agents) a.SetDestination(RandomLand(400f));

        // Both systems are stepped directly instead of through whole frames, so the timings hold
        // their work alone.
        var physics = Physics.World;
        var nav = h.Engine.GetOrAddSystem<NavigationSystem>();
        const float dt = 0.02f;
        int replans = 0;
        // Gives a new goal to agents on the mesh with less than 1 left to go, so that the crowd
        // keeps moving for as long as it is measured, and counts each one in replans.
        void Retarget()
        {
            foreach (var a in agents)
                if (a.IsOnNavMesh && a.RemainingDistance < 1f)
                {
                    a.SetDestination(RandomLand(400f));
                    replans++;
                }
        }

        // Unmeasured warm-up of 300 × 0.02 = 6 simulated seconds, so that one-time costs such as
        // JIT compilation and the first plans fall before the samples. The counters are zeroed
        // after it for the same reason.
        for (int i = 0; i < 300; i++)
        {
            physics.FixedStep(dt);
            nav.Step(dt);
            Retarget();
        }
        const int steps = 2000;
        var both = new double[steps];
        var phys = new double[steps];
        var navs = new double[steps];
        replans = 0;
        Counter.Enters = Counter.Exits = 0;
        // Read after the sample arrays exist, which keeps them out of the bytes-per-step figure.
        // It counts this thread's allocations only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int slow = 0, slowWithGc = 0, slowWithReplan = 0;
        for (int i = 0; i < steps; i++)
        {
            // Both counts are noted before the step, so a slow step can be matched with a
            // collection or a re-plan that happened inside it; one step may count as both.
            int gcs = GC.CollectionCount(0);
            int plans = replans;
            long t0 = Stopwatch.GetTimestamp();
            physics.FixedStep(dt);
            long t1 = Stopwatch.GetTimestamp();
            nav.Step(dt);
            // Inside the navigation interval on purpose of the sums below: choosing new goals and
            // setting them is charged to navigation, not to physics.
            Retarget();
            long t2 = Stopwatch.GetTimestamp();
            // Ticks to milliseconds: at 10,000,000 ticks per second, 5,000 ticks give 0.5 ms.
            phys[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            navs[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            both[i] = phys[i] + navs[i];
            if (both[i] > 2.0)
            {
                slow++;
                if (GC.CollectionCount(0) != gcs) slowWithGc++;
                if (replans != plans) slowWithReplan++;
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Mean of the agents' speeds at the last step, not an average over the run; agents off the
        // mesh are included.
        float walked = agents.Sum(a => a.Velocity.Length()) / agents.Count;
        Console.WriteLine($"agents on the mesh: {onMesh}/{agents.Count}, mean speed now {walked:0.00} m/s, re-plans {replans}, trigger enters {Counter.Enters}, exits {Counter.Exits}, colliders {physics.ColliderCount}");
        Console.WriteLine($"physics + navigation step: median {Median(both):0.000} ms, p95 {Percentile(both, 0.95):0.000} ms, max {both.Max():0.000} ms (target ≤ 2 ms)");
        Console.WriteLine($"  steps over 2 ms: {slow} of {steps} ({slowWithGc} with a collection, {slowWithReplan} with a re-plan)");
        Console.WriteLine($"  physics alone: median {Median(phys):0.000} ms; navigation alone: median {Median(navs):0.000} ms; allocated {allocated / (double)steps:0} B/step");

        // What the static colliders cost when nothing moves: one version check each.
        foreach (var a in agents) a.Enabled = false;
        // An untimed step after the agents are switched off, so that changes left from the walk
        // are not charged to the idle samples.
        physics.FixedStep(dt);
        var idle = new double[200];
        for (int i = 0; i < idle.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            physics.SyncTransforms();
            idle[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        Console.WriteLine($"  bringing {physics.ColliderCount} colliders up to date with nothing moved: median {Median(idle):0.0} µs");
        foreach (var a in agents) a.Enabled = true;

        // Dynamic bodies: 200 balls, crates and capsules dropped in a heap on the village flat.
        var village = new Vector3(120, terrain.HeightAt(120, 150), 150);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("prop");
            // Two layers of 10 × 10 props, 1.1 apart, with up to 1 of random height. For i = 137
            // the column is 7, the row 3 and the layer 1: x offset 2.7, z offset -1.7, height 3.5
            // to 4.5. The widest prop is 1.0 across, so neighbours in a layer start apart.
            go.Transform.Position = village + new Vector3((i % 10) * 1.1f - 5, 2 + (i / 100) * 1.5f + (float)rng.NextDouble(), (i / 10 % 10) * 1.1f - 5);
            switch (i % 3)
            {
                case 0: go.AddComponent<SphereCollider>().Radius = 0.5f; break;
                case 1: go.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.9f); break;
                default:
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.Radius = 0.35f;
                    cap.Height = 1.4f;
                    break;
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 50;
            rb.FreezeRotation = true;
        }
        // No warm-up here: the 500 samples span 10 simulated seconds from the drop on, so falling
        // and first impacts are part of the figure.
        var dyn = new double[500];
        for (int i = 0; i < dyn.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            physics.FixedStep(dt);
            dyn[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Console.WriteLine($"with 200 dynamic bodies heaped as well: physics step median {Median(dyn):0.000} ms, p95 {Percentile(dyn, 0.95):0.000} ms");

        // Path queries between far-apart points of the world: the same 1,000 pairs in five rounds; the machine is
        // shared, so the quietest round's median is the figure for one core.
        var path = new NavMeshPath();
        var pairs = new List<(Vector3 A, Vector3 B)>();
        while (pairs.Count < 1000)
        {
            var a = RandomLand(480f);
            var b = RandomLand(480f);
            // Distance on the ground plane, height ignored. The square of ±480 has a diagonal of
            // about 1,358, which leaves room for pairs 700 apart.
            if (Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) >= 700f) pairs.Add((a, b));
        }
        // The first 200 pairs run once untimed, to warm up the query code before round 0.
        foreach (var (a, b) in pairs.Take(200)) mesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        int complete = 0;
        float lengths = 0;
        long expanded = 0;
        var medians = new List<double>();
        var p95s = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            var times = new double[pairs.Count];
            for (int i = 0; i < pairs.Count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bool ok = mesh.CalculatePath(pairs[i].A, pairs[i].B, NavMesh.AllAreas, path);
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                // Later rounds repeat the same pairs, so the expansion, completion and length
                // totals come from round 0 alone. They are read after the clock stops and before
                // the next query refills the shared path.
                if (round > 0) continue;
                expanded += mesh.LastExpansions;
                if (ok && path.Status == NavMeshPathStatus.PathComplete)
                {
                    complete++;
                    lengths += path.Length;
                }
            }
            medians.Add(Median(times));
            p95s.Add(Percentile(times, 0.95));
        }
        // The lowest median and the lowest p95 are picked separately, so they may come from
        // different rounds.
        Console.WriteLine($"path query across the world (≥ 700 m apart, {pairs.Count} pairs × 5 rounds): best-round median {medians.Min():0.000} ms (rounds {string.Join(", ", medians.Select(m => m.ToString("0.000")))}), p95 {p95s.Min():0.000} ms (target ≤ 0.2 ms median)");
        // With no complete path the divisor is 1 and the mean prints as 0 instead of NaN.
        Console.WriteLine($"  regions expanded {expanded / (double)pairs.Count:0} per query, complete {complete}, mean length {lengths / Math.Max(1, complete):0} m");
    }

    private static double Median(double[] xs) => Percentile(xs, 0.5);

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their order, and returns an actual sample without
    /// interpolating: for 1,000 values and q = 0.95 the index is (int)949.05 = 949, and for 2,000
    /// values the median is index 999, the lower of the middle two. xs must not be empty, as Clamp
    /// throws when its upper bound is -1.
    /// </summary>
    private static double Percentile(double[] xs, double q)
    {
        var sorted = (double[])xs.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(q * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
