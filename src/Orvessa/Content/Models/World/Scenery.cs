/*
 * Supplies trees, bushes, rocks and ground plants as single meshes rooted near the origin. The
 * table gives each a name, a ModelKind and a delegate that builds it; the rocks go through
 * RockMesh with different sizes and seeds, the others have a method each. A builder starts from B
 * with the first colour, draws trunk or stem before foliage where there is one, and closes with
 * ToMesh. The loops place repeated parts by index, so a model has the same layout on each call.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.World;

/// <summary>Trees, bushes, rocks and grass: one mesh each, shared, for instanced drawing.</summary>
public static class Scenery
{
    private static Color H(string hex) => Color.FromHex(hex);
    private static readonly Color Bark = H("#6a4a30"), Leaf = H("#4a8a34"), DarkLeaf = H("#2e6a30"), Rock = H("#8a8780");

    /// <summary>
    /// Invoking an entry builds a mesh anew, so sharing one depends on the caller keeping the
    /// result. Rocks are wrapped in lambdas because RockMesh takes arguments; their names appear
    /// both as entry and as mesh name and should stay equal.
    /// </summary>
    public static IReadOnlyList<(string Name, ModelKind Kind, Func<Mesh> Mesh)> All { get; } = new (string, ModelKind, Func<Mesh>)[]
    {
        ("Oak", ModelKind.Tree, Oak), ("Pine", ModelKind.Tree, Pine), ("Birch", ModelKind.Tree, Birch), ("Palm", ModelKind.Tree, Palm),
        ("DeadTree", ModelKind.Tree, DeadTree), ("Willow", ModelKind.Tree, Willow),
        ("Bush", ModelKind.Bush, Bush), ("BerryBush", ModelKind.Bush, BerryBush), ("ThornBush", ModelKind.Bush, ThornBush),
        ("Rock1", ModelKind.Rock, () => RockMesh("Rock1", 1, new Vector3(1.2f, 0.8f, 1f))),
        ("Rock2", ModelKind.Rock, () => RockMesh("Rock2", 2, new Vector3(0.7f, 1.1f, 0.6f))),
        ("Rock3", ModelKind.Rock, () => RockMesh("Rock3", 3, new Vector3(2.2f, 1.4f, 1.8f))),
        ("Rock4", ModelKind.Rock, () => RockMesh("Rock4", 4, new Vector3(0.4f, 0.3f, 0.35f))),
        ("GrassTuft", ModelKind.Grass, GrassTuft), ("Flowers", ModelKind.Grass, Flowers),
    };

    /// <summary>
    /// Common starting point with a jitter of 0.15; RockMesh and GrassTuft raise it right after.
    /// </summary>
    private static MeshBuilder B(Color c, int seed) => new() { Color = c, Jitter = 0.15f, Seed = seed };

    public static Mesh Oak()
    {
        var b = B(Bark, 1);
        b.Cylinder(Vector3.Zero, 0.35f, 3f, 6, 0.22f);
        // A side limb that thins from 0.12 to 0.06. It ends near the centre of the smaller crown
        // lump, so move the two together.
        b.Rod(new Vector3(0, 2.2f, 0), new Vector3(0.9f, 3.2f, 0.2f), 0.12f, 4, 0.06f);
        b.Color = Leaf;
        b.Lump(new Vector3(0, 4.2f, 0), new Vector3(2.2f, 1.8f, 2.1f), 11, 0.22f, 4, 7);
        b.Lump(new Vector3(1.1f, 3.6f, 0.4f), new Vector3(1.2f, 1.0f, 1.2f), 12, 0.2f, 3, 6);
        return b.ToMesh("Oak");
    }

    public static Mesh Pine()
    {
        var b = B(Bark, 2);
        b.Cylinder(Vector3.Zero, 0.25f, 1.6f, 5, 0.18f);
        b.Color = DarkLeaf;
        // Tiers start at 1.2, 2.7 and 4.2 with radii 1.9, 1.4 and 0.9. The first is 2.4 high and
        // ends at 3.6, well inside the second, so no trunk shows between them.
        for (int i = 0; i < 3; i++) b.Cone(new Vector3(0, 1.2f + i * 1.5f, 0), 1.9f - i * 0.5f, 2.4f - i * 0.3f, 7);
        return b.ToMesh("Pine");
    }

    public static Mesh Birch()
    {
        var b = B(H("#e8e4dc"), 3);
        b.Cylinder(Vector3.Zero, 0.18f, 4.5f, 5, 0.12f);
        b.Color = H("#2a2a2a");
        // Bark rings shrink with the tapering trunk. At y = 1.9 the trunk's radius is about 0.1547
        // and the ring's 0.155, just enough to show; a thicker trunk would swallow them.
        for (int i = 0; i < 3; i++) b.Cylinder(new Vector3(0, 0.8f + i * 1.1f, 0), 0.17f - i * 0.015f, 0.08f, 5);
        b.Color = H("#8ab848");
        b.Lump(new Vector3(0, 4.6f, 0), new Vector3(1.3f, 1.9f, 1.3f), 13, 0.2f, 4, 6);
        return b.ToMesh("Birch");
    }

    public static Mesh Palm()
    {
        var b = B(H("#a08060"), 4);
        var pts = new Ring[5];
        // The sine bends the trunk towards +X, from 0 to about 0.75 at the top, while the radius
        // thins from 0.22 to 0.12.
        for (int i = 0; i < 5; i++) pts[i] = new Ring(new Vector3(MathF.Sin(i * 0.3f) * 0.8f, i * 1.3f, 0), 0.22f - i * 0.025f);
        b.Tube(pts, 5);
        // Leaves hang from the last ring's centre, so they follow if the bend or height changes.
        // The index must match the final ring.
        var top = pts[4].Center;
        b.Color = H("#3a9a3a");
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Horizontal and at right angles to the leaf; dir has length 1, so the half width is
            // exactly 0.35.
            var side = Vector3.Cross(dir, Vector3.UnitY) * 0.35f;
            // The middle rises 0.3 and the tip drops 0.6, so the leaf arches. Its two triangles
            // share the edge at the middle, which leaves no crack at the bend.
            var mid = top + dir * 1.3f + new Vector3(0, 0.3f, 0);
            var tip = top + dir * 2.6f + new Vector3(0, -0.6f, 0);
            b.TwoSided(top, mid + side, mid - side);
            b.TwoSided(mid + side, tip, mid - side);
        }
        return b.ToMesh("Palm");
    }

    public static Mesh DeadTree()
    {
        var b = B(H("#5a4a3e"), 5);
        b.Cylinder(Vector3.Zero, 0.3f, 3.5f, 5, 0.1f);
        // Branches start on the trunk's axis, so their open or cut ends are hidden in the wood,
        // and they leave at different heights and sides.
        b.Rod(new Vector3(0, 2f, 0), new Vector3(1.2f, 3f, 0.3f), 0.1f, 4, 0.03f);
        b.Rod(new Vector3(0, 2.6f, 0), new Vector3(-0.9f, 3.6f, -0.4f), 0.08f, 4, 0.02f);
        b.Rod(new Vector3(0, 1.4f, 0), new Vector3(-0.3f, 2.2f, 1f), 0.08f, 4, 0.02f);
        return b.ToMesh("DeadTree");
    }

    public static Mesh Willow()
    {
        var b = B(Bark, 6);
        b.Cylinder(Vector3.Zero, 0.4f, 2.6f, 6, 0.3f);
        b.Color = H("#6a9a40");
        b.Lump(new Vector3(0, 3.4f, 0), new Vector3(2.4f, 1.2f, 2.4f), 14, 0.15f, 3, 7);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7;
            var p = new Vector3(MathF.Sin(a) * 2f, 3.1f, MathF.Cos(a) * 2f);
            // Strands hang from a circle of radius 2 inside the crown and point down with a slight
            // outward lean. At 2.2 long from y = 3.1 they end about 0.9 above the ground.
            b.Spike(p, new Vector3(MathF.Sin(a) * 0.15f, -1, MathF.Cos(a) * 0.15f), 0.45f, 2.2f, 3);
        }
        return b.ToMesh("Willow");
    }

    public static Mesh Bush()
    {
        var b = B(Leaf, 7);
        b.Lump(new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.7f, 0.9f), 21, 0.25f, 3, 6);
        // A smaller, off-centre lump with another seed breaks up the round outline.
        b.Lump(new Vector3(0.5f, 0.4f, 0.3f), new Vector3(0.5f, 0.45f, 0.5f), 22, 0.25f, 3, 5);
        return b.ToMesh("Bush");
    }

    public static Mesh BerryBush()
    {
        var b = B(DarkLeaf, 8);
        b.Lump(new Vector3(0, 0.55f, 0), new Vector3(0.9f, 0.75f, 0.9f), 23, 0.25f, 3, 6);
        b.Color = H("#c02040");
        for (int i = 0; i < 6; i++)
        {
            // Six steps of 1.1 radians stay below a full turn, so no berry lands on another; the
            // heights cycle through 0.5, 0.7 and 0.9.
            float a = i * 1.1f;
            b.Box(new Vector3(MathF.Sin(a) * 0.85f, 0.5f + (i % 3) * 0.2f, MathF.Cos(a) * 0.85f), new Vector3(0.12f));
        }
        return b.ToMesh("BerryBush");
    }

    public static Mesh ThornBush()
    {
        var b = B(H("#5a6a30"), 9);
        b.Lump(new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.55f, 0.8f), 24, 0.3f, 3, 6);
        b.Color = H("#c8b890");
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var d = new Vector3(MathF.Sin(a), 0.5f, MathF.Cos(a));
            // Thorns begin at 0.6 of d from the bush's centre, so their bases sit within the
            // leaves. The 0.5 in d tilts them upwards.
            b.Spike(new Vector3(0, 0.4f, 0) + d * 0.6f, d, 0.05f, 0.35f, 3);
        }
        return b.ToMesh("ThornBush");
    }

    /// <summary>
    /// Builds a rock of any proportions. The seed drives both the colour jitter and, multiplied by
    /// 31, the lump's shape, so rocks 1 to 4 get lump seeds 31, 62, 93 and 124.
    /// </summary>
    public static Mesh RockMesh(string name, int seed, Vector3 size)
    {
        var b = B(Rock, seed);
        b.Jitter = 0.2f;
        // The centre is at 45 percent of size.Y, so the lift follows the rock's height: 0.36 for
        // Rock1, whose size.Y is 0.8.
        b.Lump(new Vector3(0, size.Y * 0.45f, 0), size, seed * 31, 0.3f, 4, 7);
        return b.ToMesh(name);
    }

    public static Mesh GrassTuft()
    {
        var b = B(H("#5a9a3a"), 10);
        b.Jitter = 0.25f;
        for (int i = 0; i < 5; i++)
        {
            // Steps of 2.4 radians, close to the golden angle, fan the five blades without lining
            // any up.
            float a = i * 2.4f;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = Vector3.Cross(d, Vector3.UnitY) * 0.06f;
            var root = d * 0.08f;
            // Each blade is one triangle, two-sided so it shows from any direction. It leans
            // outwards by 0.2, and its height alternates between 0.45 and 0.6.
            b.TwoSided(root - side, root + side, root + d * 0.2f + new Vector3(0, 0.45f + (i % 2) * 0.15f, 0));
        }
        return b.ToMesh("GrassTuft");
    }

    public static Mesh Flowers()
    {
        var b = B(H("#4a8a30"), 11);
        // Indexed by the flower loop below, so it needs at least as many entries as there are
        // flowers.
        var colors = new[] { H("#f0e040"), H("#e04060"), H("#f0f0f0"), H("#8060e0") };
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.7f;
            var p = new Vector3(MathF.Sin(a) * 0.2f, 0, MathF.Cos(a) * 0.2f);
            // Back to the stem colour, since the previous flower left its petal colour set.
            b.Color = H("#4a8a30");
            b.Rod(p, p + new Vector3(0, 0.35f, 0), 0.012f, 3);
            b.Color = colors[i];
            // A flattened head centred at 0.38 and reaching down to 0.34, so the stem's end at
            // 0.35 is tucked inside.
            b.Sphere(p + new Vector3(0, 0.38f, 0), new Vector3(0.07f, 0.04f, 0.07f), 2, 5);
        }
        return b.ToMesh("Flowers");
    }
}
