using System.Numerics;
using Hearth.Input;

namespace Hearth.UI;

/// <summary>
/// A movement stick drawn on screen. Dragging it writes the horizontal and vertical axes; when it is not dragged,
/// its knob mirrors those axes as the keyboard and gamepad move them, so the knob moves under any device.
/// Positions are the knob's anchored position in interface units (y up) when the knob is a rect transform, else
/// its local position. Pointer events come from the interface toolkit; the Vector2 overloads take positions in
/// the knob's own space directly.
/// </summary>
public class OnScreenJoystick : Script, IPointerDownHandler, IDragHandler, IPointerUpHandler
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

    public void OnPointerDown(PointerEventData e)
    {
        if (ToKnobSpace(e.Position, out var p)) OnPointerDown(p);
    }

    public void OnDrag(PointerEventData e)
    {
        if (ToKnobSpace(e.Position, out var p)) OnDrag(p);
    }

    public void OnPointerUp(PointerEventData e) => OnPointerUp(StartPosition);

    /// <summary>A screen point (pixels, origin bottom left) as a knob position, through the knob's parent rectangle.</summary>
    public bool ToKnobSpace(Vector2 screen, out Vector2 position)
    {
        position = default;
        if (Knob is not RectTransform knob || knob.ParentRect is not { } parent || !parent.ScreenPointToLocal(screen, out var local)) return false;
        var rect = parent.Rect;
        var anchor = rect.Position + (knob.AnchorMin + knob.AnchorMax) * 0.5f * rect.Size;
        position = local - anchor;
        return true;
    }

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
        if (Knob is RectTransform rect && rect.IsAlive()) rect.AnchoredPosition = KnobPosition;
        else if (Knob.IsAlive()) Knob!.LocalPosition = new Vector3(KnobPosition, Knob.LocalPosition.Z);
    }

    private static Vector2 ClampToCircle(Vector2 v)
    {
        float length = v.Length();
        return length > 1f ? v / length : v;
    }
}
