/*
 * Makes the quest prefabs and returns them in a dictionary keyed by name. Create picks the places
 * on the terrain straight away, while the objects are assembled later by each prefab's factory, so
 * repeated builds of one prefab reuse the same places. The factories share a pattern: Root makes
 * the parent that carries the level targets, Child places an object on it, Model hangs the visible
 * mesh below that, and colliders and quest components follow. Creatures come from a template of
 * their own through AddCreature, and RaceTemplates adds its prefabs to the same dictionary at the
 * end.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Vantorin.Content.Models;
using Vantorin.Content.Scenes.World;
using Vantorin.Content.Wiring;
using Vantorin.Game;

namespace Vantorin.Content.Quests;

/// <summary>
/// The quests' object templates, by the names the catalogue gives in <c>levelTemplates</c>: items to collect, quest
/// creatures, breakable crates, practice targets, beacons and places to reach, laid out on the world's ground around
/// the home and the villages. Every spot is drawn from a seed of its own, so a template stands where it stood last time.
/// </summary>
public static class QuestTemplates
{
    public const float ITEM_TRIGGER_RADIUS = 1.2f;
    /// <summary>
    /// Used by Point both for the trigger and for the arrow's distance, so the two stay equal.
    /// </summary>
    public const float POINT_TRIGGER_RADIUS = 6f;

    private static readonly Color ItemPopup = new(1f, 0.85f, 0.2f, 1f);

    public static Dictionary<string, Prefab> Create(WorldContext world, BotCatalogue? creatures = null)
    {
        // Callers may leave the catalogue out; the default is loaded only then.
        creatures ??= BotCatalogue.LoadDefault();
        var home = world.PlayerStart;
        // A world with too few villages is accepted: with two villages, Village(2) returns the
        // player's start. Otherwise the height comes from the terrain and not from the village
        // record.
        Vector3 Village(int i) => i < world.Villages.Count
            ? Ground(world, new Vector3(world.Villages[i].X, 0, world.Villages[i].Z))
            : home;

        // Ordinal comparison makes the names case-sensitive.
        var t = new Dictionary<string, Prefab>(StringComparer.Ordinal);
        // Assigning through the indexer means a repeated name replaces the earlier prefab without
        // an error.
        void Add(Prefab p) => t[p.Name] = p;

        // The numbers are the ring's inner radius, outer radius and seed. Each seed is used once,
        // so changing one quest's ring or count does not move the spots of another.
        Add(Items(world, "QuestEggs", home, 20, 70, 1, ("Egg", 5)));
        Add(Items(world, "QuestMushrooms", Village(0), 35, 90, 2, ("Mushroom", 8)));
        Add(Items(world, "QuestCrystals", home, 40, 110, 3, ("RedCrystal", 3), ("BlueCrystal", 3)));
        Add(Items(world, "QuestFeathers", home, 18, 55, 4, ("Feather", 5)));
        Add(Items(world, "QuestFish", Village(0), 20, 70, 5, ("Fish", 6)));
        Add(Coins(world, "QuestCoins10", home, 15, 60, 6, 10));
        Add(Coins(world, "QuestCoins25", Village(0), 10, 80, 7, 25));
        Add(Creatures(world, creatures, "QuestPrey", home, 40, 80, 8, ("Boar", 3), ("WildCat", 2)));
        Add(Creatures(world, creatures, "QuestWolves", home, 50, 90, 9, ("Wolf", 5)));
        Add(Creatures(world, creatures, "QuestBears", Village(2), 40, 80, 10, ("Bear", 2)));
        Add(Beacons(world, "QuestBeacons", Village(0), 25, 60, 11, 4));
        Add(Targets(world, "QuestTargetsTimed", home, 15, 45, 12, 5));
        Add(Targets(world, "QuestTargets", Village(1), 15, 45, 13, 4));
        Add(Crates(world, "QuestMarket", Village(0), 34, 48, 14, 6, "Crate"));
        Add(Crates(world, "QuestChaos", Village(1), 32, 50, 15, 10, "Barrel"));
        // The search needs a rough centre and a reach; the exact spot depends on the terrain.
        var top = HighestPoint(world, new Vector3(-235, 0, 215), 90f);
        Add(Point(world, "QuestMountainTop", top));
        Add(Point(world, "QuestHiddenLake", Shore(world, new Vector3(-150, 0, -170), 50f)));
        Add(Leader(world, creatures, "QuestWolfLeader", Village(2), 60, 100, 22));
        Add(Items(world, "QuestBones", Village(2), 25, 70, 23, ("Bone", 3)));
        Add(Items(world, "QuestApples", Village(1), 20, 75, 24, ("Apple", 10)));
        RaceTemplates.AddTo(t, world);
        return t;
    }

    /// <summary>
    /// The incoming Y is ignored and replaced by the terrain height at X and Z.
    /// </summary>
    private static Vector3 Ground(WorldContext world, Vector3 p) => new(p.X, world.Terrain.HeightAt(p.X, p.Z), p.Z);

    /// <summary>Spots on walkable ground in a ring; a spot the ground refuses falls back to the ring's centre.</summary>
    private static List<Vector3> Spots(WorldContext world, Vector3 around, float min, float max, int seed, int count)
    {
        // A fresh source for each call keeps the draws independent of what was generated before;
        // seed 1 becomes 7936 and seed 2 becomes 15855.
        var random = new RandomSource(seed * 7919 + 17);
        var spots = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            // A failed sample still adds an entry, so the list has exactly count spots and callers
            // can index it without checks. All draws come from one source in turn, so raising
            // count leaves the earlier spots where they were.
            spots.Add(world.TrySampleGroundPoint(around, min, max, out var p, 48, random) ? p : Ground(world, around));
        }

        return spots;
    }

    private static GameObject Root(string name, Vector3 at)
    {
        var root = new GameObject(name);
        // Must be set before children are added, because Child and AddCreature subtract this
        // position.
        root.Transform.Position = at;
        root.AddComponent<SceneLevelTargets>();
        return root;
    }

    /// <summary>
    /// Here world is a position in world space, not the context. The layer is set at creation
    /// because Model copies it to the mesh.
    /// </summary>
    private static GameObject Child(GameObject root, string name, Vector3 world, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Plain subtraction is enough because Root sets neither rotation nor scale. With the root
        // at (100, 5, 0), a spot at (120, 7, 10) becomes (20, 2, 10).
        go.Transform.LocalPosition = world - root.Transform.Position;
        var point = go.AddComponent<QuestMapPoint>();
        point.kind = QuestMapPoint.Kind.QuestTarget;
        return go;
    }

    /// <summary>
    /// Returns the model's object so that callers can attach a spin to the mesh alone, or keep a
    /// reference as Beacons does for its flame. The collider's object itself does not turn.
    /// </summary>
    private static GameObject Model(GameObject parent, string model, Vector3 local, float scale = 1f)
    {
        var m = ModelCatalog.Build(model);
        m.Transform.SetParent(parent.Transform, worldPositionStays: false);
        m.Transform.LocalPosition = local;
        m.Transform.LocalScale = new Vector3(scale);
        SetLayer(m, parent.Layer);
        return m;
    }

    /// <summary>
    /// A child does not take over its parent's layer, so the whole model tree is walked.
    /// </summary>
    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }

    private static void Trigger(GameObject go, float radius, float height)
    {
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = radius;
        // The offset is local; items pass 0.7, the height at which their model hangs, so the
        // sphere surrounds it.
        trigger.Center = new Vector3(0, height, 0);
    }

    private static Prefab Items(WorldContext world, string name, Vector3 around, float min, float max, int seed,
        params (string Item, int Count)[] kinds)
    {
        // One list of spots serves all the kinds together, so its length must be the sum of their
        // counts.
        int total = kinds.Sum(k => k.Count);
        var spots = Spots(world, around, min, max, seed, total);
        return new Prefab(name, () =>
        {
            var root = Root(name, around);
            // Runs on across the kinds: for the crystals, red takes spots 0 to 2 and blue 3 to 5.
            // It is declared inside the factory so that each build starts at 0 again.
            int s = 0;
            foreach (var (item, count) in kinds)
            {
                for (int i = 0; i < count; i++)
                {
                    var go = Child(root, item, spots[s++], GameLayers.Pickup);
                    var spin = Model(go, item, new Vector3(0, 0.7f, 0), 1.6f).AddComponent<QuestItemSpin>();
                    spin.degreesPerSecond = 70f;
                    Trigger(go, ITEM_TRIGGER_RADIUS, 0.7f);
                    var collect = go.AddComponent<QuestCollectItem>();
                    collect.itemName = item;
                    collect.soundOnCollect = "itemCollect";
                    collect.popupColor = ItemPopup;
                    go.AddComponent<DefaultArrowTarget>();
                }
            }

            return root;
        }) { Position = around };
    }

    private static Prefab Coins(WorldContext world, string name, Vector3 around, float min, float max, int seed, int count)
    {
        // With a single kind there is no running index; the number of coins is simply the number
        // of spots.
        var spots = Spots(world, around, min, max, seed, count);
        return new Prefab(name, () =>
        {
            var root = Root(name, around);
            foreach (var spot in spots)
            {
                var go = Child(root, "CoinItem", spot, GameLayers.Pickup);
                Model(go, "CoinItem", new Vector3(0, 0.7f, 0), 1.4f).AddComponent<QuestItemSpin>();
                Trigger(go, ITEM_TRIGGER_RADIUS, 0.7f);
                go.AddComponent<CoinItem>();
                go.AddComponent<ActiveArrowTarget>();
            }

            return root;
        }) { Position = around };
    }

    private static Prefab Creatures(WorldContext world, BotCatalogue catalogue, string name, Vector3 around, float min, float max, int seed,
        params (string Kind, int Count)[] kinds)
    {
        var spots = Spots(world, around, min, max, seed, kinds.Sum(k => k.Count));
        return new Prefab(name, () =>
        {
            var root = Root(name, around);
            int s = 0;
            foreach (var (kind, count) in kinds)
            {
                // Looked up when the prefab is built, not in Create. First throws if the catalogue
                // has no creature of that name, so a misspelt kind shows up only when the quest is
                // spawned.
                var entry = catalogue.Creatures.First(c => c.botName == kind);
                // One template is made for each kind and then built count times.
                var template = CreatureAssembly.CreatureTemplate(entry, catalogue.Settings[kind], kind, quest: true);
                for (int i = 0; i < count; i++)
                {
                    AddCreature(root, template, spots[s++]);
                }
            }

            return root;
        }) { Position = around };
    }

    private static Prefab Leader(WorldContext world, BotCatalogue catalogue, string name, Vector3 around, float min, float max, int seed)
    {
        var spot = Spots(world, around, min, max, seed, 1)[0];
        // Unlike in Creatures, the lookup happens during Create, so a catalogue without a Wolf
        // makes the whole of Create fail.
        var wolf = catalogue.Creatures.First(c => c.botName == "Wolf");
        var pack = catalogue.Settings["Wolf"];
        // A separate settings object keeps ordinary wolves unchanged. Strength is expressed as
        // multiples of the pack's values, so the leader follows any rebalancing: a pack health of
        // 40 would give 120. Pursuit range and masks are taken over as they are.
        var settings = new CharacterBotSettings
        {
            AuthoredName = "WolfLeader",
            priority = pack.priority,
            baseXp = pack.baseXp * 4,
            baseMaxHealth = pack.baseMaxHealth * 3f,
            AuthoredSoundOnGetHit = wolf.soundOnGetHit,
            AuthoredSoundOnDestroyed = wolf.soundOnDestroyed,
            AuthoredSoundOnAttack = wolf.soundOnAttack,
            AuthoredNameColor = new Color(1f, 0.45f, 0.3f, 1f),
            AuthoredSpeed = pack.Speed * 1.15f,
            baseDamage = pack.baseDamage * 2f,
            attackRangeDist = pack.attackRangeDist * 1.3f,
            pursueRangeDist = pack.pursueRangeDist,
            waterMask = pack.waterMask,
            groundMask = pack.groundMask,
        };
        var template = CreatureAssembly.CreatureTemplate(wolf, settings, "WolfLeader", quest: true, scale: 1.45f);
        return new Prefab(name, () =>
        {
            var root = Root(name, around);
            AddCreature(root, template, spot);
            return root;
        }) { Position = around };
    }

    /// <summary>
    /// Does the placing and map marking that Child does elsewhere, since the object comes
    /// ready-made from the template.
    /// </summary>
    private static void AddCreature(GameObject root, Prefab template, Vector3 at)
    {
        var creature = template.Build();
        creature.Transform.SetParent(root.Transform, worldPositionStays: false);
        creature.Transform.LocalPosition = at - root.Transform.Position;
        // The heading comes from the shared Rng, not from the quest's seed, so a creature may face
        // another way on each build while its spot stays the same.
        creature.Transform.Rotation = MathX.Euler(0, Rng.Range(0f, 360f), 0);
        creature.AddComponent<ActiveArrowTarget>();
        creature.AddComponent<QuestMapPoint>().kind = QuestMapPoint.Kind.QuestTarget;
    }

    /// <summary>
    /// The model name also names the child object, so one method serves both crates and barrels.
    /// </summary>
    private static Prefab Crates(WorldContext world, string name, Vector3 around, float min, float max, int seed, int count, string model)
    {
        var spots = Spots(world, around, min, max, seed, count);
        return new Prefab(name, () =>
        {
            var root = Root(name, around);
            foreach (var spot in spots)
            {
                var go = Child(root, model, spot, GameLayers.Prop);
                Model(go, model, Vector3.Zero, 1.5f);
                var body = go.AddComponent<Rigidbody>();
                // Kinematic and without gravity, so the physics does not push the crate away or
                // let it fall from its spot.
                body.IsKinematic = true;
                body.UseGravity = false;
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.6f, 1.6f, 1.6f);
                // Half the box's height, which puts the collider's bottom at the object's origin
                // on the ground.
                box.Center = new Vector3(0, 0.8f, 0);
                go.AddComponent<QuestDestructible>().maxHealth = 3f;
                go.AddComponent<ActiveArrowTarget>();
            }

            return root;
        }) { Position = around };
    }

    private static Prefab Targets(WorldContext world, string name, Vector3 around, float min, float max, int seed, int count)
    {
        var spots = Spots(world, around, min, max, seed, count);
        return new Prefab(name, () =>
        {
            var root = Root(name, around);
            // Added before the loop, because each target is handed this one board and so they all
            // refer to the same score.
            var board = root.AddComponent<QuestScoreBoard>();
            foreach (var spot in spots)
            {
                var go = Child(root, "Target", spot, GameLayers.Prop);
                Model(go, "StartMarker", Vector3.Zero, 1.2f);
                Model(go, "RaceRing", new Vector3(0, 2.2f, 0), 0.8f).AddComponent<QuestItemSpin>();
                var body = go.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.8f, 3.2f, 1.8f);
                // Half of 3.2, so the collider stands on the ground and covers the target's lower
                // part.
                box.Center = new Vector3(0, 1.6f, 0);
                var target = go.AddComponent<QuestScoreTarget>();
                target.board = board;
                target.points = 5;
                target.hits = 3;
                go.AddComponent<ActiveArrowTarget>();
            }

            return root;
        }) { Position = around };
    }

    private static Prefab Beacons(WorldContext world, string name, Vector3 around, float min, float max, int seed, int count)
    {
        var spots = Spots(world, around, min, max, seed, count);
        return new Prefab(name, () =>
        {
            var root = Root(name, around);
            var game = root.AddComponent<QuestBeaconGame>();
            foreach (var spot in spots)
            {
                var go = Child(root, "Beacon", spot, GameLayers.Prop);
                Model(go, "FirePit", Vector3.Zero, 1.4f);
                // Kept in a variable because the beacon needs a reference to its flame below.
                var flame = Model(go, "Glow", new Vector3(0, 1.2f, 0), 1.6f);
                var body = go.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, 1.6f, 2f);
                box.Center = new Vector3(0, 0.8f, 0);
                var beacon = go.AddComponent<QuestBeacon>();
                beacon.flame = flame;
                // All beacons refer to the one game component on the root.
                beacon.game = game;
                go.AddComponent<DefaultArrowTarget>();
            }

            return root;
        }) { Position = around };
    }

    private static Prefab Point(WorldContext world, string name, Vector3 at) => new(name, () =>
    {
        var root = Root(name, at);
        // Root and goal are at the same place, so the goal's local position is zero.
        var go = Child(root, "Goal", at, GameLayers.Pickup);
        Model(go, "QuestMarker", new Vector3(0, 3f, 0), 2f).AddComponent<QuestItemSpin>();
        Model(go, "StartMarker", Vector3.Zero, 2f);
        Trigger(go, POINT_TRIGGER_RADIUS, 1.5f);
        go.AddComponent<QuestReachPoint>();
        go.AddComponent<DefaultArrowTarget>().distanceDrawArrow = POINT_TRIGGER_RADIUS;
        return root;
    }) { Position = at };

    private static Vector3 HighestPoint(WorldContext world, Vector3 around, float radius)
    {
        // Starting from the centre gives a valid result even if no grid point passes the test.
        var best = Ground(world, around);
        for (float x = -radius; x <= radius; x += 6f)
        {
            for (float z = -radius; z <= radius; z += 6f)
            {
                var p = new Vector3(around.X + x, 0, around.Z + z);
                // Limits the square grid to a circle and skips ground that cannot be walked on.
                // The grid step is 6, so the result is the highest sample and a sharper peak
                // between samples can be missed.
                if (x * x + z * z <= radius * radius && world.IsGroundPoint(p.X, p.Z))
                {
                    p = Ground(world, p);
                    // The strict comparison keeps the first of several equally high points.
                    if (p.Y > best.Y)
                    {
                        best = p;
                    }
                }
            }
        }

        return best;
    }

    /// <summary>The first dry walkable spot on a lake's edge, looking outward from its middle.</summary>
    private static Vector3 Shore(WorldContext world, Vector3 lake, float radius)
    {
        // For a radius of 50 the rings go from 30 to 99 in steps of 3. Going outward makes the
        // spot nearest the middle win, to within a step.
        for (float r = radius * 0.6f; r < radius * 2f; r += 3f)
        {
            for (int a = 0; a < 16; a++)
            {
                // Sixteen directions, 22.5 degrees apart, starting at +Z; on one ring the earlier
                // direction wins.
                float angle = a * MathF.Tau / 16f;
                var p = new Vector3(lake.X + MathF.Sin(angle) * r, 0, lake.Z + MathF.Cos(angle) * r);
                if (world.IsGroundPoint(p.X, p.Z))
                {
                    return Ground(world, p);
                }
            }
        }

        // Reached when no ring has a usable point; the goal then stands at the lake's middle, at
        // terrain height.
        return Ground(world, lake);
    }
}
