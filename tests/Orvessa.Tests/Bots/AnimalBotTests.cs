/*
 * Checks an animal's life from hand-out to corpse: growth by level, noticing and biting the
 * player, the rewards of its death and its return to the pool. The growth tests call the formulas
 * directly. The others build a BotStage with the player at the origin, place a wolf on the x axis,
 * so that its x is its distance, and advance simulated time through stage.H before reading state
 * back. Disposing the stage clears the shared WorldPlayer, so each test needs its own stage.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Vantorin.Data.Levels;
using Vantorin.Game;

namespace Orvessa.Tests.Bots;

public sealed class AnimalBotTests
{
    /// <summary>
    /// An enemy other than the player. It reports itself alive whatever hits it, so an animal has
    /// no reason to drop it as dead.
    /// </summary>
    private sealed class Attacker : IDamagable
    {
        public Vector3 Position { get; set; }
        public bool IsDead => false;
        public void GetHit(IDamagable damager, float damage) { }
        public DamagablePriority GetPriority() => DamagablePriority.Middle;
    }

    /// <summary>
    /// The rows fit base * (1 + 0.2 * level), rounded to a whole number: 6 at level 1 gives 7.2 and
    /// is expected as 7.
    /// </summary>
    [Theory]
    [InlineData(100f, 3, 160f)]
    [InlineData(6f, 1, 7f)]
    [InlineData(5f, 1, 6f)]
    [InlineData(18f, 5, 36f)]
    public void HealthGrowsWithLevelRoundingHalvesToEven(float baseHealth, int level, float expected) =>
        Assert.Equal(expected, BotBasic.HealthForLevel(baseHealth, level));

    /// <summary>
    /// Damage grows by 12% of the base per level and stays fractional: 2.5 at level 4 is 2.5 * 1.48
    /// = 3.7, compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(10f, 3, 13.6f)]
    [InlineData(1f, 1, 1.12f)]
    [InlineData(2.5f, 4, 3.7f)]
    public void DamageGrowsWithLevel(float baseDamage, int level, float expected) =>
        Assert.Equal(expected, BotBasic.DamageForLevel(baseDamage, level), 4);

    /// <summary>
    /// Experience gains 20% of the base per level, counted from level 0: 25 at level 1 gives 30.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, 1, 12)]
    [InlineData(10, 5, 20)]
    [InlineData(25, 1, 30)]
    public void ExperienceOfAKill(int baseXp, int level, int expected) =>
        Assert.Equal(expected, new CharacterBotSettings { baseXp = baseXp }.GetXp(level));

    [Fact]
    public void AWolfNoticesPursuesAtDoubleSpeedAndBitesOnTheCooldown()
    {
        using var stage = new BotStage();
        var wolf = stage.Wolf(new Vector3(12, 0, 0));
        // Read before the first frame runs, so it is the moment of the hand-out; the first bite
        // must also wait a full cooldown from here.
        float handedOut = Hearth.Timing.Time.GameTime;
        stage.H.Frame();

        Assert.Equal(AnimalBot.State.Pursue, wolf.CurrentState);
        Assert.Equal(2f * stage.Catalogue.Settings["Wolf"].Speed, wolf.GetComponent<NavMeshAgent>()!.Speed);

        stage.H.Seconds(9f);

        var bites = stage.Player.bites;
        Assert.True(bites.Count >= 2, $"only {bites.Count} bites in 9 s");
        Assert.All(bites, b => Assert.Same(wolf, b.From));
        Assert.All(bites, b => Assert.Equal(wolf.Damage, b.Damage));
        Assert.True(bites[0].At - handedOut >= AnimalBot.ATTACK_COOLDOWN - 1e-3f);
        for (int i = 1; i < bites.Count; i++)
        {
            // The small tolerance absorbs float error in the summed game time.
            Assert.True(bites[i].At - bites[i - 1].At >= AnimalBot.ATTACK_COOLDOWN - 1e-3f);
        }

        Assert.True(stage.Player.health < 100f);
    }

    /// <summary>
    /// A distance equal to the range does not count as inside: 17.9 starts a pursuit, 18 leaves the
    /// wolf wandering.
    /// </summary>
    [Theory]
    [InlineData(17.9f, AnimalBot.State.Pursue)]
    [InlineData(18f, AnimalBot.State.Move)]
    [InlineData(40f, AnimalBot.State.Move)]
    public void ThePursueRangeIsStrict(float distance, AnimalBot.State expected)
    {
        using var stage = new BotStage();
        var wolf = stage.Wolf(new Vector3(distance, 0, 0));
        stage.H.Frame();

        Assert.Equal(expected, wolf.CurrentState);
    }

    [Fact]
    public void AnAnimalWithoutEnemyWandersAndTakesWhoeverHitsItFirst()
    {
        using var stage = new BotStage();
        var wolf = stage.Wolf(new Vector3(5, 0, 0));
        stage.H.Frame();
        // Enabled again by other means than a hand-out: no set-up, so nobody to fight.
        wolf.GameObject.SetActive(false);
        wolf.GameObject.SetActive(true);
        stage.H.Frames(3);
        Assert.Null(wolf.Enemy);
        Assert.Equal(AnimalBot.State.Move, wolf.CurrentState);

        var first = new Attacker { Position = new Vector3(6, 0, 0) };
        // The hits are tiny so that the wolf survives both. The second comes from the player, yet
        // must not replace the enemy taken from the first.
        wolf.GetHit(first, 0.1f);
        wolf.GetHit(stage.Player, 0.1f);

        Assert.Same(first, wolf.Enemy);
    }

    [Fact]
    public void TheKillingHitPaysOnceAndReportsTheKillByName()
    {
        using var stage = new BotStage();
        var kills = new List<string>();
        var scores = new List<int>();
        stage.Session.BotKill += kills.Add;
        stage.Session.ScoresChanged += scores.Add;
        var wolf = stage.Wolf(new Vector3(30, 0, 0));
        stage.H.Frame();
        int xpBefore = stage.PlayerRecord.Xp;

        // Health is a whole number, so taking all but 1 and then 1 lands exactly on zero. The
        // third hit strikes a dead wolf and must add no kill, score or experience.
        wolf.GetHit(stage.Player, wolf.MaxHealth - 1f);
        Assert.Empty(kills);
        wolf.GetHit(stage.Player, 1f);
        wolf.GetHit(stage.Player, 5f);

        Assert.Equal(0f, wolf.CurrHealth);
        Assert.Equal(AnimalBot.State.Death, wolf.CurrentState);
        Assert.Equal(["Wolf"], kills);
        Assert.Equal([15], scores);
        Assert.Equal(xpBefore + stage.Catalogue.Settings["Wolf"].GetXp(wolf.Level), stage.PlayerRecord.Xp);
    }

    [Fact]
    public void AWolfMadeFromItsTemplateCountsForAWolfKillQuest()
    {
        using var stage = new BotStage();
        var quest = new LevelKill { needKills = 5, needToKillSpecialName = true, specialName = "Wolf" };
        quest.Listen(stage.Session);
        var template = stage.Pool.PoolLibrary!.Find("Wolf")!.Template!;
        // Instantiating the template directly skips the pool and leaves the engine's "(Clone)"
        // suffix on the object name. The quest still counts the kill, so the name it compares
        // cannot be that raw object name. The bear is killed too, to show that other kinds do not
        // count.
        var wolf = EngineObject.Instantiate(template, new Vector3(30, 0, 0), Quaternion.Identity).GetComponent<AnimalBot>()!;
        var bear = stage.Wolf(new Vector3(-30, 0, 0), "Bear");
        stage.H.Frame();

        wolf.GetHit(stage.Player, 1000f);
        bear.GetHit(stage.Player, 1000f);

        Assert.Equal("Wolf(Clone)", wolf.GameObject.Name);
        Assert.Equal(1, quest.kills);
    }

    [Fact]
    public void AHandedOutAgainAnimalHuntsThePlayerWithFullHealthAndANewLevel()
    {
        using var stage = new BotStage();
        stage.Registry.skillData.GetPlayerStats()!.level = 6;
        var levels = new HashSet<int>();
        AnimalBot? wolf = null;
        // Each pass kills the wolf before releasing it, so a reused object comes back with zero
        // health unless the hand-out sets it up again.
        for (int life = 0; life < 40; life++)
        {
            wolf = stage.Wolf(new Vector3(30, 0, 0));
            Assert.Same(stage.Player, wolf.Enemy);
            Assert.Equal(wolf.MaxHealth, wolf.CurrHealth);
            Assert.Equal(BotBasic.HealthForLevel(6, wolf.Level), wolf.MaxHealth);
            levels.Add(wolf.Level);
            wolf.GetHit(stage.Player, 1000f);
            stage.Pool.Release(wolf.GameObject);
        }

        Assert.All(levels, l => Assert.InRange(l, 1, 6));
        // A level kept from the first hand-out would leave one value in the set; forty draws from
        // up to six levels leave ample room for four.
        Assert.True(levels.Count >= 4, "levels are drawn, not fixed");
        Assert.Contains(stage.Pool.PoolLibrary!.Find("Wolf")!.Instances, i => i.SceneObject == wolf!.GameObject && !i.Acquired);
    }

    [Fact]
    public void AnUneatenCorpseGoesBackAfterTwentySeconds()
    {
        using var stage = new BotStage();
        var wolf = stage.Wolf(new Vector3(60, 0, 0));
        stage.H.Frame();
        wolf.GetHit(stage.Player, 1000f);

        // The two checks bracket the 20 seconds, at 19.8 and 20.2, so that the result does not
        // hang on a single frame.
        stage.H.Seconds(19.8f);
        Assert.True(wolf.GameObject.ActiveSelf);
        stage.H.Seconds(0.4f);
        Assert.False(wolf.GameObject.ActiveSelf);
    }
}
