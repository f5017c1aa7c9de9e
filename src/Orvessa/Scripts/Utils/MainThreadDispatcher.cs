using System.Collections;
using Hearth;

namespace Vantorin.Utils;

/// <summary>
/// Runs work handed over from other threads (the ad SDK's) on the main thread, in arrival order, during the
/// next frame. The queue is swapped out under the lock and run outside it, so a waiting producer is never held
/// up by game code, and an entry that enqueues again runs in the following frame instead of spinning this one.
/// </summary>
public sealed class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    private static readonly object queueLock = new();
    private static Queue<Action<MainThreadDispatcher>> executionQueue = new();
    private Queue<Action<MainThreadDispatcher>> draining = new();
    private readonly object ownLock = new();
    private Queue<Action> own = new();
    private Queue<Action> ownDraining = new();

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame.</summary>
    public static void Enqueue(Action action) => Enqueue(OneStep(action));

    /// <summary>Starts <paramref name="sequence"/> on the dispatcher during the next frame.</summary>
    public static void Enqueue(IEnumerator sequence)
    {
        lock (queueLock)
        {
            executionQueue.Enqueue(d => d.StartSequence(sequence));
        }
    }

    /// <summary>Completes with true once the action has run on the main thread, or fails with its exception.</summary>
    public static Task<bool> EnqueueAsync(Action action)
    {
        var completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                completion.TrySetResult(true);
            }
            catch (Exception e)
            {
                completion.TrySetException(e);
            }
        });
        return completion.Task;
    }

    /// <summary>
    /// Runs <paramref name="action"/> on this dispatcher's main thread during its next frame. A producer that took
    /// the dispatcher on the main thread beforehand reaches exactly that run, even with several engines alive.
    /// </summary>
    public void Post(Action action)
    {
        lock (ownLock)
        {
            own.Enqueue(action);
        }
    }

    protected override void Update()
    {
        if (!IsRegistered)
        {
            return;
        }

        RunOwn();
        lock (queueLock)
        {
            if (executionQueue.Count == 0)
            {
                return;
            }

            (draining, executionQueue) = (executionQueue, draining);
        }

        while (draining.Count > 0)
        {
            Action<MainThreadDispatcher> entry = draining.Dequeue();
            try
            {
                entry(this);
            }
            catch (Exception e)
            {
                Log.Error($"A dispatched action failed: {e}");
            }
        }
    }

    private void RunOwn()
    {
        lock (ownLock)
        {
            if (own.Count == 0)
            {
                return;
            }

            (ownDraining, own) = (own, ownDraining);
        }

        while (ownDraining.Count > 0)
        {
            Action entry = ownDraining.Dequeue();
            try
            {
                entry();
            }
            catch (Exception e)
            {
                Log.Error($"A dispatched action failed: {e}");
            }
        }
    }

    private static IEnumerator OneStep(Action action)
    {
        action();
        yield return null;
    }
}
