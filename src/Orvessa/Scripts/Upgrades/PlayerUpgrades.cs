/*
 * Turns the player's record, shop levels and home bonuses into the values stored on
 * CharacterStats. Start fetches the data objects, subscribes to their changes, runs
 * CalculatePlayerStats and then fills health and energy. Later events rerun the same calculation,
 * which works from the start values and current levels instead of adding to earlier results, so
 * repeating it does not stack bonuses. Disabling the component detaches the handlers, and enabling
 * it again attaches them.
 */
using System.Numerics;
using Hearth;
using Hearth.Locomotion;
using Vantorin.Data;
using Vantorin.Data.Home;
using Vantorin.Game;
using Vantorin.Skills;

namespace Vantorin.Menu.Upgrades;

/// <summary>
/// The one place where the player's maxima, damage and speeds are computed from the player's record, the bought
/// upgrades and the home improvements. Recomputes on every purchase, family change, level-up and model swap.
/// </summary>
[ExecutionOrder(-60)]
public sealed class PlayerUpgrades : Script, IFoodChance
{
    /// <summary>
    /// These keys must equal the catalogue names exactly, since an unknown name silently counts as
    /// level 0. The life, power and runner keys are repeated in SkillUpgrade and the economy key in
    /// UpgradeController.RewardAmount, so change them together.
    /// </summary>
    public const string LIFE_UPGRADE = "lifeUpgradeName";
    public const string POWER_UPGRADE = "powerUpgrName";
    public const string RUNNER_UPGRADE = "runnerUpgrName";
    public const string HUNTER_UPGRADE = "hunterUpgrName";
    public const string ECONOMY_UPGRADE = "economyUpgrName";

    public float startSpeed = 1f;
    public float startLife = 20f;
    public float startJetpackTime = 15f;
    public float scoreMultiplier = 1f;
    public float startAttackStrength = 1f;
    public float startHunterChanceToGetMoreFood = 0.05f;
    public float startSwim = 1f;

    public AnimalControllerComponentInfo? componentInfo;
    public float currentHunterChanceToGetMoreFood;

    private UpgradeData? upgrades;
    private SkillData? skillData;
    private HomeData? homeData;
    private CharacterStats? playerStats;
    /// <summary>
    /// Remembers which record was subscribed to, as GetPlayerStats or componentInfo may yield
    /// another object by the time Unsubscribe runs; the handlers must come off the objects they
    /// were put on.
    /// </summary>
    private SkillData.CharacterSkills? listeningRecord;
    private SkillData? listeningList;
    private AnimalControllerComponentInfo? listeningInfo;
    private bool subscribed;

    public SkillData? SkillData => skillData;

    public float CurrentHunterChanceToGetMoreFood => currentHunterChanceToGetMoreFood;

    protected override void Start()
    {
        componentInfo ??= GetComponent<AnimalControllerComponentInfo>();
        playerStats = GetComponent<CharacterStats>();
        var registry = GameData.Instance;
        upgrades = registry?.upgradeData;
        skillData = registry?.skillData;
        homeData = registry?.homeData;
        // Has to follow the lookups above, because Subscribe attaches to whatever skillData and
        // componentInfo hold at that moment.
        Subscribe();
        CalculatePlayerStats();
        if (playerStats is not null)
        {
            // CalculatePlayerStats leaves positive current values as they are, so the full start
            // is set here, after the maxima are known.
            playerStats.Health = playerStats.maxHealth;
            playerStats.Energy = playerStats.maxEnergy;
        }
    }

