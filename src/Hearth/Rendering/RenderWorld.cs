using System.Numerics;

namespace Hearth.Rendering;

/// <summary>
/// What one engine draws: its enabled renderers, lights, cameras, particle systems, sprites, world labels, blob
/// shadows and water surfaces, each in enable order, for the backend's draw lists and for the visibility pass;
/// and the engine's quality level and window size. Reached as <see cref="Engine.RenderWorld"/>; two engines in one
/// process never see each other's.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly Dictionary<Renderer, int> slots = new();

    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<TextLabel> labels = new();
    private readonly List<BlobShadow> blobs = new();
    private readonly List<WaterSurface> waterSurfaces = new();

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;
    public IReadOnlyList<TextLabel> Labels => labels;
    public IReadOnlyList<BlobShadow> Blobs => blobs;
    public IReadOnlyList<WaterSurface> WaterSurfaces => waterSurfaces;

    /// <summary>This engine's graphics quality level and level-of-detail bias.</summary>
    public QualityState Quality { get; } = new();

    /// <summary>Size of the window, set by the backend each frame (1280×720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Ground height under a point, for blob shadows of objects that leave the ground; null puts the blob at the object's feet.</summary>
    public Func<Vector3, float?>? BlobGroundProbe { get; set; }

    /// <summary>The enabled main camera, else the first enabled camera drawing to the window.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.IsMain) return c;
                if (c.TargetTexture is null) fallback ??= c;
            }
            return fallback;
        }
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(SpriteRenderer s) => sprites.Add(s);
    internal void Remove(SpriteRenderer s) => sprites.Remove(s);
    internal void Add(TextLabel l) => labels.Add(l);
    internal void Remove(TextLabel l) => labels.Remove(l);
    internal void Add(BlobShadow b) => blobs.Add(b);
    internal void Remove(BlobShadow b) => blobs.Remove(b);
    internal void Add(WaterSurface w) => waterSurfaces.Add(w);
    internal void Remove(WaterSurface w) => waterSurfaces.Remove(w);

    private int keptFrame = -1;

    /// <summary>
    /// The window keeps showing its last picture for the rest of this frame: a frame that already did a long piece
    /// of work (a scene waking) leaves its first picture to the next.
    /// </summary>
    public void KeepLastPicture() => keptFrame = Engine.Time.FrameCount;

    /// <summary>True in a frame whose picture is left to the next (<see cref="KeepLastPicture"/>).</summary>
    public bool KeepsLastPicture => keptFrame == Engine.Time.FrameCount;

    /// <summary>Asks the backend to draw this camera into its target once, now; headless, nothing draws.</summary>
    public void Render(Camera camera) => Engine.Backend?.Graphics?.RenderCamera(camera);

    /// <summary>
    /// Copies a target's last picture into a CPU texture, rows from the top. Without a backend the copy is blank
    /// (transparent black), still of the destination's size.
    /// </summary>
    public void ReadPixels(RenderTexture source, Texture2D destination)
    {
        if (Engine.Backend?.Graphics is { } graphics) graphics.ReadPixels(source, destination);
        else
        {
            Array.Clear(destination.Pixels);
            destination.Apply();
        }
    }

    /// <summary>Frees the backend's pixels of a target; it may be drawn into again later.</summary>
    public void Release(RenderTexture texture) => Engine.Backend?.Graphics?.ReleaseTexture(texture);

    /// <summary>The first enabled directional light, which lights the scene and casts the shadows.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights)
                if (l.Kind == LightKind.Directional) return l;
            return null;
        }
    }

    internal void AddLight(Light l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void RemoveLight(Light l) => lights.Remove(l);

    /// <summary>Bumped whenever a renderer joins or leaves, so cached draw lists can be rebuilt.</summary>
    public int Version { get; private set; }

    private readonly PreparationQueue<MeshRenderer> toPrepare = new(16384);

    /// <summary>
    /// Hidden renderers under <paramref name="root"/> that will show in play (pooled copies): the backend readies what
    /// their materials need for drawing (its shader variants) at its next frame.
    /// </summary>
    public void Prepare(Transform root) => toPrepare.Add(root);

    /// <summary>The renderers given to <see cref="Prepare"/> since the last call; the list is emptied.</summary>
    public void TakePrepared(List<MeshRenderer> into) => toPrepare.TakeAll(into);

    /// <summary>Room for <paramref name="extra"/> more renderers (and their visibility pass) without growing.</summary>
    public void Reserve(int extra)
    {
        int n = renderers.Count + extra;
        renderers.EnsureCapacity(n);
        slots.EnsureCapacity(n);
        scratch.EnsureCapacity(n);
        seen.EnsureCapacity(n);
    }

    internal void Add(Renderer r)
    {
        if (slots.ContainsKey(r)) return;
        slots[r] = renderers.Count;
        renderers.Add(r);
        Version++;
    }

    internal void Remove(Renderer r)
    {
        if (!slots.Remove(r, out int i)) return;
        int last = renderers.Count - 1;
        if (i != last)
        {
            var moved = renderers[last];
            renderers[i] = moved;
            slots[moved] = i;
        }
        renderers.RemoveAt(last);
        Version++;
    }

    private readonly List<Renderer> scratch = new();
    private readonly HashSet<Renderer> seen = new();

    /// <summary>Order among systems: after the scripts' cameras have moved.</summary>
    public override int Order => 1000;

    /// <summary>
    /// The renderers a camera draws: on a layer its mask holds, within the far clip or the layer's cull distance
    /// (measured to the nearest point of the bounds), inside the frustum, and kept by the quality level's
    /// vegetation thinning and detail distance.
    /// </summary>
    public void Cull(Camera camera, List<Renderer> output)
    {
        output.Clear();
        Span<Plane> planes = stackalloc Plane[6];
        camera.GetFrustumPlanes(planes);
        var eye = camera.Transform.Position;
        var q = Quality.Current;
        float far = camera.FarClip;
        var layerDistances = camera.LayerCullDistances;
        int mask = camera.CullingMask;
        foreach (var r in renderers)
        {
            var go = r.GameObject;
            int layer = go.Layer;
            if ((mask & (1 << layer)) == 0 || !r.HasContent) continue;
            float limit = far;
            if ((uint)layer < (uint)layerDistances.Length && layerDistances[layer] > 0f) limit = MathF.Min(limit, layerDistances[layer]);
            if (r.MaxDistance > 0f) limit = MathF.Min(limit, r.MaxDistance * (r.IsVegetationBatch ? q.VegetationDistanceScale : 1f));
            if (r.Kind == RenderKind.Detail) limit = MathF.Min(limit, q.DetailDistance);
            else if (r.Kind == RenderKind.Vegetation) limit *= q.VegetationDistanceScale;
            if (r.Kind != RenderKind.Normal && !q.Keeps(r.ThinningKey)) continue;
            var b = r.Bounds;
            if (b.SqrDistance(eye) > limit * limit) continue;
            if (!Camera.Intersects(planes, b)) continue;
            output.Add(r);
        }
    }

    public override void LateUpdate() => UpdateVisibility();

    /// <summary>Marks renderers seen by any enabled camera of this engine; their scripts hear of each change.</summary>
    public void UpdateVisibility()
    {
        seen.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            Cull(cam, scratch);
            foreach (var r in scratch) seen.Add(r);
        }
        scratch.Clear();
        scratch.AddRange(renderers);
        foreach (var r in scratch) r.SetVisible(seen.Contains(r));
        scratch.Clear();
    }

    /// <summary>This engine's enabled cameras by depth (lowest first).</summary>
    public void CamerasByDepth(List<Camera> output)
    {
        output.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled) output.Add(c);
        }
        output.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }
}
