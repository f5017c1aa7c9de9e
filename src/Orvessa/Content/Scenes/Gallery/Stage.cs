/*
 * Builds the gallery's fixed scenery from generated meshes: a meadow with a lake hollow, the stone
 * disc that models stand on, and scattered trees and rocks. Build is the entry point and creates
 * the objects in that order, calling Meadow, Disc and Cone for geometry. One seeded random source
 * places the trees first and the rocks after them, so the order of its draws fixes the layout.
 * LakeCenter and LakeRadius tie the water, the hollow in the ground and the tree-free zone
 * together.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Content.Scenes.Gallery;

/// <summary>The floor and backdrop the line-up stands on.</summary>
internal static class Stage
{
    public const float PedestalTop = 0.35f;
    private static readonly Vector2 LakeCenter = new(10f, 52f);
    private const float LakeRadius = 24f;

    public static void Build()
    {
        // The fixed seed gives the same layout on each run; one more or one fewer draw moves
        // everything placed after it.
        var rng = new RandomSource(11);
        var grass = new Material("Gallery Ground");
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Meadow(rng);
        ground.Material = grass;

        var lake = new GameObject("Lake");
        lake.Transform.Position = new Vector3(LakeCenter.X, -0.35f, LakeCenter.Y);
        // The side is 24 * 2.6 = 62.4, so half of it, 31.2, equals the 1.3 radii at which the
        // meadow's hollow ends.
        lake.AddComponent<WaterSurface>().Size = new Vector2(LakeRadius * 2.6f, LakeRadius * 2.6f);

        var stone = new Material("Stage Stone");
        var stage = new GameObject("Stage").AddComponent<MeshRenderer>();
        stage.Mesh = Disc(17f, PedestalTop, 28, new Color(0.62f, 0.56f, 0.48f), new Color(0.5f, 0.45f, 0.38f));
        stage.Material = stone;

        // A ring of low-poly trees and rocks keeps the horizon busy.
        var leaves = new Material("Leaves");
        var trunkMesh = MeshPrimitives.Box(new Vector3(0.5f, 2.4f, 0.5f), new Color(0.42f, 0.3f, 0.2f));
        for (int i = 0; i < 70; i++)
        {
            float a = rng.Range(0f, MathF.PI * 2f), d = rng.Range(30f, 110f);
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            // Trees within 31.2 of the lake's centre are dropped before scale and rotation are
            // drawn, so fewer than 70 may appear.
            if (Vector2.Distance(new Vector2(p.X, p.Z), LakeCenter) < LakeRadius * 1.3f) continue;
            float s = rng.Range(0.8f, 1.6f);
            var tree = new GameObject("Backdrop Tree");
            tree.Transform.Position = p + new Vector3(0, 1.1f * s, 0);
            tree.Transform.LocalScale = new Vector3(s);
            tree.Transform.Rotation = MathX.Euler(0, rng.Range(0f, 360f), 0);
            var trunk = tree.AddComponent<MeshRenderer>();
            trunk.Mesh = trunkMesh;
            trunk.Material = leaves;
            trunk.Kind = RenderKind.Vegetation;
            var crown = new GameObject("Crown");
            crown.Transform.SetParent(tree.Transform, false);
            // Local to the tree, so the offset and the cone grow with s: the crown's base sits at
            // 2.0 * s.
            crown.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            var cr = crown.AddComponent<MeshRenderer>();
            cr.Mesh = Cone(1.9f, 4.6f, new Color(0.2f + 0.06f * (i % 3), 0.44f + 0.05f * (i % 4), 0.2f));
            cr.Material = leaves;
            cr.Kind = RenderKind.Vegetation;
        }
        var rockMesh = MeshPrimitives.Sphere(4, 6, new Color(0.55f, 0.54f, 0.5f));
        for (int i = 0; i < 24; i++)
        {
            float a = rng.Range(0f, MathF.PI * 2f), d = rng.Range(18f, 60f);
            var rock = new GameObject("Rock").AddComponent<MeshRenderer>();
            rock.Mesh = rockMesh;
            rock.Material = stone;
            rock.Transform.Position = new Vector3(MathF.Cos(a) * d, 0.1f, MathF.Sin(a) * d);
            rock.Transform.LocalScale = new Vector3(rng.Range(0.8f, 2.5f), rng.Range(0.5f, 1.4f), rng.Range(0.8f, 2.2f));
            rock.Transform.Rotation = MathX.Euler(0, rng.Range(0f, 360f), 0);
        }
    }

    private static Mesh Meadow(RandomSource rng)
    {
        var b = new MeshBuilder();
        const int cells = 40;
        const float size = 8f;
        // Height of one grid corner, computed only from its indices, so quads that share a corner
        // get the same height and leave no gaps.
        float H(int x, int z)
        {
            float wx = (x - cells / 2) * size, wz = (z - cells / 2) * size;
            float d = MathF.Sqrt(wx * wx + wz * wz);
            uint n = (uint)(x * 73856093 ^ z * 19349663);
            n = (n ^ (n >> 13)) * 1274126177u;
            float noise = ((n >> 8) & 0xFF) / 255f;
            float ld = Vector2.Distance(new Vector2(wx, wz), LakeCenter) / LakeRadius;
            // Full depth of 2.2 up to half the lake's radius, then a ramp to zero at 1.3 radii; at
            // 0.9 radii the ground drops 1.1.
            float lake = ld < 1.3f ? -2.2f * (1f - MathX.Clamp01((ld - 0.5f) / 0.8f)) : 0f;
            // Level within 20 units so nothing pokes through the 17-unit disc; past 80 the land
            // climbs, for example by 4.8 at 120.
            return d < 20f ? 0f : (noise * 0.8f + MathF.Max(0, d - 80f) * 0.12f + lake);
        }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                Vector3 P(int i, int k) => new((i - cells / 2) * size, H(i, k), (k - cells / 2) * size);
                var c = new Color(0.33f + 0.04f * ((x + z) % 3), 0.5f + 0.035f * ((x * 7 + z) % 4), 0.24f);
                b.Color = c;
                b.Quad(P(x, z), P(x, z + 1), P(x + 1, z + 1), P(x + 1, z));
            }
        _ = rng;
        return b.ToMesh("Meadow");
    }

    internal static Mesh Disc(float radius, float height, int segments, Color top, Color side)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * 2f * i / segments, a1 = MathF.PI * 2f * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, height, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, height, MathF.Sin(a1) * radius);
            var c = new Vector3(0, height, 0);
            b.Color = top;
            // The centre, p1, p0 order turns the same way as the meadow's quads, so both face up;
            // swapping p0 and p1 would flip the top.
            b.Triangle(c, p1, p0);
            b.Color = side;
            b.Quad(p0 with { Y = 0 }, p0, p1, p1 with { Y = 0 });
        }
        return b.ToMesh("Disc");
    }

    internal static Mesh Cone(float radius, float height, Color color)
    {
        var b = new MeshBuilder();
        const int n = 7;
        var tip = new Vector3(0, height, 0);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI * 2f * i / n, a1 = MathF.PI * 2f * (i + 1) / n;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            b.Color = color;
            b.Triangle(p0, tip, p1);
            // The base is darkened to 70% so the underside reads as shaded.
            b.Color = ModelShade(color, 0.7f);
            b.Triangle(p0, p1, Vector3.Zero);
        }
        return b.ToMesh("Cone");
    }

    private static Color ModelShade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
