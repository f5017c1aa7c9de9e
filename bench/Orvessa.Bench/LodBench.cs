using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Testing;
using Vantorin.Content.Models;

namespace Orvessa.Bench;

/// <summary>
/// What levels of detail cost to make: the simplifier on a large bumpy mesh, and building the game's models
/// (their merged skins get two levels) the first time and again, when the simplified levels are shared.
/// </summary>
public static class LodBench
{
    public static void Run()
    {
        var bumpy = Bumpy(10_000);
        Measure($"simplify {bumpy.TriangleCount} triangles to 40 %, error 2 %", 10, () => MeshSimplifier.Simplify(bumpy, 0.4f, 0.02f));
        var kept = MeshSimplifier.Simplify(bumpy, 0.4f, 0.02f).Mesh.TriangleCount;
        Console.WriteLine($"  kept {kept} triangles");

        using var harness = new EngineHarness();
        Log.Sink = new NullSink();
        // Compiles the builders and the merge, so the first build of each model below pays only for its own levels.
        EngineObject.DestroyImmediate(ModelCatalog.Build("Sheep"));
        foreach (var name in new[] { "Wolf", "Bear", "Chicken", "Villager", "Guard", "Dragon.Common.Green" })
        {
            // Levels are made when a model is first seen far away; here at once, to time them with the build.
            static GameObject BuildWithLevels(string name)
            {
                var go = ModelCatalog.Build(name);
                go.GetComponent<RigidSkin>()?.MakeLevels();
                return go;
            }
            var sw = Stopwatch.StartNew();
            var first = BuildWithLevels(name);
            double firstMs = sw.Elapsed.TotalMilliseconds;
            const int again = 20;
            sw.Restart();
            for (int i = 0; i < again; i++) EngineObject.DestroyImmediate(BuildWithLevels(name));
            double againMs = sw.Elapsed.TotalMilliseconds / again;
            sw.Restart();
            for (int i = 0; i < again; i++) EngineObject.DestroyImmediate(ModelCatalog.Build(name));
            double plainMs = sw.Elapsed.TotalMilliseconds / again;
            var levels = first.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.Mesh is not null).ToList();
            int full = levels.Sum(r => r.Mesh!.TriangleCount);
            // What is drawn from each level's distance on (a level left out keeps the one before).
            int Drawn(int i) => levels.Sum(r => r.Lods.Length > i ? r.Lods[i].Mesh.TriangleCount : r.Lods.Length > 0 ? r.Lods[^1].Mesh.TriangleCount : r.Mesh!.TriangleCount);
            Console.WriteLine($"{name,-22} triangles drawn near {full}, middle {Drawn(0)}, far {Drawn(1)}; build with levels {firstMs:F1} ms first, {againMs:F2} ms again, {plainMs:F2} ms without");
        }
    }

    /// <summary>A sphere with seeded bumps, finely cut, so every collapse has a price.</summary>
    private static Mesh Bumpy(int triangles)
    {
        int rings = (int)MathF.Sqrt(triangles / 4f), sides = rings * 2;
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 1f, rings, sides);
        var m = b.ToMesh("bumpy");
        var rng = new RandomSource(7);
        var bumps = new Dictionary<Vector3, float>();
        var v = m.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            if (!bumps.TryGetValue(v[i], out float k)) bumps[v[i]] = k = 1f + rng.Range(-0.03f, 0.03f);
            v[i] *= k;
        }
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    private static void Measure(string what, int runs, Action action)
    {
        action();
        var times = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            action();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"{what}: median {times[runs / 2]:F1} ms");
    }
}
