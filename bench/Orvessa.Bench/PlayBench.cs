using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Hearth;
using Hearth.Input;
using Hearth.Raylib;
using Hearth.Raylib.Text;
using Hearth.Rendering;
using Vantorin.Content.Scenes;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;
using Vantorin.Localization;
using HCamera = Hearth.Rendering.Camera;

namespace Orvessa.Bench;

/// <summary>
/// The real game scene in a real window, played by scripted keys: standing, walking, fighting, flying and flying
/// over the busiest village, at each quality level. For every stretch it reports the frame time (median, p99),
/// the main thread's allocations per frame, and a bare raylib loop drawing what our renderer drew with our lit
/// shader, the two taking turns in short blocks so a busy machine weighs on both alike. Ends with the process's
/// peak resident memory; --minutes M plays on for M minutes of wall time first; --hour H and --weather KIND set
/// the sky, --sky-share times it against blocks without it. Run under xvfb-run.
/// </summary>
internal static class PlayBench
{
    /// <summary>A family of five (the consort and four babies) beside the dragon, for the --family runs.</summary>
    private static void FoundFamily()
    {
        var skills = Vantorin.Data.GameData.Instance!.skillData;
        skills.GetPlayerStats()!.level = 16;
        var family = EngineObject.FindObjectOfType<Vantorin.Family.FamilyController>()!;
        var spawner = EngineObject.FindObjectOfType<Vantorin.Family.FamilySpawner>()!;
        if (skills.HasNoCosort)
        {
            family.AddConsort();
        }

        spawner.SpawnConsort(skills.GetCharsOfType(Vantorin.Skills.SkillData.CharType.Consort), spawner.spawner!);
        while (skills.GetCharsOfType(Vantorin.Skills.SkillData.CharType.Baby).Count < Vantorin.Family.FamilyController.MAX_BABIES)
        {
            family.MakeBaby();
        }

        Console.WriteLine($"family out: {spawner.mates.Count} members");
    }

    private sealed record Stretch(string Name, int Frames, Action<InputState, int>? Script, Action? Setup = null);

