using System.Numerics;
using System.Runtime.InteropServices;
using Hearth.Rendering;
using Font = Hearth.Rendering.Font;
using Texture2D = Raylib_cs.Texture2D;
using Hearth.Raylib.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Text;

/// <summary>
/// The game's fonts by name, for the interface painter and the layout: measures text (from the CPU atlases, so
/// it works before the window opens) and draws it glyph by glyph from atlas textures. A font name it does not
/// know, or null, means the first font.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IUiTextDrawer, IUiGlyphWriter, IDisposable
{
    private readonly Dictionary<string, GlyphAtlas> atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly List<GlyphQuad> quads = new();
    private readonly GlyphAtlas? first;

    public FontLibrary(IEnumerable<GlyphAtlas> atlases)
    {
        foreach (var atlas in atlases)
        {
            // An atlas without a single glyph (no font installed at all) would draw nothing anywhere.
            if (atlas.Glyphs.Count == 0)
            {
                continue;
            }

            first ??= atlas;
            this.atlases[atlas.Name] = atlas;
        }
    }

    /// <summary>The library of the running window, once installed.</summary>
    public static FontLibrary? Current { get; private set; }

    public IReadOnlyDictionary<string, GlyphAtlas> Atlases => atlases;

    /// <summary>
    /// Builds the fonts on the CPU. A font that cannot be built is left out; text in it then takes the first font.
    /// Measuring works at once; drawing needs <see cref="Upload"/> once a window exists.
    /// </summary>
    public static FontLibrary Build(IEnumerable<FontPlan> fonts, int pixelSize = GlyphAtlasBuilder.DefaultPixelSize)
    {
        var built = new List<GlyphAtlas>();
        foreach (var entry in fonts)
        {
            try
            {
                var atlas = GlyphAtlasBuilder.Build(entry, pixelSize);
                if (atlas.Glyphs.Count == 0)
                {
                    Log.Warning($"Font '{entry.Name}': no installed font draws any of its characters");
                    continue;
                }

                if (atlas.Missing.Count > 0)
                {
                    Log.Warning($"Font '{entry.Name}': no installed font draws {atlas.Missing.Count} characters, such as U+{atlas.Missing.First():X4}");
                }

                built.Add(atlas);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"Font '{entry.Name}' could not be built: {e.Message}");
            }
        }

        SystemFonts.Forget();
        return new FontLibrary(built);
    }

    /// <summary>Builds the fonts, makes them the engine's text measure at once, and uploads them when the window opens.</summary>
    public static FontLibrary Install(RaylibBackend backend, IEnumerable<FontPlan> fonts, int pixelSize = GlyphAtlasBuilder.DefaultPixelSize) =>
        Install(backend, Build(fonts, pixelSize));

    /// <summary>Installs fonts built beforehand (on a worker, say), before or after the window opens.</summary>
    public static FontLibrary Install(RaylibBackend backend, FontLibrary library)
    {
        Current = library;
        if (library.atlases.Count == 0)
        {
            // Nothing could be built (no font service at all): raylib's own font keeps drawing the interface.
            Log.Error("No fonts could be built; the interface uses the built-in font");
            return library;
        }

        TextMetrics.Measurer = library;
        UiPainter.TextDrawer = library;
        if (backend.IsWindowOpen) library.Upload();
        else backend.WindowOpened += _ => library.Upload();
        backend.WindowClosing += library.Dispose;
        return library;
    }

    public GlyphAtlas? Atlas(Font? font) =>
        font != null && atlases.TryGetValue(font.Name, out var atlas) ? atlas : first;

    public Vector2 Measure(string text, Font? font, float fontSize) => Measure(text.AsSpan(), font, fontSize);

    public Vector2 Measure(ReadOnlySpan<char> text, Font? font, float fontSize)
    {
        var atlas = Atlas(font);
        return atlas == null ? new Vector2(text.Length * fontSize * 0.55f, fontSize * 1.2f) : atlas.Measure(text, fontSize);
    }

    public float LineHeight(Font? font, float fontSize) =>
        Atlas(font) is { } atlas ? atlas.LineHeight * fontSize / atlas.PixelSize : fontSize * 1.2f;

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/> (window pixels); call between begin and end drawing.</summary>
    public void Draw(string text, Font? font, Vector2 topLeft, float fontSize, Hearth.Color color) =>
        Draw(font, text, topLeft, fontSize, 0, new Raylib_cs.Color(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A)));

    /// <summary>Draws one line with its top-left corner at a window pixel (y down), turned clockwise about that corner.</summary>
    public void Draw(Font? font, string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Raylib_cs.Color color)
    {
        var atlas = Atlas(font);
        if (atlas == null || string.IsNullOrEmpty(text) || !textures.TryGetValue(atlas.Name, out var texture))
        {
            return;
        }

        var turn = Matrix3x2.CreateRotation(rotationDegrees * MathF.PI / 180f);
        quads.Clear();
        atlas.Layout(text, Vector2.Zero, pixelSize, 0, quads);
        foreach (var quad in quads)
        {
            var g = quad.Glyph;
            var corner = topLeft + (rotationDegrees == 0 ? quad.Position : Vector2.Transform(quad.Position, turn));
            var source = new Rectangle(g.X, g.Y, g.Width, g.Height);
            var target = new Rectangle(corner.X, corner.Y, g.Width * quad.Scale, g.Height * quad.Scale);
            RL.DrawTexturePro(texture, source, target, Vector2.Zero, rotationDegrees, color);
        }
    }

    public bool Glyphs(Font? font, string text, float pixelSize, List<GlyphQuad> into, out Texture2D texture)
    {
        into.Clear();
        var atlas = Atlas(font);
        if (atlas == null || string.IsNullOrEmpty(text) || !textures.TryGetValue(atlas.Name, out texture))
        {
            texture = default;
            return false;
        }

        atlas.Layout(text, Vector2.Zero, pixelSize, 0, into);
        return true;
    }

    /// <summary>Sends the atlases to the GPU (two bytes a pixel); needs the window's GL context.</summary>
    public unsafe void Upload()
    {
        foreach (var atlas in atlases.Values)
        {
            if (textures.ContainsKey(atlas.Name))
            {
                continue;
            }

            var handle = GCHandle.Alloc(atlas.ToGrayAlpha(), GCHandleType.Pinned);
            try
            {
                var image = new Image
                {
                    Data = (void*)handle.AddrOfPinnedObject(),
                    Width = atlas.Width,
                    Height = atlas.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedGrayAlpha,
                };
                var texture = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(texture, TextureFilter.Bilinear);
                textures[atlas.Name] = texture;
            }
            finally
            {
                handle.Free();
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            RL.UnloadTexture(texture);
        }

        textures.Clear();
        if (Current == this)
        {
            Current = null;
            if (TextMetrics.Measurer == this)
            {
                TextMetrics.Measurer = new EstimatingTextMeasurer();
            }

            if (UiPainter.TextDrawer == this)
            {
                UiPainter.TextDrawer = new DefaultFontTextDrawer();
            }
        }
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
