/*
 * Plays a fixed series of quests in a window and returns the number of pictures taken, or 0 when a
 * step failed. Run registers the scenes and loads a boot scene, whose Director object carries the
 * Script coroutine and survives later scene loads. Script and the FrameEnded handler meet in the
 * pending variable: the script puts a picture name there, and the handler saves the frame and
 * clears it. Meet, Place, Collect and Continue are the steps the script is built from. The script
 * ends by asking the engine to quit, which lets Run clean up and report.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Raylib;
using Hearth.Raylib.Text;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Data.Levels;
using Vantorin.Game;
using Vantorin.Localization;

namespace Orvessa.Bench.Pictures;

/// <summary>
/// Plays quests in the real window and writes a picture of each step (<c>--size</c>, <c>--language</c>): the giver,
/// the proposal, the arrow, a collect, a kill, a timed quest and an air race won, a timed quest lost with its
/// restart, and the proposal after the scene was loaded again.
/// </summary>
internal static class QuestPictures
{
    public static int Run(string folder, string[] args)
    {
        Directory.CreateDirectory(folder);
        // "1920x1080" becomes 1920 and 1080, used for the window and in the file names. Text that
        // is not a number makes int.Parse throw.
        var size = (RenderDemo.ArgValue(args, "--size") ?? "1280x720").Split('x').Select(int.Parse).ToArray();
        var language = RenderDemo.ArgValue(args, "--language") ?? "English";
        var data = Path.Combine(Path.GetTempPath(), "orvessa-quest-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);

        var backend = new RaylibBackend(new RaylibBackendOptions { Width = size[0], Height = size[1], Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions
        {
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "prefs.json"),
            ResourceRoots = new[] { Pictures.Resources },
        }, backend);
        // Stored before the boot scene creates the localization service.
        engine.Preferences.SetString(LocalizationService.PREFERENCE_KEY, language);
        FontLibrary.Install(backend, Pictures.FontPlans());

        // Holds one name at a time: a second name set before the frame ends would replace the
        // first, which is why Shot waits after setting it.
        string? pending = null;
        var taken = new List<string>();
        // Stays null while all goes well. Any text here makes Run print it and return 0, whatever
        // pictures were already saved.
        string? failure = null;
        engine.FrameEnded += () =>
        {
            if (pending is null)
            {
                return;
            }

            // A pending name of 02-proposal at the default size gives 02-proposal-1280x720.png.
            var path = Path.Combine(folder, $"{pending}-{size[0]}x{size[1]}.png");
            backend.SaveScreenshot(path);
            taken.Add(path);
            pending = null;
        };

        backend.Start(engine);
        engine.Scenes.Register("boot", 0, _ =>
        {
            SaveBootstrap.Build();
            var services = new GameObject("Services");
            services.AddComponent<LocalizationService>();
            services.AddComponent<Vantorin.Settings.StartupSettings>();
            Vantorin.Content.Wiring.AdAssembly.CreateServices();
            var director = new GameObject("Director");
            director.AddComponent<Director>().Run = Script;
            // Loading the game scene would otherwise destroy the director, and the running script
            // with it.
            EngineObject.DontDestroyOnLoad(director);
        });
        engine.Scenes.Register("menu", 1, _ => MenuSceneBuilder.Build());
        engine.Scenes.Register("game", 2, _ => GameSceneBuilder.Build());
        engine.Scenes.LoadImmediate("boot");
        ReturningPlayer.Apply();
        // The number is only a ceiling on frames; the script normally ends the run earlier through
        // RequestQuit.
        engine.Run(20000);
        Directory.Delete(data, recursive: true);
        if (failure is not null)
        {
            Console.Error.WriteLine("quests: " + failure);
            return 0;
        }

        return taken.Count;

        IEnumerator Script(Director d)
        {
            IEnumerator Shot(string name, float wait = 0.5f)
            {
                // Real seconds pass even when the game has set its time scale to 0, so pictures of
                // paused screens do not hang here.
                yield return new WaitRealSeconds(wait);
                pending = name;
                // These yields let the current frame end and be saved before the caller changes
                // what is on screen.
                yield return null;
                yield return null;
            }

            // These lookups run on each call instead of being kept, because the game scene is
            // loaded a second time and kept references would point into the old one.
            GameState Session() => GameState.Instance!;
            QuestController Controller() => (QuestController)Session().questController!;
            QuestGUIController Screens() => EngineObject.FindObjectOfType<QuestGUIController>()!;
            GameStateFinish Win() => EngineObject.FindObjectOfType<GameStateFinish>()!;
            Level Quest(string description) => GameData.Instance!.levelData.levels.First(l => l.description == description);

            IEnumerator Place(Vector3 at, Vector3 look)
            {
                var stats = Session().player!;
                // The dragon is set down slightly above the given point.
                stats.Transform.Position = at + Vector3.UnitY * 0.3f;
                var to = look - at;
                // Atan2 takes X first, so the angle is measured from the Z axis: a target straight
                // along +Z gives 0 degrees and one along +X gives 90.
                stats.Transform.Rotation = MathX.Euler(0, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0);
                // Speed left from before the move would carry the dragon away from its new place.
                if (stats.GetComponent<Hearth.Simulation.Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
                // Gives the game a few frames to notice the new position before the caller reads
                // the result.
                yield return Wait.Frames(4);
            }

            // Makes the quest the least offered one and walks the dragon into the giver.
            IEnumerator Meet(string description)
            {
                // Counts of 0, 2 and 7 become 5, 5 and 7, and the wanted quest is then set to 0,
                // which leaves it alone at the bottom.
                foreach (var l in GameData.Instance!.levelData.levels) l.startedTimes = Math.Max(l.startedTimes, 5);
                Quest(description).startedTimes = 0;
                var giver = Controller().questGivers.First(g => g.GameObject.Name == "QuestGiver Nest");
                var g = giver.Transform.Position;
                // Starts 12 units from the giver on its -Z side, facing it.
                yield return Place(g + new Vector3(0, 0, -12f), g);
                yield return new WaitRealSeconds(1.2f);
                var stats = Session().player!;
                // Each step is 0.4 units closer: step 30 stands on the giver and step 39 is 3.6
                // units past it. The walk stops as soon as the proposal shows.
                for (int i = 0; i < 40 && !Screens().IsProposing; i++)
                {
                    yield return Place(g + new Vector3(0, 0, -12f + i * 0.4f), g);
                }

                yield return SitOutAds();
                // Checked only after the ads are gone, so the result describes the screen the next
                // picture will show.
                if (!Screens().IsProposing)
                {
                    // The ??= keeps the first reason, since later failures often follow from it.
                    failure ??= $"no proposal for {description}: player at {stats.Transform.Position}, giver at {g}, active {giver.Active}";
                    engine.RequestQuit();
                }
            }

            // The proposal and the win screen ask for an interstitial: its break and card are sat out as a player would.
            IEnumerator SitOutAds()
            {
                var breakScreen = EngineObject.FindObjectOfType<Vantorin.Ad.AdBreakScreen>();
                var card = EngineObject.FindObjectOfType<Vantorin.Ad.AdCard>();
                // One frame is given for an ad to appear before the loop tests for it. A missing
                // screen or card counts as not shown, and the frame limit stops an endless wait.
                yield return null;
                for (int i = 0; i < 2000 && (breakScreen is { IsShown: true } || card is { IsShowing: true }); i++)
                {
                    if (card is { CanClose: true }) card.Close();
                    yield return null;
                }
            }

            IEnumerator Collect<T>() where T : Component
            {
                // The list is a snapshot, so items that vanish when collected do not disturb the
                // loop.
                foreach (var item in Controller().instantiatedQuestObjects.SelectMany(o => o.GetComponentsInChildren<T>()).ToList())
                {
                    // The quest can be won before the list is used up, and moving on would only
                    // disturb the win screen.
                    if (Win().IsShown) yield break;
                    yield return Place(item.Transform.Position + new Vector3(0, 0, -0.5f), item.Transform.Position);
                    yield return Wait.Frames(3);
                }
            }

            // Leaves a win screen in the order a player must: ads first, then the level-up window
            // once it can be closed, then the resume button.
            IEnumerator Continue()
            {
                yield return new WaitRealSeconds(3.5f);
                yield return SitOutAds();
                var levelUp = EngineObject.FindObjectOfType<LevelUpMenu>()!;
                for (int i = 0; i < 600 && levelUp.IsShown; i++)
                {
                    if (levelUp.CanClose) levelUp.CloseMenu();
                    yield return null;
                }

                Win().resumeButton!.OnClick.Invoke();
                yield return Wait.Frames(5);
            }

            engine.Scenes.Load("game");
            // The scene is not ready when Load returns, so the script waits until both the player
            // and the quest objects exist.
            yield return new WaitUntil(() => GameState.Instance?.player is not null && GameObject.Find("Quests") is not null);
            yield return new WaitRealSeconds(3f);
            // A very large health keeps attacks from ending the run between pictures.
            Session().player!.MaxHealth = 1e5f;
            Session().player!.Health = 1e5f;
            yield return Shot("01-giver-near-the-nest");

            // A collect quest: proposal, arrow, items, win.
            yield return Meet("quest_1_desc");
            yield return Shot("02-proposal", 0.8f);
            UiEvents.Click(Screens().acceptButton!);
            yield return Wait.Frames(3);
            var eggs = Controller().instantiatedQuestObjects.SelectMany(o => o.GetComponentsInChildren<QuestCollectItem>()).ToList();
            var nest = Session().player!.Transform.Position;
            var nearest = eggs.OrderBy(e => Vector3.Distance(e.Transform.Position, nest)).First().Transform.Position;
            // The look point mirrors the nearest egg through the dragon: with the egg 10 units
            // ahead on +Z it lies 10 units back on -Z. The dragon thus faces away and its target
            // is behind it.
            yield return Place(nest, nest + (nest - nearest));
            yield return Shot("03-accepted-arrow-and-edge-mark", 1.5f);
            // Stands 14 units short of the egg on the line back to the start, so an egg 40 units
            // away is viewed after 26.
            yield return Place(nearest + Vector3.Normalize(nest - nearest) * 14f, nearest);
            yield return Shot("04-following-the-arrow", 1.5f);
            yield return Collect<QuestCollectItem>();
            yield return Shot("05-collect-won", 4.5f);
            // The double reward: the reward card runs to its end and the win pays again.
            int paid = GameData.Instance!.moneyData.Money;
            // Without a reward button both extra pictures are skipped and the script goes on.
            if (EngineObject.FindObjectOfType<Vantorin.Ad.RewardVideoButton>()?.button is { } doubleButton)
            {
                UiEvents.Click(doubleButton);
                yield return Shot("05b-reward-card", 2f);
                yield return Shot("05c-reward-paid", 8f);
                Console.WriteLine($"double reward: coins {paid} -> {GameData.Instance.moneyData.Money}");
            }

            yield return Continue();

            // A kill quest: the wolf leader.
            yield return Meet("quest_22_desc");
            UiEvents.Click(Screens().acceptButton!);
            yield return Wait.Frames(3);
            var leader = Controller().instantiatedQuestObjects.SelectMany(o => o.GetComponentsInChildren<AnimalBot>()).First();
            var near = leader.Transform.Position + new Vector3(0, 0, -14f);
            yield return Place(near, leader.Transform.Position);
            // Half the maximum is dealt first so the target is still standing for its picture; the
            // full amount afterwards is more than what should be left.
            leader.GetHit(Session().player!, leader.MaxHealth * 0.5f);
            yield return Shot("06-kill-target", 0.3f);
            leader.GetHit(Session().player!, leader.MaxHealth);
            // The kill's experience may raise a level first: the player closes that window, then the kill counts.
            var levelUp = EngineObject.FindObjectOfType<LevelUpMenu>()!;
            // Goes on until the win screen is up and the level-up window is closed, as either one
            // alone is not enough for a clear picture.
            for (int i = 0; i < 2000 && (!Win().IsShown || levelUp.IsShown); i++)
            {
                if (levelUp.IsShown && levelUp.CanClose) levelUp.CloseMenu();
                yield return null;
            }

            yield return Shot("07-kill-won", 4.5f);
            yield return Continue();

            // A timed quest, won.
            yield return Meet("quest_4_desc");
            UiEvents.Click(Screens().acceptButton!);
            yield return Wait.Frames(3);
            var feathers = Controller().instantiatedQuestObjects.SelectMany(o => o.GetComponentsInChildren<QuestCollectItem>()).ToList();
            // Stops 9 units short of the first feather, so the countdown is pictured before
            // anything is collected.
            yield return Place(feathers[0].Transform.Position + new Vector3(0, 0, -9f), feathers[0].Transform.Position);
            yield return Shot("08-timed-countdown", 1.2f);
            yield return Collect<QuestCollectItem>();
            yield return Shot("09-timed-won", 4.5f);
            yield return Continue();

            // An air race: the 3-2-1, then the rings.
            yield return Meet("quest_18_desc");
            UiEvents.Click(Screens().acceptButton!);
            yield return new WaitRealSeconds(1.2f);
            // Set directly instead of through Shot, because the long wait that follows already
            // gives the handler time to save it.
            pending = "10a-race-countdown";
            yield return new WaitRealSeconds(3.5f);
            // Inactive rings are included, as a search of active objects alone could miss rings
            // that are not switched on yet.
            var rings = Controller().instantiatedQuestObjects.SelectMany(o => o.GetComponentsInChildren<RacePoint>(includeInactive: true)).ToList();
            yield return Place(rings[0].Transform.Position + new Vector3(0, 2.5f, -16f), rings[0].Transform.Position);
            yield return Shot("10b-race-ring", 0.8f);
            // Visits the rings in list order, at the same 2.5 units of height used for the
            // picture.
            foreach (var ring in rings)
            {
                yield return Place(ring.Transform.Position + new Vector3(0, 2.5f, 0), ring.Transform.Position);
            }

            yield return Shot("10c-race-won", 4.5f);
            yield return Continue();

            // A timed quest, lost: the world runs fast until the countdown ends.
            yield return Meet("quest_24_desc");
            UiEvents.Click(Screens().acceptButton!);
            yield return Wait.Frames(3);
            // Twelve times speed turns a 60-second countdown into about 5 real seconds.
            Time.TimeScale = 12f;
            var lose = EngineObject.FindObjectOfType<QuestLoseGUIController>()!;
            for (int i = 0; i < 20000 && !lose.IsShown; i++)
            {
                // Levels reached on the way reset the maxima: the dragon is kept alive by hand.
                Session().player!.MaxHealth = 1e5f;
                Session().player!.Health = 1e5f;
                yield return null;
            }

            // If the game paused itself for the lose screen, the scale goes to 0 so the pause
            // holds; otherwise normal speed returns.
            Time.TimeScale = GameTimeController.IsPaused ? 0f : 1f;
            yield return Shot("10-timed-lost", 2.5f);
            UiEvents.Click(lose.restartButton!);
            yield return Wait.Frames(3);
            yield return Shot("11-restarted", 1.2f);

            // The scene again, as after the game-over screen's restart: the finished count stays.
            engine.Scenes.Load("game");
            // Lets the old scene go first, since its player and quest objects would satisfy the
            // wait below at once.
            yield return Wait.Frames(5);
            yield return new WaitUntil(() => GameState.Instance?.player is not null && GameObject.Find("Quests") is not null);
            yield return new WaitRealSeconds(3f);
            // Four quests were won above: the egg, kill, feather and ring ones. The lost one does
            // not count.
            if (GameData.Instance!.levelData.finishedLevels != 4) failure = "finished " + GameData.Instance.levelData.finishedLevels;
            yield return Meet("quest_6_desc");
            yield return Shot("12-after-restart-proposal", 0.8f);
            engine.RequestQuit();
        }
    }
}
