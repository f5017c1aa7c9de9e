using System.Numerics;
using Hearth;
using Hearth.Rendering;

namespace Vantorin.Content.Scenes.World;

/// <summary>One terrain chunk's meshes, nearest detail first, and its bounds.</summary>
public sealed class TerrainChunkLods
{
    public required Mesh[] Lods { get; init; }
    public required Bounds Bounds { get; init; }

    /// <summary>Wholly under deep water: only the coarsest mesh is ever drawn.</summary>
    public bool Sunken { get; init; }
}

/// <summary>
/// Builds flat-shaded chunk meshes from the heightfield and the painted colours. Each big cell is split along the
/// heightfield's own diagonal, and every chunk hangs a skirt from its edges, so a neighbour drawn at another level
/// of detail never opens a crack to the sky.
/// </summary>
internal static class TerrainMesher
{
    private const float SkirtDepth = 4f;

    public static TerrainChunkLods[] BuildAll(WorldLand land)
    {
        var terrain = land.Terrain;
        var chunks = new TerrainChunkLods[terrain.ChunkCountX * terrain.ChunkCountZ];
        float water = terrain.WaterHeight;
        Parallel.For(0, chunks.Length, i =>
        {
            var chunk = terrain.GetChunk(i % terrain.ChunkCountX, i / terrain.ChunkCountX);
            bool sunken = chunk.Bounds.Max.Y < water - 3f;
            var lods = new Mesh[WorldLand.LodSteps.Length];
            for (int l = 0; l < lods.Length; l++)
                lods[l] = sunken && l < lods.Length - 1 ? null! : Build(land, chunk, WorldLand.LodSteps[l], $"Terrain {chunk.ChunkX},{chunk.ChunkZ} lod {l}");
            for (int l = lods.Length - 2; l >= 0; l--) lods[l] ??= lods[l + 1];
            chunks[i] = new TerrainChunkLods { Lods = lods, Bounds = chunk.Bounds, Sunken = sunken };
        });
        return chunks;
    }

