/*
 * Turns each village of the built world into one with walkers, items and breakable objects. Create
 * runs in a set order: layers, pool nodes, the path and item controllers filled from the
 * catalogue, then for each village its damageable parts, town ground, paths and restorer. The
 * villages share both controllers, and the returned VillageLife gathers what was made. Only after
 * the loop does the path controller get its groups. A scene object's name decides, through the
 * catalogue, whether it becomes a building, a body, a prop or stays as it is.
 */
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;
using Vantorin.Utils.PathPoints;
using Vantorin.Utils.Pool;

namespace Vantorin.Content.Wiring;

/// <summary>What the village assembly made: the walkers' and items' controllers, the path groups and the damageable parts.</summary>
public sealed class VillageLife
{
    public required VillageCatalogue Catalogue { get; init; }
    public required PathController Paths { get; init; }
    public required ItemController Items { get; init; }
    /// <summary>
    /// One for each village that got a usable walking loop, so it can be shorter than Restorers,
    /// which has one per village.
    /// </summary>
    public List<PathPointSpawner> PathGroups { get; } = new();
    /// <summary>
    /// Holds the loose bodies too, since BodyDamagable is a BuildingDamagable.
    /// </summary>
    public List<BuildingDamagable> Buildings { get; } = new();
    public List<Destructible> Props { get; } = new();
    public List<VillageRestorer> Restorers { get; } = new();
}

/// <summary>
/// Makes the villages alive inside the "game" scene being built, after the inhabitants' pool exists: pool nodes for
/// the people, effects and collectible items; every village building and loose body damageable, small props
/// knocked about; a town ground under each village (where guards and archers appear) and its walking paths with
/// the trigger that lets people onto them while the player is near; the path and item controllers.
/// </summary>
public static class VillageAssembly
{
    /// <summary>How far round the village its path group's trigger reaches: people appear as the player comes near.</summary>
    public const float PATH_TRIGGER_MARGIN = 45f;

    public static VillageLife Create(WorldContext world, ObjectPoolManager pool, VillageCatalogue? catalogue = null)
    {
        GameLayers.Define();
        catalogue ??= VillageCatalogue.LoadDefault();
        AddPoolNodes(pool, catalogue);

        var root = new GameObject("VillageLife");
        var paths = root.AddComponent<PathController>();
        var walkers = catalogue.walkers;
        paths.movingObjectNames = walkers.names;
        paths.maxObjectCount = walkers.maxObjectCount;
        paths.spawnTime = walkers.spawnTime;
        paths.spawnMinRadius = walkers.spawnMinRadius;
        paths.spawnMaxRadius = walkers.spawnMaxRadius;
        paths.spawnDestroyRadius = walkers.spawnDestroyRadius;
        paths.dontSpawnIfCloserThen = walkers.dontSpawnIfCloserThen;
        // Holds the Human layer, whatever the field's name suggests.
        paths.carLayerMask = GameLayers.Mask(GameLayers.Human);
        paths.raycastMask = GameLayers.Mask(GameLayers.Ground);

        var itemsObject = new GameObject("ItemController");
        itemsObject.Transform.SetParent(root.Transform);
        var items = itemsObject.AddComponent<ItemController>();
        items.bots = catalogue.items.names;
        items.maxCount = catalogue.items.maxCount;
        items.spawnTime = catalogue.items.spawnTime;
        items.spawnMinRadius = catalogue.items.spawnMinRadius;
        items.spawnMaxRadius = catalogue.items.spawnMaxRadius;
        items.spawnDestroyRadius = catalogue.items.spawnDestroyRadius;
        items.mask = GameLayers.Mask(GameLayers.Ground, GameLayers.Water);

        var life = new VillageLife { Catalogue = catalogue, Paths = paths, Items = items };
        foreach (var village in world.VillageParts)
        {
            MakeDamageable(village, catalogue, life);
            AddTownGround(village);
            var group = AddPaths(world, village);
            if (group is not null)
            {
                life.PathGroups.Add(group);
            }

            var restorer = village.Root.AddComponent<VillageRestorer>();
            restorer.rebuildDistance = catalogue.rebuildDistance;
            life.Restorers.Add(restorer);
        }

        // A copy taken after the loop: groups added to PathGroups later do not reach the
        // controller.
        paths.spawners = life.PathGroups.ToArray();
        return life;
    }

