/*
 * Builds a demonstration canvas entirely in code and returns it; positions inside the layout
 * groups are worked out later, when the interface system lays the canvas out. Build sets the
 * backdrop and titles, then makes three columns, and one method fills each column with cards.
 * Those methods share small helpers: Card returns the body that rows go into, Row lays controls
 * side by side, and Sized and Flex tell the layout groups how much room a control wants. Labels
 * follow the controls through listeners that capture them, while the GalleryMotion script drives
 * some gauges from the clock each frame.
 */
using System.Numerics;
using Hearth.Rendering;

namespace Hearth.UI;

/// <summary>
/// A panel of every widget in the house style, on its own canvas, for looking at the toolkit (the desktop host
/// shows it with --gallery). Everything in it works: buttons count clicks, sliders show their values, the name
/// field counts characters, the list scrolls.
/// </summary>
public static class WidgetGallery
{
    /// <summary>
    /// Each call builds a separate canvas and keeps no reference to it, so the caller holds the
    /// only handle returned. The font is handed on as given, null included.
    /// </summary>
    public static Canvas Build(int sortOrder = 0, Font? font = null)
    {
        var canvas = Canvas.Create("Widget Gallery", sortOrder);
        var root = canvas.RectTransform;

        // Graphics are drawn in hierarchy order, so the backdrop has to be the first child to lie
        // beneath everything else.
        var backdrop = RectTransform.Create("Backdrop", root);
        backdrop.Stretch();
        var sky = backdrop.GameObject.AddComponent<Image>();
        sky.Color = Color.FromHex("#f4d7ae");
        sky.GradientBottom = Color.FromHex("#dc9a6c");

        var title = UiFactory.Label("Title", root, "Interface widgets", new Vector2(900, 60), 46, TextAnchor.MiddleLeft, UiTheme.Ink, font);
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -30));
        var shadow = title.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(1, 1, 1, 0.45f);
        shadow.EffectDistance = new Vector2(0, -2);
        var subtitle = UiFactory.Label("Subtitle", root, "Every control of the toolkit, live. Arrow keys, Tab and a gamepad move between them; Page Up/Down turn the page, Esc quits.",
            new Vector2(1400, 36), 24, TextAnchor.MiddleLeft, UiTheme.InkSoft, font);
        Place(subtitle.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(62, -92));

        var columns = RectTransform.Create("Columns", root);
        // The last inset is the top one: 150 units clear the subtitle, which ends 92 + 36 = 128
        // units below the canvas's top edge.
        columns.Stretch(60, 40, 60, 150);
        var row = columns.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 36;
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = true;

        BuildActions(Column(columns, "Left"), font);
        BuildEntry(Column(columns, "Middle"), font);
        BuildCollections(Column(columns, "Right"), font);
        return canvas;
    }

    private static RectTransform Column(Transform parent, string name)
    {
        var col = RectTransform.Create(name, parent);
        var v = col.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 30;
        v.ChildControlWidth = v.ChildControlHeight = true;
        v.ChildForceExpandWidth = true;
        // Without forced expansion the cards keep the heights given to Card and do not stretch to
        // fill the column.
        v.ChildForceExpandHeight = false;
        return col;
    }

    /// <summary>A titled card whose body lays its rows out top to bottom.</summary>
    private static RectTransform Card(Transform column, string heading, float height, Font? font, float spacing = 16)
    {
        var card = UiFactory.Panel(heading, column, new Vector2(0, height)).RectTransform;
        // The column's group controls its children's heights, so the wanted height must also be
        // stated here as a preferred height; the width is left to the group.
        card.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        var head = UiFactory.Label("Heading", card, heading, new Vector2(0, 44), UiTheme.TitleSize, TextAnchor.MiddleLeft, UiTheme.Ink, font);
        Place(head.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -18));
        // Must follow Place, which sets the horizontal pivot to 0. With a centred pivot and a
        // width 56 less than the card's, the heading is inset by 28 on both sides: in a card 500
        // wide it runs from 28 to 472.
        head.RectTransform.Pivot = new Vector2(0.5f, 1);
        head.RectTransform.SizeDelta = new Vector2(-56, 44);
        var rule = UiFactory.Rect("Rule", card, new Vector2(-56, 3));
        Place(rule, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -68));
        rule.SizeDelta = new Vector2(-56, 3);
        var ruleImage = rule.GameObject.AddComponent<Image>();
        ruleImage.Color = UiTheme.Amber.WithAlpha(0.55f);
        ruleImage.CornerRadius = 1.5f;
        // Rows belong in this body, not in the card, which has no layout group of its own. The
        // insets take 88 + 24 = 112 from the card's height, so a card of 430 leaves 318 for rows
        // and the spacing between them.
        var body = RectTransform.Create("Body", card);
        body.Stretch(28, 24, 28, 88);
        var v = body.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = spacing;
        v.ChildControlWidth = v.ChildControlHeight = true;
        v.ChildForceExpandWidth = true;
        v.ChildForceExpandHeight = false;
        return body;
    }

    /// <summary>
    /// Pins a rectangle by its top edge, with the horizontal pivot on the left anchor. The position
    /// is then an offset from the anchor where negative y goes down: (60, -30) on the top left
    /// corner means 60 in and 30 below. It leaves the size alone and overwrites the pivot, so set
    /// any other pivot afterwards.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 position)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(anchorMin.X, 1);
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// States the size a layout group should give the component. A negative width leaves the
    /// preferred width untouched, while 0 is a real value. An existing LayoutElement is reused, so
    /// Sized and Flex can be chained on one object in either order without adding a second element.
    /// </summary>
    private static T Sized<T>(T c, float height, float width = -1) where T : Component
    {
        var le = c.GameObject.GetComponent<LayoutElement>() ?? c.GameObject.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        if (width >= 0) le.PreferredWidth = width;
        return c;
    }

    /// <summary>
    /// Makes a strip of fixed height whose children fill that height but are not forced to widen. A
    /// child therefore states its own width with Sized or claims spare width with Flex.
    /// </summary>
    private static RectTransform Row(Transform parent, string name, float height, float spacing = 14)
    {
        var rt = RectTransform.Create(name, parent);
        Sized(rt, height);
        var h = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing;
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = true;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        return rt;
    }

    /// <summary>Takes a share of the row's spare width.</summary>
    private static T Flex<T>(T c, float share = 1) where T : Component
    {
        var le = c.GameObject.GetComponent<LayoutElement>() ?? c.GameObject.AddComponent<LayoutElement>();
        le.FlexibleWidth = share;
        return c;
    }

    private static void BuildActions(RectTransform column, Font? font)
    {
        var body = Card(column, "Buttons", 430, font);
        var clicks = UiFactory.Label("Clicks", body, "Press a button", new Vector2(0, 30), 24, TextAnchor.MiddleLeft, UiTheme.InkSoft, font);
        Sized(clicks, 30);
        // One counter is captured by all three listeners below, so it counts presses in total:
        // Play and then Quit shows "Quit pressed (2)".
        int count = 0;
        var top = Row(body, "Primary row", 64);
        var play = Flex(UiFactory.Button("Play", top, "Play", new Vector2(0, 64), ButtonStyle.Primary, font));
        var settings = Flex(UiFactory.Button("Settings", top, "Settings", new Vector2(0, 64), ButtonStyle.Secondary, font));
        var bottom = Row(body, "Second row", 64);
        var quit = Flex(UiFactory.Button("Quit", bottom, "Quit", new Vector2(0, 64), ButtonStyle.Danger, font));
        var locked = Flex(UiFactory.Button("Locked", bottom, "Locked", new Vector2(0, 64), ButtonStyle.Primary, font));
        // Shows the disabled look; this button is also left out of the loop that attaches the
        // listeners.
        locked.Interactable = false;
        foreach (var b in new[] { play, settings, quit })
        {
            // Read once per button into a variable of the loop body, so each listener keeps its
            // own caption. The lookup relies on the factory giving every captioned button a Text
            // child.
            var label = b.GetComponentInChildren<Text>()!.Value;
            b.OnClick.AddListener(() => clicks.Value = $"{label} pressed ({++count})");
        }
        var quiet = Row(body, "Quiet row", 56);
        Flex(UiFactory.Button("Back", quiet, "Back", new Vector2(0, 56), ButtonStyle.Quiet, font));
        for (int i = 0; i < 3; i++)
        {
            var star = UiFactory.Button($"Star {i + 1}", quiet, "", new Vector2(56, 56), ButtonStyle.Quiet, font);
            // A fixed width and no Flex keep the stars square, while the Back button takes the
            // width that remains.
            Sized(star, 56, 56);
            var icon = UiFactory.Rect("Icon", star.RectTransform, new Vector2(38, 38)).GameObject.AddComponent<Image>();
            icon.Sprite = UiTheme.Star;
            icon.Color = i < 2 ? UiTheme.Amber : UiTheme.Track;
            // The icon is drawn above its button and a raycast returns the topmost blocking
            // graphic, so it must not block if the pointer is to reach the button.
            icon.RaycastTarget = false;
        }

        var gauges = Card(column, "Bars and gauges", 450, font);
        var health = GaugeRow(gauges, "Health", UiTheme.Ember, 0.72f, "72 / 100", font);
        var energy = GaugeRow(gauges, "Energy", UiTheme.Sky, 0.45f, "45 / 100", font);
        var xp = GaugeRow(gauges, "Level 7", UiTheme.Leaf, 0.3f, "30%", font);
        var dials = Row(gauges, "Dials", 130, 24);
        dials.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = false;
        var radial = Dial(dials, "Prize", 0.65f, UiTheme.Amber, FillMethod.Radial360);
        var loading = Dial(dials, "Loading", 0.4f, UiTheme.Teal, FillMethod.Vertical);
        var sliced = UiFactory.Rect("Sliced frame", dials, new Vector2(0, 120));
        Flex(Sized(sliced, 120));
        var frame = sliced.GameObject.AddComponent<Image>();
        frame.Sprite = UiTheme.Frame;
        // Sliced drawing uses the sprite's 20-pixel border, so the corners keep their shape while
        // the frame stretches over the width the two dials leave.
        frame.Type = ImageType.Sliced;
        frame.Color = Color.FromHex("#fff1dc");
        UiFactory.Label("Caption", sliced, "Nine-slice frame", new Vector2(0, 0), 22, TextAnchor.MiddleCenter, UiTheme.InkSoft, font)
            .RectTransform.Stretch(10, 10, 10, 10);
        // Sits on the card's body, so it shares the lifetime of the gauges it moves. Energy is not
        // handed over and stays at 0.45.
        var animator = gauges.GameObject.AddComponent<GalleryMotion>();
        animator.Radial = radial;
        animator.Health = health;
        animator.Loading = loading;
        animator.Xp = xp;
        _ = energy;
    }

    /// <summary>
    /// Returns the coloured fill, not the track or the row, because its FillAmount is what moves
    /// the bar.
    /// </summary>
    private static Image GaugeRow(Transform parent, string name, Color color, float amount, string value, Font? font)
    {
        var row = Row(parent, name, 36, 16);
        var label = UiFactory.Label("Label", row, name, new Vector2(0, 36), 24, TextAnchor.MiddleLeft, UiTheme.Ink, font);
        // A fixed label width with no flexible share makes the bars of all rows start at the same
        // place.
        Sized(label, 36, 120).GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        var bar = UiFactory.Bar("Bar", row, new Vector2(0, 28), color, amount);
        // The factory returns the fill, whose parent is the track. The track is the row's child,
        // so the size and the flexible share must be set on it to have an effect.
        Flex(Sized(bar.RectTransform.ParentRect!, 28));
        // Added to the track after the fill, so the text is drawn on top of it; as a child of the
        // track it also spans the whole bar, however full that is.
        var readout = UiFactory.Label("Value", bar.RectTransform.ParentRect!, value, new Vector2(0, 0), 18, TextAnchor.MiddleCenter, UiTheme.Light, font);
        readout.RectTransform.Stretch();
        readout.GameObject.AddComponent<Outline>().EffectColor = new Color(0.2f, 0.1f, 0.05f, 0.55f);
        return bar;
    }

    /// <summary>
    /// Builds backing, fill and percentage in that order, which is also the drawing order, and
    /// returns the fill so that the caller can animate it. A radial dial uses the disc sprite for
    /// both layers, other methods use rounded rectangles.
    /// </summary>
    private static Image Dial(Transform parent, string name, float amount, Color color, FillMethod method)
    {
        var rt = UiFactory.Rect(name, parent, new Vector2(120, 120));
        Sized(rt, 120, 120).GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        var back = rt.GameObject.AddComponent<Image>();
        if (method == FillMethod.Radial360)
        {
            back.Sprite = UiTheme.Disc;
            back.Color = UiTheme.Track;
            back.PreserveAspect = true;
        }
        else
        {
            back.Color = UiTheme.Track;
            back.CornerRadius = 18;
        }
        var fill = UiFactory.Rect("Fill", rt, Vector2.Zero);
        // The inset of 8 leaves a rim of the backing visible around the fill.
        fill.Stretch(8, 8, 8, 8);
        var image = fill.GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        image.Color = color;
        image.RaycastTarget = false;
        if (method == FillMethod.Radial360)
        {
            image.Sprite = UiTheme.Disc;
            image.PreserveAspect = true;
        }
        else image.CornerRadius = 12;
        // GalleryMotion finds this text by the name "Centre" under the fill's parent. After a
        // rename on one side only, the dial would still move but its percentage would stop
        // changing, without an error.
        var hole = UiFactory.Rect("Centre", rt, new Vector2(64, 64)).GameObject.AddComponent<Text>();
        hole.Value = $"{amount * 100:0}%";
        hole.FontSize = 24;
        hole.Alignment = TextAnchor.MiddleCenter;
        hole.Color = UiTheme.Ink;
        return image;
    }

    private static void BuildEntry(RectTransform column, Font? font)
    {
        var body = Card(column, "Sliders and text input", 470, font, 12);
        SliderRow(body, "Arm length", 0, 1, 0.5f, false, font);
        SliderRow(body, "Wing span", 0, 1, 0.8f, false, font);
        // Whole steps from 0 to 10; the same flag makes the readout show "7" and not "7.00".
        SliderRow(body, "Volume", 0, 10, 7, true, font);
        var nameLabel = UiFactory.Label("Name label", body, "Name your dragon", new Vector2(0, 30), 24, TextAnchor.MiddleLeft, UiTheme.Ink, font);
        Sized(nameLabel, 30);
        // The limit of 25 is repeated in the hint and in both counter texts below, so change them
        // together.
        var field = UiFactory.InputField("Name", body, new Vector2(0, 60), "Up to 25 letters", 25, font);
        Sized(field, 60);
        var counter = UiFactory.Label("Counter", body, "0 / 25", new Vector2(0, 26), 20, TextAnchor.MiddleRight, UiTheme.InkSoft, font);
        Sized(counter, 26);
        // The counter follows every change, but the greeting waits until editing ends. Typing
        // "Ember" gives "5 / 25" and then "Hello, Ember!"; ending with an empty field brings the
        // prompt back.
        field.OnValueChanged.AddListener(t => counter.Value = $"{t.Length} / 25");
        field.OnEndEdit.AddListener(t => nameLabel.Value = t.Length == 0 ? "Name your dragon" : $"Hello, {t}!");

        var texts = Card(column, "Text", 410, font, 10);
        var grid = RectTransform.Create("Alignment", texts);
        Sized(grid, 120);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Six cells in three columns make two rows: 3 × 160 + 2 × 12 = 504 units wide and 2 × 36 +
        // 6 = 78 high, within the 120 reserved above.
        g.CellSize = new Vector2(160, 36);
        g.Spacing = new Vector2(12, 6);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        foreach (var anchor in new[] { TextAnchor.UpperLeft, TextAnchor.UpperCenter, TextAnchor.UpperRight, TextAnchor.LowerLeft, TextAnchor.LowerCenter, TextAnchor.LowerRight })
        {
            var cell = UiFactory.Panel(anchor.ToString(), grid, Vector2.Zero, UiTheme.PaperDeep, 8, shadow: false);
            var t = UiFactory.Label("Text", cell.RectTransform, anchor.ToString(), Vector2.Zero, 16, anchor, UiTheme.InkSoft, font);
            t.RectTransform.Stretch(8, 3, 8, 3);
        }
        var para = UiFactory.Label("Paragraph", texts,
            "Long lines wrap at spaces. This box fits its text: the size shrinks until every word is inside, never above its maximum.",
            new Vector2(0, 96), 30, TextAnchor.UpperLeft, UiTheme.Ink, font);
        // The fixed height of 96 set below is what the text is fitted to, at a size from 12 to 30.
        // The player's text scale multiplies that range, so at scale 2 it becomes 24 to 60.
        para.BestFit = true;
        para.BestFitMaxSize = 30;
        para.BestFitMinSize = 12;
        para.LineSpacing = 1.1f;
        Sized(para, 96);
        var banner = UiFactory.Panel("Banner", texts, new Vector2(0, 70), UiTheme.TealDeep, 12, shadow: false);
        Sized(banner, 70);
        var loud = UiFactory.Label("Outlined", banner.RectTransform, "Quest complete!", Vector2.Zero, 34, TextAnchor.MiddleCenter, Color.FromHex("#ffe08a"), font);
        loud.RectTransform.Stretch();
        var outline = loud.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.15f, 0.07f, 0.02f, 0.9f);
        outline.EffectDistance = new Vector2(2, 2);
    }

    /// <summary>
    /// Fixed widths of 150 for the label and 64 for the readout leave the same room in each row, so
    /// the sliders line up.
    /// </summary>
    private static void SliderRow(Transform parent, string name, float min, float max, float value, bool whole, Font? font)
    {
        var row = Row(parent, name, 44, 16);
        var label = UiFactory.Label("Label", row, name, new Vector2(0, 44), 24, TextAnchor.MiddleLeft, UiTheme.Ink, font);
        Sized(label, 44, 150).GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        var slider = Flex(UiFactory.Slider("Slider", row, new Vector2(0, 36), min, max, value, whole));
        // Written with the starting value here, because the listener is attached only after the
        // slider has been given that value.
        var readout = UiFactory.Label("Value", row, Format(value, whole), new Vector2(0, 44), 24, TextAnchor.MiddleRight, UiTheme.InkSoft, font);
        Sized(readout, 44, 64).GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        slider.OnValueChanged.AddListener(v => readout.Value = Format(v, whole));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine: 0.5 gives "0.50",
    /// and 7 as a whole number gives "7".
    /// </summary>
    private static string Format(float v, bool whole) =>
        whole ? v.ToString("0", System.Globalization.CultureInfo.InvariantCulture) : v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The order matters: the first six entries are shown as done. Twenty rows of 64 units need at
    /// least 1280, far more than the 310 of the view, so there is something to scroll.
    /// </summary>
    private static readonly string[] Deeds =
    {
        "First flight", "Taste of fire", "Village friend", "Deep diver", "Hoard keeper", "Sky racer", "Night owl",
        "Family name", "Old scales", "Storm rider", "Ice breath", "Garden warden", "Lone wanderer", "Peak sitter",
        "Gold counter", "Quest taker", "Swift wings", "Gentle giant", "River crosser", "Legend",
    };

    private static void BuildCollections(RectTransform column, Font? font)
    {
        var body = Card(column, "Scroll view", 440, font);
        // Rows go into the content that the factory hands back, which is what moves inside the
        // view; the returned scroll view itself is only sized.
        var scroll = UiFactory.ScrollView("Achievements", body, new Vector2(0, 300), out var content);
        Sized(scroll, 310);
        for (int i = 0; i < Deeds.Length; i++)
        {
            var entry = UiFactory.Panel(Deeds[i], content, new Vector2(0, 64), UiTheme.Paper, 10, shadow: false);
            Sized(entry, 64);
            var icon = UiFactory.Rect("Icon", entry.RectTransform, new Vector2(44, 44));
            icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
            icon.AnchoredPosition = new Vector2(36, 0);
            var star = icon.GameObject.AddComponent<Image>();
            star.Sprite = UiTheme.Star;
            star.Color = i < 6 ? UiTheme.Amber : UiTheme.Track;
            var name = UiFactory.Label("Name", entry.RectTransform, Deeds[i], Vector2.Zero, 24, TextAnchor.MiddleLeft, UiTheme.Ink, font);
            // The left inset clears the star and the right one keeps 120 units free for the
            // progress text.
            name.RectTransform.Stretch(72, 0, 120, 0);
            // Made-up progress that stays between 0 and 9, so an unfinished entry never reads as
            // complete: entry 6 gives 42 % 10, shown as "2 / 10".
            var progress = UiFactory.Label("Progress", entry.RectTransform, i < 6 ? "done" : $"{(i * 7) % 10} / 10", Vector2.Zero, 20, TextAnchor.MiddleRight, UiTheme.InkSoft, font);
            progress.RectTransform.Stretch(0, 0, 18, 0);
            entry.GameObject.AddComponent<Button>().Colors = UiTheme.ButtonColors;
        }
        var hint = UiFactory.Label("Hint", body, "Wheel or drag to scroll; rows outside are clipped.", new Vector2(0, 26), 20, TextAnchor.MiddleLeft, UiTheme.InkSoft, font);
        Sized(hint, 26);

        var pictures = Card(column, "Grid and raw image", 440, font);
        var row = Row(pictures, "Pictures", 300, 20);
        row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = false;
        var grid = RectTransform.Create("Skins", row);
        // The width is exactly three cells and two gaps: 3 × 68 + 2 × 16 = 236. Adjust it together
        // with the cell size, spacing or column count below.
        Sized(grid, 300, 236);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(68, 68);
        g.Spacing = new Vector2(16, 16);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        string[] swatches = { "#d0533e", "#ea9236", "#e9c46a", "#72a948", "#3f918a", "#4f9fd0", "#6d5dad", "#b05d8c", "#7a6350" };
        for (int i = 0; i < swatches.Length; i++)
        {
            var tile = UiFactory.Button($"Skin {i + 1}", grid, "", Vector2.Zero, ButtonStyle.Quiet, font);
            var swatch = UiFactory.Rect("Swatch", tile.RectTransform, Vector2.Zero);
            swatch.Stretch(8, 8, 8, 8);
            var si = swatch.GameObject.AddComponent<Image>();
            si.Color = Color.FromHex(swatches[i]);
            si.CornerRadius = 9;
            si.RaycastTarget = false;
            // Marks the middle tile of the nine as the chosen one, with an outline on the button's
            // own image.
            if (i == 4)
            {
                var img = tile.GetComponent<Image>()!;
                img.OutlineWidth = 4;
                img.OutlineColor = UiTheme.AmberDeep;
            }
        }
        var frame = UiFactory.Panel("Portrait", row, Vector2.Zero, UiTheme.Light, 16, shadow: false);
        Flex(Sized(frame, 300));
        var raw = UiFactory.Rect("Picture", frame.RectTransform, Vector2.Zero);
        raw.Stretch(10, 10, 10, 10);
        var picture = raw.GameObject.AddComponent<RawImage>();
        // This makes a new texture at every call, so each gallery built has its own picture.
        picture.Texture = UiTheme.Generated.Landscape(256, 256);
        picture.CornerRadius = 10;
        // Shows only the middle of the texture, leaving out a tenth at each side: of 256 pixels,
        // about 26 to 230 are visible.
        picture.UvRect = new Rect(0.1f, 0.1f, 0.8f, 0.8f);
        var caption = UiFactory.Label("Caption", pictures, "A raw image window and a grid of swatches.", new Vector2(0, 26), 20,
            TextAnchor.MiddleLeft, UiTheme.InkSoft, font);
        Sized(caption, 26);
    }
}

