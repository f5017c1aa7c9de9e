using System.Numerics;

namespace Hearth.Rendering.Procedural;

/// <summary>
/// Builds flat-shaded, vertex-coloured meshes: every triangle owns its three vertices, so each face carries its own
/// normal and colour. Points pass through the current matrix (Push/Pop) before they are
/// stored. Primitives orient their faces outward themselves; the raw <see cref="Triangle"/> expects clockwise-front.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly Stack<Matrix4x4> stack = new();
    private Matrix4x4 matrix = Matrix4x4.Identity;
    private int faceCounter;

    // A mirroring matrix turns clockwise faces inside out; swapping two corners keeps them facing outward.
    private bool mirrored;

    /// <summary>Colour given to the faces added next.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>UV given to every vertex of primitives that do not map their own (a palette cell of a skin texture).</summary>
    public Vector2 Uv { get; set; } = new(0.5f, 0.5f);

    /// <summary>When set, picks each face's colour from its centre (in the mesh's space): patches, bellies, bands.</summary>
    public Func<Vector3, Color>? ColorField { get; set; }

    /// <summary>Per-face brightness variation (0..1) that gives the faceted look without lighting tricks.</summary>
    public float Jitter { get; set; }

    /// <summary>Seeds the face jitter so two builds of the same model look the same.</summary>
    public int Seed { get; set; } = 17;

    public int VertexCount => positions.Count;
    public int TriangleCount => positions.Count / 3;
    public Matrix4x4 Matrix => matrix;

    /// <summary>Applies a local transform on top of the current one until the matching <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        stack.Push(matrix);
        matrix = local * matrix;
        mirrored = matrix.GetDeterminant() < 0;
        return this;
    }

    public MeshBuilder Push(Vector3 translation, Quaternion? rotation = null, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
             Matrix4x4.CreateTranslation(translation));

    public MeshBuilder Pop()
    {
        matrix = stack.Pop();
        mirrored = matrix.GetDeterminant() < 0;
        return this;
    }

    /// <summary>Adds a triangle whose front winds clockwise. A degenerate one takes <paramref name="fallbackNormal"/>,
    /// so a shape collapsed flat in the base pose (a spike of height 0) still has unit normals.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3? fallbackNormal = null, Vector2? uvA = null, Vector2? uvB = null, Vector2? uvC = null)
    {
        if (mirrored)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        var wa = Vector3.Transform(a, matrix);
        var wb = Vector3.Transform(b, matrix);
        var wc = Vector3.Transform(c, matrix);
        var n = Vector3.Cross(wb - wa, wc - wa);
        float len = n.Length();
        if (len > 1e-9f) n /= len;
        else
        {
            var f = fallbackNormal.HasValue ? Vector3.TransformNormal(fallbackNormal.Value, matrix) : Vector3.UnitY;
            n = MathX.NormalizedOrZero(f, 1e-12f);
            if (n == Vector3.Zero) n = Vector3.UnitY;
        }
        var color = FaceColor(ColorField is null ? Color : ColorField((wa + wb + wc) / 3f));
        positions.Add(wa); positions.Add(wb); positions.Add(wc);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(color); colors.Add(color); colors.Add(color);
        uvs.Add(uvA ?? Uv); uvs.Add(uvB ?? Uv); uvs.Add(uvC ?? Uv);
    }

    /// <summary>A triangle turned so its front faces away from <paramref name="inside"/> (a point in local space).</summary>
    public void TriangleOut(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Vector3? fallbackNormal = null,
        Vector2? uvA = null, Vector2? uvB = null, Vector2? uvC = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        var outward = (a + b + c) / 3f - inside;
        if (n.LengthSquared() > 1e-14f ? Vector3.Dot(n, outward) < 0 : false)
            Triangle(a, c, b, fallbackNormal ?? outward, uvA, uvC, uvB);
        else
            Triangle(a, b, c, fallbackNormal ?? outward, uvA, uvB, uvC);
    }

    /// <summary>A quad a-b-c-d listed clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void QuadOut(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Vector3? fallbackNormal = null,
        Vector2? uvA = null, Vector2? uvB = null, Vector2? uvC = null, Vector2? uvD = null)
    {
        TriangleOut(a, b, c, inside, fallbackNormal, uvA, uvB, uvC);
        TriangleOut(a, c, d, inside, fallbackNormal, uvA, uvC, uvD);
    }

    /// <summary>The same triangle facing both ways, for thin sheets such as wing membranes, leaves and sails.</summary>
    public void TwoSided(Vector3 a, Vector3 b, Vector3 c)
    {
        Triangle(a, b, c);
        Triangle(a, c, b);
    }

    public void TwoSidedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        TwoSided(a, b, c);
        TwoSided(a, c, d);
    }

    /// <summary>Appends another builder's faces through the current matrix.</summary>
    public void Append(MeshBuilder other)
    {
        for (int i = 0; i < other.positions.Count; i += 3)
        {
            var saved = Color;
            var savedField = ColorField;
            Color = other.colors[i];
            ColorField = null;
            float savedJitter = Jitter;
            Jitter = 0;
            Triangle(other.positions[i], other.positions[i + 1], other.positions[i + 2], other.normals[i], other.uvs[i], other.uvs[i + 1], other.uvs[i + 2]);
            Jitter = savedJitter;
            Color = saved;
            ColorField = savedField;
        }
    }

    public Mesh ToMesh(string name)
    {
        int n = positions.Count;
        var indices = new int[n];
        for (int i = 0; i < n; i++) indices[i] = i;
        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = Color32.From(colors),
            Uvs = uvs.ToArray(),
            Indices = indices,
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    internal Vector3[] PositionsSnapshot() => positions.ToArray();
    internal Vector3[] NormalsSnapshot() => normals.ToArray();

    private Color FaceColor(Color baseColor)
    {
        int face = faceCounter++;
        if (Jitter <= 0) return baseColor;
        uint h = Hash((uint)face * 747796405u + (uint)Seed * 2891336453u);
        float k = 1f - Jitter * (h / (float)uint.MaxValue);
        return new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k, baseColor.A);
    }

    internal static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352dU;
        x ^= x >> 15;
        x *= 0x846ca68bU;
        x ^= x >> 16;
        return x;
    }
}
