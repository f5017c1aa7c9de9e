/*
 * Filters ItemCollected events by name and passes matches to CountingLevel, which keeps its count
 * in currentItems and decides the win. The handler is private, so a subclass can change what
 * happens on reaching the target but not the matching.
 */
using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Collect items of one exact (case-sensitive) name.</summary>
public class LevelCollectItems : CountingLevel
{
    public string itemName = "";
    public int needItems;
    public int currentItems;
    public string itemLocalizationName = "";

    protected override int Count { get => currentItems; set => currentItems = value; }
    protected override int Need => needItems;
    protected override string Label => T(itemLocalizationName);

    protected override void Subscribe(GameState session) => session.ItemCollected += OnItemCollected;
    protected override void Unsubscribe(GameState session) => session.ItemCollected -= OnItemCollected;

    private void OnItemCollected(string item)
    {
        if (string.Equals(item, itemName, StringComparison.Ordinal))
        {
            Add(1);
        }
    }
}
