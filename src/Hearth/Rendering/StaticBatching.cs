using System.Numerics;

namespace Hearth.Rendering;

/// <summary>
/// Merges the still renderers under a root into one mesh per material and grid cell, so thousands of trees and
/// rocks cost a few dozen draws that still cull by cell. The originals stay in place, disabled.
/// </summary>
public static class StaticBatching
{
    /// <summary>Returns the batch objects made (children of <paramref name="root"/>).</summary>
    public static List<GameObject> Combine(GameObject root, float cellSize = 48f, int maxVertices = 60000)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var groups = new Dictionary<(Material, int, int, RenderKind, bool), List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Mesh is null || r.Material is null || r.Mesh.BlendShapes.Count > 0 || r.Material.Blend != BlendMode.Opaque) continue;
            var c = r.Bounds.Center;
            var key = (r.Material, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize), r.Kind, r.CastShadows);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        var made = new List<GameObject>();
        var toWorldOfRoot = root.Transform.WorldToLocal;
        foreach (var ((material, cx, cz, kind, shadows), list) in groups)
        {
            if (list.Count < 2) continue;
            var builder = new PrimitiveMeshBuilder($"{material.Name} batch {cx},{cz}");
            void Flush()
            {
                if (builder.VertexCount == 0) return;
                var go = new GameObject(builder.VertexCount + " " + material.Name + " batch");
                go.Transform.SetParent(root.Transform, false);
                go.Layer = list[0].GameObject.Layer;
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = builder.ToMesh();
                mr.Material = material;
                mr.Kind = kind == RenderKind.Detail ? RenderKind.Detail : RenderKind.Normal;
                mr.IsVegetationBatch = kind == RenderKind.Vegetation;
                mr.CastShadows = shadows;
                made.Add(go);
                builder = new PrimitiveMeshBuilder($"{material.Name} batch {cx},{cz}");
            }
            foreach (var r in list)
            {
                if (builder.VertexCount + r.Mesh!.Indices.Length > maxVertices) Flush();
                builder.Append(r.Mesh, r.Transform.LocalToWorld * toWorldOfRoot);
                r.Enabled = false;
            }
            Flush();
        }
        return made;
    }
}
