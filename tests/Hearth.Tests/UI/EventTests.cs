/*
 * Drives the UI with simulated pointer and keyboard input and checks what the widgets do in
 * response: which graphic a point hits, when buttons click, how sliders and input fields change
 * and report their values, and how press-and-hold reports both ends. Tests build their widgets
 * under a UiFixture and run a frame before sending input, so that rectangles are laid out.
 * Positions are in a window whose centre is (960, 540), where Box puts a widget by default. The
 * private Make helpers hand their fixture to the caller, which must dispose it.
 */
using System.Numerics;
using Hearth.Input;
using Hearth.Timing;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void TopmostGraphicWinsBySortOrderThenSiblingOrder()
    {
        using var ui = new UiFixture();
        // Widths decide the three probes below: low covers x 860 to 1060, lowTop 910 to 1010, and
        // see 760 to 1160. Offset 80 is past lowTop but inside low; offset 150 lies only in see,
        // which is not a raycast target, so nothing is hit there.
        var low = UiFixture.With<Image>(UiFixture.Box("low", ui.Root, new Vector2(200, 200)));
        var lowTop = UiFixture.With<Image>(UiFixture.Box("lowTop", ui.Root, new Vector2(100, 100)));
        var see = UiFixture.With<Image>(UiFixture.Box("seeThrough", ui.Root, new Vector2(400, 400)));
        see.RaycastTarget = false;
        var centre = new Vector2(960, 540);
        ui.Frame();
        Assert.Same(lowTop, ui.Ui.Raycast(centre));
        Assert.Same(low, ui.Ui.Raycast(centre + new Vector2(80, 0)));
        Assert.Null(ui.Ui.Raycast(centre + new Vector2(150, 0)));

        // A canvas created later but sorted lower stays under; a higher one covers everything.
        var under = Canvas.Create("under", sortOrder: -1);
        // At 600 wide this reaches x 1260, so offset 250 (x 1210) is past the three boxes of the
        // first canvas and only this image is left. The 50-wide box on the upper canvas ends at
        // offset 25, which lets offset 40 fall through to lowTop.
        var underImage = UiFixture.With<Image>(UiFixture.Box("u", under.RectTransform, new Vector2(600, 600)));
        var over = Canvas.Create("over", sortOrder: 5);
        var overImage = UiFixture.With<Image>(UiFixture.Box("o", over.RectTransform, new Vector2(50, 50)));
        ui.Frame();
        Assert.Same(overImage, ui.Ui.Raycast(centre));
        Assert.Same(lowTop, ui.Ui.Raycast(centre + new Vector2(40, 0)));
        Assert.Same(underImage, ui.Ui.Raycast(centre + new Vector2(250, 0)));

        // Two ways of leaving the hit test are covered: deactivating the object and disabling just
        // the component. With both gone, the next graphic down at the centre is low.
        overImage.GameObject.SetActive(false);
        lowTop.Enabled = false;
        ui.Frame();
        Assert.Same(low, ui.Ui.Raycast(centre));
    }

    [Fact]
    public void MaskedChildrenAreNotHitOutsideTheirMask()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box("view", ui.Root, new Vector2(100, 100));
        UiFixture.With<RectMask>(view);
        // The image spans x 760 to 1160 but its mask only 910 to 1010. The second probe, x 1080,
        // is inside the image's own rectangle, so only the mask can reject it.
        var wide = UiFixture.With<Image>(UiFixture.Box("wide", view, new Vector2(400, 50)));
        ui.Frame();
        Assert.Same(wide, ui.Ui.Raycast(new Vector2(960 + 40, 540)));
        Assert.Null(ui.Ui.Raycast(new Vector2(960 + 120, 540)));
    }

    [Fact]
    public void RotatedAndScaledRectanglesAreHitWhereTheyAreDrawn()
    {
        using var ui = new UiFixture();
        var bar = UiFixture.Box("bar", ui.Root, new Vector2(200, 20));
        var image = UiFixture.With<Image>(bar);
        // After a quarter turn the 200 x 20 bar stands upright: 90 above the centre is within its
        // half length of 100, while 90 to the side is far past its half thickness of 10.
        bar.LocalRotation = MathX.Euler(0, 0, 90);
        ui.Frame();
        Assert.Same(image, ui.Ui.Raycast(new Vector2(960, 540 + 90)));
        Assert.Null(ui.Ui.Raycast(new Vector2(960 + 90, 540)));
        bar.LocalRotation = System.Numerics.Quaternion.Identity;
        // Halving the horizontal scale leaves a half width of 50 on screen, so 45 hits and 60
        // misses although the unscaled half width is 100.
        bar.LocalScale = new Vector3(0.5f, 1, 1);
        ui.Frame();
        Assert.Same(image, ui.Ui.Raycast(new Vector2(960 + 45, 540)));
        Assert.Null(ui.Ui.Raycast(new Vector2(960 + 60, 540)));
    }
}