    private static Mesh Build(WorldLand land, Hearth.Terrain.TerrainChunk chunk, int step, string name)
    {
        var field = land.Field;
        var colors = land.Colors;
        int n = field.SamplesX;
        var xs = new List<int>();
        for (int x = chunk.X0; x < chunk.X1; x += step) xs.Add(x);
        xs.Add(chunk.X1);
        var zs = new List<int>();
        for (int z = chunk.Z0; z < chunk.Z1; z += step) zs.Add(z);
        zs.Add(chunk.Z1);
        var b = new PrimitiveMeshBuilder(name);
        Vector3 P(int ix, int iz) => field.SamplePoint(ix, iz);
        Color C(int ix, int iz) => colors[Math.Clamp(iz, 0, field.SamplesZ - 1) * n + Math.Clamp(ix, 0, n - 1)];
        for (int j = 0; j < zs.Count - 1; j++)
            for (int i = 0; i < xs.Count - 1; i++)
            {
                int x0 = xs[i], x1 = xs[i + 1], z0 = zs[j], z1 = zs[j + 1];
                Vector3 a = P(x0, z0), bb = P(x1, z0), c = P(x1, z1), d = P(x0, z1);
                // The triangle takes the colour near its middle, mixed with its corners, so roads survive coarser levels.
                var lower = Mix(C(x0 + (x1 - x0) * 2 / 3, z0 + (z1 - z0) / 3), C(x0, z0), C(x1, z0), C(x1, z1));
                var upper = Mix(C(x0 + (x1 - x0) / 3, z0 + (z1 - z0) * 2 / 3), C(x0, z0), C(x1, z1), C(x0, z1));
                b.Triangle(a, c, bb, Shade(lower, a.X + 0.37f * a.Z));
                b.Triangle(a, d, c, Shade(upper, d.X * 1.3f + d.Z));
            }
        int gridVertices = b.VertexCount;
        // Skirts: outward-facing strips down from each edge.
        void Edge(Vector3 p, Vector3 q, Color color)
        {
            var down = new Vector3(0, -SkirtDepth, 0);
            b.Triangle(p, q + down, q, color);
            b.Triangle(p, p + down, q + down, color);
        }
        for (int i = 0; i < xs.Count - 1; i++)
        {
            Edge(P(xs[i + 1], chunk.Z0), P(xs[i], chunk.Z0), C(xs[i], chunk.Z0));
            Edge(P(xs[i], chunk.Z1), P(xs[i + 1], chunk.Z1), C(xs[i], chunk.Z1));
        }
        for (int j = 0; j < zs.Count - 1; j++)
        {
            Edge(P(chunk.X0, zs[j]), P(chunk.X0, zs[j + 1]), C(chunk.X0, zs[j]));
            Edge(P(chunk.X1, zs[j + 1]), P(chunk.X1, zs[j]), C(chunk.X1, zs[j]));
        }
        var mesh = b.ToMesh();
        // Lit as the ground they stand in for, so a glimpse through a seam matches the land around it.
        var normals = mesh.Normals;
        for (int i = gridVertices; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Color Mix(Color middle, Color a, Color b, Color c) =>
        new((middle.R * 3 + a.R + b.R + c.R) / 6f, (middle.G * 3 + a.G + b.G + c.G) / 6f, (middle.B * 3 + a.B + b.B + c.B) / 6f);

    private static Color Shade(Color c, float key)
    {
        // A little shade per face keeps large flats from looking like plastic.
        float s = 0.96f + 0.08f * Noise.Hash(key, key * 0.61f);
        return new Color(c.R * s, c.G * s, c.B * s);
    }
}

/// <summary>
/// Picks each terrain chunk's level of detail from its distance to the main camera (scaled by the quality's
/// level-of-detail bias), a few chunks per frame, so distant land costs a fraction of its triangles.
/// </summary>
public sealed class TerrainLod : Script
{
    /// <summary>Distances (metres, at bias 1) up to which each level but the last is used.</summary>
    public float[] Distances = { 70f, 220f };

    /// <summary>The camera whose distance counts; the main camera when not set.</summary>
    public Camera? Viewer;

    internal readonly List<(MeshRenderer Renderer, TerrainChunkLods Chunk)> Chunks = new();
    private int cursor;

    protected override void Start() => Refresh(all: true);

    protected override void LateUpdate() => Refresh(all: false);

    /// <summary>The level chunk <paramref name="index"/> shows now.</summary>
    public int LevelOf(int index) => Array.IndexOf(Chunks[index].Chunk.Lods, Chunks[index].Renderer.Mesh);

    public void Refresh(bool all)
    {
        var cam = Viewer is { IsDestroyed: false } v ? v : Camera.Main;
        if (cam is null || Chunks.Count == 0) return;
        var eye = cam.Transform.Position;
        float bias = MathF.Max(QualitySettings.LodBias, 0.6f);
        int count = all ? Chunks.Count : Math.Min(Chunks.Count, 48);
        for (int k = 0; k < count; k++)
        {
            cursor = (cursor + 1) % Chunks.Count;
            var (r, chunk) = Chunks[cursor];
            float d = MathF.Sqrt(chunk.Bounds.SqrDistance(eye));
            int level = chunk.Lods.Length - 1;
            for (int l = 0; l < Distances.Length && l < level; l++)
                if (d < Distances[l] * bias) { level = l; break; }
            var mesh = chunk.Lods[level];
            if (!ReferenceEquals(r.Mesh, mesh)) r.Mesh = mesh;
        }
    }
}

/// <summary>
/// The terrain's grass and flowers for the quality setting: at a detail distance of 0 they are not drawn at all;
/// otherwise they show as near as the distance and the quality level allow.
/// </summary>
public sealed class TerrainDetail : Script, Vantorin.Settings.ITerrainDetail
{
    private float distance = Vantorin.Settings.QualitySettingsTerrain.DETAIL_DISTANCE;

    internal readonly List<MeshRenderer> Details = new();

    public float DetailObjectDistance
    {
        get => distance;
        set
        {
            distance = MathF.Max(0f, value);
            foreach (var r in Details)
                if (!r.IsDestroyed) r.Enabled = distance > 0f;
        }
    }
}
