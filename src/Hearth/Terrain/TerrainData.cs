using System.Numerics;
using Hearth.Rendering;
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
    /// One chunk's flat-shaded mesh, taking every <paramref name="step"/>-th sample (1 = full detail). Each cell
    /// splits along the heightfield's own diagonal, so the surface is the collider's; triangles wind clockwise seen
    /// from above. A triangle takes the colour near its middle mixed with its corners, so narrow roads survive the
    /// coarser levels; <paramref name="shadeFace"/> may vary it per face (it is given the colour and a key from the
    /// face's corner). A skirt hangs <paramref name="skirtDepth"/> metres down from every edge, lit as flat ground,
    /// so a neighbour drawn at another step never opens a crack to the sky. Colours are the zone palette's unless
    /// <paramref name="colorAt"/> paints the samples.
    /// </summary>
    public Mesh BuildChunkMesh(TerrainChunk chunk, int step, string name, Func<int, int, Color>? colorAt = null,
        Func<Color, float, Color>? shadeFace = null, float skirtDepth = 4f)
    {
        step = Math.Max(1, step);
        var field = Field;
        var xs = new List<int>();
        for (int x = chunk.X0; x < chunk.X1; x += step) xs.Add(x);
        xs.Add(chunk.X1);
        var zs = new List<int>();
        for (int z = chunk.Z0; z < chunk.Z1; z += step) zs.Add(z);
        zs.Add(chunk.Z1);
        var b = new PrimitiveMeshBuilder(name);
        Vector3 P(int ix, int iz) => field.SamplePoint(ix, iz);
        Color C(int ix, int iz)
        {
            ix = Math.Clamp(ix, 0, field.SamplesX - 1);
            iz = Math.Clamp(iz, 0, field.SamplesZ - 1);
            return colorAt is null ? Palette[ZoneAtSample(ix, iz)] : colorAt(ix, iz);
        }
        Color Shade(Color c, float key) => shadeFace is null ? c : shadeFace(c, key);
        for (int j = 0; j < zs.Count - 1; j++)
            for (int i = 0; i < xs.Count - 1; i++)
            {
                int x0 = xs[i], x1 = xs[i + 1], z0 = zs[j], z1 = zs[j + 1];
                Vector3 a = P(x0, z0), bb = P(x1, z0), c = P(x1, z1), d = P(x0, z1);
                var lower = Mix(C(x0 + (x1 - x0) * 2 / 3, z0 + (z1 - z0) / 3), C(x0, z0), C(x1, z0), C(x1, z1));
                var upper = Mix(C(x0 + (x1 - x0) / 3, z0 + (z1 - z0) * 2 / 3), C(x0, z0), C(x1, z1), C(x0, z1));
                b.Triangle(a, c, bb, Shade(lower, a.X + 0.37f * a.Z));
                b.Triangle(a, d, c, Shade(upper, d.X * 1.3f + d.Z));
            }
        int gridCorners = b.VertexCount;
        var down = new Vector3(0, -skirtDepth, 0);
        void Edge(Vector3 p, Vector3 q, Color color)
        {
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
        // Skirts are lit as the ground they stand in for, so a glimpse through a seam matches the land around it.
        // Welding keeps the order, so every vertex from the first skirt corner's on belongs to the skirts.
        var normals = mesh.Normals;
        int firstSkirt = gridCorners < mesh.Indices.Length ? mesh.Indices[gridCorners] : normals.Length;
        for (int i = firstSkirt; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        mesh.Normals = normals;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Color Mix(Color middle, Color a, Color b, Color c) =>
        new((middle.R * 3 + a.R + b.R + c.R) / 6f, (middle.G * 3 + a.G + b.G + c.G) / 6f, (middle.B * 3 + a.B + b.B + c.B) / 6f);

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