    /// <summary>
    /// Appends without looking for existing nodes, so calling it twice on one pool lists every
    /// entry twice. PoolLibrary must already be set.
    /// </summary>
    public static void AddPoolNodes(ObjectPoolManager pool, VillageCatalogue catalogue)
    {
        var nodes = pool.PoolLibrary!.Nodes;
        foreach (var h in catalogue.humans)
        {
            nodes.Add(new PoolLibraryNode(h.poolSize, h.name, CreatureAssembly.HumanTemplate(h)));
        }

        foreach (var e in catalogue.effects)
        {
            nodes.Add(new PoolLibraryNode(e.poolSize, e.name, CreatureAssembly.EffectTemplate(e)));
        }

        foreach (var i in catalogue.items.pools)
        {
            nodes.Add(new PoolLibraryNode(i.poolSize, i.name, CreatureAssembly.ItemTemplate(i)));
        }
    }

    private static void MakeDamageable(VillageParts village, VillageCatalogue catalogue, VillageLife life)
    {
        foreach (var go in village.Buildings.Concat(village.Props))
        {
            // Building settings are checked first, so an object from Props whose name has them
            // becomes a building, not a Destructible.
            if (catalogue.BuildingSettings.TryGetValue(go.Name, out var settings))
            {
                // Every name in BuildingSettings needs an entry in catalogue.buildings with the
                // same model, as the result is used unchecked. If several match, the first counts.
                var entry = Array.Find(catalogue.buildings, b => b.model == go.Name)!;
                BuildingDamagable building;
                if (entry.kind == "Body")
                {
                    var body = go.AddComponent<BodyDamagable>();
                    body.impactForce = entry.impactForce;
                    building = body;
                }
                else
                {
                    building = go.AddComponent<BuildingDamagable>();
                }

                building.botSettings = SizedFor(settings, go);
                building.collapseEffects = catalogue.collapseEffects;
                life.Buildings.Add(building);
            }
            else if (Array.IndexOf(catalogue.props, go.Name) >= 0 && go.GetComponent<Collider>() is not null)
            {
                // Reached only by objects with a collider; listed props without one stay plain
                // scenery.
                go.Tag = Destructible.TAG;
                var prop = go.AddComponent<Destructible>();
                prop.fxName = catalogue.propEffect;
                life.Props.Add(prop);
            }
        }
    }

    // A building of no authored height sinks by its own: the model knows how tall it is.
    private static BuildingBotSettings SizedFor(BuildingBotSettings settings, GameObject go)
    {
        if (settings.buildingHeight > 0)
        {
            return settings;
        }

        var model = go.GetComponent<Models.World.BuildingModel>();
        float height = model?.Height ?? 0f;
        // The box is asked only when the model gives no positive height. Its top counts: centre Y
        // 1.5 and size Y 3 give 3, which becomes 3.3 below. With neither source the result is the
        // minimum of 1.
        if (height <= 0 && go.GetComponent<BoxCollider>() is { } box)
        {
            height = box.Center.Y + box.Size.Y * 0.5f;
        }

        settings.buildingHeight = MathF.Max(1f, height + 0.3f);
        return settings;
    }

    /// <summary>A thin trigger at ground level over the village flat: the layer the guards' spawner looks for.</summary>
    private static void AddTownGround(VillageParts village)
    {
        var ground = new GameObject("TownGround") { Layer = GameLayers.Town };
        ground.Transform.SetParent(village.Root.Transform, false);
        var box = ground.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Half a side is 0.9 of the site's radius: a radius of 40 gives a square of 72 by 72.
        float side = village.Site.Radius * 1.8f;
        box.Size = new Vector3(side, 1f, side);
        // Puts the top face 0.03 above the village root and the bottom 0.97 below it.
        box.Center = new Vector3(0, -0.5f + 0.03f, 0);
    }

