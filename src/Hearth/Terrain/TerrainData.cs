using System.Numerics;
using Hearth.Simulation;

namespace Hearth.Terrain;

/// <summary>What kind of ground a height sample is; drives colour, vegetation and navigation areas.</summary>
public enum TerrainZone : byte
{
    Seabed,
    Shore,
    Grass,
    Forest,
    Village,
    Rock,
    Highland,
}

/// <summary>The water of a world: every sea and lake shares <see cref="SurfaceHeight"/>; <see cref="Bounds"/> spans them all.</summary>
public readonly record struct WaterVolume(float SurfaceHeight, Bounds Bounds)
{
    /// <summary>Below the surface and inside the bounds (the terrain decides whether it is water or ground).</summary>
    public bool Contains(Vector3 point) => point.Y <= SurfaceHeight && Bounds.Contains(point);
}

/// <summary>One sample of the land for meshing and placement.</summary>
public readonly record struct TerrainSample(Vector3 Position, Vector3 Normal, TerrainZone Zone, Color Color);

/// <summary>A square block of samples for meshing; <see cref="X1"/>/<see cref="Z1"/> are inclusive and shared with the next chunk.</summary>
public readonly record struct TerrainChunk(int ChunkX, int ChunkZ, int X0, int Z0, int X1, int Z1, Bounds Bounds);

/// <summary>
/// A generated world's land: the heightfield (for physics, navigation and rendering), the zone of every sample,
/// and the water. Meshes are made chunk by chunk with <see cref="BuildChunkMesh"/>, whose triangles are exactly
/// the heightfield's, so what is drawn is what is walked on.
/// </summary>
public sealed class TerrainData
{
    private readonly TerrainZone[] zones;

    public TerrainData(WorldLayout layout, Heightfield field, TerrainZone[] zones, WaterVolume water)
    {
        if (zones.Length != field.SamplesX * field.SamplesZ) throw new ArgumentException("One zone per sample", nameof(zones));
        Layout = layout;
        Field = field;
        this.zones = zones;
        Water = water;
    }

    public WorldLayout Layout { get; }
    public Heightfield Field { get; }
    public WaterVolume Water { get; }
    public float WaterHeight => Water.SurfaceHeight;

    /// <summary>Samples per chunk edge, in cells (a chunk has ChunkCells + 1 samples a side).</summary>
    public int ChunkCells { get; set; } = 64;

    public int ChunkCountX => (Field.SamplesX - 2) / ChunkCells + 1;
    public int ChunkCountZ => (Field.SamplesZ - 2) / ChunkCells + 1;

    /// <summary>Colours per zone; the game may replace them.</summary>
    public Dictionary<TerrainZone, Color> Palette { get; } = new()
    {
        [TerrainZone.Seabed] = Color.FromHex("#8c7f5e"),
        [TerrainZone.Shore] = Color.FromHex("#d8c58b"),
        [TerrainZone.Grass] = Color.FromHex("#6e9a45"),
        [TerrainZone.Forest] = Color.FromHex("#4d7a35"),
        [TerrainZone.Village] = Color.FromHex("#a08a5c"),
        [TerrainZone.Rock] = Color.FromHex("#807a72"),
        [TerrainZone.Highland] = Color.FromHex("#8e9a6a"),
    };

    /// <summary>The zone of sample (ix, iz); indices are clamped to the field.</summary>
    public TerrainZone ZoneAtSample(int ix, int iz) =>
        zones[Math.Clamp(iz, 0, Field.SamplesZ - 1) * Field.SamplesX + Math.Clamp(ix, 0, Field.SamplesX - 1)];

    /// <summary>The zone of the sample nearest to world (x, z).</summary>
    public TerrainZone ZoneAt(float x, float z) =>
        ZoneAtSample((int)MathF.Round((x - Field.Origin.X) / Field.CellSize), (int)MathF.Round((z - Field.Origin.Y) / Field.CellSize));

