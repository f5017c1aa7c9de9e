/*
 * Builds one set of save records with fixed values, first as the game's own types and then, from
 * those, as the look-alike types. The seven records sit in a fixed order that the conversion and
 * the tests rely on, since they pick records by index. Phenotype values pass between the two
 * worlds by field position through reflection. Describe turns game records into text, so two lists
 * can be compared as strings and a difference can be read in the failure message.
 */
using Vantorin.Data;
using Vantorin.Data.Levels;
using Vantorin.Skills;
using LA = LookAlike.Vantorin;

namespace Orvessa.Tests.Data;

/// <summary>One full family's progress, as the game's records and as the look-alike classes, with equal values.</summary>
internal static class SaveFixture
{
    /// <summary>
    /// The rows cover a player, a consort and four babies. Two babies share the name "Baby", so a
    /// reader that matches members by name would mix them up, and the last name has characters
    /// outside ASCII, so its encoded length in bytes differs from its length in characters. Six
    /// rows also make a list larger than four, which matters for the backing array that the
    /// decoding test checks.
    /// </summary>
    public static readonly (string Name, SkillData.CharType Type, SkillData.Gender Gender, SkillData.Element Element, int Level, int Xp, int Breed, int Skin)[] Family =
    [
        ("Ember", SkillData.CharType.Player, SkillData.Gender.Female, SkillData.Element.Ice, 7, 123, 1, 5),
        ("Sable", SkillData.CharType.Consort, SkillData.Gender.Male, SkillData.Element.Nature, 4, 40, 2, 3),
        ("Baby", SkillData.CharType.Baby, SkillData.Gender.Female, SkillData.Element.Air, 1, 0, 0, 10),
        ("Baby", SkillData.CharType.Baby, SkillData.Gender.Male, SkillData.Element.Fire, 3, 15, 1, 7),
        ("Pip", SkillData.CharType.Baby, SkillData.Gender.Female, SkillData.Element.Ice, 6, 2, 0, 0),
        ("Ñoño 火", SkillData.CharType.Baby, SkillData.Gender.Male, SkillData.Element.Nature, 2, 99, 4, 1),
    ];

    /// <summary>
    /// Builds new records on each call, so a test may change its list without touching another's.
    /// Most values differ from their neighbours, which makes a swapped or shifted field show up in
    /// the comparison.
    /// </summary>
    public static List<ISavable> GameRecords()
    {
        var customization = new CustomizationSaveData
        {
            firstLaunch = false,
            showTutorial = true,
            cameraIndex = 3,
            animals =
            [
                new CustomizationSaveData.SaveAnimal(true, true, Bools(11, 7, 3), Bools(11, 2)),
                new CustomizationSaveData.SaveAnimal(false, true, Bools(11), Bools(11, 10)),
                new CustomizationSaveData.SaveAnimal(true, false, Bools(12, 0, 11), Bools(12)),
            ],
            skinCurrentIndex = 7,
            animalCurrentIndex = 2,
        };
        // Gives the 27 entries distinct values, some of them negative: index 0 gets -5, index 1
        // gets -2 and index 26 gets 73. The decoding test looks for -5 and 73 by field name.
        for (int i = 0; i < 27; i++)
        {
            customization.phenotype[i] = i * 3 - 5;
        }

        var skills = new SkillSaveData();
        int points = 0;
        foreach (var f in Family)
        {
            // Raised before use, so the first character gets 1, 2, 3 and 4 and the second 2, 3, 4
            // and 5. The four point fields of one character therefore never hold equal numbers,
            // and a mix-up between them is visible.
            points++;
            skills.characters.Add(new SkillData.CharacterSkills(f.Breed, f.Skin, f.Name, points, points + 1, points + 2, points + 3, f.Level, f.Xp, f.Type, f.Gender, f.Element));
        }

        // The order is a contract: LookAlikeRecords casts these by index, 0 for upgrades up to 6
        // for achievements, and the decoding test expects the same order of class names. Moving a
        // record means changing both.
        return
        [
            new UpgradeSaveData { currentUpgradeLevel = [3, 0, 10, 5, 1] },
            customization,
            new LevelSaveData { startedLevels = [2, 2, 1, 0, 7], finishedLevels = 6 },
            new MoneySaveData { gold = 123456, food = 17 },
            skills,
            new HomeSaveData { homeTutorialFinished = true, boughtImprovements = Bools(10, 1, 4), foundObject = Bools(12, 0, 11) },
            new AchievementSaveData
            {
                achievementTutorFinished = true,
                achieveSavings = [new(true, 10, true), new(false, 3, false), new(false, 1000, true)],
            },
        ];
    }

