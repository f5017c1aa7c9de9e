/*
 * Turns a font plan into one packed coverage image plus a table of where each code point's glyph
 * lies in it. Build takes the font lock, and BuildLocked walks the requested code points, finding
 * a typeface for each. Plain code points become a one-glyph run, while those mapped to a cluster
 * are shaped by HarfBuzz first. Both kinds end in Rasterize, which draws on a scratch bitmap and
 * crops to the ink, and Pack then places the crops and copies them into the atlas.
 */
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Hearth.Raylib.Text;

/// <summary>Renders the glyphs a <see cref="FontPlan"/> asks for into one atlas image, on the CPU.</summary>
public static class GlyphAtlasBuilder
{
    public const int DefaultPixelSize = 40;

    private const int Padding = 1;

    /// <summary>
    /// Glyphs and Positions run in parallel; positions are relative to the pen, and Advance is how
    /// far the whole run moves it.
    /// </summary>
    private readonly record struct Run(ushort[] Glyphs, SKPoint[] Positions, float Advance);

    /// <summary>
    /// Alpha holds Width × Height bytes without row padding. The offsets lead from the pen on the
    /// baseline to the top-left corner, border included. A width of 0 means nothing to draw, but
    /// the advance still counts.
    /// </summary>
    private sealed record GlyphImage(int Width, int Height, byte[] Alpha, float OffsetX, float OffsetY, float Advance);

    public static GlyphAtlas Build(FontPlan entry, int pixelSize = DefaultPixelSize)
    {
        // Held for the whole build, not just per lookup, because cached typefaces stay in use
        // between lookups. SystemFonts takes the same lock again inside, which works because a
        // thread may re-enter a lock it holds.
        lock (SystemFonts.Gate)
        {
            return BuildLocked(entry, pixelSize);
        }
    }

    private static GlyphAtlas BuildLocked(FontPlan entry, int pixelSize)
    {
        var primary = SystemFonts.Primary(entry.Families);
        using var metricsFont = NewFont(primary, pixelSize);
        var metrics = metricsFont.Metrics;
        // Skia measures ascent upwards as a negative number, so it is negated into a distance.
        // Line metrics come from the primary typeface alone, even when other families draw some
        // glyphs.
        var ascent = -metrics.Ascent;
        var descent = metrics.Descent;

        var images = new Dictionary<int, GlyphImage>();
        var missing = new List<int>();
        var sources = new Dictionary<int, string>();
        foreach (var codePoint in entry.CodePoints.Distinct().Order())
        {
            // Line breaks get neither an image nor an entry in the missing list.
            if (codePoint is '\n' or '\r')
            {
                continue;
            }

            GlyphImage? image = null;
            string? source = null;
            if (entry.Clusters != null && entry.Clusters.TryGetValue(codePoint, out var cluster))
            {
                var families = entry.ClusterFamilies ?? FontPlan.DevanagariFamilies;
                // The typeface is picked by a letter of the cluster, since the key only stands for
                // the cluster and need not be in any font.
                var typeface = SystemFonts.ForCodePoint(FirstLetter(cluster), families);
                if (typeface != null)
                {
                    image = RenderCluster(typeface, cluster, pixelSize);
                    source = typeface.FamilyName;
                }
            }
            else
            {
                var typeface = SystemFonts.ForCodePoint(codePoint, entry.Families);
                if (typeface != null)
                {
                    using var font = NewFont(typeface, pixelSize);
                    var glyph = font.GetGlyph(codePoint);
                    image = Rasterize(font, new Run(new[] { glyph }, new[] { SKPoint.Empty }, font.GetGlyphWidths(new[] { glyph })[0]), pixelSize);
                    source = typeface.FamilyName;
                }
            }

            // Null means no typeface was found. A blank glyph such as a space is not null: it is
            // kept for its advance.
            if (image == null)
            {
                missing.Add(codePoint);
                continue;
            }

            images[codePoint] = image;
            sources[codePoint] = source!;
        }

        return Pack(entry.Name, pixelSize, ascent, descent, images, missing, sources);
    }

    /// <summary>
    /// Picks the code point that decides a cluster's typeface: the first one from 0x0900 up, so
    /// that lower characters don't choose the font. Base is preferred when set, because Text then
    /// carries the placeholder.
    /// </summary>
    private static int FirstLetter(GlyphCluster cluster)
    {
        foreach (var rune in (cluster.Base ?? cluster.Text).EnumerateRunes())
        {
            if (rune.Value >= 0x0900)
            {
                return rune.Value;
            }
        }

        return cluster.Text.Length > 0 ? char.ConvertToUtf32(cluster.Text, 0) : ' ';
    }

