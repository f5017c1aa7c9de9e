using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.UI;

/// <summary>
/// The interface's triangles for one frame, written into one array and sent as one vertex buffer: a draw per run
/// of the same texture and clip rectangle. raylib's own batch takes three calls into the native library per corner
/// and a flush per clip change; this takes a plain store per corner and one upload.
/// </summary>
internal static unsafe class UiBatch
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float X, Y, Z, U, V;
        public byte R, G, B, A;
    }

    private readonly record struct Clip(bool On, int X, int Y, int Width, int Height);

    private record struct Run(int First, int Count, uint Texture, Clip Clip);

    private static Vertex[] vertices = new Vertex[6 * 2048];
    private static int count;
    private static readonly List<Run> runs = new(64);
    private static Clip clip;
    private static uint vao;

    /// <summary>Draws (one per run) sent by the last <see cref="Submit"/> calls of the frame.</summary>
    public static int Draws { get; private set; }

    public static void BeginFrame() => Draws = 0;

    /// <summary>Clips what follows to a window rectangle (y down, whole pixels), or ends the clip.</summary>
    public static void SetClip(bool on, int x, int y, int width, int height) => clip = on ? new Clip(true, x, y, width, height) : default;

    /// <summary>Room for <paramref name="quads"/> quads' corners in the run of <paramref name="texture"/>; returns where they go.</summary>
    private static int Reserve(int quads, uint texture)
    {
        int need = count + quads * 6;
        if (need > vertices.Length) Array.Resize(ref vertices, Math.Max(need, vertices.Length * 2));
        if (runs.Count > 0 && runs[^1] is var last && last.Texture == texture && last.Clip == clip && last.First + last.Count == count)
            runs[^1] = last with { Count = last.Count + quads * 6 };
        else runs.Add(new Run(count, quads * 6, texture, clip));
        int at = count;
        count = need;
        return at;
    }

    /// <summary>Adds quads whose corners are already in window pixels (y down); each four corners make two triangles (a, b, c) and (a, c, d).</summary>
    public static Span<Corner> Quads(int quads, uint texture)
    {
        if (scratchCorners.Length < quads * 4) scratchCorners = new Corner[Math.Max(quads * 4, scratchCorners.Length * 2)];
        pendingQuads = quads;
        pendingTexture = texture;
        return scratchCorners.AsSpan(0, quads * 4);
    }

    /// <summary>A corner of a quad, in window pixels (y down).</summary>
    public struct Corner
    {
        public Vector2 Position, Uv;
        public byte R, G, B, A;
    }

    private static Corner[] scratchCorners = new Corner[1024];
    private static int pendingQuads;
    private static uint pendingTexture;

    /// <summary>Commits the corners handed out by the last <see cref="Quads"/> call (only the first <paramref name="quads"/> of them).</summary>
    public static void Commit(int quads)
    {
        quads = Math.Min(quads, pendingQuads);
        pendingQuads = 0;
        if (quads <= 0) return;
        int at = Reserve(quads, pendingTexture);
        var src = scratchCorners;
        var dst = vertices;
        for (int q = 0; q < quads; q++)
        {
            int s = q * 4;
            if (clip.On && ClipRect(src.AsSpan(s, 4)) is var kept && kept != Kept.Whole)
            {
                if (kept == Kept.None)
                {
                    // Nothing of it shows: its six corners become an empty triangle pair.
                    for (int k = 0; k < 6; k++) dst[at + k] = default;
                    at += 6;
                    continue;
                }
            }
            Put(ref dst[at], src[s]);
            Put(ref dst[at + 1], src[s + 1]);
            Put(ref dst[at + 2], src[s + 2]);
            Put(ref dst[at + 3], src[s]);
            Put(ref dst[at + 4], src[s + 2]);
            Put(ref dst[at + 5], src[s + 3]);
            at += 6;
        }
    }

    private enum Kept { Whole, Part, None }

    /// <summary>
    /// Cuts an upright rectangle of one colour down to the clip, in place (its texture coordinates follow), so a
    /// picture much larger than its window (a map in a small view) is not set up and binned in full: the clip
    /// keeps the same pixels either way.
    /// </summary>
    private static Kept ClipRect(Span<Corner> c)
    {
        // Corners 0 and 2 are opposite: (0, 1) and (2, 3) share an x, (0, 3) and (1, 2) a y.
        if (c[0].Position.X != c[1].Position.X || c[2].Position.X != c[3].Position.X
            || c[0].Position.Y != c[3].Position.Y || c[1].Position.Y != c[2].Position.Y) return Kept.Whole;
        for (int i = 1; i < 4; i++)
            if (c[i].R != c[0].R || c[i].G != c[0].G || c[i].B != c[0].B || c[i].A != c[0].A) return Kept.Whole;
        // Texture coordinates that follow the rectangle's axes (none turned or sheared).
        if (c[0].Uv.X != c[1].Uv.X || c[2].Uv.X != c[3].Uv.X || c[0].Uv.Y != c[3].Uv.Y || c[1].Uv.Y != c[2].Uv.Y) return Kept.Whole;
        float x0 = c[0].Position.X, x1 = c[2].Position.X, y0 = c[0].Position.Y, y1 = c[2].Position.Y;
        float left = MathF.Min(x0, x1), right = MathF.Max(x0, x1), top = MathF.Min(y0, y1), bottom = MathF.Max(y0, y1);
        float cl = clip.X, cr = clip.X + clip.Width, ct = clip.Y, cb = clip.Y + clip.Height;
        if (left >= cl && right <= cr && top >= ct && bottom <= cb) return Kept.Whole;
        float nl = MathF.Max(left, cl), nr = MathF.Min(right, cr), nt = MathF.Max(top, ct), nb = MathF.Min(bottom, cb);
        if (nl >= nr || nt >= nb) return Kept.None;
        // Only worth it for a rectangle well over its clip: the cut moves texture coordinates by rounding.
        if ((right - left) * (bottom - top) < 2f * (nr - nl) * (nb - nt)) return Kept.Whole;
        float u0 = c[0].Uv.X, u1 = c[2].Uv.X, v0 = c[0].Uv.Y, v1 = c[2].Uv.Y;
        float U(float x) => u0 + (u1 - u0) * ((x - x0) / (x1 - x0));
        float V(float y) => v0 + (v1 - v0) * ((y - y0) / (y1 - y0));
        float nx0 = x0 <= x1 ? nl : nr, nx1 = x0 <= x1 ? nr : nl, ny0 = y0 <= y1 ? nt : nb, ny1 = y0 <= y1 ? nb : nt;
        c[0].Position = new Vector2(nx0, ny0);
        c[0].Uv = new Vector2(U(nx0), V(ny0));
        c[1].Position = new Vector2(nx0, ny1);
        c[1].Uv = new Vector2(U(nx0), V(ny1));
        c[2].Position = new Vector2(nx1, ny1);
        c[2].Uv = new Vector2(U(nx1), V(ny1));
        c[3].Position = new Vector2(nx1, ny0);
        c[3].Uv = new Vector2(U(nx1), V(ny0));
        return Kept.Part;
    }

    private static void Put(ref Vertex v, in Corner c)
    {
        v.X = c.Position.X;
        v.Y = c.Position.Y;
        // Between the window projection's near and far planes (raylib's own batch sits at its far end).
        v.Z = -0.5f;
        v.U = c.Uv.X;
        v.V = c.Uv.Y;
        v.R = c.R;
        v.G = c.G;
        v.B = c.B;
        v.A = c.A;
    }

    private static Shader shapeShader;
    private static int shapeMvp = -1;
    private static bool shapeTried;

    /// <summary>A program that only passes the corners' colour on, for the runs with no texture.</summary>
    private static uint ShapeProgram(out int mvpLocation)
    {
        if (!shapeTried)
        {
            shapeTried = true;
            shapeShader = RL.LoadShaderFromMemory(ShapeVertex, ShapeFragment);
            if (shapeShader.Id == Rlgl.GetShaderIdDefault()) shapeShader = default;
            else shapeMvp = RL.GetShaderLocation(shapeShader, "mvp");
        }
        mvpLocation = shapeMvp;
        return shapeShader.Id;
    }

    private const string ShapeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string ShapeFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Lets go of the vertex array and the shapes' program with the window; a later window makes its own.</summary>
    public static void Release()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = 0;
        if (shapeShader.Id != 0) RL.UnloadShader(shapeShader);
        shapeShader = default;
        shapeMvp = -1;
        shapeTried = false;
        count = 0;
        runs.Clear();
    }

    /// <summary>Before drawing through raylib's own calls: what came before is sent, and the clip set the raylib way.</summary>
    public static void BeginRaylib()
    {
        Submit();
        if (clip.On) RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    /// <summary>After drawing through raylib's own calls: their batch is drawn under the clip.</summary>
    public static void EndRaylib()
    {
        if (clip.On) RL.EndScissorMode();
        else Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Draws what was added since the last call, in order, after whatever raylib's own batch holds.</summary>
    public static void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        if (count == 0)
        {
            runs.Clear();
            return;
        }
        if (vao == 0)
        {
            vao = Rlgl.LoadVertexArray();
        }
        uint vbo;
        // A fresh buffer each time, as raylib's instanced draw: rewriting one still being rasterized would wait.
        fixed (Vertex* p = vertices) vbo = Rlgl.LoadVertexBuffer(p, count * sizeof(Vertex), false);
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, 0x1406, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, 0x1401, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);

        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        uint shapes = ShapeProgram(out int shapesMvp);
        if (shapes != 0)
        {
            Rlgl.EnableShader(shapes);
            Rlgl.SetUniformMatrix(shapesMvp, mvp);
        }
        uint program = uint.MaxValue;
        uint plain = Rlgl.GetTextureIdDefault();
        Rlgl.ActiveTextureSlot(0);

        var current = default(Clip);
        uint bound = uint.MaxValue;
        foreach (var run in runs)
        {
            // Untextured shapes skip the texture fetch: the default texture is one white texel, so the colour is the same.
            uint wanted = run.Texture == plain && shapes != 0 ? shapes : shader;
            if (wanted != program)
            {
                Rlgl.EnableShader(wanted);
                program = wanted;
            }
            if (run.Clip != current)
            {
                // raylib's own calls, which know the window's pixel scale; they flush its (empty) batch, which
                // unbinds the program and the vertex array, so both are bound again.
                if (current.On) RL.EndScissorMode();
                if (run.Clip.On) RL.BeginScissorMode(run.Clip.X, run.Clip.Y, run.Clip.Width, run.Clip.Height);
                current = run.Clip;
                Rlgl.EnableShader(program);
                Rlgl.EnableVertexArray(vao);
                Rlgl.ActiveTextureSlot(0);
                bound = uint.MaxValue;
            }
            if (run.Texture != bound)
            {
                Rlgl.EnableTexture(run.Texture);
                bound = run.Texture;
            }
            Rlgl.DrawVertexArray(run.First, run.Count);
            Draws++;
        }
        if (current.On) RL.EndScissorMode();
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.UnloadVertexBuffer(vbo);
        count = 0;
        runs.Clear();
    }
}
