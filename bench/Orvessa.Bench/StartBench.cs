using System.Diagnostics;
using Hearth;
using Hearth.Raylib;
using Hearth.Raylib.Text;
using Vantorin.Content.Scenes;
using Vantorin.Game;
using Vantorin.Localization;

namespace Orvessa.Bench;

/// <summary>
/// Start-up as a player meets it, in a real window: the desktop host from process start to its first (menu)
/// frame, and Play pressed in the menu at once or after a few seconds there, to the first frame of the world,
/// with the longest frame on the way. Each figure comes from fresh processes (nothing cached), median of --runs.
/// Run under xvfb-run.
/// </summary>
internal static class StartBench
{
    public static int Run(string[] args)
    {
        int runs = int.TryParse(RenderDemo.ArgValue(args, "--runs"), out var r) ? r : 5;
        var self = typeof(StartBench).Assembly.Location;
        var host = Path.Combine(Path.GetDirectoryName(self)!, "..", "..", "..", "..", "..", "src", "Orvessa.Desktop", "bin", "Release", "net10.0", "Orvessa.Desktop.dll");
        host = RenderDemo.ArgValue(args, "--host") ?? Path.GetFullPath(host);

        var first = new List<double>();
        for (int i = 0; i < runs && File.Exists(host); i++)
        {
            var data = Directory.CreateTempSubdirectory("orvessa-start-").FullName;
            var text = Child(host, $"--data-dir {data} --frames 2", ("HEARTH_FRAME_REPORT", "1"));
            var at = text.IndexOf("first frame presented ", StringComparison.Ordinal);
            if (at >= 0 && double.TryParse(text[(at + 22)..].Split(' ')[0], out var ms)) first.Add(ms);
            Directory.Delete(data, true);
        }
        if (first.Count > 0)
        {
            first.Sort();
            Console.WriteLine($"process start to the first menu frame ({Path.GetFileName(host)}): median {first[first.Count / 2]:F0} ms of {string.Join(", ", first.Select(f => f.ToString("F0")))}");
        }
        else Console.WriteLine($"host not found at {host} (build it, or pass --host)");

        if (File.Exists(host))
        {
            // The menu left standing: cores used over 8 s once the world has been made ahead (from 14 s on).
            var data = Directory.CreateTempSubdirectory("orvessa-menu-").FullName;
            var info = new ProcessStartInfo("dotnet", $"\"{host}\" --data-dir {data} --frames 1000000") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var menu = Process.Start(info)!;
            _ = menu.StandardOutput.ReadToEndAsync();
            _ = menu.StandardError.ReadToEndAsync();
            Thread.Sleep(14000);
            menu.Refresh();
            var cpu0 = menu.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            Thread.Sleep(8000);
            menu.Refresh();
            double cores = (menu.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
            menu.Kill();
            menu.WaitForExit();
            Directory.Delete(data, true);
            Console.WriteLine($"the menu standing: {cores:F2} cores");
        }

        foreach (double wait in new[] { 0.0, 4.0 })
        {
            var totals = new List<(double Total, double Longest, int Frames, int Presented, double After)>();
            for (int i = 0; i < runs; i++)
            {
                var text = Child(self, $"start-play --wait {wait.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("play:", StringComparison.Ordinal));
                if (line is null)
                {
                    Console.WriteLine($"  a run failed: {text.Trim().Split('\n').LastOrDefault()}");
                    continue;
                }
                var f = line.Split(' ');
                totals.Add((double.Parse(f[1]), double.Parse(f[2]), int.Parse(f[3]), int.Parse(f[4]), double.Parse(f[5])));
            }
            if (totals.Count == 0) continue;
            var byTotal = totals.OrderBy(t => t.Total).ToList();
            var m = byTotal[byTotal.Count / 2];
            Console.WriteLine($"Play after {wait:F0} s in the menu to the first world frame: median {m.Total:F0} ms over {m.Frames} frames ({m.Presented} drawn), longest frame {m.Longest:F0} ms, " +
                              $"longest in the world's first second {m.After:F0} ms " +
                              $"(runs: {string.Join("; ", totals.Select(t => $"{t.Total:F0} ms, longest {t.Longest:F0}, then {t.After:F0}"))})");
        }
        return 0;
    }

    /// <summary>One fresh process: the menu, Play pressed after the wait, frames timed until the world's first.</summary>
    public static int Play(string[] args)
    {
        double wait = double.Parse(RenderDemo.ArgValue(args, "--wait") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
        // Pictures of the last loading frame, the first world frame and the world a second later (times are then off).
        string? shots = RenderDemo.ArgValue(args, "--shots");
        var data = Directory.CreateTempSubdirectory("orvessa-start-play-").FullName;
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions
        {
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "preferences.json"),
            RandomSeed = 7,
            ResourceRoots = [Path.Combine(AppContext.BaseDirectory, "Resources")],
        }, backend);
        var fonts = LocalizationFonts.Requests(l => engine.Resources.LoadText(LocalizationService.LocalizationPath + l))
            .Select(r => FontPlan.ForScript(r.Name, r.Script, r.CodePoints,
                r.KrutidevGlyphs?.ToDictionary(g => g.Key, g => new GlyphCluster(g.Value.Text, g.Value.Base))));
        FontLibrary.Install(backend, fonts);
        var prepared = OrvessaGame.Prepare();
        backend.Start(engine);
        prepared.Wait();
        OrvessaGame.Start(engine, new GameLaunch { StartScene = OrvessaGame.MenuScene });
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wait || clock.Elapsed.TotalSeconds < 0.3) engine.Tick(1f / 60f);

        var menu = EngineObject.FindObjectOfType<Vantorin.Menu.Menu>() ?? throw new InvalidOperationException("no menu");
        // The world itself at once rather than the creation panel over it.
        if (args.Contains("--returning")) Pictures.ReturningPlayer.Apply();
        clock.Restart();
        int presentedBefore = backend.PresentedFrames;
        menu.playButton!.OnClick.Invoke();
        double longest = 0;
        int frames = 0;
        var frame = new Stopwatch();
        // Until a frame with the world in it has been presented (the frame the world wakes need not draw it).
        bool shown = false;
        while (!shown)
        {
            int presentedBeforeFrame = backend.PresentedFrames;
            frame.Restart();
            engine.Tick(1f / 60f);
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frames++;
            shown = GameState.Instance is { player: not null } && engine.Scenes.Active.Name == OrvessaGame.GameScene && backend.PresentedFrames > presentedBeforeFrame;
            if (shots is not null && engine.Scenes.IsBuilding) backend.SaveScreenshot(Path.Combine(shots, $"start-{wait:F0}s-loading.png"));
            if (shots is not null && shown) backend.SaveScreenshot(Path.Combine(shots, $"start-{wait:F0}s-world.png"));
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("the world did not appear in 30 s");
        }
        double total = clock.Elapsed.TotalMilliseconds;
        int presented = backend.PresentedFrames - presentedBefore;
        // The world's first second: what it still does for the first time (the map's picture) shows here.
        double after = 0;
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 1)
        {
            frame.Restart();
            engine.Tick(1f / 60f);
            after = Math.Max(after, frame.Elapsed.TotalMilliseconds);
        }
        if (shots is not null) backend.SaveScreenshot(Path.Combine(shots, $"start-{wait:F0}s-world-1s.png"));
        Console.WriteLine($"play: {total:F0} {longest:F0} {frames} {presented} {after:F0}");
        backend.Shutdown();
        Directory.Delete(data, true);
        return 0;
    }

    private static string Child(string dll, string arguments, params (string Key, string Value)[] env)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }
}
