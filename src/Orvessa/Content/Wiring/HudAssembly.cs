/*
 * Builds the in-game interface as one object tree in code and returns the pieces other scene code
 * needs as a HudParts. Create makes the root object, then calls one private builder per area; each
 * builder lays out its widgets, adds the matching controller to the root and fills that
 * controller's fields. Order matters, because later builders take what earlier ones return: the
 * time controller and loader come first, the top bar precedes the marks and the pause screen, and
 * the win screen precedes the level-up screen. The session, if there is one, receives its
 * references at the end. Controllers sit on the root rather than on the widgets, so hiding a
 * widget leaves its controller running.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Levels;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>What the in-game interface hands to the rest of the world scene.</summary>
public sealed class HudParts
{
    /// <summary>
    /// Parent of the canvases built here and owner of the HUD's controller components, so
    /// deactivating or destroying it affects the whole interface at once.
    /// </summary>
    public required GameObject Root { get; init; }
    public required Canvas Canvas { get; init; }
    public required HUDController Hud { get; init; }
    public required GameMessage Message { get; init; }
    public required GUITextFadeOut FastMessage { get; init; }
    public required PopupController Popups { get; init; }
    /// <summary>
    /// The template-based pool, filled in even when the caller passed a pool of its own; in that
    /// case Popups draws from the caller's pool and this one is registered but not prewarmed.
    /// </summary>
    public required PrefabPopupPool PopupPool { get; init; }
    public required GameStateFinish Win { get; init; }
    public required Vantorin.Ad.RewardVideoButton DoubleReward { get; init; }
    public required Vantorin.Ad.AdBreakScreen AdBreak { get; init; }
    public required GameOverState GameOver { get; init; }
    public required PauseState Pause { get; init; }
    public required LevelUpMenu LevelUp { get; init; }
    public required SceneLoader Loader { get; init; }
    /// <summary>
    /// Either the controller passed to Create or the one Create added to Root; the pause, win,
    /// level-up, game-over and message screens all share it.
    /// </summary>
    public required GameTimeController Time { get; init; }
    public required MoneyTextRefresh Coins { get; init; }
    public required Button PauseButton { get; init; }

    /// <summary>The marks announcing a skill point on the character menu's button and tab; hidden until a level-up.</summary>
    public required GameObject LevelUpMark { get; init; }
    /// <summary>
    /// Built under TopBar at the same offset as LevelUpMark, so the two coincide until one is moved
    /// to another parent.
    /// </summary>
    public required GameObject LevelUpMarkTab { get; init; }

    /// <summary>An empty spot in the top bar, left of the pause button, for the character menu and camera buttons.</summary>
    public required RectTransform TopBar { get; init; }
}

/// <summary>
/// Builds the world scene's interface: health, energy and experience bars, the hurt overlay, the coin counter, the
/// countdown, the pause button, the notice line, the message box, world popups, and the win, game-over, pause and
/// level-up screens, with the loading screen the menu and restart buttons use.
/// </summary>
public static class HudAssembly
{
    /// <summary>Popups of each kind built with the HUD: more than a fight shows at once.</summary>
    public const int PREWARMED_POPUPS = 16;

    /// <summary>
    /// Call while building the world scene, after <paramref name="game"/> (the session) exists; the HUD follows
    /// <paramref name="player"/> (the player's stats) and the player's record in the registry. Sets the session's
    /// <c>hud</c>, <c>gameMessage</c> and <c>fastMessage</c>. Uses <paramref name="time"/> when the scene already has a
    /// time controller, else adds one. Popups come from <paramref name="pool"/>, else from a pool of popup templates.
    /// </summary>
    public static HudParts Create(GameState? game, IHudStats? player, Camera? gameCamera = null, GameTimeController? time = null,
        IPopupPool? pool = null, Transform? parent = null)
    {
        var root = new GameObject("Interface");
        if (parent is not null)
        {
            // Keeping the local position rather than the world one makes the interface follow the
            // parent's transform from the start.
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        // Settled before any builder runs, because the screens below store this reference. After
        // this line time is not null.
        time ??= root.AddComponent<GameTimeController>();
        var loader = root.AddComponent<SceneLoader>();
        // The loading screen is made first and tied to the loader, which the pause and game-over
        // screens then receive for their menu and restart buttons.
        var (loading, progress) = MenuAssembly.CreateLoadingScreen(root.Transform);
        loader.loading = loading;
        loader.loadingProgress = progress;

        var canvas = Canvas("HUD", root.Transform, 10);
        var hud = root.AddComponent<HUDController>();
        // A null player is stored as it is; nothing in this method reads it.
        hud.player = player;
        // Must be the first builder on this canvas: it creates the hurt overlay, which has to be
        // an earlier sibling than the widgets to be drawn beneath them.
        BuildBars(canvas.Transform, hud);
        var (coins, topBar, pauseButton) = BuildTopBar(canvas.Transform, root);
        var fast = BuildNotice(canvas.Transform, root);
        // Needs the slot returned by BuildTopBar, since the marks are created as its children.
        var (markButton, markTab) = BuildMarks(topBar);

        // Made and given its templates whether or not a pool was passed, because HudParts exposes
        // it either way.
        var popupPool = new PrefabPopupPool(root.Transform);
        foreach (var template in PopupTemplates)
        {
            popupPool.Register(template);
        }

        if (pool is null)
        {
            // Building popups ahead avoids creating them in the middle of play. With the two
            // templates registered above, 16 of each makes 32 objects. A caller's pool skips this
            // cost, as these copies would sit idle.
            popupPool.Prewarm(PREWARMED_POPUPS);
        }
        var popups = root.AddComponent<PopupController>();
        popups.gameCamera = gameCamera;
        // PopupController works with an IPopupPool, so the template pool is wrapped in
        // HudPopupPool, while a pool from the caller is used directly.
        popups.pool = pool ?? new HudPopupPool(popupPool);

        var pause = BuildPause(root, time, loader, pauseButton);
        // Added after BuildPause because it needs the finished PauseState.
        root.AddComponent<FocusPause>().pause = pause;
        BuildCaptions(root);
        // Must run before BuildLevelUp, which takes win.winMenu. BuildWin sets that field before
        // returning, which is why the null-forgiving mark on the next line holds.
        var (win, doubleReward) = BuildWin(root, time);
        var levelUp = BuildLevelUp(root, time, win.winMenu!, markButton, markTab);
        var gameOver = BuildGameOver(root, time, loader, game);
        var message = BuildMessage(root, time);
        var adBreak = AdAssembly.CreateBreakScreen(root, time, game);

        // With no session the HUD is still built whole and only this wiring is skipped. It comes
        // late because all three components must exist first.
        if (game is not null)
        {
            game.hud = hud;
            game.gameMessage = message;
            game.fastMessage = fast;
        }

        return new HudParts
        {
            Root = root, Canvas = canvas, Hud = hud, Message = message, FastMessage = fast, Popups = popups, PopupPool = popupPool,
            Win = win, DoubleReward = doubleReward, AdBreak = adBreak, GameOver = gameOver, Pause = pause, LevelUp = levelUp, Loader = loader,
            Time = time, Coins = coins, PauseButton = pauseButton, LevelUpMark = markButton, LevelUpMarkTab = markTab, TopBar = topBar,
        };
    }

    /// <summary>
    /// Creates the overlay, the health and energy card, the experience bar and the countdown, and
    /// hands each moving part to hud through its fields. Nothing is returned, so a widget not
    /// stored in hud can be reached only through the object tree.
    /// </summary>
    private static void BuildBars(Transform canvas, HUDController hud)
    {
        // The hurt overlay sits under the widgets: it reddens the world, never the numbers.
        var hurt = RectTransform.Create("HurtOverlay", canvas);
        hurt.Stretch();
        var overlay = hurt.GameObject.AddComponent<Image>();
        // Pure red with alpha 0: the overlay is present but invisible until its alpha is raised.
        overlay.Color = new Color(1, 0, 0, 0);
        // The overlay covers the whole canvas, so as a raycast target it would catch pointer hits
        // meant for the world behind the HUD.
        overlay.RaycastTarget = false;
        hud.hpHurtScreen = overlay;

        // Holds two vital bars at -16 and -76. They are 60 apart and 46 tall, which leaves a gap
        // of 14 between them.
        var card = UiFactory.Panel("Vitals", canvas, V(500, 136), HudCard, 24, shadow: false);
        Place(card.RectTransform, V(0, 1), V(28, -26));
        card.RaycastTarget = false;
        (hud.hpParentObject, hud.healthImage) = VitalBar(card.Transform, "Health", HudIcons.Heart, HudPalette.Health, -16);
        (hud.energyParentObject, hud.energyImage) = VitalBar(card.Transform, "Energy", HudIcons.Bolt, HudPalette.Energy, -76);

        var xp = UiFactory.Rect("Experience", canvas, V(0, 22));
        xp.AnchorMin = V(0, 0);
        xp.AnchorMax = V(1, 0);
        xp.Pivot = V(0.5f, 0);
        // The anchors span the canvas width, so a width of -220 means 220 less than the canvas. On
        // a canvas 1920 wide the track is 1700, with 110 free at each end for the gem on the left.
        xp.SizeDelta = V(-220, 22);
        xp.AnchoredPosition = V(0, 18);
        var track = xp.GameObject.AddComponent<Image>();
        track.Color = new Color(0.12f, 0.08f, 0.06f, 0.6f);
        track.CornerRadius = 11;
        track.OutlineWidth = 2;
        track.OutlineColor = new Color(1, 0.95f, 0.85f, 0.55f);
        track.RaycastTarget = false;
        var fillArea = RectTransform.Create("FillArea", xp);
        // An inset of 4 on each side leaves a fill height of 22 - 8 = 14, and the fill's corner
        // radius of 7 is half of that, giving round ends.
        fillArea.Stretch(4, 4, 4, 4);
        var fill = RectTransform.Create("Fill", fillArea);
        fill.AnchorMin = V(0, 0);
        // Both horizontal anchors are 0 and the offsets are zero, so the fill has no width and the
        // bar starts empty. Widening it means changing this rect, which is why hud gets the
        // RectTransform here but an Image for health and energy.
        fill.AnchorMax = V(0, 1);
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = HudPalette.Experience;
        fillImage.GradientBottom = HudPalette.ExperienceDeep;
        fillImage.CornerRadius = 7;
        fillImage.RaycastTarget = false;
        hud.xpBottomImageRect = fill;
        var gem = Icon(xp, HudIcons.Gem, 88);
        // The gem's centre is 26 left of the track's start. Being 88 wide, it reaches from -70 to
        // 18, covering the end of the bar while staying inside the 110 left free there.
        Place(gem.RectTransform, V(0, 0.5f), V(-26, 4), V(0.5f, 0.5f));
        var level = Value(gem.RectTransform, "Level", V(88, 88), 40, TextAnchor.MiddleCenter, Color.White, font: NumberFont);
        level.RectTransform.Stretch();
        // Lets a level number wider than the gem run past its edges instead of wrapping onto a
        // second line.
        level.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var levelOutline = level.GameObject.AddComponent<Outline>();
        levelOutline.EffectColor = new Color(0.05f, 0.2f, 0.35f, 0.95f);
        levelOutline.EffectDistance = V(2, 2);
        level.Value = "1";
        hud.playerLevelText = level;

        var timer = UiFactory.Rect("Countdown", canvas, V(210, 78));
        Place(timer, V(0.5f, 1), V(0, -26));
        var pill = timer.GameObject.AddComponent<Image>();
        pill.Color = HudCard;
        // Half the height of 78, which turns the rectangle into a pill. Change the two together.
        pill.CornerRadius = 39;
        pill.OutlineWidth = 3;
        pill.OutlineColor = new Color(1, 0.9f, 0.7f, 0.7f);
        pill.RaycastTarget = false;
        // The text is on the same object as the pill and shares its rect, so it needs no placement
        // of its own; the clock is a child at the left end.
        var timeText = timer.GameObject.AddComponent<Text>();
        timeText.Font = NumberFont;
        timeText.FontSize = 50;
        timeText.Alignment = TextAnchor.MiddleCenter;
        timeText.Color = Cream;
        timeText.Value = "0:00";
        hud.levelTimerText = timeText;
        var clock = Icon(timer, HudIcons.Clock, 40, Cream);
        Place(clock.RectTransform, V(0, 0.5f), V(34, 0), V(0.5f, 0.5f));
    }

    /// <summary>
    /// Builds one labelled bar at height y on the card and returns the block around it and the
    /// image that shows the amount. The badge is a child of the card, not of the block, so hiding
    /// or scaling the block does not affect the badge.
    /// </summary>
    private static (RectTransform Block, Image Fill) VitalBar(Transform card, string name, Sprite icon, Color color, float y)
    {
        var block = UiFactory.Rect(name + "Block", card, V(400, 46));
        Place(block, V(0, 1), V(78, y));
        var frame = block.GameObject.AddComponent<Image>();
        frame.Color = Color.White;
        frame.CornerRadius = 23;
        frame.RaycastTarget = false;
        var bar = UiFactory.Bar(name + "Bar", block, V(388, 34), color);
        // UiFactory.Bar returns the fill, whose parent is the track. The track is stretched with
        // an inset of 6, so the 400 by 46 white frame shows as a rim around a 388 by 34 bar.
        bar.RectTransform.Parent!.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        ((RectTransform)bar.Transform.Parent!).Stretch(6, 6, 6, 6);
        var badge = UiFactory.Rect(name + "Icon", card, V(64, 64));
        // The 9 centres the 64-high badge on the 46-high block: (64 - 46) / 2 = 9. For health at y
        // = -16, both have their middle at -39.
        Place(badge, V(0, 1), V(16, y + 9));
        var disc = badge.GameObject.AddComponent<Image>();
        disc.Sprite = UiTheme.Disc;
        disc.Color = UiTheme.Light;
        disc.RaycastTarget = false;
        Icon(badge, icon, 48);
        return (block, bar);
    }

    /// <summary>
    /// Lays out the bar from right to left: pause button, coins, then the free slot, with food
    /// under the coins. The refresh components go on root and keep the text they update.
    /// </summary>
    private static (MoneyTextRefresh Coins, RectTransform TopBar, Button Pause) BuildTopBar(Transform canvas, GameObject root)
    {
        var bar = UiFactory.Rect("TopBar", canvas, V(720, 90));
        Place(bar, V(1, 1), V(-28, -26));

        var pause = IconButton(bar, "PauseButton", HudIcons.Pause, 84);
        Place(pause.RectTransform, V(1, 0.5f), V(0, 0), V(1, 0.5f));
        // Arrow keys steer the dragon in play: they must not wander onto this button.
        pause.Navigation = NavigationMode.None;

        var coin = UiFactory.Panel("Coins", bar, V(230, 68), HudCard, 34, shadow: false);
        coin.RaycastTarget = false;
        // Measured from the bar's right edge: the pause button takes 84, so starting at 106 leaves
        // a gap of 22.
        Place(coin.RectTransform, V(1, 0.5f), V(-106, 0), V(1, 0.5f));
        var coinIcon = Icon(coin.Transform, HudIcons.Coin, 58);
        Place(coinIcon.RectTransform, V(0, 0.5f), V(8, 0), V(0, 0.5f));
        var amount = Value(coin.Transform, "Amount", V(150, 56), 40, TextAnchor.MiddleRight, Cream, font: NumberFont);
        Place(amount.RectTransform, V(1, 0.5f), V(-20, 0), V(1, 0.5f));
        amount.Value = "0";
        var refresh = root.AddComponent<MoneyTextRefresh>();
        refresh.moneyText = amount;

        // The stored food (what the pick-up button adds to), under the coins.
        var food = UiFactory.Panel("Food", bar, V(230, 68), HudCard, 34, shadow: false);
        food.RaycastTarget = false;
        // Lowered by 80 against the coins, which are 68 high, so 12 remains between the two
        // panels. This puts food below the bar's own 90-high rect.
        Place(food.RectTransform, V(1, 0.5f), V(-106, -80), V(1, 0.5f));
        var foodIcon = Icon(food.Transform, HudIcons.Meat, 58);
        Place(foodIcon.RectTransform, V(0, 0.5f), V(8, 0), V(0, 0.5f));
        var foodAmount = Value(food.Transform, "Amount", V(150, 56), 40, TextAnchor.MiddleRight, Cream, font: NumberFont);
        Place(foodAmount.RectTransform, V(1, 0.5f), V(-20, 0), V(1, 0.5f));
        foodAmount.Value = "0";
        root.AddComponent<FoodTextRefresh>().foodText = foodAmount;

        var slot = UiFactory.Rect("MenuButtons", bar, V(360, 84));
        // The coins end at 106 + 230 = 336 from the right, so the slot begins 20 further on. Its
        // 360 width ends at 716, just inside the 720 bar; widening any piece here means
        // recalculating the others.
        Place(slot, V(1, 0.5f), V(-356, 0), V(1, 0.5f));
        return (refresh, slot, pause);
    }

    /// <summary>
    /// The plate and the text share one parent, so switching that parent on or off shows or hides
    /// the whole notice.
    /// </summary>
    private static GUITextFadeOut BuildNotice(Transform canvas, GameObject root)
    {
        var line = UiFactory.Rect("Notice", canvas, V(1100, 72));
        Place(line, V(0.5f, 1), V(0, -142));
        // Created before the text so that it is drawn behind it.
        var plate = UiFactory.Rect("Plate", line, V(600, 64)).GameObject.AddComponent<Image>();
        plate.Color = new Color(0.12f, 0.07f, 0.04f, 0.45f);
        plate.CornerRadius = 36;
        plate.RaycastTarget = false;
        var text = Value(line, "Text", V(1100, 64), 38, TextAnchor.MiddleCenter, Cream, wrap: true);
        text.RectTransform.Stretch(0, 4, 0, 4);
        var shadow = text.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.1f, 0.05f, 0.02f, 0.8f);
        shadow.EffectDistance = V(0, -2);
        shadow.Softness = 0;
        // GUITextFadeOut is given only the text and the parent object, so this second component
        // ties the plate to the text.
        var follower = root.AddComponent<HudFadeFollower>();
        follower.text = text;
        follower.plate = plate;
        // Lives on root because the notice line is switched off below; a component on the line
        // itself would stop being updated along with it.
        var fade = root.AddComponent<GUITextFadeOut>();
        fade.textUI = text;
        fade.objectToFade = line.GameObject;
        line.GameObject.SetActive(false);
        return fade;
    }

    /// <summary>
    /// Makes both level-up marks with one local function, so they look alike. Each is centred near
    /// the slot's top right corner, and BuildLevelUp later gives them to LevelUpMenu.
    /// </summary>
    private static (GameObject Button, GameObject Tab) BuildMarks(RectTransform topBar)
    {
        GameObject Mark(string name, Vector2 at)
        {
            var mark = UiFactory.Rect(name, topBar, V(34, 34));
            Place(mark, V(1, 1), at, V(0.5f, 0.5f));
            var dot = mark.GameObject.AddComponent<Image>();
            dot.Sprite = UiTheme.Disc;
            dot.Color = UiTheme.Ember;
            // A mark lies over a button, so it must let clicks through to it.
            dot.RaycastTarget = false;
            var bang = Value(mark, "Bang", V(30, 30), 24, TextAnchor.MiddleCenter, UiTheme.Light, font: NumberFont);
            bang.Value = "!";
            mark.GameObject.SetActive(false);
            return mark.GameObject;
        }

        return (Mark("LevelUpMark", V(-8, -6)), Mark("LevelUpMarkTab", V(-8, -6)));
    }

    /// <summary>The world popups' templates, named as the object pool's nodes "Popup" and "PopupXp".</summary>
    public static IReadOnlyList<Prefab> PopupTemplates => popupTemplates ??= new[] { PopupTemplate(), PopupXpTemplate() };

    /// <summary>
    /// Filled on first use and static, so later calls to Create register the same two Prefab
    /// objects again rather than new ones.
    /// </summary>
    private static IReadOnlyList<Prefab>? popupTemplates;

    /// <summary>
    /// The lambda is the recipe, and each run of it builds a fresh object. The prefab and its
    /// object both take their name from PopupController's constant, so renaming happens in one
    /// place.
    /// </summary>
    private static Prefab PopupTemplate() => new(PopupController.POPUP, () =>
    {
        var go = new GameObject(PopupController.POPUP);
        var popup = go.AddComponent<Popup>();
        popup.worldText = PopupLabel(go, 260, out _);
        return go;
    });

    private static Prefab PopupXpTemplate() => new(PopupController.POPUP_XP, () =>
    {
        var go = new GameObject(PopupController.POPUP_XP);
        var popup = go.AddComponent<PopupXp>();
        popup.worldText = PopupLabel(go, 220, out var panel);
        // Moves the label's left edge to where the icon ends: the icon is 44 wide and centred at
        // 24, so it covers 2 to 46. It has to follow PopupLabel, whose Stretch would reset the
        // offset.
        popup.worldText.RectTransform.OffsetMin = V(46, 0);
        var icon = Icon(panel, HudIcons.Gem, 44);
        Place(icon.RectTransform, V(0, 0.5f), V(24, 0), V(0.5f, 0.5f));
        popup.iconSprite = icon;
        return go;
    });

    /// <summary>
    /// Builds the outlined text that both popup kinds share, on a canvas that hangs from owner. The
    /// panel is passed out so the caller can add an icon beside the text.
    /// </summary>
    private static Text PopupLabel(GameObject owner, float width, out RectTransform panel)
    {
        var canvas = Hearth.UI.Canvas.CreateWorldAnchored("Label", owner.Transform, Vector3.Zero, V(width, 64));
        // Makes the canvas a child of the popup with its local placement kept, so it moves, hides
        // and is destroyed together with it.
        canvas.Transform.SetParent(owner.Transform, worldPositionStays: false);
        canvas.ReferenceDistance = 18f;
        canvas.MaxDistance = 80f;
        panel = canvas.RectTransform;
        var text = UiFactory.Label("Text", panel, "", V(width, 64), 56, TextAnchor.MiddleCenter, Color.White, NumberFont);
        text.RectTransform.Stretch();
        // Long values spill over the panel's sides on one line, so width sets the layout and not a
        // limit on the text.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.12f, 0.06f, 0.03f, 0.9f);
        outline.EffectDistance = V(2.5f, 2.5f);
        return text;
    }

    /// <summary>
    /// Builds the pause card and connects PauseState to the top bar's button, the loader and the
    /// shared time controller. The list of controls is left empty here and is filled by
    /// PauseControlsCard.
    /// </summary>
    private static PauseState BuildPause(GameObject root, GameTimeController time, SceneLoader loader, Button openButton)
    {
        var screen = Modal("PauseScreen", root.Transform, 30);
        // Sixteen rows of controls and the two buttons under them.
        var card = Card("Card", screen.Transform, V(1040, 1000));
        card.RectTransform.AnchoredPosition = V(0, -20);
        Ribbon(card.Transform, "pause", 420);

        var close = IconButton(card.Transform, "Close", HudIcons.Close, 64, UiTheme.Ember, UiTheme.EmberDeep);
        Place(close.RectTransform, V(1, 1), V(18, 18), V(0.5f, 0.5f));

        var heading = Label(card.Transform, "controls", V(900, 50), 34, TextAnchor.MiddleLeft, UiTheme.AmberDeep);
        Place(heading.RectTransform, V(0.5f, 1), V(0, -80), V(0.5f, 1));
        // Room for sixteen rows: 16 × 42 for the rows and 15 × 2 for the spacing make 702 of the
        // 712. More rows, or a taller row in ControlRow, need a taller list and card.
        var list = UiFactory.Rect("Controls", card.Transform, V(900, 712));
        Place(list, V(0.5f, 1), V(0, -132), V(0.5f, 1));
        var rows = list.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 2;
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = true;
        // Keeps the rows at their own height when there are few of them, instead of spreading them
        // over the whole list.
        rows.ChildForceExpandHeight = false;
        // Filled from the input map each time the card opens, so a rebinding shows.
        list.GameObject.AddComponent<PauseControlsCard>().AddRow = ControlRow;

        var resume = Button(card.Transform, "resume", V(340, 84));
        // The two buttons are 340 wide and centred 190 to either side, which leaves 40 between
        // them.
        Place(resume.RectTransform, V(0.5f, 0), V(190, 34), V(0.5f, 0));
        var menu = Button(card.Transform, "menu", V(340, 84), ButtonStyle.Quiet);
        Place(menu.RectTransform, V(0.5f, 0), V(-190, 34), V(0.5f, 0));

        var pause = root.AddComponent<PauseState>();
        pause.openPauseMenuButton = openButton;
        pause.menuButton = menu;
        pause.continueButton = resume;
        // The corner cross and the resume button are both continue buttons, so either closes the
        // pause.
        pause.continueButton2 = close;
        pause.sceneLoader = loader;
        pause.gamePauseScreen = screen.GameObject;
        pause.timeController = time;
        return pause;
    }

    /// <summary>Subtitles for meaningful sounds: up to three lines at the bottom centre, above the experience bar.</summary>
    private static void BuildCaptions(GameObject root)
    {
        var canvas = Canvas("Captions", root.Transform, 15);
        // Sized for the full number of lines, using SoundCaptions' own measures so that the layout
        // here and any resizing there agree.
        var box = UiFactory.Panel("CaptionBox", canvas.Transform, V(900, SoundCaptions.BoxHeight(SoundCaptions.MAX_LINES)), new Color(0.05f, 0.03f, 0.02f, 0.72f), 14, shadow: false);
        box.RaycastTarget = false;
        // The experience bar's top is at 18 + 22 = 40, so a bottom edge at 120 stays well clear of
        // it.
        Place(box.RectTransform, V(0.5f, 0), V(0, 120), V(0.5f, 0));
        var lines = new Text[SoundCaptions.MAX_LINES];
        for (int i = 0; i < lines.Length; i++)
        {
            // Stacked from the bottom, so the box can shrink to the lines in use.
            lines[i] = Value(box.Transform, "Line" + i, V(860, SoundCaptions.LINE_HEIGHT - 2), 32, TextAnchor.MiddleCenter, Cream);
            Place(lines[i].RectTransform, V(0.5f, 0), V(0, SoundCaptions.BOX_PADDING + (lines.Length - 1 - i) * SoundCaptions.LINE_HEIGHT), V(0.5f, 0));
            // A long caption shrinks from size 32 down to 16 to fit its line.
            lines[i].BestFit = true;
            lines[i].BestFitMinSize = 16;
            lines[i].BestFitMaxSize = 32;
        }
        var captions = root.AddComponent<SoundCaptions>();
        captions.lines = lines;
        captions.box = box.GameObject;
        // Only the box is switched off; SoundCaptions is on root and can switch it on again.
        box.GameObject.SetActive(false);
    }

    /// <summary>
    /// Adds one row to the list: the action's name on the left and its keys on the right. It is
    /// passed to PauseControlsCard as a delegate, so the card decides which rows exist and this
    /// method only how they look.
    /// </summary>
    private static void ControlRow(Transform list, ControlRow control)
    {
        const float height = 42;
        var row = UiFactory.Rect("Row " + control.LabelKey, list, V(900, height));
        // The list's layout group controls its children's size, so the row has to state the size
        // it wants in addition to its rect.
        AddLayoutSize(row, 900, height);
        var label = Label(row, control.LabelKey, V(440, height), 26, TextAnchor.MiddleLeft, UiTheme.Ink);
        label.BestFit = true;
        label.BestFitMinSize = 16;
        label.BestFitMaxSize = 26;
        Place(label.RectTransform, V(0, 0.5f), V(10, 0), V(0, 0.5f));
        // The label and the keys are 440 each with a margin of 10 at either side, which uses the
        // row's 900 exactly.
        var capsRow = UiFactory.Rect("Keys", row, V(440, height));
        Place(capsRow, V(1, 0.5f), V(-10, 0), V(1, 0.5f));
        var group = capsRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 6;
        group.ChildAlignment = TextAnchor.MiddleRight;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        // Without expansion the keycaps keep their natural width and gather at the right edge, in
        // the order of control.Caps.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        foreach (var cap in control.Caps)
        {
            switch (cap.Kind)
            {
                case ControlCapKind.Or:
                    Or(capsRow);
                    break;
                case ControlCapKind.Arrow:
                    IconKeycap(capsRow, HudIcons.Arrow, cap.Rotation, 36);
                    break;
                case ControlCapKind.Mouse:
                    // Left and right have their own pictures and any other mouse button gets the
                    // middle-button one. The picture is not rotated, hence the 0.
                    IconKeycap(capsRow, cap.Mouse switch { MouseButton.Left => HudIcons.MouseLeft, MouseButton.Right => HudIcons.MouseRight, _ => HudIcons.MouseMiddle }, 0, 36);
                    break;
                default:
                    Keycap(capsRow, cap.Legend, 36);
                    break;
            }
        }
    }

    /// <summary>
    /// Builds the quest-complete screen with its stars, two reward lines and two buttons. The
    /// reward button is returned next to the controller because HudParts exposes it separately.
    /// </summary>
    private static (GameStateFinish, Vantorin.Ad.RewardVideoButton) BuildWin(GameObject root, GameTimeController time)
    {
        var screen = Modal("WinScreen", root.Transform, 31);
        var card = Card("Card", screen.Transform, V(760, 640));
        Ribbon(card.Transform, "questComplete", 560, UiTheme.Leaf, Color.FromHex("#4f8a2f"));
        var (s1, s2, s3) = Stars(card.Transform, V(0, -80));

        var rewardTitle = Label(card.Transform, "reward", V(600, 44), 30, TextAnchor.MiddleCenter, UiTheme.InkSoft);
        Place(rewardTitle.RectTransform, V(0.5f, 1), V(0, -244), V(0.5f, 1));
        var money = RewardLine(card.Transform, HudIcons.Coin, -300);
        // 80 below the coin line; each line is 66 high, so 14 stays free between them.
        var xp = RewardLine(card.Transform, HudIcons.Gem, -380);

        var doubleButton = Button(card.Transform, "doubleReward", V(300, 84), ButtonStyle.Secondary);
        Place(doubleButton.RectTransform, V(0.5f, 0), V(-170, 40), V(0.5f, 0));
        var resume = Button(card.Transform, "continue", V(300, 84));
        Place(resume.RectTransform, V(0.5f, 0), V(170, 40), V(0.5f, 0));

        var win = root.AddComponent<GameStateFinish>();
        // Turns the plain button into a RewardVideoButton. The same instance goes to the win
        // controller and to the caller.
        var reward = AdAssembly.MakeRewardButton(doubleButton);
        win.winMenu = screen.GameObject;
        win.time = time;
        win.moneyText = money;
        win.xpText = xp;
        win.resumeButton = resume;
        win.resumeButtonRectTr = resume.RectTransform;
        win.doubleRewardButton = reward;
        (win.star1, win.star2, win.star3) = (s1, s2, s3);
        // Hidden once the fields are set; the screen's object stays reachable through win.winMenu.
        screen.GameObject.SetActive(false);
        return (win, reward);
    }

    private static Text RewardLine(Transform card, Sprite icon, float y)
    {
        var line = UiFactory.Panel("Line", card, V(420, 66), UiTheme.Light, 33, shadow: false);
        line.OutlineWidth = 2;
        line.OutlineColor = UiTheme.PaperEdge;
        line.RaycastTarget = false;
        Place(line.RectTransform, V(0.5f, 1), V(0, y), V(0.5f, 1));
        var picture = Icon(line.Transform, icon, 56);
        Place(picture.RectTransform, V(0, 0.5f), V(12, 0), V(0, 0.5f));
        var value = Value(line.Transform, "Value", V(300, 56), 44, TextAnchor.MiddleCenter, UiTheme.Ink, font: NumberFont);
        // Shifted 24 to the right of centre to clear the icon. In the 420-wide line the value's
        // box starts at 84 and the icon ends at 68.
        Place(value.RectTransform, V(0.5f, 0.5f), V(24, 0));
        return value;
    }

    /// <summary>
    /// Builds the level-up screen and gives LevelUpMenu the win screen's object and both marks, so
    /// it can work with objects made by other builders.
    /// </summary>
    private static LevelUpMenu BuildLevelUp(GameObject root, GameTimeController time, GameObject winMenu, GameObject markButton, GameObject markTab)
    {
        var screen = Modal("LevelUpScreen", root.Transform, 32);
        var card = Card("Card", screen.Transform, V(780, 640));
        // The ribbon's text is kept, unlike on the other screens, because LevelUpMenu holds it as
        // its header.
        var header = Ribbon(card.Transform, "congratulations", 560);
        var (s1, s2, s3) = Stars(card.Transform, V(0, -80));

        var message = Value(card.Transform, "Message", V(660, 130), 36, TextAnchor.MiddleCenter, UiTheme.Ink, wrap: true);
        Place(message.RectTransform, V(0.5f, 1), V(0, -236), V(0.5f, 1));

        var next = UiFactory.Panel("NextLevel", card.Transform, V(600, 70), UiTheme.Light, 35, shadow: false);
        next.OutlineWidth = 2;
        next.OutlineColor = UiTheme.PaperEdge;
        next.RaycastTarget = false;
        Place(next.RectTransform, V(0.5f, 1), V(0, -384), V(0.5f, 1));
        var gem = Icon(next.Transform, HudIcons.Gem, 52);
        Place(gem.RectTransform, V(0, 0.5f), V(14, 0), V(0, 0.5f));
        var nextLabel = Label(next.Transform, "nextLevelXp", V(360, 56), 26, TextAnchor.MiddleLeft, UiTheme.InkSoft);
        // The gem ends at 14 + 52 = 66, so the label starts 12 after it.
        Place(nextLabel.RectTransform, V(0, 0.5f), V(78, 0), V(0, 0.5f));
        var nextValue = Value(next.Transform, "Value", V(150, 56), 40, TextAnchor.MiddleRight, UiTheme.Ink, font: NumberFont);
        Place(nextValue.RectTransform, V(1, 0.5f), V(-22, 0), V(1, 0.5f));

        var close = Button(card.Transform, "continue", V(340, 84));
        Place(close.RectTransform, V(0.5f, 0), V(0, 40), V(0.5f, 0));

        var menu = root.AddComponent<LevelUpMenu>();
        menu.headerText = header;
        menu.levelUpMessage = message;
        menu.nextLevelTextValue = nextValue;
        menu.winmenu = winMenu;
        menu.lvlUpMenu = screen.GameObject;
        menu.gameTime = time;
        menu.close = close;
        menu.closeRectTr = close.RectTransform;
        // The same colour the message was built with above, so returning to the standard colour
        // restores its first look. Change both together.
        menu.standartTextColor = UiTheme.Ink;
        menu.specialTextColor = UiTheme.AmberDeep;
        (menu.star1, menu.star2, menu.star3) = (s1, s2, s3);
        menu.levelUpMark = markButton;
        menu.levelUpMarkTab = markTab;
        screen.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds the game-over screen with its menu and restart buttons. A null game is passed on to
    /// GameOverState unchanged.
    /// </summary>
    private static GameOverState BuildGameOver(GameObject root, GameTimeController time, SceneLoader loader, GameState? game)
    {
        var screen = Modal("GameOverScreen", root.Transform, 33);
        var card = Card("Card", screen.Transform, V(720, 460));
        Ribbon(card.Transform, "gameOver", 560, UiTheme.Ember, UiTheme.EmberDeep);
        var heart = Icon(card.Transform, HudIcons.BrokenHeart, 150);
        Place(heart.RectTransform, V(0.5f, 1), V(0, -92), V(0.5f, 1));
        var menu = Button(card.Transform, "menu", V(300, 84), ButtonStyle.Quiet);
        Place(menu.RectTransform, V(0.5f, 0), V(-170, 40), V(0.5f, 0));
        var restart = Button(card.Transform, "restart", V(300, 84));
        Place(restart.RectTransform, V(0.5f, 0), V(170, 40), V(0.5f, 0));

        var over = root.AddComponent<GameOverState>();
        over.game = game;
        over.menuButton = menu;
        over.restartButton = restart;
        over.sceneLoader = loader;
        over.gameOverScreen = screen.GameObject;
        over.gameTime = time;
        return over;
    }

    /// <summary>
    /// Builds the message box, with a main text, a short line under it and two ways to close it.
    /// Create stores the result in the session as gameMessage.
    /// </summary>
    private static GameMessage BuildMessage(GameObject root, GameTimeController time)
    {
        var screen = Modal("MessageBox", root.Transform, 34);
        var card = Card("Card", screen.Transform, V(1000, 420));
        // Replaces the position Card gave it: the box sits 120 above the bottom edge, which leaves
        // the middle of the view free.
        Place(card.RectTransform, V(0.5f, 0), V(0, 120), V(0.5f, 0));
        var text = Value(card.Transform, "Text", V(880, 200), 34, TextAnchor.MiddleCenter, UiTheme.Ink, wrap: true);
        Place(text.RectTransform, V(0.5f, 1), V(0, -36), V(0.5f, 1));
        var shortLine = Value(card.Transform, "Short", V(880, 60), 28, TextAnchor.MiddleCenter, UiTheme.AmberDeep, wrap: true);
        Place(shortLine.RectTransform, V(0.5f, 0), V(0, 130), V(0.5f, 0));
        var ok = Button(card.Transform, "ok", V(280, 80));
        Place(ok.RectTransform, V(0.5f, 0), V(0, 36), V(0.5f, 0));
        var close = IconButton(card.Transform, "Close", HudIcons.Close, 60, UiTheme.Ember, UiTheme.EmberDeep);
        Place(close.RectTransform, V(1, 1), V(16, 16), V(0.5f, 0.5f));

        var message = root.AddComponent<GameMessage>();
        message.messageObject = screen.GameObject;
        message.messageText = text;
        message.shortDescriptionText = shortLine;
        // The ok button and the corner cross fill two separate close fields, so both must be set
        // for either to dismiss the message.
        message.closeButton = ok;
        message.closeButton2 = close;
        message.timeController = time;
        screen.GameObject.SetActive(false);
        return message;
    }
}