    protected override void OnEnable()
    {
        // Re-enabled after a disable: listen again (the first activation subscribes on its own).
        if (playerStats is not null) Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        // Start and OnEnable both lead here; a second subscription would run the calculation twice
        // per event and leave one handler behind after Unsubscribe.
        if (subscribed) return;
        subscribed = true;
        UpgradeController.Upgraded += CalculatePlayerStats;
        listeningList = skillData;
        if (listeningList is not null)
        {
            listeningList.characters.Added += CalculatePlayerStats;
            listeningList.characters.Removed += CalculatePlayerStats;
        }
        listeningRecord = skillData?.GetPlayerStats();
        if (listeningRecord is not null) listeningRecord.LevelChanged += OnLevelChanged;
        listeningInfo = componentInfo;
        if (listeningInfo is not null) listeningInfo.InfoChanged += CalculatePlayerStats;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        UpgradeController.Upgraded -= CalculatePlayerStats;
        if (listeningList is not null)
        {
            listeningList.characters.Added -= CalculatePlayerStats;
            listeningList.characters.Removed -= CalculatePlayerStats;
        }
        if (listeningRecord is not null) listeningRecord.LevelChanged -= OnLevelChanged;
        if (listeningInfo is not null) listeningInfo.InfoChanged -= CalculatePlayerStats;
        listeningList = null;
        listeningRecord = null;
        listeningInfo = null;
    }

    /// <summary>
    /// Adapts the event's signature; the level is read from the record instead. Being a named
    /// method, it can be removed again in Unsubscribe.
    /// </summary>
    private void OnLevelChanged(int level) => CalculatePlayerStats();

    private int U(string name) => upgrades?.LevelOf(name) ?? 0;

    private int H(HomeData.ImprovementType type) => homeData?.GetAllValueBonusesOfImprovement(type) ?? 0;

    public void CalculatePlayerStats()
    {
        var p = skillData?.GetPlayerStats();
        if (p is null || playerStats is null) return;
        var stats = playerStats;

        if (componentInfo?.ModelTransform is { } model)
        {
            float scale = p.level <= 1 ? 0.8f : p.level == 2 ? 0.9f : 1f;
            model.LocalScale = new Vector3(scale);
        }

        stats.MaxEnergy = p.skillEnergyPoints + 5 + H(HomeData.ImprovementType.Energy);
        // A positive amount is kept, while zero or less becomes the new maximum. Health below
        // follows the same rule.
        stats.Energy = stats.energy > 0f ? stats.energy : stats.maxEnergy;

        // Attack points of babies and consorts count one for one towards the player's maximum
        // health. The list is non-null here because p was read from it.
        float family = 0f;
        foreach (var c in skillData!.characters)
            if (c.charType is SkillData.CharType.Baby or SkillData.CharType.Consort) family += c.skillAttackPoints;
        // With startLife 20, life upgrade level 2, 3 life points, 4 family points and a home bonus
        // of 5 this gives 20 + 4 + 15 + 4 + 5 = 48.
        stats.MaxHealth = startLife + 2 * U(LIFE_UPGRADE) + 5 * p.skillLifePoints + family + H(HomeData.ImprovementType.Life);
        stats.Health = stats.health > 0f ? stats.health : stats.maxHealth;

        currentHunterChanceToGetMoreFood = startHunterChanceToGetMoreFood + 0.2f * U(HUNTER_UPGRADE);

        // For example, strength 1, power level 2, 3 attack points and a home bonus of 5 give 1 +
        // 0.8 + 1.2 + 1 = 4.
        stats.Damage = startAttackStrength + 0.4f * U(POWER_UPGRADE) + 0.4f * p.skillAttackPoints + 0.2f * H(HomeData.ImprovementType.Attack);
        stats.Speed = startSpeed + 0.05f * p.skillEnergyPoints + 0.05f * U(RUNNER_UPGRADE) + 0.05f * H(HomeData.ImprovementType.Speed);

        if (componentInfo?.animal is AnimalController animal)
        {
            // Movement speeds are fixed; the computed speed acts through the animation
            // multipliers, so this block must come after stats.Speed is set.
            animal.Walk.MovementSpeed = 4f;
            animal.Trot.MovementSpeed = 4f;
            animal.Run.MovementSpeed = 6f;
            animal.Walk.AnimationSpeedMultiplier = stats.speed;
            animal.Trot.AnimationSpeedMultiplier = stats.speed;
            animal.Run.AnimationSpeedMultiplier = stats.speed;
        }

        stats.SpeedSwim = startSwim + 0.04f * H(HomeData.ImprovementType.Swim);
    }
}
