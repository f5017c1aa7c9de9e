/*
 * Checks what happens when buildings, loose props and pick-up items are hit, touched or taken, and
 * what each pays in kills, scores, experience or money. Helpers build a building or barrel from
 * the model catalogue inside a live BotStage; the tests then run a frame, strike the object and
 * advance simulated time to watch it sink, fly or be restored. Effects come from the stage's pool,
 * so counting acquired instances shows whether they were shown and given back. Session events are
 * collected in lists, which reveals double reports as well as missing ones.
 */
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Vantorin.Content.Models;
using Vantorin.Game;

namespace Orvessa.Tests.Bots;

public sealed class DestructionTests
{
    /// <summary>
    /// Name, experience and base health come from the village data for the model, while height and
    /// destruction time are fixed here, so the sinking tests can rely on 5 m in 2 s whatever the
    /// data says. With body set, the building is of the kind that is thrown before it sinks.
    /// </summary>
    private static BuildingDamagable Building(BotStage stage, string model, Vector3 at, bool body = false, bool useNameAsKey = false)
    {
        var go = ModelCatalog.Build(model);
        go.Layer = GameLayers.Building;
        go.Transform.Position = at;
        // Centre 1.5 and height 3 make the box stand on the ground, from 0 to 3.
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.5f, 0);
        box.Size = new Vector3(3, 3, 3);
        var settings = stage.Village.BuildingSettings[model];
        BuildingDamagable b = body ? go.AddComponent<BodyDamagable>() : go.AddComponent<BuildingDamagable>();
        if (b is BodyDamagable thrown)
        {
            thrown.impactForce = 900f;
        }