    private static SKFont NewFont(SKTypeface typeface, int pixelSize) => new(typeface, pixelSize)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.Slight,
    };

    /// <summary>
    /// Without a Base the whole text is drawn. With one, only what the text adds to that letter is
    /// kept, first by separating glyphs and, failing that, by subtracting ink.
    /// </summary>
    private static GlyphImage? RenderCluster(SKTypeface typeface, GlyphCluster cluster, int pixelSize)
    {
        using var font = NewFont(typeface, pixelSize);
        using var shaper = new SKShaper(typeface);
        if (cluster.Base == null)
        {
            return Rasterize(font, Shape(shaper, font, cluster.Text), pixelSize);
        }

        var withSign = cluster.Text.Replace(GlyphCluster.BasePlaceholder.ToString(), cluster.Base, StringComparison.Ordinal);
        var sign = SignAfter(shaper, font, cluster.Base, withSign);
        if (sign != null)
        {
            return Rasterize(font, sign.Value, pixelSize);
        }

        // The font has the sign only fused into whole conjuncts: keep the ink the conjunct has beyond its letter.
        var alone = Shape(shaper, font, cluster.Base);
        var both = Shape(shaper, font, withSign);
        var image = Rasterize(font, both, pixelSize, alone);
        // The ink was measured from the letter's start, but the pen will already be past the
        // letter. With advances of 20 alone and 23 together, an offset of 5 becomes -15 and the
        // advance 3.
        return image with { OffsetX = image.OffsetX - alone.Advance, Advance = both.Advance - alone.Advance };
    }

    /// <summary>The glyphs a sign adds to a letter, placed relative to the pen where the sign's own code point will be drawn.</summary>
    private static Run? SignAfter(SKShaper shaper, SKFont font, string letter, string withSign)
    {
        var alone = Shape(shaper, font, letter);
        var both = Shape(shaper, font, withSign);
        var n = alone.Glyphs.Length;
        // If the letter shapes to [7] and the pair to [7, 9], the sign is [9]; [4, 7] gives [4].
        // Null, when no glyph was added or the letter's own glyphs changed, sends the caller to
        // subtraction.
        var extra = both.Glyphs.Length - n;
        if (extra <= 0)
        {
            return null;
        }

        var advance = both.Advance - alone.Advance;
        if (both.Glyphs.AsSpan(0, n).SequenceEqual(alone.Glyphs))
        {
            // Drawn after the letter: its code point follows the letter's, so the pen is past the letter.
            var positions = both.Positions.Skip(n).Select(p => new SKPoint(p.X - alone.Advance, p.Y)).ToArray();
            return new Run(both.Glyphs[n..], positions, advance);
        }

        if (both.Glyphs.AsSpan(extra).SequenceEqual(alone.Glyphs))
        {
            // Drawn before the letter (the short i): its code point comes first.
            return new Run(both.Glyphs[..extra], both.Positions[..extra], advance);
        }

        return null;
    }

    private static Run Shape(SKShaper shaper, SKFont font, string text)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        // Script and direction are guessed from the buffer's content, so the text must be added
        // first.
        buffer.GuessSegmentProperties();
        buffer.Flags = BufferFlags.DoNotInsertDottedCircle;
        var result = shaper.Shape(buffer, 0, 0, font);
        // After shaping, Codepoints holds glyph indices of the font, not characters.
        return new Run(result.Codepoints.Select(c => (ushort)c).ToArray(), result.Points, result.Width);
    }

    /// <param name="subtract">A run whose ink is taken away, drawn at the same pen position.</param>
    private static GlyphImage Rasterize(SKFont font, Run run, int pixelSize, Run? subtract = null)
    {
        if (run.Glyphs.Length == 0)
        {
            return new GlyphImage(0, 0, Array.Empty<byte>(), 0, 0, run.Advance);
        }

        // Marks may reach well left of the pen and far above the line, so the scratch image is generous.
        var originX = 2 * pixelSize;
        var originY = 2 * pixelSize;
        // Leaves two pixel sizes on either side of the advance: at size 40 an advance of 24 gives
        // a 184 × 160 bitmap with the pen at (80, 80). Ink beyond that is cut off.
        var width = (int)Math.Ceiling(Math.Abs(run.Advance)) + 4 * pixelSize;
        var height = 4 * pixelSize;
        using var bitmap = Draw(font, run, width, height, originX, originY);
        if (subtract != null)
        {
            // The same size and origin make both bitmaps match byte for byte.
            using var under = Draw(font, subtract.Value, width, height, originX, originY);
            var ink = bitmap.GetPixelSpan();
            var taken = under.GetPixelSpan();
            for (var i = 0; i < ink.Length; i++)
            {
                // Faint leftovers along the letter's edges are antialiasing, not part of the sign.
                var rest = ink[i] - taken[i];
                // The threshold also catches negative differences, which would wrap round in a
                // byte: 255 - 230 gives 0, 100 - 255 gives 0, 200 - 0 stays 200.
                ink[i] = (byte)(rest < 48 ? 0 : rest);
            }
        }

        var pixels = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        // The bounds start inside out, so right is still -1 if no row has ink.
        int left = width, top = height, right = -1, bottom = -1;
        for (var y = 0; y < height; y++)
        {
            // Rows are stepped by RowBytes, which may exceed the width, and only the real pixels
            // are searched.
            var row = pixels.Slice(y * rowBytes, width);
            var first = row.IndexOfAnyExcept((byte)0);
            if (first < 0)
            {
                continue;
            }

            var last = row.LastIndexOfAnyExcept((byte)0);
            left = Math.Min(left, first);
            right = Math.Max(right, last);
            top = Math.Min(top, y);
            bottom = y;
        }

        if (right < 0)
        {
            return new GlyphImage(0, 0, Array.Empty<byte>(), 0, 0, run.Advance);
        }

        // The border stays zero around the ink: ink 10 pixels wide makes an image 12 wide.
        var w = right - left + 1 + 2 * Padding;
        var h = bottom - top + 1 + 2 * Padding;
        var alpha = new byte[w * h];
        for (var y = top; y <= bottom; y++)
        {
            pixels.Slice(y * rowBytes + left, right - left + 1).CopyTo(alpha.AsSpan((y - top + Padding) * w + Padding));
        }

        // With ink starting at column 83 and row 50 and the pen at (80, 80), the offsets are 2 and
        // -31; negative Y is above the baseline.
        return new GlyphImage(w, h, alpha, left - Padding - originX, top - Padding - originY, run.Advance);
    }

    /// <summary>
    /// Draws the run as one byte of alpha a pixel; the caller disposes the bitmap.
    /// </summary>
    private static SKBitmap Draw(SKFont font, Run run, int width, int height, int originX, int originY)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var builder = new SKTextBlobBuilder();
        canvas.Clear(SKColors.Transparent);
        var buffer = builder.AllocatePositionedRun(font, run.Glyphs.Length);
        buffer.SetGlyphs(run.Glyphs);
        buffer.SetPositions(run.Positions);
        using var blob = builder.Build();
        if (blob != null)
        {
            canvas.DrawText(blob, originX, originY, paint);
        }

        return bitmap;
    }

    private static GlyphAtlas Pack(string name, int pixelSize, float ascent, float descent, Dictionary<int, GlyphImage> images,
        List<int> missing, Dictionary<int, string> sources)
    {
        var area = images.Values.Sum(i => (i.Width + 1) * (i.Height + 1));
        var atlasWidth = 256;
        // Doubles the width until a square has 30% to spare: an area of 100000 needs 130000, so
        // 256 is too small and 512 is taken. The height is settled after placement.
        while (atlasWidth * atlasWidth < area * 1.3 && atlasWidth < 4096)
        {
            atlasWidth *= 2;
        }

        // Shelves, tallest glyphs first, so rows waste little height.
        var placed = new Dictionary<int, AtlasGlyph>();
        int x = 0, y = 0, shelf = 0;
        // Ties in height are broken by code point, so equal input packs the same way.
        foreach (var (codePoint, image) in images.OrderByDescending(i => i.Value.Height).ThenBy(i => i.Key))
        {
            if (image.Width == 0)
            {
                placed[codePoint] = new AtlasGlyph(0, 0, 0, 0, 0, 0, image.Advance);
                continue;
            }

            if (x + image.Width > atlasWidth)
            {
                x = 0;
                // The next shelf starts below the tallest image of this one, plus a one-pixel gap.
                y += shelf + 1;
                shelf = 0;
            }

            placed[codePoint] = new AtlasGlyph(x, y, image.Width, image.Height, image.OffsetX, image.OffsetY, image.Advance);
            x += image.Width + 1;
            shelf = Math.Max(shelf, image.Height);
        }

        // At least one row, even when no glyph has ink.
        var atlasHeight = Math.Max(1, y + shelf);
        var coverage = new byte[atlasWidth * atlasHeight];
        foreach (var (codePoint, glyph) in placed)
        {
            var image = images[codePoint];
            for (var row = 0; row < glyph.Height; row++)
            {
                for (var col = 0; col < glyph.Width; col++)
                {
                    coverage[(glyph.Y + row) * atlasWidth + glyph.X + col] = image.Alpha[row * glyph.Width + col];
                }
            }
        }

        return new GlyphAtlas(name, pixelSize, ascent, descent, atlasWidth, atlasHeight, coverage, placed, missing, sources);
    }
}
