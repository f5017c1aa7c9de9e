using System.Numerics;

namespace Hearth.Rendering;

/// <summary>
/// A view into the world. Screen points are pixels with the origin at the bottom left; z is the distance in front
/// of the camera. A camera with a target texture draws there instead of the window.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public int Depth { get; set; }
    public int CullingMask { get; set; } = ~0;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.85f);
    public bool ClearToSky { get; set; } = true;

    /// <summary>Per-layer far distances; 0 means the far clip.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Draws the sun's shadows into <see cref="TargetTexture"/> too (photos); maps and portraits go without.</summary>
    public bool ShadowsInTarget { get; set; }

    /// <summary>The camera that draws the player's view.</summary>
    public bool IsMain { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? (int)GameObject.engine.RenderWorld.ScreenSize.X;
    public int PixelHeight => TargetTexture?.Height ?? (int)GameObject.engine.RenderWorld.ScreenSize.Y;
    public float Aspect => PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>The main camera of the engine of this thread (<see cref="RenderWorld.MainCamera"/>).</summary>
    public static Camera? Main => Engine.CurrentOrNull?.RenderWorld.MainCamera;

    /// <summary>Asks the backend to draw this camera into its target once, now (works while paused or disabled); headless, nothing draws.</summary>
    public void Render() => GameObject.engine.RenderWorld.Render(this);

    /// <summary>
    /// The rows of the target a draw covers, as shares of its height from the bottom: a picture drawn a band at a
    /// time over several frames. Only what the band sees is drawn; the rest of the target keeps its pixels.
    /// </summary>
    public float BandBottom { get; private set; }

    public float BandTop { get; private set; } = 1f;

    /// <summary>Draws the band of rows from <paramref name="bottom"/> to <paramref name="top"/> (0..1 of the height) into the target, now.</summary>
    public void RenderBand(float bottom, float top)
    {
        (BandBottom, BandTop) = (Math.Clamp(bottom, 0f, 1f), Math.Clamp(top, 0f, 1f));
        try
        {
            Render();
        }
        finally
        {
            (BandBottom, BandTop) = (0f, 1f);
        }
    }

    protected override void OnEnable() => GameObject.engine.RenderWorld.Add(this);
    protected override void OnDisable() => GameObject.engine.RenderWorld.Remove(this);

    public Vector3 WorldToViewPoint(Vector3 world) => Vector3.Transform(world, Transform.WorldToLocal);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewPoint(world);
        float w = PixelWidth, h = PixelHeight;
        if (Orthographic)
        {
            float halfH = OrthographicSize, halfW = halfH * Aspect;
            return new Vector3((v.X / halfW * 0.5f + 0.5f) * w, (v.Y / halfH * 0.5f + 0.5f) * h, v.Z);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * t * Aspect);
        float ny = v.Y / (z * t);
        return new Vector3((nx * 0.5f + 0.5f) * w, (ny * 0.5f + 0.5f) * h, v.Z);
    }

    /// <summary>A world ray through a screen point (pixels, origin bottom left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / PixelWidth * 2f - 1f;
        float ny = screen.Y / PixelHeight * 2f - 1f;
        if (Orthographic)
        {
            var o = Transform.TransformPoint(new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0));
            return (o, Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var dir = Transform.TransformDirection(Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f)));
        return (Transform.Position, dir);
    }

    /// <summary>The view-projection planes for culling (of the band being drawn): left, right, bottom, top, near, far (normals point inward).</summary>
    public void GetFrustumPlanes(Span<Plane> planes, float? farOverride = null)
    {
        var t = Transform;
        var pos = t.Position;
        var f = t.Forward;
        var r = t.Right;
        var u = t.Up;
        float far = farOverride ?? FarClip;
        float tv = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float th = tv * Aspect;
        Plane Make(Vector3 normal, Vector3 point)
        {
            var n = Vector3.Normalize(normal);
            return new Plane(n, -Vector3.Dot(n, point));
        }
        planes[0] = Make(Vector3.Cross(u, f - r * th), pos);
        planes[1] = Make(Vector3.Cross(u, f + r * th) * -1f, pos);
        float bottom = BandBottom * 2f - 1f, top = BandTop * 2f - 1f;
        planes[2] = Make(Vector3.Cross(r, f + u * (tv * bottom)) * -1f, pos);
        planes[3] = Make(Vector3.Cross(r, f + u * (tv * top)), pos);
        planes[4] = Make(f, pos + f * NearClip);
        planes[5] = Make(-f, pos + f * far);
    }

    /// <summary>False when the box lies wholly outside any plane.</summary>
    public static bool Intersects(ReadOnlySpan<Plane> planes, in Bounds b)
    {
        foreach (var p in planes)
        {
            var n = p.Normal;
            var e = b.Extents;
            float r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            float d = Vector3.Dot(n, b.Center) + p.D;
            if (d + r < 0) return false;
        }
        return true;
    }
}
