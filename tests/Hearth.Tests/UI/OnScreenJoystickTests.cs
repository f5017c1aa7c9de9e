/*
 * Checks an on-screen joystick that turns pointer drags into the virtual Horizontal and Vertical
 * axes and moves a knob to match. The first class builds a bare stick in a headless engine and
 * calls its pointer handlers directly; the second sends a press and a drag through a canvas, so
 * hit testing and event routing take part too. In both, input is set first and a frame is run
 * before the axes are read. The expected numbers rest on a travel radius of 120 units.
 */
using System.Numerics;
using Hearth.Input;
using Hearth.Testing;
using Hearth.Timing;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class OnScreenJoystickTests
{
    /// <summary>
    /// The callback fills both locals while the scene loads, and one frame runs before a test
    /// drives the stick.
    /// </summary>
    private static (OnScreenJoystick Stick, Transform Knob) Build(EngineHarness h)
    {
        OnScreenJoystick stick = null!;
        Transform knob = null!;
        h.LoadScene("ui", _ =>
        {
            var root = new GameObject("Joystick");
            knob = new GameObject("Knob").Transform;
            knob.SetParent(root.Transform);
            stick = root.AddComponent<OnScreenJoystick>();
            stick.Knob = knob;
            stick.StartPosition = new Vector2(10, 20);
        });
        h.Frame();
        return (stick, knob);
    }

    [Fact]
    public void KnobTravelsUnderKeyboardAloneEvenWhilePaused()
    {
        using var h = new EngineHarness();
        var (_, knob) = Build(h);
        // With scaled time stopped, the knob can reach its place only if its motion runs on
        // unscaled time.
        Time.TimeScale = 0f;
        float travelled = 0f;
        var last = knob.LocalPosition;
        void Step()
        {
            h.Frame();
            travelled += Vector3.Distance(knob.LocalPosition, last);
            last = knob.LocalPosition;
        }

        h.Hold(Key.D);
        for (int i = 0; i < 30; i++) Step();
        Assert.Equal(new Vector3(130, 20, 0), knob.LocalPosition);
        h.Release(Key.D);
        for (int i = 0; i < 30; i++) Step();
        Assert.Equal(new Vector3(10, 20, 0), knob.LocalPosition);
        // Out and back is 120 + 120 = 240 units summed over the frames; 200 leaves room for slack.
        Assert.True(travelled >= 200f, $"knob travelled {travelled}");
    }

    [Fact]
    public void DraggingWritesTheAxesInsideTheUnitCircle()
    {
        using var h = new EngineHarness();
        var (stick, knob) = Build(h);
        stick.OnPointerDown(new Vector2(10, 20));
        // 60 of the 120 units of travel gives an axis value of 0.5.
        stick.OnDrag(new Vector2(10 + 60, 20));
        h.Frame();
        Assert.Equal(0.5f, VirtualInput.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Vertical"), 4);

        // Far past the rim the direction is kept and the length cut to 1, so each axis reads √0.5
        // ≈ 0.707 and the knob stops 120 from its start.
        stick.OnDrag(new Vector2(10 + 1000, 20 + 1000));
        h.Frame();
        float s = MathF.Sqrt(0.5f);
        Assert.Equal(s, VirtualInput.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(s, VirtualInput.GetAxisRaw("Vertical"), 4);
        Assert.Equal(120f, Vector2.Distance(new Vector2(knob.LocalPosition.X, knob.LocalPosition.Y), stick.StartPosition), 3);

        stick.OnPointerUp(Vector2.Zero);
        h.Frame();
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Horizontal"));
        Assert.Equal(new Vector3(10, 20, 0), knob.LocalPosition);
    }

    [Fact]
    public void DisablingMidDragReleasesTheAxes()
    {
        using var h = new EngineHarness();
        var (stick, _) = Build(h);
        // 120 above the start position is full travel, so the press alone, without a drag, gives
        // 1.
        stick.OnPointerDown(new Vector2(10, 140));
        h.Frame();
        Assert.Equal(1f, VirtualInput.GetAxisRaw("Vertical"), 4);
        // No pointer-up is sent, so disabling the stick must itself let go of the axis.
        stick.Enabled = false;
        h.Frame();
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Vertical"));
    }
}

public class OnScreenJoystickInCanvasTests
{
    [Fact]
    public void DraggingThroughTheInterfaceMovesKnobAndAxes()
    {
        using var ui = new Hearth.Tests.UI.UiFixture();
        var back = Hearth.Tests.UI.UiFixture.Box("Stick", ui.Root, new Vector2(300, 300));
        Hearth.Tests.UI.UiFixture.With<Hearth.UI.Image>(back);
        var knob = Hearth.Tests.UI.UiFixture.Box("Knob", back, new Vector2(100, 100));
        var stick = Hearth.Tests.UI.UiFixture.With<OnScreenJoystick>(back);
        stick.Knob = knob;
        ui.Frame();
        // The middle of the 1920 x 1080 screen, where the box and its knob sit.
        var centre = new Vector2(960, 540);
        ui.Press(centre);
        ui.PointerAt(centre + new Vector2(60, -30));
        ui.Frame(2);
        Assert.True(stick.IsDragged);
        Assert.Equal(0.5f, VirtualInput.GetAxisRaw("Horizontal"), 2);
        // -30 / 120 = -0.25: screen pixels map one to one to canvas units at this size.
        Assert.Equal(-0.25f, VirtualInput.GetAxisRaw("Vertical"), 2);
        Assert.Equal(new Vector2(60, -30), knob.AnchoredPosition);
        ui.Release();
        ui.Frame();
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Horizontal"));
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }
}
