using System.Numerics;

namespace Hearth.Rendering;

/// <summary>How quality levels treat a renderer: vegetation is thinned and drawn less far, details (grass) only near.</summary>
public enum RenderKind { Normal, Vegetation, Detail }

/// <summary>Anything drawn in the world. The backend draws those on layers a camera sees, within its cull distances.</summary>
public abstract class Renderer : Behaviour
{
    private bool visible;
    // The visibility pass's mark: equal to its current count when a camera kept this renderer.
    internal int seenStamp;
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
    public void SetVisible(bool value) => ChangeVisible(value);

    /// <summary>As <see cref="SetVisible"/>; true when a script of the object was told (and may have changed anything).</summary>
    internal bool ChangeVisible(bool value)
    {
        if (visible == value) return false;
        visible = value;
        var go = GameObject;
        bool told = false;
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
                told = true;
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
        return told;
    }

    protected override void OnEnable() => GameObject.engine.RenderWorld.Add(this);

    protected override void OnDisable()
    {
        GameObject.engine.RenderWorld.Remove(this);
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
