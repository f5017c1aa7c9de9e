/*
 * Turns a folder of JSON files into one catalogue object, or throws at the first thing wrong. Load
 * reads the six files through Read, which checks the outer shape and lets JsonBinder build the
 * typed arrays. The Check methods then go through the values list by list, and only after the last
 * one passes is the catalogue constructed. Each failure is a ContentException carrying the file,
 * the field's path and the reason, so an author can find the entry. Progress fields such as
 * ownership and levels must be at their starting values here, since they belong to the save.
 */
using System.Text.Json;
using Vantorin.Data.Home;
using Vantorin.Data.Levels;
using Vantorin.Menu.Customization;
using Vantorin.Menu.Upgrades;
using AchievementData = Vantorin.Data.Achievement.AchievementData;
using AchievementBase = Vantorin.Data.Achievement.Achievement;

namespace Vantorin.Data;

/// <summary>
/// The authored catalogues (upgrades, breeds and skins, quests, home improvements, found objects, achievements),
/// read from JSON files and checked as a whole before the game uses any of them.
/// </summary>
public sealed class ContentCatalogue
{
    public const string UPGRADES_FILE = "upgrades.json";
    public const string BREEDS_FILE = "breeds.json";
    public const string LEVELS_FILE = "levels.json";
    public const string IMPROVEMENTS_FILE = "improvements.json";
    public const string FOUND_OBJECTS_FILE = "found-objects.json";
    public const string ACHIEVEMENTS_FILE = "achievements.json";

    /// <summary>The creation screen offers skins up to index 10 of a breed, and the index carries over between breeds.</summary>
    public const int MIN_SKINS_PER_BREED = 11;

    /// <summary>
    /// CheckUpgrades refuses a catalogue that lacks one of these names; further upgrades are
    /// allowed.
    /// </summary>
    public static readonly string[] RequiredUpgrades =
        ["lifeUpgradeName", "powerUpgrName", "runnerUpgrName", "hunterUpgrName", "economyUpgrName"];

    /// <summary>
    /// Private, and called only at the end of Load, so an instance means that every check has
    /// passed.
    /// </summary>
    private ContentCatalogue(UpgradeData upgrades, CustomizationData customization, LevelData levels, HomeData home, AchievementData achievements)
    {
        Upgrades = upgrades;
        Customization = customization;
        Levels = levels;
        Home = home;
        Achievements = achievements;
    }

    public UpgradeData Upgrades { get; }
    public CustomizationData Customization { get; }
    public LevelData Levels { get; }
    public HomeData Home { get; }
    public AchievementData Achievements { get; }

    /// <summary>Where the game's own catalogues are copied beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    /// <summary>Loads from <see cref="DefaultFolder"/>; every call gives fresh assets.</summary>
    public static ContentCatalogue LoadDefault() => Load(DefaultFolder);

    /// <summary>Reads and checks every catalogue; throws <see cref="ContentException"/> at the first problem.</summary>
    public static ContentCatalogue Load(string folder)
    {
        // All files are read before any values are checked, so a malformed achievements file is
        // reported ahead of a bad price in the upgrades.
        var upgrades = new UpgradeData { elements = Read<UpgradeData.UpgradeInfo[]>(folder, UPGRADES_FILE, "elements") };
        var customization = new CustomizationData { animal = Read<Animal[]>(folder, BREEDS_FILE, "animal") };
        var levels = new LevelData { levels = Read<Level[]>(folder, LEVELS_FILE, "levels") };
        var home = new HomeData
        {
            improvements = Read<HomeData.Improvement[]>(folder, IMPROVEMENTS_FILE, "improvements"),
            foundObjects = Read<HomeData.FoundObject[]>(folder, FOUND_OBJECTS_FILE, "foundObjects"),
        };
        var achievements = new AchievementData { achievements = Read<AchievementBase[]>(folder, ACHIEVEMENTS_FILE, "achievements") };

        CheckUpgrades(upgrades);
        CheckBreeds(customization);
        CheckLevels(levels);
        CheckHome(home);
        CheckAchievements(achievements);
        return new ContentCatalogue(upgrades, customization, levels, home, achievements);
    }

