using System.Numerics;

namespace Hearth.Rendering;

/// <summary>
/// The enabled renderers of one engine, in enable order, for the backend's draw lists and for the visibility pass.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly Dictionary<Renderer, int> slots = new();

    private readonly List<Light> lights = new();

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;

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
        var q = QualitySettings.Current;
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
        var cameras = Camera.AllEnabled;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled || cam.GameObject.engine != Engine) continue;
            Cull(cam, scratch);
            foreach (var r in scratch) seen.Add(r);
        }
        scratch.Clear();
        scratch.AddRange(renderers);
        foreach (var r in scratch) r.SetVisible(seen.Contains(r));
        scratch.Clear();
    }

    /// <summary>This engine's enabled cameras by depth (lowest first); with a target texture or not, as asked.</summary>
    public void CamerasByDepth(List<Camera> output)
    {
        output.Clear();
        var cameras = Camera.AllEnabled;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && c.GameObject.engine == Engine) output.Add(c);
        }
        output.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    /// <summary>True when the component belongs to this engine (static lists hold every engine's components).</summary>
    public bool Owns(Component c) => !c.IsDestroyed && c.GameObject.engine == Engine;
}
