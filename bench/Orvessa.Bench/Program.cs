/*
 * Chooses what to run from the command line. A first argument that names a command hands all the
 * arguments to that command and ends the program; otherwise each argument is taken as a benchmark
 * name and run in turn.
 */
using Orvessa.Bench;

// These command words match by exact case, unlike the table's names: "FRAME" runs, but "PLAY" is
// reported as unknown.
if (args.Length > 0 && args[0] == "render-demo") return RenderDemo.Run(args);
if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args);
if (args.Length > 0 && args[0] == "world") return WorldBench.Run(args);
if (args.Length > 0 && args[0] == "race") return RaceBench.Run(args);
if (args.Length > 0 && args[0] == "look") return CustomizationBench.Run(args);
if (args.Length > 0 && args[0] == "play") return PlayBench.Run(args);
if (args.Length > 0 && args[0] == "start") return StartBench.Run(args);
if (args.Length > 0 && args[0] == "start-play") return StartBench.Play(args);
if (args.Length > 0 && args[0] == "menu") return MenuBench.Run(args);
if (args.Length > 0 && args[0] == "tour") return VillageTour.Run(args);
if (args.Length > 0 && args[0] == "pictures") return Orvessa.Bench.Pictures.Pictures.Run(args);
if (args.Length > 0 && args[0] == "save-fuzz")
{
    SaveFuzzBench.Run(args);
    return 0;
}

// Benchmarks report figures; they never pass or fail. Run one by name, or all with no argument.
var benches = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
    ["save"] = SaveBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["spawn"] = SpawnBench.Run,
    ["family"] = FamilyBench.Run,
    ["home"] = HomeBench.Run,
    ["lod"] = LodBench.Run,
    ["sky"] = SkyBench.Run,
    ["scale"] = ScaleBench.Run,
};

var chosen = args.Length == 0 ? benches.Keys.ToArray() : args;
foreach (var name in chosen)
{
    // Names are checked only when reached, so "frame nope save" runs frame, then stops with exit
    // code 2 before save.
    if (!benches.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", benches.Keys)}");
        return 2;
    }
    Console.WriteLine($"== {name}");
    run();
}
return 0;
