/*
 * Measures the character menu inside the full game, in a window of its own with a temporary save
 * folder. The engine, fonts and scenes are set up in a fixed order, the map picture is awaited,
 * and then each round times idle frames, the opening, five tab switches and the closing. The local
 * function Time feeds two tables under the same step names, one for the action alone and one for
 * the action with its frame, and the report at the end reads both.
 */
using System.Diagnostics;
using Hearth;
using Hearth.Raylib;
using Hearth.Raylib.Text;
using Hearth.Rendering;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Localization;
using Vantorin.Map;
using Vantorin.Menu;

namespace Orvessa.Bench;

/// <summary>
/// The character menu over the real world in a real window (llvmpipe under Xvfb): the map picture's one-time cost,
/// then, many times over, the work of opening the menu and of switching to each tab, and the whole frame in which
/// it happens, against frames with the menu closed and open. Run under xvfb-run.
/// </summary>
internal static class MenuBench
{
    public static int Run(string[] args)
    {
        // Each option falls back to its default if it is missing or not a number.
        int rounds = int.TryParse(RenderDemo.ArgValue(args, "--rounds"), out var r) ? r : 12;
        int width = int.TryParse(RenderDemo.ArgValue(args, "--width"), out var w) ? w : 1280;
        int height = int.TryParse(RenderDemo.ArgValue(args, "--height"), out var h) ? h : 720;
        Log.Sink = new NullSink();
        // Saves and preferences go to a new folder, so each run starts without earlier data and
        // leaves the usual files alone.
        var data = Directory.CreateTempSubdirectory("orvessa-menu-bench-").FullName;
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = width, Height = height, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions
        {
            RandomSeed = 5,
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "prefs.json"),
            ResourceRoots = new[] { Path.Combine(AppContext.BaseDirectory, "Resources") },
        }, backend);
        // The query is lazy: the localization texts are read through the engine's resources only
        // when the result is walked, so the engine must exist by then.
        var fonts = LocalizationFonts.Requests(l => engine.Resources.LoadText(LocalizationService.LocalizationPath + l))
            .Select(q => FontPlan.ForScript(q.Name, q.Script, q.CodePoints,
                q.KrutidevGlyphs?.ToDictionary(g => g.Key, g => new GlyphCluster(g.Value.Text, g.Value.Base))));
        // The fonts are handed over before the backend starts.
        FontLibrary.Install(backend, fonts);
        engine.Scenes.Register("boot", 0, _ =>
        {
            SaveBootstrap.Build();
            new GameObject("Services").AddComponent<LocalizationService>();
        });
        engine.Scenes.Register("game", 2, _ => GameSceneBuilder.Build());
        backend.Start(engine);
        // The boot scene brings the save data and the localization service, which must exist
        // before the game scene is built.
        engine.Scenes.LoadImmediate("boot");
        engine.Scenes.LoadImmediate("game");
        var picture = GameObject.Find("MapCamera")!.GetComponent<HiResScreenShot>()!;
        // Ticks until the map picture has been drawn, but for no more than 40 frames.
        for (int i = 0; i < 40 && picture.Pictures == 0; i++) engine.Tick(1f / 60f);
        double pictureMs = picture.LastMilliseconds;
        // Half a second more, so loading does not leak into the first round.
        for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);

        var menu = GameObject.Find("CharacterMenu")!.GetComponent<CharacterMenu>()!;
        GameData.Instance!.moneyData.Money = 5000;
        foreach (var key in new[] { CharacterMenu.FAMILY_TUTORIAL_KEY, CharacterMenu.CUSTOMIZATION_TUTORIAL_KEY, CharacterMenu.UPGRADE_TUTORIAL_KEY, CharacterMenu.ACHIEVEMENT_TUTORIAL_KEY })
            Hearth.Platform.Preferences.SetInt(key, 1);

        var closed = new List<double>();
        var open = new List<double>();
        var work = new Dictionary<string, List<double>>();
        var frame = new Dictionary<string, List<double>>();
        var sw = new Stopwatch();
        void Time(string name, Action act)
        {
            // The clock is not restarted before the tick: the first reading is the action alone,
            // the second the action plus its frame. An action of 3 ms before a tick of 10 ms is
            // stored as 3 and 13.
            sw.Restart();
            act();
            double own = sw.Elapsed.TotalMilliseconds;
            engine.Tick(1f / 60f);
            (work.TryGetValue(name, out var a) ? a : work[name] = new()).Add(own);
            (frame.TryGetValue(name, out var b) ? b : frame[name] = new()).Add(sw.Elapsed.TotalMilliseconds);
        }

        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < 5; i++)
            {
                // Five frames a round with the menu closed, the baseline for the steps below.
                sw.Restart();
                engine.Tick(1f / 60f);
                closed.Add(sw.Elapsed.TotalMilliseconds);
            }

            // The last tab is set by hand, so that each opening shows the map and the rounds stay
            // comparable.
            menu.currentTab = CharacterMenu.Tab.Map;
            Time("open (map tab)", menu.Open);
            // The panel grows in over half a second; switching is timed once it stands.
            for (int i = 0; i < 40; i++) engine.Tick(1f / 60f);
            // Starts from the open Map tab and comes back to it last, so each press really changes
            // the tab.
            foreach (var tab in new[] { CharacterMenu.Tab.Family, CharacterMenu.Tab.Customization, CharacterMenu.Tab.Upgrade, CharacterMenu.Tab.Achievement, CharacterMenu.Tab.Map })
            {
                Time("switch to " + tab, () => menu.PressTab(tab));
                // The frame of the switch itself is already timed, so these three count as idle
                // frames with the menu open.
                for (int i = 0; i < 3; i++)
                {
                    sw.Restart();
                    engine.Tick(1f / 60f);
                    open.Add(sw.Elapsed.TotalMilliseconds);
                }
            }

            Time("close", menu.Close);
        }

        // The backend is closed before the temporary folder is deleted.
        backend.Shutdown();
        Directory.Delete(data, recursive: true);
        static double Median(List<double> v)
        {
            // Sorts a copy and takes the upper middle for an even count: of 12 rounds, the seventh
            // smallest.
            var s = v.OrderBy(x => x).ToArray();
            return s[s.Length / 2];
        }

        static double Max(List<double> v) => v.Max();
        Console.WriteLine($"character menu over the world: {width}x{height}, quality {QualitySettings.Names[QualitySettings.GetQualityLevel()]}, {rounds} rounds");
        Console.WriteLine($"  map picture {picture.resWidth}x{picture.resHeight}: {pictureMs:F0} ms, once ({picture.Pictures} picture drawn in the run)");
        Console.WriteLine($"  frame, menu closed: median {Median(closed):F2} ms; menu open and idle: median {Median(open):F2} ms");
        Console.WriteLine("  step                        own work median / max     whole frame median / max");
        // Time adds to both tables on each call, so a name found in this one is also in the other.
        foreach (var (name, list) in work)
            Console.WriteLine($"  {name,-26} {Median(list),8:F2} / {Max(list),6:F2} ms   {Median(frame[name]),8:F2} / {Max(frame[name]),6:F2} ms");
        return 0;
    }
}
