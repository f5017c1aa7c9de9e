/*
 * Checks how rigid bodies fall, collide, obey forces and raise trigger events over simulated time,
 * and that moving or enabling colliders among scenery allocates no managed memory. Each test opens
 * its own EngineHarness first, places colliders with the PhysicsFixture builders or by hand,
 * advances the engine with Frame, Frames or Seconds, then compares the result with values worked
 * out from the geometry. Gravity and time scale are static settings, so tests change them only
 * once the harness exists. The Walker script steers its body from inside the physics step, while
 * the crowd tests write transforms between frames.
 */
using System.Numerics;
using Hearth.Simulation;
using Hearth.Testing;
using Hearth.Timing;
using static Hearth.Tests.Simulation.PhysicsFixture;

namespace Hearth.Tests.Simulation;

public class BodyTests
{
    [Fact]
    public void AFallingBallComesToRestOnSlopedTerrainWithoutSinking()
    {
        using var h = new EngineHarness();
        Ground(baseHeight: 2f, slope: 0.1f);
        // The drop of about 17.5 m takes roughly 1.9 s, which leaves about half of the four
        // seconds for the ball to settle.
        var ball = Ball(new Vector3(0, 20, 0), 0.5f);
        h.Seconds(4f);
        var p = ball.Transform.Position;
        // The ball may drift along X before it rests, so the surface height is taken under its
        // final X. Measured vertically, the centre sits 0.5 × √(1 + 0.1²) ≈ 0.5025 above the
        // slope.
        float ground = 2f + 0.1f * p.X;
        // Resting on the slope: centre one radius above the surface along the normal (friction holds it).
        Assert.InRange(p.Y - ground, 0.45f, 0.56f);
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Length() < 0.2f);
    }

    [Fact]
    public void AWalkerIsStoppedByABuildingAndSlidesAlongIt()
    {
        using var h = new EngineHarness();
        Ground();
        // The face toward the walker is at x = 5 - 1 = 4, so a capsule of radius 0.4 stops with
        // its axis at 3.6. The house reaches z = 5, beyond the end of the slide, so the walker
        // cannot round the corner.
        Box(new Vector3(5, 2, 0), new Vector3(2, 4, 10), name: "house");
        var walker = Capsule(new Vector3(0, 1, 0), 0.4f, 2f, name: "walker");
        var rb = walker.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        // Lets the capsule settle on the ground before it is driven, so the height check at the
        // end sees only the effect of walking.
        h.Frames(60, 0.02f);
        for (int i = 0; i < 100; i++)
        {
            // Set again before each frame because the wall takes away the X part on contact.
            // Passing the body's own Y back in leaves height to gravity and the ground.
            rb.Velocity = new Vector3(3, rb.Velocity.Y, 1);
            h.Frame(0.02f);
        }
        var p = walker.Transform.Position;
        Assert.InRange(p.X, 3.5f, 3.62f);
        // Unhindered, 100 frames of 0.02 s at 1 m/s give 2 m along Z; the bound allows for some
        // loss against the wall.
        Assert.True(p.Z > 1.5f, $"slid along the wall to z {p.Z}");
        Assert.InRange(p.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void TwoDynamicBodiesPushEachOtherApartAndAKinematicOneIsNotPushed()
    {
        using var h = new EngineHarness();
        // Without gravity the balls need no floor, and contact alone can move them.
        Physics.Gravity = Vector3.Zero;
        var a = Ball(new Vector3(0, 0, 0), 1f, name: "a");
        var b = Ball(new Vector3(1, 0, 0), 1f, name: "b");
        var k = Ball(new Vector3(10, 0, 0), 1f, kinematic: true, name: "k");
        var c = Ball(new Vector3(10.5f, 0, 0), 1f, name: "c");
        h.Frames(5, 0.02f);
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) >= 1.99f);
        // Both balls have the same mass and share the push equally, so their midpoint stays at (0
        // + 1) / 2 = 0.5 while the gap grows to two radii.
        Assert.Equal(0.5f, (a.Transform.Position.X + b.Transform.Position.X) / 2, 3);
        Assert.Equal(new Vector3(10, 0, 0), k.Transform.Position);
        // The kinematic ball takes no part of the push, so c makes up the whole overlap alone: 10
        // + 1 + 1 = 12, less a small tolerance.
        Assert.True(c.Transform.Position.X >= 11.99f);
    }

    [Fact]
    public void ForcesImpulsesDragAndConstraints()
    {
        using var h = new EngineHarness();
        var go = new GameObject("body");
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2;
        rb.UseGravity = false;
        // An impulse is divided by the mass and shows in the velocity at once, before any step: 4
        // / 2 = 2.
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(new Vector3(2, 0, 0), rb.Velocity);
        rb.AddForce(new Vector3(0, 0, 100));          // a force acts over one step: 100 / 2 × 0.02
        h.Frame(0.02f);
        Assert.Equal(1f, rb.Velocity.Z, 4);
        // The X velocity of 2 carries the body 2 × 0.02 = 0.04 m in that single step.
        Assert.Equal(0.04f, go.Transform.Position.X, 4);

        rb.Constraints = Constraints.FreezePositionY | Constraints.FreezeRotation;
        rb.UseGravity = true;
        // With the Y position frozen, the velocity setter itself drops the Y part, so the value
        // reads back as zero without a step in between.
        rb.Velocity = new Vector3(0, 5, 0);
        Assert.Equal(0f, rb.Velocity.Y);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        float y = go.Transform.Position.Y;
        h.Frames(10, 0.02f);
        // Compared without tolerance: gravity is on again, yet a frozen axis must not drift even
        // by rounding. The same holds for the rotation, despite the angular velocity set above.
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);

        // Physics rotation still works through MoveRotation while rotation is frozen.
        rb.MoveRotation(MathX.Euler(0, 90, 0));
        h.Frame(0.02f);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 2);

        // Lifting the constraints and switching gravity off leaves drag as the only thing that
        // changes the velocity.
        rb.Constraints = Constraints.None;
        rb.UseGravity = false;
        rb.Drag = 1;
        rb.Velocity = new Vector3(10, 0, 0);
        h.Frames(50, 0.02f);
        Assert.InRange(rb.Velocity.X, 3.5f, 3.8f);   // 10 / 1.02^50
    }

    [Fact]
    public void NoPhysicsStepsWhileTheTimeScaleIsZero()
    {
        using var h = new EngineHarness();
        var ball = Ball(new Vector3(0, 10, 0));
        // The scale is zero before the first frame, so not even one step of gravity can reach the
        // ball, and the height can be compared exactly.
        Time.TimeScale = 0;
        h.Frames(30);
        Assert.Equal(10f, ball.Transform.Position.Y);
        Time.TimeScale = 1;
        h.Frames(30);
        Assert.True(ball.Transform.Position.Y < 10f);
    }

    [Fact]
    public void ABodyAddedOrRemovedAtRunTimeTakesItsCollidersAlong()
    {
        using var h = new EngineHarness();
        // With no body attached the crate is static scenery, so it hangs at y = 5 although gravity
        // is on.
        var crate = Box(new Vector3(0, 5, 0), Vector3.One, name: "crate");
        h.Frames(5);
        Assert.Equal(5f, crate.Transform.Position.Y);
        var rb = crate.AddComponent<Rigidbody>();
        rb.Mass = 50;
        // The collider was there before the body and must be linked to it as soon as the body is
        // added, not at the next frame.
        Assert.Same(rb, crate.GetComponent<Collider>()!.AttachedRigidbody);
        h.Frames(10);
        Assert.True(crate.Transform.Position.Y < 5f);
        EngineObject.Destroy(rb);
        // The removal is checked after a frame has run, since Destroy need not take effect within
        // the call.
        h.Frame();
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidbody);
        float y = crate.Transform.Position.Y;
        h.Frames(10);
        // Back to a static collider, the crate keeps exactly the height it had fallen to.
        Assert.Equal(y, crate.Transform.Position.Y);
    }

    [Fact]
    public void FastBodiesNeitherTunnelThroughThinWallsNorSkipTheTriggersTheyCross()
    {
        using var h = new EngineHarness();
        Physics.Gravity = Vector3.Zero;
        // The near face is at x = 10 - 0.15 = 9.85, so a ball of radius 0.2 must stop at 9.65. Ten
        // free steps would carry it 16 m, well past the wall.
        Box(new Vector3(10, 0, 0), new Vector3(0.3f, 4, 4), name: "wall");
        var ball = Ball(new Vector3(0, 0, 0), 0.2f);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(80, 0, 0);   // 1.6 m per step
        h.Frames(10, 0.02f);
        Assert.InRange(ball.Transform.Position.X, 9.6f, 9.66f);

        var target = Box(new Vector3(0, 0, 20), new Vector3(0.5f, 2, 2), name: "target");
        var log = target.AddComponent<TriggerLog>();
        // From z = 10.9 in steps of 2 m the shot's centre lands on 18.9 and then 20.9. The target
        // spans 19.75 to 20.25, so with a radius of 0.1 the two never overlap at the end of a
        // step, and only a check of the path between steps can find the crossing.
        var shot = Ball(new Vector3(0, 0, 10.9f), 0.1f, trigger: true, name: "shot");
        shot.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 100);  // 2 m per step, target 0.5 m thick
        h.Frames(10, 0.02f);
        // Comparing the whole list also catches repeated events and an exit that comes before its
        // enter.
        Assert.Equal(new[] { "enter:shot", "exit:shot" }, log.Events);
        // A trigger must not stop the shot: ten free steps end near z = 30.9.
        Assert.True(shot.Transform.Position.Z > 25);
    }
}

