using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Collect items of one exact (case-sensitive) name.</summary>
public class LevelCollectItems : Level
{
    public string itemName = "";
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

    protected virtual void OnItemCollected(string item)
    {
        if (!string.Equals(item, itemName, StringComparison.Ordinal))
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
