/*
 * Scene changes and pictures are driven by one sequence that runs inside the engine's own loop.
 * Run registers three scenes and loads boot, whose Director outlives later loads and starts the
 * local Script sequence. Script brings up one screen after another and leaves a name in pending;
 * the FrameEnded handler saves that frame under the name and clears it. Parts gathers the
 * interface's components once the game scene exists, and Script's quit request ends the loop.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Raylib;
using Hearth.Raylib.Text;
using Hearth.Rendering;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Localization;

namespace Orvessa.Bench.Pictures;

/// <summary>
/// Walks the real window through the menu, the settings, the loading screen, the HUD over the world and every
/// outcome screen, writing a picture of each into a folder (<c>--size</c> such as 1920x1080, <c>--language</c>).
/// </summary>
internal static class ScreenPictures
{
    public static int Run(string folder, string[] args)
    {
        Directory.CreateDirectory(folder);
        // Both numbers are needed: "1920x1080" becomes 1920 and 1080, a part that is not an
        // integer throws, and a lone number fails at size[1].
        var size = (RenderDemo.ArgValue(args, "--size") ?? "1280x720").Split('x').Select(int.Parse).ToArray();
        var language = RenderDemo.ArgValue(args, "--language") ?? "English";
        // A new folder for each run, so saves and preferences start empty and every picture begins
        // from the same state.
        var data = Path.Combine(Path.GetTempPath(), "orvessa-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);

        var backend = new RaylibBackend(new RaylibBackendOptions { Width = size[0], Height = size[1], Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions
        {
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "prefs.json"),
            ResourceRoots = new[] { Pictures.Resources },
        }, backend);
        engine.Preferences.SetString(LocalizationService.PREFERENCE_KEY, language);
        FontLibrary.Install(backend, Pictures.FontPlans());

        // Shared by Script, which sets it, and the FrameEnded handler, which clears it; it holds
        // one name, so a second request before a frame ends would replace the first.
        string? pending = null;
        var taken = new List<string>();
        engine.FrameEnded += () =>
        {
            if (pending is null)
            {
                return;
            }

            // The size is part of the name, as in menu-1280x720.png, so runs at several sizes can
            // share a folder, while a repeat at the same size, even in another language, reuses
            // the names.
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
            var director = new GameObject("Director");
            director.AddComponent<Director>().Run = Script;
            // The sequence runs on this object, so without this it would end with the boot scene
            // when the menu loads.
            EngineObject.DontDestroyOnLoad(director);
        });
        engine.Scenes.Register("menu", 1, _ => MenuSceneBuilder.Build());
        engine.Scenes.Register("game", 2, _ => GameSceneBuilder.Build());
        engine.Scenes.LoadImmediate("boot");
        engine.Run(4000);
        Directory.Delete(data, recursive: true);
        return taken.Count;

        IEnumerator Script(Director d)
        {
            IEnumerator Shot(string name, float wait = 0.4f)
            {
                // The wait lets the screen settle before the picture is asked for.
                yield return new WaitRealSeconds(wait);
                pending = name;
                // Two frames pass before the caller goes on, so the picture is written before the
                // next step changes the screen.
                yield return null;
                yield return null;
            }

            engine.Scenes.Load("menu");
            yield return Wait.Frames(3);
            yield return Shot("menu", 0.8f);
            var menu = GameObject.Find("MainMenu")!.GetComponent<Vantorin.Menu.Menu>()!;
            menu.OpenSettings();
            yield return Shot("settings");
            menu.CloseSettings();
            // Must come before the game scene loads, or the creation panel and tutorial could
            // cover the HUD.
            ReturningPlayer.Apply();
            menu.loader!.Load("game");
            yield return null;
            // Set directly rather than through Shot, whose wait could outlast the loading screen.
            pending = "loading";
            // The Interface object shows that the game scene has been built; Parts.Of needs it.
            yield return new WaitUntil(() => GameObject.Find("Interface") is not null);
            yield return Wait.Frames(5);
            var hud = Parts.Of(GameObject.Find("Interface")!);

            var skills = GameData.Instance!.skillData.GetPlayerStats()!;
            skills.AddXp(60);
            GameData.Instance.moneyData.Money = 1250;
            if (GameState.Instance?.player is { } stats)
            {
                stats.Health = stats.MaxHealth * 0.65f;
                stats.Energy = stats.MaxEnergy * 0.4f;
            }

            hud.Hud.StartTimer(95);
            hud.FastMessage.Write(UiTexts.T("findNextNPC"));
            var cam = Camera.Main!;
            // A point 14 units ahead of the camera, so both popups are in view; the offsets keep
            // their numbers apart.
            var at = cam.Transform.Position + cam.Transform.Forward * 14f;
            hud.Popups.Show(at + new Vector3(-1.5f, 0, 0), "-12", UiTheme.Ember, 20f);
            hud.Popups.ShowXp(at + new Vector3(1.5f, 1, 0), "+8", 20f);
            yield return Shot("hud", 1.2f);

            hud.Pause.OpenPause();
            yield return Shot("pause");
            hud.Pause.ContinueButton();

            var quest = GameData.Instance.levelData[0];
            GameData.Instance.levelData.finishedLevels = 3;
            skills.currentXp = 0;
            hud.Win.Win(new NoQuest(), quest);
            yield return Shot("win", 4.5f);
            hud.Win.resumeButton!.OnClick.Invoke();
            yield return Wait.Frames(3);

            // Adds just what is missing: with 100 needed and 30 held, it adds 70 and reaches the
            // threshold.
            skills.AddXp(skills.NeedXpForLevelUp - skills.CurrentXp);
            yield return Shot("levelup", 4.5f);
            yield return new WaitRealSeconds(1f);
            hud.LevelUp.CloseMenu();
            yield return Wait.Frames(3);

            hud.Message.ShowWithPause("FamilyTutorial", "findNextNPC");
            yield return Shot("message");
            hud.Message.CloseButtonLogic();
            yield return Wait.Frames(3);

            hud.GameOver.Game_Lose();
            yield return Shot("gameover", 0.6f);
            engine.RequestQuit();
        }
    }
}

/// <summary>
/// Stands in for a quest when the win screen is opened directly, as none was started that would
/// need finishing.
/// </summary>
internal sealed class NoQuest : IQuestFinisher
{
    public void FinishQuest()
    {
    }
}

/// <summary>The interface's components, found on the object the world scene's builder made.</summary>
internal sealed record Parts(HUDController Hud, GUITextFadeOut FastMessage, PopupController Popups, PauseState Pause,
    GameStateFinish Win, LevelUpMenu LevelUp, GameMessage Message, GameOverState GameOver, GameTimeController Time)
{
    /// <summary>
    /// The ! marks check nothing: a missing component is stored as null and fails at first use,
    /// except PauseState, which is dereferenced here for its timeController.
    /// </summary>
    public static Parts Of(GameObject root) => new(root.GetComponent<HUDController>()!, root.GetComponent<GUITextFadeOut>()!,
        root.GetComponent<PopupController>()!, root.GetComponent<PauseState>()!, root.GetComponent<GameStateFinish>()!,
        root.GetComponent<LevelUpMenu>()!, root.GetComponent<GameMessage>()!, root.GetComponent<GameOverState>()!,
        root.GetComponent<PauseState>()!.timeController!);
}

/// <summary>Runs a picture script across scene loads.</summary>
internal sealed class Director : Script
{
    /// <summary>
    /// Has to be set before Start runs, as the boot scene does right after adding the component; if
    /// null, no sequence starts.
    /// </summary>
    public Func<Director, IEnumerator>? Run { get; set; }

    protected override void Start()
    {
        if (Run is not null)
        {
            StartSequence(Run(this));
        }
    }
}