public class ButtonTests
{
    /// <summary>
    /// Returns a 200 x 80 button that has been through one frame, with the screen point at its
    /// centre. The fixture is still alive, so each caller takes it over with a using declaration.
    /// </summary>
    private static (UiFixture Ui, Button Button, Vector2 At) Make()
    {
        var ui = new UiFixture();
        var rt = UiFixture.Box("button", ui.Root, new Vector2(200, 80));
        UiFixture.With<Image>(rt);
        var button = UiFixture.With<Button>(rt);
        ui.Frame();
        return (ui, button, new Vector2(960, 540));
    }

    [Fact]
    public void ListenersAccumulateAndRemovingOneDelegateKeepsTheOthers()
    {
        var (ui, button, at) = Make();
        using var _ = ui;
        var calls = new List<string>();
        void A() => calls.Add("a");
        Action b = () => calls.Add("b");
        button.OnClick.AddListener(A);
        button.OnClick.AddListener(b);
        button.OnClick.AddListener(A);
        ui.Click(at);
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        // Converting the local function A again gives a new delegate that equals the earlier ones
        // by target and method, so removal has to work by equality. One call takes out both
        // registrations of A, leaving just b.
        button.OnClick.RemoveListener(A);
        ui.Click(at);
        Assert.Equal(new[] { "b" }, calls);

        calls.Clear();
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(A);
        ui.Click(at);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void NotInteractableBlocksThePlayerButNotCode()
    {
        var (ui, button, at) = Make();
        using var _ = ui;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        // Two refused routes come first, the simulated pointer and UiEvents.Click, and neither
        // counts. Invoking the event directly and a forced Press both ignore Interactable, which
        // brings the count to 2.
        ui.Click(at);
        UiEvents.Click(button);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        button.OnClick.Invoke();
        Assert.True(button.Press(force: true));
        Assert.Equal(2, clicks);
        button.Interactable = true;
        UiEvents.Click(button);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void ReleasingOffTheButtonDoesNotClickAndPressedStateShows()
    {
        var (ui, button, at) = Make();
        using var _ = ui;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.PointerAt(at);
        ui.Frame();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        ui.Press(at);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // The button reaches only 100 to either side of its centre, so a release 300 away is off
        // it. No click is raised, and the state goes to Normal and not Highlighted because the
        // pointer is no longer over it.
        ui.Release(at + new Vector2(300, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    [Fact]
    public void ClicksWorkWhileTheGameIsPaused()
    {
        var (ui, button, at) = Make();
        using var _ = ui;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Harness.Engine.Time.TimeScale = 0;
        ui.Click(at);
        Assert.Equal(1, clicks);
        // The state tint fades on real time too.
        ui.PointerAt(at);
        // The tint fades over several frames, so it is compared only after ten of them; with
        // TimeScale at 0, a fade on scaled time would never arrive.
        ui.Frames(10);
        Assert.Equal(button.Colors.Highlighted, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void AListenerThatThrowsDoesNotStopTheOthers()
    {
        using var ui = new UiFixture();
        var e = new UiEvent<int>();
        int got = 0;
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(v => got = v);
        // Tests rethrow listener failures; a game logs them and carries on with the other listeners.
        Assert.Throws<InvalidOperationException>(() => e.Invoke(3));
        // The same event object threw a moment ago and now does not, so the rethrow setting is
        // looked up at Invoke time and comes from the harness created last. The value 4 arriving
        // shows that the second listener ran after the first had failed.
        using var lenient = new Hearth.Testing.EngineHarness(rethrow: false);
        e.Invoke(4);
        Assert.Equal(4, got);
        Assert.True(lenient.LogSink.Contains("boom"));
    }
}

internal static class FixtureExtensions
{
    public static void Frames(this UiFixture ui, int n) => ui.Frame(n);
}

public class SliderTests
{
    /// <summary>
    /// Builds a 400 x 40 slider with a stretched track and a fill inside it. The slider itself
    /// drives the fill's anchors through FillRect. The caller disposes the fixture.
    /// </summary>
    private static (UiFixture Ui, Slider Slider) Make()
    {
        var ui = new UiFixture();
        var rt = UiFixture.Box("slider", ui.Root, new Vector2(400, 40));
        UiFixture.With<Image>(rt);
        var slider = UiFixture.With<Slider>(rt);
        var track = RectTransform.Create("track", rt);
        track.Stretch();
        var fill = RectTransform.Create("fill", track);
        UiFixture.With<Image>(fill);
        slider.FillRect = fill;
        ui.Frame();
        return (ui, slider);
    }

    [Fact]
    public void AValueSetBeforeTheListenerIsRegisteredNeverReachesIt()
    {
        var (ui, slider) = Make();
        using var _ = ui;
        slider.MinValue = -1;
        slider.MaxValue = 1;
        slider.Value = 0.25f;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        // The frames give a postponed notification time to turn up; none may, because the value
        // was set before the listener existed.
        ui.Frame(3);
        Assert.Empty(heard);

        // Assigning the current value is not a change and stays silent, as does
        // SetValueWithoutNotify.
        slider.Value = 0.25f;
        slider.SetValueWithoutNotify(0.5f);
        Assert.Empty(heard);
        // 5 is clamped to the maximum of 1 before listeners are told, so they hear 1 and not 5.
        // Normalized, that is (1 - -1) / 2 = 1.
        slider.Value = 5;
        Assert.Equal(new[] { 1f }, heard);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void WholeNumbersRoundAndThePointerSetsTheValueAlongTheTrack()
    {
        var (ui, slider) = Make();
        using var _ = ui;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // 400 wide, centred at 960: three quarters along is x = 1060.
        ui.Press(new Vector2(1060, 540));
        // Three quarters of the 0 to 10 range is 7.5, which whole numbers round to 8.
        Assert.Equal(8f, slider.Value);
        // The button is still down, so moving to x 760, the left end of the slider, drags the
        // value to 0.
        ui.PointerAt(new Vector2(760, 540));
        ui.Frame();
        ui.Release();
        Assert.Equal(0f, slider.Value);
        // Distinct drops repeats, so the check covers which values were heard and in what order,
        // not how often each was reported.
        Assert.Equal(new[] { 8f, 0f }, heard.Distinct());
        // The fill's right anchor follows the normalized value: at 0 it has no width but keeps its
        // full height.
        Assert.Equal(new Vector2(0, 1), slider.FillRect!.AnchorMax);
    }
}

public class InputFieldTests
{
    /// <summary>
    /// Builds a focusable field whose text box is inset by 10 at each side, leaving 480 of the 500
    /// width. The limit goes to CharacterLimit, where 0 means no limit. The caller disposes the
    /// fixture.
    /// </summary>
    private static (UiFixture Ui, InputField Field) Make(int limit = 25)
    {
        var ui = new UiFixture();
        var rt = UiFixture.Box("field", ui.Root, new Vector2(500, 60));
        UiFixture.With<Image>(rt);
        var field = UiFixture.With<InputField>(rt);
        var textRt = RectTransform.Create("text", rt);
        textRt.Stretch(10, 5, 10, 5);
        field.TextComponent = UiFixture.With<Text>(textRt);
        field.CharacterLimit = limit;
        ui.Frame();
        return (ui, field);
    }

    [Fact]
    public void TypingStopsAtTheLimitAndEachKeystrokeReportsTheValue()
    {
        var (ui, field) = Make();
        using var _ = ui;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        ui.Click(new Vector2(960, 540));
        Assert.True(field.IsFocused);
        Assert.True(ui.Ui.KeyboardCaptured);

        ui.Type("Ember");
        // Five characters are already in, so 20 of these 26 fit and the rest are dropped. Each
        // Type call that alters the text raises one change, however many characters it brings,
        // hence a count of 2.
        ui.Type("wing of the north ridge!!!");
        Assert.Equal(25, field.Text.Length);
        Assert.Equal("Emberwing of the north ri", field.Text);
        Assert.Equal(2, changes.Count);
        // A full field swallows the character without raising a change.
        ui.Type("x");
        Assert.Equal(2, changes.Count);

        ui.Tap(Key.Backspace);
        Assert.Equal("Emberwing of the north r", field.Text);
        Assert.Empty(ends);
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "Emberwing of the north r" }, ends);
        Assert.False(field.IsFocused);
        // There is room for one more character now, 24 of 25, so the text stays the same only
        // because Enter took the focus away.
        ui.Type("z");
        Assert.Equal("Emberwing of the north r", field.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsEditingOnceAndCodeIsLimitedToo()
    {
        var (ui, field) = Make(limit: 5);
        using var _ = ui;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        field.Text = "dragonfly";
        Assert.Equal("drago", field.Text);
        ui.Click(new Vector2(960, 540));
        // Home puts the caret before the first letter, so Delete removes the d and the f is
        // inserted in its place: drago, rago, frago.
        ui.Tap(Key.Home);
        ui.Tap(Key.Delete);
        ui.Type("f");
        Assert.Equal("frago", field.Text);
        ui.Click(new Vector2(100, 100));
        // The second click outside finds no edit in progress, so the end is reported once.
        ui.Click(new Vector2(100, 100));
        Assert.Equal(new[] { "frago" }, ends);
    }

    [Fact]
    public void TypingPastTheWidthKeepsTheEndInViewUntilEditingEnds()
    {
        var (ui, field) = Make();
        using var _ = ui;
        var text = field.TextComponent!;
        field.ActivateInputField();
        // The text box is 480 wide; at 28 units a glyph is 14 wide, so 35 glyphs fill it.
        ui.Type(new string('w', 20));
        Assert.Equal(TextAnchor.UpperLeft, text.Alignment);
        // Lifting the limit of 25 lets the text grow to 40 glyphs, 560 units in a 480-wide box.
        // The first 20 took only 280 and kept the left alignment.
        field.CharacterLimit = 0;
        ui.Type(new string('w', 20));
        ui.Frame();
        Assert.Equal(TextAnchor.UpperRight, text.Alignment);
        Assert.True(field.TryGetCaretRect(out var caret));
        Assert.True(caret.XMax <= text.RectTransform.Rect.XMax + 1.01f);
        ui.Tap(Key.Enter);
        Assert.Equal(TextAnchor.UpperLeft, text.Alignment);
    }

    [Fact]
    public void ControlCharactersAreNotTyped()
    {
        var (ui, field) = Make();
        using var _ = ui;
        field.ActivateInputField();
        // The tab and the bell character are dropped. The escape takes exactly four hex digits, so
        // the c after it is an ordinary letter.
        ui.Type("a\tb\u0007c");
        Assert.Equal("abc", field.Text);
    }
}

public class PressHoldAndTweenTests
{
    [Fact]
    public void PressHoldReportsDownAndUpWithItselfAsSender()
    {
        using var ui = new UiFixture();
        var rt = UiFixture.Box("rotate", ui.Root, new Vector2(100, 100));
        UiFixture.With<Image>(rt);
        var hold = UiFixture.With<PressHoldButton>(rt);
        var log = new List<string>();
        hold.Pressed += b => log.Add($"down {b.GameObject.Name}");
        hold.Released += b => log.Add($"up {b.GameObject.Name}");
        ui.Frame();
        ui.Press(new Vector2(960, 540));
        Assert.True(hold.IsHeld);
        ui.Frame(5);
        // Unlike a button click, the release is reported even though the pointer is far outside
        // the 100-wide box.
        ui.Release(new Vector2(1500, 540));
        Assert.Equal(new[] { "down rotate", "up rotate" }, log);
        // Switched off while held, it still reports the release.
        ui.Press(new Vector2(960, 540));
        // No frame runs between this and the check, so disabling must raise Released at once.
        hold.Enabled = false;
        Assert.Equal("up rotate", log[^1]);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void GraphicColoursTweenAndCombineWithTheStateTint()
    {
        using var ui = new UiFixture();
        var rt = UiFixture.Box("button", ui.Root, new Vector2(100, 100));
        var image = UiFixture.With<Image>(rt);
        var button = UiFixture.With<Button>(rt);
        button.Interactable = false;
        ui.Harness.Engine.Time.TimeScale = 0;
        // Scaled time is stopped, so the tween advances only because it is set to unscaled time.
        // The 40 frames after it must cover its half second.
        Hearth.Tweening.Tweens.ColorTo(image, new Color(1, 0, 0, 1), 0.5f).SetUnscaled();
        ui.Frame(40);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        // The tween writes Color while the button's state tint is kept apart, and DrawColor is
        // their product. Neither overwrites the other, so a disabled button can still be animated.
        Assert.Equal(new Color(1, 0, 0, 1) * button.Colors.Disabled, image.DrawColor);
    }
}
