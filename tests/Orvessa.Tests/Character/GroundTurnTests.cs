/*
 * Holds turn keys on flat ground for 60 frames and checks that the summed yaw change lies in the
 * range for the gait.
 */
using Hearth;
using Hearth.Input;

namespace Orvessa.Tests.Character;

/// <summary>Turning on the ground: brisk standing and walking, wide at a run.</summary>
public sealed class GroundTurnTests
{
    [Theory]
    [InlineData(new[] { Key.D }, 150f, 360f)]
    [InlineData(new[] { Key.D, Key.W }, 90f, 150f)]
    [InlineData(new[] { Key.D, Key.W, Key.LeftShift }, 10f, 60f)]
    public void HoldingATurnKeyForASecondTurnsTheDragonByItsGaitsRate(Key[] keys, float atLeast, float atMost)
    {
        using var w = PlayerWorld.Flat();
        w.Stats.energy = w.Stats.maxEnergy = 50f;
        foreach (var k in keys) w.H.Hold(k);
        float before = MathX.ToEuler(w.Player.Carrier.Transform.Rotation).Y;
        float turned = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.H.Frame();
            float now = MathX.ToEuler(w.Player.Carrier.Transform.Rotation).Y;
            // Summing signed frame-to-frame differences lets the total pass 180 degrees, up to the
            // 360 the first case allows, which comparing only the first and last heading could not
            // show.
            turned += MathX.DeltaAngle(before, now);
            before = now;
        }
        Assert.InRange(turned, atLeast, atMost);
    }
}
