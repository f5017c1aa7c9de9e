/*
 * Measures the engine's per-frame overhead with scripts that do almost nothing. Run fills a scene
 * with 5000 moving objects, the first 500 of which also run an endless waiting sequence, lets it
 * warm up, then times five runs of 2000 ticks. Time is reported per object and allocations per
 * frame.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Testing;
using Hearth.Timing;

namespace Orvessa.Bench;

/// <summary>Headless frame cost of the engine core: many scripts updating and many sequences waiting.</summary>
public static class FrameBench
{
    private sealed class Spinner : Script
    {
        public float Speed = 1f;
        private float angle;

        protected override void Update()
        {
            angle += Speed * Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
        }
    }

    private sealed class Beat : Script
    {
        /// <summary>
        /// One wait object serves all instances, so the loop allocates no new one on each pass.
        /// </summary>
        private static readonly WaitSeconds wait = new(0.25f);
        public int Beats;

        protected override void Start() => StartSequence(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                Beats++;
                // Waits one more frame, so each pass exercises both a timed wait and a plain one.
                yield return null;
            }
        }
    }

    public static void Run()
    {
        const int objects = 5000, sequences = 500, warmup = 300, frames = 2000;
        using var h = new EngineHarness(rethrow: false);
        h.LoadScene("bench", _ =>
        {
            for (int i = 0; i < objects; i++)
            {
                var go = new GameObject("o" + i);
                // Speeds run from 1 to 7, so the objects do not all move alike.
                go.AddComponent<Spinner>().Speed = 1f + i % 7;
                if (i < sequences) go.AddComponent<Beat>();
            }
        });
        // 300 frames are 5 seconds of game time, enough for the quarter-second waits to come round
        // many times before timing starts.
        h.Frames(warmup);
        Console.WriteLine($"scripts updating: {h.Engine.UpdatingScriptCount}, sequences running: {h.Engine.RunningSequenceCount}");

        var samples = new double[5];
        long allocated = 0;
        for (int s = 0; s < samples.Length; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) h.Engine.Tick(1f / 60f);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Milliseconds become nanoseconds, then are shared out: a run of 2000 ms gives 2000 *
            // 1e6 / 2000 / 5000 = 200 ns per object per frame.
            samples[s] = sw.Elapsed.TotalMilliseconds * 1e6 / frames / objects;
        }
        Array.Sort(samples);
        Console.WriteLine($"ns per object per frame: median {samples[2]:F1} (min {samples[0]:F1}, max {samples[^1]:F1})");
        // The total spans all five runs, hence the division by 10,000 frames.
        Console.WriteLine($"bytes allocated per frame: {allocated / (double)(frames * samples.Length):F2}");
    }
}
