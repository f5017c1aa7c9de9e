/*
 * Passes an ItemCollected event to CountingLevel when its name is in the itemName list; the base
 * does the counting and reports the win.
 */
using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Collect items of any of several names, one count per item.</summary>
public sealed class LevelCollectItemsMultipleKeys : CountingLevel
{
    public string[] itemName = [];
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
        // A name listed twice still adds one, since only the first match is looked up.
        if (Array.IndexOf(itemName, item) >= 0)
        {
            Add(1);
        }
    }
}
