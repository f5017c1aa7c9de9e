/*
 * Turns ground, area boxes and static obstacles into a grid of area bytes, then into rectangles
 * and the borders between them, which the path search reads. Build is the way in: it sorts the
 * sources by kind and runs Rasterize, BuildRegions, BuildPortals and AllocateSearch in that order,
 * since each step reads arrays the previous ones filled. Lookups go from world X/Z through
 * CellIndex to a cell, and from there to its area or region. Cells lie row by row, with index z *
 * width + x, and in every Vector2 the Y component holds world Z. Path searches keep their working
 * arrays on the same instance, so two searches must not run on it at once.
 */
using System.Numerics;
using Hearth.Simulation;
using Hearth.Terrain;

namespace Hearth.Navigation;

/// <summary>
/// A baked walkable grid. Free cells of one area are merged into rectangular regions (convex, so any two points
/// of a region see each other); paths are A* over regions through the edges they share, then pulled tight
/// through those edges, which keeps them off every obstacle and out of the water.
/// </summary>
public sealed partial class NavMeshData
{
    /// <summary>
    /// Lies outside the area range 0–31. Test for it before shifting: C# uses only the low five
    /// bits of an int shift, so 1 &lt;&lt; 255 equals 1 &lt;&lt; 31 and a blocked cell would pass
    /// as area 31.
    /// </summary>
    internal const byte Blocked = 255;

    internal readonly int width, depth;
    internal readonly float cell;
    internal readonly Vector2 origin;
    internal readonly byte[] areas;
    /// <summary>
    /// Index into regions for each cell, or -1 where the cell is blocked.
    /// </summary>
    internal readonly int[] regionOf;
    internal Region[] regions = Array.Empty<Region>();
    /// <summary>
    /// The portals of region r are edges[edgeStart[r]] up to but not including edges[edgeStart[r +
    /// 1]], so this array has one entry more than there are regions.
    /// </summary>
    internal int[] edgeStart = Array.Empty<int>();
    internal Portal[] edges = Array.Empty<Portal>();
    private readonly Heightfield? field;
    private readonly float flatHeight;

    internal struct Region
    {
        public int X0, Z0, X1, Z1; // cells [X0, X1) × [Z0, Z1)
        public byte Area;
    }

    internal struct Portal
    {
        public int To;
        public Vector2 A, B;
        // B - A, and how far from each end (as a fraction) a crossing is kept.
        public Vector2 E;
        public float Margin;
    }

    private NavMeshData(int width, int depth, float cell, Vector2 origin, Heightfield? field, float flatHeight)
    {
        this.width = width;
        this.depth = depth;
        this.cell = cell;
        this.origin = origin;
        this.field = field;
        this.flatHeight = flatHeight;
        areas = new byte[width * depth];
        regionOf = new int[width * depth];
        // One slot per bit of an area mask. FindRoute reads the costs during each search, so a
        // changed cost takes effect without a new bake.
        AreaCosts = new float[32];
        Array.Fill(AreaCosts, 1f);
    }

    public float CellSize => cell;
    public int Width => width;
    public int Depth => depth;
    public int RegionCount => regions.Length;

    /// <summary>Cost per metre of each area (1 by default); paths prefer cheap areas.</summary>
    public float[] AreaCosts { get; }

    public Bounds Extent => Bounds.FromMinMax(new Vector3(origin.X, -1e4f, origin.Y), new Vector3(origin.X + width * cell, 1e4f, origin.Y + depth * cell));

    /// <summary>
    /// A heightfield takes precedence; the flat height counts only when there is none.
    /// </summary>
    public float HeightAt(float x, float z) => field?.SampleHeight(x, z) ?? flatHeight;

    public int WalkableCellCount
    {
        get
        {
            int n = 0;
            foreach (var a in areas) if (a != Blocked) n++;
            return n;
        }
    }

    /// <summary>The area at world (x, z), or -1 where nothing is walkable.</summary>
    public int AreaAt(float x, float z)
    {
        int i = CellIndex(x, z);
        return i < 0 || areas[i] == Blocked ? -1 : areas[i];
    }

