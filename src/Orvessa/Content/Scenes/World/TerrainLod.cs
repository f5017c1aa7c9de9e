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
/// Builds every terrain chunk's levels of detail with the terrain's own chunk mesher, painted with the world's
/// colours and a little shade per face.
/// </summary>
internal static class TerrainMesher
{
    private const float SkirtDepth = 4f;

    public static TerrainChunkLods[] BuildAll(WorldLand land, ParallelOptions? parallel = null)
    {
        var terrain = land.Terrain;
        var chunks = new TerrainChunkLods[terrain.ChunkCountX * terrain.ChunkCountZ];
        float water = terrain.WaterHeight;
        var colors = land.Colors;
        int n = land.Field.SamplesX;
        Color ColorAt(int ix, int iz) => colors[iz * n + ix];
        Parallel.For(0, chunks.Length, parallel ?? new ParallelOptions(), i =>
        {
            var chunk = terrain.GetChunk(i % terrain.ChunkCountX, i / terrain.ChunkCountX);
            bool sunken = chunk.Bounds.Max.Y < water - 3f;
            var lods = new Mesh[WorldLand.LodSteps.Length];
            for (int l = 0; l < lods.Length; l++)
                lods[l] = sunken && l < lods.Length - 1 ? null! : terrain.BuildChunkMesh(chunk, WorldLand.LodSteps[l], $"Terrain {chunk.ChunkX},{chunk.ChunkZ} lod {l}", ColorAt, Shade, SkirtDepth);
            for (int l = lods.Length - 2; l >= 0; l--) lods[l] ??= lods[l + 1];
            chunks[i] = new TerrainChunkLods { Lods = lods, Bounds = chunk.Bounds, Sunken = sunken };
        });
        return chunks;
    }

    private static Color Shade(Color c, float key)
    {
        // A little shade per face keeps large flats from looking like plastic.
        float s = 0.96f + 0.08f * PointHash.At(key, key * 0.61f);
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
        if (cam is not null) Refresh(cam.Transform.Position, all);
    }

    /// <summary>Picks the levels as seen from <paramref name="eye"/> (a view not yet made, such as the start's).</summary>
    public void Refresh(Vector3 eye, bool all)
    {
        if (Chunks.Count == 0) return;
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