    public static int Run(string[] args)
    {
        int frames = int.TryParse(RenderDemo.ArgValue(args, "--frames"), out var f) ? f : 300;
        var size = (RenderDemo.ArgValue(args, "--size") ?? "1280x720").Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);
        var qualities = (RenderDemo.ArgValue(args, "--quality") ?? "0,1,2,3").Split(',').Select(int.Parse).ToArray();
        double minutes = double.TryParse(RenderDemo.ArgValue(args, "--minutes"), System.Globalization.CultureInfo.InvariantCulture, out var mn) ? mn : 0;
        string? shots = RenderDemo.ArgValue(args, "--shots");
        // The sky for every stretch: --hour 0 for the night, --weather rain (clear, cloudy, fog) for the weather.
        float? hour = float.TryParse(RenderDemo.ArgValue(args, "--hour"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var hr) ? hr : null;
        WeatherKind? weather = Enum.TryParse<WeatherKind>(RenderDemo.ArgValue(args, "--weather"), ignoreCase: true, out var wk) ? wk : null;
        // --sky-share: every other block of frames runs without the sky's own objects (stars, moon, rain and its
        // update; the light stays as it was), so a busy machine weighs on both halves alike.
        bool skyShare = args.Contains("--sky-share");
        bool bare = !args.Contains("--no-bare");
        bool passes = args.Contains("--passes");
        var without = RenderPasses.None;
        foreach (var name in (RenderDemo.ArgValue(args, "--without") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            without |= Enum.Parse<RenderPasses>(name, ignoreCase: true);
        using var types = args.Contains("--alloc-types") ? new AllocationTypes() : null;
        if (shots is not null) Directory.CreateDirectory(shots);

        var data = Directory.CreateTempSubdirectory("orvessa-play-").FullName;
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = width, Height = height, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions
        {
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "preferences.json"),
            RandomSeed = 7,
            ResourceRoots = [Path.Combine(AppContext.BaseDirectory, "Resources")],
        }, backend);
        // The host's fonts, so the interface draws (and allocates) as in the game.
        var fonts = LocalizationFonts.Requests(l => engine.Resources.LoadText(LocalizationService.LocalizationPath + l))
            .Select(r => FontPlan.ForScript(r.Name, r.Script, r.CodePoints,
                r.KrutidevGlyphs?.ToDictionary(g => g.Key, g => new GlyphCluster(g.Value.Text, g.Value.Base))));
        FontLibrary.Install(backend, fonts);
        // The host's sound, so plays take the game's own path (dropped, as in the game, without a sound card).
        var audio = new Hearth.Raylib.Audio.RaylibAudio();
        backend.WindowOpened += e =>
        {
            audio.Init();
            Hearth.Audio.AudioDevice.Attach(e, audio);
        };
        backend.WindowClosing += audio.Shutdown;
        backend.Start(engine);
        backend.Passes!.Skipped = without;
        if (without != RenderPasses.None) Console.WriteLine($"our frame leaves out: {without}");
        // Each --ablate entry (parts joined by '+') is played in its own blocks, taking turns with ours and the bare loop.
        var ablations = (RenderDemo.ArgValue(args, "--ablate") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a.Split('+').Aggregate(RenderPasses.None, (acc, n) => acc | Enum.Parse<RenderPasses>(n, ignoreCase: true))).ToArray();
        OrvessaGame.Start(engine, new GameLaunch { StartScene = OrvessaGame.MenuScene });
        for (int i = 0; i < 10; i++) engine.Tick(1f / 60f);

        var plan = WorldBuilder.LoadPlan();
        var busiest = plan.Layout.Flats.OrderByDescending(v => v.Radius).First();
        var input = engine.Input;
        var stretches = new List<Stretch>
        {
            new("standing", frames, null),
            new("walking", frames, (k, i) => { k.HoldScripted(Key.W); Toggle(k, Key.D, i % 120 < 30); }),
            new("fighting", frames, (k, i) => { Toggle(k, Key.J, i % 30 < 3); Toggle(k, Key.K, i % 45 == 20); Toggle(k, Key.A, i % 90 < 20); }),
            new("flying", frames, (k, i) =>
            {
                // Jump, jump again in the air to take off, then climb and cruise.
                Toggle(k, Key.Space, i is < 2 or (>= 14 and < 16) or (>= 30 and < 110));
                Toggle(k, Key.W, i >= 30);
                Toggle(k, Key.D, i % 160 > 120);
            }),
            new("over village", frames, (k, i) =>
            {
                k.HoldScripted(Key.W);
                if (i % 75 == 0) OverVillage();
            }, null),
        };
        void OverVillage()
        {
            // Flying in again and again from the edge of the village with the most room, above the rooftops.
            if (GameState.Instance?.player is not { } p) return;
            var edge = new Vector3(busiest.X + busiest.Radius * 1.5f, 0, busiest.Z + busiest.Radius * 0.4f);
            p.Transform.Position = edge with { Y = MathF.Max(p.Transform.Position.Y, 40f) };
            var d = new Vector3(busiest.X, 0, busiest.Z) - edge;
            p.Transform.Rotation = MathX.Euler(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
        }

        Console.WriteLine($"play: {width}x{height}, {frames} frames a stretch, busiest village '{busiest.Name}' (radius {busiest.Radius:F0} m)");
        var verdicts = new List<string>();
        var sw = new Stopwatch();
        BareRaylib? bareLoop = null;
        foreach (int q in qualities)
        {
            QualitySettings.SetQualityLevel(q);
            // A returning player: no creation panel, tutorial or break card in front of the world.
            if (Vantorin.Data.GameData.Instance?.customiztionData is { } look)
            {
                look.firstLaunch = false;
                look.showTutorial = false;
            }

            Vantorin.Settings.AdBreaksSettings.BreaksEnabled = false;
            sw.Restart();
            engine.Scenes.LoadImmediate(OrvessaGame.GameScene);
            double load = sw.Elapsed.TotalMilliseconds;
            for (int i = 0; i < 90; i++) engine.Tick(1f / 60f);
            if (args.Contains("--family"))
            {
                FoundFamily();
                for (int i = 0; i < 60; i++) engine.Tick(1f / 60f);
            }

            if (SkyCycle.Instance is { } sky && (hour is not null || weather is not null))
            {
                if (hour is { } h) sky.Clock.Hour = h;
                if (weather is { } w) sky.WeatherTime = SkyBench.FirstFull(sky.Weather, w);
                for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);
                Console.WriteLine($"sky: {DayClock.Format(sky.Clock.Hour)}, {sky.Weather.KindAt(sky.WeatherTime)} at {sky.WeatherTime:F0} s of weather (rain {sky.WeatherNow.Rain:F2}, mist {sky.WeatherNow.Mist:F2})");
            }

            Console.WriteLine($"quality {q} ({QualitySettings.Names[q]}): game scene built in {load:F0} ms ({WorldBuilder.LastReport})");
            if (shots is not null && EngineObject.FindObjectOfType<Vantorin.Map.HiResScreenShot>() is { } map)
            {
                // The map's picture as drawn (the first in bands), again at the nearest levels, and again in one go, to compare.
                SaveTarget(engine, map, Path.Combine(shots, $"q{q}-map.ppm"));
                float bias = map.pictureLodBias;
                map.pictureLodBias = 100f;
                map.TakePicture();
                SaveTarget(engine, map, Path.Combine(shots, $"q{q}-map-nearest.ppm"));
                map.pictureLodBias = bias;
                map.TakePicture();
                SaveTarget(engine, map, Path.Combine(shots, $"q{q}-map-whole.ppm"));
            }
            foreach (var s in stretches)
            {
                s.Setup?.Invoke();
                // Outside the counted frames: the first search of the list makes the record type's comparer.
                int stretch = stretches.IndexOf(s);
                if (types is not null) types.Recording = true;
                var ours = new List<double>(s.Frames);
                var render = new List<double>(s.Frames);
                // The engine's own work around the render call: input, physics, scripts, systems.
                var update = new List<double>(s.Frames);
                var bareTimes = new List<double>(s.Frames);
                var ablated = ablations.Select(_ => new List<double>(s.Frames)).ToArray();
                long bytes = 0, renderBytes = 0;
                int allocating = 0, draws = 0, tris = 0, switches = 0, uiDraws = 0;
                var withSky = new List<double>(s.Frames);
                var withoutSky = new List<double>(s.Frames);
                var skyRoot = SkyCycle.Instance?.GameObject;
                const int block = 20;
                for (int start = 0; start < s.Frames; start += block)
                {
                    int end = Math.Min(s.Frames, start + block);
                    bool skyOn = !skyShare || start / block % 2 == 0;
                    skyRoot?.SetActive(skyOn);
                    for (int i = start; i < end; i++)
                    {
                        s.Script?.Invoke(input, i);
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        sw.Restart();
                        StretchTick(engine, stretch);
                        ours.Add(sw.Elapsed.TotalMilliseconds);
                        (skyOn ? withSky : withoutSky).Add(sw.Elapsed.TotalMilliseconds);
                        render.Add(backend.RenderMilliseconds);
                        update.Add(sw.Elapsed.TotalMilliseconds - backend.RenderMilliseconds);
                        long took = GC.GetAllocatedBytesForCurrentThread() - before;
                        bytes += took;
                        renderBytes += backend.RenderAllocatedBytes;
                        if (took > 0) allocating++;
                        draws = Math.Max(draws, backend.DrawCalls);
                        tris = Math.Max(tris, backend.Triangles);
                        switches = Math.Max(switches, backend.ProgramSwitches);
                        uiDraws = Math.Max(uiDraws, Hearth.Raylib.UI.UiPainter.LastDraws);
                    }
                    for (int a = 0; a < ablations.Length; a++)
                    {
                        backend.Passes!.Skipped = without | ablations[a];
                        for (int i = start; i < end; i++)
                        {
                            s.Script?.Invoke(input, i);
                            sw.Restart();
                            engine.Tick(1f / 60f);
                            ablated[a].Add(sw.Elapsed.TotalMilliseconds);
                        }
                        backend.Passes!.Skipped = without;
                    }
                    if (!bare) continue;
                    if (bareLoop is null) bareLoop = new BareRaylib(engine, backend, litShader: true, onlyWhatWeDraw: true);
                    else bareLoop.Refresh(engine);
                    for (int i = start; i < end; i++) bareTimes.Add(bareLoop.Frame());
                }
                if (passes) PrintPasses(backend, bareLoop, input, s, engine);
                if (args.Contains("--dump-ui") && s.Name == "standing")
                {
                    var ui = engine.GetSystem<Hearth.UI.UiSystem>()!;
                    foreach (var g in ui.DrawList)
                    {
                        if (!g.IsActiveAndEnabled || g.Transform is not Hearth.UI.RectTransform rt) continue;
                        var r = rt.Rect;
                        int fx = g.GameObject.GetComponents<Hearth.UI.Shadow>().Count(sh => sh.IsActiveAndEnabled);
                        Console.WriteLine($"UI {g.GetType().Name} '{g.GameObject.Name}' {r.Width:F0}x{r.Height:F0} a={g.DrawColor.A:F2} fx={fx} {(g is Hearth.UI.Text t ? t.Value : "")}");
                    }
                }
                if (shots is not null) backend.SaveScreenshot(Path.Combine(shots, $"q{q}-{s.Name.Replace(' ', '-')}.png"));
                ReleaseAll(input);
                if (types is not null) types.Recording = false;
                ours.Sort();
                bareTimes.Sort();
                render.Sort();
                update.Sort();
                double median = ours[ours.Count / 2], p99 = ours[Math.Min(ours.Count - 1, ours.Count * 99 / 100)];
                int over33 = ours.Count(t => t > 33.3);
                string vsBare = bare ? $"; bare raylib {bareTimes[bareTimes.Count / 2]:F2} ms, ratio {median / bareTimes[bareTimes.Count / 2]:F2}" : "";
                for (int a = 0; a < ablations.Length; a++)
                {
                    ablated[a].Sort();
                    double am = ablated[a][ablated[a].Count / 2];
                    vsBare += $"; without {ablations[a]} {am:F2} ms ({median - am:+0.00;-0.00})" + (bare ? $", ratio {am / bareTimes[bareTimes.Count / 2]:F2}" : "");
                }
                skyRoot?.SetActive(true);
                if (skyShare && withSky.Count > 0 && withoutSky.Count > 0)
                {
                    withSky.Sort();
                    withoutSky.Sort();
                    Console.WriteLine($"  {s.Name,-12} with the sky's objects {withSky[withSky.Count / 2]:F2} ms, without {withoutSky[withoutSky.Count / 2]:F2} ms");
                }

                Console.WriteLine($"  {s.Name,-12} median {median:F2} ms ({1000 / median:F0} fps), p99 {p99:F2} ms, {over33} over 33 ms, render {render[render.Count / 2]:F2} ms, update {update[update.Count / 2]:F2} ms; " +
                                  $"{bytes / (double)s.Frames:F0} B/frame, {renderBytes / (double)s.Frames:F0} of them drawing ({allocating} of {s.Frames} frames allocate); up to {draws} draws (and {uiDraws} of the interface), {switches} program switches, {tris / 1000} k triangles{vsBare}");
                // The target is no garbage at all: a single allocating frame fails the stretch.
                string verdict = bytes == 0 ? "pass" : "FAIL";
                Console.WriteLine($"  {s.Name,-12} 0 B per frame: {verdict} ({bytes} B in {allocating} of {s.Frames} frames)");
                verdicts.Add($"{QualitySettings.Names[q]} {s.Name}: {verdict} ({bytes} B)");
            }
        }

        int passed = verdicts.Count(v => v.Contains(": pass", StringComparison.Ordinal));
        Console.WriteLine($"0 B per frame: {passed} of {verdicts.Count} stretches pass");
        if (minutes > 0)
        {
            // Long play for memory: the stretches in turn, for the given wall time.
            var until = Stopwatch.StartNew();
            int n = 0;
            while (until.Elapsed.TotalMinutes < minutes)
            {
                var s = stretches[n++ % stretches.Count];
                s.Setup?.Invoke();
                for (int i = 0; i < s.Frames; i++)
                {
                    s.Script?.Invoke(input, i);
                    engine.Tick(1f / 60f);
                }
                ReleaseAll(input);
            }
            Console.WriteLine($"played {until.Elapsed.TotalMinutes:F1} min more");
        }
        if (types is not null)
        {
            Console.WriteLine("  allocated while playing, by type (sampled):");
            types.Print();
        }
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"resident memory: now {self.WorkingSet64 / 1048576} MB, peak {self.PeakWorkingSet64 / 1048576} MB; managed heap {GC.GetTotalMemory(false) / 1048576} MB");
        long live = GC.GetTotalMemory(forceFullCollection: true);
        self.Refresh();
        Console.WriteLine($"  after a full collection: live managed objects {live / 1048576} MB, resident {self.WorkingSet64 / 1048576} MB");
        if (args.Contains("--memory")) MemoryCensus.Print(backend);
        bareLoop?.Dispose();
        backend.Shutdown();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>The map's picture as a plain PPM file (raylib's own file writing is refused in the window).</summary>
    private static void SaveTarget(Engine engine, Vantorin.Map.HiResScreenShot map, string path)
    {
        if (map.Picture is not { } picture) return;
        var copy = new Texture2D(picture.Width, picture.Height);
        engine.RenderWorld.ReadPixels(picture, copy);
        using var file = File.Create(path);
        file.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{copy.Width} {copy.Height}\n255\n"));
        for (int i = 0; i < copy.Pixels.Length; i += 4) file.Write(copy.Pixels.AsSpan(i, 3));
    }

    /// <summary>A measured frame, in a method named after its stretch, so an allocation trace's stacks tell the stretches apart from loading.</summary>
    private static void StretchTick(Engine engine, int stretch)
    {
        switch (stretch)
        {
            case 0: Standing(engine); break;
            case 1: Walking(engine); break;
            case 2: Fighting(engine); break;
            case 3: Flying(engine); break;
            default: OverVillage(engine); break;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)] private static void Standing(Engine e) => e.Tick(1f / 60f);
    [MethodImpl(MethodImplOptions.NoInlining)] private static void Walking(Engine e) => e.Tick(1f / 60f);
    [MethodImpl(MethodImplOptions.NoInlining)] private static void Fighting(Engine e) => e.Tick(1f / 60f);
    [MethodImpl(MethodImplOptions.NoInlining)] private static void Flying(Engine e) => e.Tick(1f / 60f);
    [MethodImpl(MethodImplOptions.NoInlining)] private static void OverVillage(Engine e) => e.Tick(1f / 60f);

    /// <summary>
    /// Sixty more frames of the stretch with the GPU finishing at every part of our frame, and the bare loop's
    /// drawing and presenting timed alike: medians per part.
    /// </summary>
    private static void PrintPasses(RaylibBackend backend, BareRaylib? bareLoop, InputState input, Stretch s, Engine engine)
    {
        const int n = 60;
        var clock = backend.Passes!;
        static double Median(List<double> l)
        {
            l.Sort();
            return l[l.Count / 2];
        }
        foreach (bool finish in new[] { true, false })
        {
            var times = new List<double>[PassClock.Order.Length];
            for (int k = 0; k < times.Length; k++) times[k] = new List<double>(n);
            var totals = new List<double>(n);
            clock.Enabled = true;
            clock.Finish = finish;
            for (int i = 0; i < n; i++)
            {
                s.Script?.Invoke(input, s.Frames + i);
                engine.Tick(1f / 60f);
                double sum = 0;
                for (int k = 0; k < times.Length; k++)
                {
                    times[k].Add(clock.Milliseconds[k]);
                    sum += clock.Milliseconds[k];
                }
                totals.Add(sum);
            }
            clock.Enabled = false;
            var parts = string.Join(", ", PassClock.Order.Select((p, k) => (p, m: Median(times[k]))).Where(x => x.m >= 0.05).Select(x => $"{x.p} {x.m:F2}"));
            string bareParts = "";
            if (bareLoop is not null)
            {
                var bareDraw = new List<double>(n);
                var barePresent = new List<double>(n);
                bareLoop.Refresh(engine);
                for (int i = 0; i < n; i++)
                {
                    var (draw, present) = bareLoop.FrameTimed(finish);
                    bareDraw.Add(draw);
                    barePresent.Add(present);
                }
                bareParts = $"; bare: draw {Median(bareDraw):F2}, present {Median(barePresent):F2}";
            }
            Console.WriteLine($"    parts ({(finish ? "GPU finished at each" : "this thread only")}, medians, ms): total {Median(totals):F2}: {parts}{bareParts}");
        }
    }

    private static readonly Key[] Held = { Key.W, Key.A, Key.D, Key.J, Key.K, Key.Space };

    private static void Toggle(InputState input, Key key, bool down)
    {
        if (down) input.HoldScripted(key);
        else input.ReleaseScripted(key);
    }

    private static void ReleaseAll(InputState input)
    {
        foreach (var k in Held) input.ReleaseScripted(k);
    }
}
