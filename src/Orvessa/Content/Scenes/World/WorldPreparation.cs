using System.Diagnostics;
using Hearth;

namespace Vantorin.Content.Scenes.World;

/// <summary>
/// The land and scenery of a world plan made ahead: the land and the placing of the scenery on a worker, the
/// catalogue's parts on the main thread (they are built as objects), the merging of the cells on a worker again,
/// while other workers mesh the land's chunks (the scenery needs only its heights, zones and roads).
/// <see cref="Advance"/> moves it on, once a frame, on the main thread; <see cref="Progress"/> follows the work.
/// </summary>
public sealed class WorldPreparation : Vantorin.Levels.IScenePreparation
{
    /// <summary>A preparation with nothing left to do (the world is in the cache).</summary>
    public static readonly WorldPreparation Ready = new();

    private readonly WorldPlan? plan;
    private readonly int density;
    private readonly Stopwatch clock = new();
    private Task<(WorldLand Land, List<SceneryItem> Items, double LandMs)>? placing;
    private Task<WorldLand>? meshing;
    private Task<List<SceneryBatch>>? merging;
    private double landMs, partsMs;
    private Dictionary<string, (Hearth.Rendering.Mesh Mesh, Hearth.Rendering.Material Material)>? parts;
    private Queue<string>? partsLeft;
    private volatile float progress;

    // Half the cores while the menu is up, so its frames go on meanwhile; every core once the player waits for it.
    private readonly ParallelOptions parallel = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
    private volatile bool hurried;

    private WorldPreparation()
    {
        IsDone = true;
        progress = 1f;
    }

    internal WorldPreparation(WorldPlan plan, int density)
    {
        this.plan = plan;
        this.density = density;
    }

    /// <summary>0..1, by the work done.</summary>
    public float Progress => progress;

    public bool IsDone { get; private set; }

    /// <summary>Starts the next step once the one before has finished; returns at once.</summary>
    public void Advance()
    {
        if (IsDone || plan is null) return;
        try
        {
            if (placing is null)
            {
                clock.Start();
                var p = plan;
                placing = Task.Run(() =>
                {
                    var sw = Stopwatch.StartNew();
                    var land = WorldLand.Sculpt(p, f => progress = f * 0.9f, parallel);
                    double ms = sw.Elapsed.TotalMilliseconds;
                    var sculpted = land;
                    meshing = Task.Run(() => sculpted.WithChunks(parallel));
                    var items = WorldScenery.Place(land, density);
                    progress = 0.6f;
                    return (land, items, ms);
                });
                return;
            }
            if (merging is null)
            {
                if (!placing.IsCompleted) return;
                var (_, items, ms) = placing.Result;
                landMs = ms;
                if (partsLeft is null)
                {
                    parts = new();
                    partsLeft = new Queue<string>(items.Select(i => i.Name).Distinct());
                }
                // One model a frame (as many as fit in 15 ms once the player waits): they are built as objects, on this thread.
                var sw = Stopwatch.StartNew();
                while (partsLeft.TryDequeue(out var name))
                {
                    parts![name] = WorldScenery.Part(name);
                    if (!hurried || sw.Elapsed.TotalMilliseconds > 15) break;
                }
                partsMs += sw.Elapsed.TotalMilliseconds;
                if (partsLeft.Count > 0) return;
                var ready = parts!;
                merging = Task.Run(() => WorldScenery.Merge(items, ready, f => progress = 0.6f + f * 0.4f, parallel));
                return;
            }
            if (!merging.IsCompleted || meshing is not { IsCompleted: true }) return;
            var land = meshing.Result;
            var (_, placed, _) = placing.Result;
            var batches = merging.Result;
            WorldBuilder.Store(plan, density, land, placed, batches,
                $"land {landMs:F0} ms (its meshing beside the scenery) and scenery on workers, parts {partsMs:F0} ms on the main thread, {clock.Elapsed.TotalMilliseconds:F0} ms in all");
            Done();
        }
        catch (Exception e)
        {
            // The world builder makes them itself when the scene loads, and reports the fault there if it stays.
            Log.Error($"Preparing the world failed: {e.GetBaseException().Message}");
            WorldBuilder.Forget(plan, density);
            Done();
        }
    }

    /// <summary>The player is waiting for it: the loops still to start take every core, the main thread's part more of each frame.</summary>
    public void Hurry()
    {
        hurried = true;
        parallel.MaxDegreeOfParallelism = Environment.ProcessorCount;
    }

    /// <summary>Finishes now, waiting on the workers.</summary>
    public void Finish()
    {
        while (!IsDone)
        {
            Advance();
            if (IsDone) break;
            try
            {
                if (merging is { } m)
                {
                    m.Wait();
                    meshing?.Wait();
                }
                else
                {
                    placing?.Wait();
                }
            }
            catch (AggregateException)
            {
                // Advance reports it.
            }
        }
    }

    private void Done()
    {
        IsDone = true;
        progress = 1f;
    }
}
