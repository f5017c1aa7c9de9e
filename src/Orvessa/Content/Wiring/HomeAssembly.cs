/*
 * Wires the world scene's side of the player's home. Create makes one root object and hangs two
 * independent things under it: a trigger at the cave mouth that leads into the home scene, and a
 * set of collectable objects hidden over the land. Hiding places are drawn from a random source
 * with a fixed seed, tried in widening rings, and an object without a good place is left out with
 * a warning. Turntable animates each hidden model from frame to frame.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.UI;
using Vantorin.Content.Models;
using Vantorin.Content.Scenes;
using Vantorin.Content.Scenes.World;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Home;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>What the world's home wiring made: the way into the home and the hidden collection.</summary>
public sealed class HomeParts
{
    public required WhenPlayerEnterAsyncLevelLoad Entrance { get; init; }
    public required FoundObjectsInWorldController FoundObjects { get; init; }
}

/// <summary>
/// The world's side of the home: the cave mouth becomes the way into the "home" scene, and the collection's objects
/// are hidden over the land, each with its sparkle and the button that takes it.
/// </summary>
public static class HomeAssembly
{
    /// <summary>The same places every run, whatever the world's seed.</summary>
    public const int HIDING_SEED = 7717;

    public static HomeParts Create(WorldContext world, Canvas hud)
    {
        var root = new GameObject("HomeWiring");
        return new HomeParts { Entrance = Entrance(world, root), FoundObjects = HideCollection(world, hud, root) };
    }

    private static WhenPlayerEnterAsyncLevelLoad Entrance(WorldContext world, GameObject root)
    {
        var mouth = world.HomeSite?.Mouth;
        // A world without a cave mouth falls back to the home point with no rotation, so outward
        // is then plain +Z.
        var at = mouth?.Position ?? world.Home;
        var facing = mouth?.Rotation ?? Quaternion.Identity;
        var outward = Vector3.Transform(Vector3.UnitZ, facing);

        var door = new GameObject("CaveEntrance");
        door.Transform.SetParent(root.Transform);
        // The box is centred 2 above the mouth and is 4 high, so it starts at the mouth's own
        // height. Along the outward direction it reaches from 0.5 behind the mouth to 1.7 in
        // front.
        door.Transform.SetPositionAndRotation(at + new Vector3(0, 2f, 0) + outward * 0.6f, facing);
        var trigger = door.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4.4f, 4f, 2.2f);

        var back = new GameObject("CaveBackPoint");
        back.Transform.SetParent(root.Transform);
        // At 7 units out the return point lies more than 5 clear of the trigger, so a player put
        // back there does not enter again at once.
        var outside = at + outward * 7f;
        // The height comes from the terrain at this point, not from the mouth, because the ground
        // may slope between them; the extra 0.3 keeps the point above the surface.
        outside.Y = world.Terrain.HeightAt(outside.X, outside.Z) + 0.3f;
        back.Transform.SetPositionAndRotation(outside, facing);

        var (loading, progress) = MenuAssembly.CreateLoadingScreen(root.Transform);
        var entrance = door.AddComponent<WhenPlayerEnterAsyncLevelLoad>();
        entrance.sceneName = HomeSceneBuilder.SceneName;
        entrance.backTransform = back.Transform;
        entrance.loading = loading;
        entrance.loadingProgress = progress;
        return entrance;
    }

    private static FoundObjectsInWorldController HideCollection(WorldContext world, Canvas hud, GameObject root)
    {
        var button = Button(hud.Transform, "foundObjectButton", V(300, 84));
        Place(button.RectTransform, V(0.5f, 0), V(0, 150), V(0.5f, 0));
        button.Navigation = NavigationMode.None;
        var controller = root.AddComponent<FoundObjectsInWorldController>();
        controller.foundObjectButton = button;
        controller.buttonText = button.GetComponentInChildren<Text>();

        // Without game data the catalogue is empty, the loop is skipped and the controller gets an
        // empty array.
        var catalogue = GameData.Instance?.homeData?.foundObjects ?? [];
        // One source serves the whole loop, so reordering the catalogue or changing the number of
        // draws moves the objects that follow.
        var random = new RandomSource(HIDING_SEED);
        var placed = new List<FoundObjectInWorld>();
        var layout = world.Land.Plan.Layout;
        float half = layout.Size * 0.5f - layout.SeaBorder;
        for (int i = 0; i < catalogue.Length; i++)
        {
            // One object to a slice of the land, far enough from the nest that each is a find.
            float a = (i + 0.5f) * MathF.Tau / catalogue.Length;
            // The distance cycles through 0.35, 0.5 and 0.65 of half, so neighbouring slices do
            // not form a ring. With a half of 400 that is 140, 200 and 260.
            var around = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * half * (0.35f + 0.3f * (i % 3) / 2f);
            // Widen the search where the slice is mostly water.
            Vector3 point = default;
            bool placedHere = false;
            for (int ring = 1; ring <= 4 && !placedHere; ring++)
            {
                // Each ring adds 0.14 of half to the search radius: 56, 112, 168 and 224 for a
                // half of 400. A ground point closer than 60 to home counts as a failure too, and
                // the next ring is tried.
                placedHere = world.TrySampleGroundPoint(around, 0f, half * 0.14f * ring, out point, 48, random) && Vector3.Distance(point, world.Home) >= 60f;
            }

            if (!placedHere)
            {
                Log.Warning($"Found objects: no hiding place for '{catalogue[i].name}'");
                continue;
            }

            placed.Add(Hide(root, catalogue[i].name, point));
        }

        // Skipped objects leave no gap, so positions here may not match catalogue positions;
        // nameKey identifies an object.
        controller.foundObjectsInWorld = placed.ToArray();
        return controller;
    }

    private static FoundObjectInWorld Hide(GameObject root, string name, Vector3 at)
    {
        var holder = new GameObject("Found " + name) { Layer = GameLayers.Pickup };
        holder.Transform.SetParent(root.Transform);
        holder.Transform.Position = at;
        var touch = holder.AddComponent<SphereCollider>();
        touch.IsTrigger = true;
        touch.Radius = 2.2f;
        touch.Center = new Vector3(0, 1f, 0);

        var model = ModelCatalog.Build(name);
        model.Transform.SetParent(holder.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        model.Transform.LocalScale = new Vector3(1.6f);
        // The holder's layer does not pass down to the model, so every mesh is set on its own.
        foreach (var mr in model.GetComponentsInChildren<MeshRenderer>())
        {
            mr.GameObject.Layer = GameLayers.Pickup;
        }

        // The script goes on the model rather than the holder, so the trigger and the sparkle stay
        // still.
        model.AddComponent<Turntable>();

        var sparkle = new GameObject("Sparkle");
        sparkle.Transform.SetParent(holder.Transform, false);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var p = sparkle.AddComponent<ParticleSystem>();
        p.EmissionRate = 8f;
        p.MaxParticles = 24;
        p.Lifetime = new Vector2(0.8f, 1.4f);
        p.Speed = new Vector2(0.3f, 0.8f);
        p.Size = new Vector2(0.18f, 0.3f);
        p.EndSize = 0.2f;
        p.ShapeRadius = 0.8f;
        p.Spread = 1f;
        p.StartColor = new Color(1f, 0.92f, 0.55f, 0.95f);
        p.EndColor = new Color(1f, 0.85f, 0.4f, 0f);
        var particles = holder.AddComponent<EnableParticles>();
        particles.particles = new[] { p };
        // Only the first renderer found in the model is watched.
        particles.watched = model.GetComponentInChildren<Renderer>();

        var found = holder.AddComponent<FoundObjectInWorld>();
        found.nameKey = name;
        return found;
    }
}

/// <summary>Turns a treasure slowly and lets it bob, so it catches the eye from afar.</summary>
internal sealed class Turntable : Script
{
    /// <summary>
    /// Seconds of animation so far, counted from zero for each object.
    /// </summary>
    private float phase;

    protected override void Update()
    {
        phase += Hearth.Timing.Time.DeltaTime;
        // At 0.9 radians a second a full turn takes about 7 seconds.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase * 0.9f);
        // Bobs between 0.75 and 1.05 about every 3.1 seconds. The local position is overwritten
        // each frame, so the object's place in the world must come from its parent; the middle
        // height of 0.9 matches the one set in Hide.
        Transform.LocalPosition = new Vector3(0, 0.9f + MathF.Sin(phase * 2f) * 0.15f, 0);
    }
}
