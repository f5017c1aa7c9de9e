using System.Numerics;

namespace Hearth.Rendering;

/// <summary>Reshapes a renderer's mesh just before it is drawn and gives its bounds meanwhile (skinning).</summary>
public interface IMeshDeformer
{
    /// <summary>World bounds that hold the mesh however it is about to be deformed.</summary>
    Bounds WorldBounds { get; }

    /// <summary>Brings <paramref name="mesh"/> (the renderer's mesh or one of its levels of detail) up to date; cheap when nothing moved.</summary>
    void Deform(Mesh mesh);

    /// <summary>Called before the renderer's level of detail is picked for a camera this far away (squared metres); levels may be made now.</summary>
    void BeforeDraw(float sqrDistance) { }
}

/// <summary>
/// One draw per material for a model made of posed parts. The opaque part meshes under a model root merge into one
/// mesh per material in the root's space; every vertex follows the one part it came from, and the positions are
/// skinned on the CPU from the part transforms when the model is drawn (only when a part moved). Blend-shape
/// weights set on the (now disabled) part renderers still morph their part: a part is re-morphed only when its
/// weights change. Part objects, names and transforms stay, so animation, colliders and pickers see no change.
/// A part object made inactive or destroyed takes its vertices out of the picture; a part renderer given a new
/// mesh or material is picked up at the next late update (the model is merged anew).
/// </summary>
public sealed class RigidSkin : Component
{
    private readonly List<Group> groups = new();
    private readonly List<PartSlot> parts = new();
    private Matrix4x4[] bones = Array.Empty<Matrix4x4>();

    /// <summary>The merged renderers, one per material (and shadow flags).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => groups.ConvertAll(g => g.Renderer);

    /// <summary>The part renderers that were merged (disabled; they keep their blend-shape weights).</summary>
    public IReadOnlyList<MeshRenderer> Parts => parts.ConvertAll(p => p.Renderer);

    /// <summary>
    /// Merges the opaque part renderers under <paramref name="modelRoot"/> into one renderer per material, on a child
    /// object named "Skin" (or "Skin.n"). Transparent parts stay as they are. Merging again rebuilds the merge.
    /// Returns null when there are fewer than two parts to merge.
    /// </summary>
    /// <remarks>
    /// With <paramref name="coarseShare"/> above 0 each merged renderer also gets levels of detail: a coarse one with
    /// about that share of the triangles, drawn once the model is small on screen, and a far one with a third of
    /// that; both are skinned and morphed from the same parts. They are made on a worker thread once the model is
    /// first drawn from nearly that far (a model only ever seen up close, a preview or a portrait, never pays for
    /// them; the full mesh draws until they are ready), or at once with <see cref="MakeLevels"/>.
    /// </remarks>
    public static RigidSkin? Merge(GameObject modelRoot, float coarseShare = DefaultCoarseShare)
    {
        var skin = modelRoot.GetComponent<RigidSkin>();
        if (skin is not null)
        {
            skin.coarseShare = coarseShare;
            skin.Rebuild();
            return skin;
        }
        var candidates = Candidates(modelRoot);
        if (candidates.Count < 2) return null;
        skin = modelRoot.AddComponent<RigidSkin>();
        skin.coarseShare = coarseShare;
        skin.Build(candidates);
        return skin;
    }

    /// <summary>Share of triangles the coarse level keeps by default.</summary>
    public const float DefaultCoarseShare = 0.4f;

    /// <summary>
    /// Each level takes over this many model sizes away (the coarse one when the model is about 60 pixels tall in a
    /// 720-line view, the far one at about 25), and keeps its surface within this share of the model's size.
    /// </summary>
    private static readonly (float DistancePerSize, float ShareOfCoarse, float MaxError)[] levels = { (10f, 1f, 0.025f), (25f, 0.35f, 0.06f) };

    private float coarseShare = DefaultCoarseShare;