    /// <summary>
    /// Gives -1 outside the grid. Floor matters just below the origin: with origin 0 and cell 1, x
    /// = -0.3 becomes cell -1 and is rejected, where a plain cast would give cell 0. The uint
    /// comparison catches negative and too large indices in one test.
    /// </summary>
    internal int CellIndex(float x, float z)
    {
        int cx = (int)MathF.Floor((x - origin.X) / cell), cz = (int)MathF.Floor((z - origin.Y) / cell);
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return -1;
        return cz * width + cx;
    }

    /// <summary>
    /// Gives -1 outside the grid, on blocked cells and on areas the mask leaves out, so callers
    /// need just one test for "cannot stand here".
    /// </summary>
    internal int RegionAt(float x, float z, int areaMask)
    {
        int i = CellIndex(x, z);
        if (i < 0 || areas[i] == Blocked || (areaMask & (1 << areas[i])) == 0) return -1;
        return regionOf[i];
    }

    // ---- baking --------------------------------------------------------------------------------------

    public static NavMeshData Build(NavMeshBuildSettings settings, IEnumerable<NavMeshSource> sources)
    {
        // A later ground source of the same kind replaces an earlier one. When both kinds are
        // given, the heightfield decides extent, height and walkability.
        Heightfield? field = null;
        Bounds? flat = null;
        var obstacles = new List<NavMeshSource.ObstacleSource>();
        var areaBoxes = new List<(Bounds Box, int Area)>();
        foreach (var s in sources)
        {
            switch (s)
            {
                case NavMeshSource.GroundSource g: field = g.Field; break;
                case NavMeshSource.FlatSource f: flat = f.Extent; break;
                case NavMeshSource.ObstacleSource o: obstacles.Add(o); break;
                case NavMeshSource.AreaSource a: areaBoxes.Add((a.Box, a.AreaIndex)); break;
            }
        }
        if (field is null && flat is null) throw new ArgumentException("A navigation bake needs a ground source", nameof(sources));
        // Written as a negation so that NaN is rejected too.
        if (!(settings.CellSize > 0)) throw new ArgumentOutOfRangeException(nameof(settings), "Cell size must be positive");

        Bounds extent = settings.Extent ?? (field is not null ? field.Bounds : flat!.Value);
        float cs = settings.CellSize;
        // Whole cells only: an extent of 10.7 m with 1 m cells gives 10 cells, and the last 0.7 m
        // stays outside the grid. An extent smaller than a cell still gets one.
        int w = Math.Max(1, (int)MathF.Floor(extent.Size.X / cs));
        int d = Math.Max(1, (int)MathF.Floor(extent.Size.Z / cs));
        var data = new NavMeshData(w, d, cs, new Vector2(extent.Min.X, extent.Min.Z), field, flat?.Max.Y ?? 0f);
        data.Rasterize(settings, field, flat, obstacles, areaBoxes);
        data.BuildRegions(Math.Max(1, settings.MaxRegionCells));
        data.BuildPortals();
        data.AllocateSearch();
        return data;
    }

