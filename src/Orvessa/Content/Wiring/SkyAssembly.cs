/*
 * Builds the objects a SkyCycle works on and links them to it; nothing here animates. Create is
 * the entry: it adds the cycle to a new "Sky" root, hangs stars, moon and rain beneath it and
 * records the wolf spawners. The star and moon meshes come from ModelKit's cache under fixed keys,
 * while materials, rain and its texture are made on each call. The terrain must already have its
 * renderer, because its material is found by searching the scene.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Vantorin.Content.Models;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;

namespace Vantorin.Content.Wiring;

/// <summary>
/// The open world's living sky: the cycle itself, the starfield, the moon, the rain that follows the camera, and
/// what they act on (the sun, the village windows, the ground, the water, the wolves' spawners).
/// </summary>
public static class SkyAssembly
{
    public const int STAR_COUNT = 650;

    /// <summary>
    /// The seed goes to the cycle alone; the stars use a fixed one, so their layout is the same in
    /// every world.
    /// </summary>
    public static SkyCycle Create(WorldContext world, Light sun, IEnumerable<Spawner> spawners, int seed, Vantorin.Utils.PathPoints.PathController? villagers = null)
    {
        var root = new GameObject("Sky");
        var cycle = root.AddComponent<SkyCycle>();
        cycle.seed = seed;
        cycle.sun = sun;
        cycle.windows = ModelKit.Window;
        cycle.water = world.WaterSurface;
        cycle.terrain = TerrainMaterial();
        cycle.stars = Renderer(root, "Stars", Stars(), new Material("Stars")
        {
            Unlit = true,
            Blend = BlendMode.Additive,
            ReceivesFog = false,
            DoubleSided = true,
        });
        cycle.moon = Renderer(root, "Moon", Moon(), new Material("Moon")
        {
            Unlit = true,
            Blend = BlendMode.Transparent,
            ReceivesFog = false,
            DoubleSided = true,
        });
        cycle.rain = Rain(root);
        cycle.villagers = villagers;
        // All is true for an empty array, so the length test keeps spawners without names out.
        // Each limit is stored as it stands now: set maxObjectCount before calling Create.
        foreach (var s in spawners)
        {
            // Packs made only of wolves grow at night; mixed predators keep their numbers.
            if (s.BotNames.Length > 0 && s.BotNames.All(n => n == "Wolf")) cycle.nightHunters.Add((s, s.maxObjectCount));
        }

        return cycle;
    }

    private static Material? TerrainMaterial()
    {
        foreach (var r in Hearth.EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            if (r.Material?.Name == "Terrain") return r.Material;
        }

        return null;
    }

    private static MeshRenderer Renderer(GameObject root, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        return r;
    }

    /// <summary>Small squares on the upper sky of a unit sphere, some brighter, some a little warm or cold.</summary>
    private static Mesh Stars() => ModelKit.Cached("Sky.Stars", () =>
    {
        var random = new RandomSource(4242);
        var b = new MeshBuilder();
        for (int i = 0; i < STAR_COUNT; i++)
        {
            var d = random.OnUnitSphere;
            // Folds the lower half up and lifts the rest, so Y runs from 0.08 to 1. A direction on
            // the horizon ends, once normalised, about 4.6 degrees above it.
            d.Y = MathF.Abs(d.Y) * 0.92f + 0.08f;
            d = Vector3.Normalize(d);
            // Near the zenith the cross product with UnitY shrinks towards zero and cannot be
            // normalised reliably, so UnitX takes its place.
            var right = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY));
            var up = Vector3.Cross(right, d);
            float size = random.Range(0.0009f, 0.0022f);
            float glow = random.Range(0.45f, 1f);
            float hue = random.Range(-0.12f, 0.12f);
            // Red and blue move in opposite directions around glow: glow 0.5 with hue 0.1 gives
            // (0.55, 0.5, 0.45), a warm star.
            b.Color = new Color(glow * (1f + hue), glow, glow * (1f - hue));
            var (r, u) = (right * size, up * size);
            b.Quad(d - r - u, d - r + u, d + r + u, d + r - u);
        }

        return b.ToMesh("Sky.Stars");
    });

    private static Mesh Moon() => ModelKit.Cached("Sky.Moon", () =>
    {
        var b = new MeshBuilder { Color = Color.White };
        const int sides = 24;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.PI * 2f / sides, a1 = (i + 1) * MathF.PI * 2f / sides;
            b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f), new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f));
        }

        return b.ToMesh("Sky.Moon");
    });

    private static ParticleSystem Rain(GameObject root)
    {
        var go = new GameObject("Rain");
        go.Transform.SetParent(root.Transform, false);
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Loop = true;
        // Together with PlayOnEnable = false, this keeps the sky dry until other code starts the
        // system and raises the rate.
        p.EmissionRate = 0f;
        p.MaxParticles = 400;
        p.Lifetime = new Vector2(0.9f, 1.1f);
        p.Speed = new Vector2(15f, 19f);
        p.Size = new Vector2(0.28f, 0.38f);
        p.RandomSpin = false;
        p.EndSize = 1f;
        p.ShapeRadius = 16f;
        p.Direction = -Vector3.UnitY;
        p.Spread = 0f;
        p.Additive = false;
        p.WorldSpace = true;
        p.StartColor = new Color(0.78f, 0.82f, 0.9f, 0.55f);
        p.EndColor = new Color(0.78f, 0.82f, 0.9f, 0.45f);
        p.Texture = Streak();
        return p;
    }

    /// <summary>A thin bright line down the middle of a square: a falling drop's streak.</summary>
    private static Texture2D Streak()
    {
        const int size = 16;
        var t = new Texture2D(size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                bool line = x is 7 or 8;
                // Colour is white even where alpha is zero, so texture filtering cannot blend a
                // dark fringe into the line.
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                // Multiplying before dividing keeps the integer ramp: alpha is 90 at y = 0, 164 at
                // y = 7 and 250 at y = 15.
                t.Pixels[i + 3] = line ? (byte)(90 + 160 * y / (size - 1)) : (byte)0;
            }
        }

        t.Apply();
        return t;
    }
}
