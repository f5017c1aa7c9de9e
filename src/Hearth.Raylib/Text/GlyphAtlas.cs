using System.Numerics;

namespace Hearth.Raylib.Text;

/// <summary>Where one glyph sits in the atlas and how it stands relative to the pen on the baseline (pixels at <see cref="GlyphAtlas.PixelSize"/>).</summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);

/// <summary>One glyph image of a laid-out line: the atlas rectangle and where it goes, in pixels at the requested size.</summary>
public readonly record struct GlyphQuad(AtlasGlyph Glyph, Vector2 Position, float Scale);

/// <summary>
/// A font rendered on the CPU: the glyphs' coverage, one byte a pixel (drawn white with it as alpha), plus each
/// code point's place in it.
/// Text is laid out glyph by glyph, left to right, which is all a legacy-encoded font needs.
/// </summary>
public sealed class GlyphAtlas
{
    private readonly Dictionary<int, AtlasGlyph> glyphs;

    public GlyphAtlas(string name, int pixelSize, float ascent, float descent, int width, int height, byte[] coverage,
        Dictionary<int, AtlasGlyph> glyphs, IReadOnlyCollection<int> missing, IReadOnlyDictionary<int, string> sources)
    {
        Name = name;
        PixelSize = pixelSize;
        Ascent = ascent;
        Descent = descent;
        Width = width;
        Height = height;
        Coverage = coverage;
        this.glyphs = glyphs;
        Missing = missing;
        Sources = sources;
    }

    public string Name { get; }

    public int PixelSize { get; }

    /// <summary>Distance from the top of a line to the baseline, in pixels at <see cref="PixelSize"/>.</summary>
    public float Ascent { get; }

    public float Descent { get; }

    public float LineHeight => Ascent + Descent;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × Height bytes, row by row: how much of each pixel the glyphs cover.</summary>
    public byte[] Coverage { get; }

    /// <summary>The picture as white with the coverage in alpha, four bytes a pixel.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Coverage.Length * 4];
        for (var i = 0; i < Coverage.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = Coverage[i];
        }

        return rgba;
    }

    /// <summary>The picture as white with the coverage in alpha, two bytes a pixel (what the GPU copy holds).</summary>
    public byte[] ToGrayAlpha()
    {
        var pixels = new byte[Coverage.Length * 2];
        for (var i = 0; i < Coverage.Length; i++)
        {
            pixels[i * 2] = 255;
            pixels[i * 2 + 1] = Coverage[i];
        }

        return pixels;
    }

    /// <summary>Code points that no installed font could draw.</summary>
    public IReadOnlyCollection<int> Missing { get; }

    /// <summary>For each code point, the family that drew it.</summary>
    public IReadOnlyDictionary<int, string> Sources { get; }

    public IReadOnlyDictionary<int, AtlasGlyph> Glyphs => glyphs;

    public bool HasGlyph(int codePoint) => glyphs.ContainsKey(codePoint);

    /// <summary>Size of the text's box at <paramref name="size"/> pixels: widest line by number of lines.</summary>
    public Vector2 Measure(string text, float size, float spacing = 0) => Measure(text.AsSpan(), size, spacing);

    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        var scale = size / PixelSize;
        float width = 0, line = 0;
        var lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                width = Math.Max(width, line);
                line = 0;
                lines++;
                continue;
            }

            line += Advance(rune.Value) * scale + spacing;
        }

        return new Vector2(Math.Max(width, line), lines * LineHeight * scale);
    }

    /// <summary>The glyph images of the text with its top-left corner at <paramref name="origin"/>.</summary>
    public void Layout(string text, Vector2 origin, float size, float spacing, List<GlyphQuad> quads)
    {
        var scale = size / PixelSize;
        var pen = origin;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                pen = new Vector2(origin.X, pen.Y + LineHeight * scale);
                continue;
            }

            if (glyphs.TryGetValue(rune.Value, out var glyph))
            {
                if (glyph.Width > 0)
                {
                    var at = new Vector2(pen.X + glyph.OffsetX * scale, pen.Y + (Ascent + glyph.OffsetY) * scale);
                    quads.Add(new GlyphQuad(glyph, at, scale));
                }

                pen.X += glyph.Advance * scale + spacing;
            }
            else
            {
                pen.X += Advance(rune.Value) * scale + spacing;
            }
        }
    }

    private float Advance(int codePoint)
    {
        if (glyphs.TryGetValue(codePoint, out var glyph))
        {
            return glyph.Advance;
        }

        // Anything the font lacks still takes room, so lines keep their length.
        return glyphs.TryGetValue('?', out var fallback) ? fallback.Advance : PixelSize * 0.5f;
    }
}
