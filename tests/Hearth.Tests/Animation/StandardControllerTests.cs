/*
 * Drives the controllers from AnimatorControllers through their parameters alone and checks which
 * state the animator ends up in. Each test creates an engine harness, has Make put an Animator on
 * a dragon test rig inside a loaded scene, sets floats, bools, integers or triggers, and advances
 * simulated time. Every state assertion follows a Frame or Seconds call, so the length of that
 * step is part of what is tested: one frame demands an immediate switch, a longer span only a
 * settled result.
 */
using Hearth.Animation;
using Hearth.Testing;

namespace Hearth.Tests.Animation;

public class StandardControllerTests
{
    /// <summary>
    /// Relies on LoadScene running its callback before it returns; otherwise the null placeholder
    /// in the captured local would be handed back.
    /// </summary>
    private static Animator Make(EngineHarness h, AnimatorController c)
    {
        Animator a = null!;
        h.LoadScene("s", _ =>
        {
            a = TestRigs.Build(RigKind.Dragon).AddComponent<Animator>();
            a.Controller = c;
        });
        return a;
    }

    [Theory]
    [InlineData(0f, "Idle")]
    [InlineData(1f, "Walk")]
    [InlineData(1.5f, "Trot")]
    [InlineData(2f, "Run")]
    [InlineData(-1f, "WalkBack")]
    public void SpeedPicksTheGait(float speed, string state)
    {
        using var h = new EngineHarness();
        var a = Make(h, AnimatorControllers.Character());
        a.SetFloat("Speed", speed);
        h.Seconds(0.5f);
        Assert.Equal(state, a.CurrentStateName);
        // Dropping the speed checks the way out of each gait as well, including backwards walking;
        // the "Idle" row checks that zero speed never leaves it.
        a.SetFloat("Speed", 0f);
        h.Seconds(0.5f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void FlyGlideAndLanding()
    {
        using var h = new EngineHarness();
        var a = Make(h, AnimatorControllers.Character());
        a.SetBool("Fly", true);
        // One frame must be enough for the state name to change, so a blend that reported its
        // target only when finished would fail here.
        h.Frame();
        Assert.Equal("Fly", a.CurrentStateName);
        h.Seconds(0.5f);
        a.SetBool("Glide", true);
        h.Frame();
        Assert.Equal("Glide", a.CurrentStateName);
        h.Seconds(0.5f);
        a.SetBool("Glide", false);
        h.Frame();
        Assert.Equal("Fly", a.CurrentStateName);
        h.Seconds(0.5f);
        // Both bools change before the same frame. Leaving flight off the ground must give Fall;
        // only Grounded turning true then leads to Idle.
        a.SetBool("Grounded", false);
        a.SetBool("Fly", false);
        h.Frame();
        Assert.Equal("Fall", a.CurrentStateName);
        h.Seconds(0.5f);
        a.SetBool("Grounded", true);
        h.Frame();
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void ForcedFlyTriggerRestartsFlightEachTime()
    {
        using var h = new EngineHarness();
        var a = Make(h, AnimatorControllers.Character());
        int flyEntries = 0;
        a.StateEntered += (_, s) => flyEntries += s.Name == "Fly" ? 1 : 0;
        // The bool and the trigger arrive together yet must count as one entry. The second trigger
        // comes while Fly is already current and must enter it again, making 1 + 1 = 2.
        a.SetBool("Fly", true);
        a.SetTrigger("FlyTrigger");
        h.Seconds(0.5f);
        a.SetTrigger("FlyTrigger");
        h.Seconds(0.5f);
        Assert.Equal(2, flyEntries);
    }

    [Fact]
    public void BoolDeathRevivesButTriggerDeathIsFinal()
    {
        using var h = new EngineHarness();
        var player = Make(h, AnimatorControllers.Character());
        player.SetBool("Death", true);
        h.Seconds(0.3f);
        Assert.Equal("Death", player.CurrentStateName);
        // Nothing but revival leaves death.
        player.SetTrigger("Attack");
        player.SetTrigger("GetHit");
        h.Seconds(0.3f);
        Assert.Equal("Death", player.CurrentStateName);
        player.SetBool("Death", false);
        // Triggers latched while dead may still play out once, then it settles.
        h.Seconds(1.5f);
        Assert.Equal("Idle", player.CurrentStateName);

        using var h2 = new EngineHarness();
        var bot = Make(h2, AnimatorControllers.Bot());
        // Death is a trigger in this controller, so there is no value to clear afterwards and the
        // state has to hold by itself.
        bot.SetTrigger("Death");
        h2.Seconds(0.3f);
        Assert.Equal("Death", bot.CurrentStateName);
        h2.Seconds(2f);
        Assert.Equal("Death", bot.CurrentStateName);
    }

    [Fact]
    public void BotSpeedIsMetresPerSecond()
    {
        using var h = new EngineHarness();
        // The two speeds straddle the threshold: 1.2 is below 2.2 and walks, 2.5 is above it and
        // runs.
        var a = Make(h, AnimatorControllers.Bot(runAbove: 2.2f));
        a.SetFloat("Speed", 1.2f);
        h.Seconds(0.3f);
        Assert.Equal("Walk", a.CurrentStateName);
        a.SetFloat("Speed", 2.5f);
        h.Seconds(0.3f);
        Assert.Equal("Run", a.CurrentStateName);
    }

    [Fact]
    public void SwimAndEatFollowTheirParameters()
    {
        using var h = new EngineHarness();
        var a = Make(h, AnimatorControllers.Character());
        a.SetInteger("Action", AnimatorControllers.EatAction);
        h.Seconds(0.3f);
        Assert.Equal("Eat", a.CurrentStateName);
        // An action number of -1 selects no action here, which is what lets Eat end.
        a.SetInteger("Action", -1);
        h.Seconds(0.3f);
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetBool("Swim", true);
        h.Frame();
        Assert.Equal("Swim", a.CurrentStateName);
        a.SetBool("Swim", false);
        h.Seconds(0.3f);
        Assert.Equal("Idle", a.CurrentStateName);
    }
}
