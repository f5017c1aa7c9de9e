/*
 * Checks a mesh's arrays for consistency and returns the problems as text, an empty list meaning
 * none were found. Array lengths, indices and normals come first, because the winding check reads
 * vertices and normals by index and runs only if nothing was wrong before it.
 */
using System.Numerics;
using Hearth.Rendering;

namespace Orvessa.Tests.Models;

internal static class MeshChecks
{
    /// <summary>Problems with a mesh's arrays: index range, array lengths, unit normals, winding against normals.</summary>
    public static List<string> Problems(Mesh m)
    {
        var p = new List<string>();
        int n = m.Vertices.Length;
        if (m.Indices.Length % 3 != 0) p.Add($"{m.Name}: index count {m.Indices.Length} is not a multiple of 3");
        if (m.Normals.Length != n) p.Add($"{m.Name}: {m.Normals.Length} normals for {n} vertices");
        if (m.Colors is { } c && c.Length != n) p.Add($"{m.Name}: {c.Length} colours for {n} vertices");
        if (m.Uvs is { } u && u.Length != n) p.Add($"{m.Name}: {u.Length} uvs for {n} vertices");
        // As an unsigned number, -1 becomes 4294967295, so one comparison catches negative and too
        // large indices alike.
        foreach (var i in m.Indices)
            if ((uint)i >= (uint)n) { p.Add($"{m.Name}: index {i} out of range"); break; }
        for (int v = 0; v < m.Normals.Length; v++)
        {
            float len = m.Normals[v].Length();
            // NaN fails every comparison, so it needs its own test.
            if (MathF.Abs(len - 1f) > 1e-3f || float.IsNaN(len)) { p.Add($"{m.Name}: normal {v} has length {len}"); break; }
        }
        // The Count condition also stops the loop after the first badly wound triangle.
        for (int t = 0; t + 2 < m.Indices.Length && p.Count == 0; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], cc = m.Indices[t + 2];
            // For corners (0,0,0), (1,0,0) and (0,1,0) this gives (0,0,1), so the first corner's
            // normal must have a positive Z.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[cc] - m.Vertices[a]);
            // A face's clockwise winding must agree with the normal it carries (degenerate faces have none to agree with).
            if (face.LengthSquared() > 1e-12f && Vector3.Dot(face, m.Normals[a]) <= 0)
                p.Add($"{m.Name}: triangle {t / 3} winds against its normal");
        }
        foreach (var s in m.BlendShapes)
            if (s.DeltaVertices.Length != n) p.Add($"{m.Name}: shape {s.Name} has {s.DeltaVertices.Length} deltas for {n} vertices");
        return p;
    }
}
