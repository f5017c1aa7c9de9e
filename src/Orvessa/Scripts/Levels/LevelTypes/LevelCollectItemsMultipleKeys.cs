using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Collect items of any of several names, one count per item.</summary>
public sealed class LevelCollectItemsMultipleKeys : Level
{
    public string[] itemName = [];
    public int needItems;
    public int currentItems;
    public string itemLocalizationName = "";
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        currentItems = 0;
        state.ItemCollected += OnItemCollected;
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            state.ItemCollected -= OnItemCollected;
        }
    }

    public override string GetLevelInfo() => T(itemLocalizationName) + ": " + currentItems + "/" + needItems;

    private void OnItemCollected(string item)
    {
        if (Array.IndexOf(itemName, item) < 0)
        {
            return;
        }

        currentItems++;
        if (currentItems >= needItems)
        {
            state?.LevelFinished();
        }

        LevelInfoChanged();
    }
}
