/*
 * Checks how characters gain levels, spend skill points, are copied and are found in the skill
 * data. Most tests build a character with chosen numbers, make one call, and compare its fields
 * with the events it raised. The exact numbers matter, because the experience needed is read from
 * a table up to level 20 and grows by a fixed step beyond it.
 */
using Orvessa.Tests.Data;
using Vantorin.Skills;
using static Vantorin.Skills.SkillData;

namespace Orvessa.Tests.Skills;

public sealed class CharacterSkillsTests
{
    /// <summary>
    /// The zeros include the unspent skill points, so a point seen after a gain came from that
    /// gain.
    /// </summary>
    private static CharacterSkills At(int level, int xp = 0) => new(0, 0, "Player", 0, 0, 0, 0, level, xp);

    /// <summary>
    /// The gain is added to the stored surplus and the need of the current level is taken off once.
    /// Level 1 needs 100, so 90 + 20 leaves 10 at level 2. With 500 the remaining 400 would also
    /// cover the 200 of level 2, but that waits for the next gain.
    /// </summary>
    [Theory]
    [InlineData(1, 90, 20, 2, 10, 1)]     // crosses 100 and keeps the surplus
    [InlineData(1, 0, 500, 2, 400, 1)]    // one level per call only
    [InlineData(2, 400, 1, 3, 201, 1)]    // the stored surplus counts at the next gain
    [InlineData(19, 0, 10999, 19, 10999, 0)]
    [InlineData(19, 10999, 1, 20, 0, 1)]
    [InlineData(20, 0, 1, 21, 1, 1)]      // level 20 needs nothing
    [InlineData(21, 0, 11000, 22, 0, 1)]  // then 11000, 22000, ...
    [InlineData(22, 0, 21999, 22, 21999, 0)]
    public void ExperienceRaisesAtMostOneLevelPerGain(int level, int xp, int gain, int newLevel, int newXp, int points)
    {
        CharacterSkills c = At(level, xp);
        var levels = new List<int>();
        int xpEvents = 0;
        c.LevelChanged += levels.Add;
        c.XpChanged += () => xpEvents++;

        c.AddXp(gain);

        Assert.Equal((newLevel, newXp, points), (c.level, c.currentXp, c.skillPointsAvailable));
        // LevelChanged carries the new level and is silent when none is gained, while XpChanged
        // comes once per gain either way.
        Assert.Equal(newLevel != level ? [newLevel] : Array.Empty<int>(), levels);
        Assert.Equal(1, xpEvents);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void NoGainChangesNothingAndRaisesNothing(int gain)
    {
        CharacterSkills c = At(1, 90);
        int events = 0;
        c.XpChanged += () => events++;
        c.LevelChanged += _ => events++;

        c.AddXp(gain);

        Assert.Equal((1, 90, 0), (c.level, c.currentXp, events));
    }

    /// <summary>
    /// The table is indexed by the level itself: level 1 needs the second entry, 100, and level 19
    /// the last, 11000. Past it the need is 11000 for each level above 20, so level 20 needs 0 and
    /// level 23 needs 3 * 11000 = 33000.
    /// </summary>
    [Fact]
    public void TheTableHasTwentyRowsEndingAt11000()
    {
        Assert.Equal(20, LevelXpTable.Count);
        Assert.Equal([50, 100, 200, 350, 550, 750, 980, 1300, 1500, 1900], LevelXpTable.Take(10));
        Assert.Equal([2300, 2700, 3200, 3800, 4500, 5300, 6900, 8000, 9500, 11000], LevelXpTable.Skip(10));
        Assert.Equal(0, At(20).NeedXpForLevelUp);
        Assert.Equal(33000, At(23).NeedXpForLevelUp);
    }

    /// <summary>
    /// Two points are available for three calls. The third finds none, so Life stays 0 and no event
    /// is raised for it.
    /// </summary>
    [Fact]
    public void SkillPointsAreSpentOneAtATimeOnTheNamedSkill()
    {
        var c = new CharacterSkills(0, 0, "Player", 2, 0, 0, 0, 3, 0);
        int events = 0;
        c.SkillPointsChanged += () => events++;

        c.AddSkillPoint(Skill.Attack);
        c.AddSkillPoint(Skill.Energy);
        c.AddSkillPoint(Skill.Life); // none left

        Assert.Equal((0, 0, 1, 1, 2), (c.skillPointsAvailable, c.skillLifePoints, c.skillEnergyPoints, c.skillAttackPoints, events));
    }

    /// <summary>
    /// The values 10, 20 and 30 differ so that swapped attack and energy arguments would show.
    /// Reading them from the copy tests the copy constructor as well.
    /// </summary>
    [Fact]
    public void TheFullConstructorTakesAttackBeforeEnergyButStoresEachByName()
    {
        var c = new CharacterSkills(2, 5, "Sable", 1, 10, 20, 30, 4, 7, CharType.Consort, Gender.Female, Element.Ice);
        var copy = new CharacterSkills(c);

        Assert.Equal((10, 20, 30), (copy.skillLifePoints, copy.skillAttackPoints, copy.skillEnergyPoints));
        Assert.Equal((2, 5, "Sable", 1, 4, 7, CharType.Consort, Gender.Female, Element.Ice),
            (copy.breedNum, copy.avatarNum, copy.name, copy.skillPointsAvailable, copy.level, copy.currentXp, copy.charType, copy.gender, copy.element));
    }

    /// <summary>
    /// The two babies differ in gender and element but share a name. Setting the flag through one
    /// and reading it through the other shows that the name is the key, so characters with the same
    /// name cannot be at home separately.
    /// </summary>
    [Fact]
    public void RecordsAreFoundByTypeAndTheAtHomeFlagIsSharedByName()
    {
        using var world = new DataWorld();
        SkillData skills = world.Registry.skillData;
        var a = new CharacterSkills("Baby", CharType.Baby, Gender.Male, Element.Air);
        var b = new CharacterSkills("Baby", CharType.Baby, Gender.Female, Element.Ice);
        skills.characters.AddRange([a, b]);

        Assert.True(skills.HasNoCosort);
        Assert.Equal([a, b], skills.GetCharsOfType(CharType.Baby));
        Assert.Equal(CharType.Player, skills.GetPlayerStats()!.charType);
        Assert.False(skills.IsCharacterHome(b));
        skills.SetCharacterHome(a, true);
        Assert.True(skills.IsCharacterHome(b));
    }
}
