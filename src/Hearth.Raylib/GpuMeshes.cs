using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using HMesh = Hearth.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Hearth.Raylib;

/// <summary>A mesh on the GPU. Raylib indexes with 16 bits, so bigger meshes are uploaded unindexed.</summary>
internal sealed class GpuMesh
{
    public RMesh Mesh;
    public int Version;
    public int LastUsedFrame;
    public int WeightsVersion = -1;
    public int PositionsVersion;

    /// <summary>The other copy of a streamed mesh (see SceneRenderer.PrepareDynamic).</summary>
    public GpuMesh? Twin;

    /// <summary>For unindexed uploads: the source vertex of each uploaded vertex.</summary>
    public int[]? ExpandMap;
    public bool Dynamic;

    /// <summary>Bytes in GL's buffers (raylib keeps no copy on the CPU side).</summary>
    public long GpuBytes;
    public Vector3[]? MorphPositions, MorphNormals, UploadPositions, UploadNormals;
}

/// <summary>
/// Uploads engine meshes. The engine's front faces wind clockwise in a left-handed world; the backend mirrors Z in
/// the view transform, which keeps the on-screen winding, so the triangles are reversed here for GL's
/// counter-clockwise front faces.
/// </summary>
internal static unsafe class GpuMeshes
{
    public static GpuMesh Upload(HMesh source, bool dynamic, Vector3[]? positions = null, Vector3[]? normals = null)
    {
        var gpu = spare.Count > 0 ? spare.Pop() : new GpuMesh();
        gpu.Version = source.Version;
        gpu.Dynamic = dynamic;
        var verts = positions ?? source.Vertices;
        var norms = normals ?? source.Normals;
        int welded = dynamic ? -1 : Weld(source, verts, norms);
        // Streamed meshes rewrite their normals as floats; the others pack them into four bytes.
        bool pack = !dynamic;
        gpu.Mesh = welded < 0
            ? Build(source, verts, norms, null, null, verts.Length, pack, out gpu.ExpandMap)
            : Build(source, verts, norms, weldRemap, weldFirst, welded, pack, out gpu.ExpandMap);
        gpu.GpuBytes = UploadWithoutCopy(ref gpu.Mesh, dynamic);
        if (pack) gpu.GpuBytes += AttachPackedNormals(ref gpu.Mesh);
        return gpu;
    }

    // Scratch for welding, kept between uploads (all on the render thread) so an upload during play allocates nothing.
    private static readonly Dictionary<(Vector3, Vector3, Color32, Vector2), int> weldMap = new();
    private static int[] weldRemap = Array.Empty<int>(), weldFirst = Array.Empty<int>();
    private const int WeldReserve = 16_384;

