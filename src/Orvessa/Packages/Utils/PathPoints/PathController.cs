using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Simulation;
using Hearth.Timing;
using Vantorin.Game;
using Vantorin.Utils.Pool;

namespace Vantorin.Utils.PathPoints;

/// <summary>
/// Puts walkers from the pool onto the paths of the point groups the player is in: one per beat on the point of an
/// active group nearest a random spot of the ring round the player, unless another walker stands near that point;
/// on the same beat one that fell too far behind is given back.
/// </summary>
public sealed class PathController : Script
{
    public int maxObjectCount = 8;
    public float spawnTime = 3f;
    public float spawnMinRadius = 25f;
    public float spawnMaxRadius = 70f;
    public float spawnDestroyRadius = 110f;
    public int iterationsForFindPosition = 50;
    public PopupController? popup;
    public float dontSpawnIfCloserThen = 20f;
    public int carLayerMask;
    public int raycastMask;
    public string[] movingObjectNames = [];
    public PathPointSpawner[] spawners = [];

    private readonly List<PathPointSpawner> activeSpawners = new();
    private ObjectPoolManager? pool;
    private List<MovingObject> spawnedObjects = new();
    private float spawnDestroyRadiusSquare;
    private int layerMaskCached;
    private WaitSeconds? beat;

    public event Action<MovingObject>? Spawned;

    public IReadOnlyList<MovingObject> SpawnedObjects => spawnedObjects;

    /// <summary>The popup the walkers show their damage through: this controller's, else the session's.</summary>
    public PopupController? Popup => popup.IsAlive() ? popup : PopupController.Instance;

    public void ReturnInPull(MovingObject walker)
    {
        spawnedObjects.Remove(walker);
        Release(walker);
    }

    public void ReturnInPullAllBots()
    {
        for (int i = 0; i < spawnedObjects.Count; i++)
        {
            Release(spawnedObjects[i]);
        }

        spawnedObjects.Clear();
    }

    /// <summary>A spot of the ring under which a downward ray meets something; none without a player.</summary>
    public Vector3? FindPositionForSpawn(string name)
    {
        var model = WorldPlayer.Model;
        if (model is null)
        {
            return null;
        }

        Vector3 p = model.Position;
        float minSqr = spawnMinRadius * spawnMinRadius;
        var physics = Physics.World;
        for (int i = 0; i < iterationsForFindPosition; i++)
        {
            Vector2 offset = Rng.InsideUnitCircle * spawnMaxRadius;
            if (offset.LengthSquared() < minSqr)
            {
                continue;
            }

            var from = new Vector3(p.X + offset.X, p.Y + 500f, p.Z + offset.Y);
            if (physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, 1500f, raycastMask, QueryTriggers.Ignore))
            {
                return hit.Point;
            }
        }

        return null;
    }

    /// <summary>Places one walker of node <paramref name="name"/>; skipped without a spot, an active group, a free point or a pooled walker.</summary>
    public MovingObject? Spawn(string name)
    {
        if (FindPositionForSpawn(name) is not Vector3 position)
        {
            return null;
        }

        activeSpawners.Clear();
        for (int i = 0; i < spawners.Length; i++)
        {
            if (spawners[i].IsAlive() && spawners[i].activeSpawner)
            {
                activeSpawners.Add(spawners[i]);
            }
        }

        Point? start = null;
        float best = float.MaxValue;
        for (int i = 0; i < activeSpawners.Count; i++)
        {
            var group = activeSpawners[i];
            group.CheckEmptyCollection();
            float sqr = Vector3.DistanceSquared(group.Transform.Position, position);
            if (sqr >= best)
            {
                continue;
            }

            // A group without a usable point is passed over, not chosen.
            var point = group.Nearest(position);
            if (point is null)
            {
                continue;
            }

            best = sqr;
            start = point;
        }

        if (start is null)
        {
            return null;
        }

        var at = start.Transform.Position;
        if (Physics.World.CheckSphere(at, dontSpawnIfCloserThen, layerMaskCached, QueryTriggers.Ignore))
        {
            return null;
        }

        pool ??= ObjectPoolManager.Current;
        var obj = pool?.TryAcquire(name, position, Quaternion.Identity);
        if (obj is null)
        {
            Log.Warning($"PathController {GameObject.Name}: the pool gave no '{name}'");
            return null;
        }

        var walker = obj.GetComponent<MovingObject>();
        if (walker is null)
        {
            Log.Warning($"PathController {GameObject.Name}: '{name}' carries no walker");
            pool!.Release(obj);
            return null;
        }

        spawnedObjects.Add(walker);
        Spawned?.Invoke(walker);
        walker.Transform.SetPositionAndRotation(at, start.Transform.Rotation);
        walker.GetComponent<NavMeshAgent>()?.Warp(at);
        walker.controller = this;
        walker.target = start;
        return walker;
    }

    protected override void Start()
    {
        if (beat is not null)
        {
            return;
        }

        pool = ObjectPoolManager.Current;
        spawnDestroyRadiusSquare = spawnDestroyRadius * spawnDestroyRadius;
        layerMaskCached = carLayerMask;
        beat = new WaitSeconds(spawnTime);
        // Room for the most walkers and groups now (the night only lowers the count), so spawning grows nothing in play.
        spawnedObjects.EnsureCapacity(maxObjectCount);
        activeSpawners.EnsureCapacity(spawners.Length);
        StartSequence(SpawnBeat());
        StartSequence(FarAwayBeat());
    }

    private void Release(MovingObject walker)
    {
        pool ??= ObjectPoolManager.Current;
        if (walker.IsAlive())
        {
            if (pool is not null)
            {
                pool.Release(walker.GameObject);
            }
            else
            {
                walker.GameObject.SetActive(false);
            }
        }
    }

    private IEnumerator SpawnBeat()
    {
        while (true)
        {
            yield return beat;
            if (spawnedObjects.Count < maxObjectCount && movingObjectNames.Length > 0 && KindWithACopyLeft(Rng.Range(0, movingObjectNames.Length)) is { } name)
            {
                Spawn(name);
            }
        }
    }

    /// <summary>The drawn kind, or the next one along with a pooled copy left.</summary>
    private string? KindWithACopyLeft(int drawn)
    {
        pool ??= ObjectPoolManager.Current;
        return pool is null ? movingObjectNames[drawn] : pool.KindWithACopyLeft(movingObjectNames, drawn);
    }

    private IEnumerator FarAwayBeat()
    {
        while (true)
        {
            yield return beat;
            var model = WorldPlayer.Model;
            if (model is null)
            {
                continue;
            }

            Vector3 p = model.Position;
            for (int i = 0; i < spawnedObjects.Count; i++)
            {
                var walker = spawnedObjects[i];
                if (!walker.IsAlive() || Vector3.DistanceSquared(walker.Transform.Position, p) > spawnDestroyRadiusSquare)
                {
                    ReturnInPull(walker);
                    break;
                }
            }
        }
    }
}
