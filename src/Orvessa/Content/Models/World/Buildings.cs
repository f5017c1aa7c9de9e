/*
 * Assembles buildings as game objects whose walls, roofs and extras are separate child parts, so
 * other code can move a piece on its own. A builder method creates a Kit, adds parts through Piece
 * and returns the root from Done. The Kit carries the shared state: the root object, the
 * BuildingModel that lists the parts, and the highest top reported so far. Init has to run before
 * Piece and Done, because both fetch the BuildingModel it attaches, and Done comes last because it
 * copies the final height. Walls and GableRoof add standard part sets for rectangular buildings.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.World;

/// <summary>A building's loose pieces and its height, so it can sink into the ground or come apart.</summary>
public sealed class BuildingModel : Component
{
    /// <summary>
    /// Filled by Kit.Piece in the order the builder adds parts, so for House the foundation comes
    /// first and the chimney last.
    /// </summary>
    private readonly List<Transform> pieces = new();

    /// <summary>From the ground to the top of the roof: how far it sinks to vanish.</summary>
    public float Height { get; internal set; }

    /// <summary>
    /// A view of the live list, not a copy: a piece added later shows up for callers that already
    /// hold it.
    /// </summary>
    public IReadOnlyList<Transform> Pieces => pieces;

    internal void Add(Transform t) => pieces.Add(t);
}

/// <summary>Buildings made of separate pieces (walls, roof, extras), each its own part and mesh.</summary>
public static class Buildings
{
    private static Color H(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Shared palette. The builders read these fields when they run, not when the table below is
    /// created.
    /// </summary>
    private static readonly Color Plaster = H("#e8dcc0"), Timber = H("#6a4a2e"), Thatch = H("#c8a050"), Tiles = H("#a84a32"),
        Stone = H("#9a968c"), DarkStone = H("#6e6a64"), Wood = H("#8a6440"), Canvas = H("#e0d0b0");

    /// <summary>
    /// Holds delegates, so nothing is built until an entry is invoked, and each call yields a new
    /// root object. The names equal those the builders pass to Kit, which also prefix the mesh
    /// cache keys; keep the two in step when renaming.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<GameObject> Build)> All { get; } = new (string, Func<GameObject>)[]
    {
        ("House", House), ("Hut", Hut), ("Barn", Barn), ("Tower", Tower), ("Windmill", Windmill), ("Tent", Tent), ("Well", Well),
        ("MarketStall", MarketStall), ("WallSegment", WallSegment), ("CastleGate", CastleGate), ("Lighthouse", Lighthouse),
    };

    /// <summary>
    /// Working state for one building under construction; each builder call makes its own.
    /// </summary>
    private sealed class Kit(string name)
    {
        public readonly GameObject Root = new(name);
        /// <summary>
        /// Highest top passed to Piece, in building space. It starts at 0 and can only grow, so the
        /// order of pieces does not affect the height.
        /// </summary>
        public float Top;

        /// <summary>
        /// Attaches the component that Piece and Done look up with a null-forgiving operator;
        /// without this call both would fail on a null reference. Returns the kit so creation fits
        /// on one line.
        /// </summary>
        public Kit Init()
        {
            Root.AddComponent<BuildingModel>();
            return this;
        }

        /// <summary>Adds a piece; the builder draws it around its own centre (<paramref name="pivot"/> in the building).</summary>
        public void Piece(string piece, Vector3 pivot, Color color, Action<MeshBuilder> draw, float top = 0, Material? material = null)
        {
            // The key is building name plus piece name, such as "House.Chimney". Size and colour
            // are not part of it, so piece names must be unique within a building, and a variant
            // with other dimensions needs a different name.
            var mesh = ModelKit.Cached($"{Root.Name}.{piece}", () =>
            {
                // The seed is the length of the piece name, which makes the jitter repeatable from
                // run to run. Names of equal length share a seed: "Wall.Left" and "Wall.Back" both
                // give 9. Renaming a piece can therefore change its look.
                var b = new MeshBuilder { Color = color, Jitter = 0.08f, Seed = piece.Length };
                draw(b);
                return b.ToMesh($"{Root.Name}.{piece}");
            });
            var go = ModelKit.Part(Root, piece, pivot, mesh, material);
            Root.GetComponent<BuildingModel>()!.Add(go.Transform);
            // The top is stated by the caller, not measured from the mesh, so it must be updated
            // by hand when a shape changes. Leaving it out passes 0, which keeps the current
            // maximum.
            Top = MathF.Max(Top, top);
        }

        /// <summary>
        /// Copies the maximum into the model. A piece added after this would join the list but
        /// could no longer raise Height.
        /// </summary>
        public GameObject Done()
        {
            Root.GetComponent<BuildingModel>()!.Height = Top;
            return Root;
        }
    }

    /// <summary>
    /// Adds four walls and the windows for a rectangle centred on the origin, with the front
    /// towards +Z. Each wall's pivot is at half height, so local y runs from -h/2 at the ground to
    /// h/2 at the top.
    /// </summary>
    private static void Walls(Kit k, Vector3 size, Color wall, Color frame)
    {
        float hx = size.X / 2, hz = size.Z / 2, h = size.Y;
        k.Piece("Wall.Front", new Vector3(0, h / 2, hz), wall, b =>
        {
            b.Box(Vector3.Zero, new Vector3(size.X, h, 0.2f));
            b.Color = frame;
            // The door is 1.8 high and centred 0.9 above the wall's foot, so it stands on the
            // ground. For h = 3 it spans -1.5 to 0.3 locally. The 0.11 offset lets it stick out of
            // the wall, whose face is at 0.1.
            b.Box(new Vector3(0, -h / 2 + 0.9f, 0.11f), new Vector3(0.9f, 1.8f, 0.05f));
            // Steps from -1 to 1, giving one corner post per side; a 5 wide house gets them at x =
            // -2.4 and 2.4.
            for (int x = -1; x <= 1; x += 2) b.Box(new Vector3(x * (size.X / 2 - 0.1f), 0, 0.11f), new Vector3(0.18f, h, 0.04f));
        }, h);
        k.Piece("Wall.Back", new Vector3(0, h / 2, -hz), wall, b =>
        {
            b.Box(Vector3.Zero, new Vector3(size.X, h, 0.2f));
        }, h);
        // The panes are a piece of their own so they can light up at night.
        k.Piece("Windows", new Vector3(0, h / 2, 0), H("#30404a"), b =>
        {
            // This piece's pivot is in the middle of the building, so the panes need the full hz
            // offset, unlike the door, which is drawn relative to its wall. With hz = 2 they sit
            // at z = 2.11, just proud of the face at 2.1.
            for (int x = -1; x <= 1; x += 2) b.Box(new Vector3(x * size.X * 0.3f, 0.3f, hz + 0.11f), new Vector3(0.6f, 0.6f, 0.04f));
            b.Box(new Vector3(0, 0.3f, -hz - 0.11f), new Vector3(0.6f, 0.6f, 0.04f));
        }, h, ModelKit.Window);
        // x is the side's sign. It places the wall and also pushes the frame beams to its outer
        // face, at -0.11 on the left and 0.11 on the right.
        foreach (var (n, x) in new[] { ("Wall.Left", -1f), ("Wall.Right", 1f) })
            k.Piece(n, new Vector3(x * hx, h / 2, 0), wall, b =>
            {
                b.Box(Vector3.Zero, new Vector3(0.2f, h, size.Z - 0.4f));
                b.Color = frame;
                b.Box(new Vector3(x * 0.11f, 0, 0), new Vector3(0.04f, h, 0.18f));
                b.Box(new Vector3(x * 0.11f, h / 2 - 0.1f, 0), new Vector3(0.04f, 0.18f, size.Z - 0.4f));
            }, h);
    }

    /// <summary>A pitched roof in two slabs plus the gable triangles.</summary>
    private static void GableRoof(Kit k, Vector3 size, float wallH, float rise, Color roof, Color gable)
    {
        // The 0.3 added to the half width and the 0.6 added to the length make the roof overhang
        // by 0.3 on every side.
        float hx = size.X / 2 + 0.3f, len = size.Z + 0.6f;
        // Slab width is the hypotenuse from eave to ridge. For House, hx = 2.8 and rise = 2 give a
        // slope of about 3.44 and an angle of about 35.5 degrees.
        float slope = MathF.Sqrt(hx * hx + rise * rise);
        float ang = MathF.Atan2(rise, hx);
        // Each slab is centred halfway along its slope, at hx/2 and rise/2, so the two meet above
        // x = 0. The sign s mirrors the position and the tilt together; changing one alone would
        // turn a slab the wrong way.
        foreach (var (n, s) in new[] { ("Roof.Left", -1f), ("Roof.Right", 1f) })
            k.Piece(n, new Vector3(s * hx / 2, wallH + rise / 2, 0), roof, b =>
            {
                // A negative turn about Z lowers the +X end, which is the eave of the right slab;
                // the left slab gets the opposite turn.
                b.Push(Matrix4x4.CreateRotationZ(-s * ang));
                b.Box(Vector3.Zero, new Vector3(slope, 0.16f, len));
                b.Pop();
            }, wallH + rise + 0.1f);
        // The triangles span the wall width without the overhang, and their tip stops 0.1 below
        // the ridge line so it stays under the slabs. They are two-sided and so remain visible
        // from within when the roof comes away.
        k.Piece("Gables", new Vector3(0, wallH, 0), gable, b =>
        {
            foreach (float z in new[] { -size.Z / 2, size.Z / 2 })
            {
                var inside = new Vector3(0, rise * 0.3f, 0);
                var a = new Vector3(-size.X / 2, 0, z); var c = new Vector3(size.X / 2, 0, z); var t = new Vector3(0, rise - 0.1f, z);
                b.TwoSided(a, t, c);
            }
        }, wallH + rise);
    }

    /// <summary>
    /// The height comes from the chimney: centre 4.3 plus half of 1.8 gives 5.2, just above the
    /// roof's 3 + 2 + 0.1 = 5.1. The foundation passes no top.
    /// </summary>
    public static GameObject House()
    {
        var k = new Kit("House").Init();
        var size = new Vector3(5, 3, 4);
        k.Piece("Foundation", new Vector3(0, 0.1f, 0), Stone, b => b.Box(Vector3.Zero, new Vector3(5.4f, 0.3f, 4.4f)));
        Walls(k, size, Plaster, Timber);
        GableRoof(k, size, 3, 2, Tiles, Plaster);
        k.Piece("Chimney", new Vector3(1.3f, 4.3f, -0.8f), DarkStone, b => b.Box(Vector3.Zero, new Vector3(0.6f, 1.8f, 0.6f)), 5.2f);
        return k.Done();
    }

    public static GameObject Hut()
    {
        var k = new Kit("Hut").Init();
        k.Piece("Walls", new Vector3(0, 0, 0), Wood, b =>
        {
            b.Cylinder(Vector3.Zero, 2f, 2f, 8, 1.9f);
            b.Color = H("#2a1e14");
            b.Box(new Vector3(0, 0.8f, 1.95f), new Vector3(0.8f, 1.6f, 0.1f));
        }, 2);
        // The cone starts 0.2 below the pivot so the thatch overlaps the wall. Its tip is at 2 -
        // 0.2 + 2.4 = 4.2, the top passed here.
        k.Piece("Roof", new Vector3(0, 2f, 0), Thatch, b => b.Cone(new Vector3(0, -0.2f, 0), 2.6f, 2.4f, 8), 4.2f);
        return k.Done();
    }

    public static GameObject Barn()
    {
        var k = new Kit("Barn").Init();
        var size = new Vector3(7, 4, 9);
        Walls(k, size, H("#9a3a2a"), H("#f0e8d8"));
        GableRoof(k, size, 4, 2.8f, H("#5a5048"), H("#9a3a2a"));
        // The wide door lies over the small one that Walls draws. The wall face is at z = 4.6 and
        // the small door reaches 4.635, while this one reaches 4.67 and hides it.
        k.Piece("Door", new Vector3(0, 1.4f, 4.62f), H("#7a2a1e"), b =>
        {
            b.Box(Vector3.Zero, new Vector3(2.6f, 2.8f, 0.1f));
            b.Color = H("#f0e8d8");
            b.Box(new Vector3(0, 0, 0.06f), new Vector3(2.6f, 0.15f, 0.04f));
        }, 2.8f);
        return k.Done();
    }

    public static GameObject Tower()
    {
        var k = new Kit("Tower").Init();
        k.Piece("Base", Vector3.Zero, Stone, b => b.Cylinder(Vector3.Zero, 2.6f, 4f, 8, 2.4f), 4);
        k.Piece("Shaft", new Vector3(0, 4, 0), Stone, b =>
        {
            b.Cylinder(Vector3.Zero, 2.4f, 5f, 8, 2.2f);
            b.Color = H("#20262a");
            b.Box(new Vector3(0, 2.5f, 2.25f), new Vector3(0.4f, 1f, 0.1f));
        }, 9);
        // The merlons stand on the 0.6 high platform: centre 0.95 less half of 0.7 gives 0.6, and
        // their tops reach 9 + 1.3 = 10.3.
        k.Piece("Battlements", new Vector3(0, 9, 0), DarkStone, b =>
        {
            b.Cylinder(Vector3.Zero, 2.7f, 0.6f, 8);
            for (int i = 0; i < 8; i++)
            {
                // Eighths of a full turn, so the merlons are 45 degrees apart.
                float a = i * MathF.Tau / 8;
                b.Box(new Vector3(MathF.Sin(a) * 2.45f, 0.95f, MathF.Cos(a) * 2.45f), new Vector3(0.7f, 0.7f, 0.7f));
            }
        }, 10.3f);
        k.Piece("Roof", new Vector3(0, 9.6f, 0), H("#3a4a7a"), b => b.Cone(Vector3.Zero, 2.2f, 3.4f, 8), 13);
        return k.Done();
    }

    public static GameObject Windmill()
    {
        var k = new Kit("Windmill").Init();
        k.Piece("Body", Vector3.Zero, Plaster, b =>
        {
            b.Cylinder(Vector3.Zero, 2.2f, 6f, 8, 1.5f);
            b.Color = Timber;
            b.Box(new Vector3(0, 0.9f, 2.1f), new Vector3(0.9f, 1.8f, 0.2f));
        }, 6);
        k.Piece("Cap", new Vector3(0, 6, 0), Thatch, b => b.Cone(Vector3.Zero, 1.9f, 1.8f, 8), 7.8f);
        // The pivot is the hub, so turning this part about its own Z axis spins the sails in
        // place. An arm is 4.4 long, so the highest tip is at 5.6 + 4.4 = 10, above the cap's 7.8.
        k.Piece("Sails", new Vector3(0, 5.6f, 1.9f), Wood, b =>
        {
            b.Cylinder(new Vector3(0, 0, -0.2f), 0.25f, 0.5f, 6);
            for (int i = 0; i < 4; i++)
            {
                b.Push(Matrix4x4.CreateRotationZ(i * MathF.PI / 2));
                // The canvas below leaves the builder on another colour, so the arm colour has to
                // be set again on each pass.
                b.Color = Wood;
                b.Box(new Vector3(0, 2.2f, 0.1f), new Vector3(0.15f, 4.4f, 0.1f));
                b.Color = Canvas;
                b.TwoSidedQuad(new Vector3(0.1f, 0.8f, 0.12f), new Vector3(0.1f, 4.2f, 0.12f), new Vector3(0.9f, 4.2f, 0.12f), new Vector3(0.9f, 0.8f, 0.12f));
                b.Pop();
            }
        }, 10);
        return k.Done();
    }

    public static GameObject Tent()
    {
        var k = new Kit("Tent").Init();
        k.Piece("Canvas", Vector3.Zero, Canvas, b =>
        {
            b.Color = H("#c84a3a");
            b.Cone(Vector3.Zero, 2.2f, 2.8f, 6);
            b.Color = H("#3a2a1a");
            b.Box(new Vector3(0, 0.5f, 2f), new Vector3(0.7f, 1f, 0.1f));
        }, 2.8f);
        // The pole begins at 2.6, inside the cone whose tip is at 2.8, so no gap shows. Its end at
        // 2.6 + 0.8 = 3.4 sets the height.
        k.Piece("Pole", new Vector3(0, 2.6f, 0), Wood, b =>
        {
            b.Rod(Vector3.Zero, new Vector3(0, 0.8f, 0), 0.05f, 4);
            b.Color = H("#f0d040");
            b.TwoSided(new Vector3(0, 0.8f, 0), new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.65f, 0));
        }, 3.4f);
        return k.Done();
    }

    public static GameObject Well()
    {
        var k = new Kit("Well").Init();
        k.Piece("Ring", Vector3.Zero, Stone, b =>
        {
            // Profile points are radius and height: up the outer side, across the rim, then down
            // the inner side to 0.2.
            b.Lathe(new[] { new Vector2(1.0f, 0), new Vector2(1.0f, 0.9f), new Vector2(0.75f, 0.9f), new Vector2(0.75f, 0.2f) }, 8);
            b.Color = H("#2a4a6a");
            // The water's radius of 0.76 slightly exceeds the inner radius of 0.75, so its edge is
            // buried in the stone.
            b.Cylinder(new Vector3(0, 0.3f, 0), 0.76f, 0.05f, 8);
        }, 0.9f);
        k.Piece("Frame", new Vector3(0, 0.9f, 0), Wood, b =>
        {
            for (int x = -1; x <= 1; x += 2) b.Box(new Vector3(x * 0.85f, 0.8f, 0), new Vector3(0.15f, 1.6f, 0.15f));
            b.Box(new Vector3(0, 1.5f, 0), new Vector3(1.8f, 0.12f, 0.12f));
            b.Color = Tiles;
            // Depth shrinks from 1.6 to 0.05 while the width stays 2.2, which turns the box into a
            // ridged roof. Its top is 0.9 + 1.6 + 0.7 = 3.2.
            b.TaperedBox(new Vector3(0, 1.6f, 0), new Vector2(2.2f, 1.6f), new Vector2(2.2f, 0.05f), 0.7f);
        }, 3.2f);
        return k.Done();
    }

    public static GameObject MarketStall()
    {
        var k = new Kit("MarketStall").Init();
        k.Piece("Counter", Vector3.Zero, Wood, b =>
        {
            b.Box(new Vector3(0, 0.5f, 0), new Vector3(3f, 1f, 1.2f));
            b.Color = H("#d04030");
            // Five goods from x = -1.2 to 1.2; the four in the row behind start at -0.9 and so sit
            // between them.
            for (int i = 0; i < 5; i++) b.Sphere(new Vector3(-1.2f + i * 0.6f, 1.1f, 0.2f), 0.14f, 2, 5);
            b.Color = H("#e8b030");
            for (int i = 0; i < 4; i++) b.Sphere(new Vector3(-0.9f + i * 0.6f, 1.1f, -0.25f), 0.13f, 2, 5);
        }, 1.2f);
        k.Piece("Awning", new Vector3(0, 2.4f, 0), H("#e8e0d0"), b =>
        {
            for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                b.Box(new Vector3(x * 1.4f, -1.2f, z * 0.55f), new Vector3(0.1f, 2.4f, 0.1f));
            for (int i = 0; i < 6; i++)
            {
                b.Color = i % 2 == 0 ? H("#c83a30") : H("#f0ead8");
                // Strips are 0.57 wide and placed edge to edge, running from -1.7 to 1.72. Step
                // and width must change together or gaps appear.
                float x0 = -1.7f + i * 0.57f;
                b.TwoSidedQuad(new Vector3(x0, 0.4f, -0.9f), new Vector3(x0 + 0.57f, 0.4f, -0.9f), new Vector3(x0 + 0.57f, -0.1f, 1.0f), new Vector3(x0, -0.1f, 1.0f));
            }
        }, 2.8f);
        return k.Done();
    }

    public static GameObject WallSegment()
    {
        var k = new Kit("WallSegment").Init();
        k.Piece("Wall", Vector3.Zero, Stone, b => b.Box(new Vector3(0, 2f, 0), new Vector3(8f, 4f, 1.4f)), 4f);
        k.Piece("Battlements", new Vector3(0, 4.4f, 0), DarkStone, b =>
        {
            // Merlons are 1.6 apart and five of them fill the 8 unit length. The end gap is 0.35,
            // so two segments set side by side leave 0.7, the same gap as between neighbours.
            for (int i = 0; i < 5; i++) b.Box(new Vector3(-3.2f + i * 1.6f, 0, 0), new Vector3(0.9f, 0.8f, 1.4f));
        }, 4.8f);
        return k.Done();
    }

    public static GameObject CastleGate()
    {
        var k = new Kit("CastleGate").Init();
        foreach (var (n, x) in new[] { ("Tower.L", -3.2f), ("Tower.R", 3.2f) })
            k.Piece(n, new Vector3(x, 0, 0), Stone, b =>
            {
                b.Box(new Vector3(0, 3.5f, 0), new Vector3(2.6f, 7f, 2.6f));
                b.Color = DarkStone;
                for (int i = 0; i < 4; i++)
                {
                    // The extra eighth turn puts the four merlons on the corners instead of the
                    // middle of the sides: about 0.78 out along both x and z.
                    float a = i * MathF.PI / 2 + MathF.PI / 4;
                    b.Box(new Vector3(MathF.Sin(a) * 1.1f, 7.4f, MathF.Cos(a) * 1.1f), new Vector3(0.7f, 0.8f, 0.7f));
                }
            }, 7.8f);
        k.Piece("Arch", new Vector3(0, 4.5f, 0), Stone, b =>
        {
            b.Box(new Vector3(0, 0.5f, 0), new Vector3(3.8f, 3f, 2.2f));
            b.Color = DarkStone;
            for (int i = 0; i < 3; i++) b.Box(new Vector3(-1.2f + i * 1.2f, 2.4f, 0), new Vector3(0.7f, 0.8f, 2.2f));
        }, 7.3f);
        // At 3.6 wide the door fits the 3.8 between the towers, and its top at 4 reaches past the
        // arch's underside at 3.5.
        k.Piece("Door", new Vector3(0, 2f, 0.6f), Timber, b =>
        {
            b.Box(Vector3.Zero, new Vector3(3.6f, 4f, 0.3f));
            b.Color = H("#3a3a3e");
            for (int i = 0; i < 3; i++) b.Box(new Vector3(0, -1.4f + i * 1.4f, 0.17f), new Vector3(3.6f, 0.15f, 0.05f));
        }, 4);
        return k.Done();
    }

    public static GameObject Lighthouse()
    {
        var k = new Kit("Lighthouse").Init();
        k.Piece("Base", Vector3.Zero, Stone, b => b.Cylinder(Vector3.Zero, 3f, 1.5f, 8, 2.8f), 1.5f);
        k.Piece("Shaft", new Vector3(0, 1.5f, 0), Plaster, b =>
        {
            // Picks the colour from the height within the piece, in bands of 2.5, so the 10 high
            // shaft has four. At y = 3 the floor is 1, which is odd and gives the second colour.
            b.ColorField = p => ((int)MathF.Floor(p.Y / 2.5f)) % 2 == 0 ? H("#f0ece4") : H("#c83a30");
            b.Cylinder(Vector3.Zero, 2.2f, 10f, 8, 1.4f);
        }, 11.5f);
        k.Piece("Lamp", new Vector3(0, 11.5f, 0), DarkStone, b =>
        {
            b.Cylinder(Vector3.Zero, 1.9f, 0.3f, 8);
            b.Color = H("#ffe890");
            b.Cylinder(new Vector3(0, 0.3f, 0), 1.0f, 1.3f, 8);
            b.Color = H("#2a2a2e");
            b.Cone(new Vector3(0, 1.6f, 0), 1.3f, 1.2f, 8);
        }, 14.3f);
        return k.Done();
    }
}
