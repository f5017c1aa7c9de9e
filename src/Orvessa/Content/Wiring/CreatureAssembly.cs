using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Locomotion;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.UI;
using Vantorin.Content.Models;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;
using Vantorin.Utils.Pool;

namespace Vantorin.Content.Wiring;

/// <summary>What the inhabitants' assembly made, for the HUD, the player and the quests.</summary>
public sealed class CreatureWorld
{
    public required ObjectPoolManager Pool { get; init; }
    public required IReadOnlyList<BotController> Spawners { get; init; }
    public required FoodController Food { get; init; }
    public required HealthOpponentController OpponentPanel { get; init; }
    public required BotCatalogue Catalogue { get; init; }

    /// <summary>The popup source over the pool, for <c>PopupController.pool</c>.</summary>
    public required IPopupPool PopupPool { get; init; }
}

/// <summary>
/// Builds the world's inhabitants inside the "game" scene being built: the object pool with a node per creature,
/// coin and food kind, the spawners filling their rings around the player, the food controller (E eats, R picks
/// up; the HUD places the two buttons and sets <see cref="FoodController.pickUpFoodBtn"/> and
/// <see cref="FoodController.eatFoodBtn"/>, or follows <see cref="FoodController.OffersChanged"/>), and the opponent
/// panel. Expects the session (<see cref="GameState"/>) and the world (terrain and water volume) to exist already;
/// bakes the navigation mesh when the scene has none. The player is given with <see cref="SetPlayer"/> when it
/// exists; until then spawners wait and handed-out animals have nobody to hunt.
/// </summary>
public static class CreatureAssembly
{
    public const float CORPSE_TRIGGER_RADIUS = 3f;
    public const float FOOD_TRIGGER_RADIUS = 1.5f;
    public const float COIN_TRIGGER_RADIUS = 0.9f;

    // The bot machine without footstep events: creatures have no footstep sounds, and every event is a message.
    private static readonly AnimatorController botController = AnimatorControllers.Creature("Creature", new CreatureControllerOptions
    {
        TrotAbove = 2.2f * 0.75f,
        RunAbove = 2.2f,
        DeathIsTrigger = true,
        FootstepEvents = false,
    });

    public static CreatureWorld Create(WorldContext world, Canvas? hudCanvas = null, BotCatalogue? catalogue = null,
        IFoodEater? eater = null, IFoodChance? foodChance = null)
    {
        GameLayers.Define();
        catalogue ??= BotCatalogue.LoadDefault();
        if (NavMesh.Data is null)
        {
            BakeNavigation(world);
        }

        var pool = CreatePool(catalogue);
        var spawners = new List<BotController>();
        var spawnerRoot = new GameObject("Spawners");
        foreach (var entry in catalogue.Spawners)
        {
            spawners.Add(CreateSpawner(entry, spawnerRoot.Transform));
        }

        var food = new GameObject("FoodController").AddComponent<FoodController>();
        food.player = eater;
        food.playerUpgrades = foodChance;
        // Inside a scene build the session has not woken yet, so it is looked up rather than read from its static.
        var session = GameState.Instance ?? EngineObject.FindObjectOfType<GameState>(includeInactive: true);
        if (session is not null)
        {
            session.foodController = food;
        }

        if (hudCanvas is not null)
        {
            CreateFoodButtons(food, hudCanvas);
        }

        var panel = CreateOpponentPanel(hudCanvas);
        return new CreatureWorld
        {
            Pool = pool,
            Spawners = spawners,
            Food = food,
            OpponentPanel = panel,
            Catalogue = catalogue,
            PopupPool = new PoolPopupSource(pool),
        };
    }

    /// <summary>
    /// The player the animals hunt and the spawners ring. Not needed when the session holds the player
    /// (<see cref="GameState.player"/>, <see cref="GameState.playerInfo"/>): that is read live and follows model
    /// swaps, which a transform given here does not. Pass none to follow the session.
    /// </summary>
    public static void SetPlayer(IDamagable? target, Transform? model, AnimalController? animal = null) =>
        WorldPlayer.Set(target, model, animal);

