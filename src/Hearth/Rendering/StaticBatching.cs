using System.Numerics;
using Hearth.Rendering.Procedural;

namespace Hearth.Rendering;

/// <summary>
/// Merges the still renderers under a root into one mesh per material and grid cell, so thousands of trees and
/// rocks cost a few dozen draws that still cull by cell. The originals stay in place, disabled.
/// Vegetation is thinned as it is merged, by the quality level in force: of each cell's plants, a sparse share is
/// drawn to the full distance and the rest only near (<see cref="NearShare"/> of the distance); plants beyond the
/// level's density are left out. Combine after the scene's quality level is set.
/// Each batch also gets levels of detail merged from coarse copies of its meshes (see <see cref="CoarseMeshes"/>),
/// drawn from <c>coarseDistance</c> and <c>farDistance</c> on (0 leaves a level out).
/// </summary>
public static class StaticBatching
{
    /// <summary>Share of the vegetation distance out to which the dense part of the woods is drawn.</summary>
    public const float NearShare = 0.45f;

    /// <summary>Returns the batch objects made (children of <paramref name="root"/>).</summary>
    public static List<GameObject> Combine(GameObject root, float cellSize = 48f, int maxVertices = 60000, float vegetationDistance = 250f, float coarseDistance = 70f, float farDistance = 140f)
    {
        float density = QualitySettings.Current.VegetationDensity;
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var groups = new Dictionary<(Material, int, int, RenderKind, bool, bool), List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Mesh is null || r.Material is null || r.Mesh.BlendShapes.Count > 0 || r.Material.Blend != BlendMode.Opaque) continue;
            var c = r.Bounds.Center;
            bool nearOnly = false;
            if (r.Kind == RenderKind.Vegetation)
            {
                // Whole plants thin together: the key comes from the plant's root under the batch root.
                float share = PlantKey(r, root) / 1000f;
                if (share >= density)
                {
                    r.Enabled = false;
                    continue;
                }
                nearOnly = share >= density * 0.5f;
            }
            var key = (r.Material, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize), r.Kind, r.CastShadows, nearOnly);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        var made = new List<GameObject>();
        var toWorldOfRoot = root.Transform.WorldToLocal;
        foreach (var ((material, cx, cz, kind, shadows, nearOnly), list) in groups)
        {
            if (list.Count < 2)
            {
                if (kind == RenderKind.Vegetation) list[0].MaxDistance = nearOnly ? vegetationDistance * NearShare : vegetationDistance;
                continue;
            }
            var builder = new PrimitiveMeshBuilder($"{material.Name} batch {cx},{cz}");
            var coarse = new PrimitiveMeshBuilder($"{material.Name} batch {cx},{cz} (coarse)");
            var far = new PrimitiveMeshBuilder($"{material.Name} batch {cx},{cz} (far)");
            void Flush()
            {
                if (builder.VertexCount == 0) return;
                var go = new GameObject(builder.VertexCount + " " + material.Name + " batch");
                go.Transform.SetParent(root.Transform, false);
                go.Layer = list[0].GameObject.Layer;
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = builder.ToMesh();
                mr.Lods = Levels(builder, (coarse, coarseDistance), (far, farDistance));
                mr.Material = material;
                mr.Kind = kind == RenderKind.Detail ? RenderKind.Detail : RenderKind.Normal;
                mr.IsVegetationBatch = kind == RenderKind.Vegetation;
                if (mr.IsVegetationBatch) mr.MaxDistance = nearOnly ? vegetationDistance * NearShare : vegetationDistance;
                mr.CastShadows = shadows;
                made.Add(go);
                builder = new PrimitiveMeshBuilder($"{material.Name} batch {cx},{cz}");
                coarse = new PrimitiveMeshBuilder($"{material.Name} batch {cx},{cz} (coarse)");
                far = new PrimitiveMeshBuilder($"{material.Name} batch {cx},{cz} (far)");
            }
            foreach (var r in list)
            {
                if (builder.VertexCount + r.Mesh!.Indices.Length > maxVertices) Flush();
                var toRoot = r.Transform.LocalToWorld * toWorldOfRoot;
                builder.Append(r.Mesh, toRoot);
                if (coarseDistance > 0f) coarse.Append(CoarseMeshes.Of(r.Mesh, 0), toRoot);
                if (farDistance > 0f) far.Append(CoarseMeshes.Of(r.Mesh, 1), toRoot);
                r.Enabled = false;
            }
            Flush();
        }
        return made;
    }

    /// <summary>The levels worth keeping: each must save a fifth of the triangles of the one before it.</summary>
    public static MeshLod[] Levels(PrimitiveMeshBuilder full, params (PrimitiveMeshBuilder Builder, float Distance)[] levels)
    {
        var kept = new List<MeshLod>();
        int previous = full.VertexCount;
        foreach (var (b, distance) in levels)
        {
            if (distance <= 0f || b.VertexCount == 0 || b.VertexCount > previous * 0.8f) continue;
            var mesh = b.ToMesh();
            mesh.RecalculateBounds();
            kept.Add(new MeshLod(mesh, distance));
            previous = b.VertexCount;
        }
        return kept.ToArray();
    }

    private static uint PlantKey(Renderer r, GameObject root)
    {
        var t = r.Transform;
        while (t.Parent is { } p && p != root.Transform) t = p;
        return Renderer.StandKey(t.Position);
    }
}
