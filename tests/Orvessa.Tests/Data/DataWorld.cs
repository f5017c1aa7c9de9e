/*
 * Provides a small engine world for the data tests, with generated catalogues in place of the
 * shipped ones. The constructor creates the harness, remembers the catalogue sizes and loads a
 * boot scene, whose factory creates GameData, fills it and then adds SaveData. Tests reach both
 * through the static GameData.Instance, so they see the services of the latest boot. Snapshot
 * turns the live values into text, which lets a test compare the state before and after a save or
 * load.
 */
using Hearth;
using Hearth.Testing;
using Vantorin.Data;
using Vantorin.Data.Achievement;
using Vantorin.Data.Home;
using Vantorin.Data.Levels;
using Vantorin.Game;
using Vantorin.Menu.Customization;
using Vantorin.Menu.Upgrades;

namespace Orvessa.Tests.Data;

/// <summary>
/// A concrete level that subscribes to nothing and has no text, enough to fill a catalogue slot.
/// </summary>
internal sealed class TestLevel : Level
{
    public override void Listen(GameState state)
    {
    }

    public override void Unlisten()
    {
    }

    public override string GetLevelInfo() => "";
}

internal sealed class TestAchievement : Vantorin.Data.Achievement.Achievement
{
    /// <summary>
    /// Holds the state between Listen and Unlisten and is null otherwise, so a test can see whether
    /// the achievement is subscribed at the moment.
    /// </summary>
    public GameState? listening;

    public override void Listen(GameState state) => listening = state;

    public override void Unlisten() => listening = null;
}

/// <summary>A headless engine with the run-long services on a first scene, over small hand-made catalogues.</summary>
internal sealed class DataWorld : IDisposable
{
    public DataWorld(string? dataPath = null, int upgrades = 5, int animals = 3, int levels = 5, int improvements = 10, int found = 12, int achievements = 3)
    {
        // With a data path, the preferences go into the same folder; without one, both paths are
        // passed as null and the harness decides.
        Harness = new EngineHarness(dataPath: dataPath, preferencesPath: dataPath is null ? null : Path.Combine(dataPath, "prefs.json"));
        // Must be set before LoadBoot, because the scene factory reads the sizes from here.
        Catalogue = (upgrades, animals, levels, improvements, found, achievements);
        LoadBoot();
    }

    public EngineHarness Harness { get; }

    public (int Upgrades, int Animals, int Levels, int Improvements, int Found, int Achievements) Catalogue { get; }

    public GameData Registry => GameData.Instance!;

    public SaveData Save => Registry.saveData;

    /// <summary>The save file's path, once every save handed in so far is on the disk (saves are written off the frame).</summary>
    public string FilePath
    {
        get
        {
            // Without this wait a test could open the file before the background writer has
            // finished it.
            SaveWriter.Shared.Flush();
            return Harness.DataPath + SaveData.savePath;
        }
    }

    /// <summary>
    /// May be called again to start over on the same harness: the scene is registered only once,
    /// but each load runs the factory and builds new services.
    /// </summary>
    public void LoadBoot()
    {
        if (!Harness.Engine.Scenes.IsRegistered("boot"))
        {
            Harness.Engine.Scenes.Register("boot", 0, _ =>
            {
                var services = new GameObject("Services");
                GameData registry = services.AddComponent<GameData>();
                // The catalogues are filled before SaveData is attached, so it finds them complete
                // from its first moment.
                Fill(registry, Catalogue);
                services.AddComponent<SaveData>();
            });
        }

        Harness.Engine.Scenes.LoadImmediate("boot");
    }

    /// <summary>
    /// The generated names carry their index, such as "upgrade0" or "skin2.12", so a mixed-up entry
    /// is recognisable. Breed i gets 11 + i skins: with three breeds that is 11, 12 and 13, and
    /// code that assumes one common length shows up.
    /// </summary>
    public static void Fill(GameData registry, (int Upgrades, int Animals, int Levels, int Improvements, int Found, int Achievements) c)
    {
        registry.upgradeData = new UpgradeData
        {
            elements = Enumerable.Range(0, c.Upgrades).Select(i => new UpgradeData.UpgradeInfo
            {
                name = "upgrade" + i, description = "d" + i, maxUpgradeLevel = 10, startPrice = 100,
            }).ToArray(),
        };
        registry.customiztionData = new CustomizationData
        {
            animal = Enumerable.Range(0, c.Animals).Select(i => new Animal
            {
                animalName = "breed" + i,
                skins = Enumerable.Range(0, 11 + i).Select(j => new Skin { playerSkin = $"skin{i}.{j}" }).ToArray(),
            }).ToArray(),
        };
        registry.levelData = new LevelData { levels = Enumerable.Range(0, c.Levels).Select(_ => (Level)new TestLevel()).ToArray() };
        registry.homeData = new HomeData
        {
            improvements = Enumerable.Range(0, c.Improvements).Select(i => new HomeData.Improvement { name = "imp" + i, improveValue = 1 }).ToArray(),
            foundObjects = Enumerable.Range(0, c.Found).Select(i => new HomeData.FoundObject { name = "obj" + i }).ToArray(),
        };
        registry.achievementData = new AchievementData
        {
            achievements = Enumerable.Range(0, c.Achievements).Select(i => (Vantorin.Data.Achievement.Achievement)new TestAchievement { id = "a" + i, needAchievementVal = 10 }).ToArray(),
        };
    }

    /// <summary>Every saved value of the live assets, as one comparable text.</summary>
    public string Snapshot()
    {
        var records = new List<ISavable>
        {
            new UpgradeSaveData(), new CustomizationSaveData(), new LevelSaveData(), new MoneySaveData(),
            new Vantorin.Skills.SkillSaveData(), new HomeSaveData(), new AchievementSaveData(),
        };
        // The records start with default values and collect the live ones in Save, so the
        // description must come after this loop.
        foreach (ISavable r in records)
        {
            r.Save();
        }

        return SaveFixture.Describe(records);
    }

    public void Dispose() => Harness.Dispose();
}
