/*
 * Checks the authored JSON content itself, then how its loaders report bad values. The first tests
 * load the default catalogues and compare the names they hold with the model catalogue, the sound
 * bank and the English text, so a misspelt name in the data fails here. Another weighs pool sizes
 * against spawner limits. The last one edits a temporary copy of the files and expects a
 * ContentException that names the file and the field.
 */
using System.Text.Json.Nodes;
using Vantorin.Content.Models;
using Vantorin.Data;
using Vantorin.Game;

namespace Orvessa.Tests.Bots;

public sealed class BotCatalogueTests
{
    [Fact]
    public void TheAuthoredInhabitantsLoadAndNameRealModelsAndSounds()
    {
        var catalogue = BotCatalogue.LoadDefault();

        Assert.Contains(catalogue.Creatures, c => c.botName == "Wolf");
        // The model name is passed as the failure message, because a bare true/false check would
        // not say which one is missing.
        Assert.All(catalogue.Creatures, c => Assert.True(ModelCatalog.Contains(c.model), c.model));
        Assert.All(catalogue.Coins.Concat(catalogue.Food), p => Assert.True(ModelCatalog.Contains(p.model), p.model));
        var sounds = Vantorin.Content.Sounds.SoundBank.Names.ToHashSet();
        Assert.All(catalogue.Creatures.SelectMany(c => c.soundOnGetHit.Concat(c.soundOnDestroyed).Concat(c.soundOnAttack)),
            s => Assert.Contains(s, sounds));
        Assert.All(catalogue.Coins, c => Assert.Contains(c.onTakeSound, sounds));
        // The wolf is the common sight near the start: a spawner of its own besides the mixed predators.
        Assert.Contains(catalogue.Spawners, s => s.botNames.All(n => n == "Wolf"));
    }

    [Fact]
    public void TheAuthoredVillageLifeNamesRealModelsSoundsAndLocalizedNames()
    {
        var village = VillageCatalogue.LoadDefault();
        var creatures = BotCatalogue.LoadDefault();
        var sounds = Vantorin.Content.Sounds.SoundBank.Names.ToHashSet();
        // Projectiles are listed with the creatures but checked here, together with the models of
        // the village catalogue.
        var models = village.humans.Select(h => h.model).Concat(village.buildings.Select(b => b.model)).Concat(village.props)
            .Concat(village.effects.Select(e => e.model)).Concat(village.items.pools.Select(p => p.model))
            .Concat(creatures.Projectiles.Select(p => p.model));
        Assert.All(models, m => Assert.True(ModelCatalog.Contains(m), m));
        Assert.All(village.humans.SelectMany(h => h.soundOnGetHit.Concat(h.soundOnDie))
            .Concat(village.buildingSounds.soundOnGetHit).Concat(village.buildingSounds.soundOnDestroyed)
            .Concat(creatures.Creatures.SelectMany(c => c.alarmSounds)), s => Assert.Contains(s, sounds));

        // The opponent panel names what the player hits: every creature and building kind has its text.
        var english = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Resources", "Localization", "English.txt"))
            .Select(l => l.Split(',')[0]).ToHashSet();
        // A localization key is the text before the first comma of a line. Creatures are looked up
        // by botName, buildings by model, so renaming either in the data needs a matching line in
        // English.txt.
        Assert.All(creatures.Creatures.Select(c => c.botName).Concat(village.buildings.Select(b => b.model)), k => Assert.Contains(k, english));
    }

    /// <summary>
    /// A spawner that lists several kinds may happen to fill up with just one, so its whole
    /// maxObjectCount counts towards each kind it lists. Two spawners with limits 4 and 6 that both
    /// list a kind need a pool of at least 10 for it.
    /// </summary>
    [Fact]
    public void EveryPoolNodeCoversThePeakOfItsSpawners()
    {
        var catalogue = BotCatalogue.LoadDefault();
        var sizes = catalogue.Creatures.ToDictionary(c => c.botName, c => c.poolSize);
        foreach (var p in catalogue.Coins.Concat(catalogue.Food))
        {
            // Coins and food join the same dictionary as creatures because spawners refer to all
            // of them by name alone.
            sizes[p.name] = p.poolSize;
        }

        foreach (var (name, size) in sizes)
        {
            int peak = catalogue.Spawners.Where(s => s.botNames.Contains(name)).Sum(s => s.maxObjectCount);
            Assert.True(size >= peak, $"{name}: pool {size}, spawners may have {peak} out");
        }
    }

