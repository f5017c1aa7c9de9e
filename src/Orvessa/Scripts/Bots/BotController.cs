using System.Numerics;
using Hearth.Timing;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>The ordinary spawner: spreads the kinds it names over its ring around the player.</summary>
public class BotController : Spawner
{
    public int iterationsForFindPosition = 50;
    private WaitSeconds? beatWait;

    protected override Vector3? FindSpawnPoint(string name) => FindPositionForSpawn();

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
        StartSequence(SpawnBeat(beatWait));
        StartSequence(FarAwayBeat(beatWait));
    }
}
