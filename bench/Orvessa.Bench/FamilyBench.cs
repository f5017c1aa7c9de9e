/*
 * Plays the game's own scene without a window and reports time and allocations per frame in four
 * stages: the dragon alone, then with its family on foot, in the air and in a fight. The stages
 * run in one world and build on each other, so their order matters: the first is the baseline, and
 * the family made after it stays for the rest. Keys are held and released through the harness to
 * steer the dragon, and Measure ticks the engine directly.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Testing;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Family;
using Vantorin.Game;
using Vantorin.Skills;
using Vantorin.Utils.Pool;

namespace Orvessa.Bench;

/// <summary>
/// The world scene headless with a family of five (the consort and four babies): first following the dragon as it
/// walks, then in the air behind it, then fighting the wolves it bites. The dragon is made unkillable.
/// </summary>
public static class FamilyBench
{
    public static void Run()
    {
        using var h = new EngineHarness(rethrow: false);
        Hearth.Audio.AudioDevice.Attach(h.Engine, Hearth.Audio.SilentAudioBackend.Instance);
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        // A first launch would hold the world behind the creation panel, and nothing would spawn.
        Pictures.ReturningPlayer.Apply();
        h.Frames(3);
        var stats = GameState.Instance?.player ?? throw new InvalidOperationException("the game scene has no player");
        // Health is raised together with its maximum, so that the dragon outlasts the long run.
        stats.MaxHealth = 1e9f;
        stats.Health = 1e9f;

        h.Hold(Key.W);
        // A second of walking first, so the measured frames begin with the dragon already moving.
        h.Seconds(1f);
        Measure(h, "no family, the dragon walking", 600);
        h.Release(Key.W);

        var skills = GameData.Instance!.skillData;
        skills.GetPlayerStats()!.level = 16;
        var family = EngineObject.FindObjectOfType<FamilyController>()!;
        // AddConsort changes the family's records through the controller; the member in the world
        // comes from the separate SpawnConsort call below.
        family.AddConsort();
        var spawner = EngineObject.FindObjectOfType<FamilySpawner>()!;
        spawner.SpawnConsort(skills.GetCharsOfType(SkillData.CharType.Consort), spawner.spawner!);
        for (int i = 0; i < FamilyController.MAX_BABIES; i++)
        {
            family.MakeBaby();
        }

        // Two seconds for the members to appear before they are counted.
        h.Seconds(2f);
        Console.WriteLine($"family out: {spawner.mates.Count} members");
        // Members' setup recomputes the player's stats: keep the dragon unkillable for the rest of the run.
        stats.MaxHealth = 1e9f;
        stats.Health = 1e9f;

        h.Hold(Key.W);
        h.Seconds(2f);
        Measure(h, "family following on foot", 600);
        h.Release(Key.W);

        h.Tap(Key.F);
        h.Hold(Key.Space);
        // Space stays down for a second and a half to gain height before the flight is measured.
        h.Seconds(1.5f);
        h.Release(Key.Space);
        h.Hold(Key.W);
        Measure(h, "family flying behind the dragon", 600);
        h.Release(Key.W);
        // The second tap of F ends the flight, and four seconds pass before the wolves are placed.
        h.Tap(Key.F);
        h.Seconds(4f);

        var model = GameState.Instance!.playerInfo!.ModelTransform!;
        var wolves = new List<AnimalBot>();
        for (int i = 0; i < 4; i++)
        {
            // The wolves stand in a slanting row ahead of the dragon: the first is 6 units forward
            // and 3 to the left, the last 9 forward and 3 to the right.
            var at = model.Position + model.Forward * (6f + i) + model.Right * (i - 1.5f) * 2f;
            // A wolf joins the list only if the pool returned an object that carries an AnimalBot.
            if (ObjectPoolManager.Instance.Acquire("Wolf", at, Quaternion.Identity)?.GetComponent<AnimalBot>() is { } wolf)
            {
                wolves.Add(wolf);
            }
        }

        // Two frames for the new wolves to run before the family is set on them.
        h.Frames(2);
        foreach (var m in spawner.mates)
        {
            // Members that have a MateInput are all sent at the first wolf; a member without one
            // is passed over.
            m.MateObject.GetComponent<MateInput>()?.FindEnemy(wolves[0]);
        }

        Measure(h, "family fighting a wolf pack", 600);
        Console.WriteLine($"wolves left standing: {wolves.Count(w => !w.IsDead)} of {wolves.Count}, the dragon {(stats.IsDead ? "fell" : "stands")}");
    }

    private static void Measure(EngineHarness h, string label, int frames)
    {
        // Five runs of the given length, so 600 frames make 3000 ticks, or 50 seconds of game
        // time. The world moves on between runs, so they are not repeats of one state.
        var samples = new double[5];
        var allocated = new double[5];
        for (int s = 0; s < samples.Length; s++)
        {
            // Counts this thread's allocations only; work on other threads is not in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++) h.Engine.Tick(1f / 60f);
            var elapsed = Stopwatch.GetElapsedTime(t0);
            allocated[s] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            samples[s] = elapsed.TotalMilliseconds / frames;
        }

        // Sorted apart, so the median time and the median bytes may belong to different runs.
        // Entry 2 of five is the median.
        Array.Sort(samples);
        Array.Sort(allocated);
        Console.WriteLine($"-- {label}: ms per frame median {samples[2]:F3} (min {samples[0]:F3}, max {samples[^1]:F3}); bytes per frame median {allocated[2]:F1} (max {allocated[^1]:F1})");
    }
}
