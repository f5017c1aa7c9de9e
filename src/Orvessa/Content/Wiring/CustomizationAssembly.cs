/*
 * Builds the interface for changing the player's dragon and runs its windows. Create gathers the
 * player's model and the saved records into one context, then builds the preview camera, the shop
 * and body panels, the tutorial and the first-launch creation panel around it. The panels share a
 * single preview camera, texture and turning transform, so one panel must close before another
 * opens. CustomizationWindows keeps that order: it opens a panel, holds the pause and switches off
 * the world camera, and its LateUpdate undoes this once neither panel is open.
 * CustomizationShopView copies the controllers' current state into the shop's labels. The player
 * and the HUD must exist before Create is called.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Content.Models.Dragon;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Menu.Customization;
using Vantorin.Menu.Upgrades;
using Vantorin.Skills;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>
/// A customization panel built into a given parent: open, close and refresh it from a menu tab or a window of
/// its own. Opening and closing neither pause nor save the world by themselves beyond what the panel's own
/// components do (the shop saves on close and on every purchase, the body editor saves on close).
/// </summary>
public sealed class CustomizationPanel : Vantorin.Menu.ICharacterMenuTab
{
    /// <summary>
    /// The panel keeps no open flag of its own. The shop's delegates lead to its skin controller
    /// and the body panel's to closures over its content object, so the state lives there.
    /// </summary>
    private readonly Action open, close, refresh;
    private readonly Func<bool> isOpen;

    /// <summary>
    /// Does not subscribe to closeButton. The builders add panel.Close as the listener after
    /// construction, since the panel has to exist first; a new builder must do the same.
    /// </summary>
    internal CustomizationPanel(GameObject root, Button closeButton, Action open, Action close, Action refresh, Func<bool> isOpen)
    {
        Root = root;
        CloseButton = closeButton;
        this.open = open;
        this.close = close;
        this.refresh = refresh;
        this.isOpen = isOpen;
    }

    public GameObject Root { get; }

    /// <summary>The panel's own close button; a menu that hosts the panel may hide it and use its own.</summary>
    public Button CloseButton { get; }

    /// <summary>The first control, selected when the panel opens so keyboard and pad work at once.</summary>
    public Selectable? FirstControl { get; internal set; }

    /// <summary>
    /// Asks the owner on each read, so a panel that was closed without going through Close is still
    /// reported correctly.
    /// </summary>
    public bool IsOpen => isOpen();

    /// <summary>
    /// A second call while open only refreshes. Running open again on the body panel would store
    /// the already changed animator mode as the one to restore, and closing would then leave the
    /// animator on unscaled time. The first control is selected after open, because the body
    /// panel's content is inactive until then.
    /// </summary>
    public void Open()
    {
        if (IsOpen)
        {
            refresh();
            return;
        }
        open();
        FirstControl?.Select();
    }

    /// <summary>
    /// Does nothing on a closed panel. CloseAll and the window switch rely on this when they call
    /// it without checking; otherwise each such call would make the body panel save again.
    /// </summary>
    public void Close()
    {
        if (IsOpen) close();
    }

    public void Refresh() => refresh();
}

/// <summary>What the customization panels act on: the player's model carrier and the run's records.</summary>
public sealed class CustomizationContext
{
    public required AnimalControllerComponentInfo Info { get; init; }
    public required CharacterExchanger Exchanger { get; init; }
    public required PlayerCustomization Appearance { get; init; }
    public required CustomizationPreview Preview { get; init; }
    /// <summary>
    /// This and the records below are null when there is no game data registry. The panels are
    /// still built then, so code that uses these must accept null.
    /// </summary>
    public CustomizationData? Data { get; init; }
    public MoneyData? Money { get; init; }
    public SaveData? Save { get; init; }
    public UpgradeData? Upgrades { get; init; }
    public SkillData.CharacterSkills? Record { get; init; }
}

/// <summary>The camera that films the player's dragon for the panels, and the texture it draws into.</summary>
public sealed class CustomizationPreview
{
    public required CustomizationPreviewRig Rig { get; init; }
    /// <summary>
    /// Starts disabled and is enabled while a panel shows it. There is one camera for the shop, the
    /// body panel and the creation panel, so the last one to set Enabled decides for them all.
    /// </summary>
    public required Camera Camera { get; init; }
    public required RenderTexture Target { get; init; }
    public required Transform Turn { get; init; }
}

/// <summary>Everything the customization wiring hands back to the world scene.</summary>
public sealed class CustomizationParts
{
    /// <summary>The parts of the world scene built last (automation and the gallery reach the panels here).</summary>
    public static CustomizationParts? Current { get; internal set; }

    public required PlayerCustomization Appearance { get; init; }
    public required CustomizationSexAndName Creation { get; init; }
    public required Tutorial Tutorial { get; init; }
    public required CustomizationPanel Shop { get; init; }
    public required CustomizationPanel Body { get; init; }
    public required CustomizationWindows Windows { get; init; }
    public required Button MenuButton { get; init; }
    public required CustomizationSkinController Skins { get; init; }
    public required CustomizationBreedController Breeds { get; init; }
    public required CustomizationPhenotype Phenotype { get; init; }
    public required CustomizationPreview Preview { get; init; }
}

/// <summary>
/// Builds the player's appearance, the first-launch creation panel, the tutorial, and the look and body-shape
/// panels with windows of their own (B and N, the HUD's dragon button) until the character menu hosts them.
/// </summary>
public static class CustomizationAssembly
{
    /// <summary>
    /// The same control name opens and closes the shop in CustomizationWindows and is shown in the
    /// tutorial's step 7, so the two stay in agreement.
    /// </summary>
    public const string CustomizeButton = PlayerControls.Customize;
    public const string BodyShapeButton = PlayerControls.BodyShape;
    /// <summary>
    /// Side of the square preview texture in pixels. The panels show it at 860 and 700 interface
    /// units, so this sets how sharp the picture looks and not how large it is.
    /// </summary>
    public const int PreviewSize = 512;

    /// <summary>Shape slider keys, in phenotype field order.</summary>
    public static readonly string[] ShapeKeys =
    [
        "shapeArmsThin", "shapeArmsThick", "shapeForearmsThin", "shapeForearmsThick", "shapeArmsSpikes", "shapeThighsThin",
        "shapeThighsThick", "shapeLegsThin", "shapeLegsThick", "shapeLegsSpikes", "shapeNeckThin", "shapeNeckThick",
        "shapeChestThin", "shapeBellyThin", "shapeBellyFat", "shapeTailThin", "shapeNeckSpikes", "shapeBodySpikes",
        "shapeHead3", "shapeHead2", "shapeHead1", "shapeHorns2", "shapeHorns1", "shapeWingThinBone", "shapeWingFingers",
        "shapeWingThinForearm1", "shapeWingThinForearm2",
    ];

    /// <summary>
    /// Runs parallel to ElementKeys by index: fire, air, ice, nature. BuildShop and BuildCreation
    /// assign the row's buttons in that same order, so a reordering must be made in all of these
    /// places, or a button would carry another element's name or colour.
    /// </summary>
    private static readonly Color[] ElementColors =
    [
        Color.FromHex("#e0522c"), Color.FromHex("#8fc9e8"), Color.FromHex("#5f9fd8"), Color.FromHex("#6fae3a"),
    ];

    private static readonly string[] ElementKeys = ["fire", "air", "ice", "nature"];

    /// <summary>Call while building the world scene, after the player and the HUD.</summary>
    public static CustomizationParts Create(PlayerParts player, HudParts hud, GameTimeController time)
    {
        // May be null, in which case each record taken from it is null too and the scene is still
        // assembled.
        var registry = GameData.Instance;
        var data = registry?.customiztionData;
        // Started without waiting: the bake runs on a pool thread while the rest of the scene is
        // put together here.
        PrewarmBreeds();

        var host = new GameObject("Customization");
        var appearance = player.Carrier.AddComponent<PlayerCustomization>();
        appearance.characterInfo = player.Info;
        appearance.data = data;

        var preview = CreatePreview(player.Info);
        // One context serves all three panels, so they act on the same model, money and save
        // records.
        var ctx = new CustomizationContext
        {
            Info = player.Info, Exchanger = player.Exchanger, Appearance = appearance, Preview = preview, Data = data,
            Money = registry?.moneyData, Save = registry?.saveData, Upgrades = registry?.upgradeData,
            Record = registry?.skillData?.GetPlayerStats(),
        };

        // Both windows use sort order 25, since Show closes one before it opens the other. The
        // creation canvas uses 26 to lie above them.
        var shopCanvas = WindowCanvas("CustomizationWindow", host.Transform, 25);
        var shop = BuildShop(shopCanvas.RectTransform, ctx, out var skins, out var breeds);
        var bodyCanvas = WindowCanvas("BodyShapeWindow", host.Transform, 25);
        var body = BuildBody(bodyCanvas.RectTransform, ctx, out var phenotype);

        var menuButton = IconButton(hud.TopBar, "CustomizeButton", DragonIcon, 72);
        // Third from the right, after the camera and photo buttons.
        Place(menuButton.RectTransform, new Vector2(1, 0.5f), new Vector2(-2 * (PhotoAssembly.ButtonSize + 14f), 0), new Vector2(1, 0.5f));
        // Keeps the HUD button out of key and pad navigation; the Customize control triggers the
        // same click.
        menuButton.Navigation = NavigationMode.None;

        var windows = host.AddComponent<CustomizationWindows>();
        windows.time = time;
        windows.worldCamera = player.Camera;
        // Looked up after the panels were added to the canvases. It still finds the right object
        // because the backdrop was created first and stays child 0.
        windows.shopBackdrop = Backdrop(shopCanvas);
        windows.bodyBackdrop = Backdrop(bodyCanvas);
        windows.shop = shop;
        windows.body = body;
        windows.openButton = menuButton;
        // Never drawn: pressed when the last window closes, whichever way it was closed.
        windows.closedSignal = RectTransform.Create("MenuClosed", host.Transform).GameObject.AddComponent<Button>();
        // Both must start hidden. CustomizationWindows.LateUpdate takes an active backdrop with no
        // open panel to mean that a window has just closed, so one left active would raise
        // closedSignal on the first pass.
        windows.shopBackdrop.SetActive(false);
        windows.bodyBackdrop.SetActive(false);
        // Done here because the switch buttons need the windows component, which does not exist
        // yet while the panels are being built.
        SwitchButtons(shop, body, windows);

        // Needs closedSignal, so it follows the windows; the creation panel in turn receives the
        // tutorial and the shop's skin controller, so it is built last.
        var tutorial = BuildTutorial(host, hud, menuButton, windows.closedSignal, data, registry?.saveData);
        var creation = BuildCreation(host.Transform, ctx, time, tutorial, skins, player.Camera);

        // Publishes the parts and returns the same object. Building another world scene replaces
        // Current.
        return CustomizationParts.Current = new CustomizationParts
        {
            Appearance = appearance, Creation = creation, Tutorial = tutorial, Shop = shop, Body = body, Windows = windows,
            MenuButton = menuButton, Skins = skins, Breeds = breeds, Phenotype = phenotype, Preview = preview,
        };
    }

    /// <summary>
    /// Bakes every breed's shapes in both forms off the frame, so that the first swap to a breed costs no more than
    /// later ones. The bake touches nothing but meshes; a swap that comes first simply bakes that breed itself.
    /// </summary>
    public static System.Threading.Tasks.Task PrewarmBreeds() => System.Threading.Tasks.Task.Run(() =>
    {
        // The returned meshes are dropped, so this helps only as far as DragonBuilder keeps what
        // it has baked. Two forms per breed are requested, so 5 breeds would make 10 calls; baby
        // shapes are left out.
        for (int b = 0; b < DragonBreeds.All.Count; b++)
            foreach (var sex in new[] { DragonSex.Male, DragonSex.Female }) DragonBuilder.Meshes(b, sex, baby: false);
    });

    /// <summary>The preview camera: films only the dragons' layer, so it costs one model's drawing.</summary>
    public static CustomizationPreview CreatePreview(CharacterComponentInfo info)
    {
        var rigObject = new GameObject("CustomizationPreview");
        var turn = new GameObject("Turn");
        // The camera hangs under Turn, at a distance from it. Rotating Turn therefore swings the
        // camera round the dragon, and the player's model itself is not rotated.
        turn.Transform.SetParent(rigObject.Transform, false);
        var camObject = new GameObject("PreviewCamera");
        camObject.Transform.SetParent(turn.Transform, false);
        // The camera stands about 10.6 units from the point it looks at. With a square target and
        // a 38 degree field of view it covers about 7.3 units each way there (2 x 10.6 x tan 19°),
        // so a larger model needs more distance or a wider angle.
        camObject.Transform.LocalPosition = new Vector3(0f, 1.2f, 10.5f);
        camObject.Transform.LookAt(new Vector3(0f, -0.1f, 0f));
        var camera = camObject.AddComponent<Camera>();
        var target = new RenderTexture(PreviewSize, PreviewSize) { Name = "Customization preview" };
        // Sends the picture to the texture instead of the screen; the RawImage in each preview
        // frame shows it.
        camera.TargetTexture = target;
        camera.FieldOfView = 38f;
        camera.NearClip = 0.2f;
        camera.FarClip = 40f;
        camera.CullingMask = GameLayers.Mask(GameLayers.Animal);
        camera.ClearToSky = false;
        camera.BackgroundColor = Color.FromHex("#d9c7a6");
        // Off until a panel opens, so that nothing is spent on a picture nobody sees. The body
        // panel switches it directly, while the shop and creation components are handed the
        // camera.
        camera.Enabled = false;
        var rig = rigObject.AddComponent<CustomizationPreviewRig>();
        rig.info = info;
        rig.turn = turn.Transform;
        rig.camera = camera;
        return new CustomizationPreview { Rig = rig, Camera = camera, Target = target, Turn = turn.Transform };
    }

    /// <summary>A window's canvas with its backdrop (the first child); the canvas stays active, the backdrop shows and hides.</summary>
    private static Canvas WindowCanvas(string name, Transform parent, int sortOrder)
    {
        var canvas = Canvas(name, parent, sortOrder);
        // Must be the canvas's first child: Backdrop finds it by index 0, and the panel content
        // added afterwards is drawn over it.
        var back = RectTransform.Create("Backdrop", canvas.Transform);
        back.Stretch();
        var image = back.GameObject.AddComponent<Image>();
        image.Color = Color.FromHex("#3a2a1e");
        image.GradientBottom = Color.FromHex("#1c130d");
        return canvas;
    }

    /// <summary>
    /// Valid only for canvases made by WindowCanvas, and only while nothing is inserted ahead of
    /// the backdrop.
    /// </summary>
    private static GameObject Backdrop(Canvas canvas) => canvas.Transform.Children[0].GameObject;

    /// <summary>The preview picture with its two press-and-hold turn buttons, at the left of <paramref name="parent"/>.</summary>
    private static CustomizationCharacterRotation PreviewView(RectTransform parent, GameObject host, CustomizationPreview preview, float size)
    {
        // The frame is 24 units larger than the picture in both directions, for instance 884
        // around 860, which leaves a paper border.
        var frame = UiFactory.Panel("Preview", parent, V(size + 24, size + 24), UiTheme.PaperDeep, 28);
        Place(frame.RectTransform, V(0, 0.5f), V(70, 20), V(0, 0.5f));
        frame.RaycastTarget = false;
        var pictureRect = UiFactory.Rect("Picture", frame.Transform, V(size, size));
        var picture = pictureRect.GameObject.AddComponent<RawImage>();
        // Every preview shows this same texture, so no panel needs a camera or a model of its own.
        picture.Texture = preview.Target;
        picture.CornerRadius = 20;
        picture.RaycastTarget = false;

        // Makes one round button (96 wide with a corner radius of 48) at the frame's lower edge.
        // The legend is only drawn on the keycap above it; nothing here binds the key, so a
        // changed binding needs the text changed as well.
        PressHoldButton Turn(string name, float x, float rotation, string legend)
        {
            var rt = UiFactory.Rect(name, frame.Transform, V(96, 96));
            Place(rt, V(0.5f, 0), V(x, 28), V(0.5f, 0));
            var image = rt.GameObject.AddComponent<Image>();
            image.CornerRadius = 48;
            image.Color = UiTheme.Amber;
            image.GradientBottom = UiTheme.AmberDeep;
            image.OutlineWidth = 3;
            image.OutlineColor = UiTheme.Light;
            var arrow = Icon(rt, HudIcons.Arrow, 46, UiTheme.Light);
            // The angle arrives in degrees and the quaternion wants radians: 90 becomes about
            // 1.57. Both buttons use the same arrow picture, turned opposite ways.
            arrow.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
            var key = Keycap(rt, legend, 34);
            Place(key, V(0.5f, 1), V(0, 20), V(0.5f, 0));
            var button = rt.GameObject.AddComponent<PressHoldButton>();
            button.TargetGraphic = image;
            button.Colors = UiTheme.ButtonColors;
            button.Navigation = NavigationMode.None;
            return button;
        }

        // Added to the host and not to the content, so it is not deactivated when the panel hides
        // its content.
        var rotation = host.AddComponent<CustomizationCharacterRotation>();
        // Each preview has its own rotation component, but they all move this one transform, so an
        // angle set in one panel is still there in the next.
        rotation.rotationObj = preview.Turn;
        rotation.rotationSpeed = 120f;
        // Puts the buttons 40 units in from the picture's edges: x is -390 and 390 for a size of
        // 860, and -310 and 310 for 700.
        rotation.leftButton = Turn("TurnLeft", -(size * 0.5f - 40), 90, "Q");
        rotation.rightButton = Turn("TurnRight", size * 0.5f - 40, -90, "E");
        return rotation;
    }

    /// <summary>
    /// The look panel: browse breeds and skins on the turning preview, buy them, choose the element. Fills
    /// <paramref name="parent"/>; the lead's menu tab may host it in place of its own window.
    /// </summary>
    public static CustomizationPanel BuildShop(RectTransform parent, CustomizationContext ctx,
        out CustomizationSkinController skins, out CustomizationBreedController breeds)
    {
        // Two layers on purpose: root stays active and carries the controllers, while content
        // below it is what gets shown and hidden. Components placed on content would be
        // deactivated along with it.
        var root = RectTransform.Create("CustomizationTab", parent);
        root.Stretch();
        var content = RectTransform.Create("Content", root);
        content.Stretch();
        PreviewView(content, root.GameObject, ctx.Preview, 860);

        var card = Card("Card", content, V(900, 930));
        Place(card.RectTransform, V(1, 0.5f), V(-70, -10), V(1, 0.5f));
        Ribbon(card.Transform, "customization", 520);
        var coins = CoinCounter(card.Transform, V(0, -74));

        // The last argument is the offset from the card's top. Sections are 200 high and start at
        // -150 and -370, which leaves 20 between them and ends the second at -570, just above the
        // hint line at -578.
        var (breedPrev, breedNext, breedName, breedCount, breedBuy, breedPrice, breedOwned, breedPriceGroup) = Browser(card.Transform, "breed", -150);
        var (skinPrev, skinNext, skinName, skinCount, skinBuy, skinPrice, skinOwned, skinPriceGroup) = Browser(card.Transform, "skin", -370);
        // CustomizationShopView shows this line only while the breed on display has not been
        // bought.
        var breedFirst = Label(card.Transform, "buyBreedFirst", V(760, 34), 24, TextAnchor.MiddleCenter, UiTheme.EmberDeep);
        Place(breedFirst.RectTransform, V(0.5f, 1), V(0, -578), V(0.5f, 1));

        var elementTitle = Label(card.Transform, "element", V(800, 40), 30, TextAnchor.MiddleLeft, UiTheme.AmberDeep);
        Place(elementTitle.RectTransform, V(0.5f, 1), V(0, -618), V(0.5f, 1));
        var elements = ElementRow(card.Transform, -664);

        var reward = Button(card.Transform, "rewardCoins", V(300, 76), ButtonStyle.Secondary);
        Place(reward.RectTransform, V(0, 0), V(40, 96), V(0, 0));
        var rewardNote = Value(card.Transform, "RewardLabel", V(300, 30), 22, TextAnchor.MiddleCenter, UiTheme.InkSoft);
        Place(rewardNote.RectTransform, V(0, 0), V(40, 60), V(0, 0));
        var bodyButton = Button(card.Transform, "bodyShape", V(250, 76), ButtonStyle.Secondary);
        Place(bodyButton.RectTransform, V(0.5f, 0), V(40, 96), V(0.5f, 0));
        var close = Button(card.Transform, "close", V(200, 76));
        Place(close.RectTransform, V(1, 0), V(-40, 96), V(1, 0));

        // Both controllers are created before either is filled in, because each holds a reference
        // to the other.
        breeds = root.GameObject.AddComponent<CustomizationBreedController>();
        skins = root.GameObject.AddComponent<CustomizationSkinController>();
        breeds.rightButtonChangeDress = breedNext;
        breeds.leftButtonChangeDress = breedPrev;
        breeds.buyDressButton = breedBuy;
        breeds.dressPriceText = breedPrice;
        breeds.data = ctx.Data;
        breeds.moneyData = ctx.Money;
        breeds.saveData = ctx.Save;
        breeds.characterExchanger = ctx.Exchanger;
        breeds.charInfo = ctx.Info;
        breeds.skinCont = skins;
        // The model built for the scene already wears the current breed.
        breeds.lastIndex = ctx.Data is null ? -1 : CustomizationRules.ShownBreed(ctx.Data);

        skins.customizationRect = card.RectTransform;
        skins.imageCamera = ctx.Preview.Camera;
        skins.charInfo = ctx.Info;
        // The controller is given content and not root, so that hiding the menu leaves the
        // controllers and the view on root active.
        skins.customizationMenu = content.GameObject;
        skins.rightButtonChangeSkin = skinNext;
        skins.leftButtonChangeSkin = skinPrev;
        skins.buySkinButton = skinBuy;
        skins.priceText = skinPrice;
        skins.reward = AdAssembly.MakeRewardButton(reward, rewardNote);
        skins.playerCustomization = ctx.Appearance;
        skins.breedController = breeds;
        (skins.fireElemButton, skins.airElemButton, skins.iceElemButton, skins.natureElemButton) = (elements[0], elements[1], elements[2], elements[3]);
        skins.data = ctx.Data;
        skins.moneyData = ctx.Money;
        skins.saveData = ctx.Save;
        skins.playerRecord = ctx.Record;
        var upgrades = ctx.Upgrades;
        // The level is looked up each time the source is asked, so an upgrade bought later counts
        // without rebuilding the panel. With no upgrade record the level is 0.
        skins.upgrades = new UpgradeDataSource(() => upgrades?.LevelOf(PlayerUpgrades.ECONOMY_UPGRADE) ?? 0);

        var view = root.GameObject.AddComponent<CustomizationShopView>();
        view.breeds = breeds;
        view.skins = skins;
        view.breedName = breedName;
        view.breedCount = breedCount;
        view.skinName = skinName;
        view.skinCount = skinCount;
        view.breedOwned = breedOwned.GameObject;
        view.skinOwned = skinOwned.GameObject;
        view.breedPrice = breedPriceGroup;
        view.skinPrice = skinPriceGroup;
        view.breedFirst = breedFirst.GameObject;
        view.coins = coins;
        view.money = ctx.Money;
        view.data = ctx.Data;

        // C# does not let a lambda capture an out parameter, so the delegates below use this local
        // copy.
        var skinsRef = skins;
        var panel = new CustomizationPanel(root.GameObject, close, skinsRef.Open, skinsRef.Close, () => skinsRef.RedrawItems(), () => skinsRef.IsOpen)
        {
            FirstControl = breedNext,
        };
        close.OnClick.AddListener(panel.Close);
        // SwitchButtons finds the button by this exact name. If the two differ, the lookup returns
        // null and the button is silently left without an action.
        bodyButton.GameObject.Name = "BodyShapeSwitch";
        content.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The body-shape panel: 27 sliders that reshape the dragon live, and a reset. Fills <paramref name="parent"/>;
    /// closing it saves the shape.
    /// </summary>
    public static CustomizationPanel BuildBody(RectTransform parent, CustomizationContext ctx, out CustomizationPhenotype editor)
    {
        var root = RectTransform.Create("PhenotypeTab", parent);
        root.Stretch();
        var content = RectTransform.Create("Content", root);
        content.Stretch();
        PreviewView(content, root.GameObject, ctx.Preview, 700);

        var card = Card("Card", content, V(1080, 960));
        Place(card.RectTransform, V(1, 0.5f), V(-50, -10), V(1, 0.5f));
        Ribbon(card.Transform, "bodyShape", 520);

        // Sits on root, so the editor and its slider references outlive the hiding of content. It
        // is filled in before content is first shown.
        editor = root.GameObject.AddComponent<CustomizationPhenotype>();
        editor.charInfo = ctx.Info;
        editor.data = ctx.Data;
        var grid = UiFactory.Rect("Sliders", card.Transform, V(1000, 740));
        Place(grid, V(0.5f, 1), V(0, -78), V(0.5f, 1));
        Selectable? first = null;
        // Fills the grid column by column, nine rows each. Index 13 gives column 1, row 4, so x is
        // 340 and y is -328. The 27 keys fill three columns exactly (1000 wide, 736 high); a 28th
        // would start at x 1020, outside the 1000 wide grid.
        for (int i = 0; i < ShapeKeys.Length; i++)
        {
            int column = i / 9, row = i % 9;
            var cell = UiFactory.Rect("Shape " + ShapeKeys[i], grid, V(320, 80));
            Place(cell, V(0, 1), V(column * 340, -row * 82), V(0, 1));
            var label = Label(cell, ShapeKeys[i], V(320, 32), 24, TextAnchor.MiddleLeft, UiTheme.Ink);
            Place(label.RectTransform, V(0, 1), V(8, 0), V(0, 1));
            // Not whole numbers: a key press moves a tenth of the range; the editor keeps the whole part.
            var slider = UiFactory.Slider("Slider", cell, V(320, 44), 0, 100, 0);
            Place(slider.RectTransform, V(0, 0), V(0, 2), V(0, 0));
            // The index is the only link between a slider and its shape, so ShapeKeys must keep
            // the phenotype's field order. The editor's array must already have a slot for each
            // key.
            editor.sliders[i] = slider;
            // Keeps the first slider made, which becomes the control selected on opening.
            first ??= slider;
        }

        var reset = Button(card.Transform, "resetShape", V(260, 76), ButtonStyle.Quiet);
        Place(reset.RectTransform, V(0, 0), V(40, 40), V(0, 0));
        var looks = Button(card.Transform, "customization", V(260, 76), ButtonStyle.Secondary);
        Place(looks.RectTransform, V(0.5f, 0), V(0, 40), V(0.5f, 0));
        // The name SwitchButtons searches for; both must be changed together.
        looks.GameObject.Name = "LookSwitch";
        var close = Button(card.Transform, "close", V(200, 76));
        Place(close.RectTransform, V(1, 0), V(-40, 40), V(1, 0));
        // A local copy again, because the closures below cannot capture the out parameter.
        var editorRef = editor;
        reset.OnClick.AddListener(editorRef.ResetAll);

        var save = ctx.Save;
        var camera = ctx.Preview.Camera;
        var info = ctx.Info;
        // Shared by the open and close closures: it carries the animator's own mode from one to
        // the other. Normal is what close applies if there was no animator at opening but there is
        // one by then.
        var restore = Hearth.Animation.AnimatorUpdateMode.Normal;
        var panel = new CustomizationPanel(root.GameObject, close,
            open: () =>
            {
                content.GameObject.SetActive(true);
                camera.Enabled = true;
                // Comes after content is active, so the sliders are brought up to date each time
                // the panel opens.
                editorRef.Refresh();
                if (info.Animator is { } a)
                {
                    // Remembers the mode before replacing it. The window holds the game paused,
                    // and on unscaled time the dragon keeps moving in the preview meanwhile.
                    restore = a.UpdateMode;
                    a.UpdateMode = Hearth.Animation.AnimatorUpdateMode.UnscaledTime;
                }
            },
            close: () =>
            {
                content.GameObject.SetActive(false);
                camera.Enabled = false;
                // Looks the animator up again instead of keeping the one from opening, so the mode
                // goes to whichever animator the model has now.
                if (info.Animator is { } a) a.UpdateMode = restore;
                // Runs once per closing, because CustomizationPanel.Close skips a panel that is
                // not open. With no save record nothing is written.
                save?.Save();
            },
            refresh: editorRef.Refresh,
            isOpen: () => content.GameObject.ActiveSelf)
        {
            FirstControl = first,
        };
        close.OnClick.AddListener(panel.Close);
        // Also sets the starting state: isOpen reads this flag, so the panel counts as closed
        // until Open is called.
        content.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Links each panel's switch button to the other window. It goes through CustomizationWindows
    /// and not through the panels, so that the old panel closes and the backdrops change with it.
    /// </summary>
    private static void SwitchButtons(CustomizationPanel shop, CustomizationPanel body, CustomizationWindows windows)
    {
        if (FindButton(shop.Root, "BodyShapeSwitch") is { } toBody) toBody.OnClick.AddListener(windows.OpenBody);
        if (FindButton(body.Root, "LookSwitch") is { } toShop) toShop.OnClick.AddListener(windows.OpenShop);
    }

    private static Button? FindButton(GameObject root, string name)
    {
        // Inactive objects must be included: both builders hide their content before returning,
        // and the buttons lie inside it. The first match wins, so the name has to be unique within
        // the panel.
        foreach (var b in root.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.GameObject.Name == name) return b;
        return null;
    }

    /// <summary>
    /// Returns only the amount's text, which CustomizationShopView fills in; the coin and the pill
    /// never change afterwards.
    /// </summary>
    private static Text CoinCounter(Transform card, Vector2 at)
    {
        var pill = UiFactory.Panel("Coins", card, V(260, 60), HudCard, 30, shadow: false);
        pill.RaycastTarget = false;
        Place(pill.RectTransform, V(0.5f, 1), at, V(0.5f, 1));
        var icon = Icon(pill.Transform, HudIcons.Coin, 50);
        Place(icon.RectTransform, V(0, 0.5f), V(8, 0), V(0, 0.5f));
        var amount = Value(pill.Transform, "Amount", V(170, 50), 36, TextAnchor.MiddleRight, Cream, font: NumberFont);
        Place(amount.RectTransform, V(1, 0.5f), V(-18, 0), V(1, 0.5f));
        return amount;
    }

    /// <summary>
    /// Builds one previous/next section with its name, counter and price, and returns the controls
    /// for the caller to hand to a controller and the view. titleKey is both the text key of the
    /// heading and part of the object's name. y is measured from the card's top, so it is negative.
    /// </summary>
    private static (Button Prev, Button Next, Text Name, Text Count, Button Buy, Text Price, Text Owned, GameObject PriceGroup)
        Browser(Transform card, string titleKey, float y)
    {
        var section = UiFactory.Rect("Section " + titleKey, card, V(800, 200));
        Place(section, V(0.5f, 1), V(0, y), V(0.5f, 1));
        var title = Label(section, titleKey, V(500, 40), 30, TextAnchor.MiddleLeft, UiTheme.AmberDeep);
        Place(title.RectTransform, V(0, 1), V(0, 0), V(0, 1));

        var plate = UiFactory.Panel("Plate", section, V(800, 86), UiTheme.Light, 43, shadow: false);
        plate.OutlineWidth = 2;
        plate.OutlineColor = UiTheme.PaperEdge;
        plate.RaycastTarget = false;
        Place(plate.RectTransform, V(0.5f, 1), V(0, -46), V(0.5f, 1));
        var prev = IconButton(plate.Transform, "Previous", HudIcons.Arrow, 70);
        Place(prev.RectTransform, V(0, 0.5f), V(8, 0), V(0, 0.5f));
        // Index 1 is taken to be the arrow, with the button's own image at index 0. This depends
        // on how IconButton nests its images; an image added before the arrow would be turned in
        // its place.
        prev.GetComponentsInChildren<Image>()[1].RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var next = IconButton(plate.Transform, "Next", HudIcons.Arrow, 70);
        Place(next.RectTransform, V(1, 0.5f), V(-8, 0), V(1, 0.5f));
        next.GetComponentsInChildren<Image>()[1].RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var name = Value(plate.Transform, "Name", V(460, 56), 36, TextAnchor.MiddleCenter, UiTheme.Ink);
        Place(name.RectTransform, V(0.5f, 0.5f), V(-50, 0));
        var count = Value(plate.Transform, "Count", V(110, 50), 28, TextAnchor.MiddleRight, UiTheme.InkSoft, font: NumberFont);
        Place(count.RectTransform, V(1, 0.5f), V(-96, 0), V(1, 0.5f));

        // Shares the strip at the section's bottom with the owned label. The view shows exactly
        // one of the two, depending on whether the item has been bought.
        var priceGroup = UiFactory.Rect("PriceGroup", section, V(800, 64));
        Place(priceGroup, V(0.5f, 0), V(0, 0), V(0.5f, 0));
        var coin = Icon(priceGroup, HudIcons.Coin, 48);
        Place(coin.RectTransform, V(0, 0.5f), V(170, 0), V(0, 0.5f));
        var price = Value(priceGroup, "Price", V(190, 52), 36, TextAnchor.MiddleLeft, UiTheme.Ink, font: NumberFont);
        Place(price.RectTransform, V(0, 0.5f), V(228, 0), V(0, 0.5f));
        var buy = Button(priceGroup, "Buy", V(230, 64));
        Place(buy.RectTransform, V(1, 0.5f), V(-150, 0), V(1, 0.5f));
        var owned = Label(section, "owned", V(400, 50), 32, TextAnchor.MiddleCenter, UiTheme.Leaf);
        Place(owned.RectTransform, V(0.5f, 0), V(0, 6), V(0.5f, 0));
        return (prev, next, name, count, buy, price, owned, priceGroup.GameObject);
    }

    /// <summary>
    /// Returns the buttons in ElementKeys order, which callers rely on when they unpack indexes 0
    /// to 3. Four buttons of 188 at steps of 204 leave gaps of 16 and fill the row: the last starts
    /// at 612 and ends at 800.
    /// </summary>
    private static Button[] ElementRow(Transform card, float y)
    {
        var row = UiFactory.Rect("Elements", card, V(800, 80));
        Place(row, V(0.5f, 1), V(0, y), V(0.5f, 1));
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var b = Button(row, ElementKeys[i], V(188, 76), ButtonStyle.Secondary);
            Place(b.RectTransform, V(0, 0.5f), V(i * 204, 0), V(0, 0.5f));
            var image = b.GetComponent<Image>()!;
            image.Color = ElementColors[i];
            // The lower end of the gradient is the element's colour moved a quarter of the way to
            // black, so a new colour needs no second shade.
            image.GradientBottom = Color.Lerp(ElementColors[i], Color.Black, 0.25f);
            if (b.GetComponentInChildren<Text>() is { } caption) caption.Color = UiTheme.Light;
            buttons[i] = b;
        }
        return buttons;
    }

    /// <summary>
    /// The closeButton passed in is the windows' closedSignal, not a visible button. The tutorial
    /// thereby learns of a closing by key as well as by click.
    /// </summary>
    private static Tutorial BuildTutorial(GameObject host, HudParts hud, Button menuButton, Button closeButton, CustomizationData? data, SaveData? save)
    {
        var tutorial = host.AddComponent<Tutorial>();
        var message = hud.Message;
        tutorial.message = message;
        tutorial.nextStepButton = message.closeButton;
        tutorial.nextStepButton2 = message.closeButton2;
        tutorial.familyButton = menuButton;
        tutorial.familyCloseButton = closeButton;
        tutorial.data = data;
        tutorial.saveData = save;
        // The message's card is reached through its close button, so the skip button lands on the
        // same card. The HUD message must therefore have its close button assigned and parented by
        // now.
        var card = message.closeButton!.Transform.Parent!;
        var skip = Button(card, "skipTutorial", V(240, 64), ButtonStyle.Quiet);
        Place(skip.RectTransform, V(0, 0), V(30, 44), V(0, 0));
        tutorial.skipButton = skip;

        // Shorthand for a step with a text key and the controls it names. With no controls given
        // the array is empty, not null.
        TutorialStep Step(string key, params string[] controls) => new() { localizationMessage = key, controls = controls };

        // Shown in the order listed by key number. Step 7 is written out in full because it also
        // sets scaleObj to the HUD's dragon button, which the shorthand does not cover.
        tutorial.tutorialSteps =
        [
            Step("tutorialStep0", BindingLegend.MOVE),
            Step("tutorialStep1", PlayerControls.Sprint),
            Step("tutorialStep2", PlayerControls.Fireball),
            Step("tutorialStep3", PlayerControls.Bite),
            Step("tutorialStep4", PlayerControls.Fly),
            Step("tutorialStep5", PlayerControls.Jump, PlayerControls.Down),
            Step("tutorialStep6"),
            new TutorialStep { localizationMessage = "tutorialStep7", controls = [CustomizeButton], scaleObj = menuButton.RectTransform },
            Step("tutorialStep8", DefaultBindings.Cancel),
            Step("tutorialStep9"),
        ];
        tutorial.tutorialWebSteps =
        [
            Step("tutorialStep6"), Step("tutorialStep6"), Step("tutorialStep6"), Step("tutorialStep7", CustomizeButton),
            Step("tutorialStep8", DefaultBindings.Cancel), Step("tutorialStep9"),
        ];
        return tutorial;
    }

    /// <summary>
    /// Unlike the other two, this panel has no CustomizationPanel around it and is not known to
    /// CustomizationWindows. Its component sits on the canvas and is given the whole canvas as its
    /// menu, together with the time controller and the world camera.
    /// </summary>
    private static CustomizationSexAndName BuildCreation(Transform parent, CustomizationContext ctx, GameTimeController time, Tutorial tutorial,
        CustomizationSkinController skins, Camera worldCamera)
    {
        var canvas = WindowCanvas("CreationPanel", parent, 26);
        var content = RectTransform.Create("Content", canvas.RectTransform);
        content.Stretch();
        PreviewView(content, canvas.GameObject, ctx.Preview, 860);

        var card = Card("Card", content, V(860, 900));
        Place(card.RectTransform, V(1, 0.5f), V(-80, -10), V(1, 0.5f));
        Ribbon(card.Transform, "createDragon", 560);

        var nameTitle = Label(card.Transform, "enterName", V(760, 40), 30, TextAnchor.MiddleLeft, UiTheme.AmberDeep);
        Place(nameTitle.RectTransform, V(0.5f, 1), V(0, -90), V(0.5f, 1));
        var input = UiFactory.InputField("Name", card.Transform, V(760, 84), UiTexts.T("enterName"), PlayerName.MAX_LENGTH, UiTexts.LatinFont);
        Place(input.RectTransform, V(0.5f, 1), V(0, -138), V(0.5f, 1));
        if (input.Placeholder is Text hint) Localize(hint, "enterName");

        var sexTitle = Label(card.Transform, "chooseSex", V(760, 40), 30, TextAnchor.MiddleLeft, UiTheme.AmberDeep);
        Place(sexTitle.RectTransform, V(0.5f, 1), V(0, -262), V(0.5f, 1));
        // The two buttons are 360 wide with their centres at -190 and 190, which leaves 20 between
        // them.
        var male = Button(card.Transform, "male", V(360, 84), ButtonStyle.Secondary);
        Place(male.RectTransform, V(0.5f, 1), V(-190, -308), V(0.5f, 1));
        var female = Button(card.Transform, "female", V(360, 84), ButtonStyle.Secondary);
        Place(female.RectTransform, V(0.5f, 1), V(190, -308), V(0.5f, 1));

        var elementTitle = Label(card.Transform, "element", V(760, 40), 30, TextAnchor.MiddleLeft, UiTheme.AmberDeep);
        Place(elementTitle.RectTransform, V(0.5f, 1), V(0, -432), V(0.5f, 1));
        var elements = ElementRow(card.Transform, -478);
        var elementHint = Label(card.Transform, "elementSkinHint", V(760, 60), 24, TextAnchor.MiddleCenter, UiTheme.InkSoft, wrap: true);
        Place(elementHint.RectTransform, V(0.5f, 1), V(0, -570), V(0.5f, 1));

        var notice = UiFactory.Rect("Message", card.Transform, V(780, 100));
        Place(notice, V(0.5f, 0), V(0, 150), V(0.5f, 0));
        var noticeText = Value(notice, "Text", V(780, 100), 28, TextAnchor.MiddleCenter, UiTheme.EmberDeep, wrap: true);
        noticeText.RectTransform.Stretch();
        // Placed on the canvas because the notice itself starts inactive; a component on the
        // notice would be switched off with it.
        var fade = canvas.GameObject.AddComponent<GUITextFadeOut>();
        fade.textUI = noticeText;
        fade.objectToFade = notice.GameObject;
        notice.GameObject.SetActive(false);

        var start = Button(card.Transform, "startGame", V(360, 90));
        Place(start.RectTransform, V(0.5f, 0), V(0, 44), V(0.5f, 0));

        var creation = canvas.GameObject.AddComponent<CustomizationSexAndName>();
        creation.cameraAvatar = ctx.Preview.Camera;
        creation.tutorial = tutorial;
        creation.time = time;
        creation.customizationMenu = canvas.GameObject;
        creation.input = input;
        creation.male = male;
        creation.female = female;
        (creation.fireElemButton, creation.airElemButton, creation.iceElemButton, creation.natureElemButton) = (elements[0], elements[1], elements[2], elements[3]);
        creation.startGame = start;
        creation.textMessage = fade;
        creation.charInfo = ctx.Info;
        creation.playerCust = ctx.Appearance;
        creation.skins = skins;
        creation.exchanger = ctx.Exchanger;
        creation.dataCustomization = ctx.Data;
        creation.playerInfo = ctx.Record;
        creation.saveData = ctx.Save;
        creation.worldCamera = worldCamera;
        var rig = ctx.Preview.Rig;
        // Turns the preview by itself only while the creation panel is shown. Setting it back to 0
        // matters because the rig is shared: otherwise the shop and body previews would go on
        // turning.
        creation.Shown += open => rig.autoTurn = open ? 24f : 0f;
        return creation;
    }

    /// <summary>
    /// Filled on the first use of DragonIcon and reused afterwards, so the picture is drawn once.
    /// </summary>
    private static Sprite? dragonIcon;

    /// <summary>The dragon button: a horned head in profile.</summary>
    public static Sprite DragonIcon => dragonIcon ??= new Sprite(HudIcons.Draw("customize", 64, (x, y) =>
    {
        // An ellipse centred at (-0.05, -0.05) with half-axes of about 0.55 and 0.42; a value
        // below 1 is inside. The point (0, 0) gives about 0.02, well within the head.
        float head = (x + 0.05f) * (x + 0.05f) / 0.3f + (y + 0.05f) * (y + 0.05f) / 0.18f;
        bool snout = x > 0.1f && x < 0.7f && y > -0.3f && y < 0.02f;
        // A leaning, tapering strip. At y 0.1 it is centred on x -0.25 with a half-width of 0.12;
        // at y 0.62 the centre has moved back to about -0.56 and the half-width has shrunk to
        // about 0.03.
        bool horn = y > 0.1f && y < 0.62f && MathF.Abs(x + 0.25f + (y - 0.1f) * 0.6f) < 0.1f * (0.7f - y) / 0.6f + 0.02f;
        bool eye = (x - 0.05f) * (x - 0.05f) + (y - 0.06f) * (y - 0.06f) < 0.008f;
        // The eye is cut out of the combined shape. At (0, 0) the head test passes, but the eye
        // sum is 0.0061, under 0.008, so the pixel stays clear.
        return (head < 1f || snout || horn) && !eye ? Color.White : Color.Clear;
    })) { Name = "icon-customize" };
}

/// <summary>
/// The look and body-shape panels in windows of their own: B, N, the HUD's dragon button and the panels' switch
/// buttons open them, Escape and the close buttons close them. An open window holds one pause and switches the
/// world's camera off (the preview is all it shows).
/// </summary>
public sealed class CustomizationWindows : Script
{
    public GameTimeController? time;
    public Camera? worldCamera;
    public GameObject? shopBackdrop;
    public GameObject? bodyBackdrop;
    public CustomizationPanel? shop;
    public CustomizationPanel? body;
    public Button? openButton;

    /// <summary>Clicked (from code) when the last open window has closed.</summary>
    public Button? closedSignal;

    /// <summary>
    /// True while this component has a pause of its own. It keeps a switch between panels from
    /// taking a second hold, and makes sure that only a hold that was granted is released.
    /// </summary>
    private bool holding;

    public bool IsOpen => (shop?.IsOpen ?? false) || (body?.IsOpen ?? false);

    /// <summary>
    /// Subscribes only if openButton is already set when Awake runs, so the field has to be
    /// assigned before then.
    /// </summary>
    protected override void Awake() => openButton?.OnClick.AddListener(ToggleShop);

    protected override void Update()
    {
        // While a text field has the keyboard, letters such as B and N are typing and must not
        // open or close a window.
        if (UiEvents.KeyboardCaptured) return;
        if (IsOpen)
        {
            // Each panel's own key closes it, and the other panel's key does nothing while it is
            // open. The return that follows keeps the press that closed a window from opening it
            // again in the same update.
            if (VirtualInput.GetButtonDown(DefaultBindings.Cancel)
                || (VirtualInput.GetButtonDown(CustomizationAssembly.CustomizeButton) && shop!.IsOpen)
                || (VirtualInput.GetButtonDown(CustomizationAssembly.BodyShapeButton) && body!.IsOpen))
                CloseAll();
            return;
        }
        // Only over the running world: not over a message, the pause screen or the creation panel.
        if (GameTimeController.IsPaused) return;
        // Goes through the button's click event instead of calling OpenShop, so other listeners,
        // such as the tutorial that was given this button, notice the key press too.
        if (VirtualInput.GetButtonDown(CustomizationAssembly.CustomizeButton)) openButton?.OnClick.Invoke();
        else if (VirtualInput.GetButtonDown(CustomizationAssembly.BodyShapeButton)) OpenBody();
    }

    /// <summary>
    /// With the body panel open this switches to the shop; it closes everything only when the shop
    /// itself is open.
    /// </summary>
    public void ToggleShop()
    {
        if (shop?.IsOpen == true) CloseAll();
        else OpenShop();
    }

    public void OpenShop() => Show(shop, shopBackdrop, body, bodyBackdrop);

    public void OpenBody() => Show(body, bodyBackdrop, shop, shopBackdrop);

    /// <summary>
    /// The other panel is closed before this one opens, because they share the preview camera and
    /// the animator mode. In the reverse order the body panel's close would switch off the camera
    /// the shop had just enabled. The switch finishes within one call, so LateUpdate finds a panel
    /// open and sends no closed signal.
    /// </summary>
    private void Show(CustomizationPanel? panel, GameObject? backdrop, CustomizationPanel? other, GameObject? otherBackdrop)
    {
        // Leaves before anything is touched, so a missing panel neither closes the other one nor
        // pauses the game.
        if (panel is null) return;
        other?.Close();
        otherBackdrop?.SetActive(false);
        backdrop?.SetActive(true);
        // Asks for a pause only if none is held yet. If the request is refused, or there is no
        // time controller, holding stays false and the next Show tries again.
        if (!holding) holding = time?.Hold(this) ?? false;
        if (worldCamera is not null) worldCamera.Enabled = false;
        panel.Open();
    }

    /// <summary>
    /// Closes the panels only. The backdrops, the world camera and the pause are put back by
    /// LateUpdate, so every way of closing ends in the same cleanup.
    /// </summary>
    public void CloseAll()
    {
        shop?.Close();
        body?.Close();
    }

    // Closing happens in several ways (buttons, keys, a hosting menu); the world comes back once none is open.
    protected override void LateUpdate()
    {
        // An active backdrop is the sign that cleanup is still due. The lines below hide both, so
        // the work is done once per closing; a missing backdrop counts as hidden.
        if (IsOpen || (shopBackdrop is not { ActiveSelf: true } && bodyBackdrop is not { ActiveSelf: true })) return;
        shopBackdrop?.SetActive(false);
        bodyBackdrop?.SetActive(false);
        if (worldCamera is not null) worldCamera.Enabled = true;
        if (holding) time?.Release(this);
        holding = false;
        // Raised last, when the camera is on and the pause released, so listeners find the world
        // already restored.
        closedSignal?.OnClick.Invoke();
    }
}

/// <summary>Keeps the look panel's names, counters and owned marks in step with the shops.</summary>
public sealed class CustomizationShopView : Script
{
    public CustomizationBreedController? breeds;
    public CustomizationSkinController? skins;
    public Text? breedName, breedCount, skinName, skinCount, coins;
    public GameObject? breedOwned, skinOwned, breedPrice, skinPrice, breedFirst;
    public MoneyData? money;
    public CustomizationData? data;

    // What the counters last showed: they are formatted again only when a figure changes.
    private (int At, int Of) shownBreed = (-1, -1), shownSkin = (-1, -1);
    /// <summary>
    /// Starts at a figure no ordinary balance has, so even 0 coins is written on the first pass.
    /// </summary>
    private int shownMoney = -1;

    protected override void LateUpdate()
    {
        // Skips the update until the controllers and data are assigned, and when there are no
        // breeds, since the lookup below needs at least one.
        if (breeds is null || skins is null || data is null || data.animal.Length == 0) return;
        // Used directly as an index into data.animal, so the breed controller must keep it between
        // 0 and the number of breeds minus one.
        int breed = breeds.CurrentDressIndex;
        var animal = data.animal[breed];
        Show(breedName, UiTexts.T(animal.animalName));
        // Builds the text only when the position or the total has changed, or when the label is
        // blank. Index 2 of 5 breeds reads "3 / 5".
        if (shownBreed != (breed, data.animal.Length) || breedCount?.Value.Length == 0)
        {
            shownBreed = (breed, data.animal.Length);
            Latin(breedCount, $"{breed + 1} / {data.animal.Length}");
        }

        // Belongs to the breed on display: the total comes from that breed's skins, so changing
        // breed can alter the counter even when the index stays the same.
        int skin = skins.CurrentDressIndex;
        Show(skinName, UiTexts.T("skin"));
        if (shownSkin != (skin, animal.skins.Length) || skinCount?.Value.Length == 0)
        {
            shownSkin = (skin, animal.skins.Length);
            Latin(skinCount, $"{skin + 1} / {animal.skins.Length}");
        }

        bool breedBought = animal.bought;
        // The index may lie beyond a breed's skins. Index 4 with 3 skins counts as not bought, so
        // the price group shows and nothing is read past the end.
        bool skinBought = skin < animal.skins.Length && animal.skins[skin].bought;
        // The owned label and the price group are set to opposite states from one flag, since they
        // occupy the same place.
        breedOwned?.SetActive(breedBought);
        breedPrice?.SetActive(!breedBought);
        skinOwned?.SetActive(skinBought);
        skinPrice?.SetActive(!skinBought);
        breedFirst?.SetActive(!breedBought);
        // Compares the balance itself, so the number is formatted only after a change, whichever
        // code spent or earned the coins.
        if (money is not null && money.Money != shownMoney)
        {
            shownMoney = money.Money;
            Latin(coins, UiTexts.Number(money.Money));
        }
    }

    /// <summary>
    /// Called on every pass, so it writes only when the text differs and leaves an unchanged label
    /// alone. A missing label is skipped.
    /// </summary>
    private static void Show(Text? text, string value)
    {
        if (text is not null && text.Value != value) UiTexts.Show(text, value);
    }

    /// <summary>
    /// The same check for figures and counters, which go through ShowLatin instead of Show.
    /// </summary>
    private static void Latin(Text? text, string value)
    {
        if (text is not null && text.Value != value) UiTexts.ShowLatin(text, value);
    }
}
