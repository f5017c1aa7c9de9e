/*
 * Plays one long session with the character menu in the game scene, then starts again on the same
 * data folder to see what was kept. Run boots an engine on that folder, builds the save and
 * language services, applies a returning player's progress, loads the game and exposes the menu's
 * components. The test is a single chain in which coins, marks, open panels and pause depth carry
 * over from step to step, so moving a step changes what later ones expect. Game data is reached
 * through static instances, so the first Run is disposed before the second is created.
 */
using Hearth;
using Hearth.Input;
using Hearth.Platform;
using Hearth.Testing;
using Hearth.UI;
using Orvessa.Tests.Localization;
using Vantorin.Achievements;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Localization;
using Vantorin.Map;
using Vantorin.Menu;
using Vantorin.Menu.Upgrades;
using Vantorin.Prize;

namespace Orvessa.Tests.Interface;

/// <summary>The character menu in the real world scene, played as a player would, then across a restart.</summary>
public class CharacterMenuPathTests
{
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// Saves and preferences both live under the given folder, which is what makes a second Run
        /// on it behave like a restart. The order matters: boot creates the save data and services,
        /// the returning player is applied to that data, and only then is the game scene built from
        /// it.
        /// </summary>
        public Run(string data)
        {
            Harness = new EngineHarness(dataPath: data, preferencesPath: Path.Combine(data, "prefs.json"),
                resourceRoots: new[] { Path.Combine(RepoPaths.Root, "src", "Orvessa", "Resources") });
            // Set before the boot scene creates the localization service, so the language is
            // already chosen when that service starts.
            Harness.Engine.Preferences.SetString(LocalizationService.PREFERENCE_KEY, "English");
            Harness.Engine.Scenes.Register("boot", 0, _ =>
            {
                SaveBootstrap.Build();
                new GameObject("Services").AddComponent<LocalizationService>();
            });
            Harness.Engine.Scenes.Register("game", 2, _ => GameSceneBuilder.Build());
            Harness.Engine.Scenes.LoadImmediate("boot");
            Playthrough.ReturningPlayer.Apply();
            Harness.Engine.Scenes.LoadImmediate("game");
            Harness.Frames(3);
            // The menu and its controllers share this one object, so a renamed root or a component
            // moved elsewhere breaks every lookup here.
            var root = GameObject.Find("CharacterMenu")!;
            Menu = root.GetComponent<CharacterMenu>()!;
            Upgrades = root.GetComponent<UpgradeController>()!;
            Achievements = root.GetComponent<AchievementController>()!;
            Prize = root.GetComponent<FreePrizeManager>()!;
            Minimap = root.GetComponent<Minimap>()!;
            Map = root.GetComponent<MapController>()!;
        }

        public EngineHarness Harness { get; }
        public CharacterMenu Menu { get; }
        public UpgradeController Upgrades { get; }
        public AchievementController Achievements { get; }
        public FreePrizeManager Prize { get; }
        public Minimap Minimap { get; }
        public MapController Map { get; }
        /// <summary>
        /// Looked up through the static instance on each use, so it follows the current registry
        /// instead of holding on to an old one.
        /// </summary>
        public GameData Registry => GameData.Instance!;
        public MoneyData Money => Registry.moneyData;
        public GameMessage Message => GameState.Instance!.gameMessage!;

        /// <summary>
        /// Runs a frame after the click so that its effects can be read at once. Where the test
        /// needs two clicks within the same frame, it calls UiEvents.Click directly instead.
        /// </summary>
        public void Click(Component target)
        {
            UiEvents.Click(target);
            Harness.Frame();
        }

