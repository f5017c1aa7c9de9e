/*
 * Starts the localization service in a fresh LocalizationWorld with a chosen device language,
 * culture, stored preference and sometimes a resource folder of its own, then checks the language,
 * texts and stored name that result. The start-up tests cover the order of choice: stored name
 * first, then the device, then the fallback when a table is missing. The rest change the language
 * or ask for fonts, flags and missing keys. Each world lives for one test and is disposed at its
 * end, before any temporary resource folder is deleted.
 */
using Hearth.Platform;
using Vantorin.Localization;

namespace Orvessa.Tests.Localization;

[Collection(nameof(LocalizationEngineCollection))]
public class LocalizationServiceTests
{
    /// <summary>
    /// The cases go from a known device language, to a stored name that beats it, to an unknown
    /// device whose culture "hi-IN" still selects Hindi, to one where "fr" selects nothing and
    /// English is used. The Hindi text is expected in the font's Latin codes, not in Devanagari.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, "en", null, "German", "Weiter")]
    [InlineData(SystemLanguage.English, "en", "Russian", "Russian", "Продолжить")]
    [InlineData(SystemLanguage.Unknown, "hi-IN", null, "Hindi", "tkjh j[ksa")]
    [InlineData(SystemLanguage.Unknown, "fr", null, "English", "Continue")]
    public void StartsInTheStoredOrDeviceLanguage(SystemLanguage device, string culture, string? stored, string language, string continueText)
    {
        using var world = new LocalizationWorld(device, culture, stored);

        Assert.Equal(language, world.Service.Localization);
        Assert.Equal(continueText, world.Service.GetTextByKey("continue"));
        // A stored name must survive the start, and without one the language found is saved. The
        // "fr" case is the exception: English was only a fallback there, so nothing may be stored.
        Assert.Equal(stored ?? (device == SystemLanguage.Unknown && culture == "fr" ? null : language), world.Stored);
    }

    /// <summary>A start under a locale the game does not know leaves the choice open for the next start.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Unknown")]
    public void AnUnrecognisedLocaleDoesNotPinTheLanguageOfLaterStarts(string? storedBefore)
    {
        // Both worlds share this preferences file, so the second one behaves like a later start of
        // the same installation.
        var prefs = Path.Combine(Directory.CreateTempSubdirectory("loc-prefs-").FullName, "prefs.json");
        using (var first = new LocalizationWorld(SystemLanguage.Unknown, "en", storedBefore, preferencesPath: prefs))
        {
            Assert.Equal("English", first.Service.Localization);
            // Flushed before the first world is disposed, so that the second start meets whatever
            // the first one stored.
            first.Engine.Preferences.Flush();
        }

        // No stored name is passed, which leaves the file as the only place an earlier choice
        // could come from. Had "English" been saved there, it would win over the German device.
        using var later = new LocalizationWorld(SystemLanguage.German, "de", preferencesPath: prefs);

        Assert.Equal("German", later.Service.Localization);
        Assert.Equal("Weiter", later.Service.GetTextByKey("continue"));
    }

