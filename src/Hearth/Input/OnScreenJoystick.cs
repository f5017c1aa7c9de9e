using System.Numerics;

namespace Hearth.Input;

/// <summary>
/// A movement stick drawn on screen. Dragging it writes the horizontal and vertical axes; when it is not dragged,
/// its knob mirrors those axes as the keyboard and gamepad move them, so the knob moves under any device.
/// Positions are in the knob parent's interface units with y pointing up. The knob is a plain transform (its local
/// position is set); the interface toolkit forwards its pointer events to the three handlers below.
/// </summary>
public class OnScreenJoystick : Script
{
    public string HorizontalAxis = DefaultBindings.Horizontal;
    public string VerticalAxis = DefaultBindings.Vertical;

    /// <summary>How far the knob travels from its start position at full deflection.</summary>
    public float Range = 120f;

    public Vector2 StartPosition;
    public Transform? Knob;
    public bool MirrorKeyboardAxes = true;

    private bool dragging;
    private Vector2 dragValue;

    /// <summary>Where the knob is now (also without a knob transform).</summary>
    public Vector2 KnobPosition { get; private set; }

    /// <summary>The stick's deflection, inside the unit circle.</summary>
    public Vector2 Value { get; private set; }

    public bool IsDragged => dragging;

    public void OnPointerDown(Vector2 position)
    {
        dragging = true;
        OnDrag(position);
    }

    public void OnDrag(Vector2 position)
    {
        if (!dragging) return;
        var offset = Range > 0f ? (position - StartPosition) / Range : Vector2.Zero;
        dragValue = ClampToCircle(offset);
        VirtualInput.SetAxis(HorizontalAxis, dragValue.X);
        VirtualInput.SetAxis(VerticalAxis, dragValue.Y);
        Place(dragValue);
    }

    public void OnPointerUp(Vector2 position)
    {
        if (!dragging) return;
        dragging = false;
        dragValue = Vector2.Zero;
        VirtualInput.SetAxis(HorizontalAxis, 0f);
        VirtualInput.SetAxis(VerticalAxis, 0f);
        Place(Vector2.Zero);
    }

    protected override void OnDisable()
    {
        if (dragging) OnPointerUp(StartPosition);
    }

    protected override void Start() => Place(Vector2.Zero);

    protected override void Update()
    {
        if (dragging)
        {
            Place(dragValue);
            return;
        }
        if (!MirrorKeyboardAxes) return;
        Place(ClampToCircle(new Vector2(VirtualInput.GetAxis(HorizontalAxis), VirtualInput.GetAxis(VerticalAxis))));
    }

    private void Place(Vector2 value)
    {
        Value = value;
        KnobPosition = StartPosition + value * Range;
        if (Knob.IsAlive()) Knob!.LocalPosition = new Vector3(KnobPosition, Knob.LocalPosition.Z);
    }

    private static Vector2 ClampToCircle(Vector2 v)
    {
        float length = v.Length();
        return length > 1f ? v / length : v;
    }
}
