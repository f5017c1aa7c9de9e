/*
 * Plays a scripted session through the character menu in a real window and saves a screenshot of
 * each step. Run prepares a temporary data folder, registers the scenes and runs the engine; the
 * boot scene hands the nested Script coroutine to a Director. Script moves the game on with keys,
 * clicks and direct calls, while Shot requests a picture through pending, which the FrameEnded
 * handler saves and clears. Each step relies on the menu, money and messages the previous ones
 * left, so their order matters. The result is the number of pictures taken.
 */
using System.Collections;
using Hearth;
using Hearth.Input;
using Hearth.Raylib;
using Hearth.Raylib.Text;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Achievements;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Localization;
using Vantorin.Map;
using Vantorin.Menu;
using Vantorin.Menu.Upgrades;
using Vantorin.Prize;

namespace Orvessa.Bench.Pictures;

/// <summary>
/// Plays the character menu's path in the real window with the keyboard and clicks (level-up mark, map tab, the
/// upgrade explanation, upgrades before and after a purchase, family tab, minimap collapsed, achievement notice,
/// list, collected, prize counting, prize counting down, back in play), writing a picture of each step
/// (<c>--size</c> such as 1920x1080, <c>--language</c>). Also prints how long the map picture took.
/// </summary>
internal static class MenuPictures
{
    public static int Run(string folder, string[] args)
    {
        Directory.CreateDirectory(folder);
        // Expects two whole numbers joined by a lowercase x: "1920x1080" becomes 1920 and 1080.
        // Anything that is not a number makes int.Parse throw.
        var size = (RenderDemo.ArgValue(args, "--size") ?? "1280x720").Split('x').Select(int.Parse).ToArray();
        var language = RenderDemo.ArgValue(args, "--language") ?? "English";
        // A new folder for each run, so saves and preferences from an earlier run cannot change
        // what the pictures show; it is deleted after the engine stops.
        var data = Path.Combine(Path.GetTempPath(), "orvessa-menu-shots-" + Guid.NewGuid().ToString("N"));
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

        // Holds the one picture waiting to be saved, or null. Script sets it and the handler below
        // clears it, so a second name set in the same frame would replace the first.
        string? pending = null;
        var taken = new List<string>();
        // Stays at -1, and is printed so, if the script ends before the map picture is ready.
        double pictureMs = -1;
        engine.FrameEnded += () =>
        {
            if (pending is null)
            {
                return;
            }

            // Step and size both go into the name, such as menu-2-map-tab-1280x720.png, so runs at
            // different sizes can share a folder.
            var path = Path.Combine(folder, $"menu-{pending}-{size[0]}x{size[1]}.png");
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
            // Script loads the game scene while it is running, so its object has to outlive the
            // boot scene or the coroutine would end there.
            EngineObject.DontDestroyOnLoad(director);
        });
        engine.Scenes.Register("menu", 1, _ => MenuSceneBuilder.Build());
        engine.Scenes.Register("game", 2, _ => GameSceneBuilder.Build());
        engine.Scenes.LoadImmediate("boot");
        // An upper limit in frames: Script normally quits earlier, but if one of its waits is
        // never met the run still ends, with fewer pictures counted.
        engine.Run(9000);
        Directory.Delete(data, recursive: true);
        Console.WriteLine($"map picture: {pictureMs:F0} ms");
        return taken.Count;

