/*
 * Covers how a quest or a life ends, and the pause screen: reward sums, the win screen, game over,
 * and what happens when several windows are open together. WinWorld prepares a game with known
 * amounts, then tests open a screen and press its buttons through OnClick or the keyboard. The
 * pause is shared and counted in GameTimeController.PauseDepth, so time runs again only when each
 * window that stopped it has let go. Restart and menu load scenes over several frames, hence the
 * Frames calls before their results are read.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Vantorin.Game;

namespace Orvessa.Tests.Interface;

public class OutcomeScreenTests
{
    /// <summary>
    /// Two bonuses are worked out on the base reward and added: a tenth per finished quest and a
    /// twentieth per economy level. For 100, 3, 1 that is 100 + 15 + 10 = 125. The quest bonus
    /// rounds up, so 3 × 0.1 × 100, a hair above 30 in single precision, gives 31. In the last case
    /// both bonuses are 7.4, and the economy one gives 7 while the quest one gives 8.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1, 110)]
    [InlineData(100, 3, 1, 125)]
    [InlineData(100, 0, 3, 131)]
    [InlineData(100, 0, 0, 100)]
    [InlineData(37, 4, 2, 37 + 7 + 8)]
    public void WinPaysTheRewardWithBothBonuses(int reward, int economy, int finished, int coins) =>
        Assert.Equal(coins, GameStateFinish.RewardFor(reward, economy, finished));

    /// <summary>
    /// Experience has the quest bonus of a tenth per finished quest but no economy bonus. With none
    /// finished, the amount is unchanged.
    /// </summary>
    [Theory]
    [InlineData(50, 1, 55)]
    // 3 × 0.1 × 50 is a hair above 15 in single precision, so it rounds up to 16, as 3 × 0.1 × 100 gives 31.
    [InlineData(50, 3, 66)]
    [InlineData(40, 0, 40)]
    public void WinPaysExperienceWithTheQuestsBonus(int xp, int finished, int expected) =>
        Assert.Equal(expected, GameStateFinish.XpRewardFor(xp, finished));

    /// <summary>
    /// Builds a game whose first quest pays 100 coins and 50 experience before bonuses. The purse
    /// starts at 7, so a payment that overwrote the balance would show. The caller owns the
    /// returned world and has to dispose it.
    /// </summary>
    private static (InterfaceWorld World, Vantorin.Data.Levels.Level Quest) WinWorld(int finished, int economy = 0)
    {
        var world = new InterfaceWorld();
        var quest = world.Registry.levelData[0];
        quest.reward = 100;
        quest.xpReward = 50;
        world.Registry.levelData.finishedLevels = finished;
        world.Registry.upgradeData.GetUpgradeByName(GameStateFinish.ECONOMY_UPGRADE)!.currentUpgradeLevel = economy;
        world.Registry.moneyData.Money = 7;
        // High enough that one quest's experience does not reach the next level.
        world.Player.level = 10;
        return (world, quest);
    }

    [Fact]
    public void WinScreenPaysPausesAndSaves()
    {
        var (world, quest) = WinWorld(finished: 1, economy: 3);
        // A tuple cannot be unpacked into a using declaration, so this second name is what
        // disposes the world.
        using var _ = world;
        int xpBefore = world.Player.CurrentXp;
        // No save may exist yet, or the check after the win would prove nothing. SavePath waits
        // for pending writes, so both checks see the finished state of the disk.
        Assert.False(File.Exists(world.SavePath));

        world.Hud.Win.Win(world.Quests, quest);

        Assert.True(world.Hud.Win.IsShown);
        Assert.Equal(0f, InterfaceWorld.TimeScale);
        // With one finished quest and economy level 3 the reward is 100 + 15 + 10 = 125, and the
        // experience is 50 + 5 = 55.
        Assert.Equal(7 + 125, world.Registry.moneyData.Money);
        Assert.Equal(xpBefore + 55, world.Player.CurrentXp);
        Assert.Equal("125", world.Hud.Win.moneyText!.Value);
        Assert.Equal("55", world.Hud.Win.xpText!.Value);
        Assert.True(File.Exists(world.SavePath));
        // No rewarded video is loaded: the button is there but cannot be pressed.
        Assert.True(world.Hud.DoubleReward.GameObject.ActiveSelf);
        Assert.False(world.Hud.DoubleReward.Interactable);
    }

    /// <summary>
    /// Three finished quests make one payment 131 coins and 66 experience. The labels show the
    /// total of both payments, 262 and 132. Experience is recorded after Win, so just the second 66
    /// is expected on top. The button is hidden afterwards, so it cannot be pressed for a third
    /// payment.
    /// </summary>
    [Fact]
    public void DoubleRewardPaysTheSameAgain()
    {
        var (world, quest) = WinWorld(finished: 3);
        using var _ = world;
        world.Hud.Win.Win(world.Quests, quest);
        int xp = world.Player.CurrentXp;

        world.Hud.Win.Reward();

        Assert.Equal(7 + 2 * 131, world.Registry.moneyData.Money);
        Assert.Equal(xp + 66, world.Player.CurrentXp);
        Assert.Equal("262", world.Hud.Win.moneyText!.Value);
        Assert.Equal("132", world.Hud.Win.xpText!.Value);
        Assert.False(world.Hud.DoubleReward.GameObject.ActiveSelf);
    }

    /// <summary>
    /// After one frame the star is clear and three times its size, and the button has no size. All
    /// must reach their end state within 4.3 s although the time scale stays 0, so the animation
    /// cannot depend on game time.
    /// </summary>
    [Fact]
    public void WinStarsAnimateOnRealTimeWhileTheWorldStandsStill()
    {
        var (world, quest) = WinWorld(finished: 2);
        using var _ = world;
        world.Hud.Win.Win(world.Quests, quest);
        var star = world.Hud.Win.star3!;
        var button = world.Hud.Win.resumeButtonRectTr!;
        world.Frame();
        Assert.Equal(0f, star.Color.A, 3);
        Assert.Equal(3f, star.RectTransform.LocalScale.X, 3);
        Assert.Equal(0f, button.LocalScale.X, 3);

        world.Seconds(4.3f);
        Assert.Equal(0f, InterfaceWorld.TimeScale);
        Assert.Equal(1f, star.Color.A, 3);
        Assert.Equal(Vector3.One, star.RectTransform.LocalScale);
        Assert.Equal(1f, button.LocalScale.X, 3);
    }

    /// <summary>
    /// The hint depends on finishedLevels being 1. FakeQuests only counts the FinishQuest call and
    /// leaves finishedLevels alone, so the value given to WinWorld is the one that decides.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void ContinueResumesAndHintsOnlyAfterTheFirstQuest(int finished, bool hint)
    {
        var (world, quest) = WinWorld(finished);
        using var _ = world;
        world.Hud.Win.Win(world.Quests, quest);

        world.Hud.Win.resumeButton!.OnClick.Invoke();

        Assert.False(world.Hud.Win.IsShown);
        Assert.Equal(1f, InterfaceWorld.TimeScale);
        Assert.Equal(1, world.Quests.Finished);
        Assert.Equal(hint, world.Hud.FastMessage.IsShowing);
        if (hint)
        {
            Assert.Equal(InterfaceWorld.T("findNextNPC"), world.Hud.FastMessage.textUI!.Value);
        }
    }

    /// <summary>
    /// The place is taken when Win is called, not when the button is pressed, so the later move to
    /// (50, 0, 0) is undone. The step back waits for a later frame, and right after the click the
    /// model has not moved.
    /// </summary>
    [Fact]
    public void ContinuePutsThePlayerBackWhereItStoodOneFrameLater()
    {
        var (world, quest) = WinWorld(finished: 2);
        using var _ = world;
        var model = new GameObject("Dragon").Transform;
        model.Position = new Vector3(4, 2, 9);
        world.Hud.Win.playerModel = () => model;
        world.Hud.Win.Win(world.Quests, quest);
        model.Position = new Vector3(50, 0, 0);

        world.Hud.Win.resumeButton!.OnClick.Invoke();
        Assert.Equal(new Vector3(50, 0, 0), model.Position);
        world.Frames(2);
        Assert.Equal(new Vector3(4, 2, 9), model.Position);
    }

    /// <summary>
    /// The second death arrives with the screen already open. It must not add another pause,
    /// because a depth of 2 would leave the world stopped after a single release.
    /// </summary>
    [Fact]
    public void GameOverOpensOnDeathOnceAndPauses()
    {
        using var world = new InterfaceWorld();
        var over = world.Hud.GameOver;
        Assert.False(over.gameOverScreen!.ActiveSelf);

        world.Stats.Set(health: -1, energy: 7);
        Assert.True(over.IsShown);
        Assert.True(over.gameOverScreen.ActiveSelf);
        Assert.Equal(0f, InterfaceWorld.TimeScale);

        world.Session.CharDied();
        Assert.Equal(1, GameTimeController.PauseDepth);
        Assert.True(over.gameOverScreen.ActiveSelf);
    }

    /// <summary>
    /// The loading panel appears at once, while the scene is replaced during the next frames. After
    /// that world.Hud belongs to the new scene, so the last check is about the new game over
    /// screen. The pause held by the old one must be gone too.
    /// </summary>
    [Fact]
    public void GameOverRestartReloadsTheWorldRunning()
    {
        using var world = new InterfaceWorld();
        var firstSession = world.Session;
        world.Session.CharDied();

        world.Hud.GameOver.restartButton!.OnClick.Invoke();
        Assert.True(world.Hud.Loader.loading!.ActiveSelf);
        world.Frames(6);

        Assert.False(firstSession.IsAlive());
        Assert.True(GameState.Instance.IsAlive());
        Assert.NotSame(firstSession, GameState.Instance);
        Assert.Equal(1f, InterfaceWorld.TimeScale);
        Assert.False(world.Hud.GameOver.IsShown);
    }

    /// <summary>
    /// Leaving through the menu has to give up the pause as well, or the menu would start with time
    /// stopped.
    /// </summary>
    [Fact]
    public void GameOverMenuButtonGoesToTheMenu()
    {
        using var world = new InterfaceWorld();
        world.Session.CharDied();
        world.Hud.GameOver.menuButton!.OnClick.Invoke();
        world.Frames(6);

        Assert.Equal("menu", Hearth.Scenes.SceneManager.ActiveScene.Name);
        Assert.Equal(1f, InterfaceWorld.TimeScale);
        Assert.True(world.Menu.Menu.IsActiveAndEnabled);
    }

    /// <summary>
    /// Escape and P act on the same screen, so P can close what Escape opened. The timer text must
    /// not change during 3 s of pause. The on-screen buttons then have to do the same as the keys.
    /// </summary>
    [Fact]
    public void EscapeAndPPauseAndResume()
    {
        using var world = new InterfaceWorld();
        var pause = world.Hud.Pause;
        world.Session.StartTimer(30);
        world.Frames(2);

        world.Harness.Tap(Key.Escape);
        Assert.True(pause.IsShown);
        Assert.Equal(0f, InterfaceWorld.TimeScale);
        var shown = world.Hud.Hud.levelTimerText!.Value;
        world.Seconds(3);
        Assert.Equal(shown, world.Hud.Hud.levelTimerText.Value);

        world.Harness.Tap(Key.P);
        Assert.False(pause.IsShown);
        Assert.Equal(1f, InterfaceWorld.TimeScale);

        world.Hud.PauseButton.OnClick.Invoke();
        Assert.True(pause.IsShown);
        pause.continueButton2!.OnClick.Invoke();
        Assert.False(pause.IsShown);
        Assert.Equal(1f, InterfaceWorld.TimeScale);
    }

    /// <summary>
    /// The depth of 1 belongs to the message box. A 2 would mean that Escape had opened the pause
    /// screen behind it.
    /// </summary>
    [Fact]
    public void EscapeDoesNotOpenThePauseOverAnotherWindow()
    {
        using var world = new InterfaceWorld();
        world.Hud.Message.ShowWithPause("FamilyTutorial", "");
        world.Harness.Tap(Key.Escape);
        Assert.False(world.Hud.Pause.IsShown);
        Assert.Equal(1, GameTimeController.PauseDepth);
    }

    /// <summary>
    /// The player is 10 points short of a level and the quest pays at least 60, so the level-up
    /// window opens on top of the win screen and both hold the pause. Closing one must leave the
    /// other's hold in place.
    /// </summary>
    [Fact]
    public void ClosingTheLevelUpMenuOverTheWinScreenKeepsTheWorldStopped()
    {
        var (world, quest) = WinWorld(finished: 2);
        using var _ = world;
        world.Player.currentXp = world.Player.NeedXpForLevelUp - 10;
        int level = world.Player.Level;

        world.Hud.Win.Win(world.Quests, quest);
        Assert.Equal(level + 1, world.Player.Level);
        Assert.True(world.Hud.LevelUp.IsShown);

        // The level-up window ignores a close during its first second.
        world.Seconds(1.2f);
        world.Hud.LevelUp.close!.OnClick.Invoke();
        Assert.False(world.Hud.LevelUp.IsShown);
        Assert.Equal(0f, InterfaceWorld.TimeScale);

        world.Hud.Win.resumeButton!.OnClick.Invoke();
        Assert.Equal(1f, InterfaceWorld.TimeScale);
    }

    /// <summary>
    /// The box is shown twice but closed once, so a repeated show must not take a second hold on
    /// the pause. If it did, time would still stand still after ContinueButton.
    /// </summary>
    [Fact]
    public void ClosingAMessageOverThePauseScreenKeepsTheWorldStopped()
    {
        using var world = new InterfaceWorld();
        world.Hud.Pause.OpenPause();
        world.Hud.Message.ShowWithPause("FamilyTutorial", "");
        world.Hud.Message.ShowWithPause("FamilyTutorial", "");
        world.Hud.Message.CloseButtonLogic();
        world.Frames(2);

        Assert.False(world.Hud.Message.IsShown);
        Assert.Equal(0f, InterfaceWorld.TimeScale);
        world.Hud.Pause.ContinueButton();
        Assert.Equal(1f, InterfaceWorld.TimeScale);
    }

    /// <summary>
    /// Each window must have a button selected when it opens, so Enter works without arrow keys or
    /// mouse. The message box is given one frame after opening before the key is tapped, and closes
    /// a frame after its button, hence the two frames that follow.
    /// </summary>
    [Fact]
    public void EveryWindowAnswersEnterAtOnce()
    {
        using var world = new InterfaceWorld();
        world.Harness.Tap(Key.Escape);
        world.Harness.Tap(Key.Enter);
        Assert.False(world.Hud.Pause.IsShown);
        Assert.Equal(1f, InterfaceWorld.TimeScale);

        world.Hud.Message.ShowWithPause("FamilyTutorial", "");
        world.Frame();
        world.Harness.Tap(Key.Enter);
        world.Frames(2);
        Assert.False(world.Hud.Message.IsShown);
        Assert.Equal(1f, InterfaceWorld.TimeScale);
    }
}
