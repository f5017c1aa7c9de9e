using System.Numerics;

namespace Hearth.Navigation;

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>A computed path: its corners from start to end and whether it reaches the target.</summary>
public sealed class NavMeshPath
{
    // Room for a long detour's corners (a creature fleeing round a village), so a path grows no list in play.
    public List<Vector3> Corners { get; } = new(64);
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < Corners.Count; i++) sum += Vector3.Distance(Corners[i - 1], Corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}

public sealed partial class NavMeshData
{
    /// <summary>Regions a single search may expand before it settles for the best partial path.</summary>
    public int MaxExpansions { get; set; } = 50_000;

    /// <summary>
    /// Weight of the distance-to-go estimate: 1 finds the cheapest region chain; a little more searches far fewer
    /// regions for paths at most that factor longer (string pulling straightens most of the difference away).
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.1f;

    /// <summary>Regions the last search expanded (for tuning and benchmarks).</summary>
    public int LastExpansions { get; private set; }

    /// <summary>Separate walkable islands (no path joins two of them).</summary>
    public int IslandCount { get; private set; }

    private float[] gScore = Array.Empty<float>();
    private Vector2[] entry = Array.Empty<Vector2>();
    private int[] parent = Array.Empty<int>();
    private int[] parentEdge = Array.Empty<int>();
    private readonly List<int> routeEdges = new();
    private int[] openStamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private int search;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<int> route = new();
    private readonly List<(Vector2 Left, Vector2 Right)> portals = new();

    private int[] component = Array.Empty<int>();
    private int[] islandStart = Array.Empty<int>();
    private int[] islandRegions = Array.Empty<int>();