    /// <summary>The pool object with one node per creature, coin and food kind; its nodes are made when it starts.</summary>
    public static ObjectPoolManager CreatePool(BotCatalogue catalogue)
    {
        var holder = new GameObject(ObjectPoolManager.POOL_OBJECT_NAME);
        var pool = holder.AddComponent<ObjectPoolManager>();
        pool.Detatch = true;
        var nodes = pool.PoolLibrary!.Nodes;
        foreach (var c in catalogue.Creatures)
        {
            nodes.Add(new PoolLibraryNode(c.poolSize, c.botName, CreatureTemplate(c, catalogue.Settings[c.botName])));
        }

        foreach (var p in catalogue.Projectiles)
        {
            nodes.Add(new PoolLibraryNode(p.poolSize, p.name, ProjectileTemplate(p)));
        }

        foreach (var c in catalogue.Coins)
        {
            nodes.Add(new PoolLibraryNode(c.poolSize, c.name, CoinTemplate(c)));
        }

        foreach (var f in catalogue.Food)
        {
            nodes.Add(new PoolLibraryNode(f.poolSize, f.name, FoodTemplate(f)));
        }

        return pool;
    }

    public static BotController CreateSpawner(SpawnerEntry entry, Transform? parent = null)
    {
        var go = new GameObject(entry.name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }

        BotController spawner;
        if (entry.onLayers.Length > 0)
        {
            var onLayer = go.AddComponent<BotControllerSpawnOnCertainLayer>();
            onLayer.skipToIntersectionToLayer = BotCatalogue.MaskOf(entry.onLayers);
            spawner = onLayer;
        }
        else
        {
            spawner = go.AddComponent<BotController>();
        }

        spawner.BotNames = entry.botNames;
        spawner.maxObjectCount = entry.maxObjectCount;
        spawner.spawnTime = entry.spawnTime;
        spawner.spawnMinRadius = entry.spawnMinRadius;
        spawner.spawnMaxRadius = entry.spawnMaxRadius;
        spawner.spawnDestroyRadius = entry.spawnDestroyRadius;
        spawner.iterationsForFindPosition = entry.iterationsForFindPosition;
        spawner.raycastMask = BotCatalogue.MaskOf(entry.raycastLayers);
        spawner.allowToSpawnMask = BotCatalogue.MaskOf(entry.allowLayers);
        return spawner;
    }

    /// <summary>
    /// A creature: the bot, its navigation agent and attack timer on the root, a kinematic body with a capsule on
    /// the creature layer (what the player's bite and fireball hit), the catalogue model animated by the bot
    /// controller, the corpse's food trigger and a health bar.
    /// </summary>
    public static Prefab CreatureTemplate(CreatureEntry entry, CharacterBotSettings settings) => CreatureTemplate(entry, settings, entry.botName, quest: false);

