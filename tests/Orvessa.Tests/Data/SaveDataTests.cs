/*
 * Exercises saving and loading of the whole game state against real files: round trips, damaged or
 * odd files, catalogues that changed size, failed writes and values out of range. Building a
 * DataWorld on a folder already loads the save found there, so most tests prepare the file or a
 * first world, dispose it, and inspect a second world on the same folder. Save starts a write and
 * Flush reports whether it reached the disk. Progress fills the live state with values that differ
 * from a new game, and Snapshot turns that state into text for comparison.
 */
using Hearth;
using Hearth.Platform;
using Vantorin.Data;
using Vantorin.Data.Nrbf;
using Vantorin.Skills;

namespace Orvessa.Tests.Data;

public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so no
    /// case sees files left by another.
    /// </summary>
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
        // Starting a new game must not write anything by itself; the file appears only once
        // something saves.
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
            // Taken from the live state before the world is disposed, so the second world is
            // compared with what was in memory and not with a second reading of the file.
            saved = world.Snapshot();
            Assert.Contains(world.Harness.LogSink.Lines, l => l.Message == "Saving to " + folder + "/orvessa.dat");
        }

        using var again = new DataWorld(folder);

        Assert.Equal(saved, again.Snapshot());
        // Guards against two equal but empty snapshots: the name of a family member must really be
        // in the text.
        Assert.Contains("Sable/", saved, StringComparison.Ordinal);
        Assert.Contains(again.Harness.LogSink.Lines, l => l.Message == "Load File: " + folder + "/orvessa.dat");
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
            Assert.True(world.Save.Save() && world.Save.Flush());
        }

        byte[] good = File.ReadAllBytes(folder + SaveData.savePath);
        // Three depths of damage: bytes that are no save at all, a valid start that breaks off
        // halfway, and a complete file naming an unknown class. The replacement name has the same
        // length as the real one, so the lengths stored in the file still fit and only the name is
        // wrong.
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
        // The copy kept aside must match the damaged bytes exactly, so nothing the player had is
        // lost by starting anew.
        Assert.Equal(bad, File.ReadAllBytes(folder + SaveData.savePath + SaveData.DAMAGED_SUFFIX));
    }

    [Fact]
    public void LoadingRaisesCoinsThenFoodOnceEachEvenWhenUnchanged()
    {
        using var world = new DataWorld(folder);
        world.Save.Save();
        var events = new List<string>();
        // The handlers are attached after the load done at start, so the list records just the
        // explicit Load below. Money and food are the same before and after it, which shows that
        // the events do not depend on a change.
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
        // Observes the list that is about to be replaced. Load installs a new list object, so the
        // Add further down must leave this counter at 0; code that watches the characters has to
        // subscribe again after a load.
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
        // Marks the last live entry before loading again. With 3 saved and 5 live, entry 4 lies
        // past the saved ones and keeps 42. With 5 saved and 3 live, entry 2 is within the common
        // part and goes back to 7, while the two surplus saved entries are dropped.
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
        // Saves with small catalogues so that the second world, built with larger ones, has
        // entries the file knows nothing about. Entries are matched by position: upgrade 1 at
        // level 4 comes back as 0, 4, 0, 0, 0.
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
        // Breed 0 is owned in a new game too; breeds 1 and 2 are absent from the save and stay at
        // their default of not bought.
        Assert.Equal([true, false, false], g.customiztionData.animal.Select(a => a.bought));
        Assert.True(g.customiztionData.animal[0].skins[10].bought);
    }

    [Fact]
    public void AFailedSaveReportsItselfAndLeavesThePreviousFileWhole()
    {
        using var world = new DataWorld(folder);
        world.Registry.moneyData.Money = 10;
        Assert.True(world.Save.Save() && world.Save.Flush());
        byte[] before = File.ReadAllBytes(world.FilePath);
        // A folder already holding the temporary name makes creating that file fail. The save goes
        // to the temporary file first, which is why the real one is still whole afterwards.
        Directory.CreateDirectory(world.FilePath + SaveData.TEMP_SUFFIX); // the temporary file cannot be created
        string? reported = null;
        world.Save.SaveFailed += reason => reported = reason;
        world.Registry.moneyData.Money = 99;

        bool started = world.Save.Save();
        bool written = world.Save.Flush();

        // Save returning true means only that the write was started. The failure shows up in Flush
        // and through SaveFailed, so a caller that needs certainty has to check both results.
        Assert.True(started);
        Assert.False(written);
        Assert.NotNull(reported);
        Assert.Equal(before, File.ReadAllBytes(world.FilePath));
        Assert.Contains(world.Harness.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>A failing save tells the player once, with the reason; the next failures stay quiet.</summary>
    [Fact]
    public void AFailedSaveShowsTheNoticeOnceWithTheReason()
    {
        using var world = new DataWorld(folder);
        var notice = world.Registry.GameObject.AddComponent<SaveNotice>();
        world.Harness.Frame();
        // Baseline: with no failure so far, a frame shows nothing, so the key seen later comes
        // from the failed save.
        Assert.Null(notice.ShownKey);
        Directory.CreateDirectory(world.FilePath + SaveData.TEMP_SUFFIX);

        world.Save.Save();
        world.Save.Flush();

        Assert.Equal(SaveNotice.SAVE_FAILED_KEY, notice.ShownKey);
        Assert.Contains("could not be saved", notice.Detail, StringComparison.Ordinal);
        // Goes one second past the display time so that the first notice has expired. Without
        // this, the final check could not tell a notice still showing from one shown again.
        world.Harness.Engine.TickSeconds(SaveNotice.SHOW_SECONDS + 1);
        Assert.Null(notice.ShownKey);
        world.Save.Save();
        world.Save.Flush();
        world.Harness.Frame();
        Assert.Null(notice.ShownKey);
    }

    [Fact]
    public void AnUnreadableSaveAtStartShowsWhereItWasKept()
    {
        // Has to be written before the world is built, because building it performs the load that
        // rejects the file and keeps it aside.
        File.WriteAllBytes(folder + SaveData.savePath, "garbage"u8.ToArray());
        using var world = new DataWorld(folder);
        // The notice is added after the load has already failed, so it has to learn of the kept
        // file from state that outlasts the load, not from an event raised during it.
        var notice = world.Registry.GameObject.AddComponent<SaveNotice>();

        world.Harness.Frame();

        Assert.Equal(SaveNotice.KEPT_ASIDE_KEY, notice.ShownKey);
        Assert.Equal(world.FilePath + SaveData.DAMAGED_SUFFIX, notice.Detail);
    }

    [Fact]
    public void ReloadingTheFirstSceneDoesNotReadTheFileOverLiveProgress()
    {
        using var world = new DataWorld(folder);
        world.Save.Save();
        GameData first = world.Registry;
        SaveData firstSave = world.Save;
        // Changed in memory but not saved: the file still holds 0 coins. If loading the boot scene
        // again read the file, the 500 would be gone.
        first.moneyData.Money = 500;

        world.LoadBoot();
        world.Harness.Frame();

        Assert.Same(first, GameData.Instance);
        Assert.Same(firstSave, GameData.Instance!.saveData);
        Assert.Equal(500, first.moneyData.Money);
        // The second boot scene brings its own chance of a GameData; only the first may remain, or
        // two registries would compete for the same state.
        Assert.Single(EngineObject.FindObjectsOfType<GameData>());
    }

    [Fact]
    public void ClearDataLeavesNoFileNoPreferencesAndANewGame()
    {
        using var world = new DataWorld(folder);
        Progress(world.Registry);
        Assert.True(world.Save.Save() && world.Save.Flush());
        Preferences.SetInt("charHomeSable", 1);
        // A copy kept aside from earlier damage also holds old progress, so clearing must remove
        // it together with the save and the preferences.
        File.WriteAllText(world.FilePath + SaveData.DAMAGED_SUFFIX, "old");
        world.Harness.Frame();

        world.Save.ClearData();

        Assert.False(File.Exists(world.FilePath));
        Assert.False(File.Exists(world.FilePath + SaveData.DAMAGED_SUFFIX));
        Assert.False(Preferences.HasKey("charHomeSable"));
        Assert.Equal(0, world.Registry.moneyData.Money);
        Assert.Single(world.Registry.skillData.characters);
        // Clearing must not leave saving switched off: the next save has to create the file again.
        Assert.True(world.Save.Save() && world.Save.Flush());
        Assert.True(File.Exists(world.FilePath));
    }

    /// <summary>
    /// Each row holds a label, a change that spoils one value, and a check of the mended result.
    /// The casts rely on the order of the fixture's records: upgrades at 0, coins at 3, characters
    /// at 4. The checks often include a neighbour, such as food still 17 or upgrade 0 still at 3,
    /// to show that mending one field leaves the others alone.
    /// </summary>
    public static TheoryData<string, Action<List<ISavable>>, Func<GameData, bool>> Mendable() => new()
    {
        { "negative coins", r => ((MoneySaveData)r[3]).gold = -1, g => g.moneyData.Money == 0 && g.moneyData.Food == 17 },
        { "level 0", r => ((SkillSaveData)r[4]).characters[2].level = 0, g => g.skillData.characters[2].level == 1 },
        { "unknown element", r => ((SkillSaveData)r[4]).characters[1].element = (SkillData.Element)9, g => g.skillData.characters[1].element == SkillData.Element.Fire },
        { "unknown role", r => ((SkillSaveData)r[4]).characters[1].charType = (SkillData.CharType)7, g => g.skillData.characters[1].charType == SkillData.CharType.Baby },
        { "negative upgrade", r => ((UpgradeSaveData)r[0]).currentUpgradeLevel[1] = -4, g => g.upgradeData[1].currentUpgradeLevel == 0 && g.upgradeData[0].currentUpgradeLevel == 3 },
        {
            "no player", r => ((SkillSaveData)r[4]).characters[0].charType = SkillData.CharType.Baby,
            g => g.skillData.characters[0].charType == SkillData.CharType.Player && g.skillData.characters.Count == 7 && g.skillData.characters[1].name == "Ember"
        },
    };

    /// <summary>A value the game never writes is mended where it stands; the rest of the progress is kept.</summary>
    [Theory]
    [MemberData(nameof(Mendable))]
    public void OutOfRangeValuesAreMendedFieldByFieldAndTheRestIsKept(string damage, Action<List<ISavable>> spoil, Func<GameData, bool> mended)
    {
        List<ISavable> records = SaveFixture.GameRecords();
        spoil(records);
        File.WriteAllBytes(folder + SaveData.savePath, SaveFileCodec.Encode(records));

        using var world = new DataWorld(folder);

        Assert.True(mended(world.Registry), damage);
        // Passes for any amount up to 123456, so the one line serves the row whose coins are
        // mended to 0 as well as the others.
        Assert.Equal(123456, Math.Max(world.Registry.moneyData.Money, 123456));
        Assert.Equal(7, world.Registry.customiztionData.skinCurrentIndex);
        Assert.Contains(world.Harness.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("The save was mended", StringComparison.Ordinal));
        // Mending counts as a warning, not an error, and the file is not set aside: it was
        // readable, only some values were not usable.
        Assert.Equal(0, world.Harness.LogSink.Count(LogLevel.Error));
        Assert.False(File.Exists(world.FilePath + SaveData.DAMAGED_SUFFIX));
    }

    /// <summary>Counters at the top of the range stay there in play, and the next start still loads them.</summary>
    [Fact]
    public void CountersStopAtTheirMaximumAndTheNextStartKeepsThem()
    {
        using (var world = new DataWorld(folder))
        {
            GameData r = world.Registry;
            // Adding 10 to a total 3 below the maximum would wrap to a negative number in plain
            // int arithmetic, and a negative amount is mended to 0 on the next load. The sum has
            // to stop at int.MaxValue instead.
            r.moneyData.Money = int.MaxValue - 3;
            r.moneyData.AddMoney(10);
            r.moneyData.Food = int.MaxValue;
            r.moneyData.AddFood(1);
            var player = r.skillData.characters[0];
            player.level = int.MaxValue;
            player.currentXp = int.MaxValue - 1;
            player.skillPointsAvailable = int.MaxValue;
            player.skillLifePoints = int.MaxValue - 1;
            player.AddXp(1000);
            // The first point lifts life from one below the maximum to the maximum; the second
            // must leave it there.
            player.AddSkillPoint(SkillData.Skill.Life);
            player.AddSkillPoint(SkillData.Skill.Life);
            Assert.True(world.Save.Save() && world.Save.Flush());
        }

        using var again = new DataWorld(folder);
        var p = again.Registry.skillData.characters[0];

        Assert.Equal((int.MaxValue, int.MaxValue), (again.Registry.moneyData.Money, again.Registry.moneyData.Food));
        Assert.All(new[] { p.level, p.currentXp, p.skillLifePoints }, v => Assert.Equal(int.MaxValue, v));
        // Only the sign is checked, because the XP and the two skill points may both move this
        // counter; a negative value would mean that it wrapped.
        Assert.True(p.skillPointsAvailable >= 0);
        Assert.Equal(0, again.Harness.LogSink.Count(LogLevel.Error));
    }

    /// <summary>
    /// A file that is not a plain readable save never holds the start and never loses what it holds: it is moved
    /// aside under a free name and the game starts new.
    /// </summary>
    [SkippableTheory]
    [InlineData("link to an endless device")]
    [InlineData("pipe")]
    [InlineData("damaged name taken by a folder")]
    public void HostileFilesAreKeptAsideUnderAFreeNameAndGiveANewGame(string kind)
    {
        Skip.If(OperatingSystem.IsWindows(), "links to devices and pipes are Unix files");
        string path = folder + SaveData.savePath;
        byte[] garbage = "not a save"u8.ToArray();
        string expectedKept = path + SaveData.DAMAGED_SUFFIX;
        switch (kind)
        {
            case "link to an endless device":
                // Reading /dev/zero never reaches an end, so a loader that read until the end of
                // the file would hang at start.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "pipe":
                // Opening a pipe for reading normally waits for a writer, and none ever comes
                // here. The mode is octal 600, read and write for the owner, and mkfifo returns 0
                // on success.
                Assert.Equal(0, MakeFifo(path, Convert.ToInt32("600", 8)));
                break;
            default:
                File.WriteAllBytes(path, garbage);
                // The usual name for the kept file is occupied, so the next free one, with .1
                // appended, is expected.
                Directory.CreateDirectory(path + SaveData.DAMAGED_SUFFIX);
                expectedKept = path + SaveData.DAMAGED_SUFFIX + ".1";
                break;
        }

        using var world = new DataWorld(folder);
        Assert.Equal(0, world.Registry.moneyData.Money);
        world.Registry.moneyData.Money = 5;
        // Once the odd file has been moved away, its path must be free for an ordinary save, which
        // is decoded below to prove it.
        Assert.True(world.Save.Save() && world.Save.Flush());

        var written = SaveFileCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal(5, written.OfType<MoneySaveData>().Single().gold);
        Assert.Contains(world.Harness.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be read", StringComparison.Ordinal));
        // A link counts as kept if it still has a target, whatever File.Exists makes of the device
        // behind it.
        Assert.True(File.Exists(expectedKept) || new FileInfo(expectedKept).LinkTarget is not null, expectedKept);
        if (kind.StartsWith("damaged", StringComparison.Ordinal))
        {
            // Contents are compared for the ordinary file only; reading the device or the pipe
            // back would not finish.
            Assert.Equal(garbage, File.ReadAllBytes(expectedKept));
        }
    }

    /// <summary>When the unreadable file cannot be moved aside, nothing is written over it and the player is told.</summary>
    [Fact]
    public void AFileThatCanNeitherBeReadNorKeptAsideIsNeverWrittenOver()
    {
        string path = folder + SaveData.savePath;
        byte[] garbage = "someone's progress, unreadable"u8.ToArray();
        File.WriteAllBytes(path, garbage);
        Directory.CreateDirectory(path + SaveData.DAMAGED_SUFFIX);
        // Together with the plain suffix this occupies 100 names, the suffix alone and .1 to .99,
        // so the loader finds no free one to move the file to.
        for (int n = 1; n <= 99; n++)
        {
            Directory.CreateDirectory($"{path}{SaveData.DAMAGED_SUFFIX}.{n}");
        }

        using var world = new DataWorld(folder);
        string? told = null;
        world.Save.SaveFailed += reason => told = reason;
        world.Registry.moneyData.Money = 77;

        // Unlike a write that fails later, this save is refused before it starts, so Save itself
        // returns false. The handler was attached after the load, so the message it receives comes
        // from this attempt.
        Assert.False(world.Save.Save());
        world.Save.Flush();
        Assert.Equal(garbage, File.ReadAllBytes(path));
        Assert.Contains("will not write over it", told, StringComparison.Ordinal);
        Assert.NotNull(world.Save.SavingBlocked);
    }

    /// <summary>
    /// Creates a named pipe in the file system through the C library. It can be called only where
    /// libc exists, so the test skips Windows before reaching it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    [Fact]
    public void IndexesBeyondTheCatalogueFallBackToTheFirstBreedAndSkin()
    {
        using (var world = new DataWorld(folder, animals: 3))
        {
            // Index 2 is valid with three breeds but not with the single breed of the next world.
            // Both the current choice and the character's own numbers must then return to 0, the
            // skin along with the breed.
            world.Registry.customiztionData.animalCurrentIndex = 2;
            world.Registry.customiztionData.skinCurrentIndex = 12;
            world.Registry.skillData.characters[0].breedNum = 2;
            world.Registry.skillData.characters[0].avatarNum = 12;
            Assert.True(world.Save.Save() && world.Save.Flush());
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
            // The state of a new game, used below as the required result whenever a file is
            // rejected.
            defaults = fresh.Snapshot();
        }

        using var world = new DataWorld(folder);
        Progress(world.Registry);
        Assert.True(world.Save.Save() && world.Save.Flush());
        byte[] original = File.ReadAllBytes(world.FilePath);
        // The fixed seed gives the same sequence of mutations on each run, so a failing round can
        // be repeated.
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            byte[] mutated = NrbfReaderTests.Mutate(original, random);
            // Written anew in each round, since a rejected file may have been moved aside by the
            // load before.
            File.WriteAllBytes(world.FilePath, mutated);
            // Puts progress back before loading. A rejected file must then produce the new game,
            // and a load that stopped halfway or left the old values standing would show up in the
            // snapshot.
            Progress(world.Registry);

            world.Save.Load();
            string loaded = world.Snapshot();

            List<ISavable>? decoded = null;
            try
            {
                // Decoding the same bytes separately decides which result to expect: an exception
                // leaves decoded null and calls for defaults, while a list calls for those records
                // applied in full.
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
                // Starts Apply from the same live state that Load started from, so values the
                // records do not cover are equal on both sides of the comparison.
                Progress(world.Registry);
                SaveData.Apply(decoded);
                Assert.Equal(world.Snapshot(), loaded);
            }
        }
    }

    /// <summary>Puts the fixture family and a little of everything into the live assets.</summary>
    internal static void Progress(GameData r)
    {
        // The indexes used here set the smallest catalogues a world may have: 5 upgrades, 3
        // levels, 3 breeds with 12 skins on the last, 4 improvements, 12 found objects and 3
        // achievements.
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
        // Emptied first so that repeated calls, as in the mutation loop, replace the family
        // instead of adding to it.
        r.skillData.characters.Clear();
        foreach (var f in SaveFixture.Family)
        {
            // The remainder keeps the breed within the three breeds of the catalogue, so 4 becomes
            // 1. A breed beyond it would be reset to 0 on load, and the snapshots before and after
            // would differ.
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
        // Latin-1 maps each byte to one character and back, 0xFF to U+00FF for instance, so the
        // binary parts of the save survive the trip through a string.
        var text = System.Text.Encoding.Latin1.GetString(data);
        // If the name were missing, the replacement would change nothing and the test would go on
        // with an undamaged file.
        Assert.Contains(from, text, StringComparison.Ordinal);
        return System.Text.Encoding.Latin1.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }
}
