/*
 * Start takes the shared MoneyData, paints the coin text once and then subscribes, so each later
 * assignment to Money repaints it until OnDestroy unsubscribes.
 */
using Hearth;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Data;

/// <summary>Keeps a text showing the player's coins.</summary>
public sealed class MoneyTextRefresh : Script
{
    public Text? moneyText;

    private MoneyData? money;

    public void ChangeMoneyText()
    {
        if (moneyText.IsAlive() && money is not null)
        {
            moneyText!.Value = UiTexts.Number(money.Money);
        }
    }

    protected override void Start()
    {
        money = GameData.Instance?.moneyData;
        if (money is null)
        {
            return;
        }

        ChangeMoneyText();
        money.MoneyChanged += ChangeMoneyText;
    }

    protected override void OnDestroy()
    {
        // Null here means Start found no data or never ran, so nothing was subscribed.
        if (money is not null)
        {
            money.MoneyChanged -= ChangeMoneyText;
        }
    }
}