    /// <summary>
    /// Shares identical corners (position, normal, colour, UV). Flat-shaded builders give every triangle its own
    /// corners; a software renderer shades vertices on one thread, so a quad costs four instead of six. Returns the
    /// number of shared vertices (weldRemap maps each source vertex to one, weldFirst each one to its first source
    /// vertex), or -1 when welding saves too little to be worth it.
    /// </summary>
    private static int Weld(HMesh m, Vector3[] verts, Vector3[] normals)
    {
        int n = verts.Length;
        if (n < 6 || normals.Length != n) return -1;
        var colors = m.Colors is { } c && c.Length == n ? c : null;
        var uvs = m.Uvs is { } u && u.Length == n ? u : null;
        if (weldRemap.Length < n)
        {
            weldRemap = new int[Math.Max(n, weldRemap.Length * 2)];
            weldFirst = new int[weldRemap.Length];
        }
        var map = weldMap;
        map.Clear();
        map.EnsureCapacity(n);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var key = (verts[i], normals[i], colors?[i] ?? default, uvs?[i] ?? default);
            if (!map.TryGetValue(key, out int at))
            {
                at = count++;
                map[key] = at;
                weldFirst[at] = i;
            }
            weldRemap[i] = at;
        }
        // A huge mesh would keep a huge table alive.
        if (n > 200_000) map.TrimExcess(0);
        return count > n * 0.9f ? -1 : count;
    }

    /// <summary>
    /// Fills raylib's buffers: <paramref name="vertexCount"/> vertices, each read from source vertex
    /// <paramref name="first"/>[i] (or i), triangles through <paramref name="remap"/> when welded.
    /// </summary>
    private static RMesh Build(HMesh m, Vector3[] verts, Vector3[] normals, int[]? remap, int[]? first, int vertexCount, bool pack, out int[]? expandMap)
    {
        var idx = m.Indices;
        bool indexed = vertexCount <= ushort.MaxValue;
        if (!indexed)
        {
            // Unindexed, welding saves nothing: every corner is its own vertex.
            remap = null;
            first = null;
        }
        int vc = indexed ? vertexCount : idx.Length;
        var mesh = new RMesh(vc, idx.Length / 3);
        mesh.AllocVertices();
        if (pack)
        {
            if (packedNormals.Length < vc) packedNormals = new uint[Math.Max(vc, packedNormals.Length * 2)];
        }
        else mesh.AllocNormals();
        mesh.AllocColors();
        var uvs = m.Uvs;
        bool hasUv = uvs is not null && uvs.Length == verts.Length;
        if (hasUv) mesh.AllocTexCoords();
        expandMap = null;
        if (indexed)
        {
            mesh.AllocIndices();
            var ind = mesh.IndicesAs<ushort>();
            if (remap is null)
            {
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    ind[t] = (ushort)idx[t];
                    ind[t + 1] = (ushort)idx[t + 2];
                    ind[t + 2] = (ushort)idx[t + 1];
                }
            }
            else
            {
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    ind[t] = (ushort)remap[idx[t]];
                    ind[t + 1] = (ushort)remap[idx[t + 2]];
                    ind[t + 2] = (ushort)remap[idx[t + 1]];
                }
            }
        }
        else
        {
            expandMap = new int[vc];
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                expandMap[t] = idx[t];
                expandMap[t + 1] = idx[t + 2];
                expandMap[t + 2] = idx[t + 1];
            }
        }
        var pos = mesh.VerticesAs<Vector3>();
        var nor = pack ? default : mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var uv = hasUv ? mesh.TexCoordsAs<Vector2>() : default;
        var colors = m.Colors;
        bool hasN = normals.Length == verts.Length;
        bool hasC = colors is not null && colors.Length == verts.Length;
        for (int i = 0; i < vc; i++)
        {
            int s = expandMap is not null ? expandMap[i] : first is not null ? first[i] : i;
            pos[i] = verts[s];
            var n = hasN ? normals[s] : Vector3.UnitY;
            if (pack) packedNormals[i] = PackNormal(n);
            else nor[i] = n;
            col[i] = hasC ? new Raylib_cs.Color(colors![s].R, colors[s].G, colors[s].B, colors[s].A) : new Raylib_cs.Color(255, 255, 255, 255);
            if (hasUv) uv[i] = uvs![s];
        }
        return mesh;
    }

    /// <summary>Rewrites positions and normals of a dynamic upload (blend-shape morphs).</summary>
    public static void UpdatePositions(GpuMesh gpu, Vector3[] positions, Vector3[] normals)
    {
        var map = gpu.ExpandMap;
        Vector3[] p = positions, n = normals;
        if (map is not null)
        {
            gpu.UploadPositions ??= new Vector3[map.Length];
            gpu.UploadNormals ??= new Vector3[map.Length];
            for (int i = 0; i < map.Length; i++)
            {
                gpu.UploadPositions[i] = positions[map[i]];
                gpu.UploadNormals[i] = normals.Length > map[i] ? normals[map[i]] : Vector3.UnitY;
            }
            p = gpu.UploadPositions;
            n = gpu.UploadNormals;
        }
        int count = gpu.Mesh.VertexCount;
        fixed (Vector3* pp = p) Raylib_cs.Raylib.UpdateMeshBuffer(gpu.Mesh, 0, pp, count * 12, 0);
        if (n.Length >= count)
            fixed (Vector3* np = n) Raylib_cs.Raylib.UpdateMeshBuffer(gpu.Mesh, 2, np, count * 12, 0);
    }

    /// <summary>Frees the GPU copy; its record is kept for the next upload, so a mesh seen again allocates nothing.</summary>
    public static void Unload(GpuMesh gpu)
    {
        UnloadUploaded(gpu.Mesh);
        gpu.Mesh = default;
        gpu.LastUsedFrame = 0;
        gpu.WeightsVersion = -1;
        gpu.PositionsVersion = 0;
        gpu.Twin = null;
        gpu.ExpandMap = null;
        gpu.UploadPositions = gpu.UploadNormals = null;
        // The morph buffers are sized again when a mesh of another size uses the record.
        spare.Push(gpu);
    }

    /// <summary>Records made ahead, so that the first uploads in play allocate nothing either.</summary>
    public static void Reserve(int count)
    {
        // The weld tables too, for meshes up to a size well above the world's batches (6,656 corners at most at
        // High), so a bigger batch first seen in play does not grow them.
        if (weldRemap.Length < WeldReserve)
        {
            weldMap.EnsureCapacity(WeldReserve);
            weldRemap = new int[WeldReserve];
            weldFirst = new int[WeldReserve];
            // The first unload in play would bind raylib's entry point then (40 B on the frame).
            Marshal.Prelink(typeof(Raylib_cs.Raylib).GetMethod(nameof(Raylib_cs.Raylib.UnloadMesh))!);
        }
        // Room for records coming back as well, so that unloads do not grow the stack either.
        spare.EnsureCapacity(count * 4);
        while (spare.Count < count) spare.Push(new GpuMesh());
    }

    private static readonly Stack<GpuMesh> spare = new();

    // Never read: raylib only asks whether a mesh has indices to pick an indexed draw from its element buffer.
    private static readonly ushort* IndexedMark = (ushort*)NativeMemory.Alloc(sizeof(ushort));

    /// <summary>
    /// Uploads raylib's buffers and frees its CPU copies of them: the buffers are all a draw or a streamed update
    /// uses. The index pointer stays set to a mark, since raylib draws a mesh without one unindexed. Returns the
    /// bytes uploaded. Free the mesh with <see cref="UnloadUploaded"/>.
    /// </summary>
    public static long UploadWithoutCopy(ref RMesh mesh, bool dynamic)
    {
        Raylib_cs.Raylib.UploadMesh(ref mesh, dynamic);
        long bytes = mesh.VertexCount * (12L + (mesh.Normals is null ? 0 : 12) + (mesh.Colors is null ? 0 : 4) + (mesh.TexCoords is null ? 0 : 8))
                     + (mesh.Indices is null ? 0 : mesh.TriangleCount * 6L);
        Free(ref mesh.Vertices);
        Free(ref mesh.Normals);
        Free(ref mesh.Colors);
        Free(ref mesh.TexCoords);
        if (mesh.Indices is not null)
        {
            Raylib_cs.Raylib.MemFree(mesh.Indices);
            mesh.Indices = IndexedMark;
        }
        return bytes;
    }

    // Normals of the last static upload, packed (see PackNormal); kept between uploads like the weld tables.
    private static uint[] packedNormals = Array.Empty<uint>();

    private const int NormalLocation = 2;
    private const int SignedPacked1010102 = 0x8D9F;

    /// <summary>
    /// A unit normal as three signed 10-bit fractions (x in the low bits, then y, z), the layout GL reads as a
    /// normalized 2_10_10_10 attribute: four bytes instead of twelve, to a 500th of a unit.
    /// </summary>
    public static uint PackNormal(Vector3 n)
    {
        static uint Part(float v) => (uint)((int)MathF.Round(Math.Clamp(v, -1f, 1f) * 511f) & 0x3FF);
        return Part(n.X) | Part(n.Y) << 10 | Part(n.Z) << 20;
    }

    /// <summary>The normal <see cref="PackNormal"/> stored, as GL gives it to the shader.</summary>
    public static Vector3 UnpackNormal(uint p)
    {
        static float Part(uint bits) => Math.Max(((int)(bits << 22) >> 22) / 511f, -1f);
        return new Vector3(Part(p), Part(p >> 10), Part(p >> 20));
    }

    /// <summary>
    /// Gives an uploaded mesh its normals from <see cref="packedNormals"/>, in raylib's normal slot so unloading
    /// frees them with the rest. Returns the bytes uploaded.
    /// </summary>
    private static long AttachPackedNormals(ref RMesh mesh)
    {
        int bytes = mesh.VertexCount * sizeof(uint);
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (uint* p = packedNormals) mesh.VboId[NormalLocation] = Rlgl.LoadVertexBuffer(p, bytes, false);
        Rlgl.SetVertexAttribute(NormalLocation, 4, SignedPacked1010102, true, 0, 0);
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.DisableVertexArray();
        return bytes;
    }

    public static void UnloadUploaded(RMesh mesh)
    {
        if (mesh.Indices == IndexedMark) mesh.Indices = null;
        Raylib_cs.Raylib.UnloadMesh(mesh);
    }

    private static void Free<T>(ref T* data) where T : unmanaged
    {
        if (data is null) return;
        Raylib_cs.Raylib.MemFree(data);
        data = null;
    }

    /// <summary>Attribute slots 12..15 carry the instance matrix; nothing else reads them.</summary>
    public const uint InstanceLocation = 12;

    /// <summary>
    /// raylib leaves the instance matrix attributes switched on in the mesh's vertex array after an instanced
    /// draw, pointing at a buffer it has already freed; switch them off so the next plain draw of the mesh is clean.
    /// </summary>
    public static void AfterInstanced(RMesh mesh)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.DisableVertexAttribute(InstanceLocation + i);
            Rlgl.SetVertexAttributeDivisor(InstanceLocation + i, 0);
        }
        Rlgl.DisableVertexArray();
    }

    public static Raylib_cs.Color ToRaylib(Hearth.Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
