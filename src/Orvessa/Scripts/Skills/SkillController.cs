using Hearth;
using Vantorin.Data;

namespace Vantorin.Skills;

/// <summary>Adds experience to the player's or another family member's record (for controls and scene events).</summary>
public sealed class SkillController : Script
{
    private SkillData? skills;
    private SkillData.CharacterSkills? playerSkills;

    protected override void Start()
    {
        skills = GameData.Instance?.skillData;
        playerSkills = skills?.GetPlayerStats();
    }

    public void AddXpToPlayer(int xp)
    {
        if (playerSkills is null) Start();
        playerSkills?.AddXp(xp);
    }

    public void AddXpToCharacter(SkillData.CharacterSkills record, int xp) => record?.AddXp(xp);
}
