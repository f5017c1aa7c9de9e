/*
 * Runs races from the level catalogue, and a few hand-built race objects, inside the world scene
 * that QuestPlay loads. A typical test picks a level with Race, starts it through the quest
 * controller, steps some frames so the quest objects come alive, and only then reads them with
 * Quest. Game time moves only when the harness is stepped, and Teleport itself steps three frames,
 * which is what lets a trigger fire. The session, the countdown and the effect pool are reached
 * through static properties, so each test builds its own QuestPlay and disposes it at the end.
 */
using System.Numerics;
using Hearth;
using Hearth.Locomotion;
using Vantorin.Data.Levels;
using Hearth.Rendering;
using Hearth.Simulation;
using Vantorin.Content.Quests;
using Vantorin.Game;
using Vantorin.Utils.Pool;

namespace Orvessa.Tests.Levels;

public sealed class RaceTests
{
    /// <summary>
    /// First throws when no race level lists the template, so a name missing from the catalogue
    /// fails the test here, before any quest starts.
    /// </summary>
    private static Level Race(QuestPlay play, string template) =>
        play.Levels.levels.First(l => l is LevelRace && l.levelTemplates.Contains(template));

    [Theory]
    [InlineData("RaceLand")]
    [InlineData("RaceSwim")]
    [InlineData("RaceAir")]
    [InlineData("RaceMountain")]
    public void EveryRaceOfTheCatalogueRunsWithItsTrackAndARivalOnEachStartPlace(string template)
    {
        using var play = new QuestPlay();
        var level = Race(play, template);
        Assert.True(play.Controller.CanRun(level));
        play.Controller.StartQuest(level);
        play.Harness.Frames(2);
        var race = play.Quest<RaceQuest>().Single();
        Assert.True(race.points.Length >= 6, $"{template} has {race.points.Length} checkpoints");
        Assert.True(race.contestants.Length >= 2);
        // Rivals and start places must match in number, because a rival without a place is
        // switched off, as the short race further down shows.
        Assert.Equal(race.contestants.Length, race.contestantPos.Length);
        // The comparison works both ways: RaceSwim must be a RaceSwimQuest, and the other three
        // templates must not be.
        Assert.Equal(template == "RaceSwim", race is RaceSwimQuest);
        // One checkpoint is active at a time. Single proves the count, and the next line proves
        // that it is the first in the array.
        Assert.Single(race.points, p => p.GameObject.ActiveSelf);
        Assert.True(race.points[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void TheStartHoldsEveryoneForThreeSecondsUnderTheCountdownThenTheRivalsRunAndTheLastCheckpointWins()
    {
        using var play = new QuestPlay();
        var level = Race(play, "RaceLand");
        play.Controller.StartQuest(level);
        play.Harness.Frames(5);
        var race = play.Quest<RaceQuest>().Single();
        var input = play.Session.playerInfo!.GetComponent<AnimalInput>()!;
        Assert.False(input.Enabled, "the player is held at the start");
        Assert.True(Vector3.Distance(race.playerStartPos!.Position, play.Stats.Transform.Position) < 1f, "the player stands on the start");
        var countdown = RaceCountdownText.Current!;
        Assert.True(countdown.GameObject.ActiveInHierarchy);
        Assert.Equal("3", countdown.Value);
        // ToArray takes the positions now. A lazy query would read them again at each later
        // comparison and find every distance to be zero.
        var starts = race.contestants.Select(c => c.Transform.Position).ToArray();

        play.Harness.Seconds(1.0f);
        Assert.Equal("2", countdown.Value);
        play.Harness.Seconds(1.0f);
        Assert.Equal("1", countdown.Value);
        Assert.All(race.contestants, (c, i) => Assert.True(Vector3.Distance(starts[i], c.Transform.Position) < 0.3f, "a rival left early"));
        // The waits add up to 1.0 + 1.0 + 1.1 = 3.1 seconds on top of the first five frames, just
        // past the three-second hold.
        play.Harness.Seconds(1.1f);
        Assert.True(input.Enabled, "the player runs at 3 s");
        Assert.Equal(UiTexts.T("startRace"), countdown.Value);
        play.Harness.Seconds(1.0f);
        Assert.False(countdown.GameObject.ActiveInHierarchy);
        // Movement is judged by two limits: under 0.3 units still counts as standing during the
        // hold, and more than 2 units about a second after it counts as running.
        Assert.All(race.contestants, (c, i) => Assert.True(Vector3.Distance(starts[i], c.Transform.Position) > 2f, $"{c.GameObject.Name} does not run"));

        // A checkpoint out of turn does nothing.
        play.Teleport(race.points[2].Transform.Position + Vector3.UnitY);
        // The third checkpoint is still switched off at this point, so standing on it must leave
        // the index at the first one.
        Assert.Equal(0, race.currentPlayerPointIndex);
        for (int i = 0; i < race.points.Length; i++)
        {
            // This has to be checked before the teleport: checkpoint i becomes active when
            // checkpoint i - 1 is passed, and passing it moves the turn on again.
            Assert.True(race.points[i].GameObject.ActiveSelf, $"checkpoint {i} is not the one due");
            play.Teleport(race.points[i].Transform.Position + Vector3.UnitY);
        }

        Assert.True(play.Win.IsShown, "passing the last checkpoint wins");
        // The save is cleared when the play starts, so the count goes from 0 to 1 with this win.
        Assert.Equal(1, play.Levels.finishedLevels);
        // With no rival home yet, the win can only come from the player's own last checkpoint.
        Assert.All(race.contestants, c => Assert.False(c.Finished));
    }

    [Theory]
    [InlineData("RaceLand")]
    [InlineData("RaceSwim")]
    [InlineData("RaceAir")]
    public void APlayerWhoDoesNotRaceLosesWhenTheFirstRivalFinishes(string template)
    {
        using var play = new QuestPlay();
        var level = Race(play, template);
        play.Controller.StartQuest(level);
        play.Harness.Frames(2);
        var race = play.Quest<RaceQuest>().Single();
        // Steps one second at a time for at most 300 game seconds and stops once the lose screen
        // shows. The limit keeps a stuck rival from looping forever; the assertion after the loop
        // then names the template.
        for (int i = 0; i < 300 && !play.LoseScreen.IsShown; i++)
        {
            play.Harness.Seconds(1f);
        }

        Assert.True(play.LoseScreen.IsShown, $"{template}: no rival finished");
        Assert.Equal(UiTexts.T(((LevelRace)level).loseMessage), play.LoseScreen.loseText!.Value);
        // The quest is lost at the first arrival, so exactly one rival may be marked as finished.
        Assert.Single(race.contestants, c => c.Finished);
        Assert.Equal(0, play.Levels.finishedLevels);
    }

    [Fact]
    public void TwoPlayerCollidersEnteringACheckpointTogetherPassItOnce()
    {
        using var play = new QuestPlay();
        play.Controller.StartQuest(Race(play, "RaceLand"));
        // Waits out the start hold, so the checkpoint is touched in a race that is already
        // running.
        play.Harness.Seconds(RaceQuest.START_DELAY + 0.2f);
        var race = play.Quest<RaceQuest>().Single();
        var extra = new GameObject("SecondTouch") { Tag = "Player", Layer = play.Stats.GameObject.Layer };
        // With worldPositionStays false the extra object sits at the player's own origin and moves
        // with it, so one teleport brings both colliders into the checkpoint together.
        extra.Transform.SetParent(play.Stats.Transform, worldPositionStays: false);
        var ball = extra.AddComponent<SphereCollider>();
        ball.IsTrigger = true;
        ball.Radius = 1.6f;

        play.Teleport(race.points[0].Transform.Position + Vector3.UnitY);
        // Counting both touches would give 2 here and would already have used up the second
        // checkpoint.
        Assert.Equal(1, race.currentPlayerPointIndex);
        Assert.True(race.points[1].GameObject.ActiveSelf, "the next checkpoint was skipped");
        // However the touches arrive, a passed checkpoint never counts again.
        Assert.False(race.PlayerEnter(race.points[0]));
        Assert.Equal(1, race.currentPlayerPointIndex);
    }

    /// <summary>
    /// The ways in which a race can end while the player is still held at its start.
    /// </summary>
    public enum StartEnd
    {
        Lost,
        Died,
        Restarted,
    }

    [Theory]
    [InlineData(StartEnd.Lost)]
    [InlineData(StartEnd.Died)]
    [InlineData(StartEnd.Restarted)]
    public void ARaceEndedDuringItsStartGivesThePlayerItsControlsBack(StartEnd end)
    {
        using var play = new QuestPlay();
        var level = Race(play, "RaceSwim");
        play.Controller.StartQuest(level);
        play.Harness.Seconds(1f);
        var input = play.Session.playerInfo!.GetComponent<AnimalInput>()!;
        Assert.False(input.Enabled);
        switch (end)
        {
            case StartEnd.Lost:
                play.Session.LoseQuest();
                break;
            case StartEnd.Died:
                // Only sets the value; the three frames stepped after the switch give the game
                // time to react to the death.
                play.Stats.Health = -1f;
                break;
            case StartEnd.Restarted:
                play.Session.LoseQuest();
                // The restart button belongs to the lose screen, so the race is lost first and the
                // screen gets two seconds to come up.
                play.Harness.Seconds(2f);
                // A fresh copy of the race holds the player for its own start, and only that long.
                play.Click(play.LoseScreen.restartButton!);
                play.Harness.Frames(2);
                Assert.False(input.Enabled);
                // The extra second outlasts the start text, which still shows just after the hold
                // ends; without it the countdown check below would come too early for this case.
                play.Harness.Seconds(RaceQuest.START_DELAY + 1f);
                break;
        }

        play.Harness.Frames(3);
        Assert.True(input.Enabled, "the player is left frozen");
        Assert.False(RaceCountdownText.Current!.GameObject.ActiveInHierarchy, "the countdown stays on screen");
        // A model swap afterwards reaches no race that is gone.
        play.Session.playerInfo.InfoChangeCallbackSignal();
        // A handler left behind by the ended race would get these frames to switch the input off
        // again, which the last assertion would catch.
        play.Harness.Frames(2);
        Assert.True(input.Enabled);
    }

    [Fact]
    public void ARaceWithoutCheckpointsStartsNothingAndARivalWithoutAStartPlaceSitsOut()
    {
        using var play = new QuestPlay();
        var input = play.Session.playerInfo!.GetComponent<AnimalInput>()!;
        var rival = RaceTemplates.Contestant(new(1, 0, Vantorin.Content.Models.Dragon.DragonSex.Male, 4f), RaceTemplates.Kind.Land, "Rival");
        // This object has no RacePoint beneath it. The contestants are assigned after AddComponent
        // but before the next step, in time for the quest to start with them.
        var empty = new GameObject("EmptyRace").AddComponent<RaceQuest>();
        empty.contestants = [rival.GetComponent<RaceContestant>()!];
        // Four seconds is longer than the hold, so a race that had wrongly begun would have
        // released its rival by now.
        play.Harness.Seconds(4f);
        Assert.True(input.Enabled, "an empty race froze the player");
        Assert.False(play.Win.IsShown);
        Assert.False(rival.GetComponent<RaceContestant>()!.started);
        Assert.Contains(play.Harness.LogSink.Lines, l => l.Message.Contains("'EmptyRace' has no checkpoints"));

        var root = new GameObject("ShortRace");
        // Thirty units away keeps the player off the only checkpoint, whose touch would end the
        // race.
        root.Transform.Position = play.Stats.Transform.Position + new Vector3(0, 0, 30f);
        var point = new GameObject("Point");
        point.Transform.SetParent(root.Transform, worldPositionStays: false);
        point.AddComponent<SphereCollider>().IsTrigger = true;
        point.AddComponent<RacePoint>();
        var place = new GameObject("Place");
        place.Transform.Position = play.Stats.Transform.Position + new Vector3(3f, 0, 0);
        var first = RaceTemplates.Contestant(new(2, 0, Vantorin.Content.Models.Dragon.DragonSex.Male, 4f), RaceTemplates.Kind.Land, "First");
        var second = RaceTemplates.Contestant(new(3, 0, Vantorin.Content.Models.Dragon.DragonSex.Male, 4f), RaceTemplates.Kind.Land, "Second");
        var race = root.AddComponent<RaceQuest>();
        race.contestants = [first.GetComponent<RaceContestant>()!, second.GetComponent<RaceContestant>()!];
        // One place for two rivals: the first takes it and the second is switched off. The points
        // array is never assigned here, yet holds one entry after two frames, because the quest
        // collects the RacePoint components beneath it.
        race.contestantPos = [place.Transform];
        play.Harness.Frames(2);
        Assert.True(race.IsRunning);
        Assert.Single(race.points);
        Assert.False(second.ActiveSelf);
        play.Harness.Seconds(3.2f);
        Assert.True(race.contestants[0].started);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObstacleHurtsWithABurstFromThePoolThatGoesBackEvenWhenTheObstacleIsGone(bool destroyAfterEntering)
    {
        using var play = new QuestPlay();
        var pool = ObjectPoolManager.Current!;
        var at = play.Stats.Transform.Position + new Vector3(0, 0, 40f);
        var go = new GameObject("Log") { Layer = GameLayers.Prop };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        var look = Vantorin.Content.Models.ModelCatalog.Build("SpikedLog");
        look.Transform.SetParent(go.Transform, worldPositionStays: false);
        var obstacle = go.AddComponent<RaceObstacle>();
        obstacle.damage = 3f;
        obstacle.fxName = RaceTemplates.HIT_FX;
        obstacle.destroyAfterEntering = destroyAfterEntering;
        obstacle.renderer = look.GetComponentsInChildren<Renderer>();
        play.Harness.Frames(2);

        // Health is read after the set-up frames, and each later check counts from this value: 3
        // less after the first touch, still 3 less after a quick return, then 6 less once rearmed,
        // or 3 if the obstacle is spent.
        float health = play.Stats.Health;
        play.Teleport(at);
        Assert.Equal(health - 3f, play.Stats.Health, 3);
        // One burst has been taken from the pool and is waiting to be given back.
        Assert.Equal(1, pool.PendingReleases);
        Assert.Equal(destroyAfterEntering, obstacle.renderer.All(r => !r.Enabled));

        // Leaves and comes back within a few frames, well inside the rearm time, so the second
        // touch must not hurt.
        play.Teleport(at + new Vector3(0, 0, 12f));
        play.Teleport(at);
        Assert.Equal(health - 3f, play.Stats.Health, 3);
        play.Teleport(at + new Vector3(0, 0, 12f));
        play.Harness.Seconds(RaceObstacle.REARM_SECONDS);
        play.Teleport(at);
        Assert.Equal(health - (destroyAfterEntering ? 3f : 6f), play.Stats.Health, 3);

        // The obstacle goes first and the wait comes after, so the burst's return cannot depend on
        // the obstacle still being there.
        EngineObject.Destroy(go);
        play.Harness.Seconds(RaceObstacle.EFFECT_SECONDS + 0.5f);
        Assert.Equal(0, pool.PendingReleases);
        // Takes as many bursts as the pool was made for and counts those that are not null; one
        // that never came back would leave the count short.
        Assert.Equal(RaceTemplates.HIT_FX_POOL, Enumerable.Range(0, RaceTemplates.HIT_FX_POOL)
            .Select(_ => pool.Acquire(RaceTemplates.HIT_FX, at, Quaternion.Identity)).Count(fx => fx is not null));
    }

    [Fact]
    public void AnEnergyOrbFillsTheEnergyOnceAndLeavesTheTrack()
    {
        using var play = new QuestPlay();
        play.Controller.StartQuest(Race(play, "RaceLand"));
        play.Harness.Seconds(RaceQuest.START_DELAY + 0.2f);
        var orb = play.Quest<RestoreEnergy>()[0];
        // Lowered first, so that the refill shows as a change.
        play.Stats.Energy = 0.5f;
        play.Teleport(orb.Transform.Position);
        Assert.Equal(play.Stats.MaxEnergy, play.Stats.Energy, 3);
        Assert.False(orb.GameObject.ActiveSelf);
    }
}
