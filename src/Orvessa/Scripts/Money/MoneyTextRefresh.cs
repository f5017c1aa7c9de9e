using System.Globalization;
using Hearth;

namespace Vantorin.Data;

/// <summary>Something that shows one line of text. The interface toolkit's text widget takes this place.</summary>
public interface ITextDisplay
{
    string Text { get; set; }
}

/// <summary>Keeps a text showing the player's coins.</summary>
public sealed class MoneyTextRefresh : Script
{
    public ITextDisplay? moneyText;

    private MoneyData? money;

    public void ChangeMoneyText()
    {
        if (moneyText is not null && money is not null)
        {
            moneyText.Text = money.Money.ToString(CultureInfo.InvariantCulture);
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
        if (money is not null)
        {
            money.MoneyChanged -= ChangeMoneyText;
        }
    }
}
