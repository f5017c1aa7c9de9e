/*
 * Checks a scrolling list and canvases that are pinned to objects in the world. The list tests
 * build twenty clickable rows in a masked view, then turn the wheel, drag and click, reading the
 * content's offset and the indices of the rows that were clicked. The world test moves a creature
 * before a camera and compares its health bar's screen rectangle with a projection worked out by
 * hand. Changes to input or positions take effect in the next frame, so a frame is run before most
 * results are read.
 */
using System.Numerics;
using Hearth.Rendering;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class ScrollRectTests
{
    /// <summary>
    /// Builds a view 400 x 300 holding 20 rows of 50, so the content is 1000 high and can travel
    /// 700. Each row's button adds its index to Clicks. The caller owns the returned fixture and
    /// must dispose of it.
    /// </summary>
    private static (UiFixture Ui, ScrollRect Scroll, RectTransform Content, Button First, List<int> Clicks) List()
    {
        var ui = new UiFixture();
        var view = UiFixture.Box("view", ui.Root, new Vector2(400, 300));
        UiFixture.With<Image>(view);
        UiFixture.With<RectMask>(view);
        var scroll = UiFixture.With<ScrollRect>(view);
        scroll.Horizontal = false;
        // Without inertia the content stops where the input leaves it, which lets the tests expect
        // exact offsets.
        scroll.Inertia = false;
        var content = RectTransform.Create("content", view);
        // Anchored and pivoted at the view's top edge, the content has offset 0 at the top of the
        // list, and a growing Y moves the rows up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = UiFixture.With<VerticalLayoutGroup>(content);
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        UiFixture.With<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var clicks = new List<int>();
        Button? first = null;
        for (int i = 0; i < 20; i++)
        {
            var row = RectTransform.Create($"row{i}", content);
            UiFixture.With<LayoutElement>(row).PreferredHeight = 50;
            UiFixture.With<Image>(row);
            var b = UiFixture.With<Button>(row);
            // A copy per turn of the loop: the lambda would otherwise share i, and every row would
            // report 20.
            int n = i;
            b.OnClick.AddListener(() => clicks.Add(n));
            first ??= b;
        }
        ui.Frame();
        return (ui, scroll, content, first!, clicks);
    }

    [Fact]
    public void TheWheelScrollsAndTheContentStopsAtBothEnds()
    {
        var (ui, scroll, content, _, clicks) = List();
        using var __ = ui;
        Assert.Equal(1000, content.Size.Y, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // Two notches move the content 120, which is 60 a notch; a negative turn goes down the
        // list.
        Wheel(ui, -2);
        Assert.Equal(120, content.AnchoredPosition.Y, 3);
        // Five notches back would give 120 - 300 = -180, so the offset is held at 0.
        Wheel(ui, 5);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Wheel(ui, -100);
        Assert.Equal(700, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // Rows scrolled out of the view cannot be clicked through the space they would occupy.
        ui.Click(new Vector2(960, 540 - 200));
        Assert.Empty(clicks);
        // 125 above the middle is 25 below the view's top edge. With the content 700 up, that is
        // 725 down the list, and 725 / 50 falls in row 14.
        ui.Click(new Vector2(960, 540 + 125));
        Assert.Equal(new[] { 14 }, clicks);

        // The normalized position runs from 1 at the top to 0 at the bottom, so 0.25 means three
        // quarters of 700, or 525.
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(700 * 0.75f, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 1f;
        ui.Frame();
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingTheListMovesItWithoutClickingTheRowUnderThePointer()
    {
        var (ui, _, content, _, clicks) = List();
        using var __ = ui;
        var start = new Vector2(960, 540 + 125);
        ui.Press(start);
        ui.PointerAt(start + new Vector2(0, 60));
        ui.Frame();
        ui.PointerAt(start + new Vector2(0, 100));
        ui.Frame();
        ui.Release();
        Assert.Empty(clicks);
        Assert.Equal(100, content.AnchoredPosition.Y, 2);
        // The same point now lies 100 + 25 = 125 down the list, in row 2; before the drag it was
        // over row 0.
        ui.Click(start);
        Assert.Equal(new[] { 2 }, clicks);
    }

    /// <summary>
    /// Puts the pointer over the middle of the view and hands over the wheel turn inside the next
    /// frame, through the fixture's one-shot device hook.
    /// </summary>
    private static void Wheel(UiFixture ui, float notches)
    {
        ui.PointerAt(new Vector2(960, 540));
        ui.Typist.Device = i => i.Wheel = notches;
        ui.Frame();
    }
}

public class WorldAnchoredCanvasTests
{
    [Fact]
    public void APanelFollowsItsTargetThroughTheCameraAndHidesBehindIt()
    {
        using var ui = new UiFixture(1280, 720);
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.FieldOfView = 60;
        var creature = new GameObject("creature");
        creature.Transform.Position = new Vector3(0, 0, 10);
        var bar = Canvas.CreateWorldAnchored("health", creature.Transform, new Vector3(0, 2, 0), new Vector2(120, 16));
        bar.WorldCamera = cam;
        bar.ReferenceDistance = 10;
        var fill = UiFixture.With<Image>(UiFixture.Box("fill", bar.RectTransform, new Vector2(120, 16)));
        ui.Frame();

        var expected = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        // The camera's pixels are rescaled to the 1280 x 720 screen, since the two sizes need not
        // agree.
        var point = new Vector2(expected.X / cam.PixelWidth * 1280, expected.Y / cam.PixelHeight * 720);
        var r = bar.RectTransform.ScreenRect;
        float s = 720f / 1080f;
        Assert.True(bar.IsVisible);
        Assert.Equal(point.X, r.Center.X, 2);
        // The projected point meets the bar's Y edge and its horizontal centre, not the middle of
        // the rectangle.
        Assert.Equal(point.Y, r.Y, 2);
        // Width shrinks with the straight-line distance to the anchor, not with depth alone: 120 x
        // 2/3 x 10 / √104 ≈ 78.4 pixels.
        Assert.Equal(120 * s * 10 / new Vector3(0, 2, 10).Length(), r.Width, 2);
        Assert.Same(fill, ui.Ui.Raycast(r.Center));

        creature.Transform.Position = new Vector3(0, 0, 20);
        ui.Frame();
        Assert.Equal(120 * s * 10 / new Vector3(0, 2, 20).Length(), bar.RectTransform.ScreenRect.Width, 2);

        // The camera looks along positive Z, so -5 is behind it.
        creature.Transform.Position = new Vector3(0, 0, -5);
        ui.Frame();
        Assert.False(bar.IsVisible);
        Assert.DoesNotContain(fill, ui.Ui.DrawList);

        // The ready-made bar hides far away and never takes the pointer from the world.
        var far = new GameObject("far creature");
        far.Transform.Position = new Vector3(0, 0, 80);
        var hp = UiFactory.WorldBar("hp", far.Transform, new Vector3(0, 2, 0), UiTheme.Ember, amount: 0.5f);
        var hpCanvas = hp.GetComponentInParent<Canvas>()!;
        hpCanvas.WorldCamera = cam;
        ui.Frame();
        Assert.False(hpCanvas.IsVisible);
        // Seen at 30 but hidden at 80, so the bar's distance limit lies between the two.
        far.Transform.Position = new Vector3(0, 0, 30);
        ui.Frame();
        Assert.True(hpCanvas.IsVisible);
        Assert.Contains(hp, ui.Ui.DrawList);
        Assert.Null(ui.Ui.Raycast(hpCanvas.RectTransform.ScreenRect.Center));
    }
}
