using System.Numerics;
using Hearth.Input;
using Hearth.Locomotion;

namespace Orvessa.Tests.Character;

/// <summary>Scripted play on the real world's terrain through the desktop keys.</summary>
public sealed class PlayerRoamTests
{
    [Fact]
    public void WalksSprintsJumpsFliesAndSwimsOnTheWorldTerrain()
    {
        using var w = PlayerWorld.Real();
        var h = w.H;
        var terrain = w.World!.Terrain;
        float Clearance() => w.Position.Y - terrain.HeightAt(w.Position.X, w.Position.Z);

        // Walk: forward on W, standing on the ground the whole way.
        var from = w.Position;
        h.Hold(Key.W);
        for (int i = 0; i < 120; i++)
        {
            h.Frame();
            Assert.InRange(Clearance(), -0.15f, 0.6f);
        }
        float walked = Vector3.Distance(from, w.Position);
        Assert.InRange(walked, 3f, 12f);

        // Sprint: faster, costs energy, and the stats know.
        float energy = w.Stats.energy;
        h.Hold(Key.LeftShift);
        h.Seconds(1f);
        Assert.True(w.Stats.speedUpActivated);
        Assert.Equal(AnimalState.Locomotion, w.Player.Animal.State);
        Assert.Same(w.Player.Animal.Run, w.Player.Animal.CurrentGait);
        Assert.True(w.Stats.energy < energy - 0.8f, $"energy {w.Stats.energy} from {energy}");
        h.Release(Key.LeftShift);
        h.Release(Key.W);
        h.Seconds(0.5f);

        // Jump: leaves the ground and comes back down.
        float ground = w.Position.Y;
        h.Tap(Key.Space);
        h.Frames(12);
        Assert.True(w.Position.Y > ground + 0.5f, "no jump");
        h.Seconds(1.5f);
        Assert.InRange(Clearance(), -0.15f, 0.6f);

        // Fly: a second jump in the air takes off; then climb, cruise forward, dive, land.
        h.Tap(Key.Space);
        h.Frames(20);
        h.Tap(Key.Space);
        h.Frames(2);
        Assert.True(w.Player.Animal.IsFlying);
        h.Hold(Key.Space);
        h.Seconds(2f);
        h.Release(Key.Space);
        Assert.True(Clearance() > 8f, $"climbed only to {Clearance()}");
        h.Hold(Key.W);
        var cruiseFrom = w.Position;
        h.Seconds(2f);
        Assert.True(w.FlatSpeed > 6f, $"flying at {w.FlatSpeed}");
        Assert.True(Vector3.Distance(cruiseFrom, w.Position) > 10f);
        h.Release(Key.W);
        h.Hold(Key.LeftControl);
        for (int i = 0; i < 600 && w.Player.Animal.IsFlying; i++)
        {
            h.Frame();
            Assert.True(Clearance() > -0.3f, "dived through the ground");
        }
        h.Release(Key.LeftControl);
        Assert.False(w.Player.Animal.IsFlying, "never landed");
        h.Seconds(0.5f);
        Assert.InRange(Clearance(), -0.15f, 0.6f);
    }

    [Fact]
    public void SwimsAtTheLakeSurfaceAndWalksOutAgain()
    {
        // Start in the air over the first lake and let the dragon drop in.
        using var w = PlayerWorld.Real(world =>
        {
            var lake = world.Terrain.Layout.Lakes[0];
            return new Vector3(lake.X, world.WaterHeight + 3f, lake.Z);
        });
        var h = w.H;
        h.Seconds(2f);
        Assert.True(w.Player.Animal.IsSwimming, $"state {w.Player.Animal.State} at {w.Position}");
        float surface = w.World!.WaterHeight;
        Assert.InRange(w.Position.Y, surface - 1f, surface);

        h.Hold(Key.W);
        for (int i = 0; i < 60 * 40 && w.Player.Animal.IsSwimming; i++)
        {
            h.Frame();
            Assert.InRange(w.Position.Y, surface - 1f, surface + 0.3f);
        }
        h.Release(Key.W);
        Assert.False(w.Player.Animal.IsSwimming, "never reached the shore");
    }
}
