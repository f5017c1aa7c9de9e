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
    public void EveryPoolNodeCoversThePeakOfItsSpawners()
    {
        var catalogue = BotCatalogue.LoadDefault();
        var sizes = catalogue.Creatures.ToDictionary(c => c.botName, c => c.poolSize);
        foreach (var p in catalogue.Coins.Concat(catalogue.Food))
        {
            sizes[p.name] = p.poolSize;
        }

        foreach (var (name, size) in sizes)
        {
            int peak = catalogue.Spawners.Where(s => s.botNames.Contains(name)).Sum(s => s.maxObjectCount);
            Assert.True(size >= peak, $"{name}: pool {size}, spawners may have {peak} out");
        }
    }

    [Theory]
    [InlineData("creatures.json", "creatures", 0, "baseMaxHealth", 0, "creatures[0].baseMaxHealth")]
    [InlineData("creatures.json", "creatures", 1, "soundOnAttack", null, "creatures[1].soundOnAttack")]
    [InlineData("creatures.json", "creatures", 0, "pursueRangeDist", 1, "creatures[0].pursueRangeDist")]
    [InlineData("creatures.json", "creatures", 0, "groundLayers", "Lava", "creatures[0].groundLayers[0]")]
    [InlineData("creatures.json", "creatures", 0, "speed", "fast", "creatures[0].speed")]
    [InlineData("spawners.json", "spawners", 0, "botNames", "Dragon", "spawners[0].botNames[0]")]
    [InlineData("spawners.json", "spawners", 1, "spawnDestroyRadius", 10, "spawners[1].spawnDestroyRadius")]
    [InlineData("spawners.json", "coins", 0, "value", 0, "coins[0].value")]
    public void ABadValueIsReportedWithItsFileAndField(string file, string list, int index, string field, object? value, string expectedField)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var f in new[] { BotCatalogue.CREATURES_FILE, BotCatalogue.SPAWNERS_FILE })
            {
                File.Copy(Path.Combine(BotCatalogue.DefaultFolder, f), Path.Combine(folder, f));
            }

            var path = Path.Combine(folder, file);
            var root = JsonNode.Parse(File.ReadAllText(path))!;
            root[list]![index]![field] = value switch
            {
                null => new JsonArray(),
                string s when field.EndsWith("Layers", StringComparison.Ordinal) || field == "botNames" => new JsonArray(s),
                string s => JsonValue.Create(s),
                int n => JsonValue.Create(n),
                _ => throw new ArgumentException("value"),
            };
            File.WriteAllText(path, root.ToJsonString());

            var e = Assert.Throws<ContentException>(() => BotCatalogue.Load(folder));

            Assert.Equal(file, e.File);
            Assert.Equal(expectedField, e.Field);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
