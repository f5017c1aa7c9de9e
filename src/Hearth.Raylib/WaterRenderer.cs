using System.Numerics;
using Hearth.Rendering;
using Raylib_cs;
using HColor = Hearth.Color;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib;

/// <summary>Draws water surfaces: a grid per surface, waved in the vertex stage, blended over the scene.</summary>
internal sealed unsafe class WaterRenderer : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 wave; // height, 2π/length, time·speed
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            float k = wave.y, t = wave.z;
            float a = world.x * k + t;
            float b = (world.z * 0.8 + world.x * 0.3) * k * 1.3 - t * 1.2;
            float h = wave.x * (sin(a) * 0.6 + sin(b) * 0.4);
            float dx = wave.x * (cos(a) * 0.6 * k + cos(b) * 0.4 * k * 1.3 * 0.3);
            float dz = wave.x * (cos(b) * 0.4 * k * 1.3 * 0.8);
            fragNormal = normalize(vec3(-dx, 1.0, -dz));
            fragPos = world.xyz + vec3(0.0, h, 0.0);
            vec4 local = vec4(vertexPosition + vec3(0.0, h, 0.0), 1.0);
            gl_Position = mvp * local;
        }
        """;

    private const string Fragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 deepColor;
        uniform vec4 shallowColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 camPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(camPos - fragPos);
            bool below = v.y < 0.0;
            if (below) n = -n;
            float facing = clamp(dot(n, v), 0.0, 1.0);
            // Powers by products: a software rasterizer's pow is a logarithm and an exponential per pixel.
            float grazing = 1.0 - facing;
            float fresnel = grazing * grazing * grazing;
            vec4 c = mix(shallowColor, deepColor, clamp(facing * 1.4, 0.0, 1.0));
            vec3 light = ambSky + sunColor * max(dot(n, -sunDir), 0.0) * 0.6;
            vec3 color = c.rgb * light + ambSky * fresnel * 0.5;
            vec3 h = normalize(v - sunDir);
            float g = max(dot(n, h), 0.0);
            float g2 = g * g, g8 = g2 * g2 * g2 * g2, g16 = g8 * g8, g64 = g16 * g16 * g16 * g16;
            color += sunColor * (g64 * g16 * g8 * g2) * (below ? 0.0 : 0.9); // the 90th power
            float alpha = below ? 0.55 : mix(c.a, 1.0, fresnel);
        #if FOG_MODE == 1
            float f = clamp((fogParams.z - length(fragPos - camPos)) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
            color = mix(fogColor.rgb, color, f);
        #elif FOG_MODE == 2
            color = mix(fogColor.rgb, color, exp(-fogParams.w * length(fragPos - camPos)));
        #elif FOG_MODE == 3
            float fd = fogParams.w * length(fragPos - camPos);
            color = mix(fogColor.rgb, color, exp(-fd * fd));
        #endif
            finalColor = vec4(color, alpha);
        }
        """;

    private sealed class Program
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int Wave, Deep, Shallow, SunDir, SunColor, AmbSky, CamPos, FogColor, FogParams;
    }

    private readonly Dictionary<int, Program> programs = new();
    private readonly Dictionary<(int, float, float), Raylib_cs.Mesh> grids = new();

    private Program Get(int fogMode)
    {
        if (programs.TryGetValue(fogMode, out var p)) return p;
        var defines = $"#version 330\n#define FOG_MODE {fogMode}\n";
        p = new Program { Shader = RL.LoadShaderFromMemory(defines + Vertex, defines + Fragment) };
        p.Material = RL.LoadMaterialDefault();
        p.Material.Shader = p.Shader;
        p.Wave = RL.GetShaderLocation(p.Shader, "wave");
        p.Deep = RL.GetShaderLocation(p.Shader, "deepColor");
        p.Shallow = RL.GetShaderLocation(p.Shader, "shallowColor");
        p.SunDir = RL.GetShaderLocation(p.Shader, "sunDir");
        p.SunColor = RL.GetShaderLocation(p.Shader, "sunColor");
        p.AmbSky = RL.GetShaderLocation(p.Shader, "ambSky");
        p.CamPos = RL.GetShaderLocation(p.Shader, "camPos");
        p.FogColor = RL.GetShaderLocation(p.Shader, "fogColor");
        p.FogParams = RL.GetShaderLocation(p.Shader, "fogParams");
        programs[fogMode] = p;
        return p;
    }

    /// <summary>A flat grid in the XZ plane, wound for GL's counter-clockwise front seen from above in engine space.</summary>
    private Raylib_cs.Mesh Grid(int cells, float sx, float sz)
    {
        if (grids.TryGetValue((cells, sx, sz), out var m)) return m;
        int nx = Math.Max(1, (int)(cells * (sx >= sz ? 1f : sx / sz)));
        int nz = Math.Max(1, (int)(cells * (sz >= sx ? 1f : sz / sx)));
        m = new Raylib_cs.Mesh((nx + 1) * (nz + 1), nx * nz * 2);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                pos[z * (nx + 1) + x] = new Vector3((x / (float)nx - 0.5f) * sx, 0, (z / (float)nz - 0.5f) * sz);
                nor[z * (nx + 1) + x] = Vector3.UnitY;
            }
        var ind = m.IndicesAs<ushort>();
        int k = 0;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                ushort a = (ushort)(z * (nx + 1) + x), b = (ushort)(a + nx + 1), c = (ushort)(b + 1), d = (ushort)(a + 1);
                // Engine clockwise a-b-c, reversed for GL (see GpuMeshes).
                ind[k++] = a; ind[k++] = c; ind[k++] = b;
                ind[k++] = a; ind[k++] = d; ind[k++] = c;
            }
        GpuMeshes.UploadWithoutCopy(ref m, false);
        grids[(cells, sx, sz)] = m;
        return m;
    }

    public int Draw(RenderWorld world, Hearth.Rendering.Camera camera, ReadOnlySpan<Plane> planes, Vector3 sunDir, HColor sunColor, in FogState fog, float time)
    {
        var surfaces = world.WaterSurfaces;
        if (surfaces.Count == 0) return 0;
        int drawn = 0;
        var eye = camera.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        for (int i = 0; i < surfaces.Count; i++)
        {
            var w = surfaces[i];
            if (!w.IsActiveAndEnabled || w.IsDestroyed || (camera.CullingMask & (1 << w.GameObject.Layer)) == 0) continue;
            var bounds = w.Bounds;
            if (!Hearth.Rendering.Camera.Intersects(planes, bounds) || bounds.SqrDistance(eye) > camera.FarClip * camera.FarClip) continue;
            var p = Get((int)fog.Params.X);
            var s = RenderSettings.AmbientSky;
            RL.SetShaderValue(p.Shader, p.Wave, new Vector4(w.WaveHeight, 2f * MathF.PI / MathF.Max(w.WaveLength, 0.01f), time * w.WaveSpeed, 0f), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(p.Shader, p.Deep, ToVec(w.DeepColor), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(p.Shader, p.Shallow, ToVec(w.ShallowColor), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(p.Shader, p.SunDir, sunDir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(p.Shader, p.SunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(p.Shader, p.AmbSky, new Vector3(s.R, s.G, s.B), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(p.Shader, p.CamPos, eye, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(p.Shader, p.FogColor, fog.Color, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(p.Shader, p.FogParams, fog.Params, ShaderUniformDataType.Vec4);
            var grid = Grid(Math.Clamp(w.Resolution, 2, 200), w.Size.X, w.Size.Y);
            var model = Matrix4x4.CreateTranslation(w.Transform.Position);
            RL.DrawMesh(grid, p.Material, Matrix4x4.Transpose(model));
            drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    public (int Meshes, long Bytes) Storage() => (grids.Count, grids.Values.Sum(g => g.VertexCount * 24L + g.TriangleCount * 6L));

    private static Vector4 ToVec(HColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var g in grids.Values) GpuMeshes.UnloadUploaded(g);
        foreach (var p in programs.Values) RL.UnloadShader(p.Shader);
        grids.Clear();
        programs.Clear();
    }
}
