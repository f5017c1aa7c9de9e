using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.Terrain;
using Vantorin.Content.Models;

namespace Vantorin.Content.Scenes.World;

/// <summary>Lays out a village on a flat: houses around a square with a well, a barn and a tower, fences and props.</summary>
internal static class VillageBuilder
{
    private static readonly string[] homes = { "House", "House", "Hut", "House", "Hut", "Barn" };
    private static readonly string[] props = { "Barrel", "Crate", "Cart", "Fence", "LampPost", "Haystack" };

    public static GameObject Build(TerrainData terrain, LayoutFlat flat, GameObject parent, RandomSource rng)
    {
        var village = new GameObject(string.IsNullOrEmpty(flat.Name) ? "Village" : flat.Name) { Layer = GameLayers.Town };
        village.Transform.SetParent(parent.Transform);
        var center = new Vector3(flat.X, terrain.HeightAt(flat.X, flat.Z), flat.Z);
        village.Transform.Position = center;

        Place(village, "Well", center, 0f, GameLayers.Building);
        int ring = Math.Clamp((int)(flat.Radius / 6f), 6, 14);
        float radius = flat.Radius * 0.62f;
        for (int i = 0; i < ring; i++)
        {
            float a = i * MathF.Tau / ring + rng.Range(-0.08f, 0.08f);
            var at = center + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            at.Y = terrain.HeightAt(at.X, at.Z);
            // Doors face the square.
            float yaw = a * MathX.Rad2Deg + 180f;
            var name = i == 0 ? "Tower" : i == ring / 2 ? "Windmill" : homes[rng.Range(0, homes.Length)];
            if (!ModelCatalog.Contains(name)) name = "House";
            Place(village, name, at, yaw, GameLayers.Building);
        }
        for (int i = 0; i < ring * 2; i++)
        {
            float a = rng.Range(0f, MathF.Tau);
            float d = rng.Range(6f, radius - 6f);
            var at = center + new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
            at.Y = terrain.HeightAt(at.X, at.Z);
            var name = props[rng.Range(0, props.Length)];
            if (!ModelCatalog.Contains(name)) continue;
            Place(village, name, at, rng.Range(0f, 360f), GameLayers.Prop);
        }
        if (ModelCatalog.Contains("MarketStall"))
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.Tau / 3 + 0.5f;
                var at = center + new Vector3(MathF.Sin(a) * 11f, 0, MathF.Cos(a) * 11f);
                at.Y = terrain.HeightAt(at.X, at.Z);
                Place(village, "MarketStall", at, a * MathX.Rad2Deg + 180f, GameLayers.Building);
            }
        return village;
    }

    private static void Place(GameObject village, string name, Vector3 at, float yaw, int layer)
    {
        var go = ModelCatalog.Build(name);
        go.Transform.SetParent(village.Transform);
        go.Transform.Position = at;
        go.Transform.Rotation = MathX.Euler(0, yaw, 0);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>()) r.GameObject.Layer = layer;
        go.Layer = layer;
        var bounds = BoundsOf(go);
        if (bounds.Size.X <= 0.01f) return;
        var box = go.AddComponent<BoxCollider>();
        var local = go.Transform.InverseTransformPoint(bounds.Center);
        box.Center = local;
        box.Size = new Vector3(bounds.Size.X, bounds.Size.Y, bounds.Size.Z) * 0.9f;
    }

    private static Bounds BoundsOf(GameObject go)
    {
        Bounds? total = null;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null) continue;
            var b = r.Bounds;
            if (total is null) total = b;
            else
            {
                var t = total.Value;
                t.Encapsulate(b);
                total = t;
            }
        }
        return total ?? default;
    }
}
