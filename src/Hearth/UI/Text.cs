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
    // Made with the text (at load for the interface and the pooled popups), so its first showing in play lays out
    // into it like any later one.
    private readonly TextLayout layout = new();
    private LayoutKey? layoutKey;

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
        if (layoutKey is { } laid && key.Equals(laid)) return layout;
        layoutKey = key;
        layout.Build(this, size, measurer, scale);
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
        float size;
        if (axis == 0) size = TextLayout.UnwrappedWidth(Value, Font, fontSize, measurer);
        else
        {
            TextLayout.WrapInto(Value, Font, fontSize, width, measurer, measured ??= new List<string>(4), null);
            size = measured.Count * TextLayout.LineHeightFor(Font, fontSize, LineSpacing, measurer);
            measured.Clear();
        }
        cache = (key, size);
        return size;
    }

    private readonly (PreferredKey? Key, float Size)[] preferred = new (PreferredKey?, float)[2];
    private List<string>? measured;

    private readonly record struct PreferredKey(string Value, Font? Font, float FontSize, float LineSpacing, float Width, ITextMeasurer Measurer);

    int ILayoutElement.LayoutPriority => 0;

    private readonly record struct LayoutKey(string Value, Font? Font, float FontSize, bool BestFit, float Min, float Max,
        TextAnchor Alignment, float LineSpacing, HorizontalWrapMode H, VerticalWrapMode V, Vector2 Size, ITextMeasurer Measurer, float Scale);
}

/// <summary>One laid-out line: its text and where its top-left corner sits from the rectangle's top-left (y down).</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>
/// The result of laying text out in a rectangle at one size. A text keeps one and lays out into it again when its
/// value or settings change, so a changing count or name allocates nothing but the lines that are new strings
/// (none when the text is one line).
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lines = new(2);

    // Lines being wrapped, before they become the layout's (all layout is on the interface's thread).
    [ThreadStatic] private static List<string>? scratch;
    private static List<string> Wrapped => scratch ??= new List<string>(16);

    public IReadOnlyList<TextLine> Lines => lines;
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>True when every line fitted the rectangle without truncation.</summary>
    public bool Fits { get; private set; }

    public static float LineHeightFor(Font? font, float size, float spacing, ITextMeasurer m) =>
        m.Measure("Ag", font, size).Y * spacing;

    public static float UnwrappedWidth(string text, Font? font, float size, ITextMeasurer m)
    {
        float w = 0;
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            w = MathF.Max(w, start == 0 && nl < 0 ? m.Measure(text, font, size).X : m.Measure(text.AsSpan(start, end - start), font, size).X);
            if (nl < 0) return w;
            start = nl + 1;
        }
    }

    internal void Build(Text t, Vector2 box, ITextMeasurer m, float scale = 1f)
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
        LayOut(t, size, box, m);
    }

    private bool FitsAt(Text t, float size, Vector2 box, ITextMeasurer m)
    {
        float maxWidth = t.HorizontalOverflow == HorizontalWrapMode.Wrap ? box.X : float.PositiveInfinity;
        var wrapped = Wrapped;
        WrapInto(t.Value, t.Font, size, maxWidth, m, wrapped, lines);
        float lineHeight = LineHeightFor(t.Font, size, t.LineSpacing, m);
        bool fits = wrapped.Count * lineHeight <= box.Y + 0.01f;
        for (int i = 0; fits && i < wrapped.Count; i++)
            if (m.Measure(wrapped[i], t.Font, size).X > box.X + 0.01f) fits = false;
        wrapped.Clear();
        return fits;
    }

    private void LayOut(Text t, float size, Vector2 box, ITextMeasurer m)
    {
        float maxWidth = t.HorizontalOverflow == HorizontalWrapMode.Wrap ? box.X : float.PositiveInfinity;
        var raw = Wrapped;
        WrapInto(t.Value, t.Font, size, maxWidth, m, raw, lines);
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
        lines.Clear();
        float widest = 0;
        for (int i = 0; i < count; i++)
        {
            float w = m.Measure(raw[i], t.Font, size).X;
            if (w > box.X + 0.01f) fits = false;
            widest = MathF.Max(widest, w);
            lines.Add(new TextLine(raw[i], (box.X - w) * h, top + i * lineHeight, w));
        }
        raw.Clear();
        FontSize = size;
        LineHeight = lineHeight;
        Size = new Vector2(widest, blockHeight);
        Fits = fits;
    }

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/> where it can.</summary>
    public static List<string> Wrap(string text, Font? font, float size, float maxWidth, ITextMeasurer m)
    {
        var result = new List<string>();
        WrapInto(text, font, size, maxWidth, m, result, null);
        return result;
    }

    /// <summary>
    /// <see cref="Wrap"/> into <paramref name="result"/>, measuring candidates in place. A line the same as the
    /// one at its place in <paramref name="previous"/> (or the whole text) is that string rather than a new one.
    /// </summary>
    internal static void WrapInto(string text, Font? font, float size, float maxWidth, ITextMeasurer m, List<string> result, List<TextLine>? previous)
    {
        result.Clear();
        text = text.Replace("\r\n", "\n");
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            bool whole = start == 0 && end == text.Length;
            if (float.IsPositiveInfinity(maxWidth) || (whole ? m.Measure(text, font, size) : m.Measure(text.AsSpan(start, end - start), font, size)).X <= maxWidth)
                result.Add(Piece(text, start, end - start, result.Count, previous));
            else
                WrapParagraph(text, start, end, font, size, maxWidth, m, result, previous);
            if (nl < 0) return;
            start = nl + 1;
        }
    }

    // Words are what lies between single spaces, so a line (words joined by one space) is always a stretch of the paragraph.
    private static void WrapParagraph(string text, int start, int end, Font? font, float size, float maxWidth, ITextMeasurer m, List<string> result, List<TextLine>? previous)
    {
        int lineStart = start, lineEnd = start;
        int wordStart = start;
        while (wordStart <= end)
        {
            int space = text.IndexOf(' ', wordStart, end - wordStart);
            int wordEnd = space < 0 ? end : space;
            int candidateStart = lineEnd == lineStart ? wordStart : lineStart;
            if (m.Measure(text.AsSpan(candidateStart, wordEnd - candidateStart), font, size).X <= maxWidth)
            {
                lineStart = candidateStart;
                lineEnd = wordEnd;
            }
            else
            {
                if (lineEnd > lineStart) result.Add(Piece(text, lineStart, lineEnd - lineStart, result.Count, previous));
                lineStart = wordStart;
                lineEnd = wordEnd;
                // A word wider than the line breaks between characters.
                while (lineEnd - lineStart > 1 && m.Measure(text.AsSpan(lineStart, lineEnd - lineStart), font, size).X > maxWidth)
                {
                    int fit = FitPrefix(text.AsSpan(lineStart, lineEnd - lineStart), font, size, maxWidth, m);
                    result.Add(Piece(text, lineStart, fit, result.Count, previous));
                    lineStart += fit;
                }
            }
            if (space < 0) break;
            wordStart = space + 1;
        }
        result.Add(Piece(text, lineStart, lineEnd - lineStart, result.Count, previous));
    }

    private static string Piece(string text, int start, int length, int index, List<TextLine>? previous)
    {
        if (start == 0 && length == text.Length) return text;
        if (length == 0) return "";
        if (previous is not null && index < previous.Count && text.AsSpan(start, length).SequenceEqual(previous[index].Text)) return previous[index].Text;
        return text.Substring(start, length);
    }

    private static int FitPrefix(ReadOnlySpan<char> s, Font? font, float size, float maxWidth, ITextMeasurer m)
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