/// <summary>Keeps the gallery's gauges moving on real time, so it is alive even while the game is paused.</summary>
internal sealed class GalleryMotion : Script
{
    /// <summary>
    /// Set by the gallery after the script is added; a gauge left null is skipped.
    /// </summary>
    public Image? Radial, Health, Loading, Xp;

    protected override void Update()
    {
        // Amounts are computed from the clock and not added up, so the speed does not depend on
        // the frame rate and no state is kept between frames.
        float t = Timing.Time.RealtimeSinceStartup;
        // Swings between 0.05 and 0.95, so the dial is never quite empty or full; one swing there
        // and back takes about 10.5 seconds.
        if (Radial is not null) Show(Radial, 0.5f + 0.45f * MathF.Sin(t * 0.6f));
        // Fills steadily and starts again from empty about every 6.7 seconds: at 10 seconds, 1.5 %
        // 1 gives 0.5.
        if (Loading is not null) Show(Loading, t * 0.15f % 1f);
        if (Health is not null) Health.FillAmount = 0.6f + 0.25f * MathF.Sin(t * 0.9f + 1f);
        if (Xp is not null) Xp.FillAmount = 0.3f + 0.2f * MathF.Sin(t * 0.4f);
    }

    private static void Show(Image dial, float amount)
    {
        dial.FillAmount = amount;
        // The percentage is a sibling of the fill, so it is looked up through the parent. If the
        // parent, the child or its text is missing, only the fill changes.
        if (dial.Transform.Parent?.Find("Centre")?.GameObject.GetComponent<Text>() is { } label) label.Value = $"{amount * 100:0}%";
    }
}
