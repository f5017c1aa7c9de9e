using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Timing;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>The ordinary spawner: spreads the kinds it names over its ring around the player.</summary>
public class BotController : Spawner
{
    protected string[] botNames = [];
    public int iterationsForFindPosition = 50;
    private WaitSeconds? beatWait;

    public string[] BotNames
    {
        get => botNames;
        set => botNames = value;
    }

    public override void ReturnInPull(Bot bot)
    {
        spawnedObjects.Remove(bot);
        Release(bot);
    }

    public override void ReturnInPullAllBots()
    {
        for (int i = 0; i < spawnedObjects.Count; i++)
        {
            Release(spawnedObjects[i]);
        }

        spawnedObjects.Clear();
    }

    public void Spawn(string name)
    {
        Vector3? found = FindPositionForSpawn();
        if (found is not Vector3 position)
        {
            return;
        }

        var bot = TakeFromPool(name, position);
        if (bot is null)
        {
            return;
        }

        spawnedObjects.Add(bot);
        NewBotSpawned(bot);
        Place(bot, position);
        bot.spawner = this;
    }

    public virtual Vector3? FindPositionForSpawn()
    {
        var model = PlayerModel;
        return model is null ? null : FindRingPosition(iterationsForFindPosition, model.Position.Y + 500f);
    }

    protected override void Awake()
    {
        pool = ObjectPoolManager.Instance;
        spawnDestroyRadiusSquare = spawnDestroyRadius * spawnDestroyRadius;
        spawnedObjects = new List<Bot>();
    }

    protected override void Start()
    {
        // Both beats begin with a wait, so the first check comes after the player exists.
        if (beatWait is not null)
        {
            return;
        }

        spawnDestroyRadiusSquare = spawnDestroyRadius * spawnDestroyRadius;
        beatWait = new WaitSeconds(spawnTime);
        StartSequence(SpawnBeat());
        StartSequence(FarAwayBeat(beatWait));
    }

    private IEnumerator SpawnBeat()
    {
        while (true)
        {
            yield return beatWait;
            if (spawnedObjects.Count < maxObjectCount && botNames.Length > 0)
            {
                Spawn(botNames[Rng.Range(0, botNames.Length)]);
            }
        }
    }
}
