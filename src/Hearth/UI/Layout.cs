using System.Numerics;

namespace Hearth.UI;

public enum LayoutSize { Min, Preferred, Flexible }

/// <summary>Something that tells layout groups how big it wants to be; a negative value means "no opinion".</summary>
public interface ILayoutElement
{
    /// <summary>Axis 0 is the width, 1 the height. Heights may depend on the width already laid out.</summary>
    float GetSize(int axis, LayoutSize kind);

    /// <summary>Higher wins when several elements on one object give a size.</summary>
    int LayoutPriority { get; }
}

/// <summary>Overrides the sizes a layout group reads from this object; negative values leave them alone.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    public float GetSize(int axis, LayoutSize kind) => (axis, kind) switch
    {
        (0, LayoutSize.Min) => MinWidth,
        (0, LayoutSize.Preferred) => PreferredWidth,
        (0, _) => FlexibleWidth,
        (_, LayoutSize.Min) => MinHeight,
        (_, LayoutSize.Preferred) => PreferredHeight,
        _ => FlexibleHeight,
    };

    public int LayoutPriority => 1;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its layout size (a scroll view's content to its rows, a label to its text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }
}

public static class LayoutUtility
{
    /// <summary>The size layout groups use for this object along an axis (preferred is at least min; flexible defaults to 0).</summary>
    public static float GetSize(RectTransform rt, int axis, LayoutSize kind)
    {
        if (kind == LayoutSize.Preferred) return MathF.Max(Raw(rt, axis, LayoutSize.Min), Raw(rt, axis, LayoutSize.Preferred));
        return Raw(rt, axis, kind);
    }

    public static float GetMinSize(RectTransform rt, int axis) => GetSize(rt, axis, LayoutSize.Min);
    public static float GetPreferredSize(RectTransform rt, int axis) => GetSize(rt, axis, LayoutSize.Preferred);
    public static float GetFlexibleSize(RectTransform rt, int axis) => GetSize(rt, axis, LayoutSize.Flexible);

    internal static bool Ignores(RectTransform rt)
    {
        foreach (var c in rt.GameObject.components)
            if (c is LayoutElement { IgnoreLayout: true } le && le.IsActiveAndEnabled) return true;
        return false;
    }

    private static float Raw(RectTransform rt, int axis, LayoutSize kind)
    {
        float best = 0f;
        int priority = int.MinValue;
        foreach (var c in rt.GameObject.components)
        {
            if (c is not ILayoutElement e || c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            float v = e.GetSize(axis, kind);
            if (v < 0) continue;
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                best = v;
            }
            else if (e.LayoutPriority == priority)
            {
                best = MathF.Max(best, v);
            }
        }
        return best;
    }
}

/// <summary>Insets of a layout group's content, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Places its active children. Layout runs every frame, width first and then height (so wrapped text knows its
/// width), so toggling a setting takes effect on the next pass with nothing to invalidate. Children it places get
/// their anchors set to the parent's top left.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];
    internal readonly List<RectTransform> children = new();

    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => this.RectTransform();

    /// <summary>Kept for callers that expect to ask for a relayout; every frame lays out anyway.</summary>
    public void MarkDirty() { }

    public float GetSize(int axis, LayoutSize kind) => kind switch
    {
        LayoutSize.Min => totalMin[axis],
        LayoutSize.Preferred => totalPreferred[axis],
        _ => totalFlexible[axis],
    };

    public int LayoutPriority => 0;

    internal void CollectChildren()
    {
        children.Clear();
        foreach (var t in Transform.Children)
            if (t is RectTransform rt && rt.GameObject.ActiveInHierarchy && !LayoutUtility.Ignores(rt)) children.Add(rt);
    }

    /// <summary>Works out this group's min, preferred and flexible size along an axis from its children.</summary>
    internal abstract void CalculateLayoutInput(int axis);

    /// <summary>Places the children along an axis inside this group's rectangle.</summary>
    internal abstract void SetLayout(int axis);

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = MathF.Max(min, preferred);
        totalFlexible[axis] = flexible;
    }

    protected float TotalPreferred(int axis) => totalPreferred[axis];
    protected float TotalMin(int axis) => totalMin[axis];
    protected float TotalFlexible(int axis) => totalFlexible[axis];

    protected float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Offset from the start edge (left, or top) for content of this size, by the child alignment.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float available = RectTransform.Size[axis];
        float surplus = available - (requiredWithoutPadding + PaddingOn(axis));
        float align = axis == 0 ? Anchors.Horizontal(ChildAlignment) : Anchors.Vertical(ChildAlignment);
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * align;
    }

    /// <summary>Places a child at <paramref name="pos"/> from the start edge, optionally with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var min = child.AnchorMin;
        var max = child.AnchorMax;
        var ap = child.AnchoredPosition;
        var sd = child.SizeDelta;
        if (axis == 0)
        {
            min.X = 0; max.X = 0;
            if (size is float s) sd.X = s;
            ap.X = pos + sd.X * child.Pivot.X;
        }
        else
        {
            min.Y = 1; max.Y = 1;
            if (size is float s) sd.Y = s;
            ap.Y = -pos - sd.Y * (1f - child.Pivot.Y);
        }
        child.AnchorMin = min;
        child.AnchorMax = max;
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }

    protected static float CurrentSize(RectTransform child, int axis) => child.Size[axis];
}

