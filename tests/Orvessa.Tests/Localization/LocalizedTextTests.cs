/*
 * Checks the components that write localized text, fonts and size limits into a text beside them.
 * Each test builds a LocalizationWorld, adds a label through AddText, changes the key or language
 * and reads the result back from the text component. Assertions often follow a language change
 * with no frame between, so the components must react at once to the service's change. The tests
 * that destroy a label do run a frame first, so that the removal has taken effect.
 */
using Hearth;
using Object = Hearth.EngineObject;
using Vantorin.Localization;

namespace Orvessa.Tests.Localization;

[Collection(nameof(LocalizationEngineCollection))]
public class LocalizedTextTests
{
    [Fact]
    public void LabelShowsItsKeyAndFollowsLanguageChangesWithTheFont()
    {
        using var world = new LocalizationWorld();
        // The key is set right after the component is added and before the frame AddText runs, so
        // the first text shown is already the right one.
        var (_, text) = world.AddText(go => go.AddComponent<UILocalization>().Key = "continue");

        Assert.Equal("Continue", text.Value);
        Assert.Equal(LocalizationFonts.DEFAULT_FONT, text.Font!.Name);

        world.Service.Localization = "Russian";

        Assert.Equal("Продолжить", text.Value);
        Assert.Equal(LocalizationFonts.RUSSIAN_FONT, text.Font!.Name);
    }

    [Fact]
    public void FontSetOnceKeepsItsFontAcrossLanguageChanges()
    {
        using var world = new LocalizationWorld();
        var (_, text) = world.AddText(go => go.AddComponent<UILocalizationTextFont>());

        // Hindi has a font of its own, so the default font can only remain if this component
        // ignores the change.
        world.Service.Localization = "Hindi";

        Assert.Equal(LocalizationFonts.DEFAULT_FONT, text.Font!.Name);
    }

    [Fact]
    public void BothTextsGetTheValueWithLineBreaks()
    {
        using var world = new LocalizationWorld();
        FakeMeshText mesh = null!;
        var (go, text) = world.AddText(g =>
        {
            // The object now carries both kinds of text, the one from AddText and this one, and a
            // single label has to fill them both.
            mesh = g.AddComponent<FakeMeshText>();
            g.AddComponent<UILocalization>();
        });
        var label = go.GetComponent<UILocalization>()!;

        label.Key = "tutorialStep0";
        Assert.Equal(text.Value, mesh.Value);
        Assert.True(label.IsHasOutputHelper());
        // The input holds a backslash and an "n" as two characters, as a table row would; the
        // result has a real line break. Null gives an empty string.
        Assert.Equal("one\ntwo", UILocalization.ParceText("one\\ntwo"));
        Assert.Equal(string.Empty, UILocalization.ParceText(null));
    }

    [Theory]
    [InlineData("English", "noSuchKey", "[ERROR KEY noSuchKey]")]
    [InlineData("English", "", "[EMPTY]")]
    [InlineData("Hindi", "noSuchKey", null)]
    public void MissingKeysShowInRed(string language, string key, string? shown)
    {
        using var world = new LocalizationWorld(stored: language);
        var (_, text) = world.AddText(go => go.AddComponent<UILocalization>().Key = key);

        // The Hindi case passes null and so checks only the colour, not the exact text.
        if (shown != null)
        {
            Assert.Equal(shown, text.Value);
        }

        Assert.Equal(new Color(1, 0, 0, 1), text.Color);
    }

    [Fact]
    public void FoundKeyLeavesTheColourAlone()
    {
        using var world = new LocalizationWorld();
        var (_, text) = world.AddText(go => go.AddComponent<UILocalization>().Key = "play");

        // The fake starts out white, so any colour written for a found key would show here.
        Assert.Equal(Color.White, text.Color);
    }

    [Fact]
    public void MaxSizeFollowsHindi()
    {
        using var world = new LocalizationWorld();
        var (go, text) = world.AddText(g =>
        {
            // Both limits are set before the first frame, so the component starts with them in
            // place.
            var cap = g.AddComponent<UILocalizationTextMaxSize>();
            cap.defaultTextMaxSize = 40;
            cap.hindiTextMaxSize = 28;
        });

        Assert.Equal(40, text.BestFitMaxSize);
        world.Service.Localization = "Hindi";
        Assert.Equal(28, text.BestFitMaxSize);

        // Once destroyed, the component must stop listening. If it still did, the return to
        // English would set the size back to 40 instead of leaving 28.
        EngineObject.Destroy(go);
        world.Frame();
        world.Service.Localization = "English";
        Assert.Equal(28, text.BestFitMaxSize);
    }

    [Fact]
    public void DestroyedLabelNoLongerListens()
    {
        using var world = new LocalizationWorld();
        var (go, text) = world.AddText(g => g.AddComponent<UILocalization>().Key = "continue");

        EngineObject.Destroy(go);
        world.Frame();
        // A label that was still subscribed would now show "Weiter".
        world.Service.Localization = "German";

        Assert.Equal("Continue", text.Value);
    }

    [Fact]
    public void InterfaceToolkitTextIsLocalizedAndCapped()
    {
        using var world = new LocalizationWorld(stored: "Hindi");
        Hearth.UI.Text text = null!;
        world.AddText(go =>
        {
            // The fake is removed so that the label and the size limit work on the toolkit's own
            // text component instead.
            Object.Destroy(go.GetComponent<FakeUiText>());
            text = go.AddComponent<Hearth.UI.Text>();
            go.AddComponent<UILocalization>().Key = "play";
            var cap = go.AddComponent<UILocalizationTextMaxSize>();
            cap.hindiTextMaxSize = 30;
        });

        // In Hindi the service hands out text converted for the font, so the expected value goes
        // through the same converter.
        Assert.Equal(UnicodeToKrutidev.UnicodeToKrutiDev("खेलो"), text.Value);
        Assert.Equal(LocalizationFonts.HINDI_FONT, text.Font!.Name);
        Assert.Equal(30, text.BestFitMaxSize);
    }

    [Fact]
    public void EveryLanguageGetsAPaintedFlagOfItsOwn()
    {
        using var world = new LocalizationWorld();
        var flags = new List<Hearth.Rendering.Sprite>();
        foreach (var language in LocalizationService.LanguageSequence)
        {
            world.Service.Localization = language;
            flags.Add(world.Service.GetFlagByLocalization()!);
        }

        // Pixels are turned into strings so that flags are compared by picture; two separate
        // sprites with the same image would count as one.
        var pictures = flags.Select(f => Convert.ToHexString(((Hearth.Rendering.Texture2D)f.Texture).Pixels)).ToList();
        // The count is fixed, so adding a language to LanguageSequence means raising it here.
        Assert.Equal(8, pictures.Distinct().Count());
    }
}
