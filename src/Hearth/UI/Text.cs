using System.Numerics;
using Hearth.Rendering;

namespace Hearth.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A block of text in a rectangle: wrapped at spaces (and inside words too long for a line, which covers scripts
/// written without spaces), aligned by <see cref="Alignment"/>, with line feeds honoured. With
/// <see cref="BestFit"/> the size is the largest whole size from <see cref="BestFitMinSize"/> to
/// <see cref="BestFitMaxSize"/> at which everything fits. Truncated text keeps the lines that fit, and always the
/// first. Measurements come from the engine's <see cref="ITextMeasurer"/> (the backend's font, or an estimate).
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private TextLayout? layout;
    private LayoutKey layoutKey;

    public string Value { get; set; } = "";
    public Font? Font { get; set; }
    public float FontSize { get; set; } = 28f;
    public bool BestFit { get; set; }
    public float BestFitMinSize { get; set; } = 10f;
    public float BestFitMaxSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public Text() => RaycastTarget = false;

    /// <summary>The size the text is drawn at (the best-fit result when best fit is on).</summary>
    public float ResolvedFontSize => GetLayout().FontSize;

    /// <summary>The lines as laid out in the current rectangle.</summary>
    public TextLayout GetLayout() => GetLayout(UiSystem.MeasurerFor(GameObject.engine));

    internal TextLayout GetLayout(ITextMeasurer measurer)
    {
        var size = (Transform as RectTransform)?.Size ?? Vector2.Zero;
        float scale = UiSystem.TextScaleFor(GameObject.engine);
        var key = new LayoutKey(Value, Font, FontSize, BestFit, BestFitMinSize, BestFitMaxSize, Alignment, LineSpacing,
            HorizontalOverflow, VerticalOverflow, size, measurer, scale);
        if (layout is not null && key.Equals(layoutKey)) return layout;
        layoutKey = key;
        layout = TextLayout.Build(this, size, measurer, scale);
        return layout;
    }

    float ILayoutElement.GetSize(int axis, LayoutSize kind)
    {
        if (kind == LayoutSize.Flexible) return -1f;
        if (kind == LayoutSize.Min) return 0f;
        var measurer = UiSystem.MeasurerFor(GameObject.engine);
        float width = axis == 0 ? float.NaN : HorizontalOverflow == HorizontalWrapMode.Wrap ? (Transform as RectTransform)?.Size.X ?? 0f : float.PositiveInfinity;
        // Layout asks every frame; the answer only changes with the text, its settings or the width.
        float fontSize = FontSize * UiSystem.TextScaleFor(GameObject.engine);
        var key = new PreferredKey(Value, Font, fontSize, LineSpacing, width, measurer);
        ref var cache = ref preferred[axis];
        if (cache.Key == key) return cache.Size;
        float size = axis == 0
            ? TextLayout.UnwrappedWidth(Value, Font, fontSize, measurer)
            : TextLayout.Wrap(Value, Font, fontSize, width, measurer).Count * TextLayout.LineHeightFor(Font, fontSize, LineSpacing, measurer);
        cache = (key, size);
        return size;
    }

    private readonly (PreferredKey? Key, float Size)[] preferred = new (PreferredKey?, float)[2];

    private readonly record struct PreferredKey(string Value, Font? Font, float FontSize, float LineSpacing, float Width, ITextMeasurer Measurer);

    int ILayoutElement.LayoutPriority => 0;

    private readonly record struct LayoutKey(string Value, Font? Font, float FontSize, bool BestFit, float Min, float Max,
        TextAnchor Alignment, float LineSpacing, HorizontalWrapMode H, VerticalWrapMode V, Vector2 Size, ITextMeasurer Measurer, float Scale);
}