        IEnumerator Script(Director d)
        {
            // Waits in real time for animations to get far enough, then requests the picture. The
            // two yields let the frame that saves it finish before the script changes anything on
            // screen.
            IEnumerator Shot(string name, float wait = 0.4f)
            {
                yield return new WaitRealSeconds(wait);
                pending = name;
                yield return null;
                yield return null;
            }

            // Holds the key across one frame, so the game can see both the press and the release;
            // the last yield keeps the next tap from merging with this one.
            IEnumerator Tap(Key key)
            {
                engine.Input.HoldScripted(key);
                yield return null;
                engine.Input.ReleaseScripted(key);
                yield return null;
            }

            engine.Scenes.Load("game");
            yield return new WaitUntil(() => GameObject.Find("CharacterMenu") is not null);
            yield return Wait.Frames(5);
            var root = GameObject.Find("CharacterMenu")!;
            var menu = root.GetComponent<CharacterMenu>()!;
            var upgrades = root.GetComponent<UpgradeController>()!;
            var achievements = root.GetComponent<AchievementController>()!;
            var prize = root.GetComponent<FreePrizeManager>()!;
            var minimap = root.GetComponent<Minimap>()!;
            var picture = root.GetComponentInChildren<HiResScreenShot>()!;
            var levelUp = GameObject.Find("Interface")!.GetComponent<LevelUpMenu>()!;
            var message = GameState.Instance!.gameMessage!;
            // The map picture is made while the game is already running, so its time is read only
            // once the count shows it is finished.
            yield return new WaitUntil(() => picture.Pictures > 0);
            pictureMs = picture.LastMilliseconds;

            var skills = GameData.Instance!.skillData.GetPlayerStats()!;
            // Adds just the XP still missing: with 100 needed and 30 held it adds 70, enough for
            // the level-up that the next steps show.
            skills.AddXp(skills.NeedXpForLevelUp - skills.CurrentXp);
            yield return new WaitRealSeconds(4.5f);
            UiEvents.Click(levelUp.close!);
            yield return Wait.Frames(3);
            yield return Shot("1-levelup-mark", 0.5f);

            // Set before the menu opens, so pictures 4 and 5 show the same known sum before and
            // after the purchase.
            GameData.Instance.moneyData.Money = 480;
            yield return Tap(Key.M);
            yield return Shot("2-map-tab", 0.8f);

            UiEvents.Click(menu.upgradeButton!);
            yield return Shot("3-upgrade-explained", 0.5f);
            // Closes the explanation shown in picture 3, which would otherwise lie over the
            // upgrade rows. The family and achievement tabs get the same treatment, without a
            // picture of their message.
            message.CloseButtonLogic();
            yield return Wait.Frames(3);
            yield return Shot("4-upgrades-before", 0.8f);
            UiEvents.Click(upgrades.Rows[0].GetComponent<UpgradeElement>()!.buyButton!);
            yield return Shot("5-upgrades-bought", 0.8f);

            UiEvents.Click(menu.familyButton!);
            yield return Wait.Frames(2);
            message.CloseButtonLogic();
            yield return Shot("6-family-record", 0.8f);

            yield return Tap(Key.Escape);
            yield return Wait.Frames(2);
            UiEvents.Click(minimap.expandShrinkWindowButton!);
            yield return Shot("7-minimap-collapsed", 0.5f);
            // Expands the minimap again, so the later pictures show it as it was at the start.
            UiEvents.Click(minimap.expandShrinkWindowButton!);

            // Ten kills give the achievement notice in picture 8 its cause and leave an entry to
            // collect further down.
            for (int i = 0; i < 10; i++)
            {
                GameState.Instance!.AddBotKilled("Boar");
            }

            yield return Shot("8-achievement-notice", 0.6f);
            yield return Tap(Key.M);
            yield return new WaitRealSeconds(0.6f);
            UiEvents.Click(menu.achievementButton!);
            yield return Wait.Frames(2);
            message.CloseButtonLogic();
            yield return Shot("9-achievements", 0.8f);
            // First throws if no entry is claimable, so this step depends on the kills registered
            // above.
            var entry = achievements.Entries.Select(e => e.GetComponent<AchievementInfo>()!).First(e => e.Claimable);
            UiEvents.Click(entry.achieveButton!);
            yield return Shot("10-achievement-collected", 4.5f);

            UiEvents.Click(prize.getRewardButton!);
            yield return Shot("11-prize-counting", 1.5f);
            // Pressed about 1.5 seconds into the prize count; picture 12 follows 1.2 seconds
            // later, before the second Escape leads back to play.
            yield return Tap(Key.Escape);
            yield return Shot("12-prize-counting-down", 1.2f);

            yield return Tap(Key.Escape);
            yield return Shot("13-back-in-play", 0.6f);
            // Ends engine.Run ahead of its frame limit, after which Run deletes the data folder
            // and reports.
            engine.RequestQuit();
        }
    }
}