    private void Rasterize(NavMeshBuildSettings settings, Heightfield? field, Bounds? flat, List<NavMeshSource.ObstacleSource> obstacles, List<(Bounds Box, int Area)> areaBoxes)
    {
        // Slope is compared through the normal's Y, which is 1 on level ground and falls as it
        // steepens: a 40 degree limit gives about 0.766, and smaller values are too steep.
        float maxSlopeCos = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 90f) * MathX.Deg2Rad);
        float? water = settings.WaterHeight;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                var c = CellCenter(x, z);
                byte area = (byte)Math.Clamp(settings.DefaultArea, 0, 31);
                bool ok;
                if (field is not null)
                {
                    ok = field.Contains(c.X, c.Y) && field.SampleNormal(c.X, c.Y).Y >= maxSlopeCos - 1e-5f;
                }
                else
                {
                    var f = flat!.Value;
                    ok = c.X >= f.Min.X && c.X <= f.Max.X && c.Y >= f.Min.Z && c.Y <= f.Max.Z;
                }
                float h = HeightAt(c.X, c.Y);
                // With water at 10 and a depth limit of 0.25, ground at 9.75 stays walkable and
                // ground at 9.7 is blocked.
                if (ok && water is float wh && h < wh - settings.MaxWaterDepth) ok = false;
                if (ok && settings.AreaAt is { } areaAt)
                {
                    int a = areaAt(new Vector3(c.X, h, c.Y));
                    if (a < 0 || a > 31) ok = false;
                    else area = (byte)a;
                }
                areas[z * width + x] = ok ? area : Blocked;
            }

        // Boxes apply in source order, so a later one overrides an earlier one where they overlap.
        // They run before the obstacles, which then block cells whatever their area.
        foreach (var (box, a) in areaBoxes)
            ForCells(box.Min.X, box.Min.Z, box.Max.X, box.Max.Z, i =>
            {
                // An area can rename walkable cells but not reopen blocked ones, so marking a box
                // over a steep slope or deep water leaves it closed.
                if (areas[i] == Blocked && a >= 0) return;
                areas[i] = a is < 0 or > 31 ? Blocked : (byte)a;
            });

        float r = MathF.Max(0f, settings.AgentRadius);
        foreach (var col in obstacles)
        {
            if (!col.Blocks) continue;
            if ((settings.ObstacleLayers & (1 << (col.Layer & 31))) == 0) continue;
            var shape = col.Shape;
            var b = shape.Bounds;
            // Equals the probe's radius below, so the box takes in the cell centres from which the
            // probe could reach the shape sideways.
            float grow = r + cell * 0.5f;
            ForCells(b.Min.X - grow, b.Min.Z - grow, b.Max.X + grow, b.Max.Z + grow, i =>
            {
                if (areas[i] == Blocked) return;
                var c = CellCenter(i % width, i / width);
                float h = HeightAt(c.X, c.Y);
                // For ground at 5 with step 0.4 and height 2 the span is 5.4 to 7: a collider
                // topping out at 5.3 is stepped over, one starting at 7.1 is walked under. The
                // extra 0.01 keeps hi above lo when the agent is no taller than its step.
                float lo = h + settings.StepHeight, hi = h + MathF.Max(settings.AgentHeight, settings.StepHeight + 0.01f);
                if (b.Max.Y < lo || b.Min.Y > hi) return;
                // A standing agent is a vertical capsule over the cell centre.
                var probe = new WorldShape
                {
                    Kind = ShapeKind.Capsule,
                    A = new Vector3(c.X, lo, c.Y),
                    B = new Vector3(c.X, hi, c.Y),
                    // Grown by half a cell, so no point of a free cell comes nearer than the radius to a face.
                    Radius = r + cell * 0.5f,
                    Rotation = Quaternion.Identity,
                };
                // A bare touch within 0.1 mm does not block the cell.
                if (ShapeMath.Contact(probe, shape, out _, out float depthIn) && depthIn > 1e-4f) areas[i] = Blocked;
            });
        }
    }

    /// <summary>
    /// Calls the action for cells whose centre lies in the box, borders included, after clamping
    /// the range to the grid. A box that misses every centre does nothing: with origin 0 and cell
    /// 1, X from 0.6 to 1.4 falls between the centres 0.5 and 1.5.
    /// </summary>
    private void ForCells(float minX, float minZ, float maxX, float maxZ, Action<int> action)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((minX - origin.X) / cell));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - origin.Y) / cell));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((maxX - origin.X) / cell));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((maxZ - origin.Y) / cell));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                // Only cells whose centre lies inside the box.
                var c = CellCenter(x, z);
                if (c.X < minX || c.X > maxX || c.Y < minZ || c.Y > maxZ) continue;
                action(z * width + x);
            }
    }

    internal Vector2 CellCenter(int x, int z) => new(origin.X + (x + 0.5f) * cell, origin.Y + (z + 0.5f) * cell);

    /// <summary>
    /// Greedy merge in scan order: each unclaimed free cell grows as far as it can along X, then
    /// adds rows along Z. With a limit of 64, an open field of 100 × 10 cells becomes regions of 64
    /// × 10 and 36 × 10.
    /// </summary>
    private void BuildRegions(int maxEdge)
    {
        Array.Fill(regionOf, -1);
        var list = new List<Region>();
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (areas[i] == Blocked || regionOf[i] >= 0) continue;
                byte a = areas[i];
                int x1 = x + 1;
                while (x1 < width && x1 - x < maxEdge && areas[z * width + x1] == a && regionOf[z * width + x1] < 0) x1++;
                int z1 = z + 1;
                while (z1 < depth && z1 - z < maxEdge)
                {
                    bool rowOk = true;
                    // A row joins only if its full width has the same area and is unclaimed;
                    // otherwise the region would stop being a rectangle, or would overlap another.
                    for (int k = x; k < x1 && rowOk; k++)
                    {
                        int j = z1 * width + k;
                        rowOk = areas[j] == a && regionOf[j] < 0;
                    }
                    if (!rowOk) break;
                    z1++;
                }
                int id = list.Count;
                list.Add(new Region { X0 = x, Z0 = z, X1 = x1, Z1 = z1, Area = a });
                // Claim the cells before the scan moves on, so later regions stop at this one.
                for (int zz = z; zz < z1; zz++)
                    for (int xx = x; xx < x1; xx++)
                        regionOf[zz * width + xx] = id;
            }
        regions = list.ToArray();
    }

    /// <summary>
    /// Each region records its own borders, so a shared border is stored twice, once from either
    /// side with To naming the other region. That lets a search leave any region by reading its own
    /// range of edges.
    /// </summary>
    private void BuildPortals()
    {
        var starts = new int[regions.Length + 1];
        var all = new List<Portal>(regions.Length * 4);
        var seen = new Dictionary<int, int>();
        for (int r = 0; r < regions.Length; r++)
        {
            starts[r] = all.Count;
            var g = regions[r];
            seen.Clear();
            // Walk the four sides; consecutive cells against one neighbour form one portal.
            void Side(int fixedCoord, bool vertical, int from, int to, int outside)
            {
                int runStart = -1, runRegion = -1;
                // Runs one step past the end, where n stays -1, so a run reaching the corner is
                // closed like any other.
                for (int k = from; k <= to; k++)
                {
                    int n = -1;
                    if (k < to)
                    {
                        int cx = vertical ? outside : k, cz = vertical ? k : outside;
                        if ((uint)cx < (uint)width && (uint)cz < (uint)depth) n = regionOf[cz * width + cx];
                    }
                    if (n != runRegion)
                    {
                        // Runs against blocked cells or the grid's edge carry -1 and yield no
                        // portal.
                        if (runRegion >= 0)
                        {
                            var a = vertical ? new Vector2(origin.X + fixedCoord * cell, origin.Y + runStart * cell) : new Vector2(origin.X + runStart * cell, origin.Y + fixedCoord * cell);
                            var b = vertical ? new Vector2(origin.X + fixedCoord * cell, origin.Y + k * cell) : new Vector2(origin.X + k * cell, origin.Y + fixedCoord * cell);
                            float len = Vector2.Distance(a, b);
                            // Keeps crossings 5 cm from either end: 0.05 for a 1 m border, 0.0125
                            // for 4 m. The cap of 0.45 keeps Margin below 1 - Margin on very short
                            // borders, as the search's clamp requires.
                            all.Add(new Portal { To = runRegion, A = a, B = b, E = b - a, Margin = len > 1e-6f ? MathF.Min(0.45f, 0.05f / len) : 0.5f });
                        }
                        runRegion = n;
                        runStart = k;
                    }
                }
            }
            // The last argument is the line of cells just beyond the side. X1 and Z1 are
            // exclusive, so they already name the outside cell, while the low sides need one less.
            Side(g.X0, true, g.Z0, g.Z1, g.X0 - 1);
            Side(g.X1, true, g.Z0, g.Z1, g.X1);
            Side(g.Z0, false, g.X0, g.X1, g.Z0 - 1);
            Side(g.Z1, false, g.X0, g.X1, g.Z1);
        }
        // Closing entry, so the last region's range has an end too.
        starts[regions.Length] = all.Count;
        edgeStart = starts;
        edges = all.ToArray();
    }

    internal Vector3 ToWorld(Vector2 p) => new(p.X, HeightAt(p.X, p.Y), p.Y);
}
