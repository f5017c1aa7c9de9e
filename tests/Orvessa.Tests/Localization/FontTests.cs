/*
 * Builds the glyph atlases the game asks for and checks that they cover the translated texts,
 * measure sensibly and survive missing fonts. ToSpec turns a font request into a build plan,
 * Atlases builds them once for the tests that share them, and FontFor names the atlas a language
 * uses. Tests that rely on the named system fonts call SkipWithoutFonts before they touch the
 * atlases.
 */
using Hearth.Raylib.Text;
using Vantorin.Localization;

namespace Orvessa.Tests.Localization;

/// <summary>Needs the system fonts (Noto Sans, Noto Sans CJK, Noto Sans Devanagari); skipped where they are missing.</summary>
public class FontTests
{
    /// <summary>
    /// Built on first use and then shared. Lazy also keeps an exception, so a failed build fails
    /// each test that reads it afterwards.
    /// </summary>
    private static readonly Lazy<Dictionary<string, GlyphAtlas>> Atlases = new(() =>
        LocalizationFonts.Requests(l => File.ReadAllText(RepoPaths.Table(l)))
            .Select(ToSpec)
            .ToDictionary(s => s.Name, s => GlyphAtlasBuilder.Build(s)));

    /// <summary>
    /// Only a request with a KrutidevGlyphs map gets clusters; for the others null is passed on.
    /// </summary>
    public static FontPlan ToSpec(FontRequest request) => FontPlan.ForScript(request.Name, request.Script, request.CodePoints,
        request.KrutidevGlyphs?.ToDictionary(g => g.Key, g => new GlyphCluster(g.Value.Text, g.Value.Base)));

    /// <summary>
    /// A language without a font of its own, such as German or Chinese, takes the default one.
    /// </summary>
    public static string FontFor(string language) => language switch
    {
        "Russian" => LocalizationFonts.RUSSIAN_FONT,
        "Portuguese" => LocalizationFonts.PORTUGUESE_FONT,
        "Hindi" => LocalizationFonts.HINDI_FONT,
        _ => LocalizationFonts.DEFAULT_FONT,
    };

    private static void SkipWithoutFonts()
    {
        var needed = new[] { "Noto Sans", "Noto Sans CJK SC", "Noto Sans Devanagari" };
        var absent = needed.Where(f => SystemFonts.Family(f) == null).ToList();
        Skip.If(absent.Count > 0, "fonts not installed: " + string.Join(", ", absent));
    }

    [SkippableTheory]
    [MemberData(nameof(KeyCoverageTests.LanguageCases), MemberType = typeof(KeyCoverageTests))]
    public void EveryCharacterOfTheTableHasAGlyph(string language)
    {
        SkipWithoutFonts();
        var atlas = Atlases.Value[FontFor(language)];
        // Hindi is converted first because its atlas is keyed by Kruti Dev codes, not by
        // Devanagari characters. The gamepad legends are added, so every font must be able to draw
        // them too.
        var texts = KeyCoverageTests.LoadTable(language).Values.Select(v => language == "Hindi" ? UnicodeToKrutidev.UnicodeToKrutiDev(v) : v)
            .Concat(Enum.GetValues<Hearth.Input.GamepadButton>().Select(Vantorin.Settings.ControlsScreen.PadLegend));
        // Runes keep a surrogate pair together, so a character above U+FFFF is looked up as one
        // code point and not as two halves.
        var lacking = texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Distinct().Where(c => !atlas.HasGlyph(c)).ToList();

        // Missing lists requested characters that no font could draw; lacking also catches
        // characters the texts use but nobody requested.
        Assert.Empty(atlas.Missing);
        Assert.True(lacking.Count == 0, "no glyph for " + string.Join(" ", lacking.Select(c => $"U+{c:X4}")));
    }

    [SkippableFact]
    public void HindiGlyphsComeFromADevanagariFontAndSignsTakeNoRoom()
    {
        SkipWithoutFonts();
        var atlas = Atlases.Value[LocalizationFonts.HINDI_FONT];

        foreach (var codePoint in LocalizationFonts.GlyphMap().Keys.Where(atlas.HasGlyph))
        {
            var text = LocalizationFonts.GlyphMap()[codePoint].Text;
            // Only codes that stand for at least one Devanagari character (U+0900 to U+097F) must
            // come from that family; the rest may come from another.
            if (text.Any(c => c is >= '\u0900' and <= '\u097F'))
            {
                Assert.Equal("Noto Sans Devanagari", atlas.Sources[codePoint]);
            }
        }

        // Signs above and below (u, reph, anusvara) sit over the letter before them; the i sign and aa stand in line.
        Assert.Equal(0, atlas.Glyphs['q'].Advance, 1);
        Assert.Equal(0, atlas.Glyphs['Z'].Advance, 1);
        Assert.Equal(0, atlas.Glyphs['a'].Advance, 1);
        Assert.True(atlas.Glyphs['f'].Advance > 2);
        Assert.True(atlas.Glyphs['k'].Advance > 2);
        // An empty glyph would have no advance either, so the width shows that these signs are
        // really drawn.
        Assert.True(atlas.Glyphs['q'].Width > 0 && atlas.Glyphs['Z'].Width > 0);
    }

