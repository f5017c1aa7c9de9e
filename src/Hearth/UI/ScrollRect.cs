using System.Numerics;

namespace Hearth.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when not set) with the mouse wheel
/// and by dragging, clamped so the content never leaves a gap at an edge; put a <see cref="RectMask"/> on the
/// viewport to clip. Content smaller than the viewport rests at the top (and left). With <see cref="Inertia"/>
/// the content coasts after a drag, in real time.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 dragStartContent, dragStartLocal;
    private bool dragging;
    private Vector2 lastContentPosition;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public Vector2 Velocity { get; set; }

    public RectTransform ViewRect => Viewport ?? this.RectTransform();

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (content, view) = Bounds();
            float range = content.Width - view.Width;
            return range <= 0 ? 0 : Math.Clamp((view.X - content.X) / range, 0f, 1f);
        }
        set => SetNormalized(0, value);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (content, view) = Bounds();
            float range = content.Height - view.Height;
            return range <= 0 ? 1 : Math.Clamp((view.Y - content.Y) / range, 0f, 1f);
        }
        set => SetNormalized(1, value);
    }

    private void SetNormalized(int axis, float n)
    {
        if (Content is null) return;
        var (content, view) = Bounds();
        n = Math.Clamp(n, 0f, 1f);
        var p = Content.AnchoredPosition;
        if (axis == 0)
        {
            float range = content.Width - view.Width;
            if (range <= 0) return;
            p.X += view.X - n * range - content.X;
        }
        else
        {
            float range = content.Height - view.Height;
            if (range <= 0) return;
            p.Y += view.Y - n * range - content.Y;
        }
        Content.AnchoredPosition = p;
        Velocity = Vector2.Zero;
    }

    /// <summary>The content's and the viewport's rectangles in the viewport's space.</summary>
    private (Rect Content, Rect View) Bounds()
    {
        var view = ViewRect.Rect;
        if (Content is null) return (view, view);
        var c = Content.Rect;
        var offset = Content.ParentRect == ViewRect ? Content.PivotInParent : ToViewSpace(Content);
        return (new Rect(c.X + offset.X, c.Y + offset.Y, c.Width, c.Height), view);
    }

    private Vector2 ToViewSpace(RectTransform rt)
    {
        // Content nested deeper than the viewport: sum the pivot offsets up to it (scale and rotation ignored).
        var sum = Vector2.Zero;
        for (var t = rt; t is not null && t != ViewRect; t = t.ParentRect) sum += t.PivotInParent;
        return sum;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || e.Button != Input.MouseButton.Left) return;
        // From the press point, so the content stays under the finger across the drag threshold.
        if (!ViewRect.ScreenPointToLocal(e.PressPosition, out dragStartLocal)) return;
        dragStartContent = Content.AnchoredPosition;
        dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null || !ViewRect.ScreenPointToLocal(e.Position, out var local)) return;
        var delta = local - dragStartLocal;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Content.AnchoredPosition = dragStartContent + delta;
        Clamp();
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        var d = e.ScrollDelta;
        // One wheel axis: a view that scrolls only sideways takes the ordinary wheel sideways.
        if (!Vertical && Horizontal && d.X == 0) d = new Vector2(-d.Y, 0);
        var p = Content.AnchoredPosition;
        if (Vertical) p.Y -= d.Y * ScrollSensitivity;
        if (Horizontal) p.X -= d.X * ScrollSensitivity;
        Content.AnchoredPosition = p;
        Velocity = Vector2.Zero;
        Clamp();
        e.Use();
    }

    /// <summary>Coasts and clamps; the interface system calls it after each layout pass.</summary>
    internal void Tick(float realDt)
    {
        if (Content is null) return;
        if (!dragging && Inertia && Velocity.LengthSquared() > 1f && realDt > 0)
        {
            Content.AnchoredPosition += Velocity * realDt;
            Velocity *= MathF.Pow(DecelerationRate, realDt);
        }
        else if (!dragging)
        {
            Velocity = Vector2.Zero;
        }
        Clamp();
        if (dragging && realDt > 0)
        {
            var v = (Content.AnchoredPosition - lastContentPosition) / realDt;
            Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1f, realDt * 10f));
        }
        lastContentPosition = Content.AnchoredPosition;
    }

    private void Clamp()
    {
        if (Content is null) return;
        var (content, view) = Bounds();
        var p = Content.AnchoredPosition;
        float dx = 0, dy = 0;
        if (Horizontal)
        {
            if (content.Width <= view.Width || content.X > view.X) dx = view.X - content.X;
            else if (content.XMax < view.XMax) dx = view.XMax - content.XMax;
        }
        if (Vertical)
        {
            if (content.Height <= view.Height || content.YMax < view.YMax) dy = view.YMax - content.YMax;
            else if (content.Y > view.Y) dy = view.Y - content.Y;
        }
        if (dx != 0 || dy != 0)
        {
            Content.AnchoredPosition = p + new Vector2(dx, dy);
            if (dx != 0) Velocity = Velocity with { X = 0 };
            if (dy != 0) Velocity = Velocity with { Y = 0 };
        }
    }
}