    private void AllocateSearch()
    {
        int n = regions.Length;
        // The longest route visits every region once: a search in play never grows these.
        route.EnsureCapacity(n + 1);
        routeEdges.EnsureCapacity(n + 1);
        portals.EnsureCapacity(n + 2);
        open.EnsureCapacity(n);
        // Islands of regions joined by portals (whatever their areas): a target on another island is known
        // unreachable without searching the whole mesh.
        component = new int[n];
        Array.Fill(component, -1);
        var queue = new Queue<int>();
        int islands = 0;
        for (int r = 0; r < n; r++)
        {
            if (component[r] >= 0) continue;
            component[r] = islands;
            queue.Enqueue(r);
            while (queue.TryDequeue(out int q))
                for (int e = edgeStart[q]; e < edgeStart[q + 1]; e++)
                {
                    int m = edges[e].To;
                    if (component[m] >= 0) continue;
                    component[m] = islands;
                    queue.Enqueue(m);
                }
            islands++;
        }
        IslandCount = islands;
        islandStart = new int[islands + 1];
        foreach (int c in component) islandStart[c + 1]++;
        for (int i = 0; i < islands; i++) islandStart[i + 1] += islandStart[i];
        islandRegions = new int[n];
        var fill = (int[])islandStart.Clone();
        for (int r = 0; r < n; r++) islandRegions[fill[component[r]]++] = r;
        gScore = new float[n];
        entry = new Vector2[n];
        parent = new int[n];
        parentEdge = new int[n];
        openStamp = new int[n];
        closedStamp = new int[n];
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> whose area is in the mask.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { Position = source, Distance = float.PositiveInfinity };
        if (!(maxDistance >= 0) || !float.IsFinite(source.X) || !float.IsFinite(source.Y) || !float.IsFinite(source.Z)) return false;
        int cx = (int)MathF.Floor((source.X - origin.X) / cell), cz = (int)MathF.Floor((source.Z - origin.Y) / cell);
        int maxRing = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e5f) / cell) + 1;
        // Rings past the far edges of the grid hold no cells.
        long farthest = Math.Max(Math.Max((long)cx, (long)width - 1 - cx), Math.Max((long)cz, (long)depth - 1 - cz));
        maxRing = (int)Math.Min(maxRing, farthest);
        float best = maxDistance;
        bool found = false;
        var bestPos = source;
        int bestArea = 0;
        var flat = new Vector2(source.X, source.Z);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away horizontally.
            if ((ring - 1) * cell > best) break;
            for (int dz = Math.Max(-ring, -cz); dz <= Math.Min(ring, depth - 1 - cz); dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                int dxFrom = edgeRow ? Math.Max(-ring, -cx) : -ring, dxTo = edgeRow ? Math.Min(ring, width - 1 - cx) : ring;
                for (int dx = dxFrom; dx <= dxTo; dx += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    int x = cx + dx;
                    if ((uint)x < (uint)width)
                    {
                        int i = z * width + x;
                        byte a = areas[i];
                        if (a != Blocked && (areaMask & (1 << a)) != 0)
                        {
                            // Nearest point of the cell, kept a hair inside it (the source's own cell holds it exactly).
                            float inset = ring == 0 ? 0f : cell * 0.01f;
                            float px = Math.Clamp(flat.X, origin.X + x * cell + inset, origin.X + (x + 1) * cell - inset);
                            float pz = Math.Clamp(flat.Y, origin.Y + z * cell + inset, origin.Y + (z + 1) * cell - inset);
                            var p = new Vector3(px, HeightAt(px, pz), pz);
                            float dist = Vector3.Distance(p, source);
                            if (dist < best || (!found && dist <= best))
                            {
                                best = dist;
                                bestPos = p;
                                bestArea = a;
                                found = true;
                            }
                        }
                    }
                }
            }
        }
        if (!found) return false;
        hit = new NavMeshHit { Position = bestPos, Distance = best, Hit = true, Mask = 1 << bestArea, Normal = Vector3.UnitY };
        return true;
    }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/>, both projected onto the mesh first (within
    /// <paramref name="snapDistance"/>). An unreachable target gives a partial path to the nearest reachable point.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path, float snapDistance = 4f)
    {
        path.Clear();
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Y) || !float.IsFinite(to.Z)) return false;
        if (!SamplePosition(from, out var start, snapDistance, areaMask)) return false;
        Vector2 goal;
        int goalRegion = -1;
        if (SamplePosition(to, out var end, snapDistance, areaMask))
        {
            goal = new Vector2(end.Position.X, end.Position.Z);
            goalRegion = RegionAt(goal.X, goal.Y, areaMask);
        }
        else
        {
            goal = new Vector2(to.X, to.Z);
        }
        var s = new Vector2(start.Position.X, start.Position.Z);
        int startRegion = RegionAt(s.X, s.Y, areaMask);
        if (startRegion < 0) return false;
        bool reachable = goalRegion >= 0 && component[goalRegion] == component[startRegion];
        if (!reachable)
        {
            // Off the mesh or on another island: head for the nearest point of the start's island instead (seen
            // from above, so a target high in the air gives the ground under it).
            if (NearestOnIsland(goal, component[startRegion], areaMask, out var near))
            {
                goal = near;
                goalRegion = RegionAt(near.X, near.Y, areaMask);
            }
        }
        bool complete = FindRoute(s, startRegion, ref goal, goalRegion, areaMask) && reachable;
        Pull(s, goal, path.Corners, areaMask);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>The walkable point of an island nearest to <paramref name="p"/> over X/Z, searching rings of cells.</summary>
    private bool NearestOnIsland(Vector2 p, int island, int areaMask, out Vector2 result)
    {
        result = p;
        int count = islandStart[island + 1] - islandStart[island];
        if (count <= 4096)
        {
            // A small island: look at each of its regions rather than sweeping rings toward it.
            float bestD = float.PositiveInfinity;
            for (int k = islandStart[island]; k < islandStart[island + 1]; k++)
            {
                int r = islandRegions[k];
                if ((areaMask & (1 << regions[r].Area)) == 0) continue;
                var c = ClosestInRegion(r, p);
                float d = Vector2.DistanceSquared(c, p);
                if (d < bestD)
                {
                    bestD = d;
                    result = c;
                }
            }
            return !float.IsPositiveInfinity(bestD);
        }
        int cx = Math.Clamp((int)MathF.Floor((p.X - origin.X) / cell), 0, width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Y - origin.Y) / cell), 0, depth - 1);
        var q = new Vector2(Math.Clamp(p.X, origin.X, origin.X + width * cell), Math.Clamp(p.Y, origin.Y, origin.Y + depth * cell));
        int maxRing = Math.Max(Math.Max(cx, width - 1 - cx), Math.Max(cz, depth - 1 - cz));
        float best = float.PositiveInfinity;
        bool found = false;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if ((ring - 1) * cell > best) break;
            for (int dz = Math.Max(-ring, -cz); dz <= Math.Min(ring, depth - 1 - cz); dz++)
            {
                int z = cz + dz;
                bool edgeRow = dz == -ring || dz == ring;
                int dxFrom = edgeRow ? Math.Max(-ring, -cx) : -ring, dxTo = edgeRow ? Math.Min(ring, width - 1 - cx) : ring;
                for (int dx = dxFrom; dx <= dxTo; dx += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    int x = cx + dx;
                    if ((uint)x >= (uint)width) continue;
                    int i = z * width + x;
                    byte a = areas[i];
                    if (a == Blocked || (areaMask & (1 << a)) == 0 || component[regionOf[i]] != island) continue;
                    float inset = cell * 0.01f;
                    var c = new Vector2(
                        Math.Clamp(q.X, origin.X + x * cell + inset, origin.X + (x + 1) * cell - inset),
                        Math.Clamp(q.Y, origin.Y + z * cell + inset, origin.Y + (z + 1) * cell - inset));
                    float d = Vector2.Distance(c, p);
                    if (d < best)
                    {
                        best = d;
                        result = c;
                        found = true;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>A* over regions; leaves the region chain in <see cref="route"/>. Moves the goal when it is unreachable.</summary>
    private bool FindRoute(Vector2 start, int startRegion, ref Vector2 goal, int goalRegion, int areaMask)
    {
        route.Clear();
        routeEdges.Clear();
        if (startRegion == goalRegion)
        {
            route.Add(startRegion);
            return true;
        }
        float minCost = float.PositiveInfinity;
        for (int a = 0; a < 32; a++)
            if ((areaMask & (1 << a)) != 0) minCost = MathF.Min(minCost, AreaCosts[a]);
        if (!(minCost > 0) || float.IsInfinity(minCost)) minCost = 1f;

        int s = ++search;
        open.Clear();
        gScore[startRegion] = 0;
        entry[startRegion] = start;
        parent[startRegion] = -1;
        openStamp[startRegion] = s;
        open.Enqueue(startRegion, Vector2.Distance(start, goal) * minCost);
        int best = startRegion;
        float bestGap = float.PositiveInfinity;
        int found = -1;
        int expansions = 0;
        while (open.TryDequeue(out int n, out _))
        {
            if (closedStamp[n] == s) continue;
            closedStamp[n] = s;
            if (n == goalRegion)
            {
                found = n;
                break;
            }
            float gap = Vector2.Distance(ClosestInRegion(n, goal), goal);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = n;
            }
            if (++expansions > MaxExpansions) break;
            float cost = AreaCosts[regions[n].Area];
            var from = entry[n];
            var dir = goal - from;
            float gn = gScore[n];
            for (int e = edgeStart[n], end = edgeStart[n + 1]; e < end; e++)
            {
                ref var portal = ref edges[e];
                int m = portal.To;
                if (closedStamp[m] == s || (areaMask & (1 << regions[m].Area)) == 0) continue;
                // Where the straight line toward the goal crosses the portal, kept inside it.
                float denom = Cross(portal.E, dir);
                float t = MathF.Abs(denom) > 1e-9f ? Cross(from - portal.A, dir) / denom : 0.5f;
                var cross = portal.A + portal.E * Math.Clamp(t, portal.Margin, 1f - portal.Margin);
                float g = gn + Vector2.Distance(from, cross) * cost;
                if (openStamp[m] == s && g >= gScore[m]) continue;
                openStamp[m] = s;
                gScore[m] = g;
                entry[m] = cross;
                parent[m] = n;
                parentEdge[m] = e;
                open.Enqueue(m, g + Vector2.Distance(cross, goal) * minCost * HeuristicWeight);
            }
        }
        LastExpansions = expansions;
        bool complete = found >= 0;
        int last = complete ? found : best;
        if (!complete) goal = ClosestInRegion(last, goal);
        routeEdges.Clear();
        for (int r = last; r >= 0; r = parent[r])
        {
            route.Add(r);
            if (parent[r] >= 0) routeEdges.Add(parentEdge[r]);
        }
        route.Reverse();
        routeEdges.Reverse();
        return complete;
    }

    private Vector2 ClosestInRegion(int r, Vector2 p)
    {
        ref var g = ref regions[r];
        float inset = cell * 0.01f;
        return new Vector2(
            Math.Clamp(p.X, origin.X + g.X0 * cell + inset, origin.X + g.X1 * cell - inset),
            Math.Clamp(p.Y, origin.Y + g.Z0 * cell + inset, origin.Y + g.Z1 * cell - inset));
    }

    private Vector2 RegionCenter(int r)
    {
        ref var g = ref regions[r];
        return new Vector2(origin.X + (g.X0 + g.X1) * 0.5f * cell, origin.Y + (g.Z0 + g.Z1) * 0.5f * cell);
    }

    /// <summary>String-pulls the region chain in <see cref="route"/> into corners (the funnel algorithm).</summary>
    private void Pull(Vector2 start, Vector2 goal, List<Vector3> corners, int areaMask)
    {
        portals.Clear();
        portals.Add((start, start));
        for (int i = 0; i + 1 < route.Count; i++)
        {
            int r = route[i], next = route[i + 1];
            ref var edge = ref edges[routeEdges[i]];
            var a = edge.A;
            var b = edge.B;
            var d = RegionCenter(next) - RegionCenter(r);
            var leftDir = new Vector2(-d.Y, d.X);
            var mid = (a + b) * 0.5f;
            portals.Add(Vector2.Dot(a - mid, leftDir) > 0 ? (a, b) : (b, a));
        }
        portals.Add((goal, goal));

        corners.Clear();
        corners.Add(ToWorld(start));
        var apex = start;
        var left = portals[0].Left;
        var right = portals[0].Right;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals.Count; i++)
        {
            var (pl, pr) = portals[i];
            if (TriArea(apex, right, pr) <= 0f)
            {
                if (apex == right || TriArea(apex, left, pr) > 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea(apex, left, pl) >= 0f)
            {
                if (apex == left || TriArea(apex, right, pl) < 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, goal);
        // Shortcuts may only cross the areas the search chose to cross, so costly areas stay avoided.
        int corridorAreas = 0;
        foreach (int r in route) corridorAreas |= 1 << regions[r].Area;
        Straighten(corners, areaMask & corridorAreas);
    }

    /// <summary>
    /// Drops corners that wrap around nothing: a corner with free cells on all four sides only comes from the
    /// region chain bending, and goes when the straight line past it is walkable. Corners at obstacles stay (the
    /// funnel already made them tight), which keeps this pass cheap.
    /// </summary>
    private void Straighten(List<Vector3> corners, int areaMask)
    {
        float q = cell * 0.25f;
        for (int i = 0; i + 2 < corners.Count;)
        {
            var b = new Vector2(corners[i + 1].X, corners[i + 1].Z);
            bool free = IsWalkable(b.X - q, b.Y - q, areaMask) && IsWalkable(b.X + q, b.Y - q, areaMask)
                && IsWalkable(b.X - q, b.Y + q, areaMask) && IsWalkable(b.X + q, b.Y + q, areaMask);
            if (free && IsLineWalkable(new Vector2(corners[i].X, corners[i].Z), new Vector2(corners[i + 2].X, corners[i + 2].Z), areaMask))
                corners.RemoveAt(i + 1);
            else i++;
        }
    }

    private void AddCorner(List<Vector3> corners, Vector2 p)
    {
        var w = ToWorld(p);
        if (corners.Count > 0 && Vector2.DistanceSquared(new Vector2(corners[^1].X, corners[^1].Z), p) < 1e-8f) return;
        corners.Add(w);
    }

    private static float TriArea(Vector2 a, Vector2 b, Vector2 c)
    {
        float ax = b.X - a.X, ay = b.Y - a.Y, bx = c.X - a.X, by = c.Y - a.Y;
        return bx * ay - ax * by;
    }

    /// <summary>Whether an agent may stand at world (x, z) with this area mask.</summary>
    public bool IsWalkable(float x, float z, int areaMask)
    {
        int i = CellIndex(x, z);
        return i >= 0 && areas[i] != Blocked && (areaMask & (1 << areas[i])) != 0;
    }

    /// <summary>Whether the straight line a–b stays on walkable cells of the mask, walking region by region.</summary>
    public bool IsLineWalkable(Vector2 a, Vector2 b, int areaMask)
    {
        int r = RegionAt(a.X, a.Y, areaMask);
        if (r < 0) return false;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return true;
        float nudge = 1e-3f / len;
        for (int guard = 0; guard <= regions.Length; guard++)
        {
            ref var g = ref regions[r];
            float minX = origin.X + g.X0 * cell, maxX = origin.X + g.X1 * cell;
            float minZ = origin.Y + g.Z0 * cell, maxZ = origin.Y + g.Z1 * cell;
            float tx = d.X > 0 ? (maxX - a.X) / d.X : d.X < 0 ? (minX - a.X) / d.X : float.PositiveInfinity;
            float tz = d.Y > 0 ? (maxZ - a.Y) / d.Y : d.Y < 0 ? (minZ - a.Y) / d.Y : float.PositiveInfinity;
            float exit = MathF.Min(tx, tz);
            if (exit >= 1f) return true;
            var p = a + d * (exit + nudge);
            int next = RegionAt(p.X, p.Y, areaMask);
            if (next < 0) return false;
            if (next == r) return false;
            r = next;
        }
        return false;
    }
}

/// <summary>A sampled point on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    /// <summary>The bit of the area found (1 &lt;&lt; area index).</summary>
    public int Mask;
    public bool Hit;
}
