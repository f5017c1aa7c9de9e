/*
 * Checks how different kinds of achievement count game events during a session. Each test puts its
 * achievements in the registry, starts a session through the shared helper, then raises events on
 * the game state or changes the money, and reads the counters. Listening begins with the session,
 * so starting values must be set before it. Two tests also stop or restart listening by hand to
 * see what carries over.
 */
using Hearth;
using Orvessa.Tests.Data;
using Vantorin.Data.Achievement;
using Vantorin.Game;

namespace Orvessa.Tests.Achievements;

public sealed class AchievementKindsTests
{
    /// <summary>
    /// The achievements go into the registry before the scene loads, so that the session finds them
    /// when it starts. The frame after loading lets the new state start up before events are
    /// raised.
    /// </summary>
    private static GameState Session(DataWorld world, params Achievement[] achievements)
    {
        world.Registry.achievementData.achievements = achievements;
        GameState? state = null;
        world.Harness.LoadScene("game", _ => state = new GameObject("Session").AddComponent<GameState>(), 1);
        world.Harness.Frame();
        return state!;
    }

    [Fact]
    public void KillsCountByExactNameOnlyWhenAskedTo()
    {
        using var world = new DataWorld();
        var any = new AchievementKilled { needAchievementVal = 10 };
        var wolves = new AchievementKilled { needAchievementVal = 10, needSpecialName = true, specialName = "Wolf" };
        GameState state = Session(world, any, wolves);

        state.AddBotKilled("Wolf");
        state.AddBotKilled("Wolf(Clone)");
        state.AddBotKilled("Bear");

        // The unnamed achievement counts all three kills. The named one takes only "Wolf", because
        // "Wolf(Clone)" is not an exact match.
        Assert.Equal((3, 1), (any.achievementVal, wolves.achievementVal));
    }

    [Fact]
    public void ATargetIsAnnouncedOnceAndCoinsBelowItShowProgressAgain()
    {
        using var world = new DataWorld();
        var gold = new AchievementGoldCount { needAchievementVal = 100 };
        int announced = 0;
        gold.Achieved += _ => announced++;
        Session(world, gold);
        var money = world.Registry.moneyData;

        money.Money = 150;
        // Spending drops the shown value to 40 but leaves the achievement completed, so climbing
        // past 100 again must not announce it a second time.
        money.Money = 40;
        Assert.Equal((40, true), (gold.achievementVal, gold.completed));
        money.Money = 120;

        Assert.Equal(1, announced);
        Assert.Equal(120, gold.achievementVal);
    }

    [Fact]
    public void ALevelAlreadyReachedCompletesWhenTheSessionStarts()
    {
        using var world = new DataWorld();
        // Set before the session starts, so no level-up event follows; the achievement has to read
        // the current level when it begins to listen.
        world.Registry.skillData.GetPlayerStats()!.level = 6;
        var level = new AchievementPlayerGetLevel { needAchievementVal = 5 };

        Session(world, level);

        Assert.True(level.completed);
        Assert.Equal(6, level.achievementVal);
    }

    [Fact]
    public void OneDeathReportedByManyHitsCountsOncePerSession()
    {
        using var world = new DataWorld();
        var deaths = new AchievementPlayerDeath { needAchievementVal = 10 };
        GameState state = Session(world, deaths);

        state.CharDied();
        state.CharDied();
        state.CharDied();
        Assert.Equal(1, deaths.achievementVal);

        // Stopping and starting again, even with the same state, renews the one-death allowance,
        // so the next report counts.
        world.Registry.achievementData.StopListen();
        world.Registry.achievementData.StartListen(state);
        state.CharDied();
        Assert.Equal(2, deaths.achievementVal);
    }

    [Fact]
    public void FinishedAndClaimedAchievementsDoNotListenAndUnlistenForgetsTheSession()
    {
        using var world = new DataWorld();
        // Already at its target, so it must ignore the event and stay at 1.
        var done = new AchievementBabyMake { needAchievementVal = 1, achievementVal = 1 };
        // Claimed while still at 0 of 5: the claim alone is enough to keep it from listening.
        var claimed = new AchievementSkinBought { needAchievementVal = 5, acquired = true };
        var open = new AchievementFoundItems { needAchievementVal = 5 };
        GameState state = Session(world, done, claimed, open);

        state.BabyMade();
        state.SkinBeenBought();
        state.FoundItem();
        Assert.Equal((1, 0, 1), (done.achievementVal, claimed.achievementVal, open.achievementVal));

        world.Registry.achievementData.StopListen();
        state.FoundItem();
        // Stopping drops the reference to the session but keeps the progress made.
        Assert.Null(open.state);
        Assert.Equal(1, open.achievementVal);
    }
}
