/*
 * Tests the player's two attacks and the damager that picks their targets, using Dummy creatures
 * placed in a PlayerWorld and recording what hits them. A bite opens a trigger volume for a short
 * time, while a fireball flies at the damager's best target, or straight ahead without one, and
 * hurts what is near its blast. Hits are also followed through the session's EnemyAttacked event
 * and, for bites, the player's Attacked event. Each test gives the simulation a few frames first
 * where the damager must notice the dummies or a ball must appear.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Vantorin.Game;
using Vantorin.Skills;

namespace Orvessa.Tests.Character;

public sealed class DamageTests
{
    // Ahead of the dragon's jaws: it faces +Z from the origin.
    private static readonly Vector3 InFront = new(0f, 1.2f, 3.6f);

    [Fact]
    public void EachBiteHitsATargetInReachOnceAndIsReportedAsAnAttack()
    {
        Dummy target = null!;
        using var w = PlayerWorld.Flat(extra: _ => target = Dummy.Place(InFront));
        w.Stats.Damage = 3f;
        var reported = new List<IDamagable>();
        var attacked = new List<IDamagable>();
        w.Session.EnemyAttacked += reported.Add;
        w.Player.Info.Attacked += attacked.Add;

        w.H.Tap(Key.J);
        w.H.Seconds(1f);
        // The bite volume stays open over many frames, yet one bite may hurt a target only once.
        Assert.Equal([3f], target.hits);
        Assert.Equal([target], reported);
        Assert.Equal([target], attacked);

        // The left button is held for a single frame, and must give one more bite just like the
        // key.
        w.H.Input.SetMouseButton(MouseButton.Left, true);
        w.H.Frame();
        w.H.Input.SetMouseButton(MouseButton.Left, false);
        w.H.Seconds(1f);
        Assert.Equal([3f, 3f], target.hits);
        Assert.Equal(2, attacked.Count);
    }

    [Fact]
    public void ABiteOutOfReachHitsNothingAndTheVolumeIsOffBetweenBites()
    {
        Dummy target = null!;
        using var w = PlayerWorld.Flat(extra: _ => target = Dummy.Place(new Vector3(0f, 1f, 9f)));
        var bite = w.Player.Info.damagerTrigger!;
        Assert.False(bite.IsOn);
        w.H.Tap(Key.J);
        w.H.Seconds(1f);
        Assert.Empty(target.hits);
        Assert.False(bite.IsOn);
        // Proves that the volume did open during the bite, so the empty hit list is due to the
        // distance and not to a bite that never happened.
        Assert.True(bite.ActiveSeconds > 0.2f);
    }

    [Fact]
    public void TheFireballFliesAtTheChosenTargetAndItsBlastHurtsEverythingNearOnce()
    {
        Dummy aim = null!, near = null!, far = null!;
        using var w = PlayerWorld.Flat(extra: _ =>
        {
            aim = Dummy.Place(new Vector3(2f, 1f, 14f));
            aim.priority = DamagablePriority.High;
            // About 1.8 from the aim, this one is caught by the blast although its priority keeps
            // it from being chosen. The far dummy is about 15 from the aim and must stay unhurt.
            near = Dummy.Place(new Vector3(3.5f, 1f, 15f));
            near.priority = DamagablePriority.No;
            far = Dummy.Place(new Vector3(-12f, 1f, 20f));
        });
        // The element decides which explosion appears, hence the name looked up below.
        w.Data.Registry.skillData.GetPlayerStats()!.element = SkillData.Element.Ice;
        w.Stats.Damage = 4f;
        var reported = new List<IDamagable>();
        w.Session.EnemyAttacked += reported.Add;
        // The damager lists what is within its reach; the aim is the highest priority there.
        w.H.Frames(2);
        Assert.Same(aim, w.Player.Damager.GetFirstDamagableWithPriority());

        w.H.Tap(Key.K);
        w.H.Frames(3);
        var ball = EngineObject.FindObjectOfType<Fireball>();
        Assert.NotNull(ball);
        Assert.Same(w.Player.Carrier, ball!.owner);
        w.H.Seconds(1.5f);

        Assert.True(ball.HasExploded);
        Assert.Equal([4f], aim.hits);
        Assert.Equal([4f], near.hits);
        Assert.Empty(far.hits);
        Assert.Equal(2, reported.Count);
        // The one who breathed the fireball takes no damage from it.
        Assert.Equal(20f, w.Stats.health);
        Assert.NotNull(GameObject.Find("Explosion.Ice(Clone)"));
        w.H.Seconds(2.5f);
        // The explosion has to clear itself away, or each fireball would leave an object behind.
        Assert.Null(GameObject.Find("Explosion.Ice(Clone)"));
    }

    [Fact]
    public void AFireballWithoutATargetFliesStraightAheadAndBurnsOutAtTheEndOfItsLife()
    {
        using var w = PlayerWorld.Flat();
        w.H.Tap(Key.K);
        w.H.Frames(3);
        var ball = EngineObject.FindObjectOfType<Fireball>()!;
        var start = ball.Transform.Position;
        w.H.Seconds(0.5f);
        var moved = ball.Transform.Position - start;
        // More than 5 units in half a second means a speed above 10 per second along +Z, with
        // hardly any drift sideways.
        Assert.True(moved.Z > 5f && MathF.Abs(moved.X) < 0.5f, $"moved {moved}");
        // Together with the half second above this outlasts the ball's life. It is then switched
        // off without an explosion.
        w.H.Seconds(ball.life);
        Assert.False(ball.GameObject.ActiveInHierarchy);
        Assert.False(ball.HasExploded);
    }

    [Fact]
    public void ABurntOutFireballIsBreathedAgainFromTheJawsAtItsFirstSpeed()
    {
        using var w = PlayerWorld.Flat();
        w.H.Tap(Key.K);
        w.H.Frames(3);
        var first = EngineObject.FindObjectOfType<Fireball>()!;
        var start = first.Transform.Position;
        w.H.Seconds(0.5f);
        var firstFlight = first.Transform.Position - start;
        w.H.Seconds(first.life);

        w.H.Tap(Key.K);
        w.H.Frames(3);
        var again = EngineObject.FindObjectOfType<Fireball>()!;
        // The same instance comes back, so whatever the first flight changed must be reset: the
        // exploded flag, the position and the speed.
        Assert.Same(first, again);
        Assert.False(again.HasExploded);
        Assert.True(Vector3.Distance(start, again.Transform.Position) < 3f, $"breathed at {again.Transform.Position}, first at {start}");
        var from = again.Transform.Position;
        w.H.Seconds(0.5f);
        // Both flights last half a second, so equal lengths within 0.5 mean equal speeds; leftover
        // velocity from the first flight would show here.
        Assert.Equal(firstFlight.Length(), (again.Transform.Position - from).Length(), 0.5f);
    }

    [Fact]
    public void TheDamagerPrefersHighThenMiddleThenLowAndForgetsWhatLeaves()
    {
        Dummy middle = null!, high = null!, low = null!;
        using var w = PlayerWorld.Flat(extra: _ =>
        {
            middle = Dummy.Place(new Vector3(-1.5f, 1f, 3f));
            high = Dummy.Place(new Vector3(1.5f, 1f, 3f));
            high.priority = DamagablePriority.High;
            low = Dummy.Place(new Vector3(0f, 1f, 5f));
            low.priority = DamagablePriority.Low;
            // A second collider of the same target is listed a second time.
            var second = low.GameObject.AddComponent<Hearth.Simulation.SphereCollider>();
            second.Radius = 0.4f;
            second.Center = new Vector3(0f, 0.9f, 0f);
        });
        w.H.Frames(2);
        var damager = w.Player.Damager;
        Assert.Same(high, damager.GetFirstDamagableWithPriority());
        // A target without health is passed over although it is still in reach, so the choice
        // falls to the next priority.
        high.health = 0f;
        Assert.Same(middle, damager.GetFirstDamagableWithPriority());
        middle.GameObject.SetActive(false);
        Assert.Same(low, damager.GetFirstDamagableWithPriority());
        // One entry per collider: the list holds low twice, and leaving reach must remove both.
        Assert.Equal(2, damager.damagables.Count(d => d == low));

        // The own controller's attack: the first living entry in order.
        damager.Attack(w.Stats, 2f);
        // Low has two entries but takes one hit of 2, because the attack stops at the first living
        // entry.
        Assert.Equal([2f], low.hits);
        low.health = 0f;
        damager.Attack(w.Stats, 2f);
        // Attacking also clears out dead entries, both of them here.
        Assert.Empty(damager.damagables);

        // Alive again but 40 units away, it must not be picked up; the frames below let the
        // physics register that it has left.
        low.health = 10f;
        low.Transform.Position = new Vector3(0f, 1f, 40f);
        w.H.Frames(3);
        Assert.Null(damager.GetFirstDamagableWithPriority());
    }
}
