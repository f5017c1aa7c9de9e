using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Vantorin.Content.Quests;
using Vantorin.Content.Wiring;
using Vantorin.Content.Scenes.World;
using Vantorin.Content.Sounds;
using Vantorin.Game;

namespace Vantorin.Content.Scenes;

/// <summary>
/// The open world "game": land, water, villages, sun and sky; the session hub and its clock; the player dragon and
/// its cameras; the interface; the inhabitants; the quests and their givers. The order matters: the session exists before anything that reports to it.
/// </summary>
internal static class GameSceneBuilder
{
    public static WorldContext Build(string? startAt = null)
    {
        WorldContext? world = null;
        foreach (var _ in Steps(startAt, w => world = w)) { }
        return world!;
    }

    /// <summary>
    /// The same build a part at a time, each step yielding the progress (0..1), for a load over several frames behind
    /// the loading bar; the navigation grid bakes on a worker while the player and the interface are made.
    /// </summary>
    public static IEnumerable<float> Steps(string? startAt = null, Action<WorldContext>? built = null)
    {
        GameLayers.Define();

        var session = new GameObject("GameState");
        var game = session.AddComponent<GameState>();
        var time = session.AddComponent<GameTimeController>();
        SoundSetup.CreateController();

        var plan = WorldBuilder.LoadPlan();
        WorldContext? made = null;
        foreach (var p in WorldBuilder.BuildInSteps(plan, 100, w => made = w)) yield return p * 0.4f;
        var world = made!;
        var sun = AddSun();

        var (start, yaw) = StartPoint(world, startAt);
        // The player and its fireballs are steps of their own: with the code still cold each is tens of milliseconds.
        yield return 0.42f;
        var player = PlayerAssembly.Create(start, game, world.WaterVolume, world.Terrain.Water, time, yaw);
        player.CullDistances.distances = world.ViewDistances(veryLow: false);
        player.CullDistances.veryLowSettingsdistances = world.ViewDistances(veryLow: true);
        yield return 0.47f;
        FireballPool.Prewarm(PlayerModel.FireballTemplate, balls: 6, blasts: 4);
        yield return 0.5f;
        var hud = HudAssembly.Create(game, player.Stats, player.Camera, time);
        // The win screen keeps the pose of whatever model the player wears when it opens.
        hud.Win.playerModel = () => player.Info.ModelTransform;
        yield return 0.65f;
        CameraButton.Create(hud.TopBar, player.CameraGui);
        PhotoAssembly.Create(hud);
        // On a first launch the creation panel opens over the paused world, then the tutorial.
        CustomizationAssembly.Create(player, hud, time);
        yield return 0.7f;
        while (!world.NavigationReady)
        {
            world.WaitForNavigation(2);
            yield return 0.7f;
        }
        _ = world.Navigation;
        var creatures = CreatureAssembly.Create(world, hud.Canvas, eater: player.Stats, foodChance: player.Upgrades);
        FamilyAssembly.Create(creatures.Pool, hud.Canvas, game);
        HomeAssembly.Create(world, hud.Canvas);
        var villages = VillageAssembly.Create(world, creatures.Pool);
        yield return 0.75f;
        var menu = CharacterMenuAssembly.Create(hud, game, player, world);
        yield return 0.8f;
        menu.Upgrades.BuildRows();
        yield return 0.82f;
        menu.Achievements.BuildRows();
        yield return 0.84f;
        QuestAssembly.Create(world, game, hud, () => player.Info.ModelTransform, QuestTemplates.Create(world, creatures.Catalogue));
        SkyAssembly.Create(world, sun, creatures.Spawners, plan.Layout.Seed, villages.Paths);
        // The interface's hidden parts (the opponent's panel, buttons, notices) get their drawing geometry now.
        Engine.Current.GetSystem<Hearth.UI.UiSystem>()?.Prepare(hud.Canvas.Transform.Root);
        foreach (var text in hud.Canvas.Transform.Root.GameObject.GetComponentsInChildren<Vantorin.Localization.UILocalization>(includeInactive: true))
            text.Prepare();
        yield return 0.85f;
        foreach (var p in WarmUp(world, start)) yield return 0.85f + p * 0.03f;
        // Every node is in by now; filling them here keeps the scene's first frame short.
        foreach (var share in creatures.Pool.SetUp()) yield return 0.88f + share * 0.1f;
        // First-time work of the first fight, done now: the tween system (made on the first tween) with its lists'
        // comparer, and the captions' tables. The pooled creatures' own statics were readied with their copies.
        Engine.Current.GetOrAddSystem<Hearth.Tweening.TweenSystem>();
        _ = EqualityComparer<Hearth.Tweening.Tween>.Default;
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SoundCaptions).TypeHandle);
        // The models built with the world (quest givers, the player's) make their distance levels now as the pooled
        // copies did, rather than when first seen from afar in play.
        Engine.Current.GetSystem<Hearth.Rendering.RigidSkins>()?.MakeLevels();
        // With every copy made, the interface's lists get room for all its bars, markers and buttons shown at once.
        Engine.Current.GetSystem<Hearth.UI.UiSystem>()?.ReserveForEverything();
        // A step of its own, still behind the loading bar: the build's scratch and the holes it left go before
        // the first frames' uploads add to them.
        Vantorin.Utils.HeapCompaction.Now();
        yield return 0.99f;
        built?.Invoke(world);
        yield return 1f;
    }

    /// <summary>
    /// Uploads what the first view of the world draws and compiles its programs, a renderer a step, so the scene's
    /// first frame does not (only with a window).
    /// </summary>
    private static IEnumerable<float> WarmUp(WorldContext world, Vector3 start)
    {
        if (Engine.Current.Backend?.Graphics is not { } graphics)
        {
            yield break;
        }

        var eye = start + new Vector3(0, 4f, 0);
        world.TerrainLod.Refresh(eye, all: true);
        var renderers = world.Root.GetComponentsInChildren<MeshRenderer>();
        const float Reach = 400f;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.Bounds.SqrDistance(eye) > Reach * Reach)
            {
                continue;
            }

            graphics.Prepare(r, eye);
            yield return (i + 1f) / renderers.Length;
        }
    }

    /// <summary>Home, or the edge of the named village on the side toward home, looking into it.</summary>
    private static (Vector3 At, float Yaw) StartPoint(WorldContext world, string? village)
    {
        if (string.IsNullOrEmpty(village))
        {
            return (world.PlayerStart, world.PlayerStartYaw);
        }

        foreach (var v in world.VillageParts)
        {
            if (!string.Equals(v.Site.Name, village, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var c = v.Site.Center;
            var toHome = new Vector3(world.Home.X - c.X, 0, world.Home.Z - c.Z);
            toHome = toHome.LengthSquared() > 1e-6f ? Vector3.Normalize(toHome) : Vector3.UnitZ;
            var at = c + toHome * (v.Site.Radius + 8f);
            at.Y = world.Terrain.HeightAt(at.X, at.Z) + 0.5f;
            return (at, MathF.Atan2(-toHome.X, -toHome.Z) * MathX.Rad2Deg);
        }

        Log.Warning($"No village called '{village}'; the player starts at home");
        return (world.PlayerStart, world.PlayerStartYaw);
    }

    private static Light AddSun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(48, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        RenderSettings.Fog = true;
        // The very low level draws less far; its fog closes in so the land fades instead of ending at an edge.
        bool veryLow = QualitySettings.GetQualityLevel() >= 3;
        RenderSettings.FogStart = veryLow ? 70f : 100f;
        RenderSettings.FogEnd = veryLow ? 250f : 430f;
        return light;
    }
}

/// <summary>Circles a point of the world slowly; the menu and the gallery use it as a living backdrop.</summary>
internal sealed class OrbitShowcase : Script
{
    public Vector3 Center;
    public float Radius = 95f;
    public float Height = 42f;
    private float angle = 0.9f;

    protected override void LateUpdate()
    {
        angle += Hearth.Timing.Time.UnscaledDeltaTime * 0.04f;
        Transform.Position = Center + new Vector3(MathF.Sin(angle) * Radius, Height, MathF.Cos(angle) * Radius);
        Transform.LookAt(Center + new Vector3(0, 4, 0));
    }
}
