/*
 * Builds the character menu as a tree of UI objects and wires it to the controllers that drive it.
 * Create takes a finished HUD, makes the map camera, the card with its tab buttons and one area
 * per tab, then runs one builder per tab and last adds the prize, the minimap and the map markers.
 * The map, upgrade and achievement builders put their controller on the shared root object, where
 * Create finds it again, so the tabs come before the rest of the wiring. Row templates are static
 * and built on first use. Three small scripts keep widgets in step each frame, and CreateMenuPrize
 * reuses the prize widgets for the main menu.
 */
using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Achievements;
using Vantorin.Ad;
using Vantorin.Content.Scenes.World;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Map;
using Vantorin.Menu;
using Vantorin.Menu.Upgrades;
using Vantorin.Prize;
using Vantorin.Skills;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>What the character menu hands to the rest of the world scene.</summary>
public sealed class CharacterMenuParts
{
    /// <summary>
    /// Carries the menu's controllers and stays active while the canvas below it is hidden, so
    /// those components do not go inactive along with the screen.
    /// </summary>
    public required GameObject Root { get; init; }
    /// <summary>
    /// Handed over inactive: Create hides it as its last step.
    /// </summary>
    public required Canvas Canvas { get; init; }
    public required CharacterMenu Menu { get; init; }
    /// <summary>
    /// Sits in the HUD's top bar, not under Canvas, so it stays reachable while the menu is hidden.
    /// </summary>
    public required Button OpenButton { get; init; }
    public required MapController Map { get; init; }
    /// <summary>
    /// The component is on Root, but the window it drives hangs under the HUD's canvas and so shows
    /// while the menu is closed.
    /// </summary>
    public required Minimap Minimap { get; init; }
    public required HiResScreenShot Picture { get; init; }
    public required Camera MapCamera { get; init; }
    public required UpgradeController Upgrades { get; init; }
    /// <summary>
    /// The same object as the upgrade controller's reward, cast to its concrete type.
    /// </summary>
    public required RewardVideoButton UpgradeReward { get; init; }
    public required AchievementController Achievements { get; init; }
    public required FreePrizeManager Prize { get; init; }
    /// <summary>
    /// The reward card's place in the navigation stack; the menu's back request goes to it first
    /// while it is open.
    /// </summary>
    public required BackButtonNavigationElement PrizePanel { get; init; }
    public required GUITextFadeOut Notice { get; init; }

    /// <summary>Each tab's root inside the menu panel (shown only while its tab is open).</summary>
    public required IReadOnlyDictionary<CharacterMenu.Tab, RectTransform> TabAreas { get; init; }
}

/// <summary>Builds the character menu and its map views in the world scene: the HUD's menu button and minimap, the menu's tabs and the free prize.</summary>
public static class CharacterMenuAssembly
{
    /// <summary>The menu panel's size on the 1920×1080 reference canvas.</summary>
    public static readonly Vector2 PanelSize = V(1660, 920);

    /// <summary>Size of a tab's area inside the panel.</summary>
    public static readonly Vector2 TabAreaSize = V(PanelSize.X - 64, PanelSize.Y - 260);

