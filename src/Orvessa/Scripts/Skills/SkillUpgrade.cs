/*
 * Applies a character record to the scene object that represents it and follows the record's later
 * changes. The first Setup stores the record and subscribes to it, so a skill point change or a
 * shop upgrade reruns SetupUpgrades and an XP change reruns SetSize. Home visits are separate:
 * SetCharacterHome moves the member and switches its input and navigation, and CheckHomeState
 * reapplies the animation of a member left at home. OnDestroy undoes the subscriptions.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Vantorin.Data;
using Vantorin.Family;
using Vantorin.Game;
using Vantorin.Menu.Upgrades;

namespace Vantorin.Skills;

/// <summary>
/// Binds a family member's scene object to its record once: its look, its size (babies grow with their level), its
/// fighting values from skill points and the shop's upgrades, and its place in the queue behind the player.
/// </summary>
public sealed class SkillUpgrade : Script
{
    public const string LIFE_UPGRADE = "lifeUpgradeName";
    public const string POWER_UPGRADE = "powerUpgrName";
    public const string RUNNER_UPGRADE = "runnerUpgrName";

    public SkillData.CharacterSkills? record;

    /// <summary>The map icon and the size it keeps in the world whatever the member's scale.</summary>
    public Transform? mapIcon;
    public float mapIconScaleSize = 1f;

    private bool setUp;
    private int number;

    public bool IsSetUp => setUp;

    /// <summary>
    /// The record is stored before SetupUpgrades, which returns early without one. SetupUpgrades
    /// also adds a missing MateInput, which SetMateInput needs at the end, and SetSize precedes
    /// SetIconSize because the icon is measured against the final scale.
    /// </summary>
    public void Setup(SkillData.CharacterSkills stats, int number)
    {
        if (setUp)
        {
            return;
        }

        record = stats;
        this.number = number;
        stats.SkillPointsChanged += SetupUpgrades;
        stats.XpChanged += SetSize;
        SetupUpgrades();
        setUp = true;
        UpgradeController.Upgraded += SetupUpgrades;
        GetComponent<CustomizationMate>()?.Setup(stats);
        SetSize();
        SetIconSize(mapIconScaleSize);
        SetMateInput(number);
    }

    public void SetupUpgrades()
    {
        if (record is null)
        {
            return;
        }

        var mate = GetComponent<MateInput>() ?? GameObject.AddComponent<MateInput>();
        var upgrades = GameData.Instance?.upgradeData;
        int U(string name) => upgrades?.LevelOf(name) ?? 0;
        // Health is set along with its maximum, so a recalculation also refills it. With 3 life
        // points and life upgrade level 2 both become 15 + 30 + 4 = 49.
        mate.maxHealth = mate.health = 5f * record.skillLifePoints + 30f + 2f * U(LIFE_UPGRADE);
        mate.damage = 0.5f * record.skillAttackPoints + 0.5f + 0.2f * U(POWER_UPGRADE);
        mate.speed = 0.1f * U(RUNNER_UPGRADE);
    }

    public void SetSize()
    {
        if (record is null || record.charType == SkillData.CharType.Player || CustomizationMate.Animal(record.breedNum)?.animalSize is not { } size)
        {
            return;
        }

        float max = record.gender == SkillData.Gender.Female ? size.femaleMaxScale : size.maleMaxScale;
        float scale = max;
        if (record.charType == SkillData.CharType.Baby)
        {
            // Growth starts at 0 on level 1 and stops at the adult size: with base 0.4, speed 0.1
            // and maximum 1, level 4 gives 0.7 and level 7 or above gives 1. The inner Max keeps
            // the upper bound from going below 0, where Math.Clamp would throw.
            float growth = Math.Clamp(size.babyGrowthSpeed * (record.level - 1), 0f, MathF.Max(0f, max - size.babyBaseScale));
            scale = size.babyBaseScale + growth;
        }

        Transform.LocalScale = new Vector3(scale);
        if (GetComponent<CharacterComponentInfo>()?.ModelTransform is { } model)
        {
            // The root now carries the whole size; a scale left on the model would multiply with
            // it.
            model.LocalScale = Vector3.One;
        }
    }

    public void SetIconSize(float m)
    {
        if (mapIcon is null)
        {
            return;
        }

        var world = Transform.LossyScale;
        // Dividing by the world scale cancels it for an icon directly under this object: at scale
        // 0.5 and m = 1 the local scale is 2. The 1e-4 floor prevents division by zero.
        mapIcon.LocalScale = new Vector3(m / MathF.Max(world.X, 1e-4f), m / MathF.Max(world.Y, 1e-4f), m / MathF.Max(world.Z, 1e-4f));
    }

    public void SetMateInput(int n) => GetComponent<MateInput>()?.SetIdiosyncrasy(n);

    /// <summary>Puts the member at home (still, out of fights) or back into the family's company.</summary>
    public void SetCharacterHome(bool atHome, Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        var mate = GetComponent<MateInput>();
        var agent = GetComponent<NavMeshAgent>();
        if (mate is not null)
        {
            mate.Enabled = !atHome;
        }

        if (agent is not null)
        {
            agent.Enabled = !atHome;
            if (!atHome)
            {
                agent.Warp(position);
            }
        }

        // Runs last, once the position and the enabled states are final.
        mate?.SetFlyAnimation();
    }

    public void CheckHomeState()
    {
        if (GetComponent<MateInput>() is { Enabled: false } mate)
        {
            mate.SetFlyAnimation();
            mate.ForceFlyAnimation();
        }
    }

    protected override void OnDestroy()
    {
        if (record is not null)
        {
            record.SkillPointsChanged -= SetupUpgrades;
            record.XpChanged -= SetSize;
        }

        // The event is static and would otherwise keep calling, and holding on to, this object
        // after its destruction.
        UpgradeController.Upgraded -= SetupUpgrades;
    }
}
