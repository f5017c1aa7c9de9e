/*
 * Collects the models into one list, dragons first and then the world entries, and finds them by
 * name or kind. The first use of All runs Collect; the first lookup by name also builds the
 * dictionary from that list. Entries hold delegates, so listing them builds no objects, while
 * Build runs the delegate and makes a new one per call.
 */
using Hearth;
using Vantorin.Content.Models.Dragon;

namespace Vantorin.Content.Models;

public enum ModelKind
{
    Dragon, Creature, Human, Building, Body, Prop, Tree, Bush, Rock, Grass, Food, Coin, Item, QuestItem, FoundObject,
    HomeImprovement, Projectile, Effect, Race, Marker,
}

/// <summary>One model the game can build by name.</summary>
public sealed record ModelEntry(string Name, ModelKind Kind, Func<GameObject> Build);

/// <summary>Every model of the game by name and kind: the gallery's line-up and the game's prefab source.</summary>
public static partial class ModelCatalog
{
    private static readonly Lazy<IReadOnlyList<ModelEntry>> all = new(Collect);
    /// <summary>
    /// ToDictionary throws when two entries share a name, and Lazy keeps that exception for later
    /// lookups. A skin called "Female" or "Baby" would clash with the extra entries Collect adds
    /// for its breed.
    /// </summary>
    private static readonly Lazy<Dictionary<string, ModelEntry>> byName = new(() => all.Value.ToDictionary(e => e.Name));

    public static IReadOnlyList<ModelEntry> All => all.Value;

    public static IEnumerable<ModelEntry> OfKind(ModelKind kind) => All.Where(e => e.Kind == kind);

    public static bool Contains(string name) => byName.Value.ContainsKey(name);

    public static ModelEntry Get(string name) =>
        byName.Value.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"No model named '{name}'");

    /// <summary>Builds a fresh copy; its root object carries the entry's name.</summary>
    public static GameObject Build(string name)
    {
        var go = Get(name).Build();
        // Replaces the name the builder gave, so the object can be matched to its catalogue entry.
        go.Name = name;
        return go;
    }

    /// <summary>A prefab of an entry, for pools and spawners.</summary>
    public static Prefab Prefab(string name) => new(name, () => Build(name));

    private static IReadOnlyList<ModelEntry> Collect()
    {
        var list = new List<ModelEntry>();
        foreach (var breed in DragonBreeds.All)
        {
            int b = breed.Index;
            for (int s = 0; s < DragonSkins.ForBreed(b).Count; s++)
            {
                // The delegate runs after the loop has ended. Capturing s itself would give each
                // one the final value, which is the skin count and no valid index.
                int skin = s;
                list.Add(new($"Dragon.{breed.Name}.{DragonSkins.Get(b, s).Name}", ModelKind.Dragon, () => DragonBuilder.Build(b, skin)));
            }
            // The female and baby entries use skin 0, so they add two entries per breed however
            // many skins it has.
            list.Add(new($"Dragon.{breed.Name}.Female", ModelKind.Dragon, () => DragonBuilder.Build(b, 0, DragonSex.Female)));
            list.Add(new($"Dragon.{breed.Name}.Baby", ModelKind.Dragon, () => DragonBuilder.Build(b, 0, DragonSex.Male, baby: true)));
        }
        AddWorld(list);
        return list;
    }

    static partial void AddWorldEntries(List<ModelEntry> list);

    private static void AddWorld(List<ModelEntry> list) => AddWorldEntries(list);
}
