using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Timing;
using Vantorin.Game;

namespace Vantorin.Menu.Customization;

/// <summary>
/// Keeps the preview camera on the player's current model (whichever breed it is after a swap), facing it from the
/// front; the turn child is what the turn buttons rotate, and it can turn by itself on the unscaled clock.
/// </summary>
public sealed class CustomizationPreviewRig : Script
{
    public CharacterComponentInfo? info;
    public Transform? turn;
    public Camera? camera;
    public float height = 1.5f;

    /// <summary>Degrees per second the preview turns by itself (0: only when asked).</summary>
    public float autoTurn;

    protected override void LateUpdate()
    {
        if (info?.ModelTransform is not { } model) return;
        var forward = model.Forward;
        forward.Y = 0;
        float yaw = forward.LengthSquared() > 1e-6f ? MathF.Atan2(forward.X, forward.Z) : 0f;
        Transform.SetPositionAndRotation(model.Position + new Vector3(0, height * model.LossyScale.Y, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (autoTurn != 0f && turn is not null)
            turn.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, autoTurn * Time.UnscaledDeltaTime * MathF.PI / 180f) * turn.LocalRotation;
    }
}
