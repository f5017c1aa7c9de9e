using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Simulation;
using Orvessa.Tests.Data;
using Vantorin.Content.Wiring;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Utils.Pool;

namespace Orvessa.Tests.Bots;

/// <summary>A player stand-in: takes bites, carries a "Player" collider and can be walked around.</summary>
internal sealed class StandInPlayer : Script, IDamagable, IFoodEater
{
    public float health = 100f;
    public float maxHealth = 100f;
    public readonly List<(IDamagable From, float Damage, float At)> bites = new();

    public Vector3 Position => Transform.Position;

    public bool IsDead => health <= 0;

    public float Health { get => health; set => health = value; }

    public float MaxHealth => maxHealth;

    public DamagablePriority GetPriority() => DamagablePriority.High;

    public void GetHit(IDamagable damager, float damage)
    {
        health -= damage;
        bites.Add((damager, damage, Hearth.Timing.Time.GameTime));
    }
}

/// <summary>
/// A flat 400 m field with a navigation mesh, an optional lake (a water trigger over the east half), the session,
/// the pool with the game's authored creatures, coins and food, and a stand-in player at the centre.
/// </summary>
internal sealed class BotStage : IDisposable
{
    public const float Half = 200f;

    /// <param name="first">Runs before anything of the scene is built (stored settings the templates read).</param>
    public BotStage(bool lake = false, Action<BotStage>? build = null, bool spawners = false, bool town = false, Action? first = null)
    {
        World = new DataWorld();
        Catalogue = BotCatalogue.LoadDefault();
        Village = VillageCatalogue.LoadDefault();
        World.Harness.LoadScene("game", _ =>
        {
            first?.Invoke();
            GameLayers.Define();
            Session = new GameObject("Session").AddComponent<GameState>();
            Session.scoresMultilplier = 1f;

            var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(Half * 2, 1, Half * 2);
            box.Center = new Vector3(0, -0.5f, 0);
            if (lake)
            {
                var water = new GameObject("Lake") { Layer = GameLayers.Water };
                var volume = water.AddComponent<BoxCollider>();
                volume.IsTrigger = true;
                volume.Size = new Vector3(Half, 4, Half * 2);
                volume.Center = new Vector3(Half * 0.5f, -1.5f, 0);
            }

            if (town)
            {
                // A village's town ground over the west half: a thin trigger at ground level.
                var square = new GameObject("TownGround") { Layer = GameLayers.Town };
                var slab = square.AddComponent<BoxCollider>();
                slab.IsTrigger = true;
                slab.Size = new Vector3(Half, 1, Half * 2);
                slab.Center = new Vector3(-Half * 0.5f, -0.5f + 0.03f, 0);
            }

            NavMesh.Data = NavMesh.Build(new NavMeshBuildSettings(),
                [NavMeshSource.FlatGround(new Bounds(Vector3.Zero, new Vector3(Half * 2, 1, Half * 2)))]);

            Pool = CreatureAssembly.CreatePool(Catalogue);
            VillageAssembly.AddPoolNodes(Pool, Village);
            var playerObject = new GameObject("Player") { Tag = "Player" };
            var body = playerObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var collider = playerObject.AddComponent<SphereCollider>();
            collider.Radius = 0.5f;
            collider.Center = new Vector3(0, 0.5f, 0);
            Player = playerObject.AddComponent<StandInPlayer>();
            WorldPlayer.Set(Player, playerObject.Transform);

            Food = new GameObject("FoodController").AddComponent<FoodController>();
            Food.player = Player;
            Session.foodController = Food;
            Panel = CreatureAssembly.CreateOpponentPanel(null);
            if (spawners)
            {
                foreach (var entry in Catalogue.Spawners)
                {
                    Spawners.Add(CreatureAssembly.CreateSpawner(entry));
                }
            }

            build?.Invoke(this);
        }, 1);
        H.Frame();
    }

    public DataWorld World { get; }
    public Hearth.Testing.EngineHarness H => World.Harness;
    public BotCatalogue Catalogue { get; }
    public VillageCatalogue Village { get; }
    public GameState Session { get; private set; } = null!;
    public ObjectPoolManager Pool { get; private set; } = null!;
    public StandInPlayer Player { get; private set; } = null!;
    public FoodController Food { get; private set; } = null!;
    public HealthOpponentController Panel { get; private set; } = null!;
    public List<BotController> Spawners { get; } = new();
    public GameData Registry => World.Registry;
    public SkillDataPlayer PlayerRecord => new(Registry.skillData.GetPlayerStats()!);

    /// <summary>Hands a wolf out of the pool at <paramref name="at"/>, as a spawner would, warping its agent there.</summary>
    public AnimalBot Wolf(Vector3 at, string name = "Wolf")
    {
        var go = Pool.Acquire(name, at, Quaternion.Identity)!;
        go.GetComponent<NavMeshAgent>()!.Warp(at);
        return go.GetComponent<AnimalBot>()!;
    }

    /// <summary>Hands any pooled kind out at <paramref name="at"/> and warps its agent there.</summary>
    public T Take<T>(string name, Vector3 at) where T : Component
    {
        var go = Pool.Acquire(name, at, Quaternion.Identity)!;
        go.GetComponent<NavMeshAgent>()?.Warp(at);
        return go.GetComponent<T>()!;
    }

    public void MovePlayer(Vector3 to) => Player.Transform.Position = to;

    public void Dispose()
    {
        WorldPlayer.Clear();
        World.Dispose();
    }

    internal readonly record struct SkillDataPlayer(Vantorin.Skills.SkillData.CharacterSkills Record)
    {
        public int Level => Record.level;
        public int Xp => Record.currentXp;
    }
}
