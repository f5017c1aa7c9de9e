using System.Numerics;
using Hearth;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Skills;

namespace Vantorin.Family;

/// <summary>
/// Rebuilds the family at every start of a game scene: the consort beside the player and each baby behind it, each
/// bound to its record. A member that cannot be built is skipped with a log line and the others still come.
/// </summary>
public sealed class FamilySpawner : Script
{
    public const string CONSORT = "Consort";
    public const string BABY = "Baby";

    public CharacterComponentInfo? playerInfo;
    public SkillData? skillData;
    public LevelDependentSpawner? spawner;
    public List<MateAndObject> mates = new();

    public void SpawnConsort(List<SkillData.CharacterSkills> consorts, LevelDependentSpawner levelSpawner)
    {
        if (consorts.Count == 0 || PlayerModel is not { } model)
        {
            return;
        }

        var record = consorts[0];
        var at = model.Position + new Vector3(6f, 0f, 2f);
        var obj = levelSpawner.Spawn(at, CONSORT);
        if (obj is null)
        {
            Log.Warning($"Family: '{record.name}' could not be placed");
            return;
        }

        // Off the spawner's list at once, so the far-away beat never hands the consort back to the pool.
        if (obj.GetComponent<Bot>() is { } bot)
        {
            levelSpawner.RemoveFromSpawner(bot);
        }

        obj.GetComponent<SkillUpgrade>()?.Setup(record, 0);
        if (!mates.Exists(m => m.Skills == record))
        {
            mates.Add(new MateAndObject(record, obj));
        }
    }

    public void SpawnBabies(List<SkillData.CharacterSkills> babies)
    {
        for (int i = 0; i < babies.Count; i++)
        {
            // A save holding more babies than a family can have keeps the first four.
            if (i >= FamilyController.MAX_BABIES)
            {
                Log.Warning($"Family: only {FamilyController.MAX_BABIES} babies are brought along; '{babies[i].name}' stays away");
                break;
            }

            SpawnBaby(babies[i], i + 1);
        }
    }

    public void SpawnBaby(SkillData.CharacterSkills babySkills, int babyNumber)
    {
        if (PlayerModel is not { } model || spawner is null)
        {
            return;
        }

        var at = model.Position + new Vector3(-Rng.Range(5f, 10f), 0f, Rng.Range(1f, 3f));
        var obj = spawner.SpawnBaby(at, BABY);
        if (obj is null)
        {
            Log.Warning($"Family: '{babySkills.name}' could not be placed");
            return;
        }

        obj.GetComponent<SkillUpgrade>()?.Setup(babySkills, babyNumber);
        if (obj.GetComponent<Bot>() is { } bot)
        {
            Destroy(bot);
        }

        if (!mates.Exists(m => m.Skills == babySkills))
        {
            mates.Add(new MateAndObject(babySkills, obj));
        }
    }

    protected override void Start()
    {
        mates = new List<MateAndObject>();
        playerInfo ??= GameState.Instance?.playerInfo;
        skillData = GameData.Instance?.skillData;
        spawner ??= FindObjectOfType<LevelDependentSpawner>();
        if (skillData is null || spawner is null)
        {
            return;
        }

        if (!skillData.HasNoCosort)
        {
            SpawnConsort(skillData.GetCharsOfType(SkillData.CharType.Consort), spawner);
        }

        SpawnBabies(skillData.GetCharsOfType(SkillData.CharType.Baby));
    }

    private Transform? PlayerModel => playerInfo?.ModelTransform ?? GameState.Instance?.playerInfo?.ModelTransform;
}