    /// <summary>
    /// Call after the HUD exists. <paramref name="player"/> and <paramref name="world"/> may be null (a test without
    /// a world): the map camera then looks at a default square. Tab contents come from <see cref="CharacterMenuTabs"/>,
    /// or from <paramref name="builders"/> for the tabs it names.
    /// </summary>
    public static CharacterMenuParts Create(HudParts hud, GameState? game, PlayerParts? player = null, WorldContext? world = null,
        IReadOnlyDictionary<CharacterMenu.Tab, CharacterMenuTabBuilder>? builders = null)
    {
        // These three hooks are static and outlive this menu. The ??= keeps a provider that was
        // set earlier, so a caller can put its own pictures in before calling Create.
        UpgradeElement.SpriteFor ??= MenuIcons.Upgrade;
        AchievementInfo.SpriteFor ??= MenuIcons.Achievement;
        MapMarkerLayer.IconFor ??= MenuIcons.Marker;

        // With worldPositionStays false the new object takes its place relative to the HUD's root
        // instead of keeping its old world position.
        var root = new GameObject("CharacterMenu");
        root.Transform.SetParent(hud.Root.Transform, worldPositionStays: false);
        // Made before the tabs and the minimap because both are given this camera, and the map
        // images are collected on the picture further down.
        var (mapCamera, picture) = CreateMapCamera(root.Transform, world);

        var canvas = Modal("CharacterMenuScreen", root.Transform, 25);
        var card = Card("Panel", canvas.Transform, PanelSize);
        card.RectTransform.AnchoredPosition = V(0, -10);

        var menu = root.AddComponent<CharacterMenu>();
        menu.time = hud.Time;
        menu.menuBack = canvas.GameObject;
        menu.menuCard = card.RectTransform;
        var navigation = root.AddComponent<NavigationController>();

        var notice = BuildNotice(canvas.Transform, root);
        var buttons = BuildTabButtons(card.Transform, menu);
        var (coins, food) = BuildCounters(card.Transform);
        menu.coinsText = coins;
        menu.foodText = food;
        var close = IconButton(card.Transform, "Close", HudIcons.Close, 68, UiTheme.Ember, UiTheme.EmberDeep);
        // The button's centre lies 16 units outside the card's top right corner, so it overlaps
        // the corner and leaves the counters' row free.
        Place(close.RectTransform, V(1, 1), V(16, 16), V(0.5f, 0.5f));
        menu.closeButton = close;

        // The areas hang 132 units below the card's top edge, under the 84-unit tab buttons that
        // end at 110. They are 660 high, so 920 - 132 - 660 leaves 128 units at the foot, where
        // the prize strip takes 26 to 122.
        var tabsRoot = UiFactory.Rect("Tabs", card.Transform, TabAreaSize);
        Place(tabsRoot, V(0.5f, 1), V(0, -132), V(0.5f, 1));
        var areas = new Dictionary<CharacterMenu.Tab, RectTransform>();
        // Walks the enum itself, so a new tab value gets an area here without further change.
        // BuildTabButtons has its own list and needs a new entry by hand.
        foreach (var tab in Enum.GetValues<CharacterMenu.Tab>())
        {
            // Centred at the full size (not stretched), so a tab's builder can read its size from SizeDelta.
            var area = UiFactory.Rect("Tab " + tab, tabsRoot, TabAreaSize);
            areas[tab] = area;
        }

        // The offset is three steps of button width plus a 14-unit gap, so another button at the
        // slot's right end needs a larger factor.
        var openButton = IconButton(hud.TopBar, "CharacterMenuButton", MenuIcons.Menu, 84);
        // Left of the look, photo and camera buttons, which hold the slot's right end.
        Place(openButton.RectTransform, V(1, 0.5f), V(-3 * (PhotoAssembly.ButtonSize + 14f), 0), V(1, 0.5f));
        // The arrow keys steer the dragon in play: they must not wander onto this button.
        openButton.Navigation = NavigationMode.None;
        menu.openButton = openButton;
        // The HUD made both level-up marks. They move onto the menu's buttons here, and the menu
        // gets references to them, so from now on their place follows those buttons.
        Reparent(hud.LevelUpMark, openButton.RectTransform, V(-4, -4));
        Reparent(hud.LevelUpMarkTab, buttons[CharacterMenu.Tab.Family].RectTransform, V(-6, -6));
        menu.levelUpMark = hud.LevelUpMark;
        // Has to be set before the tab builders run: BuildFamilyTab copies this reference from the
        // menu, and would copy whatever the field held before.
        menu.levelUpTabIcon = hud.LevelUpMarkTab;

        var slotBase = new CharacterMenuTabSlot
        {
            Tab = CharacterMenu.Tab.Map, Area = areas[CharacterMenu.Tab.Map], Host = root, Menu = menu, Time = hud.Time, Game = game,
            Notice = notice, MapCamera = mapCamera, Player = player, World = world,
        };
        // The base slot holds what all tabs share. The record copy replaces just the tab and its
        // area, so the Map values given above are placeholders that each pass overwrites.
        foreach (var tab in Enum.GetValues<CharacterMenu.Tab>())
        {
            var slot = slotBase with { Tab = tab, Area = areas[tab] };
            // A builder given by the caller wins for its tab, and tabs it does not name fall back
            // to the default one. With a dictionary that holds just Family, the other tabs are
            // still built as usual.
            var builder = builders is not null && builders.TryGetValue(tab, out var given) ? given : CharacterMenuTabs.Builder(tab);
            menu.SetTab(tab, builder(slot));
        }

        // The default builders have already added these controllers to the root, so the lookup
        // returns the wired ones. A caller's own builder may add none, and then a bare component
        // stands in so the wiring below has something to hold. Moving these lines above the loop
        // would create second copies.
        var mapTab = root.GetComponent<MapController>() ?? root.AddComponent<MapController>();
        var upgrades = root.GetComponent<UpgradeController>() ?? root.AddComponent<UpgradeController>();
        var achievements = root.GetComponent<AchievementController>() ?? root.AddComponent<AchievementController>();
        achievements.hudMessage = hud.FastMessage;
        // Evaluated at each call, so the controller sees the menu's present state and not the
        // state at build time.
        achievements.menuShown = () => menu.IsOpen;
        // Placed at the top left corner because the level-up mark already holds the top right one
        // of this button. The achievement tab's button has no other mark, so the next one uses the
        // top right.
        achievements.newAchievementAlarm = Mark(openButton.RectTransform, "NewAchievementMark", V(4, -4), V(0, 1), UiTheme.Leaf, "★");
        achievements.newAchievementAlarm2 = Mark(buttons[CharacterMenu.Tab.Achievement].RectTransform, "NewAchievementTabMark", V(-6, -6), V(1, 1), UiTheme.Leaf, "★");
        // Adds the map tab's image to those that show the camera's picture. A replaced map tab may
        // have no content or no RawImage; the null it yields is filtered out, so the array holds
        // real images.
        picture.mapImages = picture.mapImages.Concat(new[] { mapTab.content?.GetComponent<RawImage>() }).Where(i => i is not null).ToArray()!;

        // The menu panel and the prize panel are two places of one stack: the prize replaces the panel, back returns.
        var menuElement = card.GameObject.AddComponent<NavigationElement>();
        menuElement.element = card.GameObject;
        menuElement.closeAllOtherWindows = true;
        menu.menuElement = menuElement;
        var (prize, prizePanel) = BuildPrize(card.Transform, canvas.Transform, root);
        // The result says whether the prize panel used up the back request. False leaves it to the
        // menu; true means the step back went from the prize to the panel and the menu should
        // stay.
        menu.BackRequested = () =>
        {
            if (!prizePanel.IsOpen)
            {
                return false;
            }

            prizePanel.Back();
            return true;
        };

        // Built after the map tab, whose image is already on the list, and followed by the same
        // append, so both maps show one shared picture.
        var minimap = BuildMinimap(hud.Canvas.Transform, root, mapCamera, player?.Info);
        picture.mapImages = picture.mapImages.Concat(new[] { minimap.content?.GetComponent<RawImage>() }).Where(i => i is not null).ToArray()!;
        // Without a player the maps still work as pictures: the map tab gets no transform to
        // follow and no player marker is made.
        if (player is not null)
        {
            mapTab.player = player.Carrier.Transform;
            MapObject.Attach(player.Carrier.Transform, MapMarkerKind.Player, player.Info, showsHeading: true);
        }

        root.AddComponent<FamilyMapMarkers>();
        if (world is not null)
        {
            // An empty object gives the home marker something to follow. It is parented first and
            // positioned after, because parenting with worldPositionStays false would reinterpret
            // a position set earlier as relative to the root.
            var home = new GameObject("HomeMapPoint");
            home.Transform.SetParent(root.Transform, worldPositionStays: false);
            home.Transform.Position = world.Home;
            MapObject.Attach(home.Transform, MapMarkerKind.Home);
        }

        // Hidden only now: the builders above look captions up among active children.
        foreach (var area in areas.Values)
        {
            area.GameObject.SetActive(false);
        }

        // Hides the screen with all its children. The open button and the minimap are under the
        // HUD, so they stay visible.
        canvas.GameObject.SetActive(false);
        return new CharacterMenuParts
        {
            Root = root, Canvas = canvas, Menu = menu, OpenButton = openButton, Map = mapTab, Minimap = minimap, Picture = picture,
            MapCamera = mapCamera, Upgrades = upgrades, UpgradeReward = (RewardVideoButton)upgrades.reward!, Achievements = achievements,
            Prize = prize, PrizePanel = prizePanel, Notice = notice, TabAreas = areas,
        };
    }