    private static List<MeshRenderer> Candidates(GameObject root)
    {
        var list = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Deformer is not null || r.Mesh is not { } m || r.Material is not { } mat || m.Indices.Length < 3) continue;
            if (mat.Blend != BlendMode.Opaque || r.Kind != RenderKind.Normal || r.IsVegetationBatch) continue;
            if (!r.Enabled && !r.MergedAway) continue;
            list.Add(r);
        }
        return list;
    }

    /// <summary>Undoes the merge and merges again (parts added, meshes or materials swapped).</summary>
    public void Rebuild()
    {
        foreach (var g in groups)
            if (!g.Renderer.IsDestroyed) DestroyImmediate(g.Renderer.GameObject);
        groups.Clear();
        foreach (var p in parts)
        {
            if (p.Renderer.IsDestroyed) continue;
            p.Renderer.MergedAway = false;
            p.Renderer.Enabled = true;
        }
        parts.Clear();
        Build(Candidates(GameObject));
    }

    private void Build(List<MeshRenderer> candidates)
    {
        var byKey = new Dictionary<(Material, bool, bool), Group>();
        foreach (var r in candidates)
        {
            var key = (r.Material!, r.CastShadows, r.ReceiveShadows);
            if (!byKey.TryGetValue(key, out var g))
            {
                var go = new GameObject(groups.Count == 0 ? "Skin" : "Skin." + groups.Count) { Layer = r.GameObject.Layer };
                go.Transform.SetParent(Transform, false);
                var mr = go.AddComponent<MeshRenderer>();
                mr.Material = r.Material;
                mr.CastShadows = r.CastShadows;
                mr.ReceiveShadows = r.ReceiveShadows;
                g = new Group(mr);
                byKey[key] = g;
                groups.Add(g);
            }
            var slot = new PartSlot(r, parts.Count, g, g.Builder.Add(r.Mesh!, parts.Count));
            parts.Add(slot);
            r.MergedAway = true;
            r.Enabled = false;
        }
        bones = new Matrix4x4[parts.Count];
        foreach (var g in groups)
        {
            g.Mesh = g.Builder.ToMesh("Skin of " + GameObject.Name);
            g.Renderer.Mesh = g.Mesh;
            g.Renderer.Deformer = g;
            g.Owner = this;
        }
        foreach (var p in parts) p.Morph();
        for (int i = 0; i < bones.Length; i++) bones[i] = Bone(parts[i]);
        foreach (var g in groups)
        {
            g.Skin(bones, g.Mesh, force: true);
            if (coarseShare > 0f && coarseShare < 1f) g.RequestLevels(coarseShare);
        }
        if (groups.Count > 0) GameObject.engine.GetOrAddSystem<RigidSkins>().Add(this);
    }

    /// <summary>Part space to root space; all zero for a part that is hidden or gone.</summary>
    /// <remarks>
    /// Built from the local poses up to the root, so a model that only walks (its root moves) keeps exactly the
    /// same bones and is not skinned again.
    /// </remarks>
    private Matrix4x4 Bone(PartSlot p)
    {
        var r = p.Renderer;
        if (r.IsDestroyed || !r.GameObject.ActiveInHierarchy) return default;
        var m = Matrix4x4.Identity;
        for (var t = r.Transform; t != Transform; t = t.Parent)
        {
            if (t is null) return r.Transform.LocalToWorld * Transform.WorldToLocal;
            m *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }
        return m;
    }

    /// <summary>Makes the distance levels of every merged renderer now rather than when the model is first seen far away.</summary>
    public void MakeLevels()
    {
        foreach (var g in groups) g.MakeLevelsNow();
    }

    /// <summary>Re-morphs parts whose weights changed and skins every material's meshes (every level) to the current pose.</summary>
    public void Refresh()
    {
        UpdatePose();
        foreach (var g in groups)
        {
            g.Skin(bones, g.Mesh, force: false);
            foreach (var level in g.Levels) g.Skin(bones, level.Mesh, force: false);
        }
    }

    // Cheap enough to redo for every pass that draws the model: a matrix per part; the vertices move only when one changed.
    private void UpdatePose()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var p = parts[i];
            bones[i] = Bone(p);
            if (!p.Renderer.IsDestroyed && p.Renderer.WeightsVersion != p.MorphedVersion) p.Morph();
        }
    }

    /// <summary>
    /// Follows the part renderers: a material swapped on every part of a group (a new skin) moves to the merged
    /// renderer; another mesh or a mixed swap merges the model anew.
    /// </summary>
    internal void Sync()
    {
        foreach (var g in groups)
        {
            Material? wanted = null;
            bool mixed = false;
            foreach (var p in parts)
            {
                if (p.Group != g || p.Renderer.IsDestroyed) continue;
                if (!ReferenceEquals(p.Renderer.Mesh, p.Mesh))
                {
                    Rebuild();
                    return;
                }
                var m = p.Renderer.Material;
                if (wanted is null) wanted = m;
                else if (!ReferenceEquals(wanted, m)) mixed = true;
            }
            if (mixed)
            {
                Rebuild();
                return;
            }
            if (wanted is not null && !ReferenceEquals(wanted, g.Renderer.Material)) g.Renderer.Material = wanted;
        }
    }

    private sealed class PartSlot(MeshRenderer renderer, int index, Group group, (int Start, int[] Remap) range)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Mesh Mesh = renderer.Mesh!;
        public readonly int Index = index;
        public readonly Group Group = group;
        public readonly int Start = range.Start;

        /// <summary>Merged vertex (relative to <see cref="Start"/>) of each source vertex.</summary>
        public readonly int[] Remap = range.Remap;
        public int MorphedVersion = int.MinValue;

        public void Morph()
        {
            MorphedVersion = Renderer.WeightsVersion;
            var g = Group;
            var m = Mesh;
            int n = m.Vertices.Length;
            if (m.BlendShapes.Count == 0 || !BlendShapeMorph.AnyWeight(Renderer.BlendShapeWeights))
            {
                for (int i = 0; i < n; i++)
                {
                    g.LocalPositions[Start + Remap[i]] = m.Vertices[i];
                    g.LocalNormals[Start + Remap[i]] = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
                }
            }
            else
            {
                var pos = new Vector3[n];
                var nor = new Vector3[n];
                BlendShapeMorph.Apply(m, Renderer.BlendShapeWeights, pos, nor);
                bool hasN = m.Normals.Length == n;
                for (int i = 0; i < n; i++)
                {
                    g.LocalPositions[Start + Remap[i]] = pos[i];
                    g.LocalNormals[Start + Remap[i]] = hasN ? nor[i] : Vector3.UnitY;
                }
            }
            g.MorphVersion++;
        }
    }

    private sealed class Group(MeshRenderer renderer) : IMeshDeformer
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly SkinBuilder Builder = new();
        public RigidSkin Owner = null!;
        public Mesh Mesh = null!;
        public Vector3[] LocalPositions => Builder.Positions;
        public Vector3[] LocalNormals => Builder.Normals;
        public int MorphVersion;
        public readonly List<CoarseLevel> Levels = new();
        private readonly Posed full = new();

        public Bounds WorldBounds
        {
            get
            {
                // The parts' own bounds (every shape at full weight) around their current poses.
                bool any = false;
                Bounds b = default;
                foreach (var p in Owner.parts)
                {
                    if (p.Group != this || p.Renderer.IsDestroyed || !p.Renderer.GameObject.ActiveInHierarchy) continue;
                    var pb = p.Renderer.Bounds;
                    if (!any) b = pb;
                    else b.Encapsulate(pb);
                    any = true;
                }
                return any ? b : new Bounds(Owner.Transform.Position, Vector3.Zero);
            }
        }

        private float pendingShare, coarseDistance, posedSize;
        private Task<Procedural.SimplifiedMesh?[]>? making;

        /// <summary>Levels to make once the model is drawn from near the coarse level's distance.</summary>
        public void RequestLevels(float share)
        {
            float size = SizeOf(Mesh.Vertices);
            if (size <= 0f) return;
            pendingShare = share;
            posedSize = size;
            coarseDistance = MathF.Max(size * levels[0].DistancePerSize, 12f);
        }

        public void BeforeDraw(float sqrDistance)
        {
            if (making is { IsCompleted: true }) Install();
            if (pendingShare <= 0f) return;
            // A little early, so the level is ready by the time it is drawn whatever the quality level's bias.
            float soon = coarseDistance * Renderer.GameObject.engine.RenderWorld.Quality.LodBias * 0.7f;
            if (sqrDistance < soon * soon) return;
            StartLevels();
        }

        /// <summary>Makes the levels now, waiting for any being made.</summary>
        public void MakeLevelsNow()
        {
            StartLevels();
            if (making is null) return;
            try
            {
                making.Wait();
            }
            catch (AggregateException)
            {
                // Reported by Install.
            }
            Install();
        }

        /// <summary>
        /// Simplifies the merged parts in their own spaces (a vertex never leaves its part) on a worker thread, from
        /// a copy of their current shapes; the model keeps drawing its full mesh meanwhile.
        /// </summary>
        private void StartLevels()
        {
            if (pendingShare <= 0f) return;
            float share = pendingShare;
            pendingShare = 0f;
            var rest = new Mesh("rest")
            {
                Vertices = (Vector3[])Builder.Positions.Clone(),
                Normals = (Vector3[])Builder.Normals.Clone(),
                Colors = Mesh.Colors,
                Uvs = Mesh.Uvs,
                Indices = Mesh.Indices,
            };
            rest.RecalculateBounds();
            // Error is measured against the model as posed, not the parts piled up at their own origins.
            float restDiagonal = rest.Bounds.Size.Length();
            if (restDiagonal <= 0f) return;
            float errorScale = posedSize / restDiagonal;
            var boneOf = Builder.BoneOf;
            making = Task.Run(() => LevelCache.Get(rest, boneOf, share, errorScale));
        }

        /// <summary>Hands the made levels to the renderer. A level that would save little was left out.</summary>
        private void Install()
        {
            var task = making!;
            making = null;
            if (!task.IsCompletedSuccessfully)
            {
                Log.Warning($"Levels of detail for {Mesh.Name} could not be made: {task.Exception?.GetBaseException().Message}");
                return;
            }
            if (Owner.IsDestroyed) return;
            var simplified = task.Result;
            var lods = new List<MeshLod>();
            for (int i = 0; i < levels.Length; i++)
            {
                if (simplified[i] is not { } made) continue;
                var template = made.Mesh;
                // Shared with every model merged alike: the corners' colours, UVs, faces and rest normals are only read.
                var m = new Mesh($"{Mesh.Name} (level {lods.Count + 1})")
                {
                    Vertices = new Vector3[template.Vertices.Length],
                    Normals = new Vector3[template.Vertices.Length],
                    Colors = template.Colors,
                    Uvs = template.Uvs,
                    Indices = template.Indices,
                    Dynamic = true,
                };
                Levels.Add(new CoarseLevel(m, made.SourceVertex, template.Normals));
                Skin(Owner.bones, m, force: true);
                m.RecalculateBounds();
                lods.Add(new MeshLod(m, MathF.Max(posedSize * levels[i].DistancePerSize, 12f)));
            }
            Renderer.Lods = lods.ToArray();
        }

        public void Deform(Mesh mesh)
        {
            if (Owner.IsDestroyed) return;
            Owner.UpdatePose();
            Skin(Owner.bones, mesh, force: false, throttle: true);
        }

        /// <summary>Poses <paramref name="target"/> (the full mesh or the coarse level) when a part it uses moved or was re-morphed.</summary>
        public void Skin(Matrix4x4[] bones, Mesh target, bool force, bool throttle = false)
        {
            CoarseLevel? coarse = null;
            foreach (var level in Levels)
                if (ReferenceEquals(target, level.Mesh)) coarse = level;
            var state = coarse?.Posed ?? full;
            if (!force && !state.Moved(bones, Builder.BonesUsed, MorphVersion)) return;
            if (coarse is not null && throttle)
            {
                // Far away, limbs posed every other frame are not told from every frame; models take turns.
                int frame = Hearth.Timing.Time.FrameCount;
                if (frame - coarse.SkinnedFrame < 2 && ((frame ^ Owner.GetHashCode()) & 1) != 0) return;
                coarse.SkinnedFrame = frame;
            }
            var boneOf = Builder.BoneOf;
            var src = Builder.Positions;
            var dst = target.Vertices;
            var dstN = target.Normals;
            if (coarse is null)
            {
                var srcN = Builder.Normals;
                for (int i = 0; i < dst.Length; i++)
                {
                    ref readonly var m = ref bones[boneOf[i]];
                    dst[i] = Vector3.Transform(src[i], m);
                    dstN[i] = Normal(srcN[i], m);
                }
            }
            else
            {
                var from = coarse.SourceVertex;
                var srcN = coarse.RestNormals;
                for (int i = 0; i < dst.Length; i++)
                {
                    int v = from[i];
                    ref readonly var m = ref bones[boneOf[v]];
                    dst[i] = Vector3.Transform(src[v], m);
                    dstN[i] = Normal(srcN[i], m);
                }
            }
            state.Remember(bones, Builder.BonesUsed, MorphVersion);
            target.MarkPositionsChanged();
        }

        private static Vector3 Normal(Vector3 n, in Matrix4x4 m)
        {
            n = Vector3.TransformNormal(n, m);
            float len = n.LengthSquared();
            return len > 1e-20f ? n / MathF.Sqrt(len) : n;
        }

        private static float SizeOf(Vector3[] points)
        {
            if (points.Length == 0) return 0f;
            Vector3 lo = points[0], hi = points[0];
            foreach (var p in points)
            {
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            var size = hi - lo;
            return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
    }

    /// <summary>
    /// Simplified levels by the merged mesh they came from: every wolf of a pack merges to the same mesh, so only
    /// the first one built pays for simplifying it (several milliseconds a model).
    /// </summary>
    private static class LevelCache
    {
        private const int MaxEntries = 256;
        private static readonly Dictionary<int, List<Entry>> entries = new();
        private static int count;

        private sealed record Entry(Vector3[] Positions, Vector3[] Normals, Color32[]? Colors, Vector2[]? Uvs, int[] Indices, int[] Groups, float Share, float ErrorScale, Procedural.SimplifiedMesh?[] Levels)
        {
            public bool Matches(Mesh m, int[] groups, float share, float errorScale) =>
                Share == share && ErrorScale == errorScale && Positions.AsSpan().SequenceEqual(m.Vertices) && Normals.AsSpan().SequenceEqual(m.Normals)
                && Indices.AsSpan().SequenceEqual(m.Indices) && Groups.AsSpan().SequenceEqual(groups)
                && Same(Colors, m.Colors) && Same(Uvs, m.Uvs);

            private static bool Same<T>(T[]? a, T[]? b) where T : IEquatable<T> => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);
        }

        /// <summary>Each level's simplified mesh, or null where a level would save too little.</summary>
        public static Procedural.SimplifiedMesh?[] Get(Mesh rest, int[] groups, float share, float errorScale)
        {
            var h = new HashCode();
            foreach (var v in rest.Vertices) h.Add(v);
            foreach (int i in rest.Indices) h.Add(i);
            h.Add(share);
            h.Add(errorScale);
            int key = h.ToHashCode();
            lock (entries)
            {
                if (entries.TryGetValue(key, out var list))
                    foreach (var e in list)
                        if (e.Matches(rest, groups, share, errorScale)) return e.Levels;
            }
            var made = new Procedural.SimplifiedMesh?[levels.Length];
            int previous = rest.TriangleCount;
            for (int i = 0; i < levels.Length; i++)
            {
                var (_, shareOfCoarse, maxError) = levels[i];
                var s = Procedural.MeshSimplifier.Simplify(rest, share * shareOfCoarse, maxError * errorScale, groups);
                if (s.Mesh.TriangleCount == 0 || s.Mesh.TriangleCount > previous * 0.8f) continue;
                previous = s.Mesh.TriangleCount;
                made[i] = s;
            }
            var entry = new Entry((Vector3[])rest.Vertices.Clone(), (Vector3[])rest.Normals.Clone(), (Color32[]?)rest.Colors?.Clone(), (Vector2[]?)rest.Uvs?.Clone(),
                (int[])rest.Indices.Clone(), (int[])groups.Clone(), share, errorScale, made);
            lock (entries)
            {
                if (count >= MaxEntries)
                {
                    entries.Clear();
                    count = 0;
                }
                if (!entries.TryGetValue(key, out var list)) entries[key] = list = new List<Entry>();
                list.Add(entry);
                count++;
            }
            return made;
        }
    }

    /// <summary>A merged mesh's far level: each vertex takes its position from one merged vertex, so it follows that part.</summary>
    private sealed class CoarseLevel(Mesh mesh, int[] sourceVertex, Vector3[] restNormals)
    {
        public readonly Mesh Mesh = mesh;
        public readonly int[] SourceVertex = sourceVertex;
        public readonly Vector3[] RestNormals = restNormals;
        public readonly Posed Posed = new();
        public int SkinnedFrame = int.MinValue / 2;
    }

    /// <summary>The bones and morphs a mesh was last skinned with, so an unmoved model is not skinned again.</summary>
    private sealed class Posed
    {
        private Matrix4x4[] skinnedWith = Array.Empty<Matrix4x4>();
        private int morphVersion = int.MinValue;

        public bool Moved(Matrix4x4[] bones, int[] used, int morphs)
        {
            if (skinnedWith.Length != bones.Length || morphs != morphVersion) return true;
            foreach (int b in used)
                if (bones[b] != skinnedWith[b]) return true;
            return false;
        }

        public void Remember(Matrix4x4[] bones, int[] used, int morphs)
        {
            if (skinnedWith.Length != bones.Length) skinnedWith = new Matrix4x4[bones.Length];
            foreach (int b in used) skinnedWith[b] = bones[b];
            morphVersion = morphs;
        }
    }

    /// <summary>Collects the part meshes of one material, sharing identical corners within a part.</summary>
    private sealed class SkinBuilder
    {
        // Gathering lists, let go once the mesh is made: a model keeps only the arrays.
        private List<Vector3> positions = new(), normals = new();
        private List<Color32> colors = new();
        private List<Vector2> uvs = new();
        private List<int> boneOf = new(), indices = new();
        private SortedSet<int> bonesUsed = new();
        private bool anyUv;

        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public int[] BoneOf = Array.Empty<int>();
        public int[] BonesUsed = Array.Empty<int>();

        public (int Start, int[] Remap) Add(Mesh m, int bone)
        {
            int start = positions.Count;
            int n = m.Vertices.Length;
            var remap = new int[n];
            var seen = new Dictionary<(Vector3, Vector3, Color32, Vector2, int), int>(n);
            bool hasN = m.Normals.Length == n, hasC = m.Colors?.Length == n, hasUv = m.Uvs?.Length == n;
            anyUv |= hasUv;
            for (int i = 0; i < n; i++)
            {
                var nor = hasN ? m.Normals[i] : Vector3.UnitY;
                var col = hasC ? m.Colors![i] : Color32.White;
                var uv = hasUv ? m.Uvs![i] : Vector2.Zero;
                // Corners that morph differently must stay apart.
                var key = (m.Vertices[i], nor, col, uv, DeltaHash(m, i));
                if (!seen.TryGetValue(key, out int at))
                {
                    at = positions.Count - start;
                    seen[key] = at;
                    positions.Add(m.Vertices[i]);
                    normals.Add(nor);
                    colors.Add(col);
                    uvs.Add(uv);
                    boneOf.Add(bone);
                }
                remap[i] = at;
            }
            foreach (int idx in m.Indices) indices.Add(start + remap[idx]);
            bonesUsed.Add(bone);
            return (start, remap);
        }

        private static int DeltaHash(Mesh m, int i)
        {
            if (m.BlendShapes.Count == 0) return 0;
            var h = new HashCode();
            foreach (var s in m.BlendShapes)
            {
                if (i < s.DeltaVertices.Length) h.Add(s.DeltaVertices[i]);
                if (s.DeltaNormals is { } dn && i < dn.Length) h.Add(dn[i]);
            }
            return h.ToHashCode();
        }

        public Mesh ToMesh(string name)
        {
            Positions = positions.ToArray();
            Normals = normals.ToArray();
            BoneOf = boneOf.ToArray();
            BonesUsed = bonesUsed.ToArray();
            var mesh = new Mesh(name)
            {
                Vertices = (Vector3[])Positions.Clone(),
                Normals = (Vector3[])Normals.Clone(),
                Colors = colors.ToArray(),
                Uvs = anyUv ? PrimitiveMeshBuilder.UvsOrNone(uvs) : null,
                Indices = indices.ToArray(),
                Dynamic = true,
            };
            mesh.RecalculateBounds();
            positions = normals = [];
            colors = [];
            uvs = [];
            boneOf = indices = [];
            bonesUsed = [];
            return mesh;
        }
    }
}

/// <summary>Re-merges rigid skins whose parts were given another mesh or material, before the frame is drawn.</summary>
public sealed class RigidSkins : EngineSystem
{
    private readonly List<RigidSkin> skins = new();

    public override int Order => 990;

    internal void Add(RigidSkin s)
    {
        if (!skins.Contains(s)) skins.Add(s);
    }

    /// <summary>Makes every live skin's distance levels now (see <see cref="RigidSkin.MakeLevels"/>): a loading step, so none is made in play.</summary>
    public void MakeLevels()
    {
        foreach (var s in skins)
            if (!s.IsDestroyed) s.MakeLevels();
    }

    public override void LateUpdate()
    {
        for (int i = skins.Count - 1; i >= 0; i--)
        {
            var s = skins[i];
            if (s.IsDestroyed)
            {
                skins.RemoveAt(i);
                continue;
            }
            // Pooled models wait hidden in numbers (most of the skins at any time): they catch up once shown,
            // at the late update of the frame that shows them, before it is drawn.
            if (!s.GameObject.ActiveInHierarchy) continue;
            s.Sync();
        }
    }
}
