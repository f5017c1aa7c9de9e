/*
 * Renders sample lines of text into a PNG in memory, with Skia standing in for the GPU. Each line
 * pairs a text with its atlas, whose pixels become an image; the atlas's own layout then yields
 * quads, and each quad copies one glyph's rectangle from that image, scaled.
 */
using System.Numerics;
using SkiaSharp;

namespace Hearth.Raylib.Text;

/// <summary>Draws lines from atlases on the CPU, glyph by glyph as the renderer does; for checking fonts without a window.</summary>
public static class AtlasPreview
{
    public static byte[] RenderPng(IReadOnlyList<(GlyphAtlas Atlas, string Text)> lines, float size, int width = 1400)
    {
        var quads = new List<GlyphQuad>();
        // The tallest scaled line sets one step for all, so mixed fonts keep even spacing: line
        // height 60 at pixel size 48, drawn at 24, gives 30, then 37.5 with the gap. Max throws on
        // an empty list, hence the guard.
        var lineHeight = lines.Count == 0 ? size : lines.Max(l => l.Atlas.LineHeight * size / l.Atlas.PixelSize) * 1.25f;
        var height = (int)Math.Ceiling(lineHeight * lines.Count + size);
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(24, 28, 40));
        using var paint = new SKPaint { IsAntialias = true };
        var y = size * 0.5f;
        foreach (var (atlas, text) in lines)
        {
            using var image = AtlasImage(atlas);
            // The list is shared between lines; leftover quads would be drawn again, from the
            // wrong atlas.
            quads.Clear();
            atlas.Layout(text, new Vector2(size * 0.5f, y), size, 0, quads);
            foreach (var quad in quads)
            {
                var g = quad.Glyph;
                var source = new SKRect(g.X, g.Y, g.X + g.Width, g.Y + g.Height);
                var target = SKRect.Create(quad.Position.X, quad.Position.Y, g.Width * quad.Scale, g.Height * quad.Scale);
                canvas.DrawImage(image, source, target, new SKSamplingOptions(SKFilterMode.Linear), paint);
            }

            y += lineHeight;
        }

        using var encoded = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return encoded.ToArray();
    }

    private static SKImage AtlasImage(GlyphAtlas atlas)
    {
        var info = new SKImageInfo(atlas.Width, atlas.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(atlas.ToRgba());
        // The row stride is four bytes a pixel, matching Rgba8888.
        return SKImage.FromPixels(info, data, atlas.Width * 4);
    }
}
