using System.Numerics;

namespace Hearth.Rendering.Procedural;

/// <summary>Bakes a posed hierarchy of part meshes into one mesh (a far copy, a crowd drawn in one call).</summary>
public static class MeshMerge
{
    /// <summary>Joins meshes, each moved by its matrix into the shared space. Blend shapes are dropped.</summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color32>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        foreach (var (m, t) in parts)
        {
            int start = pos.Count;
            Matrix4x4.Invert(t, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool flip = t.GetDeterminant() < 0;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                pos.Add(Vector3.Transform(m.Vertices[i], t));
                nrm.Add(MathX.NormalizedOrZero(Vector3.TransformNormal(i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY, normalMatrix), 1e-12f));
                col.Add(m.Colors is { } c && i < c.Length ? c[i] : Color32.White);
                uv.Add(m.Uvs is { } u && i < u.Length ? u[i] : Vector2.Zero);
            }
            for (int i = 0; i + 2 < m.Indices.Length; i += 3)
            {
                idx.Add(start + m.Indices[i]);
                idx.Add(start + m.Indices[flip ? i + 2 : i + 1]);
                idx.Add(start + m.Indices[flip ? i + 1 : i + 2]);
            }
        }
        var mesh = new Mesh(name) { Vertices = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray(), Uvs = PrimitiveMeshBuilder.UvsOrNone(uv), Indices = idx.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Every mesh renderer under <paramref name="root"/>, in the root's own space, as one mesh.</summary>
    public static Mesh Combine(string name, GameObject root)
    {
        var toRoot = root.Transform.WorldToLocal;
        return Combine(name, root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Mesh is not null)
            .Select(r => (r.Mesh!, r.Transform.LocalToWorld * toRoot)));
    }
}
