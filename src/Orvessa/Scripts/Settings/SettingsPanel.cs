/*
 * Assembles the settings panel in code and connects each selector script to its widgets. Build
 * creates the frame and title, then calls Row once each for language, graphics and sound, adds the
 * matching script to the row's object and fills its fields with adapters around the arrows and
 * value text. Row and Localized do the shared work, and the Place overloads position everything.
 * The returned parts let the caller attach its own action to the close button, which gets none
 * here.
 */
using System.Numerics;
using Hearth;
using Hearth.UI;
using Vantorin.Localization;

namespace Vantorin.Settings;

/// <summary>The parts of a built settings panel that the menu wires up.</summary>
public sealed record SettingsPanelParts(GameObject Root, Button Close, LanguageSettings Language, GraphicSettingsController Graphics, SoundSettings Sound);

/// <summary>
/// Builds the settings panel: a title, one row per selector (caption, left arrow, current value, right arrow; the
/// language row also shows its flag) and a close button. Captions and the close button are localized labels.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// The title and the rows take this width less 60, so 700; the offsets below are worked out
    /// against that.
    /// </summary>
    private static readonly Vector2 PanelSize = new(760, 500);
    private const float RowHeight = 84f;
    private const float ArrowSize = 64f;

    public static SettingsPanelParts Build(Transform parent)
    {
        var panel = UiFactory.Panel("SettingsPanel", parent, PanelSize);
        var root = panel.GameObject;
        Localized(UiFactory.Label("Title", root.Transform, string.Empty, new Vector2(PanelSize.X - 60, 56), UiTheme.TitleSize, TextAnchor.MiddleCenter), "settings")
            .Place(0, -28);

        var language = Row(root.Transform, "Language", "language", 0, out var languageValue, out var left, out var right);
        var flag = UiFactory.Panel("Flag", language.Transform, new Vector2(60, 40), Color.White, radius: 4, shadow: false);
        // Centred 225 from the row's left edge and 60 wide, the flag ends at 255, just short of
        // the value box, which starts at 700 - 440 = 260.
        Place(flag.RectTransform, 0f, 0.5f, 225, 0);
        var languageSettings = language.AddComponent<LanguageSettings>();
        // The widget fields have to be set before the script's Start runs: it skips a null arrow,
        // which would then never respond.
        languageSettings.moveLeftButton = new UiButtonArrow(left);
        languageSettings.moveRightButton = new UiButtonArrow(right);
        languageSettings.textCurrentState = new UiTextTarget(languageValue);
        languageSettings.flag = new UiFlagImage(flag);

        // The left and right variables are reused for each row. That works because the adapters
        // made above already hold the language row's buttons.
        var graphics = Row(root.Transform, "Graphics", "graphics", 1, out var graphicsValue, out left, out right);
        var graphicsSettings = graphics.AddComponent<GraphicSettingsController>();
        graphicsSettings.moveLeftButton = new UiButtonArrow(left);
        graphicsSettings.moveRightButton = new UiButtonArrow(right);
        graphicsSettings.textCurrentQuailty = new UiTextTarget(graphicsValue);

        var sound = Row(root.Transform, "Sound", "sound", 2, out var soundValue, out left, out right);
        var soundSettings = sound.AddComponent<SoundSettings>();
        soundSettings.moveLeftButton = new UiButtonArrow(left);
        soundSettings.moveRightButton = new UiButtonArrow(right);
        soundSettings.textCurrentState = new UiTextTarget(soundValue);
        var noDevice = UiFactory.Label("NoDevice", sound.Transform, string.Empty, new Vector2(440, 26), 17, TextAnchor.MiddleCenter, UiTheme.EmberDeep);
        // Shares the value box's centre line, 220 from the right edge, and sits 44 below the row's
        // middle, just past its half height of 42.
        Place(noDevice.RectTransform, 1f, 0.5f, -220, -44);
        noDevice.BestFit = true;
        noDevice.BestFitMinSize = 11;
        noDevice.BestFitMaxSize = 17;
        soundSettings.deviceNotice = new UiTextTarget(noDevice);

        var close = UiFactory.Button("Close", root.Transform, string.Empty, new Vector2(240, 64), ButtonStyle.Secondary);
        Place(close.RectTransform, 0.5f, 0f, 0, 44);
        // The button itself is created with empty text; this child label carries the localized
        // caption.
        var closeLabel = UiFactory.Label("Text", close.Transform, string.Empty, new Vector2(220, 56), UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.Light);
        Localized(closeLabel, "close");

        return new SettingsPanelParts(root, close, languageSettings, graphicsSettings, soundSettings);
    }

    /// <summary>
    /// Creates the frame shared by the selectors and hands back the value text and arrows for the
    /// caller to connect. The index sets only the vertical position, so two rows with the same
    /// index would overlap.
    /// </summary>
    private static GameObject Row(Transform parent, string name, string captionKey, int index, out Text value, out Button left, out Button right)
    {
        var row = UiFactory.Rect(name, parent, new Vector2(PanelSize.X - 60, RowHeight));
        // Rows are 84 high with a gap of 12, so indexes 0, 1 and 2 land at -110, -206 and -302
        // from the panel's top.
        Place(row, 0.5f, 1f, 0, -110 - index * (RowHeight + 12));

        var caption = Localized(UiFactory.Label("Caption", row, string.Empty, new Vector2(200, RowHeight), UiTheme.BodySize, TextAnchor.MiddleLeft), captionKey);
        Place(caption.RectTransform, 0f, 0.5f, 100, 0);

        var box = UiFactory.Rect("Value", row, new Vector2(440, RowHeight));
        // The offset is half the box's width of 440, which lines its right edge up with the row's;
        // the caption and arrows use the same half-width rule.
        Place(box, 1f, 0.5f, -220, 0);
        // The arrows keep the default font: in the Hindi font "<" and ">" are letters.
        left = UiFactory.Button("Left", box, "<", new Vector2(ArrowSize, ArrowSize), ButtonStyle.Quiet);
        Place(left.RectTransform, 0f, 0.5f, ArrowSize / 2, 0);
        right = UiFactory.Button("Right", box, ">", new Vector2(ArrowSize, ArrowSize), ButtonStyle.Quiet);
        Place(right.RectTransform, 1f, 0.5f, -ArrowSize / 2, 0);
        value = UiFactory.Label("Text", box, string.Empty, new Vector2(230, RowHeight), UiTheme.BodySize, TextAnchor.MiddleCenter);
        Place(value.RectTransform, 0.5f, 0.5f, 20, 0);
        // Lets longer translations shrink, down to size 14, to fit the 230 between the arrows.
        value.BestFit = true;
        value.BestFitMinSize = 14;
        value.BestFitMaxSize = UiTheme.BodySize;
        return row.GameObject;
    }

    /// <summary>
    /// Attaches the component that carries the text key, and returns the same label so that placing
    /// can be chained.
    /// </summary>
    private static Text Localized(Text text, string key)
    {
        text.GameObject.AddComponent<UILocalization>().Key = key;
        return text;
    }

    /// <summary>
    /// Shorthand for a label anchored at the top middle of its parent.
    /// </summary>
    private static void Place(this Text text, float x, float y) => Place(text.RectTransform, 0.5f, 1f, x, y);

    private static void Place(RectTransform rect, float anchorX, float anchorY, float x, float y)
    {
        var anchor = new Vector2(anchorX, anchorY);
        // Equal minimum and maximum anchors pin the element to one point, so it keeps its own size
        // and x and y are offsets from that point.
        rect.SetAnchors(anchor, anchor);
        rect.AnchoredPosition = new Vector2(x, y);
    }
}
