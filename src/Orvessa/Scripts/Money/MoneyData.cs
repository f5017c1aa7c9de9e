using Vantorin.Utils;

namespace Vantorin.Data;

/// <summary>
/// Coins and food. No clamping: every spender checks <see cref="Money"/> against its price itself.
/// Both setters raise their event on every assignment, even when the value does not change.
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

    public int Food
    {
        get => food;
        set => ChangeEvents.Assign(ref food, value, FoodChanged);
    }
}
