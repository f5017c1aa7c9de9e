/*
 * Assembles the home scene under a single root object placed at Origin. Build lays the floor,
 * cliffs and tunnel first, then links the arrival point with the exit, then makes the buying
 * interface, and last fills the hollow from the game data: a site for each improvement and a stand
 * for each found object. One ImprovementController is shared by the sites and the interface, so
 * the panel has to exist before the sites do. Angles are measured from +Z toward +X, which puts
 * the tunnel at the -Z end. The work is done once, at build time; what happens in play belongs to
 * the components attached here.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Simulation;
using Hearth.UI;
using Vantorin.Content.Models;
using Vantorin.Content.Scenes.World;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Home;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Scenes;

/// <summary>
/// The "home" scene, added on top of the world when the dragon walks into its cave: a hidden hollow ringed by
/// cliffs, with the improvement sites in an arc, the found objects on their stands at the back, and the tunnel
/// mouth that leads out again. It stands far outside the land, so nothing of the world shows around it.
/// </summary>
public static class HomeSceneBuilder
{
    /// <summary>
    /// The arrival teleport is given this same constant, so the scene's name and the name the
    /// teleport holds cannot drift apart.
    /// </summary>
    public const string SceneName = "home";

    /// <summary>The hollow's centre, well past the land's edge.</summary>
    public static readonly Vector3 Origin = new(4200f, 0f, 4200f);

    /// <summary>
    /// The floor, cliffs, tunnel and arrival point are derived from this, but the sites (17), the
    /// stands (28) and the trees use fixed distances. Shrinking it toward 28 would push the stands
    /// into the cliffs unless those change too.
    /// </summary>
    public const float Radius = 34f;

    /// <summary>
    /// Two results are passed along and fix the order: Exit returns the object that gets the way
    /// back, and BuildShop returns the controller that Sites hands to every site. Collection
    /// depends on neither.
    /// </summary>
    public static void Build()
    {
        var root = new GameObject("Home") { Layer = GameLayers.Town };
        // Set before any part is attached. Most parts take world positions that already include
        // Origin, so moving the root afterwards would shift them a second time.
        root.Transform.Position = Origin;
        Ground(root);
        Cliffs(root);
        var exit = Exit(root);

        var arrival = new GameObject("Arrival");
        arrival.Transform.SetParent(root.Transform);
        // Far enough in that the camera behind the dragon stays clear of the tunnel.
        arrival.Transform.Position = Origin + new Vector3(0, 0.3f, -Radius + 17f);
        var teleport = arrival.AddComponent<OnLevelLoadTeleport>();
        teleport.sceneName = SceneName;
        // The exit holds the arrival's own teleport component, so the way in and the way out work
        // on the same object.
        exit.AddComponent<OnLevelTeleportBack>().teleport = teleport;

        var canvas = Canvas("HomeInterface", root.Transform, 12);
        var controller = BuildShop(root, canvas.Transform);
        Sites(root, controller);
        Collection(root);
    }

    private static void Ground(GameObject root)
    {
        var floor = new GameObject("Floor") { Layer = GameLayers.Ground };
        // The floor is given no position of its own; attached with false it keeps its local zero
        // and so lies at the root's place.
        floor.Transform.SetParent(root.Transform, false);
        var r = floor.AddComponent<MeshRenderer>();
        // The geometry depends only on constants, so one mesh under this name suits each build of
        // the scene.
        r.Mesh = ModelKit.Cached("HomeFloor", () =>
        {
            var b = new MeshBuilder { Color = Color.FromHex("#6f9a48"), Seed = 7 };
            const int sides = 40;
            Vector3 P(float a, float r, float y) => new(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            for (int i = 0; i < sides; i++)
            {
                // Each of the 40 slices spans 9 degrees, and the last one ends at a full turn,
                // which closes the ring without a gap.
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                // Seen from above, clockwise: the faces look up.
                b.Color = Color.FromHex("#6f9a48");
                b.Triangle(Vector3.Zero, P(a0, Radius * 0.6f, 0f), P(a1, Radius * 0.6f, 0f));
                // The outer ring runs from 20.4 to 40, past the cliffs' centres at 37 and 38.5, so
                // the floor's rim lies behind the rocks.
                b.Quad(P(a0, Radius * 0.6f, 0f), P(a0, Radius + 6f, 0.02f), P(a1, Radius + 6f, 0.02f), P(a1, Radius * 0.6f, 0f));
            }

            b.Color = Color.FromHex("#9c8a62");
            // A worn path from the tunnel to the middle.
            b.Box(new Vector3(0, 0.03f, -Radius * 0.6f), new Vector3(3.2f, 0.04f, Radius * 0.8f));
            return b.ToMesh("HomeFloor");
        });
        r.Material = ModelKit.VertexLit;
        r.CastShadows = false;
        var ground = floor.AddComponent<BoxCollider>();
        // With a height of 1 and its centre half a unit down, the box's top is at height 0, level
        // with the drawn floor. It reaches 42 each way, a little past the visible rim.
        ground.Center = new Vector3(0, -0.5f, 0);
        ground.Size = new Vector3((Radius + 8f) * 2f, 1f, (Radius + 8f) * 2f);
    }

    private static void Cliffs(GameObject root)
    {
        // A ring of tall rocks, open only where the tunnel comes in.
        const int count = 22;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            // The sine of the half angle is near zero at both ends of the turn, so one test covers
            // rocks on either side of the gap. With 22 places only i = 0 is left out: i = 1 and i
            // = 21 both give about 0.142. A much larger count would drop their neighbours as well
            // and widen the opening.
            if (MathF.Abs(MathF.Sin(a * 0.5f)) < 0.12f)
            {
                continue;
            }

            // The added half turn sends angle 0 to -Z, which lines the gap up with the tunnel.
            var dir = new Vector3(MathF.Sin(a + MathF.PI), 0, MathF.Cos(a + MathF.PI));
            var rock = ModelCatalog.Build(i % 3 == 0 ? "Rock2" : "Rock3");
            rock.Layer = GameLayers.Town;
            rock.Transform.SetParent(root.Transform);
            // Odd rocks stand 1.5 further out than even ones, 38.5 against 37, and each is sunk by
            // half a unit so that its foot does not show above the floor.
            rock.Transform.Position = Origin + dir * (Radius + 3f + (i % 2) * 1.5f) - new Vector3(0, 0.5f, 0);
            rock.Transform.Rotation = MathX.Euler(0, a * MathX.Rad2Deg + i * 17f, 0);
            // The height scale cycles through 7, 8.6, 10.2 and 11.8, which keeps the skyline
            // uneven yet the same on each build.
            rock.Transform.LocalScale = new Vector3(4.5f, 7f + (i % 4) * 1.6f, 4.5f);
            foreach (var mr in rock.GetComponentsInChildren<MeshRenderer>())
            {
                mr.GameObject.Layer = GameLayers.Town;
            }

            var wall = rock.AddComponent<SphereCollider>();
            wall.Radius = 0.9f;
            wall.Center = new Vector3(0, 0.4f, 0);
        }

        foreach (var (x, z, tree) in new[] { (-20f, 8f, "Oak"), (22f, 4f, "Birch"), (-12f, 22f, "Pine"), (14f, 20f, "Oak"), (-26f, -8f, "Pine") })
        {
            var t = ModelCatalog.Build(tree);
            t.Layer = GameLayers.Town;
            t.Transform.SetParent(root.Transform);
            t.Transform.Position = Origin + new Vector3(x, 0, z);
            t.Transform.LocalScale = new Vector3(1.3f);
            foreach (var mr in t.GetComponentsInChildren<MeshRenderer>())
            {
                mr.GameObject.Layer = GameLayers.Town;
            }
        }
    }

    private static GameObject Exit(GameObject root)
    {
        // Two units beyond Radius, inside the gap in the cliffs; the tunnel's other parts and the
        // trigger are placed relative to this point.
        var at = Origin + new Vector3(0, 0, -Radius - 2f);
        var mouth = new GameObject("TunnelMouth") { Layer = GameLayers.Town };
        mouth.Transform.SetParent(root.Transform);
        mouth.Transform.Position = at;
        // The arch faces into the hollow.
        mouth.Transform.Rotation = MathX.Euler(0, 0, 0);
        var r = mouth.AddComponent<MeshRenderer>();
        r.Mesh = ModelKit.Cached("CaveMouth", HomeBuilder.MouthMesh);
        r.Material = ModelKit.VertexLit;
        r.CastShadows = false;
        // The side rocks stand 3.9 either way from the middle and the trigger reaches only 2.5, so
        // the way through lies between them.
        foreach (var (x, scale) in new[] { (-3.9f, new Vector3(1.4f, 3f, 2f)), (3.9f, new Vector3(1.5f, 2.8f, 2f)) })
        {
            var side = ModelCatalog.Build("Rock3");
            side.Transform.SetParent(root.Transform);
            side.Transform.Position = at + new Vector3(x, 0, -0.6f);
            side.Transform.LocalScale = scale;
            side.AddComponent<SphereCollider>().Radius = 0.8f;
        }

        var lintel = ModelCatalog.Build("Rock3");
        lintel.Transform.SetParent(root.Transform);
        lintel.Transform.Position = at + new Vector3(0, 5.2f, -0.8f);
        lintel.Transform.LocalScale = new Vector3(2.6f, 1.2f, 2f);

        var exit = new GameObject("Exit");
        exit.Transform.SetParent(root.Transform);
        // The trigger covers z from -35.6 to -34 relative to Origin. The arrival point is at -17,
        // so a dragon that has just come in does not touch it and leave again at once.
        exit.Transform.Position = at + new Vector3(0, 1.5f, 1.2f);
        var trigger = exit.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(5f, 4f, 1.6f);

        var sign = Hearth.UI.Canvas.CreateWorldAnchored("ExitSign", root.Transform, at + new Vector3(0, 6.8f, 0.4f), V(420, 80));
        sign.ReferenceDistance = 20f;
        sign.MaxDistance = 70f;
        var label = Label(sign.RectTransform, "leaveHome", V(420, 80), 44, TextAnchor.MiddleCenter, Cream);
        label.RectTransform.Stretch();
        label.GameObject.AddComponent<Outline>().EffectColor = new Color(0.15f, 0.08f, 0.03f, 0.9f);
        return exit;
    }

    /// <summary>
    /// Builds the purchase card and the tutorial card, then hands their widgets to a new controller
    /// on the root. Nothing is wired to the buttons here; a widget added to either card has to be
    /// assigned below for the controller to reach it.
    /// </summary>
    private static ImprovementController BuildShop(GameObject root, Transform canvas)
    {
        var panel = Card("BuyPanel", canvas, V(620, 300));
        Place(panel.RectTransform, V(0.5f, 0), V(0, 70), V(0.5f, 0));
        var name = Value(panel.Transform, "Name", V(560, 70), 40, TextAnchor.MiddleCenter, UiTheme.AmberDeep, wrap: true);
        Place(name.RectTransform, V(0.5f, 1), V(0, -24), V(0.5f, 1));
        var stats = Value(panel.Transform, "Stats", V(560, 50), 32, TextAnchor.MiddleCenter, UiTheme.Ink);
        Place(stats.RectTransform, V(0.5f, 1), V(0, -100), V(0.5f, 1));
        var priceIcon = Icon(panel.Transform, Wiring.HudIcons.Coin, 48);
        Place(priceIcon.RectTransform, V(0.5f, 1), V(-56, -180), V(0.5f, 0.5f));
        var price = Value(panel.Transform, "Price", V(200, 56), 40, TextAnchor.MiddleLeft, UiTheme.Ink, font: NumberFont);
        Place(price.RectTransform, V(0.5f, 1), V(-24, -180), V(0, 0.5f));
        var buy = Button(panel.Transform, "Buy", V(260, 76));
        Place(buy.RectTransform, V(0.5f, 0), V(0, 22), V(0.5f, 0));
        // Arrow keys steer the dragon here: Enter or a click buys.
        buy.Navigation = NavigationMode.None;

        var tutor = Card("HomeTutor", canvas, V(900, 300));
        Place(tutor.RectTransform, V(0.5f, 0.5f), V(0, 120));
        var tutorText = Value(tutor.Transform, "Text", V(820, 170), 32, TextAnchor.MiddleCenter, UiTheme.Ink, wrap: true);
        Place(tutorText.RectTransform, V(0.5f, 1), V(0, -24), V(0.5f, 1));
        var close = Button(tutor.Transform, "close", V(240, 70), ButtonStyle.Secondary);
        Place(close.RectTransform, V(0.5f, 0), V(0, 22), V(0.5f, 0));
        close.Navigation = NavigationMode.None;

        var controller = root.AddComponent<ImprovementController>();
        controller.panel = panel.GameObject;
        controller.buyButton = buy;
        controller.improvementNameText = name;
        controller.improvementStatsText = stats;
        controller.improvementPriceText = price;
        // Borrowed from the running game's state rather than made here; it stays null when there
        // is no GameState.
        controller.message = GameState.Instance?.fastMessage;
        controller.homeTutorMessage = tutor.GameObject;
        controller.homeTutorText = tutorText;
        controller.closeTutorButton = close;
        return controller;
    }

    private static void Sites(GameObject root, ImprovementController controller)
    {
        // Missing game data counts as an empty list, so the home still builds, only without sites.
        var improvements = GameData.Instance?.homeData?.improvements ?? [];
        int n = improvements.Length;
        for (int i = 0; i < n; i++)
        {
            // An arc round the middle, open toward the tunnel in the south.
            float a = (-125f + i * 250f / Math.Max(1, n - 1)) * MathX.Deg2Rad;
            var at = Origin + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 17f;
            var site = new GameObject("Site " + improvements[i].name) { Layer = GameLayers.Town };
            site.Transform.SetParent(root.Transform);
            site.Transform.Position = at;
            // Turns the site's forward axis toward the middle. A site at angle 0 lies at z = 17,
            // so Atan2(0, -17) gives 180 degrees.
            site.Transform.Rotation = MathX.Euler(0, MathF.Atan2(Origin.X - at.X, Origin.Z - at.Z) * MathX.Rad2Deg, 0);
            var touch = site.AddComponent<SphereCollider>();
            touch.IsTrigger = true;
            // On a circle of radius 17, up to nine sites keep these touch spheres apart; with ten,
            // neighbours are about 8.2 apart and the 8.4 wide spheres begin to overlap.
            touch.Radius = 4.2f;
            touch.Center = new Vector3(0, 1f, 0);

            var obj = site.AddComponent<ImprovementObject>();
            obj.improvementName = improvements[i].name;
            obj.controller = controller;
            obj.fenceGameObj = Model(site, "ImprovementScaffold");
            // The improvement's name is also its model's name, so an entry in the data needs a
            // model called the same. Either model may be null here.
            obj.improvementGameObj = Model(site, improvements[i].name);
        }
    }

    private static void Collection(GameObject root)
    {
        var found = GameData.Instance?.homeData?.foundObjects ?? [];
        var controller = root.AddComponent<FoundObjectsController>();
        var shown = new List<FoundObjectInHome>();
        for (int i = 0; i < found.Length; i++)
        {
            // Along the back wall, facing the middle.
            float a = (-70f + i * 140f / Math.Max(1, found.Length - 1)) * MathX.Deg2Rad;
            var at = Origin + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 28f;
            var stand = new GameObject("Stand " + found[i].name) { Layer = GameLayers.Prop };
            stand.Transform.SetParent(root.Transform);
            stand.Transform.Position = at;
            stand.Transform.Rotation = MathX.Euler(0, MathF.Atan2(Origin.X - at.X, Origin.Z - at.Z) * MathX.Rad2Deg, 0);
            var r = stand.AddComponent<MeshRenderer>();
            r.Mesh = ModelKit.Cached("HomeStand", () =>
            {
                var b = new MeshBuilder { Color = Color.FromHex("#a49c8c"), Jitter = 0.04f, Seed = 11 };
                b.Lathe(new[] { new Vector2(0.8f, 0), new Vector2(0.75f, 0.15f), new Vector2(0.55f, 0.25f), new Vector2(0.5f, 0.95f), new Vector2(0.7f, 1.05f), new Vector2(0.7f, 1.12f), new Vector2(0, 1.12f) }, 8);
                return b.ToMesh("HomeStand");
            });
            r.Material = ModelKit.VertexLit;
            stand.AddComponent<SphereCollider>().Radius = 0.8f;

            var display = ModelCatalog.Build(found[i].name);
            display.Transform.SetParent(stand.Transform, false);
            // The stand's top is at 1.12, so the object rests 0.03 above it.
            display.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
            display.Transform.LocalScale = new Vector3(1.4f);
            var home = stand.AddComponent<FoundObjectInHome>();
            home.nameKey = found[i].name;
            home.display = display;
            shown.Add(home);
        }

        // Handed over once the loop is done; with nothing in the data the controller gets an empty
        // array, not null.
        controller.foundObjectsInHome = shown.ToArray();
    }

    /// <summary>
    /// Builds a catalogue model at the site's own place and facing. An unknown name is logged and
    /// gives null, so one missing model does not stop the rest of the home from being built.
    /// </summary>
    private static GameObject? Model(GameObject site, string name)
    {
        if (!ModelCatalog.Contains(name))
        {
            Log.Warning($"Home: no model for '{name}'");
            return null;
        }

        var go = ModelCatalog.Build(name);
        go.Transform.SetParent(site.Transform, false);
        foreach (var mr in go.GetComponentsInChildren<MeshRenderer>())
        {
            mr.GameObject.Layer = GameLayers.Town;
        }

        return go;
    }
}