    /// <summary>The top-down map camera over the world's land, disabled (it draws only when a picture is taken).</summary>
    public static (Camera, HiResScreenShot) CreateMapCamera(Transform parent, WorldContext? world)
    {
        // The default without a world is a square reaching 512 units each way from the origin,
        // 1024 a side.
        var centre = Vector3.Zero;
        float extent = 512f;
        if (world is not null)
        {
            var field = world.Terrain.Field;
            // N samples in a row span N - 1 cells, so 257 samples at a cell size of 4 cover 1024
            // units, not 1028.
            float sizeX = (field.SamplesX - 1) * field.CellSize, sizeZ = (field.SamplesZ - 1) * field.CellSize;
            // The field's origin is a 2D point whose Y is the world's Z. Adding half of each side
            // turns this corner into the middle of the land.
            centre = new Vector3(field.Origin.X + sizeX * 0.5f, 0, field.Origin.Y + sizeZ * 0.5f);
            // Half of the longer side, so land that is not square still fits and has spare room
            // along its shorter side.
            extent = MathF.Max(sizeX, sizeZ) * 0.5f;
        }

        // High and narrow: nearly a plan view, and every frustum test of the renderer works as for any camera.
        const float height = 2400f;
        var go = new GameObject("MapCamera");
        go.Transform.SetParent(parent, worldPositionStays: false);
        // Straight above the land's middle; the rotation by 90 degrees about X then turns the view
        // down.
        go.Transform.Position = centre + new Vector3(0, height, 0);
        go.Transform.Rotation = MathX.Euler(90, 0, 0);
        var camera = go.AddComponent<Camera>();
        // Half the angle is the arctangent of half-span over height, with 4 percent added as a
        // margin round the land. For an extent of 512 that is atan(532.48 / 2400), about 12.5
        // degrees, so the field of view is about 25. Height and angle belong together: change the
        // constant and the framing stays the same.
        camera.FieldOfView = 2f * MathF.Atan(extent * 1.04f / height) * MathX.Rad2Deg;
        // The clip range of 1200 to 3000 below the camera covers world heights from 1200 down to
        // -600. Land outside that band would be missing from the picture.
        camera.NearClip = height * 0.5f;
        camera.FarClip = height + 600f;
        camera.ClearToSky = false;
        // The same colour stands behind the minimap and the map tab, so the border round the land
        // blends into the panels. Change all three together.
        camera.BackgroundColor = Color.FromHex("#2b6491");
        camera.Depth = -10;
        // The 16:9 shape matches MinimapImageSize and MapImageSize, which scale 1920 by 1080 by
        // 1.2 and 1.5. Another ratio here would stretch the land on both maps.
        camera.TargetTexture = new RenderTexture(1920, 1080) { Name = "World map", DepthOnlyWhileDrawing = true, SubmitEvery = HiResScreenShot.SubmitEvery };
        camera.Enabled = false;
        var picture = go.AddComponent<HiResScreenShot>();
        picture.targetCamera = camera;
        // The layers to leave out are joined bit by bit and then inverted, so the mask keeps every
        // other layer. Creatures, people, pickups and markers move or vanish, and a still picture
        // would keep showing them where they were.
        picture.renderScreenshotMask = ~((1 << GameLayers.Animal) | (1 << GameLayers.Ally) | (1 << GameLayers.Creature) | (1 << GameLayers.Human)
            | (1 << GameLayers.Pickup) | (1 << GameLayers.MapMarker));
        return (camera, picture);
    }

    /// <summary>
    /// Builds the message line at the foot of the menu's screen. The fade component goes on the
    /// root and just points at the line, because the line starts inactive and a script on it would
    /// be inactive too.
    /// </summary>
    private static GUITextFadeOut BuildNotice(Transform canvas, GameObject root)
    {
        var line = UiFactory.Rect("Notice", canvas, V(1000, 64));
        Place(line, V(0.5f, 0), V(0, 26), V(0.5f, 0));
        var plate = line.GameObject.AddComponent<Image>();
        plate.Color = new Color(0.12f, 0.07f, 0.04f, 0.78f);
        plate.CornerRadius = 32;
        plate.RaycastTarget = false;
        var text = Value(line, "Text", V(960, 56), 34, TextAnchor.MiddleCenter, Cream, wrap: true);
        // Insets of 20 and 4 in the 1000 by 64 plate give 960 by 56, the size asked for above; the
        // stretch makes the text follow the plate if that is resized.
        text.RectTransform.Stretch(20, 4, 20, 4);
        var fade = root.AddComponent<GUITextFadeOut>();
        fade.textUI = text;
        fade.objectToFade = line.GameObject;
        line.GameObject.SetActive(false);
        return fade;
    }

    /// <summary>
    /// Makes the row of tab buttons, hands each to its field on the menu and returns them by tab so
    /// Create can hang marks on them. The array order is the order on screen. A new tab needs an
    /// entry here and a field assignment below.
    /// </summary>
    private static Dictionary<CharacterMenu.Tab, Button> BuildTabButtons(Transform card, CharacterMenu menu)
    {
        var tabs = new (CharacterMenu.Tab Tab, string Key, Sprite Icon)[]
        {
            (CharacterMenu.Tab.Map, "map", MenuIcons.MapTab),
            (CharacterMenu.Tab.Family, "family", MenuIcons.FamilyTab),
            (CharacterMenu.Tab.Customization, "customization", MenuIcons.CustomizationTab),
            (CharacterMenu.Tab.Upgrade, "upgrades", MenuIcons.UpgradeTab),
            (CharacterMenu.Tab.Achievement, "achievements", MenuIcons.Trophy),
        };
        var result = new Dictionary<CharacterMenu.Tab, Button>();
        const float width = 232, gap = 12;
        for (int i = 0; i < tabs.Length; i++)
        {
            var (tab, key, icon) = tabs[i];
            var button = Button(card, key, V(width, 84), ButtonStyle.Quiet);
            // Each step is 232 + 12 = 244 units, so the buttons start at 32, 276, 520, 764 and
            // 1008. The last ends at 1240, just 12 short of the coin counter at 1252; a sixth tab
            // or wider buttons would run into it.
            Place(button.RectTransform, V(0, 1), V(32 + i * (width + gap), -26), V(0, 1));
            // The picture above the word, so the longest names keep the whole width.
            if (button.GetComponentInChildren<Text>() is { } caption)
            {
                // The button is 84 high: 42 off the top and 2 off the bottom leave 40 for the
                // word. The 36-unit picture placed 6 below the top fills that upper part exactly.
                caption.RectTransform.Stretch(10, 2, 10, 42);
                caption.BestFitMaxSize = 26;
                caption.FontSize = 26;
            }

            var picture = Icon(button.Transform, icon, 36, UiTheme.Ink);
            Place(picture.RectTransform, V(0.5f, 1), V(0, -6), V(0.5f, 1));
            // The button changes its caption's colour with its state, and this script copies that
            // colour to the icon so the two agree.
            picture.GameObject.AddComponent<TabIconTint>().button = button;
            result[tab] = button;
        }

        menu.mapButton = result[CharacterMenu.Tab.Map];
        menu.familyButton = result[CharacterMenu.Tab.Family];
        menu.customizationButton = result[CharacterMenu.Tab.Customization];
        menu.upgradeButton = result[CharacterMenu.Tab.Upgrade];
        menu.achievementButton = result[CharacterMenu.Tab.Achievement];
        return result;
    }

