/*
 * Checks where layout puts rectangles: anchors and pivots under canvas scaling, vertical,
 * horizontal and grid groups, content fitting, and containment of a layout that throws. Tests
 * change properties, run a frame and only then read sizes, since the frame is what applies the
 * layout. Expected screen rectangles are worked out in canvas units and multiplied by the canvas
 * scale, while group tests stay in the parent's units. Y grows upwards, so rows further down have
 * smaller values.
 */
using System.Numerics;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// One window at the reference size, one of the same shape, one wider and one taller than it is
    /// wide. Their scales are 1, 0.667, 1.155 and 0.621.
    /// </summary>
    public static TheoryData<float, float> WindowSizes => new() { { 1920, 1080 }, { 1280, 720 }, { 2560, 1080 }, { 800, 1000 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void AnchorsAndPivotsPlaceRectanglesInScaledReferenceUnits(float width, float height)
    {
        using var ui = new UiFixture(width, height);
        // Top-right corner box, pivot on its own top-right corner, 20 units in from both edges.
        var corner = UiFixture.Box("corner", ui.Root, new Vector2(200, 100), new Vector2(1, 1), new Vector2(-20, -20));
        corner.Pivot = new Vector2(1, 1);
        // Bottom bar stretched across the width with 10-unit margins, 50 tall, resting on the bottom edge.
        var bar = RectTransform.Create("bar", ui.Root);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        // OffsetMin places the lower left corner relative to the minimum anchor and OffsetMax the
        // upper right relative to the maximum anchor. The bar therefore runs from 10 to the canvas
        // width less 10, and from 0 to 50 in height.
        bar.OffsetMin = new Vector2(10, 0);
        bar.OffsetMax = new Vector2(-10, 50);
        // Centred child of the corner box, scaled by 2 around its pivot.
        var inner = UiFixture.Box("inner", corner, new Vector2(20, 10));
        inner.LocalScale = new Vector3(2, 2, 1);
        ui.Frame();

        float s = ui.Canvas.ScaleFor(new Vector2(width, height));
        Assert.Equal(s, ui.Canvas.ScaleFactor, 4);
        // The scale is the geometric mean of the two ratios to 1920 x 1080. For 800 x 1000 that is
        // the root of 0.4167 x 0.9259, about 0.621.
        Assert.Equal(MathF.Sqrt(width / 1920f * (height / 1080f)), s, 4);

        // The right edge is 20 in and the box is 200 wide, so the left edge is 220 in; likewise 20
        // + 100 = 120 from the top.
        AssertRect(new Rect(width - 220 * s, height - 120 * s, 200 * s, 100 * s), corner.ScreenRect);
        AssertRect(new Rect(10 * s, 0, width - 20 * s, 50 * s), bar.ScreenRect);
        var cc = corner.ScreenRect.Center;
        // Scaling by 2 turns 20 x 10 into 40 x 20 around the parent's centre, so the lower left
        // corner is 20 and 10 away from it.
        AssertRect(new Rect(cc.X - 20 * s, cc.Y - 10 * s, 40 * s, 20 * s), inner.ScreenRect);
        // Rect stays in canvas units whatever the window size; only ScreenRect carries the scale.
        Assert.Equal(new Vector2(200, 100), corner.Rect.Size);
        Assert.Same(inner, ui.Root.Find("corner/inner"));
        Assert.Equal(width / s - 20, bar.Rect.Width, 2);
    }

    [Fact]
    public void RectanglesFollowTheWindowWhenItIsResized()
    {
        using var ui = new UiFixture(1920, 1080);
        // The pivot is the box's centre, so 50 in from the right edge makes a 100-wide box touch
        // that edge, before and after the resize.
        var right = UiFixture.Box("right", ui.Root, new Vector2(100, 100), new Vector2(1, 0.5f), new Vector2(-50, 0));
        ui.Frame();
        AssertRect(new Rect(1920 - 100, 540 - 50, 100, 100), right.ScreenRect);
        ui.Resize(1280, 720);
        ui.Frame();
        // Width and height shrink by the same ratio here, so their geometric mean is simply that
        // ratio, two thirds.
        float s = 720f / 1080f;
        AssertRect(new Rect(1280 - 100 * s, 360 - 50 * s, 100 * s, 100 * s), right.ScreenRect);
    }

    [Fact]
    public void VerticalGroupStacksControlledChildrenWithPaddingSpacingAndFlexibleSpace()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Box("panel", ui.Root, new Vector2(300, 400));
        var group = UiFixture.With<VerticalLayoutGroup>(panel);
        // The order is left, right, top, bottom, as the expected values show: rows start 10 in and
        // 30 down, and lose 30 in width.
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            rows[i] = UiFixture.Box($"row{i}", panel, new Vector2(7, 7));
            var le = UiFixture.With<LayoutElement>(rows[i]);
            le.PreferredHeight = 50;
            // Only the last row asks for spare height, and force-expand is off on that axis, so
            // the first two stay at 50 and this one receives the remaining 220.
            if (i == 2) le.FlexibleHeight = 1;
        }
        // An inactive child takes neither room nor a gap, so three rows have two gaps of 5.
        var hidden = UiFixture.Box("hidden", panel, new Vector2(10, 10));
        hidden.GameObject.SetActive(false);
        ui.Frame();

        // Inner width 300 - 30; heights 50, 50, and the flexible row takes what is left of 400 - 70 - 10.
        Assert.Equal(new Vector2(270, 50), rows[0].Size);
        Assert.Equal(new Vector2(270, 50), rows[1].Size);
        Assert.Equal(400 - 70 - 10 - 100, rows[2].Size.Y, 3);
        var panelTopLeft = new Vector2(panel.Rect.X, panel.Rect.YMax);
        Assert.Equal(panelTopLeft + new Vector2(10, -30), TopLeft(rows[0]));
        // Top padding 30, one row of 50 and one gap of 5 make 85; the third row adds another 55
        // for 140.
        Assert.Equal(panelTopLeft + new Vector2(10, -85), TopLeft(rows[1]));
        Assert.Equal(panelTopLeft + new Vector2(10, -140), TopLeft(rows[2]));
        // No row states a preferred width and the boxes' own 7 units are not counted, so just the
        // horizontal padding remains.
        Assert.Equal(10 + 20, group.GetSize(0, LayoutSize.Preferred));
        Assert.Equal(30 + 40 + 150 + 10, group.GetSize(1, LayoutSize.Preferred));
    }

    [Fact]
    public void HorizontalGroupRecomputesWhenChildControlIsToggledForAFrame()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box("pips", ui.Root, new Vector2(330, 40));
        var group = UiFixture.With<HorizontalLayoutGroup>(row);
        group.Spacing = 10;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var pips = Enumerable.Range(0, 3).Select(i => UiFixture.Box($"pip{i}", row, new Vector2(20, 20))).ToArray();
        // This preference has no effect until the group controls child widths.
        foreach (var p in pips) UiFixture.With<LayoutElement>(p).PreferredWidth = 100;
        ui.Frame();
        // Not controlling widths: the 20-wide pips are centred as a 80-wide block (3 x 20 + 2 x 10).
        Assert.Equal(20, pips[0].Size.X);
        // The 80-wide block starts at -40, so the first pip's centre is at -30 and the second's at
        // 0.
        Assert.Equal(-30, pips[0].PivotInParent.X, 3);
        Assert.Equal(0, pips[1].PivotInParent.X, 3);

        group.ChildControlWidth = true;
        ui.Frame();
        Assert.All(pips, p => Assert.Equal(100, p.Size.X, 3));
        // 320 of controlled widths and spacing, centred in 330.
        Assert.Equal(-165 + 5 + 50, pips[0].PivotInParent.X, 3);

        // Switching control off does not restore the old 20-wide pips. Neighbours stay 110 apart,
        // 100 of width plus 10 of spacing.
        group.ChildControlWidth = false;
        ui.Frame();
        // Sizes stay as last set, positions follow the new widths.
        Assert.All(pips, p => Assert.Equal(100, p.Size.X, 3));
        Assert.Equal(110, pips[2].PivotInParent.X - pips[1].PivotInParent.X, 3);
    }

    [Fact]
    public void GridFillsRowsAndFitsScrollContentToItsRows()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box("view", ui.Root, new Vector2(340, 200));
        var content = RectTransform.Create("content", view);
        // The content hangs from the view's top edge and spans its width. With the pivot at the
        // top, the height set by the fitter grows downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var grid = UiFixture.With<GridLayoutGroup>(content);
        grid.CellSize = new Vector2(100, 60);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = Padding.All(10);
        var fitter = UiFixture.With<ContentSizeFitter>(content);
        fitter.VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => UiFixture.Box($"cell{i}", content, new Vector2(5, 5))).ToArray();
        ui.Frame();

        // 340 wide less padding holds three 100-wide cells with 10 between; seven cells make three rows.
        Assert.Equal((3, 3), grid.GridShape());
        Assert.Equal(10 + 3 * 60 + 2 * 10 + 10, content.Size.Y, 3);
        Assert.Equal(new Vector2(100, 60), cells[4].Size);
        var contentTopLeft = new Vector2(content.Rect.X, content.Rect.YMax);
        // Cell 4 is the second in the second row. A column step is 100 + 10 and a row step 60 +
        // 10, each added to the padding of 10.
        Assert.Equal(contentTopLeft + new Vector2(10 + 110, -(10 + 70)), TopLeft(cells[4]));
        Assert.Equal(contentTopLeft + new Vector2(10, -(10 + 140)), TopLeft(cells[6]));

        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        ui.Frame();
        // The shape is columns, then rows: seven cells in two columns need four rows, which makes
        // the content 10 + 240 + 30 + 10 = 290 tall.
        Assert.Equal((2, 4), grid.GridShape());
        Assert.Equal(10 + 4 * 60 + 3 * 10 + 10, content.Size.Y, 3);
    }

    /// <summary>
    /// Throws as soon as a layout group measures it, to make one canvas fail in the middle of its
    /// layout.
    /// </summary>
    private sealed class BrokenElement : Behaviour, ILayoutElement
    {
        public float GetSize(int axis, LayoutSize kind) => throw new InvalidOperationException("broken measure");
        public int LayoutPriority => 5;
    }

    [Fact]
    public void AFailingLayoutSpoilsOnlyItsOwnCanvasForTheFrame()
    {
        // Built on the harness directly so that rethrow can be off; the layout failure is then
        // logged and the frame goes on to the other canvas.
        using var harness = new Hearth.Testing.EngineHarness(rethrow: false);
        harness.Input.ScreenSize = new Vector2(1920, 1080);
        var bad = Canvas.Create("bad");
        var group = UiFixture.Box("group", bad.RectTransform, new Vector2(100, 100)).GameObject.AddComponent<VerticalLayoutGroup>();
        // Controlling child heights makes the group ask its child for a size, which triggers the
        // exception.
        group.ChildControlHeight = true;
        UiFixture.Box("child", group.RectTransform, new Vector2(10, 10)).GameObject.AddComponent<BrokenElement>();
        var good = Canvas.Create("good", sortOrder: 1);
        var image = UiFixture.Box("image", good.RectTransform, new Vector2(50, 50)).GameObject.AddComponent<Image>();
        harness.Frames(2);
        Assert.True(harness.LogSink.Contains("broken measure"));
        // The hit at the centre proves the second canvas was still laid out, although the first
        // one failed.
        Assert.Same(image, harness.Engine.GetSystem<UiSystem>()!.Raycast(new Vector2(960, 540)));
    }

    /// <summary>
    /// Top left corner in the parent's units. Rect is measured from the pivot, so a centred 300 x
    /// 400 box has offsets of -150 and 200. Rotation and scale are not taken into account.
    /// </summary>
    private static Vector2 TopLeft(RectTransform rt) => rt.PivotInParent + new Vector2(rt.Rect.X, rt.Rect.YMax);

    /// <summary>
    /// Compares field by field to two decimals, since scaled positions are rarely exact in floating
    /// point.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
