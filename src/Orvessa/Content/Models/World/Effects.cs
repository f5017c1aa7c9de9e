/*
 * Generates the meshes for breath attacks, impacts and small celebrations. Each method fills a new
 * MeshBuilder with simple shapes around the origin, changing its colour between shapes, and
 * returns one finished mesh. Fireball and Explosion take an Element for their colours and seeds,
 * and Fireball also picks its shape by the element's name; the rest use fixed colours. Angles and
 * sizes come from loop indices and seeds are fixed, so the layout is the same on each call.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.World;

/// <summary>An element's look: the breath's four kinds (Fire 0, Air 1, Ice 2, Nature 3).</summary>
public sealed record Element(string Name, Color Core, Color Outer);

/// <summary>Effect meshes. They are drawn with glowing materials; scale and spin come from the effect's script.</summary>
public static class Effects
{
    private static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// The position in this list is the element's index, so the order must stay Fire, Air, Ice,
    /// Nature. The names matter too: Fireball switches on them and their lengths feed the seeds.
    /// </summary>
    public static IReadOnlyList<Element> Elements { get; } = new[]
    {
        new Element("Fire", H("#ffd040"), H("#ff5010")),
        new Element("Air", H("#f0ffff"), H("#a0d8ff")),
        new Element("Ice", H("#e8f8ff"), H("#60b0ff")),
        new Element("Nature", H("#d8ff80"), H("#40c030")),
    };

    /// <summary>
    /// Draws a core sphere in the inner colour, then adds the element's own shapes in the outer
    /// colour.
    /// </summary>
    public static Mesh Fireball(Element e)
    {
        var b = new MeshBuilder { Color = e.Core, Jitter = 0.15f, Seed = e.Name.Length };
        b.Sphere(Vector3.Zero, 0.35f, 3, 6);
        b.Color = e.Outer;
        switch (e.Name)
        {
            case "Fire":
                // Flames trail behind the flight direction (+Z forward).
                for (int i = 0; i < 7; i++)
                {
                    // Seven flames spaced evenly around the flight axis, with lengths cycling
                    // through 0.7, 0.9 and 1.1.
                    float a = i * MathF.Tau / 7;
                    var d = new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, -1f);
                    b.Spike(new Vector3(MathF.Cos(a), MathF.Sin(a), 0.3f) * 0.25f, d, 0.15f, 0.7f + (i % 3) * 0.2f, 3);
                }
                break;
            case "Air":
                for (int i = 0; i < 3; i++)
                {
                    // System.Numerics applies the left matrix first: a spin about Z, then a tilt
                    // of about 82 degrees about X. The push has to be undone before the next ring,
                    // or the turns would add up.
                    b.Push(Matrix4x4.CreateRotationZ(i * MathF.Tau / 3) * Matrix4x4.CreateRotationX(MathF.PI / 2.2f));
                    // The radius grows by 0.08 per ring, giving 0.5, 0.58 and 0.66, so the rings
                    // do not coincide.
                    b.Torus(Vector3.Zero, 0.5f + i * 0.08f, 0.04f, 10, 3);
                    b.Pop();
                }
                // Lightning forks.
                var p = Vector3.Zero;
                // Each rod starts where the last one ended, and x alternates to form a zigzag:
                // (0.2, 0.1, -0.35), then (0, 0.2, -0.7), and so on back to z = -1.4.
                for (int i = 0; i < 4; i++)
                {
                    var q = p + new Vector3((i % 2 == 0 ? 0.2f : -0.2f), 0.1f, -0.35f);
                    b.Rod(p, q, 0.04f, 3, 0.02f);
                    p = q;
                }
                break;
            case "Ice":
                for (int i = 0; i < 8; i++)
                {
                    // Two unrelated angle steps scatter the shards without a visible pattern.
                    // Taking 0.4 off z leans them backwards, away from the flight direction.
                    float a = i * 2.4f, c = i * 1.3f;
                    var d = new Vector3(MathF.Cos(a) * MathF.Sin(c), MathF.Sin(a) * MathF.Sin(c), MathF.Cos(c) - 0.4f);
                    b.Spike(d * 0.25f, d, 0.08f, 0.45f, 4);
                }
                break;
            // Nature lands here, as would any name without a case of its own.
            default:
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6;
                    var d = new Vector3(MathF.Cos(a), MathF.Sin(a), -0.6f);
                    // The cross product gives the leaf's width direction. It cannot be zero, since
                    // d has a sideways part of length 1, so normalising is well defined.
                    var side = Vector3.Normalize(Vector3.Cross(d, Vector3.UnitZ)) * 0.15f;
                    var root = d * 0.25f;
                    b.TwoSided(root - side, root + d * 0.55f, root + side);
                }
                break;
        }
        return b.ToMesh($"Fireball.{e.Name}");
    }

    public static Mesh Explosion(Element e)
    {
        var b = new MeshBuilder { Color = e.Outer, Jitter = 0.25f, Seed = 40 + e.Name.Length };
        b.Lump(Vector3.Zero, new Vector3(1f), 77 + e.Name.Length, 0.35f, 4, 8);
        b.Color = e.Core;
        for (int i = 0; i < 12; i++)
        {
            // Spreads twelve directions evenly over a sphere: the cosine of c falls in equal steps
            // from about 0.96 to -0.96, while a turns by roughly the golden angle. The added half
            // keeps spikes off the exact poles.
            float a = i * 2.4f, c = MathF.Acos(1 - 2 * (i + 0.5f) / 12f);
            var d = new Vector3(MathF.Cos(a) * MathF.Sin(c), MathF.Cos(c), MathF.Sin(a) * MathF.Sin(c));
            b.Spike(d * 0.8f, d, 0.22f, 0.8f + (i % 3) * 0.3f, 3);
        }
        return b.ToMesh($"Explosion.{e.Name}");
    }

    public static Mesh Dust()
    {
        var b = new MeshBuilder { Color = H("#c8b898"), Jitter = 0.2f };
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            // Heights alternate between 0.3 and 0.6, and i + 5 gives each puff a seed of its own.
            b.Lump(new Vector3(MathF.Cos(a) * 0.6f, 0.3f + (i % 2) * 0.3f, MathF.Sin(a) * 0.6f), new Vector3(0.45f), i + 5, 0.2f, 3, 5);
        }
        return b.ToMesh("Dust");
    }

    public static Mesh Debris()
    {
        var b = new MeshBuilder { Color = H("#8a6440"), Jitter = 0.2f };
        for (int i = 0; i < 8; i++)
        {
            float a = i * 2.1f;
            b.Color = i % 2 == 0 ? H("#8a6440") : H("#9a968c");
            // The distance from the centre grows from 0.3 to 0.86 with i, so the pieces lie along
            // a loose spiral.
            var c = new Vector3(MathF.Cos(a) * (0.3f + i * 0.08f), 0.1f + (i % 3) * 0.25f, MathF.Sin(a) * (0.3f + i * 0.08f));
            // Rotation comes first, so a piece tumbles about its own centre and is then moved into
            // place. The reverse order would swing it around the origin.
            b.Push(Matrix4x4.CreateFromYawPitchRoll(a, a * 0.7f, a * 0.3f) * Matrix4x4.CreateTranslation(c));
            b.Box(Vector3.Zero, new Vector3(0.25f, 0.12f, 0.18f));
            b.Pop();
        }
        return b.ToMesh("Debris");
    }

    public static Mesh Sparkle()
    {
        var b = new MeshBuilder { Color = H("#fff8a0") };
        for (int i = 0; i < 6; i++)
        {
            var c = new Vector3(MathF.Cos(i * 2.2f) * 0.4f, 0.2f + i * 0.15f, MathF.Sin(i * 2.2f) * 0.4f);
            // A spike both ways along the three axes makes a six-pointed star.
            foreach (var d in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            {
                b.Spike(c, d, 0.03f, 0.12f, 3);
                b.Spike(c, -d, 0.03f, 0.12f, 3);
            }
        }
        return b.ToMesh("Sparkle");
    }

    public static Mesh Hearts()
    {
        var b = new MeshBuilder { Color = H("#ff6090") };
        for (int i = 0; i < 3; i++)
        {
            // Hearts rise from left to right: x is -0.4, 0, 0.4 and y is 0.3, 0.6, 0.9.
            var c = new Vector3((i - 1) * 0.4f, 0.3f + i * 0.3f, 0);
            // Two spheres form the lobes and the downward spike forms the point.
            b.Sphere(c + new Vector3(-0.06f, 0.05f, 0), 0.08f, 2, 5);
            b.Sphere(c + new Vector3(0.06f, 0.05f, 0), 0.08f, 2, 5);
            b.Spike(c, -Vector3.UnitY, 0.12f, 0.16f, 4);
        }
        return b.ToMesh("Hearts");
    }

    public static Mesh LevelUp()
    {
        var b = new MeshBuilder { Color = H("#80e0ff") };
        // The torus is made upright in the XY plane, and a quarter turn lays it flat. The spikes
        // below are placed in XZ at the same 1.5 radius, so without the turn they would miss the
        // ring.
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2));
        b.Torus(Vector3.Zero, 1.5f, 0.08f, 16, 3);
        b.Pop();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            b.Spike(new Vector3(MathF.Cos(a) * 1.5f, 0, MathF.Sin(a) * 1.5f), Vector3.UnitY, 0.08f, 1.2f, 3);
        }
        return b.ToMesh("LevelUp");
    }
}
