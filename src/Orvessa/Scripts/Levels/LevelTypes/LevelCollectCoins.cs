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
        currentCoins = 0;
        state.CoinPicked += OnCoin;
    }

    public override void Unlisten()
    {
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
        if (currentCoins >= needCoins)
        {
            state?.LevelFinished();
        }
    }
}
