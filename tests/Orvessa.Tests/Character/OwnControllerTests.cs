/*
 * Exercises Vantorin.Game.Character and PlayerInput on a hand-built capsule creature instead of
 * the dragon. AddWalker assembles the creature and Build places it in a flat world with a lake,
 * keeping the player far away with its input off. Most tests then write commands such as Vertical,
 * Shift, Attack or Jump straight to the controller, run frames and read back its flags, the body's
 * velocity or the stats. The input tests go through scripted keys or call PlayerInput.Shape
 * directly.
 */
using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Input;
using Hearth.Simulation;
using Vantorin.Game;

namespace Orvessa.Tests.Character;

/// <summary>The game's own controller on a small walker beside the player's world (flat ground, a lake east of x = 30).</summary>
public sealed class OwnControllerTests
{
    /// <summary>
    /// Handles to the walker's parts, filled by AddWalker. Input stays null unless the walker was
    /// built with withInput.
    /// </summary>
    private sealed class Walker
    {
        public GameObject Go = null!;
        public Vantorin.Game.Character Controller = null!;
        public CharacterStats Stats = null!;
        public CharacterComponentInfo Info = null!;
        public PlayerInput Input = null!;
        public Rigidbody Body = null!;
        public GameObject Probe = null!;
        public MarkHips Hips = null!;
    }

    /// <summary>
    /// Builds the walker inside the scene being loaded, so call it from the extra callback of
    /// PlayerWorld.Flat. The model, marks, hips and probe are attached before the stats, info,
    /// animator and controller components, which are then linked through their charInfo fields.
    /// </summary>
    private static Walker AddWalker(Vector3 at, bool withInput = false)
    {
        var k = new Walker();
        k.Go = new GameObject("Walker") { Layer = GameLayers.Creature };
        k.Go.Transform.Position = at;
        k.Body = k.Go.AddComponent<Rigidbody>();
        k.Body.FreezeRotation = true;
        var capsule = k.Go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.6f, 0);
        capsule.Radius = 0.4f;
        capsule.Height = 1.2f;
        var model = new GameObject("Model");
        model.Transform.SetParent(k.Go.Transform, false);
        model.AddComponent<Animator>().Controller = AnimatorControllers.Bot();
        // Two marks just above the feet, 0.3 ahead of and behind the centre.
        foreach (var z in new[] { 0.3f, -0.3f })
        {
            var mark = new GameObject("Mark");
            mark.Transform.SetParent(k.Go.Transform, false);
            mark.Transform.LocalPosition = new Vector3(0, 0.05f, z);
            mark.AddComponent<Mark>();
        }
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(k.Go.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        k.Hips = hips.AddComponent<MarkHips>();
        var shallow = new GameObject("WaterGround");
        shallow.Transform.SetParent(k.Go.Transform, false);
        shallow.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        shallow.AddComponent<MarkWaterGround>();
        // The probe is a trigger ball carrying the water-check tag; it sits 0.5 above the feet and
        // is what makes the controller switch to swimming.
        k.Probe = new GameObject("Probe") { Tag = EnterWaterIInput.TAG_WATER_CHECK };
        k.Probe.Transform.SetParent(k.Go.Transform, false);
        k.Probe.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var ball = k.Probe.AddComponent<SphereCollider>();
        ball.IsTrigger = true;
        ball.Radius = 0.2f;
        // The bite sphere hangs on the model, 1 ahead and 0.6 up with radius 0.9, so at the
        // walker's starting heading it covers a target standing right in front.
        var reach = new GameObject("Damager");
        reach.Transform.SetParent(model.Transform, false);
        reach.Transform.LocalPosition = new Vector3(0, 0.6f, 1f);
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.9f;
        reach.AddComponent<CharacterDamager>().character = () => k.Go.Transform.Position;

        // The speed limits in the tests rest on these numbers: 3 walking and 6 sprinting on land.
        k.Stats = k.Go.AddComponent<CharacterStats>();
        (k.Stats.speed, k.Stats.speedBoost, k.Stats.speedSwim, k.Stats.speedSwimBoost, k.Stats.jumpForce) = (3f, 6f, 1.5f, 3f, 40f);
        k.Info = k.Go.AddComponent<CharacterComponentInfo>();
        k.Info.characterParentObject = k.Go.Transform;
        var animator = k.Go.AddComponent<CharacterAnimator>();
        animator.charInfo = k.Info;
        k.Controller = k.Go.AddComponent<Vantorin.Game.Character>();
        k.Controller.charInfo = k.Info;
        k.Controller.groundMask = GameLayers.Mask(GameLayers.Ground);
        k.Controller.swimGroundMask = GameLayers.Mask(GameLayers.Ground);
        if (withInput)
        {
            k.Input = k.Go.AddComponent<PlayerInput>();
            k.Input.inputs.Add(new InputUnit(DefaultBindings.Fire1) { name = "Attack" });
            k.Input.inputs.Add(new InputUnit(DefaultBindings.Jump) { name = "jump" });
            k.Input.inputs.Add(new InputUnit(Key.LeftShift) { name = "SpeedUp" });
            // PickUnits comes after the named units have been added, since it can only find what
            // is already in the list.
            k.Input.PickUnits();
        }
        return k;
    }

