using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Vantorin.Content.Models;
using Vantorin.Game;

namespace Vantorin.Content.Scenes.World;

/// <summary>The dragon's home as built: where the player starts and what blocks the creatures' paths.</summary>
public sealed class HomeSite
{
    public required GameObject Root { get; init; }
    public required Vector3 Center { get; init; }
    public required Vector3 Start { get; init; }
    public required float StartYaw { get; init; }
    public List<Collider> Obstacles { get; } = new();

    /// <summary>The cave's opening, facing out of the hill; the way into the home.</summary>
    public Transform? Mouth { get; set; }
}

/// <summary>
/// The dragon's home on its levelled hilltop: a nest of branches in the middle, a ring of standing stones and,
/// at the back, a cave mouth in a heap of boulders, looking out the way the layout gives.
/// </summary>
internal static class HomeBuilder
{
    public static HomeSite Build(WorldLand land, GameObject parent)
    {
        var plan = land.Plan.Home;
        var terrain = land.Terrain;
        var root = new GameObject("DragonHome") { Layer = GameLayers.Town };
        root.Transform.SetParent(parent.Transform);
        var center = new Vector3(plan.X, terrain.HeightAt(plan.X, plan.Z), plan.Z);
        root.Transform.Position = center;
        float facing = plan.Facing * MathX.Deg2Rad;
        var forward = new Vector3(MathF.Sin(facing), 0, MathF.Cos(facing));
        var right = new Vector3(forward.Z, 0, -forward.X);
        var site = new HomeSite
        {
            // At the front edge of the hilltop: the camera behind the dragon stands clear of the nest and looks out
            // over the valley.
            Root = root, Center = center, Start = center + forward * MathF.Max(9f, plan.Radius * 0.95f), StartYaw = plan.Facing,
        };

        if (ModelCatalog.Contains("homeNest"))
        {
            var nest = VillageBuilder.Place(root, "homeNest", center, plan.Facing, GameLayers.Prop, collider: false);
            nest.Transform.LocalScale = new Vector3(1.6f);
        }

        // Standing stones round the edge, open toward the view.
        int stones = 9;
        for (int i = 0; i < stones; i++)
        {
            float a = facing + MathF.PI * 0.35f + i * (MathF.PI * 1.3f) / (stones - 1);
            var at = center + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (plan.Radius * 0.85f);
            at.Y = terrain.HeightAt(at.X, at.Z) - 0.2f;
            var stone = Rock(root, i % 2 == 0 ? "Rock2" : "Rock1", at, a * MathX.Rad2Deg, new Vector3(1.4f, 2.4f + (i % 3) * 0.5f, 1.4f));
            if (stone is not null) site.Obstacles.Add(stone);
        }

        // The cave mouth: a dark opening framed by two boulders and one across the top.
        var back = center - forward * (plan.Radius * 0.7f);
        back.Y = terrain.HeightAt(back.X, back.Z);
        foreach (var (offset, scale) in new[] { (-3.9f, new Vector3(1.1f, 2.6f, 1.6f)), (3.9f, new Vector3(1.2f, 2.4f, 1.6f)) })
        {
            var at = back + right * offset;
            var c = Rock(root, "Rock3", at, plan.Facing + offset * 10f, scale);
            if (c is not null) site.Obstacles.Add(c);
        }
        var lintel = Rock(root, "Rock3", back + new Vector3(0, 5.2f, 0) - forward * 0.4f, plan.Facing + 90f, new Vector3(2.2f, 1.1f, 1.6f));
        if (lintel is not null) site.Obstacles.Add(lintel);
        var heap = Rock(root, "Rock3", back - forward * 3.5f + new Vector3(0, 1.5f, 0), plan.Facing, new Vector3(3.6f, 3.6f, 2.4f));
        if (heap is not null) site.Obstacles.Add(heap);

        var mouth = new GameObject("CaveMouth") { Layer = GameLayers.Prop };
        mouth.Transform.SetParent(root.Transform);
        mouth.Transform.Position = back + forward * 0.4f;
        mouth.Transform.Rotation = MathX.Euler(0, plan.Facing, 0);
        var r = mouth.AddComponent<MeshRenderer>();
        r.Mesh = ModelKit.Cached("CaveMouth", MouthMesh);
        r.Material = ModelKit.VertexLit;
        r.CastShadows = false;
        site.Mouth = mouth.Transform;
        return site;
    }

    private static Collider? Rock(GameObject root, string name, Vector3 at, float yaw, Vector3 scale)
    {
        if (!ModelCatalog.Contains(name)) return null;
        var go = ModelCatalog.Build(name);
        go.Layer = GameLayers.Prop;
        go.Transform.SetParent(root.Transform);
        go.Transform.Position = at;
        go.Transform.Rotation = MathX.Euler(0, yaw, 0);
        go.Transform.LocalScale = scale;
        foreach (var mr in go.GetComponentsInChildren<MeshRenderer>()) mr.GameObject.Layer = GameLayers.Prop;
        var ball = go.AddComponent<SphereCollider>();
        ball.Radius = 0.8f;
        ball.Center = new Vector3(0, 0.5f, 0);
        return ball;
    }

    /// <summary>A dark arch facing +Z: the cave seen from outside.</summary>
    internal static Mesh MouthMesh()
    {
        var b = new PrimitiveMeshBuilder("CaveMouth");
        var dark = new Color(0.07f, 0.06f, 0.06f);
        const int steps = 10;
        const float w = 2.6f, h = 4.6f;
        var baseCenter = new Vector3(0, 0, 0);
        for (int i = 0; i < steps; i++)
        {
            float a0 = MathF.PI * i / steps, a1 = MathF.PI * (i + 1) / steps;
            var p0 = new Vector3(MathF.Cos(a0) * w, MathF.Sin(a0) * h, 0);
            var p1 = new Vector3(MathF.Cos(a1) * w, MathF.Sin(a1) * h, 0);
            // Seen from +Z looking back (-Z), clockwise.
            b.Triangle(baseCenter, p0, p1, dark);
        }
        var mesh = b.ToMesh();
        mesh.RecalculateBounds();
        return mesh;
    }
}
