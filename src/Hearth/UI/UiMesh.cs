using System.Numerics;

namespace Hearth.UI;

/// <summary>A vertex of interface geometry: rectangle-space position (y up), texture coordinate (v down), colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// Quads to draw for one graphic: every four vertices a, b, c, d make the triangles (a, b, c) and (a, c, d), the
/// way raylib batches quads. A lone triangle repeats its last corner.
/// </summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> vertices = new(64);
    private readonly List<Vector2> scratch = new(64);
    private readonly List<Vector2> scratch2 = new(64);

    public IReadOnlyList<UiVertex> Vertices => vertices;
    public int QuadCount => vertices.Count / 4;

    public void Clear() => vertices.Clear();

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c) => AddQuad(a, b, c, c);

    public void AddQuad(UiVertex a, UiVertex b, UiVertex c, UiVertex d)
    {
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
    }

    /// <summary>Copies another mesh's quads.</summary>
    public void CopyFrom(UiMesh other)
    {
        vertices.Clear();
        vertices.AddRange(other.vertices);
    }

    /// <summary>Texture coordinates and a vertical gradient over a reference rectangle.</summary>
    internal readonly record struct Paint(Rect Frame, Rect Uv, Color Top, Color Bottom)
    {
        public UiVertex Vertex(Vector2 p)
        {
            float fx = Frame.Width > 0 ? (p.X - Frame.X) / Frame.Width : 0;
            float fy = Frame.Height > 0 ? (p.Y - Frame.Y) / Frame.Height : 0;
            var uv = new Vector2(Uv.X + fx * Uv.Width, Uv.Y + (1f - fy) * Uv.Height);
            return new UiVertex(p, uv, Color.Lerp(Bottom, Top, Math.Clamp(fy, 0f, 1f)));
        }
    }

    internal void AddQuad(Rect r, in Paint paint)
    {
        var a = paint.Vertex(new Vector2(r.X, r.Y));
        var b = paint.Vertex(new Vector2(r.X, r.YMax));
        var c = paint.Vertex(new Vector2(r.XMax, r.YMax));
        var d = paint.Vertex(new Vector2(r.XMax, r.Y));
        AddQuad(a, b, c, d);
    }

    /// <summary>A rectangle with rounded corners (radius 0 gives a plain rectangle).</summary>
    internal void AddRoundedRect(Rect r, float radius, in Paint paint)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0.01f)
        {
            AddQuad(r, paint);
            return;
        }
        RoundedOutline(r, radius, scratch);
        AddRoundedFill(r, radius, scratch, paint);
    }

    /// <summary>
    /// Fills the outline of <see cref="RoundedOutline"/> as five quads between the corners' centres and a small fan
    /// per corner: the same pixels as a fan from the middle, but a software rasterizer pays for every triangle in
    /// every tile it crosses, and long thin triangles from the middle cross many.
    /// </summary>
    private void AddRoundedFill(Rect r, float radius, List<Vector2> pts, in Paint paint)
    {
        int per = pts.Count / 4;
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        var c0 = new Vector2(r.XMax - radius, r.Y + radius);
        var c1 = new Vector2(r.XMax - radius, r.YMax - radius);
        var c2 = new Vector2(r.X + radius, r.YMax - radius);
        var c3 = new Vector2(r.X + radius, r.Y + radius);
        Vector2 First(int k) => pts[k * per];
        Vector2 Last(int k) => pts[k * per + per - 1];
        AddQuad(paint.Vertex(c3), paint.Vertex(c0), paint.Vertex(c1), paint.Vertex(c2));
        AddQuad(paint.Vertex(Last(3)), paint.Vertex(First(0)), paint.Vertex(c0), paint.Vertex(c3));
        AddQuad(paint.Vertex(c0), paint.Vertex(Last(0)), paint.Vertex(First(1)), paint.Vertex(c1));
        AddQuad(paint.Vertex(c2), paint.Vertex(c1), paint.Vertex(Last(1)), paint.Vertex(First(2)));
        AddQuad(paint.Vertex(Last(2)), paint.Vertex(c2), paint.Vertex(c3), paint.Vertex(First(3)));
        for (int k = 0; k < 4; k++)
        {
            var c = k switch { 0 => c0, 1 => c1, 2 => c2, _ => c3 };
            corner.Clear();
            for (int i = 0; i < per; i++) corner.Add(pts[k * per + i]);
            AddFan(c, corner, closed: false, paint);
        }
    }

    private readonly List<Vector2> corner = new(16);

    /// <summary>A band inside the rounded rectangle's edge, <paramref name="width"/> thick.</summary>
    internal void AddRoundedRing(Rect r, float radius, float width, in Paint paint)
    {
        if (r.Width <= 0 || r.Height <= 0 || width <= 0) return;
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) * 0.5f);
        var inner = new Rect(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
        RoundedOutline(r, radius, scratch, fixedSegments: true);
        RoundedOutline(inner, MathF.Max(0, radius - width), scratch2, fixedSegments: true);
        AddBand(scratch, scratch2, paint, paint.Top, paint.Top);
    }

    /// <summary>A soft-edged rounded rectangle: solid inside, fading to clear over <paramref name="feather"/>.</summary>
    internal void AddSoftRect(Rect r, float radius, float feather, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float half = feather * 0.5f;
        var inner = new Rect(r.X + half, r.Y + half, MathF.Max(0.5f, r.Width - feather), MathF.Max(0.5f, r.Height - feather));
        var outer = new Rect(r.X - half, r.Y - half, r.Width + feather, r.Height + feather);
        var solid = new Paint(r, default, color, color);
        RoundedOutline(inner, MathF.Max(0, radius - half), scratch2, fixedSegments: true);
        AddRoundedFill(inner, MathF.Max(0, radius - half), scratch2, solid);
        RoundedOutline(outer, radius + half, scratch, fixedSegments: true);
        AddBand(scratch, scratch2, solid, color.WithAlpha(0), color);
    }

    /// <summary>The part of a rectangle swept from an edge's middle through <paramref name="amount"/> of a turn.</summary>
    internal void AddRadial(Rect r, float amount, int origin, bool clockwise, in Paint paint)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || r.Width <= 0 || r.Height <= 0) return;
        if (amount >= 1f)
        {
            AddQuad(r, paint);
            return;
        }
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        var pts = scratch;
        pts.Clear();
        var c = r.Center;
        pts.Add(PerimeterPoint(r, start));
        // Corner angles of the rectangle, so the polygon follows its edges exactly.
        Span<float> corners = stackalloc float[4];
        float ca = MathF.Atan2(r.Height, r.Width) * MathX.Rad2Deg;
        corners[0] = ca; corners[1] = 180f - ca; corners[2] = 180f + ca; corners[3] = 360f - ca;
        float end = start + sweep;
        // Walk through corners in sweep order.
        var list = new List<float>(8);
        for (int turn = -1; turn <= 1; turn++)
            foreach (var k in corners)
            {
                float a = k + turn * 360f;
                if (clockwise ? a < start && a > end : a > start && a < end) list.Add(a);
            }
        list.Sort();
        if (clockwise) list.Reverse();
        foreach (var a in list) pts.Add(PerimeterPoint(r, a));
        pts.Add(PerimeterPoint(r, end));
        AddFan(c, pts, closed: false, paint);
    }

    /// <summary>Nine pieces: corners keep their size, edges stretch one way, the centre both.</summary>
    internal void AddSliced(Rect r, Rect uv, (float L, float B, float R, float T) border, Vector2 textureSize, bool fillCenter, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float l = border.L, b = border.B, rr = border.R, t = border.T;
        float sx = l + rr > r.Width && l + rr > 0 ? r.Width / (l + rr) : 1f;
        float sy = b + t > r.Height && b + t > 0 ? r.Height / (b + t) : 1f;
        Span<float> xs = stackalloc float[] { r.X, r.X + l * sx, r.XMax - rr * sx, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b * sy, r.YMax - t * sy, r.YMax };
        float tw = MathF.Max(1, textureSize.X), th = MathF.Max(1, textureSize.Y);
        Span<float> us = stackalloc float[] { uv.X, uv.X + l / tw, uv.XMax - rr / tw, uv.XMax };
        // v runs down the texture: the top row of pieces uses the top of the sprite.
        Span<float> vs = stackalloc float[] { uv.YMax, uv.YMax - b / th, uv.Y + t / th, uv.Y };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                var v00 = new UiVertex(new Vector2(xs[i], ys[j]), new Vector2(us[i], vs[j]), color);
                var v01 = new UiVertex(new Vector2(xs[i], ys[j + 1]), new Vector2(us[i], vs[j + 1]), color);
                var v11 = new UiVertex(new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i + 1], vs[j + 1]), color);
                var v10 = new UiVertex(new Vector2(xs[i + 1], ys[j]), new Vector2(us[i + 1], vs[j]), color);
                AddQuad(v00, v01, v11, v10);
            }
    }

    private static Vector2 PerimeterPoint(Rect r, float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        float cx = MathF.Cos(a), cy = MathF.Sin(a);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tx = MathF.Abs(cx) > 1e-6f ? hw / MathF.Abs(cx) : float.PositiveInfinity;
        float ty = MathF.Abs(cy) > 1e-6f ? hh / MathF.Abs(cy) : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        return r.Center + new Vector2(cx, cy) * t;
    }

    private void AddFan(Vector2 centre, List<Vector2> pts, bool closed, in Paint paint)
    {
        var c = paint.Vertex(centre);
        int n = pts.Count;
        int last = closed ? n : n - 1;
        // Two fan triangles share the centre and an edge point: one quad (c, p0, p1, p2).
        int i = 0;
        for (; i + 1 < last; i += 2)
            AddQuad(c, paint.Vertex(pts[i]), paint.Vertex(pts[(i + 1) % n]), paint.Vertex(pts[(i + 2) % n]));
        if (i < last) AddTriangle(c, paint.Vertex(pts[i]), paint.Vertex(pts[(i + 1) % n]));
    }

    private void AddBand(List<Vector2> outer, List<Vector2> inner, in Paint paint, Color outerColor, Color innerColor)
    {
        int n = Math.Min(outer.Count, inner.Count);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var o0 = paint.Vertex(outer[i]) with { Color = outerColor };
            var o1 = paint.Vertex(outer[j]) with { Color = outerColor };
            var i0 = paint.Vertex(inner[i]) with { Color = innerColor };
            var i1 = paint.Vertex(inner[j]) with { Color = innerColor };
            AddQuad(o0, o1, i1, i0);
        }
    }

    private static void RoundedOutline(Rect r, float radius, List<Vector2> pts, bool fixedSegments = false)
    {
        pts.Clear();
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        int seg = fixedSegments ? 6 : Math.Clamp((int)(radius / 2.5f), 3, 10);
        // Counter-clockwise from the lower-right corner.
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(r.XMax - radius, r.Y + radius), new(r.XMax - radius, r.YMax - radius),
            new(r.X + radius, r.YMax - radius), new(r.X + radius, r.Y + radius),
        };
        for (int k = 0; k < 4; k++)
        {
            float a0 = -90f + k * 90f;
            for (int s = 0; s <= seg; s++)
            {
                float a = (a0 + 90f * s / seg) * MathX.Deg2Rad;
                pts.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }
}
