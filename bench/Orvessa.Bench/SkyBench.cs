using System.Diagnostics;
using Hearth;
using Hearth.Testing;
using Vantorin.Content.Scenes;
using Vantorin.Game;

namespace Orvessa.Bench;

/// <summary>
/// The living sky's share of a headless game-scene frame: day, night and rain, each timed with the sky running
/// and, interleaved, with it switched off, and the bytes each frame allocates with it running.
/// </summary>
public static class SkyBench
{
    public static void Run()
    {
        using var h = new EngineHarness(rethrow: false);
        Hearth.Audio.AudioDevice.Attach(h.Engine, Hearth.Audio.SilentAudioBackend.Instance);
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Pictures.ReturningPlayer.Apply();
        h.Frames(120);
        var sky = SkyCycle.Instance ?? throw new InvalidOperationException("the game scene has no sky");
        var stats = GameState.Instance!.player!;
        stats.MaxHealth = 1e9f;
        stats.Health = 1e9f;
        float rainAt = FirstFull(sky.Weather, WeatherKind.Rain);
        // The world fills with creatures over its first seconds.
        h.Frames(600);

        // A first pass unreported: whichever case ran first paid for the code warming up.
        foreach (var (name, hour, weather) in new[] { ("", 11f, 0f), ("day", 11f, 0f), ("night", 0f, 0f), ("rain", 11f, rainAt) })
        {
            // Sized ahead: their growth would be counted as the frames' allocation.
            var on = new List<double>(8 * 120);
            var off = new List<double>(8 * 120);
            long bytes = 0, bytesOff = 0;
            int measured = 0;
            for (int round = 0; round < 8; round++)
            {
                foreach (bool running in OnOff)
                {
                    sky.Enabled = running;
                    sky.Clock.Hour = hour;
                    sky.WeatherTime = weather;
                    h.Frames(30);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    for (int f = 0; f < 120; f++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        h.Engine.Tick(1f / 60f);
                        (running ? on : off).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }

                    if (running)
                    {
                        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        measured += 120;
                    }
                    else
                    {
                        bytesOff += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                }
            }

            sky.Enabled = true;
            double a = Median(on), b = Median(off);
            // The sky's own work, timed alone: the same update the frame runs.
            long own = Stopwatch.GetTimestamp();
            const int calls = 2000;
            long ownBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++) sky.Step(1f / 60f);
            double ownMs = Stopwatch.GetElapsedTime(own).TotalMilliseconds / calls;
            long ownBytes = GC.GetAllocatedBytesForCurrentThread() - ownBefore;
            if (name.Length == 0) continue;
            Console.WriteLine($"{name,-5}: frame median {a:F3} ms with the sky, {b:F3} ms without; sky update alone {ownMs * 1000:F1} µs, "
                + $"{ownBytes / (double)calls:F2} B per update; whole frame {bytes / (double)measured:F1} B per frame with the sky, {bytesOff / (double)measured:F1} B without (weather {sky.WeatherNow.Rain:F2} rain)");
        }
    }

    /// <summary>A moment of play well inside the first whole spell of <paramref name="kind"/>.</summary>
    public static float FirstFull(WeatherSequence weather, WeatherKind kind)
    {
        for (float t = 0f; t < 36000f; t += 10f)
        {
            if (weather.KindAt(t) == kind && weather.KindAt(t + WeatherSequence.CHANGE_SECONDS + 10f) == kind) return t + 5f;
        }

        throw new InvalidOperationException($"no {kind} in ten hours");
    }

    private static readonly bool[] OnOff = { true, false };

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
