/*
 * Checks the counting rules of each quest kind without running the quest controller. A test starts
 * a bare game session, lets a level listen to it, and raises session events such as kills, items,
 * coins or scores. The level counts what matches its goal and makes the session announce a win,
 * which a log collects along with losses. Listen starts the count and Unlisten ends it, so most
 * checks turn on the order of those two calls.
 */
using Hearth;
using Orvessa.Tests.Data;
using Vantorin.Data.Levels;
using Vantorin.Game;

namespace Orvessa.Tests.Levels;

public sealed class LevelKindsTests
{
    /// <summary>
    /// Only remembers whether it was started or stopped. The seconds are ignored, so time never
    /// runs out by itself and a test must raise TimeIsUp.
    /// </summary>
    private sealed class Countdown : ISessionCountdown
    {
        public bool Running { get; private set; }

        public void StartCountdown(float seconds) => Running = true;

        public void StopCountdown() => Running = false;
    }

    /// <summary>
    /// Loads a scene holding only a GameState and returns it with a log that gets one entry per win
    /// or loss. The caller owns the world and disposes it, hence the using block in each test.
    /// </summary>
    private static (DataWorld, GameState, List<string>) Session()
    {
        var world = new DataWorld();
        GameState? state = null;
        // The scene builder assigns the state while loading, so it is set by the time the events
        // are hooked up below.
        world.Harness.LoadScene("game", _ => state = new GameObject("Session").AddComponent<GameState>(), 1);
        var log = new List<string>();
        state!.Win += () => log.Add("win");
        state.Lose += () => log.Add("lose");
        return (world, state, log);
    }

    [Fact]
    public void KillsCountBySubstringAndEveryKillRefreshesTheLine()
    {
        var (world, state, log) = Session();
        using (world)
        {
            var level = new LevelKill { needKills = 2, needToKillSpecialName = true, specialName = "Wolf", specialNameLocalizationName = "Wolf" };
            int refreshed = 0;
            level.InfoChanged += () => refreshed++;
            level.Listen(state);

            state.AddBotKilled("Wolf(Clone)");
            // Does not match and leaves the count at 1, yet still raises InfoChanged, which is why
            // three refreshes are expected for two counted kills.
            state.AddBotKilled("Bear");
            Assert.Equal("Wolf. killed: 1/2", level.GetLevelInfo());
            state.AddBotKilled("Wolf");

            Assert.Equal(3, refreshed);
            Assert.Equal(["win"], log);
            level.Unlisten();
            // The level no longer listens, so the log must still hold a single win.
            state.AddBotKilled("Wolf");
            Assert.Equal(["win"], log);
        }
    }

    [Fact]
    public void ItemsMatchTheirNameExactlyAndMultipleKeysCountOncePerItem()
    {
        var (world, state, log) = Session();
        using (world)
        {
            var eggs = new LevelCollectItems { itemName = "Egg", needItems = 2, itemLocalizationName = "itemEgg" };
            var crystals = new LevelCollectItemsMultipleKeys { itemName = ["Red", "Blue"], needItems = 2 };
            eggs.Listen(state);
            crystals.Listen(state);

            // Differs from the goal only in case and must not count.
            state.GotItem("egg");
            state.GotItem("Egg");
            state.GotItem("Red");
            state.GotItem("Blue");

            // The eggs stop at 1 because only one name matched, while red and blue together make
            // 2. The single win therefore comes from the crystals.
            Assert.Equal((1, 2), (eggs.currentItems, crystals.currentItems));
            Assert.Equal(["win"], log);
        }
    }

    [Fact]
    public void DestructionAddsScoresOnlyWhileItListens()
    {
        var (world, state, log) = Session();
        using (world)
        {
            var level = new LevelDestruction { needScores = 100 };
            level.Listen(state);
            state.AddScores(60);
            // 60 + 50 = 110 passes the goal of 100. The score is not cut down to the goal, and the
            // win is announced once.
            state.AddScores(50);
            level.Unlisten();

            Assert.Equal(110, level.currentScores);
            Assert.Equal(["win"], log);
            // Scoring is off again after Unlisten, so later destruction adds nothing.
            Assert.Equal(0f, state.scoresMultilplier);
        }
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("items")]
    [InlineData("keys")]
    [InlineData("timed items")]
    [InlineData("destruction")]
    [InlineData("kills")]
    public void ACountingQuestStopsCountingAndCannotBeWonOnceItEnds(string kind)
    {
        var (world, state, log) = Session();
        using (world)
        {
            // The timed kind starts a countdown through the session when it listens, so one has to
            // be in place before Listen.
            state.hud = new Countdown();
            state.questController = new RunningQuest();
            (CountingLevel level, Action raise) = kind switch
            {
                "coins" => ((CountingLevel)new LevelCollectCoins { needCoins = 2 }, (Action)state.GotCoin),
                "items" => (new LevelCollectItems { itemName = "Egg", needItems = 2 }, () => state.GotItem("Egg")),
                "keys" => (new LevelCollectItemsMultipleKeys { itemName = ["Egg"], needItems = 2 }, () => state.GotItem("Egg")),
                "timed items" => (new LevelCollectItemsTime { itemName = "Egg", needItems = 2, time = 60 }, () => state.GotItem("Egg")),
                // Another source may turn scoring back on; an ended quest must still not hear it.
                "destruction" => (new LevelDestruction { needScores = 2 }, () => { state.scoresMultilplier = 1f; state.AddScores(1); }),
                _ => (new LevelKill { needKills = 2 }, () => state.AddBotKilled("Wolf")),
            };
            level.Listen(state);
            raise();
            // One short of the goal on purpose: two more events would win the quest if it still
            // heard them.
            string line = level.GetLevelInfo();
            Assert.EndsWith("1/2", line);
            level.Unlisten();

            raise();
            raise();

            // Comparing the whole line shows that the count stood still, and the empty log shows
            // that no win slipped through.
            Assert.Equal(line, level.GetLevelInfo());
            Assert.Empty(log);
        }
    }

    [Fact]
    public void ATimedQuestRunsTheCountdownAndLosesWhenTimeIsUp()
    {
        var (world, state, log) = Session();
        using (world)
        {
            var countdown = new Countdown();
            state.hud = countdown;
            var level = new LevelCollectItemsTime { itemName = "Fish", needItems = 3, time = 60, loseMessage = "quest_lose" };
            state.questController = new RunningQuest();

            level.Listen(state);
            Assert.True(countdown.Running);
            // Raised by hand in place of waiting 60 seconds. It must lead to one loss, though none
            // of the three fish was collected.
            state.TimeIsUp();
            level.Unlisten();

            Assert.Equal(["lose"], log);
            // Read after Unlisten, so no clock is left running for the next quest.
            Assert.False(countdown.Running);
            Assert.Equal("quest_lose", level.GetLoseMessage());
        }
    }

    [Fact]
    public void RestartingAQuestCountsFromZero()
    {
        var (world, state, _) = Session();
        using (world)
        {
            var level = new LevelCollectCoins { needCoins = 5 };
            level.Listen(state);
            state.GotCoin();
            state.GotCoin();
            level.Unlisten();

            // The same level object is used again, so listening must clear the two coins left from
            // the first run.
            level.Listen(state);

            Assert.Equal("coins: 0/5", level.GetLevelInfo());
        }
    }

    /// <summary>
    /// Reports a quest as running at all times, which lets session events be tested without a real
    /// quest controller.
    /// </summary>
    private sealed class RunningQuest : ISessionQuests
    {
        public bool HasCurrentQuest => true;
    }
}
