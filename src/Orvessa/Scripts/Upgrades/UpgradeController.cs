using Hearth;
using Vantorin.Data;

namespace Vantorin.Menu.Upgrades;

/// <summary>
/// The upgrade screen. Its static part is what the rest of the game uses: buying a level, saving, and the
/// <see cref="Upgraded"/> event on which stats are recomputed. Listeners of the static event must unsubscribe.
/// </summary>
public sealed partial class UpgradeController : Script
{
    public static event Action? Upgraded;

    private static MoneyData? Money => GameData.Instance?.moneyData;

    public static bool CanPlayerBuyUpgrade(UpgradeData.UpgradeInfo info) => Money is { } money && money.Money >= info.Price;

    /// <summary>Takes the coins, then announces the new level.</summary>
    public static void Buy(int price)
    {
        if (Money is { } money)
        {
            money.Money -= price;
        }

        Upgraded?.Invoke();
    }

    public static bool Save() => GameData.Instance?.saveData?.Save() ?? false;

    /// <summary>
    /// The buy action of one upgrade: only below the maximum and when affordable, the price of the current level
    /// is paid, the level rises, and the game is saved. Returns whether anything was bought.
    /// </summary>
    public static bool ApplyUpgrade(UpgradeData.UpgradeInfo info)
    {
        if (info.currentUpgradeLevel >= info.maxUpgradeLevel || !CanPlayerBuyUpgrade(info))
        {
            return false;
        }

        int price = info.Price;
        info.currentUpgradeLevel++;
        Buy(price);
        Save();
        return true;
    }

    /// <summary>Announces a change that affects upgraded values without a purchase (a family member's skill point).</summary>
    public void ForceUpgrade() => Upgraded?.Invoke();
}
