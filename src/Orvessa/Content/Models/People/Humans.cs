/*
 * Builds people from a HumanSpec as a tree of jointed parts, with meshes made in code. Build hangs
 * the hips on the root, the chest and thighs on the hips, and the head and arms on the chest, so
 * turning a joint carries what is below it. Each part takes its mesh from ModelKit's cache, and
 * the private mesh functions run on a miss. They model every part around its own joint, so the
 * offsets in Build and the lengths in the meshes must agree. RigidSkin.Merge gets the finished
 * tree last.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.People;

public enum Hat { None, Hood, Helmet, StrawHat, Cap, PointedHat }
/// <summary>
/// Build puts a bow in the left hand and the other items in the right. A new value also needs a
/// case in HeldMesh, whose switch has no default.
/// </summary>
public enum Held { None, Sword, Spear, Bow, Staff, Basket }

/// <summary>The look of one kind of person.</summary>
public sealed record HumanSpec
{
    /// <summary>
    /// Also the prefix of the mesh cache keys: two specs with the same name would share the meshes
    /// of whichever was built first.
    /// </summary>
    public required string Name { get; init; }
    public Color Skin { get; init; } = new(0.86f, 0.66f, 0.5f);
    public Color Hair { get; init; } = new(0.3f, 0.2f, 0.12f);
    public required Color Shirt { get; init; }
    public Color Trousers { get; init; } = new(0.3f, 0.25f, 0.2f);
    public Color Boots { get; init; } = new(0.2f, 0.14f, 0.1f);
    public Color Trim { get; init; } = new(0.7f, 0.6f, 0.3f);
    public Hat Hat { get; init; }
    public Held Held { get; init; }
    public bool Shield { get; init; }
    /// <summary>
    /// Adds a skirt to the hips mesh. The legs are still built beneath it, and the skirt follows
    /// the hips rather than the legs.
    /// </summary>
    public bool Robe { get; init; }
    public bool Beard { get; init; }
    public bool Armour { get; init; }
    /// <summary>
    /// Divided by 1.75 to give the scale k of the body, so 1.75 means k = 1 and the knight's 1.85
    /// about 1.06.
    /// </summary>
    public float Height { get; init; } = 1.75f;
    /// <summary>
    /// Widens the torso and limbs and moves the shoulders and thighs apart; lengths, head and boots
    /// ignore it.
    /// </summary>
    public float Build { get; init; } = 1f;
}

/// <summary>Names of a person's part transforms.</summary>
public static class HumanParts
{
    /// <summary>
    /// The string is the object's name in the tree and can differ from the constant's name, so look
    /// parts up through the constant.
    /// </summary>
    public const string Hips = "Body";
    public const string Chest = "Spine";
    public const string Head = "Head";
    /// <summary>
    /// Build appends "L" or "R" to this and to the forearm, thigh and shin names, as in "ArmL"; the
    /// bare value matches no part.
    /// </summary>
    public const string UpperArm = "Arm";
    public const string Forearm = "Forearm";
    public const string Thigh = "Leg";
    public const string Shin = "Shin";
    public const string Weapon = "Weapon";
    public const string Shield = "Shield";
    public const string ProjectileStart = "ProjectileStart";
}

public static class Humans
{
    private static Color H(string hex) => Color.FromHex(hex);

    public static readonly HumanSpec Villager = new() { Name = "Villager", Shirt = H("#7a8a4a"), Trousers = H("#5a4a34"), Hat = Hat.StrawHat };
    public static readonly HumanSpec VillagerWoman = new()
    {
        Name = "VillagerWoman", Shirt = H("#a04a3a"), Trousers = H("#6a4a6a"), Hair = H("#8a5a2a"), Robe = true, Held = Held.Basket,
        Hat = Hat.Cap, Height = 1.65f, Build = 0.9f,
    };
    public static readonly HumanSpec Merchant = new()
    {
        Name = "Merchant", Shirt = H("#3a5a9a"), Trousers = H("#3a3040"), Trim = H("#e0c040"), Robe = true, Hat = Hat.Cap, Build = 1.15f,
    };
    public static readonly HumanSpec Guard = new()
    {
        Name = "Guard", Shirt = H("#8a2a22"), Trousers = H("#3a3a40"), Trim = H("#b0b4bc"), Hat = Hat.Helmet, Held = Held.Sword, Shield = true,
        Armour = true,
    };
    public static readonly HumanSpec Knight = new()
    {
        Name = "Knight", Shirt = H("#a8acb4"), Trousers = H("#8a8e96"), Trim = H("#2a4a9a"), Hat = Hat.Helmet, Held = Held.Sword, Shield = true,
        Armour = true, Build = 1.15f, Height = 1.85f,
    };
    public static readonly HumanSpec Archer = new()
    {
        Name = "Archer", Shirt = H("#3a6a30"), Trousers = H("#4a3a28"), Trim = H("#6a4a28"), Hat = Hat.Hood, Held = Held.Bow,
    };
    public static readonly HumanSpec Spearman = new()
    {
        Name = "Spearman", Shirt = H("#6a4a2a"), Trousers = H("#4a4440"), Trim = H("#a0a4aa"), Hat = Hat.Helmet, Held = Held.Spear, Armour = true,
    };
    public static readonly HumanSpec QuestGiver = new()
    {
        Name = "QuestGiver", Shirt = H("#4a3a7a"), Trousers = H("#3a2e5a"), Trim = H("#e8c860"), Hair = H("#e8e8e8"), Robe = true,
        Beard = true, Hat = Hat.PointedHat, Held = Held.Staff, Height = 1.7f,
    };

    /// <summary>
    /// Must stay below the specs: static initialisers run in text order, and a spec declared
    /// further down would still be null here.
    /// </summary>
    public static IReadOnlyList<HumanSpec> All { get; } = new[] { Villager, VillagerWoman, Merchant, Guard, Knight, Archer, Spearman, QuestGiver };

    public static GameObject Build(HumanSpec s)
    {
        float k = s.Height / 1.75f;
        var root = new GameObject(s.Name);
        // Offsets are relative to the parent. At k = 1 the hips sit at 0.95, the chest at 1.03 and
        // the head's pivot at 1.58 above the root.
        var hips = ModelKit.Part(root, HumanParts.Hips, new Vector3(0, 0.95f * k, 0), ModelKit.Cached($"{s.Name}.Hips", () => Hips(s, k)));
        var chest = ModelKit.Part(hips, HumanParts.Chest, new Vector3(0, 0.08f * k, 0), ModelKit.Cached($"{s.Name}.Chest", () => Chest(s, k)));
        ModelKit.Part(chest, HumanParts.Head, new Vector3(0, 0.55f * k, 0), ModelKit.Cached($"{s.Name}.Head", () => Head(s, k)));
        // Both sides share one mesh per limb, so x mirrors the position but not the shape; limb
        // meshes have to look right on either side.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var upper = ModelKit.Part(chest, HumanParts.UpperArm + side, new Vector3(x * 0.22f * k * s.Build, 0.48f * k, 0),
                ModelKit.Cached($"{s.Name}.UpperArm", () => Limb(s, k, s.Shirt, 0.28f, 0.055f)));
            // The elbow offset of 0.28 is the upper arm's length passed above. Change both
            // together or the arm comes apart; the knee's 0.44 and the thigh's length pair up the
            // same way.
            var fore = ModelKit.Part(upper, HumanParts.Forearm + side, new Vector3(0, -0.28f * k, 0),
                ModelKit.Cached($"{s.Name}.Forearm", () => Limb(s, k, s.Armour ? s.Trim : s.Shirt, 0.26f, 0.045f, s.Skin)));
            var thigh = ModelKit.Part(hips, HumanParts.Thigh + side, new Vector3(x * 0.1f * k * s.Build, -0.05f * k, 0),
                ModelKit.Cached($"{s.Name}.Thigh", () => Limb(s, k, s.Trousers, 0.44f, 0.075f)));
            ModelKit.Part(thigh, HumanParts.Shin + side, new Vector3(0, -0.44f * k, 0),
                ModelKit.Cached($"{s.Name}.Shin", () => Shin(s, k)));
            if (x > 0 && s.Held != Held.None && s.Held != Held.Bow)
            {
                // The key holds the item and not the person, so everyone with a sword shares one
                // mesh, and its size does not follow Height.
                var w = ModelKit.Part(fore, HumanParts.Weapon, new Vector3(0, -0.26f * k, 0.02f), ModelKit.Cached($"Held.{s.Held}", () => HeldMesh(s.Held)));
                // An empty marker without a mesh, 0.1 past the end of the spear's shaft. As a
                // child of the weapon it moves with the hand.
                if (s.Held == Held.Spear) ModelKit.Part(w, HumanParts.ProjectileStart, new Vector3(0, 0.05f, 1.0f));
            }
            if (x < 0 && s.Held == Held.Bow)
            {
                var w = ModelKit.Part(fore, HumanParts.Weapon, new Vector3(0, -0.26f * k, 0.02f), ModelKit.Cached("Held.Bow", () => HeldMesh(Held.Bow)));
                ModelKit.Part(w, HumanParts.ProjectileStart, new Vector3(0, 0, 0.1f));
            }
            // Goes on the same forearm as a bow would, so a spec with both would have them
            // overlap. The key is per person because the shield wears that person's colours.
            if (x < 0 && s.Shield)
                ModelKit.Part(fore, HumanParts.Shield, new Vector3(-0.07f, -0.14f * k, 0.04f), ModelKit.Cached($"{s.Name}.Shield", () => ShieldMesh(s)));
        }
        // Add new parts above this call, so that they are in the tree it receives.
        RigidSkin.Merge(root);
        return root;
    }

    /// <summary>
    /// Color is the builder's current colour: the mesh functions change it before the shapes that
    /// need another, so moving a shape can recolour it.
    /// </summary>
    private static MeshBuilder B(Color c) => new() { Color = c, Jitter = 0.1f };

    private static Mesh Hips(HumanSpec s, float k)
    {
        var b = B(s.Trousers);
        float w = 0.16f * s.Build * k;
        b.Tube(new[] { new Ring(new Vector3(0, -0.1f * k, 0), w, w * 0.75f), new Ring(new Vector3(0, 0.1f * k, 0), w * 0.95f, w * 0.7f) }, 6);
        if (s.Robe)
        {
            b.Color = s.Shirt;
            // The skirt flares from 1.05 to 1.9 times w. With the hips at 0.95, its trimmed hem
            // ends 0.95 - 0.84 = 0.11 above the root at k = 1.
            b.Tube(new[] { new Ring(new Vector3(0, 0.08f * k, 0), w * 1.05f, w * 0.8f), new Ring(new Vector3(0, -0.82f * k, 0), w * 1.9f, w * 1.7f) }, 8);
            b.Color = s.Trim;
            // The band starts at the skirt's own width for that height: 0.82 of the 0.90 drop
            // gives 1.05 + 0.85 * 0.91, about 1.82. It ends a little wider and lower than the
            // skirt, so the trim shows.
            b.Tube(new[] { new Ring(new Vector3(0, -0.74f * k, 0), w * 1.82f, w * 1.62f), new Ring(new Vector3(0, -0.84f * k, 0), w * 1.94f, w * 1.74f) }, 8, false, false);
        }
        return b.ToMesh($"{s.Name}.Hips");
    }

    private static Mesh Chest(HumanSpec s, float k)
    {
        var b = B(s.Shirt);
        float w = 0.2f * s.Build * k;
        b.Tube(new[]
        {
            new Ring(Vector3.Zero, w * 0.8f, w * 0.55f), new Ring(new Vector3(0, 0.28f * k, 0), w * 0.95f, w * 0.62f),
            new Ring(new Vector3(0, 0.48f * k, 0), w * 1.05f, w * 0.6f),
        }, 6);
        b.Color = s.Trim;
        // The belt is slightly wider than the chest at this height, 0.84 against about 0.83 at its
        // top edge, or it would vanish inside the shirt.
        b.Tube(new[] { new Ring(new Vector3(0, -0.02f * k, 0), w * 0.84f, w * 0.58f), new Ring(new Vector3(0, 0.05f * k, 0), w * 0.84f, w * 0.58f) }, 6, false, false);
        if (s.Armour)
        {
            b.Color = H("#b8bcc4");
            b.Box(new Vector3(0, 0.3f * k, w * 0.5f), new Vector3(w * 1.5f, 0.32f * k, 0.05f));
            for (int x = -1; x <= 1; x += 2) b.Sphere(new Vector3(x * w * 1.05f, 0.47f * k, 0), 0.07f * k, 2, 5);
        }
        b.Color = s.Skin;
        // The neck starts below the chest's top at 0.48 and reaches past the head's pivot at 0.55,
        // so no gap opens between them.
        b.Cylinder(new Vector3(0, 0.46f * k, 0), 0.05f * k, 0.1f * k, 5);
        return b.ToMesh($"{s.Name}.Chest");
    }

    private static Mesh Head(HumanSpec s, float k)
    {
        var b = B(s.Skin);
        // Head, face and hats are measured in r, so they scale together with Height. The origin is
        // the neck joint, and +Z is the face's side.
        float r = 0.11f * k;
        b.Sphere(new Vector3(0, r, 0), new Vector3(r * 0.9f, r * 1.1f, r), 4, 7);
        b.Spike(new Vector3(0, r * 0.9f, r * 0.9f), Vector3.UnitZ, r * 0.18f, r * 0.25f, 4);
        b.Color = new Color(0.08f, 0.08f, 0.1f);
        for (int x = -1; x <= 1; x += 2) b.Box(new Vector3(x * r * 0.38f, r * 1.15f, r * 0.88f), new Vector3(r * 0.16f, r * 0.16f, r * 0.1f));
        b.Color = s.Hair;
        // A helmet or hood replaces the hair; the other hats sit over it. The shift towards -Z
        // keeps the forehead clear.
        if (s.Hat != Hat.Helmet && s.Hat != Hat.Hood) b.Sphere(new Vector3(0, r * 1.35f, -r * 0.15f), new Vector3(r * 0.95f, r * 0.75f, r * 0.95f), 3, 7);
        if (s.Beard) b.Spike(new Vector3(0, r * 0.55f, r * 0.75f), new Vector3(0, -1, 0.35f), r * 0.6f, r * 1.5f, 5);
        switch (s.Hat)
        {
            case Hat.Helmet:
                b.Color = H("#a8acb4");
                // Lathe points are radius and height, from the rim upwards; the last radius of 0
                // closes the crown.
                b.Lathe(new[] { new Vector2(r * 1.08f, r * 0.95f), new Vector2(r * 1.05f, r * 1.5f), new Vector2(r * 0.6f, r * 2.05f), new Vector2(0, r * 2.2f) }, 7);
                b.Box(new Vector3(0, r * 1.0f, r * 0.95f), new Vector3(r * 0.2f, r * 0.7f, r * 0.12f));
                break;
            case Hat.Hood:
                b.Color = s.Shirt;
                b.Lathe(new[] { new Vector2(r * 1.2f, r * 0.3f), new Vector2(r * 1.15f, r * 1.5f), new Vector2(r * 0.5f, r * 2.2f), new Vector2(0, r * 2.5f) }, 7,
                    new Vector3(0, 0, -r * 0.2f));
                break;
            case Hat.StrawHat:
                b.Color = H("#d8c070");
                b.Cylinder(new Vector3(0, r * 1.6f, 0), r * 2.1f, r * 0.08f, 8);
                // The crown starts at 1.68 r, the brim's 1.6 plus its thickness of 0.08.
                b.Cylinder(new Vector3(0, r * 1.68f, 0), r * 0.95f, r * 0.6f, 8, r * 0.7f);
                break;
            case Hat.Cap:
                b.Color = s.Trim;
                b.Lathe(new[] { new Vector2(r * 1.02f, r * 1.3f), new Vector2(r * 0.9f, r * 1.85f), new Vector2(0, r * 2.0f) }, 7);
                break;
            case Hat.PointedHat:
                b.Color = s.Shirt;
                b.Cylinder(new Vector3(0, r * 1.65f, 0), r * 1.8f, r * 0.08f, 8);
                b.Cone(new Vector3(0, r * 1.7f, 0), r * 1.0f, r * 3.2f, 7);
                b.Color = s.Trim;
                b.Cylinder(new Vector3(0, r * 1.72f, 0), r * 1.02f, r * 0.2f, 7, r * 0.96f);
                break;
        }
        return b.ToMesh($"{s.Name}.Head");
    }

    /// <summary>
    /// Hangs from the joint at the origin down -Y and narrows to 0.8 of its radius, which is meant
    /// to meet the next part: a thigh of 0.075 ends at 0.06, the shin's starting radius. Only the
    /// forearm passes a hand colour.
    /// </summary>
    private static Mesh Limb(HumanSpec s, float k, Color c, float len, float r, Color? hand = null)
    {
        var b = B(c);
        b.Tube(new[] { new Ring(Vector3.Zero, r * k * s.Build), new Ring(new Vector3(0, -len * k, 0), r * 0.8f * k * s.Build) }, 5);
        if (hand is { } h)
        {
            b.Color = h;
            b.Sphere(new Vector3(0, -len * k - 0.03f * k, 0), 0.045f * k, 2, 5);
        }
        return b.ToMesh($"{s.Name}.Limb{len}");
    }

    private static Mesh Shin(HumanSpec s, float k)
    {
        var b = B(s.Trousers);
        b.Tube(new[] { new Ring(Vector3.Zero, 0.06f * k * s.Build), new Ring(new Vector3(0, -0.36f * k, 0), 0.05f * k * s.Build) }, 5);
        b.Color = s.Boots;
        // The boot is set forward so that it sticks out as a foot instead of centring on the shin.
        b.Box(new Vector3(0, -0.43f * k, 0.04f * k), new Vector3(0.1f * k, 0.12f * k, 0.22f * k));
        return b.ToMesh($"{s.Name}.Shin");
    }

    /// <summary>
    /// The origin is the grip. Takes no spec, because the cached result is shared by everyone who
    /// holds the item.
    /// </summary>
    private static Mesh HeldMesh(Held h)
    {
        var b = B(H("#6a4a2a"));
        switch (h)
        {
            case Held.Sword:
                b.Color = H("#5a3a20");
                b.Box(new Vector3(0, 0, 0), new Vector3(0.04f, 0.04f, 0.14f));
                b.Color = H("#c8a040");
                b.Box(new Vector3(0, 0, 0.08f), new Vector3(0.2f, 0.04f, 0.03f));
                b.Color = H("#d8dce4");
                b.Box(new Vector3(0, 0, 0.45f), new Vector3(0.06f, 0.015f, 0.7f));
                b.Spike(new Vector3(0, 0, 0.8f), Vector3.UnitZ, 0.035f, 0.08f, 4);
                break;
            case Held.Spear:
                b.Rod(new Vector3(0, 0, -0.8f), new Vector3(0, 0, 0.9f), 0.018f, 4);
                b.Color = H("#c8ccd4");
                b.Spike(new Vector3(0, 0, 0.9f), Vector3.UnitZ, 0.04f, 0.2f, 4);
                break;
            case Held.Bow:
                for (int i = 0; i < 6; i++)
                {
                    // Six straight rods make the arc from -60 to 60 degrees; the first runs from
                    // -60 to -40, and each starts where the previous one ended.
                    float a0 = (-60 + i * 20) * MathX.Deg2Rad, a1 = (-40 + i * 20) * MathX.Deg2Rad;
                    b.Rod(new Vector3(0, MathF.Sin(a0) * 0.6f, MathF.Cos(a0) * 0.25f), new Vector3(0, MathF.Sin(a1) * 0.6f, MathF.Cos(a1) * 0.25f), 0.018f, 4);
                }
                b.Color = H("#e8e0d0");
                // The string joins the arc's tips: sin 60 * 0.6 is about 0.52, and cos 60 * 0.25
                // is 0.125.
                b.Rod(new Vector3(0, -0.52f, 0.125f), new Vector3(0, 0.52f, 0.125f), 0.004f, 3);
                break;
            case Held.Staff:
                // Stands along Y, unlike the sword and spear, which lie along Z. The quest giver's
                // wrist is at 0.97 * 1.7 / 1.75, about 0.94, so the staff's foot ends about 0.04
                // above the root.
                b.Rod(new Vector3(0, -0.9f, 0), new Vector3(0, 0.9f, 0), 0.025f, 5);
                b.Color = H("#60d0ff");
                b.Sphere(new Vector3(0, 0.98f, 0), 0.08f, 3, 5);
                break;
            case Held.Basket:
                b.Color = H("#b08848");
                b.Cylinder(new Vector3(0, -0.18f, 0.1f), 0.12f, 0.14f, 6, 0.15f);
                b.Color = H("#d03020");
                b.Sphere(new Vector3(0.03f, -0.03f, 0.1f), 0.05f, 2, 4);
                break;
        }
        return b.ToMesh($"Held.{h}");
    }

    private static Mesh ShieldMesh(HumanSpec s)
    {
        var b = B(s.Trim);
        var outline = new List<Vector2>();
        for (int i = 0; i < 7; i++)
        {
            // Seven corners, the first at angle 0, which gives (0, 0.3): a point at the top of an
            // outline taller than it is wide.
            float a = i * MathF.Tau / 7;
            outline.Add(new Vector2(MathF.Sin(a) * 0.25f, MathF.Cos(a) * 0.3f));
        }
        // The outline is drawn in the XY plane; the quarter turn makes it face sideways from the
        // left arm. It also turns the boss's -0.01 along Z into -0.01 along X, away from the body,
        // so both shapes must come before Pop.
        b.Push(Matrix4x4.CreateRotationY(MathF.PI / 2));
        b.Extrude(outline, 0.04f);
        b.Color = s.Shirt;
        b.Sphere(new Vector3(0, 0, -0.01f), 0.06f, 2, 4);
        b.Pop();
        return b.ToMesh($"{s.Name}.Shield");
    }
}
