/*
 * Exercises the food offers a player gets from corpses and spawned meat, and the coin pickup, on a
 * small BotStage world. A test brings an animal or pooled item into the player's reach, lets
 * frames pass so the touch is noticed, then eats or picks up by key, by button or by direct call.
 * Results are read from the player's health, the experience record, the stored food or money, and
 * whether the object went back to its pool.
 */
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Orvessa.Tests.Bots;
using Vantorin.Content.Wiring;
using Vantorin.Game;

namespace Orvessa.Tests.Items;

public sealed class FoodTests
{
    /// <summary>
    /// Gives a fixed chance, so the food amount depends on the test's value and not on bought
    /// upgrades.
    /// </summary>
    private sealed class Chance(float value) : IFoodChance
    {
        public float CurrentHunterChanceToGetMoreFood => value;
    }

    /// <summary>A wolf killed right by the player (inside its corpse trigger) and left a few frames to settle.</summary>
    private static AnimalBot KilledNextToPlayer(BotStage stage, float x = 1.5f)
    {
        // Spawned 40 units off and only then warped in, so the wolf has had a frame of life before
        // it comes near.
        var wolf = stage.Wolf(new Vector3(x, 0, 40));
        stage.H.Frame();
        // Still out of reach, so it only lies there once dead.
        wolf.GetComponent<Hearth.Navigation.NavMeshAgent>()!.Warp(new Vector3(x, 0, 0));
        // These frames let the player's touch register while the wolf is alive; the kill then
        // makes the offer without another frame.
        stage.H.Frames(3);
        wolf.GetHit(stage.Player, 1000f);
        return wolf;
    }

    [Fact]
    public void ALivingAnimalIsNotOfferedUntilItDiesBesideThePlayer()
    {
        using var stage = new BotStage();
        var wolf = stage.Wolf(new Vector3(0, 0, 40));
        stage.H.Frame();
        wolf.GetComponent<Hearth.Navigation.NavMeshAgent>()!.Warp(new Vector3(1.5f, 0, 0));
        stage.H.Frames(3);
        // Touching alone is not enough: the wolf already lies in reach here, yet nothing is
        // offered until it is dead.
        Assert.False(stage.Food.HasOffer);

        wolf.GetHit(stage.Player, 1000f);

        Assert.True(stage.Food.HasOffer);
        Assert.Same(wolf.GetComponentInChildren<EatableBot>(), stage.Food.Offers[0]);
    }

    [Fact]
    public void EatingACorpseHealsTenGivesTwoExperienceAndSendsItHomeAtOnce()
    {
        using var stage = new BotStage();
        stage.Player.health = 50f;
        var wolf = KilledNextToPlayer(stage);
        // Read after the kill, so the difference checked below holds only what the meal gives.
        int xp = stage.PlayerRecord.Xp;

        stage.H.Tap(FoodController.EAT_KEY);

        Assert.Equal(60f, stage.Player.health);
        Assert.Equal(xp + 2, stage.PlayerRecord.Xp);
        Assert.False(wolf.GameObject.ActiveSelf);
        Assert.False(stage.Food.HasOffer);
        // Hidden is not enough; the pool must also list the instance as free, or it could not be
        // handed out again.
        Assert.Contains(stage.Pool.PoolLibrary!.Find("Wolf")!.Instances, i => i.SceneObject == wolf.GameObject && !i.Acquired);
        // Eating stopped the corpse's own return: nothing happens to the next life 20 s later.
        var next = stage.Wolf(new Vector3(60, 0, 0));
        stage.H.Seconds(21f);
        Assert.True(next.GameObject.ActiveSelf);
    }

    [Fact]
    public void NothingIsEatenWhileAWindowHoldsTheGame()
    {
        using var stage = new BotStage();
        stage.Player.health = 50f;
        KilledNextToPlayer(stage);
        // Hold and Release are matched by this object, so the same one has to be passed to both.
        var window = new object();
        var time = new GameObject("Clock").AddComponent<GameTimeController>();
        stage.H.Frame();
        time.Hold(window);

        stage.H.Tap(FoodController.EAT_KEY);

        // The key press is ignored, not stored: health stays at 50 and the offer survives. Only a
        // second press after the release heals to 60.
        Assert.Equal(50f, stage.Player.health);
        Assert.True(stage.Food.HasOffer);
        time.Release(window);
        stage.H.Tap(FoodController.EAT_KEY);
        Assert.Equal(60f, stage.Player.health);
    }

