using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Simulation;
using Hearth.Terrain;
using Vantorin.Content.Models;
using Vantorin.Game;

namespace Vantorin.Content.Scenes.World;

/// <summary>One tree, bush, rock or tuft of the wild land.</summary>
public readonly record struct SceneryItem(string Name, Vector3 Position, float Yaw, float Scale, ModelKind Kind, int Thinning);

/// <summary>A merged mesh of scenery and its distance levels (none when the cell would not get much cheaper), kept across scene loads.</summary>
public sealed record SceneryBatch(Mesh Mesh, Material Material, int Layer, RenderKind Kind, uint ThinningKey, bool CastShadows, MeshLod[]? Lods = null);

/// <summary>
/// The wild land's trees, bushes, rocks and flowers: placed once per layout on a jittered grid by zone (forests
/// in clumps, lone trees in meadows, pines and boulders in the highlands, palms on the beaches), kept off water,
/// roads, fields, villages and the home; then merged into one mesh per 64 m cell, material and thinning class.
/// Thinning classes let the quality levels drop a share of the trees evenly instead of whole cells.
/// </summary>
public static class WorldScenery
{
    public const float BatchCell = 64f;

    /// <summary>From these distances on a cell draws coarse, then far copies of its trees, bushes and rocks.</summary>
    public const float CoarseDistance = 70f, FarDistance = 140f;

    /// <summary>Thinning keys of the two classes: the first survives every level, the second needs a density of 0.7.</summary>
    private static readonly uint[] classKeys = { 100u, 700u };

    private static readonly string[] forestTrees = { "Pine", "Pine", "Oak", "Birch", "Oak", "Pine" };
    private static readonly string[] meadowTrees = { "Oak", "Birch", "Willow", "Oak" };
    private static readonly string[] bushes = { "Bush", "BerryBush", "ThornBush" };
    private static readonly string[] rocks = { "Rock1", "Rock2", "Rock3" };
    private static readonly string[] smallRocks = { "Rock2", "Rock4" };

    public static List<SceneryItem> Place(WorldLand land, int densityPercent)
    {
        var plan = land.Plan;
        var layout = plan.Layout;
        var terrain = land.Terrain;
        var items = new List<SceneryItem>();
        var rng = new RandomSource(layout.Seed ^ 0x5eed);
        float density = Math.Clamp(densityPercent, 0, 100) / 100f;
        float water = layout.WaterHeight;
        const float cell = 6f;
        float half = layout.Size * 0.5f;
        for (float gz = -half + cell * 0.5f; gz < half; gz += cell)
            for (float gx = -half + cell * 0.5f; gx < half; gx += cell)
            {
                float x = gx + rng.Range(-cell * 0.45f, cell * 0.45f);
                float z = gz + rng.Range(-cell * 0.45f, cell * 0.45f);
                float roll = rng.Value, pick = rng.Value, yaw = rng.Range(0f, 360f), size = rng.Value;
                int thinning = rng.Value < 0.45f ? 0 : 1;
                if (!terrain.Field.Contains(x, z)) continue;
                float h = terrain.HeightAt(x, z);
                if (h < water + 0.35f) continue;
                if (Blocked(land, x, z)) continue;
                var zone = terrain.ZoneAt(x, z);
                float clump = ValueNoise.Fbm(layout.Seed + 7, x / 40f, z / 40f, 2);
                string? name = null;
                float scale = 1f;
                switch (zone)
                {
                    case TerrainZone.Forest:
                        // Clearings where the clump noise dips; denser cores where it peaks.
                        float p = 0.5f + 0.45f * clump;
                        if (roll < p * density) name = Pick(forestTrees, pick);
                        else if (roll < p * density + 0.08f) name = Pick(bushes, pick);
                        else if (roll < p * density + 0.11f) name = "GrassTuft";
                        scale = 0.85f + size * 0.55f;
                        break;
                    case TerrainZone.Grass:
                        if (roll < 0.012f * density) { name = Pick(meadowTrees, pick); scale = 0.9f + size * 0.5f; }
                        else if (roll < 0.03f) { name = Pick(bushes, pick); scale = 0.8f + size * 0.4f; }
                        else if (roll < 0.04f) { name = Pick(smallRocks, pick); scale = 0.8f + size * 0.6f; }
                        else if (roll < 0.08f + 0.1f * MathF.Max(0f, clump)) { name = clump > 0.2f ? "Flowers" : "GrassTuft"; scale = 0.9f + size * 0.4f; }
                        break;
                    case TerrainZone.Shore:
                        bool sea = MathF.Max(MathF.Abs(x), MathF.Abs(z)) > half - layout.SeaBorder - layout.CoastNoise * 1.5f;
                        if (sea && roll < 0.03f * density) { name = "Palm"; scale = 0.9f + size * 0.4f; }
                        else if (roll < 0.05f) { name = Pick(smallRocks, pick); scale = 0.7f + size * 0.6f; }
                        break;
                    case TerrainZone.Highland:
                        if (roll < 0.05f * density && h < water + layout.HighlandHeight + 10f) { name = "Pine"; scale = 0.8f + size * 0.4f; }
                        else if (roll < 0.11f) { name = Pick(rocks, pick); scale = 0.9f + size * 1.3f; }
                        break;
                    case TerrainZone.Rock:
                        if (roll < 0.09f) { name = Pick(rocks, pick); scale = 1.1f + size * 1.6f; }
                        else if (roll < 0.1f * density + 0.09f) { name = "DeadTree"; scale = 0.8f + size * 0.3f; }
                        break;
                }
                if (name is null || !ModelCatalog.Contains(name)) continue;
                var kind = ModelCatalog.Get(name).Kind;
                // Sunk by the slope under them, so no edge floats on a hillside.
                float slope = 1f - terrain.Field.SampleNormal(x, z).Y;
                float sink = (kind is ModelKind.Rock ? 0.45f + 3f * slope : 0.08f + 1.2f * slope) * scale;
                items.Add(new SceneryItem(name, new Vector3(x, h - sink, z), yaw, scale, kind, kind is ModelKind.Rock ? 0 : thinning));
            }
        return items;
    }

