/*
 * Checks SaveFileCodec against the platform's own implementations of the binary format, in both
 * directions. Encoded files are read record by record with NrbfDecoder and turned into objects
 * with BinaryFormatter, and a file written by BinaryFormatter is read back by the codec.
 * BinaryFormatter works on the look-alike classes through LookAlikeBinder, so its results pass
 * through FromLookAlike before SaveFixture.Describe compares them with the fixture.
 */
#pragma warning disable SYSLIB0011 // the legacy formatter is the reference implementation these tests compare against
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using Vantorin.Data;
using Vantorin.Data.Levels;
using Vantorin.Data.Nrbf;
using Vantorin.Skills;
using LA = LookAlike.Vantorin;

namespace Orvessa.Tests.Data;

/// <summary>The game's files against Microsoft's own reader and writer of the same stream format.</summary>
public sealed class SaveInteropTests
{
    /// <summary>
    /// The binder is needed for writing as well as reading: the files carry the game's type names,
    /// while the objects handled here are look-alikes.
    /// </summary>
    private static BinaryFormatter Formatter() => new() { Binder = new LookAlikeBinder() };

    [Fact]
    public void OurFileDecodesWithTheReferenceReaderToTheSameValues()
    {
        byte[] file = SaveFileCodec.Encode(SaveFixture.GameRecords());

        // NrbfDecoder gives a tree of records and does not load the types named in the file, so
        // names and raw members can be checked without any look-alike class.
        SerializationRecord root = NrbfDecoder.Decode(new MemoryStream(file));

        var list = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal("System.Collections.Generic.List`1[[Vantorin.Data.ISavable, " + SaveFileCodec.LIBRARY_NAME + "]]", list.TypeName.FullName);
        // These are the private fields of List<T>. Seven calls of Add leave both the size and the
        // version at 7, so the file has to look like a list that was filled that way.
        Assert.Equal(7, list.GetInt32("_size"));
        Assert.Equal(7, list.GetInt32("_version"));
        var items = (SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!;
        SerializationRecord?[] entries = items.GetArray();
        // A list filled by Add grows its array from 4 to 8 slots at the fifth item. Seven records
        // therefore leave one unused slot at the end, which is stored as null.
        Assert.Equal(8, entries.Length);
        Assert.Null(entries[7]);
        string[] expectedClasses =
        [
            "Vantorin.Data.UpgradeSaveData", "Vantorin.Data.CustomizationSaveData", "Vantorin.Data.Levels.LevelSaveData",
            "Vantorin.Data.MoneySaveData", "Vantorin.Skills.SkillSaveData", "Vantorin.Data.HomeSaveData", "Vantorin.Data.AchievementSaveData",
        ];
        // The null slot is left out by Take(7). The comparison covers order as well as names.
        Assert.Equal(expectedClasses, entries.Take(7).Select(e => ((ClassRecord)e!).TypeName.FullName));
        Assert.All(entries.Take(7), e => Assert.Equal(SaveFileCodec.LIBRARY_NAME, ((ClassRecord)e!).TypeName.AssemblyName!.FullName));

        var money = (ClassRecord)entries[3]!;
        Assert.Equal(123456, money.GetInt32("gold"));
        Assert.Equal(17, money.GetInt32("food"));

        var upgrades = (SZArrayRecord<int>)((ClassRecord)entries[0]!).GetArrayRecord("currentUpgradeLevel")!;
        Assert.Equal([3, 0, 10, 5, 1], upgrades.GetArray());

        var customization = (ClassRecord)entries[1]!;
        Assert.False(customization.GetBoolean("firstLaunch"));
        Assert.Equal(3, customization.GetInt32("cameraIndex"));
        ClassRecord phenotype = customization.GetClassRecord("phenotype")!;
        Assert.Equal("Vantorin.Menu.Customization.CustomizationData+Phenotype", phenotype.TypeName.FullName);
        // The first and last phenotype values, from i * 3 - 5 with i = 0 and i = 26. Finding both
        // under the right names shows that the values have not shifted against the fields.
        Assert.Equal(-5, phenotype.GetInt32("armsThin"));
        Assert.Equal(73, phenotype.GetInt32("wingThinForearm2"));
        var animals = (SZArrayRecord<SerializationRecord>)customization.GetArrayRecord("animals")!;
        var animal0 = (ClassRecord)animals.GetArray()[0]!;
        Assert.Equal("Vantorin.Data.CustomizationSaveData+SaveAnimal", animal0.TypeName.FullName);
        // The first animal's player skins were made with Bools(11, 7, 3), so index 7 is set.
        Assert.True(((SZArrayRecord<bool>)animal0.GetArrayRecord("playerBoughtSkin")!).GetArray()[7]);

        var characters = ((ClassRecord)entries[4]!).GetClassRecord("characters")!;
        // Six characters give the same picture as the outer list: a size of 6 in an array of 8.
        Assert.Equal(6, characters.GetInt32("_size"));
        var people = ((SZArrayRecord<SerializationRecord>)characters.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(8, people.Length);
        var consort = (ClassRecord)people[1]!;
        Assert.Equal("Sable", consort.GetString("name"));
        // The member has to be present in the file with a null value. Asking for a member that the
        // record lacks would throw instead of returning null.
        Assert.Null(consort.GetSerializationRecord("LevelChanged"));
        Assert.Equal("Vantorin.Skills.SkillData+CharType", consort.GetClassRecord("charType")!.TypeName.FullName);
        // The format stores an enum as a small class record whose number sits in value__, so it is
        // read through a nested record and not as a plain int. Consort has the number 1.
        Assert.Equal(1, consort.GetClassRecord("charType")!.GetInt32("value__"));
        Assert.Equal(3, consort.GetInt32("avatarNum"));

        var achievements = (SZArrayRecord<SerializationRecord>)((ClassRecord)entries[6]!).GetArrayRecord("achieveSavings")!;
        var third = (ClassRecord)achievements.GetArray()[2]!;
        // The third saving was made as (false, 1000, true).
        Assert.Equal(1000, third.GetInt32("value"));
        Assert.True(third.GetBoolean("completed"));
    }

    [Fact]
    public void OurFileDeserializesWithTheReferenceFormatterToTheSameValues()
    {
        List<ISavable> records = SaveFixture.GameRecords();
        byte[] file = SaveFileCodec.Encode(records);

        var decoded = (List<LA.Data.ISavable>)Formatter().Deserialize(new MemoryStream(file));

        // The decoded look-alikes are turned back into game records first, because Describe knows
        // the game's types.
        Assert.Equal(SaveFixture.Describe(records), SaveFixture.Describe(FromLookAlike(decoded)));
    }

    [Fact]
    public void AFileTheReferenceFormatterWritesLoadsInTheGame()
    {
        var stream = new MemoryStream();
        Formatter().Serialize(stream, SaveFixture.LookAlikeRecords());

        // ToArray returns the whole content wherever the stream stands, so there is no need to
        // rewind after Serialize.
        List<ISavable> decoded = SaveFileCodec.Decode(stream.ToArray());

        Assert.Equal(SaveFixture.Describe(SaveFixture.GameRecords()), SaveFixture.Describe(decoded));
    }

    [Fact]
    public void AFileFromABuildWithAnotherLibraryNameStillLoads()
    {
        var stream = new MemoryStream();
        SaveFileCodec.Encode(stream, SaveFixture.GameRecords(), "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");

        // Proves that the other library name really reached the file. Without this check the next
        // line could pass on a file written with the usual name. It shows in the list's type name
        // because that name includes the assembly of its type argument.
        Assert.Contains("Assembly-CSharp", ((ClassRecord)NrbfDecoder.Decode(new MemoryStream(stream.ToArray()))).TypeName.FullName);
        Assert.Equal(SaveFixture.Describe(SaveFixture.GameRecords()), SaveFixture.Describe(SaveFileCodec.Decode(stream.ToArray())));
    }

    /// <summary>
    /// Select is given its type arguments because the arms yield different classes that share just
    /// the interface. An unknown record throws, so it cannot drop out of a comparison unnoticed.
    /// The CharacterSkills constructor is passed attack before energy, the reverse of the order
    /// Describe prints.
    /// </summary>
    internal static List<ISavable> FromLookAlike(List<LA.Data.ISavable> list) => list.Select<LA.Data.ISavable, ISavable>(r => r switch
    {
        LA.Data.UpgradeSaveData u => new UpgradeSaveData { currentUpgradeLevel = u.currentUpgradeLevel },
        LA.Data.CustomizationSaveData c => Customization(c),
        LA.Data.Levels.LevelSaveData l => new LevelSaveData { startedLevels = l.startedLevels, finishedLevels = l.finishedLevels },
        LA.Data.MoneySaveData m => new MoneySaveData { gold = m.gold, food = m.food },
        LA.Skills.SkillSaveData s => new SkillSaveData
        {
            characters = s.characters.Select(x => new SkillData.CharacterSkills(x.breedNum, x.avatarNum, x.name, x.skillPointsAvailable,
                x.skillLifePoints, x.skillAttackPoints, x.skillEnergyPoints, x.level, x.currentXp, (SkillData.CharType)(int)x.charType,
                (SkillData.Gender)(int)x.gender, (SkillData.Element)(int)x.element)).ToList(),
        },
        LA.Data.HomeSaveData h => new HomeSaveData { homeTutorialFinished = h.homeTutorialFinished, boughtImprovements = h.boughtImprovements, foundObject = h.foundObject },
        LA.Data.AchievementSaveData a => new AchievementSaveData
        {
            achievementTutorFinished = a.achievementTutorFinished,
            achieveSavings = a.achieveSavings.Select(x => new AchievementSaveData.AchieveSave(x.acquired, x.value, x.completed)).ToArray(),
        },
        _ => throw new InvalidOperationException(r.GetType().Name),
    }).ToList();

    private static CustomizationSaveData Customization(LA.Data.CustomizationSaveData c)
    {
        var result = new CustomizationSaveData
        {
            firstLaunch = c.firstLaunch,
            showTutorial = c.showTutorial,
            cameraIndex = c.cameraIndex,
            animals = c.animals.Select(a => new CustomizationSaveData.SaveAnimal(a.playerBoughtAnimal, a.babyBoughtAnimal, a.playerBoughtSkin, a.babyBoughtSkin)).ToArray(),
            skinCurrentIndex = c.skinCurrentIndex,
            animalCurrentIndex = c.animalCurrentIndex,
        };
        // Copies the 27 values by index, the counterpart of SetPhenotype. The index must name the
        // same trait on both sides, or values would land on the wrong ones.
        for (int i = 0; i < 27; i++)
        {
            result.phenotype[i] = SaveFixture.GetPhenotype(c.phenotype, i);
        }

        return result;
    }
}