    [Fact]
    public void EatingAtFullHealthStillGivesExperience()
    {
        using var stage = new BotStage();
        KilledNextToPlayer(stage);
        int xp = stage.PlayerRecord.Xp;

        // Called directly, without the key. Health starts at 100, so the ten points of healing
        // must not lift it above that, while the two experience points are still paid.
        stage.Food.Eat();

        Assert.Equal(100f, stage.Player.health);
        Assert.Equal(xp + 2, stage.PlayerRecord.Xp);
    }

    /// <summary>
    /// A chance of 0 gives exactly 1 piece and 1 gives exactly 2, while 1.5 gives 2 or 3. Minimum
    /// and maximum are compared for equality, so in the last case both amounts must turn up within
    /// the 24 rounds.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1)]
    [InlineData(1f, 2, 2)]
    [InlineData(1.5f, 2, 3)]
    public void PickingUpStoresOneToThreeFoodByTheHunterChance(float chance, int least, int most)
    {
        using var stage = new BotStage();
        stage.Food.playerUpgrades = new Chance(chance);
        var money = stage.Registry.moneyData;
        var seen = new HashSet<int>();
        for (int i = 0; i < 24; i++)
        {
            // Each round kills a fresh wolf, placed a hundredth of a unit further out, from 1.5 up
            // to 1.73.
            KilledNextToPlayer(stage, 1.5f + i * 0.01f);
            int before = money.Food;
            stage.H.Tap(FoodController.PICK_UP_KEY);
            // Food adds up over the rounds, so each round records its own gain and not the total.
            seen.Add(money.Food - before);
            stage.H.Frame();
        }

        Assert.Equal(least, seen.Min());
        Assert.Equal(most, seen.Max());
    }

    [Fact]
    public void TwoCorpsesAreOfferedAndThePickUpTakesTheOneOfferedFirst()
    {
        using var stage = new BotStage();
        var first = KilledNextToPlayer(stage, 1.2f);
        // Lies on the opposite side of the player. The order of the kills sets the order of the
        // offers, so the first wolf is the one taken.
        var second = KilledNextToPlayer(stage, -1.2f);
        Assert.Equal(2, stage.Food.Offers.Count);

        stage.Food.PickUp();

        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Same(second.GetComponentInChildren<EatableBot>(), Assert.Single(stage.Food.Offers));
    }

    [Fact]
    public void TheButtonsShowExactlyWhileFoodIsOfferedAndConsumeIt()
    {
        // Declared ahead of the stage because its build callback assigns them while the stage is
        // being set up.
        Hearth.UI.Button? eat = null, pickUp = null;
        using var stage = new BotStage(build: s => (eat, pickUp) = CreatureAssembly.CreateFoodButtons(s.Food, Hearth.UI.Canvas.Create("Hud")));
        stage.H.Frame();
        var buttons = (Eat: eat!, PickUp: pickUp!);
        Assert.False(buttons.Eat.GameObject.ActiveSelf);
        Assert.False(buttons.PickUp.GameObject.ActiveSelf);

        var wolf = KilledNextToPlayer(stage);
        Assert.True(buttons.Eat.GameObject.ActiveSelf);
        Assert.True(buttons.PickUp.GameObject.ActiveSelf);
        // Fires the click handler itself, so no pointer position or input frame is involved.
        buttons.PickUp.OnClick.Invoke();

        Assert.Equal(1, stage.Registry.moneyData.Food);
        Assert.False(wolf.GameObject.ActiveSelf);
        // Checked with no frame in between: the pick-up itself has to hide the button.
        Assert.False(buttons.Eat.GameObject.ActiveSelf);
    }

    [Fact]
    public void ButtonsWithNoOfferDoNothing()
    {
        using var stage = new BotStage();
        int food = stage.Registry.moneyData.Food;
        int xp = stage.PlayerRecord.Xp;

        // Both calls run against an empty offer list and must return without paying or throwing.
        stage.Food.PickUp();
        stage.Food.Eat();

        Assert.Equal(food, stage.Registry.moneyData.Food);
        Assert.Equal(xp, stage.PlayerRecord.Xp);
    }

