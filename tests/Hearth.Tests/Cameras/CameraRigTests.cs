/*
 * Exercises the follow rig and the free-look camera, which share one rig, pivot and camera
 * hierarchy around a target on a heightfield. Build creates that world while a scene loads,
 * enables one of the two components, runs a frame and returns the pieces in a World. Tests then
 * move the target, the pointer or the view, advance frames, and read back the transforms.
 * Obstacles come from the height function given to Build or from a collider added afterwards.
 */
using System.Numerics;
using Hearth.Cameras;
using Hearth.Input;
using Hearth.Simulation;
using Hearth.Terrain;
using Hearth.Testing;

namespace Hearth.Tests.Cameras;

public class CameraRigTests
{
    private sealed class World
    {
        public Transform Target = null!;
        public Transform Rig = null!, Pivot = null!, Camera = null!;
        public FollowCameraRig Follow = null!;
        public FreeLookCamera Free = null!;
        public Heightfield Field = null!;
    }

    /// <summary>A flat field at height 0 with an optional ridge, a target, and rig → pivot → camera 8 m behind.</summary>
    private static World Build(EngineHarness h, Func<float, float, float>? height = null, bool free = false)
    {
        var w = new World();
        h.LoadScene("cams", _ =>
        {
            var ground = new GameObject("Terrain");
            // 101 samples one metre apart from -50 reach +50 on both axes, so index 50 is world 0;
            // this is why the height function receives x - 50 and z - 50.
            w.Field = new Heightfield(101, 101, 1f, new Vector2(-50, -50));
            for (int z = 0; z < 101; z++)
                for (int x = 0; x < 101; x++)
                    w.Field.SetHeight(x, z, height?.Invoke(x - 50, z - 50) ?? 0f);
            ground.AddComponent<HeightfieldCollider>().Field = w.Field;

            w.Target = new GameObject("Dragon").Transform;
            w.Target.Position = new Vector3(0, 1, 0);
            w.Target.GameObject.Layer = 8;
            w.Target.GameObject.AddComponent<SphereCollider>().Radius = 1f;

            var rig = new GameObject("CameraRig");
            w.Rig = rig.Transform;
            w.Pivot = new GameObject("Pivot").Transform;
            w.Pivot.SetParent(w.Rig, false);
            w.Pivot.LocalPosition = new Vector3(0, 2, 0);
            w.Camera = new GameObject("Camera").Transform;
            w.Camera.SetParent(w.Pivot, false);
            // With the rig on the target at height 1, the pivot is at height 3 and the
            // unobstructed camera at z -8.
            w.Camera.LocalPosition = new Vector3(0, 0, -8);
            w.Follow = rig.AddComponent<FollowCameraRig>();
            w.Follow.Target = w.Target;
            w.Free = rig.AddComponent<FreeLookCamera>();
            w.Free.Target = w.Target;
            // Both components sit on the same object, and just one starts enabled, so that they
            // don't both steer the rig; a test can switch view by flipping the two flags.
            w.Follow.Enabled = !free;
            w.Free.Enabled = free;
        });
        h.Frame();
        return w;
    }

    [Fact]
    public void FollowRigCatchesUpAndTurnsBehindTheTarget()
    {
        using var h = new EngineHarness();
        var w = Build(h);
        w.Target.Position = new Vector3(10, 1, 0);
        w.Target.Rotation = MathX.Euler(0, 90, 0);
        h.Frame();
        Assert.True(w.Rig.Position.X is > 0f and < 9f, "the rig eases toward the target instead of jumping");
        h.Seconds(3f);
        Assert.True(Vector3.Distance(w.Rig.Position, w.Target.Position) < 0.05f);
        // DeltaAngle compares headings across the 360° wrap, where plain subtraction could report
        // a huge error.
        Assert.True(MathF.Abs(MathX.DeltaAngle(MathX.ToEuler(w.Rig.Rotation).Y, 90f)) < 2f);
        // Behind the target means on the side opposite its facing.
        Assert.True(w.Camera.Position.X < w.Target.Position.X - 6f);
        Assert.Equal(new Vector3(0, 2, 0), w.Pivot.LocalPosition);
    }

    [Fact]
    public void TeleportedTargetIsJoinedAtOnce()
    {
        using var h = new EngineHarness();
        var w = Build(h);
        // This move is about 60 m, against 10 m in the easing test: the rig must treat it as a
        // jump and land exactly on the target within one frame.
        w.Target.Position = new Vector3(40, 1, 45);
        h.Frame();
        Assert.Equal(w.Target.Position, w.Rig.Position);
    }

    [Fact]
    public void PresetPivotPoseIsKeptByTheRig()
    {
        using var h = new EngineHarness();
        var w = Build(h);
        w.Pivot.LocalPosition = new Vector3(0, 4, 1);
        w.Pivot.LocalRotation = MathX.Euler(20, 0, 0);
        h.Seconds(0.5f);
        // The rig may move itself and the camera, but a pivot pose set from outside has to survive
        // its updates.
        Assert.Equal(new Vector3(0, 4, 1), w.Pivot.LocalPosition);
        Assert.True(MathX.Angle(w.Pivot.LocalRotation, MathX.Euler(20, 0, 0)) < 0.01f);
    }