    [SkippableFact]
    public void MissingFamiliesFallBackToAnInstalledFontAndUndrawableCharactersAreReported()
    {
        Skip.If(SkiaSharp.SKFontManager.Default.FontFamilyCount == 0, "no fonts installed at all");
        // Combines a family that does not exist with a letter, a space and a private-use code
        // point, to reach both the fallback and the report of missing characters.
        var entry = new FontPlan("test", new[] { "No Such Family Anywhere" }, new[] { 'A', ' ', 0x10FFFD });

        var atlas = GlyphAtlasBuilder.Build(entry);

        Assert.True(atlas.Glyphs['A'].Width > 0);
        Assert.True(atlas.Glyphs[' '].Advance > 0);
        Assert.Equal(new[] { 0x10FFFD }, atlas.Missing);
        // A character no font draws still takes room, so the rest of the line stays where it belongs.
        Assert.True(atlas.Measure("A" + char.ConvertFromUtf32(0x10FFFD) + "A", atlas.PixelSize).X > 2 * atlas.Glyphs['A'].Advance);
    }

    [SkippableFact]
    public void LibraryMeasuresByFontNameAndTakesTheFirstFontForAnyOther()
    {
        SkipWithoutFonts();
        var library = new FontLibrary(Atlases.Value.Values);
        var chinese = KeyCoverageTests.LoadTable("Chinese")["continue"];

        Assert.Equal(Atlases.Value[LocalizationFonts.DEFAULT_FONT].Measure(chinese, 24), library.Measure(chinese, null, 24));
        // Null and an unknown font name both end at the first atlas, so the two measures agree.
        Assert.Equal(library.Measure(chinese, null, 24), library.Measure(chinese, new Hearth.Rendering.Font("no such font"), 24));
        // Twice the size, or a second line, should about double the measure; 1.9 leaves room for
        // rounding.
        Assert.True(library.Measure("ab", null, 48).X > library.Measure("ab", null, 24).X * 1.9f);
        Assert.True(library.Measure("a\nb", null, 24).Y > library.Measure("ab", null, 24).Y * 1.9f);
    }

    [SkippableFact]
    public void FontsBuildTheSameGlyphsAgainAfterTheirFilesAreLetGo()
    {
        SkipWithoutFonts();
        // The sample mixes Latin and Chinese, so more than one font file has to be opened again.
        var plan = FontPlan.ForScript("test", "latin+chinese", "Aé继续".Select(c => (int)c).ToArray());

        // Building lets go of every typeface at its end; the second build must open the files again.
        var first = FontLibrary.Build([plan]).Atlases["test"];
        var again = FontLibrary.Build([plan]).Atlases["test"];

        Assert.Empty(again.Missing);
        Assert.Equal("Noto Sans CJK SC", again.Sources['继']);
        Assert.Equal(first.Coverage, again.Coverage);
        // Two blank atlases would also be equal, so at least one strongly covered pixel is
        // required.
        Assert.Contains(again.Coverage, b => b > 200);
    }

    /// <summary>With no font installed at all, the built atlases are empty: they must not stand in for the built-in font.</summary>
    [Fact]
    public void EmptyAtlasesLeaveTheBuiltInFontDrawing()
    {
        // An atlas with no glyphs at all, whose two requested characters, 65 and 66, are both
        // listed as missing.
        var empty = new GlyphAtlas("Default", 40, 30, 10, 1, 1, new byte[1], new Dictionary<int, AtlasGlyph>(), [65, 66], new Dictionary<int, string>());
        var library = new FontLibrary([empty]);

        FontLibrary.Install(new Hearth.Raylib.RaylibBackend(), library);

        // The library drops the empty atlas, which leaves it no first font to fall back on, and
        // Install then leaves the measurer and the text drawer alone.
        Assert.Empty(library.Atlases);
        Assert.Null(library.Atlas(null));
        Assert.NotSame(library, Hearth.Rendering.TextMetrics.Measurer);
        Assert.NotSame(library, Hearth.Raylib.UI.UiPainter.TextDrawer);
    }
}
