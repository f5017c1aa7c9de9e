using Hearth;
using Hearth.Platform;
using Vantorin.Data;
using Vantorin.Data.Nrbf;
using Vantorin.Skills;

namespace Orvessa.Tests.Data;

public sealed class SaveDataTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orvessa-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void FirstStartWithoutAFileIsANewGame()
    {
        using var world = new DataWorld(folder);
        GameData r = world.Registry;

        Assert.Equal(0, r.moneyData.Money);
        Assert.Equal(0, r.moneyData.Food);
        SkillData.CharacterSkills player = Assert.Single(r.skillData.characters);
        Assert.Equal(("Player", SkillData.CharType.Player, SkillData.Gender.Male, SkillData.Element.Fire, 1, 0),
            (player.name, player.charType, player.gender, player.element, player.level, player.currentXp));
        Assert.Equal((0, 0, 0, 0, 0, 0), (player.skillPointsAvailable, player.skillLifePoints, player.skillEnergyPoints, player.skillAttackPoints, player.avatarNum, player.breedNum));
        Assert.All(r.upgradeData, u => Assert.Equal(0, u.currentUpgradeLevel));
        Assert.Equal(0, r.levelData.finishedLevels);
        Assert.All(r.levelData.levels, l => Assert.Equal(0, l.startedTimes));
        var c = r.customiztionData;
        Assert.True(c.firstLaunch && c.showTutorial);
        Assert.Equal((0, 0, 0), (c.cameraIndex, c.skinCurrentIndex, c.animalCurrentIndex));
        Assert.Equal([true, false, false], c.animal.Select(a => a.bought));
        Assert.Equal([true, false, false], c.animal.Select(a => a.babyBought));
        Assert.All(c.animal.SelectMany(a => a.skins), s => Assert.False(s.bought || s.babyBought));
        Assert.All(Enumerable.Range(0, 27), i => Assert.Equal(0, c.phenotype[i]));
        Assert.False(r.homeData.homeTutorialFinished);
        Assert.All(r.homeData.improvements, i => Assert.False(i.bought));
        Assert.All(r.homeData.foundObjects, o => Assert.False(o.found));
        Assert.All(r.achievementData.achievements, a => Assert.False(a.acquired || a.completed || a.achievementVal != 0));
        Assert.False(File.Exists(world.FilePath));
        Assert.DoesNotContain(world.Harness.LogSink.Lines, l => l.Message.Contains("Load File", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveThenLoadKeepsEveryFieldOfAWholeFamily()
    {
        string saved;
        using (var world = new DataWorld(folder))
        {
            Progress(world.Registry);
            Assert.True(world.Save.Save());
            saved = world.Snapshot();
            Assert.Contains(world.Harness.LogSink.Lines, l => l.Message == "<b>File saved at: </b>" + folder + "/orvessa.dat");
        }

        using var again = new DataWorld(folder);

        Assert.Equal(saved, again.Snapshot());
        Assert.Contains("Sable/", saved, StringComparison.Ordinal);
        Assert.Contains(again.Harness.LogSink.Lines, l => l.Message == "<b>Load File:</b> " + folder + "/orvessa.dat");
        Assert.Equal(SaveFixture.Family.Select(f => f.Type), again.Registry.skillData.characters.Select(c => c.charType));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("foreign class")]
    public void ADamagedFileIsKeptAsideLoggedAndGivesANewGame(string damage)
    {
        using (var world = new DataWorld(folder))
        {
            Progress(world.Registry);
            world.Save.Save();
        }

        byte[] good = File.ReadAllBytes(folder + SaveData.savePath);
        byte[] bad = damage switch
        {
            "garbage" => "this is not a save file"u8.ToArray(),
            "truncated" => good[..(good.Length / 2)],
            _ => ReplaceAscii(good, "Vantorin.Data.MoneySaveData", "Vantorin.Data.MoneySaveDatX"),
        };
        File.WriteAllBytes(folder + SaveData.savePath, bad);

        using var again = new DataWorld(folder);

        Assert.Equal(0, again.Registry.moneyData.Money);
        Assert.Single(again.Registry.skillData.characters);
        Assert.True(again.Harness.LogSink.Count(LogLevel.Error) >= 1);
        Assert.Equal(bad, File.ReadAllBytes(folder + SaveData.savePath + SaveData.DAMAGED_SUFFIX));
    }

    [Fact]
    public void LoadingRaisesCoinsThenFoodOnceEachEvenWhenUnchanged()
    {
        using var world = new DataWorld(folder);
        world.Save.Save();
        var events = new List<string>();
        world.Registry.moneyData.MoneyChanged += () => events.Add("money");
        world.Registry.moneyData.FoodChanged += () => events.Add("food");

        world.Save.Load();

        Assert.Equal(["money", "food"], events);
    }

    [Fact]
    public void LoadingReplacesTheCharacterListAndDropsItsObservers()
    {
        using var world = new DataWorld(folder);
        world.Save.Save();
        var old = world.Registry.skillData.characters;
        int added = 0;
        old.Added += () => added++;

        world.Save.Load();

        Assert.NotSame(old, world.Registry.skillData.characters);
        world.Registry.skillData.characters.Add(new SkillData.CharacterSkills("Baby", SkillData.CharType.Baby, SkillData.Gender.Male, SkillData.Element.Air));
        Assert.Equal(0, added);
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(5, 3)]
    public void AchievementsLoadTheirCommonPrefixAndKeepTheRest(int savedCount, int liveCount)
    {
        using (var world = new DataWorld(folder, achievements: savedCount))
        {
            foreach (var a in world.Registry.achievementData.achievements)
            {
                a.achievementVal = 7;
                a.completed = true;
            }

            world.Save.Save();
        }

        using var again = new DataWorld(folder, achievements: liveCount);
        var live = again.Registry.achievementData.achievements;
        live[^1].achievementVal = 42;
        again.Save.Load();

        int common = Math.Min(savedCount, liveCount);
        Assert.All(live.Take(common), a => Assert.True(a.achievementVal == 7 && a.completed));
        if (liveCount > savedCount)
        {
            Assert.Equal(42, live[^1].achievementVal);
        }
    }

    [Fact]
    public void CataloguesThatGrewSinceTheSaveKeepTheSavedPrefixAndDefaultTheRest()
    {
        using (var world = new DataWorld(folder, upgrades: 2, animals: 1, levels: 2, improvements: 2, found: 2))
        {
            GameData r = world.Registry;
            r.upgradeData[1].currentUpgradeLevel = 4;
            r.levelData[1].startedTimes = 3;
            r.homeData.improvements[1].bought = true;
            r.homeData.foundObjects[0].found = true;
            r.customiztionData.animal[0].skins[10].bought = true;
            world.Save.Save();
        }

        using var again = new DataWorld(folder, upgrades: 5, animals: 3, levels: 5, improvements: 10, found: 12);
        GameData g = again.Registry;

        Assert.Equal([0, 4, 0, 0, 0], g.upgradeData.Select(u => u.currentUpgradeLevel));
        Assert.Equal([0, 3, 0, 0, 0], g.levelData.levels.Select(l => l.startedTimes));
        Assert.Equal(1, g.homeData.improvements.Count(i => i.bought));
        Assert.Equal(1, g.homeData.foundObjects.Count(o => o.found));
        Assert.Equal([true, false, false], g.customiztionData.animal.Select(a => a.bought));
        Assert.True(g.customiztionData.animal[0].skins[10].bought);
    }

    [Fact]
    public void AFailedSaveReportsItselfAndLeavesThePreviousFileWhole()
    {
        using var world = new DataWorld(folder);
        world.Registry.moneyData.Money = 10;
        world.Save.Save();
        byte[] before = File.ReadAllBytes(world.FilePath);
        Directory.CreateDirectory(world.FilePath + SaveData.TEMP_SUFFIX); // the temporary file cannot be created
        string? reported = null;
        world.Save.SaveFailed += reason => reported = reason;
        world.Registry.moneyData.Money = 99;

        bool ok = world.Save.Save();

        Assert.False(ok);
        Assert.NotNull(reported);
        Assert.Equal(before, File.ReadAllBytes(world.FilePath));
        Assert.Contains(world.Harness.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ReloadingTheFirstSceneDoesNotReadTheFileOverLiveProgress()
    {
        using var world = new DataWorld(folder);
        world.Save.Save();
        GameData first = world.Registry;
        SaveData firstSave = world.Save;
        first.moneyData.Money = 500;

        world.LoadBoot();
        world.Harness.Frame();

        Assert.Same(first, GameData.Instance);
        Assert.Same(firstSave, GameData.Instance!.saveData);
        Assert.Equal(500, first.moneyData.Money);
        Assert.Single(EngineObject.FindObjectsOfType<GameData>());
    }

    [Fact]
    public void ClearDataLeavesNoFileNoPreferencesAndANewGame()
    {
        using var world = new DataWorld(folder);
        Progress(world.Registry);
        world.Save.Save();
        Preferences.SetInt("charHomeSable", 1);
        File.WriteAllText(world.FilePath + SaveData.DAMAGED_SUFFIX, "old");
        world.Harness.Frame();

        world.Save.ClearData();

        Assert.False(File.Exists(world.FilePath));
        Assert.False(File.Exists(world.FilePath + SaveData.DAMAGED_SUFFIX));
        Assert.False(Preferences.HasKey("charHomeSable"));
        Assert.Equal(0, world.Registry.moneyData.Money);
        Assert.Single(world.Registry.skillData.characters);
        Assert.True(world.Save.Save());
        Assert.True(File.Exists(world.FilePath));
    }

    [Fact]
    public void OutOfRangeValuesMakeTheWholeFileUnreadable()
    {
        var records = SaveFixture.GameRecords();
        ((MoneySaveData)records[3]).gold = -1;
        Assert.Throws<SaveFormatException>(() => SaveFileCodec.Decode(SaveFileCodec.Encode(records)));

        records = SaveFixture.GameRecords();
        ((SkillSaveData)records[4]).characters[2].level = 0;
        Assert.Throws<SaveFormatException>(() => SaveFileCodec.Decode(SaveFileCodec.Encode(records)));

        records = SaveFixture.GameRecords();
        ((SkillSaveData)records[4]).characters[0].charType = SkillData.CharType.Baby;
        Assert.Contains("no player", Assert.Throws<SaveFormatException>(() => SaveFileCodec.Decode(SaveFileCodec.Encode(records))).Message, StringComparison.Ordinal);

        records = SaveFixture.GameRecords();
        ((SkillSaveData)records[4]).characters[1].element = (SkillData.Element)9;
        Assert.Throws<SaveFormatException>(() => SaveFileCodec.Decode(SaveFileCodec.Encode(records)));
    }

    [Fact]
    public void IndexesBeyondTheCatalogueFallBackToTheFirstBreedAndSkin()
    {
        using (var world = new DataWorld(folder, animals: 3))
        {
            world.Registry.customiztionData.animalCurrentIndex = 2;
            world.Registry.customiztionData.skinCurrentIndex = 12;
            world.Registry.skillData.characters[0].breedNum = 2;
            world.Registry.skillData.characters[0].avatarNum = 12;
            world.Save.Save();
        }

        using var again = new DataWorld(folder, animals: 1);

        Assert.Equal((0, 0), (again.Registry.customiztionData.animalCurrentIndex, again.Registry.customiztionData.skinCurrentIndex));
        Assert.Equal((0, 0), (again.Registry.skillData.characters[0].breedNum, again.Registry.skillData.characters[0].avatarNum));
    }

    [Fact]
    public void AMutatedFileIsAppliedWholeOrNotAtAll()
    {
        string defaults;
        using (var fresh = new DataWorld())
        {
            defaults = fresh.Snapshot();
        }

        using var world = new DataWorld(folder);
        Progress(world.Registry);
        world.Save.Save();
        byte[] original = File.ReadAllBytes(world.FilePath);
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            byte[] mutated = NrbfReaderTests.Mutate(original, random);
            File.WriteAllBytes(world.FilePath, mutated);
            Progress(world.Registry);

            world.Save.Load();
            string loaded = world.Snapshot();

            List<ISavable>? decoded = null;
            try
            {
                decoded = SaveFileCodec.Decode(mutated);
            }
            catch (SaveFormatException)
            {
            }

            if (decoded is null)
            {
                Assert.Equal(defaults, loaded);
            }
            else
            {
                Progress(world.Registry);
                SaveData.Apply(decoded);
                Assert.Equal(world.Snapshot(), loaded);
            }
        }
    }

    /// <summary>Puts the fixture family and a little of everything into the live assets.</summary>
    internal static void Progress(GameData r)
    {
        r.moneyData.Money = 4321;
        r.moneyData.Food = 12;
        r.upgradeData[0].currentUpgradeLevel = 3;
        r.upgradeData[4].currentUpgradeLevel = 10;
        r.levelData.finishedLevels = 4;
        r.levelData[2].startedTimes = 5;
        var c = r.customiztionData;
        c.firstLaunch = false;
        c.cameraIndex = 2;
        c.animal[1].bought = true;
        c.animal[2].babyBought = true;
        c.animal[0].skins[7].bought = true;
        c.animal[2].skins[11].babyBought = true;
        c.animalCurrentIndex = 1;
        c.skinCurrentIndex = 9;
        c.phenotype.bellyFat = 80;
        c.phenotype.wingThinForearm2 = 33;
        r.skillData.characters.Clear();
        foreach (var f in SaveFixture.Family)
        {
            r.skillData.characters.Add(new SkillData.CharacterSkills(f.Breed % 3, f.Skin, f.Name, 1, 2, 3, 4, f.Level, f.Xp, f.Type, f.Gender, f.Element));
        }

        r.homeData.homeTutorialFinished = true;
        r.homeData.improvements[3].bought = true;
        r.homeData.foundObjects[11].found = true;
        r.achievementData.achievementTutorialFinished = true;
        r.achievementData.achievements[1].achievementVal = 9;
        r.achievementData.achievements[2].acquired = true;
        r.achievementData.achievements[2].completed = true;
    }

    private static byte[] ReplaceAscii(byte[] data, string from, string to)
    {
        var text = System.Text.Encoding.Latin1.GetString(data);
        Assert.Contains(from, text, StringComparison.Ordinal);
        return System.Text.Encoding.Latin1.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }
}