    /// <summary>
    /// Returns the world and its walker; the caller must dispose the world. The walker is created
    /// in the extra callback, so it is set by the time Flat returns.
    /// </summary>
    private static (PlayerWorld, Walker) Build(Vector3 at, bool withInput = false)
    {
        Walker k = null!;
        var w = PlayerWorld.Flat(lake: true, start: new Vector3(-40, 0.05f, -40), extra: _ => k = AddWalker(at, withInput));
        // The same scripted keys would otherwise drive the dragon as well as the walker.
        w.Player.Input.Enabled = false;
        return (w, k);
    }

    [Fact]
    public void AWaterProbeSwitchesItsCharacterToSwimmingAndBackAndHoldsTheHipsAtTheSurface()
    {
        var (w, k) = Build(new Vector3(20, 0.02f, 0));
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the world at the end of the test.
        using var _ = w;
        w.H.Frames(5);
        Assert.False(k.Controller.Swim);
        Assert.True(k.Controller.Grounded);
        Assert.Equal(0f, k.Info.waterLevel);

        // Moves the walker over the lake bed at -8, with its feet 1.5 below the surface and the
        // probe at -1, well inside the water volume.
        k.Go.Transform.Position = new Vector3(45, -1.5f, 0);
        w.H.Frames(3);
        Assert.True(k.Controller.Swim);
        w.H.Frames(10);
        Assert.False(k.Controller.SwimGround);
        // The hips hang 0.7 above the feet, so holding them at the surface of 0 puts the walker's
        // root near -0.7. The frozen Y position checked next keeps it there.
        Assert.Equal(0f, k.Hips.Position.Y, 3);
        Assert.True((k.Body.Constraints & Constraints.FreezePositionY) != 0);

        k.Go.Transform.Position = new Vector3(20, 0.02f, 0);
        w.H.Frames(3);
        Assert.False(k.Controller.Swim);

        // Only the probe's tag counts: the same collider untagged is ignored.
        k.Probe.Tag = "Untagged";
        // The same place that started swimming above, so the tag is the only difference.
        k.Go.Transform.Position = new Vector3(45, -1.5f, 0);
        w.H.Frames(3);
        Assert.False(k.Controller.Swim);
    }

    [Fact]
    public void WalksAtItsSpeedSprintsOnlyWithEnergyAndDampsWhenTheStickIsReleased()
    {
        var (w, k) = Build(new Vector3(0, 0.02f, 0));
        using var _ = w;
        var c = k.Controller;
        c.Vertical = 1f;
        w.H.Seconds(2f);
        // Only the horizontal part of the velocity is measured, so settling on the ground does not
        // count as walking speed.
        float walk = new Vector2(k.Body.Velocity.X, k.Body.Velocity.Z).Length();
        Assert.InRange(walk, 2.5f, 3.05f);

        c.Shift = true;
        w.H.Seconds(1f);
        Assert.True(new Vector2(k.Body.Velocity.X, k.Body.Velocity.Z).Length() > 5f);

        // At energy 1 or below the sprint is dropped and the normal speed comes back.
        k.Stats.energy = 0.9f;
        w.H.Frame();
        Assert.False(c.Shift);
        w.H.Seconds(0.5f);
        Assert.InRange(new Vector2(k.Body.Velocity.X, k.Body.Velocity.Z).Length(), 2.5f, 3.05f);

        c.Vertical = 0f;
        w.H.Seconds(1f);
        // A squared length of 2.01 is a speed of about 1.42, less than half the walking speed; the
        // vertical part counts here too.
        Assert.True(k.Body.Velocity.LengthSquared() <= 2.01f);
    }