    /// <summary>
    /// Each row breaks one value: file, list, index in the list, field, new value (null stands for
    /// an empty array) and the path expected in the error. The path ends in [0] when an array entry
    /// is wrong, and at the field when the array is empty. The indices point into the authored
    /// lists, so reordering those files can aim a row at an entry with other rules.
    /// </summary>
    [Theory]
    [InlineData("creatures.json", "creatures", 0, "baseMaxHealth", 0, "creatures[0].baseMaxHealth")]
    [InlineData("creatures.json", "creatures", 1, "soundOnAttack", null, "creatures[1].soundOnAttack")]
    [InlineData("creatures.json", "creatures", 0, "pursueRangeDist", 1, "creatures[0].pursueRangeDist")]
    [InlineData("creatures.json", "creatures", 0, "groundLayers", "Lava", "creatures[0].groundLayers[0]")]
    [InlineData("creatures.json", "creatures", 0, "speed", "fast", "creatures[0].speed")]
    [InlineData("spawners.json", "spawners", 0, "botNames", "Dragon", "spawners[0].botNames[0]")]
    [InlineData("spawners.json", "spawners", 1, "spawnDestroyRadius", 10, "spawners[1].spawnDestroyRadius")]
    [InlineData("spawners.json", "coins", 0, "value", 0, "coins[0].value")]
    [InlineData("creatures.json", "creatures", 4, "alarmSounds", null, "creatures[4].alarmSounds")]
    [InlineData("creatures.json", "creatures", 11, "projectile", "Rock", "creatures[11].projectile")]
    [InlineData("creatures.json", "creatures", 8, "kind", "AnimalBotShy", "creatures[8].kind")]
    [InlineData("spawners.json", "spawners", 4, "onLayers", "Lava", "spawners[4].onLayers[0]")]
    [InlineData("village.json", "humans", 0, "health", 0, "humans[0].health")]
    [InlineData("village.json", "humans", 3, "pursueRangeDist", 1, "humans[3].pursueRangeDist")]
    [InlineData("village.json", "humans", 1, "speed", "slow", "humans[1].speed")]
    [InlineData("village.json", "buildings", 8, "impactForce", 0, "buildings[8].impactForce")]
    [InlineData("village.json", "buildings", 0, "kind", "Castle", "buildings[0].kind")]
    [InlineData("village.json", "effects", 0, "poolSize", 0, "effects[0].poolSize")]
    public void ABadValueIsReportedWithItsFileAndField(string file, string list, int index, string field, object? value, string expectedField)
    {
        // A folder with a unique name keeps the edits away from the authored files and from other
        // runs.
        string folder = Path.Combine(Path.GetTempPath(), "bots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // All three files are copied, though one is edited, because a catalogue may need more
            // than that one: spawners, for instance, name creatures from the other file.
            foreach (var f in new[] { BotCatalogue.CREATURES_FILE, BotCatalogue.SPAWNERS_FILE, VillageCatalogue.FILE })
            {
                File.Copy(Path.Combine(BotCatalogue.DefaultFolder, f), Path.Combine(folder, f));
            }

            var path = Path.Combine(folder, file);
            var root = JsonNode.Parse(File.ReadAllText(path))!;
            // List fields get a one-element array, so that the loader rejects the entry and not
            // the shape: "Lava" for groundLayers becomes ["Lava"] and fails at groundLayers[0].
            // The guarded string cases must stay above the plain one, which passes "fast" to speed
            // as a bare string.
            root[list]![index]![field] = value switch
            {
                null => new JsonArray(),
                string s when field.EndsWith("Layers", StringComparison.Ordinal) || field == "botNames" => new JsonArray(s),
                string s when field == "alarmSounds" => new JsonArray(s),
                string s => JsonValue.Create(s),
                int n => JsonValue.Create(n),
                _ => throw new ArgumentException("value"),
            };
            File.WriteAllText(path, root.ToJsonString());

            // Assert.Throws accepts this exact exception type only, so a raw JSON or conversion
            // error escaping the loader fails the test.
            var e = Assert.Throws<ContentException>(() =>
            {
                if (file == VillageCatalogue.FILE)
                {
                    VillageCatalogue.Load(folder);
                }
                else
                {
                    BotCatalogue.Load(folder);
                }
            });

            Assert.Equal(file, e.File);
            Assert.Equal(expectedField, e.Field);
        }
        finally
        {
            // Runs after a failed assertion as well, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