    private static bool Blocked(WorldLand land, float x, float z)
    {
        var plan = land.Plan;
        if (WorldBuilder.NearVillage(plan.Layout, x, z, 8f)) return true;
        var home = plan.Home;
        if ((x - home.X) * (x - home.X) + (z - home.Z) * (z - home.Z) < (home.Radius + 8f) * (home.Radius + 8f)) return true;
        if (land.RoadAt(x, z) > 0f || land.RoadAt(x + 2.5f, z) > 0f || land.RoadAt(x - 2.5f, z) > 0f || land.RoadAt(x, z + 2.5f) > 0f || land.RoadAt(x, z - 2.5f) > 0f) return true;
        if (land.IsRiver(x, z)) return true;
        return land.InField(x, z, 2.5f);
    }

    private static string Pick(string[] names, float value) => names[Math.Min(names.Length - 1, (int)(value * names.Length))];

    /// <summary>Merges the items into batches by cell, material, layer, kind and thinning class.</summary>
    public static List<SceneryBatch> Batch(List<SceneryItem> items) => Merge(items, Parts(items));

    /// <summary>The mesh and material of each model the items use, from the catalogue; on the main thread (it builds objects).</summary>
    public static Dictionary<string, (Mesh Mesh, Material Material)> Parts(List<SceneryItem> items)
    {
        var parts = new Dictionary<string, (Mesh Mesh, Material Material)>();
        foreach (var item in items)
            if (!parts.ContainsKey(item.Name)) parts[item.Name] = Part(item.Name);
        return parts;
    }

    /// <summary>One catalogue model's mesh and material; on the main thread.</summary>
    public static (Mesh Mesh, Material Material) Part(string name)
    {
        var probe = ModelCatalog.Build(name);
        var r = probe.GetComponentInChildren<MeshRenderer>()!;
        var part = (r.Mesh!, r.Material!);
        EngineObject.DestroyImmediate(probe);
        return part;
    }

