/*
 * Pins how experience turns into levels and how levels reach the player's stats. One test goes
 * through the session with listeners on the player's record, then spends the earned point and
 * recalculates. The other goes through a SkillController component, for the player and for a
 * record that stands on its own.
 */
using Hearth;
using Orvessa.Tests.Character;
using Vantorin.Skills;

namespace Orvessa.Tests.Skills;

public sealed class PlayerProgressionTests
{
    [Fact]
    public void ExperienceThroughTheSessionLevelsThePlayerUpAndTheStatsFollow()
    {
        using var w = PlayerWorld.Flat();
        var record = w.Data.Registry.skillData.GetPlayerStats()!;
        var levels = new List<int>();
        int xpEvents = 0;
        record.LevelChanged += levels.Add;
        record.XpChanged += () => xpEvents++;

        w.Session.AddXpToPlayer(90);
        Assert.Empty(levels);
        w.Session.AddXpToPlayer(20);
        // 90 + 20 makes 110; the first level costs 100, so level 2 starts with the remaining 10
        // and one point.
        Assert.Equal([2], levels);
        Assert.Equal((2, 10, 1), (record.level, record.currentXp, record.skillPointsAvailable));
        Assert.Equal(2, xpEvents);

        // Spending the point on life raises the maximum at the next recalculation (the level-up menu's call).
        record.AddSkillPoint(SkillData.Skill.Life);
        w.Player.Upgrades.CalculatePlayerStats();
        Assert.Equal(25f, w.Stats.maxHealth);
        Assert.Equal(0.9f, w.Player.Info.ModelTransform!.LocalScale.X, 4);
    }

    [Fact]
    public void TheSkillControllerAddsExperienceToThePlayerOrAnyRecord()
    {
        using var w = PlayerWorld.Flat();
        var controller = new GameObject("Skills").AddComponent<SkillController>();
        w.H.Frame();
        var record = w.Data.Registry.skillData.GetPlayerStats()!;
        controller.AddXpToPlayer(30);
        controller.AddXpToPlayer(0);
        // Zero and negative amounts must be ignored: if -5 were applied, the total below would be
        // 25, not 30.
        controller.AddXpToPlayer(-5);
        Assert.Equal(30, record.currentXp);

        var baby = new SkillData.CharacterSkills("Baby", SkillData.CharType.Baby, SkillData.Gender.Male, SkillData.Element.Air);
        controller.AddXpToCharacter(baby, 110);
        Assert.Equal((2, 10), (baby.level, baby.currentXp));
        Assert.Equal(30, record.currentXp);
    }
}
