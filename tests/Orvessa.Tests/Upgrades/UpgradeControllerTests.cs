/*
 * Runs UpgradeController's purchase against a DataWorld, which supplies the registry of upgrades
 * and coins and the save file. ApplyUpgrade checks the price and the level cap, takes the coins,
 * raises the level, announces it and saves.
 */
using Orvessa.Tests.Data;
using Vantorin.Menu.Upgrades;

namespace Orvessa.Tests.Upgrades;

public sealed class UpgradeControllerTests
{
    [Fact]
    public void BuyingPaysTheOldPriceRaisesTheLevelAnnouncesAndSaves()
    {
        using var world = new DataWorld();
        var info = world.Registry.upgradeData[0];
        world.Registry.moneyData.Money = 300;
        var events = new List<string>();
        world.Registry.moneyData.MoneyChanged += () => events.Add("money");
        void OnUpgraded() => events.Add("upgraded");
        // Upgraded is a static event and would keep this handler after the test, hence the removal
        // in the finally block.
        UpgradeController.Upgraded += OnUpgraded;
        try
        {
            Assert.True(UpgradeController.ApplyUpgrade(info));

            // Level 0 costs 100, so 300 coins become 200, and the price then moves on to that of
            // level 1.
            Assert.Equal((1, 200, 261), (info.currentUpgradeLevel, world.Registry.moneyData.Money, info.Price));
            Assert.Equal(["money", "upgraded"], events);
            Assert.True(File.Exists(world.FilePath));
            Assert.False(UpgradeController.ApplyUpgrade(info)); // 261 > 200
            Assert.Equal(1, info.currentUpgradeLevel);
        }
        finally
        {
            UpgradeController.Upgraded -= OnUpgraded;
        }
    }

    [Fact]
    public void AnUpgradeAtItsMaximumStaysThereWhateverTheCoins()
    {
        using var world = new DataWorld();
        var info = world.Registry.upgradeData[0];
        info.currentUpgradeLevel = info.maxUpgradeLevel;
        world.Registry.moneyData.Money = 1_000_000;

        // Being able to buy is judged without the level cap, so ApplyUpgrade has to refuse on its
        // own and leave the coins alone.
        Assert.True(UpgradeController.CanPlayerBuyUpgrade(info));
        Assert.False(UpgradeController.ApplyUpgrade(info));
        Assert.Equal((10, 1_000_000), (info.currentUpgradeLevel, world.Registry.moneyData.Money));
    }
}
