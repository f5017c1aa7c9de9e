using System.Numerics;

namespace Hearth.Rendering;

/// <summary>A named set of vertex offsets that a renderer blends in by weight (0..100).</summary>
public sealed class BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
{
    public string Name { get; } = name;
    public Vector3[] DeltaVertices { get; } = deltaVertices;
    public Vector3[]? DeltaNormals { get; } = deltaNormals;
}

/// <summary>
/// Triangle geometry in object space: front faces wind clockwise seen from the front (the left-handed convention
/// of the engine). Vertex colours multiply the material colour. Change the arrays, then call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    /// <summary>One colour a vertex, or none (white).</summary>
    public Color32[]? Colors { get; set; }
    public Vector2[]? Uvs { get; set; }
    public int[] Indices
    {
        get => indices;
        set
        {
            indices = value;
            // Kept beside the array: the cull asks every renderer for its triangle count each frame.
            indexCount = value.Length;
        }
    }

    private int[] indices = Array.Empty<int>();
    private int indexCount;
    public List<BlendShape> BlendShapes { get; } = new();
    public Bounds Bounds { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    public int VertexCount => Released ? releasedVertices : Vertices.Length;
    public int TriangleCount => Released ? releasedTriangles : indexCount / 3;

    /// <summary>
    /// Nothing reads this mesh's arrays once it is drawn (the world's land and scenery): a window backend frees
    /// them after uploading and keeps its GPU copy for as long as it runs. Headless, the arrays stay.
    /// </summary>
    public bool GpuOnly { get; set; }

    /// <summary>The arrays were freed (<see cref="ReleaseArrays"/>); counts, bounds and name stay.</summary>
    public bool Released { get; private set; }

    private int releasedVertices, releasedTriangles;

    /// <summary>Empties the arrays of a <see cref="GpuOnly"/> mesh once a backend holds its copy.</summary>
    public void ReleaseArrays()
    {
        if (!GpuOnly || Released) return;
        releasedVertices = Vertices.Length;
        releasedTriangles = Indices.Length / 3;
        Released = true;
        Vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        Colors = null;
        Uvs = null;
        Indices = Array.Empty<int>();
    }

    public int BlendShapeIndex(string name) => BlendShapes.FindIndex(b => b.Name == name);

    public void MarkChanged() => Version++;

    /// <summary>
    /// Positions and normals are rewritten often (skinning): the backend keeps a streaming copy and, on
    /// <see cref="MarkPositionsChanged"/>, sends only those two arrays again. The vertex count must not change.
    /// </summary>
    public bool Dynamic { get; set; }

    /// <summary>Bumped by <see cref="MarkPositionsChanged"/>.</summary>
    public int PositionsVersion { get; private set; }

    public void MarkPositionsChanged() => PositionsVersion++;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (flat shading comes from unshared vertices).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = FaceNormal(Vertices[a], Vertices[b], Vertices[c]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = MathX.NormalizedOrZero(normals[i], 1e-12f);
        Normals = normals;
    }

    /// <summary>The outward normal of a clockwise-front triangle in the left-handed engine space.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => MathX.NormalizedOrZero(Vector3.Cross(b - a, c - a), 1e-12f);
}
