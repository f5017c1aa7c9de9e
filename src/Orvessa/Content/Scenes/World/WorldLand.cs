/*
 * Sculpts generated terrain in place and derives the per-sample data that drawing, scenery and
 * villages read. Sculpt runs a fixed chain in which each stage reads what earlier ones left in the
 * shared height array: home hill, rivers, roads, crop plots, then zones and finally colours.
 * WithChunks then makes a second object that shares all of that data and adds the meshes.
 * Per-sample arrays are row-major, iz * SamplesX + ix, and a Vector2 holds world X and Z, so its Y
 * is world Z. PointHash stands apart and keeps no state.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.Terrain;

namespace Vantorin.Content.Scenes.World;

/// <summary>A crop field beside a village: a rectangle of furrows, fenced later by the village builder.</summary>
public readonly record struct FieldPlot(Vector2 Center, Vector2 HalfSize, float Yaw, int Crop);

/// <summary>
/// The generated land of a layout, sculpted further: the dragon's home on a levelled hilltop, rivers at the water's
/// level, dirt roads between the villages (following the valleys, fording rivers), crop fields; zones and colours
/// painted per sample, and the terrain's chunk meshes at three levels of detail. Built once per layout.
/// </summary>
public sealed class WorldLand
{
    /// <summary>Cells per chunk edge (a chunk is 128 m on the shipped 2 m grid): few draws, coarse enough to merge.</summary>
    public const int ChunkCells = 64;

    /// <summary>Sample strides of the levels of detail, nearest first.</summary>
    public static readonly int[] LodSteps = { 2, 4, 8 };

    public required TerrainData Terrain { get; init; }
    public required WorldPlan Plan { get; init; }
    /// <summary>
    /// One colour per height sample, in the same order as the heights; Paint fills it after the
    /// last height change.
    /// </summary>
    public required Color[] Colors { get; init; }
    /// <summary>
    /// Smoothed centre lines in X/Z. A pair in the plan that finds no route adds no entry, so an
    /// index here need not match the index in the plan's road list.
    /// </summary>
    public required List<Vector2[]> Roads { get; init; }
    public required List<FieldPlot> Fields { get; init; }
    /// <summary>
    /// The first line point of each submerged stretch of a road, so one road can add several and a
    /// dry road adds none.
    /// </summary>
    public required List<Vector2> Fords { get; init; }
    /// <summary>
    /// Empty on the object Sculpt returns; WithChunks fills it on a new object and leaves the first
    /// one unchanged.
    /// </summary>
    public required TerrainChunkLods[] Chunks { get; init; }

    /// <summary>Per sample: 1 on a road, fading to 0 at its verge.</summary>
    public required float[] RoadWeight { get; init; }

    /// <summary>Per sample: 1 inside a river's bed or banks.</summary>
    public required bool[] River { get; init; }

    public Heightfield Field => Terrain.Field;

    /// <summary>
    /// Rounds to the nearest sample and clamps, so a point off the land reads the closest edge
    /// sample instead of throwing. With origin -256 and cell 2, x = -251.2 lies 2.4 cells in and
    /// gives column 2.
    /// </summary>
    public int SampleIndex(float x, float z)
    {
        var f = Field;
        int ix = Math.Clamp((int)MathF.Round((x - f.Origin.X) / f.CellSize), 0, f.SamplesX - 1);
        int iz = Math.Clamp((int)MathF.Round((z - f.Origin.Y) / f.CellSize), 0, f.SamplesZ - 1);
        return iz * f.SamplesX + ix;
    }

    /// <summary>
    /// Takes the nearest sample without interpolation, so the value changes in steps one cell wide.
    /// </summary>
    public float RoadAt(float x, float z) => RoadWeight[SampleIndex(x, z)];

    public bool IsRiver(float x, float z) => River[SampleIndex(x, z)];

    /// <summary>
    /// Scans the plots in turn; a positive margin widens each one on all four sides, measured along
    /// the plot's own axes.
    /// </summary>
    public bool InField(float x, float z, float margin = 0f)
    {
        foreach (var p in Fields)
            if (InPlot(p, x, z, margin)) return true;
        return false;
    }

    /// <summary>
    /// Turns the offset from the plot's centre into the plot's own axes and compares it with the
    /// half sizes, edges included. PlotFits uses the inverse rotation to go from plot to world, so
    /// the signs in both must change together.
    /// </summary>
    internal static bool InPlot(FieldPlot p, float x, float z, float margin)
    {
        float s = MathF.Sin(p.Yaw * MathX.Deg2Rad), c = MathF.Cos(p.Yaw * MathX.Deg2Rad);
        float dx = x - p.Center.X, dz = z - p.Center.Y;
        float lx = dx * c - dz * s, lz = dx * s + dz * c;
        return MathF.Abs(lx) <= p.HalfSize.X + margin && MathF.Abs(lz) <= p.HalfSize.Y + margin;
    }

    /// <summary>
    /// Makes the land; touches no objects, so it may run on a worker. <paramref name="progress"/> hears 0..1;
    /// <paramref name="parallel"/> bounds the cores its generation and meshing take.
    /// </summary>
    public static WorldLand Build(WorldPlan plan, Action<float>? progress = null, ParallelOptions? parallel = null) =>
        Sculpt(plan, progress, parallel).WithChunks(parallel);

    /// <summary>
    /// The land without its chunk meshes (<see cref="Chunks"/> empty): the scenery can be placed on it while
    /// <see cref="WithChunks"/> meshes it. <paramref name="progress"/> hears 0..0.6.
    /// </summary>
    public static WorldLand Sculpt(WorldPlan plan, Action<float>? progress = null, ParallelOptions? parallel = null)
    {
        var layout = plan.Layout;
        // The layout's raw ground; the steps below overwrite its heights in place.
        var generated = TerrainGenerator.Generate(layout, parallel);
        progress?.Invoke(0.25f);
        var field = generated.Field;
        int n = field.SamplesX;
        var heights = field.Heights;
        float water = layout.WaterHeight;

        // The home comes first so that rivers and roads meet its final slope. Rivers precede roads
        // because routing and fords need the river mask.
        SculptHome(plan, field);
        var river = CarveRivers(plan, field);
        var roads = new List<Vector2[]>();
        var roadWeight = new float[heights.Length];
        var fords = new List<Vector2>();
        foreach (var pair in plan.Roads)
        {
            var a = SiteOf(plan, pair[0]);
            var b = SiteOf(plan, pair[1]);
            // Each route is searched on ground that already carries the earlier roads, so the
            // order of pairs in the plan affects the result.
            var line = RoutePath(field, river, water, a, b);
            // No dry or fordable way exists between the two sites, so this pair gets no road and
            // the build goes on.
            if (line is null) continue;
            roads.Add(line);
            LayRoad(field, line, plan.RoadWidth, water, river, roadWeight, fords);
        }
        // Plots are planned after the roads so they can keep off them, and all are chosen before
        // any is levelled, so the fitting test sees the ground as the roads left it.
        var fields = PlanFields(plan, field, roadWeight, river);
        foreach (var plot in fields) LevelPlot(field, plot);
        // The steps above write straight into the height array, so the field is told before its
        // lowest height, normals and zones are read.
        field.MarkChanged();
        progress?.Invoke(0.45f);

        var zones = Zones(plan, field);
        float floor = field.MinHeight;
        // The box reaches one unit below the lower of ground and water, so it has thickness even
        // when all land is dry: floor 3 and water 0 give a box from -1 to 0.
        var volume = new WaterVolume(water, Bounds.FromMinMax(
            new Vector3(layout.MinX, MathF.Min(floor, water) - 1f, layout.MinZ),
            new Vector3(layout.MinX + field.SizeX, water, layout.MinZ + field.SizeZ)));
        var terrain = new TerrainData(layout, field, zones, volume) { ChunkCells = ChunkCells };
        var colors = Paint(plan, terrain, roadWeight, fields);
        progress?.Invoke(0.6f);
        return new WorldLand
        {
            Terrain = terrain, Plan = plan, Colors = colors, Roads = roads, Fields = fields, Fords = fords,
            RoadWeight = roadWeight, River = river, Chunks = Array.Empty<TerrainChunkLods>(),
        };
    }

    /// <summary>The same land with its terrain chunks meshed at every level.</summary>
    public WorldLand WithChunks(ParallelOptions? parallel = null) => new()
    {
        Terrain = Terrain, Plan = Plan, Colors = Colors, Roads = Roads, Fields = Fields, Fords = Fords,
        RoadWeight = RoadWeight, River = River, Chunks = TerrainMesher.BuildAll(this, parallel),
    };

    /// <summary>
    /// A negative index in a road pair means the home; any other is an index into the layout's
    /// flats and must be in range.
    /// </summary>
    internal static Vector2 SiteOf(WorldPlan plan, int index) =>
        index < 0 ? new Vector2(plan.Home.X, plan.Home.Z) : new Vector2(plan.Layout.Flats[index].X, plan.Layout.Flats[index].Z);

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 and stays flat outside, for example 0.156 a quarter of the
    /// way. The two edges must differ, since their difference is the divisor.
    /// </summary>
    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Pulls the ground to the home's height: fully within the radius, half way at 15 units beyond
    /// it, and not at all from 30 units on, so the hilltop joins the land without a step.
    /// </summary>
    private static void SculptHome(WorldPlan plan, Heightfield field)
    {
        var home = plan.Home;
        float blend = 30f;
        ForSamplesNear(field, new Vector2(home.X, home.Z), home.Radius + blend, (i, p) =>
        {
            float d = Vector2.Distance(p, new Vector2(home.X, home.Z));
            float w = 1f - SmoothStep(home.Radius, home.Radius + blend, d);
            var h = field.Heights;
            h[i] += (home.Height - h[i]) * w;
        });
    }

    /// <summary>
    /// Digs each river into the heights and returns the mask that routing, fords and plots consult.
    /// Where rivers overlap, the deeper bed wins because ground is only ever lowered.
    /// </summary>
    private static bool[] CarveRivers(WorldPlan plan, Heightfield field)
    {
        var river = new bool[field.Heights.Length];
        float water = plan.Layout.WaterHeight;
        foreach (var r in plan.Rivers)
        {
            // Each point is an X, Z pair.
            var pts = r.Points.Select(p => new Vector2(p[0], p[1])).ToArray();
            float hw = r.Width * 0.5f;
            var lo = pts.Aggregate(Vector2.Min) - new Vector2(hw + r.Bank);
            var hi = pts.Aggregate(Vector2.Max) + new Vector2(hw + r.Bank);
            ForSamplesIn(field, lo, hi, (i, p) =>
            {
                // A gentle meander so the banks are not ruled lines.
                float wobble = 2.5f * MathF.Sin(p.X * 0.045f + p.Y * 0.031f);
                // The wobble shifts the distance by up to 2.5 either way, which moves bed and
                // banks together.
                float d = DistanceToLine(pts, p, out _) + wobble;
                if (d > hw + r.Bank) return;
                var h = field.Heights;
                // The bed is a parabola, from Depth + 0.3 below the water at the middle to 0.3
                // below at its edge. The bank starts at that same 0.3 and eases up to the
                // untouched ground at its outer end, so the two join without a step.
                float target = d < hw
                    ? water - r.Depth * (1f - (d / hw) * (d / hw)) - 0.3f
                    : water - 0.3f + (h[i] - water + 0.3f) * SmoothStep(0f, 1f, (d - hw) / r.Bank);
                // Only digs: ground already lower than the target, such as a lake bed, keeps its
                // height.
                if (target < h[i]) h[i] = target;
                // The mask stops short of the bank's outer fifth and is set even where nothing was
                // dug. A width of 10 with a bank of 5 marks samples out to a distance of 9.
                if (d < hw + r.Bank * 0.8f) river[i] = true;
            });
        }
        return river;
    }

    /// <summary>A least-cost line over an 8 m grid: dear on slopes, forbidden in lakes and the sea, a ford over rivers.</summary>
    private static Vector2[]? RoutePath(Heightfield field, bool[] river, float water, Vector2 from, Vector2 to)
    {
        const float cell = 8f;
        int gw = (int)(field.SizeX / cell), gd = (int)(field.SizeZ / cell);
        var origin = field.Origin;
        // Points beyond the grid clamp to its border cells, so both ends of a road get a cell.
        int Index(Vector2 p) => Math.Clamp((int)((p.Y - origin.Y) / cell), 0, gd - 1) * gw + Math.Clamp((int)((p.X - origin.X) / cell), 0, gw - 1);
        Vector2 Center(int i) => origin + new Vector2((i % gw + 0.5f) * cell, (i / gw + 0.5f) * cell);
        int n = gw * gd;
        var cost = new float[n];
        var came = new int[n];
        Array.Fill(cost, float.PositiveInfinity);
        int start = Index(from), goal = Index(to);
        var open = new PriorityQueue<int, float>();
        cost[start] = 0;
        // The -1 marks the start and ends the walk back along the chain.
        came[start] = -1;
        open.Enqueue(start, 0);
        Span<(int dx, int dz)> steps = stackalloc (int, int)[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };
        while (open.TryDequeue(out int cur, out float pri))
        {
            // Stops once the goal is taken from the queue rather than when it is first reached,
            // since a cheaper way in may still be waiting.
            if (cur == goal) break;
            var cp = Center(cur);
            float ch = field.SampleHeight(cp.X, cp.Y);
            int cx = cur % gw, cz = cur / gw;
            foreach (var (dx, dz) in steps)
            {
                int nx = cx + dx, nz = cz + dz;
                // As unsigned, a negative coordinate becomes huge, so one comparison rejects both
                // sides of the grid.
                if ((uint)nx >= (uint)gw || (uint)nz >= (uint)gd) continue;
                int next = nz * gw + nx;
                var np = Center(next);
                float nh = field.SampleHeight(np.X, np.Y);
                float len = cell * ((dx != 0 && dz != 0) ? 1.4142f : 1f);
                float slope = MathF.Abs(nh - ch) / len;
                // The penalty grows with the square of the slope: a rise of 0.1 per unit makes a
                // step 1.6 times its length, 0.5 makes it 16 times, so roads wind around hills.
                float c = len * (1f + 60f * slope * slope);
                // River banks are dug out for the ford, so their slope costs nothing; the crossing a little.
                bool riverHere = RiverAt(river, field, cp) || RiverAt(river, field, np);
                // A step touching a river at either end costs 2.5 times its length whatever its
                // slope, 20 for a straight 8 unit step, and skips the height test below, which
                // would otherwise bar the river bed.
                if (riverHere) c = len * 2.5f;
                else if (nh < water + 0.4f) continue;
                float total = cost[cur] + c;
                // The queue cannot lower an entry's priority, so a cell may be queued more than
                // once; outdated entries are expanded again but fail here, because they improve
                // nothing.
                if (total >= cost[next]) continue;
                cost[next] = total;
                came[next] = cur;
                // Adding the straight distance to the target draws the search towards it. Steps
                // cost at least about their length, so this guess hardly ever exceeds the true
                // remaining cost.
                open.Enqueue(next, total + Vector2.Distance(np, to));
            }
        }
        if (float.IsPositiveInfinity(cost[goal])) return null;
        var cells = new List<Vector2>();
        for (int i = goal; i >= 0; i = came[i]) cells.Add(Center(i));
        cells.Reverse();
        // The exact sites replace the centres of the end cells, so the road reaches the places
        // themselves.
        cells[0] = from;
        cells[^1] = to;
        // Corner cutting, twice, rounds the grid's zigzag into curves.
        for (int k = 0; k < 3; k++)
        {
            // Each pass keeps both ends and puts two points on every segment, at a quarter and
            // three quarters. That doubles the count, so the loop's three passes turn 10 points
            // into 80.
            var smooth = new List<Vector2> { cells[0] };
            for (int i = 0; i < cells.Count - 1; i++)
            {
                smooth.Add(Vector2.Lerp(cells[i], cells[i + 1], 0.25f));
                smooth.Add(Vector2.Lerp(cells[i], cells[i + 1], 0.75f));
            }
            smooth.Add(cells[^1]);
            cells = smooth;
        }
        return cells.ToArray();
    }

    private static bool RiverAt(bool[] river, Heightfield field, Vector2 p)
    {
        int i = Index(field, p);
        return river[i];
    }

    /// <summary>
    /// Works in three stages: a smoothed height profile along the line, the nearest segment for
    /// each sample beside it, then one blend per sample into heights and paint. Heights, weights
    /// and fords belong to the caller and gather the results of all roads.
    /// </summary>
    private static void LayRoad(Heightfield field, Vector2[] line, float width, float water, bool[] river, float[] weight, List<Vector2> fords)
    {
        // The road's own height along its length: the land smoothed, held at a wadeable depth in a river.
        var lengths = new float[line.Length];
        for (int i = 1; i < line.Length; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        var raw = line.Select(p => field.SampleHeight(p.X, p.Y)).ToArray();
        var profile = new float[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            // Averages the line points less than 14 units away along the road on either side. The
            // point itself is counted, so the divisor is at least 1.
            float sum = 0, wsum = 0;
            for (int j = i; j >= 0 && lengths[i] - lengths[j] < 14f; j--) { sum += raw[j]; wsum++; }
            for (int j = i + 1; j < line.Length && lengths[j] - lengths[i] < 14f; j++) { sum += raw[j]; wsum++; }
            profile[i] = sum / wsum;
        }
        bool wasFord = false;
        for (int i = 0; i < line.Length; i++)
        {
            // A point is a ford if its smoothed height is under 0.35 above the water or its own
            // ground is below it. It is then set to 0.15 below the surface, whether that raises or
            // lowers the ground.
            bool ford = profile[i] < water + 0.35f || raw[i] < water;
            if (ford) profile[i] = water - 0.15f;
            // Recorded only when a dry stretch turns wet, so a crossing of many points counts
            // once.
            if (ford && !wasFord) fords.Add(line[i]);
            wasFord = ford;
        }
        float hw = width * 0.5f, reach = hw + 4f;
        // The nearest segment per sample, visiting only the samples beside each segment.
        var nearest = new Dictionary<int, (float D, int Seg, float T, Vector2 P)>();
        // Heights are not touched in this loop: neighbouring segments cover the same samples, and
        // blending per segment would move those several times.
        for (int seg = 0; seg < line.Length - 1; seg++)
        {
            var a = line[seg];
            var ab = line[seg + 1] - a;
            // Keeps the division valid when two line points coincide.
            float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
            ForSamplesIn(field, Vector2.Min(a, line[seg + 1]) - new Vector2(reach), Vector2.Max(a, line[seg + 1]) + new Vector2(reach), (i, p) =>
            {
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                if (d > reach) return;
                if (!nearest.TryGetValue(i, out var best) || d < best.D) nearest[i] = (d, seg, t, p);
            });
        }
        foreach (var (i, (d, seg, t, p)) in nearest)
        {
            var h = field.Heights;
            // The road's height between the segment's two ends, at the sample's projection onto
            // it.
            float target = profile[seg] + (profile[Math.Min(seg + 1, line.Length - 1)] - profile[seg]) * t;
            // Full road height out to half the width, fading to the old ground 4 units further.
            float w = 1f - SmoothStep(hw, reach, d);
            h[i] += (target - h[i]) * w;
            // Paint is narrower than the levelled strip, and the sine shifts its edge by up to 0.8
            // so it looks ragged. For a width of 6 it fades between 1.8 and 3.6 from the centre,
            // before that shift.
            float paint = 1f - SmoothStep(hw - 1.2f, hw + 0.6f, d + 0.8f * MathF.Sin(p.X * 0.7f + p.Y * 1.3f));
            // Keeps the stronger paint, so a later road's verge does not fade an earlier road
            // where they meet.
            if (paint > weight[i]) weight[i] = paint;
        }
    }

    /// <summary>
    /// Tries up to 24 random places around each flat and keeps at most three. The generator is
    /// seeded from the layout and shared by all flats, so adding or reordering a draw changes every
    /// plot after it.
    /// </summary>
    private static List<FieldPlot> PlanFields(WorldPlan plan, Heightfield field, float[] road, bool[] river)
    {
        var plots = new List<FieldPlot>();
        var rng = new RandomSource(plan.Layout.Seed ^ 0x1f1e1d);
        float water = plan.Layout.WaterHeight;
        foreach (var flat in plan.Layout.Flats)
        {
            int made = 0;
            for (int attempt = 0; attempt < 24 && made < 3; attempt++)
            {
                float a = rng.Range(0f, MathF.Tau);
                float dist = flat.Radius + rng.Range(10f, 22f);
                var c = new Vector2(flat.X + MathF.Sin(a) * dist, flat.Z + MathF.Cos(a) * dist);
                // The yaw follows the direction from the village within 15 degrees, so the plot's
                // depth points outwards and its longer side runs across. The crop is the count of
                // plots made so far, 0 to 2, and a rejected try does not use one up.
                var plot = new FieldPlot(c, new Vector2(rng.Range(9f, 13f), rng.Range(7f, 9f)), a * MathX.Rad2Deg + rng.Range(-15f, 15f), made % 3);
                if (!PlotFits(plan, field, road, river, plot, plots, water)) continue;
                plots.Add(plot);
                made++;
            }
        }
        return plots;
    }

    /// <summary>
    /// Tests a 9 by 9 grid of points over the plot widened by 3 units, and rejects it at the first
    /// point that is off the land, on a road or river, too near a flat or near an earlier plot.
    /// </summary>
    private static bool PlotFits(WorldPlan plan, Heightfield field, float[] road, bool[] river, FieldPlot plot, List<FieldPlot> others, float water)
    {
        float s = MathF.Sin(plot.Yaw * MathX.Deg2Rad), c = MathF.Cos(plot.Yaw * MathX.Deg2Rad);
        float lo = float.MaxValue, hi = float.MinValue;
        for (float u = -1f; u <= 1.01f; u += 0.25f)
            for (float v = -1f; v <= 1.01f; v += 0.25f)
            {
                float lx = u * (plot.HalfSize.X + 3f), lz = v * (plot.HalfSize.Y + 3f);
                var p = plot.Center + new Vector2(lx * c + lz * s, -lx * s + lz * c);
                if (!field.Contains(p.X, p.Y)) return false;
                float h = field.SampleHeight(p.X, p.Y);
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
                int i = Index(field, p);
                if (road[i] > 0.05f || river[i]) return false;
                foreach (var f in plan.Layout.Flats)
                    if (Vector2.Distance(p, new Vector2(f.X, f.Z)) < f.Radius + 2f) return false;
                foreach (var o in others)
                    if (InPlot(o, p.X, p.Y, 3f)) return false;
            }
        // The lowest point must clear the water by more than 1.5, and the whole area must vary by
        // less than 5, so levelling stays modest.
        return lo > water + 1.5f && hi - lo < 5f;
    }

    private static void LevelPlot(Heightfield field, FieldPlot plot)
    {
        // Read before any change, so every sample is drawn to the same height.
        float target = field.SampleHeight(plot.Center.X, plot.Center.Y);
        float r = MathF.Max(plot.HalfSize.X, plot.HalfSize.Y) + 6f;
        ForSamplesNear(field, plot.Center, r * 1.5f, (i, p) =>
        {
            var h = field.Heights;
            // Inside, 80% of the difference goes; in the next 4 units, 40%. With the centre at 10,
            // ground at 12 becomes 10.4 inside and 11.2 around it, leaving some natural
            // unevenness.
            if (InPlot(plot, p.X, p.Y, 0f)) h[i] += (target - h[i]) * 0.8f;
            else if (InPlot(plot, p.X, p.Y, 4f)) h[i] += (target - h[i]) * 0.4f;
        });
    }

    private static TerrainZone[] Zones(WorldPlan plan, Heightfield field)
    {
        var layout = plan.Layout;
        int n = field.SamplesX;
        var zones = new TerrainZone[field.Heights.Length];
        // Turns the wanted cover into a noise limit: 0 gives 1, 0.5 gives 0 and 1 gives -1, so
        // more cover lets more of the noise pass as forest.
        float threshold = 1f - 2f * Math.Clamp(layout.ForestCover, 0f, 1f);
        // Rows can run in parallel because each writes only its own entries and the heights no
        // longer change.
        Parallel.For(0, field.SamplesZ, iz =>
        {
            for (int ix = 0; ix < n; ix++)
            {
                int i = iz * n + ix;
                var p = field.SamplePoint(ix, iz);
                float h = p.Y;
                float flat = 0f;
                foreach (var f in layout.Flats)
                {
                    float d = MathF.Sqrt((p.X - f.X) * (p.X - f.X) + (p.Z - f.Z) * (p.Z - f.Z));
                    // Takes the strongest influence of any flat. The 0.01 minimum keeps the two
                    // edges apart when a flat has no blend.
                    flat = MathF.Max(flat, 1f - SmoothStep(f.Radius, f.Radius + MathF.Max(f.Blend, 0.01f), d));
                }
                // The clamp guards against a normal whose Y strays just past 1 through rounding,
                // for which Acos gives NaN.
                float slope = MathF.Acos(Math.Clamp(field.SampleVertexNormal(ix, iz).Y, -1f, 1f)) * MathX.Rad2Deg;
                TerrainZone zone;
                // The first match wins, so the order is a rule: water level beats everything, a
                // village keeps its steep spots from becoming rock, and forest is tried only on
                // gentle ground below the highland and clear of village edges.
                if (h < layout.WaterHeight) zone = TerrainZone.Seabed;
                else if (h < layout.WaterHeight + layout.ShoreHeight) zone = TerrainZone.Shore;
                else if (flat > 0.6f) zone = TerrainZone.Village;
                else if (slope > layout.RockSlope) zone = TerrainZone.Rock;
                else if (h > layout.WaterHeight + layout.HighlandHeight) zone = TerrainZone.Highland;
                else if (ValueNoise.Fbm(layout.Seed * 31 + 5, p.X / 90f, p.Z / 90f, 2) > threshold && flat < 0.05f) zone = TerrainZone.Forest;
                else zone = TerrainZone.Grass;
                zones[i] = zone;
            }
        });
        return zones;
    }

    private static readonly Color meadow = Color.FromHex("#6a9a3e"), meadowLush = Color.FromHex("#4f8a34"), meadowDry = Color.FromHex("#a3a451");
    private static readonly Color forestFloor = Color.FromHex("#345f27"), sand = Color.FromHex("#dcc98f"), wetSand = Color.FromHex("#b8a474");
    private static readonly Color seabed = Color.FromHex("#8f8360"), deepBed = Color.FromHex("#4d6a6a"), rock = Color.FromHex("#7b776c");
    private static readonly Color darkRock = Color.FromHex("#6a6560"), highland = Color.FromHex("#8d9663"), snow = Color.FromHex("#eef0f2");
    private static readonly Color dirt = Color.FromHex("#9a8358"), road = Color.FromHex("#8a6c46"), riverBank = Color.FromHex("#7f8a55");
    /// <summary>
    /// Indexed by a plot's Crop, so it needs an entry for each value PlanFields hands out.
    /// </summary>
    private static readonly Color[] crops = { Color.FromHex("#c9b24a"), Color.FromHex("#7aa83a"), Color.FromHex("#9a6f42") };
    private static readonly Color furrow = Color.FromHex("#6e5232");

    /// <summary>
    /// Picks a base colour by zone, then lays beach sand, crop rows and roads over it in that
    /// order, so a road covers whatever lies beneath.
    /// </summary>
    private static Color[] Paint(WorldPlan plan, TerrainData terrain, float[] roadWeight, List<FieldPlot> fields)
    {
        var field = terrain.Field;
        int n = field.SamplesX;
        int seed = plan.Layout.Seed;
        float water = plan.Layout.WaterHeight;
        var colors = new Color[field.Heights.Length];
        Parallel.For(0, field.SamplesZ, iz =>
        {
            for (int ix = 0; ix < n; ix++)
            {
                int i = iz * n + ix;
                var p = field.SamplePoint(ix, iz);
                float patch = ValueNoise.Fbm(seed + 101, p.X / 55f, p.Z / 55f, 3);
                float fine = ValueNoise.Fbm(seed + 202, p.X / 9f, p.Z / 9f, 2);
                Color c;
                switch (terrain.ZoneAtSample(ix, iz))
                {
                    case TerrainZone.Seabed:
                        c = Color.Lerp(seabed, deepBed, Math.Clamp((water - p.Y) / 8f, 0f, 1f));
                        break;
                    case TerrainZone.Shore:
                        c = Color.Lerp(wetSand, sand, Math.Clamp((p.Y - water) / 0.8f, 0f, 1f));
                        break;
                    case TerrainZone.Forest:
                        c = Color.Lerp(forestFloor, meadowLush, 0.3f + 0.3f * patch);
                        break;
                    case TerrainZone.Village:
                        c = Color.Lerp(meadow, dirt, 0.45f + 0.35f * fine);
                        break;
                    case TerrainZone.Rock:
                    {
                        // Steep ground turns to stone with its steepness: a lone steep vertex on a grassy hillside
                        // is a mossy bank, not a pale grey hole in the green.
                        float steep = MathF.Acos(Math.Clamp(field.SampleVertexNormal(ix, iz).Y, -1f, 1f)) * MathX.Rad2Deg;
                        // Stone takes over across 14 degrees beyond the rock slope, and a quarter
                        // of it shows from the start: 7 degrees past the limit gives 0.25 + 0.75 *
                        // 0.5, or 62.5% stone.
                        float t = Math.Clamp((steep - plan.Layout.RockSlope) / 14f, 0f, 1f);
                        var stone = Color.Lerp(rock, darkRock, 0.5f + 0.5f * fine);
                        var ground = p.Y > water + plan.Layout.HighlandHeight ? highland : Color.Lerp(meadowLush, forestFloor, 0.35f);
                        c = Color.Lerp(ground, stone, 0.25f + 0.75f * t);
                        break;
                    }
                    case TerrainZone.Highland:
                        c = Color.Lerp(highland, rock, 0.35f + 0.35f * patch);
                        // Snow starts 47 above the water and is complete at 51.
                        if (p.Y > water + 47f) c = Color.Lerp(c, snow, Math.Clamp((p.Y - water - 47f) / 4f, 0f, 1f));
                        break;
                    default:
                        // Noise above 0.25 dries the meadow and noise below 0.2 makes it lusher,
                        // with plain meadow between, so the two branches meet without a seam. A
                        // value of 0.5 gives 40% dry, and 0 gives 30% lush.
                        c = patch > 0.25f ? Color.Lerp(meadow, meadowDry, (patch - 0.25f) * 1.6f) : Color.Lerp(meadow, meadowLush, Math.Clamp(-patch * 1.5f + 0.3f, 0f, 1f));
                        break;
                }
                // Sand runs a little up from the water's edge; the beach reads as a band, not a line.
                float above = p.Y - water;
                // Grass and forest begin where the shore zone ends, so the blend below starts as
                // pure sand there and reaches the zone's own colour 0.8 higher.
                if (above > 0f && above < plan.Layout.ShoreHeight + 0.8f && terrain.ZoneAtSample(ix, iz) is TerrainZone.Grass or TerrainZone.Forest)
                    c = Color.Lerp(sand, c, (above - plan.Layout.ShoreHeight) / 0.8f);
                foreach (var plot in fields)
                {
                    if (!InPlot(plot, p.X, p.Z, 0.5f)) continue;
                    float s = MathF.Sin(plot.Yaw * MathX.Deg2Rad), co = MathF.Cos(plot.Yaw * MathX.Deg2Rad);
                    float lx = (p.X - plot.Center.X) * co - (p.Z - plot.Center.Y) * s;
                    // Stripes 2 units wide across the plot's local X. Floor rather than a plain
                    // cast keeps them even through the centre: -0.5 gives -1 and 0.5 gives 0,
                    // where truncation would make both 0 and double the middle stripe.
                    bool row = ((int)MathF.Floor(lx / 2f) & 1) == 0;
                    c = row ? crops[plot.Crop] : Color.Lerp(crops[plot.Crop], furrow, 0.55f);
                }
                float rw = roadWeight[i];
                // Roads at or near the water, such as fords, take wet sand instead of dirt.
                if (rw > 0f) c = Color.Lerp(c, p.Y < water + 0.2f ? wetSand : road, rw);
                colors[i] = c;
            }
        });
        return colors;
    }

    /// <summary>
    /// The same rounding and clamping as SampleIndex, but usable while the land is still being made
    /// and no instance exists.
    /// </summary>
    internal static int Index(Heightfield field, Vector2 p)
    {
        int ix = Math.Clamp((int)MathF.Round((p.X - field.Origin.X) / field.CellSize), 0, field.SamplesX - 1);
        int iz = Math.Clamp((int)MathF.Round((p.Y - field.Origin.Y) / field.CellSize), 0, field.SamplesZ - 1);
        return iz * field.SamplesX + ix;
    }

    /// <summary>
    /// Narrows the box walk to a circle, its edge included.
    /// </summary>
    private static void ForSamplesNear(Heightfield field, Vector2 center, float radius, Action<int, Vector2> visit) =>
        ForSamplesIn(field, center - new Vector2(radius), center + new Vector2(radius), (i, p) =>
        {
            if (Vector2.DistanceSquared(p, center) <= radius * radius) visit(i, p);
        });

    /// <summary>
    /// Visits samples row by row, clipped to the field, so a box wholly outside visits none. The
    /// bounds round outwards: with origin 0 and cell 2, a range of 3 to 5 visits 2, 4 and 6, so
    /// callers that need an exact edge test the distance themselves.
    /// </summary>
    private static void ForSamplesIn(Heightfield field, Vector2 lo, Vector2 hi, Action<int, Vector2> visit)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - field.Origin.X) / field.CellSize));
        int x1 = Math.Min(field.SamplesX - 1, (int)MathF.Ceiling((hi.X - field.Origin.X) / field.CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - field.Origin.Y) / field.CellSize));
        int z1 = Math.Min(field.SamplesZ - 1, (int)MathF.Ceiling((hi.Y - field.Origin.Y) / field.CellSize));
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
                visit(iz * field.SamplesX + ix, new Vector2(field.Origin.X + ix * field.CellSize, field.Origin.Y + iz * field.CellSize));
    }

    internal static float DistanceToLine(Vector2[] pts, Vector2 p, out int segment) => DistanceToLine(pts, p, out segment, out _);

    /// <summary>
    /// Finds the closest point on any segment, with along as the 0..1 position on it; on a tie the
    /// earlier segment stays. With fewer than two points nothing is measured, and the distance is
    /// enormous with segment 0.
    /// </summary>
    internal static float DistanceToLine(Vector2[] pts, Vector2 p, out int segment, out float along)
    {
        float best = float.MaxValue;
        segment = 0;
        along = 0;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            var a = pts[i];
            var ab = pts[i + 1] - a;
            float len2 = ab.LengthSquared();
            // A segment of almost no length counts as its start point, which avoids dividing by
            // zero.
            float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                segment = i;
                along = t;
            }
        }
        // Squared distances suffice for comparing, so the root is taken once at the end.
        return MathF.Sqrt(best);
    }
}

/// <summary>A stable 0..1 value for a point (a hash, not smooth), for per-object variety.</summary>
internal static class PointHash
{
    public static float At(float x, float z)
    {
        float s = MathF.Sin(x * 12.9898f + z * 78.233f) * 43758.5453f;
        // Subtracting the floor keeps the fraction positive for negative values too: -2.3 gives
        // 0.7.
        return s - MathF.Floor(s);
    }
}
