using System.Numerics;

namespace Hearth.Rendering;

/// <summary>How quality levels treat a renderer: vegetation is thinned and drawn less far, details (grass) only near.</summary>
public enum RenderKind { Normal, Vegetation, Detail }

/// <summary>Anything drawn in the world. The backend draws those on layers a camera sees, within its cull distances.</summary>
public abstract class Renderer : Behaviour
{
    private bool visible;
    // Per thread: tests run engines side by side.
    [ThreadStatic] private static List<Script>? visibilityBuffer;

    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    public RenderKind Kind { get; set; }

    /// <summary>Not drawn beyond this distance from the camera; 0 leaves it to the camera's distances.</summary>
    public float MaxDistance { get; set; }

    /// <summary>A merged batch of vegetation: drawn like any renderer, casting shadows only where the quality level lets trees do so.</summary>
    public bool IsVegetationBatch { get; set; }

    private uint? thinningKey;

    /// <summary>
    /// Decides which vegetation a lower quality level drops. By default it comes from where the object's root
    /// stands, so all parts of one plant share it and every run agrees.
    /// </summary>
    public uint ThinningKey
    {
        get => thinningKey ??= StandKey(Transform.Root.Position);
        set => thinningKey = value;
    }

    /// <summary>A well-mixed number in 0..999 from a ground position (0.1 m steps).</summary>
    public static uint StandKey(Vector3 at)
    {
        uint h = unchecked((uint)(int)MathF.Round(at.X * 10f) * 73856093u ^ (uint)(int)MathF.Round(at.Z * 10f) * 19349663u);
        h ^= h >> 15;
        h *= 0x2c1b3c6du;
        h ^= h >> 12;
        h *= 0x297a2d39u;
        h ^= h >> 15;
        return h % 1000u;
    }

    /// <summary>False when there is nothing to draw.</summary>
    public virtual bool HasContent => Material is not null;

    /// <summary>Seen by at least one enabled camera in the last visibility pass.</summary>
    public bool IsVisible => visible;

    /// <summary>World-space bounds used for culling.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Sets visibility and tells the object's scripts when it changes.</summary>
    public void SetVisible(bool value)
    {
        if (visible == value) return;
        visible = value;
        var go = GameObject;
        // A shared snapshot, entered by range: a handler may add components or change another renderer's visibility.
        var scriptBuffer = visibilityBuffer ??= new List<Script>();
        int start = scriptBuffer.Count;
        foreach (var c in go.components)
            if (c is Script s) scriptBuffer.Add(s);
        int end = scriptBuffer.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var s = scriptBuffer[i];
                if (!s.IsActiveAndEnabled) continue;
                try
                {
                    if (value) s.InvokeBecameVisible();
                    else s.InvokeBecameInvisible();
                }
                catch (Exception e)
                {
                    go.engine.ReportScriptException(s, e);
                }
            }
        }
        finally
        {
            scriptBuffer.RemoveRange(start, end - start);
        }
    }

    protected override void OnEnable() => GameObject.engine.GetOrAddSystem<RenderWorld>().Add(this);

    protected override void OnDisable()
    {
        GameObject.engine.GetSystem<RenderWorld>()?.Remove(this);
        // Visibility starts from "invisible" again on the next activation.
        visible = false;
    }

    protected static Bounds TransformBounds(in Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }
}

/// <summary>Draws a mesh with a material; blend-shape weights (0..100) morph it on the CPU.</summary>
public sealed class MeshRenderer : Renderer
{
    private float[] weights = Array.Empty<float>();

    public Mesh? Mesh { get; set; }

    /// <summary>Bumped when a blend-shape weight changes.</summary>
    public int WeightsVersion { get; private set; }

    public int BlendShapeCount => Mesh?.BlendShapes.Count ?? 0;

    public IReadOnlyList<float> BlendShapeWeights => weights;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (Mesh is null || (uint)index >= (uint)Mesh.BlendShapes.Count) return;
        if (weights.Length != Mesh.BlendShapes.Count) Array.Resize(ref weights, Mesh.BlendShapes.Count);
        if (weights[index] == weight) return;
        weights[index] = weight;
        WeightsVersion++;
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)weights.Length ? weights[index] : 0f;

    public override bool HasContent => Mesh is { } m && m.Indices.Length > 0 && Material is not null;

    /// <summary>
    /// Coarser stand-ins for <see cref="Mesh"/>, nearest first: each is drawn from its distance on (the distances
    /// scale with <see cref="QualitySettings.LodBias"/>). Not used while blend-shape weights morph the mesh itself.
    /// </summary>
    public MeshLod[] Lods { get; set; } = Array.Empty<MeshLod>();

    /// <summary>Draws this level whatever the distance (0 the first of <see cref="Lods"/>); -1 picks by distance. For galleries and checks.</summary>
    public int ForcedLod { get; set; } = -1;

    /// <summary>The mesh to draw seen from <paramref name="sqrDistance"/> (squared metres) away.</summary>
    public Mesh? MeshAt(float sqrDistance)
    {
        var chosen = Mesh;
        if (Lods.Length == 0 || chosen is null) return chosen;
        if (ForcedLod >= 0) return Lods[Math.Min(ForcedLod, Lods.Length - 1)].Mesh;
        float bias = QualitySettings.LodBias;
        foreach (var lod in Lods)
        {
            float d = lod.Distance * bias;
            if (sqrDistance < d * d) break;
            chosen = lod.Mesh;
        }
        return chosen;
    }

    /// <summary>Reshapes the mesh before each draw (a <see cref="RigidSkin"/>); it also gives the bounds.</summary>
    public IMeshDeformer? Deformer { get; set; }

    /// <summary>Disabled because a <see cref="RigidSkin"/> draws this part's mesh.</summary>
    public bool MergedAway { get; internal set; }

    public override Bounds Bounds => Deformer is { } d ? d.WorldBounds
        : Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : TransformBounds(Mesh.Bounds, Transform.LocalToWorld);
}