    /// <summary>
    /// Merges the items into one mesh per cell, material, kind and thinning class, with their distance levels.
    /// Touches only meshes, so it may run on a worker; <paramref name="progress"/> hears the share of cells merged.
    /// </summary>
    public static List<SceneryBatch> Merge(List<SceneryItem> items, Dictionary<string, (Mesh Mesh, Material Material)> parts, Action<float>? progress = null, ParallelOptions? parallel = null)
    {
        var groups = new Dictionary<(Material, int, int, int, RenderKind, int), List<(Mesh, Matrix4x4)>>();
        foreach (var item in items)
        {
            var part = parts[item.Name];
            var (layer, kind) = LayerOf(item.Kind);
            var key = (part.Material, (int)MathF.Floor(item.Position.X / BatchCell), (int)MathF.Floor(item.Position.Z / BatchCell), layer, kind, item.Thinning);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            var m = Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, item.Yaw, 0)) * Matrix4x4.CreateTranslation(item.Position);
            list.Add((part.Mesh, m));
        }
        var entries = groups.ToArray();
        var batches = new SceneryBatch[entries.Length];
        int merged = 0;
        // Merging touches nothing but the meshes, so the cells merge side by side.
        Parallel.For(0, entries.Length, parallel ?? new ParallelOptions(), e =>
        {
            var ((material, cx, cz, layer, kind, thinning), list) = entries[e];
            var b = new PrimitiveMeshBuilder($"Scenery {cx},{cz} {kind} {thinning}");
            int corners = 0;
            foreach (var (source, _) in list) corners += source.Indices.Length;
            b.Reserve(corners);
            foreach (var (source, m) in list) b.Append(source, m);
            var mesh = b.ToMesh();
            mesh.RecalculateBounds();
            MeshLod[]? lods = null;
            // Grass is drawn only near, so it never needs a far level.
            if (kind != RenderKind.Detail)
            {
                var coarse = new PrimitiveMeshBuilder($"Scenery {cx},{cz} {kind} {thinning} (coarse)");
                var far = new PrimitiveMeshBuilder($"Scenery {cx},{cz} {kind} {thinning} (far)");
                foreach (var (source, m) in list)
                {
                    coarse.Append(CoarseMeshes.Of(source, 0), m);
                    far.Append(CoarseMeshes.Of(source, 1), m);
                }
                lods = StaticBatching.Levels(b, (coarse, CoarseDistance), (far, FarDistance));
            }
            // Only drawn from here on: the colliders and the navigation come from the items. An untextured
            // material never reads UVs.
            foreach (var m in (lods ?? []).Select(l => l.Mesh).Append(mesh))
            {
                m.GpuOnly = true;
                if (material.MainTexture is null) m.Uvs = null;
            }
            batches[e] = new SceneryBatch(mesh, material, layer, kind, kind == RenderKind.Normal ? 0u : classKeys[thinning], kind != RenderKind.Detail, lods);
            progress?.Invoke(Interlocked.Increment(ref merged) / (float)entries.Length);
        });
        return batches.ToList();
    }

    private static (int Layer, RenderKind Kind) LayerOf(ModelKind kind) => kind switch
    {
        ModelKind.Tree => (GameLayers.Vegetation, RenderKind.Vegetation),
        ModelKind.Bush => (GameLayers.Vegetation, RenderKind.Vegetation),
        ModelKind.Grass => (GameLayers.Vegetation, RenderKind.Detail),
        _ => (GameLayers.Prop, RenderKind.Normal),
    };

    /// <summary>Puts the batches and the trunk and boulder colliders into the scene under <paramref name="parent"/>.</summary>
    public static List<Collider> Instantiate(List<SceneryBatch> batches, List<SceneryItem> items, GameObject parent)
    {
        foreach (var batch in batches)
        {
            var go = new GameObject(batch.Mesh.Name) { Layer = batch.Layer };
            go.Transform.SetParent(parent.Transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = batch.Mesh;
            r.Material = batch.Material;
            r.Kind = batch.Kind;
            r.IsVegetationBatch = batch.Kind == RenderKind.Vegetation;
            r.CastShadows = batch.CastShadows;
            if (batch.ThinningKey != 0) r.ThinningKey = batch.ThinningKey;
            if (batch.Lods is { } lods) r.Lods = lods;
        }
        var colliders = new List<Collider>();
        // Crowns only stop the camera: no body or trigger ever meets them.
        for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(GameLayers.Canopy, layer);
        var holder = new GameObject("Scenery colliders");
        holder.Transform.SetParent(parent.Transform, false);
        foreach (var item in items)
        {
            if (item.Kind is ModelKind.Tree)
            {
                var go = new GameObject(item.Name) { Layer = GameLayers.Vegetation };
                go.Transform.SetParent(holder.Transform, false);
                go.Transform.Position = item.Position;
                var trunk = go.AddComponent<CapsuleCollider>();
                trunk.Radius = 0.35f * item.Scale;
                trunk.Height = 4f * item.Scale;
                trunk.Center = new Vector3(0, 2f * item.Scale, 0);
                colliders.Add(trunk);
                AddCrown(go, item);
            }
            else if (item.Kind is ModelKind.Rock && item.Scale > 1.1f)
            {
                var go = new GameObject(item.Name) { Layer = GameLayers.Prop };
                go.Transform.SetParent(holder.Transform, false);
                go.Transform.Position = item.Position;
                var ball = go.AddComponent<SphereCollider>();
                ball.Radius = 0.8f * item.Scale;
                ball.Center = new Vector3(0, 0.3f * item.Scale, 0);
                colliders.Add(ball);
            }
        }
        return colliders;
    }

    // The leafy part of each tree as a vertical capsule (centre height, radius, length, all at scale 1).
    private static (float Y, float Radius, float Length)? Crown(string name) => name switch
    {
        "Oak" => (4f, 2.1f, 4.4f),
        "Pine" => (3.4f, 1.8f, 5.6f),
        "Birch" => (4.6f, 1.3f, 3.8f),
        "Palm" => (5f, 2.2f, 4.4f),
        "Willow" => (3.2f, 2.3f, 4.6f),
        _ => null,
    };

    private static void AddCrown(GameObject tree, SceneryItem item)
    {
        if (Crown(item.Name) is not { } crown) return;
        var go = new GameObject("Crown") { Layer = GameLayers.Canopy };
        go.Transform.SetParent(tree.Transform, false);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = crown.Radius * item.Scale;
        capsule.Height = crown.Length * item.Scale;
        capsule.Center = new Vector3(0, crown.Y * item.Scale, 0);
    }
}
