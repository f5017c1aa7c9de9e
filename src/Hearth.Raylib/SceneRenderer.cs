using System.Numerics;
using Hearth.Rendering;
using Raylib_cs;
using HColor = Hearth.Color;
using HMaterial = Hearth.Rendering.Material;
using HMesh = Hearth.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using RL = Raylib_cs.Raylib;
using BlendMode = Hearth.Rendering.BlendMode;
using HCamera = Hearth.Rendering.Camera;

namespace Hearth.Raylib;

/// <summary>
/// Draws what one camera sees. The engine's world is left-handed; the view matrix mirrors Z on the way into GL's
/// right-handed clip space, and meshes are uploaded with reversed triangles (see <see cref="GpuMeshes"/>), so the
/// model matrices stay the engine's own and the shaders light in engine world space.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Dictionary<HMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, GpuMesh> morphs = new(ReferenceEqualityComparer.Instance);
    // Room for a busy view ahead (a village at High), so a view busier than any before grows nothing in play.
    private readonly List<Renderer> culled = new(4096);
    private readonly List<DrawItem> opaque = new(1024);
    private readonly List<DrawItem> blended = new(256);
    // As many as the GPU mesh records reserved, so a sweep after a busy minute grows nothing.
    private readonly List<HMesh> staleMeshes = new(1024);
    private readonly List<MeshRenderer> staleMorphs = new(256);

    private readonly Dictionary<(LitFeatures, int), LitProgram> programs = new();
    private int pass;
    private Vector3 passSunDir, passEye;
    private Matrix4x4 passView, passProjection, passViewProjection;
    private uint boundProgram, boundAlbedo;
    private HColor passSunColor;
    private FogState passFog;
    private bool shadowMapOn;
    private uint shadowTexture;
    private Matrix4x4 lightViewProjection;
    private float shadowBias;
    private readonly RShader skyShader;
    private RMaterial skyMaterial;
    private readonly int skyTopLoc, skyHorizonLoc, skyGroundLoc, skySunLoc, skySunColorLoc, skyFogColorLoc, skyFogLoc;
    private readonly GpuMesh skyDome, sunQuad;
    private readonly RShader sunShader;
    private RMaterial sunMaterial;
    private readonly int sunDirLoc, sunColorLoc, sunFogLoc;

    private int frame;
    public readonly Overlays3D Overlays = new();
    public readonly PassClock Clock = new();
    private bool windowPass;
    private readonly ShadowMap shadows = new();
    private readonly WaterRenderer water = new();
    private readonly Func<MeshRenderer, float, GpuMesh?> prepare;
    private float shadowDistance;
    private int shadowFrame = int.MinValue / 2;
    private Vector3 shadowEye;

    public SceneRenderer()
    {
        skyShader = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyMaterial = RL.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
        skyTopLoc = RL.GetShaderLocation(skyShader, "skyTop");
        skyHorizonLoc = RL.GetShaderLocation(skyShader, "skyHorizon");
        skyGroundLoc = RL.GetShaderLocation(skyShader, "skyGround");
        skySunLoc = RL.GetShaderLocation(skyShader, "sunDir");
        skySunColorLoc = RL.GetShaderLocation(skyShader, "sunColor");
        skyFogColorLoc = RL.GetShaderLocation(skyShader, "fogColor");
        skyFogLoc = RL.GetShaderLocation(skyShader, "skyFog");
        prepare = Prepare;
        // Room made ahead for the meshes a world shows, so that one first seen in play allocates nothing here.
        GpuMeshes.Reserve(ReservedMeshes);
        meshes.EnsureCapacity(ReservedMeshes);
        skyDome = GpuMeshes.Upload(SkyDome(), dynamic: false);
        sunShader = RL.LoadShaderFromMemory(Shaders.SunVertex, Shaders.SunFragment);
        sunMaterial = RL.LoadMaterialDefault();
        sunMaterial.Shader = sunShader;
        sunDirLoc = RL.GetShaderLocation(sunShader, "sunDir");
        sunColorLoc = RL.GetShaderLocation(sunShader, "sunColor");
        sunFogLoc = RL.GetShaderLocation(sunShader, "skyFog");
        sunQuad = GpuMeshes.Upload(MeshPrimitives.Quad(2f), dynamic: false);
    }

    /// <summary>Triangles and draw calls of the last frame, for the benchmark and the debug overlay.</summary>
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    public int LastProgramSwitches { get; private set; }

    public int Frame => frame;

    public void BeginFrame()
    {
        frame++;
        LastDrawCalls = 0;
        LastTriangles = 0;
        LastProgramSwitches = 0;
    }

    /// <summary>Draws the camera into the bound framebuffer of size <paramref name="width"/>×<paramref name="height"/>.</summary>
    public void DrawCamera(Engine engine, Camera camera, int width, int height)
    {
        var world = engine.RenderWorld;
        var eye = camera.Transform.Position;
        var sun = world.Sun;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)) : sun.Transform.Forward;
        var sunColor = sun is null ? new HColor(1f, 0.96f, 0.88f) : sun.Color * sun.Intensity;
        var fog = FogState.FromSettings();
        // A scene being drawn has finished warming up.
        warmed.Clear();
        warmedInstanced.Clear();
        windowPass = camera.TargetTexture is null;
        submitEvery = camera.TargetTexture?.SubmitEvery ?? 0;
        sinceSubmit = 0;

        // Shadows from the sun for the player's view and photos; other pictures drawn into textures go without.
        var quality = world.Quality.Current;
        shadowMapOn = false;
        // While the light hands over from sun to moon neither casts a shadow anyone could see.
        bool lightShines = sun is not null && MathF.Max(sunColor.R, MathF.Max(sunColor.G, sunColor.B)) > NoShadowLight;
        if (quality.Shadows == ShadowQuality.Map && (camera.TargetTexture is null || camera.ShadowsInTarget) && sun is not null && sun.Shadows && lightShines && Clock.Draws(RenderPasses.ShadowMap))
        {
            shadowDistance = quality.ShadowDistance;
            bool reuse = quality.ShadowInterval > 1 && shadows.Size == quality.ShadowMapSize && frame - shadowFrame < quality.ShadowInterval
                && Vector3.DistanceSquared(eye, shadowEye) < shadowDistance * shadowDistance * 0.01f;
            shadowMapOn = reuse || shadows.Render(world.Renderers, prepare, eye, camera.Transform.Forward, sunDir, quality.ShadowMapSize, shadowDistance, quality.VegetationShadows, quality.BlobCastersInMap || world.Blobs.Count == 0);
            if (shadowMapOn && !reuse)
            {
                shadowFrame = frame;
                shadowEye = eye;
                shadowTexture = shadows.Texture;
                lightViewProjection = shadows.LightViewProjection;
                shadowBias = shadows.Bias;
                LastDrawCalls += shadows.Casters;
            }
        }
        Mark(RenderPasses.ShadowMap);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);

        var view = camera.Transform.WorldToLocal * MirrorZ;
        float aspect = height == 0 ? 1f : width / (float)height;
        float near = MathF.Max(camera.NearClip, 0.01f), far = MathF.Max(camera.FarClip, near + 0.01f);
        var projection = camera.Orthographic
            ? Matrix4x4.CreateOrthographic(camera.OrthographicSize * 2f * aspect, camera.OrthographicSize * 2f, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathX.Deg2Rad, aspect, near, far);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));

        // Round a perspective eye the sky dome covers every pixel nothing else does, so only depth needs clearing.
        bool skyDrawn = camera.ClearToSky && Clock.Draws(RenderPasses.Sky);
        if (skyDrawn && !camera.Orthographic && GlCalls.Available) GlCalls.Clear(GlCalls.DepthBufferBit);
        else
        {
            var bg = camera.ClearToSky ? RenderSettings.SkyHorizon : camera.BackgroundColor;
            Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), ToByte(bg.A));
            Rlgl.ClearScreenBuffers();
        }
        Mark(RenderPasses.Clear);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        pass++;
        passSunDir = sunDir;
        passSunColor = sunColor;
        passEye = eye;
        passFog = fog;
        PrepareHidden(world);
        passView = view;
        passProjection = projection;
        passViewProjection = view * projection;
        if (shadowMapOn)
        {
            // Bound once for the pass: binding it per draw costs a software renderer a new state for every draw.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        bool lookups = Clock.Draws(RenderPasses.ShadowLookups);
        world.Cull(camera, culled);
        opaque.Clear();
        blended.Clear();
        foreach (var r in culled)
        {
            if (r is not MeshRenderer mr) continue;
            var bounds = mr.Bounds;
            float sqrDistance = bounds.SqrDistance(eye);
            var gpu = Prepare(mr, sqrDistance);
            if (gpu is null) continue;
            // Outside the shadowed square the map's fade leaves a surface fully lit: skip the lookups there.
            bool receive = mr.ReceiveShadows && shadowMapOn && lookups && InShadowArea(bounds);
            var item = new DrawItem(mr, gpu, mr.Material!, mr.Transform.LocalToWorld, receive);
            item.Distance = sqrDistance;
            if (item.Material.Blend == BlendMode.Opaque) opaque.Add(item);
            else
            {
                item.Distance = Vector3.DistanceSquared(eye, bounds.Center);
                blended.Add(item);
            }
        }
        // Front to back: a software rasterizer skips most hidden pixels when near things are drawn first.
        opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        Mark(RenderPasses.Cull);
        if (Clock.Draws(RenderPasses.Opaque)) DrawOpaque();
        EndDraws();
        Mark(RenderPasses.Opaque);
        if (Clock.Draws(RenderPasses.Blobs)) Overlays.DrawBlobs(world, camera, fog, shadowMapOn && quality.BlobCastersInMap ? shadowDistance * 0.45f : 0f);
        Mark(RenderPasses.Blobs);
        if (skyDrawn) DrawSky(eye, near, far, sunDir, sunColor, fog);
        Mark(RenderPasses.Sky);
        Span<Plane> planes = stackalloc Plane[6];
        camera.GetFrustumPlanes(planes);
        if (Clock.Draws(RenderPasses.Water)) LastDrawCalls += water.Draw(world, camera, planes, sunDir, sunColor, fog, engine.Time.GameTime);
        Mark(RenderPasses.Water);
        if (Clock.Draws(RenderPasses.Billboards)) LastDrawCalls += Overlays.DrawBillboards(world, camera, fog);
        Mark(RenderPasses.Billboards);
        if ((camera.IsMain || world.MainCamera == camera) && Clock.Draws(RenderPasses.WorldLabels)) Overlays.DrawWorldLabels(world, camera);
        Mark(RenderPasses.WorldLabels);

        if (blended.Count > 0 && Clock.Draws(RenderPasses.Blended))
        {
            blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var item in blended)
            {
                Rlgl.DrawRenderBatchActive();
                RL.BeginBlendMode(item.Material.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                Draw(item);
                EndDraws();
                RL.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        if (shadowMapOn)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Mark(RenderPasses.Blended);
    }

    private void Mark(RenderPasses pass)
    {
        if (windowPass) Clock.Mark(pass);
    }

    /// <summary>Repeats of one mesh and material (herds, villagers, props) go as one instanced draw; the rest one by one, near first.</summary>
    private void DrawOpaque()
    {
        // Counted afresh each frame; the table keeps its room, so a frame adds nothing once the busiest view was seen.
        groups.Clear();
        foreach (var item in opaque)
        {
            var key = (item.Gpu, item.Material, item.Receive);
            groups[key] = groups.GetValueOrDefault(key) + 1;
        }
        foreach (var item in opaque)
        {
            if (groups[(item.Gpu, item.Material, item.Receive)] >= InstancingThreshold) continue;
            Draw(item);
            SubmitIfDue();
        }
        foreach (var ((gpu, material, receive), count) in groups)
        {
            if (count < InstancingThreshold) continue;
            instanceMatrices.Clear();
            foreach (var item in opaque)
                if (item.Gpu == gpu && item.Material == material && item.Receive == receive)
                    instanceMatrices.Add(item.Model);
            DrawInstanced(gpu, material, receive);
            SubmitIfDue();
        }
    }

    private int submitEvery, sinceSubmit;

    /// <summary>For a target drawn in pieces (<see cref="Hearth.Rendering.RenderTexture.SubmitEvery"/>): the draws so far go to the driver.</summary>
    private void SubmitIfDue()
    {
        if (submitEvery <= 0 || ++sinceSubmit < submitEvery) return;
        sinceSubmit = 0;
        // Only the driver's queue: the lit draws go past raylib's batch, and drawing that batch would unbind the
        // program these draws keep bound.
        GlCalls.Flush();
    }

    private const int InstancingThreshold = 2;
    /// <summary>The brightest channel of the sun's light below which it casts no shadow map.</summary>
    private const float NoShadowLight = 0.01f;
    private const int ReservedMeshes = 1024, SpareMeshes = 256;
    private readonly Dictionary<(GpuMesh, HMaterial, bool), int> groups = new(512);
    private readonly List<Matrix4x4> instanceMatrices = new(256);
    private Matrix4x4[] instanceArray = new Matrix4x4[64];

    private void DrawInstanced(GpuMesh gpu, HMaterial m, bool receiveShadows)
    {
        int n = instanceMatrices.Count;
        if (instanceArray.Length < n) instanceArray = new Matrix4x4[Math.Max(n, instanceArray.Length * 2)];
        instanceMatrices.CopyTo(instanceArray);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        Bind(m, receiveShadows, instanced: true);
        var mesh = gpu.Mesh;
        // A fresh buffer per draw, as raylib's own instanced draw: rewriting one still being rasterized would wait.
        uint vbo;
        fixed (Matrix4x4* p = instanceArray) vbo = Rlgl.LoadVertexBuffer(p, n * sizeof(Matrix4x4), false);
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            Rlgl.EnableVertexBuffer(vbo);
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.EnableVertexAttribute(GpuMeshes.InstanceLocation + i);
                Rlgl.SetVertexAttribute(GpuMeshes.InstanceLocation + i, 4, 0x1406, false, sizeof(Matrix4x4), (int)(i * 16));
                Rlgl.SetVertexAttributeDivisor(GpuMeshes.InstanceLocation + i, 1);
            }
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, n);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, n);
            Rlgl.DisableVertexBuffer();
            GpuMeshes.AfterInstanced(mesh);
        }
        Rlgl.UnloadVertexBuffer(vbo);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        LastDrawCalls++;
        LastTriangles += mesh.TriangleCount * n;
    }

    private void Draw(in DrawItem item)
    {
        var m = item.Material;
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        var program = Bind(m, item.Receive, instanced: false);
        var model = item.Model;
        var mesh = item.Gpu.Mesh;
        Rlgl.SetUniformMatrix(program.MvpLoc, Matrix4x4.Transpose(model * passViewProjection));
        if (program.ModelLoc >= 0) Rlgl.SetUniformMatrix(program.ModelLoc, Matrix4x4.Transpose(model));
        if (program.NormalLoc >= 0) Rlgl.SetUniformMatrix(program.NormalLoc, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        LastDrawCalls++;
        LastTriangles += mesh.TriangleCount;
    }

    /// <summary>
    /// Binds the program variant for a material, with this camera pass's uniforms and the material's own, and its
    /// texture. Consecutive draws keep the program and texture bound: raylib's own draw switches the program off and
    /// every texture out after each draw, which a software renderer pays for as a new state per draw.
    /// </summary>
    private LitProgram Bind(HMaterial m, bool receiveShadows, bool instanced)
    {
        var program = Use(m, receiveShadows, instanced);
        if (boundProgram != program.Shader.Id)
        {
            LastProgramSwitches++;
            Rlgl.EnableShader(program.Shader.Id);
            boundProgram = program.Shader.Id;
        }
        if (program.PassStamp != pass)
        {
            program.SetFrame(passSunDir, passSunColor, passEye, passFog, passView, passProjection);
            if (shadowMapOn) program.SetShadows(lightViewProjection, shadowBias);
            program.PassStamp = pass;
        }
        uint texture = program.SetMaterial(m);
        if (texture != 0 && texture != boundAlbedo)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            boundAlbedo = texture;
        }
        return program;
    }

    /// <summary>Leaves GL as raylib's own drawing expects it: no program, vertex array or texture of ours bound.</summary>
    private void EndDraws()
    {
        if (boundProgram == 0 && boundAlbedo == 0) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (boundAlbedo != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        boundProgram = 0;
        boundAlbedo = 0;
    }

    /// <summary>True when world bounds reach into the square the shadow map covers.</summary>
    private bool InShadowArea(in Bounds b)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var c = b.Center;
        var e = b.Extents;
        for (int i = 0; i < 8; i++)
        {
            var corner = c + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var p = Vector4.Transform(new Vector4(corner, 1f), lightViewProjection);
            var xy = new Vector2(p.X, p.Y) / p.W;
            min = Vector2.Min(min, xy);
            max = Vector2.Max(max, xy);
        }
        return max.X > -1f && min.X < 1f && max.Y > -1f && min.Y < 1f;
    }

    private readonly List<MeshRenderer> preparing = new();

    /// <summary>Compiles the program variants that renderers made ahead (pooled copies) will draw with.</summary>
    private void PrepareHidden(RenderWorld world)
    {
        world.TakePrepared(preparing);
        foreach (var r in preparing)
        {
            if (r.IsDestroyed || r.Material is not { } m) continue;
            Use(m, r.ReceiveShadows, instanced: false);
        }
        preparing.Clear();
    }

    /// <summary>The program variant for a material.</summary>
    private LitProgram Use(HMaterial m, bool receiveShadows, bool instanced)
    {
        var features = LitProgram.FeaturesOf(m, receiveShadows, shadowMapOn);
        if (instanced) features |= LitFeatures.Instanced;
        return Program(features, m.ReceivesFog ? (int)passFog.Params.X : 0);
    }

    private LitProgram Program(LitFeatures features, int fogMode)
    {
        if (!programs.TryGetValue((features, fogMode), out var program))
        {
            program = new LitProgram(features, fogMode);
            programs[(features, fogMode)] = program;
            // Its instanced (or single) twin too: a second copy coming into view later compiles nothing in play.
            var twin = features ^ LitFeatures.Instanced;
            if (!programs.ContainsKey((twin, fogMode))) programs[(twin, fogMode)] = new LitProgram(twin, fogMode);
        }
        return program;
    }

    private void DrawSky(Vector3 eye, float near, float far, Vector3 sunDir, HColor sunColor, in FogState fog)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        SetVec3(skyShader, skyTopLoc, RenderSettings.SkyTop);
        SetVec3(skyShader, skyHorizonLoc, RenderSettings.SkyHorizon);
        SetVec3(skyShader, skyGroundLoc, Darken(RenderSettings.FogColor, 0.85f));
        RL.SetShaderValue(skyShader, skySunLoc, sunDir, ShaderUniformDataType.Vec3);
        SetVec3(skyShader, skySunColorLoc, sunColor);
        RL.SetShaderValue(skyShader, skyFogColorLoc, fog.Color, ShaderUniformDataType.Vec4);
        bool thick = fog.Params.X > 1.5f;
        var skyFog = thick ? new Vector2(1f - fog.FactorAt(far * 0.9f), 1f) : new Vector2(fog.Params.X > 0.5f ? 0.85f : 0f, 0f);
        RL.SetShaderValue(skyShader, skyFogLoc, skyFog, ShaderUniformDataType.Vec2);
        float radius = MathF.Min((near + far) * 0.5f, 500f);
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        RL.DrawMesh(skyDome.Mesh, skyMaterial, Matrix4x4.Transpose(model));
        if (!thick)
        {
            RL.SetShaderValue(sunShader, sunDirLoc, sunDir, ShaderUniformDataType.Vec3);
            SetVec3(sunShader, sunColorLoc, sunColor);
            RL.SetShaderValue(sunShader, sunFogLoc, skyFog, ShaderUniformDataType.Vec2);
            RL.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            RL.DrawMesh(sunQuad.Mesh, sunMaterial, Matrix4x4.Transpose(model));
            RL.EndBlendMode();
            LastDrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        LastDrawCalls++;
    }

    /// <summary>
    /// Uploads a renderer's mesh for a view from <paramref name="eye"/> and compiles the program variants its
    /// material takes (in and out of the shadow map), ahead of its first draw. Skinned and morphing renderers are
    /// left to their draw.
    /// </summary>
    public void Warm(QualityLevel? quality, MeshRenderer r, Vector3 eye)
    {
        // Each load leaves room for play's uploads: the records of an earlier level's meshes may all be in use.
        GpuMeshes.Reserve(SpareMeshes);
        if (r.Mesh is not { } mesh || r.Material is not { } m || r.Deformer is not null || mesh.Dynamic || mesh.BlendShapes.Count > 0) return;
        if (Prepare(r, r.Bounds.SqrDistance(eye)) is not { } gpu) return;
        int fogMode = m.ReceivesFog ? (int)FogState.FromSettings().Params.X : 0;
        bool shadows = quality?.Shadows == ShadowQuality.Map && r.ReceiveShadows;
        for (int s = 0; s < (shadows ? 2 : 1); s++)
        {
            Program(LitProgram.FeaturesOf(m, receiveShadows: s == 1, shadowMapOn: s == 1), fogMode);
            // A mesh and material seen twice is drawn instanced: another program and vertex layout.
            var key = (gpu, m, s == 1);
            if (warmed.Add(key)) warmDraws.Add((r, gpu, s == 1, false));
            else if (warmedInstanced.Add(key)) warmDraws.Add((r, gpu, s == 1, true));
        }
    }

    private readonly HashSet<(GpuMesh, HMaterial, bool)> warmed = new(), warmedInstanced = new();
    private readonly List<(MeshRenderer Renderer, GpuMesh Gpu, bool Shadows, bool Instanced)> warmDraws = new();

    /// <summary>
    /// Draws what <see cref="Warm"/> prepared once, into one pixel of the window: a software driver builds its code
    /// for each program and vertex layout at the first draw with them. Call first in a frame; what follows covers it.
    /// </summary>
    public void DrawWarmUps()
    {
        if (warmDraws.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, 1, 1);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        pass++;
        passFog = FogState.FromSettings();
        bool wasOn = shadowMapOn;
        foreach (var (r, gpu, shadows, instanced) in warmDraws)
        {
            if (r.IsDestroyed || r.Material is null) continue;
            shadowMapOn = shadows;
            if (!instanced)
            {
                Draw(new DrawItem(r, gpu, r.Material, r.Transform.LocalToWorld, shadows));
                continue;
            }
            instanceMatrices.Clear();
            instanceMatrices.Add(r.Transform.LocalToWorld);
            instanceMatrices.Add(r.Transform.LocalToWorld);
            DrawInstanced(gpu, r.Material, shadows);
        }
        shadowMapOn = wasOn;
        warmDraws.Clear();
        EndDraws();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>
    /// The GPU mesh for a renderer seen from <paramref name="sqrDistance"/> away: its level of detail for that
    /// distance, shared per mesh, or its own copy while blend shapes morph it.
    /// </summary>
    private GpuMesh? Prepare(MeshRenderer r, float sqrDistance)
    {
        var mesh = r.Mesh!;
        bool morphing = mesh.BlendShapes.Count > 0 && BlendShapeMorph.AnyWeight(r.BlendShapeWeights);
        r.Deformer?.BeforeDraw(r.ForcedLod >= 0 ? float.MaxValue : sqrDistance);
        if (!morphing) mesh = r.MeshAt(sqrDistance)!;
        r.Deformer?.Deform(mesh);
        if (mesh.Dynamic) return PrepareDynamic(mesh);
        if (morphing)
        {
            if (morphs.TryGetValue(r, out var own) && own.Version != mesh.Version)
            {
                GpuMeshes.Unload(own);
                morphs.Remove(r);
                own = null;
            }
            if (own is null)
            {
                own = GpuMeshes.Upload(mesh, dynamic: true);
                morphs[r] = own;
            }
            if (own.WeightsVersion != r.WeightsVersion)
            {
                int n = mesh.Vertices.Length;
                if (own.MorphPositions?.Length != n)
                {
                    own.MorphPositions = new Vector3[n];
                    own.MorphNormals = new Vector3[n];
                }
                BlendShapeMorph.Apply(mesh, r.BlendShapeWeights, own.MorphPositions, own.MorphNormals);
                GpuMeshes.UpdatePositions(own, own.MorphPositions, mesh.Normals.Length == n ? own.MorphNormals! : Array.Empty<Vector3>());
                own.WeightsVersion = r.WeightsVersion;
            }
            own.LastUsedFrame = frame;
            return own;
        }
        // A released mesh has only its GPU copy left, whatever its version says.
        if (!meshes.TryGetValue(mesh, out var gpu) || (gpu.Version != mesh.Version && !mesh.Released))
        {
            if (gpu is not null)
            {
                // The record goes back to the spares: no key may keep pointing at it.
                GpuMeshes.Unload(gpu);
                meshes.Remove(mesh);
            }
            if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) return null;
            gpu = GpuMeshes.Upload(mesh, dynamic: false);
            meshes[mesh] = gpu;
            mesh.ReleaseArrays();
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>A skinned mesh: uploaded once as a streaming buffer; afterwards only positions and normals go again.</summary>
    private GpuMesh? PrepareDynamic(HMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            if (gpu is not null)
            {
                UnloadWithTwin(gpu);
                meshes.Remove(mesh);
            }
            if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) return null;
            gpu = GpuMeshes.Upload(mesh, dynamic: true);
            gpu.PositionsVersion = mesh.PositionsVersion;
            meshes[mesh] = gpu;
        }
        else if (gpu.PositionsVersion != mesh.PositionsVersion)
        {
            // Two copies taken in turn: the one written was last drawn a frame earlier, so a software renderer still
            // rasterizing that frame need not be waited for.
            var next = gpu.Twin ??= TwinOf(mesh, gpu);
            next.Twin = gpu;
            GpuMeshes.UpdatePositions(next, mesh.Vertices, mesh.Normals);
            next.PositionsVersion = mesh.PositionsVersion;
            meshes[mesh] = gpu = next;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    private static void UnloadWithTwin(GpuMesh g)
    {
        if (g.Twin is { } t) GpuMeshes.Unload(t);
        GpuMeshes.Unload(g);
    }

    private static GpuMesh TwinOf(HMesh mesh, GpuMesh first)
    {
        var twin = GpuMeshes.Upload(mesh, dynamic: true);
        twin.Version = first.Version;
        return twin;
    }

    public bool TryGetUploaded(HMesh mesh, out Raylib_cs.Mesh uploaded)
    {
        bool found = meshes.TryGetValue(mesh, out var gpu);
        uploaded = found ? gpu!.Mesh : default;
        return found;
    }

    public GraphicsStorage Storage()
    {
        int count = 0;
        long gpuBytes = 0;
        void Add(GpuMesh g)
        {
            count++;
            gpuBytes += g.GpuBytes;
        }
        foreach (var g in meshes.Values)
        {
            Add(g);
            if (g.Twin is { } t) Add(t);
        }
        foreach (var g in morphs.Values) Add(g);
        Add(skyDome);
        Add(sunQuad);
        var (waterMeshes, waterBytes) = water.Storage();
        return new GraphicsStorage(count + waterMeshes, gpuBytes + waterBytes, 0, 0, 0, 0, (long)shadows.Size * shadows.Size * 4);
    }

    /// <summary>Frees GPU copies not drawn for a while (meshes of destroyed objects); released meshes keep theirs.</summary>
    public void CollectUnused(int maxIdleFrames = 600)
    {
        if (frame % 120 != 0) return;
        staleMeshes.Clear();
        foreach (var (m, g) in meshes)
            if (frame - g.LastUsedFrame > maxIdleFrames && !m.Released) staleMeshes.Add(m);
        foreach (var m in staleMeshes)
        {
            UnloadWithTwin(meshes[m]);
            meshes.Remove(m);
        }
        staleMorphs.Clear();
        foreach (var (r, g) in morphs)
            if (frame - g.LastUsedFrame > maxIdleFrames || r.IsDestroyed) staleMorphs.Add(r);
        foreach (var r in staleMorphs)
        {
            GpuMeshes.Unload(morphs[r]);
            morphs.Remove(r);
        }
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) UnloadWithTwin(g);
        foreach (var g in morphs.Values) GpuMeshes.Unload(g);
        meshes.Clear();
        morphs.Clear();
        GpuMeshes.Unload(skyDome);
        GpuMeshes.Unload(sunQuad);
        RL.UnloadShader(sunShader);
        foreach (var p in programs.Values) p.Dispose();
        programs.Clear();
        Overlays.Dispose();
        shadows.Dispose();
        water.Dispose();
        RL.UnloadShader(skyShader);
    }

    /// <summary>A unit dome whose rings crowd round the horizon, where the sky's colours change fastest.</summary>
    private static HMesh SkyDome()
    {
        float[] elevations = { -90, -40, -15, -6, -2, 0, 2, 4, 7, 11, 16, 22, 30, 40, 52, 66, 80, 90 };
        const int segments = 32;
        var b = new PrimitiveMeshBuilder("Sky dome");
        Vector3 P(int ring, int seg)
        {
            float el = elevations[ring] * MathX.Deg2Rad, az = MathF.PI * 2f * seg / segments;
            return new Vector3(MathF.Cos(el) * MathF.Cos(az), MathF.Sin(el), MathF.Cos(el) * MathF.Sin(az));
        }
        for (int r = 0; r + 1 < elevations.Length; r++)
            for (int k = 0; k < segments; k++)
                b.Quad(P(r, k), P(r + 1, k), P(r + 1, k + 1), P(r, k + 1), HColor.White);
        return b.ToMesh();
    }

    private static void SetVec3(RShader s, int loc, HColor c) => RL.SetShaderValue(s, loc, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    private static HColor Darken(HColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private struct DrawItem(MeshRenderer renderer, GpuMesh gpu, HMaterial material, Matrix4x4 model, bool receive)
    {
        public readonly bool Receive = receive;
        public readonly MeshRenderer Renderer = renderer;
        public readonly GpuMesh Gpu = gpu;
        public readonly HMaterial Material = material;
        public readonly Matrix4x4 Model = model;
        public float Distance;
    }
}

/// <summary>The scene's fog as the shaders take it: mode (0 off, 1 linear, 2 exp, 3 exp²), start, end, density.</summary>
internal readonly struct FogState
{
    public readonly Vector4 Params;
    public readonly Vector4 Color;

    private FogState(Vector4 p, Vector4 c)
    {
        Params = p;
        Color = c;
    }

    public static FogState FromSettings()
    {
        if (!RenderSettings.Fog)
        {
            var h = RenderSettings.HazeColor;
            return RenderSettings.Haze
                ? new FogState(new Vector4(1f, RenderSettings.HazeStart, RenderSettings.HazeEnd, 0f), new Vector4(h.R, h.G, h.B, 1f))
                : new FogState(Vector4.Zero, new Vector4(h.R, h.G, h.B, 1f));
        }
        var c = RenderSettings.FogColor;
        float mode = RenderSettings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        return new FogState(new Vector4(mode, RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity), new Vector4(c.R, c.G, c.B, 1f));
    }

    /// <summary>How much of a surface's own colour survives at a distance (1 = no fog).</summary>
    public float FactorAt(float d) => Params.X switch
    {
        < 0.5f => 1f,
        < 1.5f => Math.Clamp((Params.Z - d) / MathF.Max(Params.Z - Params.Y, 0.001f), 0f, 1f),
        < 2.5f => MathF.Exp(-Params.W * d),
        _ => MathF.Exp(-(Params.W * d) * (Params.W * d)),
    };
}