    /// <summary>
    /// Makes the two pills at the card's top right and returns their number texts, which the menu
    /// then writes to.
    /// </summary>
    private static (Text Coins, Text Food) BuildCounters(Transform card)
    {
        // The offset is the pill's right edge measured from the card's right edge. Food at -46 is
        // 176 wide and starts at -222, so Coins at -232 leaves a gap of 10.
        Text Counter(string name, Sprite icon, float x)
        {
            var pill = UiFactory.Panel(name, card, V(176, 64), UiTheme.Light, 32, shadow: false);
            pill.OutlineWidth = 2;
            pill.OutlineColor = UiTheme.PaperEdge;
            pill.RaycastTarget = false;
            Place(pill.RectTransform, V(1, 1), V(x, -36), V(1, 1));
            var picture = Icon(pill.Transform, icon, 50);
            Place(picture.RectTransform, V(0, 0.5f), V(8, 0), V(0, 0.5f));
            var value = Value(pill.Transform, "Value", V(108, 52), 36, TextAnchor.MiddleRight, UiTheme.Ink, font: NumberFont);
            Place(value.RectTransform, V(1, 0.5f), V(-14, 0), V(1, 0.5f));
            value.Value = "0";
            return value;
        }

        return (Counter("Coins", HudIcons.Coin, -232), Counter("Food", HudIcons.Meat, -46));
    }

    /// <summary>
    /// Moves an existing mark to a button's top right corner, centred on the offset. The cast
    /// requires the mark to be a UI object and throws for a plain transform.
    /// </summary>
    private static void Reparent(GameObject mark, RectTransform onto, Vector2 at)
    {
        mark.Transform.SetParent(onto, worldPositionStays: false);
        Place((RectTransform)mark.Transform, V(1, 1), at, V(0.5f, 0.5f));
    }

