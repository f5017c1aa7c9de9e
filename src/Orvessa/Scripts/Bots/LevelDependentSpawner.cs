using System.Numerics;
using Hearth;
using Hearth.Timing;
using Vantorin.Data;
using Vantorin.Skills;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>Offers the player a wild mate while the player has no consort; also places the family's consort and babies.</summary>
public class LevelDependentSpawner : Spawner
{
    private const int TRIES = 20;

    private SkillData? skillData;
    private SkillData.CharacterSkills? playerStats;
    public string consortName = "Consort";
    private WaitSeconds? beatWait;

    /// <summary>Places a tracked <paramref name="name"/> (the family's consort) at a given point.</summary>
    public GameObject? Spawn(Vector3 position, string name) => SpawnAt(name, position, track: true, announce: false)?.GameObject;

    /// <summary>Places an untracked <paramref name="name"/> (a baby, which never strays back to the pool).</summary>
    public GameObject? SpawnBaby(Vector3 position, string name) => SpawnAt(name, position, track: false, announce: false)?.GameObject;

    public void RemoveFromSpawner(Bot bot) => spawnedObjects.Remove(bot);

    protected override Vector3? FindSpawnPoint(string name) => FindPositionForSpawn(name);

    public Vector3? FindPositionForSpawn(string name)
    {
        var model = PlayerModel;
        return model is null ? null : FindRingPosition(TRIES, model.Position.Y + 500f);
    }

    public void ChangeBots()
    {
        var stats = skillData?.GetPlayerStats();
        if (skillData is not null && skillData.HasNoCosort && stats is not null && stats.level > 0)
        {
            if (botNames.Length != 1 || botNames[0] != consortName) botNames = [consortName];
            maxObjectCount = 1;
        }
        else
        {
            botNames = [];
            maxObjectCount = 0;
        }
    }

    protected override void Start()
    {
        pool = ObjectPoolManager.Instance;
        spawnDestroyRadiusSquare = spawnDestroyRadius * spawnDestroyRadius;
        if (beatWait is null)
        {
            // Room for the consort and a wild candidate from the start: the beat sizes the list to a maximum that is 0 until the player's level allows a mate.
            spawnedObjects = new List<Bot>(4);
            beatWait = new WaitSeconds(spawnTime);
            StartSequence(SpawnBeat(beatWait));
            StartSequence(FarAwayBeat(beatWait));
        }

        Subscribe();
        ChangeBots();
    }

    protected override void OnEnable()
    {
        // Subscriptions follow the enabled state, so a spawner switched off and on again still follows the family.
        if (beatWait is not null)
        {
            Subscribe();
            ChangeBots();
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        skillData = GameData.Instance?.skillData;
        if (skillData is null)
        {
            return;
        }

        skillData.characters.Added += ChangeBots;
        skillData.characters.Removed += ChangeBots;
        playerStats = skillData.GetPlayerStats();
        if (playerStats is not null)
        {
            playerStats.LevelChanged += OnLevelChanged;
        }
    }

    private void Unsubscribe()
    {
        if (skillData is not null)
        {
            skillData.characters.Added -= ChangeBots;
            skillData.characters.Removed -= ChangeBots;
        }

        if (playerStats is not null)
        {
            playerStats.LevelChanged -= OnLevelChanged;
        }

        playerStats = null;
    }

    private void OnLevelChanged(int level) => ChangeBots();
}
