using System.Numerics;

namespace Hearth.UI;

/// <summary>
/// The transform of an interface object: a rectangle placed inside its parent's rectangle by anchors (fractions of
/// the parent), a pivot (fraction of itself), an anchored position and a size delta, in canvas units with y up.
/// The interface system writes the resulting pivot position into <see cref="Transform.LocalPosition"/> each frame,
/// so animate <see cref="AnchoredPosition"/> rather than the local position. Local scale and the rotation about z
/// are honoured around the pivot when drawing and hit testing.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), anchoredPosition, sizeDelta = new(100f, 100f), pivot = new(0.5f);

    // Written by the interface system's layout pass: local rectangle space (origin at the pivot) to screen pixels,
    // with the origin at the bottom left.
    internal Matrix3x2 screenMatrix = Matrix3x2.Identity;
    internal Rect? clipRect;
    internal Canvas? canvas;
    internal int layoutFrame = -1;
    internal int layoutOrder;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>The pivot's offset from the point the anchors name (for split anchors, the pivot-weighted point).</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>Size beyond the span between the anchors; with both anchors equal it is the size.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The canvas this rectangle was last laid out under, or null.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>Width and height in canvas units, from the parent's size now (no layout pass needed).</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            if (p is null) return sizeDelta;
            return p.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>This rectangle in its own space: the origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's rectangle space (relative to the parent's pivot).</summary>
    public Vector2 PivotInParent
    {
        get
        {
            var p = ParentRect;
            if (p is null) return Vector2.Zero;
            var pr = p.Rect;
            var ps = pr.Size;
            var min = pr.Position + anchorMin * ps + OffsetMin;
            var max = pr.Position + anchorMax * ps + OffsetMax;
            return min + (max - min) * pivot;
        }
    }

    /// <summary>From this rectangle's space to screen pixels (origin bottom left) as of the last layout pass.</summary>
    public Matrix3x2 ScreenMatrix => screenMatrix;

    /// <summary>The screen rectangle that clips this object (from masks above it), or null when unclipped.</summary>
    public Rect? ClipRect => clipRect;

    /// <summary>Puts both anchors on one point and keeps the size.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) under the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>The four corners in screen pixels (origin bottom left): lower left, upper left, upper right, lower right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), screenMatrix);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), screenMatrix);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), screenMatrix);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), screenMatrix);
    }

    /// <summary>The axis-aligned screen bounds of this rectangle (pixels, origin bottom left).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>A screen point (pixels, origin bottom left) in this rectangle's space; false if the transform is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(screenMatrix, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>True when the screen point lies inside this rectangle and inside the masks that clip it.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (clipRect is Rect clip && !clip.Contains(screen)) return false;
        return ScreenPointToLocal(screen, out var local) && Rect.Contains(local);
    }

    /// <summary>Creates an interface object under <paramref name="parent"/> (or a root when null).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var rt = new RectTransform();
        var go = new GameObject(name, rt);
        if (parent is not null) rt.SetParent(parent, worldPositionStays: false);
        return rt;
    }

    internal Matrix3x2 LocalMatrix(Vector2 pivotInParent)
    {
        var s = LocalScale;
        var q = LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (MathF.Abs(angle) > 1e-6f) m *= Matrix3x2.CreateRotation(angle);
        m *= Matrix3x2.CreateTranslation(pivotInParent);
        return m;
    }
}

public static class RectTransformExtensions
{
    /// <summary>The object's rectangle transform; throws for objects that are not interface objects.</summary>
    public static RectTransform RectTransform(this GameObject go) =>
        go.Transform as RectTransform ?? throw new InvalidOperationException($"'{go.Name}' has no rectangle transform");

    public static RectTransform RectTransform(this Component c) => c.GameObject.RectTransform();
}
