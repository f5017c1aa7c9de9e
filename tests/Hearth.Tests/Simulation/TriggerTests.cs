/*
 * Checks when trigger overlaps are reported, to which objects, and how switching objects off
 * affects that. Most tests build a trigger volume at the origin and a body far off, move the body
 * in by MovePosition or a Transform write, then run frames so that physics can compare overlaps.
 * TriggerLog components record the callbacks as strings such as "enter:ball", and the asserts
 * compare the whole list, so a repeated or unexpected event fails as surely as a lost one.
 */
using System.Numerics;
using Hearth.Simulation;
using Hearth.Testing;
using Hearth.Timing;
using static Hearth.Tests.Simulation.PhysicsFixture;

namespace Hearth.Tests.Simulation;

public class TriggerTests
{
    private const float Step = 0.02f;

    /// <summary>A static trigger volume at the origin and a kinematic ball far away, both logging.</summary>
    private static (GameObject Volume, GameObject Ball, TriggerLog VolumeLog, TriggerLog BallLog) Setup(EngineHarness h)
    {
        var volume = Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "volume");
        var ball = Ball(new Vector3(50, 0, 0), kinematic: true, name: "ball");
        var vl = volume.AddComponent<TriggerLog>();
        var bl = ball.AddComponent<TriggerLog>();
        // This frame runs with the ball 50 units away, so both logs are still empty when a test
        // starts moving things.
        h.Frame(Step);
        return (volume, ball, vl, bl);
    }

    [Fact]
    public void EnteringAndLeavingReportOnceToBothSides()
    {
        using var h = new EngineHarness();
        var (_, ball, vl, bl) = Setup(h);
        // The same target is requested three times before any frame runs, and the ball then stays
        // inside for three frames. The single "enter:ball" expected below shows that neither
        // repeated requests nor a lasting overlap reports again.
        for (int i = 0; i < 3; i++) ball.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        h.Frames(3, Step);
        ball.GetComponent<Rigidbody>()!.MovePosition(new Vector3(50, 0, 0));
        h.Frames(3, Step);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, vl.Events);
        Assert.Equal(new[] { "enter:volume", "exit:volume" }, bl.Events);
    }

    [Fact]
    public void ATeleportByTransformWriteEntersAndLeavesAtTheNextPhysicsStep()
    {
        using var h = new EngineHarness();
        var (_, ball, vl, _) = Setup(h);
        ball.Transform.Position = new Vector3(1, 0, 0);
        // The Transform write alone raises nothing; the overlap is found only when the next frame
        // runs a physics step.
        Assert.Empty(vl.Events);
        h.Frame(Step);
        Assert.Equal(new[] { "enter:ball" }, vl.Events);
        ball.Transform.Position = new Vector3(-50, 0, 0);
        h.Frame(Step);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, vl.Events);
    }

    /// <summary>
    /// The first word picks the action in the switch below, and a trailing "volume" turns it on the
    /// volume instead of the ball.
    /// </summary>
    public static TheoryData<string> SwitchOffs => new() { "disable", "deactivate", "destroy", "disable volume", "deactivate volume" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void SwitchingAColliderOffInsideGivesNoExitAndSwitchingItOnAgainEntersAnew(string how)
    {
        using var h = new EngineHarness();
        var (volume, ball, vl, _) = Setup(h);
        ball.Transform.Position = Vector3.Zero;
        h.Frame(Step);
        Assert.Equal(new[] { "enter:ball" }, vl.Events);
        var target = how.EndsWith("volume") ? volume : ball;
        // Fetched before anything is switched off, so the same reference can enable the collider
        // again later.
        Collider collider = target.GetComponent<Collider>()!;
        switch (how.Split(' ')[0])
        {
            case "disable": collider.Enabled = false; break;
            case "deactivate": target.SetActive(false); break;
            case "destroy": EngineObject.Destroy(ball); break;
        }
        h.Frames(3, Step);
        // Three frames pass without an exit: a pair that ends because one side was switched off is
        // dropped silently.
        Assert.Equal(new[] { "enter:ball" }, vl.Events);
        // A destroyed ball cannot be switched on again, so that case ends here.
        if (how == "destroy") return;
        if (how.StartsWith("disable")) collider.Enabled = true;
        else target.SetActive(true);
        h.Frame(Step);
        // Two enters with no exit between them, so code that pairs enters with exits must not rely
        // on a balanced count.
        Assert.Equal(new[] { "enter:ball", "enter:ball" }, vl.Events);
    }

    [Fact]
    public void TriggerTriggerPairsReportAndCompoundCollidersReportSeparatelyAlsoToTheBody()
    {
        using var h = new EngineHarness();
        var water = Box(Vector3.Zero, new Vector3(10, 2, 10), trigger: true, name: "water");
        var waterLog = water.AddComponent<TriggerLog>();
        var player = new GameObject("player");
        // The player starts 30 units off along Z, so the frame below finds no overlap and the move
        // to the origin causes the first one.
        player.Transform.Position = new Vector3(0, 0, 30);
        player.AddComponent<Rigidbody>().UseGravity = false;
        var playerLog = player.AddComponent<TriggerLog>();
        var probe = Sphere(Vector3.Zero, 0.2f, trigger: true, name: "WaterCheck");
        // With worldPositionStays false the sphere's position counts as local, so the probe sits
        // at the player's origin and follows it into the water.
        probe.Transform.SetParent(player.Transform, worldPositionStays: false);
        var bodyPart = Sphere(new Vector3(0, 0, 1), 0.5f, name: "torso");
        bodyPart.Transform.SetParent(player.Transform, worldPositionStays: false);
        var probeLog = probe.AddComponent<TriggerLog>();
        h.Frame(Step);
        player.Transform.Position = Vector3.Zero;
        h.Frame(Step);
        // Sorted because the order in which the two colliders report within one step is not part
        // of the rule tested.
        Assert.Equal(new[] { "enter:WaterCheck", "enter:torso" }, waterLog.Events.Order());
        Assert.Equal(new[] { "enter:water" }, probeLog.Events);
        // The body's own object hears about each of its colliders.
        Assert.Equal(new[] { "enter:water", "enter:water" }, playerLog.Events);
    }

    [Fact]
    public void NoReportsBetweenStaticCollidersOrCollidersOfOneBodyOrWhilePaused()
    {
        using var h = new EngineHarness();
        var volume = Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "volume");
        var log = volume.AddComponent<TriggerLog>();
        // The house overlaps the volume from the start, but neither has a Rigidbody, so the pair
        // must stay silent.
        Box(Vector3.Zero, Vector3.One, name: "house");
        var ball = Ball(new Vector3(0, 0, 40), kinematic: true, name: "ball");
        var own = Sphere(Vector3.Zero, 1, trigger: true, name: "own");
        own.Transform.SetParent(ball.Transform, false);
        var ownLog = own.AddComponent<TriggerLog>();
        // During these frames "own" also overlaps the ball it hangs on; they belong to one body,
        // so that gives no event either.
        h.Frames(3, Step);
        Assert.Empty(log.Events);
        Assert.Empty(ownLog.Events);

        // At time scale zero no physics step runs, so the move into the volume goes unnoticed for
        // five frames. The first frame at normal scale then reports it.
        Time.TimeScale = 0;
        ball.Transform.Position = Vector3.Zero;
        h.Frames(5, Step);
        Assert.Empty(log.Events);
        Time.TimeScale = 1;
        h.Frame(Step);
        Assert.Equal(new[] { "enter:ball", "enter:own" }, log.Events.Order());
        // "own" now moves with a body, so the static house counts for it as well as the volume,
        // while its own ball is still missing from the list.
        Assert.Equal(new[] { "enter:house", "enter:volume" }, ownLog.Events.Order());
    }

    [Fact]
    public void AHandlerThatDisablesItsOwnColliderStopsLaterReportsOfThatStep()
    {
        using var h = new EngineHarness();
        var volume = Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "volume");
        var once = volume.AddComponent<DisableOnEnter>();
        Ball(new Vector3(0, 0, 40), kinematic: true, name: "a");
        Ball(new Vector3(0, 0, 40), kinematic: true, name: "b");
        h.Frame(Step);
        // Both balls are moved before the next frame, so their enters fall in the same step and
        // the first handler call can affect the second.
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>()) rb.Transform.Position = Vector3.Zero;
        h.Frames(2, Step);
        Assert.Equal(1, once.Count);
    }

    private sealed class DisableOnEnter : Script
    {
        public int Count;

        /// <summary>
        /// Counts first, then disables the collider in the middle of event delivery. If the second
        /// ball's enter were still delivered in that step, Count would be 2.
        /// </summary>
        protected override void OnTriggerEnter(Collider other)
        {
            Count++;
            GetComponent<Collider>()!.Enabled = false;
        }
    }
}
