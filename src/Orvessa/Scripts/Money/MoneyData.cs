using Vantorin.Utils;

namespace Vantorin.Data;

/// <summary>
/// Coins and food. Every spender checks <see cref="Money"/> against its price itself; gains stop at the largest
/// number instead of wrapping negative. Both setters raise their event on every assignment, even when the value
/// does not change.
/// </summary>
public sealed class MoneyData
{
    private int money;
    private int food;

    public event Action? MoneyChanged;

    public event Action? FoodChanged;

    public int Money
    {
        get => money;
        set => ChangeEvents.Assign(ref money, value, MoneyChanged);
    }

    /// <summary>Adds coins, stopping at the largest count.</summary>
    public void AddMoney(int amount) => Money = Saturating.Add(money, amount);

    /// <summary>Adds food, stopping at the largest count.</summary>
    public void AddFood(int amount) => Food = Saturating.Add(food, amount);

    public int Food
    {
        get => food;
        set => ChangeEvents.Assign(ref food, value, FoodChanged);
    }
}
