/*
 * Defines quests that count pickups reported by GameState events. Listen stores the session,
 * zeroes the count and subscribes; each matching event raises the count, refreshes the quest line
 * and calls LevelFinished once the target is reached; Unlisten removes the handler. The timed
 * quest builds on LevelCollectItems and adds a countdown that starts and stops with listening.
 */
using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Collect coins placed for the quest.</summary>
public sealed class LevelCollectCoins : Level
{
    public int needCoins;
    public int currentCoins;
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        // A restarted quest counts from zero, whatever the field held before.
        currentCoins = 0;
        state.CoinPicked += OnCoin;
    }

    public override void Unlisten()
    {
        // Before the first Listen there is no session, so there is nothing to detach from.
        if (state is not null)
        {
            state.CoinPicked -= OnCoin;
        }
    }

    public override string GetLevelInfo() => T("coins") + ": " + currentCoins + "/" + needCoins;

    private void OnCoin()
    {
        currentCoins++;
        LevelInfoChanged();
        // Checked only on a pickup: with needCoins 3, the third coin raises the count from 2 to 3
        // and wins.
        if (currentCoins >= needCoins)
        {
            state?.LevelFinished();
        }
    }
}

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

    /// <summary>
    /// Runs for every item the session reports; a name that does not match leaves both the count
    /// and the quest line untouched.
    /// </summary>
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
        // IndexOf gives -1 for a name not in the list, and string matching here is case-sensitive;
        // an empty list therefore counts nothing.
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

/// <summary>Collect items before the countdown ends.</summary>
public sealed class LevelCollectItemsTime : LevelCollectItems
{
    public float time;
    public string loseMessage = "";

    public override void Listen(GameState state)
    {
        base.Listen(state);
        // The base call comes first, so the count is reset and the handler attached before the
        // countdown begins.
        state.StartTimer(time, false);
    }

    public override void Unlisten()
    {
        base.Unlisten();
        // Also ends the countdown when the quest is dropped before it is won.
        state?.StopTimer();
    }

    public override string GetLoseMessage() => T(loseMessage);

    /// <summary>
    /// Replaces the base handler without calling it, so the name check and the count are repeated
    /// here and each item is counted once.
    /// </summary>
    protected override void OnItemCollected(string item)
    {
        if (!string.Equals(item, itemName, StringComparison.Ordinal))
        {
            return;
        }

        currentItems++;
        if (currentItems >= needItems)
        {
            // The countdown stops before the win is reported, so it is no longer running when
            // LevelFinished does its work.
            state?.StopTimer();
            state?.LevelFinished();
        }

        LevelInfoChanged();
    }
}
