using SkiaSharp;

namespace Hearth.Raylib.Text;

/// <summary>
/// Finds installed fonts by family through the platform's font service (fontconfig on Linux, DirectWrite on Windows,
/// Core Text on macOS), and falls back to whatever font the system offers for a character.
/// </summary>
public static class SystemFonts
{
    private static readonly Dictionary<string, SKTypeface?> ByFamily = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Held while typefaces are in use, so <see cref="Forget"/> never frees one under a builder.</summary>
    internal static readonly object Gate = new();

    /// <summary>The installed typeface of exactly that family, or null when it is not installed.</summary>
    public static SKTypeface? Family(string family)
    {
        lock (Gate)
        {
            if (!ByFamily.TryGetValue(family, out var typeface))
            {
                typeface = SKFontManager.Default.MatchFamily(family, SKFontStyle.Normal);
                // Some font services answer any request with their default face; only an exact family counts.
                if (typeface != null && !string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase))
                {
                    typeface.Dispose();
                    typeface = null;
                }
                else if (typeface != null)
                {
                    typeface = Detached(typeface);
                }

                ByFamily[family] = typeface;
            }

            return typeface;
        }
    }

    /// <summary>
    /// A typeface of its own over the font's file: the font service keeps every typeface it made for the life of
    /// the process, and with it the file mapped once a glyph was drawn; this one lets go of the file when disposed.
    /// </summary>
    private static SKTypeface Detached(SKTypeface shared)
    {
        var stream = shared.OpenStream(out var index);
        var own = stream is null ? null : SKTypeface.FromStream(stream, index);
        if (own is null)
        {
            stream?.Dispose();
            return shared;
        }

        shared.Dispose();
        return own;
    }

    /// <summary>
    /// Lets go of every typeface found so far and of Skia's glyph caches, so the font files (the Chinese one alone
    /// maps some ten megabytes) are closed once the atlases exist. A later lookup opens them again.
    /// </summary>
    public static void Forget()
    {
        lock (Gate)
        {
            foreach (var typeface in ByFamily.Values)
            {
                typeface?.Dispose();
            }

            ByFamily.Clear();
            SKGraphics.PurgeAllCaches();
        }
    }

    /// <summary>The first of the families that is installed and has a glyph for the code point.</summary>
    public static SKTypeface? ForCodePoint(int codePoint, IReadOnlyList<string> families)
    {
        foreach (var family in families)
        {
            var typeface = Family(family);
            if (typeface != null && typeface.ContainsGlyph(codePoint))
            {
                return typeface;
            }
        }

        return Fallback(codePoint);
    }

    /// <summary>Any installed typeface with a glyph for the code point, or null.</summary>
    public static SKTypeface? Fallback(int codePoint)
    {
        lock (Gate)
        {
            var typeface = SKFontManager.Default.MatchCharacter(codePoint);
            return typeface != null && typeface.ContainsGlyph(codePoint) ? typeface : null;
        }
    }

    /// <summary>The first installed family of the list, else the system's default face.</summary>
    public static SKTypeface Primary(IReadOnlyList<string> families) =>
        families.Select(Family).FirstOrDefault(t => t != null) ?? SKTypeface.Default;
}