        b.botSettings = new BuildingBotSettings
        {
            AuthoredName = settings.GetName(),
            baseXp = settings.baseXp,
            baseMaxHealth = settings.baseMaxHealth,
            buildingHeight = 5f,
            destructionTime = 2f,
        };
        b.useNameAsKey = useNameAsKey;
        // Must name a node of the stage's pool; the collapse test counts its acquired instances.
        b.collapseEffects = ["Dust"];
        return b;
    }

    /// <summary>
    /// Both values grow by 20% of the base per level, with health rounded: 12 at level 1 is 14.4,
    /// expected as 14, and 25 experience at level 3 is 40.
    /// </summary>
    [Theory]
    [InlineData(100f, 25, 3, 160f, 40)]
    [InlineData(12f, 20, 1, 14f, 24)]
    [InlineData(10f, 5, 5, 20f, 10)]
    public void ABuildingsHealthAndExperienceGrowWithTheLevel(float health, int baseXp, int level, float expectedHealth, int expectedXp)
    {
        Assert.Equal(expectedHealth, BotBasic.HealthForLevel(health, level));
        Assert.Equal(expectedXp, BuildingDamagable.XpForLevel(baseXp, level));
    }

    /// <summary>
    /// The rows cover both sources of the reported kill name: the building's settings, or the
    /// object's own name when useNameAsKey is set.
    /// </summary>
    [Theory]
    [InlineData(false, "House")]
    [InlineData(true, "Brightwater mill")]
    public void ABuildingHitToExactlyNothingSinksVanishesAndReportsOnceWithoutScores(bool useNameAsKey, string key)
    {
        using var stage = new BotStage();
        var kills = new List<string>();
        var scores = new List<int>();
        stage.Session.BotKill += kills.Add;
        stage.Session.ScoresChanged += scores.Add;
        var house = Building(stage, "House", new Vector3(20, 0, 0), useNameAsKey: useNameAsKey);
        house.GameObject.Name = useNameAsKey ? key : "House";
        stage.H.Frame();
        int xp = stage.PlayerRecord.Xp;

        // The first hit takes health exactly to zero, which must already count as destroyed. The
        // second strikes the ruin and must not report or pay again.
        house.GetHit(stage.Player, house.MaxHealth);
        house.GetHit(stage.Player, 1f);

        Assert.Equal([key], kills);
        Assert.Empty(scores);
        Assert.Equal(xp + house.Xp, stage.PlayerRecord.Xp);
        Assert.False(stage.Panel.levelBadge!.ActiveSelf);
        Assert.Equal(1, stage.Pool.PoolLibrary!.Find("Dust")!.Instances.Count(i => i.Acquired));
        // Halfway through the 2 s the house only has to be clearly below ground, so the curve of
        // the sinking stays free. At 2.2 s it must be hidden and a full building height down, at
        // -5.
        stage.H.Seconds(1f);
        Assert.True(house.Transform.Position.Y < -1f);
        stage.H.Seconds(1.2f);
        Assert.False(house.GameObject.ActiveSelf);
        Assert.Equal(-5f, house.Transform.Position.Y, 2);

        // The collapse's dust goes back by the pool's own delayed release.
        stage.H.Seconds(3f);
        Assert.Equal(0, stage.Pool.PoolLibrary!.Find("Dust")!.Instances.Count(i => i.Acquired));

        // Sinking moves and hides the same object, so a rebuild has to restore its activity, place
        // and health.
        house.Rebuild();
        Assert.True(house.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(20, 0, 0), house.Transform.Position);
        Assert.Equal(house.MaxHealth, house.CurrHealth);
    }

    [Fact]
    public void ADestroyedBodyIsThrownAwayFromThePlayerAndSinksFiveSecondsLater()
    {
        using var stage = new BotStage();
        var cart = (BodyDamagable)Building(stage, "Cart", new Vector3(6, 0, 0), body: true);
        stage.H.Frame();

        // The player stands at the origin and the cart at x = 6, so away from the player means a
        // growing x.
        cart.GetHit(stage.Player, cart.MaxHealth);
        stage.H.Seconds(1f);
        Assert.True(cart.Thrown);
        Assert.True(cart.Transform.Position.X > 7f, $"not thrown: {cart.Transform.Position}");
        Assert.True(cart.GameObject.ActiveSelf);

        // With the second already run this makes 7.4 s: five of waiting and two of sinking end at
        // 7, which leaves 0.4 to spare.
        stage.H.Seconds(4.2f + 2.2f);
        Assert.False(cart.GameObject.ActiveSelf);
        // The cart was built without a Rigidbody, so none may be left from the throw.
        Assert.Null(cart.GetComponent<Rigidbody>());

        cart.Rebuild();
        Assert.Equal(new Vector3(6, 0, 0), cart.Transform.Position);
        Assert.False(cart.Thrown);
    }

    /// <summary>
    /// A barrel standing on the ground, with the layer and tag of a destructible prop. fxName
    /// refers to a pool node, so the stage must exist before the prop is hit.
    /// </summary>
    private static Destructible Prop(Vector3 at)
    {
        var go = ModelCatalog.Build("Barrel");
        go.Layer = GameLayers.Prop;
        go.Tag = Destructible.TAG;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.45f, 0);
        box.Size = new Vector3(0.8f, 0.9f, 0.8f);
        var prop = go.AddComponent<Destructible>();
        prop.fxName = "Debris";
        return prop;
    }

    [Fact]
    public void FiveBlowsOnAPropScoreFifteenShowOneEffectAndTheEffectGoesBackEvenIfThePropIsGone()
    {
        using var stage = new BotStage();
        var scores = new List<int>();
        stage.Session.ScoresChanged += scores.Add;
        var prop = Prop(new Vector3(3, 0, 0));
        stage.H.Frame();
        var debris = stage.Pool.PoolLibrary!.Find("Debris")!;

        // Each blow scores 3, giving 15 in all, but the five blows within one second share a
        // single debris effect.
        for (int i = 0; i < 5; i++)
        {
            prop.GetHit(stage.Player, 1f);
            stage.H.Seconds(0.2f);
        }

        Assert.Equal(15, scores.Sum());
        Assert.Equal(1, debris.Instances.Count(i => i.Acquired));
        Assert.True(prop.Transform.Position.X > 3.5f, "the blows did not throw it");

        // The prop is destroyed while its effect is still out, which shows that the return to the
        // pool does not depend on the prop.
        EngineObject.Destroy(prop.GameObject);
        stage.H.Seconds(5f);
        Assert.Equal(0, debris.Instances.Count(i => i.Acquired));
    }

    [Fact]
    public void ADestroyerThrowsThePropsItTouchesAndPutsThemBackWhenSwitchedOff()
    {
        Destroyer? destroyer = null;
        // The callback runs while the scene is being built, after the player exists, so the
        // trigger can be parented to it. Passing false keeps the local position at zero, which
        // centres the ball on the player.
        using var stage = new BotStage(build: s =>
        {
            var go = new GameObject("Smasher");
            go.Transform.SetParent(s.Player.Transform, false);
            var ball = go.AddComponent<SphereCollider>();
            ball.IsTrigger = true;
            ball.Radius = 1.5f;
            destroyer = go.AddComponent<Destroyer>();
        });
        var scores = new List<int>();
        stage.Session.ScoresChanged += scores.Add;
        var prop = Prop(new Vector3(5, 0, 0));
        stage.H.Frame();

        // From the origin the 1.5 m ball does not reach the barrel, whose near side is at 4.6. At
        // x = 4 it reaches to 5.5 and touches it, once, for 3 points.
        stage.MovePlayer(new Vector3(4, 0, 0));
        stage.H.Seconds(0.5f);
        Assert.Equal(3, scores.Sum());
        Assert.NotEqual(new Vector3(5, 0, 0), prop.Transform.Position);
        Assert.Single(destroyer!.Entries);

        // No frame runs between this and the checks, so disabling the destroyer must restore the
        // prop at once.
        destroyer.Enabled = false;
        Assert.Equal(new Vector3(5, 0, 0), prop.Transform.Position);
        Assert.Null(prop.GetComponent<Rigidbody>());
    }
}

