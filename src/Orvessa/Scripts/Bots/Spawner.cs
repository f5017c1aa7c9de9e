using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Simulation;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>
/// Keeps up to <see cref="maxObjectCount"/> objects out in a ring around the player: one more every
/// <see cref="spawnTime"/> seconds from the pool, and on the same beat one that fell too far behind handed back.
/// </summary>
public abstract class Spawner : Script
{
    public int maxObjectCount;
    public float spawnTime = 3f;
    public float spawnMinRadius;
    public float spawnMaxRadius;
    public float spawnDestroyRadius;
    public int raycastMask;
    public int allowToSpawnMask;

    protected ObjectPoolManager? pool;
    protected List<Bot> spawnedObjects = new();

    /// <summary>Squared distance from the player beyond which a spawned object goes back to the pool.</summary>
    protected float spawnDestroyRadiusSquare;

    public event Action<Bot>? Spawned;

    public abstract void ReturnInPull(Bot bot);

    public abstract void ReturnInPullAllBots();

    public List<Bot> GetSpawnedObjects() => spawnedObjects;

    protected void NewBotSpawned(Bot bot) => Spawned?.Invoke(bot);

    /// <summary>Where distances are measured from: the player's model, or none before there is a player.</summary>
    protected static Transform? PlayerModel => WorldPlayer.Model;

    /// <summary>
    /// A random point of the ring, straight below which the first thing a ray meets lies on an allowed layer.
    /// The ray also meets trigger volumes (the water), so ground under a lake never counts.
    /// </summary>
    protected Vector3? FindRingPosition(int tries, float heightAbove)
    {
        var model = PlayerModel;
        if (model is null)
        {
            return null;
        }

        Vector3 p = model.Position;
        float minSqr = spawnMinRadius * spawnMinRadius;
        var physics = Physics.World;
        for (int i = 0; i < tries; i++)
        {
            Vector2 offset = Rng.InsideUnitCircle * spawnMaxRadius;
            if (offset.LengthSquared() < minSqr)
            {
                continue;
            }

            var from = new Vector3(p.X + offset.X, heightAbove, p.Z + offset.Y);
            if (physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, 1500f, raycastMask, QueryTriggers.Collide)
                && ((1 << hit.Collider.GameObject.Layer) & allowToSpawnMask) != 0)
            {
                return hit.Point;
            }
        }

        return null;
    }

    /// <summary>Takes node <paramref name="name"/> from the pool at <paramref name="position"/>; none (logged) when the pool has nothing.</summary>
    protected Bot? TakeFromPool(string name, Vector3 position)
    {
        pool ??= ObjectPoolManager.Instance;
        var obj = pool.Acquire(name, position, Quaternion.Identity);
        if (obj is null)
        {
            Log.Warning($"Spawner {GameObject.Name}: the pool gave no '{name}'");
            return null;
        }

        var bot = obj.GetComponent<Bot>();
        if (bot is null)
        {
            Log.Warning($"Spawner {GameObject.Name}: '{name}' carries no bot");
            pool.Release(obj);
            return null;
        }

        return bot;
    }

    protected static void Place(Bot bot, Vector3 position)
    {
        bot.Transform.Position = position;
        bot.GetComponentInChildren<NavMeshAgent>()?.Warp(position);
    }

    protected void Release(Bot bot)
    {
        pool ??= ObjectPoolManager.Instance;
        if (bot.IsAlive())
        {
            pool.Release(bot.GameObject);
        }
    }

    /// <summary>Every beat, hands back the first spawned object that died or strayed too far from the player.</summary>
    protected System.Collections.IEnumerator FarAwayBeat(Hearth.Timing.WaitSeconds beat)
    {
        while (true)
        {
            yield return beat;
            var model = PlayerModel;
            if (model is null)
            {
                continue;
            }

            Vector3 p = model.Position;
            for (int i = 0; i < spawnedObjects.Count; i++)
            {
                var bot = spawnedObjects[i];
                if (!bot.IsAlive() || Vector3.DistanceSquared(bot.Transform.Position, p) > spawnDestroyRadiusSquare)
                {
                    ReturnInPull(bot);
                    break;
                }
            }
        }
    }
}
