/*
 * Moves the joystick and its backdrop to the touch point, then hands the joystick the same pointer
 * events; with no joystick set, each event is ignored.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>A touch area in which the on-screen joystick appears wherever the player puts a finger down.</summary>
public sealed class JoystickTouchArea : Script, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public OnScreenJoystick? joystick;
    public Transform? backJoystick;

    public void OnPointerDown(PointerEventData e)
    {
        if (joystick is null) return;
        var at = new Vector3(e.Position.X, e.Position.Y, 0f);
        if (backJoystick is not null) backJoystick.Position = at;
        // The move and the new start come before the joystick's own press handler; a failed
        // conversion leaves the earlier start in place.
        joystick.Transform.Position = at;
        if (joystick.ToKnobSpace(e.Position, out var start)) joystick.StartPosition = start;
        joystick.OnPointerDown(e);
    }

    public void OnDrag(PointerEventData e) => joystick?.OnDrag(e);

    public void OnPointerUp(PointerEventData e) => joystick?.OnPointerUp(e);
}
