/*
 * Checks that the shipped JSON catalogues load and obey their rules, and that a damaged one is
 * reported with its file and field. The constructor copies the catalogues into a temporary folder,
 * a test may damage one of the copies, and ContentCatalogue.Load then reads that folder. Edit
 * makes the damage by following a small path notation with the help of Step. The error texts are
 * compared only by their beginning, so the explanation after the field may change freely.
 */
using System.Text.Json.Nodes;
using Vantorin.Data;
using Vantorin.Data.Achievement;
using Vantorin.Data.Levels;

namespace Orvessa.Tests.Data;

public sealed class ContentCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so every run damages a
    /// folder of its own and the shipped files stay untouched.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("orvessa-content-").FullName;

    public ContentCatalogueTests()
    {
        foreach (string file in Directory.GetFiles(ContentCatalogue.DefaultFolder))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheShippedCataloguesLoadAndKeepTheirRules()
    {
        ContentCatalogue c = ContentCatalogue.Load(folder);

        Assert.All(ContentCatalogue.RequiredUpgrades, n => Assert.NotNull(c.Upgrades.GetUpgradeByName(n)));
        Assert.All(c.Customization.animal, a => Assert.True(a.skins.Length >= 11));
        Assert.NotEmpty(c.Levels.levels);
        // Every kind a giver can hand out appears, each quest with objects of its own; the tutorial never wins.
        Assert.DoesNotContain(c.Levels.levels, l => l is LevelTutorial);
        // The level kinds are found by reflection, so a new concrete Level class fails this test
        // until levels.json has an entry for it.
        var kinds = typeof(Level).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Level)) && !t.IsAbstract && t != typeof(LevelTutorial));
        // The types are compared exactly, so an entry of a derived class does not count for its
        // base class.
        Assert.All(kinds, k => Assert.Contains(c.Levels.levels, l => l.GetType() == k));
        Assert.All(c.Levels.levels, l => Assert.NotEmpty(l.levelTemplates));
        Assert.Contains(c.Levels.levels, l => l is LevelKill { specialName: "Wolf", needToKillSpecialName: true });
        Assert.Equal(10, c.Home.improvements.Length);
        Assert.Equal(12, c.Home.foundObjects.Length);
        Assert.Contains(c.Achievements.achievements, a => a is AchievementKilled { needSpecialName: true, specialName: "Wolf" });
        // Counts different achievement classes, not entries: several entries of one class add only
        // one to the ten.
        Assert.Equal(10, c.Achievements.achievements.Select(a => a.GetType()).Distinct().Count());
    }

    /// <summary>
    /// The new value is parsed as JSON, so text carries its own quotes: "\"red\"" becomes a string,
    /// while "true" becomes a boolean. REMOVE_LAST is the exception and is handled by Edit. The
    /// error may name another place than the edited one: renaming elements[4] is reported on
    /// elements, as a missing upgrade.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken() => new()
    {
        // file, JSON path to change, new value (JSON), expected "file: field" start of the message
        { "breeds.json", "animal[1].skins", "REMOVE_LAST", "breeds.json: animal[1].skins:" },
        { "breeds.json", "animal[0].colour", "\"red\"", "breeds.json: animal[0].colour: unknown field" },
        { "improvements.json", "improvements[2].type", "\"Flying\"", "improvements.json: improvements[2].type: expected one of" },
        { "levels.json", "levels[3].kind", "\"LevelFly\"", "levels.json: levels[3].kind: unknown kind 'LevelFly'" },
        { "levels.json", "levels[0].state", "{}", "levels.json: levels[0].state: GameState is not authored data" },
        { "upgrades.json", "elements[4].name", "\"economy\"", "upgrades.json: elements: the upgrade 'economyUpgrName' is missing" },
        { "upgrades.json", "elements[0].maxUpgradeLevel", "\"ten\"", "upgrades.json: elements[0].maxUpgradeLevel: expected a whole number" },
        { "achievements.json", "achievements[1].id", "\"kill10\"", "achievements.json: achievements[1].id: 'kill10' is used twice" },
        { "found-objects.json", "foundObjects[0].found", "true", "found-objects.json: foundObjects[0].found: is saved progress" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenCatalogueNamesItsFileAndField(string file, string path, string value, string expected)
    {
        Edit(file, path, value);

        var e = Assert.Throws<ContentException>(() => ContentCatalogue.Load(folder));

        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingOrMalformedFileIsNamed()
    {
        // The text breaks off inside the array, so parsing fails before any field exists, and the
        // message gives a line instead of a field.
        File.WriteAllText(Path.Combine(folder, "levels.json"), "{ \"levels\": [ ");
        Assert.StartsWith("levels.json: line", Assert.Throws<ContentException>(() => ContentCatalogue.Load(folder)).Message, StringComparison.Ordinal);

        File.Delete(Path.Combine(folder, "levels.json"));
        Assert.StartsWith("levels.json: levels: the file is missing", Assert.Throws<ContentException>(() => ContentCatalogue.Load(folder)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Walks to the parent of the last path part and changes that part there. For "levels[3].kind"
    /// the loop takes one step, to the fourth level object, and "kind" is then set on it. The last
    /// part must be a plain name, without an index.
    /// </summary>
    private void Edit(string file, string path, string value)
    {
        string full = Path.Combine(folder, file);
        JsonNode root = JsonNode.Parse(File.ReadAllText(full))!;
        JsonNode parent = root;
        string[] parts = path.Split('.');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            parent = Step(parent, parts[i]);
        }

        string last = parts[^1];
        if (value == "REMOVE_LAST")
        {
            JsonArray array = Step(parent, last).AsArray();
            array.RemoveAt(array.Count - 1);
        }
        else
        {
            // Assignment replaces an existing field and adds a missing one, which is how the
            // unknown field "colour" gets into the file.
            parent.AsObject()[last] = JsonNode.Parse(value);
        }

        File.WriteAllText(full, root.ToJsonString());
    }

    private static JsonNode Step(JsonNode node, string part)
    {
        int open = part.IndexOf('[', StringComparison.Ordinal);
        if (open < 0)
        {
            return node[part]!;
        }

        // For "animal[1]" the bracket is at 6, so the name is "animal" and the text between the
        // brackets is "1", which selects the second element.
        return node[part[..open]]![int.Parse(part[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
    }
}
