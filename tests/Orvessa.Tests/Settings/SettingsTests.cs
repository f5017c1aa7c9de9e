/*
 * Checks the settings selectors, the stored preferences behind them and their use at startup. A
 * test usually stores a preference, adds a selector wired to fake buttons and text, clicks, and
 * compares the shown text, the engine's state and the stored value. Preferences have to be written
 * before the component that reads them is added. The fakes stand in for the interface toolkit, and
 * one test uses the toolkit's own button and image through their adapters.
 */
using Hearth;
using Hearth.Audio;
using Hearth.Platform;
using Hearth.Rendering;
using Orvessa.Tests.Localization;
using Vantorin.Localization;
using Vantorin.Settings;

namespace Orvessa.Tests.Settings;

/// <summary>
/// Keeps its listeners in one delegate, so a click runs them in the order they were added and does
/// nothing when there are none.
/// </summary>
public sealed class FakeButton : ISettingsButton
{
    private Action? listeners;

    public void AddListener(Action action) => listeners += action;

    public void RemoveListener(Action action) => listeners -= action;

    public void Click() => listeners?.Invoke();
}

/// <summary>
/// Starts visible, so a test that finds it hidden knows the selector hid it.
/// </summary>
public sealed class FakeFlag : IFlagImage
{
    public Sprite? Sprite { get; set; }
    public bool Visible { get; private set; } = true;

    public void SetVisible(bool visible) => Visible = visible;
}

/// <summary>
/// Starts at -1, a distance no test expects, so a match proves that the quality component wrote the
/// value.
/// </summary>
public sealed class FakeTerrain : Component, ITerrainDetail
{
    public float DetailObjectDistance { get; set; } = -1;
}

/// <summary>
/// Shares its collection with the settings panel tests so that they do not run side by side;
/// quality level and volume are static and would otherwise mix.
/// </summary>
[Collection(nameof(LocalizationEngineCollection))]
public class SettingsTests
{
    private sealed class Panel
    {
        public FakeButton Left { get; } = new();
        public FakeButton Right { get; } = new();
        public FakeUiText Text { get; set; } = null!;
    }

    /// <summary>
    /// Adds the selector inside the world's callback and wires it there. The text is fetched from
    /// the object first because wire usually hands panel.Text to the selector, and AddText returns
    /// its own reference only after the callback has run.
    /// </summary>
    private static (T Selector, Panel Panel) AddSelector<T>(LocalizationWorld world, Action<T, Panel> wire)
        where T : Script, new()
    {
        var panel = new Panel();
        T selector = null!;
        var (_, text) = world.AddText(go =>
        {
            selector = go.AddComponent<T>();
            panel.Text = go.GetComponent<FakeUiText>()!;
            wire(selector, panel);
        });
        panel.Text = text;
        return (selector, panel);
    }

    private static (GraphicSettingsController, Panel) Quality(LocalizationWorld world) => AddSelector<GraphicSettingsController>(world, (s, p) =>
    {
        s.moveLeftButton = p.Left;
        s.moveRightButton = p.Right;
        s.textCurrentQuailty = p.Text;
    });

    private static (SoundSettings, Panel) Sound(LocalizationWorld world) => AddSelector<SoundSettings>(world, (s, p) =>
    {
        s.moveLeftButton = p.Left;
        s.moveRightButton = p.Right;
        s.textCurrentState = p.Text;
    });

    /// <summary>
    /// Stored indexes do not follow the order on screen: Medium is 0, High 1, Low 2 and Very low 3,
    /// while the arrows go Very low, Low, Medium, High and wrap round. Four clicks right from
    /// Medium therefore show High, Very low, Low and Medium. Sorting the stored numbers would
    /// change the meaning of saved settings.
    /// </summary>
    [Fact]
    public void FreshInstallShowsMediumAndTheArrowsStepFromVeryLowToHighKeepingTheStoredIndexes()
    {
        using var world = new LocalizationWorld();
        var (_, panel) = Quality(world);

        Assert.Equal(0, world.Engine.Preferences.GetInt(SettingsPreferences.QUALITY_KEY));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal("Medium", panel.Text.Value);

        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            panel.Right.Click();
            shown.Add(panel.Text.Value);
        }
        Assert.Equal(["High", "Very low", "Low", "Medium"], shown);

