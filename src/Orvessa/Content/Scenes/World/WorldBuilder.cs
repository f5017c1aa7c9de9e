using System.Numerics;
using System.Runtime.CompilerServices;
using Hearth;
using Hearth.Locomotion;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.Terrain;
using Vantorin.Content.Models;
using Vantorin.Game;

namespace Vantorin.Content.Scenes.World;

/// <summary>
/// Builds the open world from the layout file: the sculpted land as chunked terrain with levels of detail and its
/// collider, the sea and lakes (drawn, swimmable and a trigger for the water probe), batched forests, rocks and
/// meadows, a village on every flat, the dragon's home, and the creatures' navigation grid. The land, the scenery
/// batches and the navigation grid of a layout are made once and reused by later loads of the scene.
/// </summary>
public static class WorldBuilder
{
    public const string LayoutFile = "Content/Data/World/layout.json";

    private sealed record CachedWorld(WorldLand Land, List<SceneryItem> Items, List<SceneryBatch> Batches);

    private static readonly object gate = new();
    private static readonly Dictionary<(string, int), CachedWorld> cache = new();
    private static readonly Dictionary<(string, int), WorldPreparation> preparing = new();
    private static readonly ConditionalWeakTable<Engine, Dictionary<(string, int), NavMeshData>> navCache = new();

    /// <summary>How many times land and scenery were generated (not taken from the cache), for tests and figures.</summary>
    public static int Generations { get; private set; }

    /// <summary>Where the last build's time went, for the benchmark.</summary>
    public static string LastReport { get; private set; } = "";

    private static int bakes;

    /// <summary>How many navigation bakes ran.</summary>
    public static int Bakes => Volatile.Read(ref bakes);

    public static WorldLayout LoadLayout() => LoadPlan().Layout;

    public static WorldPlan LoadPlan()
    {
        var path = Path.Combine(AppContext.BaseDirectory, LayoutFile);
        if (!File.Exists(path)) throw new FileNotFoundException($"World layout '{LayoutFile}' is missing beside the game", path);
        return WorldPlan.FromJson(File.ReadAllText(path), path);
    }

    /// <summary>Builds the shipped world when given its layout (the layout alone carries no home, rivers or roads).</summary>
    public static WorldContext Build(WorldLayout layout, int vegetationDensityPercent = 100)
    {
        var plan = LoadPlan();
        if (plan.Layout.ToJson() != layout.ToJson()) plan = new WorldPlan { Layout = layout, Source = layout.ToJson() };
        return Build(plan, vegetationDensityPercent);
    }

    /// <summary>
    /// Starts making the plan's land and scenery on workers, so the scene that builds the world later takes them
    /// from the cache in one short frame. Advance the preparation once a frame on the main thread.
    /// </summary>
    public static WorldPreparation Prepare(WorldPlan plan, int vegetationDensityPercent = 100)
    {
        var key = (plan.Source, vegetationDensityPercent);
        lock (gate)
        {
            if (cache.ContainsKey(key)) return WorldPreparation.Ready;
            if (!preparing.TryGetValue(key, out var p)) preparing[key] = p = new WorldPreparation(plan, vegetationDensityPercent);
            return p;
        }
    }

    internal static void Store(WorldPlan plan, int vegetationDensityPercent, WorldLand land, List<SceneryItem> items, List<SceneryBatch> batches, string report)
    {
        var key = (plan.Source, vegetationDensityPercent);
        lock (gate)
        {
            preparing.Remove(key);
            if (cache.ContainsKey(key)) return;
            cache[key] = new CachedWorld(land, items, batches);
            Generations++;
            LastPreparation = report;
        }
        ShedScratch();
    }