    [Fact]
    public void FollowCameraStopsInFrontOfARidgeAndComesBackAfter()
    {
        using var h = new EngineHarness();
        // A ridge 4 m behind the target, taller than the pivot.
        var w = Build(h, (x, z) => z is >= -5 and <= -3 ? 6f : 0f);
        h.Seconds(0.5f);
        Assert.True(w.Follow.Collision.Obstructed);
        // The ridge is 6 high and the pivot only 3, so the view line runs into it; the camera must
        // stop on the near side instead of at z -8.
        Assert.True(w.Camera.Position.Z > -3f, $"camera at z {w.Camera.Position.Z} went into the ridge");
        Assert.True(w.Camera.Position.Y >= w.Field.SampleHeight(w.Camera.Position.X, w.Camera.Position.Z));

        // From z 30 the camera hangs near z 22, clear of the ridge, so it must ease back out to
        // its full 8 m.
        w.Target.Position = new Vector3(0, 1, 30);
        h.Seconds(4f);
        Assert.False(w.Follow.Collision.Obstructed);
        Assert.Equal(8f, Vector3.Distance(w.Camera.Position, w.Pivot.Position), 1);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ATreeCrownBehindTheTargetPullsTheCameraInOnlyWhenItsLayerIsListed(bool listed, bool pulledIn)
    {
        using var h = new EngineHarness();
        var w = Build(h);
        // A crown nobody walks into: a trigger capsule on its own layer, 5 m behind the target at the pivot's height.
        var crown = new GameObject("Crown") { Layer = 18 };
        crown.Transform.Position = new Vector3(0, 3, -5);
        var capsule = crown.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 1.5f;
        capsule.Height = 5f;
        // The mask has one bit per layer, and bit 18 matches the crown's layer. Without it the
        // trigger capsule doesn't hold the camera back.
        if (listed) w.Follow.Collision.TriggerMask = 1 << 18;
        h.Seconds(0.5f);
        // The crown's near side is at -5 + 1.5 = -3.5, so only a camera held in front of it passes
        // this mark.
        Assert.Equal(pulledIn, w.Camera.Position.Z > -3.5f);
    }

    [Fact]
    public void FollowRigTrailsAQuickTurnByNoMoreThanItsLag()
    {
        using var h = new EngineHarness();
        var w = Build(h);
        float worst = 0f;
        for (int i = 0; i < 90; i++)
        {
            // The target turns 4° each frame, nearly a full circle in 90 frames, which is fast
            // enough to make the rig fall behind.
            w.Target.Rotation = MathX.Euler(0, i * 4f, 0);
            h.Frame();
            worst = MathF.Max(worst, MathF.Abs(MathX.DeltaAngle(MathX.ToEuler(w.Rig.Rotation).Y, i * 4f)));
        }
        // The lower bound proves that the rig does trail; the upper one allows half a degree over
        // its limit.
        Assert.InRange(worst, 1f, w.Follow.MaxYawLag + 0.5f);
    }

    [Fact]
    public void CameraNeverSinksBelowTheGround()
    {
        using var h = new EngineHarness();
        var w = Build(h, free: true);
        h.Frame();
        // Looking up from below: the camera wants to go under the ground plane.
        w.Free.LookAlong(0f, -45f);
        // At 45° an 8 m arm drops about 5.7 m, more than the pivot's height, so only the ground
        // check can keep the camera up.
        h.Seconds(0.5f);
        float ground = w.Field.SampleHeight(w.Camera.Position.X, w.Camera.Position.Z);
        Assert.True(w.Camera.Position.Y >= ground + 0.45f, $"camera y {w.Camera.Position.Y}, ground {ground}");
    }

    [Fact]
    public void FreeLookOrbitsWithTheMouseOnlyWhileOrbitIsHeld()
    {
        using var h = new EngineHarness();
        var w = Build(h, free: true);
        h.Frame();
        float yaw0 = w.Free.Yaw;
        // This frame sets a starting pointer position; the next 100-pixel move, with no button
        // held, must leave the yaw exactly as it was.
        h.Input.PointerPosition = new Vector2(300, 300);
        h.Frame();
        h.Input.PointerPosition = new Vector2(400, 300);
        h.Frame();
        Assert.Equal(yaw0, w.Free.Yaw);

        // Button and movement arrive in the same frame, and the move from 400 to 500 must already
        // count: 100 pixels times DegreesPerPixel.
        h.Input.SetMouseButton(MouseButton.Right, true);
        h.Input.PointerPosition = new Vector2(500, 300);
        h.Frame();
        Assert.Equal(yaw0 + 100 * w.Free.DegreesPerPixel, w.Free.Yaw, 2);
        // Dragged far upward: the view stops where the camera would sink into the ground, short of the limit.
        h.Input.PointerPosition = new Vector2(500, 0);
        h.Frame();
        // The pitch must go below level yet stay at least a degree short of MinPitch, showing that
        // the ground stopped it and not the limit.
        Assert.InRange(w.Free.Pitch, w.Free.MinPitch + 1f, 0f);
        h.Seconds(0.5f);
        Assert.True(w.Camera.Position.Y > 0.7f, $"camera y {w.Camera.Position.Y}");
        h.Seconds(1f);
        // Yaw changes at once, but the rig's rotation is given time to catch up before the two are
        // compared.
        Assert.True(MathF.Abs(MathX.DeltaAngle(MathX.ToEuler(w.Rig.Rotation).Y, w.Free.Yaw)) < 1f);
    }

    [Fact]
    public void FreeLookStartsFromTheFollowViewWithoutAJump()
    {
        using var h = new EngineHarness();
        var w = Build(h);
        w.Target.Rotation = MathX.Euler(0, 120, 0);
        // Three seconds let the follow rig settle behind the new heading, so any movement measured
        // later comes from the switch.
        h.Seconds(3f);
        var before = w.Camera.Position;
        w.Follow.Enabled = false;
        w.Free.Enabled = true;
        h.Frame();
        // Free look must take over the current view direction; starting from a fixed yaw would
        // swing the camera by metres around the turned target.
        Assert.True(Vector3.Distance(before, w.Camera.Position) < 0.3f);
    }
}
