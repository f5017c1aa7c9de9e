/*
 * Builds the meshes of the world's loose objects in code and lists them as entries that pair a
 * name and kind with factories for mesh, material and glass. The list is filled once, when the
 * class initialises, and holds only delegates, so a mesh is built when a consumer calls an entry's
 * factory. A mesh method makes its own builder, sets the colour before the shapes that should wear
 * it, pushes a transform where a shape must be turned, and finishes with ToMesh. Order matters
 * inside a method: colour carries on to later shapes, and a Push needs its Pop before shapes in
 * the plain frame can follow.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.World;

/// <summary>
/// A single-mesh model: props, bodies, pickups, items, effects and race objects. <paramref name="Glass"/> is a second
/// mesh drawn with the village windows' material, so it lights up with them at night.
/// </summary>
public sealed record Thing(string Name, ModelKind Kind, Func<Mesh> Mesh, Func<Material>? Material = null, Func<Mesh>? Glass = null);

/// <summary>
/// The mesh methods share only constant colours. Builder, colour and transform stack are local to a
/// call, so the factories can be called in any order.
/// </summary>
public static class Things
{
    private static Color H(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Jitter and seed have defaults, so most methods start from seed 1; Found is the one caller
    /// that passes a seed of its own. Coin, BigCoin and RaceRing skip this helper because they
    /// start from a ready Color, not a hex string.
    /// </summary>
    private static MeshBuilder B(string hex, float jitter = 0.1f, int seed = 1) => new() { Color = H(hex), Jitter = jitter, Seed = seed };
    /// <summary>
    /// Static initialisers run in textual order, so these colours are set before All below runs
    /// Collect.
    /// </summary>
    private static readonly Color Wood = H("#8a6440"), DarkWood = H("#5a3e26"), Iron = H("#5a5a60"), Gold = H("#f0c030");

    /// <summary>
    /// The order is the order in which Collect adds the entries, and the list is not rebuilt after
    /// that.
    /// </summary>
    public static IReadOnlyList<Thing> All { get; } = Collect();

    /// <summary>
    /// Runs inside the static initialiser and reads Effects.Elements there, so an exception here
    /// would surface as a type initialisation failure at the first use of the class.
    /// </summary>
    private static List<Thing> Collect()
    {
        // Methods are stored here, not called. An entry's name may differ from the mesh name given
        // to ToMesh: CoinItem is built by Gem and HealthPackItem by Heart. Entries with no
        // material factory leave Material null.
        var t = new List<Thing>
        {
            // Props knocked about by blows.
            new("Barrel", ModelKind.Prop, Barrel), new("Crate", ModelKind.Prop, Crate), new("Fence", ModelKind.Prop, Fence),
            new("Bench", ModelKind.Prop, Bench), new("LampPost", ModelKind.Prop, LampPost, Glass: LampGlass), new("Sign", ModelKind.Prop, Sign),
            new("Vase", ModelKind.Prop, Vase), new("HayBale", ModelKind.Prop, HayBale), new("Basket", ModelKind.Prop, Basket),
            new("Wheelbarrow", ModelKind.Prop, Wheelbarrow),
            // Large loose bodies.
            new("Cart", ModelKind.Body, Cart), new("Boulder", ModelKind.Body, () => Scenery.RockMesh("Boulder", 9, new Vector3(1.6f, 1.4f, 1.5f))),
            new("Haystack", ModelKind.Body, Haystack), new("Boat", ModelKind.Body, Boat), new("Statue", ModelKind.Body, Statue),
            new("LogPile", ModelKind.Body, LogPile),
            // Food, coins and pickups.
            new("Meat", ModelKind.Food, Meat), new("Fish", ModelKind.Food, Fish), new("Apples", ModelKind.Food, Apples),
            new("Coin", ModelKind.Coin, Coin), new("BigCoin", ModelKind.Coin, BigCoin),
            new("CoinItem", ModelKind.Item, Gem), new("HealthPackItem", ModelKind.Item, Heart),
            // Quest items.
            new("Egg", ModelKind.QuestItem, Egg), new("Mushroom", ModelKind.QuestItem, Mushroom),
            new("RedCrystal", ModelKind.QuestItem, () => Crystal("RedCrystal", "#e02a3a")), new("BlueCrystal", ModelKind.QuestItem, () => Crystal("BlueCrystal", "#3a7ae8")),
            new("Feather", ModelKind.QuestItem, Feather), new("Bone", ModelKind.QuestItem, Bone), new("Apple", ModelKind.QuestItem, Apple),
            // Projectiles.
            new("Arrow", ModelKind.Projectile, Arrow), new("Spear", ModelKind.Projectile, Spear),
            // Race.
            new("RaceRing", ModelKind.Race, RaceRing, () => ModelKit.Glow("RaceRing", H("#ffd040"), false)),
            new("EnergyOrb", ModelKind.Race, () => Orb("EnergyOrb", "#60ff90", 0.5f), () => ModelKit.Glow("Energy", H("#60ff90"))),
            new("SpikedLog", ModelKind.Race, SpikedLog), new("FirePit", ModelKind.Race, FirePit), new("Mine", ModelKind.Race, Mine),
            new("StartMarker", ModelKind.Race, StartMarker),
            // Markers.
            new("QuestArrow", ModelKind.Marker, QuestArrow), new("QuestMarker", ModelKind.Marker, QuestMarker, () => ModelKit.Glow("QuestMarker", H("#ffd020"), false)),
        };
        // These names must match the case labels in Found letter for letter, because a name
        // without a case gets the default shape; foundHorn relies on that. Each pass has its own
        // name and hex, so the stored lambda keeps the right pair.
        foreach (var (name, hex) in new[]
                 {
                     ("foundCrown", "#f0c030"), ("foundSword", "#c8ccd4"), ("foundShield", "#3a5aa0"), ("foundHelmet", "#a8acb4"),
                     ("foundChalice", "#e8b830"), ("foundHarp", "#c89040"), ("foundCrystalSkull", "#c0f0ff"), ("foundOldMap", "#e8d8a8"),
                     ("foundRuby", "#e0203a"), ("foundStatuette", "#8a8a80"), ("foundLantern", "#d8a040"), ("foundHorn", "#e8dcc0"),
                 })
            t.Add(new(name, ModelKind.FoundObject, () => Found(name, hex)));
        // Each element yields two entries, so a new element in Effects.Elements gains its fireball
        // and explosion without a change here.
        foreach (var e in Effects.Elements)
        {
            // The lambdas below run long after the loop has ended, so they capture this per-pass
            // local.
            var el = e;
            // The fireball glows in the element's Core colour and the explosion in its Outer
            // colour, and the element name keeps both the entry and the material names distinct.
            t.Add(new($"Fireball.{el.Name}", ModelKind.Effect, () => Effects.Fireball(el), () => ModelKit.Glow("Fireball." + el.Name, el.Core, false)));
            t.Add(new($"Explosion.{el.Name}", ModelKind.Effect, () => Effects.Explosion(el), () => ModelKit.Glow("Explosion." + el.Name, el.Outer, false)));
        }
        t.Add(new("Glow", ModelKind.Effect, () => Orb("Glow", "#fff0c0", 0.6f), () => ModelKit.Glow("Glow", H("#fff0c0"))));
        t.Add(new("Dust", ModelKind.Effect, Effects.Dust, () => ModelKit.Glow("Dust", H("#c8b898"), false)));
        t.Add(new("Debris", ModelKind.Effect, Effects.Debris));
        t.Add(new("Sparkle", ModelKind.Effect, Effects.Sparkle, () => ModelKit.Glow("Sparkle", H("#fff8a0"))));
        t.Add(new("Hearts", ModelKind.Effect, Effects.Hearts, () => ModelKit.Glow("Hearts", H("#ff6090"), false)));
        t.Add(new("LevelUp", ModelKind.Effect, Effects.LevelUp, () => ModelKit.Glow("LevelUp", H("#80e0ff"))));
        return t;
    }

    public static Mesh Barrel()
    {
        var b = B("#8a6440");
        // Profile points are radius and height, from the bottom up: 0.32 at the ground, 0.4 at the
        // belly, 0.32 at the top.
        b.Lathe(new[] { new Vector2(0.32f, 0), new Vector2(0.4f, 0.45f), new Vector2(0.32f, 0.9f) }, 8);
        b.Color = Iron;
        // At 0.15 and 0.75 the barrel's radius is 0.32 + 0.08 / 3, about 0.347, so hoops of radius
        // 0.37 stand clear of the staves. They use the same 8 sides, which keeps the facets
        // aligned.
        foreach (float y in new[] { 0.15f, 0.75f }) b.Cylinder(new Vector3(0, y, 0), y < 0.4f ? 0.37f : 0.37f, 0.06f, 8);
        return b.ToMesh("Barrel");
    }

    public static Mesh Crate()
    {
        var b = B("#a07a48");
        // Box takes its centre, so half the height, 0.4, puts the bottom on y = 0.
        b.Box(new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f));
        b.Color = DarkWood;
        foreach (var d in new[] { Vector3.UnitX, Vector3.UnitZ })
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(0, 0.4f, 0) + d * s * 0.41f, d == Vector3.UnitX ? new Vector3(0.03f, 0.8f, 0.15f) : new Vector3(0.15f, 0.8f, 0.03f));
        return b.ToMesh("Crate");
    }

    public static Mesh Fence()
    {
        var b = B("#9a7448");
        // Posts stand at x = -1.2, 0 and 1.2. The rails are 2.6 long and reach 1.3 each way, just
        // past the outer posts' edges at 1.27.
        for (int i = 0; i < 3; i++) b.Box(new Vector3(-1.2f + i * 1.2f, 0.55f, 0), new Vector3(0.14f, 1.1f, 0.14f));
        foreach (float y in new[] { 0.4f, 0.85f }) b.Box(new Vector3(0, y, 0), new Vector3(2.6f, 0.1f, 0.06f));
        return b.ToMesh("Fence");
    }

    public static Mesh Bench()
    {
        var b = B("#8a6440");
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.08f, 0.45f));
        b.Box(new Vector3(0, 0.8f, -0.2f), new Vector3(1.6f, 0.3f, 0.06f));
        b.Color = DarkWood;
        // The legs top out at 0.445, above the seat's underside at 0.41, so no gap shows between
        // them.
        for (int x = -1; x <= 1; x += 2) b.Box(new Vector3(x * 0.65f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f));
        return b.ToMesh("Bench");
    }

    public static Mesh LampPost()
    {
        // The post ends at 3 and the cap is placed at 3.38, which leaves the space that LampGlass
        // fills as a separate mesh.
        var b = B("#3a3a40");
        b.Cylinder(Vector3.Zero, 0.15f, 0.3f, 6);
        b.Rod(new Vector3(0, 0.3f, 0), new Vector3(0, 3f, 0), 0.06f, 5);
        b.TaperedBox(new Vector3(0, 3.38f, 0), new Vector2(0.42f, 0.42f), new Vector2(0.05f, 0.05f), 0.25f);
        return b.ToMesh("LampPost");
    }

    /// <summary>The lamp post's glass, a piece of its own so the night can light it.</summary>
    public static Mesh LampGlass()
    {
        var b = B("#ffe8a0", 0.02f);
        // Spans 3.025 to 3.375, between the post's end and the cap in LampPost. The two meshes
        // share one origin, so a height changed in one must be changed in the other.
        b.Box(new Vector3(0, 3.2f, 0), new Vector3(0.3f, 0.35f, 0.3f));
        return b.ToMesh("LampPost.Glass");
    }

    public static Mesh Sign()
    {
        var b = B("#7a5a38");
        b.Box(new Vector3(0, 0.8f, 0), new Vector3(0.1f, 1.6f, 0.1f));
        b.Color = H("#b08858");
        // The board is 0.06 thick and centred at z = 0.08, so its back at 0.05 meets the post's
        // front face exactly.
        b.Box(new Vector3(0, 1.4f, 0.08f), new Vector3(1f, 0.45f, 0.06f));
        return b.ToMesh("Sign");
    }

    public static Mesh Vase()
    {
        var b = B("#c06a3a");
        // The profile swells to 0.25, narrows to a neck of 0.1 at height 0.5 and flares again to
        // 0.15 at the lip.
        b.Lathe(new[] { new Vector2(0.12f, 0), new Vector2(0.25f, 0.25f), new Vector2(0.1f, 0.5f), new Vector2(0.15f, 0.6f) }, 7);
        return b.ToMesh("Vase");
    }

    public static Mesh HayBale()
    {
        var b = B("#d8b860", 0.15f);
        // System.Numerics applies the left matrix first. The quarter turn about Z lays the
        // cylinder's +Y axis along -X, from 0 to -1.2; the move by 0.6 then centres it, and 0.5,
        // its radius, rests it on the ground. Swapping the factors would turn the offset too.
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.6f, 0.5f, 0));
        b.Cylinder(Vector3.Zero, 0.5f, 1.2f, 8);
        b.Pop();
        return b.ToMesh("HayBale");
    }

    public static Mesh Basket()
    {
        var b = B("#b08848");
        b.Lathe(new[] { new Vector2(0.2f, 0), new Vector2(0.28f, 0.3f) }, 7);
        b.Color = H("#e03a2a");
        // The fruit is centred at 0.33 with radius 0.07, so it pokes out above the rim at 0.3.
        for (int i = 0; i < 3; i++) b.Sphere(new Vector3(-0.1f + i * 0.1f, 0.33f, 0), 0.07f, 2, 4);
        return b.ToMesh("Basket");
    }

    public static Mesh Wheelbarrow()
    {
        var b = B("#8a6440");
        b.TaperedBox(new Vector3(0, 0.35f, 0), new Vector2(0.6f, 0.8f), new Vector2(0.8f, 1.1f), 0.35f);
        b.Color = DarkWood;
        // The handles run backward along -Z and spread from 0.25 to 0.3 as they rise.
        for (int x = -1; x <= 1; x += 2) b.Rod(new Vector3(x * 0.25f, 0.4f, -0.4f), new Vector3(x * 0.3f, 0.5f, -1.1f), 0.03f, 4);
        b.Color = Iron;
        // A torus is built in the XY plane, so a quarter turn about Y makes the wheel roll along
        // Z. Its outer radius is 0.18 + 0.05 = 0.23, which with the axle at 0.22 brings it down to
        // the ground.
        b.Push(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.22f, 0.6f));
        b.Torus(Vector3.Zero, 0.18f, 0.05f, 8, 4);
        b.Pop();
        return b.ToMesh("Wheelbarrow");
    }

    public static Mesh Cart()
    {
        var b = B("#8a6440");
        b.Box(new Vector3(0, 0.8f, 0), new Vector3(1.6f, 0.15f, 2.6f));
        for (int x = -1; x <= 1; x += 2) b.Box(new Vector3(x * 0.78f, 1.1f, 0), new Vector3(0.06f, 0.5f, 2.6f));
        // Only the back at -Z gets a board; the front stays open, where the two shafts begin at z
        // = 1.3.
        b.Box(new Vector3(0, 1.1f, -1.28f), new Vector3(1.6f, 0.5f, 0.06f));
        b.Color = DarkWood;
        for (int x = -1; x <= 1; x += 2) b.Rod(new Vector3(x * 0.3f, 0.75f, 1.3f), new Vector3(x * 0.3f, 0.6f, 2.6f), 0.05f, 4);
        for (int x = -1; x <= 1; x += 2)
        for (int z = -1; z <= 1; z += 2)
        {
            // Wheels are centred at x = 0.9 with a tube of 0.07, so their inner side at 0.83
            // clears the deck's edge at 0.8. The outer radius of 0.49 nearly touches the ground
            // from an axle height of 0.5.
            b.Push(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(x * 0.9f, 0.5f, z * 0.8f));
            b.Torus(Vector3.Zero, 0.42f, 0.07f, 8, 4);
            // After the turn this rod lies along Z, so it is a bar across the wheel and not an
            // axle joining two wheels.
            b.Rod(new Vector3(-0.4f, 0, 0), new Vector3(0.4f, 0, 0), 0.03f, 3);
            b.Pop();
        }
        return b.ToMesh("Cart");
    }

    public static Mesh Haystack()
    {
        var b = B("#d8b860", 0.18f);
        // The last point has radius 0, which closes the top in a point at 2.5.
        b.Lathe(new[] { new Vector2(1.4f, 0), new Vector2(1.3f, 1.0f), new Vector2(0.8f, 2.0f), new Vector2(0, 2.5f) }, 8);
        return b.ToMesh("Haystack");
    }

    public static Mesh Boat()
    {
        var b = B("#7a5232");
        // The rings run from z = -1.8 to 1.9. The last one has no size, so the hull closes to a
        // point there, raised to 0.7.
        var rings = new[]
        {
            new Ring(new Vector3(0, 0.6f, -1.8f), 0.2f, 0.05f, 0.3f), new Ring(new Vector3(0, 0.5f, -0.8f), 0.8f, 0.05f, 0.5f),
            new Ring(new Vector3(0, 0.5f, 0.6f), 0.8f, 0.05f, 0.5f), new Ring(new Vector3(0, 0.7f, 1.9f), 0, 0, 0),
        };
        b.Tube(rings, 8);
        b.Color = H("#5a3a20");
        // The seat reaches 0.7 each way, inside the 0.8 that the two middle rings give the hull.
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.4f, 0.06f, 0.3f));
        return b.ToMesh("Boat");
    }

    public static Mesh Statue()
    {
        var b = B("#a8a49a");
        b.Box(new Vector3(0, 0.4f, 0), new Vector3(1.2f, 0.8f, 1.2f));
        // The body starts at 0.8, the top of the pedestal.
        b.Tube(new[] { new Ring(new Vector3(0, 0.8f, 0), 0.3f, 0.25f), new Ring(new Vector3(0, 2.1f, 0), 0.35f, 0.25f) }, 6);
        b.Sphere(new Vector3(0, 2.35f, 0), 0.22f, 3, 6);
        b.Rod(new Vector3(0.35f, 2f, 0), new Vector3(0.6f, 2.7f, 0.1f), 0.08f, 4);
        // Starts where the arm's rod ends, so the two must move together.
        b.Spike(new Vector3(0.6f, 2.7f, 0.1f), new Vector3(0.3f, 1, 0), 0.04f, 0.6f, 4);
        return b.ToMesh("Statue");
    }

    public static Mesh LogPile()
    {
        var b = B("#7a5232");
        int i = 0;
        // Each row holds one log fewer than the row below: 3, 2 and 1, six in all.
        for (int row = 0; row < 3; row++)
        for (int c = 0; c < 3 - row; c++, i++)
        {
            // The offset centres each row: x is -0.5, 0, 0.5 in row 0, then -0.25, 0.25, then 0.
            // Dividing by 2f matters, since integer division would turn row 1's half into 0 and
            // shift it. Rows rise by 0.42, less than the 0.48 log diameter, so they nest. The turn
            // about X lays the log along +Z, and -1 centres its length of 2.
            b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation((c - (2 - row) / 2f) * 0.5f, 0.25f + row * 0.42f, -1f));
            b.Color = H("#7a5232");
            b.Cylinder(Vector3.Zero, 0.24f, 2f, 6);
            b.Pop();
        }
        return b.ToMesh("LogPile");
    }

    public static Mesh Meat()
    {
        var b = B("#a83a2a");
        b.Lump(new Vector3(0, 0.2f, 0.1f), new Vector3(0.22f, 0.18f, 0.3f), 3, 0.15f, 3, 6);
        b.Color = H("#f0ead8");
        // The bone begins at z = -0.15, inside the meat, which reaches back to about -0.2, so the
        // joint is hidden.
        b.Rod(new Vector3(0, 0.2f, -0.15f), new Vector3(0, 0.22f, -0.4f), 0.04f, 4);
        b.Sphere(new Vector3(0, 0.22f, -0.42f), 0.06f, 2, 4);
        return b.ToMesh("Meat");
    }

    public static Mesh Fish()
    {
        var b = B("#7a9ab8");
        b.Tube(new[] { new Ring(new Vector3(0, 0.15f, 0.3f), 0), new Ring(new Vector3(0, 0.15f, 0.15f), 0.07f, 0.12f), new Ring(new Vector3(0, 0.15f, -0.15f), 0.05f, 0.08f), new Ring(new Vector3(0, 0.15f, -0.28f), 0.02f) }, 6);
        b.Color = H("#5a7a98");
        // A flat triangle has no thickness, so it needs both sides to be seen from left and right.
        // It starts at -0.26, just inside the body's end at -0.28.
        b.TwoSided(new Vector3(0, 0.15f, -0.26f), new Vector3(0, 0.3f, -0.42f), new Vector3(0, 0.0f, -0.42f));
        b.Color = Color.Black;
        for (int s = -1; s <= 1; s += 2) b.Box(new Vector3(s * 0.06f, 0.18f, 0.2f), new Vector3(0.01f, 0.025f, 0.025f));
        return b.ToMesh("Fish");
    }

    public static Mesh Apples()
    {
        var b = B("#b08848");
        b.Lathe(new[] { new Vector2(0.25f, 0), new Vector2(0.35f, 0.25f) }, 7);
        b.Color = H("#d02a2a");
        // Steps of 1.3 radians put five apples at 0 to 5.2, most of a full turn of 6.28. Odd ones
        // sit 0.06 higher, which keeps the heap from looking flat.
        for (int i = 0; i < 5; i++) b.Sphere(new Vector3(MathF.Sin(i * 1.3f) * 0.16f, 0.3f + (i % 2) * 0.06f, MathF.Cos(i * 1.3f) * 0.16f), 0.1f, 3, 5);
        return b.ToMesh("Apples");
    }

    public static Mesh Coin()
    {
        var b = new MeshBuilder { Color = Gold, Jitter = 0.05f };
        // The turn about X stands the coin on edge with its faces toward Z. With radius 0.3 around
        // height 0.4 it floats 0.1 above the ground.
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.4f, 0.04f));
        b.Cylinder(Vector3.Zero, 0.3f, 0.08f, 10);
        b.Color = H("#c09020");
        // Starts 0.01 before the coin and is 0.1 long against 0.08, so the emblem stands out by
        // 0.01 on both faces.
        b.Cylinder(new Vector3(0, -0.01f, 0), 0.2f, 0.1f, 5);
        b.Pop();
        return b.ToMesh("Coin");
    }

    public static Mesh BigCoin()
    {
        var b = new MeshBuilder { Color = Gold, Jitter = 0.08f };
        // Coins 0.08 thick are stacked every 0.09, which leaves a thin gap between them, and odd
        // ones shift by 0.04. The stack tops out at 0.44, below the upright coin, whose lowest
        // point is 0.8 - 0.32 = 0.48.
        for (int i = 0; i < 5; i++) b.Cylinder(new Vector3((i % 2) * 0.04f, i * 0.09f, 0), 0.3f, 0.08f, 10);
        b.Color = H("#ffe070");
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.8f, 0.04f));
        b.Cylinder(Vector3.Zero, 0.32f, 0.08f, 10);
        b.Pop();
        return b.ToMesh("BigCoin");
    }

    public static Mesh Gem()
    {
        var b = B("#40e0a0", 0.15f);
        b.Cone(new Vector3(0, 0.35f, 0), 0.22f, 0.3f, 6);
        // Half a turn about X points the second cone down. Moved to 0.35, its base meets the first
        // cone's base, giving a gem from 0.05 to 0.65.
        b.Push(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.35f, 0));
        b.Cone(Vector3.Zero, 0.22f, 0.3f, 6);
        b.Pop();
        return b.ToMesh("Gem");
    }

    public static Mesh Heart()
    {
        var b = B("#e02a4a", 0.08f);
        b.Push(Matrix4x4.CreateTranslation(0, 0.4f, 0));
        var outline = new List<Vector2>();
        for (int i = 0; i < 12; i++)
        {
            float t = i / 12f * MathF.Tau;
            // The well-known parametric heart curve. At t = 0, y is 13 - 5 - 2 - 1 = 5, the notch;
            // at t = pi it is -17, the bottom tip. Scaled by 0.018 and lifted by 0.4, the tip ends
            // up near 0.09.
            float x = 16 * MathF.Pow(MathF.Sin(t), 3), y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            outline.Add(new Vector2(x, y) * 0.018f);
        }
        // The samples run clockwise from the notch; after this the outline runs counter-clockwise.
        outline.Reverse();
        // Nested inside the lift above, so both moves apply. It shifts the 0.12 depth back by half
        // to centre the heart on z = 0, and the two Pops below undo both pushes.
        b.Push(Matrix4x4.CreateTranslation(0, 0, -0.06f));
        b.Extrude(outline, 0.12f);
        b.Pop();
        b.Pop();
        return b.ToMesh("Heart");
    }

    public static Mesh Egg()
    {
        var b = B("#f0e8d0", 0.06f);
        // The profile begins and ends at radius 0, so the shell is closed at both ends.
        b.Lathe(new[] { new Vector2(0, 0), new Vector2(0.14f, 0.06f), new Vector2(0.17f, 0.18f), new Vector2(0.13f, 0.32f), new Vector2(0, 0.4f) }, 7);
        b.Color = H("#a0c060");
        b.Sphere(new Vector3(0.1f, 0.2f, 0.1f), 0.03f, 2, 4);
        return b.ToMesh("Egg");
    }

    public static Mesh Mushroom()
    {
        var b = B("#f0e8d8");
        // The stem narrows to 0.05 and ends at 0.25, above the cap's lower edge at 0.22, so its
        // top is hidden in the cap.
        b.Cylinder(Vector3.Zero, 0.06f, 0.25f, 6, 0.05f);
        b.Color = H("#d02a2a");
        b.Lathe(new[] { new Vector2(0.22f, 0.22f), new Vector2(0.18f, 0.34f), new Vector2(0, 0.38f) }, 8);
        b.Color = Color.White;
        // Steps of 1.6 radians are close to a quarter turn, which spreads the four spots around
        // the cap.
        for (int i = 0; i < 4; i++) b.Box(new Vector3(MathF.Sin(i * 1.6f) * 0.12f, 0.33f, MathF.Cos(i * 1.6f) * 0.12f), new Vector3(0.04f));
        return b.ToMesh("Mushroom");
    }

    /// <summary>
    /// Serves both the red and the blue entry, so a change to the shape affects the two alike.
    /// </summary>
    public static Mesh Crystal(string name, string hex)
    {
        var b = B(hex, 0.2f);
        b.Cylinder(Vector3.Zero, 0.1f, 0.35f, 5, 0.09f);
        // The cone's base radius of 0.09 equals the prism's top radius, so the point continues
        // without a ledge.
        b.Cone(new Vector3(0, 0.35f, 0), 0.09f, 0.15f, 5);
        // The smaller crystal is tilted about its own base first, 0.5 radians toward -X, and only
        // then moved out to x = 0.1.
        b.Push(Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0.1f, 0, 0));
        b.Cylinder(Vector3.Zero, 0.06f, 0.22f, 5);
        b.Cone(new Vector3(0, 0.22f, 0), 0.06f, 0.1f, 5);
        b.Pop();
        return b.ToMesh(name);
    }

    public static Mesh Feather()
    {
        var b = B("#f0f0f8", 0.1f);
        b.Rod(new Vector3(0, 0.02f, -0.25f), new Vector3(0, 0.05f, 0.25f), 0.01f, 3);
        b.Color = H("#6a8ae0");
        // The corners go around the outline: back, left, tip, right. Another order would fold the
        // quad over itself.
        b.TwoSidedQuad(new Vector3(0, 0.03f, -0.15f), new Vector3(-0.08f, 0.04f, 0f), new Vector3(0, 0.05f, 0.25f), new Vector3(0.08f, 0.04f, 0f));
        return b.ToMesh("Feather");
    }

    public static Mesh Bone()
    {
        var b = B("#f0ead8", 0.06f);
        b.Rod(new Vector3(0, 0.06f, -0.25f), new Vector3(0, 0.06f, 0.25f), 0.035f, 5);
        foreach (float z in new[] { -0.27f, 0.27f })
        for (int x = -1; x <= 1; x += 2)
            b.Sphere(new Vector3(x * 0.04f, 0.06f, z), 0.055f, 2, 5);
        return b.ToMesh("Bone");
    }

    public static Mesh Apple()
    {
        var b = B("#d02a2a", 0.08f);
        b.Sphere(new Vector3(0, 0.12f, 0), 0.12f, 3, 6);
        b.Color = H("#5a3a20");
        // The stem starts at 0.23, just under the fruit's top at 0.24.
        b.Rod(new Vector3(0, 0.23f, 0), new Vector3(0.01f, 0.29f, 0), 0.012f, 3);
        b.Color = H("#4a9a30");
        b.TwoSided(new Vector3(0.01f, 0.27f, 0), new Vector3(0.08f, 0.3f, 0.02f), new Vector3(0.04f, 0.26f, -0.02f));
        return b.ToMesh("Apple");
    }

    public static Mesh Arrow()
    {
        var b = B("#8a6440");
        // The arrow lies along Z through the origin with its tip toward +Z and is not raised to
        // rest on the ground. Spear keeps the same forward axis.
        b.Rod(new Vector3(0, 0, -0.4f), new Vector3(0, 0, 0.35f), 0.012f, 3);
        b.Color = Iron;
        b.Spike(new Vector3(0, 0, 0.35f), Vector3.UnitZ, 0.03f, 0.08f, 3);
        b.Color = H("#e8e0d0");
        b.TwoSided(new Vector3(0, 0, -0.3f), new Vector3(0, 0.05f, -0.42f), new Vector3(0, 0, -0.42f));
        // A second vane at right angles to the first, so the fletching can be seen from above as
        // well as from the side.
        b.TwoSided(new Vector3(0, 0, -0.3f), new Vector3(0.05f, 0, -0.42f), new Vector3(0, 0, -0.42f));
        return b.ToMesh("Arrow");
    }

    public static Mesh Spear()
    {
        var b = B("#7a5a38");
        b.Rod(new Vector3(0, 0, -0.9f), new Vector3(0, 0, 0.8f), 0.02f, 4);
        b.Color = H("#c8ccd4");
        b.Spike(new Vector3(0, 0, 0.8f), Vector3.UnitZ, 0.05f, 0.25f, 4);
        return b.ToMesh("Spear");
    }

    public static Mesh RaceRing()
    {
        var b = new MeshBuilder { Color = Color.White };
        // The ring stands upright: its lowest point is 4 - 3.5 - 0.25 = 0.25 above the ground, and
        // the opening has a radius of 3.25. The mesh is white, while its entry in Collect supplies
        // a coloured glow material.
        b.Torus(new Vector3(0, 4f, 0), 3.5f, 0.25f, 16, 5);
        return b.ToMesh("RaceRing");
    }

    public static Mesh Orb(string name, string hex, float r)
    {
        var b = B(hex, 0.05f);
        // Raised by its own radius, so an orb of any size rests on y = 0; a radius of 0.5 spans 0
        // to 1.
        b.Sphere(new Vector3(0, r, 0), r, 4, 8);
        return b.ToMesh(name);
    }

    public static Mesh SpikedLog()
    {
        var b = B("#6a4a30");
        // The turn lays the log from x = 0 to -4, and the move by 2 centres it.
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(2f, 0.5f, 0));
        b.Cylinder(Vector3.Zero, 0.45f, 4f, 7);
        b.Pop();
        b.Color = Iron;
        for (int i = 0; i < 8; i++)
        {
            // The angle advances 2.3 radians while x advances 0.48, from -1.7 to 1.66, so the
            // spikes wind around the log. The direction d has no X part, which keeps each spike
            // square to the log.
            float a = i * 2.3f;
            var d = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            b.Spike(new Vector3(-1.7f + i * 0.48f, 0.5f, 0) + d * 0.42f, d, 0.08f, 0.4f, 4);
        }
        return b.ToMesh("SpikedLog");
    }

    public static Mesh FirePit()
    {
        var b = B("#6e6a64", 0.2f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            // Eight stones stand 45 degrees apart on a circle of 0.9. The index is passed to Lump
            // as well, so the calls differ in more than position.
            b.Lump(new Vector3(MathF.Sin(a) * 0.9f, 0.15f, MathF.Cos(a) * 0.9f), new Vector3(0.25f, 0.2f, 0.25f), i, 0.2f, 2, 5);
        }
        b.Color = H("#ff7a1a");
        // Flame heights alternate between 0.7 and 1.0.
        for (int i = 0; i < 5; i++) b.Spike(new Vector3(MathF.Sin(i * 1.3f) * 0.3f, 0.05f, MathF.Cos(i * 1.3f) * 0.3f), new Vector3(0, 1, 0), 0.2f, 0.7f + (i % 2) * 0.3f, 4);
        return b.ToMesh("FirePit");
    }

    public static Mesh Mine()
    {
        var b = B("#3a3a40");
        b.Sphere(new Vector3(0, 0.5f, 0), 0.5f, 4, 7);
        b.Color = H("#c83a30");
        for (int i = 0; i < 6; i++)
        {
            // One spike for each direction along the three axes; the discard arm serves index 5.
            // Spikes start at 0.45, inside the sphere's 0.5, so their bases are covered.
            var d = i switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitY, 3 => -Vector3.UnitY, 4 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            b.Spike(new Vector3(0, 0.5f, 0) + d * 0.45f, d, 0.08f, 0.25f, 4);
        }
        return b.ToMesh("Mine");
    }

    public static Mesh StartMarker()
    {
        var b = B("#e8e0d0");
        for (int x = -1; x <= 1; x += 2) b.Box(new Vector3(x * 3f, 2f, 0), new Vector3(0.3f, 4f, 0.3f));
        // Set after the posts, so only the banner is chequered. Cells are 0.6 wide and 0.5 high,
        // and an even sum is black: at (0, 4) it is 16 + 8 = 24, black; at (0.3, 4) it is 17 + 8 =
        // 25, white.
        b.ColorField = p => ((int)MathF.Floor((p.X + 10f) / 0.6f) + (int)MathF.Floor(p.Y / 0.5f)) % 2 == 0 ? Color.Black : Color.White;
        b.Box(new Vector3(0, 4f, 0), new Vector3(6.3f, 1f, 0.1f));
        return b.ToMesh("StartMarker");
    }

    public static Mesh QuestArrow()
    {
        var b = B("#ffd020", 0.05f);
        b.Extrude(new[] { new Vector2(0, 0.6f), new Vector2(0.35f, 0.1f), new Vector2(-0.35f, 0.1f) }, 0.12f);
        // Centred at z = 0.06 and 0.12 deep, so the shaft has the same front and back as the
        // extruded head. The arrow points up.
        b.Box(new Vector3(0, -0.15f, 0.06f), new Vector3(0.25f, 0.5f, 0.12f));
        return b.ToMesh("QuestArrow");
    }

    public static Mesh QuestMarker()
    {
        var b = B("#ffd020", 0.02f);
        // The bar widens upward from 0.12 to 0.25, and the small box below it makes the dot of an
        // exclamation mark.
        b.TaperedBox(new Vector3(0, 0.5f, 0), new Vector2(0.12f, 0.12f), new Vector2(0.25f, 0.25f), 0.9f);
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        return b.ToMesh("QuestMarker");
    }

    public static Mesh Found(string name, string hex)
    {
        // The name's length is the seed, so a given object is jittered the same way in each run;
        // names of equal length share a seed.
        var b = B(hex, 0.1f, name.Length);
        switch (name)
        {
            case "foundCrown":
                b.Cylinder(Vector3.Zero, 0.25f, 0.15f, 8);
                // 1.047 is about a sixth of a turn, so the six points are evenly spaced on the
                // band's top edge at 0.15.
                for (int i = 0; i < 6; i++) b.Spike(new Vector3(MathF.Sin(i * 1.047f) * 0.24f, 0.15f, MathF.Cos(i * 1.047f) * 0.24f), Vector3.UnitY, 0.06f, 0.14f, 3);
                break;
            case "foundSword":
                b.Box(new Vector3(0, 0.6f, 0), new Vector3(0.08f, 0.9f, 0.02f));
                b.Color = H("#c8a040");
                b.Box(new Vector3(0, 0.12f, 0), new Vector3(0.3f, 0.05f, 0.05f));
                b.Box(new Vector3(0, 0.0f, 0), new Vector3(0.05f, 0.2f, 0.05f));
                break;
            case "foundShield":
                // The shield's lowest corner is at -0.35, so this lift stands it on the ground.
                b.Push(Matrix4x4.CreateTranslation(0, 0.35f, 0));
                b.Extrude(new[] { new Vector2(0, -0.35f), new Vector2(-0.28f, 0f), new Vector2(-0.28f, 0.3f), new Vector2(0.28f, 0.3f), new Vector2(0.28f, 0f) }, 0.05f);
                b.Pop();
                break;
            case "foundHelmet":
                b.Lathe(new[] { new Vector2(0.22f, 0), new Vector2(0.22f, 0.15f), new Vector2(0.15f, 0.3f), new Vector2(0, 0.36f) }, 7);
                break;
            case "foundChalice":
                b.Lathe(new[] { new Vector2(0.14f, 0), new Vector2(0.03f, 0.05f), new Vector2(0.03f, 0.2f), new Vector2(0.15f, 0.32f), new Vector2(0.16f, 0.38f) }, 7);
                break;
            case "foundHarp":
                // Three rods share their end points and close a triangle.
                b.Rod(new Vector3(0, 0, 0), new Vector3(0, 0.6f, 0), 0.03f, 4);
                b.Rod(new Vector3(0, 0.6f, 0), new Vector3(0.35f, 0.45f, 0), 0.03f, 4);
                b.Rod(new Vector3(0, 0, 0), new Vector3(0.35f, 0.45f, 0), 0.03f, 4);
                break;
            case "foundCrystalSkull":
                b.Sphere(new Vector3(0, 0.2f, 0), new Vector3(0.16f, 0.18f, 0.2f), 3, 6);
                b.Color = H("#406080");
                for (int s = -1; s <= 1; s += 2) b.Box(new Vector3(s * 0.06f, 0.22f, 0.17f), new Vector3(0.06f, 0.05f, 0.04f));
                break;
            case "foundOldMap":
                // Lays the roll along X, centred, and lifts it by its radius of 0.08.
                b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.25f, 0.08f, 0));
                b.Cylinder(Vector3.Zero, 0.08f, 0.5f, 6);
                b.Pop();
                break;
            case "foundRuby":
                b.Cone(new Vector3(0, 0.15f, 0), 0.15f, 0.2f, 6);
                // The lower cone hangs from the shared base at 0.15 and is 0.15 long, so its tip
                // touches the ground.
                b.Push(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.15f, 0));
                b.Cone(Vector3.Zero, 0.15f, 0.15f, 6);
                b.Pop();
                break;
            case "foundStatuette":
                b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.2f, 0.1f, 0.2f));
                b.Tube(new[] { new Ring(new Vector3(0, 0.1f, 0), 0.06f), new Ring(new Vector3(0, 0.4f, 0), 0.05f) }, 5);
                b.Sphere(new Vector3(0, 0.46f, 0), 0.06f, 2, 5);
                break;
            case "foundLantern":
                b.Box(new Vector3(0, 0.2f, 0), new Vector3(0.2f, 0.3f, 0.2f));
                b.Color = H("#ffe890");
                // Wider than the body in X, 0.21 against 0.2, but narrower in Z, so the light
                // shows only on the two X faces.
                b.Box(new Vector3(0, 0.2f, 0), new Vector3(0.21f, 0.2f, 0.16f));
                // Back to the object's own colour, or the roof would take the pane's.
                b.Color = H(hex);
                b.TaperedBox(new Vector3(0, 0.35f, 0), new Vector2(0.24f, 0.24f), new Vector2(0.03f, 0.03f), 0.12f);
                break;
            // The horn: rings that shrink from 0.09 to a point while they climb. A name without a
            // case ends up here too, with no error.
            default:
                b.Tube(new[] { new Ring(new Vector3(0, 0.05f, -0.2f), 0.09f), new Ring(new Vector3(0, 0.12f, 0.05f), 0.06f), new Ring(new Vector3(0, 0.3f, 0.15f), 0) }, 5);
                break;
        }
        return b.ToMesh(name);
    }
}