/// <summary>
/// Covers the ring in which items appear around the player, and the replacement of one that was
/// taken.
/// </summary>
public sealed class ItemControllerTests
{
    [Fact]
    public void ItemsLieOutsideTheInnerRingAndATakenCoinPaysAndIsReplacedAtTheNextBeat()
    {
        ItemController? items = null;
        using var stage = new BotStage(build: _ =>
        {
            items = new GameObject("Items").AddComponent<ItemController>();
            items.bots = ["CoinItem", "HealthPackItem"];
            items.maxCount = 6;
            items.spawnTime = 0.5f;
            items.spawnMinRadius = 8f;
            items.spawnMaxRadius = 20f;
            items.spawnDestroyRadius = 60f;
            items.mask = GameLayers.Mask(GameLayers.Ground);
        });
        var scores = new List<int>();
        int coins = 0;
        stage.Session.ScoresChanged += scores.Add;
        stage.Session.CoinPicked += () => coins++;
        // Eight beats of 0.5 s, enough to reach the six items even at one per beat.
        stage.H.Seconds(4f);

        Assert.Equal(6, items!.SpawnedObjects.Count);
        Assert.All(items.SpawnedObjects, i =>
        {
            // The player is still at the origin, so the horizontal length is the distance to the
            // player. The upper bound leaves a little for rounding.
            float d = new Vector2(i.Transform.Position.X, i.Transform.Position.Z).Length();
            Assert.InRange(d, 8f, 20.01f);
        });

        // The kinds are mixed, so there may be no coin among the six; one is then spawned on
        // purpose.
        var coin = items.SpawnedObjects.FirstOrDefault(i => i.Name == "CoinItem") ?? items.Spawn("CoinItem")!;
        int money = stage.Registry.moneyData.Money;
        stage.MovePlayer(coin.Transform.Position);
        stage.H.Frames(3);

        Assert.Equal(money + 1, stage.Registry.moneyData.Money);
        Assert.Equal(5, scores.Sum());
        Assert.Equal(1, coins);
        Assert.DoesNotContain(coin, items.SpawnedObjects);
        Assert.False(coin.ActiveSelf);
        stage.MovePlayer(Vector3.Zero);
        // Slightly longer than one beat, so the replacement is due.
        stage.H.Seconds(0.6f);
        Assert.Equal(6, items.SpawnedObjects.Count);
    }
}
