using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.Terrain;
using Vantorin.Content.Models;

namespace Vantorin.Content.Scenes.World;

/// <summary>What the world builder made, for the scene builders that place the player, spawners and quests.</summary>
public sealed class WorldContext
{
    public required TerrainData Terrain { get; init; }
    public required GameObject Root { get; init; }
    public required IReadOnlyList<LayoutFlat> Villages { get; init; }
    public required Vector3 PlayerStart { get; init; }
    public required GameObject WaterVolume { get; init; }
    public float WaterHeight => Terrain.WaterHeight;
}

/// <summary>
/// Builds the open world from the layout file: terrain chunks and collider, the sea and lakes, forests, rocks and
/// meadows by terrain zone, and a village on every flat. Scenery is merged into chunk batches for drawing.
/// </summary>
public static class WorldBuilder
{
    public const string LayoutFile = "Content/Data/World/layout.json";
    private const int ChunkStep = 2;

    public static WorldLayout LoadLayout()
    {
        var path = Path.Combine(AppContext.BaseDirectory, LayoutFile);
        if (!File.Exists(path)) throw new FileNotFoundException($"World layout '{LayoutFile}' is missing beside the game", path);
        return WorldLayout.Load(path);
    }

    public static WorldContext Build(WorldLayout layout, int vegetationDensityPercent = 100)
    {
        var root = new GameObject("World");
        var terrain = TerrainGenerator.Generate(layout);
        terrain.Palette[TerrainZone.Grass] = Color.FromHex("#5f8a3c");
        terrain.Palette[TerrainZone.Forest] = Color.FromHex("#446b2f");
        terrain.Palette[TerrainZone.Village] = Color.FromHex("#8a8552");

        var ground = terrain.CreateTerrainObject("Terrain", GameLayers.Ground);
        ground.Transform.SetParent(root.Transform);
        BuildTerrainChunks(terrain, ground);

        BuildWater(terrain, root);
        var volume = terrain.CreateWaterObject("WaterVolume", GameLayers.Water);
        volume.Transform.SetParent(root.Transform);

        var rng = new RandomSource(layout.Seed ^ 0x5eed);
        var scenery = new GameObject("Scenery");
        scenery.Transform.SetParent(root.Transform);
        ScatterScenery(terrain, layout, scenery, rng, vegetationDensityPercent);
        foreach (var flat in layout.Flats) VillageBuilder.Build(terrain, flat, root, rng);
        StaticBatching.Combine(scenery);

        var start = layout.Flats.Count > 0 ? new Vector3(layout.Flats[0].X + layout.Flats[0].Radius + 12f, 0, layout.Flats[0].Z) : Vector3.Zero;
        start.Y = terrain.HeightAt(start.X, start.Z) + 0.5f;
        return new WorldContext { Terrain = terrain, Root = root, Villages = layout.Flats, PlayerStart = start, WaterVolume = volume };
    }

    private static void BuildTerrainChunks(TerrainData terrain, GameObject ground)
    {
        var material = new Material("Terrain");
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        for (int cz = 0; cz < terrain.ChunkCountZ; cz++)
            for (int cx = 0; cx < terrain.ChunkCountX; cx++)
            {
                positions.Clear();
                normals.Clear();
                colors.Clear();
                indices.Clear();
                var chunk = terrain.GetChunk(cx, cz);
                terrain.BuildChunkMesh(chunk, ChunkStep, positions, normals, colors, indices);
                if (indices.Count == 0) continue;
                var mesh = Facet($"Terrain {cx},{cz}", positions, colors, indices);
                var go = new GameObject($"Chunk {cx},{cz}") { Layer = GameLayers.Ground };
                go.Transform.SetParent(ground.Transform);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
                r.CastShadows = false;
            }
    }

