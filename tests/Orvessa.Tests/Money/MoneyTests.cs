/*
 * Checks that MoneyData raises its change events on assignment and that the coin label follows
 * them until its refresher is destroyed.
 */
using Hearth;
using Hearth.UI;
using Orvessa.Tests.Data;
using Vantorin.Data;

namespace Orvessa.Tests.Money;

public sealed class MoneyTests
{
    [Fact]
    public void EveryAssignmentRaisesItsEventEvenWhenUnchanged()
    {
        var money = new MoneyData();
        var log = new List<string>();
        money.MoneyChanged += () => log.Add("money " + money.Money);
        money.FoodChanged += () => log.Add("food " + money.Food);

        // The balance is already 0, yet the log must show this assignment: the setter may not skip
        // equal values.
        money.Money = 0;
        money.Money -= 30; // no clamping: spenders check first
        money.Food = 2;

        Assert.Equal(["money 0", "money -30", "food 2"], log);
    }

    [Fact]
    public void TheCoinDisplayFollowsTheCoinsUntilItIsDestroyed()
    {
        using var world = new DataWorld();
        world.Registry.moneyData.Money = 12;
        Text? text = null;
        MoneyTextRefresh? refresh = null;
        world.Harness.LoadScene("game", _ =>
        {
            var label = new GameObject("Coins");
            text = label.AddComponent<Text>();
            refresh = label.AddComponent<MoneyTextRefresh>();
            refresh.moneyText = text;
        }, 1);
        world.Harness.Frame();
        // The 12 was assigned before the label existed, so the label must read the current balance
        // when it starts, not wait for an event.
        Assert.Equal("12", text!.Value);

        world.Registry.moneyData.Money = 1500;
        Assert.Equal("1500", text.Value);

        EngineObject.Destroy(refresh!);
        // Lets the destruction take effect before the next change, which must then leave the text
        // at 1500.
        world.Harness.Frame();
        world.Registry.moneyData.Money = 3;
        Assert.Equal("1500", text.Value);
    }
}