    /// <summary>
    /// Makes a round badge on a button and returns it hidden; whoever holds the reference switches
    /// it on. Raycasts are off on the disc so it does not take clicks from the button beneath.
    /// </summary>
    private static GameObject Mark(RectTransform onto, string name, Vector2 at, Vector2 anchor, Color color, string glyph)
    {
        var mark = UiFactory.Rect(name, onto, V(34, 34));
        Place(mark, anchor, at, V(0.5f, 0.5f));
        var dot = mark.GameObject.AddComponent<Image>();
        dot.Sprite = UiTheme.Disc;
        dot.Color = color;
        dot.RaycastTarget = false;
        var star = Icon(mark, UiTheme.Star, 24, UiTheme.Light);
        star.GameObject.Name = glyph.Length > 0 ? "Star" : "Dot";
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    /// <summary>
    /// Puts the prize into the menu's navigation. The strip belongs to the card, but the reward
    /// card is the card's sibling under the canvas: opening it closes the menu card, and as a child
    /// it would disappear with it.
    /// </summary>
    private static (FreePrizeManager, BackButtonNavigationElement) BuildPrize(Transform card, Transform canvas, GameObject root)
    {
        var (manager, strip, reward, ok) = BuildPrizeWidgets(card, canvas, root);
        Place(strip, V(0.5f, 0), V(0, 26), V(0.5f, 0));
        var panel = reward.GameObject.AddComponent<BackButtonNavigationElement>();
        panel.element = reward.GameObject;
        panel.closeAllOtherWindows = true;
        // The ok button leads back through the navigation stack, which brings the menu panel up
        // again.
        panel.backButton = ok;
        // Opening comes before Select, so the button is already active when it takes the keyboard
        // or pad focus. The IsOpen check covers a hide that arrives after ok has closed the panel:
        // a second Back would leave one more place than intended.
        manager.ShowPanel = shown =>
        {
            if (shown)
            {
                panel.Open();
                ok.Select();
            }
            else if (panel.IsOpen)
            {
                panel.Back();
            }
        };
        return (manager, panel);
    }

    /// <summary>
    /// The main menu's free prize: the same strip at the foot of the screen and its card over a dimmed backdrop.
    /// Both share the wall-clock hour with the character menu's.
    /// </summary>
    public static FreePrizeManager CreateMenuPrize(MenuParts menu)
    {
        var screen = Modal("PrizeScreen", menu.Root.Transform, 5);
        // The strip goes on the menu's own canvas and the reward card on the modal screen, so the
        // strip stays visible when that screen is hidden.
        var (manager, strip, reward, ok) = BuildPrizeWidgets(menu.Canvas.Transform, screen.Transform, menu.Root);
        Place(strip, V(0.5f, 0), V(0, 40), V(0.5f, 0));
        reward.GameObject.SetActive(false);
        screen.GameObject.SetActive(false);
        // There is no navigation stack here, so ok is given to the manager as its close button,
        // where the character menu uses a navigation element's back button.
        manager.closePrizeMenuButton = ok;
        // Backdrop and card have separate active flags and are switched together; both must be on
        // before ok can take the selection.
        manager.ShowPanel = shown =>
        {
            screen.GameObject.SetActive(shown);
            reward.GameObject.SetActive(shown);
            if (shown)
            {
                ok.Select();
            }
        };
        return manager;
    }

    /// <summary>The prize strip (gift gauge, countdown, collect) and the reward card that counts the coins up.</summary>
    private static (FreePrizeManager Manager, RectTransform Strip, Image Card, Button Ok) BuildPrizeWidgets(Transform stripParent, Transform cardParent, GameObject root)
    {
        // Shared by the character menu and the main menu. It leaves the strip's position and the
        // way the card is shown to the caller, which is why it returns the pieces along with the
        // manager. The caller must set ShowPanel.
        var strip = UiFactory.Panel("FreePrize", stripParent, V(760, 96), UiTheme.Light, 48, shadow: false);
        strip.OutlineWidth = 2;
        strip.OutlineColor = UiTheme.PaperEdge;
        strip.RaycastTarget = false;
        var ring = UiFactory.Rect("Gauge", strip.Transform, V(84, 84));
        Place(ring, V(0, 0.5f), V(8, 0), V(0, 0.5f));
        var track = ring.GameObject.AddComponent<Image>();
        track.Sprite = UiTheme.Disc;
        track.Color = UiTheme.Track;
        track.RaycastTarget = false;
        // The fill is a radial disc over the equally large track, so the part not yet filled shows
        // the track's colour. The gift comes later in the ring and is drawn over both.
        var gauge = RectTransform.Create("Fill", ring).GameObject.AddComponent<Image>();
        gauge.RectTransform.Stretch();
        gauge.Sprite = UiTheme.Disc;
        gauge.Color = UiTheme.Leaf;
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.RaycastTarget = false;
        var gift = Icon(ring, MenuIcons.Gift, 58);
        gift.Type = ImageType.Simple;
        var title = Label(strip.Transform, "freePrize", V(250, 40), 30, TextAnchor.MiddleLeft, UiTheme.Ink);
        Place(title.RectTransform, V(0, 0.5f), V(108, 18), V(0, 0.5f));
        var waitLabel = Value(strip.Transform, "Wait", V(190, 34), 24, TextAnchor.MiddleLeft, UiTheme.InkSoft);
        // The label takes 108 to 298 and the countdown 304 to 414, while the collect button starts
        // at 760 - 14 - 250 = 496. A wider label has to move the countdown as well.
        Place(waitLabel.RectTransform, V(0, 0.5f), V(108, -20), V(0, 0.5f));
        var countdown = Value(strip.Transform, "Countdown", V(110, 36), 30, TextAnchor.MiddleLeft, UiTheme.AmberDeep, font: NumberFont);
        Place(countdown.RectTransform, V(0, 0.5f), V(304, -20), V(0, 0.5f));
        var collect = Button(strip.Transform, "collect", V(250, 72), ButtonStyle.Secondary);
        Place(collect.RectTransform, V(1, 0.5f), V(-14, 0), V(1, 0.5f));

        var reward = Card("PrizePanel", cardParent, V(720, 520));
        Ribbon(reward.Transform, "freePrize", 520, UiTheme.Leaf, Color.FromHex("#4f8a2f"));
        var bigGift = Icon(reward.Transform, MenuIcons.Gift, 150);
        Place(bigGift.RectTransform, V(0.5f, 1), V(0, -84), V(0.5f, 1));
        var prizeText = Value(reward.Transform, "Prize", V(400, 80), 64, TextAnchor.MiddleCenter, UiTheme.Leaf, font: NumberFont);
        Place(prizeText.RectTransform, V(0.5f, 1), V(0, -240), V(0.5f, 1));
        var line = UiFactory.Panel("Coins", reward.Transform, V(360, 70), UiTheme.Light, 35, shadow: false);
        line.OutlineWidth = 2;
        line.OutlineColor = UiTheme.PaperEdge;
        line.RaycastTarget = false;
        Place(line.RectTransform, V(0.5f, 1), V(0, -330), V(0.5f, 1));
        var coin = Icon(line.Transform, HudIcons.Coin, 56);
        Place(coin.RectTransform, V(0, 0.5f), V(10, 0), V(0, 0.5f));
        var textCoins = Value(line.Transform, "Value", V(250, 56), 44, TextAnchor.MiddleCenter, UiTheme.Ink, font: NumberFont);
        // Shifted 24 to the right of centre to clear the coin: the text spans 79 to 329 in the
        // 360-unit line, and the coin ends at 66.
        Place(textCoins.RectTransform, V(0.5f, 0.5f), V(24, 0));
        var ok = Button(reward.Transform, "ok", V(280, 80));
        Place(ok.RectTransform, V(0.5f, 0), V(0, 34), V(0.5f, 0));
        // Hidden after its captions are made, as the caption lookup works on active children.
        reward.GameObject.SetActive(false);

        var manager = root.AddComponent<FreePrizeManager>();
        manager.imageBackground = gauge;
        manager.timeRewardText = countdown;
        manager.waitText = waitLabel;
        manager.rewardObject = reward.GameObject;
        manager.getRewardButton = collect;
        manager.prizeText = prizeText;
        manager.textCoins = textCoins;
        return (manager, strip.RectTransform, reward, ok);
    }

    /// <summary>
    /// Builds the window in the HUD, while the Minimap component goes on the menu's root. A null
    /// player is passed on as it is, for a scene without one.
    /// </summary>
    private static Minimap BuildMinimap(Transform hudCanvas, GameObject root, Camera mapCamera, AnimalControllerComponentInfo? player)
    {
        var frame = UiFactory.Rect("Minimap", hudCanvas, V(320, 320));
        // Below the top bar's coin and food counters.
        Place(frame, V(1, 1), V(-28, -204), V(1, 1));
        var back = frame.GameObject.AddComponent<Image>();
        back.Color = new Color(0.16f, 0.1f, 0.07f, 0.72f);
        back.CornerRadius = 28;
        back.OutlineWidth = 4;
        back.OutlineColor = new Color(1, 0.93f, 0.8f, 0.85f);
        back.RaycastTarget = false;

        var view = RectTransform.Create("View", frame);
        view.Stretch(10, 10, 10, 10);
        var viewBack = view.GameObject.AddComponent<Image>();
        viewBack.Color = Color.FromHex("#2b6491");
        viewBack.CornerRadius = 20;
        viewBack.RaycastTarget = false;
        // The picture is 2304 by 1296 and the view 300 by 300, so the mask is what keeps the rest
        // of the map from covering the HUD.
        view.GameObject.AddComponent<RectMask>();
        var radar = UiFactory.Rect("Radar", view, V(300, 300));
        radar.Stretch();
        var content = UiFactory.Rect("Map", radar, MinimapImageSize);
        // Anchors and pivot at the top left make the picture's position an offset from the view's
        // top left corner. The map tab uses the same layout, so both place their content by one
        // convention.
        content.AnchorMin = V(0, 1);
        content.AnchorMax = V(0, 1);
        content.Pivot = V(0, 1);
        var image = content.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        // A child of the picture, stretched to its size, so markers move along with the map when
        // it slides.
        var markers = RectTransform.Create("Markers", content);
        markers.Stretch();
        // A child of the view and not of the picture, so sliding the map does not carry the arrow
        // along.
        var arrow = Icon(view, MenuIcons.PlayerArrow, 40, MenuIcons.Marker(MapMarkerKind.Player).Color, "PlayerArrow");

        // Hangs on the frame, outside the masked view. It can overlap the frame's corner without
        // being cut, and it stays on screen if the view is switched off.
        var toggle = IconButton(frame, "ExpandShrink", MenuIcons.Minus, 52);
        Place(toggle.RectTransform, V(0, 1), V(-10, 10), V(0, 1));
        toggle.Navigation = NavigationMode.None;
        // Relies on IconButton naming its picture "Icon". If that name changes, Find returns null
        // and building the minimap throws.
        var shrink = toggle.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        var expand = Icon(toggle.Transform, MenuIcons.MapTab, 30, UiTheme.Light, "ExpandIcon");

        var minimap = root.AddComponent<Minimap>();
        minimap.player = player;
        minimap.renderCamera = mapCamera;
        minimap.content = content;
        minimap.skrollView = view;
        minimap.radarMap = radar;
        minimap.playerArrow = arrow.RectTransform;
        minimap.markerLayer = markers;
        minimap.expandShrinkWindowButton = toggle;
        minimap.expandImage = expand;
        minimap.shrinkImage = shrink;
        minimap.background = back;
        minimap.mapGameObj = view.GameObject;
        return minimap;
    }

    /// <summary>The minimap's picture size: about 280 m of land across its window.</summary>
    public static readonly Vector2 MinimapImageSize = V(1920 * 1.2f, 1080 * 1.2f);

    /// <summary>The map tab's picture size: the whole world, larger than the tab, dragged around.</summary>
    public static readonly Vector2 MapImageSize = V(1920 * 1.5f, 1080 * 1.5f);

    /// <summary>The default map tab: the picture in a scroll view with the markers over it.</summary>
    internal static ICharacterMenuTab BuildMapTab(CharacterMenuTabSlot slot)
    {
        var viewport = RectTransform.Create("MapView", slot.Area);
        viewport.Stretch();
        var sea = viewport.GameObject.AddComponent<Image>();
        sea.Color = Color.FromHex("#2b6491");
        sea.CornerRadius = 18;
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        // At 2880 by 1620 in an area of 1596 by 660, the map can be dragged by up to 1284 units
        // across and 960 down.
        var content = UiFactory.Rect("Map", viewport, MapImageSize);
        content.AnchorMin = V(0, 1);
        content.AnchorMax = V(0, 1);
        content.Pivot = V(0, 1);
        // Create looks for this component on the content to register it with the camera's picture;
        // without it the map tab would stay blank.
        content.GameObject.AddComponent<RawImage>();
        scroll.Content = content;
        // The map stops where the drag ends and does not glide on.
        scroll.Inertia = false;
        var markers = RectTransform.Create("Markers", content);
        markers.Stretch();

        // Added to the host, not to the area, so it stays active while the tab is closed and
        // Create can find it on the root.
        var map = slot.Host.AddComponent<MapController>();
        map.renderCamera = slot.MapCamera;
        // The camera and its picture component share one object, as CreateMapCamera builds them.
        map.picture = slot.MapCamera.GetComponent<HiResScreenShot>();
        map.mapView = slot.Area.GameObject;
        map.content = content;
        map.skrollView = viewport;
        map.scroll = scroll;
        map.markerLayer = markers;

        // The world's hour in the map's top right corner, over the picture.
        var badge = UiFactory.Panel("Hour", slot.Area, V(250, 56), UiTheme.Light.WithAlpha(0.9f), 16, shadow: false);
        Place(badge.RectTransform, V(1, 1), V(-14, -14), V(1, 1));
        badge.RaycastTarget = false;
        var hourLabel = Value(badge.Transform, "Label", V(130, 44), 26, TextAnchor.MiddleLeft, UiTheme.Ink);
        Place(hourLabel.RectTransform, V(0, 0.5f), V(14, 0), V(0, 0.5f));
        var hourValue = Value(badge.Transform, "Value", V(96, 44), 28, TextAnchor.MiddleRight, UiTheme.Ink);
        Place(hourValue.RectTransform, V(1, 0.5f), V(-14, 0), V(1, 0.5f));
        // Sits on the tab's area, which is inactive while the tab is closed.
        var clock = slot.Area.GameObject.AddComponent<MapHour>();
        clock.badge = badge.GameObject;
        clock.label = hourLabel;
        clock.hour = hourValue;
        return map;
    }

    internal static ICharacterMenuTab BuildUpgradeTab(CharacterMenuTabSlot slot)
    {
        // The list gives up 110 of the area's 660 units, leaving 550. The reward button below
        // fills 4 to 88 from the bottom, so 22 units remain between them.
        var list = UiFactory.ScrollView("Upgrades", slot.Area, V(TabAreaSize.X, TabAreaSize.Y - 110), out var rows, spacing: 10, padding: 12);
        Place(list.RectTransform(), V(0.5f, 1), V(0, 0), V(0.5f, 1));
        list.RectTransform().GetComponent<Image>()!.Color = UiTheme.PaperDeep.WithAlpha(0.6f);
        list.GameObject.AddComponent<KeepSelectedInView>().scroll = list;

        var rewardButton = Button(slot.Area, "rewardVideo", V(360, 84), ButtonStyle.Secondary);
        Place(rewardButton.RectTransform, V(1, 0), V(-8, 4), V(1, 0));
        var rewardLabel = Value(slot.Area, "RewardLabel", V(760, 40), 28, TextAnchor.MiddleRight, UiTheme.Ink);
        Place(rewardLabel.RectTransform, V(1, 0), V(-384, 48), V(1, 0));
        var unavailable = Label(slot.Area, "videoUnavailable", V(760, 34), 24, TextAnchor.MiddleRight, UiTheme.InkSoft);
        Place(unavailable.RectTransform, V(1, 0), V(-384, 10), V(1, 0));
        var reward = AdAssembly.MakeRewardButton(rewardButton, rewardLabel);
        // The line and the button are siblings, so the script needs the button handed to it to
        // know when to show the text.
        unavailable.GameObject.AddComponent<RewardAvailability>().button = rewardButton;

        var controller = slot.Host.AddComponent<UpgradeController>();
        controller.upgradePanelObject = slot.Area.GameObject;
        controller.upgradeRect = slot.Area;
        controller.container = rows;
        controller.upgradeRowTemplate = UpgradeRowTemplate;
        // Create later casts this reference to RewardVideoButton for the parts it returns, so it
        // has to be of that type.
        controller.reward = reward;
        controller.time = slot.Time;
        controller.message = slot.Notice;
        return controller;
    }

    internal static ICharacterMenuTab BuildAchievementTab(CharacterMenuTabSlot slot)
    {
        // This tab has no row of buttons below, so the list fills the area. The controller gets
        // the entry template and makes its rows from that.
        var list = UiFactory.ScrollView("Achievements", slot.Area, TabAreaSize, out var entries, spacing: 10, padding: 12);
        list.RectTransform().Stretch();
        list.RectTransform().GetComponent<Image>()!.Color = UiTheme.PaperDeep.WithAlpha(0.6f);
        list.GameObject.AddComponent<KeepSelectedInView>().scroll = list;
        var controller = slot.Host.AddComponent<AchievementController>();
        controller.achievementGameobject = slot.Area.GameObject;
        controller.rectAchievement = slot.Area;
        controller.container = entries;
        controller.achievementElementPrefab = AchievementEntryTemplate;
        controller.message = slot.Notice;
        return controller;
    }

    /// <summary>The player's own record as lines of label and value; what the family and customization tabs show by default.</summary>
    internal static ICharacterMenuTab BuildRecordTab(CharacterMenuTabSlot slot, IReadOnlyList<(string Key, Func<string> Read)> lines)
    {
        // The card grows by 70 per line on a base of 120. Three lines give 330: they start 60, 130
        // and 200 below the top, and the last, 56 high, ends at 256.
        var card = UiFactory.Panel("Record", slot.Area, V(980, 120 + lines.Count * 70), UiTheme.Light, 24, shadow: false);
        card.OutlineWidth = 2;
        card.OutlineColor = UiTheme.PaperEdge;
        card.RaycastTarget = false;
        Place(card.RectTransform, V(0.5f, 0.5f), V(120, 0));
        var portrait = Icon(slot.Area, HudIcons.Dragon, 300, UiTheme.AmberDeep);
        // The portrait spans -710 to -410 from the centre and the card -370 to 610, so 40 units
        // lie between them.
        Place(portrait.RectTransform, V(0.5f, 0.5f), V(-560, 0));
        var tab = slot.Host.AddComponent<PlayerRecordTab>();
        tab.panel = slot.Area.GameObject;
        for (int i = 0; i < lines.Count; i++)
        {
            var (key, read) = lines[i];
            float y = -60 - i * 70;
            var label = Label(card.Transform, key, V(420, 56), 32, TextAnchor.MiddleLeft, UiTheme.InkSoft);
            Place(label.RectTransform, V(0, 1), V(48, y), V(0, 1));
            var value = Value(card.Transform, "Value " + key, V(460, 56), 36, TextAnchor.MiddleRight, UiTheme.Ink);
            Place(value.RectTransform, V(1, 1), V(-48, y), V(1, 1));
            // Hands over the reader and not a finished string, so the tab can ask for the current
            // value whenever it refreshes.
            tab.AddLine(value, read);
        }

        return tab;
    }

    /// <summary>The family tab: the player's family with its actions; members sent home stand round the home.</summary>
    internal static ICharacterMenuTab BuildFamilyTab(CharacterMenuTabSlot slot)
    {
        // Without a world the places are laid out round the origin, so the tab can still be built.
        var spots = FamilyTabAssembly.SpotsAround(slot.World?.Home ?? Vector3.Zero);
        var tab = FamilyTabAssembly.Build(slot.Area, slot.Host, slot.Notice, spots);
        tab.levelUpMark = slot.Menu.levelUpTabIcon;
        return tab;
    }

    /// <summary>
    /// Culture-free text: 1250 is "1250" on any system, with no group separator and no local minus
    /// sign.
    /// </summary>
    internal static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Looked up anew on each read, so a changed record is picked up. It is null as long as the
    /// game data or its skill data is missing, and callers have to handle that.
    /// </summary>
    internal static SkillData.CharacterSkills? PlayerRecord => GameData.Instance?.skillData?.GetPlayerStats();

    /// <summary>
    /// Templates are static and shared by all menus built in the process. Each is made on first
    /// request and kept, so a change to a template object would show in later rows too.
    /// </summary>
    private static Prefab? upgradeRow;
    private static Prefab? pip;
    private static Prefab? achievementEntry;

    public static Prefab UpgradeRowTemplate => upgradeRow ??= new Prefab("UpgradeRow", BuildUpgradeRow);

    public static Prefab AchievementEntryTemplate => achievementEntry ??= new Prefab("AchievementEntry", BuildAchievementEntry);

    /// <summary>
    /// One step of an upgrade's level: a disc for the empty step with a smaller one, "Enabled", on
    /// top. The inset of 3 leaves a 20-unit fill inside a 26-unit ring, and the fill starts off.
    /// </summary>
    private static Prefab PipTemplate => pip ??= new Prefab("Pip", () =>
    {
        var rt = RectTransform.Create("Pip");
        rt.SizeDelta = V(26, 26);
        // The row's layout group controls its children's sizes, so the pip must state its own;
        // SizeDelta alone would not hold there.
        AddLayoutSize(rt, 26, 26);
        var track = rt.GameObject.AddComponent<Image>();
        track.Sprite = UiTheme.Disc;
        track.Color = UiTheme.Track;
        track.RaycastTarget = false;
        var on = RectTransform.Create("Enabled", rt);
        on.Stretch(3, 3, 3, 3);
        var fill = on.GameObject.AddComponent<Image>();
        fill.Sprite = UiTheme.Disc;
        fill.Color = UiTheme.Amber;
        fill.RaycastTarget = false;
        on.GameObject.SetActive(false);
        return rt.GameObject;
    });

    /// <summary>A row of the upgrade and achievement lists: a light card with a round badge at its left for the icon.</summary>
    private static (RectTransform Row, RectTransform Badge) ListRow(string name)
    {
        var rt = RectTransform.Create(name);
        rt.SizeDelta = V(1540, 98);
        var element = rt.GameObject.AddComponent<LayoutElement>();
        // Preferred and minimum height are equal, so a long list scrolls and does not squeeze its
        // rows.
        element.PreferredHeight = 98;
        element.MinHeight = 98;
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = UiTheme.Light;
        back.CornerRadius = 20;
        back.OutlineWidth = 2;
        back.OutlineColor = UiTheme.PaperEdge;
        back.RaycastTarget = false;

        var badge = UiFactory.Rect("Badge", rt, V(76, 76));
        // The badge ends at 14 + 76 = 90, and both row types start their texts at 108. Keep these
        // in step.
        Place(badge, V(0, 0.5f), V(14, 0), V(0, 0.5f));
        var disc = badge.GameObject.AddComponent<Image>();
        disc.Sprite = UiTheme.Disc;
        disc.Color = UiTheme.PaperDeep;
        disc.RaycastTarget = false;
        return (rt, badge);
    }

    /// <summary>
    /// Builds one upgrade row and fills the fields of its UpgradeElement. At the built width of
    /// 1540 the columns are texts from 108, pips 680 to 1010, price 1104 to 1294 and the buy button
    /// 1314 to 1524.
    /// </summary>
    private static GameObject BuildUpgradeRow()
    {
        var (rt, badge) = ListRow("UpgradeRow");
        var row = rt.GameObject.AddComponent<UpgradeElement>();
        row.avatar = Icon(badge, HudIcons.Heart, 56);
        row.nameText = Value(rt, "Name", V(520, 44), 32, TextAnchor.MiddleLeft, UiTheme.Ink);
        Place(row.nameText.RectTransform, V(0, 1), V(108, -8), V(0, 1));
        row.descriptionText = Value(rt, "Description", V(540, 40), 24, TextAnchor.MiddleLeft, UiTheme.InkSoft);
        Place(row.descriptionText.RectTransform, V(0, 0), V(108, 10), V(0, 0));

        var pips = UiFactory.Rect("Level", rt, V(330, 30));
        Place(pips, V(0, 0.5f), V(680, 12), V(0, 0.5f));
        var group = pips.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Ten pips take 10 * 26 + 9 * 6 = 314 of the 330 units; an eleventh would need 346 and no
        // longer fit.
        group.Spacing = 6;
        group.ChildAlignment = TextAnchor.MiddleLeft;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        row.indicatorContainer = pips;
        row.indicatorTemplate = PipTemplate;
        row.stateText = Value(rt, "State", V(330, 30), 22, TextAnchor.MiddleLeft, UiTheme.Ember);
        Place(row.stateText.RectTransform, V(0, 0.5f), V(680, -24), V(0, 0.5f));

        var price = UiFactory.Rect("Price", rt, V(190, 60));
        Place(price, V(1, 0.5f), V(-246, 0), V(1, 0.5f));
        var coin = Icon(price, HudIcons.Coin, 44);
        Place(coin.RectTransform, V(0, 0.5f), V(0, 0), V(0, 0.5f));
        row.priceText = Value(price, "Value", V(140, 52), 36, TextAnchor.MiddleRight, UiTheme.Ink, font: NumberFont);
        Place(row.priceText.RectTransform, V(1, 0.5f), V(0, 0), V(1, 0.5f));
        row.buyButton = Button(rt, "Buy", V(210, 72));
        Place(row.buyButton.RectTransform, V(1, 0.5f), V(-16, 0), V(1, 0.5f));
        return rt.GameObject;
    }

    /// <summary>
    /// Builds one achievement row with the parts for its different states. At a width of 1540 the
    /// progress bar spans 940 to 1240 and the reward group 990 to 1430, so they overlap and are
    /// meant to be shown in turn, not together.
    /// </summary>
    private static GameObject BuildAchievementEntry()
    {
        var (rt, badge) = ListRow("AchievementEntry");
        var entry = rt.GameObject.AddComponent<AchievementInfo>();
        entry.avatar = Icon(badge, UiTheme.Star, 56);
        entry.achiveName = Value(rt, "Name", V(600, 44), 32, TextAnchor.MiddleLeft, UiTheme.Ink);
        Place(entry.achiveName.RectTransform, V(0, 1), V(108, -8), V(0, 1));
        entry.description = Value(rt, "Description", V(640, 40), 24, TextAnchor.MiddleLeft, UiTheme.InkSoft);
        Place(entry.description.RectTransform, V(0, 0), V(108, 10), V(0, 0));

        var bar = UiFactory.Bar("Progress", rt, V(300, 24), UiTheme.Leaf, 0);
        // Bar returns the fill, and its parent is the whole bar, so the parent is what gets
        // placed. If there is no UI parent, the returned piece is placed itself.
        Place(bar.RectTransform.Parent as RectTransform ?? bar.RectTransform, V(1, 0.5f), V(-300, 14), V(1, 0.5f));
        entry.progressFill = bar;
        entry.currentValuesText = Value(rt, "Values", V(300, 34), 26, TextAnchor.MiddleCenter, UiTheme.Ink, font: NumberFont);
        Place(entry.currentValuesText.RectTransform, V(1, 0.5f), V(-300, -20), V(1, 0.5f));
        // Holds the whole bar so it can be hidden with its track; null if the fill has no UI
        // parent.
        entry.progressBar = (bar.RectTransform.Parent as RectTransform)?.GameObject;

        var check = UiFactory.Rect("Check", rt, V(64, 64));
        Place(check, V(1, 0.5f), V(-30, 0), V(1, 0.5f));
        var checkDisc = check.GameObject.AddComponent<Image>();
        checkDisc.Sprite = UiTheme.Disc;
        checkDisc.Color = UiTheme.Leaf;
        checkDisc.RaycastTarget = false;
        Icon(check, MenuIcons.Check, 40, UiTheme.Light);
        entry.checkMark = check.GameObject;

        var rewardGo = UiFactory.Rect("Reward", rt, V(440, 76));
        Place(rewardGo, V(1, 0.5f), V(-110, 0), V(1, 0.5f));
        var coin = Icon(rewardGo, HudIcons.Coin, 46);
        Place(coin.RectTransform, V(0, 0.5f), V(0, 0), V(0, 0.5f));
        entry.rewardText = Value(rewardGo, "Amount", V(120, 50), 34, TextAnchor.MiddleLeft, UiTheme.Leaf, font: NumberFont);
        Place(entry.rewardText.RectTransform, V(0, 0.5f), V(52, 0), V(0, 0.5f));
        var claim = Button(rewardGo, "collect", V(250, 72));
        Place(claim.RectTransform, V(1, 0.5f), V(0, 0), V(1, 0.5f));
        entry.achieveButton = claim;
        entry.buttonImage = claim.GetComponent<Image>();
        entry.rewardGO = rewardGo.GameObject;
        return rt.GameObject;
    }
}

/// <summary>Shows the "videos unavailable" line while the reward button cannot be pressed.</summary>
internal sealed class RewardAvailability : Script
{
    public Button? button;
    private Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    /// <summary>
    /// Runs late in the frame, so a change that an Update made to the button shows in the same
    /// frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (text is not null && button is not null)
        {
            // Switches the Text component and not its object: an inactive object would stop this
            // script, and the line could not come back.
            text.Enabled = !button.Interactable;
        }
    }
}

