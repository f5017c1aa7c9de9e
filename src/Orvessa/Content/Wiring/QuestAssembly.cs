/*
 * Turns a built world, session and HUD into the quest setup in one pass of `Create`, which calls
 * the private builders and links their results by field assignment. The controller comes first and
 * goes straight onto the session; its screens and arrow are filled in afterwards, and the HUD
 * marker needs the finished arrow. The components sit on objects left active here, while the
 * windows, arrow model and mark they refer to start inactive. The player's model travels as a
 * function because a breed swap replaces it. Givers come last, set on the terrain by
 * `CreateGiver`.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.UI;
using Vantorin.Content.Models;
using Vantorin.Content.Quests;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>What the quests' assembly made.</summary>
public sealed class QuestParts
{
    public required QuestController Controller { get; init; }
    /// <summary>
    /// Lives on the HUD's root object, as `LoseScreen` and `Marker` do; the controller and the
    /// arrow live on the "Quests" object instead.
    /// </summary>
    public required QuestGUIController Screens { get; init; }
    public required QuestLoseGUIController LoseScreen { get; init; }
    public required QuestArrow Arrow { get; init; }
    public required QuestTargetMarker Marker { get; init; }
    /// <summary>
    /// The nest's giver is at index 0, then one for each village in the order of `world.Villages`.
    /// </summary>
    public required IReadOnlyList<QuestGiver> Givers { get; init; }
    /// <summary>
    /// The same dictionary that the controller's lookup reads, whether passed in or built by
    /// `QuestTemplates`.
    /// </summary>
    public required IReadOnlyDictionary<string, Prefab> Templates { get; init; }
}

/// <summary>
/// Builds the quests into the world scene: the controller (set as the session's <c>questController</c>), the proposal
/// and lose screens and the mission line on the interface, the arrow over the player and its mark on the HUD, the quest
/// givers (one in each village's square and one in front of the nest) and the quests' object templates.
/// </summary>
public static class QuestAssembly
{
    /// <summary>
    /// The sphere's centre is 1 above the giver's base, so at base height the zone reaches
    /// sqrt(3.5² - 1²), about 3.35, to each side.
    /// </summary>
    public const float GIVER_TRIGGER_RADIUS = 3.5f;
    /// <summary>
    /// Measured horizontally from the player's start; the height comes from the terrain.
    /// </summary>
    public const float NEST_GIVER_DISTANCE = 16f;

    /// <summary>
    /// Needs the terrain ready to answer heights and the HUD's canvas, root, time controller and
    /// win menu in place, since they are read here and handed on. `playerModel` is passed on
    /// without being called here, so the model may still be absent at this point.
    /// </summary>
    public static QuestParts Create(WorldContext world, GameState game, HudParts hud, Func<Transform?> playerModel,
        IReadOnlyDictionary<string, Prefab>? templates = null)
    {
        templates ??= QuestTemplates.Create(world);
        var root = new GameObject("Quests");
        var controller = root.AddComponent<QuestController>();
        // An unknown name gives null instead of throwing, so callers of this lookup have to handle
        // a missing template.
        controller.templates = name => templates.TryGetValue(name, out var p) ? p : null;
        game.questController = controller;

        var (screens, lose) = BuildScreens(hud);
        RaceTemplates.CreateCountdown(hud.Canvas);
        // The pool is found by its object name, so it must already be in the scene; without it the
        // race effects are not added and the rest of the setup goes on.
        if (GameObject.Find(Utils.Pool.ObjectPoolManager.POOL_OBJECT_NAME)?.GetComponent<Utils.Pool.ObjectPoolManager>() is { } pool)
        {
            RaceTemplates.AddEffects(pool);
        }

        controller.questGUI = screens;

        var arrow = BuildArrow(root, playerModel);
        controller.questArrow = arrow;
        var marker = BuildMarker(hud, arrow, playerModel);

        var givers = new List<QuestGiver>();
        var giverRoot = new GameObject("QuestGivers");
        giverRoot.Transform.SetParent(root.Transform);
        float yaw = world.PlayerStartYaw * MathX.Deg2Rad;
        // The extra 0.35 radians, about 20 degrees, puts the giver to one side of the player's
        // line of sight. With a start yaw of 0 the offset is about (5.5, 0, 15.0). The giver looks
        // back at the start point.
        var ahead = world.PlayerStart + new Vector3(MathF.Sin(yaw + 0.35f), 0, MathF.Cos(yaw + 0.35f)) * NEST_GIVER_DISTANCE;
        givers.Add(CreateGiver(world, "QuestGiver Nest", ahead, world.PlayerStart, giverRoot.Transform));
        foreach (var village in world.Villages)
        {
            // In the square beside the well, facing the road in from the nest.
            var centre = new Vector3(village.X, 0, village.Z);
            // Height is dropped so that the direction is level and its length is the ground
            // distance only.
            var toHome = world.Home - centre;
            toHome.Y = 0;
            // A village within 1 unit of home has no usable direction, and normalizing a zero
            // vector would give NaN, so +Z stands in.
            var side = toHome.LengthSquared() > 1 ? Vector3.Normalize(toHome) : Vector3.UnitZ;
            // Both points lie on one line, so the giver stands 7 out from the centre and looks
            // away from it towards home. With the village at (100, 0, 0) and home at the origin,
            // side is (-1, 0, 0): the giver stands at x = 93 and looks towards x = 70.
            givers.Add(CreateGiver(world, "QuestGiver " + village.Name, centre + side * 7f, centre + side * 30f, giverRoot.Transform));
        }

        return new QuestParts
        {
            Controller = controller, Screens = screens, LoseScreen = lose, Arrow = arrow, Marker = marker, Givers = givers, Templates = templates,
        };
    }

    /// <summary>A giver: the robed figure, its zone, a floating marker, two glows and the camera of its portrait.</summary>
    public static QuestGiver CreateGiver(WorldContext world, string name, Vector3 at, Vector3 facing, Transform? parent = null)
    {
        // Replaces whatever height the caller gave, so only X and Z of `at` matter.
        at.Y = world.Terrain.HeightAt(at.X, at.Z);
        var root = new GameObject(name) { Layer = GameLayers.Pickup };
        if (parent is not null)
        {
            root.Transform.SetParent(parent);
        }

        // Set in world space after parenting, so the giver lands on `at` whatever the parent's own
        // position is.
        root.Transform.Position = at;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = GIVER_TRIGGER_RADIUS;
        trigger.Center = new Vector3(0, 1f, 0);
        root.AddComponent<QuestMapPoint>().kind = QuestMapPoint.Kind.QuestGiver;

        // Only this child is turned; the root keeps its rotation, so the zone, marker and glows
        // don't depend on the facing. The root's Pickup layer is left out of the player's ground
        // mask, while the figure's Prop layer is not among those exclusions.
        var figure = new GameObject("Figure") { Layer = GameLayers.Prop };
        figure.Transform.SetParent(root.Transform, worldPositionStays: false);
        var to = facing - at;
        // Yaw is measured from +Z towards +X: a target straight along +X gives 90 degrees. Height
        // is ignored, and a target right above or at the giver gives 0.
        figure.Transform.Rotation = MathX.Euler(0, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0);
        var model = ModelCatalog.Build("QuestGiver");
        model.Transform.SetParent(figure.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(1.25f);
        var body = figure.AddComponent<CapsuleCollider>();
        body.Radius = 0.45f;
        body.Height = 2.2f;
        body.Center = new Vector3(0, 1.1f, 0);

        // Hangs on the figure, not on the scaled model, so its offsets are not multiplied by 1.25.
        // It sits in front of the face, on the figure's +Z side.
        var camGo = new GameObject("Portrait Camera");
        camGo.Transform.SetParent(figure.Transform, worldPositionStays: false);
        camGo.Transform.LocalPosition = new Vector3(0.25f, 2.0f, 1.6f);
        // `LookAt` gets a world point, so the figure must already be placed and turned when this
        // runs.
        camGo.Transform.LookAt(figure.Transform.TransformPoint(new Vector3(0, 1.85f, 0)));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.NearClip = 0.05f;
        cam.FarClip = 120f;
        cam.Depth = -2;
        cam.Enabled = false;

        var billboard = ModelCatalog.Build("QuestMarker");
        billboard.Transform.SetParent(root.Transform, worldPositionStays: false);
        billboard.Transform.LocalPosition = new Vector3(0, 3.4f, 0);
        billboard.Transform.LocalScale = new Vector3(1.4f);
        billboard.AddComponent<QuestItemSpin>();

        var giver = root.AddComponent<QuestGiver>();
        giver.giverCamera = cam;
        giver.questGiverTrigger = trigger;
        giver.billBoard = billboard;
        giver.giverGuyTransform = figure.Transform;
        giver.glowFxParticles = Glow(root, "Glow", new Color(1f, 0.85f, 0.35f, 0.9f), 0.9f, 14f);
        giver.glowFxParticles2 = Glow(root, "Sparks", new Color(1f, 0.95f, 0.7f, 1f), 0.2f, 8f);
        return giver;
    }

    /// <summary>
    /// Builds one slow upward glow around the giver's feet; `size` is the largest starting size and
    /// 0.6 of it the smallest, so 0.9 gives 0.54 to 0.9.
    /// </summary>
    private static ParticleSystem Glow(GameObject root, string name, Color color, float size, float rate)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var fx = go.AddComponent<ParticleSystem>();
        fx.EmissionRate = rate;
        // Rate times the longest lifetime stays below this cap: 14 * 2.2 is about 31 for the glow
        // and 8 * 2.2 about 18 for the sparks. A higher rate may need a higher cap.
        fx.MaxParticles = 40;
        fx.Lifetime = new Vector2(1.2f, 2.2f);
        fx.Speed = new Vector2(0.3f, 0.8f);
        fx.Size = new Vector2(size * 0.6f, size);
        fx.EndSize = 0.2f;
        fx.StartColor = color;
        // Same hue with zero alpha, so particles fade out without changing colour.
        fx.EndColor = color.WithAlpha(0f);
        fx.ShapeRadius = 1.1f;
        fx.Direction = Vector3.UnitY;
        fx.Spread = 0.25f;
        return fx;
    }

    private static QuestArrow BuildArrow(GameObject root, Func<Transform?> playerModel)
    {
        var holder = new GameObject("QuestArrow");
        holder.Transform.SetParent(root.Transform);
        var model = ModelCatalog.Build("QuestArrow");
        model.Transform.SetParent(holder.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(1.3f);
        // Hides the model only; the component goes on the quest root, which stays active and can
        // show the holder again.
        holder.SetActive(false);
        var arrow = root.AddComponent<QuestArrow>();
        arrow.arrowTransform = holder.Transform;
        arrow.follow = playerModel;
        return arrow;
    }

    private static QuestTargetMarker BuildMarker(HudParts hud, QuestArrow arrow, Func<Transform?> playerModel)
    {
        var canvas = hud.Canvas;
        var mark = UiFactory.Rect("QuestTargetMark", canvas.Transform, V(92, 92));
        // With both anchors on the canvas's corner and the pivot in the middle, the anchored
        // position is the mark's centre counted from that corner.
        mark.AnchorMin = mark.AnchorMax = Vector2.Zero;
        mark.Pivot = V(0.5f, 0.5f);
        var disc = mark.GameObject.AddComponent<Image>();
        disc.Sprite = UiTheme.Disc;
        disc.Color = new Color(1f, 0.82f, 0.2f, 0.9f);
        disc.OutlineWidth = 3;
        disc.OutlineColor = new Color(0.35f, 0.2f, 0.05f, 0.9f);
        // The mark lies over the play view, so its images must not catch pointer input.
        disc.RaycastTarget = false;
        var bang = Value(mark, "Bang", V(60, 60), 46, TextAnchor.MiddleCenter, new Color(0.3f, 0.15f, 0.02f, 1f), font: NumberFont);
        bang.Value = "!";
        var pointer = UiFactory.Rect("Pointer", mark, V(26, 26));
        Place(pointer, V(0.5f, 0.5f), Vector2.Zero, V(0.5f, 0.5f));
        var tip = pointer.GameObject.AddComponent<Image>();
        tip.Sprite = UiTheme.Disc;
        tip.Color = new Color(1f, 0.95f, 0.7f, 1f);
        tip.RaycastTarget = false;
        var distance = Value(mark, "Distance", V(160, 40), 30, TextAnchor.MiddleCenter, Cream, font: NumberFont);
        // The text's centre hangs 30 under the mark's lower edge, which is 76 below the mark's
        // centre (46 + 30).
        Place(distance.RectTransform, V(0.5f, 0), V(0, -30), V(0.5f, 0.5f));
        var outline = distance.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.12f, 0.06f, 0.03f, 0.9f);
        outline.EffectDistance = V(2f, 2f);
        mark.GameObject.SetActive(false);

        var marker = hud.Root.AddComponent<QuestTargetMarker>();
        marker.arrow = arrow;
        marker.canvas = canvas;
        marker.marker = mark;
        marker.pointer = pointer;
        marker.distanceText = distance;
        marker.player = playerModel;
        return marker;
    }

    private static (QuestGUIController, QuestLoseGUIController) BuildScreens(HudParts hud)
    {
        var root = hud.Root;
        var time = hud.Time;

        // The mission line: under the health and energy card.
        var line = UiFactory.Panel("MissionLine", hud.Canvas.Transform, V(560, 70), HudCard, 24, shadow: false);
        line.RaycastTarget = false;
        Place(line.RectTransform, V(0, 1), V(28, -176));
        var flag = Icon(line.Transform, HudIcons.Gem, 44, new Color(1f, 0.82f, 0.2f, 1f));
        Place(flag.RectTransform, V(0, 0.5f), V(16, 0), V(0, 0.5f));
        // Starts 10 after the icon, which ends at 16 + 44 = 60, and ends at 550 of the panel's
        // 560; a wider icon or text needs a wider panel.
        var mission = Value(line.Transform, "Text", V(480, 60), 32, TextAnchor.MiddleLeft, Cream);
        Place(mission.RectTransform, V(0, 0.5f), V(70, 0), V(0, 0.5f));

        var proposal = Modal("QuestProposal", root.Transform, 35);
        var card = Card("Card", proposal.Transform, V(1000, 560));
        Ribbon(card.Transform, "newQuest", 520);
        var frame = UiFactory.Panel("Portrait", card.Transform, V(276, 276), UiTheme.PaperEdge, 24, shadow: false);
        Place(frame.RectTransform, V(0, 1), V(44, -96), V(0, 1));
        var avatar = UiFactory.Rect("Avatar", frame.Transform, V(256, 256));
        // Insets of 10 on each side leave 256 of the frame's 276, a paper border around the
        // portrait.
        avatar.Stretch(10, 10, 10, 10);
        var picture = avatar.GameObject.AddComponent<RawImage>();
        picture.CornerRadius = 18;
        var text = Value(card.Transform, "Description", V(620, 250), 34, TextAnchor.MiddleLeft, UiTheme.Ink, wrap: true);
        // The card is 1000 wide, so this column runs from 340 to 960, clear of the portrait that
        // ends at 320. The finished label (340 to 860) and its count (870 to 960) share the same
        // span below it.
        Place(text.RectTransform, V(1, 1), V(-40, -100), V(1, 1));
        var finished = Value(card.Transform, "Finished", V(520, 40), 26, TextAnchor.MiddleLeft, UiTheme.InkSoft);
        Place(finished.RectTransform, V(1, 1), V(-140, -354), V(1, 1));
        var finishedCount = Value(card.Transform, "FinishedCount", V(90, 40), 30, TextAnchor.MiddleRight, UiTheme.AmberDeep, font: NumberFont);
        Place(finishedCount.RectTransform, V(1, 1), V(-40, -354), V(1, 1));
        var decline = Button(card.Transform, "decline", V(300, 84), ButtonStyle.Quiet);
        // Buttons 300 wide centred at -170 and 170 leave a gap of 40 between them; the lose screen
        // uses the same offsets.
        Place(decline.RectTransform, V(0.5f, 0), V(-170, 40), V(0.5f, 0));
        var accept = Button(card.Transform, "accept", V(300, 84));
        Place(accept.RectTransform, V(0.5f, 0), V(170, 40), V(0.5f, 0));

        var loseScreen = Modal("QuestLoseScreen", root.Transform, 36);
        var loseCard = Card("Card", loseScreen.Transform, V(760, 480));
        Ribbon(loseCard.Transform, "questFailed", 520, UiTheme.Ember, UiTheme.EmberDeep);
        var clock = Icon(loseCard.Transform, HudIcons.Clock, 110, UiTheme.EmberDeep);
        Place(clock.RectTransform, V(0.5f, 1), V(0, -84), V(0.5f, 1));
        var loseText = Value(loseCard.Transform, "Text", V(660, 120), 34, TextAnchor.MiddleCenter, UiTheme.Ink, wrap: true);
        Place(loseText.RectTransform, V(0.5f, 1), V(0, -206), V(0.5f, 1));
        var cont = Button(loseCard.Transform, "continue", V(300, 84), ButtonStyle.Quiet);
        Place(cont.RectTransform, V(0.5f, 0), V(-170, 40), V(0.5f, 0));
        var restart = Button(loseCard.Transform, "restart", V(300, 84));
        Place(restart.RectTransform, V(0.5f, 0), V(170, 40), V(0.5f, 0));

        // Both components are created before any field is set because each holds a reference to
        // the other.
        var screens = root.AddComponent<QuestGUIController>();
        var lose = root.AddComponent<QuestLoseGUIController>();
        screens.missionText = mission;
        screens.missionLine = line.GameObject;
        screens.timeController = time;
        screens.questProposalWindow = proposal.GameObject;
        screens.questText = text;
        screens.finishedText = finished;
        screens.finishedCount = finishedCount;
        screens.acceptButton = accept;
        screens.cancelButton = decline;
        screens.giverAvatar = picture;
        screens.loseGUIController = lose;
        screens.winMenu = hud.Win;
        lose.gameTime = time;
        lose.loseGUIwindow = loseScreen.GameObject;
        lose.loseText = loseText;
        lose.continueButton = cont;
        lose.restartButton = restart;
        lose.questGUI = screens;
        // Hidden only after the wiring; the two controllers are on the HUD's root, so switching
        // these windows off leaves them active.
        line.GameObject.SetActive(false);
        proposal.GameObject.SetActive(false);
        loseScreen.GameObject.SetActive(false);
        return (screens, lose);
    }
}
