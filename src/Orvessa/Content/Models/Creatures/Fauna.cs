/*
 * Holds the body measurements, colours and temperament of the four-legged animals as data, and
 * builds the chicken's model by hand because it has two legs and wings. Each animal is one
 * QuadrupedSpec; Quadrupeds collects them, and Roster is derived from that list with the chicken
 * added. Static initialisers run from top to bottom, so the specs must stay above Quadrupeds, and
 * Quadrupeds above Roster. Chicken makes a fresh object tree on each call, taking its meshes
 * through ModelKit.Cached.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.Creatures;

/// <summary>The world's animals. The root object's name is the species name the kill reports use.</summary>
public static class Fauna
{
    private static Color H(string hex) => Color.FromHex(hex);

    public static readonly QuadrupedSpec Wolf = new()
    {
        Name = "Wolf", Kind = CreatureKind.Aggressive, Length = 1.15f, Height = 0.85f, Girth = 0.42f, NeckLength = 0.28f,
        NeckRise = 25f, HeadLength = 0.45f, HeadSize = 0.26f, Snout = 0.9f, LegGirth = 0.055f, TailLength = 0.6f,
        Ears = Ears.Pointed, Tail = TailKind.Bushy, Coat = H("#6e6a66"), Belly = H("#c8c0b4"), Shaggy = true,
    };

    /// <summary>
    /// Copies Wolf and overrides only what is listed, so neck, head, legs, tail, ears and the
    /// aggressive kind follow later edits to Wolf. Length grows from 1.15 to 1.35 and height from
    /// 0.85 to 1.0, while HeadSize stays 0.26. Must stay below Wolf, which would still be null if
    /// this ran first.
    /// </summary>
    public static readonly QuadrupedSpec WolfLeader = Wolf with
    {
        Name = "WolfLeader", Coat = H("#2e2a2c"), Belly = H("#6a5a52"), Accent = H("#f0e8d8"), Height = 1.0f, Girth = 0.5f, Length = 1.35f,
    };

    public static readonly QuadrupedSpec Bear = new()
    {
        Name = "Bear", Kind = CreatureKind.Aggressive, Length = 1.6f, Height = 1.15f, Girth = 0.85f, Hump = 0.25f, NeckLength = 0.25f,
        NeckRise = 10f, HeadLength = 0.5f, HeadSize = 0.42f, Snout = 0.6f, LegGirth = 0.13f, TailLength = 0.2f,
        Ears = Ears.Round, Tail = TailKind.Stub, Coat = H("#5a3a22"), Belly = H("#4a2e1a"), Shaggy = true,
    };

    public static readonly QuadrupedSpec Boar = new()
    {
        Name = "Boar", Kind = CreatureKind.Aggressive, Length = 1.1f, Height = 0.7f, Girth = 0.55f, Hump = 0.2f, NeckLength = 0.12f,
        NeckRise = 0f, HeadLength = 0.45f, HeadSize = 0.32f, Snout = 0.3f, LegGirth = 0.06f, TailLength = 0.3f,
        Ears = Ears.Pointed, Tail = TailKind.Thin, Headgear = Headgear.Tusks, Mane = true, Coat = H("#4a3828"), Belly = H("#5a4838"),
        Accent = H("#f0e8d0"),
    };

    public static readonly QuadrupedSpec WildCat = new()
    {
        Name = "WildCat", Kind = CreatureKind.Aggressive, Length = 1.0f, Height = 0.6f, Girth = 0.34f, NeckLength = 0.2f,
        NeckRise = 30f, HeadLength = 0.28f, HeadSize = 0.26f, Snout = 0.2f, LegGirth = 0.045f, TailLength = 0.8f,
        Ears = Ears.Pointed, Tail = TailKind.Thin, Coat = H("#c08a48"), Belly = H("#f0dcb8"), Stripes = true,
    };

    /// <summary>
    /// The cowards run from here to Sheep, the peaceful animals from Cow to Bison; the kind is set
    /// per spec and carried into Roster.
    /// </summary>
    public static readonly QuadrupedSpec Deer = new()
    {
        Name = "Deer", Kind = CreatureKind.Coward, Length = 1.2f, Height = 1.1f, Girth = 0.42f, NeckLength = 0.5f,
        NeckRise = 55f, HeadLength = 0.4f, HeadSize = 0.22f, Snout = 0.7f, LegGirth = 0.04f, TailLength = 0.16f,
        Ears = Ears.Pointed, Tail = TailKind.Pom, Headgear = Headgear.Antlers, Coat = H("#a06a3a"), Belly = H("#e8d8c0"),
        Accent = H("#d8c8a8"),
    };

    public static readonly QuadrupedSpec Rabbit = new()
    {
        Name = "Rabbit", Kind = CreatureKind.Coward, Length = 0.35f, Height = 0.25f, Girth = 0.22f, NeckLength = 0.05f,
        NeckRise = 30f, HeadLength = 0.16f, HeadSize = 0.14f, Snout = 0.2f, LegGirth = 0.025f, TailLength = 0.12f,
        Ears = Ears.Long, Tail = TailKind.Pom, Coat = H("#9a8470"), Belly = H("#e8e0d8"), Accent = H("#ffffff"),
    };

    public static readonly QuadrupedSpec Sheep = new()
    {
        Name = "Sheep", Kind = CreatureKind.Coward, Length = 0.95f, Height = 0.75f, Girth = 0.62f, NeckLength = 0.15f,
        NeckRise = 25f, HeadLength = 0.3f, HeadSize = 0.2f, Snout = 0.4f, LegGirth = 0.04f, TailLength = 0.15f,
        Ears = Ears.Floppy, Tail = TailKind.Stub, Coat = H("#ece6da"), Belly = H("#d8d0c4"), Dark = H("#2a2420"), Shaggy = true,
    };

    /// <summary>
    /// The one spec that sets Patches and PatchColor; the two belong together when the markings are
    /// changed.
    /// </summary>
    public static readonly QuadrupedSpec Cow = new()
    {
        Name = "Cow", Kind = CreatureKind.Peaceful, Length = 1.7f, Height = 1.35f, Girth = 0.75f, NeckLength = 0.3f,
        NeckRise = 15f, HeadLength = 0.5f, HeadSize = 0.32f, Snout = 0.5f, LegGirth = 0.08f, TailLength = 0.8f,
        Ears = Ears.Floppy, Tail = TailKind.Tufted, Headgear = Headgear.ShortHorns, Coat = H("#f0ece4"), Belly = H("#e8d8d0"),
        Patches = 7, PatchColor = H("#2a2624"), Accent = H("#e8e0c8"),
    };

    public static readonly QuadrupedSpec Horse = new()
    {
        Name = "Horse", Kind = CreatureKind.Peaceful, Length = 1.6f, Height = 1.55f, Girth = 0.6f, NeckLength = 0.7f,
        NeckRise = 55f, HeadLength = 0.6f, HeadSize = 0.26f, Snout = 0.8f, LegGirth = 0.06f, TailLength = 0.9f,
        Ears = Ears.Pointed, Tail = TailKind.Flowing, Mane = true, Coat = H("#7a4a2a"), Belly = H("#6a4024"), Dark = H("#2a1a10"),
    };

    /// <summary>
    /// The one negative NeckRise in the table, where the others run from 0 to 55, paired with the
    /// largest Hump, 0.55.
    /// </summary>
    public static readonly QuadrupedSpec Bison = new()
    {
        Name = "Bison", Kind = CreatureKind.Peaceful, Length = 1.9f, Height = 1.6f, Girth = 0.95f, Hump = 0.55f, NeckLength = 0.2f,
        NeckRise = -10f, HeadLength = 0.45f, HeadSize = 0.42f, Snout = 0.3f, LegGirth = 0.1f, TailLength = 0.5f,
        Ears = Ears.None, Tail = TailKind.Tufted, Headgear = Headgear.CurvedHorns, Shaggy = true, Coat = H("#4a3020"), Belly = H("#3a2418"),
        Accent = H("#2a2420"),
    };

    /// <summary>
    /// A new species must be added here to reach Roster. Moving this above the specs would fill it
    /// with nulls, and Roster's read of q.Name would then fail the type's initialisation.
    /// </summary>
    public static IReadOnlyList<QuadrupedSpec> Quadrupeds { get; } = new[] { Wolf, WolfLeader, Bear, Boar, WildCat, Deer, Rabbit, Sheep, Cow, Horse, Bison };

    /// <summary>Every species name with its behaviour kind, the chicken included.</summary>
    public static IReadOnlyList<(string Name, CreatureKind Kind)> Roster { get; } =
        Quadrupeds.Select(q => (q.Name, q.Kind)).Append(("Chicken", CreatureKind.Coward)).ToArray();

    /// <summary>A hen: round body, two legs, wings, comb and beak.</summary>
    public static GameObject Chicken()
    {
        // Must match the "Chicken" entry in Roster, which is written separately as a literal.
        var root = new GameObject("Chicken");
        var white = H("#f4f0e8");
        // Sits 0.3 above the root so the feet meet the ground: the legs attach 0.1 below the
        // body's centre and reach 0.2 further down, and 0.3 - 0.1 - 0.2 = 0.
        var body = ModelKit.Part(root, CreatureParts.Body, new Vector3(0, 0.3f, 0), ModelKit.Cached("Chicken.Body", () =>
        {
            var b = new MeshBuilder { Color = white, Jitter = 0.1f };
            b.Sphere(Vector3.Zero, new Vector3(0.15f, 0.14f, 0.2f), 3, 6);
            // The tail, pointing up and back: the bird faces +Z, so its rear is at negative Z.
            b.Spike(new Vector3(0, 0.05f, -0.15f), new Vector3(0, 0.8f, -1f), 0.08f, 0.16f, 4);
            // Steps by 2 so s is just -1 and 1, giving mirrored wings that point outward, slightly
            // down and back.
            for (int s = -1; s <= 1; s += 2)
            {
                // The builder's colour applies to shapes added after it is set, so the tail and
                // body above stay white.
                b.Color = H("#e0dad0");
                b.Spike(new Vector3(s * 0.13f, 0.01f, 0), new Vector3(s, -0.1f, -0.6f), 0.07f, 0.14f, 4);
            }
            return b.ToMesh("Chicken.Body");
        }));
        // Parented to the body, so its offset adds to the body's: the neck starts at height 0.3 +
        // 0.1 = 0.4.
        var head = ModelKit.Part(body, CreatureParts.Head, new Vector3(0, 0.1f, 0.15f), ModelKit.Cached("Chicken.Head", () =>
        {
            var b = new MeshBuilder { Color = white, Jitter = 0.1f };
            // The neck ends at 0.12, inside the head sphere, whose underside is at 0.15 - 0.065 =
            // 0.085, so no gap shows between them.
            b.Tube(new[] { new Ring(Vector3.Zero, 0.06f), new Ring(new Vector3(0, 0.12f, 0.04f), 0.055f) }, 5);
            b.Sphere(new Vector3(0, 0.15f, 0.05f), 0.065f, 3, 5);
            b.Color = H("#e8a020");
            b.Spike(new Vector3(0, 0.14f, 0.1f), Vector3.UnitZ, 0.025f, 0.06f, 4);
            b.Color = H("#d02020");
            // Two red spikes share this colour: the comb points up from the crown, and the next
            // one hangs below the beak.
            b.Spike(new Vector3(0, 0.2f, 0.05f), new Vector3(0, 1, 0.2f), 0.03f, 0.06f, 3);
            b.Spike(new Vector3(0, 0.11f, 0.1f), new Vector3(0, -1, 0.2f), 0.02f, 0.04f, 3);
            b.Color = Color.Black;
            for (int s = -1; s <= 1; s += 2) b.Box(new Vector3(s * 0.055f, 0.165f, 0.07f), new Vector3(0.012f, 0.018f, 0.018f));
            return b.ToMesh("Chicken.Head");
        }));
        // Has no mesh and only marks a point at the beak's tip: the beak starts at Z 0.1 and is
        // 0.06 long, so it ends at 0.16. Move the two together.
        ModelKit.Part(head, CreatureParts.Mouth, new Vector3(0, 0.14f, 0.16f));
        // One mesh serves both legs. Its origin is the hip, which lets each leg turn about its
        // attachment point.
        var leg = ModelKit.Cached("Chicken.Leg", () =>
        {
            var b = new MeshBuilder { Color = H("#e8a020") };
            b.Rod(Vector3.Zero, new Vector3(0, -0.2f, 0), 0.012f, 4);
            // Three toes fan forward from the ankle, ending at X -0.03, 0 and 0.03.
            for (int i = -1; i <= 1; i++) b.Rod(new Vector3(0, -0.2f, 0), new Vector3(i * 0.03f, -0.2f, 0.05f), 0.008f, 3);
            return b.ToMesh("Chicken.Leg");
        });
        ModelKit.Part(body, "LegL", new Vector3(-0.06f, -0.1f, 0), leg);
        ModelKit.Part(body, "LegR", new Vector3(0.06f, -0.1f, 0), leg);
        // Runs last, once the parts are all attached under the root; a part added afterwards would
        // be missing from the tree it is given.
        RigidSkin.Merge(root);
        return root;
    }
}
