using System.Numerics;
using Hearth.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib;

/// <summary>
/// A depth picture of the scene from the sun, covering the ground round the camera out to the quality level's
/// shadow distance. Only the maths of the engine space is used: the light's view looks along the sun from above
/// the covered area, and the lit shader compares each pixel's light-space depth with it.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform; // far above the mesh attributes (see GpuMeshes.AfterInstanced)
        uniform mat4 matView;
        uniform mat4 matProjection;
        void main() { gl_Position = matProjection * matView * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly Shader depthShader, depthInstancedShader;
    private Raylib_cs.Material depthMaterial, depthInstancedMaterial;
    // Room for the casters of a busy view from the start, so new casters coming into range grow nothing.
    private const int ReservedCasters = 256;
    // A frame's casters are grouped by mesh by counting into kept tables: a mesh's group, the casters in the order
    // met, then their matrices sorted by group. Nothing grows once the busiest view was seen.
    private readonly Dictionary<GpuMesh, int> groups = new(ReservedCasters * 2);
    private GpuMesh?[] groupMesh = new GpuMesh?[ReservedCasters];
    private int[] groupCount = new int[ReservedCasters], groupStart = new int[ReservedCasters];
    private int[] casterGroup = new int[ReservedCasters * 8];
    private Matrix4x4[] casterMatrix = new Matrix4x4[ReservedCasters * 8], sortedMatrix = new Matrix4x4[ReservedCasters * 8];
    private uint fbo, depthTexture;
    private int size;

    public ShadowMap()
    {
        depthShader = RL.LoadShaderFromMemory(DepthVertex, DepthFragment);
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        depthInstancedShader = RL.LoadShaderFromMemory(DepthInstancedVertex, DepthFragment);
        depthInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(depthInstancedShader, "instanceTransform");
        depthInstancedMaterial = RL.LoadMaterialDefault();
        depthInstancedMaterial.Shader = depthInstancedShader;
    }

    public uint Texture => depthTexture;
    public int Size => size;
    public Matrix4x4 LightViewProjection { get; private set; }
    public float Bias { get; private set; }
    public int Casters { get; private set; }

    private bool Ensure(int wanted)
    {
        if (size == wanted && fbo != 0) return true;
        Release();
        fbo = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(wanted, wanted, false);
        Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Log.Warning("Shadow map framebuffer is not complete; shadows fall back to blobs");
            Release();
            return false;
        }
        Rlgl.TextureParameters(depthTexture, 0x2802, 0x812F); // wrap S: clamp to edge
        Rlgl.TextureParameters(depthTexture, 0x2803, 0x812F); // wrap T: clamp to edge
        size = wanted;
        return true;
    }

    /// <summary>Draws the casters near <paramref name="eye"/>; false when shadows cannot be drawn.</summary>
    public bool Render(IReadOnlyList<Renderer> renderers, Func<MeshRenderer, float, GpuMesh?> prepare, Vector3 eye, Vector3 forward, Vector3 sunDir, int mapSize, float distance, bool vegetation, bool blobCasters)
    {
        if (!Ensure(mapSize)) return false;
        float half = distance * 0.5f;
        var center = eye + new Vector3(forward.X, 0, forward.Z) * (half * 0.8f);
        var up = MathF.Abs(sunDir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        float depthRange = distance * 3f;
        var view = Matrix4x4.CreateLookAt(center - sunDir * depthRange * 0.5f, center, up);
        // Snap the covered square to whole texels so shadow edges do not crawl as the camera moves.
        float texelWorld = half * 2f / mapSize;
        var origin = Vector3.Transform(Vector3.Zero, view);
        var snap = new Vector3(MathF.Round(origin.X / texelWorld) * texelWorld - origin.X, MathF.Round(origin.Y / texelWorld) * texelWorld - origin.Y, 0);
        view *= Matrix4x4.CreateTranslation(snap);
        var projection = Matrix4x4.CreateOrthographic(half * 2f, half * 2f, 0.1f, depthRange);
        LightViewProjection = view * projection;
        // Depth bias in map units: a few centimetres plus a texel and a half, so surfaces do not shadow themselves
        // and a creature's belly still darkens the ground under it.
        Bias = (0.04f + texelWorld * 1.5f) / depthRange;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);

        int casters = 0, found = 0;
        float reach = half * 1.5f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || (!vegetation && (r.Kind == RenderKind.Vegetation || r.IsVegetationBatch)) || r is not MeshRenderer mr || !mr.HasContent || mr.Material!.Blend != Rendering.BlendMode.Opaque || mr.Material.Unlit) continue;
            var b = mr.Bounds;
            // Ground-sized meshes (terrain, water) would fill the whole map for shadows nobody sees on gentle slopes.
            if (MathF.Max(b.Extents.X, b.Extents.Z) > distance) continue;
            var d = Vector2.Distance(new Vector2(b.Center.X, b.Center.Z), new Vector2(center.X, center.Z));
            if (d - MathF.Max(b.Extents.X, b.Extents.Z) > reach) continue;
            if (!blobCasters && BlobShadow.Covers(mr)) continue;
            // The same level of detail the camera draws, so the shadow keeps the outline seen.
            var gpu = prepare(mr, b.SqrDistance(eye));
            if (gpu is null) continue;
            if (!groups.TryGetValue(gpu, out int g))
            {
                g = groups.Count;
                if (g == groupMesh.Length)
                {
                    Array.Resize(ref groupMesh, g * 2);
                    Array.Resize(ref groupCount, g * 2);
                    Array.Resize(ref groupStart, g * 2);
                }
                groups[gpu] = g;
                groupMesh[g] = gpu;
                groupCount[g] = 0;
            }
            if (found == casterGroup.Length)
            {
                Array.Resize(ref casterGroup, found * 2);
                Array.Resize(ref casterMatrix, found * 2);
                sortedMatrix = new Matrix4x4[found * 2];
            }
            groupCount[g]++;
            casterGroup[found] = g;
            casterMatrix[found++] = Matrix4x4.Transpose(mr.Transform.LocalToWorld);
        }
        int used = groups.Count;
        for (int g = 0, at = 0; g < used; g++)
        {
            groupStart[g] = at;
            at += groupCount[g];
            groupCount[g] = 0;
        }
        for (int k = 0; k < found; k++)
        {
            int g = casterGroup[k];
            sortedMatrix[groupStart[g] + groupCount[g]++] = casterMatrix[k];
        }
        // In the order first met; repeated casters (herds, villagers, fences) go as one instanced draw per mesh.
        for (int g = 0; g < used; g++)
        {
            var gpu = groupMesh[g]!;
            int count = groupCount[g];
            if (count == 1) RL.DrawMesh(gpu.Mesh, depthMaterial, sortedMatrix[groupStart[g]]);
            else
            {
                fixed (Matrix4x4* p = &sortedMatrix[groupStart[g]]) RL.DrawMeshInstanced(gpu.Mesh, depthInstancedMaterial, p, count);
                GpuMeshes.AfterInstanced(gpu.Mesh);
            }
            casters++;
            groupMesh[g] = null;
        }
        groups.Clear();
        Casters = casters;

        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        return true;
    }

    private void Release()
    {
        // Unloading the framebuffer deletes its depth texture too.
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        fbo = 0;
        depthTexture = 0;
        size = 0;
    }

    public void Dispose()
    {
        Release();
        RL.UnloadShader(depthShader);
        RL.UnloadShader(depthInstancedShader);
    }
}
