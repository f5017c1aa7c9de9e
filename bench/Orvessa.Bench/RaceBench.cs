using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Locomotion;
using Hearth.Raylib;
using Hearth.Rendering;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Game;

namespace Orvessa.Bench;

/// <summary>
/// Each race of the catalogue in the real game scene and a real window (1280x720, Medium unless --quality says
/// otherwise): the frame time at the start line, with every rival in view under the countdown, and while the dragon
/// runs the track behind the rivals (steered at the checkpoint due next). Run under xvfb-run; prints medians and
/// frames per second.
/// </summary>
internal static class RaceBench
{
    public static int Run(string[] args)
    {
        int frames = int.TryParse(RenderDemo.ArgValue(args, "--frames"), out var f) ? f : 480;
        int quality = int.TryParse(RenderDemo.ArgValue(args, "--quality"), out var q) ? q : 0;
        var only = RenderDemo.ArgValue(args, "--race");
        var data = Path.Combine(Path.GetTempPath(), "orvessa-race-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions
        {
            RandomSeed = 5,
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "prefs.json"),
            ResourceRoots = new[] { Path.Combine(AppContext.BaseDirectory, "Resources") },
        }, backend);
        backend.Start(engine);
        OrvessaGame.Start(engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Pictures.ReturningPlayer.Apply();
        for (int i = 0; i < 5 && GameState.Instance?.player is null; i++) engine.Tick(1f / 60f);
        QualitySettings.SetQualityLevel(quality);
        Console.WriteLine($"quality {quality} ({QualitySettings.Names[quality]}), 1280x720, load average {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown")} on {Environment.ProcessorCount} cores");
        var session = GameState.Instance!;
        session.player!.MaxHealth = session.player.Health = 1e6f;
        var controller = (QuestController)session.questController!;
        var sw = new Stopwatch();
        var times = new double[frames];

        foreach (var level in GameData.Instance!.levelData.levels.OfType<Vantorin.Data.Levels.LevelRace>())
        {
            string name = level.levelTemplates[0];
            if (only is not null && name != only) continue;
            controller.StartQuest(level);
            for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);
            var race = controller.instantiatedQuestObjects.SelectMany(o => o.GetComponentsInChildren<RaceQuest>()).First();

            // The start line: the rivals stand beside the dragon, the countdown runs.
            double start = Median(engine, sw, times, Math.Min(frames, 100));

            // The race: the dragon follows the rivals down the track.
            for (int i = 0; i < 150; i++) engine.Tick(1f / 60f);
            var carrier = session.playerInfo!;
            var input = carrier.GetComponent<AnimalInput>()!;
            input.Enabled = false;
            var pilot = carrier.GameObject.AddComponent<AnimalAiControl>();
            pilot.RunDistance = 0f;
            for (int i = 0; i < 60; i++) engine.Tick(1f / 60f);
            // Blocks of frames in turn: the race drawn, nothing of it drawn, and all but the rivals drawn, so the
            // machine's load weighs on all three alike; the differences are what the race and its rivals cost to draw.
            var renderers = race.GetComponentsInChildren<Renderer>(includeInactive: true);
            var rivalRenderers = race.contestants.SelectMany(c => c.GetComponentsInChildren<Renderer>()).Where(r => r.Enabled).ToArray();
            var shown = new List<double>();
            var hidden = new List<double>();
            var noRivals = new List<double>();
            const int block = 20;
            for (int i = 0; i < frames && race.IsRunning; i++)
            {
                int phase = (i / block) % 3;
                bool draw = phase != 1;
                if (i % block == 0)
                {
                    foreach (var r in renderers) r.Enabled = draw;
                    foreach (var r in rivalRenderers) r.Enabled = phase == 0;
                }

                int due = Math.Min(race.currentPlayerPointIndex, race.points.Length - 1);
                pilot.Target = race.points[due].Transform;
                sw.Restart();
                engine.Tick(1f / 60f);
                (phase == 0 ? shown : phase == 1 ? hidden : noRivals).Add(sw.Elapsed.TotalMilliseconds);
            }

            foreach (var r in renderers) r.Enabled = true;
            foreach (var r in rivalRenderers) r.Enabled = true;
            double running = Median(shown), without = Median(hidden);
            Console.WriteLine($"  {name,-13} {race.contestants.Length} rivals, {race.points.Length} checkpoints: start line median {start:F1} ms ({1000 / start:F0} fps); racing median {running:F1} ms ({1000 / running:F0} fps) over {shown.Count} frames, the same frames without the race drawn {without:F1} ms, so the race costs {running - without:F1} ms (with only the rivals hidden {Median(noRivals):F1} ms); {backend.DrawCalls} draws");
            EngineObject.Destroy(pilot);
            input.Enabled = true;
            controller.FinishQuest();
            var clock = EngineObject.FindObjectOfType<GameTimeController>()!;
            while (GameTimeController.IsPaused) clock.Resume();
            for (int i = 0; i < 5; i++) engine.Tick(1f / 60f);
        }

        backend.Shutdown();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        return values[values.Count / 2];
    }

    private static double Median(Engine engine, Stopwatch sw, double[] times, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            engine.Tick(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times, 0, frames);
        return times[frames / 2];
    }
}
