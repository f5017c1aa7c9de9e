/*
 * Checks how text is wrapped, sized and cut to its box, and what triangles images produce. The
 * fixture's measurer makes a glyph half the font size wide and a line one font size high, so each
 * expected line break is simple division. Most text tests set properties and read the layout at
 * once, without a frame, so a layout must be brought up to date when it is asked for. The image
 * tests fill a mesh directly and measure it as geometry: by area, by point coverage, or by vertex
 * positions and texture coordinates.
 */
using System.Numerics;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class TextTests
{
    /// <summary>
    /// The box size matters as much as the text: its width decides the wrapping and its height how
    /// many lines are kept.
    /// </summary>
    private static Text Label(UiFixture ui, Vector2 box, string value)
    {
        var text = UiFixture.With<Text>(UiFixture.Box("label", ui.Root, box));
        text.Value = value;
        return text;
    }

    [Fact]
    public void BestFitPicksTheLargestSizeAtWhichTheWrappedTextFits()
    {
        using var ui = new UiFixture();
        var text = Label(ui, new Vector2(200, 60), "dragons rule the sky");
        text.BestFit = true;
        text.BestFitMinSize = 10;
        text.BestFitMaxSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        // Glyphs are half the size wide: at 30, 13 glyphs fit a line and two 30-high lines fill 60; at 31 they do not.
        var layout = text.GetLayout();
        Assert.Equal(30, layout.FontSize);
        Assert.Equal(new[] { "dragons rule", "the sky" }, layout.Lines.Select(l => l.Text));
        Assert.True(layout.Fits);
        // "the sky" is 7 glyphs of 15, or 105 wide, so centring in 200 starts it at 47.5.
        Assert.Equal((200 - 7 * 15) / 2f, layout.Lines[1].X, 3);
        Assert.Equal(30, layout.Lines[1].Y, 3);

        // Two glyphs would fit at a larger size still, so the result stops at the maximum of 40.
        text.Value = "ok";
        Assert.Equal(40, text.ResolvedFontSize);
        // 80 words do not fit at any size in the range, so the minimum is used and the lines that
        // do not fit are dropped.
        text.Value = string.Join(" ", Enumerable.Repeat("far", 80));
        Assert.Equal(10, text.ResolvedFontSize);
        // Ten "far" to a 40-glyph line: eight lines, of which the 60-high box keeps six.
        Assert.False(text.GetLayout().Fits);
        Assert.Equal(6, text.GetLayout().Lines.Count);
    }

    [Fact]
    public void WrappingBreaksAtSpacesThenInsideWordsAndKeepsLineFeeds()
    {
        using var ui = new UiFixture();
        var text = Label(ui, new Vector2(100, 500), "aaaaaaaaaaaaaaaaaaaaaa be\nc");
        // At size 20 a glyph is 10 wide, so a line holds 10. The run of 22 letters breaks into 10,
        // 10 and 2, and the remaining "aa" shares its line with "be".
        text.FontSize = 20;
        Assert.Equal(new[] { "aaaaaaaaaa", "aaaaaaaaaa", "aa be", "c" }, text.GetLayout().Lines.Select(l => l.Text));

        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Overflow turns off wrapping only; the line feed in the value still starts a new line.
        Assert.Equal(new[] { "aaaaaaaaaaaaaaaaaaaaaa be", "c" }, text.GetLayout().Lines.Select(l => l.Text));

        // Text written without spaces wraps between characters.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Twelve characters without a space, at ten to a line, leave two for the second line.
        text.Value = "一二三四五六七八九十一二";
        Assert.Equal(new[] { "一二三四五六七八九十", "一二" }, text.GetLayout().Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Guards against allocation in text that changes often, by reading the thread's allocated-byte
    /// counter around the layout calls.
    /// </summary>
    [Fact]
    public void ANewValueIsLaidOutWithoutGarbageBeyondItsNewLines()
    {
        using var ui = new UiFixture();
        var text = Label(ui, new Vector2(100, 500), "0");
        text.FontSize = 20;
        // Values made ahead, as a counter's cached figures are.
        var counts = Enumerable.Range(0, 40).Select(i => (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        string before = "one two three four 1", after = "one two three four 2";
        text.GetLayout();
        // Laying out a three-line value first grows whatever buffers the layout reuses, so that
        // growth is not counted in the measured loop below.
        text.Value = before;
        text.GetLayout();

        long start = GC.GetAllocatedBytesForCurrentThread();
        foreach (var count in counts)
        {
            text.Value = count;
            // A value that fits on one line must come back as the very same string, not as a copy.
            // The largest figure, 39 x 37 = 1443, is only 40 wide in a box of 100.
            Assert.Same(count, text.GetLayout().Lines[0].Text);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);

        // A wrapped text whose last line alone changes keeps the strings of the others.
        text.Value = before;
        // ToArray takes the strings now; a lazy query would read them after the value had changed,
        // and the sameness checks would prove nothing.
        var kept = text.GetLayout().Lines.Select(l => l.Text).ToArray();
        start = GC.GetAllocatedBytesForCurrentThread();
        text.Value = after;
        var layout = text.GetLayout();
        // Read before the assertions, because their queries allocate too.
        long made = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(new[] { "one two", "three four", "2" }, layout.Lines.Select(l => l.Text));
        Assert.Same(kept[0], layout.Lines[0].Text);
        Assert.Same(kept[1], layout.Lines[1].Text);
        // The new last line "2" needs a string of its own, so the count cannot be zero; 40 bytes
        // leave no room for making the other two lines again as well.
        Assert.InRange(made, 1, 40);
    }

    [Fact]
    public void TruncationKeepsTheLinesThatFitAndAlwaysTheFirst()
    {
        using var ui = new UiFixture();
        // Ten glyphs to a line give "one two", "three" and "fours", as "three fours" is one glyph
        // too long. A height of 45 holds two lines of 20.
        var text = Label(ui, new Vector2(100, 45), "one two three fours");
        text.FontSize = 20;
        Assert.Equal(new[] { "one two", "three" }, text.GetLayout().Lines.Select(l => l.Text));
        // No line of 20 fits in a height of 5, yet the first is kept so that the text does not
        // vanish.
        text.RectTransform.SizeDelta = new Vector2(100, 5);
        Assert.Equal(new[] { "one two" }, text.GetLayout().Lines.Select(l => l.Text));
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, text.GetLayout().Lines.Count);
    }

    [Fact]
    public void TextGivesLayoutGroupsItsPreferredSize()
    {
        using var ui = new UiFixture();
        // The column starts 10 high; the fitter has to grow it to the text's preferred height.
        var column = UiFixture.Box("column", ui.Root, new Vector2(120, 10));
        var group = UiFixture.With<VerticalLayoutGroup>(column);
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        UiFixture.With<ContentSizeFitter>(column).VerticalFit = FitMode.PreferredSize;
        var text = UiFixture.With<Text>(RectTransform.Create("t", column));
        text.FontSize = 20;
        text.Value = "one two three four";
        ui.Frame();
        // 120 wide holds 12 glyphs: "one two" / "three four" make two 20-high lines.
        Assert.Equal(new Vector2(120, 40), text.RectTransform.Size);
        Assert.Equal(40, column.Size.Y, 3);
    }
}

public class ImageGeometryTests
{
    /// <summary>
    /// Adds up the two triangles of each quad, 0-1-2 and 0-2-3, whatever their winding. Collapsed
    /// triangles add nothing, while overlapping ones count twice, so overlap shows up as too large
    /// an area.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        float sum = 0;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Count; i += 4)
            sum += Triangle(v[i].Position, v[i + 1].Position, v[i + 2].Position) + Triangle(v[i].Position, v[i + 2].Position, v[i + 3].Position);
        return sum;

        static float Triangle(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.75f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.875f)]
    [InlineData(FillMethod.Radial360, 0f)]
    [InlineData(FillMethod.Radial360, 1f)]
    public void FilledImagesCoverTheirShareOfTheRectangle(FillMethod method, float amount)
    {
        using var ui = new UiFixture();
        var image = UiFixture.With<Image>(UiFixture.Box("gauge", ui.Root, new Vector2(200, 200)));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        // On a square, eighths of a turn from an edge's middle sweep exactly eighths of the area.
        Assert.Equal(200 * 200 * amount, Area(mesh), 1);
    }

    /// <summary>
    /// The cases include a full circle (120 x 120 with radius 60) and a radius too large for its
    /// box (30 in a height of 40, cut to 20).
    /// </summary>
    [Theory]
    [InlineData(200, 80, 12)]
    [InlineData(120, 120, 60)]
    [InlineData(300, 40, 30)]
    [InlineData(90, 50, 4)]
    public void RoundedImagesCoverEveryPointOfTheirShapeOnce(float width, float height, float radius)
    {
        using var ui = new UiFixture();
        var image = UiFixture.With<Image>(UiFixture.Box("panel", ui.Root, new Vector2(width, height)));
        image.CornerRadius = radius;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        var r = image.RectTransform.Rect;
        // Capping the radius at half the shorter side also keeps the clamps below valid, since
        // Math.Clamp throws when its minimum exceeds its maximum.
        float rad = MathF.Min(radius, MathF.Min(width, height) / 2);
        var v = mesh.Vertices;
        // The grid starts and ends about 3 units outside the rectangle, so stray triangles beyond
        // the edge are caught too.
        for (float y = r.Y - 3.3f; y < r.YMax + 3; y += 1.7f)
            for (float x = r.X - 3.1f; x < r.XMax + 3; x += 1.3f)
            {
                // Distance outside the ideal shape (negative inside); the polygon's corners stray under a pixel from it.
                var corner = new Vector2(Math.Clamp(x, r.X + rad, r.XMax - rad), Math.Clamp(y, r.Y + rad, r.YMax - rad));
                float outside = Vector2.Distance(new Vector2(x, y), corner) - rad;
                if (MathF.Abs(outside) < 1f) continue;
                int hits = 0;
                for (int i = 0; i < v.Count; i += 4)
                {
                    if (Inside(v[i].Position, v[i + 1].Position, v[i + 2].Position, x, y)) hits++;
                    if (Inside(v[i].Position, v[i + 2].Position, v[i + 3].Position, x, y)) hits++;
                }
                // One hit inside means neither a gap nor an overlap; outside there must be none.
                Assert.True(hits == (outside < 0 ? 1 : 0), $"({x}, {y}) covered {hits} times");
            }

        // True when the point lies on the same side of all three edges, in either winding. A point
        // exactly on an edge counts as outside.
        static bool Inside(Vector2 a, Vector2 b, Vector2 c, float x, float y)
        {
            float d1 = (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
            float d2 = (c.X - b.X) * (y - b.Y) - (c.Y - b.Y) * (x - b.X);
            float d3 = (a.X - c.X) * (y - c.Y) - (a.Y - c.Y) * (x - c.X);
            return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
        }
    }

    [Fact]
    public void RadialFillRunsClockwiseFromTheBottomAndHorizontalFillFromItsOrigin()
    {
        using var ui = new UiFixture();
        var image = UiFixture.With<Image>(UiFixture.Box("gauge", ui.Root, new Vector2(200, 100)));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        // A fifth of a turn stays within the first quarter. Clockwise from the bottom that is the
        // lower left, where X and Y are both at most 0, as the rectangle is centred on the origin.
        image.FillAmount = 0.2f;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X <= 0.001f && v.Position.Y <= 0.001f));

        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = 1;
        image.FillAmount = 0.25f;
        // The mesh is used again, so filling it must replace the earlier vertices: the old ones at
        // X ≤ 0 would fail the next check.
        image.PopulateMesh(mesh);
        // Origin 1 fills from the right: a quarter of 200 covers X from 50 to 100, with U running
        // from 0.75 to 1.
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X >= 50 - 0.001f));
        // The texture is cropped with the shape, not squeezed.
        Assert.All(mesh.Vertices, v => Assert.Equal((v.Position.X + 100) / 200, v.Uv.X, 4));
    }

    [Fact]
    public void SlicedImagesKeepTheirBordersAndPreserveAspectFitsInside()
    {
        using var ui = new UiFixture();
        var texture = new Hearth.Rendering.Texture2D(64, 64);
        var sprite = new Hearth.Rendering.Sprite(texture) { Border = (16, 16, 16, 16) };
        var image = UiFixture.With<Image>(UiFixture.Box("frame", ui.Root, new Vector2(300, 100)));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        Assert.Equal(9, mesh.QuadCount);
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        // The borders keep their 16 units at both ends, and only the middle column stretches, from
        // -134 to 134.
        Assert.Equal(new[] { -150f, -134f, 134f, 150f }, xs);
        // The inner edge of the left border samples the texture at 16 / 64 = 0.25.
        Assert.Contains(mesh.Vertices, v => v.Position.X == -134f && MathF.Abs(v.Uv.X - 0.25f) < 1e-5f);

        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        // A square sprite in a 300 x 100 box is limited by the height, giving 100 x 100 centred on
        // the origin.
        Assert.Equal(new Rect(-50, -50, 100, 100), image.DrawRect());
    }
}
