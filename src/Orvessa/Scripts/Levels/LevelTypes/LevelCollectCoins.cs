/*
 * Feeds CoinPicked events into CountingLevel one at a time; the base resets currentCoins on
 * Listen, refreshes the quest line and reports the win once needCoins is reached.
 */
using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Collect coins placed for the quest.</summary>
public sealed class LevelCollectCoins : CountingLevel
{
    public int needCoins;
    public int currentCoins;

    protected override int Count { get => currentCoins; set => currentCoins = value; }
    protected override int Need => needCoins;
    protected override string Label => T("coins");

    protected override void Subscribe(GameState session) => session.CoinPicked += OnCoin;
    protected override void Unsubscribe(GameState session) => session.CoinPicked -= OnCoin;

    private void OnCoin() => Add(1);
}