/// <summary>Tints a tab button's icon like its caption (light on the selected tab, ink on the others).</summary>
internal sealed class TabIconTint : Script
{
    public Button? button;
    private Image? image;
    private Text? caption;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        caption = button?.GetComponentInChildren<Text>();
    }

    /// <summary>
    /// Copies the colour each frame, after the frame's updates, so the icon also follows gradual
    /// colour changes. Without an image or a caption it does nothing.
    /// </summary>
    protected override void LateUpdate()
    {
        if (image is not null && caption is not null)
        {
            image.Color = caption.Color;
        }
    }
}

/// <summary>Scrolls a list so the control the keyboard or the pad selected stays in its view.</summary>
internal sealed class KeepSelectedInView : Script
{
    public ScrollRect? scroll;

    protected override void LateUpdate()
    {
        // Leaves the list alone without content, without a selection, or when the selected control
        // lies outside this list, such as a tab button.
        if (scroll?.Content is not { } content || Engine.Current.GetOrAddSystem<UiSystem>().SelectedSelectable is not { } selected
            || !selected.Transform.IsChildOf(content))
        {
            return;
        }

        var view = scroll.ViewRect;
        var seen = view.ScreenRect;
        var at = ((RectTransform)selected.Transform).ScreenRect;
        // The rectangles compared are in screen units, but the content moves in canvas units. A
        // view 550 units high drawn 275 high gives 0.5, so a control 20 out of view needs a shift
        // of 40. A view without height would divide by zero and uses 1.
        float scale = view.Rect.Height <= 0 ? 1f : seen.Height / view.Rect.Height;
        float shift = 0;
        // A control beyond the view's low edge raises the content's Y, one beyond the high edge
        // lowers it, each by just the part that is out of view. If it is out at both ends, the low
        // edge decides.
        if (at.Y < seen.Y)
        {
            shift = (seen.Y - at.Y) / scale;
        }
        else if (at.Y + at.Height > seen.Y + seen.Height)
        {
            shift = -(at.Y + at.Height - seen.Y - seen.Height) / scale;
        }

        if (shift != 0)
        {
            // The content can move from 0 to the height that does not fit: 1000 units in a view of
            // 550 allow 450. Content shorter than the view gives 0, which also keeps Clamp from
            // getting a maximum below its minimum.
            float max = MathF.Max(0, content.Rect.Height - view.Rect.Height);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(content.AnchoredPosition.Y + shift, 0, max));
        }
    }
}
