/*
 * Checks that a system added from inside another system's physics step joins without disturbing
 * the running loop.
 */
using Hearth.Testing;

namespace Hearth.Tests.Core;

public class SystemTests
{
    private sealed class Spawning : EngineSystem
    {
        public int Fixed, Updates;
        public override void FixedStep(float dt)
        {
            Fixed++;
            // Asked for in every step, but only the first creates the system; later calls find the
            // existing one.
            Engine.GetOrAddSystem<Early>();
        }
        public override void Update() => Updates++;
    }

    private sealed class Early : EngineSystem
    {
        public int Updates;
        /// <summary>
        /// The low order matters: inserting it ahead of the running system in mid-loop could shift
        /// that system and step it twice.
        /// </summary>
        public override int Order => -100;
        public override void Update() => Updates++;
    }

    [Fact]
    public void ASystemCreatedDuringAPhysicsStepJoinsAfterTheLoopWithoutSkippingOrRepeatingOthers()
    {
        using var h = new EngineHarness();
        var spawning = h.Engine.GetOrAddSystem<Spawning>();
        h.Frame(0.02f);
        Assert.Equal((1, 1), (spawning.Fixed, spawning.Updates));
        var early = h.Engine.GetSystem<Early>()!;
        // Created in this frame's physics step, the new system still gets this frame's Update.
        Assert.Equal(1, early.Updates);
        h.Frame(0.02f);
        Assert.Equal((2, 2, 2), (spawning.Fixed, spawning.Updates, early.Updates));
    }
}
