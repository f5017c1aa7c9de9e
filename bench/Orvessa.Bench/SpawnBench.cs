using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Testing;
using Vantorin.Content.Wiring;
using Vantorin.Content.Scenes;
using Vantorin.Game;
using Vantorin.Utils.PathPoints;

namespace Orvessa.Bench;

/// <summary>
/// The world scene headless with every spawner full, the player at the edge of Brightwater so the village's
/// people, guards and items are out too. First the animals hunt a
/// stand-in far away (the world full and wandering, nothing fighting), then the real player, who is made
/// unkillable so the run stays in play while the wolves bite. Last, the same scene with nothing out, which is the
/// rest of the frame (terrain, player, HUD) without the inhabitants.
/// </summary>
public static class SpawnBench
{
    private sealed class FarTarget : IDamagable
    {
        public Vector3 Position => new(1e5f, 0, 1e5f);
        public bool IsDead => false;
        public void GetHit(IDamagable damager, float damage) { }
        public DamagablePriority GetPriority() => DamagablePriority.No;
    }

    public static void Run()
    {
        using var h = new EngineHarness(rethrow: false);
        // The game's own device drops or plays sounds; the harness's recorder would keep every play and skew the count.
        Hearth.Audio.AudioDevice.Attach(h.Engine, Hearth.Audio.SilentAudioBackend.Instance);
        var sw = Stopwatch.StartNew();
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true, StartAt = "Brightwater" });
        // A first launch would hold the world behind the creation panel, and nothing would spawn.
        Pictures.ReturningPlayer.Apply();
        h.Frames(3);
        Console.WriteLine($"world scene built in {sw.Elapsed.TotalSeconds:0.0} s");

        var stats = GameState.Instance?.player ?? throw new InvalidOperationException("the game scene has no player");
        stats.MaxHealth = 1e9f;
        stats.Health = 1e9f;
        var model = GameState.Instance!.playerInfo?.ModelTransform ?? stats.Transform;
        CreatureAssembly.SetPlayer(new FarTarget(), model);

        var spawners = EngineObject.FindObjectsOfType<BotController>();
        paths = EngineObject.FindObjectOfType<PathController>();
        items = EngineObject.FindObjectOfType<ItemController>();
        float filling = 0;
        while (filling < 120f && !AllFull(spawners))
        {
            h.Seconds(1f);
            filling += 1f;
        }

        Console.WriteLine($"spawners: {spawners.Length}, out {Out(spawners)} of {spawners.Sum(s => s.maxObjectCount) + (paths?.maxObjectCount ?? 0) + (items?.maxCount ?? 0)} after {filling:0} s game time ({paths?.SpawnedObjects.Count ?? 0} people, {items?.SpawnedObjects.Count ?? 0} items)");
        h.Seconds(5f);
        Measure(h, spawners, "every spawner full, wandering");

        CreatureAssembly.SetPlayer(null, null);
        foreach (var bot in EngineObject.FindObjectsOfType<AnimalBot>())
        {
            // As a fresh hand-out would: the player becomes the enemy.
            bot.RerunStart();
            if (bot is WarriorRangeBot)
            {
                // Within shot: a warrior wandering beyond its pursue range would only stroll.
                var around = model.Position + new Vector3(Hearth.Rng.Range(-1f, 1f), 0, Hearth.Rng.Range(-1f, 1f)) * 14f;
                if (Hearth.Navigation.NavMesh.SamplePosition(around, out var hit, 10f, Hearth.Navigation.NavMesh.AllAreas))
                {
                    bot.GetComponent<Hearth.Navigation.NavMeshAgent>()?.Warp(hit.Position);
                }
            }
        }

        h.Seconds(20f);
        Measure(h, spawners, "every spawner full, wolves biting and archers shooting the player");
        var warriors = EngineObject.FindObjectsOfType<WarriorRangeBot>();
        Console.WriteLine($"shots so far: {warriors.Sum(w => w.Shots)} by {warriors.Length} warriors");

        var standing = stats.Transform.Position;
        var running = StartAQuestOfEachKind();
        // The races hold the dragon on their start marks for their 3-2-1; it goes back to where the other phases stand.
        h.Seconds(4f);
        stats.Transform.Position = standing;
        h.Seconds(5f);
        Measure(h, spawners, $"every spawner full and wolves biting, a quest of each kind running ({running})");

        foreach (var s in spawners)
        {
            s.maxObjectCount = 0;
            s.ReturnInPullAllBots();
        }

        if (paths is not null)
        {
            paths.maxObjectCount = 0;
            paths.ReturnInPullAllBots();
        }

        if (items is not null)
        {
            items.maxCount = 0;
            foreach (var item in items.SpawnedObjects.ToList()) items.ReturnInPull(item);
        }

        h.Seconds(5f);
        Measure(h, spawners, "nothing spawned (the rest of the frame)");

        // The regression figure: steady play should allocate nothing; growth of long-lived lists shows as a trickle.
        Console.WriteLine($"allocation check, median bytes per frame (target 0): {string.Join(", ", medians.Select(m => $"{m.Label} {m.Bytes:F1}"))}");
    }

    private static readonly List<(string Label, double Bytes)> medians = new();

    private static void Measure(EngineHarness h, BotController[] spawners, string label)
    {
        const int frames = 2000;
        var samples = new double[5];
        var allocated = new long[5];
        for (int s = 0; s < samples.Length; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // A timestamp, not a Stopwatch object: the bench's own allocation would count as the frames'.
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++) h.Engine.Tick(1f / 60f);
            var elapsed = Stopwatch.GetElapsedTime(t0);
            allocated[s] = GC.GetAllocatedBytesForCurrentThread() - before;
            samples[s] = elapsed.TotalMilliseconds / frames;
        }

        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"-- {label}: {Out(spawners)} out, {h.Engine.UpdatingScriptCount} scripts updating, {h.Engine.RunningSequenceCount} sequences");
        Console.WriteLine($"ms per frame: median {sorted[2]:F3} (min {sorted[0]:F3}, max {sorted[^1]:F3})");
        Console.WriteLine($"bytes allocated per frame, per run of {frames}: {string.Join(", ", allocated.Select(a => (a / (double)frames).ToString("F1")))}");
        var perFrame = allocated.Select(a => a / (double)frames).Order().ToArray();
        medians.Add((label.Split(',')[^1].Trim(), perFrame[perFrame.Length / 2]));
    }

    /// <summary>
    /// The controller runs one quest; a quest of every other kind that runs listens beside it with its objects out,
    /// and the arrow weighs the targets of all of them. The countdown is set to 50 minutes so no quest ends during the runs.
    /// </summary>
    private static string StartAQuestOfEachKind()
    {
        var session = GameState.Instance!;
        var controller = (QuestController)session.questController!;
        var kinds = controller.levels.Where(controller.CanRun).GroupBy(l => l.GetType()).Select(g => g.First()).ToList();
        controller.StartQuest(kinds[0]);
        var objects = new List<GameObject>(controller.instantiatedQuestObjects);
        foreach (var level in kinds.Skip(1))
        {
            level.Listen(session);
            foreach (var name in level.levelTemplates)
            {
                objects.Add(EngineObject.Instantiate(controller.templates!(name)!));
            }
        }

        controller.questArrow!.Enable(objects);
        session.StartTimer(3000f);
        return $"{kinds.Count} kinds and {objects.Sum(o => o.GetComponentsInChildren<IArrowTarget>().Length)} targets";
    }

    private static PathController? paths;
    private static ItemController? items;

    private static int Out(BotController[] spawners) =>
        spawners.Sum(s => s.GetSpawnedObjects().Count) + (paths?.SpawnedObjects.Count ?? 0) + (items?.SpawnedObjects.Count ?? 0);

    private static bool AllFull(BotController[] spawners)
    {
        foreach (var s in spawners)
        {
            if (s.GetSpawnedObjects().Count < s.maxObjectCount) return false;
        }

        return (paths is null || paths.SpawnedObjects.Count >= paths.maxObjectCount) && (items is null || items.SpawnedObjects.Count >= items.maxCount);
    }
}
