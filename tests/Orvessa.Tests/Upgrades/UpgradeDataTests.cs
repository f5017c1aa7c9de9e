/*
 * Pins down the price formula of an upgrade and the lookup of upgrades by name.
 */
using Vantorin.Menu.Upgrades;

namespace Orvessa.Tests.Upgrades;

public sealed class UpgradeDataTests
{
    /// <summary>
    /// The rows fit start + start × level + ceil(start × 0.6f × level²). For 100 at level 1 that is
    /// 100 + 100 + 61: 0.6f is slightly above 0.6, so the product lands just over 60 and rounds up.
    /// Double precision would change these prices.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 1, 261)]
    [InlineData(100, 2, 541)]
    [InlineData(100, 3, 941)]
    [InlineData(100, 4, 1461)]
    [InlineData(100, 5, 2101)]
    [InlineData(120, 1, 312)] // 120 × 0.6f rounds to exactly 72 in single precision, so no extra coin
    [InlineData(200, 3, 1881)] // 200 + 600 + ceil(1080.0001)
    public void PriceGrowsInSinglePrecision(int startPrice, int level, int price)
    {
        var info = new UpgradeData.UpgradeInfo { startPrice = startPrice, currentUpgradeLevel = level, maxUpgradeLevel = 10 };

        Assert.Equal(price, info.Price);
    }

    [Fact]
    public void UpgradesAreFoundByExactNameAndAMissingOneCountsAsLevelZero()
    {
        var data = new UpgradeData
        {
            elements =
            [
                new() { name = "lifeUpgradeName", currentUpgradeLevel = 2 },
                new() { name = "powerUpgrName", currentUpgradeLevel = 4 },
                new() { name = "powerUpgrName", currentUpgradeLevel = 9 },
            ],
        };

        // Two entries share this name and the first one wins. A name differing in case finds null.
        Assert.Same(data[1], data.GetUpgradeByName("powerUpgrName"));
        Assert.Null(data.GetUpgradeByName("LifeUpgradeName"));
        Assert.Equal(0, data.LevelOf("economyUpgrName"));
        Assert.Equal([2, 4, 9], data.Select(u => u.currentUpgradeLevel));
    }
}
