/*
 * Checks how people walk along linked points, how they react to being hit, and how the path
 * controller places them. The first class builds paths by hand and gives each Human its starting
 * point, so walking, fleeing, pursuit and death are tested without spawning. The second builds two
 * trigger groups of points and calls the controller's Spawn directly to see which point it picks.
 * Both run on a BotStage, whose harness moves time forward and whose pool hands out the people.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Simulation;

using Vantorin.Game;
using Vantorin.Utils.PathPoints;

namespace Orvessa.Tests.Bots;

public sealed class HumanTests
{
    /// <summary>Points along +X from <paramref name="start"/>, <paramref name="step"/> apart, linked as an open path.</summary>
    private static List<Point> Line(Vector3 start, int count, float step, bool loop = false)
    {
        var points = new List<Point>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("P" + i);
            go.Transform.Position = start + new Vector3(i * step, 0, 0);
            points.Add(go.AddComponent<Point>());
        }

        // Linking comes last because it needs the full list. Without a loop the two end points
        // stay unconnected to each other, which is what forces a walker to turn round.
        Point.Link(points, loop);
        return points;
    }

    /// <summary>
    /// Sets the target by hand, as a controller would; the human has no controller unless the test
    /// assigns one.
    /// </summary>
    private static Human Walker(BotStage stage, string kind, Point at)
    {
        var human = stage.Take<Human>(kind, at.Transform.Position);
        human.target = at;
        return human;
    }

    [Fact]
    public void AVillagerWalksItsPathPointByPointAndTurnsRoundAtTheEnd()
    {
        using var stage = new BotStage();
        stage.MovePlayer(new Vector3(0, 0, -150));
        // Gives points at x = 0, 5, 10 and 15, all at z = 20.
        var path = Line(new Vector3(0, 0, 20), 4, 5f);
        var human = Walker(stage, "Villager", path[0]);
        var targets = new List<Point>();
        // Samples the target every 0.1 s for 40 s and drops repeats in a row, so the list reads as
        // the order in which points were headed for.
        for (int i = 0; i < 40 * 10; i++)
        {
            stage.H.Seconds(0.1f);
            if (human.target is { } t && (targets.Count == 0 || targets[^1] != t))
            {
                targets.Add(t);
            }
        }

        // IndexOf gives -1 when the end was never a target, which the check above zero rejects.
        // Finding path[2] after the end point then proves the way back.
        int end = targets.IndexOf(path[3]);
        Assert.True(end > 0, $"never reached the end: {string.Join(",", targets.Select(p => p.GameObject.Name))}");
        Assert.Contains(path[2], targets.Skip(end + 1));
        Assert.True(Vector3.Distance(human.Position, path[0].Transform.Position) < 20f);
    }

    [Fact]
    public void AWalkerOnAPointWithoutNeighboursStaysWhereItIs()
    {
        using var stage = new BotStage();
        stage.MovePlayer(new Vector3(0, 0, -150));
        // A single point has nothing to link to, so the walker has no next target.
        var lone = Line(new Vector3(10, 0, 10), 1, 0f)[0];
        var human = Walker(stage, "Merchant", lone);
        stage.H.Seconds(3f);

        Assert.Same(lone, human.target);
        Assert.True(Vector3.Distance(human.Position, lone.Transform.Position) < 1f);
    }

    [Theory]
    [InlineData(13f, true)]
    [InlineData(15f, false)]
    public void ACowardRunsItsPathAtTripleSpeedOnlyWhileItsAttackerIsWithinReach(float distance, bool runs)
    {
        using var stage = new BotStage();
        var path = Line(new Vector3(40, 0, 0), 6, 6f, loop: true);
        var human = Walker(stage, "Villager", path[0]);
        stage.H.Frame();
        // Normal speed is read before the hit, as the base for the triple-speed check.
        float walk = human.speed;

        // The two cases bracket the reach: at 13 units the attacker is kept as enemy and the speed
        // triples, at 15 there is no enemy and the speed stays normal.
        stage.MovePlayer(human.Position + new Vector3(0, 0, distance));
        human.GetHit(stage.Player, 0.1f);
        stage.H.Frames(2);

        var agent = human.GetComponent<NavMeshAgent>()!;
        Assert.Equal(runs ? 3f * walk : walk, agent.Speed);
        Assert.Equal(runs, human.Enemy is not null);
        // Holds in both cases: a fleeing coward stays in Move and only its speed and enemy tell
        // the difference.
        Assert.Equal(Human.State.Move, human.CurrentState);
    }

    [Fact]
    public void AGuardPursuesAndStrikesItsAttackerThenGivesUpTenSecondsAfterItGotAway()
    {
        using var stage = new BotStage();
        var path = Line(new Vector3(10, 0, 0), 5, 6f, loop: true);
        var guard = Walker(stage, "Guard", path[0]);
        stage.H.Frame();
        // Eight units away, so the guard has to run up before it can strike.
        stage.MovePlayer(guard.Position + new Vector3(0, 0, 8));
        guard.GetHit(stage.Player, 1f);
        stage.H.Frames(2);

        Assert.Equal(Human.State.Pursue, guard.CurrentState);
        Assert.Equal(2f * guard.speed, guard.GetComponent<NavMeshAgent>()!.Speed);
        stage.H.Seconds(5f);
        Assert.Contains(stage.Player.bites, b => ReferenceEquals(b.From, guard));

        stage.MovePlayer(new Vector3(-120, 0, 0));
        // By now about 10.5 s have passed since the hit, but only 5.5 s since the player left, so
        // the guard's ten seconds are not counted from the escape.
        stage.H.Seconds(5.5f);
        Assert.Null(guard.Enemy);
        stage.H.Seconds(2f);
        Assert.Equal(Human.State.Move, guard.CurrentState);
    }

    [Fact]
    public void AGuardHitFromAfarForgetsItsAttackerTooAndTheTimerStartsAfreshInEachLife()
    {
        using var stage = new BotStage();
        var path = Line(new Vector3(10, 0, 0), 5, 6f, loop: true);
        var guard = Walker(stage, "Guard", path[0]);
        stage.H.Frame();
        stage.MovePlayer(guard.Position + new Vector3(0, 0, 10));
        guard.GetHit(stage.Player, 1f);
        stage.H.Frames(2);
        // The give-up timer is already running two frames after the hit, while the guard still
        // pursues.
        Assert.True(guard.GivingUp);

        // Handed back mid-pursuit: the next life must start its own give-up timer.
        stage.Pool.Release(guard.GameObject);
        // The pool may hand back the very object just released, so a timer left from its former
        // life would show here.
        guard = Walker(stage, "Guard", path[1]);
        stage.H.Frame();
        Assert.False(guard.GivingUp);

        // The attacker is 60 units off when it hits, so the timer must start even though the guard
        // never gets near it.
        stage.MovePlayer(guard.Position + new Vector3(0, 0, 60));
        guard.GetHit(stage.Player, 1f);
        // Together with the extra second below this brackets ten seconds: still an enemy at 9.5 s,
        // forgotten by 10.5 s.
        stage.H.Seconds(9.5f);
        Assert.NotNull(guard.Enemy);
        stage.H.Seconds(1f);
        Assert.Null(guard.Enemy);
    }

    [Fact]
    public void AVillagerDiesOnTheThirdHitPaysOnceAndGoesBackToItsControllerFiveSecondsLater()
    {
        PathController? controller = null;
        // The build callback fills the captured variable while the stage is being built, so the
        // controller exists before the villager is taken.
        using var stage = new BotStage(build: _ => controller = new GameObject("Paths").AddComponent<PathController>());
        var kills = new List<string>();
        var scores = new List<int>();
        stage.Session.BotKill += kills.Add;
        stage.Session.ScoresChanged += scores.Add;
        var path = Line(new Vector3(30, 0, 0), 3, 6f, loop: true);
        var human = Walker(stage, "Villager", path[0]);
        human.controller = controller;
        stage.H.Frame();
        int xp = stage.PlayerRecord.Xp;

        // The third hit kills and the fourth lands on a dead villager; one kill and one score of
        // 15 show that it pays nothing more.
        for (int i = 0; i < 4; i++)
        {
            human.GetHit(stage.Player, 1f);
        }

        Assert.Equal(["Villager"], kills);
        Assert.Equal([15], scores);
        // A villager pays score but no experience.
        Assert.Equal(xp, stage.PlayerRecord.Xp);
        Assert.Equal(Human.State.Death, human.CurrentState);
        // Brackets the five seconds: still lying there at 4.8 s, gone at 5.2 s.
        stage.H.Seconds(4.8f);
        Assert.True(human.GameObject.ActiveSelf);
        stage.H.Seconds(0.4f);
        Assert.False(human.GameObject.ActiveSelf);
    }

    [Fact]
    public void AboutHalfThePeopleWalkTheirPathBackwards()
    {
        using var stage = new BotStage();
        var path = Line(new Vector3(30, 0, 0), 3, 6f, loop: true);
        int forward = 0;
        for (int i = 0; i < 200; i++)
        {
            var human = Walker(stage, "Villager", path[0]);
            if (human.Direction == Human.MoveDirection.Forward)
            {
                forward++;
            }

            // Released in every round, so only one villager is out at a time.
            stage.Pool.Release(human.GameObject);
        }

        // With even odds 200 draws average 100 with a standard deviation of about 7, so these
        // bounds lie over four deviations out and a chance failure is very rare.
        Assert.InRange(forward, 70, 130);
    }
}

public sealed class PathControllerTests
{
    /// <summary>
    /// Builds a near group at x = 30 and a far one at x = -90; emptyNear leaves the near group
    /// without points. The caller must dispose the returned stage.
    /// </summary>
    private static (BotStage Stage, PathController Controller, PathPointSpawner Near, PathPointSpawner Far) Stage(bool emptyNear = false)
    {
        PathController? controller = null;
        PathPointSpawner? near = null, far = null;
        var stage = new BotStage(build: s =>
        {
            near = Group("Near", new Vector3(30, 0, 0), emptyNear ? 0 : 3);
            far = Group("Far", new Vector3(-90, 0, 0), 3);
            controller = new GameObject("Paths").AddComponent<PathController>();
            controller.movingObjectNames = ["Villager"];
            controller.maxObjectCount = 10;
            // So long that timed spawning stays out of the way and the people placed come from the
            // tests' own Spawn calls.
            controller.spawnTime = 1000f;
            controller.spawnMinRadius = 0f;
            controller.spawnMaxRadius = 5f;
            controller.spawnDestroyRadius = 150f;
            // Points of a group lie 12 units apart, so a walker on one point blocks that point but
            // not its neighbours.
            controller.dontSpawnIfCloserThen = 8f;
            controller.carLayerMask = GameLayers.Mask(GameLayers.Human);
            controller.raycastMask = GameLayers.Mask(GameLayers.Ground);
            controller.spawners = [near!, far!];
        });
        return (stage, controller!, near!, far!);
    }

    /// <summary>
    /// Makes a 40-unit trigger box with its points as children at local x = -12, 0 and 12. For the
    /// near group that means world x = 18, 30 and 42.
    /// </summary>
    private static PathPointSpawner Group(string name, Vector3 at, int points)
    {
        var go = new GameObject(name) { Layer = Layers.IgnoreRaycast };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(40, 40, 40);
        var list = new List<Point>();
        for (int i = 0; i < points; i++)
        {
            var p = new GameObject($"{name}{i}");
            p.Transform.SetParent(go.Transform, false);
            p.Transform.LocalPosition = new Vector3(i * 12f - 12f, 0, 0);
            list.Add(p.AddComponent<Point>());
        }

        Point.Link(list, loop: true);
        return go.AddComponent<PathPointSpawner>();
    }

    /// <summary>
    /// Finds the group a walker was placed in through the parent of its target point; gives null
    /// when a link in that chain is missing.
    /// </summary>
    private static PathPointSpawner? FarOf(MovingObject? walker) => walker?.target?.Transform.Parent?.GameObject.GetComponent<PathPointSpawner>();

    [Fact]
    public void NobodyIsPlacedWhileThePlayerIsOutsideEveryGroup()
    {
        var (stage, controller, near, _) = Stage();
        using var _ = stage;
        stage.MovePlayer(new Vector3(0, 0, 150));
        stage.H.Frames(3);

        Assert.False(near.activeSpawner);
        Assert.Null(controller.Spawn("Villager"));
    }

    [Fact]
    public void AWalkerIsPlacedOnTheNearestPointOfTheNearestActiveGroupAndNotBesideAnother()
    {
        var (stage, controller, near, far) = Stage();
        using var _ = stage;
        stage.MovePlayer(new Vector3(40, 0, 0));
        stage.H.Frames(3);
        Assert.True(near.activeSpawner);
        // Forced on so that both groups are active and only distance can decide between them.
        far.activeSpawner = true;

        var first = controller.Spawn("Villager")!;
        Assert.NotNull(first);
        // The player is at x = 40, so the point at 42 wins over the one at 30.
        Assert.Same(near.Nearest(new Vector3(40, 0, 0)), first.target);
        var onPoint = first.target!.Transform.Position - first.Transform.Position;
        // Only the ground plane is compared, since the walker's height may differ from the
        // point's.
        Assert.True(new Vector2(onPoint.X, onPoint.Z).Length() < 0.1f, $"placed {onPoint} off its point");
        Assert.Same(controller, first.controller);

        stage.H.Frames(2);
        // The nearest point is still taken by the first walker, closer than the 8 units allowed,
        // so nobody is placed.
        Assert.Null(controller.Spawn("Villager"));
        Assert.Single(controller.SpawnedObjects);
    }

    [Fact]
    public void AGroupWithoutPointsAndAPointWithoutItsComponentArePassedOver()
    {
        var (stage, controller, near, far) = Stage(emptyNear: true);
        using var _ = stage;
        stage.MovePlayer(new Vector3(30, 0, 0));
        stage.H.Frame();
        near.activeSpawner = true;
        far.activeSpawner = false;
        Assert.Null(controller.Spawn("Villager"));

        // The empty group nearer the spot is passed over for one with points.
        far.activeSpawner = true;
        Assert.Same(far, FarOf(controller.Spawn("Villager")));
        // Clears the walker just placed, which could otherwise block the next one.
        controller.ReturnInPullAllBots();

        // A bare transform in the list is skipped for the real points beside it.
        var bare = new GameObject("Bare").Transform;
        bare.Position = new Vector3(31, 0, 0);
        // The bare transform at x = 31 is nearest to the player but has no Point, so the borrowed
        // far point is the only usable entry in this list.
        near.objects = [bare, far.objects[0]];
        var walker = controller.Spawn("Villager");
        Assert.NotNull(walker);
        Assert.Same(far.objects[0]!.GetComponent<Point>(), walker!.target);
    }
}
