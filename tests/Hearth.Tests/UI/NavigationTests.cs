/*
 * Checks moving the selection without a pointer: arrow keys, Tab, the gamepad's D-pad and a held
 * stick, and activating what is selected. Most tests start from the two by two button grid that
 * Grid builds, with nothing selected, so the first directional press only picks a starting
 * control. Later presses move to a neighbour or stay put when there is none. Taps change the
 * selection, and the tests read it back from the UI system; clicked names collect in a shared
 * list. The caller of Grid disposes the fixture.
 */
using System.Numerics;
using Hearth.Input;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class NavigationTests
{
    /// <summary>Two rows of two buttons: a b / c d, 300 apart.</summary>
    private static (UiFixture Ui, Button[] Buttons, List<string> Clicks) Grid()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var names = new[] { "a", "b", "c", "d" };
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the column and the half picks the row: index 1 goes to (150,
            // 100) and index 2 to (-150, -100). Y points up, so a and b form the upper row.
            var rt = UiFixture.Box(names[i], ui.Root, new Vector2(200, 80), position: new Vector2(i % 2 * 300 - 150, i < 2 ? 100 : -100));
            UiFixture.With<Image>(rt);
            buttons[i] = UiFixture.With<Button>(rt);
            // The listener needs its own copy of the name. A for loop has one shared i, which
            // would be 4 by the time a click arrives.
            string n = names[i];
            buttons[i].OnClick.AddListener(() => clicks.Add(n));
        }
        ui.Frame();
        return (ui, buttons, clicks);
    }

    [Fact]
    public void ArrowsMoveBetweenButtonsAndEnterClicks()
    {
        var (ui, b, clicks) = Grid();
        using var _ = ui;
        Assert.Null(ui.Ui.SelectedSelectable);
        ui.Tap(Key.Down);
        Assert.Same(b[0], ui.Ui.SelectedSelectable);
        ui.Tap(Key.Right);
        Assert.Same(b[1], ui.Ui.SelectedSelectable);
        ui.Tap(Key.Down);
        Assert.Same(b[3], ui.Ui.SelectedSelectable);
        // Nothing lies to the right of d, so the selection stays instead of wrapping round.
        ui.Tap(Key.Right);
        Assert.Same(b[3], ui.Ui.SelectedSelectable);
        Assert.Equal(SelectionState.Selected, b[3].CurrentState);
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "d" }, clicks);

        // With c not interactable, Left from d passes over it and settles on a, the remaining
        // button to the left, although it is in the other row.
        b[2].Interactable = false;
        ui.Tap(Key.Left);
        Assert.Same(b[0], ui.Ui.SelectedSelectable);
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "d", "a" }, clicks);
    }

    [Fact]
    public void TabCyclesInBuildOrderAndShiftTabGoesBack()
    {
        var (ui, b, _) = Grid();
        using var __ = ui;
        var seen = new List<Selectable?>();
        // The fifth Tab wraps from the last button to the first. Shift+Tab from there wraps the
        // other way, back to d.
        for (int i = 0; i < 5; i++)
        {
            ui.Tap(Key.Tab);
            seen.Add(ui.Ui.SelectedSelectable);
        }
        Assert.Equal(new Selectable[] { b[0], b[1], b[2], b[3], b[0] }, seen);
        ui.Harness.Hold(Key.LeftShift);
        ui.Tap(Key.Tab);
        Assert.Same(b[3], ui.Ui.SelectedSelectable);
    }

    [Fact]
    public void GamepadDpadAndSouthWorkAndStayInsideTheTopmostMenu()
    {
        var (ui, b, clicks) = Grid();
        using var _ = ui;
        // Sorted above the grid's canvas, so navigation is confined to this menu while it is open.
        var menu = Canvas.Create("pause", sortOrder: 10);
        var resume = UiFixture.With<Button>(UiFixture.Box("resume", menu.RectTransform, new Vector2(200, 80), position: new Vector2(0, 300)));
        UiFixture.With<Image>(resume.RectTransform);
        var quit = UiFixture.With<Button>(UiFixture.Box("quit", menu.RectTransform, new Vector2(200, 80), position: new Vector2(0, 180)));
        UiFixture.With<Image>(quit.RectTransform);
        resume.OnClick.AddListener(() => clicks.Add("resume"));
        quit.OnClick.AddListener(() => clicks.Add("quit"));
        ui.Frame();

        ui.PadTap(GamepadButton.DPadDown);
        Assert.Same(resume, ui.Ui.SelectedSelectable);
        ui.PadTap(GamepadButton.DPadDown);
        Assert.Same(quit, ui.Ui.SelectedSelectable);
        // Buttons a and b sit lower on the screen, at y 100 against 180 for quit, yet the
        // selection does not drop through to the canvas beneath.
        ui.PadTap(GamepadButton.DPadDown);
        Assert.Same(quit, ui.Ui.SelectedSelectable);
        ui.PadTap(GamepadButton.South);
        Assert.Equal(new[] { "quit" }, clicks);

        // Closing the menu drops its selection; the next move starts in what is left.
        menu.GameObject.SetActive(false);
        // The selection is cleared when the frame runs after the menu has been deactivated.
        ui.Frame();
        Assert.Null(ui.Ui.SelectedSelectable);
        ui.PadTap(GamepadButton.DPadRight);
        Assert.Same(b[0], ui.Ui.SelectedSelectable);
    }

    [Fact]
    public void ASelectedSliderTakesLeftAndRight()
    {
        using var ui = new UiFixture();
        var rt = UiFixture.Box("slider", ui.Root, new Vector2(400, 40));
        UiFixture.With<Image>(rt);
        var slider = UiFixture.With<Slider>(rt);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 5;
        var below = UiFixture.With<Button>(UiFixture.Box("below", ui.Root, new Vector2(200, 80), position: new Vector2(0, -200)));
        UiFixture.With<Image>(below.RectTransform);
        ui.Frame();
        slider.Select();
        // On a selected slider, Right changes the value by one whole step per tap, 5 to 7, and
        // does not move the selection. Down is not used by it and moves on to the button below.
        ui.Tap(Key.Right);
        ui.Tap(Key.Right);
        Assert.Equal(7, slider.Value);
        ui.Tap(Key.Down);
        Assert.Same(below, ui.Ui.SelectedSelectable);
    }

    [Fact]
    public void ClickingAButtonLeavesNoSelectionForTheArrowKeys()
    {
        var (ui, b, clicks) = Grid();
        using var _ = ui;
        // A pointer click must not leave the button selected, or a later Enter would press it
        // again.
        ui.Click(b[3].RectTransform.ScreenRect.Center);
        Assert.Equal(new[] { "d" }, clicks);
        Assert.Null(ui.Ui.SelectedSelectable);
    }

    [Fact]
    public void NavigationNoneButtonsAreSkipped()
    {
        var (ui, b, _) = Grid();
        using var __ = ui;
        // The button keeps working but drops out of the Tab cycle, so the fourth Tab wraps from d
        // to b.
        b[0].Navigation = NavigationMode.None;
        var seen = new List<Selectable?>();
        for (int i = 0; i < 4; i++)
        {
            ui.Tap(Key.Tab);
            seen.Add(ui.Ui.SelectedSelectable);
        }
        Assert.Equal(new Selectable[] { b[1], b[2], b[3], b[1] }, seen);
        // From b nothing navigable lies higher, and a is skipped, so the selection holds.
        ui.Tap(Key.Up);
        Assert.Same(b[1], ui.Ui.SelectedSelectable);
    }


    [Fact]
    public void AHeldStickMovesOnceThenRepeatsAfterAPause()
    {
        using var ui = new UiFixture();
        var list = Enumerable.Range(0, 6).Select(i =>
        {
            var b = UiFixture.With<Button>(UiFixture.Box($"item{i}", ui.Root, new Vector2(300, 60), position: new Vector2(0, 300 - i * 100)));
            UiFixture.With<Image>(b.RectTransform);
            return b;
        }).ToArray();
        ui.Frame();
        // Positive stick Y moves down the list. The first frame only selects the top item, since
        // nothing was selected before.
        ui.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
        ui.Frame();
        Assert.Same(list[0], ui.Ui.SelectedSelectable);
        // Still on the first item after 20 more frames, and one further on after another 10, so
        // the pause before the first repeat lies between those counts. Repeats then come faster:
        // two moves within the next 16 frames.
        ui.Frame(20);
        Assert.Same(list[0], ui.Ui.SelectedSelectable);
        ui.Frame(10);
        Assert.Same(list[1], ui.Ui.SelectedSelectable);
        ui.Frame(16);
        Assert.Same(list[3], ui.Ui.SelectedSelectable);
        // Centring the stick stops the repeats; 40 frames would be ample for another move if it
        // did not.
        ui.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        ui.Frame(40);
        Assert.Same(list[3], ui.Ui.SelectedSelectable);
    }
}