/// <summary>One laid-out line: its text and where its top-left corner sits from the rectangle's top-left (y down).</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>The result of laying text out in a rectangle at one size.</summary>
public sealed class TextLayout
{
    public required IReadOnlyList<TextLine> Lines { get; init; }
    public float FontSize { get; init; }
    public float LineHeight { get; init; }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; init; }

    /// <summary>True when every line fitted the rectangle without truncation.</summary>
    public bool Fits { get; init; }

    public static float LineHeightFor(Font? font, float size, float spacing, ITextMeasurer m) =>
        m.Measure("Ag", font, size).Y * spacing;

    public static float UnwrappedWidth(string text, Font? font, float size, ITextMeasurer m)
    {
        float w = 0;
        foreach (var line in text.Split('\n')) w = MathF.Max(w, m.Measure(line, font, size).X);
        return w;
    }

    internal static TextLayout Build(Text t, Vector2 box, ITextMeasurer m, float scale = 1f)
    {
        float size = t.FontSize * scale;
        if (t.BestFit)
        {
            int lo = (int)MathF.Ceiling(MathF.Max(1f, t.BestFitMinSize * scale));
            int hi = (int)MathF.Floor(MathF.Max(lo, t.BestFitMaxSize * scale));
            // Fitting shrinks monotonically with size, so search for the largest size that fits.
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (FitsAt(t, mid, box, m)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        return LayOut(t, size, box, m);
    }

    private static bool FitsAt(Text t, float size, Vector2 box, ITextMeasurer m)
    {
        float maxWidth = t.HorizontalOverflow == HorizontalWrapMode.Wrap ? box.X : float.PositiveInfinity;
        var lines = Wrap(t.Value, t.Font, size, maxWidth, m);
        float lineHeight = LineHeightFor(t.Font, size, t.LineSpacing, m);
        if (lines.Count * lineHeight > box.Y + 0.01f) return false;
        foreach (var line in lines)
            if (m.Measure(line, t.Font, size).X > box.X + 0.01f) return false;
        return true;
    }

    private static TextLayout LayOut(Text t, float size, Vector2 box, ITextMeasurer m)
    {
        float maxWidth = t.HorizontalOverflow == HorizontalWrapMode.Wrap ? box.X : float.PositiveInfinity;
        var raw = Wrap(t.Value, t.Font, size, maxWidth, m);
        float lineHeight = LineHeightFor(t.Font, size, t.LineSpacing, m);
        bool fits = true;
        int count = raw.Count;
        if (t.VerticalOverflow == VerticalWrapMode.Truncate && count * lineHeight > box.Y + 0.01f)
        {
            count = Math.Max(1, (int)MathF.Floor((box.Y + 0.01f) / lineHeight));
            fits = false;
        }
        float blockHeight = count * lineHeight;
        float top = (box.Y - blockHeight) * Anchors.Vertical(t.Alignment);
        float h = Anchors.Horizontal(t.Alignment);
        var lines = new TextLine[count];
        float widest = 0;
        for (int i = 0; i < count; i++)
        {
            float w = m.Measure(raw[i], t.Font, size).X;
            if (w > box.X + 0.01f) fits = false;
            widest = MathF.Max(widest, w);
            lines[i] = new TextLine(raw[i], (box.X - w) * h, top + i * lineHeight, w);
        }
        return new TextLayout { Lines = lines, FontSize = size, LineHeight = lineHeight, Size = new Vector2(widest, blockHeight), Fits = fits };
    }

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/> where it can.</summary>
    public static List<string> Wrap(string text, Font? font, float size, float maxWidth, ITextMeasurer m)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || m.Measure(paragraph, font, size).X <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (m.Measure(candidate, font, size).X <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) result.Add(line);
                line = word;
                // A word wider than the line breaks between characters.
                while (line.Length > 1 && m.Measure(line, font, size).X > maxWidth)
                {
                    int fit = FitPrefix(line, font, size, maxWidth, m);
                    result.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            result.Add(line);
        }
        return result;
    }

    private static int FitPrefix(string s, Font? font, float size, float maxWidth, ITextMeasurer m)
    {
        int lo = 1, hi = s.Length - 1, best = 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (m.Measure(s[..mid], font, size).X <= maxWidth) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        if (char.IsHighSurrogate(s[best - 1]) && best < s.Length) best++;
        return best;
    }
}