    /// <summary>
    /// Three walking loops round the village (about the square, between the house rings, round the outside), each
    /// point kept on walkable ground clear of the buildings; none when no point fits.
    /// </summary>
    private static PathPointSpawner? AddPaths(WorldContext world, VillageParts village)
    {
        var groupObject = new GameObject("Paths") { Layer = Layers.IgnoreRaycast };
        groupObject.Transform.SetParent(village.Root.Transform, false);
        var trigger = groupObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // A site radius of 40 reaches 85 units each way from the centre, 170 across. Vertically
        // the box runs from 20 below the root to 100 above it.
        float reach = village.Site.Radius + PATH_TRIGGER_MARGIN;
        trigger.Size = new Vector3(reach * 2f, 120f, reach * 2f);
        trigger.Center = new Vector3(0, 40f, 0);

        float r = village.Site.Radius;
        // The first radius is fixed while the other two scale with the site: a radius of 40 gives
        // 11, 25.2 and 39.2.
        var loops = new (float Radius, int Count)[] { (11f, 9), (r * 0.63f, 14), (r * 0.98f, 18) };
        int made = 0;
        for (int l = 0; l < loops.Length; l++)
        {
            var points = new List<Point>();
            var (radius, count) = loops[l];
            for (int i = 0; i < count; i++)
            {
                // Each loop starts 0.37 radians, about 21 degrees, further round than the one
                // before it, so their first points do not share a bearing.
                float a = i * MathF.Tau / count + l * 0.37f;
                // A spot that fails is left out, and its neighbours are linked across the gap.
                if (!TryPoint(world, village.Site.Center, a, radius, out var at))
                {
                    continue;
                }

                var p = new GameObject($"Point{l}.{i}") { Layer = Layers.IgnoreRaycast };
                p.Transform.SetParent(groupObject.Transform, false);
                // Set as a world position after parenting, because TryPoint works in world
                // coordinates.
                p.Transform.Position = at;
                // A quarter turn beyond the point's own angle, so it lies along the circle instead
                // of outward: angle 0 gives 90 degrees.
                p.Transform.Rotation = MathX.Euler(0, a * MathX.Rad2Deg + 90f, 0);
                points.Add(p.AddComponent<Point>());
            }

            // A loop needs at least two points; a lone one is destroyed and not counted in made.
            if (points.Count >= 2)
            {
                Point.Link(points, loop: true);
                made += points.Count;
            }
            else
            {
                foreach (var p in points)
                {
                    EngineObject.DestroyImmediate(p.GameObject);
                }
            }
        }

        if (made == 0)
        {
            // Removing the group also removes its trigger; Create gets null and adds nothing to
            // PathGroups.
            EngineObject.DestroyImmediate(groupObject);
            return null;
        }

        return groupObject.AddComponent<PathPointSpawner>();
    }

    /// <summary>
    /// Tries the wanted radius, then shifts of 2 and 4 units outward and inward on the same
    /// bearing, and takes the first that IsGroundPoint accepts: radius 11 tests 11, 13, 9, 15 and
    /// 7. The height comes from the terrain, not from the centre. On false, the point is only a
    /// default value and must not be used.
    /// </summary>
    private static bool TryPoint(WorldContext world, Vector3 center, float angle, float radius, out Vector3 at)
    {
        foreach (float nudge in new[] { 0f, 2f, -2f, 4f, -4f })
        {
            float d = radius + nudge;
            float x = center.X + MathF.Sin(angle) * d, z = center.Z + MathF.Cos(angle) * d;
            if (world.IsGroundPoint(x, z))
            {
                at = new Vector3(x, world.Terrain.HeightAt(x, z), z);
                return true;
            }
        }

        at = default;
        return false;
    }
}
