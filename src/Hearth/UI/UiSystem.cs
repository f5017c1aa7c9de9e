using System.Numerics;
using Hearth.Input;
using Hearth.Rendering;

namespace Hearth.UI;

/// <summary>
/// Lays out every canvas, hit-tests the pointer and delivers interface events, once per frame in the systems'
/// update step (after scripts' updates) and again after late updates so the painter sees the final layout. It
/// runs on real time, so menus work while the time scale is 0, and headless, so tests can click.
/// Layout order per canvas: sliders place their fill, then widths (children before parents), widths placed
/// (parents before children), then the same for heights, then scroll views clamp and coast, then screen
/// matrices, clip rectangles and the draw list are built.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    private readonly List<Canvas> canvases = new(64);
    private readonly List<Canvas> rootCanvases = new(64);
    private readonly List<Selectable> selectables = new();
    // A snapshot reused each frame: a tick may add or remove selectables.
    private readonly List<Selectable> tickBuffer = new();
    private readonly List<Graphic> drawList = new();
    private readonly List<ScrollRect> scrollRects = new();
    private int scrollTickFrame = -1;
    private int layoutFrame;
    private int placeCounter;

    public override int Order => 50;

    /// <summary>Every graphic to draw this frame, bottom first (canvases by sort order, then hierarchy order).</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    private readonly PreparationQueue<Graphic> toPrepare = new(4096);

    /// <summary>
    /// Hidden graphics under <paramref name="root"/> that will show in play (pooled popups): the backend makes
    /// what it keeps for drawing them at its next frame, so that their first showing allocates nothing.
    /// </summary>
    public void Prepare(Transform root) => toPrepare.Add(root);

    /// <summary>
    /// Room in the per-frame lists for every graphic, selectable and canvas that exists now, shown or hidden: a
    /// scene that builds its interface and pooled copies up front then shows any of them in play without a list
    /// growing.
    /// </summary>
    public void ReserveForEverything()
    {
        int graphics = Engine.FindObjectsOfType<Graphic>(includeInactive: true).Length;
        int selectable = Engine.FindObjectsOfType<Selectable>(includeInactive: true).Length;
        int canvas = Engine.FindObjectsOfType<Canvas>(includeInactive: true).Length;
        drawList.EnsureCapacity(graphics);
        selectables.EnsureCapacity(selectable);
        tickBuffer.EnsureCapacity(selectable);
        canvases.EnsureCapacity(canvas);
        rootCanvases.EnsureCapacity(canvas);
    }

    /// <summary>The graphics given to <see cref="Prepare"/> since the last call; the list is emptied.</summary>
    public void TakePrepared(List<Graphic> into) => toPrepare.TakeAll(into);

    /// <summary>Root canvases in drawing order, as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> Canvases => rootCanvases;

    /// <summary>Window size used by the last layout pass, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>The measurer text layout uses: the engine's service when set, else the backend's global one.</summary>
    public static ITextMeasurer MeasurerFor(Engine? engine) => engine?.GetService<ITextMeasurer>() ?? TextMetrics.Measurer;

    /// <summary>The player's text size: every text's font size (and best-fit range) is multiplied by it.</summary>
    public static float TextScaleFor(Engine? engine) => engine?.GetService<UiTextScale>()?.Value ?? 1f;

    public static void SetTextScale(Engine engine, float scale)
    {
        var service = engine.GetService<UiTextScale>();
        if (service is null) engine.SetService(service = new UiTextScale());
        service.Value = float.IsFinite(scale) ? Math.Clamp(scale, 0.5f, 2f) : 1f;
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void Unregister(Selectable s)
    {
        selectables.Remove(s);
        if (SelectedSelectable == s) SetSelected(null);
        if (FocusedField == s) FocusedField = null;
    }

    public override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        Layout(Engine.Input.ScreenSize);
        ProcessPointer();
        ProcessKeyboard(dt);
        if (tickBuffer.Count > 0)
        {
            // Re-entered from a tick: the outer snapshot is still in use.
            foreach (var s in selectables.ToArray())
                if (s.IsActiveAndEnabled) s.Tick(dt);
            return;
        }
        tickBuffer.AddRange(selectables);
        try
        {
            for (int i = 0; i < tickBuffer.Count; i++)
                if (tickBuffer[i].IsActiveAndEnabled) tickBuffer[i].Tick(dt);
        }
        finally
        {
            tickBuffer.Clear();
        }
    }

    public override void LateUpdate() => Layout(Engine.Input.ScreenSize);

    /// <summary>Lays everything out for a window of <paramref name="screen"/> pixels and rebuilds the draw list.</summary>
    public void Layout(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) screen = new Vector2(1, 1);
        ScreenSize = screen;
        layoutFrame++;
        placeCounter = 0;
        drawList.Clear();
        rootCanvases.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && IsRootCanvas(c)) rootCanvases.Add(c);

        foreach (var s in selectables)
            if (s is Slider slider && slider.IsActiveAndEnabled) slider.UpdateVisuals();

        float scrollDt = 0;
        if (scrollTickFrame != Engine.Time.FrameCount)
        {
            scrollTickFrame = Engine.Time.FrameCount;
            scrollDt = Engine.Time.UnscaledDeltaTime;
        }

        foreach (var canvas in rootCanvases)
        {
            var root = canvas.RectTransform;
            var rootMatrix = SetUpRoot(canvas, root, screen);
            // A failing measure or layout element spoils its canvas for this frame, not the game.
            try
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    CalculatePass(root, axis);
                    SetPass(root, axis);
                }
                scrollRects.Clear();
                CollectScrollRects(root);
                foreach (var sr in scrollRects) sr.Tick(scrollDt);
            }
            catch (Exception e) when (!Engine.Options.RethrowScriptExceptions)
            {
                Log.Error($"Layout of {canvas} failed: {e}");
            }
            root.screenMatrix = rootMatrix;
            root.clipRect = null;
            root.canvas = canvas;
            root.layoutFrame = layoutFrame;
            root.layoutOrder = placeCounter++;
        }

        // Far world panels first, then by sort order; the sort is stable on creation order.
        rootCanvases.Sort((a, b) =>
        {
            int c = a.SortOrder.CompareTo(b.SortOrder);
            if (c != 0) return c;
            c = b.CameraDistance.CompareTo(a.CameraDistance);
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        });

        foreach (var canvas in rootCanvases)
        {
            if (!canvas.IsVisible) continue;
            var root = canvas.RectTransform;
            AddGraphics(root);
            Place(root, canvas, root.clipRect);
        }
    }

    private static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
        return true;
    }

    private Matrix3x2 SetUpRoot(Canvas canvas, RectTransform root, Vector2 screen)
    {
        float scale = canvas.ScaleFor(screen);
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            canvas.CameraDistance = 0;
            canvas.ScaleFactor = scale;
            canvas.IsVisible = true;
            root.AnchorMin = root.AnchorMax = Vector2.Zero;
            root.SizeDelta = screen / scale;
            var at = root.Pivot * screen;
            if (root.Parent is null)
            {
                // An overlay canvas's world space is screen pixels, so its children's world positions are pixel positions.
                var lp = new Vector3(at, 0);
                if (root.LocalPosition != lp) root.LocalPosition = lp;
                var ls = new Vector3(scale, scale, 1);
                if (root.LocalScale != ls) root.LocalScale = ls;
            }
            return Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(at);
        }

        var camera = canvas.WorldCamera ?? Engine.RenderWorld.MainCamera;
        var target = canvas.WorldTarget;
        canvas.IsVisible = false;
        if (camera is null || !camera.IsActiveAndEnabled || target is null || !target.IsAlive() || !target.GameObject.ActiveInHierarchy)
            return Matrix3x2.CreateScale(scale);
        var world = target.Position + canvas.WorldOffset;
        var sp = camera.WorldToScreenPoint(world);
        float distance = Vector3.Distance(camera.Transform.Position, world);
        canvas.CameraDistance = distance;
        if (sp.Z <= camera.NearClip || (canvas.MaxDistance > 0 && distance > canvas.MaxDistance))
            return Matrix3x2.CreateScale(scale);
        // The camera works in its own pixel size; map to this layout's window.
        float cw = MathF.Max(1, camera.PixelWidth), ch = MathF.Max(1, camera.PixelHeight);
        var point = new Vector2(sp.X / cw * screen.X, sp.Y / ch * screen.Y);
        float k = canvas.ReferenceDistance > 0
            ? Math.Clamp(canvas.ReferenceDistance / MathF.Max(distance, 0.01f), canvas.MinDistanceScale, canvas.MaxDistanceScale)
            : 1f;
        canvas.ScaleFactor = scale * k;
        canvas.IsVisible = true;
        return Matrix3x2.CreateScale(scale * k) * Matrix3x2.CreateTranslation(point);
    }

    private static void CalculatePass(RectTransform rt, int axis)
    {
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child.GameObject.ActiveInHierarchy) CalculatePass(child, axis);
        foreach (var c in rt.GameObject.components)
            if (c is LayoutGroup g && g.IsActiveAndEnabled) g.CalculateLayoutInput(axis);
    }

    private static void SetPass(RectTransform rt, int axis)
    {
        foreach (var c in rt.GameObject.components)
        {
            if (c is ContentSizeFitter f && f.IsActiveAndEnabled)
            {
                var fit = axis == 0 ? f.HorizontalFit : f.VerticalFit;
                if (fit != FitMode.Unconstrained)
                    rt.SetSizeWithCurrentAnchors(axis, fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis));
            }
        }
        foreach (var c in rt.GameObject.components)
            if (c is LayoutGroup g && g.IsActiveAndEnabled) g.SetLayout(axis);
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child.GameObject.ActiveInHierarchy) SetPass(child, axis);
    }

    private void CollectScrollRects(RectTransform rt)
    {
        foreach (var c in rt.GameObject.components)
            if (c is ScrollRect s && s.IsActiveAndEnabled) scrollRects.Add(s);
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child.GameObject.ActiveInHierarchy) CollectScrollRects(child);
    }

    private void Place(RectTransform parent, Canvas canvas, Rect? parentClip)
    {
        var clip = parentClip;
        foreach (var c in parent.GameObject.components)
        {
            if (c is RectMask m && m.IsActiveAndEnabled)
            {
                clip = Intersect(clip, parent.ScreenRect);
                break;
            }
        }
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.GameObject.ActiveInHierarchy) continue;
            var pos = child.PivotInParent;
            var lp = child.LocalPosition;
            if (lp.X != pos.X || lp.Y != pos.Y) child.LocalPosition = new Vector3(pos, lp.Z);
            child.screenMatrix = child.LocalMatrix(pos) * parent.screenMatrix;
            child.clipRect = clip;
            child.canvas = canvas;
            child.layoutFrame = layoutFrame;
            child.layoutOrder = placeCounter++;
            AddGraphics(child);
            Place(child, canvas, clip);
        }
    }

    private void AddGraphics(RectTransform rt)
    {
        foreach (var c in rt.GameObject.components)
            if (c is Graphic g && g.IsActiveAndEnabled) drawList.Add(g);
    }

    private static Rect? Intersect(Rect? a, Rect b)
    {
        if (a is not Rect r) return b;
        float x0 = MathF.Max(r.X, b.X), y0 = MathF.Max(r.Y, b.Y);
        float x1 = MathF.Min(r.XMax, b.XMax), y1 = MathF.Min(r.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    internal bool LaidOutThisPass(RectTransform rt) => rt.layoutFrame == layoutFrame;

    // ---- hit testing --------------------------------------------------------------------------------

    /// <summary>The topmost pointer-blocking graphic at a screen point (pixels, origin bottom left), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.Transform is RectTransform rt && rt.ContainsScreenPoint(screen)) return g;
        }
        return null;
    }

    /// <summary>Every pointer-blocking graphic at the point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.Transform is RectTransform rt && rt.ContainsScreenPoint(screen)) results.Add(g);
        }
    }

    /// <summary>A window point (pixels from the top left, as input reports it) as a screen point with the origin at the bottom left.</summary>
    public Vector2 FromWindow(Vector2 window) => new(window.X, ScreenSize.Y - window.Y);
}

/// <summary>The engine's text scale (see <see cref="UiSystem.TextScaleFor"/>).</summary>
public sealed class UiTextScale
{
    public float Value { get; set; } = 1f;
}