    [Fact]
    public void AttacksNeedGroundAndFreezeTheCharacterForASecond()
    {
        Dummy target = null!;
        Walker k = null!;
        using var w = PlayerWorld.Flat(lake: true, start: new Vector3(-40, 0.05f, -40), extra: _ =>
        {
            // Starting 4 above the ground keeps the walker airborne for the first frames, so the
            // attack request has to wait. The target sits where the bite sphere will be once the
            // walker has landed.
            k = AddWalker(new Vector3(0, 4f, 0));
            target = Dummy.Place(new Vector3(0, 0.8f, 1f), 0.4f);
        });
        var c = k.Controller;
        var attacked = new List<IDamagable>();
        c.Attacked += attacked.Add;
        c.Attack = true;
        w.H.Frames(5);
        // The request stays pending in the air instead of being dropped, and nothing is hit yet.
        Assert.True(c.Attack);
        Assert.Empty(target.hits);

        // Long enough to fall, land and bite, yet short enough that the cooldown is still running
        // when JustAttacked is read.
        w.H.Seconds(1.5f);
        Assert.False(c.Attack);
        Assert.Equal([1f], target.hits);
        Assert.Equal([target], attacked);
        Assert.True(c.JustAttacked);

        // No movement and none of the controller's own energy regrowth (3 per second) during the cooldown: only
        // the stats' 2.5 per second.
        k.Stats.energy = 2f;
        var at = k.Go.Transform.Position;
        c.Vertical = 1f;
        w.H.Seconds(0.3f);
        // 2 plus 2.5 times 0.3 gives 2.75. With the controller's own 3 per second added it would
        // be 3.65, outside the range.
        Assert.InRange(k.Stats.energy, 2.7f, 2.8f);
        Assert.True(Vector3.Distance(at, k.Go.Transform.Position) < 0.05f);
        w.H.Seconds(0.8f);
        Assert.False(c.JustAttacked);
    }

    [Fact]
    public void JumpsNeedGroundAndWaitForTheCooldown()
    {
        var (w, k) = Build(new Vector3(0, 0.02f, 0));
        using var _ = w;
        w.H.Frames(3);
        k.Controller.Jump = true;
        w.H.Frames(2);
        // Leaving the ground consumes the request, while JustJumped stays set until the cooldown
        // has run out.
        Assert.False(k.Controller.Jump);
        Assert.True(k.Controller.JustJumped);
        w.H.Frames(10);
        Assert.True(k.Go.Transform.Position.Y > 0.3f);
        w.H.Seconds(1.5f);
        Assert.False(k.Controller.JustJumped);
    }

    [Fact]
    public void PlayerInputSendsShapedCommandsAndDoublesTheSprintForward()
    {
        var (w, k) = Build(new Vector3(0, 0.02f, 0), withInput: true);
        using var _ = w;
        var c = k.Controller;
        w.H.Hold(Key.W);
        w.H.Hold(Key.D);
        w.H.Hold(Key.LeftShift);
        w.H.Frames(3);
        Assert.True(c.Shift);
        // Sprinting doubles the full forward value of 1 to 2, so Vertical is not limited to 1.
        Assert.Equal(2f, c.Vertical);
        // The expression comes to 0.32, the reduced turn used while sprinting forward.
        Assert.Equal((0.8f - 0.2f) * 0.2f + 0.2f, c.Horizontal, 4);

        w.H.Release(Key.W);
        w.H.Frames(2);
        // Shift is still held here, but without forward movement the sprint command is dropped and
        // the turn rises back to 0.8.
        Assert.False(c.Shift);
        Assert.Equal(0f, c.Vertical);
        Assert.Equal(0.8f, c.Horizontal, 4);

        w.H.Tap(Key.J);
        w.H.Frames(1);
        // Depending on the frame, the attack may still be requested or already carried out, so
        // either flag proves that the key arrived.
        Assert.True(c.Attack || c.JustAttacked);
    }

    /// <summary>
    /// Rows are raw turn, raw forward, sprint, then the expected pair. Forward of 0.3 is dropped
    /// and a full turn becomes 0.8, a turn on the spot; forward of 0.8 stays and limits the same
    /// turn to 0.6, or to 0.32 at a sprint. A turn of 0.2 passes while 0.15 becomes 0, and negative
    /// values mirror the positive ones.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, false, 0.8f, 0f)]
    [InlineData(1f, 0.8f, false, 0.6f, 0.8f)]
    [InlineData(-1f, 0.8f, false, -0.6f, 0.8f)]
    [InlineData(0.2f, 1f, false, 0.2f, 1f)]
    [InlineData(0.15f, 1f, false, 0f, 1f)]
    [InlineData(-1f, -0.6f, false, -0.8f, 0f)]
    [InlineData(1f, 0.8f, true, 0.32f, 0.8f)]
    [InlineData(0.5f, 0.8f, false, 0.3f, 0.8f)]
    public void TheStickIsShapedForTurningOnTheSpotAndGentleTurnsAtSpeed(float h, float v, bool sprint, float wantH, float wantV)
    {
        var (sh, sv) = PlayerInput.Shape(h, v, sprint);
        Assert.Equal(wantH, sh, 4);
        Assert.Equal(wantV, sv, 4);
    }
}
