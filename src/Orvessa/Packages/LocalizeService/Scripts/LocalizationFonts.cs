using System.Globalization;

namespace Vantorin.Localization;

/// <summary>A sign or cluster of Devanagari that one Kruti Dev code point stands for.</summary>
/// <param name="Text">The Unicode to shape; for a sign, '\u25CC' marks where its letter goes.</param>
/// <param name="Base">The letter a sign is shaped with, or null for a stand-alone cluster.</param>
public readonly record struct KrutidevGlyph(string Text, string? Base);

/// <summary>What one of the game's fonts must hold: every code point its languages' tables use.</summary>
public sealed record FontRequest(string Name, string Script, IReadOnlyCollection<int> CodePoints, IReadOnlyDictionary<int, KrutidevGlyph>? KrutidevGlyphs);

/// <summary>The fonts the languages need, named as the painter knows them.</summary>
public static class LocalizationFonts
{
    public const string DEFAULT_FONT = "default";
    public const string RUSSIAN_FONT = "russian";
    public const string PORTUGUESE_FONT = "portuguese";
    public const string HINDI_FONT = "hindi";

    public const string SCRIPT_LATIN = "latin";
    public const string SCRIPT_LATIN_AND_CHINESE = "latin+chinese";
    public const string SCRIPT_KRUTIDEV = "krutidev";

    private const char Placeholder = '\u25CC';
    private const char Virama = '\u094D';
    private const string ZeroWidthJoiner = "\u200D";

    // Signs are shaped on a letter of middling width whose stem stands at its right end, as most letters' do,
    // so that a sign placed from the end of the letter before it lands over that letter's stem.
    private const string MarkBase = "\u092E";

    /// <summary>The four fonts with the code points of the tables that use them; tables are read through <paramref name="loadTable"/>.</summary>
    public static IReadOnlyList<FontRequest> Requests(Func<string, string?> loadTable)
    {
        string Texts(params string[] languages) => string.Concat(languages.Select(l => loadTable(l) ?? string.Empty));

        // Names the player types are Latin; the Cyrillic alphabet is kept whole for the same reason.
        // The arrows name the gamepad's cross on the controls screen, in every language.
        var arrows = Range(0x2190, 0x2193).ToArray();
        var latin = Range(0x20, 0x7E).Concat(Range(0xA0, 0xFF)).Concat(arrows).ToArray();
        var cyrillic = Range(0x410, 0x44F).Append(0x401).Append(0x451);

        var hindiTable = LocalizationTable.Parse(loadTable("Hindi") ?? string.Empty, _ => { });
        var hindiText = string.Concat(hindiTable.Values.Select(UnicodeToKrutidev.UnicodeToKrutiDev));
        var glyphs = GlyphMap();

        return new[]
        {
            new FontRequest(DEFAULT_FONT, SCRIPT_LATIN_AND_CHINESE, CodePoints(Texts("English", "Spanish", "German", "French", "Chinese"), latin), null),
            new FontRequest(RUSSIAN_FONT, SCRIPT_LATIN, CodePoints(Texts("Russian"), latin.Concat(cyrillic)), null),
            new FontRequest(PORTUGUESE_FONT, SCRIPT_LATIN, CodePoints(Texts("Portuguese"), latin), null),
            new FontRequest(HINDI_FONT, SCRIPT_KRUTIDEV, CodePoints(hindiText, Range(0x20, 0x7E).Concat(arrows).Concat(glyphs.Keys)), glyphs),
        };
    }

    /// <summary>
    /// The inverse of the conversion table: for each Kruti Dev code point, the Devanagari it draws. Where several
    /// entries give the same code point, the plainest (the last) is the one the font shows.
    /// </summary>
    public static Dictionary<int, KrutidevGlyph> GlyphMap()
    {
        var map = new Dictionary<int, KrutidevGlyph>();
        for (var i = 0; i < UnicodeToKrutidev.array_two.Length; i++)
        {
            var output = UnicodeToKrutidev.array_two[i];
            if (output.Length == 1)
            {
                map[output[0]] = Describe(UnicodeToKrutidev.array_one[i]);
            }
        }

        // The hyphen and the micro sign share a glyph; it is a hyphen.
        map['&'] = new KrutidevGlyph("-", null);
        // Signs that only ever appear inside longer outputs or from the reordering steps.
        map['f'] = new KrutidevGlyph(Placeholder + "\u093F", MarkBase);
        map['Z'] = new KrutidevGlyph("\u0930\u094D" + Placeholder, MarkBase);
        map['z'] = new KrutidevGlyph(Placeholder + "\u094D\u0930", "\u092A");
        map['\u00AA'] = new KrutidevGlyph(Placeholder + "\u094D\u0930", "\u091F");
        map['\u00EE'] = new KrutidevGlyph(Placeholder + "\u094D\u092F", "\u091F");
        map['+'] = new KrutidevGlyph(Placeholder + "\u093C", "\u092A");

        // Composing the nukta letters first means they reach the font as themselves, outside the table.
        for (var letter = '\u0958'; letter <= '\u095F'; letter++)
        {
            map[letter] = new KrutidevGlyph(letter.ToString().Normalize(System.Text.NormalizationForm.FormD), null);
        }

        return map;
    }

    private static KrutidevGlyph Describe(string unicode)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(unicode[0]);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark)
        {
            return new KrutidevGlyph(Placeholder + unicode, MarkBase);
        }

        // A consonant with a virama at the end is its half form, which the font gives only before a joiner.
        return unicode.Length > 1 && unicode[^1] == Virama ? new KrutidevGlyph(unicode + ZeroWidthJoiner, null) : new KrutidevGlyph(unicode, null);
    }

    private static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);

    private static IReadOnlyCollection<int> CodePoints(string text, IEnumerable<int> always)
    {
        var set = new SortedSet<int>(always);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x20)
            {
                set.Add(rune.Value);
            }
        }

        return set;
    }
}