        panel.Left.Click();
        Assert.Equal("Low", panel.Text.Value);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(2, world.Engine.Preferences.GetInt(SettingsPreferences.QUALITY_KEY));
        panel.Left.Click();
        Assert.Equal(SettingsPreferences.VERY_LOW_QUALITY, world.Engine.Preferences.GetInt(SettingsPreferences.QUALITY_KEY));
    }

    /// <summary>
    /// The text shows the index plus one, out of the number of speeds, while the preference stores
    /// the index itself.
    /// </summary>
    [Fact]
    public void LookSpeedStepsBetweenItsEndsWithoutWrappingAndIsStored()
    {
        using var world = new LocalizationWorld();
        var (_, panel) = AddSelector<LookSpeedSettings>(world, (s, p) =>
        {
            s.moveLeftButton = p.Left;
            s.moveRightButton = p.Right;
            s.textCurrentState = p.Text;
        });
        int steps = SettingsPreferences.LookSpeeds.Length;
        Assert.Equal($"{SettingsPreferences.DEFAULT_LOOK_SPEED + 1} / {steps}", panel.Text.Value);
        Assert.Equal(0.25f, SettingsPreferences.LookDegreesPerPixel);

        // Two clicks more than there are speeds go past the end from any starting point. A
        // selector that wrapped would not stand on the last speed afterwards.
        for (int i = 0; i < steps + 2; i++) panel.Right.Click();
        Assert.Equal($"{steps} / {steps}", panel.Text.Value);
        Assert.Equal(steps - 1, world.Engine.Preferences.GetInt(SettingsPreferences.LOOK_SPEED_KEY));
        for (int i = 0; i < steps + 2; i++) panel.Left.Click();
        Assert.Equal($"1 / {steps}", panel.Text.Value);
        Assert.Equal(SettingsPreferences.LookSpeeds[0], SettingsPreferences.LookDegreesPerPixel);
    }

    /// <summary>
    /// The mode is stored by its name, not by a number. From Running, right leads to Noon; two
    /// steps left from there pass Running and reach Off.
    /// </summary>
    [Fact]
    public void DayNightSelectorStepsThroughItsModesStoresThemAndSpeaksTheLanguage()
    {
        using var world = new LocalizationWorld();
        var (_, panel) = AddSelector<DayNightSettings>(world, (s, p) =>
        {
            s.moveLeftButton = p.Left;
            s.moveRightButton = p.Right;
            s.textCurrentState = p.Text;
        });
        Assert.Equal("Running", panel.Text.Value);

        panel.Right.Click();
        Assert.Equal("Noon", panel.Text.Value);
        Assert.Equal("Noon", world.Engine.Preferences.GetString(SettingsPreferences.DAY_NIGHT_KEY));
        panel.Left.Click();
        panel.Left.Click();
        Assert.Equal("Off", panel.Text.Value);
        Assert.Equal(Vantorin.Game.DayNightMode.Off, SettingsPreferences.DayNight);

        // No arrow is clicked here, so the selector has to redraw its text on the language change
        // itself.
        world.Service.Localization = "German";
        Assert.Equal("Aus", panel.Text.Value);
    }

    /// <summary>
    /// Level 9 does not exist, so 0 is applied. The click that follows gives 1, which shows that
    /// stepping starts from the corrected level and not from the stored 9.
    /// </summary>
    [Fact]
    public void StoredLevelPastTheLastIsAppliedAsTheFirst()
    {
        using var world = new LocalizationWorld();
        world.Engine.Preferences.SetInt(SettingsPreferences.QUALITY_KEY, 9);
        var (_, panel) = Quality(world);

        Assert.Equal(0, QualitySettings.GetQualityLevel());
        panel.Right.Click();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void QualityTextFollowsTheLanguage()
    {
        using var world = new LocalizationWorld();
        var (_, panel) = Quality(world);

        world.Service.Localization = "German";

        Assert.Equal("Mittel", panel.Text.Value);
    }

    /// <summary>
    /// Guards the position of the names, since saved settings hold indexes. Moving Very low away
    /// from VERY_LOW_QUALITY would make old preferences select another level.
    /// </summary>
    [Fact]
    public void AtLeastFourLevelsAndTheFourthIsVeryLow()
    {
        Assert.True(QualitySettings.Names.Length >= 4);
        Assert.Equal("qualityVeryLow", QualitySettings.Names[SettingsPreferences.VERY_LOW_QUALITY]);
    }

    /// <summary>
    /// Level 3 is Very low and brings the detail distance to 0; Medium (0) and Low (2) both keep
    /// 40. The level is stored before the component is added, because the component takes it from
    /// there.
    /// </summary>
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(0, 40f)]
    [InlineData(2, 40f)]
    public void TerrainDetailIsDroppedOnlyAtVeryLow(int stored, float distance)
    {
        using var world = new LocalizationWorld();
        world.Engine.Preferences.SetInt(SettingsPreferences.QUALITY_KEY, stored);
        FakeTerrain terrain = null!;
        world.AddText(go =>
        {
            terrain = go.AddComponent<FakeTerrain>();
            go.AddComponent<QualitySettingsTerrain>();
        });

        Assert.Equal(distance, terrain.DetailObjectDistance);
    }

    /// <summary>
    /// With two states both arrows do the same thing, so right and then left comes back to On.
    /// Volume, text and stored value must change together at each click.
    /// </summary>
    [Fact]
    public void EitherSoundArrowTogglesStateVolumeAndText()
    {
        using var world = new LocalizationWorld();
        var (_, panel) = Sound(world);
        Assert.Equal("On", panel.Text.Value);
        Assert.Equal(1f, AudioListener.Volume);

        panel.Right.Click();
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal("Off", panel.Text.Value);
        Assert.Equal("Off", world.Engine.Preferences.GetString(SettingsPreferences.SOUND_KEY));

        panel.Left.Click();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal("On", panel.Text.Value);
        Assert.Equal("On", world.Engine.Preferences.GetString(SettingsPreferences.SOUND_KEY));
    }

    /// <summary>
    /// The text is translated from the state, so a redraw must not fall back to On. The last click
    /// shows that the state behind the text was still Off, because toggling it brings the volume
    /// back to 1.
    /// </summary>
    [Fact]
    public void LanguageChangeKeepsSoundTextOff()
    {
        using var world = new LocalizationWorld();
        world.Engine.Preferences.SetString(SettingsPreferences.SOUND_KEY, "Off");
        var (_, panel) = Sound(world);

        world.Service.Localization = "French";

        Assert.Equal("Désactivé", panel.Text.Value);
        Assert.Equal(0f, AudioListener.Volume);
        panel.Right.Click();
        Assert.Equal(1f, AudioListener.Volume);
    }

    /// <summary>
    /// Matching is exact and case-sensitive: "Off" mutes, while "off" and unknown words leave the
    /// sound on. The null row leaves the key unset, as on a first start.
    /// </summary>
    [Theory]
    [InlineData("Off", 0f)]
    [InlineData("On", 1f)]
    [InlineData("off", 1f)]
    [InlineData("garbage", 1f)]
    [InlineData(null, 1f)]
    public void StoredSoundStateIsAppliedAtStartAndUnreadableMeansOn(string? stored, float volume)
    {
        using var world = new LocalizationWorld();
        if (stored != null)
        {
            world.Engine.Preferences.SetString(SettingsPreferences.SOUND_KEY, stored);
        }

        // No frame is run between adding the component and the check, so the settings have to take
        // effect as it is added.
        new GameObject("Boot").AddComponent<StartupSettings>();

        Assert.Equal(volume, AudioListener.Volume);
    }

    /// <summary>
    /// No quality selector exists here, so the stored level has to reach the engine without the
    /// settings panel being opened.
    /// </summary>
    [Fact]
    public void StoredQualityIsAppliedAtStart()
    {
        using var world = new LocalizationWorld();
        world.Engine.Preferences.SetInt(SettingsPreferences.QUALITY_KEY, 3);

        new GameObject("Boot").AddComponent<StartupSettings>();

        Assert.Equal(3, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// Starts on the last language so that the first click tests the wrap. Eight more clicks from
    /// English go once round the eight languages and end on English again, and one click left wraps
    /// back to Hindi.
    /// </summary>
    [Fact]
    public void LanguageArrowsCycleInOrderAndHindiWrapsToEnglish()
    {
        using var world = new LocalizationWorld(stored: "Hindi");
        // Without a sprite for the current language the selector must hide the flag, which the
        // fake shows at first.
        world.Service.hindiFlag = null;
        var flag = new FakeFlag();
        var (selector, panel) = AddSelector<LanguageSettings>(world, (s, p) =>
        {
            s.moveLeftButton = p.Left;
            s.moveRightButton = p.Right;
            s.textCurrentState = p.Text;
            s.flag = flag;
        });
        Assert.Equal(LocalizationFonts.HINDI_FONT, panel.Text.Font!.Name);
        Assert.False(flag.Visible);

        panel.Right.Click();
        Assert.Equal("English", world.Service.Localization);
        Assert.Equal("English", panel.Text.Value);

        var seen = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            panel.Right.Click();
            seen.Add(world.Service.Localization);
        }

        Assert.Equal(new[] { "Russian", "Portuguese", "Spanish", "German", "French", "Chinese", "Hindi", "English" }, seen);
        panel.Left.Click();
        Assert.Equal("Hindi", world.Service.Localization);
        Assert.Equal("Hindi", world.Engine.Preferences.GetString(LocalizationService.PREFERENCE_KEY));
        // A language missing from the sequence gives index 0 instead of an error.
        Assert.Equal(0, selector.GetCurrentLanguageSequenceIndex("Klingon"));
    }

    /// <summary>
    /// Runs the selector through the real adapters: a toolkit click has to reach it, and hiding the
    /// flag has to switch off the image's object. The left button and the text are left unwired, so
    /// the selector must work without them.
    /// </summary>
    [Fact]
    public void ToolkitButtonsAndFlagDriveTheLanguageSelector()
    {
        using var world = new LocalizationWorld();
        // English has no flag and Russian has one, so a single step right has to turn the image
        // from hidden to shown.
        world.Service.englishFlag = null;
        world.Service.russianFlag = new Sprite(new Texture2D(1, 1));
        var right = new GameObject("Right").AddComponent<Hearth.UI.Button>();
        var flagImage = new GameObject("Flag").AddComponent<Hearth.UI.Image>();
        AddSelector<LanguageSettings>(world, (s, _) =>
        {
            s.moveRightButton = new UiButtonArrow(right);
            s.flag = new UiFlagImage(flagImage);
        });
        Assert.False(flagImage.GameObject.ActiveSelf);

        right.OnClick.Invoke();

        Assert.Equal("Russian", world.Service.Localization);
        Assert.True(flagImage.GameObject.ActiveSelf);
        Assert.Same(world.Service.russianFlag, flagImage.Sprite);
    }

    [Fact]
    public void LanguageFlagShowsWhenTheLanguageHasOne()
    {
        using var world = new LocalizationWorld();
        world.Service.germanFlag = new Sprite(new Texture2D(1, 1));
        var flag = new FakeFlag();
        // Just the flag is wired, and the language is changed by a direct call instead of an
        // arrow.
        var (selector, _) = AddSelector<LanguageSettings>(world, (s, p) => s.flag = flag);

        selector.ChangeLanguage("German");

        Assert.True(flag.Visible);
        Assert.Same(world.Service.germanFlag, flag.Sprite);
    }
}
