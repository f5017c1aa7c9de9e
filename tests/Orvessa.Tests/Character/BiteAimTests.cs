using System.Numerics;
using Hearth;
using Hearth.Input;

namespace Orvessa.Tests.Character;

/// <summary>Bites land on what stands beside the dragon's head, not only dead ahead.</summary>
public sealed class BiteAimTests
{
    // From the dragon's shoulders (it faces +Z from the origin) to a boar-sized creature's middle.
    private static readonly Vector3 Shoulders = new(0f, 0f, 1.8f);
    private const float BiteRange = 2.4f;

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void ACreatureBesideTheHeadIsHitWithinTwoBites(float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        var at = Shoulders + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * BiteRange + new Vector3(0f, 0.6f, 0f);
        Dummy target = null!;
        using var w = PlayerWorld.Flat(extra: _ => target = Dummy.Place(at, radius: 0.6f));
        w.Stats.Damage = 3f;
        int presses = 0;
        while (presses < 2 && target.hits.Count == 0)
        {
            w.H.Tap(Key.J);
            presses++;
            w.H.Seconds(0.7f);
        }
        Assert.True(target.hits.Count == 1, $"{degrees}°: {target.hits.Count} hits after {presses} bites; facing {MathX.ToEuler(w.Player.Carrier.Transform.Rotation).Y:0}°, mouth {w.Player.Info.damagerTrigger!.Transform.Position}");
    }

    [Fact]
    public void ABiteTurnsNeitherTowardACreatureBehindNorOneWhoseSensesAloneReachTheJaws()
    {
        using var w = PlayerWorld.Flat(extra: _ =>
        {
            Dummy.Place(Shoulders + new Vector3(0f, 0.6f, -BiteRange - 1.8f), radius: 0.6f, name: "Behind");
            // Far off to the side, with a wide trigger around it like a creature's notice range.
            var far = Dummy.Place(new Vector3(12f, 0.6f, 1.8f), radius: 0.6f, name: "Far");
            var senses = far.GameObject.AddComponent<Hearth.Simulation.SphereCollider>();
            senses.IsTrigger = true;
            senses.Radius = 11f;
        });
        w.H.Tap(Key.J);
        w.H.Seconds(0.7f);
        Assert.InRange(MathX.DeltaAngle(0f, MathX.ToEuler(w.Player.Carrier.Transform.Rotation).Y), -0.5f, 0.5f);
    }
}
