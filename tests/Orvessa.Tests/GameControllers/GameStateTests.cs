/*
 * Drives a GameState inside a loaded test scene and checks what comes out of it: events, timer
 * calls, saved data and ads. Each test opens its own DataWorld, and Session then loads a "game"
 * scene holding one GameState. Handlers subscribed after that append to a list, which is compared
 * as a whole, so order and count matter as well as content. The nested classes stand in for the
 * quest, countdown and ad interfaces. GameState.Ads is static, so a test that sets it must clear
 * it again.
 */
using Hearth;
using Orvessa.Tests.Data;
using Vantorin.Data;
using Vantorin.Game;

namespace Orvessa.Tests.GameControllers;

public sealed class GameStateTests
{
    private sealed class Quests : ISessionQuests
    {
        public bool HasCurrentQuest { get; set; }
    }

    private sealed class Countdown : ISessionCountdown
    {
        /// <summary>
        /// Start and stop share one list so that a test can compare their order too; 30f is written
        /// as "start 30", without decimals.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void StartCountdown(float seconds) => Calls.Add("start " + seconds);

        public void StopCountdown() => Calls.Add("stop");
    }

    private sealed class Ads : ISessionAds
    {
        public bool IsInterstitialLoaded { get; set; }

        public int Shown { get; private set; }

        public void ShowInterstitial() => Shown++;
    }

    /// <summary>
    /// The builder passed to LoadScene has filled the local by the time the call returns, which the
    /// null-forgiving return relies on. No frame is run here, so tests that depend on activation
    /// call Harness.Frame themselves.
    /// </summary>
    private static GameState Session(DataWorld world, float multiplier = 1f)
    {
        GameState? state = null;
        world.Harness.LoadScene("game", _ =>
        {
            state = new GameObject("Session").AddComponent<GameState>();
            state.scoresMultilplier = multiplier;
        }, 1);
        return state!;
    }

    /// <summary>
    /// The product is cut, not rounded or floored: 3 * 1.5 = 4.5 gives 4, and -3 * 0.5 = -1.5 gives
    /// -1 where flooring would give -2. A zero multiplier still raises the event, with 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3, 4)]
    [InlineData(1f, 15, 15)]
    [InlineData(0f, 15, 0)]
    [InlineData(0.5f, -3, -1)]
    public void ScoresAreMultipliedAndTruncatedTowardZero(float multiplier, int scores, int raised)
    {
        using var world = new DataWorld();
        GameState state = Session(world, multiplier);
        var seen = new List<int>();
        state.ScoresChanged += seen.Add;

        state.AddScores(scores);

        Assert.Equal([raised], seen);
    }

    /// <summary>
    /// All handlers write to one log, so the single comparison proves the order, the payloads and
    /// that no operation raises a second one of these events.
    /// </summary>
    [Fact]
    public void EachOperationRaisesItsOwnEventAndSilentEventsAreSkipped()
    {
        using var world = new DataWorld();
        GameState state = Session(world);
        var log = new List<string>();
        state.BotKill += n => log.Add("kill " + n);
        state.ItemCollected += n => log.Add("item " + n);
        state.CoinPicked += () => log.Add("coin");
        state.PointReached += () => log.Add("point");
        state.HomeImprovement += () => log.Add("home");
        state.ItemFound += () => log.Add("found");
        state.BreedBought += () => log.Add("breed");
        state.SkinBought += () => log.Add("skin");
        state.BabyMake += () => log.Add("baby");
        state.BabyGrowsOlder += () => log.Add("grown");
        state.Win += () => log.Add("win");
        state.Lose += () => log.Add("lose");

        state.AddBotKilled("Wolf");
        state.GotItem("Egg");
        state.GotCoin();
        state.PlayerReachedPoint();
        state.ImprovementBought();
        state.FoundItem();
        state.BreedBeenBought();
        state.SkinBeenBought();
        state.BabyMade();
        state.BabyGrowsUp();
        state.LevelFinished();
        state.LoseQuest();
        state.InitiateEnemyAttackEvent(null!); // nobody listens: nothing happens

        Assert.Equal(["kill Wolf", "item Egg", "coin", "point", "home", "found", "breed", "skin", "baby", "grown", "win", "lose"], log);
    }

