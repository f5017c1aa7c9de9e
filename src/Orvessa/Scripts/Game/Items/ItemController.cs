using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Hearth.Timing;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>
/// Scatters collectible items (coins, health packs) on the ground around the player: one per beat up to
/// <see cref="maxCount"/>; on the same beat one left far behind is taken back. A collected item comes back here.
/// </summary>
public sealed class ItemController : Script, IItemController
{
    public const int TRIES = 50;

    public string[] bots = [];
    public int maxCount = 12;
    public float spawnTime = 2f;
    public float spawnMinRadius = 10f;
    public float spawnMaxRadius = 45f;
    public float spawnDestroyRadius = 80f;
    public int mask;
    public PopupController? popup;

    private readonly List<GameObject> spawnedObjects = new();
    private float heightOfSpawnRaycast;
    private float spawnDestroyRadiusSquare;
    private WaitSeconds? beat;

    public event Action<GameObject>? ObjectSpawned;

    public IReadOnlyList<GameObject> SpawnedObjects => spawnedObjects;

    public PopupController? Popup => popup.IsAlive() ? popup : PopupController.Instance;

    public void ReturnInPull(GameObject item)
    {
        spawnedObjects.Remove(item);
        var pool = ObjectPoolManager.Current;
        if (pool is not null)
        {
            pool.Release(item);
        }
        else
        {
            item.SetActive(false);
        }
    }

    /// <summary>Places one item of node <paramref name="key"/>; skipped without a spot or a pooled item.</summary>
    public GameObject? Spawn(string key)
    {
        if (FindPositionForSpawn() is not Vector3 position)
        {
            return null;
        }

        var obj = ObjectPoolManager.Current?.TryAcquire(key, position, Quaternion.Identity);
        if (obj is null)
        {
            Log.Warning($"ItemController: the pool gave no '{key}'");
            return null;
        }

        var item = obj.GetComponent<InterractibleItem>();
        if (item is not null)
        {
            item.itemController = this;
        }

        if (!spawnedObjects.Contains(obj))
        {
            spawnedObjects.Add(obj);
        }

        ObjectSpawned?.Invoke(obj);
        return obj;
    }

    private Vector3? FindPositionForSpawn()
    {
        var player = WorldPlayer.Model;
        if (player is null)
        {
            return null;
        }

        Vector3 p = player.Position;
        float minSqr = spawnMinRadius * spawnMinRadius;
        var physics = Physics.World;
        for (int i = 0; i < TRIES; i++)
        {
            Vector2 offset = Rng.InsideUnitCircle * spawnMaxRadius;
            if (offset.LengthSquared() < minSqr)
            {
                continue;
            }

            var from = new Vector3(p.X + offset.X, heightOfSpawnRaycast + p.Y, p.Z + offset.Y);
            // The water volume is met too, so nothing is laid on a lake's bed out of reach.
            if (physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, 1500f, mask, QueryTriggers.Collide)
                && hit.Collider.GameObject.Layer != GameLayers.Water)
            {
                return hit.Point;
            }
        }

        return null;
    }

    protected override void Start()
    {
        if (beat is not null)
        {
            return;
        }

        heightOfSpawnRaycast = (WorldPlayer.Model?.Position.Y ?? 0f) + 1000f;
        spawnDestroyRadiusSquare = spawnDestroyRadius * spawnDestroyRadius;
        beat = new WaitSeconds(spawnTime);
        spawnedObjects.EnsureCapacity(maxCount);
        StartSequence(SpawnBeat());
        StartSequence(FarAwayBeat());
    }

    private IEnumerator SpawnBeat()
    {
        while (true)
        {
            yield return beat;
            if (bots.Length == 0)
            {
                continue;
            }

            int drawn = Rng.Range(0, bots.Length);
            // The drawn kind, or the next with a pooled copy left: one whose copies are all out would be built in play.
            string? key = ObjectPoolManager.Current is { } pool ? pool.KindWithACopyLeft(bots, drawn) : bots[drawn];
            if (key is not null && spawnedObjects.Count < maxCount)
            {
                Spawn(key);
            }
        }
    }

    private IEnumerator FarAwayBeat()
    {
        while (true)
        {
            yield return beat;
            var player = WorldPlayer.Model;
            if (player is null)
            {
                continue;
            }

            Vector3 p = player.Position;
            for (int i = 0; i < spawnedObjects.Count; i++)
            {
                var item = spawnedObjects[i];
                if (!item.IsAlive() || !item.ActiveSelf || Vector3.DistanceSquared(item.Transform.Position, p) > spawnDestroyRadiusSquare)
                {
                    ReturnInPull(item);
                    break;
                }
            }
        }
    }
}
