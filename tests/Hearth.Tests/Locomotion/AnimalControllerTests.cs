/*
 * Runs a dragon through simulated time by holding, tapping and releasing keys, and checks the
 * speed, state, animation and position that come out. Each test opens its own EngineHarness, has
 * LocomotionWorld.Build set up the scene on it, and then alternates key changes with Seconds,
 * Frame or Frames before it asserts. A held key stays down until Release, so several tests rely on
 * keys pressed much earlier. Bounds are loose or rounded where the result comes out of stepped
 * physics.
 */
using System.Numerics;
using Hearth.Input;
using Hearth.Locomotion;
using Hearth.Testing;

namespace Hearth.Tests.Locomotion;

public class AnimalControllerTests
{
    /// <summary>
    /// The expected speed is the gait's MovementSpeed times the multiplier: 4 × 1.5 = 6 on W alone,
    /// and 6 × 1.5 = 9 with Shift held as well.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4f)]
    [InlineData(true, 1f, 6f)]
    [InlineData(false, 1.5f, 6f)]
    [InlineData(true, 1.5f, 9f)]
    public void GaitSpeedsFollowMovementValueAndMultiplier(bool sprint, float multiplier, float expected)
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        foreach (var g in new[] { w.Animal.Walk, w.Animal.Trot, w.Animal.Run }) g.AnimationSpeedMultiplier = multiplier;
        // Walk and Trot share one speed, so the speed check cannot tell them apart; the animator
        // state name checked at the end does.
        w.Animal.Walk.MovementSpeed = 4;
        w.Animal.Trot.MovementSpeed = 4;
        w.Animal.Run.MovementSpeed = 6;
        h.Hold(Key.W);
        if (sprint) h.Hold(Key.LeftShift);
        h.Seconds(2f);
        Assert.Equal(expected, w.Speed, 1);
        Assert.Equal(AnimalState.Locomotion, w.Animal.State);
        Assert.True(w.Animal.IsGrounded);
        // Two seconds at full speed would cover 2 × expected, so the factor 1.2 leaves 0.8 s worth
        // of travel for getting up to speed.
        Assert.True(w.Position.Z > expected * 1.2f);
        Assert.Equal(sprint ? "Run" : "Trot", w.Animator.CurrentStateName);
        Assert.Equal(multiplier, w.Animator.GetFloat("AnimSpeed"), 1);
    }

    [Fact]
    public void ModelMovesEvenlyBetweenUnevenPhysicsSteps()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        h.Hold(Key.W);
        // Reaches a steady speed first, so that acceleration does not show up as uneven steps in
        // the samples.
        h.Seconds(2f);
        var bodySteps = new List<float>();
        var modelSteps = new List<float>();
        var body = w.Position;
        var model = w.Model.Position;
        // Thirty frames are half a second and hold about 25 physics steps, so around five frames
        // pass without one.
        for (int i = 0; i < 30; i++)
        {
            h.Frame();
            bodySteps.Add(w.Position.Z - body.Z);
            modelSteps.Add(w.Model.Position.Z - model.Z);
            body = w.Position;
            model = w.Model.Position;
        }
        // 60 frames against 50 steps a second: some frames the body does not move at all...
        Assert.Contains(bodySteps, d => d < 1e-4f);
        // ...but the model glides at the walking speed every frame.
        float expected = 4f / 60f;
        // The band is about 0.057 to 0.077 m. A model that merely copied the body would move 0 or
        // 4 / 50 = 0.08 m in a frame, and both fall outside it.
        Assert.All(modelSteps, d => Assert.InRange(d, expected * 0.85f, expected * 1.15f));
    }

    [Fact]
    public void TurningKeysTurnTheAnimalAndReleasingStopsIt()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        h.Hold(Key.D);
        h.Seconds(0.5f);
        // Yaw is in degrees and starts at 0, so 90 to 130 after half a second means an average of
        // 180 to 260 degrees a second.
        float yaw = MathX.ToEuler(w.Dragon.Transform.Rotation).Y;
        // Standing, it turns on the spot at its brisk standing rate.
        Assert.InRange(yaw, 90f, 130f);
        h.Release(Key.D);
        h.Hold(Key.W);
        h.Seconds(1f);
        h.Release(Key.W);
        h.Seconds(1f);
        Assert.True(w.Speed < 0.1f);
        Assert.Equal(AnimalState.Idle, w.Animal.State);
        Assert.Equal("Idle", w.Animator.CurrentStateName);
    }

    [Fact]
    public void JumpLeavesTheGroundOnceAndLands()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        int jumps = 0;
        w.Animal.Jumped += () => jumps++;
        // The dragon starts 5 cm above the ground; letting it settle makes groundY its resting
        // height, which the landing check compares against.
        h.Seconds(0.3f);
        float groundY = w.Position.Y;
        h.Hold(Key.Space);
        // Space stays down for the whole rise, so a count of one also shows that holding the key
        // neither repeats the jump nor takes off.
        h.Seconds(0.3f);
        Assert.Equal(1, jumps);
        Assert.True(w.Animal.IsJumping);
        Assert.True(w.Position.Y > groundY + 1f);
        h.Release(Key.Space);
        h.Seconds(2f);
        Assert.Equal(1, jumps);
        Assert.False(w.Animal.IsJumping);
        Assert.True(w.Animal.IsGrounded);
        Assert.Equal(groundY, w.Position.Y, 1);
    }

    [Fact]
    public void WalkingOffACliffFallsAndLandsBelow()
    {
        using var h = new EngineHarness();
        // The ground is 8 m high up to z = 5 and 0 beyond, and the dragon starts 5 cm above the
        // upper level.
        var w = LocomotionWorld.Build(h, (x, z) => z < 5 ? 8f : 0f, start: new Vector3(0, 8.05f, 0));
        var states = new List<AnimalState>();
        // The fall is over long before the assertions run, so the states are collected as they
        // change. W is still held at the end, hence Locomotion and not Idle.
        w.Animal.StateChanged += (_, s) => states.Add(s);
        h.Hold(Key.W);
        h.Seconds(4f);
        Assert.Contains(AnimalState.Fall, states);
        Assert.True(w.Animal.IsGrounded);
        Assert.InRange(w.Position.Y, -0.1f, 0.3f);
        Assert.Equal(AnimalState.Locomotion, w.Animal.State);
    }

    [Fact]
    public void TakesOffClimbsDivesAndLands()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        h.Tap(Key.F);
        h.Seconds(0.5f);
        Assert.True(w.Animal.IsFlying);
        Assert.Equal("Fly", w.Animator.CurrentStateName);
        float afterTakeOff = w.Position.Y;
        // The start height is about 1 m, so take-off alone, without Space, has to lift the dragon
        // by roughly 1.5 m.
        Assert.True(afterTakeOff > 2.5f);

        h.Hold(Key.Space);
        h.Hold(Key.W);
        h.Seconds(2f);
        h.Release(Key.Space);
        float high = w.Position.Y;
        Assert.True(high > afterTakeOff + 8f, $"climbed only to {high}");
        float cruising = w.Speed;
        // Precision 0 compares whole numbers, so a cruising speed near 10 passes.
        Assert.Equal(10f, cruising, 0);

        h.Hold(Key.C);
        h.Seconds(0.6f);
        h.Release(Key.C);
        Assert.True(w.Position.Y < high - 3f);
        Assert.True(w.Speed > cruising + 2f, "a dive gains speed");

        // Forward alone, no climbing: the dragon settles into a glide and sinks to the ground, then lands.
        h.Seconds(2f);
        Assert.True(w.Animal.IsGliding || !w.Animal.IsFlying);
        h.Release(Key.W);
        h.Hold(Key.C);
        float touchdown = 0f;
        // The cap of 360 frames is six seconds; a dragon that never lands then fails the IsFlying
        // check below instead of looping forever.
        for (int i = 0; i < 360 && w.Animal.IsFlying; i++)
        {
            // Read before the frame runs, so the value left over is the sinking speed going into
            // the frame that ended the flight, not the speed after contact.
            touchdown = w.Body.Velocity.Y;
            h.Frame();
        }
        h.Release(Key.C);
        h.Seconds(1f);
        Assert.False(w.Animal.IsFlying);
        Assert.True(w.Animal.IsGrounded);
        // Even a dive flares before the ground.
        Assert.True(touchdown > -3f, $"touched down at {touchdown} m/s");
    }

    [Fact]
    public void FlyingBanksIntoTurnsAndLevelsOut()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        h.Tap(Key.F);
        h.Hold(Key.Space);
        h.Hold(Key.W);
        h.Seconds(1f);
        h.Release(Key.Space);
        h.Hold(Key.D);
        h.Seconds(1f);
        float roll = MathX.ToEuler(w.Model.LocalRotation).Z;
        // The angle is read on a 0 to 360 scale, so a bank of 30 degrees to the negative side
        // shows as 330. The range accepts banks of 20 to 160 degrees that way.
        Assert.InRange(roll, 200f, 340f);
        h.Release(Key.D);
        h.Seconds(2f);
        roll = MathX.ToEuler(w.Model.LocalRotation).Z;
        // Level lies at the wrap from 360 to 0, so a small leftover tilt may read as 2 or as 358;
        // both ends are accepted.
        Assert.True(roll < 3f || roll > 357f);
    }

    [Fact]
    public void FlyPressedAgainInTheAirStopsFlying()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        h.Tap(Key.F);
        h.Hold(Key.Space);
        h.Seconds(1f);
        h.Release(Key.Space);
        h.Tap(Key.F);
        h.Frames(2);
        Assert.Equal(AnimalState.Fall, w.Animal.State);
        h.Seconds(3f);
        Assert.True(w.Animal.IsGrounded);
    }

    [Fact]
    public void SecondJumpInTheAirTakesOff()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        h.Tap(Key.Space);
        // Long enough to be well off the ground, so that the second tap counts as a press in the
        // air and not as another jump.
        h.Seconds(0.3f);
        h.Tap(Key.Space);
        h.Frames(2);
        Assert.True(w.Animal.IsFlying);
    }

    [Fact]
    public void DeepWaterFloatsTheBodyAtTheSurfaceAndTheShoreEndsTheSwim()
    {
        using var h = new EngineHarness();
        // Land (height 1) for z < 10, a beach down to a 4 m deep basin from z = 20.
        var w = LocomotionWorld.Build(h, (x, z) => z < 10 ? 1f : z < 20 ? 1f - (z - 10) * 0.5f : -4f, water: true);
        // The beach height 1 - (z - 10) × 0.5 meets the water level at z = 12, and eight seconds
        // of walking lead past that into the basin.
        h.Hold(Key.W);
        h.Seconds(8f);
        Assert.True(w.Animal.IsSwimming, w.Animal.State.ToString());
        Assert.Equal("Swim", w.Animator.CurrentStateName);
        // Checks thirty frames in a row, so bobbing or slow sinking fails as well as a wrong
        // depth.
        for (int i = 0; i < 30; i++)
        {
            h.Frame();
            Assert.Equal(LocomotionWorld.WaterLevel - w.Animal.SwimDepth, w.Position.Y, 1);
        }
        // Turn round and swim back to the beach.
        h.Release(Key.W);
        // Writing the rotation turns the dragon at once, and W then drives it towards lower z. At
        // z = 14 the bottom is at -1, so ending below that means it is up the slope.
        w.Dragon.Transform.Rotation = MathX.Euler(0, 180, 0);
        h.Hold(Key.W);
        h.Seconds(8f);
        Assert.False(w.Animal.IsSwimming);
        Assert.True(w.Animal.IsGrounded);
        Assert.True(w.Position.Z < 14f);
    }

    [Fact]
    public void ShallowWaterIsWadedNotSwum()
    {
        using var h = new EngineHarness();
        // Ground 0.3 below the surface everywhere.
        var w = LocomotionWorld.Build(h, (_, _) => -0.3f, water: true, start: new Vector3(0, -0.25f, 0));
        h.Hold(Key.W);
        h.Seconds(2f);
        Assert.False(w.Animal.IsSwimming);
        Assert.Equal(AnimalState.Locomotion, w.Animal.State);
    }

    [Fact]
    public void BiteRaisesAttackedAndSwitchesTheVolumeOnOnlyDuringTheBite()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        int attacks = 0;
        w.Animal.Attacked += () => attacks++;
        Assert.False(w.Bite.GameObject.ActiveSelf);
        h.Hold(Key.J);
        bool sawOn = false;
        for (int i = 0; i < 20; i++)
        {
            h.Frame();
            // Gathers over the frames, because the volume is on for just part of them and a single
            // look could miss it.
            sawOn |= w.Bite.GameObject.ActiveSelf;
        }
        Assert.True(sawOn);
        Assert.Equal(1, attacks);
        // With the 20 frames above, about 0.83 s have passed since the press. The bite lasts at
        // most 0.3 s, so the volume must be off and the count still one although J is held.
        h.Seconds(0.5f);
        Assert.InRange(w.Bite.ActiveSeconds, 0.2f, 0.3f);
        Assert.False(w.Bite.GameObject.ActiveSelf);
        Assert.Equal(1, attacks);
        h.Release(Key.J);
        // Lets the release be seen in a frame of its own, so that the tap after it counts as a new
        // press.
        h.Frame();
        h.Tap(Key.J);
        h.Seconds(0.3f);
        Assert.Equal(2, attacks);
    }

    [Fact]
    public void FireballLaunchesTheTemplateAndTellsTheGameWhoLaunchedIt()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        w.Fireball.Projectile = new Prefab("Fireball", () => new GameObject("Fireball"));
        var launched = new List<(GameObject, GameObject)>();
        w.Fireball.Launched += (p, o) => launched.Add((p, o));
        h.Tap(Key.K);
        h.Frame();
        var (ball, owner) = Assert.Single(launched);
        // The owner is the carrier, the dragon's parent, and not the dragon or the mouth that the
        // effect sits on.
        Assert.Same(w.Carrier, owner);
        Assert.Equal("Fireball(Clone)", ball.Name);
        Assert.True(ball.Transform.Position.Z > 1.5f);
        // Cooling down: a second press at once launches nothing.
        h.Tap(Key.K);
        Assert.Single(launched);
        // One second outlasts the cooldown, so the third tap launches again.
        h.Seconds(1f);
        h.Tap(Key.K);
        Assert.Equal(2, launched.Count);
    }

    [Fact]
    public void EatingActionStandsStillAndReachesItsState()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        h.Hold(Key.W);
        h.Seconds(1f);
        w.Animal.SetAction(2);
        // W is still held, so the action itself has to bring the dragon to a stop.
        h.Seconds(1f);
        Assert.True(w.Speed < 0.2f);
        Assert.True(w.Animal.IsInActionState);
        Assert.Equal(AnimalState.Action, w.Animal.State);
        // Both the flag and the id are cleared to end the action; the held W then gets the dragon
        // moving again without a new press.
        w.Animal.ActionActive = false;
        w.Animal.ActionId = -1;
        h.Seconds(1f);
        Assert.False(w.Animal.IsInActionState);
        Assert.True(w.Speed > 3f);
    }

    [Fact]
    public void DisablingTheAnimalStopsItsSlide()
    {
        using var h = new EngineHarness();
        var w = LocomotionWorld.Build(h);
        h.Hold(Key.LeftShift);
        h.Hold(Key.W);
        h.Seconds(1f);
        // Both keys stay down, so the drop in speed comes from disabling the controller and not
        // from a release.
        w.Animal.Enabled = false;
        h.Seconds(0.5f);
        Assert.True(w.Speed < 0.5f);
        // Either condition will do. The ground is at height 1, so a body above 0.5 has not sunk
        // through it even if IsGrounded is false.
        Assert.True(w.Animal.IsGrounded || w.Position.Y > 0.5f);
    }
}
