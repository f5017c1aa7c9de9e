/*
 * Checks how script sequences wait, resume and stop. Tests start an iterator on a Host script,
 * advance the harness by frames or seconds, and read the result from a log or a counter. Time
 * scale separates the kinds of wait: game-time and fixed-step waits stall at zero, while real-time
 * and frame waits go on. Delayed calls made with After follow the same rules, including
 * cancellation when their script is disabled.
 */
using System.Collections;
using Hearth.Testing;
using Hearth.Timing;
using Hearth.Tests.Core;

namespace Hearth.Tests.Timing;

public class SequenceTests
{
    private sealed class Host : Script
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Logs on both sides of a single yield, so the log shows whether the wait has ended. A
        /// null wait means resuming on the next frame.
        /// </summary>
        public IEnumerator Waits(object wait, string tag)
        {
            Log.Add(tag + ":start");
            yield return wait;
            Log.Add(tag + ":done");
        }
    }

    /// <summary>
    /// Runs one frame so the host is live before a test uses it. The caller owns the harness and
    /// must dispose it.
    /// </summary>
    private static (EngineHarness, Host) Setup()
    {
        var h = new EngineHarness();
        var host = new GameObject("host").AddComponent<Host>();
        h.Frame();
        return (h, host);
    }

    [Fact]
    public void SequenceRunsToItsFirstWaitAtOnceAndAFrameWaitResumesNextFrame()
    {
        var (h, host) = Setup();
        using var _ = h;
        host.StartSequence(host.Waits(null!, "f"));
        // No frame has run since the start, so the first part of the iterator must have run inside
        // StartSequence itself.
        Assert.Equal(new[] { "f:start" }, host.Log);
        h.Frame();
        Assert.Equal(new[] { "f:start", "f:done" }, host.Log);
    }

    [Fact]
    public void AtTimeScaleZeroGameWaitsAndPhysicsStallWhileRealWaitsAndFrameWaitsGoOn()
    {
        var (h, host) = Setup();
        using var _ = h;
        var counter = host.GameObject.AddComponent<Counter>();
        h.Engine.Time.TimeScale = 0f;
        host.StartSequence(host.Waits(new WaitSeconds(0.5f), "game"));
        host.StartSequence(host.Waits(new WaitRealSeconds(0.5f), "real"));
        host.StartSequence(host.Waits(WaitFixedStep.Instance, "fixed"));
        host.StartSequence(host.Waits(null!, "frame"));
        // One second is twice the real wait, so only the stopped game clock can be holding back
        // the game and fixed-step waits.
        h.Seconds(1f);
        Assert.Contains("real:done", host.Log);
        Assert.Contains("frame:done", host.Log);
        Assert.DoesNotContain("game:done", host.Log);
        Assert.DoesNotContain("fixed:done", host.Log);
        Assert.Equal(0, counter.Fixeds);
        Assert.True(counter.Updates > 0);

        // The stalled waits were kept, not dropped: 0.6 seconds of game time is enough to finish
        // the 0.5 second wait.
        h.Engine.Time.TimeScale = 1f;
        h.Seconds(0.6f);
        Assert.Contains("game:done", host.Log);
        Assert.Contains("fixed:done", host.Log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void ARealSecondsWaitTakesItsRealTimeWhateverTheTimeScale(float scale)
    {
        var (h, host) = Setup();
        using var _ = h;
        int calls = 0;
        h.Engine.Time.TimeScale = scale;
        host.StartSequence(host.Waits(new WaitRealSeconds(0.5f), "real"));
        host.After(new WaitRealSeconds(0.5f), () => calls++);

        // The 0.5 second wait must end between frame 28 and frame 32. At scale 3 a wait on game
        // time would be over well before this check, and at scale 0 it would never end.
        h.Frames(28);
        Assert.DoesNotContain("real:done", host.Log);
        Assert.Equal(0, calls);

        h.Frames(4);
        Assert.Contains("real:done", host.Log);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void SequencesStopWhenTheirScriptStopsRunning(string how)
    {
        var (h, host) = Setup();
        using var _ = h;
        var seq = host.StartSequence(host.Waits(new WaitSeconds(0.1f), "s"))!;
        switch (how)
        {
            case "disable": host.Enabled = false; break;
            case "deactivate": host.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(host.GameObject); break;
        }
        h.Seconds(0.5f);
        // Switching the script back on must not revive the sequence, although the extra time is
        // far longer than its 0.1 second wait.
        if (how != "destroy")
        {
            host.Enabled = true;
            host.GameObject.SetActive(true);
            h.Seconds(0.5f);
        }
        Assert.False(seq.IsRunning);
        Assert.DoesNotContain("s:done", host.Log);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsANoOpWithAWarning()
    {
        var (h, host) = Setup();
        using var _ = h;
        host.GameObject.SetActive(false);
        Assert.Null(host.StartSequence(host.Waits(null!, "x")));
        // Even "x:start" is missing, so the iterator was never advanced.
        Assert.Empty(host.Log);
        Assert.Equal(1, h.LogSink.Count(LogLevel.Warning));
    }

    [Fact]
    public void AReusedWaitObjectStartsAFreshWaitEachTimeAndNestedSequencesRunInline()
    {
        var (h, host) = Setup();
        using var _ = h;
        // One wait object serves each pass of the loop, so the time already waited must not be
        // stored in it as used up; otherwise later passes would end too early.
        var wait = new WaitSeconds(0.25f);
        int ticks = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                ticks++;
            }
        }
        IEnumerator Outer()
        {
            // The nested wait runs as part of Outer: nothing is logged after one frame, and the
            // line appears on the second.
            yield return Wait.Frames(2);
            host.Log.Add("after two frames");
        }
        host.StartSequence(Loop());
        host.StartSequence(Outer());
        h.Frame();
        Assert.Empty(host.Log);
        h.Frame();
        Assert.Equal(new[] { "after two frames" }, host.Log);
        h.Seconds(1.02f);
        // About 1.02 / 0.25 gives four ticks. Waits end on frame boundaries, so small overshoots
        // may add up and leave only three.
        Assert.InRange(ticks, 3, 4);
    }
}

public class DelayedCallTests
{
    private sealed class Host : Script
    {
        public int Calls;
        public Action? Tick;
        /// <summary>
        /// The delegate is created on the first call and kept in Tick, so later calls pass the same
        /// one.
        /// </summary>
        public void Schedule(float seconds) => After(new WaitSeconds(seconds), Tick ??= () => Calls++);
    }

    [Theory]
    [InlineData("none", 1)]
    [InlineData("disable", 0)]
    [InlineData("stop", 0)]
    [InlineData("pause", 0)]
    public void ACallRunsOnceAfterGameTimeAndIsCancelledLikeASequence(string how, int expected)
    {
        using var h = new EngineHarness();
        var host = new GameObject("host").AddComponent<Host>();
        h.Frame();
        host.Schedule(0.5f);
        switch (how)
        {
            // Off and on again with no frame between still cancels the call, so cancelling happens
            // at the moment of disabling.
            case "disable": host.Enabled = false; host.Enabled = true; break;
            case "stop": host.StopAllSequences(); break;
            // The scale stays at zero to the end of the test, so this call is never due.
            case "pause": h.Engine.Time.TimeScale = 0f; break;
        }
        // The checks fall at 0.4 and 1.4 seconds, on either side of the 0.5 second delay. An exact
        // count of 1 at the second also rules out a repeat.
        h.Seconds(0.4f);
        Assert.Equal(0, host.Calls);
        h.Seconds(1f);
        Assert.Equal(expected, host.Calls);
    }
}