    /// <summary>
    /// Expects a file with one object whose single field is root, and binds that field's value to
    /// T.
    /// </summary>
    private static T Read<T>(string folder, string file, string root)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            throw new ContentException(file, root, $"the file is missing from {folder}");
        }

        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted, so the files can be annotated by hand.
            document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {e.LineNumber + 1}", e.Message);
        }

        // The elements read from the document are valid only until it is disposed, so binding has
        // to finish inside this block.
        using (document)
        {
            var binder = new JsonBinder(file);
            JsonElement top = document.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
            {
                throw binder.Error(root, "the file must hold one object");
            }

            // Runs before the test for a missing root, so a misspelt name is reported as itself:
            // "level" in place of "levels" gives an unknown field, while an empty object gives
            // "missing".
            foreach (JsonProperty property in top.EnumerateObject())
            {
                if (property.Name != root)
                {
                    throw binder.Error(property.Name, $"unknown field; the file holds only '{root}'");
                }
            }

            if (!top.TryGetProperty(root, out JsonElement element))
            {
                throw binder.Error(root, "missing");
            }

            return binder.Bind<T>(element, root);
        }
    }

    /// <summary>
    /// The message arguments are built by the caller even when the check passes, so they must not
    /// use values that exist only on failure.
    /// </summary>
    private static void Check(bool ok, string file, string field, string problem)
    {
        if (!ok)
        {
            throw new ContentException(file, field, problem);
        }
    }

    /// <summary>
    /// Names are compared by exact characters, so "Wing" and "wing" are different. A duplicate is
    /// reported at its second place: for A, B, A the path holds index 2.
    /// </summary>
    private static void CheckUniqueNames(IEnumerable<string> names, string file, string list, string member)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (string name in names)
        {
            Check(!string.IsNullOrWhiteSpace(name), file, $"{list}[{i}].{member}", "must not be empty");
            Check(seen.Add(name), file, $"{list}[{i}].{member}", $"'{name}' is used twice");
            i++;
        }
    }

    private static void CheckUpgrades(UpgradeData data)
    {
        const string f = UPGRADES_FILE;
        Check(data.Count > 0, f, "elements", "needs at least one upgrade");
        CheckUniqueNames(data.elements.Select(e => e.name), f, "elements", "name");
        for (int i = 0; i < data.Count; i++)
        {
            UpgradeData.UpgradeInfo e = data[i];
            Check(e.maxUpgradeLevel >= 1, f, $"elements[{i}].maxUpgradeLevel", "must be at least 1");
            Check(e.startPrice >= 1, f, $"elements[{i}].startPrice", "must be at least 1");
            Check(e.currentUpgradeLevel == 0, f, $"elements[{i}].currentUpgradeLevel", "is saved progress, not catalogue data");
            Check(!string.IsNullOrWhiteSpace(e.description), f, $"elements[{i}].description", "must name a text key");
            // Price is tested at level 0, which the check above guarantees. The second part bounds
            // the start price times the square of the highest level plus one, in long so that the
            // test itself can't overflow. A start price of 100 with 9 levels gives 100 * 10 * 10 =
            // 10,000 and passes; 1,000,000 with 49 levels gives 2,500,000,000 and fails.
            Check(e.Price > 0 && (long)e.startPrice * (e.maxUpgradeLevel + 1) * (e.maxUpgradeLevel + 1) < int.MaxValue,
                f, $"elements[{i}].startPrice", "makes prices overflow at the highest level");
        }

        // Every listed upgrade already has a non-empty, unique name by now, so this loop only has
        // to look for absent ones.
        foreach (string name in RequiredUpgrades)
        {
            Check(data.GetUpgradeByName(name) is not null, f, "elements", $"the upgrade '{name}' is missing");
        }
    }

    private static void CheckBreeds(CustomizationData data)
    {
        const string f = BREEDS_FILE;
        Check(data.animal.Length > 0, f, "animal", "needs at least one breed");
        for (int i = 0; i < data.animal.Length; i++)
        {
            Animal a = data.animal[i];
            string at = $"animal[{i}]";
            Check(!string.IsNullOrWhiteSpace(a.animalName), f, at + ".animalName", "must not be empty");
            Check(a.price >= 0, f, at + ".price", "must not be negative");
            Check(!a.bought && !a.babyBought, f, at + ".bought", "ownership is saved progress, not catalogue data");
            // Ten skins would end at index 9 and leave the air skin, index 10, without an entry.
            Check(a.skins.Length >= MIN_SKINS_PER_BREED, f, at + ".skins", $"has {a.skins.Length} skins; every breed needs at least {MIN_SKINS_PER_BREED}");
            // A positive baby scale also makes both adult scales positive, as neither may be
            // smaller. Equal scales and a growth speed of zero are allowed.
            Check(a.animalSize.babyBaseScale > 0 && a.animalSize.maleMaxScale >= a.animalSize.babyBaseScale
                && a.animalSize.femaleMaxScale >= a.animalSize.babyBaseScale && a.animalSize.babyGrowthSpeed >= 0,
                f, at + ".animalSize", "needs positive scales with adults at least as big as a baby");
            for (int j = 0; j < a.skins.Length; j++)
            {
                Skin s = a.skins[j];
                string sat = $"{at}.skins[{j}]";
                Check(s.price >= 0, f, sat + ".price", "must not be negative");
                // Either flag fails the check, but the path names bought in both cases; the same
                // holds for the breed above.
                Check(!s.bought && !s.babyBought, f, sat + ".bought", "ownership is saved progress, not catalogue data");
                Check(!string.IsNullOrWhiteSpace(s.playerSkin), f, sat + ".playerSkin", "must name a material");
            }
        }
    }

    /// <summary>
    /// At least one quest is needed. Zero rewards are allowed, and descriptions may repeat because
    /// they are only tested for being present.
    /// </summary>
    private static void CheckLevels(LevelData data)
    {
        const string f = LEVELS_FILE;
        Check(data.Count > 0, f, "levels", "needs at least one quest");
        for (int i = 0; i < data.Count; i++)
        {
            Level l = data[i];
            Check(!string.IsNullOrWhiteSpace(l.description), f, $"levels[{i}].description", "must name a text key");
            Check(l.reward >= 0, f, $"levels[{i}].reward", "must not be negative");
            Check(l.xpReward >= 0, f, $"levels[{i}].xpReward", "must not be negative");
            Check(l.startedTimes == 0, f, $"levels[{i}].startedTimes", "is saved progress, not catalogue data");
        }
    }

    /// <summary>
    /// Covers two files, so each check passes its own file name. Unlike upgrades, breeds and
    /// quests, both lists may be empty.
    /// </summary>
    private static void CheckHome(HomeData data)
    {
        CheckUniqueNames(data.improvements.Select(i => i.name), IMPROVEMENTS_FILE, "improvements", "name");
        for (int i = 0; i < data.improvements.Length; i++)
        {
            HomeData.Improvement m = data.improvements[i];
            Check(m.improveValue > 0, IMPROVEMENTS_FILE, $"improvements[{i}].improveValue", "must be positive");
            Check(m.price >= 0, IMPROVEMENTS_FILE, $"improvements[{i}].price", "must not be negative");
            Check(!m.bought, IMPROVEMENTS_FILE, $"improvements[{i}].bought", "is saved progress, not catalogue data");
        }

        CheckUniqueNames(data.foundObjects.Select(o => o.name), FOUND_OBJECTS_FILE, "foundObjects", "name");
        for (int i = 0; i < data.foundObjects.Length; i++)
        {
            Check(!data.foundObjects[i].found, FOUND_OBJECTS_FILE, $"foundObjects[{i}].found", "is saved progress, not catalogue data");
        }
    }

    /// <summary>
    /// Ids must be unique, while display names may repeat. An empty list passes.
    /// </summary>
    private static void CheckAchievements(AchievementData data)
    {
        const string f = ACHIEVEMENTS_FILE;
        CheckUniqueNames(data.achievements.Select(a => a.id), f, "achievements", "id");
        for (int i = 0; i < data.achievements.Length; i++)
        {
            AchievementBase a = data.achievements[i];
            // A target of zero would already be reached by the starting value of zero.
            Check(a.needAchievementVal >= 1, f, $"achievements[{i}].needAchievementVal", "must be at least 1");
            Check(a.reward >= 0, f, $"achievements[{i}].reward", "must not be negative");
            Check(!string.IsNullOrWhiteSpace(a.achievementName), f, $"achievements[{i}].achievementName", "must name a text key");
            // Three progress fields share this check, so a set acquired or completed flag is also
            // reported under achievementVal.
            Check(a.achievementVal == 0 && !a.acquired && !a.completed, f, $"achievements[{i}].achievementVal", "is saved progress, not catalogue data");
        }
    }
}
