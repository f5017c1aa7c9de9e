using System.Numerics;
using Hearth.Simulation;

namespace Hearth.Cameras;

/// <summary>
/// The third-person rig: rig → pivot → camera. The rig stands at the target and turns smoothly to face where the
/// target faces; the pivot's local pose (height, distance, angle) is the view preset; the camera child sits at
/// its own local offset from the pivot, pulled in when something is in the way. Moves transforms only: whatever
/// renders looks through the camera child.
/// </summary>
[ExecutionOrder(1000)]
public class FollowCameraRig : Script
{
    /// <summary>The body followed; its position is used when there is no <see cref="Target"/>.</summary>
    public Rigidbody? FollowBody;

    /// <summary>The point followed and faced (the model's transform).</summary>
    public Transform? Target;

    public Transform? Pivot;

    /// <summary>The camera's transform under the pivot; the pivot's first child when not set.</summary>
    public Transform? CameraTransform;

    /// <summary>How fast the rig catches up with the target (higher is tighter).</summary>
    public float MoveSharpness = 10f;

    /// <summary>How fast the rig turns to the target's heading.</summary>
    public float TurnSharpness = 3f;

    /// <summary>The rig never trails the target's heading by more than this many degrees, so a turn is caught up with.</summary>
    public float MaxYawLag = 30f;

    /// <summary>When moving faster than this (m/s), the rig faces the direction of travel instead of the model's facing.</summary>
    public float FollowVelocityAbove = float.PositiveInfinity;

    /// <summary>Share of the target's climb or dive angle the rig leans into (flight).</summary>
    public float FollowPitch = 0.35f;

    public float MaxPitch = 40f;

    /// <summary>A target further than this from the rig was teleported: jump to it instead of sweeping across the world.</summary>
    public float SnapDistance = 60f;

    public CameraCollision Collision { get; } = new();

    private Vector3 cameraLocal;
    private bool haveCameraLocal;
    private float pitch;

    public Transform? FollowedTransform => Target.IsAlive() ? Target : FollowBody.IsAlive() ? FollowBody!.Transform : null;

    protected override void Start()
    {
        Pivot ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        CaptureCamera();
        Snap();
    }

    private void CaptureCamera()
    {
        if (CameraTransform is null && Pivot is { ChildCount: > 0 }) CameraTransform = Pivot.GetChild(0);
        if (CameraTransform is not null && !haveCameraLocal)
        {
            cameraLocal = CameraTransform.LocalPosition;
            haveCameraLocal = true;
            // Leave the creature itself out of what blocks the view.
            if (FollowedTransform is { } t) Collision.Mask &= ~(1 << t.GameObject.Layer);
            if (FollowBody.IsAlive()) Collision.Mask &= ~(1 << FollowBody!.GameObject.Layer);
        }
    }

    /// <summary>The camera's resting offset from the pivot (what a preset's distance changes).</summary>
    public Vector3 CameraOffset
    {
        get => cameraLocal;
        set
        {
            cameraLocal = value;
            haveCameraLocal = true;
        }
    }

    /// <summary>Jumps straight to the target (after a teleport or a scene start).</summary>
    public void Snap()
    {
        var t = FollowedTransform;
        if (t is null) return;
        Transform.SetPositionAndRotation(t.Position, MathX.YawOnly(t.Rotation));
        Collision.Snap();
    }

    protected override void LateUpdate()
    {
        var t = FollowedTransform;
        if (t is null) return;
        CaptureCamera();
        float dt = Timing.Time.DeltaTime;
        if (dt <= 0f) return;

        if (Vector3.Distance(Transform.Position, t.Position) > SnapDistance) Snap();
        Transform.Position = MathX.Damp(Transform.Position, t.Position, MoveSharpness, dt);

        var heading = t.Forward;
        if (FollowBody.IsAlive() && FollowBody!.Velocity is var v && new Vector2(v.X, v.Z).Length() > FollowVelocityAbove) heading = v;
        var flat = new Vector3(heading.X, 0f, heading.Z);
        var yaw = flat.LengthSquared() > 1e-6f ? MathX.LookRotation(flat) : MathX.YawOnly(Transform.Rotation);
        float wantedPitch = 0f;
        if (FollowPitch != 0f && flat.LengthSquared() > 1e-6f)
        {
            float climb = MathF.Atan2(-t.Forward.Y, new Vector2(t.Forward.X, t.Forward.Z).Length()) * MathX.Rad2Deg;
            wantedPitch = Math.Clamp(climb * FollowPitch, -MaxPitch, MaxPitch);
        }
        pitch = MathX.Damp(pitch, wantedPitch, TurnSharpness, dt);
        var current = MathX.YawOnly(Transform.Rotation);
        var turned = Quaternion.Slerp(current, yaw, 1f - MathF.Exp(-TurnSharpness * dt));
        float lag = MathX.DeltaAngle(MathX.ToEuler(yaw).Y, MathX.ToEuler(turned).Y);
        if (MathF.Abs(lag) > MaxYawLag) turned = MathX.Euler(0f, MathX.ToEuler(yaw).Y + MathF.Sign(lag) * MaxYawLag, 0f);
        Transform.Rotation = Quaternion.Normalize(turned * MathX.Euler(pitch, 0f, 0f));

        if (Pivot is not null && CameraTransform is not null) Collision.Place(Pivot, CameraTransform, cameraLocal, dt);
    }
}
