/*
 * Covers the small helpers of Vantorin.Utils: the observable list, the enum cycle, null-tolerant
 * callbacks, the timers, the two singleton bases and the main-thread dispatcher. The first three
 * are plain objects, while the rest live on game objects and need an EngineHarness whose frames
 * the test steps by hand. Destruction and queued actions take effect when a frame runs, so those
 * tests step one before they look.
 */
using Hearth;
using Hearth.Testing;
using Hearth.Timing;
using Vantorin.Utils;
using Timer = Vantorin.Utils.Timer;

namespace Orvessa.Tests.Utils;

public sealed class UtilsTests
{
    /// <summary>
    /// Declared out of order on purpose of the test: by value the members run A, B, C, by
    /// declaration C, A, B.
    /// </summary>
    private enum Abc
    {
        C = 2,
        A = 0,
        B = 1,
    }

    [Fact]
    public void ObservableListAnnouncesOnlyAddAndRemove()
    {
        // The contents go [1], [1, 2, 3], [4, 1, 2, 3], then [4, 1, 3] after Remove(2), [1, 3],
        // [5, 3] and empty. Three of these calls raise an event, so a listener cannot keep an
        // exact count from the events alone.
        var list = new ObservableList<int>();
        var log = new List<string>();
        list.Added += () => log.Add("added");
        list.Removed += () => log.Add("removed");

        list.Add(1);
        list.AddRange([2, 3]);
        list.Insert(0, 4);
        list.Remove(99); // absent: still announced
        list.Remove(2);
        list.RemoveAt(0);
        list[0] = 5;
        list.Clear();

        Assert.Equal(["added", "removed", "removed"], log);
    }

    [Fact]
    public void EnumGeneratorCyclesInValueOrderWithoutEnd()
    {
        var generator = new EnumGenerator<Abc>();

        Assert.Equal([Abc.A, Abc.B, Abc.C, Abc.A, Abc.B], Enumerable.Range(0, 5).Select(_ => generator.GetNext()));
        // Enumerating gives one pass from the lowest value, although GetNext last returned B.
        // GetNext then goes on with C.
        Assert.Equal([Abc.A, Abc.B, Abc.C], generator);
        Assert.Equal(Abc.C, generator.GetNext());
    }

    [Fact]
    public void SafetyActionSkipsEmptyCallbacks()
    {
        var seen = new List<string>();
        SafetyAction.SafeInvoke(null);
        // The type argument is written out because it cannot be inferred from null.
        SafetyAction.SafeInvoke<int>(null, 1);
        SafetyAction.SafeInvoke(() => seen.Add("0"));
        SafetyAction.SafeInvoke(v => seen.Add("1:" + v), 5);
        SafetyAction.SafeInvoke((a, b) => seen.Add($"2:{a}{b}"), "x", 'y');

        Assert.Equal(["0", "1:5", "2:xy"], seen);
    }

    [Fact]
    public void TimerCountsGameTimeOnly()
    {
        using var harness = new EngineHarness();
        Timer? timer = null, instant = null;
        harness.LoadScene("s", _ =>
        {
            timer = new GameObject("t").AddComponent<Timer>();
            instant = new GameObject("i").AddComponent<Timer>();
        });
        timer!.Cooldown = 1f;
        instant!.Cooldown = 0f;

        // A zero cooldown is ready at once, before any frame has run.
        Assert.True(instant.Ready);
        harness.Seconds(0.5f);
        Assert.False(timer.Ready);
        // With the time scale at 0 these two seconds add nothing. The timer stands at 0.5 s and
        // passes its 1 s cooldown with the later 0.6 s.
        Time.TimeScale = 0f;
        harness.Seconds(2f);
        Assert.False(timer.Ready);
        Time.TimeScale = 1f;
        harness.Seconds(0.6f);
        Assert.True(timer.Ready);
        timer.Reset();
        Assert.False(timer.Ready);
    }

    [Fact]
    public void TimeDestroyerRemovesItsObjectAfterTheDelayAndToleratesAnEarlierEnd()
    {
        using var harness = new EngineHarness();
        GameObject? a = null, b = null;
        harness.LoadScene("s", _ =>
        {
            a = new GameObject("a");
            a.AddComponent<TimeDestroyer>().destroyTime = 1f;
            b = new GameObject("b");
            b.AddComponent<TimeDestroyer>().destroyTime = 1f;
        });
        harness.Frame();
        // b goes well before its 1 s is up, so its destroyer must not log an error over an object
        // that is already gone.
        EngineObject.Destroy(b);

        harness.Seconds(0.9f);
        Assert.True(a.IsAlive());
        harness.Seconds(0.2f);

        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.Equal(0, harness.LogSink.Count(LogLevel.Error));
    }

    /// <summary>
    /// Empty because the base class does the work. Each type argument gets static state of its own,
    /// so this instance is apart from other singletons.
    /// </summary>
    private sealed class Service : MonoSingleton<Service>
    {
    }

    [Fact]
    public void MonoSingletonIsCreatedOnDemandAndNeverResurrected()
    {
        using var harness = new EngineHarness();
        harness.Frame();

        Service first = Service.Instance!;
        Assert.Same(first, Service.Instance);
        Assert.Equal("Service", first.GameObject.Name);

        // Destroy is carried out when the frame runs. After that Instance gives null instead of
        // making a new object, so callers must be ready for null.
        EngineObject.Destroy(first.GameObject);
        harness.Frame();

        Assert.Null(Service.Instance);
    }

    private sealed class Registry : Singleton<Registry>
    {
    }

    [Fact]
    public void ASecondSingletonDestroysItselfAndTheFirstStaysRegistered()
    {
        using var harness = new EngineHarness();
        Registry? first = null, second = null;
        harness.LoadScene("boot", _ => first = new GameObject("first").AddComponent<Registry>(), 1);
        // The first registry has to outlive this scene change to still be the instance. The second
        // finds it registered and destroys itself, which the frame below completes.
        harness.LoadScene("other", _ => second = new GameObject("second").AddComponent<Registry>(), 2);
        harness.Frame();

        Assert.Same(first, Registry.Instance);
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
    }

    [Fact]
    public async Task DispatchedActionsRunOnTheMainThreadInOrderDuringTheNextFrame()
    {
        using var harness = new EngineHarness();
        harness.LoadScene("boot", _ => new GameObject("Dispatcher").AddComponent<MainThreadDispatcher>());
        harness.Frame();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();
        Task<bool>? completion = null;

        var producer = new Thread(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                // The copy gives each action its own number. A lambda over i would share the one
                // loop variable and read it after the loop had moved on.
                int value = i;
                MainThreadDispatcher.Enqueue(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }

            MainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
            completion = MainThreadDispatcher.EnqueueAsync(() => ran.Add((5, Environment.CurrentManagedThreadId)));
        });
        producer.Start();
        // Join makes sure everything is queued, and completion assigned, before the main thread
        // goes on. The empty list then shows that nothing ran on the producer.
        producer.Join();
        Assert.Empty(ran);

        harness.Frame();

        Assert.Equal([0, 1, 2, 3, 4, 5], ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // The throwing action is logged once and does not hold up the one queued after it.
        Assert.Equal(1, harness.LogSink.Count(LogLevel.Error));
        // Checked before the await, because no further frame is stepped and a pending task would
        // leave the test waiting.
        Assert.True(completion!.IsCompletedSuccessfully);
        Assert.True(await completion);
    }
}
