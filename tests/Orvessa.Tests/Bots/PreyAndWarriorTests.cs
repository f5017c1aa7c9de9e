/*
 * Checks the fleeing animals, the cow that fights back, and the archer with its pooled arrows.
 * Each test takes a bot from the stage's pool, moves the player or an Attacker stub into place,
 * and steps time while reading state, speed, bites or pool entries. Several tests depend on bots
 * and arrows being reused, so they also check that a new life starts clean and that no extra
 * arrows are created.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Simulation;
using Vantorin.Game;

namespace Orvessa.Tests.Bots;

public sealed class PreyAndWarriorTests
{
    /// <summary>
    /// An enemy that is not the player: it stands where the test puts it, never dies and ignores
    /// hits.
    /// </summary>
    private sealed class Attacker : IDamagable
    {
        public Vector3 Position { get; set; }
        public bool IsDead => false;
        public void GetHit(IDamagable damager, float damage) { }
        public DamagablePriority GetPriority() => DamagablePriority.Middle;
    }

    [Fact]
    public void ADeerBoltsAtTripleSpeedRunsThirtySecondsAndBoltsAgainWhileItsEnemyStaysNear()
    {
        using var stage = new BotStage();
        var deer = stage.Take<AnimalBotCoward>("Deer", new Vector3(6, 0, 0));
        stage.H.Frame();

        Assert.Equal(AnimalBotCoward.State.RunningAway, deer.CurrentState);
        var agent = deer.GetComponent<NavMeshAgent>()!;
        Assert.Equal(3f * stage.Catalogue.Settings["Deer"].Speed, agent.Speed);
        Assert.True(Vector3.Distance(agent.Destination, deer.Position) > 4f, "the bolt has no far destination");

        // It runs the full 30 s whoever follows it, then stands one frame and bolts again.
        var states = new List<AnimalBotCoward.State>();
        // Steps about 1860 frames and puts the player 3 units from the deer before each one, so
        // the enemy is near at all times.
        for (float t = 0; t < 31f; t += 1f / 60f)
        {
            stage.MovePlayer(deer.Position + new Vector3(3, 0, 0));
            stage.H.Frame();
            states.Add(deer.CurrentState);
        }

        // If the deer never stood still the index is -1 and the range check fails. The upper bound
        // also keeps idle + 1 inside the list.
        int idle = states.IndexOf(AnimalBotCoward.State.Idle);
        Assert.InRange(idle / 60f, 28.9f, 30.2f);
        Assert.Equal(AnimalBotCoward.State.RunningAway, states[idle + 1]);
    }

    [Fact]
    public void ACowardWithoutEnemyWandersOnAndTakesWhoeverHitsItAsTheOneToFlee()
    {
        using var stage = new BotStage();
        var rabbit = stage.Take<AnimalBotCoward>("Rabbit", new Vector3(60, 0, 0));
        stage.H.Frame();
        // Switching the rabbit off and on leaves it without an enemy, and it does not pick one up
        // even with the player beside it.
        rabbit.GameObject.SetActive(false);
        rabbit.GameObject.SetActive(true);
        stage.MovePlayer(new Vector3(61, 0, 0));
        stage.H.Frames(5);
        Assert.Null(rabbit.Enemy);
        Assert.Equal(AnimalBotCoward.State.Move, rabbit.CurrentState);

        var first = new Attacker { Position = new Vector3(59, 0, 0) };
        rabbit.GetHit(first, 0.1f);

        Assert.Same(first, rabbit.Enemy);
        Assert.Equal(AnimalBotCoward.State.RunningAway, rabbit.CurrentState);
    }

    [Theory]
    [InlineData("Deer")]
    [InlineData("Cow")]
    [InlineData("Archer")]
    public void EveryNewKindPaysLikeTheAggressiveAnimalAndLiesAsFood(string kind)
    {
        using var stage = new BotStage();
        var kills = new List<string>();
        var scores = new List<int>();
        stage.Session.BotKill += kills.Add;
        stage.Session.ScoresChanged += scores.Add;
        var bot = stage.Take<BotBasic>(kind, new Vector3(0, 0, 60));
        stage.H.Frame();
        var target = (IDamagable)bot;
        int xp = stage.PlayerRecord.Xp;
        // The level enters the expected experience; a bot of neither type counts as level 0.
        int level = bot switch { AnimalBot a => a.Level, AnimalBotCoward c => c.Level, _ => 0 };

        target.GetHit(stage.Player, bot.MaxHealth);
        // The first hit takes all the health, so this one strikes a corpse and must not add a
        // kill, score or experience.
        target.GetHit(stage.Player, 5f);

        Assert.Equal([kind], kills);
        Assert.Equal([15], scores);
        Assert.Equal(xp + stage.Catalogue.Settings[kind].GetXp(level), stage.PlayerRecord.Xp);

        // Agent and transform are both moved, so the corpse lies at one agreed place when food is
        // looked for.
        bot.GetComponent<NavMeshAgent>()!.Warp(new Vector3(1, 0, 0));
        bot.Transform.Position = new Vector3(1, 0, 0);
        stage.H.Frames(3);
        Assert.True(stage.Food.HasOffer, "the corpse is not offered");
        stage.H.Tap(Vantorin.Game.FoodController.EAT_KEY);
        Assert.False(bot.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACowGrazesBesideThePlayerUntilBittenThenPursuesAtDoubleSpeedAndBitesBack()
    {
        using var stage = new BotStage();
        var cow = stage.Take<AnimalBotPeasful>("Cow", new Vector3(6, 0, 0));
        stage.H.Seconds(4f);
        Assert.Equal(AnimalBot.State.Move, cow.CurrentState);
        Assert.Empty(stage.Player.bites);

        // Moved 8 units away so that the bitten cow has to pursue first instead of biting at once.
        stage.MovePlayer(cow.Position + new Vector3(8, 0, 0));
        cow.GetHit(stage.Player, 0.5f);
        stage.H.Frame();
        Assert.True(cow.Aggressive);
        Assert.Equal(AnimalBot.State.Pursue, cow.CurrentState);
        Assert.Equal(2f * stage.Catalogue.Settings["Cow"].Speed, cow.GetComponent<NavMeshAgent>()!.Speed);

        stage.H.Seconds(8f);
        Assert.Contains(stage.Player.bites, b => ReferenceEquals(b.From, cow));

        // A new life starts peaceful again.
        stage.Pool.Release(cow.GameObject);
        // Taken right after the release, so anger kept from the former life would show.
        var again = stage.Take<AnimalBotPeasful>("Cow", new Vector3(4, 0, 0));
        stage.H.Frame();
        Assert.False(again.Aggressive);
    }

    [Fact]
    public void AnArcherShootsPooledArrowsThatHurtThePlayerAndGoBackToThePool()
    {
        using var stage = new BotStage();
        var archer = stage.Take<WarriorRangeBot>("Archer", new Vector3(14, 0, 0));
        var node = stage.Pool.PoolLibrary!.Find("Arrow")!;
        // Counted before the first shot: if arrows are reused, 30 s of shooting leaves this number
        // unchanged.
        int instances = node.Instances.Count;

        stage.H.Seconds(30f);

        Assert.True(archer.Shots >= 8, $"only {archer.Shots} shots in 30 s");
        Assert.Contains(stage.Player.bites, b => ReferenceEquals(b.From, archer));
        Assert.Equal(instances, node.Instances.Count);
        // Inactive arrows are included, so copies created outside the pool's own list would be
        // noticed too.
        Assert.Equal(instances, EngineObject.FindObjectsOfType<Projectile>(includeInactive: true).Count(p => p.GameObject.Name == "Arrow"));
        Assert.Contains(node.Instances, i => !i.Acquired);
    }

    [Fact]
    public void AShotThePoolCannotGiveIsSkipped()
    {
        using var stage = new BotStage();
        var archer = stage.Take<WarriorRangeBot>("Archer", new Vector3(10, 0, 0));
        archer.projectilePoolName = "NoSuchArrow";
        // Without a delay, the missing shots cannot be put down to waiting; only the unknown pool
        // name is left.
        archer.delay = 0f;
        stage.H.Seconds(6f);

        Assert.Equal(0, archer.Shots);
        Assert.Empty(stage.Player.bites);
    }

    [Fact]
    public void AnArrowFliesThroughTriggersAndOneThatMissesGoesBackToThePoolWithinFiveSeconds()
    {
        using var stage = new BotStage(build: s =>
        {
            var food = new GameObject("FoodTrigger") { Layer = GameLayers.Pickup };
            food.Transform.Position = new Vector3(0, 1, 5);
            var ball = food.AddComponent<SphereCollider>();
            ball.IsTrigger = true;
            // The trigger spans z = 3.5 to 6.5 on the arrow's line, so an arrow beyond z = 8 has
            // passed right through it.
            ball.Radius = 1.5f;
        });
        // The player is high above, out of the arrow's way; the arrow is sent level along +Z.
        stage.MovePlayer(new Vector3(0, 200, 0));
        var arrow = stage.Pool.Acquire("Arrow", new Vector3(0, 1, 0), Quaternion.Identity)!.GetComponent<Projectile>()!;
        WorldPlayer.Set(stage.Player, null);
        arrow.SetPlayerTarget(new Attacker(), 1f);
        stage.H.Seconds(0.5f);
        Assert.False(arrow.Destroyed);
        Assert.True(arrow.Transform.Position.Z > 8f, $"stopped at {arrow.Transform.Position}");

        // Brings the flight to 5.1 s, just past the five seconds an arrow may live.
        stage.H.Seconds(4.6f);
        Assert.True(arrow.Destroyed);
        Assert.False(arrow.GameObject.ActiveSelf);
    }
}
