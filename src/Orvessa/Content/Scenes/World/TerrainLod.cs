using System.Numerics;
using Hearth;
using Hearth.Rendering;

namespace Vantorin.Content.Scenes.World;

/// <summary>One terrain chunk's meshes, nearest detail first, and its bounds.</summary>
/// <remarks>
/// The nearest level holds three quarters of a chunk's vertices and is drawn only within a few chunks of the
/// player, so it is made when first wanted (<see cref="Level"/>) rather than kept for the whole world from the start.
/// </remarks>
public sealed class TerrainChunkLods
{
    /// <summary>Nearest detail first; the nearest is null until it is made.</summary>
    public required Mesh?[] Lods { get; init; }
    public required Bounds Bounds { get; init; }
    public required string Name { get; init; }

    /// <summary>Wholly under deep water: only the coarsest mesh is ever drawn.</summary>
    public bool Sunken { get; init; }

    internal Func<Mesh>? MakeNearest { init => nearest = value is null ? null : new Task<Mesh>(value); }

    // Made with the chunk and started when first wanted, so starting it in play allocates nothing.
    private Task<Mesh>? nearest;

    /// <summary>
    /// The mesh of level <paramref name="level"/>. A nearest level not made yet is started on a worker and the
    /// next level stands in until it is done; with <paramref name="wait"/> it is waited for.
    /// </summary>
    public Mesh Level(int level, bool wait)
    {
        if (Lods[level] is { } made) return made;
        StartNearest();
        if (wait || nearest!.IsCompleted)
        {
            Lods[level] = nearest!.GetAwaiter().GetResult();
            nearest = null;
            return Lods[level]!;
        }
        return Level(level + 1, wait: false);
    }

    /// <summary>Starts making the nearest level on a worker if it is neither made nor being made.</summary>
    public void StartNearest()
    {
        if (Lods[0] is null && nearest is { Status: TaskStatus.Created } task) task.Start();
    }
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
            var lods = new Mesh?[WorldLand.LodSteps.Length];
            Mesh Make(int l)
            {
                var m = terrain.BuildChunkMesh(chunk, WorldLand.LodSteps[l], $"Terrain {chunk.ChunkX},{chunk.ChunkZ} lod {l}", ColorAt, Shade, SkirtDepth);
                // Nothing reads a chunk's mesh once it is drawn: ground queries use the heightfield.
                m.GpuOnly = true;
                return m;
            }
            for (int l = sunken ? lods.Length - 1 : 1; l < lods.Length; l++) lods[l] = Make(l);
            if (sunken)
                for (int l = lods.Length - 2; l >= 0; l--) lods[l] = lods[l + 1];
            chunks[i] = new TerrainChunkLods
            {
                Lods = lods, Bounds = chunk.Bounds, Sunken = sunken, Name = $"Terrain {chunk.ChunkX},{chunk.ChunkZ}",
                MakeNearest = sunken ? null : () => Make(0),
            };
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
    private const float NearestAhead = 60f;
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
        // All at once (a new view): the nearest levels it needs are made side by side first.
        if (all)
            foreach (var (_, chunk) in Chunks)
                if (MathF.Sqrt(chunk.Bounds.SqrDistance(eye)) < Distances[0] * bias) chunk.StartNearest();
        int count = all ? Chunks.Count : Math.Min(Chunks.Count, 48);
        for (int k = 0; k < count; k++)
        {
            cursor = (cursor + 1) % Chunks.Count;
            var (r, chunk) = Chunks[cursor];
            float d = MathF.Sqrt(chunk.Bounds.SqrDistance(eye));
            int level = chunk.Lods.Length - 1;
            for (int l = 0; l < Distances.Length && l < level; l++)
                if (d < Distances[l] * bias) { level = l; break; }
            // A little ahead of the player, so it is ready when the chunk comes within reach.
            if (level > 0 && d < Distances[0] * bias + NearestAhead) chunk.StartNearest();
            var mesh = chunk.Level(level, wait: all);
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