        /// <summary>A tab's first press explains it in the message box over the menu; the player closes it.</summary>
        public void PressTabAndReadItsExplanation(CharacterMenu.Tab tab)
        {
            // Needs the menu open and the tab not pressed before. The menu holds one pause and the
            // message box adds another, hence a depth of 2 while the explanation is up.
            Click(Menu.TabButton(tab)!);
            Assert.True(Message.IsShown);
            Assert.Equal(2, GameTimeController.PauseDepth);
            Message.CloseButtonLogic();
            Harness.Frames(2);
            Assert.False(Message.IsShown);
            // The menu still holds the world after the explanation closes.
            Assert.Equal(1, GameTimeController.PauseDepth);
        }

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void APlayerLevelsUpBuysMapsCollectsAndKeepsItAllAfterARestart()
    {
        var data = Directory.CreateTempSubdirectory("orvessa-menu-").FullName;
        // Declared outside the first run, because the values are compared after that run has been
        // disposed.
        int coinsAfter, lifeLevel;
        try
        {
            using (var run = new Run(data))
            {
                var player = run.Registry.skillData.GetPlayerStats()!;
                var stats = GameState.Instance!.player!;
                var levelUp = GameObject.Find("Interface")!.GetComponent<LevelUpMenu>()!;

                // Level up: the mark waits on the menu's button and on the family tab.
                player.AddXp(player.NeedXpForLevelUp - player.CurrentXp);
                Assert.True(levelUp.IsShown);
                Assert.True(run.Menu.levelUpMark!.ActiveInHierarchy);
                Assert.True(run.Menu.levelUpTabIcon!.ActiveSelf);
                run.Harness.Seconds(1.1f);
                levelUp.CloseMenu();
                run.Harness.Frames(2);
                Assert.False(GameTimeController.IsPaused);

                // M opens the menu on the map; the world stops.
                run.Harness.Tap(Key.M);
                Assert.True(run.Menu.IsOpen);
                Assert.True(GameTimeController.IsPaused);
                Assert.True(run.Map.IsOpen);
                // Single requires exactly one marker of that name, so a duplicated player icon
                // fails as surely as a missing one.
                var playerIcon = Assert.Single(run.Map.markerLayer!.Children, c => c.GameObject.Name == "Marker Player");
                Assert.True(playerIcon.GameObject.ActiveSelf);

                // The family tab shows the player's record and clears both marks.
                run.PressTabAndReadItsExplanation(CharacterMenu.Tab.Family);
                Assert.False(run.Menu.levelUpMark.ActiveInHierarchy);
                Assert.False(run.Menu.levelUpTabIcon.ActiveSelf);

                // Upgrades: too few coins leaves the button asleep and says so.
                run.Money.Money = 60;
                run.PressTabAndReadItsExplanation(CharacterMenu.Tab.Upgrade);
                Assert.Equal(run.Registry.upgradeData.Count, run.Upgrades.Rows.Count);
                var lifeRow = run.Upgrades.Rows[0].GetComponent<UpgradeElement>()!;
                Assert.False(lifeRow.buyButton!.Interactable);
                Assert.Equal(InterfaceWorld.T("notEnoughCoins"), lifeRow.stateText!.Value);

                // Enough coins: one click buys one level, saves, and the stats rise.
                run.Money.Money = 500;
                run.Harness.Frame();
                float healthBefore = stats.MaxHealth;
                // Fetched again, as it is for the price further down, so the test does not depend
                // on row objects surviving a change of money or a purchase.
                lifeRow = run.Upgrades.Rows[0].GetComponent<UpgradeElement>()!;
                var saved = File.GetLastWriteTimeUtc(run.Harness.DataPath + SaveData.savePath);
                var buy = lifeRow.buyButton!;
                // Two clicks arrive before a frame has run, and only the first may buy. The coins
                // would not stop the second: 400 remain and the next level costs 261, so a repeat
                // would leave 139 and level 2.
                UiEvents.Click(buy);
                UiEvents.Click(buy);
                run.Harness.Frame();
                var life = run.Registry.upgradeData.GetUpgradeByName("lifeUpgradeName")!;
                Assert.Equal(1, life.currentUpgradeLevel);
                Assert.Equal(400, run.Money.Money);
                Assert.Equal(healthBefore + 2, stats.MaxHealth);
                Assert.True(File.GetLastWriteTimeUtc(run.Harness.DataPath + SaveData.savePath) >= saved);
                Assert.Equal("261", run.Upgrades.Rows[0].GetComponent<UpgradeElement>()!.priceText!.Value);

                // Escape closes the menu without opening the pause screen.
                run.Harness.Tap(Key.Escape);
                Assert.False(run.Menu.IsOpen);
                Assert.False(GameTimeController.IsPaused);

                // The minimap collapses to its button.
                Assert.True(run.Minimap.Expanded);
                run.Click(run.Minimap.expandShrinkWindowButton!);
                Assert.False(run.Minimap.mapGameObj!.ActiveSelf);
                // The default passed here is 1, so reading 0 proves that the collapsed state was
                // really written. The second run relies on that value to start with the minimap
                // collapsed.
                Assert.Equal(0, Preferences.GetInt(Minimap.PREFERENCE_KEY, 1));

                // Ten kills complete the first achievement: the marks light up while the menu is closed.
                for (int i = 0; i < 10; i++)
                {
                    // Kills are reported while the menu is closed, so the alarm and the notice
                    // must come from the count itself and not from opening the achievement tab.
                    GameState.Instance.AddBotKilled("Boar");
                }

                Assert.True(run.Achievements.newAchievementAlarm!.ActiveSelf);
                var notice = GameState.Instance.fastMessage!;
                Assert.True(notice.IsShowing);
                Assert.Equal(InterfaceWorld.T("NewAchievementOpened"), notice.textUI!.Value);
                run.Harness.Tap(Key.M);
                run.PressTabAndReadItsExplanation(CharacterMenu.Tab.Achievement);
                Assert.False(run.Achievements.newAchievementAlarm.ActiveSelf);
                var entry = run.Achievements.Entries.Select(e => e.GetComponent<AchievementInfo>()!).First(e => e.Achievement!.id == "kill10");
                Assert.True(entry.Claimable);
                int beforeClaim = run.Money.Money;
                // Clicked twice in one frame again: the balance may rise by one reward only, and
                // the achievement must be marked as acquired.
                UiEvents.Click(entry.achieveButton!);
                UiEvents.Click(entry.achieveButton!);
                run.Harness.Frame();
                Assert.Equal(beforeClaim + entry.Achievement!.reward, run.Money.Money);
                Assert.True(entry.Achievement.acquired);

                // The free prize: ready for a new player, paid once, then the hour counts down.
                Assert.True(run.Prize.IsAvailable);
                int beforePrize = run.Money.Money;
                // The same double click for the free prize. A single payout is between 20 and 59
                // coins, and the prize panel takes the place of the menu card while it is shown.
                UiEvents.Click(run.Prize.getRewardButton!);
                UiEvents.Click(run.Prize.getRewardButton!);
                run.Harness.Frame();
                int prize = run.Money.Money - beforePrize;
                Assert.InRange(prize, 20, 59);
                Assert.True(run.Prize.IsPanelShown);
                Assert.False(run.Menu.menuCard!.GameObject.ActiveSelf);
                Assert.False(run.Prize.getRewardButton!.Interactable);
                // Half of the hour is skipped on the clock, then just over a second of frames lets
                // the countdown text catch up.
                run.Harness.Clock.Advance(TimeSpan.FromMinutes(30));
                run.Harness.Seconds(1.1f);
                Assert.Equal("30:00", run.Prize.timeRewardText!.Value);

                // Escape leaves the prize for the menu panel, then closes the menu.
                run.Harness.Tap(Key.Escape);
                // Escape undoes one layer at a time: the first press must leave the menu open with
                // its card back, and only the second closes it.
                Assert.False(run.Prize.IsPanelShown);
                Assert.True(run.Menu.menuCard.GameObject.ActiveSelf);
                Assert.True(run.Menu.IsOpen);
                run.Harness.Tap(Key.Escape);
                Assert.False(run.Menu.IsOpen);

                coinsAfter = run.Money.Money;
                lifeLevel = life.currentUpgradeLevel;
                // Saved explicitly, so the coins noted just above, including the achievement
                // reward and the prize, are on disk before the engine is disposed.
                GameData.Instance!.saveData.Save();
                run.Harness.Frame();
            }

            // The constructor applies the returning player once more, so these checks also show
            // that doing so does not overwrite saved coins, levels or achievements. The minimap's
            // state comes from the preferences in the same folder.
            using (var again = new Run(data))
            {
                Assert.Equal(coinsAfter, again.Money.Money);
                Assert.Equal(lifeLevel, again.Registry.upgradeData.LevelOf("lifeUpgradeName"));
                Assert.True(again.Registry.achievementData.achievements.First(a => a.id == "kill10").acquired);
                Assert.False(again.Minimap.Expanded);
                Assert.False(again.Prize.IsAvailable);
                Assert.True(again.Menu.UpgradeTutorialFinished);
            }
        }
        finally
        {
            // Runs even when an assertion fails. Both using blocks lie inside the try, so each
            // engine has been disposed before its folder is removed.
            Directory.Delete(data, recursive: true);
        }
    }
}
