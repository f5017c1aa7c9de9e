/*
 * Prints a memory report from four sources: the garbage collector, the mesh arrays reachable from
 * the scene and the model cache, the backend's storage counters and the kernel's list of mappings.
 * Meshes are counted through one shared set, so each is charged once, to the first group that
 * reaches it, and the order of the passes decides the grouping. On Linux the C heap is then
 * trimmed and the kernel's figures are printed again, to show how much was only free memory being
 * held.
 */
using System.Runtime.CompilerServices;
using Hearth;
using Hearth.Raylib;
using Hearth.Rendering;

namespace Orvessa.Bench;

/// <summary>
/// Where the process's memory is: the runtime's heap, the mesh data the scene holds (by the root object that draws
/// it), the backend's copies on the GPU side, and the kernel's view (anonymous, the C heap, mapped files).
/// </summary>
internal static class MemoryCensus
{
    public static void Print(RaylibBackend backend)
    {
        // These figures describe the latest collection, not the heap at this very moment.
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        Console.WriteLine($"  managed: heap {gc.HeapSizeBytes / 1048576.0:F1} MB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MB, " +
                          $"fragmented {gc.FragmentedBytes / 1048576.0:F1} MB");

        // Compared by reference: two meshes with equal content take memory twice and must both
        // count.
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var byRoot = new Dictionary<string, (int Meshes, long Vertices, long Bytes, long ColorBytes, long UvBytes)>();
        // Count reads this name, so each pass below sets it before counting.
        string root = "";
        void Count(Mesh? m)
        {
            {
                if (m is null || !seen.Add(m)) return;
                var e = byRoot.GetValueOrDefault(root);
                long colors = (m.Colors?.Length ?? 0) * (long)Unsafe.SizeOf<Color32>();
                long uvs = (m.Uvs?.Length ?? 0) * 8L;
                // Positions and normals take 12 bytes each, UVs 8 and indices 4. A mesh of 1000
                // vertices and 3000 indices, without colours or UVs, comes to 12,000 + 12,000 +
                // 12,000 = 36,000 bytes. Blend shapes are added below.
                long bytes = m.Vertices.Length * 12L + m.Normals.Length * 12L + colors + uvs + m.Indices.Length * 4L;
                foreach (var b in m.BlendShapes) bytes += b.DeltaVertices.Length * 12L + (b.DeltaNormals?.Length ?? 0) * 12L;
                byRoot[root] = (e.Meshes + 1, e.Vertices + m.Vertices.Length, e.Bytes + bytes, e.ColorBytes + colors, e.UvBytes + uvs);
            }
        }
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(includeInactive: true))
        {
            var top = r.Transform.Root;
            // A part deep under the World root is named after its ancestor directly below that
            // root; a renderer on the root itself stays under "World".
            root = top.GameObject.Name;
            // The world's parts one level down: terrain, scenery, each village.
            if (root == "World")
                for (var t = r.Transform; t.Parent is { } p; t = p)
                    if (p == top) root = "World/" + t.GameObject.Name;
            Count(r.Mesh);
            foreach (var l in r.Lods) Count(l.Mesh);
        }
        // Terrain levels no renderer shows now (the others were counted with their renderer).
        root = "World/Terrain, other levels";
        // Must follow the renderers' pass: levels in use are already in the set, so only the
        // hidden ones land in this group.
        foreach (var lod in EngineObject.FindObjectsOfType<Vantorin.Content.Scenes.World.TerrainLod>(includeInactive: true))
            foreach (var (_, chunk) in lod.Chunks)
                foreach (var m in chunk.Lods) Count(m);
        root = "(model cache, not drawn)";
        // Last for the same reason: only cached meshes that nothing above reached are added here.
        foreach (var m in Vantorin.Content.Models.ModelKit.CachedMeshes) Count(m);
        long total = byRoot.Values.Sum(v => v.Bytes);
        Console.WriteLine($"  mesh arrays of renderers and the model cache: {total / 1048576.0:F1} MB in {seen.Count} meshes (by the root object that draws them):");
        // Only the 14 largest groups are listed, while the total above covers them all.
        foreach (var (name, v) in byRoot.OrderByDescending(kv => kv.Value.Bytes).Take(14))
            Console.WriteLine($"    {name,-24} {v.Bytes / 1048576.0,7:F1} MB  {v.Meshes,5} meshes  {v.Vertices / 1000,6} k vertices  (colours {v.ColorBytes / 1048576.0:F1}, UVs {v.UvBytes / 1048576.0:F1})");

        var g = backend.Storage;
        Console.WriteLine($"  backend: {g.Meshes} meshes on the GPU side, {g.MeshGpuBytes / 1048576.0:F1} MB in GL buffers; " +
                          $"{g.Textures} textures {g.TextureBytes / 1048576.0:F1} MB, {g.Targets} render targets {g.TargetBytes / 1048576.0:F1} MB, shadow map {g.ShadowMapBytes / 1048576.0:F1} MB");

        PrintKernelView();
        if (OperatingSystem.IsLinux())
        {
            malloc_trim(0);
            Console.WriteLine("  after handing the C heap's free pages back:");
            PrintKernelView();
        }
    }

    /// <summary>
    /// A glibc call that returns free heap pages to the kernel. It is reached only behind the Linux
    /// check.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int malloc_trim(nuint pad);

    private static void PrintKernelView()
    {
        string path = $"/proc/{Environment.ProcessId}/smaps";
        // Systems without this file print nothing.
        if (!File.Exists(path)) return;
        long anon = 0, brk = 0, files = 0, other = 0;
        var byFile = new Dictionary<string, long>();
        // A mapping's name stands on its header line and its sizes on the lines after it, so the
        // name is carried from one to the other.
        string name = "";
        foreach (var line in File.ReadLines(path))
        {
            if (IsHeader(line))
            {
                // At most six fields, so a path with spaces stays whole in the last. A mapping
                // without a name has only five and counts as anonymous.
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length >= 6 ? parts[5].Trim() : "";
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            // For "Rss:     132 kB" the label is cut, the unit's letters are trimmed from the end,
            // and 132 is parsed.
            long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim());
            if (name == "") anon += kb;
            else if (name == "[heap]") brk += kb;
            else if (name.StartsWith('/') || name.StartsWith("memfd:", StringComparison.Ordinal))
            {
                files += kb;
                // Keyed by file name alone, so the several mappings of one library add up to one
                // entry.
                string key = Path.GetFileName(name);
                byFile[key] = byFile.GetValueOrDefault(key) + kb;
            }
            else other += kb;
        }
        Console.WriteLine($"  kernel: anonymous {anon / 1024.0:F0} MB, C heap {brk / 1024.0:F0} MB, files {files / 1024.0:F0} MB, other {other / 1024.0:F0} MB");
        Console.WriteLine("    files: " + string.Join(", ", byFile.OrderByDescending(kv => kv.Value).Take(6).Select(kv => $"{kv.Key} {kv.Value / 1024.0:F0} MB")));
    }

    // "55d0c0a00000-55d0c0b00000 rw-p 00000000 00:00 0   [heap]"
    private static bool IsHeader(string line)
    {
        // Size lines such as "Rss:" have no dash, which gives -1 and fails the test; a header
        // needs lowercase hex digits from its start up to the dash.
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        return dash > 0 && space > dash && line.AsSpan(0, dash).ContainsAnyExcept("0123456789abcdef") == false;
    }
}