    /// <summary>The same values in the look-alike classes, listed in the same order.</summary>
    public static List<LA.Data.ISavable> LookAlikeRecords()
    {
        // Starts from the game's records instead of repeating the literals, so a value changed
        // there changes here too.
        List<ISavable> game = GameRecords();
        var c = (CustomizationSaveData)game[1];
        var customization = new LA.Data.CustomizationSaveData
        {
            firstLaunch = c.firstLaunch,
            showTutorial = c.showTutorial,
            cameraIndex = c.cameraIndex,
            animals = c.animals.Select(a => new LA.Data.CustomizationSaveData.SaveAnimal
            {
                playerBoughtAnimal = a.playerBoughtAnimal,
                babyBoughtAnimal = a.babyBoughtAnimal,
                playerBoughtSkin = a.playerBoughtSkin,
                babyBoughtSkin = a.babyBoughtSkin,
            }).ToArray(),
            skinCurrentIndex = c.skinCurrentIndex,
            animalCurrentIndex = c.animalCurrentIndex,
        };
        // The two phenotype types have no common base to assign through, so the values go over one
        // by one, matched by index.
        SetPhenotype(customization.phenotype, i => c.phenotype[i]);

        var skills = new LA.Skills.SkillSaveData();
        foreach (var s in ((SkillSaveData)game[4]).characters)
        {
            // The enums are cast through int, so what carries over is the number and not the
            // member's name. Both versions of an enum need the same numbering for the values to
            // stay equal.
            skills.characters.Add(new LA.Skills.SkillData.CharacterSkills
            {
                name = s.name,
                skillPointsAvailable = s.skillPointsAvailable,
                skillLifePoints = s.skillLifePoints,
                skillEnergyPoints = s.skillEnergyPoints,
                skillAttackPoints = s.skillAttackPoints,
                level = s.level,
                currentXp = s.currentXp,
                charType = (LA.Skills.SkillData.CharType)(int)s.charType,
                gender = (LA.Skills.SkillData.Gender)(int)s.gender,
                element = (LA.Skills.SkillData.Element)(int)s.element,
                avatarNum = s.avatarNum,
                breedNum = s.breedNum,
            });
        }

        var home = (HomeSaveData)game[5];
        var achievements = (AchievementSaveData)game[6];
        var list = new List<LA.Data.ISavable>
        {
            new LA.Data.UpgradeSaveData { currentUpgradeLevel = ((UpgradeSaveData)game[0]).currentUpgradeLevel },
            customization,
            new LA.Data.Levels.LevelSaveData { startedLevels = ((LevelSaveData)game[2]).startedLevels, finishedLevels = ((LevelSaveData)game[2]).finishedLevels },
            new LA.Data.MoneySaveData { gold = ((MoneySaveData)game[3]).gold, food = ((MoneySaveData)game[3]).food },
            skills,
            new LA.Data.HomeSaveData { homeTutorialFinished = home.homeTutorialFinished, boughtImprovements = home.boughtImprovements, foundObject = home.foundObject },
            new LA.Data.AchievementSaveData
            {
                achievementTutorFinished = achievements.achievementTutorFinished,
                achieveSavings = achievements.achieveSavings.Select(a => new LA.Data.AchievementSaveData.AchieveSave { acquired = a.acquired, value = a.value, completed = a.completed }).ToArray(),
            },
        };
        return list;
    }

    /// <summary>
    /// Writes value(i) into the i-th public field of p, changing p itself. The index is the place
    /// in what GetFields returns, so GetPhenotype has to use the same call to read the same field
    /// back.
    /// </summary>
    public static void SetPhenotype(LA.Menu.Customization.CustomizationData.Phenotype p, Func<int, int> value)
    {
        var fields = typeof(LA.Menu.Customization.CustomizationData.Phenotype).GetFields();
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i].SetValue(p, value(i));
        }
    }

    /// <summary>
    /// Reads by the same field order as SetPhenotype. The cast unboxes an int, so a public field of
    /// another type would throw here, as would an index past the last field.
    /// </summary>
    public static int GetPhenotype(LA.Menu.Customization.CustomizationData.Phenotype p, int i) =>
        (int)typeof(LA.Menu.Customization.CustomizationData.Phenotype).GetFields()[i].GetValue(p)!;

    /// <summary>
    /// Makes an array of the given length with true at the listed indexes. Bools(12, 0, 11) sets
    /// the first and last of twelve, and Bools(12) leaves them all false. An index outside the
    /// array throws.
    /// </summary>
    private static bool[] Bools(int length, params int[] set)
    {
        var result = new bool[length];
        foreach (int i in set)
        {
            result[i] = true;
        }

        return result;
    }

    /// <summary>A readable form of every value of a record list, for comparing two lists.</summary>
    public static string Describe(IEnumerable<ISavable> records) => string.Join("\n", records.Select(Describe));

    /// <summary>
    /// Writes the values in a fixed order, with enums by name and flag arrays as digits. A new
    /// record type needs its own arm: the last arm gives just the type name, so differences in its
    /// values would go unnoticed.
    /// </summary>
    public static string Describe(ISavable record) => record switch
    {
        UpgradeSaveData u => $"upgrade {string.Join(",", u.currentUpgradeLevel)}",
        CustomizationSaveData c => $"customization {c.firstLaunch} {c.showTutorial} {c.cameraIndex} {c.skinCurrentIndex} {c.animalCurrentIndex} "
            + string.Join(";", c.animals.Select(a => $"{a.playerBoughtAnimal}/{a.babyBoughtAnimal}/{B(a.playerBoughtSkin)}/{B(a.babyBoughtSkin)}"))
            + " pheno " + string.Join(",", Enumerable.Range(0, 27).Select(i => c.phenotype[i])),
        LevelSaveData l => $"level {string.Join(",", l.startedLevels)} {l.finishedLevels}",
        MoneySaveData m => $"money {m.gold} {m.food}",
        SkillSaveData s => "skills " + string.Join(";", s.characters.Select(x =>
            $"{x.name}/{x.skillPointsAvailable}/{x.skillLifePoints}/{x.skillEnergyPoints}/{x.skillAttackPoints}/{x.level}/{x.currentXp}/{x.charType}/{x.gender}/{x.element}/{x.avatarNum}/{x.breedNum}")),
        HomeSaveData h => $"home {h.homeTutorialFinished} {B(h.boughtImprovements)} {B(h.foundObject)}",
        AchievementSaveData a => $"achievements {a.achievementTutorFinished} " + string.Join(";", a.achieveSavings.Select(x => $"{x.acquired}/{x.value}/{x.completed}")),
        _ => record.GetType().Name,
    };

    /// <summary>
    /// Packs flags into one digit each, lowest index first: Bools(11, 7, 3) becomes 00010001000.
    /// </summary>
    private static string B(bool[] values) => new(values.Select(v => v ? '1' : '0').ToArray());
}
