/*
 * Places a village's buildings and props on level ground and fences the crop fields near it. Build
 * works from the centre outward: well, stalls, loose props, two rings of houses, lamps, road
 * signs, and last the fences. Up to the signs, pieces go through Put, which asks Free for room and
 * records the circle taken, so earlier pieces have priority and later ones give way. Place makes
 * the object itself, merging its meshes and fitting a collider. One random source runs through it
 * all, so the order of draws is part of the layout.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Vantorin.Content.Models;
using Vantorin.Game;

namespace Vantorin.Content.Scenes.World;

/// <summary>What one village is made of: its buildings (each a separate object with its collider) and its props.</summary>
public sealed class VillageParts
{
    public required LayoutFlatInfo Site { get; init; }
    public required GameObject Root { get; init; }
    /// <summary>
    /// The well and market stalls are listed here too, not only the houses.
    /// </summary>
    public List<GameObject> Buildings { get; } = new();
    /// <summary>
    /// Holds fence sides and field haystacks as well as the pieces set down by Put.
    /// </summary>
    public List<GameObject> Props { get; } = new();
}

/// <summary>A village site as the rest of the scene sees it.</summary>
public readonly record struct LayoutFlatInfo(string Name, Vector3 Center, float Radius);

/// <summary>
/// Lays out a lived-in village on its flat: a market square with a well and stalls, an inner ring of homes facing
/// it and an outer ring of barns, a windmill and a watchtower, gaps left where the roads come in, barrels, crates,
/// carts and lamps about the houses, and fenced crop fields outside.
/// </summary>
internal static class VillageBuilder
{
    /// <summary>
    /// A repeated name is a weight: a slot draws House three times in five and Hut two in five. The
    /// other drawn lists work the same way.
    /// </summary>
    private static readonly string[] innerHomes = { "House", "Hut", "House", "House", "Hut" };
    private static readonly string[] outerHomes = { "Barn", "House", "Hut", "Tent", "House", "Barn", "Hut" };
    private static readonly string[] yardProps = { "Barrel", "Crate", "Barrel", "Bench", "Crate" };
    /// <summary>
    /// Taken in turn rather than drawn, so each name is tried once by the five-step loop.
    /// </summary>
    private static readonly string[] squareProps = { "Cart", "Crate", "Barrel", "Bench", "Haystack" };

    public static VillageParts Build(WorldLand land, Hearth.Terrain.LayoutFlat flat, GameObject parent, RandomSource rng)
    {
        var terrain = land.Terrain;
        var village = new GameObject(string.IsNullOrEmpty(flat.Name) ? "Village" : flat.Name) { Layer = GameLayers.Town };
        village.Transform.SetParent(parent.Transform);
        var center = new Vector3(flat.X, terrain.HeightAt(flat.X, flat.Z), flat.Z);
        village.Transform.Position = center;
        var parts = new VillageParts { Site = new LayoutFlatInfo(flat.Name, center, flat.Radius), Root = village };
        // Circles already claimed, in world X and Z. Only Put adds to it, and only on success, so
        // a rejected piece blocks nothing.
        var taken = new List<(Vector2 At, float Radius)>();

        // Tests for roads at the centre and every 45 degrees around a circle at 80% of the radius,
        // then for overlap with claimed circles, then for ground at least half a metre above the
        // water. With allowRoad, only the road tests are dropped.
        bool Free(Vector3 at, float radius, bool allowRoad = false)
        {
            if (!allowRoad)
                for (float a = 0; a < MathF.Tau; a += MathF.PI / 4f)
                    if (land.RoadAt(at.X + MathF.Sin(a) * radius * 0.8f, at.Z + MathF.Cos(a) * radius * 0.8f) > 0.05f) return false;
            if (land.RoadAt(at.X, at.Z) > 0.05f && !allowRoad) return false;
            var p = new Vector2(at.X, at.Z);
            foreach (var (q, r) in taken)
                if (Vector2.Distance(p, q) < r + radius) return false;
            return terrain.HeightAt(at.X, at.Z) > terrain.WaterHeight + 0.5f;
        }

        // Returns null, leaving the piece out, when the model is not in the catalog or the spot is
        // not free. Random arguments are drawn before the call, so a rejected piece still uses up
        // its draws.
        GameObject? Put(string name, Vector3 at, float yaw, bool building, float footprint, bool allowRoad = false)
        {
            if (!ModelCatalog.Contains(name)) return null;
            at.Y = terrain.HeightAt(at.X, at.Z);
            if (!Free(at, footprint, allowRoad)) return null;
            taken.Add((new Vector2(at.X, at.Z), footprint));
            var go = Place(village, name, at, yaw, building ? GameLayers.Building : GameLayers.Prop, collider: true);
            (building ? parts.Buildings : parts.Props).Add(go);
            return go;
        }

        // Goes first to be sure of the centre, and may stand on a road because roads can end right
        // there.
        Put("Well", center, rng.Range(0f, 360f), building: true, footprint: 2.5f, allowRoad: true);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3 + 0.5f;
            // An angle turned into a yaw faces outward, so adding 180 degrees turns the stall
            // toward the well.
            Put("MarketStall", center + Dir(a) * 8.5f, a * MathX.Rad2Deg + 180f, building: true, footprint: 2.6f);
        }
        for (int i = 0; i < 5; i++)
        {
            float a = rng.Range(0f, MathF.Tau);
            Put(squareProps[i % squareProps.Length], center + Dir(a) * rng.Range(4f, 11f), rng.Range(0f, 360f), false, 1.2f);
        }

        // Two rings; a house that would stand on a road slides along its ring or is left out.
        float inner = flat.Radius * 0.45f, outer = flat.Radius * 0.8f;
        // One slot per 11 or 12 metres of ring, within limits. A flat of radius 20 has an inner
        // ring of 9, giving 56.5 / 11 = 5 slots, and an outer ring of 16, giving 100.5 / 12 = 8.
        Ring(inner, Math.Clamp((int)(inner * MathF.Tau / 11f), 5, 9), innerHomes, 4.2f, 0);
        Ring(outer, Math.Clamp((int)(outer * MathF.Tau / 12f), 7, 13), outerHomes, 4.6f, 1);

        void Ring(float radius, int count, string[] names, float footprint, int ring)
        {
            float offset = rng.Range(0f, MathF.Tau);
            for (int i = 0; i < count; i++)
            {
                // The outer ring keeps slot 0 for the windmill and the slot opposite for the
                // tower; with 8 slots that is slot 4. Neither uses a random draw for its name.
                string name = ring == 1 && i == 0 ? "Windmill" : ring == 1 && i == count / 2 ? "Tower" : names[rng.Range(0, names.Length)];
                // Shifts are fractions of a slot: with 8 slots of 45 degrees, 0.18 is about 8
                // degrees. The first position that fits ends the loop, and if all three fail the
                // slot stays empty.
                foreach (float nudge in new[] { 0f, 0.18f, -0.18f })
                {
                    float a = offset + (i + nudge) * MathF.Tau / count;
                    var at = center + Dir(a) * radius;
                    // Doors face the square.
                    var house = Put(name, at, a * MathX.Rad2Deg + 180f, building: true, footprint);
                    if (house is null) continue;
                    // Beside the house and 1.2 metres toward the square. With a footprint of 4.2
                    // this is 5.14 metres from the house centre, just over the 5.0 that the two
                    // circles need, so the house does not block its own props.
                    var side = Dir(a + MathF.PI / 2f) * (footprint + 0.8f) + Dir(a) * -1.2f;
                    if (rng.Value < 0.7f) Put(yardProps[rng.Range(0, yardProps.Length)], at + side, rng.Range(0f, 360f), false, 0.8f);
                    if (rng.Value < 0.35f) Put(yardProps[rng.Range(0, yardProps.Length)], at - side, rng.Range(0f, 360f), false, 0.8f);
                    if (name == "Barn") Put("Haystack", at + Dir(a) * (footprint + 2.5f), rng.Range(0f, 360f), false, 1.5f);
                    break;
                }
            }
        }

        // Lamps at the square's edge (each slides round it or in and out until it stands free, so every village
        // has its lights at night) and signposts where the roads come in.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4 + 0.25f;
            bool placed = false;
            foreach (float radius in new[] { 13.5f, 12f, 15.5f })
            {
                foreach (float nudge in new[] { 0f, 0.2f, -0.2f, 0.4f, -0.4f })
                {
                    if (Put("LampPost", center + Dir(a + nudge) * radius, 0f, false, 0.5f) is not null)
                    {
                        placed = true;
                        break;
                    }
                }

                // The inner break leaves only the nudge loop; the flag ends the radius loop as
                // well, so each quarter gets one lamp at most.
                if (placed) break;
            }
        }
        foreach (var road in land.Roads)
            foreach (var end in new[] { road[0], road[^1] })
            {
                // Only a road end within a metre of this village's centre counts, so roads that
                // serve other villages add no sign here.
                if (Vector2.Distance(end, new Vector2(flat.X, flat.Z)) > 1f) continue;
                var entry = RoadPointAt(road, end, flat.Radius + 4f);
                // A right angle to the way in puts the sign on the left of someone arriving, 1.2
                // metres beyond the road's edge. It may still count as on the road there, hence
                // allowRoad.
                var off = Vector2.Normalize(new Vector2(entry.Y - end.Y, end.X - entry.X)) * (land.Plan.RoadWidth * 0.5f + 1.2f);
                Put("Sign", new Vector3(entry.X + off.X, 0, entry.Y + off.Y), MathF.Atan2(end.X - entry.X, end.Y - entry.Y) * MathX.Rad2Deg, false, 0.6f, allowRoad: true);
            }

        FenceFields(land, flat, village, parts, rng);
        return parts;
    }

    /// <summary>
    /// Walks the road from the given end and returns the first of its points at least the distance
    /// away. It does not interpolate, so the result may lie further out. A road that stays closer
    /// than that gives its far end.
    /// </summary>
    private static Vector2 RoadPointAt(Vector2[] road, Vector2 end, float distance)
    {
        bool fromStart = Vector2.Distance(road[0], end) < 1f;
        for (int k = 0; k < road.Length; k++)
        {
            var p = fromStart ? road[k] : road[road.Length - 1 - k];
            if (Vector2.Distance(p, end) >= distance) return p;
        }
        return fromStart ? road[^1] : road[0];
    }

    /// <summary>
    /// Fences round the fields nearest this village, with a gate gap on the first side. Each side is one object
    /// (one draw, one collider) rather than a post-and-rail object per few metres.
    /// </summary>
    private static void FenceFields(WorldLand land, Hearth.Terrain.LayoutFlat flat, GameObject village, VillageParts parts, RandomSource rng)
    {
        if (!ModelCatalog.Contains("Fence")) return;
        var (fenceMesh, fenceMaterial, segment) = FencePart();
        foreach (var plot in land.Fields)
        {
            if (Vector2.Distance(plot.Center, new Vector2(flat.X, flat.Z)) > flat.Radius + 40f) continue;
            float s = MathF.Sin(plot.Yaw * MathX.Deg2Rad), c = MathF.Cos(plot.Yaw * MathX.Deg2Rad);
            // Turns a point from the plot's own axes into world X and Z, in the same sense as a
            // yaw rotation.
            Vector2 ToWorld(float lx, float lz) => plot.Center + new Vector2(lx * c + lz * s, -lx * s + lz * c);
            float hx = plot.HalfSize.X + 1f, hz = plot.HalfSize.Y + 1f;
            var corners = new[] { (-hx, -hz), (hx, -hz), (hx, hz), (-hx, hz) };
            for (int e = 0; e < 4; e++)
            {
                var (ax, az) = corners[e];
                var (bx, bz) = corners[(e + 1) % 4];
                var a = ToWorld(ax, az);
                var b = ToWorld(bx, bz);
                float len = Vector2.Distance(a, b);
                // Rounds to whole segments and spreads them evenly. A 22 metre side with 2.4 metre
                // segments gets 9, set 2.44 apart.
                int count = Math.Max(1, (int)MathF.Round(len / segment));
                // The angle alone would point the object's Z axis along the side; the extra 90
                // degrees lays its X axis there, along which the segments are joined.
                float yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * MathX.Rad2Deg + 90f;
                var mid = Vector2.Lerp(a, b, 0.5f);
                var side = new GameObject("Fence") { Layer = GameLayers.Prop };
                side.Transform.SetParent(village.Transform);
                side.Transform.Position = new Vector3(mid.X, land.Terrain.HeightAt(mid.X, mid.Y), mid.Y);
                side.Transform.Rotation = MathX.Euler(0, yaw, 0);
                // Read after the position and rotation are set, since it must undo both for the
                // segments below.
                var toSide = side.Transform.WorldToLocal;
                var builder = new PrimitiveMeshBuilder("Fence side");
                for (int k = 0; k < count; k++)
                {
                    // The gate: one segment left out mid-way along the first side.
                    if (e == 0 && k == count / 2) continue;
                    var p = Vector2.Lerp(a, b, (k + 0.5f) / count);
                    // Each segment takes its own ground height, so the fence follows a slope
                    // although the whole side is one object.
                    var at = new Vector3(p.X, land.Terrain.HeightAt(p.X, p.Y), p.Y);
                    var world = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(at);
                    builder.Append(fenceMesh, world * toSide);
                }
                var mesh = builder.ToMesh();
                mesh.RecalculateBounds();
                var r = side.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = fenceMaterial;
                var box = side.AddComponent<BoxCollider>();
                box.Center = mesh.Bounds.Center;
                // Rails can be very thin, so the collider is kept at least 0.3 deep.
                box.Size = new Vector3(mesh.Bounds.Size.X, mesh.Bounds.Size.Y, MathF.Max(mesh.Bounds.Size.Z, 0.3f));
                parts.Props.Add(side);
            }
            if (ModelCatalog.Contains("Haystack") && rng.Value < 0.6f)
            {
                var p = ToWorld(hx + 2.2f, 0f);
                parts.Props.Add(Place(village, "Haystack", new Vector3(p.X, land.Terrain.HeightAt(p.X, p.Y), p.Y), rng.Range(0f, 360f), GameLayers.Prop, collider: true));
            }
        }
    }

    /// <summary>
    /// Kept for the whole run, so the fence model is built for measuring only once, however many
    /// villages ask.
    /// </summary>
    private static (Mesh, Material, float)? fence;

    /// <summary>
    /// Builds one fence just to read its mesh, material and length, then removes the object. The
    /// caller must first check that the catalog has the model.
    /// </summary>
    private static (Mesh Mesh, Material Material, float Length) FencePart()
    {
        if (fence is { } known) return known;
        var probe = ModelCatalog.Build("Fence");
        var r = probe.GetComponentInChildren<MeshRenderer>()!;
        var b = r.Mesh!.Bounds;
        float len = MathF.Max(b.Size.X, b.Size.Z);
        // A length of half a metre or less is replaced by 2.4, so the division into segments
        // cannot meet zero or give a huge count.
        fence = (r.Mesh, r.Material!, len > 0.5f ? len : 2.4f);
        EngineObject.DestroyImmediate(probe);
        return fence.Value;
    }

    /// <summary>
    /// Angle 0 is +Z and a quarter turn is +X, the same sense as yaw, so an angle in degrees serves
    /// directly as a facing.
    /// </summary>
    private static Vector3 Dir(float a) => new(MathF.Sin(a), 0, MathF.Cos(a));

    /// <summary>
    /// The order matters: merging comes first so that the layer loop also reaches the merged
    /// objects and the bounds are measured on what is drawn. A model with no visible mesh gets no
    /// collider even when one is asked for.
    /// </summary>
    internal static GameObject Place(GameObject parent, string name, Vector3 at, float yaw, int layer, bool collider)
    {
        var go = ModelCatalog.Build(name);
        MergeParts(go, name);
        go.Transform.SetParent(parent.Transform);
        go.Transform.Position = at;
        go.Transform.Rotation = MathX.Euler(0, yaw, 0);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>()) r.GameObject.Layer = layer;
        go.Layer = layer;
        if (!collider) return go;
        var bounds = LocalBounds(go);
        if (bounds.Size.X <= 0.01f) return go;
        var box = go.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        // Trims the collider by a tenth around its centre, so a 5 metre wall blocks 4.5.
        box.Size = bounds.Size * 0.9f;
        return go;
    }

    /// <summary>
    /// Draws a many-piece model as one mesh per material (shared by every copy of the model); the pieces stay,
    /// their renderers off, for whoever later knocks the building apart.
    /// </summary>
    private static void MergeParts(GameObject go, string name)
    {
        // Transparent pieces and those with blend shapes are left out and go on drawing
        // themselves. The list is made before any merged object is added, so none of those can be
        // picked up.
        var renderers = go.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is { BlendShapes.Count: 0 } && r.Material is { Blend: BlendMode.Opaque }).ToList();
        if (renderers.Count < 2) return;
        var toRoot = go.Transform.WorldToLocal;
        int index = 0;
        foreach (var group in renderers.GroupBy(r => r.Material!))
        {
            var list = group.ToList();
            if (list.Count < 2) continue;
            // The key is the model's name and the group's number, so copies share a mesh only if a
            // model yields its materials in the same order each time.
            var mesh = ModelKit.Cached($"{name} merged {index++}", () =>
            {
                // Takes each piece through world space into the root's space, so the mesh fits any
                // copy wherever it stands.
                var m = Hearth.Rendering.Procedural.MeshMerge.Combine($"{name} merged", list.Select(r => (r.Mesh!, r.Transform.LocalToWorld * toRoot)));
                m.RecalculateBounds();
                return m;
            });
            var merged = new GameObject("Merged");
            merged.Transform.SetParent(go.Transform, false);
            var mr = merged.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.Material = group.Key;
            // Switched off so that nothing is drawn twice; LocalBounds also skips them and
            // measures the merged mesh instead.
            foreach (var r in list) r.Enabled = false;
        }
    }

    /// <summary>The bounds of an object's meshes in its own space (so a turned house keeps a snug box).</summary>
    private static Bounds LocalBounds(GameObject go)
    {
        var toLocal = go.Transform.WorldToLocal;
        // Starts inside out, so the first corner sets both ends. If no mesh is found, lo stays
        // above hi and the result is an empty box, which Place reads as no collider.
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || !r.Enabled) continue;
            var m = r.Transform.LocalToWorld * toLocal;
            var mb = r.Mesh.Bounds;
            for (int k = 0; k < 8; k++)
            {
                // The three bits of k choose min or max on each axis: k = 5 takes max X, min Y and
                // max Z. All eight corners are needed because a turned piece can have any of them
                // outermost.
                var corner = new Vector3((k & 1) == 0 ? mb.Min.X : mb.Max.X, (k & 2) == 0 ? mb.Min.Y : mb.Max.Y, (k & 4) == 0 ? mb.Min.Z : mb.Max.Z);
                var p = Vector3.Transform(corner, m);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
        }
        return lo.X > hi.X ? default : Bounds.FromMinMax(lo, hi);
    }

}