    public float HeightAt(float x, float z) => Field.SampleHeight(x, z);

    /// <summary>Whether (x, z) is under water (the ground there is below the surface).</summary>
    public bool IsWater(float x, float z) => Field.SampleHeight(x, z) < Water.SurfaceHeight;

    /// <summary>Sample (ix, iz) of the grid: its point, smooth normal, zone and colour.</summary>
    public TerrainSample SampleAt(int ix, int iz)
    {
        var zone = ZoneAtSample(ix, iz);
        return new TerrainSample(Field.SamplePoint(ix, iz), Field.SampleVertexNormal(ix, iz), zone, Palette[zone]);
    }

    public TerrainSample Sample(float x, float z)
    {
        var zone = ZoneAt(x, z);
        return new TerrainSample(new Vector3(x, Field.SampleHeight(x, z), z), Field.SampleNormal(x, z), zone, Palette[zone]);
    }

    public TerrainChunk GetChunk(int chunkX, int chunkZ)
    {
        int x0 = chunkX * ChunkCells, z0 = chunkZ * ChunkCells;
        int x1 = Math.Min(x0 + ChunkCells, Field.SamplesX - 1), z1 = Math.Min(z0 + ChunkCells, Field.SamplesZ - 1);
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float h = Field.GetHeight(x, z);
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        var min = new Vector3(Field.Origin.X + x0 * Field.CellSize, lo, Field.Origin.Y + z0 * Field.CellSize);
        var max = new Vector3(Field.Origin.X + x1 * Field.CellSize, hi, Field.Origin.Y + z1 * Field.CellSize);
        return new TerrainChunk(chunkX, chunkZ, x0, z0, x1, z1, Bounds.FromMinMax(min, max));
    }

    /// <summary>
    /// Appends one chunk's vertices (shared, smooth normals, zone colours) and triangle indices, taking every
    /// <paramref name="step"/>-th sample (1 = full detail). Triangles wind clockwise seen from above, and split
    /// each quad along the same diagonal as the heightfield.
    /// </summary>
    public void BuildChunkMesh(TerrainChunk chunk, int step, List<Vector3> positions, List<Vector3> normals, List<Color> colors, List<int> indices)
    {
        step = Math.Max(1, step);
        int baseIndex = positions.Count;
        var xs = new List<int>();
        for (int x = chunk.X0; x < chunk.X1; x += step) xs.Add(x);
        xs.Add(chunk.X1);
        var zs = new List<int>();
        for (int z = chunk.Z0; z < chunk.Z1; z += step) zs.Add(z);
        zs.Add(chunk.Z1);
        foreach (int z in zs)
            foreach (int x in xs)
            {
                var s = SampleAt(x, z);
                positions.Add(s.Position);
                normals.Add(s.Normal);
                colors.Add(s.Color);
            }
        int w = xs.Count;
        for (int j = 0; j < zs.Count - 1; j++)
            for (int i = 0; i < w - 1; i++)
            {
                int a = baseIndex + j * w + i, b = a + 1, d = a + w, c = d + 1;
                // Left-handed, Y up: (a, c, b) and (a, d, c) face up.
                indices.Add(a); indices.Add(c); indices.Add(b);
                indices.Add(a); indices.Add(d); indices.Add(c);
            }
    }

    /// <summary>A scene object carrying the terrain's collider, on <paramref name="layer"/>.</summary>
    public GameObject CreateTerrainObject(string name = "Terrain", int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.AddComponent<HeightfieldCollider>().Field = Field;
        return go;
    }

    /// <summary>A scene object carrying a trigger box over all the water, on <paramref name="layer"/>.</summary>
    public GameObject CreateWaterObject(string name = "Water", int layer = Layers.Water)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = Water.Bounds.Center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = Water.Bounds.Size;
        box.IsTrigger = true;
        return go;
    }
}
