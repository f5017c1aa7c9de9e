/*
 * Covers the level-up window, the main menu with its settings and loading bar, and the splash that
 * leads to the next scene. Level-up tests start in the game scene and gain a level through
 * LevelUpTo, whose AddXp call opens the window. Menu tests pass loadGame: false, load the menu
 * scene themselves and run two frames before touching it. World.Hud and World.Menu are replaced
 * whenever their scene is built, so a test that needs the old objects keeps its own reference.
 */
using Hearth;
using Hearth.Input;
using Hearth.Scenes;
using Vantorin.Game;

namespace Orvessa.Tests.Interface;

public class LevelUpAndMenuTests
{
    /// <summary>
    /// Puts the player at the start of the level below and adds exactly the missing experience, so
    /// one level is gained. The level must be set first because NeedXpForLevelUp depends on it.
    /// </summary>
    private static void LevelUpTo(InterfaceWorld world, int level)
    {
        world.Player.level = level - 1;
        world.Player.currentXp = 0;
        world.Player.AddXp(world.Player.NeedXpForLevelUp);
    }

    /// <summary>
    /// Level 7 has a line of its own, which is put before the name and shown in specialTextColor.
    /// The next-level figure is read after the gain, so it is the need of level 7, not of level 6.
    /// The pause, both marks and the save must all have happened when AddXp returns.
    /// </summary>
    [Fact]
    public void LevelChangedOpensTheMenuPausedWithMarksAndTheSpecialLine()
    {
        using var world = new InterfaceWorld();
        var menu = world.Hud.LevelUp;
        world.Player.name = "Ember";

        LevelUpTo(world, 7);

        Assert.True(menu.IsShown);
        Assert.Equal(0f, InterfaceWorld.TimeScale);
        Assert.True(world.Hud.LevelUpMark.ActiveSelf);
        Assert.True(world.Hud.LevelUpMarkTab.ActiveSelf);
        Assert.True(File.Exists(world.SavePath));
        Assert.Equal(InterfaceWorld.T("congratulations"), menu.headerText!.Value);
        Assert.Equal(InterfaceWorld.T("playerGotLevel7") + " Ember " + InterfaceWorld.T("getLvl") + " 7", menu.levelUpMessage!.Value);
        Assert.Equal(menu.specialTextColor, menu.levelUpMessage.Color);
        Assert.Equal(world.Player.NeedXpForLevelUp.ToString(), menu.nextLevelTextValue!.Value);
    }

    /// <summary>
    /// Without a special line the message starts straight at the name, with no leading space, and
    /// uses the standard colour. The key for level 16 is matched letter for letter and does not
    /// follow the playerGotLevel7 pattern, so it cannot be built from that pattern.
    /// </summary>
    [Fact]
    public void LevelsWithoutALineUseTheStandardColour()
    {
        using var world = new InterfaceWorld();
        world.Player.name = "Ember";
        LevelUpTo(world, 6);

        var message = world.Hud.LevelUp.levelUpMessage!;
        Assert.Equal("Ember " + InterfaceWorld.T("getLvl") + " 6", message.Value);
        Assert.Equal(world.Hud.LevelUp.standartTextColor, message.Color);
        Assert.Equal("playerGotLeve16", LevelUpMenu.SpecialLineKey(16));
    }

    /// <summary>
    /// A click after 0.5 s is ignored and one after 1.1 s closes the window. The window stops game
    /// time itself, so the delay has to count real time or it could not run out.
    /// </summary>
    [Fact]
    public void TheMenuClosesOnlyAfterASecondOfRealTime()
    {
        using var world = new InterfaceWorld();
        LevelUpTo(world, 3);
        var menu = world.Hud.LevelUp;

        world.Seconds(0.5f);
        menu.close!.OnClick.Invoke();
        Assert.True(menu.IsShown);

        world.Seconds(0.6f);
        menu.close.OnClick.Invoke();
        Assert.False(menu.IsShown);
        Assert.Equal(1f, InterfaceWorld.TimeScale);
    }

    /// <summary>
    /// Only the game scene is loaded again, while the registry with the player's experience comes
    /// from the boot scene and lives on. A destroyed menu that stayed subscribed to it would still
    /// be called on the next level.
    /// </summary>
    [Fact]
    public void AfterARestartOnlyTheNewMenuHearsTheNextLevel()
    {
        using var world = new InterfaceWorld();
        var first = world.Hud.LevelUp;
        world.Harness.Engine.Scenes.LoadImmediate("game");
        world.Frames(2);
        Assert.False(first.IsAlive());

        LevelUpTo(world, 4);

        Assert.True(world.Hud.LevelUp.IsShown);
        Assert.NotSame(first, world.Hud.LevelUp);
    }

