using System.Diagnostics;
using Hearth;
using Hearth.Testing;
using Vantorin.Content.Scenes;
using Vantorin.Game;

namespace Orvessa.Bench;

/// <summary>
/// Headless cost as the world fills: the game scene with the spawners held at a total of 0, 8, 16, 40 and 80
/// creatures (8 is about today's count near the player), the player standing. Prints milliseconds per frame and,
/// over the empty world, per creature; linear growth keeps the per-creature figure flat.
/// </summary>
public static class ScaleBench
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
        stats.MaxHealth = 1e9f;
        stats.Health = 1e9f;
        var spawners = EngineObject.FindObjectsOfType<BotController>();
        var shares = spawners.Select(s => (float)Math.Max(1, s.maxObjectCount)).ToArray();
        float sum = shares.Sum();
        foreach (var s in spawners) s.spawnTime = 0.05f;

        double atEight = 0;
        var counts = new[] { 8, 16, 40, 80 };
        var times = new Dictionary<int, (double Ms, int Out)>();
        // The empty world is measured first (to warm up) and last; the last is the one kept.
        foreach (int total in new[] { 0 }.Concat(counts).Append(0))
        {
            // Counts by each spawner's share of today's numbers, rounded so they add up to the total.
            int given = 0;
            for (int i = 0; i < spawners.Length; i++)
            {
                int n = i == spawners.Length - 1 ? total - given : (int)MathF.Round(total * shares[i] / sum);
                n = Math.Max(0, Math.Min(n, total - given));
                spawners[i].maxObjectCount = n;
                given += n;
                if (n < spawners[i].GetSpawnedObjects().Count) spawners[i].ReturnInPullAllBots();
            }
            for (int t = 0; t < 120 && Out(spawners) < total; t++) h.Seconds(0.5f);
            h.Seconds(3f);
            times[total] = (Measure(h), Out(spawners));
        }
        double empty = times[0].Ms;
        Console.WriteLine($"  0 creatures: {empty:F3} ms per frame");
        foreach (int total in counts)
        {
            var (ms, n) = times[total];
            double each = (ms - empty) / Math.Max(1, n);
            if (total == 8) atEight = each;
            Console.WriteLine($"{n,3} creatures out (asked {total,2}): {ms:F3} ms per frame, {each * 1000:F1} µs per creature" +
                              (total > 8 && atEight > 0 ? $" ({each / atEight:F2}× that at 8)" : ""));
        }
    }

    private static double Measure(EngineHarness h)
    {
        const int frames = 600;
        var samples = new double[7];
        for (int s = 0; s < samples.Length; s++)
        {
            var t = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) h.Engine.Tick(1f / 60f);
            samples[s] = t.Elapsed.TotalMilliseconds / frames;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    private static int Out(BotController[] spawners) => spawners.Sum(s => s.GetSpawnedObjects().Count);
}
