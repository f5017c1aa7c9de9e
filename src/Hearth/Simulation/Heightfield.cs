using System.Numerics;

namespace Hearth.Simulation;

/// <summary>
/// A regular grid of world heights over the X/Z plane. Each cell is split into two triangles along the diagonal
/// from its minimum corner to its maximum corner; sampling, normals and ray casts all use those triangles, so the
/// renderer's mesh, the physics surface and the navigation heights agree exactly.
/// </summary>
public sealed class Heightfield
{
    private readonly float[] heights;
    private float minHeight, maxHeight;
    private bool rangeDirty = true;

    public Heightfield(int samplesX, int samplesZ, float cellSize, Vector2 origin, float initialHeight = 0f)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "A heightfield needs at least 2×2 samples");
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cell size must be positive");
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        heights = new float[samplesX * samplesZ];
        if (initialHeight != 0f) Array.Fill(heights, initialHeight);
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }

    /// <summary>World X/Z of sample (0, 0), the minimum corner.</summary>
    public Vector2 Origin { get; }

    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;

    /// <summary>Bumped on every height change, so meshes and colliders can tell they are stale.</summary>
    public int Version { get; private set; }

    public float MinHeight { get { UpdateRange(); return minHeight; } }
    public float MaxHeight { get { UpdateRange(); return maxHeight; } }

    public Bounds Bounds => Bounds.FromMinMax(new Vector3(Origin.X, MinHeight, Origin.Y), new Vector3(Origin.X + SizeX, MaxHeight, Origin.Y + SizeZ));

    public float GetHeight(int ix, int iz) => heights[Math.Clamp(iz, 0, SamplesZ - 1) * SamplesX + Math.Clamp(ix, 0, SamplesX - 1)];

    public void SetHeight(int ix, int iz, float height)
    {
        heights[iz * SamplesX + ix] = height;
        rangeDirty = true;
        Version++;
    }

    /// <summary>Marks bulk edits made through <see cref="Heights"/>.</summary>
    public void MarkChanged()
    {
        rangeDirty = true;
        Version++;
    }

    /// <summary>Row-major heights (index = iz × SamplesX + ix); call <see cref="MarkChanged"/> after writing.</summary>
    public Span<float> Heights => heights;

    public Vector3 SamplePoint(int ix, int iz) => new(Origin.X + ix * CellSize, GetHeight(ix, iz), Origin.Y + iz * CellSize);

    public bool Contains(float x, float z) =>
        x >= Origin.X && z >= Origin.Y && x <= Origin.X + SizeX && z <= Origin.Y + SizeZ;

    /// <summary>The surface height at world (x, z); outside the field the nearest edge is used.</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        int i = iz * SamplesX + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + SamplesX], h11 = heights[i + SamplesX + 1];
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }

    /// <summary>The unit normal of the triangle under world (x, z).</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        int i = iz * SamplesX + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + SamplesX], h11 = heights[i + SamplesX + 1];
        float dx, dz;
        if (fx >= fz)
        {
            dx = h10 - h00;
            dz = h11 - h10;
        }
        else
        {
            dx = h11 - h01;
            dz = h01 - h00;
        }
        return Vector3.Normalize(new Vector3(-dx, CellSize, -dz));
    }

    /// <summary>The smooth (vertex-averaged) normal at a sample, for shading.</summary>
    public Vector3 SampleVertexNormal(int ix, int iz)
    {
        float l = GetHeight(ix - 1, iz), r = GetHeight(ix + 1, iz), d = GetHeight(ix, iz - 1), u = GetHeight(ix, iz + 1);
        return Vector3.Normalize(new Vector3(l - r, 2f * CellSize, d - u));
    }

    /// <summary>Slope of the surface under (x, z) in degrees from horizontal.</summary>
    public float SampleSlope(float x, float z) => MathF.Acos(Math.Clamp(SampleNormal(x, z).Y, -1f, 1f)) * MathX.Rad2Deg;

    private void Locate(float x, float z, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = (x - Origin.X) / CellSize, gz = (z - Origin.Y) / CellSize;
        gx = Math.Clamp(gx, 0f, SamplesX - 1);
        gz = Math.Clamp(gz, 0f, SamplesZ - 1);
        ix = Math.Min((int)gx, SamplesX - 2);
        iz = Math.Min((int)gz, SamplesZ - 2);
        fx = gx - ix;
        fz = gz - iz;
    }

    /// <summary>
    /// The first hit of a ray with the surface (from either side), walking the cells the ray crosses. Rays outside
    /// the field's X/Z extent miss.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.UnitY;
        var dir = MathX.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0)) return false;

        // Clip the ray to the field's box so long rays only walk the cells they cross.
        UpdateRange();
        var min = new Vector3(Origin.X, minHeight - 0.01f, Origin.Y);
        var max = new Vector3(Origin.X + SizeX, maxHeight + 0.01f, Origin.Y + SizeZ);
        if (!ShapeMath.RayBox(origin, dir, min, max, out float t0, out float t1)) return false;
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1) return false;

        float cs = CellSize;
        var p = origin + dir * t0;
        float gx = Math.Clamp((p.X - Origin.X) / cs, 0f, SamplesX - 1.0001f);
        float gz = Math.Clamp((p.Z - Origin.Y) / cs, 0f, SamplesZ - 1.0001f);
        int ix = Math.Min((int)gx, SamplesX - 2), iz = Math.Min((int)gz, SamplesZ - 2);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float dtx = MathF.Abs(dir.X) > 1e-9f ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
        float dtz = MathF.Abs(dir.Z) > 1e-9f ? cs / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float nextX = MathF.Abs(dir.X) > 1e-9f ? t0 + ((stepX > 0 ? ix + 1 - gx : gx - ix) * cs) / MathF.Abs(dir.X) : float.PositiveInfinity;
        float nextZ = MathF.Abs(dir.Z) > 1e-9f ? t0 + ((stepZ > 0 ? iz + 1 - gz : gz - iz) * cs) / MathF.Abs(dir.Z) : float.PositiveInfinity;

        int guard = SamplesX + SamplesZ + 4;
        while (guard-- > 0)
        {
            if (RayCell(ix, iz, origin, dir, t1, out distance, out normal)) return true;
            float tNext = MathF.Min(nextX, nextZ);
            if (tNext > t1) return false;
            if (nextX < nextZ)
            {
                ix += stepX;
                nextX += dtx;
            }
            else
            {
                iz += stepZ;
                nextZ += dtz;
            }
            if (ix < 0 || iz < 0 || ix > SamplesX - 2 || iz > SamplesZ - 2) return false;
        }
        return false;
    }

    private bool RayCell(int ix, int iz, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        var a = SamplePoint(ix, iz);
        var b = SamplePoint(ix + 1, iz);
        var c = SamplePoint(ix + 1, iz + 1);
        var d = SamplePoint(ix, iz + 1);
        bool hit1 = ShapeMath.RayTriangle(origin, dir, a, b, c, out float t1);
        bool hit2 = ShapeMath.RayTriangle(origin, dir, a, c, d, out float t2);
        t = float.PositiveInfinity;
        normal = Vector3.UnitY;
        if (hit1 && t1 <= maxT && t1 < t)
        {
            t = t1;
            normal = Vector3.Normalize(Vector3.Cross(c - a, b - a));
        }
        if (hit2 && t2 <= maxT && t2 < t)
        {
            t = t2;
            normal = Vector3.Normalize(Vector3.Cross(d - a, c - a));
        }
        if (normal.Y < 0) normal = -normal;
        return !float.IsPositiveInfinity(t);
    }

    private void UpdateRange()
    {
        if (!rangeDirty) return;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (var h in heights)
        {
            if (h < lo) lo = h;
            if (h > hi) hi = h;
        }
        minHeight = lo;
        maxHeight = hi;
        rangeDirty = false;
    }
}