    /// <summary>
    /// Loading is spread over frames, so the fill is sampled before each frame until the active
    /// scene changes.
    /// </summary>
    [Fact]
    public void PlayShowsTheLoadingBarGrowingThenTheWorld()
    {
        using var world = new InterfaceWorld(loadGame: false);
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        world.Frames(2);
        var parts = world.Menu;
        Assert.False(parts.Loading.ActiveSelf);

        parts.Menu.playButton!.OnClick.Invoke();
        Assert.True(parts.Loading.ActiveSelf);
        var seen = new List<float>();
        while (SceneManager.ActiveScene.Name != "game")
        {
            seen.Add(parts.LoadingProgress.FillAmount);
            world.Frame();
            // Ends the loop with a failure if the scene does not change, instead of hanging the
            // run.
            Assert.True(seen.Count < 30, "the world never appeared");
        }

        Assert.True(seen.Count >= 2);
        // Pairs each sample with the next: the bar may stand still but not go back. The following
        // check rules out a bar that did not move at all.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), string.Join(" ", seen));
        Assert.True(seen[^1] > seen[0]);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Assert.False(parts.Root.IsAlive());
    }

    /// <summary>
    /// Scale 0 imitates arriving from a paused game. The menu has to restore it, as nothing else in
    /// this test does. Settings are then closed once with Escape and once with the button.
    /// </summary>
    [Fact]
    public void TheMenuRunsTimeAgainAndOpensAndClosesSettings()
    {
        using var world = new InterfaceWorld(loadGame: false);
        Hearth.Timing.Time.TimeScale = 0;
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        world.Frames(2);
        var menu = world.Menu.Menu;
        Assert.Equal(1f, InterfaceWorld.TimeScale);

        menu.settings!.OnClick.Invoke();
        Assert.True(menu.SettingsOpen);
        world.Frames(2);
        Assert.Equal(InterfaceWorld.T("languageN"), world.Menu.Language.textCurrentState!.Value);
        world.Harness.Tap(Key.Escape);
        Assert.False(menu.SettingsOpen);

        menu.settings.OnClick.Invoke();
        menu.closeSettings!.OnClick.Invoke();
        Assert.False(menu.SettingsOpen);
    }

    /// <summary>
    /// The second press lands before the scene has changed. GameBuilds is raised by the scene's
    /// builder, so a second load within the 12 frames would make it 2.
    /// </summary>
    [Fact]
    public void PressingPlayTwiceLoadsTheWorldOnce()
    {
        using var world = new InterfaceWorld(loadGame: false);
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        world.Frames(2);
        world.Menu.Menu.playButton!.OnClick.Invoke();
        world.Menu.Menu.playButton.OnClick.Invoke();
        world.Frames(12);

        Assert.Equal(1, world.GameBuilds);
    }

    /// <summary>
    /// InterfaceWorld stores English as the language, hence the literal "Play". T reads the current
    /// language, so the NotEqual check is needed to show that the lookup and the caption really
    /// left English.
    /// </summary>
    [Fact]
    public void LabelsFollowALanguageChangeFromTheSettings()
    {
        using var world = new InterfaceWorld(loadGame: false);
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        world.Frames(2);
        var caption = world.Menu.Menu.playButton!.GetComponentInChildren<Hearth.UI.Text>()!;
        Assert.Equal("Play", caption.Value);

        world.Menu.Menu.OpenSettings();
        world.Frames(2);
        world.Menu.Language.ChangeLanguage("German");

        Assert.Equal(InterfaceWorld.T("play"), caption.Value);
        Assert.NotEqual("Play", caption.Value);
        Assert.Equal("Deutsch", world.Menu.Language.textCurrentState!.Value);
    }

    /// <summary>
    /// The next scene is found by build index, 5 then 6, not by name. With a delay of 0.5 s the
    /// splash is still active at 0.4 s and gone at 0.6 s.
    /// </summary>
    [Fact]
    public void ASplashGoesOnToTheNextSceneOfTheBuildAfterItsDelay()
    {
        using var world = new InterfaceWorld(loadGame: false);
        world.Harness.Engine.Scenes.Register("splash", 5, _ => new GameObject("Splash").AddComponent<Vantorin.Levels.LoadNextScene>().withDelay = 0.5f);
        world.Harness.Engine.Scenes.Register("afterSplash", 6, _ => new GameObject("Next"));
        world.Harness.Engine.Scenes.LoadImmediate("splash");

        world.Seconds(0.4f);
        Assert.Equal("splash", SceneManager.ActiveScene.Name);
        world.Seconds(0.2f);
        Assert.Equal("afterSplash", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// No mouse is used, so the menu must select something by itself when it opens. Down reaches
    /// settings, and after Escape the selection has to be back in the menu so that Up leads to
    /// play.
    /// </summary>
    [Fact]
    public void TheKeyboardAloneReachesSettingsAndPlay()
    {
        using var world = new InterfaceWorld(loadGame: false);
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        world.Frames(2);
        var menu = world.Menu.Menu;

        world.Harness.Tap(Key.Down);
        world.Harness.Tap(Key.Enter);
        Assert.True(menu.SettingsOpen);
        world.Harness.Tap(Key.Escape);
        Assert.False(menu.SettingsOpen);

        world.Harness.Tap(Key.Up);
        world.Harness.Tap(Key.Enter);
        Assert.True(world.Menu.Loading.ActiveSelf);
    }
}