    /// <summary>Unshares vertices so every triangle is flat-shaded with its own colour, the look of the whole game.</summary>
    private static Mesh Facet(string name, List<Vector3> positions, List<Color> colors, List<int> indices)
    {
        var v = new Vector3[indices.Count];
        var n = new Vector3[indices.Count];
        var c = new Color[indices.Count];
        var idx = new int[indices.Count];
        for (int i = 0; i < indices.Count; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var d = positions[indices[i + 2]];
            var normal = Mesh.FaceNormal(a, b, d);
            var color = Color.Lerp(Color.Lerp(colors[indices[i]], colors[indices[i + 1]], 0.5f), colors[indices[i + 2]], 0.34f);
            // A little shade per face keeps large flats from looking like plastic.
            float shade = 0.96f + 0.08f * Hash(a.X * 0.37f + a.Z * 1.91f);
            color = new Color(color.R * shade, color.G * shade, color.B * shade);
            for (int k = 0; k < 3; k++)
            {
                v[i + k] = k == 0 ? a : k == 1 ? b : d;
                n[i + k] = normal;
                c[i + k] = color;
                idx[i + k] = i + k;
            }
        }
        var mesh = new Mesh(name) { Vertices = v, Normals = n, Colors = c, Indices = idx };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static float Hash(float x)
    {
        float s = MathF.Sin(x * 12.9898f) * 43758.5453f;
        return s - MathF.Floor(s);
    }

    private static void BuildWater(TerrainData terrain, GameObject root)
    {
        var water = new GameObject("WaterSurface") { Layer = GameLayers.Water };
        water.Transform.SetParent(root.Transform);
        water.Transform.Position = new Vector3(0, terrain.WaterHeight, 0);
        var r = water.AddComponent<MeshRenderer>();
        float half = terrain.Layout.Size * 1.5f;
        r.Mesh = MeshPrimitives.Plane(half * 2f, 24, new Color(0.20f, 0.47f, 0.66f));
        r.Material = new Material("Water") { Blend = BlendMode.Transparent, Color = new Color(1, 1, 1, 0.78f), Glossiness = 0.7f };
        r.CastShadows = false;
    }

    private static readonly string[] forestTrees = { "Pine", "Pine", "Oak", "Birch", "Oak" };
    private static readonly string[] grassTrees = { "Oak", "Birch", "Willow" };
    private static readonly string[] shoreTrees = { "Palm" };
    private static readonly string[] bushes = { "Bush", "BerryBush", "ThornBush" };
    private static readonly string[] rocks = { "Rock1", "Rock2", "Rock3", "Rock4" };
    private static readonly string[] ground = { "GrassTuft", "Flowers" };

    private static void ScatterScenery(TerrainData terrain, WorldLayout layout, GameObject parent, RandomSource rng, int densityPercent)
    {
        float half = layout.Size * 0.5f - layout.SeaBorder * 0.5f;
        int attempts = 10000 * densityPercent / 100;
        for (int i = 0; i < attempts; i++)
        {
            float x = rng.Range(-half, half), z = rng.Range(-half, half);
            if (NearVillage(layout, x, z, 10f)) continue;
            var s = terrain.Sample(x, z);
            if (s.Position.Y < terrain.WaterHeight + 0.3f) continue;
            string? name = null;
            float scale = 1f;
            switch (s.Zone)
            {
                case TerrainZone.Forest:
                    name = rng.Value < 0.8f ? Pick(forestTrees, rng) : Pick(bushes, rng);
                    scale = rng.Range(0.8f, 1.35f);
                    break;
                case TerrainZone.Grass:
                    float roll = rng.Value;
                    if (roll < 0.08f) name = Pick(grassTrees, rng);
                    else if (roll < 0.16f) name = Pick(bushes, rng);
                    else if (roll < 0.22f) name = Pick(rocks, rng);
                    else if (roll < 0.42f) name = Pick(ground, rng);
                    scale = rng.Range(0.8f, 1.2f);
                    break;
                case TerrainZone.Shore:
                    if (rng.Value < 0.12f) name = Pick(shoreTrees, rng);
                    else if (rng.Value < 0.1f) name = Pick(rocks, rng);
                    break;
                case TerrainZone.Rock:
                case TerrainZone.Highland:
                    if (rng.Value < 0.25f) name = Pick(rocks, rng);
                    else if (rng.Value < 0.08f) name = "Pine";
                    scale = rng.Range(0.9f, 1.8f);
                    break;
            }
            if (name is null) continue;
            Place(parent, name, s.Position, rng.Range(0f, 360f), scale);
        }
    }

    private static void Place(GameObject parent, string name, Vector3 at, float yaw, float scale)
    {
        var go = ModelCatalog.Build(name);
        var kind = ModelCatalog.Get(name).Kind;
        go.Layer = kind is ModelKind.Rock ? GameLayers.Prop : GameLayers.Vegetation;
        go.Transform.SetParent(parent.Transform);
        go.Transform.Position = at;
        go.Transform.Rotation = MathX.Euler(0, yaw, 0);
        go.Transform.LocalScale = new Vector3(scale);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
        {
            r.GameObject.Layer = go.Layer;
            if (kind is ModelKind.Grass or ModelKind.Bush) r.Kind = RenderKind.Detail;
            else if (kind is ModelKind.Tree) r.Kind = RenderKind.Vegetation;
        }
        if (kind is ModelKind.Tree)
        {
            var trunk = go.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.4f;
            trunk.Height = 4f;
            trunk.Center = new Vector3(0, 2f, 0);
        }
        else if (kind is ModelKind.Rock && scale > 1.1f)
        {
            var box = go.AddComponent<SphereCollider>();
            box.Radius = 0.8f;
            box.Center = new Vector3(0, 0.4f, 0);
        }
    }

    private static string Pick(string[] names, RandomSource rng) => names[rng.Range(0, names.Length)];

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
}