    /// <summary>
    /// A creature as above under another name; a quest creature (<paramref name="quest"/>) waits where it is put while the
    /// player is far away and leaves the world after dying.
    /// </summary>
    public static Prefab CreatureTemplate(CreatureEntry entry, CharacterBotSettings settings, string name, bool quest, float scale = 1f) => new(name, () =>
    {
        var root = new GameObject(name) { Layer = GameLayers.Creature };
        var model = ModelCatalog.Build(entry.model);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(entry.scale * scale);
        SetLayer(model, GameLayers.Creature);
        var bounds = ModelBounds(model);
        float height = MathF.Max(0.5f, bounds.Max.Y);
        float length = MathF.Max(0.6f, bounds.Size.Z);

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = AddBodyCapsule(root, bounds, height, length);

        var animator = root.AddComponent<Animator>();
        animator.Controller = botController;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = settings.Speed;
        agent.Radius = MathF.Min(1f, capsule.Radius);
        agent.Height = height;
        agent.AreaMask = settings.groundMask;
        agent.StoppingDistance = settings.attackRangeDist * 0.5f;

        root.AddComponent<Vantorin.Utils.Timer>().cooldown = AnimalBot.ATTACK_COOLDOWN;
        AnimalBot? bot = null;
        AnimalBotCoward? coward = null;
        switch (entry.kind)
        {
            case "AnimalBotCoward":
                coward = root.AddComponent<AnimalBotCoward>();
                coward.botSettings = settings;
                coward.soundInAttackRange = entry.alarmSounds;
                coward.characterRunAnimSpeed = entry.runAnimSpeed;
                break;
            case "AnimalBotPeasful":
                bot = root.AddComponent<AnimalBotPeasful>();
                break;
            case "WarriorRangeBot":
                var warrior = root.AddComponent<WarriorRangeBot>();
                warrior.projectilePoolName = entry.projectile;
                warrior.delay = entry.shotDelay;
                warrior.startProjectileTransform = FindChild(model.Transform, Models.People.HumanParts.ProjectileStart);
                bot = warrior;
                break;
            default:
                bot = quest ? root.AddComponent<AnimalBotQuest>() : root.AddComponent<AnimalBot>();
                break;
        }

        if (bot is not null)
        {
            bot.botSettings = settings;
        }

        var corpse = new GameObject("Corpse") { Layer = GameLayers.Creature };
        corpse.Transform.SetParent(root.Transform, worldPositionStays: false);
        var trigger = corpse.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = CORPSE_TRIGGER_RADIUS;
        trigger.Center = new Vector3(0, height * 0.5f, 0);
        var eatable = corpse.AddComponent<EatableBot>();
        eatable.anBot = bot;
        eatable.cowBot = coward;

        AddHealthBar(root, height + 0.45f);
        return root;
    });

    /// <summary>
    /// An arrow or spear: a small trigger on a body without gravity (it flies straight at its mark) on the layer that
    /// rays and the fireball ignore, and the model drawn twice its size so it reads from the follow camera.
    /// </summary>
    public static Prefab ProjectileTemplate(ProjectileEntry entry) => new(entry.name, () =>
    {
        var root = new GameObject(entry.name) { Layer = Layers.IgnoreRaycast };
        var model = ModelCatalog.Build(entry.model);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(2f);
        SetLayer(model, Layers.IgnoreRaycast);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        body.Mass = entry.mass;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.2f;
        trigger.Center = new Vector3(0, 0, 0.6f);
        var projectile = root.AddComponent<Projectile>();
        projectile.force = entry.force;
        projectile.rbody = body;
        return root;
    });

