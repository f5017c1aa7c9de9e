/*
 * Copies coins and food between the live MoneyData and two plain fields; the parameterless methods
 * forward to overloads that are handed the MoneyData.
 */
namespace Vantorin.Data;

public sealed class MoneySaveData : ISavable
{
    public int gold;
    public int food;

    public MoneyData Data => GameData.Instance!.moneyData;

    public void Save() => Save(Data);

    public void Load() => Load(Data);

    public void LoadDefault() => LoadDefault(Data);

    internal void Save(MoneyData data)
    {
        gold = data.Money;
        food = data.Food;
    }

    /// <summary>Coins first, then food; both events fire even when the values are unchanged.</summary>
    internal void Load(MoneyData data)
    {
        data.Money = gold;
        data.Food = food;
    }

    internal static void LoadDefault(MoneyData data)
    {
        // Assigning through the setters raises both change events, so subscribed counters repaint.
        data.Money = 0;
        data.Food = 0;
    }
}
