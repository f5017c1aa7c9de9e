/*
 * Checks when an animator changes state, which events it sends and which clock moves it. Each test
 * builds a controller of its own, and Make puts it on an object beside a Receiver that records
 * messages. The tests then advance time through the harness and compare state names, entry counts
 * or normalized time. Clip lengths are chosen so that the expected times can be worked out by
 * hand.
 */
using Hearth.Animation;
using Hearth.Testing;
using Hearth.Timing;

namespace Hearth.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// Event names are matched to these methods by name; Shout also takes the event's argument, so
    /// "hi" is recorded as "Shout:hi".
    /// </summary>
    private sealed class Receiver : Script
    {
        public readonly List<string> Heard = new();
        public void Step() => Heard.Add("Step");
        public void Shout(object? arg) => Heard.Add("Shout:" + arg);
    }

    /// <summary>
    /// The receiver sits on the animator's own object, which is where its events are delivered.
    /// </summary>
    private static (Animator, Receiver) Make(EngineHarness h, AnimatorController c)
    {
        Animator a = null!;
        Receiver r = null!;
        h.LoadScene("s", _ =>
        {
            var go = new GameObject("Model");
            r = go.AddComponent<Receiver>();
            a = go.AddComponent<Animator>();
            a.Controller = c;
        });
        return (a, r);
    }

    [Fact]
    public void AllConditionsOfATransitionMustHold()
    {
        var c = new AnimatorController("t").Float("Speed").Bool("Grounded");
        var idle = c.AddState("Idle");
        var run = c.AddState("Run");
        idle.To(run, Condition.Greater("Speed", 1f), Condition.If("Grounded")).Fade(0f);
        using var h = new EngineHarness();
        var (a, _) = Make(h, c);
        a.SetFloat("Speed", 2f);
        h.Frames(2);
        // Speed passes at 2, but Grounded is still false.
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetBool("Grounded", true);
        a.SetFloat("Speed", 1f);
        h.Frames(2);
        // Greater is strict: a Speed of exactly 1 does not pass, while 1.01 below does.
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetFloat("Speed", 1.01f);
        h.Frame();
        Assert.Equal("Run", a.CurrentStateName);
    }

    [Fact]
    public void ExitTimeWaitsForTheCycleAndFadeBlocksFurtherTransitions()
    {
        var c = new AnimatorController("t").Bool("Go");
        var a1 = c.AddState("A", new ProceduralClip(ClipKind.Attack, 0.5f));
        var b = c.AddState("B");
        var d = c.AddState("C");
        a1.To(b).After(1f).Fade(0.2f);
        b.To(d, Condition.If("Go")).Fade(0f);
        using var h = new EngineHarness();
        var (anim, _) = Make(h, c);
        // Go holds from the start, so only the running fade can keep B from moving on to C.
        anim.SetBool("Go", true);
        // 0.45 s of a 0.5 s clip is 0.9 of a cycle, short of the exit time of 1. The next 0.1 s
        // brings it to 1.1 and starts the fade.
        h.Seconds(0.45f);
        Assert.Equal("A", anim.CurrentStateName);
        h.Seconds(0.1f);
        Assert.Equal("B", anim.CurrentStateName);
        Assert.True(anim.IsInTransition);
        h.Frames(3);
        Assert.Equal("B", anim.CurrentStateName);
        // Longer than the whole 0.2 s fade, so the blocked transition to C is free to fire.
        h.Seconds(0.25f);
        Assert.Equal("C", anim.CurrentStateName);
    }

    [Fact]
    public void AnyStateTransitionDoesNotRestartItsOwnDestinationUnlessAllowed()
    {
        var c = new AnimatorController("t").Bool("Dead").Trigger("Again");
        c.AddState("Idle");
        var death = c.AddState("Death");
        c.FromAny(death, Condition.If("Dead")).Fade(0f);
        c.FromAny(death, Condition.If("Again")).Fade(0f).AllowSelf();
        using var h = new EngineHarness();
        var (a, _) = Make(h, c);
        int entries = 0;
        a.StateEntered += (_, _) => entries++;
        a.SetBool("Dead", true);
        h.Frames(10);
        // Dead stays true for ten frames, yet Death is entered once, because its transition may
        // not target the current state.
        Assert.Equal(1, entries);
        a.SetTrigger("Again");
        h.Frames(3);
        // Only the AllowSelf transition re-enters Death, and the consumed trigger does so once: 1
        // + 1 = 2.
        Assert.Equal(2, entries);
    }

    [Fact]
    public void EventsBecomeMessagesOncePerCycleCrossed()
    {
        var c = new AnimatorController("t");
        var loop = c.AddState("Loop", new ProceduralClip(ClipKind.Walk, 1f));
        loop.WithEvent(0.5f, "Step").WithEvent(0.25f, "Shout", "hi").WithEvent(0.75f, "NobodyListens");
        using var h = new EngineHarness();
        var (a, r) = Make(h, c);
        h.Seconds(0.6f);
        // 0.6 s of a 1 s loop passes 0.25 and 0.5 but not 0.75. Messages come in order of time,
        // not in the order the events were added.
        Assert.Equal(new[] { "Shout:hi", "Step" }, r.Heard);
        r.Heard.Clear();
        // A long step crosses two cycles' worth of the event.
        a.Step(2f);
        // From about 0.6 the step runs to about 2.6, passing the event at 1.5 and 2.5. The event
        // without a listener is crossed too and must do no harm.
        Assert.Equal(2, r.Heard.Count(x => x == "Step"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, true)]
    [InlineData(AnimatorUpdateMode.Normal, 0f, false)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, true)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 1f, true)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0f, false)]
    public void UpdateModeDecidesWhichClockDrivesTheAnimator(AnimatorUpdateMode mode, float timeScale, bool advances)
    {
        // One second of a 10 s clip is 0.1 of a cycle. At time scale 0 only the unscaled mode
        // still gets there.
        var c = new AnimatorController("t");
        c.AddState("Loop", new ProceduralClip(ClipKind.Idle, 10f));
        using var h = new EngineHarness();
        var (a, _) = Make(h, c);
        a.UpdateMode = mode;
        Time.TimeScale = timeScale;
        h.Seconds(1f);
        if (advances) Assert.InRange(a.NormalizedTime, 0.09f, 0.11f);
        else Assert.Equal(0f, a.NormalizedTime);
    }

    [Fact]
    public void SpeedAndSpeedParameterScalePlayback()
    {
        var c = new AnimatorController("t").Float("AnimSpeed", 1f);
        var s = c.AddState("Loop", new ProceduralClip(ClipKind.Walk, 10f));
        s.SpeedParameter = "AnimSpeed";
        using var h = new EngineHarness();
        var (a, _) = Make(h, c);
        a.Speed = 2f;
        a.SetFloat("AnimSpeed", 1.5f);
        h.Seconds(1f);
        // Both factors multiply: 1 s × 2 × 1.5 plays 3 s of a 10 s clip, or 0.3. Either factor
        // alone would give 0.2 or 0.15.
        Assert.InRange(a.NormalizedTime, 0.29f, 0.31f);
    }

    [Fact]
    public void DisabledAnimatorStandsStill()
    {
        var c = new AnimatorController("t");
        c.AddState("Loop", new ProceduralClip(ClipKind.Idle, 10f));
        using var h = new EngineHarness();
        var (a, _) = Make(h, c);
        a.Enabled = false;
        h.Seconds(1f);
        Assert.Equal(0f, a.NormalizedTime);
        a.Enabled = true;
        h.Seconds(1f);
        // Playback goes on after re-enabling; about 0.1 is expected, so 0.05 leaves a wide margin.
        Assert.True(a.NormalizedTime > 0.05f);
    }
}
