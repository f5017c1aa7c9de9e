/*
 * Models the lair's improvements, each as a single mesh standing around the origin at ground
 * level. The table pairs a key with a builder method, and that method passes the same text to
 * ToMesh as the mesh name. Inside a method, B supplies a builder with a starting colour and its
 * own seed, later colour changes apply to the shapes drawn after them, and ToMesh ends the work.
 * The methods share no state, so they can be called in any order.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.World;

/// <summary>The lair's improvements, each named by its catalogue key, and the fenced scaffold shown before purchase.</summary>
public static class Home
{
    private static Color H(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Gives each mesh its own builder; the seeds passed in run from 1 to 11, one per model.
    /// </summary>
    private static MeshBuilder B(string hex, int seed) => new() { Color = H(hex), Jitter = 0.12f, Seed = seed };

    /// <summary>
    /// Method groups, so a mesh is made when an entry is invoked, and again on a further call. The
    /// keys are repeated as literals in the ToMesh calls, so a rename has to touch both.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<Mesh> Mesh)> All { get; } = new (string, Func<Mesh>)[]
    {
        ("homeNest", Nest), ("homeTreasureBed", TreasureBed), ("homeSparringRocks", SparringRocks), ("homeTrainingDummies", TrainingDummies),
        ("homeRunningTrack", RunningTrack), ("homeWindTower", WindTower), ("homePond", Pond), ("homeWaterfall", Waterfall),
        ("homeHerbGarden", HerbGarden), ("homeHotSpring", HotSpring), ("ImprovementScaffold", Scaffold),
    };

    public static Mesh Nest()
    {
        var b = B("#8a6a40", 1);
        // Radius and height pairs trace the bank outwards to 3, over the rim at 0.8 and down into
        // the bowl. The last point has radius 0, which closes the floor.
        b.Lathe(new[] { new Vector2(2.6f, 0), new Vector2(3f, 0.5f), new Vector2(2.4f, 0.8f), new Vector2(1.8f, 0.35f), new Vector2(0, 0.25f) }, 10);
        b.Color = H("#a08058");
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            // A stick spans 0.9 radians but the next starts after about 0.63, so neighbours
            // overlap. The far end is 0.15 higher, which makes them cross like weaving.
            b.Rod(new Vector3(MathF.Cos(a) * 2.7f, 0.6f, MathF.Sin(a) * 2.7f), new Vector3(MathF.Cos(a + 0.9f) * 2.6f, 0.75f, MathF.Sin(a + 0.9f) * 2.6f), 0.07f, 3);
        }
        return b.ToMesh("homeNest");
    }

    public static Mesh TreasureBed()
    {
        var b = B("#f0c030", 2);
        // Replaces the 0.12 from B before anything is drawn. It is not set back, so the chest and
        // gems below use it too.
        b.Jitter = 0.25f;
        b.Lump(new Vector3(0, 0.2f, 0), new Vector3(3f, 0.7f, 2.2f), 5, 0.2f, 3, 9);
        b.Color = H("#8a5a2a");
        b.Box(new Vector3(1.6f, 0.7f, 0.6f), new Vector3(0.9f, 0.6f, 0.6f));
        b.Color = H("#e0203a");
        b.Cone(new Vector3(-1f, 0.7f, 0.3f), 0.2f, 0.3f, 5);
        b.Color = H("#3a7ae8");
        b.Cone(new Vector3(-0.3f, 0.8f, -0.6f), 0.2f, 0.3f, 5);
        return b.ToMesh("homeTreasureBed");
    }

    public static Mesh SparringRocks()
    {
        var b = B("#8a8780", 3);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns with a 0.3 radian offset, which keeps the rocks off the axes.
            float a = i * MathF.Tau / 4 + 0.3f;
            // The seed 30 + i gives each rock a different outline.
            b.Lump(new Vector3(MathF.Cos(a) * 2.5f, 0.8f, MathF.Sin(a) * 2.5f), new Vector3(0.8f, 1.6f, 0.8f), 30 + i, 0.25f, 3, 6);
        }
        return b.ToMesh("homeSparringRocks");
    }

    public static Mesh TrainingDummies()
    {
        var b = B("#8a6440", 4);
        for (int i = -1; i <= 1; i++)
        {
            // The foot of the post; the other parts of the dummy are placed relative to it, so
            // moving p moves the whole figure.
            var p = new Vector3(i * 1.8f, 0, 0);
            // Set on each pass because the previous dummy ended in the body colour.
            b.Color = H("#8a6440");
            b.Rod(p, p + new Vector3(0, 2f, 0), 0.08f, 4);
            b.Rod(p + new Vector3(-0.6f, 1.5f, 0), p + new Vector3(0.6f, 1.5f, 0), 0.06f, 4);
            b.Color = H("#d8c080");
            b.Tube(new[] { new Ring(p + new Vector3(0, 0.9f, 0), 0.3f), new Ring(p + new Vector3(0, 1.7f, 0), 0.32f) }, 6);
            b.Sphere(p + new Vector3(0, 2.0f, 0), 0.22f, 3, 5);
        }
        return b.ToMesh("homeTrainingDummies");
    }

    public static Mesh RunningTrack()
    {
        var b = B("#b08a5a", 5);
        // Lays the ring flat and stretches it along X by 1.6. The outer edge of 4 + 0.5 becomes
        // 7.2 in X and stays 4.5 in Z.
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(1.6f, 1, 1));
        b.Torus(Vector3.Zero, 4f, 0.5f, 16, 3);
        b.Pop();
        b.Color = H("#e8e0d0");
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            // The markers follow the same oval just outside the track: 7.4 against 7.2 in X and
            // 4.6 against 4.5 in Z. Change these with the ring's size or stretch.
            b.Cone(new Vector3(MathF.Cos(a) * 7.4f, 0, MathF.Sin(a) * 4.6f), 0.15f, 0.5f, 4);
        }
        return b.ToMesh("homeRunningTrack");
    }

    public static Mesh WindTower()
    {
        var b = B("#9a968c", 6);
        b.Cylinder(Vector3.Zero, 1.4f, 6f, 7, 0.9f);
        b.Color = H("#e8e0d0");
        for (int i = 0; i < 4; i++)
        {
            // Turns the blade about the hub, then lifts it to the tower's top and in front of it.
            // In the other order the blades would circle the tower's foot. The 0.4 offset keeps
            // them from standing in a plain upright cross.
            b.Push(Matrix4x4.CreateRotationZ(i * MathF.PI / 2 + 0.4f) * Matrix4x4.CreateTranslation(0, 6f, 1f));
            b.TwoSidedQuad(new Vector3(0.05f, 0.2f, 0), new Vector3(0.05f, 2.6f, 0), new Vector3(0.7f, 2.6f, 0), new Vector3(0.6f, 0.2f, 0));
            b.Pop();
        }
        return b.ToMesh("homeWindTower");
    }

    public static Mesh Pond()
    {
        var b = B("#8a8780", 7);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            // Stones follow an oval, 3 wide and 2.4 deep from the centre, with seeds from 40 to 49
            // so they differ.
            b.Lump(new Vector3(MathF.Cos(a) * 3f, 0.1f, MathF.Sin(a) * 2.4f), new Vector3(0.5f, 0.3f, 0.5f), 40 + i, 0.2f, 2, 5);
        }
        b.Color = H("#3a7ab0");
        // A thin disc from y = 0.02 to 0.1; the small lift keeps its underside off the ground
        // plane.
        b.Cylinder(new Vector3(0, 0.02f, 0), 2.9f, 0.08f, 12);
        return b.ToMesh("homePond");
    }

    public static Mesh Waterfall()
    {
        var b = B("#7a7670", 8);
        b.Lump(new Vector3(0, 2.5f, -1f), new Vector3(3f, 3f, 1.6f), 50, 0.2f, 4, 7);
        b.Color = H("#a8d8f8");
        // The sheet leans out from z = 0.7 at the top to 1.2 at the foot and widens from 1.6 to 2,
        // so the water ends within the pool, which spans z = 0 to 4.
        b.TwoSidedQuad(new Vector3(-0.8f, 4.5f, 0.7f), new Vector3(0.8f, 4.5f, 0.7f), new Vector3(1f, 0.2f, 1.2f), new Vector3(-1f, 0.2f, 1.2f));
        b.Color = H("#3a7ab0");
        b.Cylinder(new Vector3(0, 0.02f, 2f), 2f, 0.1f, 10);
        return b.ToMesh("homeWaterfall");
    }

    public static Mesh HerbGarden()
    {
        var b = B("#6a4a30", 9);
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(4f, 0.4f, 2.4f));
        var herbs = new[] { "#4a9a30", "#7ab840", "#3a8a5a", "#a0c040" };
        for (int x = 0; x < 4; x++)
        for (int z = 0; z < 2; z++)
        {
            // Adding z shifts the second row by one colour, so plants facing each other differ.
            // The remainder wraps the last one: x = 3, z = 1 gives index 0.
            b.Color = H(herbs[(x + z) % 4]);
            // x * 2 + z numbers the plants 0 to 7, so no two share a seed.
            b.Lump(new Vector3(-1.5f + x, 0.6f, -0.55f + z * 1.1f), new Vector3(0.35f, 0.3f, 0.35f), 60 + x * 2 + z, 0.3f, 2, 5);
        }
        return b.ToMesh("homeHerbGarden");
    }

    public static Mesh HotSpring()
    {
        var b = B("#9a8a7a", 10);
        b.Lathe(new[] { new Vector2(3f, 0), new Vector2(3f, 0.5f), new Vector2(2.4f, 0.5f), new Vector2(2.4f, 0.1f) }, 10);
        b.Color = H("#70c8d0");
        // The radius of 2.45 runs 0.05 into the basin wall to hide the seam, and the surface at
        // 0.4 stays below the rim at 0.5.
        b.Cylinder(new Vector3(0, 0.1f, 0), 2.45f, 0.3f, 10);
        b.Color = H("#f0f8ff");
        // Puffs climb from 1.2 to 2.1 while turning about a quarter circle each, so they form a
        // rising spiral.
        for (int i = 0; i < 4; i++) b.Lump(new Vector3(MathF.Cos(i * 1.6f) * 1.2f, 1.2f + i * 0.3f, MathF.Sin(i * 1.6f) * 1.2f), new Vector3(0.5f), 70 + i, 0.2f, 2, 5);
        return b.ToMesh("homeHotSpring");
    }

    public static Mesh Scaffold()
    {
        var b = B("#9a7448", 11);
        for (int x = -1; x <= 1; x += 2)
        for (int z = -1; z <= 1; z += 2)
            b.Box(new Vector3(x * 2f, 1.2f, z * 2f), new Vector3(0.2f, 2.4f, 0.2f));
        // Two rail heights on four sides. A rail is 4.2 long and so ends at 2.1, flush with the
        // outer face of a post centred at 2 and 0.2 thick.
        foreach (float y in new[] { 0.5f, 1.2f })
        {
            b.Box(new Vector3(0, y, 2f), new Vector3(4.2f, 0.12f, 0.08f));
            b.Box(new Vector3(0, y, -2f), new Vector3(4.2f, 0.12f, 0.08f));
            b.Box(new Vector3(2f, y, 0), new Vector3(0.08f, 0.12f, 4.2f));
            b.Box(new Vector3(-2f, y, 0), new Vector3(0.08f, 0.12f, 4.2f));
        }
        b.Color = H("#c8b898");
        b.Lump(new Vector3(0.5f, 0.3f, 0.3f), new Vector3(1f, 0.5f, 0.8f), 80, 0.2f, 3, 6);
        b.Color = H("#8a6440");
        // Planks are 0.12 thick but stacked 0.15 apart, which leaves a 0.03 gap that keeps them
        // readable as separate boards.
        for (int i = 0; i < 3; i++) b.Box(new Vector3(-0.8f, 0.1f + i * 0.15f, -0.6f), new Vector3(1.6f, 0.12f, 0.3f));
        return b.ToMesh("ImprovementScaffold");
    }
}
