using System.Numerics;

namespace Hearth.Rendering.Procedural;

/// <summary>
/// Makes blend shapes by building a model twice: once with every shape weight at 0 and once with one weight at 1.
/// The builder must produce the same faces in the same order whatever the weights; only positions may differ.
/// </summary>
public static class BlendShapeBaker
{
    /// <param name="build">Fills a builder for the given weights (0..1, one per shape name).</param>
    /// <param name="shapeNames">Names in blend-shape index order.</param>
    /// <param name="affects">Shapes this part reacts to; the others get all-zero deltas and are not rebuilt.</param>
    public static Mesh Bake(string name, Action<MeshBuilder, float[]> build, IReadOnlyList<string> shapeNames, Func<int, bool> affects)
    {
        var weights = new float[shapeNames.Count];
        var baseBuilder = new MeshBuilder();
        build(baseBuilder, weights);
        var mesh = baseBuilder.ToMesh(name);
        var basePos = mesh.Vertices;
        var baseNrm = mesh.Normals;
        Vector3[]? zero = null;
        for (int i = 0; i < shapeNames.Count; i++)
        {
            if (!affects(i))
            {
                zero ??= new Vector3[basePos.Length];
                mesh.BlendShapes.Add(new BlendShape(shapeNames[i], zero, zero));
                continue;
            }
            Array.Clear(weights);
            weights[i] = 1f;
            var vb = new MeshBuilder();
            build(vb, weights);
            var pos = vb.PositionsSnapshot();
            var nrm = vb.NormalsSnapshot();
            if (pos.Length != basePos.Length)
                throw new InvalidOperationException($"{name}: shape {shapeNames[i]} changed the vertex count ({basePos.Length} -> {pos.Length})");
            var dv = new Vector3[pos.Length];
            var dn = new Vector3[pos.Length];
            for (int v = 0; v < pos.Length; v++)
            {
                dv[v] = pos[v] - basePos[v];
                dn[v] = nrm[v] - baseNrm[v];
            }
            mesh.BlendShapes.Add(new BlendShape(shapeNames[i], dv, dn));
        }
        mesh.Bounds = GrownBounds(mesh);
        return mesh;
    }

    /// <summary>Bounds that hold the mesh with every shape at full weight at once, so culling never clips a morph.</summary>
    public static Bounds GrownBounds(Mesh mesh)
    {
        if (mesh.Vertices.Length == 0) return default;
        var min = mesh.Vertices[0];
        var max = min;
        for (int v = 0; v < mesh.Vertices.Length; v++)
        {
            var lo = mesh.Vertices[v];
            var hi = lo;
            foreach (var s in mesh.BlendShapes)
            {
                var d = s.DeltaVertices[v];
                lo += Vector3.Min(d, Vector3.Zero);
                hi += Vector3.Max(d, Vector3.Zero);
            }
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Positions with the weights (0..100) applied, the way a renderer morphs on the CPU.</summary>
    public static Vector3[] Apply(Mesh mesh, IReadOnlyList<float> weights)
    {
        var result = (Vector3[])mesh.Vertices.Clone();
        for (int s = 0; s < mesh.BlendShapes.Count && s < weights.Count; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0) continue;
            var d = mesh.BlendShapes[s].DeltaVertices;
            for (int v = 0; v < result.Length; v++) result[v] += d[v] * w;
        }
        return result;
    }
}
