/*
 * Builds the main menu in code: the title over a painted backdrop, the main buttons, the settings
 * with two further screens, and the loading screen. Create makes the widgets, joins them to the
 * components that run them, and returns a MenuParts with what the caller may need. Screens are
 * stacked by canvas order: menu 0, settings 20, comfort and controls 22, loading 50; those above
 * the menu start hidden. The settings rows share SelectorRow, which returns the row, its value
 * text and two arrow buttons for the caller to hand to a settings component. MenuBackdrop paints
 * the sky and hills behind it.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Game;
using Vantorin.Levels;
using Vantorin.Localization;
using Vantorin.Settings;
using Vantorin.Utils;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>What the main menu scene hands back.</summary>
public sealed class MenuParts
{
    public required GameObject Root { get; init; }
    public required Vantorin.Menu.Menu Menu { get; init; }
    public required SceneLoader Loader { get; init; }
    public required GameTimeController Time { get; init; }
    public required Canvas Canvas { get; init; }
    /// <summary>
    /// Inactive when handed back, as Loading is. The comfort and controls screens are not parts of
    /// their own; they are reached through the menu's subScreens.
    /// </summary>
    public required GameObject SettingsPanel { get; init; }
    public required LanguageSettings Language { get; init; }
    public required GraphicSettingsController Graphics { get; init; }
    public required SoundSettings Sound { get; init; }
    public required GameObject Loading { get; init; }
    /// <summary>
    /// The bar's filled image, not its frame; the frame is its parent.
    /// </summary>
    public required Image LoadingProgress { get; init; }

    /// <summary>An empty spot under the main buttons for more entries (the free prize, store links).</summary>
    public required RectTransform Extras { get; init; }
}

/// <summary>Builds the "menu" scene's content: the title, play, settings (language, quality, sound) and quit, and the loading screen.</summary>
public static class MenuAssembly
{
    /// <summary>
    /// Call while building the "menu" scene; the run-long services (registry, localization, sound) should already
    /// exist in the first scene. Adds the scene's time controller and scene loader.
    /// </summary>
    public static MenuParts Create(Transform? parent = null)
    {
        var root = new GameObject("MainMenu");
        if (parent is not null)
        {
            // Keeps the root's local placement under the new parent rather than its place in the
            // world.
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        var time = root.AddComponent<GameTimeController>();
        var loader = root.AddComponent<SceneLoader>();
        // Built first so that the loader gets its screen and bar straight after it is added.
        var (loading, progress) = CreateLoadingScreen(root.Transform);
        loader.loading = loading;
        loader.loadingProgress = progress;

        var canvas = Canvas("MenuCanvas", root.Transform, 0);
        Background(canvas.Transform);
        Title(canvas.Transform);

        // Offsets below run down from the column's top and fill its 420 units: play 0 to 104,
        // settings 128 to 212, quit 236 to 320, extras 340 to 420. A taller or added button means
        // moving those below it and enlarging the column.
        var column = UiFactory.Rect("Buttons", canvas.Transform, V(460, 420));
        Place(column, V(0.5f, 0.5f), V(0, -150), V(0.5f, 0.5f));
        var play = Button(column, "play", V(460, 104));
        Place(play.RectTransform, V(0.5f, 1), V(0, 0), V(0.5f, 1));
        if (play.GetComponentInChildren<Text>() is { } playCaption)
        {
            // Button holds captions at 34 at most; the play button is larger, so its limit is
            // raised afterwards.
            playCaption.BestFitMaxSize = 46;
        }

        var settings = Button(column, "settings", V(460, 84), ButtonStyle.Secondary);
        Place(settings.RectTransform, V(0.5f, 1), V(0, -128), V(0.5f, 1));
        var quit = Button(column, "quit", V(460, 84), ButtonStyle.Quiet);
        Place(quit.RectTransform, V(0.5f, 1), V(0, -236), V(0.5f, 1));
        var extras = UiFactory.Rect("Extras", column, V(460, 80));
        Place(extras, V(0.5f, 1), V(0, -340), V(0.5f, 1));

        // The controls screen offers the dragon's own actions too.
        PlayerControls.Apply();
        // Has to follow the Apply call: the controls screen makes its rows here, one for each
        // action listed at this moment, and an action listed later gets no row.
        var (panel, close, language, graphics, sound, subScreens) = SettingsPanel(root.Transform);
        StoreButtons(extras);

        // Added once the widgets exist, so its fields can be filled in one go.
        var menu = root.AddComponent<Vantorin.Menu.Menu>();
        menu.playButton = play;
        menu.settingsObject = panel;
        menu.settings = settings;
        menu.closeSettings = close;
        // The comfort and controls screens hang under the root beside the settings panel, so
        // hiding the panel does not hide them. This list is how the menu learns of them.
        menu.subScreens = subScreens;
        menu.loader = loader;
        menu.quitButton = quit;

        return new MenuParts
        {
            Root = root, Menu = menu, Loader = loader, Time = time, Canvas = canvas, SettingsPanel = panel, Language = language,
            Graphics = graphics, Sound = sound, Loading = loading, LoadingProgress = progress, Extras = extras,
        };
    }

    /// <summary>A full-screen loading screen (hidden) with its filled progress bar; the scene loader shows it.</summary>
    public static (GameObject Loading, Image Progress) CreateLoadingScreen(Transform parent)
    {
        // Order 50 puts it over the menu and the settings screens, whichever of them is open when
        // loading starts.
        var canvas = Canvas("LoadingScreen", parent, 50);
        var back = RectTransform.Create("Backdrop", canvas.Transform);
        back.Stretch();
        var image = back.GameObject.AddComponent<Image>();
        image.Color = Color.FromHex("#3b2417");
        image.GradientBottom = Color.FromHex("#1b0f09");

        var dragon = Icon(canvas.Transform, HudIcons.Dragon, 300, Color.FromHex("#f3b45a"));
        Place(dragon.RectTransform, V(0.5f, 0.5f), V(0, 110));
        var label = Label(canvas.Transform, "loading", V(800, 70), 48, TextAnchor.MiddleCenter, Cream);
        Place(label.RectTransform, V(0.5f, 0.5f), V(0, -70));
        var bar = UiFactory.Bar("Progress", canvas.Transform, V(860, 40), UiTheme.Amber, 0);
        // Bar returns the filled image inside the frame, so it is the parent that has to be
        // placed. Placing the image itself would shift the filling within its frame.
        Place((RectTransform)bar.Transform.Parent!, V(0.5f, 0.5f), V(0, -160));
        bar.GradientBottom = UiTheme.AmberDeep;
        // Hidden only after it is complete; whoever holds the returned object turns it on.
        canvas.GameObject.SetActive(false);
        return (canvas.GameObject, bar);
    }

    private static void Background(Transform canvas)
    {
        var sky = RectTransform.Create("Sky", canvas);
        sky.Stretch();
        var picture = sky.GameObject.AddComponent<RawImage>();
        // Reading the texture waits for the painting if it is not finished, and paints it here if
        // nobody has asked before.
        picture.Texture = MenuBackdrop.Texture;
        // The picture fills the screen, so it must not take presses meant for the buttons.
        picture.RaycastTarget = false;
        sky.GameObject.AddComponent<BackdropCover>().image = picture;
    }

    private static void Title(Transform canvas)
    {
        var block = UiFactory.Rect("Title", canvas, V(1200, 360));
        // Offsets inside the block run down from its top. The dragon's box covers 0 to 230 and the
        // name's starts at 170, so the name overlaps the dragon's lowest 60 units on purpose of
        // layout; the tagline follows at 318.
        Place(block, V(0.5f, 1), V(0, -40), V(0.5f, 1));
        var dragon = Icon(block, HudIcons.Dragon, 230, Color.FromHex("#5a2f1c"));
        Place(dragon.RectTransform, V(0.5f, 1), V(0, 0), V(0.5f, 1));
        var name = Label(block, "gameTitle", V(1100, 150), 140, TextAnchor.MiddleCenter, Color.FromHex("#fff3dc"));
        Place(name.RectTransform, V(0.5f, 1), V(0, -170), V(0.5f, 1));
        var shadow = name.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.35f, 0.14f, 0.05f, 0.85f);
        shadow.EffectDistance = V(0, -7);
        shadow.Softness = 0;
        var outline = name.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.55f, 0.25f, 0.08f, 0.9f);
        outline.EffectDistance = V(3, 3);
        var tagline = Label(block, "gameTagline", V(1000, 56), 40, TextAnchor.MiddleCenter, Color.FromHex("#fff3dc"));
        Place(tagline.RectTransform, V(0.5f, 1), V(0, -318), V(0.5f, 1));
        var tagShadow = tagline.GameObject.AddComponent<Outline>();
        tagShadow.EffectColor = new Color(0.35f, 0.16f, 0.06f, 0.75f);
    }

    private static (GameObject Panel, Button Close, LanguageSettings, GraphicSettingsController, SoundSettings, GameObject[]) SettingsPanel(Transform root)
    {
        // The card is 960 high. Six rows of 88 start at 100 and follow every 100 units, the last
        // ending at 688; the consent line takes 700 to 810, and the buttons begin at 836. Another
        // row needs a taller card or a smaller step.
        var screen = Modal("SettingsPanel", root, 20);
        var card = Card("Card", screen.Transform, V(900, 960));
        Ribbon(card.Transform, "settings", 460, UiTheme.Teal, UiTheme.TealDeep);

        var (languageRow, languageValue, languageLeft, languageRight) = SelectorRow(card.Transform, "language", -100);
        var flagRect = UiFactory.Rect("Flag", languageRow, V(54, 36));
        // Sits between the left arrow, whose right edge is 390 from the row's right end, and the
        // value text centred at 202 from it.
        Place(flagRect, V(1, 0.5f), V(-328, 0), V(0.5f, 0.5f));
        var flag = flagRect.GameObject.AddComponent<Image>();
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        // The component lives on its own row, so each row carries both its widgets and the code
        // behind them. The arrows, value and flag go in through small wrapper objects rather than
        // as widgets.
        var language = languageRow.GameObject.AddComponent<LanguageSettings>();
        language.moveLeftButton = new UiButtonArrow(languageLeft);
        language.moveRightButton = new UiButtonArrow(languageRight);
        language.textCurrentState = languageValue;
        language.flag = new UiFlagImage(flag);

        var (graphicsRow, graphicsValue, graphicsLeft, graphicsRight) = SelectorRow(card.Transform, "graphics", -200);
        var graphics = graphicsRow.GameObject.AddComponent<GraphicSettingsController>();
        graphics.moveLeftButton = new UiButtonArrow(graphicsLeft);
        graphics.moveRightButton = new UiButtonArrow(graphicsRight);
        graphics.textCurrentQuailty = graphicsValue;

        var (soundRow, soundValue, soundLeft, soundRight) = SelectorRow(card.Transform, "sound", -300);
        var sound = soundRow.GameObject.AddComponent<SoundSettings>();
        sound.moveLeftButton = new UiButtonArrow(soundLeft);
        sound.moveRightButton = new UiButtonArrow(soundRight);
        sound.textCurrentState = soundValue;
        // A small line under the row's label, empty until the sound settings write to it through
        // deviceNotice. It is a plain text without a key, so nothing here keeps it in step with
        // the language.
        var noDevice = UiFactory.Label("NoDevice", soundRow, string.Empty, V(340, 26), 21, TextAnchor.MiddleLeft, UiTheme.EmberDeep);
        Place(noDevice.RectTransform, V(0, 0.5f), V(26, -27), V(0, 0.5f));
        noDevice.BestFit = true;
        noDevice.BestFitMinSize = 11;
        noDevice.BestFitMaxSize = 21;
        sound.deviceNotice = new UiTextTarget(noDevice);

        var (lookRow, lookValue, lookLeft, lookRight) = SelectorRow(card.Transform, "lookSpeed", -400);
        var look = lookRow.GameObject.AddComponent<LookSpeedSettings>();
        look.moveLeftButton = new UiButtonArrow(lookLeft);
        look.moveRightButton = new UiButtonArrow(lookRight);
        look.textCurrentState = lookValue;

        // The key comes from the settings component itself, so the row's caption and the component
        // cannot drift apart.
        var (dayRow, dayValue, dayLeft, dayRight) = SelectorRow(card.Transform, DayNightSettings.LABEL_KEY, -500);
        var day = dayRow.GameObject.AddComponent<DayNightSettings>();
        day.moveLeftButton = new UiButtonArrow(dayLeft);
        day.moveRightButton = new UiButtonArrow(dayRight);
        day.textCurrentState = dayValue;

        var (breaksRow, breaksValue, breaksLeft, breaksRight) = SelectorRow(card.Transform, "adBreaksSetting", -600);
        var breaks = breaksRow.GameObject.AddComponent<AdBreaksSettings>();
        breaks.moveLeftButton = new UiButtonArrow(breaksLeft);
        breaks.moveRightButton = new UiButtonArrow(breaksRight);
        breaks.textCurrentState = breaksValue;
        ConsentLine(card.Transform, -700);

        // Three buttons 250 wide with centres 270 apart leave gaps of 20 along the card's lower
        // edge.
        var comfortButton = Button(card.Transform, "comfortSettings", V(250, 84), ButtonStyle.Secondary);
        Place(comfortButton.RectTransform, V(0.5f, 0), V(-270, 40), V(0.5f, 0));
        var controlsButton = Button(card.Transform, "controlsSettings", V(250, 84), ButtonStyle.Secondary);
        Place(controlsButton.RectTransform, V(0.5f, 0), V(0, 40), V(0.5f, 0));
        var close = Button(card.Transform, "close", V(250, 84));
        Place(close.RectTransform, V(0.5f, 0), V(270, 40), V(0.5f, 0));
        // The panel starts closed. The two screens below get the root as parent, not this panel,
        // and use its buttons only to open them.
        screen.GameObject.SetActive(false);
        var comfort = ComfortScreen(root, comfortButton);
        var controls = ControlsScreen(root, controlsButton);
        return (screen.GameObject, close, language, graphics, sound, [comfort, controls]);
    }

    /// <summary>Volumes, captions, look, text size, palette and the focus pause, over the settings card.</summary>
    private static GameObject ComfortScreen(Transform root, Button open)
    {
        // Order 22 places it over the settings card at 20, which can stay open beneath.
        var screen = Modal("ComfortSettings", root, 22);
        var card = Card("Card", screen.Transform, V(900, 990));
        Ribbon(card.Transform, "comfortSettings", 460, UiTheme.Teal, UiTheme.TealDeep);
        // Eight rows of 80 at a step of 94 leave gaps of 14. The last starts at 758 and ends at
        // 838 below the card's top, and the back button begins at 880, so a ninth row would not
        // fit this card.
        const float top = -100, step = 94;
        // Kept because the sub-screen takes it as its first selected control; the other sliders
        // need no further wiring.
        var master = SliderRow(card.Transform, "volumeMaster", ComfortPreferences.MASTER_VOLUME_KEY, top);
        SliderRow(card.Transform, "volumeEffects", ComfortPreferences.EFFECTS_VOLUME_KEY, top - step);
        SliderRow(card.Transform, "volumeAmbience", ComfortPreferences.AMBIENCE_VOLUME_KEY, top - 2 * step);
        FlagRow(card.Transform, "subtitles", ComfortPreferences.SUBTITLES_KEY, false, top - 3 * step);
        FlagRow(card.Transform, "invertY", ComfortPreferences.INVERT_Y_KEY, false, top - 4 * step);
        var (sizeRow, sizeValue, sizeLeft, sizeRight) = SelectorRow(card.Transform, "textSize", top - 5 * step, 80);
        var size = sizeRow.GameObject.AddComponent<TextSizeSettings>();
        size.moveLeftButton = new UiButtonArrow(sizeLeft);
        size.moveRightButton = new UiButtonArrow(sizeRight);
        size.textCurrentState = sizeValue;
        FlagRow(card.Transform, "safePalette", ComfortPreferences.SAFE_PALETTE_KEY, false, top - 6 * step);
        // Alone among the flags here, this one has true as its fallback.
        FlagRow(card.Transform, "focusPause", ComfortPreferences.FOCUS_PAUSE_KEY, true, top - 7 * step);
        var back = Button(card.Transform, "back", V(320, 80));
        Place(back.RectTransform, V(0.5f, 0), V(0, 30), V(0.5f, 0));
        // On its open button, which is live with the settings card: the screen itself starts hidden, and a
        // component there would only wake once the screen had already been shown.
        var sub = open.GameObject.AddComponent<SettingsSubScreen>();
        sub.screen = screen.GameObject;
        sub.openButton = open;
        sub.closeButton = back;
        sub.firstSelected = master;
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// Builds one volume row and ties it to the preference key through VolumeSettings. In the row's
    /// 780 units the label takes 26 to 276, the slider 310 to 640 and the percentage 650 to 760, so
    /// widening one means moving its neighbour.
    /// </summary>
    private static Slider SliderRow(Transform card, string key, string preference, float y)
    {
        var row = UiFactory.Panel("Row " + key, card, V(780, 80), UiTheme.Light, 22, shadow: false);
        row.OutlineWidth = 2;
        row.OutlineColor = UiTheme.PaperEdge;
        row.RaycastTarget = false;
        Place(row.RectTransform, V(0.5f, 1), V(0, y), V(0.5f, 1));
        var label = Label(row.Transform, key, V(250, 66), 30, TextAnchor.MiddleLeft, UiTheme.Ink);
        Place(label.RectTransform, V(0, 0.5f), V(26, 0), V(0, 0.5f));
        label.BestFit = true;
        // Label has already set the range to 14 to 30; this raises the floor so that a long
        // translation stays readable.
        label.BestFitMinSize = 16;
        label.BestFitMaxSize = 30;
        var slider = UiFactory.Slider("Slider", row.Transform, V(330, 52));
        Place(slider.RectTransform, V(1, 0.5f), V(-140, 0), V(1, 0.5f));
        var percent = Value(row.Transform, "Percent", V(110, 60), 28, TextAnchor.MiddleRight, UiTheme.Ink);
        Place(percent.RectTransform, V(1, 0.5f), V(-20, 0), V(1, 0.5f));
        // Digits use the Latin font whatever the language, as in the key legends.
        percent.Font = NumberFont;
        var volume = row.GameObject.AddComponent<VolumeSettings>();
        volume.key = preference;
        volume.slider = slider;
        volume.percent = percent;
        return slider;
    }

    /// <summary>
    /// An on/off row made from the arrow selector, 80 high instead of 88 to suit the tighter step.
    /// The fallback is handed on together with the preference key.
    /// </summary>
    private static void FlagRow(Transform card, string key, string preference, bool fallback, float y)
    {
        var (row, value, left, right) = SelectorRow(card, key, y, 80);
        var flag = row.GameObject.AddComponent<FlagSettings>();
        flag.key = preference;
        flag.fallback = fallback;
        flag.moveLeftButton = new UiButtonArrow(left);
        flag.moveRightButton = new UiButtonArrow(right);
        flag.textCurrentState = value;
    }

    /// <summary>Every action's keys and gamepad buttons in two columns, the prompt, the conflicts and reset.</summary>
    private static GameObject ControlsScreen(Transform root, Button open)
    {
        var screen = Modal("ControlsSettings", root, 22);
        var card = Card("Card", screen.Transform, V(1760, 990));
        Ribbon(card.Transform, "controlsSettings", 460, UiTheme.Teal, UiTheme.TealDeep);
        // The full name is needed because plain ControlsScreen means this method here. The order
        // of the actions is the order of the rows.
        var actions = Vantorin.Settings.ControlsScreen.Actions;
        // Rounds up, so with an odd count the left column gets the extra row: 13 actions give 7
        // and 6. With no actions it is 0, but then the loop that divides by it does not run.
        int perColumn = (actions.Length + 1) / 2;
        var rows = new List<ControlsScreenRow>();
        for (int i = 0; i < actions.Length; i++)
        {
            int column = i / perColumn, line = i % perColumn;
            rows.Add(BindingRow(card.Transform, actions[i], V(-430 + column * 860, -146 - line * BINDING_ROW_STEP)));
        }

        // Each heading stands over its column of buttons: the row's right end less the button's offset and half its width.
        foreach (var column in new[] { 0, 1 })
        {
            float right = -430 + column * 860 + BINDING_ROW_WIDTH / 2;
            foreach (var (caption, offset) in new[] { ("bindKeyboard", BINDING_KEY_OFFSET), ("bindGamepad", BINDING_PAD_OFFSET) })
            {
                var head = Label(card.Transform, caption, V(BINDING_BUTTON_WIDTH, 40), 24, TextAnchor.MiddleCenter, UiTheme.InkSoft);
                head.BestFit = true;
                head.BestFitMinSize = 14;
                head.BestFitMaxSize = 24;
                // For the left column right is -20, which puts the headings at -350 and -134; for
                // the right column it is 840, giving 510 and 726.
                Place(head.RectTransform, V(0.5f, 1), V(right + offset - BINDING_BUTTON_WIDTH / 2, -98), V(0.5f, 1));
            }
        }

        // The lower edge is stacked from the bottom up: buttons 22 to 94, conflicts 106 to 154,
        // prompt 156 to 204. Both texts start empty and are filled through the component below.
        var prompt = Value(card.Transform, "Prompt", V(1600, 48), 30, TextAnchor.MiddleCenter, UiTheme.Ink);
        Place(prompt.RectTransform, V(0.5f, 0), V(0, 156), V(0.5f, 0));
        var conflicts = Value(card.Transform, "Conflicts", V(1600, 48), 26, TextAnchor.MiddleCenter, Color.FromHex("#c0392b"), wrap: true);
        Place(conflicts.RectTransform, V(0.5f, 0), V(0, 106), V(0.5f, 0));
        var reset = Button(card.Transform, "bindReset", V(320, 72), ButtonStyle.Secondary);
        Place(reset.RectTransform, V(0.5f, 0), V(-180, 22), V(0.5f, 0));
        var back = Button(card.Transform, "back", V(320, 72));
        Place(back.RectTransform, V(0.5f, 0), V(180, 22), V(0.5f, 0));

        // Sits on the open button for the same reason as in ComfortScreen. The opening button must
        // therefore belong to a screen that is live before this one is shown.
        var controls = open.GameObject.AddComponent<Vantorin.Settings.ControlsScreen>();
        controls.rows = rows.ToArray();
        controls.screen = screen.GameObject;
        controls.openButton = open;
        controls.closeButton = back;
        controls.resetButton = reset;
        controls.prompt = prompt;
        controls.conflicts = conflicts;
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// Makes one action's row and returns the action with its two buttons and their captions, so
    /// that the screen can match a pressed button to what it rebinds. The row is 6 units lower than
    /// the step, which leaves the gap between rows.
    /// </summary>
    private static ControlsScreenRow BindingRow(Transform card, RebindableAction action, Vector2 at)
    {
        var row = UiFactory.Panel("Row " + action.LabelKey, card, V(BINDING_ROW_WIDTH, BINDING_ROW_STEP - 6), UiTheme.Light, 16, shadow: false);
        row.OutlineWidth = 2;
        row.OutlineColor = UiTheme.PaperEdge;
        row.RaycastTarget = false;
        Place(row.RectTransform, V(0.5f, 1), at, V(0.5f, 1));
        var label = Label(row.Transform, action.LabelKey, V(340, 52), 28, TextAnchor.MiddleLeft, UiTheme.Ink);
        Place(label.RectTransform, V(0, 0.5f), V(20, 0), V(0, 0.5f));
        label.BestFit = true;
        label.BestFitMinSize = 14;
        label.BestFitMaxSize = 28;
        var (key, keyText) = BindingButton(row.Transform, "Key", BINDING_KEY_OFFSET);
        var (pad, padText) = BindingButton(row.Transform, "Pad", BINDING_PAD_OFFSET);
        return new ControlsScreenRow { Action = action, Key = key, KeyText = keyText, Pad = pad, PadText = padText };
    }

    /// <summary>
    /// The offsets run from the row's right end to a button's right edge, so they are negative. The
    /// key button's -230 is the pad button's -14 less its width of 200 and a gap of 16; change the
    /// width and the key offset has to follow, while the headings move by themselves.
    /// </summary>
    private const float BINDING_ROW_WIDTH = 820, BINDING_ROW_STEP = 64, BINDING_BUTTON_WIDTH = 200, BINDING_KEY_OFFSET = -230, BINDING_PAD_OFFSET = -14;

    private static (Button, Text) BindingButton(Transform row, string name, float x)
    {
        var button = UiFactory.Button(name, row, string.Empty, V(BINDING_BUTTON_WIDTH, 48), ButtonStyle.Quiet);
        Place(button.RectTransform, V(1, 0.5f), V(x, 0), V(1, 0.5f));
        // Uses the caption the factory made and adds one only if the button came without, so the
        // returned text is there in both cases.
        var caption = button.GetComponentInChildren<Text>() ?? UiFactory.Label("Text", button.Transform, string.Empty, V(190, 50), 28, TextAnchor.MiddleCenter);
        // Key and button names are shown in the Latin font, like the legends on the key caps.
        caption.Font = NumberFont;
        caption.BestFit = true;
        caption.BestFitMinSize = 12;
        caption.BestFitMaxSize = 28;
        return (button, caption);
    }

    /// <summary>The consent status, the revoke button while consent is given, and the restart notice after revoking.</summary>
    private static void ConsentLine(Transform card, float y)
    {
        // The status and the revoke button share the top edge, and the notice stands on the bottom
        // edge. At 110 high the 56 of the button and the 44 of the notice do not touch.
        var line = UiFactory.Rect("Consent", card, V(780, 110));
        Place(line, V(0.5f, 1), V(0, y), V(0.5f, 1));
        var status = Value(line, "Status", V(540, 50), 28, TextAnchor.MiddleLeft, UiTheme.Ink);
        Place(status.RectTransform, V(0, 1), V(26, 0), V(0, 1));
        var revoke = Button(line, "revokeConsent", V(200, 56), ButtonStyle.Quiet);
        Place(revoke.RectTransform, V(1, 1), V(-14, 0), V(1, 1));
        var notice = Label(line, "statusRestartApp", V(740, 44), 24, TextAnchor.MiddleLeft, UiTheme.InkSoft);
        Place(notice.RectTransform, V(0, 0), V(26, 0), V(0, 0));
        // Nothing here decides when the button or the notice shows; the three are handed to this
        // component.
        var consent = line.GameObject.AddComponent<SettingRevokeConsentOnMobile>();
        consent.status = status;
        consent.revokeConsent = revoke;
        consent.statusRestartApp = notice;
    }

    /// <summary>Rate, the studio's page and share, in the free spot under the main buttons.</summary>
    private static void StoreButtons(RectTransform extras)
    {
        // Three buttons of 148 in a width of 460 leave gaps of 8. They are pinned to the left, the
        // middle and the right, so a wider spot would spread them.
        var rate = Button(extras, "rateUs", V(148, 64), ButtonStyle.Quiet);
        Place(rate.RectTransform, V(0, 0.5f), V(0, 0), V(0, 0.5f));
        rate.GameObject.AddComponent<RateApp>().pagePrefix = StoreLinks.RatePagePrefix;

        var site = Button(extras, "website", V(148, 64), ButtonStyle.Quiet);
        Place(site.RectTransform, V(0.5f, 0.5f), V(0, 0));
        site.GameObject.AddComponent<OpenURL>().url = StoreLinks.Website;

        var share = Button(extras, "share", V(148, 64), ButtonStyle.Quiet);
        Place(share.RectTransform, V(1, 0.5f), V(0, 0), V(1, 0.5f));
        // Hangs below the buttons: its centre is 52 under the spot's lower edge, so it covers 30
        // to 74 below it. It may be wider than the spot, as nothing stands beside it there.
        var notice = Value(extras, "ShareNotice", V(700, 44), 26, TextAnchor.MiddleCenter, Cream, wrap: true);
        Place(notice.RectTransform, V(0.5f, 0), V(0, -52), V(0.5f, 0.5f));
        notice.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.2f, 0.08f, 0.03f, 0.8f);
        var refs = extras.GameObject.AddComponent<ShareRefs>();
        refs.shareButton = share;
        // The same address as the website button opens.
        refs.sharePage = StoreLinks.Website;
        refs.socialPage = StoreLinks.SocialPage;
        refs.notice = notice;
    }

    /// <summary>
    /// Builds a row with a caption, a value and an arrow on either side of it, without any
    /// behaviour. The caller adds a settings component to the returned row and gives it the value
    /// and the arrows.
    /// </summary>
    private static (RectTransform Row, UiTextTarget Value, Button Left, Button Right) SelectorRow(Transform card, string key, float y, float height = 88)
    {
        var row = UiFactory.Panel("Row " + key, card, V(780, height), UiTheme.Light, 22, shadow: false);
        row.OutlineWidth = 2;
        row.OutlineColor = UiTheme.PaperEdge;
        row.RaycastTarget = false;
        Place(row.RectTransform, V(0.5f, 1), V(0, y), V(0.5f, 1));
        var label = Label(row.Transform, key, V(285, 70), 32, TextAnchor.MiddleLeft, UiTheme.Ink);
        Place(label.RectTransform, V(0, 0.5f), V(26, 0), V(0, 0.5f));
        label.BestFit = true;
        // Raises the floor of 14 set by Label, as this is the caption of a setting.
        label.BestFitMinSize = 18;
        label.BestFitMaxSize = 32;

        var right = IconButton(row.Transform, "Next", HudIcons.Arrow, 62);
        Place(right.RectTransform, V(1, 0.5f), V(-14, 0), V(1, 0.5f));
        Turn(right, -90);
        var left = IconButton(row.Transform, "Previous", HudIcons.Arrow, 62);
        Place(left.RectTransform, V(1, 0.5f), V(-390, 0), V(1, 0.5f));
        Turn(left, 90);

        var value = Value(row.Transform, "Value", V(240, 64), 32, TextAnchor.MiddleCenter, UiTheme.Ink);
        // Pinned by its middle, so the text box covers 82 to 322 from the row's right end. That
        // leaves 6 units to the right arrow but 68 to the left one, where the language row puts
        // its flag.
        Place(value.RectTransform, V(1, 0.5f), V(-202, 0), V(0.5f, 0.5f));
        return (row.RectTransform, new UiTextTarget(value), left, right);
    }

    /// <summary>
    /// Turns the picture and not the button, counter-clockwise for positive degrees: the arrow is
    /// drawn pointing up, so 90 makes it point left and -90 right. A button without a child named
    /// "Icon" is left as it is.
    /// </summary>
    private static void Turn(Button button, float degrees)
    {
        var icon = button.Transform.Find("Icon");
        if (icon is not null)
        {
            icon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        }
    }
}

/// <summary>The menu's painted backdrop: a warm evening sky over layered hills and a far mountain range.</summary>
public static class MenuBackdrop
{
    /// <summary>
    /// Lazy lets one thread paint while others asking meanwhile wait for the same texture. The
    /// colours declared below it are ready by then, since painting starts at the first read of
    /// Value and not while the fields are being set.
    /// </summary>
    private static readonly Lazy<Texture2D> texture = new(() => Paint(640, 360));

    // Parsed once: the picture takes about a million samples.
    private static readonly Color SkyTop = Color.FromHex("#6fa8d6"), SkyMid = Color.FromHex("#f5c98f"), SkyLow = Color.FromHex("#f39a5c");
    private static readonly Color SunDisc = Color.FromHex("#fff1c9"), SunGlow = Color.FromHex("#ffe0a0");
    private static readonly Color PeaksTop = Color.FromHex("#9a7fa0"), PeaksLow = Color.FromHex("#7a6686");
    private static readonly Color FarTop = Color.FromHex("#6d8f5c"), FarLow = Color.FromHex("#4f7445");
    private static readonly Color NearTop = Color.FromHex("#4b7a36"), NearLow = Color.FromHex("#2c4d22");

    /// <summary>Painted on first use, once, whichever thread asks first (the host prepares it on a worker).</summary>
    public static Texture2D Texture => texture.Value;

    /// <summary>
    /// Rows are painted in parallel, and Sample depends on nothing but its arguments and fixed
    /// colours, so their order does not matter. Apply comes after the loop, when the last row is
    /// written.
    /// </summary>
    private static Texture2D Paint(int width, int height)
    {
        var t = new Texture2D(width, height) { Name = "menu-backdrop", Repeat = false };
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                // Four samples a pixel keep the ridge lines smooth when the picture is stretched over the window.
                var c = Sample((x + 0.25f) / width, (y + 0.25f) / height) * 0.25f;
                // Samples lie at a quarter and three quarters of the pixel in both directions and
                // weigh a quarter each, so the sum is their average. At 640×360 that makes 921,600
                // samples.
                c = Add(c, Sample((x + 0.75f) / width, (y + 0.25f) / height) * 0.25f);
                c = Add(c, Sample((x + 0.25f) / width, (y + 0.75f) / height) * 0.25f);
                c = Add(c, Sample((x + 0.75f) / width, (y + 0.75f) / height) * 0.25f);
                t.SetPixel(x, y, c with { A = 1f });
            }
        });

        t.Apply();
        return t;
    }

    /// <summary>
    /// Opacity is set to 1 instead of being added up, because the picture has no clear parts.
    /// </summary>
    private static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, 1f);

    /// <summary>
    /// Gives the colour at a point, with u from left to right and v from the top down. Layers are
    /// laid from back to front, each covering the one before: sky, sun, peaks, far hills, near
    /// hills. Moving a block changes what hides what.
    /// </summary>
    private static Color Sample(float u, float v)
    {
        // The sky turns from top to middle colour at 0.45 and would reach the low colour at 0.70.
        // The peaks begin at 0.63 at the latest, so the last part of that blend stays hidden.
        var c = v < 0.45f ? Color.Lerp(SkyTop, SkyMid, v / 0.45f) : Color.Lerp(SkyMid, SkyLow, (v - 0.45f) / 0.25f);
        // The factor 0.56 is close to 360 / 640, so distances are in picture widths both ways and
        // the sun comes out round. Its radius is the square root of 0.004, about 0.063, or some 40
        // pixels.
        float sx = u - 0.72f, sy = (v - 0.5f) * 0.56f;
        float sun = sx * sx + sy * sy;
        if (sun < 0.004f)
        {
            c = SunDisc;
        }
        else if (sun < 0.02f)
        {
            // The glow's weight falls from 0.6 at the disc's edge to 0 at 0.02: at 0.012 it is
            // 0.008 / 0.016 · 0.6 = 0.3.
            c = Color.Lerp(c, SunGlow, (0.02f - sun) / 0.016f * 0.6f);
        }

        // Since v grows downwards, the sharp corners of the absolute sine point up and make
        // summits; the second wave varies their height. The ridge stays between 0.45 and 0.63.
        float peaks = 0.5f + 0.08f * MathF.Abs(MathF.Sin(u * 7.3f + 0.4f)) + 0.05f * MathF.Sin(u * 17f + 2f);
        if (v > peaks)
        {
            // The colour goes by depth below the ridge, not by height in the picture, so the light
            // band follows the outline. It reaches the low colour 0.25 below the ridge.
            c = Color.Lerp(PeaksTop, PeaksLow, (v - peaks) * 4f);
        }

        // Two waves of different length keep the ridge from looking regular. It stays between 0.58
        // and 0.70.
        float far = 0.64f + 0.04f * MathF.Sin(u * 9f) + 0.02f * MathF.Sin(u * 23f + 1f);
        if (v > far)
        {
            c = Color.Lerp(FarTop, FarLow, (v - far) * 4f);
        }

        // Between 0.715 and 0.845, so this ridge lies below the far one across the whole width,
        // and a strip of the far hills stays in view. Larger waves here could close that strip.
        float near = 0.78f + 0.05f * MathF.Sin(u * 5f + 2f) + 0.015f * MathF.Sin(u * 31f);
        if (v > near)
        {
            c = Color.Lerp(NearTop, NearLow, (v - near) * 3.5f);
        }

        return c;
    }
}