    [Fact]
    public void StoredChoiceWinsOverTheHindiCulture()
    {
        // With nothing stored, an unknown device under a Hindi culture starts in Hindi, so French
        // can only come from the preference.
        using var world = new LocalizationWorld(SystemLanguage.Unknown, "hi", stored: "French");

        Assert.Equal("French", world.Service.Localization);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "English", "Continue")]
    [InlineData(SystemLanguage.ChineseSimplified, "Chinese", "继续")]
    [InlineData(SystemLanguage.ChineseTraditional, "Chinese", "继续")]
    public void LanguageWithoutTableFallsBackAndKeepsTheStoredName(SystemLanguage device, string fallback, string continueText)
    {
        // Italian has no table, so the device language decides, and both Chinese variants lead to
        // the one Chinese table. The preference must still read "Italian" afterwards.
        using var world = new LocalizationWorld(device, stored: "Italian");

        Assert.Equal(fallback, world.Service.Localization);
        Assert.Equal(continueText, world.Service.GetTextByKey("continue"));
        Assert.Equal("Italian", world.Stored);
    }

    [Theory]
    [InlineData("Klingon")]
    [InlineData("../Localization/Klingon")]
    [InlineData("english")]
    public void OnlyShippedLanguageNamesSelectATable(string stored)
    {
        // The folder really contains a table for the unknown names, so a service that built a path
        // from the stored text would find one and show "Qapla". The "../" case leads to the same
        // file by a detour.
        var root = Directory.CreateTempSubdirectory("loc-res-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Localization"));
            File.WriteAllText(Path.Combine(root, "Localization", "English.txt"), "Key,English\ncontinue,Continue\n");
            File.WriteAllText(Path.Combine(root, "Localization", "Klingon.txt"), "Key,Klingon\ncontinue,Qapla\n");
            File.WriteAllText(Path.Combine(root, "Localization", "english.txt"), "Key,english\ncontinue,lower\n");
            // Declared inside the try block, so the world is disposed before the finally block
            // deletes the folder it reads from.
            using var world = new LocalizationWorld(stored: stored, resourceRoot: root);

            Assert.Equal("Continue", world.Service.GetTextByKey("continue"));
            Assert.Equal(stored, world.Stored);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void MissingEnglishTableGivesKeyMarkersNotACrash()
    {
        var root = Directory.CreateTempSubdirectory("loc-res-").FullName;
        try
        {
            // The folder is empty, so both the German table and the English fallback are missing.
            // The service must still start, answer with markers and log the problem.
            using var world = new LocalizationWorld(SystemLanguage.German, resourceRoot: root);

            Assert.Equal("[ERROR KEY continue]", world.Service.GetTextByKey("continue"));
            Assert.True(world.LogSink.Contains("No localization table"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void EmptyAndMissingKeysAreMarked()
    {
        using var world = new LocalizationWorld();

        Assert.Equal("[EMPTY]", world.Service.GetTextByKey(""));
        // An empty second argument is enough for the marker, even though the first is a key that
        // exists.
        Assert.Equal("[EMPTY]", world.Service.GetTextByKeyWithLocalize("continue", ""));
        Assert.Equal("[ERROR KEY noSuchKey]", world.Service.GetTextByKey("noSuchKey"));
    }

    [Fact]
    public void ChangingLanguageLoadsTableStoresNameAndNotifiesOnce()
    {
        using var world = new LocalizationWorld();
        var raised = 0;
        // Subscribed after the world has started, so the count covers the assignment below and
        // nothing from start-up.
        world.Service.OnChangeLocalization += () => raised++;

        world.Service.Localization = "Spanish";

        Assert.Equal(1, raised);
        Assert.Equal("Continuar", world.Service.GetTextByKey("continue"));
        Assert.Equal("Spanish", world.Stored);
        Assert.Equal(LocalizationFonts.DEFAULT_FONT, world.Service.GetFontByLocalization()!.Name);
        // First throws when nothing is left, so this line really checks that the list contains
        // "continue".
        Assert.Equal("continue", world.Service.GetLocalizations().SkipWhile(k => k != "continue").First());
        Assert.Equal(world.Service.GetLocalizations(), world.Service.GetLocalizationKeys());
    }

    [Theory]
    [InlineData("English", LocalizationFonts.DEFAULT_FONT)]
    [InlineData("Chinese", LocalizationFonts.DEFAULT_FONT)]
    [InlineData("Russian", LocalizationFonts.RUSSIAN_FONT)]
    [InlineData("Portuguese", LocalizationFonts.PORTUGUESE_FONT)]
    [InlineData("Hindi", LocalizationFonts.HINDI_FONT)]
    public void FontFollowsTheLanguage(string language, string font)
    {
        // The language is set as the stored preference, so the font is checked as start-up leaves
        // it, without a change event.
        using var world = new LocalizationWorld(stored: language);

        Assert.Equal(font, world.Service.GetFontByLocalization()!.Name);
    }

    [Fact]
    public void FlagIsNoneForALanguageWithoutOne()
    {
        using var world = new LocalizationWorld(stored: "Italian");
        // A sprite made here lets the assertion compare by reference: the flag returned must be
        // this very object.
        world.Service.englishFlag = new Hearth.Rendering.Sprite(new Hearth.Rendering.Texture2D(1, 1));

        // After the fallback the current language is English, whose flag shows.
        Assert.Same(world.Service.englishFlag, world.Service.GetFlagByLocalization());
    }
}
