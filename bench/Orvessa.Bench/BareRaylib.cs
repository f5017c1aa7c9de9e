/*
 * Draws the scene's meshes through plain raylib calls, as a baseline to hold the engine's renderer
 * against. Refresh turns the renderers into a flat list of mesh and matrix pairs and sets the
 * camera; Frame and FrameTimed then only walk that list, so they show the scene as it stood at the
 * last Refresh. The engine's world is mirrored in z for raylib, and matrices, camera and uploaded
 * vertices must all agree on that mirror. Raylib's window must be open before an instance is made,
 * and a main camera must exist.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Raylib;
using Hearth.Rendering;
using Raylib_cs;
using HCamera = Hearth.Rendering.Camera;
using HColor = Hearth.Color;
using HMesh = Hearth.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Orvessa.Bench;

/// <summary>
/// Every enabled mesh renderer of the scene drawn with raylib's default material (or our lit shader), no
/// culling, no engine; or only what our renderer keeps for the camera, at the levels of detail it picks.
/// </summary>
internal sealed unsafe class BareRaylib : IDisposable
{
    /// <summary>
    /// Rebuilt by each Refresh. Its meshes belong either to the backend or to the uploaded table,
    /// so the list itself frees nothing.
    /// </summary>
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model)> items = new();
    /// <summary>
    /// Copies made here, one per engine mesh, kept across refreshes so that a mesh is uploaded
    /// once.
    /// </summary>
    private readonly Dictionary<HMesh, Raylib_cs.Mesh> uploaded = new();
    private readonly List<Renderer> chosen = new();
    private readonly bool onlyWhatWeDraw;
    private readonly RaylibBackend backend;
    private Raylib_cs.Material material;
    private Camera3D camera;
    /// <summary>
    /// Stays -1 with the default material, which tells Refresh that there is no camera uniform to
    /// set.
    /// </summary>
    private int camPosLocation = -1;
    private readonly Stopwatch sw = new();

    public BareRaylib(Engine engine, RaylibBackend backend, bool litShader, bool onlyWhatWeDraw = false)
    {
        this.onlyWhatWeDraw = onlyWhatWeDraw;
        this.backend = backend;
        material = RL.LoadMaterialDefault();
        if (litShader)
        {
            // Our lit GLSL, set up once as any raylib program would, lighting the mirrored world.
            var (vs, fs) = RaylibBackend.LitShaderSource();
            var shader = RL.LoadShaderFromMemory(vs, fs);
            var sunDir = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sunDir"), sunDir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "sunColor"), new Vector3(0.9f, 0.86f, 0.8f), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "ambSky"), new Vector3(0.55f, 0.62f, 0.72f), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "ambGround"), new Vector3(0.32f, 0.28f, 0.22f), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "fogColor"), new Vector4(0.72f, 0.8f, 0.88f, 1f), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "fogParams"), new Vector4(1f, 80f, 260f, 0f), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "emission"), Vector4.Zero, ShaderUniformDataType.Vec4);
            // The other uniforms are set once here; the camera position changes with the view, so
            // its location is kept for Refresh.
            camPosLocation = RL.GetShaderLocation(shader, "camPos");
            var m = material;
            m.Shader = shader;
            material = m;
        }
        Refresh(engine);
    }

    public int Draws => items.Count;
    public int Triangles { get; private set; }

    /// <summary>Takes what the main camera sees now (or every renderer) and where it stands; uploads new meshes.</summary>
    public void Refresh(Engine engine)
    {
        var world = engine.GetOrAddSystem<RenderWorld>();
        // Negates z: a point at (1, 2, 3) goes to (1, 2, -3).
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var cam = HCamera.Main!;
        var seenFrom = cam.Transform.Position;
        chosen.Clear();
        items.Clear();
        Triangles = 0;
        // The culled list depends on the camera, so it goes stale when the camera moves until
        // Refresh runs again.
        if (onlyWhatWeDraw) world.Cull(cam, chosen);
        else chosen.AddRange(world.Renderers);
        foreach (var r in chosen)
        {
            if (r is not MeshRenderer { Mesh: not null } mr || !mr.HasContent) continue;
            // The level is picked by the squared distance from the camera to the renderer's
            // bounds, while the uncut scene takes the full mesh.
            var m = onlyWhatWeDraw ? mr.MeshAt(mr.Bounds.SqrDistance(seenFrom))! : mr.Mesh!;
            // The very buffers our renderer draws (in engine space, wound for the mirror), or a copy of our own
            // made the same way for a mesh it has not drawn.
            if (backend.TryGetUploaded(m, out var ours))
            {
                // System.Numerics multiplies row vectors, so the product reads left to right: to
                // the world first, then the mirror. The transpose turns it into the column form
                // raylib expects.
                items.Add((ours, Matrix4x4.Transpose(mr.Transform.LocalToWorld * mirror)));
                Triangles += ours.TriangleCount;
                continue;
            }
            // A released mesh that the backend does not hold is left out, and so never reaches
            // Upload.
            if (m.Released) continue;
            if (!uploaded.TryGetValue(m, out var rm))
            {
                rm = Upload(m);
                uploaded[m] = rm;
            }
            // Upload has already negated z in the vertices, so the left mirror undoes that before
            // the world transform. A corner at z 3 is stored as -3, comes back to 3, goes to the
            // world and is mirrored once, ending where the backend's own buffers would put it.
            items.Add((rm, Matrix4x4.Transpose(mirror * mr.Transform.LocalToWorld * mirror)));
            Triangles += rm.TriangleCount;
        }
        if (camPosLocation >= 0)
            RL.SetShaderValue(material.Shader, camPosLocation, cam.Transform.Position * new Vector3(1, 1, -1), ShaderUniformDataType.Vec3);
        var eye = cam.Transform.Position;
        var target = eye + cam.Transform.Forward * 10f;
        // Eye and target get the same z flip as the geometry. The target lies 10 units ahead, but
        // only its direction from the eye matters.
        camera = new Camera3D(eye * new Vector3(1, 1, -1), target * new Vector3(1, 1, -1), Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>The same welded geometry our renderer uploads (shared identical corners, 16-bit indices).</summary>
    private static Raylib_cs.Mesh Upload(HMesh m)
    {
        // Corners are merged only if position, normal and colour are all equal, so hard edges and
        // colour borders keep separate vertices. A flat quad of one colour has 6 indices and ends
        // with 4 vertices.
        var map = new Dictionary<(Vector3, Vector3, HColor), ushort>();
        var verts = new List<(Vector3 P, Vector3 N, HColor C)>();
        var idx = new List<ushort>();
        for (int i = 0; i < m.Indices.Length; i++)
        {
            int k = m.Indices[i];
            // A mesh without colours counts as white throughout.
            var key = (m.Vertices[k], m.Normals[k], m.Colors?[k] ?? HColor.White);
            if (!map.TryGetValue(key, out var at))
            {
                at = (ushort)verts.Count;
                map[key] = at;
                verts.Add(key);
            }
            idx.Add(at);
        }
        // The counts must be known before the Alloc calls, which size their buffers from them;
        // that is why the corners are gathered in lists first.
        var rm = new Raylib_cs.Mesh(verts.Count, idx.Count / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocIndices();
        var pos = rm.VerticesAs<Vector3>();
        var nor = rm.NormalsAs<Vector3>();
        var col = rm.ColorsAs<Raylib_cs.Color>();
        var ind = rm.IndicesAs<ushort>();
        for (int i = 0; i < verts.Count; i++)
        {
            pos[i] = verts[i].P * new Vector3(1, 1, -1);
            nor[i] = verts[i].N * new Vector3(1, 1, -1);
            var c = verts[i].C;
            // Channels are scaled and cut down to whole bytes, so 0.5 becomes 127; alpha is fixed
            // at opaque.
            col[i] = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
        }
        for (int i = 0; i < idx.Count; i++) ind[i] = idx[i];
        // Uploading writes the GPU ids into the struct, hence the ref, and the struct must be
        // returned after this call. False asks for static buffers.
        RL.UploadMesh(ref rm, false);
        return rm;
    }

    public double Frame()
    {
        // The time runs through EndDrawing, so presenting is part of the result.
        sw.Restart();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(180, 200, 230, 255));
        RL.BeginMode3D(camera);
        foreach (var (mesh, model) in items) RL.DrawMesh(mesh, material, model);
        RL.EndMode3D();
        RL.EndDrawing();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>A frame timed in two parts, the draws and presenting (with the GPU finished after each, if asked).</summary>
    public (double Draw, double Present) FrameTimed(bool finish)
    {
        var clock = new PassClock { Enabled = true, Finish = finish };
        clock.Start();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(180, 200, 230, 255));
        RL.BeginMode3D(camera);
        foreach (var (mesh, model) in items) RL.DrawMesh(mesh, material, model);
        RL.EndMode3D();
        // Each Mark closes the part since the one before, so this must come after the draws and
        // before EndDrawing.
        clock.Mark(RenderPasses.Opaque);
        RL.EndDrawing();
        clock.Mark(RenderPasses.Present);
        // Milliseconds is indexed by a pass's place in PassClock.Order, so the place is looked up
        // for both passes.
        return (clock.Milliseconds[Array.IndexOf(PassClock.Order, RenderPasses.Opaque)], clock.Milliseconds[Array.IndexOf(PassClock.Order, RenderPasses.Present)]);
    }

    public void Dispose()
    {
        // Frees only the copies made here; buffers taken from the backend stay with it.
        foreach (var m in uploaded.Values) RL.UnloadMesh(m);
    }
}
