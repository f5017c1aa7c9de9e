/*
 * Start takes the shared MoneyData, paints the counter once and then subscribes, so each later
 * assignment to Food repaints it until OnDestroy unsubscribes.
 */
using Hearth;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Data;

/// <summary>Shows the stored food on its counter, following every change.</summary>
public sealed class FoodTextRefresh : Script
{
    public Text? foodText;

    private MoneyData? money;

    public void ChangeFoodText()
    {
        if (foodText.IsAlive() && money is not null)
        {
            foodText!.Value = UiTexts.Number(money.Food);
        }
    }

    protected override void Start()
    {
        money = GameData.Instance?.moneyData;
        if (money is null)
        {
            return;
        }

        // The event comes only with an assignment to Food, so this call shows the amount already
        // held.
        ChangeFoodText();
        money.FoodChanged += ChangeFoodText;
    }

    protected override void OnDestroy()
    {
        if (money is not null)
        {
            money.FoodChanged -= ChangeFoodText;
        }
    }
}
