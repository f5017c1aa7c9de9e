using System.Numerics;

namespace Hearth.Rendering;

/// <summary>Anything drawn in the world. The backend draws those on layers a camera sees, within its cull distances.</summary>
public abstract class Renderer : Behaviour
{
    private bool visible;

    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;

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
        foreach (var c in go.components.ToArray())
        {
            if (c is not Script s || !s.IsActiveAndEnabled) continue;
            go.engine.Guard(s, value ? s.InvokeBecameVisible : s.InvokeBecameInvisible);
        }
    }

    protected override void OnDisable()
    {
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

    public override Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : TransformBounds(Mesh.Bounds, Transform.LocalToWorld);
}

public enum LightKind { Directional, Point }

public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool Shadows { get; set; } = true;
}

/// <summary>Scene-wide look: ambient light, fog and the sky colours.</summary>
public static class RenderSettings
{
    public static bool Fog { get; set; } = true;
    public static Color FogColor { get; set; } = new(0.72f, 0.80f, 0.88f);
    public static float FogStart { get; set; } = 60f;
    public static float FogEnd { get; set; } = 400f;
    public static Color AmbientSky { get; set; } = new(0.55f, 0.62f, 0.72f);
    public static Color AmbientGround { get; set; } = new(0.32f, 0.28f, 0.22f);
    public static Color SkyTop { get; set; } = new(0.33f, 0.55f, 0.86f);
    public static Color SkyHorizon { get; set; } = new(0.75f, 0.84f, 0.92f);
}

/// <summary>Graphics quality levels by index; index 3 is the very low one.</summary>
public static class QualitySettings
{
    private static int level = 1;

    public static string[] Names { get; } = { "High", "Medium", "Low", "Very Low" };

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index)
    {
        level = Math.Clamp(index, 0, Names.Length - 1);
        Changed?.Invoke(level);
    }

    public static event Action<int>? Changed;
}
