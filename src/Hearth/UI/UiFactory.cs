using System.Numerics;
using Hearth.Rendering;

namespace Hearth.UI;

public enum ButtonStyle { Primary, Secondary, Danger, Quiet }

/// <summary>
/// Builds ready-styled widgets in the house style. Each returns the widget; its rectangle is centred on the parent
/// with the given size, so set anchors and positions afterwards (or put it under a layout group).
/// </summary>
public static class UiFactory
{
    public static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A full-parent shade that dims what is behind a window and takes every click meant for it.</summary>
    public static Image Dimmer(string name, Transform parent, float alpha = 0.45f)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = new Color(0.12f, 0.07f, 0.04f, alpha);
        return image;
    }

    /// <summary>A rounded paper panel with a soft shadow.</summary>
    public static Image Panel(string name, Transform parent, Vector2 size, Color? color = null, float radius = UiTheme.Radius, bool shadow = true)
    {
        var rt = Rect(name, parent, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color ?? UiTheme.Paper;
        image.CornerRadius = radius;
        image.OutlineWidth = color is null ? 1.5f : 0;
        image.OutlineColor = UiTheme.PaperEdge;
        if (shadow)
        {
            var s = rt.GameObject.AddComponent<Shadow>();
            s.EffectColor = UiTheme.Shade;
            s.EffectDistance = new Vector2(0, -6);
            s.Softness = 18;
        }
        return image;
    }

    public static Text Label(string name, Transform parent, string value, Vector2 size, float fontSize = UiTheme.BodySize,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, Font? font = null)
    {
        var rt = Rect(name, parent, size);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? UiTheme.Ink;
        text.Font = font;
        return text;
    }

    /// <summary>A rounded button with a centred label (its child "Text"); the label best-fits up to its font size.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 size, ButtonStyle style = ButtonStyle.Primary, Font? font = null)
    {
        var rt = Rect(name, parent, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.CornerRadius = UiTheme.ButtonRadius;
        var (top, bottom, ink) = style switch
        {
            ButtonStyle.Secondary => (UiTheme.Teal, UiTheme.TealDeep, UiTheme.Light),
            ButtonStyle.Danger => (UiTheme.Ember, UiTheme.EmberDeep, UiTheme.Light),
            ButtonStyle.Quiet => (UiTheme.PaperDeep, Color.FromHex("#e3cfb2"), UiTheme.Ink),
            _ => (UiTheme.Amber, UiTheme.AmberDeep, UiTheme.Light),
        };
        image.Color = top;
        image.GradientBottom = bottom;
        var shadow = rt.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.25f, 0.12f, 0.04f, 0.3f);
        shadow.EffectDistance = new Vector2(0, -4);
        shadow.Softness = 8;
        var button = rt.GameObject.AddComponent<Button>();
        button.Colors = UiTheme.ButtonColors;
        if (label.Length > 0)
        {
            var text = Label("Text", rt, label, size, MathF.Min(UiTheme.BodySize + 2, size.Y * 0.5f), TextAnchor.MiddleCenter, ink, font);
            text.RectTransform.Stretch(12, 4, 12, 4);
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.BestFit = true;
            text.BestFitMinSize = 12;
            text.BestFitMaxSize = text.FontSize;
        }
        return button;
    }

    /// <summary>A rounded track, an amber fill and a round knob.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 size, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var rt = Rect(name, parent, size);
        // A transparent hit area taller than the track, so the knob is easy to catch.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        float trackHeight = MathF.Max(8, size.Y * 0.32f);
        var track = Rect("Track", rt, new Vector2(0, trackHeight));
        track.AnchorMin = new Vector2(0, 0.5f);
        track.AnchorMax = new Vector2(1, 0.5f);
        track.SizeDelta = new Vector2(-size.Y, trackHeight);
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Color = UiTheme.Track;
        trackImage.CornerRadius = trackHeight * 0.5f;
        var fill = RectTransform.Create("Fill", track);
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = UiTheme.Amber;
        fillImage.GradientBottom = UiTheme.AmberDeep;
        fillImage.CornerRadius = trackHeight * 0.5f;
        fillImage.RaycastTarget = false;
        var handleArea = RectTransform.Create("Handle Area", track);
        handleArea.Stretch();
        // The slider anchors the handle across the track's height; the size delta makes it a circle.
        var handle = Rect("Handle", handleArea, new Vector2(size.Y, size.Y - trackHeight));
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = UiTheme.Disc;
        knob.Color = UiTheme.Light;
        var knobShadow = handle.GameObject.AddComponent<Shadow>();
        knobShadow.EffectColor = new Color(0.25f, 0.12f, 0.04f, 0.35f);
        knobShadow.EffectDistance = new Vector2(0, -3);
        var dot = Rect("Dot", handle, new Vector2(size.Y * 0.42f, size.Y * 0.42f));
        var dotImage = dot.GameObject.AddComponent<Image>();
        dotImage.Sprite = UiTheme.Disc;
        dotImage.Color = UiTheme.AmberDeep;
        dotImage.RaycastTarget = false;

        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        slider.Colors = UiTheme.ButtonColors;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A one-line text field on a light rounded box, with a placeholder in soft ink.</summary>
    public static InputField InputField(string name, Transform parent, Vector2 size, string placeholder = "", int characterLimit = 0, Font? font = null)
    {
        var rt = Rect(name, parent, size);
        var box = rt.GameObject.AddComponent<Image>();
        box.Color = UiTheme.Light;
        box.CornerRadius = 12;
        box.OutlineWidth = 2;
        box.OutlineColor = UiTheme.PaperEdge;
        rt.GameObject.AddComponent<RectMask>();
        float fontSize = MathF.Min(UiTheme.BodySize, size.Y * 0.5f);
        var text = Label("Text", rt, "", size, fontSize, TextAnchor.MiddleLeft, UiTheme.Ink, font);
        text.RectTransform.Stretch(16, 4, 16, 4);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var hint = Label("Placeholder", rt, placeholder, size, fontSize, TextAnchor.MiddleLeft, UiTheme.InkSoft.WithAlpha(0.7f), font);
        hint.RectTransform.Stretch(16, 4, 16, 4);
        hint.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        field.CaretColor = UiTheme.AmberDeep;
        field.Colors = new ColorBlock(Color.White, new Color(1, 0.99f, 0.97f), new Color(0.97f, 0.95f, 0.92f), Color.White,
            new Color(0.85f, 0.83f, 0.8f, 0.7f), 0.08f);
        return field;
    }

    /// <summary>A clipped, wheel- and drag-scrolled view whose content stacks rows top to bottom and grows with them.</summary>
    public static ScrollRect ScrollView(string name, Transform parent, Vector2 size, out RectTransform content, float spacing = 8, float padding = 10)
    {
        var rt = Rect(name, parent, size);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = UiTheme.PaperDeep;
        bg.CornerRadius = 12;
        rt.GameObject.AddComponent<RectMask>();
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        content = RectTransform.Create("Content", rt);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = Padding.All(padding);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A horizontal bar: a dark rounded track and a filled image on top (returned), from the left.</summary>
    public static Image Bar(string name, Transform parent, Vector2 size, Color fill, float amount = 1)
    {
        var rt = Rect(name, parent, size);
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = new Color(0.2f, 0.13f, 0.09f, 0.7f);
        back.CornerRadius = size.Y * 0.5f;
        // A light rim keeps the bar readable over grass, sky and dark panels alike.
        back.OutlineWidth = 1.5f;
        back.OutlineColor = UiTheme.Light.WithAlpha(0.85f);
        var f = RectTransform.Create("Fill", rt);
        f.Stretch(3, 3, 3, 3);
        var image = f.GameObject.AddComponent<Image>();
        image.Color = fill;
        image.GradientBottom = fill * 0.78f;
        image.CornerRadius = size.Y * 0.5f - 3;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = amount;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A bar that floats over a world object (a creature's health): a world-anchored canvas holding <see cref="Bar"/>,
    /// full size at 12 m and hidden beyond 60 m. Returns the fill; its canvas is <c>fill.Canvas</c> after layout, or
    /// the fill's root object.
    /// </summary>
    public static Image WorldBar(string name, Transform target, Vector3 offset, Color fill, Vector2? size = null, float amount = 1)
    {
        var s = size ?? new Vector2(140, 18);
        var canvas = Canvas.CreateWorldAnchored(name, target, offset, s);
        canvas.ReferenceDistance = 12;
        canvas.MaxDistance = 60;
        canvas.MinDistanceScale = 0.5f;
        var bar = Bar("Bar", canvas.RectTransform, s, fill, amount);
        bar.RectTransform.ParentRect!.Stretch();
        bar.RectTransform.ParentRect!.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        return bar;
    }
}