    [Fact]
    public void SpawnedFoodIsOfferedByTouchAndWithdrawnWhenHandedBack()
    {
        using var stage = new BotStage();
        var meat = stage.Pool.Acquire("Meat", new Vector3(0.5f, 0, 0), Quaternion.Identity)!;
        // The touch is found as frames run, so the offer cannot be expected right after Acquire.
        stage.H.Frames(2);
        var eatable = meat.GetComponent<Eatable>()!;
        Assert.Same(eatable, Assert.Single(stage.Food.Offers));

        // The item leaves by way of the pool, not by being eaten. The offer must go in the same
        // call, or the player could eat something already handed back.
        stage.Pool.Release(meat);

        Assert.Empty(stage.Food.Offers);
    }

    [Fact]
    public void SpawnedFoodEatenWithoutAnAnimalGoesStraightBack()
    {
        using var stage = new BotStage();
        var meat = stage.Pool.Acquire("Meat", new Vector3(0.5f, 0, 0), Quaternion.Identity)!;
        stage.H.Frames(2);

        stage.Food.PickUp();

        // Unlike a wolf, the meat has no animal behind it, so the item itself is what returns to
        // the pool, at once.
        Assert.False(meat.ActiveSelf);
        Assert.Equal(1, stage.Registry.moneyData.Food);
    }

    [Fact]
    public void FoodRefusedInTheAirPaysNothingAndIsOfferedAgainOnTheNextTouch()
    {
        using var stage = new BotStage();
        // Stands in as the player's body 300 units up, while the player's own transform stays on
        // the ground beside the meat. That way the meat is touched although the player counts as
        // airborne.
        var flier = new GameObject("Animal");
        flier.Transform.Position = new Vector3(0, 300, 0);
        flier.AddComponent<Rigidbody>();
        var animal = flier.AddComponent<Hearth.Locomotion.AnimalController>();
        WorldPlayer.Set(stage.Player, stage.Player.Transform, animal);
        // Falling for half a second is what makes the controller report a jump, as the next check
        // confirms.
        stage.H.Seconds(0.5f);
        Assert.True(animal.IsJumping);
        var meat = stage.Pool.Acquire("Meat", new Vector3(0.5f, 0, 0), Quaternion.Identity)!;
        stage.H.Frames(2);
        int xp = stage.PlayerRecord.Xp;
        stage.Player.health = 50f;

        stage.Food.Eat();

        Assert.Equal(50f, stage.Player.health);
        Assert.Equal(xp, stage.PlayerRecord.Xp);
        Assert.True(meat.ActiveSelf);
        // The refusal drops the offer but leaves the meat lying there, so something has to bring
        // the offer back.
        Assert.False(stage.Food.HasOffer);

        // Leaving and coming back makes a new touch, which offers the same meat again.
        stage.MovePlayer(new Vector3(20, 0, 0));
        stage.H.Frames(2);
        stage.MovePlayer(Vector3.Zero);
        stage.H.Frames(2);
        Assert.True(stage.Food.HasOffer);
    }

    [Fact]
    public void ACoinPaysOnceEvenWhenTwoPlayerCollidersTouchIt()
    {
        using var stage = new BotStage();
        // A second trigger tagged as the player. With a radius of 0.6 it also reaches the coin at
        // 0.3, so two touches arrive for one coin.
        var second = new GameObject("PlayerTrigger") { Tag = "Player" };
        second.Transform.SetParent(stage.Player.Transform);
        var c = second.AddComponent<SphereCollider>();
        c.Radius = 0.6f;
        c.IsTrigger = true;
        int money = stage.Registry.moneyData.Money;

        var coin = stage.Pool.Acquire("BigCoin", new Vector3(0.3f, 0, 0), Quaternion.Identity)!;
        stage.H.Frames(3);

        // One payment is 5; a gain of 10 would mean both colliders were paid.
        Assert.Equal(money + 5, stage.Registry.moneyData.Money);
        Assert.False(coin.ActiveSelf);
    }
}
