/*
 * Builds a small demo landscape from generated meshes alone and sets a camera circling it. Build
 * creates the sun, ground, water, props and camera in turn, and OrbitShowcase then moves the
 * camera on each update. Height is the one source of ground level: BuildTerrain samples it for its
 * grid, and Build samples it again, with the same seed, to stand props on the land. The mesh
 * makers all end in Finish, which gives each triangle its own flat normal and so needs vertices
 * that no two triangles share.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;

namespace Vantorin.Content.Scenes;

/// <summary>A small valley with a lake and a few landmarks, lit by the sun, seen by a slowly circling camera.</summary>
internal static class PreviewWorld
{
    public static void Build()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var ground = new GameObject("Terrain");
        var terrain = ground.AddComponent<MeshRenderer>();
        // 96 cells of 3 units make land 288 wide, from -144 to 144 on both axes. The seed must
        // match the one passed to Height in the prop loop, or props would float or sink.
        terrain.Mesh = BuildTerrain(96, 3f, 12345);
        terrain.Material = new Material("Terrain");

        var water = new GameObject("Water");
        var w = water.AddComponent<MeshRenderer>();
        // At 300 across, the water reaches 6 units past the land on each side, so its edge does
        // not show inside the terrain.
        w.Mesh = Quad(300f, new Color(0.18f, 0.42f, 0.62f));
        w.Material = new Material("Water") { Blend = BlendMode.Transparent, Color = new Color(1, 1, 1, 0.8f), Glossiness = 0.6f };
        water.Transform.Position = new Vector3(0, WaterLevel, 0);

        // The fixed seed repeats the same layout on each run. A skipped spot uses two draws and a
        // placed prop three, so changing the test or the order of draws moves the props that
        // follow.
        var rng = new RandomSource(7);
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(rng.Range(-120f, 120f), 0, rng.Range(-120f, 120f));
            float h = Height(p.X, p.Z, 12345);
            // Keeps props off the lake and its wet rim: ground below 2.0 is passed over, so fewer
            // than 40 props may appear.
            if (h < WaterLevel + 0.5f) continue;
            var tree = new GameObject("Tree");
            var r = tree.AddComponent<MeshRenderer>();
            r.Mesh = i % 3 == 0 ? Box(new Vector3(3, 4, 3), new Color(0.62f, 0.58f, 0.52f)) : Cone(2.2f, 7f, new Color(0.22f, 0.46f, 0.22f));
            r.Material = new Material("Prop");
            tree.Transform.Position = new Vector3(p.X, h, p.Z);
            tree.Transform.Rotation = MathX.Euler(0, rng.Range(0f, 360f), 0);
        }

        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FarClip = 600f;
        cam.AddComponent<OrbitShowcase>();
    }

    /// <summary>
    /// Shared by the water's position, the prop test and the sand colour, so changing it moves the
    /// shoreline in all three together.
    /// </summary>
    private const float WaterLevel = 1.5f;

    internal static float Height(float x, float z, int seed)
    {
        // Four layers of noise, each 0.45 times as strong and 2.1 times as fine as the last. The
        // strengths 9, 4.05, 1.82 and 0.82 add up to about 15.7, the furthest the noise can go
        // either way.
        float h = 0f, amp = 9f, freq = 1f / 60f;
        for (int o = 0; o < 4; o++)
        {
            // The seed shifts per layer so that the layers do not repeat one pattern at different
            // scales.
            h += amp * ValueNoise(x * freq, z * freq, seed + o * 31);
            amp *= 0.45f;
            freq *= 2.1f;
        }
        float d = MathF.Sqrt(x * x + z * z);
        // Lifts the land by 3 and presses a round bowl into the middle for the lake. The bowl is 6
        // deep at the origin, about 3.6 at distance 35 and almost nothing at 110.
        return h + 3f - 6f * MathF.Exp(-d * d / (2 * 35f * 35f));
    }

    private static float ValueNoise(float x, float z, int seed)
    {
        // Floor, not a plain cast, keeps cells continuous below zero: x = -0.25 gives cell -1 and
        // fraction 0.75, where a cast would give cell 0 and a negative fraction.
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float tx = x - x0, tz = z - z0;
        // Smoothstep flattens the slope to zero at cell borders, so neighbouring cells join
        // without a crease.
        tx = tx * tx * (3 - 2 * tx);
        tz = tz * tz * (3 - 2 * tz);
        float Corner(int cx, int cz)
        {
            // Hashes a grid corner to a repeatable value. The products are meant to overflow and
            // wrap, which relies on unchecked integer arithmetic. The low 16 bits, 0 to 65535,
            // then map to -1 to 1.
            uint n = (uint)(cx * 374761393 + cz * 668265263 + seed * 982451653);
            n = (n ^ (n >> 13)) * 1274126177u;
            return ((n ^ (n >> 16)) & 0xFFFF) / 32767.5f - 1f;
        }
        float a = Corner(x0, z0) + (Corner(x0 + 1, z0) - Corner(x0, z0)) * tx;
        float b = Corner(x0, z0 + 1) + (Corner(x0 + 1, z0 + 1) - Corner(x0, z0 + 1)) * tx;
        return a + (b - a) * tz;
    }

    private static Mesh BuildTerrain(int cells, float cellSize, int seed)
    {
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        float half = cells * cellSize / 2f;
        Vector3 P(int i, int j)
        {
            float x = i * cellSize - half, z = j * cellSize - half;
            return new Vector3(x, Height(x, z, seed), z);
        }
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                var a = P(i, j);
                var b = P(i + 1, j);
                var c = P(i, j + 1);
                var d = P(i + 1, j + 1);
                // Both triangles are wound so that their normals point up; the slope test in
                // AddTriangle depends on that.
                AddTriangle(a, c, b);
                AddTriangle(b, c, d);
            }
        void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
        {
            float y = (a.Y + b.Y + c.Y) / 3f;
            var n = Mesh.FaceNormal(a, b, c);
            // The order decides overlaps: sand below 2.1 wins over everything, then rock where the
            // face tilts more than about 37 degrees, then snow above 9, then grass. A steep peak
            // is therefore rock, not snow.
            var color = y < WaterLevel + 0.6f ? new Color(0.78f, 0.72f, 0.52f)
                : n.Y < 0.8f ? new Color(0.50f, 0.47f, 0.42f)
                : y > 9f ? new Color(0.93f, 0.94f, 0.96f)
                : new Color(0.36f, 0.58f, 0.28f);
            foreach (var v in new[] { a, b, c })
            {
                indices.Add(verts.Count);
                verts.Add(v);
                colors.Add(color);
            }
        }
        return Finish("Terrain", verts, colors, indices);
    }

    /// <summary>
    /// Expects one colour per vertex and indices in whole triples. A vertex shared by two triangles
    /// would keep only the later triangle's normal.
    /// </summary>
    private static Mesh Finish(string name, List<Vector3> verts, List<Color> colors, List<int> indices)
    {
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), Colors = colors.ToArray(), Indices = indices.ToArray() };
        var normals = new Vector3[verts.Count];
        for (int i = 0; i < indices.Count; i += 3)
        {
            var n = Mesh.FaceNormal(verts[indices[i]], verts[indices[i + 1]], verts[indices[i + 2]]);
            normals[indices[i]] = normals[indices[i + 1]] = normals[indices[i + 2]] = n;
        }
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh Quad(float size, Color color)
    {
        float h = size / 2;
        var v = new List<Vector3> { new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(-h, 0, -h), new(h, 0, h), new(h, 0, -h) };
        return Finish("Quad", v, Enumerable.Repeat(color, 6).ToList(), Enumerable.Range(0, 6).ToList());
    }

    private static Mesh Box(Vector3 size, Color color)
    {
        var h = size / 2;
        var verts = new List<Vector3>();
        var idx = new List<int>();
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            // Splits the face into two triangles and lifts it by half the height, so the box
            // stands on y = 0 and can be placed directly at ground level.
            foreach (var p in new[] { a, b, c, a, c, d }) { idx.Add(verts.Count); verts.Add(p + new Vector3(0, h.Y, 0)); }
        }
        Vector3 V(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Face(V(-1, -1, -1), V(-1, 1, -1), V(1, 1, -1), V(1, -1, -1));
        Face(V(1, -1, 1), V(1, 1, 1), V(-1, 1, 1), V(-1, -1, 1));
        Face(V(-1, -1, 1), V(-1, 1, 1), V(-1, 1, -1), V(-1, -1, -1));
        Face(V(1, -1, -1), V(1, 1, -1), V(1, 1, 1), V(1, -1, 1));
        Face(V(-1, 1, -1), V(-1, 1, 1), V(1, 1, 1), V(1, 1, -1));
        Face(V(-1, -1, 1), V(-1, -1, -1), V(1, -1, -1), V(1, -1, 1));
        return Finish("Box", verts, Enumerable.Repeat(color, verts.Count).ToList(), idx);
    }

    /// <summary>
    /// A seven-sided tree standing on y = 0. The crown starts at a quarter of the height, which is
    /// 1.75 for a height of 7, and the trunk fills the space below it.
    /// </summary>
    private static Mesh Cone(float radius, float height, Color color)
    {
        const int sides = 7;
        var verts = new List<Vector3>();
        var idx = new List<int>();
        var trunk = new Color(0.45f, 0.32f, 0.2f);
        var colors = new List<Color>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, height * 0.25f, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, height * 0.25f, MathF.Sin(a1) * radius);
            foreach (var p in new[] { p0, new Vector3(0, height, 0), p1 }) { idx.Add(verts.Count); verts.Add(p); colors.Add(color); }
            // Closes the crown's underside, which can be seen from below around the thin trunk.
            foreach (var p in new[] { p0, p1, new Vector3(0, height * 0.25f, 0) }) { idx.Add(verts.Count); verts.Add(p); colors.Add(color); }
            var t0 = new Vector3(MathF.Cos(a0) * 0.3f, 0, MathF.Sin(a0) * 0.3f);
            var t1 = new Vector3(MathF.Cos(a1) * 0.3f, 0, MathF.Sin(a1) * 0.3f);
            var u = new Vector3(0, height * 0.25f, 0);
            foreach (var p in new[] { t0, t0 + u, t1 + u, t0, t1 + u, t1 }) { idx.Add(verts.Count); verts.Add(p); colors.Add(trunk); }
        }
        return Finish("Tree", verts, colors, idx);
    }
}

/// <summary>Circles the valley so the first screen shows the world from several sides.</summary>
internal sealed class OrbitShowcase : Script
{
    private float angle = 0.6f;

    protected override void Update()
    {
        // Unscaled time keeps the camera turning when game time is slowed or stopped. At 0.05
        // radians a second, a full circle takes about 126 seconds.
        angle += Hearth.Timing.Time.UnscaledDeltaTime * 0.05f;
        var pos = new Vector3(MathF.Sin(angle) * 110f, 45f, MathF.Cos(angle) * 110f);
        Transform.Position = pos;
        Transform.LookAt(new Vector3(0, 2, 0));
    }
}
