/*
 * Turns the preview from two sources that both end in Turn: keys and triggers polled in Update,
 * and a sequence that runs while an on-screen button is held. The sequence handle startRotationCr
 * links them: while it is set, Update ignores the keys, so the two turns never add up. Start
 * subscribes to the buttons and OnDestroy lets them go.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Menu.Customization;

/// <summary>
/// Turns the preview while a turn button is held (or Q / E, the gamepad's shoulder triggers), on the unscaled clock
/// so it turns on a paused game.
/// </summary>
public sealed class CustomizationCharacterRotation : Script
{
    public enum Rotate { Clockwise = 0, Conterclockwise = 1 }

    public Transform? rotationObj;
    public float rotationSpeed = 90f;
    public PressHoldButton? rightButton;
    public PressHoldButton? leftButton;

    /// <summary>Keys that turn the preview while held; none while a text field has the keyboard.</summary>
    public Key rightKey = Key.E;
    public Key leftKey = Key.Q;

    private Sequence? startRotationCr;
    /// <summary>
    /// The buttons subscribed to in Start, kept so that OnDestroy unsubscribes from the same ones
    /// even if the public fields have changed since.
    /// </summary>
    private PressHoldButton? listenRight, listenLeft;

    protected override void Start()
    {
        listenRight = rightButton;
        listenLeft = leftButton;
        if (listenRight is not null)
        {
            listenRight.Pressed += OnPressed;
            listenRight.Released += OnReleased;
        }
        if (listenLeft is not null)
        {
            listenLeft.Pressed += OnPressed;
            listenLeft.Released += OnReleased;
        }
    }

    protected override void OnDestroy()
    {
        if (listenRight is not null)
        {
            listenRight.Pressed -= OnPressed;
            listenRight.Released -= OnReleased;
        }
        if (listenLeft is not null)
        {
            listenLeft.Pressed -= OnPressed;
            listenLeft.Released -= OnReleased;
        }
    }

    protected override void Update()
    {
        if (rotationObj is null || startRotationCr is not null || UiEvents.KeyboardCaptured) return;
        var input = Engine.Current.Input;
        // Opposite inputs cancel out: 1 − 1 gives no turn. One input at 90 degrees per second over
        // a 0.02 s frame turns 1.8 degrees.
        float turn = 0f;
        if (input.IsHeld(rightKey) || input.IsHeld(GamepadButton.RightTrigger)) turn += 1f;
        if (input.IsHeld(leftKey) || input.IsHeld(GamepadButton.LeftTrigger)) turn -= 1f;
        if (turn != 0f) Turn(turn * rotationSpeed * Time.UnscaledDeltaTime);
    }

    private void OnPressed(PressHoldButton sender)
    {
        // Stopping the running sequence first lets a second button take over the direction instead
        // of leaving two sequences turning at once.
        StopSequence(startRotationCr);
        startRotationCr = StartSequence(Rotation(sender == rightButton ? Rotate.Clockwise : Rotate.Conterclockwise));
    }

    private void OnReleased(PressHoldButton sender)
    {
        // Releasing either button ends the turn, even if the other is still down; clearing the
        // handle lets Update read the keys again.
        StopSequence(startRotationCr);
        startRotationCr = null;
    }

    private IEnumerator Rotation(Rotate direction)
    {
        float sign = direction == Rotate.Clockwise ? 1f : -1f;
        // The loop has no exit of its own: it runs until OnPressed or OnReleased stops the
        // sequence.
        while (true)
        {
            Turn(sign * rotationSpeed * Time.FixedUnscaledDeltaTime);
            yield return null;
        }
    }

    /// <summary>Turns the preview about the world's up axis by <paramref name="degrees"/>.</summary>
    public void Turn(float degrees)
    {
        if (rotationObj is null) return;
        // The new turn multiplies from the left, so it applies after the existing rotation and
        // about the world's axis, even when the object is tilted.
        rotationObj.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * rotationObj.Rotation;
    }
}
