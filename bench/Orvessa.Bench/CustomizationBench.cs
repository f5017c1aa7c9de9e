/*
 * Times the customization page in a real window. One scene holds a light and the page; after it
 * settles, Measure runs with the preview turning, with its camera off and with the whole page
 * hidden, so the differences show what each part costs. The page is then shown again and the
 * breeds are swapped in two rounds, timing each swap together with the frame after it. Results go
 * to the console.
 */
using System.Diagnostics;
using Hearth;
using Hearth.Raylib;
using Hearth.Rendering;
using Vantorin.Content.Scenes;
using Vantorin.Content.Scenes.Gallery;

namespace Orvessa.Bench;

/// <summary>
/// The look panel in a real window (run under xvfb-run): frame times while the preview turns by itself, then
/// each breed put on the dragon in turn (first swaps bake the breed's shapes, later ones reuse them), with the
/// swap's own time and the frame that carried it.
/// </summary>
internal static class CustomizationBench
{
    public static int Run(string[] args)
    {
        // A missing or unreadable value gives 300 frames.
        int frames = int.TryParse(RenderDemo.ArgValue(args, "--frames"), out var f) ? f : 300;
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions { RandomSeed = 5, ResourceRoots = [Path.Combine(AppContext.BaseDirectory, "Resources")] }, backend);
        // Filled by the scene's build callback, so it is null until LoadImmediate has run.
        CustomizationPages.Page? page = null;
        engine.Scenes.Register("look", 0, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Intensity = 1f;
            page = CustomizationPages.Build(body: false);
        });
        backend.Start(engine);
        engine.Scenes.LoadImmediate("look");
        // Half a second of game time, so the start-up frames stay out of the figures.
        for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);
        page!.Preview.Rig.autoTurn = 40f;

        var sw = new Stopwatch();
        void Measure(string what)
        {
            var times = new double[frames];
            var render = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                engine.Tick(1f / 60f);
                times[i] = sw.Elapsed.TotalMilliseconds;
                render[i] = backend.RenderMilliseconds;
            }
            // The two arrays are sorted apart, so the median frame and the median 3D pass may come
            // from different frames. With 300 frames the median is entry 150 and the 95th
            // percentile entry 285.
            Array.Sort(times);
            Array.Sort(render);
            double median = times[frames / 2];
            Console.WriteLine($"{what}: median frame {median:0.00} ms ({1000 / median:0} fps), 95th {times[(int)(frames * 0.95)]:0.00} ms, 3D pass {render[frames / 2]:0.00} ms");
        }
        Measure("turning preview");
        page.Preview.Camera.Enabled = false;
        Measure("panel without the preview");
        page.Root.SetActive(false);
        Measure("empty window");
        page.Root.SetActive(true);
        page.Preview.Camera.Enabled = true;
        // The frames that bring the page and preview back are spent here, outside the swap times.
        for (int i = 0; i < 5; i++) engine.Tick(1f / 60f);

        var breeds = page.Breeds!;
        for (int round = 0; round < 2; round++)
        {
            for (int b = 0; b < 5; b++)
            {
                // One clock covers the swap and the tick, so the frame figure includes the swap.
                sw.Restart();
                breeds.Next();
                engine.Tick(1f / 60f);
                double frame = sw.Elapsed.TotalMilliseconds;
                Console.WriteLine($"{(round == 0 ? "first" : "again")} swap to breed {breeds.CurrentDressIndex}: swap {breeds.LastSwapMilliseconds:0.0} ms, frame {frame:0.0} ms");
                // Untimed frames keep work left over from one swap out of the next.
                for (int i = 0; i < 5; i++) engine.Tick(1f / 60f);
            }
        }
        return 0;
    }
}
