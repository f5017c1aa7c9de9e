/*
 * Plays quests through the real controller, screens and givers of a QuestPlay world. A quest
 * starts either from a giver's proposal that the player accepts, or by calling StartQuest directly
 * when the proposal is not the point. From there the tests drive it to a win, a loss, a death or a
 * refusal, and check that the reward, the quest objects, the givers, the map, the arrow and the
 * paused time end up as they should. Moves are done by teleporting the player, so touches happen
 * without walking there.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Vantorin.Data.Levels;
using Vantorin.Game;

namespace Orvessa.Tests.Levels;

public sealed class QuestFlowTests
{
    [Fact]
    public void EveryQuestOfTheCatalogueThatRunsIsPlayedToAWinAndPays()
    {
        using var play = new QuestPlay();
        var controller = play.Controller;
        var skipped = new List<Level>();
        int finished = 0;
        foreach (var level in play.Levels.levels)
        {
            // Skipped quests are collected and not failed on the spot, so the final check can show
            // all of them together.
            if (!controller.CanRun(level))
            {
                skipped.Add(level);
                continue;
            }

            // Read anew for each quest, since the money carries over from one to the next.
            int money = Vantorin.Data.GameData.Instance!.moneyData.Money;
            controller.StartQuest(level);
            play.Harness.Frames(2);
            play.PlayToWin(level);
            finished++;
            Assert.Equal(finished, play.Levels.finishedLevels);
            // A lower bound, because money gained while playing may come on top of the reward.
            Assert.True(Vantorin.Data.GameData.Instance.moneyData.Money >= money + level.reward, $"'{level.description}' paid too little");

            // Copied before the quest is closed, since the controller's own list may be emptied by
            // the cleanup and the check would then pass on nothing.
            var objects = controller.instantiatedQuestObjects.ToList();
            play.Continue();
            Assert.Null(controller.currentQuest);
            Assert.All(objects, o => Assert.False(o.IsAlive(), $"{o.Name} outlives its quest"));
            Assert.False(play.Session.scoresMultilplier != 0, "scores still count after a destruction quest");
        }

        Assert.Empty(skipped);
        Assert.Equal(play.Levels.Count, finished);
    }

    [Fact]
    public void AGiverProposesTheLeastOfferedQuestAndTheAcceptedOneRunsItsObjectsAndArrow()
    {
        using var play = new QuestPlay();
        var controller = play.Controller;
        var giver = controller.questGivers.First(g => g.GameObject.Name == "QuestGiver Nest");
        var levels = play.Levels.levels;
        // All levels start at 2 and the eggs at 1, which makes the eggs the only least offered
        // quest.
        foreach (var l in levels) l.startedTimes = 2;
        var eggs = levels.First(l => l.description == "quest_1_desc");
        eggs.startedTimes = 1;

        play.Teleport(giver.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.True(play.Screens.IsProposing, "walking into the giver opens the proposal");
        Assert.True(GameTimeController.IsPaused);
        // Making the proposal already counts as an offer, 1 to 2, before the player has accepted
        // anything.
        Assert.Equal(2, eggs.startedTimes);
        Assert.NotNull(play.Screens.giverAvatar!.Texture);

        play.Click(play.Screens.acceptButton!);
        Assert.False(GameTimeController.IsPaused);
        Assert.Same(eggs, controller.currentQuest);
        Assert.True(play.Screens.MissionShown);
        Assert.Equal(UiTexts.T("itemEgg") + ": 0/5", play.Screens.missionText!.Value);
        // The giver in use is switched off, while the others are hidden altogether until the quest
        // ends.
        Assert.False(giver.Active);
        Assert.All(controller.questGivers.Where(g => g != giver), g => Assert.False(g.GameObject.ActiveSelf));
        // Moves well away from the giver, and half a second gives the arrow time to appear and
        // choose a target.
        play.Teleport(play.Stats.Transform.Position + new Vector3(0, 0.5f, 20f));
        play.Harness.Seconds(0.5f);
        Assert.True(controller.questArrow!.IsShown, "the arrow points the way");
        var nearest = controller.questArrow.CurrentTarget!;
        var items = play.Quest<QuestCollectItem>();
        // Distances are measured from the arrow itself, not the player. Comparing distances and
        // not objects also lets two equally near items pass.
        Assert.Equal(items.Min(i => Vector3.Distance(i.Transform.Position, controller.questArrow.arrowTransform!.Position)),
            Vector3.Distance(nearest.Position, controller.questArrow.arrowTransform!.Position), 3);

        // The player's several colliders touch the item together: it counts once.
        play.Teleport(items[0].Transform.Position);
        Assert.Equal(UiTexts.T("itemEgg") + ": 1/5", play.Screens.missionText.Value);
        play.Harness.Seconds(0.5f);
        // A collected item must lose the arrow, otherwise it would keep pointing at a spot with
        // nothing left to fetch.
        Assert.NotSame(items[0].Transform, controller.questArrow.CurrentTarget);
    }

    [Fact]
    public void EveryGiverAndTheRunningQuestsTargetsAreOnTheMap()
    {
        using var play = new QuestPlay();
        play.Harness.Frames(2);
        // Markers are matched by the transform they follow, so a marker at the right place but
        // tied to another object would not count.
        var giverMarkers = Vantorin.Map.MapObject.All.Where(m => m.kind == Vantorin.Map.MapMarkerKind.QuestGiver).Select(m => m.target).ToList();
        Assert.All(play.Controller.questGivers, g => Assert.Contains(g.Transform, giverMarkers));

        var giver = play.Controller.questGivers.First(g => g.GameObject.Name == "QuestGiver Nest");
        play.Teleport(giver.Transform.Position + new Vector3(0, 0.5f, 0));
        play.Click(play.Screens.acceptButton!);
        play.Harness.Frames(2);
        // Quest targets appear on the map only after acceptance has created the quest's objects,
        // hence the frames just before.
        Assert.Contains(Vantorin.Map.MapObject.All, m => m.kind == Vantorin.Map.MapMarkerKind.QuestTarget);
    }

    [Fact]
    public void ANewPlayerSeesAGiverAheadAtTheStartAndWalkingIntoItOffersAQuest()
    {
        using var play = new QuestPlay();
        var giver = play.Controller.questGivers.First(g => g.GameObject.Name == "QuestGiver Nest");
        var start = play.Stats.Transform.Position;
        Assert.InRange(Vector3.Distance(start, giver.Transform.Position), 10f, 20f);
        // Aims one unit above the giver's origin, nearer to its body than its feet.
        var screen = Hearth.Rendering.Camera.Main!.WorldToScreenPoint(giver.Transform.Position + Vector3.UnitY);
        // A positive Z means the point is in front of the camera. Only the horizontal range is
        // checked, so the height on screen is left open.
        Assert.True(screen.Z > 0 && screen.X > 0 && screen.X < Hearth.Rendering.Camera.Main.PixelWidth, $"the giver is not in view at the start: {screen}");

        play.Teleport(giver.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.True(play.Screens.IsProposing);
        // The Enter key accepts as well as the button does, so a new player can start without the
        // mouse.
        play.Harness.Tap(Key.Enter);
        play.Harness.Frame();
        Assert.NotNull(play.Controller.currentQuest);
        Assert.True(play.Screens.MissionShown);
    }

    [Fact]
    public void TwoWinsInOneFramePayOnceAndALoseWithoutAQuestDoesNothing()
    {
        using var play = new QuestPlay();
        var controller = play.Controller;
        // No quest is running yet, so the loss must be dropped and not open the screen.
        play.Session.LoseQuest();
        play.Harness.Frame();
        Assert.False(play.LoseScreen.IsShown);

        var coins = play.Levels.levels.First(l => l is LevelCollectCoins);
        controller.StartQuest(coins);
        // Taken after the start and before the first win, so the difference is the payout alone.
        int money = Vantorin.Data.GameData.Instance!.moneyData.Money;
        play.Session.LevelFinished();
        // The first call already ended the quest. Both this one and the loss after it arrive in
        // the same frame and must find nothing left to finish or lose.
        play.Session.LevelFinished();
        play.Session.LoseQuest();
        Assert.Equal(1, play.Levels.finishedLevels);
        Assert.Equal(money + play.Win.CurrentReward, Vantorin.Data.GameData.Instance.moneyData.Money);
        Assert.False(play.LoseScreen.IsShown);
    }

    [Fact]
    public void ATimedQuestRunOutOfTimeOpensTheLoseScreenAndRestartBeginsAgainFromZero()
    {
        using var play = new QuestPlay();
        var controller = play.Controller;
        var feathers = (LevelCollectItemsTime)play.Levels.levels.First(l => l.description == "quest_4_desc");
        controller.StartQuest(feathers);
        play.Harness.Frames(2);
        // Collects one item first, so that the later return to 0 shows a real reset.
        play.Teleport(play.Quest<QuestCollectItem>()[0].Transform.Position);
        Assert.Equal(1, feathers.currentItems);

        // One second beyond the limit, so the end does not hang on the exact frame.
        play.Harness.Seconds(feathers.time + 1f);
        Assert.True(play.LoseScreen.IsShown, "the lose screen opens when the time is up");
        Assert.Equal(UiTexts.T("quest_4_lose"), play.LoseScreen.loseText!.Value);
        // The quest is already cleared, yet restart is still offered, so the lose side must
        // remember which level was lost.
        Assert.Null(controller.currentQuest);
        Assert.True(play.LoseScreen.restartButton!.GameObject.ActiveSelf);
        Assert.Equal(0, play.Levels.finishedLevels);

        // The buttons grow in while the world stands still.
        play.Harness.Seconds(2f);
        Assert.Equal(1f, play.LoseScreen.restartButton.RectTransform.LocalScale.X, 2);
        // The player still stands where the first feather was. Moving 30 units off keeps a newly
        // placed one from being collected at once, which would spoil the count of 0.
        play.Stats.Transform.Position += new Vector3(0, 0, 30f);
        play.Click(play.LoseScreen.restartButton);
        Assert.Same(feathers, controller.currentQuest);
        Assert.Equal(0, feathers.currentItems);
        // All five items are back, including the one collected before the loss.
        Assert.Equal(5, play.Quest<QuestCollectItem>().Count(i => i.GameObject.ActiveSelf));
        Assert.True(play.Screens.MissionShown);
        Assert.False(GameTimeController.IsPaused);
    }

    [Fact]
    public void DyingDuringAQuestEndsItWithoutTheLoseScreenAndTheGiversOfferAgain()
    {
        using var play = new QuestPlay();
        var controller = play.Controller;
        controller.StartQuest(play.Levels.levels.First(l => l is LevelCollectItemsTime));
        play.Harness.Frames(2);
        Assert.All(controller.questGivers, g => Assert.False(g.GameObject.ActiveSelf));
        // Kept from before the death, because the controller's list cannot be relied on once the
        // quest has been cleaned up.
        var objects = controller.instantiatedQuestObjects.ToList();

        // Sets the health below zero directly, with no hit, so the quest has to react to the death
        // itself.
        play.Stats.Health = -1f;
        play.Harness.Frames(3);
        Assert.Null(controller.currentQuest);
        Assert.False(play.LoseScreen.IsShown);
        Assert.False(play.Screens.MissionShown);
        Assert.All(objects, o => Assert.False(o.IsAlive()));
        // One giver that is both visible and active is enough; one near the player may be held
        // back for a while.
        Assert.Contains(controller.questGivers, g => g.GameObject.ActiveSelf && g.Active);
    }

    [Fact]
    public void AGiverLeftOffBesideTheEndOfAQuestOffersAgainOnceThePlayerWalksAway()
    {
        using var play = new QuestPlay();
        var controller = play.Controller;
        var giver = controller.questGivers.First(g => g.GameObject.Name == "QuestGiver Nest");
        var far = controller.questGivers.First(g => g != giver);
        // Set by hand, since starting the quest directly skips the proposal that would tie it to a
        // giver.
        controller.currentQuestGiver = giver;
        controller.StartQuest(play.Levels.levels.First(l => l is LevelReachPoint));
        // Four units away still counts as beside the giver, so the finished quest must not be
        // followed by a new offer right there.
        play.Teleport(giver.Transform.Position + new Vector3(4f, 0.5f, 0));
        controller.FinishQuest();
        Assert.False(giver.Active);
        Assert.False(giver.questGiverTrigger!.Enabled);
        Assert.True(far.GameObject.ActiveSelf, far.GameObject.Name + " hidden");
        Assert.True(far.Active, far.GameObject.Name + " off");

        play.Harness.Seconds(1f);
        // Waiting alone does not bring the giver back; only distance does, and 14 units are
        // enough.
        Assert.False(giver.Active);
        play.Teleport(giver.Transform.Position + new Vector3(14f, 0.5f, 0));
        play.Harness.Seconds(1f);
        Assert.True(giver.Active);
        Assert.True(giver.questGiverTrigger.Enabled);
    }

    [Fact]
    public void AQuestWhoseTemplateIsMissingIsSkippedWithALogLineAndTheNextIsOffered()
    {
        using var play = new QuestPlay();
        var controller = play.Controller;
        var broken = new LevelReachPoint { description = "broken", levelTemplates = ["NoSuchTemplate"] };
        // The template exists but holds no point to reach, a different reason to skip than a
        // missing template.
        var empty = new LevelReachPoint { description = "no point", levelTemplates = ["QuestEggs"] };
        var good = play.Levels.levels.First(l => l is LevelReachPoint);
        // The two unusable levels come first, so the choice has to pass over both to get to the
        // good one.
        controller.levels = [broken, empty, good];

        Assert.Same(good, controller.ChooseLevel());
        // The second call repeats the choice, and the checks below still expect one log line per
        // bad level, so a skip is reported once and not at every choice.
        Assert.Same(good, controller.ChooseLevel());
        // A skipped level was never offered, so its count stays at 0.
        Assert.Equal(0, broken.startedTimes);
        Assert.Single(play.Harness.LogSink.Lines, l => l.Message.Contains("'broken' skipped: template 'NoSuchTemplate' is missing"));
        Assert.Single(play.Harness.LogSink.Lines, l => l.Message.Contains("'no point' skipped: no point to reach"));
    }

    [Fact]
    public void EscapeDeclinesAProposalWithoutOpeningThePauseScreen()
    {
        using var play = new QuestPlay();
        var giver = play.Controller.questGivers[0];
        play.Teleport(giver.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.True(play.Screens.IsProposing);
        // The same key can open the pause screen, so the proposal has to use the press up before
        // it gets there.
        play.Harness.Tap(Key.Escape);
        play.Harness.Frame();
        Assert.False(play.Screens.IsProposing);
        Assert.False(EngineObject.FindObjectOfType<PauseState>()!.IsShown);
        Assert.False(GameTimeController.IsPaused);
        Assert.Null(play.Controller.currentQuest);
    }

    [Fact]
    public void ARaceHoldsThePlayerForTheCountdownAndCountsOnlyTheDueCheckpointInOrder()
    {
        using var play = new QuestPlay();
        var controller = play.Controller;
        // The timed race is left out so that no running clock takes part in the test.
        var race = play.Levels.levels.First(l => l is LevelRace && l is not LevelRaceTime);
        controller.StartQuest(race);
        play.Harness.Frames(2);
        var track = play.Quest<RaceQuest>().Single();
        Assert.True(track.IsHoldingPlayer);
        play.Harness.Frames(3);
        // Allows up to one unit of drift, but the player has to be on the start while held.
        Assert.True(Vector3.Distance(play.Stats.Transform.Position, track.playerStartPos!.Position) < 1f, "the dragon is not on the start");
        Assert.Single(track.points, p => p.GameObject.ActiveSelf);

        // The full delay is added to the five frames already run, so the hold is certainly over.
        play.Harness.Seconds(RaceQuest.START_DELAY);
        Assert.False(track.IsHoldingPlayer);
        // The second checkpoint is refused while the first is due, then the first is taken once
        // and refused when entered again. The index therefore moves from 0 to 1 and no further,
        // and only then does the second one show.
        Assert.False(track.PlayerEnter(track.points[1]));
        Assert.True(track.PlayerEnter(track.points[0]));
        Assert.False(track.PlayerEnter(track.points[0]));
        Assert.Equal(1, track.currentPlayerPointIndex);
        Assert.True(track.points[1].GameObject.ActiveSelf);
        Assert.False(play.Win.IsShown);
    }
}
