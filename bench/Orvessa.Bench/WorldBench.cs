/*
 * Times frames of the built world and prints one summary line per quality and view. Run registers
 * a scene whose callback builds the world, loads it twice with an empty scene between, then loops
 * over qualities, views and four headings. At each heading it times the view, optionally the same
 * view with one part switched off, and then the sky, reducing each series to its median. The views
 * get their eye and angles from Ground, fed with points by Center, Edge and Ford. The world and
 * camera are set only inside the scene callback, so the load must come before anything that uses
 * them.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Raylib;
using Hearth.Rendering;
using Vantorin.Content.Scenes.World;
using HCamera = Hearth.Rendering.Camera;
using Vantorin.Game;

namespace Orvessa.Bench;

/// <summary>
/// The open world in a real window, seen as a player sees it: from the ground at a village, a meadow, a forest
/// edge and the coast, from a hilltop and from flight height, each looking four ways, at the default and the very
/// low quality. Also times the world's build (first and cached). Run under xvfb-run.
/// </summary>
internal static class WorldBench
{
    /// <summary>An empty frame of this window on an idle machine (llvmpipe under Xvfb).</summary>
    private const double EmptyFrame = 7.5;

    /// <summary>
    /// Place is a function because the views are worked out from the loaded world. Yaw is the first
    /// of the four headings; a positive pitch looks down.
    /// </summary>
    private sealed record View(string Name, Func<WorldContext, (Vector3 Eye, float Yaw, float Pitch)> Place);

    public static int Run(string[] args)
    {
        // A missing or unreadable value gives 40. The count sizes the sample arrays, and the
        // median is taken at index frames / 2, so 40 samples use sorted index 20, the upper of the
        // two middle ones.
        int frames = int.TryParse(RenderDemo.ArgValue(args, "--frames"), out var f) ? f : 40;
        string? shots = RenderDemo.ArgValue(args, "--shots");
        string? only = RenderDemo.ArgValue(args, "--view");
        var qualities = (RenderDemo.ArgValue(args, "--quality") ?? "0,3").Split(',').Select(int.Parse).ToArray();
        if (shots is not null) Directory.CreateDirectory(shots);

        var backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions { RandomSeed = 5 }, backend);
        WorldContext? world = null;
        HCamera? camera = null;
        var buildTimes = new List<double>();
        engine.Scenes.Register("world", 0, _ =>
        {
            // The time covers the layers, reading the layout and the build; it is taken before the
            // sun, fog and camera are set up, so those don't count.
            var sw = Stopwatch.StartNew();
            GameLayers.Define();
            world = WorldBuilder.Build(WorldBuilder.LoadLayout());
            buildTimes.Add(sw.Elapsed.TotalMilliseconds);
            Console.WriteLine($"build: {WorldBuilder.LastReport}");
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = MathX.Euler(48, -35, 0);
            var light = sun.AddComponent<Light>();
            light.Intensity = 1.1f;
            light.Color = new Color(1f, 0.96f, 0.88f);
            RenderSettings.Fog = true;
            RenderSettings.FogStart = 100f;
            RenderSettings.FogEnd = 430f;
            var cam = new GameObject("Main Camera");
            camera = cam.AddComponent<HCamera>();
            camera.IsMain = true;
        });
        engine.Scenes.Register("empty", 1, _ => new GameObject("Nothing"));
        backend.Start(engine);
        engine.Scenes.LoadImmediate("world");
        // A second load of the same layout comes from the cache.
        engine.Scenes.LoadImmediate("empty");
        // This runs the callback again, replacing world and camera and adding the second entry to
        // buildTimes that the report below reads. References to parts of the world must be taken
        // after this point.
        engine.Scenes.LoadImmediate("world");
        Console.WriteLine($"roads {world!.Land.Roads.Count} ({string.Join(", ", world.Land.Roads.Select(r => $"{r[0]}->{r[^1]} {r.Length} pts"))}), fords {world.Land.Fords.Count}, fields {world.Land.Fields.Count}");
        Console.WriteLine($"world build: first {buildTimes[0]:F0} ms, again {buildTimes[1]:F0} ms");

        var views = new List<View>
        {
            new("village 1.7m", w => Ground(w, Edge(w, 0, 1.25f), Center(w, 0), 1.7f, 0f)),
            new("home 3m", w => Ground(w, w.Home + new Vector3(14f, 0, -10f), w.Home, 3f, 6f)),
            new("cave 2m", w => Ground(w, w.Home + new Vector3(MathF.Sin(w.PlayerStartYaw * MathX.Deg2Rad), 0, MathF.Cos(w.PlayerStartYaw * MathX.Deg2Rad)) * 15f, w.Home, 2.5f, 4f)),
            new("meadow 3m", w => Ground(w, w.PlayerStart, Center(w, 1), 3f, 0f)),
            new("forest 10m", w => Ground(w, w.PlayerStart + new Vector3(60, 0, 60), Center(w, 2), 10f, 4f)),
            new("hill 30m", w => Ground(w, w.PlayerStart, Center(w, 1), 30f, 8f)),
            new("ford 6m", w => Ford(w)),
            new("coast 2m", w => Ground(w, new Vector3(-60, 0, -330), new Vector3(-60, 0, -500), 2f, 2f)),
            new("flight 80m", w => Ground(w, w.PlayerStart, Vector3.Zero, 80f, 18f)),
            new("flight 160m", w => Ground(w, Vector3.Zero, Center(w, 0), 160f, 28f)),
        };
        // The filter is a case-sensitive prefix, so "flight" keeps both flight views.
        if (only is not null) views = views.Where(v => v.Name.StartsWith(only, StringComparison.Ordinal)).ToList();

        var sw = new Stopwatch();
        var times = new double[frames];
        var render = new double[frames];
        // Switches for finding where the time goes.
        if (args.Contains("--no-shadows"))
            for (int i = 0; i < QualitySettings.Levels.Length; i++) QualitySettings.Levels[i] = QualitySettings.Levels[i] with { Shadows = ShadowQuality.None };
        if (args.Contains("--no-water")) world!.WaterSurface.Enabled = false;
        if (args.Contains("--no-scenery")) world!.Root.Transform.Find("Scenery")?.GameObject.SetActive(false);
        if (args.Contains("--no-villages")) foreach (var v in world!.VillageParts) v.Root.SetActive(false);
        string? abName = RenderDemo.ArgValue(args, "--ab");
        var surface = world!.WaterSurface;
        var scenery = world.Root.Transform.Find("Scenery")!.GameObject;
        var terrainObject = world.Root.Transform.Find("Terrain")!.GameObject;
        // A copy, since the shadows switch overwrites the live array. It is taken after
        // --no-shadows has been applied, so restoring from it keeps that switch in force.
        var savedLevels = QualitySettings.Levels.ToArray();
        // Each action takes false to switch its part off and true to put it back. No name, or one
        // not listed, gives null and the extra measurement is skipped.
        Action<bool>? ab = abName switch
        {
            "water" => on => surface.Enabled = on,
            "scenery" => on => scenery.SetActive(on),
            "villages" => on => { foreach (var v in world.VillageParts) v.Root.SetActive(on); },
            "terrain" => on => { foreach (var r in terrainObject.GetComponentsInChildren<MeshRenderer>()) r.Enabled = on; },
            "shadows" => on =>
            {
                // Off here means blob shadows, whereas --no-shadows sets none at all, so the two
                // figures answer different questions.
                for (int i = 0; i < QualitySettings.Levels.Length; i++)
                    QualitySettings.Levels[i] = on ? savedLevels[i] : savedLevels[i] with { Shadows = ShadowQuality.Blob };
            },
            "fog" => on => RenderSettings.Fog = on,
            _ => null,
        };
        foreach (int q in qualities)
        {
            QualitySettings.SetQualityLevel(q);
            bool veryLow = q == 3;
            camera!.FarClip = veryLow ? 260f : 420f;
            camera.LayerCullDistances = world!.ViewDistances(veryLow);
            Console.WriteLine($"quality {q} ({QualitySettings.Names[q]}), far clip {camera.FarClip:F0} m");
            foreach (var view in views)
            {
                var (eye, yaw0, pitch) = view.Place(world);
                double worst = 0, sum = 0, renderSum = 0, abSum = 0;
                int maxDraws = 0, maxTris = 0;
                for (int dir = 0; dir < 4; dir++)
                {
                    camera.Transform.SetPositionAndRotation(eye, MathX.Euler(pitch, yaw0 + dir * 90f, 0f));
                    // Eight untimed frames after each turn keep the work of the change of view out
                    // of the samples.
                    for (int i = 0; i < 8; i++) engine.Tick(1f / 60f);
                    for (int i = 0; i < frames; i++)
                    {
                        sw.Restart();
                        engine.Tick(1f / 60f);
                        times[i] = sw.Elapsed.TotalMilliseconds;
                        // The peaks run over all four headings of the view, unlike the times,
                        // which become one median per heading.
                        maxDraws = Math.Max(maxDraws, backend.DrawCalls);
                        maxTris = Math.Max(maxTris, backend.Triangles);
                    }
                    if (ab is not null)
                    {
                        // The same view with one thing switched off, measured right after.
                        ab(false);
                        for (int i = 0; i < 4; i++) engine.Tick(1f / 60f);
                        var without = new double[frames];
                        for (int i = 0; i < frames; i++)
                        {
                            sw.Restart();
                            engine.Tick(1f / 60f);
                            without[i] = sw.Elapsed.TotalMilliseconds;
                        }
                        // Switched back on before the picture and the sky frames below, so both
                        // are taken with the full world.
                        ab(true);
                        Array.Sort(without);
                        abSum += without[frames / 2];
                    }
                    if (shots is not null && dir == 0)
                        backend.SaveScreenshot(Path.Combine(shots, $"q{q}-{view.Name.Replace(' ', '-')}.png"));
                    // The same frame looking straight up: what the machine's load makes of an empty frame right now.
                    camera.Transform.SetPositionAndRotation(eye, MathX.Euler(-89f, yaw0 + dir * 90f, 0f));
                    for (int i = 0; i < 4; i++) engine.Tick(1f / 60f);
                    for (int i = 0; i < frames; i++)
                    {
                        sw.Restart();
                        engine.Tick(1f / 60f);
                        render[i] = sw.Elapsed.TotalMilliseconds;
                    }
                    // Sorting in place loses the frame order, which nothing needs any more; the
                    // next heading overwrites every slot.
                    Array.Sort(times);
                    Array.Sort(render);
                    renderSum += render[frames / 2];
                    double median = times[frames / 2];
                    worst = Math.Max(worst, median);
                    sum += median;
                }
                // The sums hold four medians, hence the division by 4 and 4000 / sum for fps. The
                // idle estimate takes the sky-only mean off the view's mean and adds EmptyFrame: a
                // 20 ms view with a 12.5 ms sky gives 7.5 + 20 - 12.5 = 15 ms, about 67 fps.
                Console.WriteLine($"  {view.Name,-12} mean {sum / 4:F1} ms ({4000 / sum:F0} fps), worst way {worst:F1} ms ({1000 / worst:F0} fps); up to {maxDraws} draws, {maxTris / 1000} k triangles; sky-only frame {renderSum / 4:F1} ms, so about {1000 / (EmptyFrame + sum / 4 - renderSum / 4):F0} fps on an idle machine{(ab is null ? "" : $"; without {abName}: {abSum / 4:F1} ms")}");
            }
        }
        backend.Shutdown();
        return 0;
    }

    /// <summary>
    /// Looks at the first ford from about 31 m away, or at the player's start if the land has none.
    /// The Vector2's Y carries the world's Z.
    /// </summary>
    private static (Vector3, float, float) Ford(WorldContext w)
    {
        var f = w.Land.Fords.Count > 0 ? w.Land.Fords[0] : new Vector2(w.PlayerStart.X, w.PlayerStart.Z);
        return Ground(w, new Vector3(f.X - 25f, 0, f.Y - 18f), new Vector3(f.X, 0, f.Y), 6f, 10f);
    }

    /// <summary>
    /// An index past the end falls back to the last village, so asking for 2 when there are two
    /// gives village 1; at least one must exist. Height stays 0 because Ground sets the eye's
    /// height itself and ignores the target's.
    /// </summary>
    private static Vector3 Center(WorldContext w, int village)
    {
        var v = w.Villages[Math.Min(village, w.Villages.Count - 1)];
        return new Vector3(v.X, 0, v.Z);
    }

    /// <summary>
    /// The share scales the radius: 1.25 with a radius of 40 gives an offset of +50 in X and -15 in
    /// Z, just outside the village circle.
    /// </summary>
    private static Vector3 Edge(WorldContext w, int village, float share)
    {
        var v = w.Villages[Math.Min(village, w.Villages.Count - 1)];
        return new Vector3(v.X + v.Radius * share, 0, v.Z - v.Radius * share * 0.3f);
    }

    /// <summary>An eye <paramref name="height"/> above the ground at <paramref name="at"/>, looking toward <paramref name="toward"/>.</summary>
    private static (Vector3, float, float) Ground(WorldContext w, Vector3 at, Vector3 toward, float height, float pitch)
    {
        // Taking the higher of ground and water keeps the eye above the sea: ground at -4, water
        // at 0 and a height of 2 put it at 2.
        at.Y = MathF.Max(w.Terrain.HeightAt(at.X, at.Z), w.WaterHeight) + height;
        var d = toward - at;
        // X comes first, so yaw 0 faces +Z and a target straight along +X gives 90 degrees. The
        // height difference plays no part; the pitch is passed through as given.
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        return (at, yaw, pitch);
    }
}
