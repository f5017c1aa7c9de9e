/*
 * Checks how an Animator stores parameters and how triggers, bools and defaults steer its states.
 * The tests share one small controller from Controller and, for the most part, a scene built by
 * Make. They set parameters, advance the harness by frames or seconds, then read back values and
 * the current state name. The order matters, since a transition is only taken when a frame runs.
 */
using Hearth.Animation;
using Hearth.Testing;
using Hearth.Timing;

namespace Hearth.Tests.Animation;

public class AnimatorParameterTests
{
    /// <summary>
    /// Idle is the hub: Attack returns to it by exit time, Fly by its bool going false. The zero
    /// fades let a test name the new state right after the frame that switches.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("test").Float("Speed").Int("Rnd").Bool("Fly").Trigger("Attack").Float("Start", 0.5f);
        var idle = c.AddState("Idle");
        var attack = c.AddState("Attack");
        var fly = c.AddState("Fly");
        idle.To(attack, Condition.If("Attack")).Fade(0f);
        attack.To(idle).After(1f).Fade(0f);
        idle.To(fly, Condition.If("Fly")).Fade(0f);
        fly.To(idle, Condition.IfNot("Fly")).Fade(0f);
        return c;
    }

    private static Animator Make(EngineHarness h, AnimatorController? c)
    {
        // Filled in by the scene callback, so it is set once LoadScene has run it.
        Animator a = null!;
        h.LoadScene("s", _ =>
        {
            a = new GameObject("Model").AddComponent<Animator>();
            a.Controller = c;
        });
        return a;
    }

    [Fact]
    public void ValuesReadBackByNameAndByHash()
    {
        using var h = new EngineHarness();
        var a = Make(h, Controller());
        Assert.Equal(0.5f, a.GetFloat("Start"));
        a.SetFloat(Animator.StringToHash("Speed"), 1.5f);
        Assert.Equal(1.5f, a.GetFloat("Speed"));
        a.SetInteger("Rnd", 3);
        Assert.Equal(3, a.GetInteger(Animator.StringToHash("Rnd")));
        // An int parameter keeps whole numbers even when written as a float.
        a.SetFloat("Rnd", 2.6f);
        // 2.6 is rounded to 3; truncating would give 2.
        Assert.Equal(3, a.GetInteger("Rnd"));
        a.SetBool("Fly", true);
        Assert.True(a.GetBool("Fly"));
        a.SetFloat("Speed", float.NaN);
        // A NaN write is dropped and the earlier 1.5 stays.
        Assert.Equal(1.5f, a.GetFloat("Speed"));
    }

    [Fact]
    public void UnknownNamesAndMissingControllerAreIgnored()
    {
        using var h = new EngineHarness();
        Animator a = null!, bare = null!;
        h.LoadScene("s", _ =>
        {
            a = new GameObject("Model").AddComponent<Animator>();
            a.Controller = Controller();
            bare = new GameObject("Bare").AddComponent<Animator>();
        });
        a.SetFloat("Nope", 3f);
        a.SetTrigger("Nope");
        a.SetBool("Nope", true);
        // Writing an unknown name does not create it, so it still reads as the default 0.
        Assert.Equal(0f, a.GetFloat("Nope"));
        Assert.False(a.HasParameter("Nope"));

        bare.SetTrigger("Attack");
        bare.SetBool("Fly", true);
        bare.Play("Idle");
        // Frames must also run without a controller, leaving no state and an empty name.
        h.Frames(3);
        Assert.False(bare.GetBool("Fly"));
        Assert.Equal("", bare.CurrentStateName);
    }

    [Fact]
    public void TriggerSetTwiceFiresOnceAndIsConsumed()
    {
        using var h = new EngineHarness();
        var a = Make(h, Controller());
        var entered = new List<string>();
        a.StateEntered += (_, s) => entered.Add(s.Name);
        a.SetTrigger("Attack");
        a.SetTrigger("Attack");
        h.Frame();
        Assert.Equal("Attack", a.CurrentStateName);
        Assert.False(a.GetBool("Attack"));
        h.Seconds(1.5f);
        // The 1.5 seconds leave time for a second attack to begin. A trigger counted twice would
        // add another "Attack" after "Idle".
        Assert.Equal(new[] { "Attack", "Idle" }, entered);
    }

    [Fact]
    public void TriggerLatchesUntilATransitionCanUseIt()
    {
        using var h = new EngineHarness();
        var a = Make(h, Controller());
        a.SetBool("Fly", true);
        h.Frame();
        Assert.Equal("Fly", a.CurrentStateName);
        // No transition out of Fly tests the trigger: it waits.
        a.SetTrigger("Attack");
        h.Frames(30);
        Assert.True(a.GetBool("Attack"));
        a.SetBool("Fly", false);
        // One transition per frame: this one leaves Fly for Idle, and the next uses the waiting
        // trigger to reach Attack, which consumes it.
        h.Frame();
        Assert.Equal("Idle", a.CurrentStateName);
        h.Frame();
        Assert.Equal("Attack", a.CurrentStateName);
        Assert.False(a.GetBool("Attack"));
    }

    [Fact]
    public void ResetTriggerCancelsALatch()
    {
        using var h = new EngineHarness();
        var a = Make(h, Controller());
        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        h.Frames(2);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void RebindRestoresDefaultsAndState()
    {
        using var h = new EngineHarness();
        var a = Make(h, Controller());
        a.SetBool("Fly", true);
        a.SetFloat("Start", 9f);
        h.Frame();
        a.Rebind();
        // No frame runs after Rebind, so state and values must be restored by the call itself.
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0.5f, a.GetFloat("Start"));
        Assert.False(a.GetBool("Fly"));
    }
}