/// <summary>A coarser copy of a renderer's mesh, drawn from <paramref name="Distance"/> metres on.</summary>
public readonly record struct MeshLod(Mesh Mesh, float Distance);

public enum LightKind { Directional, Point }

public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool Shadows { get; set; } = true;

    protected override void OnEnable() => GameObject.engine.GetOrAddSystem<RenderWorld>().AddLight(this);
    protected override void OnDisable() => GameObject.engine.GetSystem<RenderWorld>()?.RemoveLight(this);
}

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Scene-wide look: ambient light, fog, haze and the sky colours. The fog is the scene's switchable fog (the
/// underwater look turns it on); while it is off, the air's haze still fades the distance into the horizon colour.
/// The values are global and outlive scene loads; <see cref="Reset"/> restores the defaults.
/// </summary>
public static class RenderSettings
{
    public static bool Fog { get; set; } = true;
    public static FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>For the exponential modes.</summary>
    public static float FogDensity { get; set; } = 0.01f;
    public static Color FogColor { get; set; } = new(0.72f, 0.80f, 0.88f);
    public static float FogStart { get; set; } = 60f;
    public static float FogEnd { get; set; } = 400f;
    public static Color AmbientSky { get; set; } = new(0.55f, 0.62f, 0.72f);
    public static Color AmbientGround { get; set; } = new(0.32f, 0.28f, 0.22f);
    public static Color SkyTop { get; set; } = new(0.33f, 0.55f, 0.86f);
    public static Color SkyHorizon { get; set; } = new(0.75f, 0.84f, 0.92f);

    /// <summary>Linear distance haze used whenever <see cref="Fog"/> is off.</summary>
    public static bool Haze { get; set; } = true;
    public static Color HazeColor { get; set; } = new(0.75f, 0.84f, 0.92f);
    public static float HazeStart { get; set; } = 90f;
    public static float HazeEnd { get; set; } = 320f;

    public static void Reset()
    {
        Fog = true;
        FogMode = FogMode.Linear;
        FogDensity = 0.01f;
        FogColor = new(0.72f, 0.80f, 0.88f);
        FogStart = 60f;
        FogEnd = 400f;
        AmbientSky = new(0.55f, 0.62f, 0.72f);
        AmbientGround = new(0.32f, 0.28f, 0.22f);
        SkyTop = new(0.33f, 0.55f, 0.86f);
        SkyHorizon = new(0.75f, 0.84f, 0.92f);
        Haze = true;
        HazeColor = new(0.75f, 0.84f, 0.92f);
        HazeStart = 90f;
        HazeEnd = 320f;
    }
}

public enum ShadowQuality { None, Blob, Map }

/// <summary>
/// What one quality level sets. <c>ShadowInterval</c> redraws the shadow map every n-th frame (moving casters lag by
/// at most n − 1 frames, which nobody sees at 60 frames a second, and the sun's pass costs 1/n). Without
/// <c>BlobCastersInMap</c>, objects with a <see cref="BlobShadow"/> (creatures, people) keep their blob and stay out
/// of the shadow map, whose cost then goes to buildings, props and trees.
/// </summary>
public sealed record QualityLevel(
    string Name,
    ShadowQuality Shadows,
    int ShadowMapSize,
    float ShadowDistance,
    float VegetationDensity,
    float VegetationDistanceScale,
    float DetailDistance,
    float LodBias,
    bool VegetationShadows = true,
    int ShadowInterval = 1,
    bool BlobCastersInMap = true)
{
    /// <summary>True when thinning keeps the vegetation with this key.</summary>
    public bool Keeps(uint key) => VegetationDensity >= 1f || (key % 1000u) < (uint)(VegetationDensity * 1000f);
}

/// <summary>Graphics quality levels by index; index 3 is the very low one. Names are localization keys.</summary>
public static class QualitySettings
{
    private static int level;

    public static QualityLevel[] Levels { get; } =
    {
        new("qualityMedium", ShadowQuality.Map, 1024, 45f, 0.8f, 0.85f, 40f, 1f, VegetationShadows: false, ShadowInterval: 2, BlobCastersInMap: false),
        new("qualityHigh", ShadowQuality.Map, 2048, 90f, 1f, 1f, 40f, 1.5f),
        new("qualityLow", ShadowQuality.Blob, 0, 0f, 0.6f, 0.7f, 40f, 0.7f),
        new("qualityVeryLow", ShadowQuality.Blob, 0, 0f, 0.35f, 0.55f, 0f, 0.4f),
    };

    public static string[] Names { get; } = Array.ConvertAll(Levels, l => l.Name);

    public static QualityLevel Current => Levels[level];

    /// <summary>Scales level-of-detail distances (a map shot sets it high, then restores it).</summary>
    public static float LodBias { get; set; } = 1f;

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index)
    {
        level = Math.Clamp(index, 0, Levels.Length - 1);
        LodBias = Levels[level].LodBias;
        Changed?.Invoke(level);
    }

    public static event Action<int>? Changed;
}
