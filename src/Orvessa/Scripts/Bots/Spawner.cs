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
    protected string[] botNames = [];

    /// <summary>The kinds (pool node names) the spawn beat picks from.</summary>
    public string[] BotNames
    {
        get => botNames;
        set => botNames = value;
    }

    /// <summary>Squared distance from the player beyond which a spawned object goes back to the pool.</summary>
    protected float spawnDestroyRadiusSquare;

    public event Action<Bot>? Spawned;

    /// <summary>Hands a spawned object back to the pool and stops tracking it.</summary>
    public void ReturnInPull(Bot bot)
    {
        spawnedObjects.Remove(bot);
        Release(bot);
    }

    /// <summary>Hands every tracked object back to the pool.</summary>
    public void ReturnInPullAllBots()
    {
        for (int i = 0; i < spawnedObjects.Count; i++)
        {
            Release(spawnedObjects[i]);
        }

        spawnedObjects.Clear();
    }

    /// <summary>A point of the ring for one more <paramref name="name"/>, or none this time.</summary>
    protected abstract Vector3? FindSpawnPoint(string name);

    /// <summary>One more <paramref name="name"/> at a point of the ring, tracked and announced; nothing when no point or no object is found.</summary>
    public void Spawn(string name)
    {
        if (FindSpawnPoint(name) is Vector3 position)
        {
            SpawnAt(name, position, track: true, announce: true);
        }
    }

    /// <summary>
    /// Takes <paramref name="name"/> from the pool and places it at <paramref name="position"/> as this spawner's;
    /// tracked objects are counted against <see cref="maxObjectCount"/> and handed back when they stray.
    /// </summary>
    protected Bot? SpawnAt(string name, Vector3 position, bool track, bool announce)
    {
        var bot = TakeFromPool(name, position);
        if (bot is null)
        {
            return null;
        }

        if (track)
        {
            spawnedObjects.Add(bot);
        }

        if (announce)
        {
            NewBotSpawned(bot);
        }

        Place(bot, position);
        bot.spawner = this;
        return bot;
    }

    /// <summary>Every beat, one more of a random kind while fewer than the maximum are out.</summary>
    protected System.Collections.IEnumerator SpawnBeat(Hearth.Timing.WaitSeconds beat)
    {
        // Room for a full ring now, so filling it grows nothing in play.
        spawnedObjects.EnsureCapacity(maxObjectCount);
        while (true)
        {
            yield return beat;
            if (spawnedObjects.Count < maxObjectCount && botNames.Length > 0)
            {
                Spawn(botNames[Rng.Range(0, botNames.Length)]);
            }
        }
    }

    public List<Bot> GetSpawnedObjects() => spawnedObjects;

    /// <summary>Makes room for <paramref name="most"/> objects out at once, for a maximum that will rise in play (the night's hunters).</summary>
    public void Reserve(int most) => spawnedObjects.EnsureCapacity(most);

    protected void NewBotSpawned(Bot bot) => Spawned?.Invoke(bot);

    /// <summary>Where distances are measured from: the player's model, or none before there is a player.</summary>
    protected static Transform? PlayerModel => WorldPlayer.Model;

    /// <summary>
    /// A random point of the ring, straight below which the first thing a ray meets lies on an allowed layer.
    /// The ray also meets trigger volumes (the water), so ground under a lake never counts.
    /// </summary>
    /// <param name="refine">Given the ray's start over accepted ground, the point to use, or null to give up this search.</param>
    protected Vector3? FindRingPosition(int tries, float heightAbove, Func<Vector3, Vector3?>? refine = null)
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
                return refine is null ? hit.Point : refine(from);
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
