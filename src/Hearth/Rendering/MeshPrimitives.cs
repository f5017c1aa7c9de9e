using System.Numerics;

namespace Hearth.Rendering;

/// <summary>Simple shapes, flat-shaded (no shared corners), wound clockwise seen from outside.</summary>
public static class MeshPrimitives
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new PrimitiveMeshBuilder("Box");
        var h = size * 0.5f;
        var c = color ?? Color.White;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), c); // front (-Z)
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), c); // back (+Z)
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), c); // left
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), c); // right
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), c); // top
        b.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), c); // bottom
        return b.ToMesh();
    }

    /// <summary>A horizontal square facing up, centred on the origin.</summary>
    public static Mesh Plane(float size, int divisions = 1, Color? color = null)
    {
        var b = new PrimitiveMeshBuilder("Plane");
        var c = color ?? Color.White;
        float step = size / divisions, o = -size * 0.5f;
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
            {
                float x0 = o + x * step, z0 = o + z * step;
                b.Quad(new(x0, 0, z0), new(x0, 0, z0 + step), new(x0 + step, 0, z0 + step), new(x0 + step, 0, z0), c,
                    new(x / (float)divisions, z / (float)divisions), new((x + 1f) / divisions, (z + 1f) / divisions));
            }
        return b.ToMesh();
    }

    /// <summary>A low-poly sphere of radius 0.5 (rings × segments).</summary>
    public static Mesh Sphere(int rings = 8, int segments = 12, Color? color = null, float radius = 0.5f)
    {
        var b = new PrimitiveMeshBuilder("Sphere");
        var c = color ?? Color.White;
        Vector3 P(int ring, int seg)
        {
            float th = MathF.PI * ring / rings, ph = 2f * MathF.PI * seg / segments;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s);
                var bb = P(r, s + 1);
                var cc = P(r + 1, s + 1);
                var d = P(r + 1, s);
                if (r > 0) b.Triangle(a, bb, d, c);
                if (r < rings - 1) b.Triangle(bb, cc, d, c);
            }
        return b.ToMesh();
    }

    /// <summary>A camera-facing square in the XY plane, for billboards and glows (UVs 0..1).</summary>
    public static Mesh Quad(float size = 1f, Color? color = null)
    {
        var b = new PrimitiveMeshBuilder("Quad");
        float h = size * 0.5f;
        b.Quad(new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0), color ?? Color.White, new(0, 1), new(1, 0));
        return b.ToMesh();
    }
}

/// <summary>Collects flat-shaded triangles; each triangle gets its own three corners and its face normal.</summary>
public sealed class PrimitiveMeshBuilder(string name = "Mesh")
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();

    public int VertexCount => positions.Count;

    /// <summary>Room for <paramref name="corners"/> more triangle corners, so that appending many meshes does not grow the lists again and again.</summary>
    public void Reserve(int corners)
    {
        int total = positions.Count + corners;
        positions.EnsureCapacity(total);
        normals.EnsureCapacity(total);
        colors.EnsureCapacity(total);
        uvs.EnsureCapacity(total);
    }

    /// <summary>A triangle wound clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = Mesh.FaceNormal(a, b, c);
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        colors.Add(color);
        colors.Add(color);
        colors.Add(color);
        uvs.Add(uvA);
        uvs.Add(uvB);
        uvs.Add(uvC);
    }

    /// <summary>Corners a, b, c, d clockwise seen from the front; UVs from <paramref name="uvMin"/> at a to <paramref name="uvMax"/> at c.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvMin = default, Vector2? uvMax = null)
    {
        var max = uvMax ?? Vector2.One;
        var ua = uvMin;
        var ub = new Vector2(uvMin.X, max.Y);
        var uc = max;
        var ud = new Vector2(max.X, uvMin.Y);
        Triangle(a, b, c, color, ua, ub, uc);
        Triangle(a, c, d, color, ua, uc, ud);
    }

    /// <summary>Adds another mesh moved by <paramref name="transform"/>, tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var t = tint ?? Color.White;
        var idx = mesh.Indices;
        bool hasColors = mesh.Colors is { } mc && mc.Length == mesh.Vertices.Length;
        bool hasUvs = mesh.Uvs is { } mu && mu.Length == mesh.Vertices.Length;
        bool flip = transform.GetDeterminant() < 0;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = flip ? idx[i + 2] : idx[i + 1], c = flip ? idx[i + 1] : idx[i + 2];
            positions.Add(Vector3.Transform(mesh.Vertices[a], transform));
            positions.Add(Vector3.Transform(mesh.Vertices[b], transform));
            positions.Add(Vector3.Transform(mesh.Vertices[c], transform));
            AddCorner(mesh, a, transform, t, hasColors, hasUvs);
            AddCorner(mesh, b, transform, t, hasColors, hasUvs);
            AddCorner(mesh, c, transform, t, hasColors, hasUvs);
        }
    }

    private void AddCorner(Mesh mesh, int k, Matrix4x4 transform, Color tint, bool hasColors, bool hasUvs)
    {
        normals.Add(k < mesh.Normals.Length ? MathX.NormalizedOrZero(Vector3.TransformNormal(mesh.Normals[k], transform)) : Vector3.UnitY);
        colors.Add(hasColors ? mesh.Colors![k] * tint : tint);
        uvs.Add(hasUvs ? mesh.Uvs![k] : Vector2.Zero);
    }

    /// <summary>Null when every UV is zero: untextured geometry (most of it) needs none, and they take memory.</summary>
    internal static Vector2[]? UvsOrNone(List<Vector2> uvs)
    {
        foreach (var uv in uvs)
            if (uv != Vector2.Zero) return uvs.ToArray();
        return null;
    }

    /// <summary>
    /// The mesh, with identical corners (position, normal, colour, UV) shared: a flat quad needs four vertices,
    /// not six, which matters where vertices are shaded on the CPU.
    /// </summary>
    public Mesh ToMesh()
    {
        var map = new Dictionary<(Vector3, Vector3, Color, Vector2), int>(positions.Count);
        var outPos = new List<Vector3>(positions.Count);
        var outNor = new List<Vector3>(positions.Count);
        var outCol = new List<Color>(positions.Count);
        var outUv = new List<Vector2>(positions.Count);
        var indices = new int[positions.Count];
        for (int i = 0; i < positions.Count; i++)
        {
            var key = (positions[i], normals[i], colors[i], uvs[i]);
            if (!map.TryGetValue(key, out int at))
            {
                at = outPos.Count;
                map[key] = at;
                outPos.Add(positions[i]);
                outNor.Add(normals[i]);
                outCol.Add(colors[i]);
                outUv.Add(uvs[i]);
            }
            indices[i] = at;
        }
        var m = new Mesh(name)
        {
            Vertices = outPos.ToArray(),
            Normals = outNor.ToArray(),
            Colors = outCol.ToArray(),
            Uvs = UvsOrNone(outUv),
            Indices = indices,
        };
        m.RecalculateBounds();
        return m;
    }
}
