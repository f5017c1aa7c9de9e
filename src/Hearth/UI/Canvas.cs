using System.Numerics;
using Hearth.Rendering;

namespace Hearth.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the window; the root is sized to the window divided by the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>A panel of fixed size whose pivot follows a world point through the main camera.</summary>
    WorldAnchored,
}

/// <summary>
/// The root of an interface tree. A screen canvas lays its children out over <see cref="ReferenceResolution"/>
/// and scales with the window (blending the width and height ratios by <see cref="MatchWidthOrHeight"/>, as
/// logarithms, so a 16:9 layout stays sane on other shapes). Canvases draw and receive the pointer in
/// <see cref="SortOrder"/>: higher on top. A world-anchored canvas (health bars, name plates) places its pivot at
/// the screen point of <see cref="WorldTarget"/> plus <see cref="WorldOffset"/>, hides itself behind the camera
/// or beyond <see cref="MaxDistance"/>, and shrinks with distance when <see cref="ReferenceDistance"/> is set.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static long nextSequence;
    internal readonly long sequence = Interlocked.Increment(ref nextSequence);

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales with the width, 1 with the height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    public Transform? WorldTarget { get; set; }
    public Vector3 WorldOffset { get; set; }

    /// <summary>Distance at which a world-anchored canvas has its screen scale; 0 keeps a constant size.</summary>
    public float ReferenceDistance { get; set; }

    /// <summary>Smallest and largest distance scale of a world-anchored canvas.</summary>
    public float MinDistanceScale { get; set; } = 0.35f;
    public float MaxDistanceScale { get; set; } = 1.5f;

    /// <summary>Beyond this many metres from the camera a world-anchored canvas hides; 0 never hides.</summary>
    public float MaxDistance { get; set; }

    /// <summary>The camera a world-anchored canvas projects through; null means the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvas units to screen pixels, as of the last layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>False while a world-anchored canvas is behind the camera, too far or has no camera.</summary>
    public bool IsVisible { get; internal set; } = true;

    /// <summary>Distance from the camera of a world-anchored canvas, for drawing far ones first.</summary>
    public float CameraDistance { get; internal set; }

    public RectTransform RectTransform => this.RectTransform();

    /// <summary>The scale factor a screen canvas takes in a window of this many pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * t);
    }

    /// <summary>Creates a screen canvas object with a rectangle root.</summary>
    public static Canvas Create(string name, int sortOrder = 0, Vector2? referenceResolution = null)
    {
        var rt = UI.RectTransform.Create(name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (referenceResolution is Vector2 r) canvas.ReferenceResolution = r;
        return canvas;
    }

    /// <summary>Creates a world-anchored panel of <paramref name="size"/> canvas units that follows <paramref name="target"/>.</summary>
    public static Canvas CreateWorldAnchored(string name, Transform target, Vector3 offset, Vector2 size, int sortOrder = -100)
    {
        var canvas = Create(name, sortOrder);
        canvas.RenderMode = CanvasRenderMode.WorldAnchored;
        canvas.WorldTarget = target;
        canvas.WorldOffset = offset;
        var rt = canvas.RectTransform;
        rt.SizeDelta = size;
        rt.Pivot = new Vector2(0.5f, 0f);
        return canvas;
    }

    protected override void OnEnable()
    {
        if (Transform is not UI.RectTransform)
            throw new InvalidOperationException($"Canvas on '{GameObject.Name}' needs a rectangle transform (create it with Canvas.Create or RectTransform.Create)");
        GameObject.engine.GetOrAddSystem<UiSystem>().Register(this);
    }

    protected override void OnDisable() => GameObject.engine.GetSystem<UiSystem>()?.Unregister(this);
}
