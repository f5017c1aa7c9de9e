using System.Numerics;

namespace Hearth.Rendering;

/// <summary>Blends a mesh's shapes into positions and normals on the CPU; weights run 0..100 as on the renderer.</summary>
public static class BlendShapeMorph
{
    /// <summary>Writes the morphed mesh into <paramref name="positions"/> and <paramref name="normals"/> (each vertex count long).</summary>
    public static void Apply(Mesh mesh, IReadOnlyList<float> weights, Span<Vector3> positions, Span<Vector3> normals)
    {
        var baseVerts = mesh.Vertices;
        var baseNormals = mesh.Normals;
        int n = baseVerts.Length;
        if (positions.Length < n) throw new ArgumentException($"Morph target holds {positions.Length} of {n} vertices", nameof(positions));
        baseVerts.AsSpan().CopyTo(positions);
        bool hasNormals = baseNormals.Length == n && normals.Length >= n;
        if (hasNormals) baseNormals.AsSpan().CopyTo(normals);
        bool normalsMoved = false;
        int count = Math.Min(weights.Count, mesh.BlendShapes.Count);
        for (int s = 0; s < count; s++)
        {
            float w = weights[s] * 0.01f;
            if (w == 0f) continue;
            var shape = mesh.BlendShapes[s];
            var dv = shape.DeltaVertices;
            int m = Math.Min(dv.Length, n);
            for (int i = 0; i < m; i++) positions[i] += dv[i] * w;
            if (hasNormals && shape.DeltaNormals is { } dn)
            {
                int k = Math.Min(dn.Length, n);
                for (int i = 0; i < k; i++) normals[i] += dn[i] * w;
                normalsMoved = true;
            }
        }
        if (normalsMoved)
            for (int i = 0; i < n; i++) normals[i] = MathX.NormalizedOrZero(normals[i], 1e-12f);
    }

    /// <summary>True when any weight is not zero.</summary>
    public static bool AnyWeight(IReadOnlyList<float> weights)
    {
        for (int i = 0; i < weights.Count; i++)
            if (weights[i] != 0f) return true;
        return false;
    }
}
