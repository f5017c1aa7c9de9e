using SkiaSharp;

namespace Hearth.Raylib.Text;

/// <summary>
/// Finds installed fonts by family through the platform's font service (fontconfig on Linux, DirectWrite on Windows,
/// Core Text on macOS), and falls back to whatever font the system offers for a character.
/// </summary>
public static class SystemFonts
{
    private static readonly Dictionary<string, SKTypeface?> ByFamily = new(StringComparer.OrdinalIgnoreCase);
    private static readonly object Gate = new();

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

                ByFamily[family] = typeface;
            }

            return typeface;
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
