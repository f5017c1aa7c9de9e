/*
 * Runs when the base class accepts a touch: popup, payment, session report and sound follow in
 * turn, and a missing popup, money record or session skips only its own step.
 */
using Vantorin.Data;

namespace Vantorin.Game;

/// <summary>A collectible coin: +1 coin, 5 scores and a coin report to the session.</summary>
public class CoinItem : InterractibleItem
{
    public const int MONEY = 1;
    public readonly string MONEY_STR = "+" + MONEY;

    protected override void Interract()
    {
        (itemController?.Popup ?? PopupController.Instance)?.Show(Transform.Position, MONEY_STR, Coin.CoinColor, 2f);
        var money = GameData.Instance?.moneyData;
        if (money is not null)
        {
            money.AddMoney(MONEY);
        }

        GameState.Instance?.AddScores(5);
        GameState.Instance?.GotCoin();
        PlayCoinSound();
    }
}