    internal static Transform? FindChild(Transform root, string name)
    {
        if (root.GameObject.Name == name)
        {
            return root;
        }

        foreach (var child in root.Children)
        {
            var found = FindChild(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    // Along the body for animals, upright for people (warriors and villagers stand taller than they are long).
    private static CapsuleCollider AddBodyCapsule(GameObject root, Bounds bounds, float height, float length)
    {
        var capsule = root.AddComponent<CapsuleCollider>();
        if (height > length * 1.3f)
        {
            capsule.Direction = 1;
            capsule.Radius = MathF.Max(0.3f, MathF.Min(bounds.Size.X, bounds.Size.Z) * 0.5f);
            capsule.Height = MathF.Max(height, capsule.Radius * 2f);
            capsule.Center = new Vector3(0, height * 0.5f, 0);
            return capsule;
        }

        capsule.Direction = 2;
        capsule.Radius = MathF.Max(0.25f, MathF.Min(height * 0.5f, bounds.Size.X * 0.5f));
        capsule.Height = MathF.Max(length, capsule.Radius * 2f);
        capsule.Center = new Vector3(0, height * 0.5f, bounds.Center.Z);
        return capsule;
    }

    /// <summary>
    /// A villager: the human on the walker layer with a kinematic body and an upright capsule (what bites, fireballs
    /// and the path controller's crowding test meet), its navigation agent, strike timer and the catalogue model
    /// animated by the bot controller. People carry no health bar.
    /// </summary>
    public static Prefab HumanTemplate(HumanEntry entry) => new(entry.name, () =>
    {
        var root = new GameObject(entry.name) { Layer = GameLayers.Human };
        var model = ModelCatalog.Build(entry.model);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        SetLayer(model, GameLayers.Human);
        var bounds = ModelBounds(model);
        float height = MathF.Max(1f, bounds.Max.Y);

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = AddBodyCapsule(root, bounds, height, bounds.Size.Z);
        var animator = root.AddComponent<Animator>();
        animator.Controller = botController;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = entry.speed;
        agent.Radius = MathF.Min(0.5f, capsule.Radius);
        agent.Height = height;
        agent.AreaMask = GameLayers.GroundMask;
        agent.StoppingDistance = 0.5f;

        root.AddComponent<Vantorin.Utils.Timer>().cooldown = Human.ATTACK_COOLDOWN;
        var human = root.AddComponent<Human>();
        human.coward = entry.coward;
        human.health = entry.health;
        human.damage = entry.damage;
        human.speed = entry.speed;
        human.attackRangeDist = entry.attackRangeDist;
        human.pursueRangeDist = entry.pursueRangeDist;
        human.botPriority = entry.priority;
        human.soundOnGetHit = entry.soundOnGetHit;
        human.soundOnDie = entry.soundOnDie;
        return root;
    });

    /// <summary>A pooled model with no behaviour of its own: an effect that grows and fades back into the pool.</summary>
    public static Prefab EffectTemplate(PooledModelEntry entry) => new(entry.name, () =>
    {
        var root = new GameObject(entry.name) { Layer = Layers.IgnoreRaycast };
        var model = ModelCatalog.Build(entry.model);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        SetLayer(model, Layers.IgnoreRaycast);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            r.CastShadows = false;
        }

        root.AddComponent<EffectBurst>();
        return root;
    });

    /// <summary>A collectible item (a gem coin or a heart) hovering over its trigger.</summary>
    public static Prefab ItemTemplate(PooledModelEntry entry) => new(entry.name, () =>
    {
        var root = new GameObject(entry.name) { Layer = GameLayers.Pickup };
        var model = ModelCatalog.Build(entry.model);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        SetLayer(model, GameLayers.Pickup);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.1f;
        trigger.Center = new Vector3(0, 0.7f, 0);
        if (entry.name == "HealthPackItem")
        {
            root.AddComponent<HealthPackItem>();
        }
        else
        {
            root.AddComponent<CoinItem>();
        }

        var turn = model.AddComponent<EffectBurst>();
        turn.grow = false;
        turn.spin = 90f;
        return root;
    });

    public static Prefab CoinTemplate(PickupEntry entry) => new(entry.name, () =>
    {
        var root = new GameObject(entry.name) { Layer = GameLayers.Pickup };
        var model = ModelCatalog.Build(entry.model);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        SetLayer(model, GameLayers.Pickup);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = COIN_TRIGGER_RADIUS;
        trigger.Center = new Vector3(0, 0.6f, 0);
        var coin = root.AddComponent<Coin>();
        coin.value = entry.value;
        coin.onTakeSound = entry.onTakeSound;
        coin.volume = entry.volume;
        return root;
    });

    public static Prefab FoodTemplate(PickupEntry entry) => new(entry.name, () =>
    {
        var root = new GameObject(entry.name) { Layer = GameLayers.Pickup };
        var model = ModelCatalog.Build(entry.model);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        SetLayer(model, GameLayers.Pickup);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = FOOD_TRIGGER_RADIUS;
        trigger.Center = new Vector3(0, 0.5f, 0);
        root.AddComponent<Eatable>();
        root.AddComponent<EatableFinder>();
        return root;
    });

    /// <summary>
    /// The eat and pick-up buttons at the bottom right of the HUD, shown only while food is offered. A HUD that
    /// places its own sets <see cref="FoodController.pickUpFoodBtn"/> and <see cref="FoodController.eatFoodBtn"/>
    /// instead (and removes these).
    /// </summary>
    public static (Button Eat, Button PickUp) CreateFoodButtons(FoodController food, Canvas canvas)
    {
        var eat = HudWidgets.Button(canvas.RectTransform, "eat", new Vector2(220, 76));
        eat.RectTransform.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        eat.RectTransform.Pivot = new Vector2(1, 0);
        eat.RectTransform.AnchoredPosition = new Vector2(-40, 150);
        var pickUp = HudWidgets.Button(canvas.RectTransform, "pickUp", new Vector2(220, 76), ButtonStyle.Secondary);
        pickUp.RectTransform.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        pickUp.RectTransform.Pivot = new Vector2(1, 0);
        pickUp.RectTransform.AnchoredPosition = new Vector2(-40, 240);
        eat.Navigation = NavigationMode.None;
        pickUp.Navigation = NavigationMode.None;
        food.eatFoodBtn = eat;
        food.pickUpFoodBtn = pickUp;
        eat.GameObject.SetActive(false);
        pickUp.GameObject.SetActive(false);
        return (eat, pickUp);
    }

    /// <summary>The opponent panel at the top of the screen: name, level badge with three stars, health bar.</summary>
    public static HealthOpponentController CreateOpponentPanel(Canvas? canvas)
    {
        canvas ??= Canvas.Create("OpponentCanvas", sortOrder: 5);
        var holder = UiFactory.Rect("OpponentPanel", canvas.RectTransform, new Vector2(520, 110));
        holder.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        holder.Pivot = new Vector2(0.5f, 1f);
        holder.AnchoredPosition = new Vector2(0, -24);
        var controller = holder.GameObject.AddComponent<HealthOpponentController>();

        var panel = UiFactory.Panel("Panel", holder, new Vector2(520, 110), new Color(0.12f, 0.09f, 0.07f, 0.72f));
        panel.RectTransform.Stretch();
        var name = UiFactory.Label("Name", panel.RectTransform, "", new Vector2(360, 44), 34, TextAnchor.MiddleLeft, BotSettings.DefaultNameColor);
        name.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        name.RectTransform.Pivot = new Vector2(0, 1);
        name.RectTransform.AnchoredPosition = new Vector2(110, -10);

        var badge = UiFactory.Panel("LevelBadge", panel.RectTransform, new Vector2(76, 76), new Color(0.85f, 0.62f, 0.2f, 1f), 38, shadow: false);
        badge.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        badge.RectTransform.AnchoredPosition = new Vector2(56, 0);
        var levelText = UiFactory.Label("Level", badge.RectTransform, "1", new Vector2(76, 76), 36, TextAnchor.MiddleCenter, Color.White);
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var star = UiFactory.Panel("Star" + (i + 1), badge.RectTransform, new Vector2(18, 18), new Color(1f, 0.9f, 0.3f, 1f), 9, shadow: false);
            star.RectTransform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            star.RectTransform.AnchoredPosition = new Vector2((i - 1) * 22, -4);
            stars[i] = star.GameObject;
        }

        var bar = UiFactory.Rect("HealthBack", panel.RectTransform, new Vector2(380, 26));
        bar.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        bar.Pivot = new Vector2(0, 0);
        bar.AnchoredPosition = new Vector2(110, 18);
        var back = bar.GameObject.AddComponent<Image>();
        back.Color = new Color(0.2f, 0.13f, 0.09f, 0.9f);
        back.CornerRadius = 13;
        var front = RectTransform.Create("HealthFront", bar);
        front.SetAnchors(Vector2.Zero, Vector2.One);
        front.OffsetMin = Vector2.Zero;
        front.OffsetMax = Vector2.Zero;
        var fill = front.GameObject.AddComponent<Image>();
        fill.Color = HudPalette.CreatureHealth;
        fill.CornerRadius = 13;
        fill.RaycastTarget = false;

        controller.healthParentObject = panel.RectTransform;
        controller.opponentName = name;
        controller.levelBadge = badge.GameObject;
        controller.levelText = levelText;
        controller.frontHealthImage = front;
        controller.star1 = stars[0];
        controller.star2 = stars[1];
        controller.star3 = stars[2];
        panel.GameObject.SetActive(false);
        return controller;
    }

    /// <summary>Bakes walkable ground over the terrain, around water deeper than wading and the scene's solid objects.</summary>
    public static void BakeNavigation(WorldContext world)
    {
        var settings = new NavMeshBuildSettings
        {
            WaterHeight = world.WaterHeight,
            ObstacleLayers = GameLayers.Mask(GameLayers.Building, GameLayers.Prop, GameLayers.Town),
        };
        NavMesh.Data = NavMesh.Build(settings, CollectSources(world));
    }

    private static IEnumerable<NavMeshSource> CollectSources(WorldContext world)
    {
        yield return NavMeshSource.Ground(world.Terrain.Field);
        int obstacles = GameLayers.Mask(GameLayers.Building, GameLayers.Prop);
        foreach (var collider in world.Root.GetComponentsInChildren<Collider>())
        {
            if (!collider.IsTrigger && collider is not HeightfieldCollider && ((1 << collider.GameObject.Layer) & obstacles) != 0)
            {
                yield return NavMeshSource.Obstacle(collider);
            }
        }
    }

    private static readonly Mesh barBack = MeshPrimitives.Box(new Vector3(1.04f, 0.16f, 0.02f), new Color(0.15f, 0.1f, 0.08f));
    private static readonly Mesh barFill = MeshPrimitives.Box(new Vector3(1f, 0.12f, 0.03f), new Color(0.86f, 0.16f, 0.12f));
    private static readonly Mesh barFillSafe = MeshPrimitives.Box(new Vector3(1f, 0.12f, 0.03f), HudPalette.CreatureHealthSafe);
    private static readonly Material barMaterial = new("HealthBar") { Unlit = true };

    private static void AddHealthBar(GameObject root, float height)
    {
        var barObject = new GameObject("HealthBar") { Layer = GameLayers.Creature };
        barObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        barObject.Transform.LocalPosition = new Vector3(0, height, 0);
        var back = barObject.AddComponent<MeshRenderer>();
        back.Mesh = barBack;
        back.Material = barMaterial;
        back.CastShadows = false;

        var pivot = new GameObject("Pivot") { Layer = GameLayers.Creature };
        pivot.Transform.SetParent(barObject.Transform, worldPositionStays: false);
        pivot.Transform.LocalPosition = new Vector3(-0.5f, 0, -0.01f);
        var fill = new GameObject("Fill") { Layer = GameLayers.Creature };
        fill.Transform.SetParent(pivot.Transform, worldPositionStays: false);
        fill.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var fillRenderer = fill.AddComponent<MeshRenderer>();
        fillRenderer.Mesh = Vantorin.Settings.ComfortPreferences.SafePalette ? barFillSafe : barFill;
        fillRenderer.Material = barMaterial;
        fillRenderer.CastShadows = false;

        var bar = barObject.AddComponent<HealthBar>();
        bar.pivotTransform = pivot.Transform;
    }

    private static Bounds ModelBounds(GameObject model)
    {
        var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (renderers.Length == 0)
        {
            return new Bounds(new Vector3(0, 0.5f, 0), Vector3.One);
        }

        var b = renderers[0].Bounds;
        for (int i = 1; i < renderers.Length; i++)
        {
            b.Encapsulate(renderers[i].Bounds);
        }

        return b;
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }

    /// <summary>Popups taken from and given back to the object pool by name.</summary>
    private sealed class PoolPopupSource(ObjectPoolManager pool) : IPopupPool
    {
        public GameObject? Acquire(string name, Vector3 position, Quaternion rotation) =>
            pool.IsAlive() ? pool.Acquire(name, position, rotation) : null;

        public void Release(GameObject obj)
        {
            if (pool.IsAlive())
            {
                pool.Release(obj);
            }
        }
    }
}
