/*
 * Stages two races in a window, one won and one lost, and returns the number of pictures taken, or
 * 0 if a step failed. Run loads a boot scene whose Director object carries the Script coroutine
 * across scene loads. The script puts a picture name in pending, and the FrameEnded handler saves
 * that frame and clears the name. In the land race a RacePilot is steered once per loop pass until
 * the race stops; in the swim race the dragon is left alone and time is sped up until the lose
 * screen shows.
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
/// Races in the real window, a picture of each step: the land race taken from the giver, its countdown, the dragon
/// flying it low over the rivals' heads (steered at the checkpoint due next, as a player does) and the win; then the swim
/// race, in which the dragon stays at the start, lost to the first rival home.
/// </summary>
internal static class RacePictures
{
    public static int Run(string folder, string[] args)
    {
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), "orvessa-race-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions
        {
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "prefs.json"),
            ResourceRoots = new[] { Pictures.Resources },
        }, backend);
        engine.Preferences.SetString(LocalizationService.PREFERENCE_KEY, "English");
        FontLibrary.Install(backend, Pictures.FontPlans());

        // One picture can wait at a time, so Shot yields after setting the name until it has been
        // saved.
        string? pending = null;
        var taken = new List<string>();
        // The first failed step is kept here. The run may go on after it, but the result is then
        // 0.
        string? failure = null;
        engine.FrameEnded += () =>
        {
            if (pending is null)
            {
                return;
            }

            var path = Path.Combine(folder, $"{pending}.png");
            backend.SaveScreenshot(path);
            taken.Add(path);
            pending = null;
        };

        backend.Start(engine);
        // No ad services are created in this boot scene, and the steps below accordingly have no
        // waits for ads.
        engine.Scenes.Register("boot", 0, _ =>
        {
            SaveBootstrap.Build();
            var services = new GameObject("Services");
            services.AddComponent<LocalizationService>();
            services.AddComponent<Vantorin.Settings.StartupSettings>();
            var director = new GameObject("Director");
            director.AddComponent<Director>().Run = Script;
            // Keeps the script running when the game scene replaces this one.
            EngineObject.DontDestroyOnLoad(director);
        });
        engine.Scenes.Register("menu", 1, _ => MenuSceneBuilder.Build());
        engine.Scenes.Register("game", 2, _ => GameSceneBuilder.Build());
        engine.Scenes.LoadImmediate("boot");
        // A ceiling on frames; RequestQuit at the end of the script normally comes first.
        engine.Run(40000);
        Directory.Delete(data, recursive: true);
        if (failure is not null)
        {
            Console.Error.WriteLine("races: " + failure);
            return 0;
        }

        return taken.Count;

        IEnumerator Script(Director d)
        {
            IEnumerator Shot(string name, float wait = 0.5f)
            {
                // Counts real time, so a picture of a paused screen can still be taken.
                yield return new WaitRealSeconds(wait);
                pending = name;
                yield return null;
                yield return null;
            }

            GameState Session() => GameState.Instance!;
            QuestController Controller() => (QuestController)Session().questController!;
            QuestGUIController Screens() => EngineObject.FindObjectOfType<QuestGUIController>()!;
            GameStateFinish Win() => EngineObject.FindObjectOfType<GameStateFinish>()!;
            QuestLoseGUIController Lose() => EngineObject.FindObjectOfType<QuestLoseGUIController>()!;
            // Quests are found here by the name of a template they contain, and First throws if
            // none has it.
            Level Quest(string template) => GameData.Instance!.levelData.levels.First(l => l.levelTemplates.Contains(template));
            // The race object exists only among the objects a started quest has created, so this
            // is called after the quest is accepted.
            RaceQuest Race() => Controller().instantiatedQuestObjects.SelectMany(o => o.GetComponentsInChildren<RaceQuest>()).First();

            IEnumerator Meet(string template)
            {
                // Raises the other counts to at least 5 and then sets the wanted quest to 0,
                // making it the least started.
                foreach (var l in GameData.Instance!.levelData.levels) l.startedTimes = Math.Max(l.startedTimes, 5);
                Quest(template).startedTimes = 0;
                var giver = Controller().questGivers.First(g => g.GameObject.Name == "QuestGiver Nest");
                var g = giver.Transform.Position;
                var stats = Session().player!;
                // Walks from 12 units before the giver to 3.6 units past it in steps of 0.4, four
                // frames each, and stops once the quest is proposed.
                for (int i = 0; i < 40 && !Screens().IsProposing; i++)
                {
                    stats.Transform.Position = g + new Vector3(0, 0.3f, -12f + i * 0.4f);
                    if (stats.GetComponent<Hearth.Simulation.Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
                    yield return Wait.Frames(4);
                }

                if (!Screens().IsProposing)
                {
                    failure ??= $"no proposal for {template}";
                    engine.RequestQuit();
                }
            }

            // Applied after the boot scene has built the save data and before the game scene is
            // loaded.
            ReturningPlayer.Apply();
            engine.Scenes.Load("game");
            yield return new WaitUntil(() => GameState.Instance?.player is not null && GameObject.Find("Quests") is not null);
            yield return new WaitRealSeconds(3f);
            Session().player!.MaxHealth = 1e5f;
            Session().player!.Health = 1e5f;

            // The land race, run and won.
            yield return Meet("RaceLand");
            yield return Shot("01-land-race-proposal", 0.8f);
            UiEvents.Click(Screens().acceptButton!);
            // Uses game time, unlike Shot, so these pictures keep their place in the countdown:
            // one at about 0.3 seconds, the next after a further 2.6.
            yield return new WaitSeconds(0.3f);
            yield return Shot("02-land-countdown-3", 0f);
            yield return new WaitSeconds(2.6f);
            yield return Shot("03-land-go", 0f);
            var race = Race();
            var pilot = new RacePilot(Session().playerInfo!, race) { fly = true };
            yield return new WaitSeconds(0.4f);
            bool shot = false;
            float began = Time.GameTime;
            // Ends when the race stops, or after 150 seconds of game time if the dragon never gets
            // home.
            while (race.IsRunning && Time.GameTime - began < 150f)
            {
                pilot.Steer();
                // An index of 1 means the first checkpoint is behind the dragon. The flag is set
                // before the picture so it is taken once only.
                if (!shot && race.currentPlayerPointIndex >= 1)
                {
                    shot = true;
                    yield return Shot("04-land-racing-the-rivals", 0f);
                }

                yield return null;
            }

            // The pilot is let go before the win screen is handled, as it has no more steering to
            // do.
            pilot.Dispose();
            // The race can also stop through a loss or the time limit, so the win screen is what
            // proves the result. The message tells how far the dragon got.
            if (!Win().IsShown)
            {
                failure ??= $"the land race was not won: checkpoint {race.currentPlayerPointIndex} of {race.points.Length} after {Time.GameTime - began:0} s";
            }
            yield return Shot("05-land-won", 1.2f);
            var levelUp = EngineObject.FindObjectOfType<LevelUpMenu>()!;
            // A level-up window, if one is open, is closed before the resume button is used.
            for (int i = 0; i < 600 && levelUp.IsShown; i++)
            {
                if (levelUp.CanClose) levelUp.CloseMenu();
                yield return null;
            }

            Win().resumeButton!.OnClick.Invoke();
            yield return Wait.Frames(5);

            // The swim race, lost: the dragon waits at the start while the rivals swim round the lake.
            yield return Meet("RaceSwim");
            UiEvents.Click(Screens().acceptButton!);
            yield return new WaitSeconds(1.3f);
            yield return Shot("06-swim-countdown", 0f);
            yield return new WaitSeconds(6f);
            yield return Shot("07-swim-rivals-away", 0f);
            // Eight times speed shortens the wait for the rivals: 80 seconds of swimming pass in
            // about 10.
            Time.TimeScale = 8f;
            // A time scale of 0 also ends the wait, because game time has then stopped and the
            // race can make no more progress.
            yield return new WaitUntil(() => Lose().IsShown || Time.TimeScale == 0f);
            // Keeps the game's own pause if there is one, and otherwise returns to normal speed.
            Time.TimeScale = GameTimeController.IsPaused ? 0f : 1f;
            if (!Lose().IsShown) failure ??= "the swim race was not lost";
            yield return Shot("08-swim-lost", 2.5f);
            engine.RequestQuit();
        }
    }
}
