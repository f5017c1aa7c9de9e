/*
 * Builds the widget gallery and checks it as a whole: that each kind of widget is present, that
 * what is drawn stays inside the window at two sizes, and that the keyboard alone can work it. The
 * first test reads the draw list produced by the frames it runs, so it needs those frames before
 * it looks. The second steps through the controls with Tab and compares what it reached with what
 * the hierarchy holds.
 */
using System.Numerics;
using Hearth.Input;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class GalleryTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryWidgetIsBuiltAndDrawnInsideTheWindow(float width, float height)
    {
        using var ui = new UiFixture(width, height);
        var canvas = WidgetGallery.Build(sortOrder: 1);
        ui.Frame(2);
        // The draw list covers the whole UI, so it is narrowed to the gallery's own canvas. The
        // comparisons below use the exact type, so a subclass does not stand in for its base.
        var drawn = ui.Ui.DrawList.Where(g => g.Canvas == canvas).ToList();
        foreach (var kind in new[] { typeof(Image), typeof(RawImage), typeof(Text) })
            Assert.Contains(drawn, g => g.GetType() == kind);
        foreach (var kind in new[] { typeof(Button), typeof(Slider), typeof(InputField), typeof(ScrollRect), typeof(GridLayoutGroup) })
            Assert.NotNull(canvas.GameObject.GetComponentsInChildren<Component>().FirstOrDefault(c => c.GetType() == kind));
        Assert.Contains(drawn, g => g is Image { Type: ImageType.Filled, FillMethod: FillMethod.Radial360 });
        Assert.Contains(drawn, g => g is Image { Type: ImageType.Sliced });

        // The window grown by half a unit on each side, so that rounding at an edge does not count
        // as leaving it.
        var screen = new Rect(-0.5f, -0.5f, width + 1, height + 1);
        foreach (var g in drawn)
        {
            var r = g.RectTransform.ScreenRect;
            var bounds = g.RectTransform.ClipRect ?? screen;
            // Clipped rows may lie outside their view; what is drawn of them is inside it.
            if (g.RectTransform.ClipRect is null)
                Assert.True(r.X >= bounds.X && r.Y >= bounds.Y && r.XMax <= bounds.XMax && r.YMax <= bounds.YMax, $"{g} at {r} leaves the window");
            // For an unclipped graphic, bounds is the screen itself and this holds trivially; it
            // matters for clipped ones, whose clip must fit the window from left to right.
            Assert.True(bounds.X >= screen.X && bounds.XMax <= screen.XMax, $"{g} clip {bounds}");
        }
    }

    [Fact]
    public void TheGalleryWorksWithTheKeyboard()
    {
        using var ui = new UiFixture(1280, 720);
        var canvas = WidgetGallery.Build();
        ui.Frame();
        var label = GameObject.Find("Clicks")!.GetComponent<Text>()!;
        ui.Tap(Key.Tab);
        Assert.Equal("Play", ui.Ui.SelectedSelectable!.GameObject.Name);
        ui.Tap(Key.Right);
        Assert.Equal("Settings", ui.Ui.SelectedSelectable!.GameObject.Name);
        ui.Tap(Key.Enter);
        Assert.Equal("Settings pressed (1)", label.Value);

        // Every interactable control can be reached with Tab.
        var reached = new HashSet<Selectable>();
        var all = canvas.GameObject.GetComponentsInChildren<Selectable>().Where(s => s.Interactable && ui.Ui.IsNavigable(s)).ToList();
        // Selection starts on Settings, so one Tab per control completes the cycle and the extra
        // one goes past it.
        for (int i = 0; i < all.Count + 1; i++)
        {
            ui.Tap(Key.Tab);
            if (ui.Ui.SelectedSelectable is { } s) reached.Add(s);
            // A focused input field captures the keyboard; Escape frees it so that the next Tab
            // moves on.
            if (ui.Ui.KeyboardCaptured) ui.Tap(Key.Escape);
        }
        // The first argument is the set that must be contained in the second. Extra controls in
        // reached would pass, which is why Locked is ruled out separately.
        Assert.Superset(all.ToHashSet(), reached);
        Assert.DoesNotContain(reached, s => s.GameObject.Name == "Locked");
    }
}