    /// <summary>
    /// The outcome is fixed when the timer starts and applied in TimeIsUp. Without a running quest
    /// neither event fires and the joined log is empty, yet the countdown is started and stopped in
    /// all three cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "lose")]
    [InlineData(true, true, "win")]
    public void TimeUpEndsOnlyARunningQuestAsTheTimerWasStarted(bool questRunning, bool winWhenUp, string expected)
    {
        using var world = new DataWorld();
        GameState state = Session(world);
        var countdown = new Countdown();
        state.hud = countdown;
        state.questController = new Quests { HasCurrentQuest = questRunning };
        var log = new List<string>();
        state.Win += () => log.Add("win");
        state.Lose += () => log.Add("lose");

        if (winWhenUp)
        {
            state.StartTimer(30, true);
        }
        else
        {
            // Leaves the second argument out on purpose, so the row expecting "lose" also pins
            // what happens when the caller doesn't choose.
            state.StartTimer(30);
        }

        state.TimeIsUp();
        state.StopTimer();

        Assert.Equal(expected, string.Join(",", log));
        Assert.Equal(["start 30", "stop"], countdown.Calls);
    }

    [Fact]
    public void EveryDeathIsAnnouncedAndSaved()
    {
        using var world = new DataWorld();
        GameState state = Session(world);
        int deaths = 0;
        state.Dead += () => deaths++;
        world.Registry.moneyData.Money = 77;

        state.CharDied();
        state.CharDied();

        Assert.Equal(2, deaths);
        // Counting log lines shows that the second death saves again although the data did not
        // change in between; the file's existence alone could not tell one save from two.
        Assert.Equal(2, world.Harness.LogSink.Lines.Count(l => l.Message.StartsWith("Saving to ", StringComparison.Ordinal)));
        Assert.True(File.Exists(world.FilePath));
    }

    [Fact]
    public void ExperienceGoesToThePlayersRecord()
    {
        using var world = new DataWorld();
        GameState state = Session(world);

        state.AddXpToPlayer(120);

        // Same object, not just equal values: experience added through the session lands directly
        // in the registry's record.
        Assert.Same(world.Registry.skillData.GetPlayerStats(), state.PlayerSkills);
        // 120 points end as level 2 with 20 left over, so 100 of them were spent on the level and
        // the remainder was kept.
        Assert.Equal((2, 20), (state.PlayerSkills!.level, state.PlayerSkills.currentXp));
    }

    [Theory]
    [InlineData(true, true, true, 0)]   // the very first launch: no interstitial
    [InlineData(false, true, true, 1)]
    [InlineData(false, false, false, 0)] // none loaded
    public void TheSessionOffersAnInterstitialOneFrameAfterItStarts(bool firstLaunch, bool loaded, bool expectAttempt, int shown)
    {
        using var world = new DataWorld();
        // The launch flags are set before the session exists, so they are already in place when it
        // starts.
        world.Registry.customiztionData.firstLaunch = firstLaunch;
        world.Registry.customiztionData.showTutorial = true;
        var ads = new Ads { IsInterstitialLoaded = loaded };
        GameState.Ads = ads;
        try
        {
            Session(world);
            world.Harness.Frame(); // first activation
            // The first frame only activates the session, so nothing may be shown yet. The two
            // frames that follow give the delayed offer time to run.
            Assert.Equal(0, ads.Shown);
            world.Harness.Frame();
            world.Harness.Frame();

            Assert.Equal(expectAttempt ? shown : 0, ads.Shown);
        }
        finally
        {
            // The ad service is static and would outlive this test's world, so it is cleared even
            // when an assertion throws.
            GameState.Ads = null;
        }
    }

    [Fact]
    public void AchievementsListenWhileTheSessionRunsAndAReloadedSessionReplacesTheOld()
    {
        using var world = new DataWorld();
        GameState first = Session(world);
        world.Harness.Frame();
        var achievement = (TestAchievement)world.Registry.achievementData.achievements[0];
        Assert.Same(first, achievement.listening);
        Assert.Same(first, GameState.Instance);

        // Deactivating the session object is enough to detach the achievement; it need not be
        // destroyed.
        first.GameObject.SetActive(false);
        Assert.Null(achievement.listening);

        // Loading by name runs the builder registered by Session again and creates a second
        // GameState. The local still points to the old one, because Session returned a value and
        // not its captured variable.
        world.Harness.Engine.Scenes.LoadImmediate("game");
        world.Harness.Frame();
        Assert.NotSame(first, GameState.Instance);
        Assert.True(GameState.Instance.IsAlive());
    }
}
