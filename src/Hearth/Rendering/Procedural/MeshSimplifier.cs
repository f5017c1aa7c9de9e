using System.Numerics;

namespace Hearth.Rendering.Procedural;

/// <summary>A coarser copy of a mesh and, for each of its vertices, the source vertex whose position it takes.</summary>
public sealed class SimplifiedMesh(Mesh mesh, int[] sourceVertex)
{
    public Mesh Mesh { get; } = mesh;
    public int[] SourceVertex { get; } = sourceVertex;
}

/// <summary>
/// Makes the coarse distance levels of a mesh by quadric-error half-edge collapses: a vertex only ever moves onto a
/// neighbour that stays where it is, so every coarse vertex sits exactly on a source vertex and can borrow that
/// vertex's skinning and morphing. Open outlines (wings, leaves, flags) keep their shape, faces never turn over, and
/// each surviving face keeps its corner order, colours and UVs.
/// </summary>
public static class MeshSimplifier
{
    /// <param name="targetRatio">Share of triangles to keep (0..1]; 1 or more returns a plain copy.</param>
    /// <param name="maxError">The largest allowed surface deviation as a share of the mesh bounds' diagonal.</param>
    /// <param name="groups">Optional id per source vertex: vertices of different groups never merge (a rigid skin
    /// passes its bone per vertex, so every coarse vertex still follows one part).</param>
    public static SimplifiedMesh Simplify(Mesh source, float targetRatio, float maxError = 0.02f, int[]? groups = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!(targetRatio > 0)) throw new ArgumentOutOfRangeException(nameof(targetRatio), targetRatio, "The share of triangles to keep must be above 0");
        if (!(maxError >= 0)) throw new ArgumentOutOfRangeException(nameof(maxError), maxError, "The allowed error cannot be negative");
        if (groups is not null && groups.Length != source.Vertices.Length)
            throw new ArgumentException($"Expected one group per vertex ({source.Vertices.Length}), got {groups.Length}", nameof(groups));
        if (targetRatio >= 1 || source.TriangleCount < 4) return Copy(source);
        var c = new Collapser(source, groups);
        c.Run(targetRatio, maxError);
        return c.Output();
    }

    private static SimplifiedMesh Copy(Mesh s)
    {
        var m = new Mesh(s.Name)
        {
            Vertices = (Vector3[])s.Vertices.Clone(),
            Normals = (Vector3[])s.Normals.Clone(),
            Colors = (Color32[]?)s.Colors?.Clone(),
            Uvs = (Vector2[]?)s.Uvs?.Clone(),
            Indices = (int[])s.Indices.Clone(),
        };
        m.RecalculateBounds();
        var map = new int[s.Vertices.Length];
        for (int i = 0; i < map.Length; i++) map[i] = i;
        return new SimplifiedMesh(m, map);
    }

    private readonly record struct Candidate(int From, int To, int Stamp);

    private sealed class Collapser
    {
        // Outline planes outweigh the faces beside them, so the cheapest way to lose a bent outline is never cheap.
        private const double BoundaryWeight = 8;

        // Below this area-to-longest-edge ratio a face counts as a sliver.
        private const double SliverQuality = 1e-3;

        // A moved face may turn by at most about 78 degrees.
        private const double MinNormalDot = 0.2;

        private readonly Mesh source;
        private readonly Vector3[] position;
        private readonly int[] representative;
        private readonly int[] faceNode;
        private readonly int[] faceCorner;
        private readonly bool[] faceAlive;
        private readonly List<int>[] nodeFaces;
        private readonly double[] quadric;
        private readonly double[] weight;

        // What each vertex's own quadric already charges for staying where it is.
        private readonly double[] selfError;
        private readonly bool[] border;
        private readonly bool[] locked;
        private readonly bool[] gone;
        private readonly int[] stamp;

        // The move each vertex has in the queue (-1: none), so an unchanged one is not queued twice.
        private readonly int[] queuedTo;
        private readonly double[] queuedCost;
        private readonly int[] markA, markB, markC;
        private int markGen;
        private readonly List<int> ring = new(), around = new(), opposite = new(), candidates = new(), fan = new();
        private readonly List<(int Point, int Face)> handover = new();
        private readonly List<(double Cost, int To)> ranked = new();
        private readonly List<int>?[] facePoints;
        private float deviationLimit2;
        private double limit2;
        private readonly PriorityQueue<Candidate, double> queue = new();
        private readonly float diagonal;
        private int aliveFaces;

        public Collapser(Mesh source, int[]? groups)
        {
            this.source = source;
            var verts = source.Vertices;
            int n = verts.Length;
            var nodeOf = new int[n];
            var weld = new Dictionary<(Vector3, int, int), int>(n);
            var reps = new List<int>();
            var min = n > 0 ? verts[0] : Vector3.Zero;
            var max = min;
            for (int i = 0; i < n; i++)
            {
                var p = verts[i];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                // Adding zero folds -0 into +0 so mirrored corners weld.
                var key = (new Vector3(p.X + 0f, p.Y + 0f, p.Z + 0f), groups?[i] ?? 0, DeltaHash(source, i));
                if (!weld.TryGetValue(key, out int node))
                {
                    node = reps.Count;
                    weld[key] = node;
                    reps.Add(i);
                }
                nodeOf[i] = node;
            }
            diagonal = Vector3.Distance(min, max);
            representative = reps.ToArray();
            int nodes = representative.Length;
            position = new Vector3[nodes];
            for (int i = 0; i < nodes; i++) position[i] = verts[representative[i]];

            var idx = source.Indices;
            int tris = idx.Length / 3;
            var fn = new List<int>(tris * 3);
            var fc = new List<int>(tris * 3);
            for (int t = 0; t < tris; t++)
            {
                int a = idx[3 * t], b = idx[3 * t + 1], c = idx[3 * t + 2];
                int na = nodeOf[a], nb = nodeOf[b], nc = nodeOf[c];
                if (na == nb || nb == nc || na == nc) continue;
                fn.Add(na); fn.Add(nb); fn.Add(nc);
                fc.Add(a); fc.Add(b); fc.Add(c);
            }
            faceNode = fn.ToArray();
            faceCorner = fc.ToArray();
            int faces = faceNode.Length / 3;
            aliveFaces = faces;
            faceAlive = new bool[faces];
            facePoints = new List<int>?[faces];
            Array.Fill(faceAlive, true);
            nodeFaces = new List<int>[nodes];
            for (int i = 0; i < nodes; i++) nodeFaces[i] = new List<int>(8);
            for (int f = 0; f < faces; f++)
                for (int k = 0; k < 3; k++) nodeFaces[faceNode[3 * f + k]].Add(f);

            quadric = new double[nodes * 10];
            weight = new double[nodes];
            border = new bool[nodes];
            locked = new bool[nodes];
            gone = new bool[nodes];
            stamp = new int[nodes];
            markA = new int[nodes];
            markB = new int[nodes];
            markC = new int[nodes];
            queuedTo = new int[nodes];
            Array.Fill(queuedTo, -1);
            queuedCost = new double[nodes];

            for (int f = 0; f < faces; f++)
            {
                var cr = Cross(f, -1, default);
                double len = Math.Sqrt(Dot(cr, cr));
                if (len <= 0) continue;
                var nrm = cr / len;
                double d = -Dot(nrm, D(position[faceNode[3 * f]]));
                for (int k = 0; k < 3; k++) AddPlane(faceNode[3 * f + k], nrm, d, len * 0.5);
            }
            FindBorders();
            selfError = new double[nodes];
            for (int i = 0; i < nodes; i++) selfError[i] = Evaluate(i, position[i]);
        }

        /// <summary>Corners that a blend shape moves apart are different points, however close they start.</summary>
        private static int DeltaHash(Mesh m, int i)
        {
            if (m.BlendShapes.Count == 0) return 0;
            var h = new HashCode();
            foreach (var shape in m.BlendShapes)
                if (i < shape.DeltaVertices.Length) h.Add(shape.DeltaVertices[i]);
            return h.ToHashCode();
        }

        /// <summary>
        /// Edges are counted by the distinct corners across them, so a sheet built two-sided (every face twice, facing
        /// both ways) still shows its outline as border edges.
        /// </summary>
        private void FindBorders()
        {
            var borderEdges = new int[position.Length];
            for (int x = 0; x < position.Length; x++)
            {
                Neighbours(x, around, markA);
                foreach (int y in around)
                {
                    if (y < x) continue;
                    int face = Opposites(x, y);
                    if (opposite.Count >= 3)
                    {
                        locked[x] = locked[y] = true;
                        continue;
                    }
                    if (opposite.Count != 1) continue;
                    border[x] = border[y] = true;
                    borderEdges[x]++;
                    borderEdges[y]++;
                    var cr = Cross(face, -1, default);
                    double len = Math.Sqrt(Dot(cr, cr));
                    if (len <= 0) continue;
                    var e = D(position[y]) - D(position[x]);
                    var m = Vector3D.Cross(e, cr / len);
                    double ml = Math.Sqrt(Dot(m, m));
                    if (ml <= 0) continue;
                    m /= ml;
                    double d = -Dot(m, D(position[x]));
                    double w = BoundaryWeight * Dot(e, e);
                    AddPlane(x, m, d, w);
                    AddPlane(y, m, d, w);
                }
            }
            // Where outlines pinch together a vertex cannot tell which way its outline runs.
            for (int x = 0; x < position.Length; x++)
                if (borderEdges[x] > 2) locked[x] = true;
        }

        public void Run(float targetRatio, float maxError)
        {
            int target = (int)Math.Ceiling(targetRatio * source.TriangleCount);
            double limit = (double)maxError * diagonal;
            limit2 = limit * limit;
            // A hair of slack so float rounding does not block collapses within a plane.
            float slack = (float)limit + 1e-6f * diagonal;
            deviationLimit2 = slack * slack;
            for (int x = 0; x < position.Length; x++) PushBest(x, validate: false);
            while (aliveFaces > target && queue.TryDequeue(out var c, out double cost))
            {
                if (gone[c.From] || gone[c.To] || stamp[c.From] != c.Stamp) continue;
                queuedTo[c.From] = -1;
                if (cost > limit2) break;
                if (!CanCollapse(c.From, c.To))
                {
                    // Its cheapest move is blocked for now: queue the cheapest one that is allowed instead.
                    PushBest(c.From, validate: true);
                    continue;
                }
                Collapse(c.From, c.To);
                Requeue(c.To);
            }
        }

        private bool CanCollapse(int u, int v)
        {
            Opposites(u, v);
            int opp = opposite.Count;
            if (opp == 0 || opp > 2 || (border[u] && opp != 1)) return false;

            // The cheap geometric checks first: on rough surfaces most rejected moves turn a face over.
            var pv = D(position[v]);
            foreach (int f in nodeFaces[u])
            {
                int b = 3 * f;
                int k = faceNode[b] == u ? 0 : faceNode[b + 1] == u ? 1 : 2;
                if (faceNode[b + (k + 1) % 3] == v || faceNode[b + (k + 2) % 3] == v) continue;
                var before = Cross(f, -1, default);
                var after = Cross(f, k, pv);
                double lb = Math.Sqrt(Dot(before, before)), la = Math.Sqrt(Dot(after, after));
                double qb = lb / LongestEdgeSq(f, -1, default), qa = la / LongestEdgeSq(f, k, pv);
                if (qa < SliverQuality && !(qa >= qb)) return false;
                if (qb >= SliverQuality && Dot(before, after) < MinNormalDot * lb * la) return false;
            }

            // Link condition: u and v may share no neighbour other than the corners across their edge, or the
            // collapse would pinch the surface.
            Neighbours(v, ring, markB);
            int vGen = markGen;
            Neighbours(u, around, markA);
            foreach (int x in around)
                if (x != v && markB[x] == vGen && !opposite.Contains(x)) return false;

            // A moved face must not land on a face that is already there (a closed tetrahedron).
            foreach (int f in nodeFaces[u])
            {
                int b = 3 * f;
                int k = faceNode[b] == u ? 0 : faceNode[b + 1] == u ? 1 : 2;
                int a = faceNode[b + (k + 1) % 3], c = faceNode[b + (k + 2) % 3];
                if (a != v && c != v && markB[a] == vGen && markB[c] == vGen && HasFace(v, a, c)) return false;
            }
            return Covered(u, v);
        }

        /// <summary>
        /// The quadrics only estimate the error, so the allowed distance is measured as well: u and every source point
        /// its faces already stand for must lie close enough to the faces around v afterwards. The nearest face takes
        /// each point over (kept in <see cref="handover"/> for <see cref="Collapse"/>).
        /// </summary>
        private bool Covered(int u, int v)
        {
            fan.Clear();
            foreach (int f in nodeFaces[v])
                if (!HasNode(f, u)) fan.Add(f);
            foreach (int f in nodeFaces[u])
                if (!HasNode(f, v)) fan.Add(f);
            handover.Clear();
            if (!Place(u, u, v, -1)) return false;
            foreach (int f in nodeFaces[u])
            {
                if (facePoints[f] is not { } points) continue;
                int stays = HasNode(f, v) ? -1 : f;
                foreach (int p in points)
                    if (!Place(p, u, v, stays)) return false;
            }
            return true;
        }

        /// <summary>Hands a point to its own face if that face stays close enough, else to the nearest face of the fan.</summary>
        private bool Place(int point, int u, int v, int own)
        {
            var p = position[point];
            if (own >= 0 && FaceDistanceSq(p, own, u, v) <= deviationLimit2)
            {
                handover.Add((point, own));
                return true;
            }
            float best = float.MaxValue;
            int at = -1;
            foreach (int f in fan)
            {
                float d = FaceDistanceSq(p, f, u, v);
                if (d < best)
                {
                    best = d;
                    at = f;
                }
            }
            if (at < 0 || best > deviationLimit2) return false;
            handover.Add((point, at));
            return true;
        }

        private float FaceDistanceSq(Vector3 p, int f, int u, int v)
        {
            int b = 3 * f;
            int n0 = faceNode[b], n1 = faceNode[b + 1], n2 = faceNode[b + 2];
            return DistanceSq(p, position[n0 == u ? v : n0], position[n1 == u ? v : n1], position[n2 == u ? v : n2]);
        }

        private bool HasNode(int f, int x) => faceNode[3 * f] == x || faceNode[3 * f + 1] == x || faceNode[3 * f + 2] == x;

        private void Collapse(int u, int v)
        {
            foreach (int f in nodeFaces[u]) facePoints[f]?.Clear();
            foreach (var (point, f) in handover) (facePoints[f] ??= new List<int>(4)).Add(point);
            foreach (int f in nodeFaces[u])
            {
                int b = 3 * f;
                if (faceNode[b] == v || faceNode[b + 1] == v || faceNode[b + 2] == v)
                {
                    faceAlive[f] = false;
                    aliveFaces--;
                    for (int k = 0; k < 3; k++)
                    {
                        int x = faceNode[b + k];
                        if (x != u) nodeFaces[x].Remove(f);
                    }
                    continue;
                }
                for (int k = 0; k < 3; k++)
                    if (faceNode[b + k] == u) faceNode[b + k] = v;
                nodeFaces[v].Add(f);
            }
            nodeFaces[u].Clear();
            gone[u] = true;
            for (int i = 0; i < 10; i++) quadric[v * 10 + i] += quadric[u * 10 + i];
            weight[v] += weight[u];
            selfError[v] = Evaluate(v, position[v]);
        }

        /// <summary>The survivor and its ring: their surroundings changed, and only they could move onto the survivor.</summary>
        private void Requeue(int v)
        {
            Neighbours(v, ring, markB);
            ring.Add(v);
            foreach (int x in ring) PushBest(x, validate: false);
        }

        /// <summary>Queues the cheapest move of <paramref name="u"/> (the cheapest allowed one when validating).</summary>
        private void PushBest(int u, bool validate)
        {
            if (gone[u] || locked[u]) return;
            Neighbours(u, candidates, markC);
            ranked.Clear();
            foreach (int v in candidates)
            {
                if (border[u])
                {
                    Opposites(u, v);
                    if (opposite.Count != 1) continue;
                }
                // Moves dearer than the allowed error can never be taken.
                double cost = Cost(u, v);
                if (cost <= limit2) ranked.Add((cost, v));
            }
            if (ranked.Count == 0)
            {
                if (queuedTo[u] >= 0) stamp[u]++;
                queuedTo[u] = -1;
                return;
            }
            if (!validate)
            {
                var best = ranked[0];
                foreach (var r in ranked)
                    if (r.Cost < best.Cost) best = r;
                Offer(u, best.To, best.Cost);
                return;
            }
            ranked.Sort();
            for (int i = 0; i < ranked.Count; i++)
                if (CanCollapse(u, ranked[i].To))
                {
                    Offer(u, ranked[i].To, ranked[i].Cost);
                    return;
                }
        }

        private void Offer(int u, int to, double cost)
        {
            if (queuedTo[u] == to && queuedCost[u] == cost) return;
            stamp[u]++;
            queuedTo[u] = to;
            queuedCost[u] = cost;
            queue.Enqueue(new Candidate(u, to, stamp[u]), cost);
        }

        private double Cost(int u, int v)
        {
            var p = position[v];
            double w = weight[u] + weight[v];
            return w > 0 ? Math.Max(0, (Evaluate(u, p) + selfError[v]) / w) : 0;
        }

        /// <summary>The distinct corners across edge x-y into <see cref="opposite"/>; returns one face on the edge.</summary>
        private int Opposites(int x, int y)
        {
            opposite.Clear();
            int any = -1;
            foreach (int f in nodeFaces[x])
            {
                int b = 3 * f;
                int n0 = faceNode[b], n1 = faceNode[b + 1], n2 = faceNode[b + 2];
                if (n0 != y && n1 != y && n2 != y) continue;
                int third = n0 != x && n0 != y ? n0 : n1 != x && n1 != y ? n1 : n2;
                if (!opposite.Contains(third)) opposite.Add(third);
                if (any < 0) any = f;
            }
            return any;
        }

        private void Neighbours(int x, List<int> into, int[] mark)
        {
            into.Clear();
            int gen = ++markGen;
            mark[x] = gen;
            foreach (int f in nodeFaces[x])
                for (int k = 0; k < 3; k++)
                {
                    int y = faceNode[3 * f + k];
                    if (mark[y] == gen) continue;
                    mark[y] = gen;
                    into.Add(y);
                }
        }

        private bool HasFace(int v, int a, int c)
        {
            foreach (int f in nodeFaces[v])
            {
                int b = 3 * f;
                int n0 = faceNode[b], n1 = faceNode[b + 1], n2 = faceNode[b + 2];
                if ((n0 == a || n1 == a || n2 == a) && (n0 == c || n1 == c || n2 == c)) return true;
            }
            return false;
        }

        public SimplifiedMesh Output()
        {
            var s = source;
            int n = s.Vertices.Length;
            bool hasN = s.Normals.Length == n, hasC = s.Colors?.Length == n, hasUv = s.Uvs?.Length == n;
            var verts = new List<Vector3>();
            var normals = new List<Vector3>();
            var colors = new List<Color32>();
            var uvs = new List<Vector2>();
            var map = new List<int>();
            var indices = new List<int>(aliveFaces * 3);
            var weld = new Dictionary<(int, Vector3, Color32, Vector2), int>();
            Span<Vector3> p = stackalloc Vector3[3];
            for (int f = 0; f < faceAlive.Length; f++)
            {
                if (!faceAlive[f]) continue;
                int b = 3 * f;
                for (int k = 0; k < 3; k++) p[k] = position[faceNode[b + k]];
                int c0 = faceCorner[b], c1 = faceCorner[b + 1], c2 = faceCorner[b + 2];
                var faceNormal = Vector3.Zero;
                if (hasN && s.Normals[c0] == s.Normals[c1] && s.Normals[c1] == s.Normals[c2])
                    faceNormal = Mesh.FaceNormal(p[0], p[1], p[2]);
                for (int k = 0; k < 3; k++)
                {
                    int node = faceNode[b + k], corner = faceCorner[b + k];
                    // A flat face shades from its new plane; a smooth corner keeps the normal it was given.
                    var nor = !hasN ? Vector3.Zero : faceNormal != Vector3.Zero ? faceNormal : s.Normals[corner];
                    var col = hasC ? s.Colors![corner] : default;
                    var uv = hasUv ? s.Uvs![corner] : default;
                    var key = (node, nor, col, uv);
                    if (!weld.TryGetValue(key, out int at))
                    {
                        at = verts.Count;
                        weld[key] = at;
                        verts.Add(p[k]);
                        normals.Add(nor);
                        colors.Add(col);
                        uvs.Add(uv);
                        map.Add(representative[node]);
                    }
                    indices.Add(at);
                }
            }
            var m = new Mesh(s.Name)
            {
                Vertices = verts.ToArray(),
                Normals = hasN ? normals.ToArray() : Array.Empty<Vector3>(),
                Colors = hasC ? colors.ToArray() : null,
                Uvs = hasUv ? uvs.ToArray() : null,
                Indices = indices.ToArray(),
            };
            m.RecalculateBounds();
            return new SimplifiedMesh(m, map.ToArray());
        }

        /// <summary>The face's doubled-area vector, with corner <paramref name="moved"/> (if any) put at <paramref name="to"/>.</summary>
        private Vector3D Cross(int f, int moved, Vector3D to)
        {
            int b = 3 * f;
            var a = moved == 0 ? to : D(position[faceNode[b]]);
            var bb = moved == 1 ? to : D(position[faceNode[b + 1]]);
            var c = moved == 2 ? to : D(position[faceNode[b + 2]]);
            return Vector3D.Cross(bb - a, c - a);
        }

        private double LongestEdgeSq(int f, int moved, Vector3D to)
        {
            int b = 3 * f;
            var a = moved == 0 ? to : D(position[faceNode[b]]);
            var bb = moved == 1 ? to : D(position[faceNode[b + 1]]);
            var c = moved == 2 ? to : D(position[faceNode[b + 2]]);
            var e0 = bb - a;
            var e1 = c - bb;
            var e2 = a - c;
            return Math.Max(1e-300, Math.Max(Dot(e0, e0), Math.Max(Dot(e1, e1), Dot(e2, e2))));
        }

        private void AddPlane(int node, Vector3D n, double d, double w)
        {
            int o = node * 10;
            var q = quadric;
            q[o] += w * n.X * n.X; q[o + 1] += w * n.X * n.Y; q[o + 2] += w * n.X * n.Z;
            q[o + 3] += w * n.Y * n.Y; q[o + 4] += w * n.Y * n.Z; q[o + 5] += w * n.Z * n.Z;
            q[o + 6] += w * n.X * d; q[o + 7] += w * n.Y * d; q[o + 8] += w * n.Z * d;
            q[o + 9] += w * d * d;
            weight[node] += w;
        }

        private double Evaluate(int node, Vector3 p)
        {
            int o = node * 10;
            var q = quadric;
            double x = p.X, y = p.Y, z = p.Z;
            return x * x * q[o] + 2 * x * y * q[o + 1] + 2 * x * z * q[o + 2] + y * y * q[o + 3] + 2 * y * z * q[o + 4] +
                   z * z * q[o + 5] + 2 * (x * q[o + 6] + y * q[o + 7] + z * q[o + 8]) + q[o + 9];
        }

        /// <summary>Squared distance from a point to a triangle (the nearest of its plane inside it, edges or corners).</summary>
        private static float DistanceSq(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
        {
            var ab = b - a;
            var ac = c - a;
            var ap = p - a;
            float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
            if (d1 <= 0 && d2 <= 0) return ap.LengthSquared();
            var bp = p - b;
            float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
            if (d3 >= 0 && d4 <= d3) return bp.LengthSquared();
            var cp = p - c;
            float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
            if (d6 >= 0 && d5 <= d6) return cp.LengthSquared();
            float vc = d1 * d4 - d3 * d2;
            if (vc <= 0 && d1 >= 0 && d3 <= 0) return Vector3.DistanceSquared(p, a + ab * (d1 / (d1 - d3)));
            float vb = d5 * d2 - d1 * d6;
            if (vb <= 0 && d2 >= 0 && d6 <= 0) return Vector3.DistanceSquared(p, a + ac * (d2 / (d2 - d6)));
            float va = d3 * d6 - d5 * d4;
            if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
                return Vector3.DistanceSquared(p, b + (c - b) * ((d4 - d3) / (d4 - d3 + d5 - d6)));
            float sum = va + vb + vc;
            if (!(sum > 0)) return MathF.Min(ap.LengthSquared(), MathF.Min(bp.LengthSquared(), cp.LengthSquared()));
            return Vector3.DistanceSquared(p, a + ab * (vb / sum) + ac * (vc / sum));
        }

        private static Vector3D D(Vector3 v) => new(v.X, v.Y, v.Z);
        private static double Dot(Vector3D a, Vector3D b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    }

    private readonly record struct Vector3D(double X, double Y, double Z)
    {
        public static Vector3D operator -(Vector3D a, Vector3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vector3D operator /(Vector3D a, double s) => new(a.X / s, a.Y / s, a.Z / s);
        public static Vector3D Cross(Vector3D a, Vector3D b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    }
}