/// <summary>The shared logic of horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    public bool ReverseArrangement { get; set; }

    protected abstract bool IsVertical { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            min = CurrentSize(child, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    internal override void CalculateLayoutInput(int axis)
    {
        CollectChildren();
        float padding = PaddingOn(axis);
        bool along = IsVertical == (axis == 1);
        float totalMin = padding, totalPref = padding, totalFlex = 0;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out var min, out var pref, out var flex);
            if (along)
            {
                float spacing = i > 0 ? Spacing : 0;
                totalMin += min + spacing;
                totalPref += MathF.Max(min, pref) + spacing;
                totalFlex += flex;
            }
            else
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPref = MathF.Max(MathF.Max(min, pref) + padding, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
        }
        SetTotals(axis, totalMin, totalPref, totalFlex);
    }

    internal override void SetLayout(int axis)
    {
        CollectChildren();
        float size = RectTransform.Size[axis];
        bool control = Controls(axis);
        float align = axis == 0 ? Anchors.Horizontal(ChildAlignment) : Anchors.Vertical(ChildAlignment);
        bool along = IsVertical == (axis == 1);
        if (!along)
        {
            float inner = size - PaddingOn(axis);
            foreach (var child in children)
            {
                ChildSizes(child, axis, out var min, out var pref, out var flex);
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - CurrentSize(child, axis)) * align);
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - PaddingOn(axis));
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        float lerp = 0;
        if (TotalMin(axis) != TotalPreferred(axis))
            lerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        for (int n = 0; n < children.Count; n++)
        {
            var child = children[ReverseArrangement ? children.Count - 1 - n : n];
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - CurrentSize(child, axis)) * align);
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filling rows left to right, top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows for the current child count and width.</summary>
    public (int Columns, int Rows) GridShape()
    {
        int n = children.Count;
        if (n == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                int rowsFixed = Math.Max(1, ConstraintCount);
                cols = (n + rowsFixed - 1) / rowsFixed;
                break;
            default:
                float width = RectTransform.Size.X - Padding.Horizontal;
                cols = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        cols = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        return (cols, rows);
    }

    internal override void CalculateLayoutInput(int axis)
    {
        CollectChildren();
        int n = children.Count;
        if (axis == 0)
        {
            int minCols, prefCols;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount: minCols = prefCols = Math.Max(1, ConstraintCount); break;
                case GridConstraint.FixedRowCount: minCols = prefCols = (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount); break;
                default: minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
            }
            SetTotals(0, Padding.Horizontal + Extent(minCols, CellSize.X, Spacing.X), Padding.Horizontal + Extent(prefCols, CellSize.X, Spacing.X), 0);
        }
        else
        {
            var (_, rows) = GridShape();
            float h = Padding.Vertical + Extent(rows, CellSize.Y, Spacing.Y);
            SetTotals(1, h, h, 0);
        }
    }

    private static float Extent(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;

    internal override void SetLayout(int axis)
    {
        CollectChildren();
        var (cols, rows) = GridShape();
        if (cols == 0) return;
        float cell = axis == 0 ? CellSize.X : CellSize.Y;
        float spacing = axis == 0 ? Spacing.X : Spacing.Y;
        int count = axis == 0 ? cols : rows;
        float start = StartOffset(axis, Extent(count, cell, spacing));
        for (int i = 0; i < children.Count; i++)
        {
            int index = axis == 0 ? i % cols : i / cols;
            SetChildAlongAxis(children[i], axis, start + index * (cell + spacing), cell);
        }
    }
}
