/*
 * Builds the interface's parts in code and sets their look. The builders stack: Modal starts from
 * Canvas, Ribbon from Label, Keycap from Value, and IconKeycap from Keycap and Icon, while Place
 * pins the results to a point of their parent. Text comes in two kinds: Label and Button take a
 * key and bind it through Localize, so they follow the language, while Value starts empty and its
 * text is the caller's to set. Sizes and positions are in the units of the 1920×1080 layout set by
 * Canvas.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Game;
using Vantorin.Localization;

namespace Vantorin.Content.Wiring;

/// <summary>Widget builders shared by the in-game and menu screens, in the house style.</summary>
public static class HudWidgets
{
    /// <summary>Numbers and key legends: always the Latin font, whatever the language's font draws.</summary>
    public static Font NumberFont => UiTexts.LatinFont;

    public static readonly Color Backdrop = new(0.09f, 0.05f, 0.03f, 0.62f);
    public static readonly Color HudCard = new(0.16f, 0.1f, 0.07f, 0.58f);
    public static readonly Color Cream = Color.FromHex("#fff6e6");

    /// <summary>
    /// Short for a vector, since nearly the whole layout is written in pairs.
    /// </summary>
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A screen canvas laid out over 1920×1080.</summary>
    public static Canvas Canvas(string name, Transform? parent, int sortOrder)
    {
        // The full name is needed because plain Canvas means this method here.
        var canvas = Hearth.UI.Canvas.Create(name, sortOrder, new Vector2(1920, 1080));
        canvas.MatchWidthOrHeight = 0.5f;
        if (parent is not null)
        {
            canvas.Transform.SetParent(parent, worldPositionStays: false);
        }

        return canvas;
    }

    /// <summary>A modal screen: its own canvas with a dimmed backdrop that keeps the pointer off what lies under it.</summary>
    public static Canvas Modal(string name, Transform? parent, int sortOrder)
    {
        // The backdrop is made before the caller adds its card, so the card comes later among the
        // canvas's children. The screen is returned active; a caller that wants it closed at first
        // must hide it.
        var canvas = Canvas(name, parent, sortOrder);
        var dim = RectTransform.Create("Backdrop", canvas.Transform);
        dim.Stretch();
        dim.GameObject.AddComponent<Image>().Color = Backdrop;
        return canvas;
    }

    /// <summary>
    /// Pins a rectangle to one point of its parent: with both anchors equal, it keeps its own size.
    /// The pivot defaults to the anchor, so anchor (1, 0.5) with position (-14, 0) puts the right
    /// edge 14 units inside the parent's right edge. Pass a pivot to measure from another point of
    /// the rectangle.
    /// </summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2? pivot = null)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A paper card with a soft shadow, centred on its parent.</summary>
    public static Image Card(string name, Transform parent, Vector2 size)
    {
        var card = UiFactory.Panel(name, parent, size);
        card.CornerRadius = 26;
        card.OutlineWidth = 3;
        card.OutlineColor = UiTheme.PaperEdge;
        card.GradientBottom = UiTheme.PaperDeep;
        return card;
    }

    /// <summary>An amber ribbon across the top of a card, carrying the title.</summary>
    public static Text Ribbon(Transform card, string key, float width, Color? color = null, Color? deep = null)
    {
        var ribbon = UiFactory.Rect("Ribbon", card, V(width, 92));
        // Measured from the top edges, 34 units up: of the ribbon's 92 units, 34 stand above the
        // card and 58 lie on it. Card content has to start below that.
        Place(ribbon, V(0.5f, 1f), V(0, 34), V(0.5f, 1f));
        var image = ribbon.GameObject.AddComponent<Image>();
        // The two colours fall back separately, so a caller changing one should pass the other
        // too, or it blends into amber.
        image.Color = color ?? UiTheme.Amber;
        image.GradientBottom = deep ?? UiTheme.AmberDeep;
        image.CornerRadius = 22;
        var shadow = ribbon.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.3f, 0.12f, 0.03f, 0.35f);
        shadow.EffectDistance = V(0, -5);
        shadow.Softness = 10;
        var title = Label(ribbon, key, V(width - 60, 80), 46, TextAnchor.MiddleCenter, UiTheme.Light);
        // Stretching replaces the size given above with insets from the ribbon's edges, so the
        // title follows the ribbon's width.
        title.RectTransform.Stretch(30, 6, 30, 6);
        var outline = title.GameObject.AddComponent<Shadow>();
        outline.EffectColor = new Color(0.45f, 0.18f, 0.02f, 0.6f);
        outline.EffectDistance = V(0, -3);
        outline.Softness = 0;
        return title;
    }

    /// <summary>A text showing one key in the current language, kept up to date when the language changes.</summary>
    public static Text Label(Transform parent, string key, Vector2 size, float fontSize = UiTheme.BodySize,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, bool wrap = false)
    {
        // The key is also the object's name. The text is looked up now, so it is right at once,
        // and Localize then takes care of later language changes.
        var text = UiFactory.Label(key, parent, UiTexts.T(key), size, fontSize, alignment, color);
        Fit(text, fontSize, wrap);
        Localize(text, key);
        return text;
    }

    /// <summary>A text set from code (numbers, composed lines); best-fitted to its box.</summary>
    public static Text Value(Transform parent, string name, Vector2 size, float fontSize, TextAnchor alignment = TextAnchor.MiddleLeft,
        Color? color = null, bool wrap = false, Font? font = null)
    {
        // No localization is attached, so text composed in one language stays until the caller
        // sets it again.
        var text = UiFactory.Label(name, parent, "", size, fontSize, alignment, color, font);
        Fit(text, fontSize, wrap);
        return text;
    }

    public static void Fit(Text text, float fontSize, bool wrap)
    {
        text.BestFit = true;
        text.BestFitMaxSize = fontSize;
        // The floor is 14, or the wanted size if that is smaller, so the least size cannot pass
        // the greatest: a size of 12 gives 12 for both.
        text.BestFitMinSize = MathF.Min(14, fontSize);
        text.HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    /// <summary>Binds a text to a key through the localized text component.</summary>
    public static void Localize(Text text, string key)
    {
        // Adds a new component on each call, so call it once for a text; Label and Button have
        // already done so.
        var localization = text.GameObject.AddComponent<UILocalization>();
        localization.Key = key;
    }

    /// <summary>A house-style button whose caption is a key.</summary>
    public static Button Button(Transform parent, string key, Vector2 size, ButtonStyle style = ButtonStyle.Primary)
    {
        var button = UiFactory.Button(key, parent, UiTexts.T(key), size, style);
        if (button.GetComponentInChildren<Text>() is { } caption)
        {
            // The caption takes at most 48% of the height, up to 34. A button 64 high gets 30.7,
            // while one 84 high would get 40.3 and is held at 34.
            caption.BestFitMaxSize = MathF.Min(34, size.Y * 0.48f);
            caption.FontSize = caption.BestFitMaxSize;
            Localize(caption, key);
        }

        return button;
    }

    /// <summary>A round button showing a picture.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, float size, Color? color = null, Color? deep = null)
    {
        var button = UiFactory.Button(name, parent, "", V(size, size));
        // The factory's button is expected to carry its Image on its own object. A corner radius
        // of half the size makes the square a circle.
        var image = button.GetComponent<Image>()!;
        image.CornerRadius = size * 0.5f;
        image.Color = color ?? UiTheme.Amber;
        image.GradientBottom = deep ?? UiTheme.AmberDeep;
        image.OutlineWidth = 3;
        image.OutlineColor = new Color(1, 0.96f, 0.88f, 0.9f);
        // Keeps Icon's default object name, "Icon", by which MenuAssembly.Turn finds the picture
        // to rotate it.
        Icon(button.Transform, icon, size * 0.5f, UiTheme.Light);
        return button;
    }

    public static Image Icon(Transform parent, Sprite sprite, float size, Color? color = null, string name = "Icon")
    {
        var rt = UiFactory.Rect(name, parent, V(size, size));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = true;
        // The picture lets the pointer through, so a press on it reaches the button beneath.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Three stars, the middle one larger and raised; returned left to right.</summary>
    public static (Image, Image, Image) Stars(Transform parent, Vector2 position)
    {
        var row = UiFactory.Rect("Stars", parent, V(420, 150));
        Place(row, V(0.5f, 1f), position, V(0.5f, 1f));
        Image Star(string name, float x, float y, float size)
        {
            // The faint slot is made first and the gold star over it at the same spot. Only the
            // gold star is returned, so fading or scaling it leaves the slot showing where it
            // belongs.
            var back = Icon(row, UiTheme.Star, size, new Color(0.55f, 0.38f, 0.22f, 0.25f), name + "Slot");
            back.RectTransform.AnchoredPosition = V(x, y);
            var star = Icon(row, UiTheme.Star, size, Color.White, name);
            star.RectTransform.AnchoredPosition = V(x, y);
            var tint = star.GameObject.AddComponent<Shadow>();
            tint.EffectColor = new Color(0.75f, 0.4f, 0.05f, 0.55f);
            tint.EffectDistance = V(0, -4);
            tint.Softness = 0;
            star.Color = Color.White;
            // Replaces the plain star given to Icon; with a white tint the painted gold shows as
            // it is.
            star.Sprite = GoldStar;
            return star;
        }

        return (Star("Star1", -130, -12, 104), Star("Star2", 0, 12, 132), Star("Star3", 130, -12, 104));
    }

    /// <summary>
    /// Kept after the first use of GoldStar. It bypasses HudIcons.Get and its cache, so its name
    /// has no "icon-" prefix.
    /// </summary>
    private static Sprite? goldStar;

    /// <summary>The star in gold, so the white fade-in tint leaves it golden.</summary>
    public static Sprite GoldStar => goldStar ??= new Sprite(HudIcons.Draw("gold-star", 128, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        // The angle is measured from straight up, round a centre 0.06 below the middle. With x
        // given first, 0 is the top point.
        float a = MathF.Atan2(x, y + 0.06f);
        float sector = MathF.PI * 2f / 5f;
        // Folds the circle into five sectors of 72 degrees: 1 at a point of the star, 0 halfway
        // between two. The sector is added before the second remainder because % keeps the sign of
        // a negative angle.
        float local = MathF.Abs(((a % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        // The outline's distance from the centre: 0.92 at the points and 0.42 in the notches. The
        // power above 1 makes it drop quickly beside a point, which keeps the points slender.
        float edge = 0.42f + (0.92f - 0.42f) * MathF.Pow(local, 1.6f);
        float rr = MathF.Sqrt(x * x + (y + 0.06f) * (y + 0.06f));
        if (rr > edge)
        {
            return Color.Clear;
        }

        var c = Color.Lerp(Color.FromHex("#e99b1c"), Color.FromHex("#ffdf5e"), Math.Clamp(y * 0.6f + 0.55f, 0, 1));
        return rr > edge - 0.07f ? Color.FromHex("#c76d12") : c;
    })) { Name = "gold-star" };

    /// <summary>A key legend in a rounded key cap.</summary>
    public static RectTransform Keycap(Transform parent, string legend, float height = 46)
    {
        // Grows with the legend but is at least square. At height 46 one letter would need 36.6
        // and gets 46, while five letters get 102.8. An empty legend gives a square too, which
        // IconKeycap uses.
        float width = MathF.Max(height, 20 + legend.Length * height * 0.36f);
        var cap = UiFactory.Rect("Key " + legend, parent, V(width, height));
        var image = cap.GameObject.AddComponent<Image>();
        image.Color = UiTheme.Light;
        image.GradientBottom = Color.FromHex("#eadbc4");
        image.CornerRadius = 9;
        image.OutlineWidth = 2;
        image.OutlineColor = Color.FromHex("#b79b78");
        image.RaycastTarget = false;
        var shadow = cap.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.35f, 0.22f, 0.12f, 0.5f);
        shadow.EffectDistance = V(0, -3);
        shadow.Softness = 0;
        var text = Value(cap, "Legend", V(width - 10, height - 6), height * 0.5f, TextAnchor.MiddleCenter, UiTheme.Ink, font: NumberFont);
        text.Value = legend;
        AddLayoutSize(cap, width, height);
        return cap;
    }

    /// <summary>A key cap with a picture instead of a legend (arrow keys, mouse buttons).</summary>
    public static RectTransform IconKeycap(Transform parent, Sprite icon, float rotation = 0, float height = 46)
    {
        var cap = Keycap(parent, "", height);
        // Keycap named the object after its empty legend, so it is renamed after the picture.
        cap.GameObject.Name = "Key " + icon.Name;
        // Mouse pictures keep a white tint so that their lit button keeps its colour, and are
        // drawn larger. The others are white shapes and take the ink colour.
        var picture = Icon(cap, icon, height * (icon.Name.StartsWith("icon-mouse", StringComparison.Ordinal) ? 0.9f : 0.62f), icon.Name.StartsWith("icon-mouse", StringComparison.Ordinal) ? Color.White : UiTheme.Ink);
        picture.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
        return cap;
    }

    public static void AddLayoutSize(RectTransform rt, float width, float height)
    {
        // Least and preferred size are the same, so a layout has no room to shrink the part below
        // its drawn size.
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
        element.MinWidth = width;
        element.MinHeight = height;
    }

    /// <summary>A slim "/" between alternative keys.</summary>
    public static void Or(Transform parent)
    {
        var text = Value(parent, "Or", V(22, 46), 30, TextAnchor.MiddleCenter, UiTheme.InkSoft, font: NumberFont);
        text.Value = "/";
        // 46 is the default key cap height, so the slash lines up with caps built without a height
        // of their own.
        AddLayoutSize(text.RectTransform, 22, 46);
    }
}
