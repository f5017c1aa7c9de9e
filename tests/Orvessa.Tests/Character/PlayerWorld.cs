/*
 * Sets up a playable world for the character tests. The private constructor prepares the data
 * services, then Flat or Real loads a scene that creates the session, the time controller, the
 * ground and finally the player through PlayerAssembly. Session, Player, Time and the optional
 * water are filled inside the scene callback and are ready when the factory returns. Tests then
 * step the harness H and read the shortcut properties, and disposing the world disposes the data
 * world beneath it. Dummy is a target to place in such a scene.
 */
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Hearth.Terrain;
using Hearth.Testing;
using Orvessa.Tests.Data;
using Vantorin.Content.Wiring;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;
using Vantorin.Menu.Upgrades;

namespace Orvessa.Tests.Character;

/// <summary>
/// The run-long services over small catalogues (with the game's five upgrade names), then a world scene holding the
/// session, ground and the player built by the real assembly. The ground is a flat field at height 0 with an
/// optional lake (surface 0, 8 m deep for x &gt; 30), or the real world.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public static readonly string[] UpgradeNames =
    [
        PlayerUpgrades.LIFE_UPGRADE, PlayerUpgrades.POWER_UPGRADE, PlayerUpgrades.RUNNER_UPGRADE,
        PlayerUpgrades.HUNTER_UPGRADE, PlayerUpgrades.ECONOMY_UPGRADE,
    ];

    public DataWorld Data { get; }
    public EngineHarness H => Data.Harness;
    public GameState Session { get; private set; } = null!;
    public PlayerParts Player { get; private set; } = null!;
    public GameObject? WaterVolume { get; private set; }
    public WorldContext? World { get; private set; }
    public GameTimeController Time { get; private set; } = null!;

    /// <summary>
    /// Private so that a world is only obtained through Flat or Real, which fill the properties
    /// declared with null!. The upgrade catalogue is set here, before either of them loads a scene.
    /// </summary>
    private PlayerWorld()
    {
        Data = new DataWorld();
        Data.Registry.upgradeData = new UpgradeData
        {
            elements = UpgradeNames.Select(n => new UpgradeData.UpgradeInfo { name = n, maxUpgradeLevel = 10, startPrice = 100 }).ToArray(),
        };
    }

    /// <summary>Flat ground; with <paramref name="lake"/>, deep water east of x = 30.</summary>
    public static PlayerWorld Flat(bool lake = false, Vector3? start = null, Action<PlayerWorld>? before = null, Action<PlayerWorld>? extra = null)
    {
        var w = new PlayerWorld();
        // The before hook runs ahead of the scene load and can change data the player is built
        // from; Session and Player are still null then. The extra hook runs inside the load, after
        // the player exists.
        before?.Invoke(w);
        w.H.LoadScene("game", _ =>
        {
            GameLayers.Define();
            w.Session = new GameObject("Session").AddComponent<GameState>();
            w.Time = w.Session.GameObject.AddComponent<GameTimeController>();
            var ground = new GameObject("Terrain") { Layer = GameLayers.Ground };
            // 161 samples spaced 1 apart from -80 cover -80 to 80, so index minus 80 is the world
            // coordinate. Sample 110 is x = 30 and still dry; 111 is the first at -8.
            var field = new Heightfield(161, 161, 1f, new Vector2(-80, -80));
            for (int z = 0; z < 161; z++)
                for (int x = 0; x < 161; x++)
                    field.SetHeight(x, z, lake && x - 80 > 30 ? -8f : 0f);
            ground.AddComponent<HeightfieldCollider>().Field = field;
            WaterVolume? volume = null;
            if (lake)
            {
                // Centre and size give x from 30 to 80 and y from -9 to 0, so the top is the water
                // surface and the bottom lies 1 below the lake bed.
                var bounds = new Bounds(new Vector3(55f, -4.5f, 0f), new Vector3(50f, 9f, 160f));
                volume = new WaterVolume(0f, bounds);
                w.WaterVolume = new GameObject("WaterVolume") { Layer = GameLayers.Water };
                w.WaterVolume.Transform.Position = bounds.Center;
                var box = w.WaterVolume.AddComponent<BoxCollider>();
                box.Size = bounds.Size;
                box.IsTrigger = true;
            }
            // Without a lake both water arguments are null.
            w.Player = PlayerAssembly.Create(start ?? new Vector3(0f, 0.05f, 0f), w.Session, w.WaterVolume, volume, w.Time);
            extra?.Invoke(w);
        }, 2);
        // A few frames run before the test gets the world, so its first readings come after the
        // components have started updating.
        w.H.Frames(3);
        return w;
    }

    /// <summary>The real world from the shipped layout (sparse scenery to keep it quick), the player at its start.</summary>
    public static PlayerWorld Real(Func<WorldContext, Vector3>? start = null)
    {
        var w = new PlayerWorld();
        w.H.LoadScene("game", _ =>
        {
            GameLayers.Define();
            w.Session = new GameObject("Session").AddComponent<GameState>();
            w.Time = w.Session.GameObject.AddComponent<GameTimeController>();
            w.World = WorldBuilder.Build(WorldBuilder.LoadLayout(), vegetationDensityPercent: 15);
            w.WaterVolume = w.World.WaterVolume;
            // The start callback is given the finished world, so a test can choose a place from
            // its layout, such as a lake; without one the world's own start is used.
            var at = start?.Invoke(w.World) ?? w.World.PlayerStart;
            w.Player = PlayerAssembly.Create(at, w.Session, w.WaterVolume, w.World.Terrain.Water, w.Time);
        }, 2);
        w.H.Frames(3);
        return w;
    }

    public CharacterStats Stats => Player.Stats;
    public Vector3 Position => Player.Carrier.Transform.Position;
    public Vector3 Velocity => Player.Carrier.GetComponent<Rigidbody>()!.Velocity;
    /// <summary>
    /// Leaves out the vertical part, so climbing or falling does not count as speed.
    /// </summary>
    public float FlatSpeed => new Vector2(Velocity.X, Velocity.Z).Length();

    public void Dispose() => Data.Dispose();
}

/// <summary>Something to bite: a kinematic ball that counts the hits it takes.</summary>
internal sealed class Dummy : Script, IDamagable
{
    public float health = 100f;
    public DamagablePriority priority = DamagablePriority.Middle;
    public readonly List<float> hits = new();

    public Vector3 Position => Transform.Position;
    public bool IsDead => health <= 0f;
    public DamagablePriority GetPriority() => priority;

    /// <summary>
    /// Records the damage even when health is already used up, so hits lists the blows in order and
    /// health can go below zero.
    /// </summary>
    public void GetHit(IDamagable damager, float damage)
    {
        hits.Add(damage);
        health -= damage;
    }

    /// <summary>
    /// Must be called while a scene is there to receive the object. The body is kinematic, so the
    /// dummy stays where it is put and is not pushed or pulled down.
    /// </summary>
    public static Dummy Place(Vector3 at, float radius = 0.8f, string name = "Dummy")
    {
        var go = new GameObject(name) { Layer = GameLayers.Creature };
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Dummy>();
    }
}