/// <summary>A body-driven walker in the style of the game's own controller: it sets its velocity each physics step.</summary>
public class WalkerTests
{
    private sealed class Walker : Script
    {
        /// <summary>
        /// Body and Field must both be assigned before the first physics step, because FixedUpdate
        /// uses them without a null check.
        /// </summary>
        public Rigidbody Body = null!;
        /// <summary>
        /// Speed is in metres per second along the walker's own forward axis; Turn is in degrees
        /// per second about Y.
        /// </summary>
        public float Speed = 4f, Turn;
        /// <summary>
        /// A request that waits until the walker is grounded and is then cleared, so one request
        /// gives one jump.
        /// </summary>
        public bool JumpNow;
        public bool Grounded;
        /// <summary>
        /// Smallest height of the feet above the terrain so far. It starts at infinity so that the
        /// first sample replaces it, and a negative value means the feet went below the surface.
        /// </summary>
        public float LowestClearance = float.PositiveInfinity;
        public Hearth.Simulation.Heightfield Field = null!;

        protected override void FixedUpdate()
        {
            var feet = Transform.Position;
            // Tests layer 0 only. The walker is on layer 8, so the probe at its feet cannot
            // mistake its own capsule for ground.
            Grounded = Physics.CheckSphere(feet, 0.15f, 1 << 0, QueryTriggers.Ignore);
            LowestClearance = MathF.Min(LowestClearance, feet.Y - Field.SampleHeight(feet.X, feet.Z));
            // Y keeps the body's current value, so falling and jumping go on undisturbed while the
            // forward speed is renewed. The vector is then turned from the walker's heading into
            // world space.
            var local = new Vector3(0, Body.Velocity.Y, Speed);
            Body.Velocity = Vector3.Transform(local, Transform.Rotation);
            if (Turn != 0) Body.MoveRotation(Body.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Turn * MathX.Deg2Rad * Time.DeltaTime));
            if (JumpNow && Grounded)
            {
                JumpNow = false;
                // Added after the velocity assignment above, so that assignment cannot overwrite
                // the jump. VelocityChange leaves the mass out: a 60 kg body still gains 5 m/s.
                Body.AddForce(Vector3.UnitY * 5f, ForceMode.VelocityChange);
            }
        }
    }

    [Fact]
    public void AWalkerClimbsAndDescendsHillsOnTheSurfaceAndJumpsFromTheGround()
    {
        using var h = new EngineHarness();
        var field = new Hearth.Simulation.Heightfield(101, 101, 1f, new Vector2(-50, -50));
        // Sample z lies at world z - 50, so the main wave is 4 × sin(0.15 × world z), with a
        // steepest grade of 4 × 0.15 = 0.6, about 31 degrees. The cosine adds a slight sideways
        // tilt.
        for (int z = 0; z <= 100; z++)
            for (int x = 0; x <= 100; x++)
                field.SetHeight(x, z, 4f * MathF.Sin((z - 50) * 0.15f) + 0.5f * MathF.Cos(x * 0.3f));
        new GameObject("ground").AddComponent<HeightfieldCollider>().Field = field;

        var go = new GameObject("walker") { Layer = 8 };
        // Starts 0.2 m above the surface so that the capsule does not begin inside the terrain.
        go.Transform.Position = new Vector3(0, field.SampleHeight(0, -40) + 0.2f, -40);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0, 0.8f, 0);   // the transform sits at the feet
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        rb.Mass = 60;
        var walker = go.AddComponent<Walker>();
        walker.Body = rb;
        walker.Field = field;

        h.Seconds(0.5f);
        Assert.True(walker.Grounded);
        // Forgets the samples taken while the walker dropped and landed, so the check below covers
        // walking only.
        walker.LowestClearance = float.PositiveInfinity;
        // At 4 m/s this is at most 60 m, which ends near z = 22 and stays on the field, whose edge
        // is at z = 50.
        h.Seconds(15f);
        var p = go.Transform.Position;
        Assert.True(p.Z > 10, $"walked up and over the hills to z {p.Z}");
        Assert.True(walker.LowestClearance > -0.05f, $"sank {walker.LowestClearance} into the ground");
        Assert.True(walker.Grounded);

        walker.JumpNow = true;
        float ground = field.SampleHeight(go.Transform.Position.X, go.Transform.Position.Z);
        float peak = 0;
        for (int i = 0; i < 60; i++)
        {
            h.Frame();
            // Height is measured from the ground under the walker at that moment, because it keeps
            // moving forward over sloping terrain during the jump.
            peak = MathF.Max(peak, go.Transform.Position.Y - field.SampleHeight(go.Transform.Position.X, go.Transform.Position.Z));
        }
        Assert.InRange(peak, 0.8f, 1.5f);   // v²/2g = 1.27 m, less what the slope takes
        Assert.True(walker.Grounded);

        // Zero speed makes the walker turn on the spot: 90 degrees per second for one second.
        // DeltaAngle compares the headings across the wrap at 360, and zero decimals allow half a
        // degree or so of error.
        walker.Speed = 0;
        walker.Turn = 90;
        h.Seconds(1f);
        Assert.Equal(90f, MathX.DeltaAngle(0, go.Transform.EulerAngles.Y), 0);
    }

    [Fact]
    public void ACrowdWalkingPastScenerySetsItsCellsWithoutAllocating()
    {
        using var h = new EngineHarness();
        Physics.Gravity = Vector3.Zero;
        // A post in every cell along the way, filed once as scenery is.
        for (int i = 0; i < 12; i++) Box(new Vector3(i * 8f + 4f, 0, 1f), new Vector3(0.5f, 2f, 0.5f), name: "post");
        var crowd = new GameObject[8];
        // The walkers pass at z = 3 and the posts stand at z = 1, so they share cells without
        // touching.
        for (int i = 0; i < crowd.Length; i++) crowd[i] = Ball(new Vector3(-60f + i * 0.7f, 0, 3f), 0.3f, kinematic: true, name: "walker");

        void Walk(float from, float to)
        {
            for (float x = from; x < to; x += 0.5f)
            {
                for (int i = 0; i < crowd.Length; i++) crowd[i].Transform.Position = new Vector3(x + i * 0.7f, 0, 3f);
                h.Frame(0.02f);
            }
        }

        // Over empty ground first, so only the scenery's cells are new to the crowd.
        Walk(-60f, -20f);
        // Read after the warm-up walk, so allocations from setup and first use are left out. The
        // counter covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(-20f, 100f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(16, 1)]  // scenery filling its cell's room exactly
    [InlineData(10, 30)] // a crowd gathering where scenery stands
    public void ACrowdWalkingIntoAFullCellAllocatesNothing(int posts, int walkers)
    {
        using var h = new EngineHarness();
        Physics.Gravity = Vector3.Zero;
        // All in the one 8 m cell from (8, 0) to (16, 8).
        for (int i = 0; i < posts; i++) Box(new Vector3(8.5f + (i % 4) * 2f, 0, 0.5f + (i / 4) * 1.5f), new Vector3(0.2f, 2f, 0.2f), name: "post");
        var crowd = new GameObject[walkers];
        // The walkers all start on one spot; being kinematic, they are not pushed apart.
        for (int i = 0; i < crowd.Length; i++) crowd[i] = Ball(new Vector3(-60f, 0, 0), 0.2f, kinematic: true, name: "walker");

        // Five abreast, so the whole crowd stands in one cell at once.
        void Walk(float from, float to, float z)
        {
            for (float x = from; x < to; x += 0.5f)
            {
                // Thirty walkers form a block 2.4 m by 3 m, small enough to fit inside the 8 m
                // cell. With the ten posts that makes 40 colliders in it together.
                for (int i = 0; i < crowd.Length; i++) crowd[i].Transform.Position = new Vector3(x + (i % 5) * 0.6f, 0, z + (i / 5) * 0.6f);
                h.Frame(0.02f);
            }
        }

        // Over empty ground first, as far from the posts as they will pass them.
        Walk(-60f, -20f, 0.5f);
        Walk(-60f, -20f, 0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starts where the warm-up ended and goes on past x = 16, so the crowd both enters and
        // leaves the posts' cell while being measured.
        Walk(-20f, 40f, 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ABodysColliderSwitchedOnInAFullCellAllocatesNothing()
    {
        using var h = new EngineHarness();
        Physics.Gravity = Vector3.Zero;
        // Fifteen posts and a creature fill the cell's room; posts far off keep the world's own list of colliders
        // clear of a new peak, which is not what is measured here.
        for (int i = 0; i < 15; i++) Box(new Vector3(8.5f + (i % 4) * 2f, 0, 0.5f + (i / 4) * 1.5f), new Vector3(0.2f, 2f, 0.2f), name: "post");
        for (int i = 0; i < 4; i++) Box(new Vector3(-80f - i * 8f, 0, 40f), new Vector3(0.2f, 2f, 0.2f), name: "far post");
        // The creature's trigger (a corpse's, say) comes on later, where it stands.
        var creature = Ball(new Vector3(12f, 0, 7f), 0.2f, kinematic: true, name: "creature");
        // Made switched off, as a pooled copy's parts are: never filed before it comes on.
        var late = new GameObject("late trigger");
        late.SetActive(false);
        // Keeping the local pose puts the trigger exactly on the creature, inside the crowded
        // cell, where it becomes the seventeenth collider.
        late.Transform.SetParent(creature.Transform, worldPositionStays: false);
        var trigger = late.AddComponent<SphereCollider>();
        trigger.Radius = 0.3f;
        trigger.IsTrigger = true;
        // These frames run before the count is taken, so the cost of filing the other colliders is
        // not measured.
        h.Frames(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        late.SetActive(true);
        // The frames belong to the measurement, so work put off until the next step is counted as
        // well as the switch itself.
        h.Frames(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
