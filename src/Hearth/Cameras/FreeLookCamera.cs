using System.Numerics;
using Hearth.Input;

namespace Hearth.Cameras;

/// <summary>
/// Orbits a target with the mouse (while the orbit button is held, or always when told) and the right stick.
/// It drives the same rig → pivot → camera hierarchy as the follow rig: the rig takes the yaw and stands at the
/// target, the pivot takes the pitch, the mouse wheel sets the distance. Turned on in place of the follow rig.
/// </summary>
[ExecutionOrder(1000)]
public class FreeLookCamera : Script
{
    public Transform? Target;
    public Transform? Pivot;
    public Transform? CameraTransform;

    /// <summary>Degrees the view turns per pixel the pointer moves.</summary>
    public float DegreesPerPixel = 0.25f;

    /// <summary>Degrees per second at full stick.</summary>
    public float StickTurnSpeed = 150f;

    /// <summary>Pitch limits (positive looks down); the pitch is raised further wherever the camera would sink into the terrain.</summary>
    public float MinPitch = -20f, MaxPitch = 75f;
    public float MoveSharpness = 12f;
    public float TurnSmoothing = 20f;
    public float MinDistance = 2f, MaxDistance = 30f;
    public float ZoomStep = 1f;
    public float SnapDistance = 60f;

    /// <summary>Orbit on any mouse movement, not only while the orbit button is held.</summary>
    public bool OrbitWithoutButton;

    public string OrbitButton = DefaultBindings.Orbit;
    /// <summary>Moving the mouse or stick up looks down (the player's choice).</summary>
    public bool InvertY;

    public string MouseX = DefaultBindings.MouseX, MouseY = DefaultBindings.MouseY, Wheel = DefaultBindings.MouseWheel;
    public string StickX = DefaultBindings.LookX, StickY = DefaultBindings.LookY;

    public CameraCollision Collision { get; } = new();

    private float yaw, pitch, smoothYaw, smoothPitch, distance;
    private bool initialised;
    private Vector3 cameraDirection = -Vector3.UnitZ;

    public float Yaw => yaw;
    public float Pitch => pitch;
    public float Distance => distance;

    protected override void OnEnable() => initialised = false;

    private void Initialise()
    {
        Pivot ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (CameraTransform is null && Pivot is { ChildCount: > 0 }) CameraTransform = Pivot.GetChild(0);
        // Start from the view the follow rig left, so switching does not jump.
        yaw = smoothYaw = MathX.ToEuler(Transform.Rotation).Y;
        float p = Pivot is null ? 0f : MathX.ToEuler(Pivot.LocalRotation).X;
        pitch = smoothPitch = Math.Clamp(p > 180f ? p - 360f : p, MinPitch, MaxPitch);
        // The follow rig may have pulled the camera in; its resting offset is the true distance.
        var offset = GetComponent<FollowCameraRig>() is { } rig && rig.CameraOffset != Vector3.Zero
            ? rig.CameraOffset
            : CameraTransform?.LocalPosition ?? Vector3.Zero;
        distance = CameraTransform is null ? 0f : offset.Length();
        cameraDirection = distance > 1e-4f ? offset / distance : -Vector3.UnitZ;
        if (Target.IsAlive()) Collision.Mask &= ~(1 << Target!.GameObject.Layer);
        Collision.Snap();
        initialised = true;
    }

    protected override void LateUpdate()
    {
        if (!initialised) Initialise();
        // Looking around works while paused too: the view is the player's, not the game's.
        float dt = Timing.Time.UnscaledDeltaTime;
        if (dt <= 0f) return;

        if (OrbitWithoutButton || VirtualInput.GetButton(OrbitButton))
        {
            yaw += VirtualInput.GetAxis(MouseX) / PointerScale(MouseX) * DegreesPerPixel;
            pitch -= VirtualInput.GetAxis(MouseY) / PointerScale(MouseY) * DegreesPerPixel * (InvertY ? -1f : 1f);
        }
        yaw += VirtualInput.GetAxis(StickX) * StickTurnSpeed * dt;
        pitch -= VirtualInput.GetAxis(StickY) * StickTurnSpeed * dt * (InvertY ? -1f : 1f);
        pitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        pitch = PitchAboveGround(pitch);
        float wheel = VirtualInput.GetAxis(Wheel);
        if (wheel != 0f && distance > 0f) distance = Math.Clamp(distance - wheel * ZoomStep, MinDistance, MaxDistance);

        float k = 1f - MathF.Exp(-TurnSmoothing * dt);
        smoothYaw += MathX.DeltaAngle(smoothYaw, yaw) * k;
        smoothPitch += (pitch - smoothPitch) * k;

        if (Target.IsAlive())
        {
            // A teleported target is joined at once rather than swept to across the world.
            Transform.Position = Vector3.Distance(Transform.Position, Target!.Position) > SnapDistance
                ? Target.Position
                : MathX.Damp(Transform.Position, Target.Position, MoveSharpness, dt);
        }
        Transform.Rotation = MathX.Euler(0f, smoothYaw, 0f);
        if (Pivot is null) return;
        Pivot.LocalRotation = MathX.Euler(smoothPitch, 0f, 0f);
        if (CameraTransform is not null && distance > 0f) Collision.Place(Pivot, CameraTransform, cameraDirection * distance, dt);
    }

    private static float PointerScale(string axis) => VirtualInput.Map.FindAxis(axis)?.PointerScale is > 0f and var scale ? scale : 1f;

    /// <summary>The lowest pitch at or above <paramref name="wanted"/> whose camera stays over the terrain, in a few steps.</summary>
    private float PitchAboveGround(float wanted)
    {
        if (Pivot is null || distance <= 0f) return wanted;
        var centre = Target.IsAlive() ? Target!.Position : Transform.Position;
        var rotation = MathX.Euler(0f, yaw, 0f);
        var pivot = centre + Vector3.Transform(Pivot.LocalPosition, rotation);
        float clearance = Collision.GroundClearance + 0.3f;
        for (int i = 0; i < 12 && wanted < MaxPitch; i++)
        {
            var camera = pivot + Vector3.Transform(cameraDirection * distance, rotation * MathX.Euler(wanted, 0f, 0f));
            float ground = Collision.TerrainHeight(camera);
            if (float.IsNegativeInfinity(ground) || camera.Y >= ground + clearance) break;
            wanted = MathF.Min(MaxPitch, wanted + 4f);
        }
        return wanted;
    }

    /// <summary>Turns the view to look along a heading (degrees about up).</summary>
    public void LookAlong(float yawDegrees, float pitchDegrees)
    {
        yaw = smoothYaw = yawDegrees;
        pitch = smoothPitch = Math.Clamp(pitchDegrees, MinPitch, MaxPitch);
    }
}
