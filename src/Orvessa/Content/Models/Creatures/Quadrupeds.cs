/*
 * Turns a QuadrupedSpec into a four-legged animal whose parts can be posed separately. Build hangs
 * Body from a root, chains Neck, Head and Mouth from it, and puts the tail and four legs directly
 * on Body, using the names in CreatureParts. Each mesh is modelled around its own joint, facing
 * +Z, and fetched through ModelKit.Cached under a key made from the spec's Name. Builder gives the
 * mesh methods a common coat colouring, which they switch off where they want a flat colour.
 * RigidSkin.Merge comes last, once the parts and the scale are set.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.Creatures;

public enum CreatureKind { Aggressive, Coward, Peaceful }
/// <summary>
/// Pointed is the zero value, so a spec that leaves Ears unset gets pointed ears; an earless animal
/// must ask for None.
/// </summary>
public enum Ears { Pointed, Round, Long, Floppy, None }
/// <summary>
/// Bushy is what an unset Tail gives. Stub has no case of its own in TailMesh and takes the default
/// branch.
/// </summary>
public enum TailKind { Bushy, Thin, Stub, Pom, Flowing, Tufted }
public enum Headgear { None, Antlers, Tusks, CurvedHorns, ShortHorns }

/// <summary>The body plan of a four-legged creature, in metres.</summary>
public sealed record QuadrupedSpec
{
    /// <summary>
    /// Also the prefix of the mesh cache keys, so specs that differ in shape or colour need
    /// different names.
    /// </summary>
    public required string Name { get; init; }
    public required CreatureKind Kind { get; init; }
    public float Length { get; init; } = 1.2f;
    public float Height { get; init; } = 0.8f;
    public float Girth { get; init; } = 0.45f;
    /// <summary>
    /// Extra back height as a fraction of the top radius, strongest near the shoulders: 0.5 raises
    /// the ring at 75% of the length by 0.5 * 0.91, about 46%.
    /// </summary>
    public float Hump { get; init; }
    public float NeckLength { get; init; } = 0.3f;
    /// <summary>
    /// Degrees above the horizontal, turned into the head joint's position by NeckEnd.
    /// </summary>
    public float NeckRise { get; init; } = 30f;
    public float HeadLength { get; init; } = 0.4f;
    public float HeadSize { get; init; } = 0.24f;
    /// <summary>
    /// 0.5 leaves the muzzle width unchanged, since 1.2 - 0.4 * 0.5 = 1. Higher values narrow it
    /// and push its middle ring forward.
    /// </summary>
    public float Snout { get; init; } = 0.5f;
    public float LegGirth { get; init; } = 0.07f;
    public float TailLength { get; init; } = 0.5f;
    public Ears Ears { get; init; }
    public TailKind Tail { get; init; }
    public Headgear Headgear { get; init; }
    public bool Mane { get; init; }
    public bool Shaggy { get; init; }
    public required Color Coat { get; init; }
    /// <summary>
    /// Left at default this means "same as Coat"; Builder makes the swap.
    /// </summary>
    public Color Belly { get; init; }
    public Color Dark { get; init; } = new(0.18f, 0.15f, 0.13f);
    public Color Accent { get; init; } = new(0.9f, 0.88f, 0.8f);
    /// <summary>0 none, otherwise a seed for darker patches on the coat.</summary>
    public int Patches { get; init; }
    public Color PatchColor { get; init; } = new(0.1f, 0.1f, 0.1f);
    public bool Stripes { get; init; }
}

/// <summary>Names of a creature's part transforms.</summary>
public static class CreatureParts
{
    public const string Body = "Body";
    public const string Neck = "Neck";
    public const string Head = "Head";
    /// <summary>
    /// The transform is called "Tail1", so look it up through this constant and not by the word
    /// Tail.
    /// </summary>
    public const string Tail = "Tail1";
    public const string FrontLegL = "LegFL";
    public const string FrontLegR = "LegFR";
    public const string BackLegL = "LegBL";
    public const string BackLegR = "LegBR";
    public const string Mouth = "Mouth";
}

public static class Quadrupeds
{
    public static GameObject Build(QuadrupedSpec s, float scale = 1f)
    {
        var root = new GameObject(s.Name);
        // Height is close to the back line, so the body centre sits 0.35 Girth below it: 0.8 -
        // 0.45 * 0.35 = 0.6425 with the defaults.
        float yc = s.Height - s.Girth * 0.35f;
        var body = ModelKit.Part(root, CreatureParts.Body, new Vector3(0, yc, 0), ModelKit.Cached($"{s.Name}.Body", () => BodyMesh(s)));
        var neck = ModelKit.Part(body, CreatureParts.Neck, new Vector3(0, s.Girth * 0.2f, s.Length * 0.45f), ModelKit.Cached($"{s.Name}.Neck", () => NeckMesh(s)));
        var head = ModelKit.Part(neck, CreatureParts.Head, NeckEnd(s), ModelKit.Cached($"{s.Name}.Head", () => HeadMesh(s)));
        // HeadTip is measured in neck space, so NeckEnd is subtracted to get the offset inside
        // Head. No mesh is passed: the part only marks a point.
        ModelKit.Part(head, CreatureParts.Mouth, HeadTip(s) - NeckEnd(s));
        ModelKit.Part(body, CreatureParts.Tail, new Vector3(0, s.Girth * 0.15f, -s.Length * 0.5f), ModelKit.Cached($"{s.Name}.Tail", () => TailMesh(s)));
        // The leg joint lies 0.1 Girth under the body centre, so this length brings the sole to y
        // = 0: 0.6425 - 0.045 = 0.5975 by default. Keep the 0.1 in step with the joint offset
        // below. The mesh has no left or right side, so all four legs share it.
        var legMesh = ModelKit.Cached($"{s.Name}.Leg", () => LegMesh(s, yc - s.Girth * 0.1f));
        foreach (var (name, x, z) in new[]
                 {
                     (CreatureParts.FrontLegL, -1f, 1f), (CreatureParts.FrontLegR, 1f, 1f),
                     (CreatureParts.BackLegL, -1f, -1f), (CreatureParts.BackLegR, 1f, -1f),
                 })
            ModelKit.Part(body, name, new Vector3(x * s.Girth * 0.3f, -s.Girth * 0.1f, z * s.Length * 0.34f), legMesh);
        if (scale != 1f) root.Transform.LocalScale = new Vector3(scale);
        // One draw for the whole animal; the parts still pose it.
        RigidSkin.Merge(root);
        return root;
    }

    /// <summary>
    /// Starts a mesh in the coat colour. The seed differs for each kind of part, so their colour
    /// jitter does not repeat.
    /// </summary>
    private static MeshBuilder Builder(QuadrupedSpec s, int seed)
    {
        var b = new MeshBuilder { Color = s.Coat, Jitter = 0.12f, Seed = seed };
        var belly = s.Belly == default ? s.Coat : s.Belly;
        b.ColorField = p =>
        {
            // Later tests win: patches cover the belly colour, and stripes cover both.
            var c = p.Y < -s.Girth * 0.22f ? belly : s.Coat;
            if (s.Patches != 0 && Patterns.Noise(p.X * 0.9f + 0.5f, p.Z * 0.9f + p.Y * 0.4f + 0.5f, 4, s.Patches) > 0.55f) c = s.PatchColor;
            // Stripes repeat every 2π / 28, about 0.22 m, along Z, lean with Y, and fill roughly a
            // third of each repeat. The height test keeps them off the belly.
            if (s.Stripes && MathF.Sin(p.Z * 28f + p.Y * 6f) > 0.55f && p.Y > -s.Girth * 0.2f) c = ModelKit.Shade(s.Coat, 0.55f);
            return c;
        };
        return b;
    }

    /// <summary>
    /// Runs a tube of five rings from rump (-Z) to chest (+Z), then adds the optional fur and mane.
    /// </summary>
    private static Mesh BodyMesh(QuadrupedSpec s)
    {
        var b = Builder(s, 1);
        float[] t = { 0f, 0.18f, 0.45f, 0.75f, 1f };
        float[] r = { 0.62f, 0.95f, 1f, 1f, 0.8f };
        var rings = new Ring[t.Length];
        for (int i = 0; i < t.Length; i++)
        {
            float z = -s.Length * 0.5f + t[i] * s.Length;
            float rr = r[i] * s.Girth * 0.5f;
            // The hump peaks at 78% of the length and fades to nothing a third of the length away,
            // so it lifts the 75% ring by 0.91 of Hump and the chest ring by 0.34. Only the top
            // radius grows; the belly line stays.
            float top = rr * (1 + s.Hump * MathF.Max(0, 1 - MathF.Abs(t[i] - 0.78f) * 3f));
            rings[i] = new Ring(new Vector3(0, 0, z), rr * 0.92f, top, rr);
        }
        b.Tube(rings, 8);
        if (s.Shaggy)
        {
            // With the colour field cleared, the flat darker shade below applies to the fur lump
            // over the shoulders.
            b.ColorField = null;
            b.Color = ModelKit.Shade(s.Coat, 0.8f);
            b.Lump(new Vector3(0, s.Girth * 0.1f, s.Length * 0.3f), new Vector3(s.Girth * 0.58f, s.Girth * 0.62f, s.Length * 0.28f), 9, 0.2f, 3, 7);
        }
        if (s.Mane)
        {
            b.ColorField = null;
            b.Color = s.Dark;
            for (int i = 0; i < 4; i++) b.Spike(new Vector3(0, s.Girth * 0.45f, s.Length * (0.2f + i * 0.08f)), new Vector3(0, 1, -0.4f), 0.05f, 0.1f, 3);
        }
        return b.ToMesh($"{s.Name}.Body");
    }

    /// <summary>
    /// Head joint in neck space. The defaults, 30 degrees and 0.3 m, give about (0, 0.15, 0.26).
    /// Build and NeckMesh both use it, so the neck ends where the head pivots.
    /// </summary>
    private static Vector3 NeckEnd(QuadrupedSpec s)
    {
        float a = s.NeckRise * MathX.Deg2Rad;
        return new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * s.NeckLength;
    }

    /// <summary>
    /// Uses the same 0.2 and 0.95 factors as the last muzzle ring in HeadMesh; change them
    /// together.
    /// </summary>
    private static Vector3 HeadTip(QuadrupedSpec s) => NeckEnd(s) + new Vector3(0, -s.HeadSize * 0.2f, s.HeadLength * 0.95f);

    private static Mesh NeckMesh(QuadrupedSpec s)
    {
        var b = Builder(s, 5);
        // The first ring starts 0.08 m behind the joint, inside the body, to hide the seam when
        // the neck turns.
        b.Tube(new[] { new Ring(new Vector3(0, -s.Girth * 0.05f, -0.08f), s.Girth * 0.3f), new Ring(NeckEnd(s), s.HeadSize * 0.42f) }, 6);
        return b.ToMesh($"{s.Name}.Neck");
    }

    /// <summary>
    /// Builds skull and muzzle as one tube of four rings, then nose, eyes, ears and headgear, with
    /// side = -1 and 1 mirroring the paired pieces across X.
    /// </summary>
    private static Mesh HeadMesh(QuadrupedSpec s)
    {
        var b = Builder(s, 2);
        var n = Vector3.Zero;
        float hs = s.HeadSize;
        float L = s.HeadLength;
        var rings = new[]
        {
            new Ring(n + new Vector3(0, 0, -hs * 0.35f), hs * 0.4f, hs * 0.42f, hs * 0.4f),
            new Ring(n + new Vector3(0, 0.02f, L * 0.2f), hs * 0.5f, hs * 0.5f, hs * 0.45f),
            new Ring(n + new Vector3(0, -hs * 0.1f, L * (0.45f + 0.15f * s.Snout)), hs * 0.34f * (1.2f - 0.4f * s.Snout), hs * 0.32f, hs * 0.3f),
            new Ring(n + new Vector3(0, -hs * 0.2f, L * 0.95f), hs * 0.22f * (1.2f - 0.4f * s.Snout), hs * 0.2f, hs * 0.2f),
        };
        b.Tube(rings, 7);
        b.ColorField = null;
        b.Color = s.Dark;
        b.Sphere(n + new Vector3(0, -hs * 0.18f, L * 0.97f), hs * 0.1f, 2, 4);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Color = new Color(0.05f, 0.05f, 0.05f);
            // The eye size is given for a 0.24 m head, hence the division: a 0.48 m head gets eyes
            // twice as large.
            b.Box(n + new Vector3(side * hs * 0.4f, hs * 0.15f, L * 0.3f), new Vector3(0.03f, 0.04f, 0.04f) * (hs / 0.24f));
            b.Color = s.Coat;
            var ear = n + new Vector3(side * hs * 0.3f, hs * 0.42f, L * 0.05f);
            // Ears.None matches no case and so adds nothing.
            switch (s.Ears)
            {
                case Ears.Pointed: b.Spike(ear, new Vector3(side * 0.3f, 1, -0.1f), hs * 0.14f, hs * 0.42f, 3); break;
                case Ears.Round: b.Sphere(ear, hs * 0.13f, 2, 5); break;
                case Ears.Long: b.Spike(ear, new Vector3(side * 0.15f, 1, -0.35f), hs * 0.13f, hs * 1.5f, 4); break;
                case Ears.Floppy: b.Spike(ear - new Vector3(0, hs * 0.1f, 0), new Vector3(side, -0.4f, 0), hs * 0.1f, hs * 0.45f, 4); break;
            }
            b.Color = s.Accent;
            switch (s.Headgear)
            {
                // Only the root follows HeadSize. The beam, the tine at 45% of it and the top
                // branch are in fixed metres, so a larger head does not enlarge the antlers.
                case Headgear.Antlers:
                    {
                        var root = n + new Vector3(side * hs * 0.18f, hs * 0.45f, L * 0.12f);
                        var top = root + new Vector3(side * 0.18f, 0.42f, -0.1f);
                        b.Rod(root, top, 0.025f, 4, 0.012f);
                        b.Rod(Vector3.Lerp(root, top, 0.45f), Vector3.Lerp(root, top, 0.45f) + new Vector3(side * 0.02f, 0.2f, 0.14f), 0.018f, 4, 0.008f);
                        b.Rod(top, top + new Vector3(side * 0.14f, 0.12f, -0.06f), 0.015f, 4, 0.006f);
                        break;
                    }
                case Headgear.Tusks:
                    b.Spike(n + new Vector3(side * hs * 0.22f, -hs * 0.22f, L * 0.78f), new Vector3(side * 0.4f, 1f, 0.3f), hs * 0.06f, hs * 0.4f, 3);
                    break;
                case Headgear.CurvedHorns:
                    {
                        var r0 = n + new Vector3(side * hs * 0.35f, hs * 0.35f, L * 0.08f);
                        var r1 = r0 + new Vector3(side * hs * 0.55f, hs * 0.05f, 0);
                        b.Rod(r0, r1, hs * 0.1f, 4, hs * 0.07f);
                        // Starts with the radius the first rod ended on, so the outward and upward
                        // pieces meet without a step.
                        b.Rod(r1, r1 + new Vector3(side * hs * 0.1f, hs * 0.45f, hs * 0.05f), hs * 0.07f, 4, 0.005f);
                        break;
                    }
                case Headgear.ShortHorns:
                    b.Spike(n + new Vector3(side * hs * 0.3f, hs * 0.4f, L * 0.1f), new Vector3(side, 0.8f, 0.1f), hs * 0.08f, hs * 0.4f, 4);
                    break;
            }
        }
        return b.ToMesh($"{s.Name}.Head");
    }

    /// <summary>
    /// Models the tail hanging down and back from its joint. The colour field is cleared, so belly,
    /// patches and stripes do not reach it.
    /// </summary>
    private static Mesh TailMesh(QuadrupedSpec s)
    {
        var b = Builder(s, 3);
        b.ColorField = null;
        float tl = s.TailLength;
        switch (s.Tail)
        {
            case TailKind.Bushy:
                // The last ring has radius 0 and already closes to a point, so no end cap is
                // needed.
                b.Tube(new[] { new Ring(Vector3.Zero, 0.05f), new Ring(new Vector3(0, -tl * 0.3f, -tl * 0.45f), tl * 0.16f), new Ring(new Vector3(0, -tl * 0.55f, -tl * 0.9f), 0) }, 6, capEnd: false);
                break;
            case TailKind.Thin:
                b.Tube(new[] { new Ring(Vector3.Zero, 0.03f), new Ring(new Vector3(0, -tl * 0.6f, -tl * 0.5f), 0.02f), new Ring(new Vector3(0, -tl, -tl * 0.55f), 0) }, 4, capEnd: false);
                break;
            case TailKind.Tufted:
                b.Tube(new[] { new Ring(Vector3.Zero, 0.035f), new Ring(new Vector3(0, -tl * 0.7f, -tl * 0.3f), 0.025f) }, 4);
                b.Color = s.Dark;
                b.Spike(new Vector3(0, -tl * 0.7f, -tl * 0.3f), new Vector3(0, -1, -0.2f), 0.06f, tl * 0.35f, 4);
                break;
            case TailKind.Flowing:
                b.Color = s.Dark;
                b.Tube(new[] { new Ring(Vector3.Zero, 0.07f), new Ring(new Vector3(0, -tl * 0.35f, -tl * 0.3f), 0.1f), new Ring(new Vector3(0, -tl, -tl * 0.35f), 0.02f) }, 5);
                break;
            case TailKind.Pom:
                b.Color = s.Accent;
                // TailLength acts as a size here: the ball's radius is half of it.
                b.Sphere(new Vector3(0, 0, -0.02f), tl * 0.5f, 3, 5);
                break;
            default:
                b.Sphere(new Vector3(0, 0, -0.02f), tl * 0.4f, 2, 5);
                break;
        }
        return b.ToMesh($"{s.Name}.Tail");
    }

    private static Mesh LegMesh(QuadrupedSpec s, float length)
    {
        var b = Builder(s, 4);
        b.ColorField = null;
        float g = s.LegGirth;
        b.Color = s.Coat;
        b.Tube(new[]
        {
            new Ring(new Vector3(0, 0.05f, 0), g * 1.5f), new Ring(new Vector3(0, -length * 0.45f, 0.02f), g),
            new Ring(new Vector3(0, -length * 0.88f, -0.02f), g * 0.75f),
        }, 5);
        b.Color = s.Dark;
        // The hoof fills the last 12% of the length, beginning where the tube stops at 88%.
        b.Cylinder(new Vector3(0, -length, 0), g * 0.95f, length * 0.12f, 5, g * 0.75f);
        return b.ToMesh($"{s.Name}.Leg");
    }
}
