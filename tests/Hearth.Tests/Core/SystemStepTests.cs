using Hearth.Testing;

namespace Hearth.Tests.Core;

public sealed class SystemStepTests
{
    private sealed class Late : EngineSystem
    {
        public int Fixed, Updates;
        public override void FixedStep(float dt) => Fixed++;
        public override void Update() => Updates++;
    }

    // Adds its neighbour the first time it steps, as a trigger handler reaching for a facility no one used yet.
    private sealed class Early : EngineSystem
    {
        public override void FixedStep(float dt) => Engine.GetOrAddSystem<Late>();
    }

    [Fact]
    public void ASystemAddedDuringAStepJoinsFromTheNextOne()
    {
        using var h = new EngineHarness();
        h.Engine.AddSystem(new Early());
        h.Frames(3);
        var late = h.Engine.GetSystem<Late>()!;
        Assert.NotNull(late);
        h.Frames(2);
        Assert.True(late.Fixed >= 2 && late.Updates >= 2, $"fixed {late.Fixed}, updates {late.Updates}");
    }
}