    /// <summary>
    /// Making the land and the scenery leaves some hundred megabytes of scratch (builders, weld tables, coarse
    /// copies); collected at once, before the scene's first uploads and programs add to the process, it never
    /// stacks onto them. A background collection, so the frames on screen go on.
    /// </summary>
    private static void ShedScratch() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);

    internal static void Forget(WorldPlan plan, int vegetationDensityPercent)
    {
        lock (gate) preparing.Remove((plan.Source, vegetationDensityPercent));
    }

    /// <summary>Where the last preparation's time went.</summary>
    public static string LastPreparation { get; private set; } = "";

    /// <summary>Call while a scene is being built; the navigation grid is made current for the engine.</summary>
    public static WorldContext Build(WorldPlan plan, int vegetationDensityPercent = 100)
    {
        WorldContext? world = null;
        foreach (var _ in BuildInSteps(plan, vegetationDensityPercent, w => world = w)) { }
        _ = world!.Navigation;
        return world;
    }

    /// <summary>
    /// The world built a part at a time for a scene built over several frames; each step yields the progress (0..1)
    /// and the last hands the world to <paramref name="built"/>. Its navigation grid is then still baking on a
    /// worker: read <see cref="WorldContext.Navigation"/> once <see cref="WorldContext.NavigationReady"/> says so.
    /// </summary>
    public static IEnumerable<float> BuildInSteps(WorldPlan plan, int vegetationDensityPercent, Action<WorldContext> built)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var key = (plan.Source, vegetationDensityPercent);
        WorldPreparation? started;
        lock (gate) preparing.TryGetValue(key, out started);
        // A preparation under way is finished here rather than done twice.
        started?.Finish();
        string report = started is null ? "cached land and scenery" : "land and scenery finished from a preparation";
        CachedWorld cached;
        lock (gate)
        {
            if (!cache.TryGetValue(key, out cached!))
            {
                var land = WorldLand.Build(plan);
                double landMs = sw.Elapsed.TotalMilliseconds;
                var items = WorldScenery.Place(land, vegetationDensityPercent);
                cached = new CachedWorld(land, items, WorldScenery.Batch(items));
                report = $"land {landMs:F0} ms, scenery {sw.Elapsed.TotalMilliseconds - landMs:F0} ms ({items.Count} items, {cached.Batches.Count} batches)";
                cache[key] = cached;
                Generations++;
                ShedScratch();
            }
        }
        var terrain = cached.Land.Terrain;
        var root = new GameObject("World");

        var ground = terrain.CreateTerrainObject("Terrain", GameLayers.Ground);
        ground.Transform.SetParent(root.Transform);
        var lod = ground.AddComponent<TerrainLod>();
        var material = new Material("Terrain");
        foreach (var chunk in cached.Land.Chunks)
        {
            var go = new GameObject(chunk.Name) { Layer = GameLayers.Ground };
            go.Transform.SetParent(ground.Transform);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = chunk.Lods[^1]!;
            r.Material = material;
            r.CastShadows = false;
            if (!chunk.Sunken) lod.Chunks.Add((r, chunk));
        }

        var (surface, volume) = BuildWater(terrain, root);
        yield return 0.15f;

        var scenery = new GameObject("Scenery");
        scenery.Transform.SetParent(root.Transform);
        var obstacles = WorldScenery.Instantiate(cached.Batches, cached.Items, scenery);
        var detail = ground.AddComponent<TerrainDetail>();
        foreach (var r in scenery.GetComponentsInChildren<MeshRenderer>())
            if (r.Kind == RenderKind.Detail) detail.Details.Add(r);
        ground.AddComponent<Vantorin.Settings.QualitySettingsTerrain>();
        yield return 0.4f;

        var rng = new RandomSource(plan.Layout.Seed ^ 0x71a6e);
        var villages = new List<VillageParts>();
        var flats = plan.Layout.Flats;
        for (int i = 0; i < flats.Count; i++)
        {
            villages.Add(VillageBuilder.Build(cached.Land, flats[i], root, rng));
            yield return 0.4f + 0.4f * (i + 1) / flats.Count;
        }
        var home = HomeBuilder.Build(cached.Land, root);
        FordStones(cached.Land, root);

        foreach (var v in villages)
        {
            foreach (var b in v.Buildings) obstacles.AddRange(b.GetComponents<Collider>());
            foreach (var p in v.Props) obstacles.AddRange(p.GetComponents<Collider>());
        }
        obstacles.AddRange(home.Obstacles);
        double beforeNav = sw.Elapsed.TotalMilliseconds;
        var nav = NavFor(plan, vegetationDensityPercent, terrain, obstacles);
        LastReport = report + $"; objects by {beforeNav:F0} ms, navigation {(nav.IsCompleted ? "cached" : "baking on a worker")}";

        var start = home.Start;
        start.Y = terrain.HeightAt(start.X, start.Z) + 0.5f;
        built(new WorldContext
        {
            Terrain = terrain, Land = cached.Land, Root = root, Villages = plan.Layout.Flats, VillageParts = villages,
            PlayerStart = start, PlayerStartYaw = home.StartYaw, Home = home.Center, WaterVolume = volume, WaterSurface = surface,
            Baking = nav, TerrainLod = lod, BuildMilliseconds = sw.Elapsed.TotalMilliseconds, HomeSite = home,
        });
        yield return 1f;
    }

    /// <summary>The navigation grid of the plan: the engine's from an earlier load, or baked on a worker from the obstacles as they stand now.</summary>
    private static Task<NavMeshData> NavFor(WorldPlan plan, int density, TerrainData terrain, List<Collider> obstacles)
    {
        var perEngine = navCache.GetOrCreateValue(Engine.Current);
        var key = (plan.Source, density);
        lock (perEngine)
            if (perEngine.TryGetValue(key, out var cachedData)) return Task.FromResult(cachedData);
        var settings = new NavMeshBuildSettings
        {
            CellSize = 1f,
            AgentRadius = 0.5f,
            MaxSlope = 38f,
            StepHeight = 0.5f,
            WaterHeight = terrain.WaterHeight,
            MaxWaterDepth = 0.25f,
        };
        var sources = new List<NavMeshSource> { NavMeshSource.Ground(terrain.Field) };
        foreach (var c in obstacles) sources.Add(NavMeshSource.Obstacle(c));
        return Task.Run(() =>
        {
            var data = NavMeshData.Build(settings, sources);
            lock (perEngine)
            {
                if (perEngine.TryGetValue(key, out var other)) return other;
                perEngine[key] = data;
            }
            Interlocked.Increment(ref bakes);
            return data;
        });
    }

    /// <summary>
    /// The sea and the lakes: one wavy surface drawn at the water's height, and a trigger volume whose top is that
    /// surface and whose transform stands on it (the underwater camera reads the height from there), marked
    /// swimmable.
    /// </summary>
    private static (WaterSurface, GameObject) BuildWater(TerrainData terrain, GameObject root)
    {
        var water = new GameObject("WaterSurface") { Layer = GameLayers.Water };
        water.Transform.SetParent(root.Transform);
        water.Transform.Position = new Vector3(0, terrain.WaterHeight, 0);
        var surface = water.AddComponent<WaterSurface>();
        float size = terrain.Layout.Size * 1.8f;
        surface.Size = new Vector2(size, size);
        surface.Resolution = 56;
        surface.WaveHeight = 0.1f;

        var b = terrain.Water.Bounds;
        var volume = new GameObject("WaterVolume") { Layer = GameLayers.Water };
        volume.Transform.SetParent(root.Transform);
        volume.Transform.Position = new Vector3(b.Center.X, terrain.WaterHeight, b.Center.Z);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = b.Size;
        box.Center = new Vector3(0, -b.Size.Y * 0.5f, 0);
        WaterBody.AddTo(volume, terrain.Water);
        return (surface, volume);
    }

    /// <summary>Flat stones across each ford, so the crossing reads as one from the bank.</summary>
    private static void FordStones(WorldLand land, GameObject root)
    {
        if (land.Fords.Count == 0 || !ModelCatalog.Contains("Rock4")) return;
        var holder = new GameObject("Fords");
        holder.Transform.SetParent(root.Transform);
        int k = 0;
        foreach (var ford in land.Fords)
            for (int i = -2; i <= 2; i++)
            {
                var p = ford + new Vector2(MathF.Sin(k * 2.3f) * 1.2f, MathF.Cos(k * 1.7f) * 1.2f) + new Vector2(i * 1.6f, i * 0.9f);
                k++;
                var stone = ModelCatalog.Build("Rock4");
                stone.Layer = GameLayers.Prop;
                stone.Transform.SetParent(holder.Transform);
                stone.Transform.Position = new Vector3(p.X, land.Terrain.WaterHeight - 0.2f, p.Y);
                stone.Transform.LocalScale = new Vector3(2.2f, 1.4f, 2.2f);
                stone.Transform.Rotation = MathX.Euler(0, k * 47f, 0);
            }
    }

    internal static bool NearVillage(WorldLayout layout, float x, float z, float margin)
    {
        foreach (var f in layout.Flats)
        {
            float dx = x - f.X, dz = z - f.Z;
            float r = f.Radius + margin;
            if (dx * dx + dz * dz < r * r) return true;
        }
        return false;
    }

    /// <summary>Forgets every cached world (tests of the cache itself).</summary>
    internal static void ClearCache()
    {
        lock (gate) cache.Clear();
    }
}
